/*
 * Keeps one scene's root objects in order; SceneManager creates the scene, and on unload destroys
 * its roots before clearing IsLoaded.
 */
namespace Qor.Engine;

/// <summary>A loaded scene: a name and its root objects in drawing order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    internal Scene(string name, int loadIndex)
    {
        Name = name;
        LoadIndex = loadIndex;
    }

    public string Name { get; }

    /// <summary>Later loads draw above earlier ones.</summary>
    public int LoadIndex { get; }

    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots => RootList;

    /// <summary>
    /// A root already listed keeps its place in the order.
    /// </summary>
    internal void AddRoot(SceneObject o) { if (!RootList.Contains(o)) RootList.Add(o); }
    internal void RemoveRoot(SceneObject o) => RootList.Remove(o);

    /// <summary>
    /// The roots are copied at the call, so adding or removing one during enumeration neither
    /// throws nor changes which roots are visited.
    /// </summary>
    public IEnumerable<SceneObject> AllObjects() => RootList.ToArray().SelectMany(r => r.SelfAndDescendants());

    public SceneObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    public override string ToString() => Name;
}

public enum LoadSceneMode { Single, Additive }
