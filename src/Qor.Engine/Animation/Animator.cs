namespace Qor.Engine.Animation;

/// <summary>
/// An animation state machine on one layer (named "Base" unless set): named states that each
/// play a clip on the objects below this one, parameters (integers such as "State", floats,
/// bools, triggers), and transitions between states on those parameters or on exit times.
/// </summary>
/// <remarks>
/// The first state added is the default one, entered when the animator first runs or is first
/// asked about. Every frame the current state's time moves on by the frame step (times the
/// speeds), its clip is sampled and its events run, and then at most one transition is taken:
/// transitions from any state first, then the current state's own, each in the order added.
/// A state entered plays from time 0 in that same frame. When the object is hidden the machine
/// starts over from the default state with cleared parameters the next time it is shown,
/// unless <see cref="KeepStateOnDisable"/> is set.
/// </remarks>
public sealed class Animator : Component
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();
    private readonly Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);
    private AnimatorState? defaultState;
    private AnimatorState? current;
    private double time;
    private int entries;

    public string LayerName { get; set; } = "Base";

    /// <summary>Playback speed of every state.</summary>
    public float Speed { get; set; } = 1;

    public bool KeepStateOnDisable { get; set; }

    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>Raised when a state is entered (also the default one, and by <see cref="Play"/>).</summary>
    public event Action<AnimatorState>? StateEntered;

    public AnimatorState? DefaultState
    {
        get => defaultState;
        set => defaultState = value;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(name) != null) throw new ArgumentException($"The animator already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(this, name, clip);
        states.Add(state);
        defaultState ??= state;
        return state;
    }

    /// <summary>Adds a way into <paramref name="destination"/> from whichever state is current.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        return t;
    }

    /// <summary>A state by its own name or its full name ("PanelShown" or "Base.PanelShown").</summary>
    public AnimatorState? FindState(string name) =>
        states.FirstOrDefault(s => s.Name == name) ?? states.FirstOrDefault(s => s.FullName == name);

    /// <summary>Every clip of the states, in the order of the states.</summary>
    public IEnumerable<AnimationClip> Clips => states.Select(s => s.Clip).OfType<AnimationClip>().Distinct();

    /// <summary>The clip with that name (the last one when several share it), or null.</summary>
    public AnimationClip? GetClip(string name) => Clips.LastOrDefault(c => c.Name == name);

    public AnimatorState? CurrentState
    {
        get { EnsureEntered(); return current; }
    }

    /// <summary>The full name of the current state ("Base.PanelShown"), or "" when there are no states.</summary>
    public string CurrentStateName => CurrentState?.FullName ?? "";

    /// <summary>Whether the current state has this full name (or, for short, this own name).</summary>
    public bool IsName(string name)
    {
        var s = CurrentState;
        return s != null && (s.FullName == name || s.Name == name);
    }

    /// <summary>Seconds the current state has played (times its speed).</summary>
    public float StateTime
    {
        get { EnsureEntered(); return (float)time; }
    }

    /// <summary>
    /// The current state's time over its clip's length: 1 at the end of the first pass, 2.5
    /// half way through the third of a loop. A state without length counts as at its end.
    /// </summary>
    public float NormalizedTime
    {
        get { EnsureEntered(); return (float)Normalized(); }
    }

    /// <summary>Enters a state at once, at a normalized time; an unknown name is logged and changes nothing.</summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        var state = FindState(stateName);
        if (state == null)
        {
            Log.Warning($"Animator on {Owner.Path} has no state '{stateName}'.");
            return;
        }
        Enter(state, Math.Max(0, normalizedTime) * state.Length);
    }

    public void SetInteger(string name, int value) => Set(name, ParameterKind.Int, value);
    public int GetInteger(string name) => (int)Get(name);
    public void SetFloat(string name, float value) => Set(name, ParameterKind.Float, value);
    public float GetFloat(string name) => Get(name);
    public void SetBool(string name, bool value) => Set(name, ParameterKind.Bool, value ? 1 : 0);
    public bool GetBool(string name) => Get(name) != 0;

    /// <summary>Sets a trigger: it stays set until a transition that waits for it is taken.</summary>
    public void SetTrigger(string name) => Set(name, ParameterKind.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, ParameterKind.Trigger, 0);

    public bool HasParameter(string name) => parameters.ContainsKey(name);

    protected internal override void Update()
    {
        EnsureEntered();
        var state = current;
        if (state == null) return;
        double previous = time;
        time += App.Clock.DeltaTime * (double)Speed * state.Speed;
        int entry = entries;
        Apply(state, previous);
        if (entry != entries) return;
        var next = ChooseTransition(state);
        if (next != null) Take(next);
    }

    protected override void OnDisable()
    {
        if (KeepStateOnDisable) return;
        current = null;
        time = 0;
        parameters.Clear();
    }

    private void EnsureEntered()
    {
        if (current == null && defaultState != null && Owner.ActiveInHierarchy) Enter(defaultState, 0);
    }

    private void Enter(AnimatorState state, double at)
    {
        current = state;
        time = at;
        entries++;
        int entry = entries;
        // Events at the entry time itself run too.
        Apply(state, at - 1e-6);
        if (entry == entries) StateEntered?.Invoke(state);
    }

    // Samples the state's clip at the current time and runs the events passed since `previous`.
    private void Apply(AnimatorState state, double previous)
    {
        var clip = state.Clip;
        if (clip == null) return;
        clip.Sample(Owner, clip.ClipTime(time));
        int entry = entries;
        clip.FireEvents(previous, time, () => entry == entries && !IsDestroyed);
    }

    private double Normalized()
    {
        if (current == null) return 0;
        var length = current.Length;
        return length <= 0 ? 1 : time / length;
    }

    private AnimatorTransition? ChooseTransition(AnimatorState state)
    {
        foreach (var t in anyState)
            if ((t.CanTransitionToSelf || t.Destination != state) && Holds(t)) return t;
        foreach (var t in state.Transitions)
            if (Holds(t)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        // The same hair of tolerance as the clock's waits, so an exit time of 1 is reached on the frame the clip ends.
        if (t.ExitTime is { } exit && Normalized() < exit - 1e-6) return false;
        foreach (var c in t.Conditions)
        {
            float v = Get(c.Parameter);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (parameters.TryGetValue(c.Parameter, out var p) && p.Kind == ParameterKind.Trigger) p.Value = 0;
        Enter(t.Destination, 0);
    }

    private void Set(string name, ParameterKind kind, float value)
    {
        if (!parameters.TryGetValue(name, out var p)) parameters[name] = p = new Parameter(kind);
        p.Kind = kind;
        p.Value = value;
    }

    private float Get(string name) => parameters.TryGetValue(name, out var p) ? p.Value : 0;

    private enum ParameterKind { Int, Float, Bool, Trigger }

    private sealed class Parameter(ParameterKind kind)
    {
        public ParameterKind Kind { get; set; } = kind;
        public float Value { get; set; }
    }
}
