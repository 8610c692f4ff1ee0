namespace Qor.Engine;

/// <summary>
/// Factories registered under a resource path ("Templates/LevelPnl"): the code equivalent
/// of a prefab. Instantiating one builds a fresh object tree under the given parent.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<SceneObject?, SceneObject>> factories = new(StringComparer.Ordinal);

    public void Register(string path, Func<SceneObject?, SceneObject> factory) => factories[path] = factory;

    public bool Contains(string path) => factories.ContainsKey(path);

    public IEnumerable<string> Paths => factories.Keys;

    /// <summary>Builds the template under <paramref name="parent"/>; null (with a log line) when none is registered.</summary>
    public SceneObject? Instantiate(string path, SceneObject? parent = null)
    {
        if (!factories.TryGetValue(path, out var factory))
        {
            Log.Error($"Template '{path}' is not registered.");
            return null;
        }
        var obj = factory(parent);
        if (parent != null && obj.Parent != parent) obj.SetParent(parent);
        return obj;
    }
}
