using System.Collections;

namespace Qor.Engine;

/// <summary>
/// Behaviour attached to a scene object.
/// Life cycle: <see cref="Awake"/> when added; <see cref="OnEnable"/> when it becomes active;
/// <see cref="Start"/> before its first <see cref="Update"/>; <see cref="Update"/> then
/// <see cref="LateUpdate"/> every frame while active and enabled; <see cref="OnDisable"/> and
/// <see cref="OnDestroy"/> at the end. Routines it starts end with it.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public App App => Owner.App;
    public RectTransform Transform => Owner.Transform;
    public string Name => Owner.Name;
    public bool IsDestroyed { get; private set; }
    internal bool Started { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner == null || IsDestroyed || !Owner.ActiveInHierarchy) return;
            if (value) RaiseEnable(); else RaiseDisable();
        }
    }

    /// <summary>True when the component takes part in the frame: enabled on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && owner != null && owner.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal bool IsAttached => owner != null;
    internal void Attach(SceneObject o) => owner = o;
    internal void RaiseAwake() => Awake();
    internal void RaiseEnable() => OnEnable();
    internal void RaiseDisable() => OnDisable();
    internal void RaiseStart() { Started = true; Start(); }

    internal void RaiseDestroy()
    {
        if (IsDestroyed) return;
        App.Routines.StopAll(this);
        OnDestroy();
        IsDestroyed = true;
    }

    /// <summary>Removes this component (not its object) at the end of the frame.</summary>
    public void DestroyComponent() => App.QueueDestroy(this);

    internal void DestroyComponentNow()
    {
        if (IsDestroyed) return;
        if (IsActiveAndEnabled) RaiseDisable();
        RaiseDestroy();
        owner?.RemoveComponent(this);
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; it runs up to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => App.Routines.Start(this, routine);

    /// <summary>Runs an action after a delay in seconds of host time.</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartRoutine(Delayed(action, delaySeconds));

    private static IEnumerator Delayed(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => App.Routines.StopAll(this);
}
