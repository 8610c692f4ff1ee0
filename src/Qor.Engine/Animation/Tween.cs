using System.Numerics;

namespace Qor.Engine.Animation;

/// <summary>
/// The one way to move, scale, turn, fade or colour something from code: a tween over some
/// seconds of host time, which then runs its completion callback and removes itself. It is a
/// component of the object that drives it, so it ends with that object (and pauses while it is
/// hidden). A routine can yield it to wait for its end. A tween of zero seconds ends at once.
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

    /// <summary>How far it has come, linearly from 0 to 1.</summary>
    public float Percent { get; private set; }

    /// <summary>True once it reached its end, was cancelled or ended with its object.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>What it drives, when a newer tween of the same key on the same object replaces it.</summary>
    public object? Key { get; private set; }

    /// <summary>The value it ends at, for a fade asked for again while under way.</summary>
    public float EndValue { get; private set; }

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
        if (IsFinished) return;
        IsFinished = true;
        DestroyComponent();
    }

    /// <summary>Jumps to the end value and completes now.</summary>
    public void Complete()
    {
        if (IsFinished) return;
        Finish();
    }

    protected internal override void Update()
    {
        if (IsFinished) return;
        elapsed += App.Clock.DeltaTime;
        if (elapsed < Delay - Tolerance) return;
        double run = elapsed - Delay;
        if (Duration <= 0 || run >= Duration - Tolerance) { Finish(); return; }
        Percent = (float)(run / Duration);
        Step(Percent);
    }

    // A routine waiting for it must not wait for ever once its object is gone.
    protected override void OnDestroy() => IsFinished = true;

    private void Step(float progress)
    {
        if (apply == null && begin != null) apply = begin();
        apply?.Invoke(Ease(progress));
    }

    private void Finish()
    {
        Percent = 1;
        Step(1);
        IsFinished = true;
        DestroyComponent();
        OnComplete?.Invoke();
    }

    /// <summary>
    /// A tween on <paramref name="owner"/> that calls <paramref name="setter"/> with the eased
    /// progress. With a <paramref name="key"/>, it replaces a tween of the same key under way on that owner.
    /// </summary>
    public static Tween Run(SceneObject owner, float seconds, Action<float> setter, Func<float, float>? ease = null, Action? onComplete = null,
        object? key = null) =>
        Create(owner, seconds, ease, onComplete, () => setter, key);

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
        }, target, alpha);

    /// <summary>
    /// Fades one graphic's alpha to <paramref name="alpha"/>, driven by <paramref name="host"/>. The
    /// last request for a graphic wins: an older fade of it stops, except that asking again for
    /// the fade under way keeps it (starting over would make a half-faded block linger).
    /// </summary>
    public static Tween FadeGraphic(SceneObject host, Graphic graphic, float alpha, float seconds, Action? onComplete = null)
    {
        if (Running(host, graphic) is { } running && seconds > 0 && running.EndValue == alpha) return running;
        return Create(host, seconds, null, onComplete, () =>
        {
            var from = graphic.Color.A;
            return t => { if (!graphic.IsDestroyed) graphic.Color = graphic.Color.WithAlpha(from + (alpha - from) * t); };
        }, graphic, alpha);
    }

    private static Tween? Running(SceneObject host, object key) =>
        host.GetComponents<Tween>().FirstOrDefault(t => !t.IsFinished && ReferenceEquals(t.Key, key));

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

    private static Tween Create(SceneObject owner, float seconds, Func<float, float>? ease, Action? onComplete, Func<Action<float>> begin,
        object? key = null, float endValue = 0)
    {
        // Two tweens driving the same thing would fight: the newer one takes over.
        if (key != null) Running(owner, key)?.Cancel();
        var tween = owner.AddComponent<Tween>();
        tween.Duration = seconds;
        tween.Ease = ease ?? Easing.Linear;
        tween.OnComplete = onComplete;
        tween.Key = key;
        tween.EndValue = endValue;
        tween.Drive(begin);
        if (seconds <= 0) tween.Complete();
        return tween;
    }
}
