using System.Numerics;

namespace Qor.Engine;

/// <summary>
/// A node of a scene: a name, a tag, an active flag, a parent with ordered children, a
/// rectangle transform on the 1920x1080 logical canvas, and components.
/// </summary>
/// <remarks>
/// A new object without a parent becomes a root of the scene being built (inside a scene
/// builder or a template factory) or else of the active scene.
/// </remarks>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private SceneObject? parent;
    private bool activeSelf = true;

    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        App = App.Current;
        Transform = new RectTransform(this);
        Scene = parent?.Scene ?? App.Scenes.SceneForNewObjects;
        if (parent != null) SetParent(parent);
        else Scene.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public App App { get; }
    public Scene Scene { get; private set; }
    public RectTransform Transform { get; }
    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    // The engine's per-frame walks use the lists themselves: no enumerator boxing per object.
    internal List<SceneObject> ChildList => children;
    internal List<Component> ComponentList => components;
    public bool IsDestroyed { get; private set; }

    /// <summary>Roots with a higher order draw above (and hit-test before) roots with a lower one.</summary>
    public int SortingOrder { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        if (wasActive != ActiveInHierarchy) NotifyActivation(!wasActive);
    }

    private void NotifyActivation(bool nowActive)
    {
        foreach (var c in components.ToArray())
            if (c.Enabled) { if (nowActive) c.RaiseEnable(); else c.RaiseDisable(); }
        foreach (var child in children.ToArray())
            if (child.activeSelf) child.NotifyActivation(nowActive);
    }

    public void SetParent(SceneObject? newParent, bool keepWorldPosition = false)
    {
        if (newParent == parent && (newParent != null || Scene.RootList.Contains(this))) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of itself.");
        var world = Transform.WorldPosition;
        if (parent != null) parent.children.Remove(this);
        else Scene.RemoveRoot(this);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            MoveToScene(newParent.Scene);
        }
        else
        {
            Scene.AddRoot(this);
        }
        if (keepWorldPosition) Transform.WorldPosition = world;
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in children) c.MoveToScene(scene);
    }

    /// <summary>Moves this object to the given place among its siblings (0 draws first, below the others).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = parent?.children ?? Scene.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public int SiblingIndex => (parent?.children ?? Scene.RootList).IndexOf(this);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("A component belongs to one object.");
        component.Attach(this);
        components.Add(component);
        component.RaiseAwake();
        if (!component.IsDestroyed && ActiveInHierarchy && component.Enabled) component.RaiseEnable();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.GetComponents<T>()) yield return c;
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
            if (o.GetComponent<T>() is { } c) return c;
        return null;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children.ToArray())
            foreach (var d in child.SelfAndDescendants()) yield return d;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Buttons/Ok").</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>Finds the first descendant with this name at any depth.</summary>
    public SceneObject? FindDeep(string name) =>
        SelfAndDescendants().Skip(1).FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    public string Path => parent == null ? Name : $"{parent.Path}/{Name}";

    /// <summary>Destroys this object, its children and their components at the end of the frame.</summary>
    public void Destroy()
    {
        IsLeaving = true;
        App.QueueDestroy(this);
    }

    /// <summary>True from <see cref="Destroy"/> on: the object goes at the end of the frame, and layouts leave it out already.</summary>
    public bool IsLeaving { get; private set; }

    /// <summary>Destroys at once; used between frames and by scene unloads.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in children.ToArray()) child.DestroyNow();
        bool wasActive = ActiveInHierarchy;
        foreach (var c in components.ToArray())
        {
            if (wasActive && c.Enabled && !c.IsDestroyed) c.RaiseDisable();
            c.RaiseDestroy();
        }
        IsDestroyed = true;
        if (parent != null) parent.children.Remove(this);
        else Scene.RemoveRoot(this);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        if (parent != null) SetParent(null);
        Scene.RemoveRoot(this);
        MoveToScene(App.Scenes.PersistentScene);
        Scene.AddRoot(this);
    }

    public override string ToString() => Path;

    /// <summary>Convenience for composing trees: sets position and size in one call.</summary>
    public SceneObject Place(float x, float y, float width, float height)
    {
        Transform.LocalPosition = new Vector2(x, y);
        Transform.Size = new Vector2(width, height);
        return this;
    }
}
