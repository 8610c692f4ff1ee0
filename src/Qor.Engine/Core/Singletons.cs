namespace Qor.Engine;

/// <summary>
/// Base of the long-lived services. When one is created while an instance already exists,
/// the new object removes itself; otherwise it becomes the single instance and its object
/// lives across all scene loads. Subclasses override <see cref="Awake"/>, call the base first
/// and return when <see cref="IsTheInstance"/> is false.
/// </summary>
public abstract class SingletonPersistent<T> : Component where T : SingletonPersistent<T>
{
    /// <summary>The single instance of the running app, or null before it was made.</summary>
    public static T? Instance => App.HasCurrent ? App.Current.Singletons.Get<T>() : null;

    protected bool IsTheInstance => App.Singletons.Get<T>() == this;

    protected override void Awake()
    {
        var existing = App.Singletons.Get<T>();
        if (existing != null && existing != this)
        {
            Owner.Destroy();
            return;
        }
        App.Singletons.Set((T)this);
        if (Owner.Parent != null) Owner.SetParent(null);
        Owner.DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        if (App.Singletons.Get<T>() == this) App.Singletons.Remove<T>();
    }
}

/// <summary>
/// Base of on-demand singletons: the first request looks for an object of the type in the
/// loaded scenes, and when there is none makes an object named after the type plus
/// "Container" with the component.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    public static T Instance
    {
        get
        {
            var app = App.Current;
            var known = app.Singletons.Get<T>();
            if (known != null && !known.IsDestroyed) return known;
            var found = app.FindObjectOfType<T>();
            if (found == null)
            {
                var holder = new SceneObject(typeof(T).Name + "Container");
                found = holder.AddComponent<T>();
            }
            app.Singletons.Set(found);
            return found;
        }
    }

    protected override void OnDestroy()
    {
        if (App.Singletons.Get<T>() == this) App.Singletons.Remove<T>();
    }
}

/// <summary>The singleton instances of one app, by type.</summary>
public sealed class SingletonRegistry
{
    private readonly Dictionary<Type, Component> instances = new();

    public T? Get<T>() where T : Component => instances.TryGetValue(typeof(T), out var c) && !c.IsDestroyed ? (T)c : null;
    internal void Set<T>(T instance) where T : Component => instances[typeof(T)] = instance;
    internal void Remove<T>() where T : Component => instances.Remove(typeof(T));
}
