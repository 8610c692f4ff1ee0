using System.Numerics;

namespace Qor.Engine.Animation;

/// <summary>
/// A one-off tween driven from code: moves, scales, turns, fades or colours its own object
/// over some seconds of host time, then runs its completion callback and removes itself. It is
/// a component, so it ends with its object (and pauses while the object is hidden).
/// </summary>
/// <example><code>Tween.MoveTo(block, new Vector2(300, 200), 0.5f, Easing.OutBack, () => Log.Info("there"));</code></example>
public sealed class Tween : Component
{
    // The same hair of tolerance as the clock's waits, so 15 frames of 1/30 s make 0.5 s.
    private const double Tolerance = 1e-7;

    private Func<Action<float>>? begin;
    private Action<float>? apply;
    private double elapsed;

    /// <summary>Seconds from the start value to the end value.</summary>
    public float Duration { get; set; }

    /// <summary>Seconds to wait before starting; the start value is taken when it starts.</summary>
    public float Delay { get; set; }

    public Func<float, float> Ease { get; set; } = Easing.Linear;

    public Action? OnComplete { get; set; }

    /// <summary>Linear progress from 0 to 1.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>
    /// Sets what the tween drives: <paramref name="begin"/> runs when the tween starts, reads the
    /// start value, and returns the setter for an eased progress from 0 to 1.
    /// </summary>
    public Tween Drive(Func<Action<float>> begin)
    {
        this.begin = begin;
        apply = null;
        return this;
    }

    /// <summary>Stops where it is; the completion callback does not run.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        IsDone = true;
        DestroyComponent();
    }

    /// <summary>Jumps to the end value and completes now.</summary>
    public void Complete()
    {
        if (IsDone) return;
        Finish();
    }

    protected internal override void Update()
    {
        if (IsDone) return;
        elapsed += App.Clock.DeltaTime;
        if (elapsed < Delay - Tolerance) return;
        double run = elapsed - Delay;
        if (Duration <= 0 || run >= Duration - Tolerance) { Finish(); return; }
        Progress = (float)(run / Duration);
        Step(Progress);
    }

    private void Step(float progress)
    {
        if (apply == null && begin != null) apply = begin();
        apply?.Invoke(Ease(progress));
    }

    private void Finish()
    {
        Progress = 1;
        Step(1);
        IsDone = true;
        DestroyComponent();
        OnComplete?.Invoke();
    }

    /// <summary>A tween on <paramref name="owner"/> that calls <paramref name="setter"/> with the eased progress.</summary>
    public static Tween Run(SceneObject owner, float seconds, Action<float> setter, Func<float, float>? ease = null, Action? onComplete = null) =>
        Create(owner, seconds, ease, onComplete, () => setter);

    /// <summary>Moves the object's local position (its pivot in the parent's space) to <paramref name="to"/>.</summary>
    public static Tween MoveTo(SceneObject target, Vector2 to, float seconds, Func<float, float>? ease = null, Action? onComplete = null) =>
        VectorTo(target, () => target.Transform.LocalPosition, v => target.Transform.LocalPosition = v, to, seconds, ease, onComplete);

    /// <summary>Moves the object's pivot to a point on the canvas.</summary>
    public static Tween MoveToWorld(SceneObject target, Vector2 to, float seconds, Func<float, float>? ease = null, Action? onComplete = null) =>
        VectorTo(target, () => target.Transform.WorldPosition, v => target.Transform.WorldPosition = v, to, seconds, ease, onComplete);

    public static Tween ScaleTo(SceneObject target, Vector2 to, float seconds, Func<float, float>? ease = null, Action? onComplete = null) =>
        VectorTo(target, () => target.Transform.LocalScale, v => target.Transform.LocalScale = v, to, seconds, ease, onComplete);

    public static Tween RotateTo(SceneObject target, float degrees, float seconds, Func<float, float>? ease = null, Action? onComplete = null) =>
        Create(target, seconds, ease, onComplete, () =>
        {
            var from = target.Transform.Rotation;
            return t => target.Transform.Rotation = from + (degrees - from) * t;
        });

    /// <summary>Fades the object's canvas group, or else its graphics' colour alpha, to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(SceneObject target, float alpha, float seconds, Func<float, float>? ease = null, Action? onComplete = null) =>
        Create(target, seconds, ease, onComplete, () =>
        {
            var from = Opacity.Get(target);
            return t => Opacity.Set(target, from + (alpha - from) * t);
        });

    /// <summary>Changes the colour of the object's graphics to <paramref name="to"/>.</summary>
    public static Tween ColorTo(SceneObject target, Color to, float seconds, Func<float, float>? ease = null, Action? onComplete = null) =>
        Create(target, seconds, ease, onComplete, () =>
        {
            var graphics = target.GetComponents<Graphic>().ToList();
            var from = graphics.Select(g => g.Color).ToList();
            return t =>
            {
                for (int i = 0; i < graphics.Count; i++) graphics[i].Color = Color.Lerp(from[i], to, t);
            };
        });

    private static Tween VectorTo(SceneObject target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float seconds,
        Func<float, float>? ease, Action? onComplete) =>
        Create(target, seconds, ease, onComplete, () =>
        {
            var from = get();
            return t => set(Vector2.Lerp(from, to, t));
        });

    private static Tween Create(SceneObject owner, float seconds, Func<float, float>? ease, Action? onComplete, Func<Action<float>> begin)
    {
        var tween = owner.AddComponent<Tween>();
        tween.Duration = seconds;
        tween.Ease = ease ?? Easing.Linear;
        tween.OnComplete = onComplete;
        return tween.Drive(begin);
    }
}
