namespace Qor.Engine.Animation;

/// <summary>One state of an <see cref="Animator"/>: a clip that plays while the state is current, and the ways out.</summary>
public sealed class AnimatorState
{
    private readonly Animator animator;
    private readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(Animator animator, string name, AnimationClip? clip)
    {
        this.animator = animator;
        Name = name;
        Clip = clip;
    }

    /// <summary>The state's own name ("PanelShown").</summary>
    public string Name { get; }

    /// <summary>The layer and the name ("Base.PanelShown").</summary>
    public string FullName => $"{animator.LayerName}.{Name}";

    public AnimationClip? Clip { get; set; }

    /// <summary>Playback speed of this state, times the animator's.</summary>
    public float Speed { get; set; } = 1;

    public float Length => Clip?.Length ?? 0;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Adds a way from this state to another; without conditions or exit time it is taken at once.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => FullName;
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Equals,
    NotEqual,
    Greater,
    Less,
}

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0);

/// <summary>
/// A way from one state (or from any state) to a destination. It is taken when every
/// condition holds and, when it has an exit time, once the state's normalized time has reached it.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>Normalized time of the state (1 = the end of its clip) before which the transition waits; null: no waiting.</summary>
    public float? ExitTime { get; set; }

    /// <summary>For a transition from any state: whether it may start its destination over while that is current.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Taken when the integer (or float) parameter equals the value.</summary>
    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);

    /// <summary>Taken when the bool is true or the trigger is set (the trigger is used up).</summary>
    public AnimatorTransition WhenSet(string parameter) => When(parameter, AnimatorConditionMode.If);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1)
    {
        ExitTime = normalizedTime;
        return this;
    }
}
