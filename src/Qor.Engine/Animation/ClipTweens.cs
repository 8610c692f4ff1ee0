using System.Numerics;

namespace Qor.Engine.Animation;

/// <summary>
/// Something an <see cref="AnimationClip"/> changes over time on one target object, found by
/// <see cref="Path"/> from the animated object ("" is the object itself, "Panel/Icon" a
/// descendant).
/// </summary>
/// <remarks>
/// Several tweens of the same kind on the same path follow each other: at any time the one
/// that started last acts, and before the first one starts the first one's start value holds.
/// So a clip can be sampled at any time without knowing what was sampled before.
/// </remarks>
public abstract class ClipTween
{
    public string Path { get; init; } = "";

    /// <summary>Seconds into the clip at which this tween starts.</summary>
    public float Start { get; init; }

    public abstract float Duration { get; }

    public float End => Start + Math.Max(0, Duration);

    /// <summary>Sets the target to its value at <paramref name="time"/> seconds into the clip.</summary>
    public abstract void Sample(SceneObject target, float time);

    /// <summary>Tweens of the same channel on the same path change the same property.</summary>
    protected internal virtual Type Channel => GetType();
}

/// <summary>A tween from one value to another over a duration, with an easing curve.</summary>
public abstract class ValueTween<T> : ClipTween
{
    public required T From { get; init; }
    public required T To { get; init; }
    public float Seconds { get; init; }
    public Func<float, float> Ease { get; init; } = Easing.Linear;

    public override float Duration => Seconds;

    public override void Sample(SceneObject target, float time)
    {
        float linear = Seconds <= 0 ? (time >= Start ? 1 : 0) : Math.Clamp((time - Start) / Seconds, 0, 1);
        Apply(target, Ease(linear));
    }

    /// <summary>Sets the value at the eased progress <paramref name="t"/> (0 at From, 1 at To).</summary>
    protected abstract void Apply(SceneObject target, float t);
}

/// <summary>Moves the target's local position (its pivot in the parent's space).</summary>
public sealed class PositionTween : ValueTween<Vector2>
{
    protected override void Apply(SceneObject target, float t) => target.Transform.LocalPosition = Vector2.Lerp(From, To, t);
}

public sealed class ScaleTween : ValueTween<Vector2>
{
    protected override void Apply(SceneObject target, float t) => target.Transform.LocalScale = Vector2.Lerp(From, To, t);
}

/// <summary>Turns the target, in degrees.</summary>
public sealed class RotationTween : ValueTween<float>
{
    protected override void Apply(SceneObject target, float t) => target.Transform.Rotation = From + (To - From) * t;
}

/// <summary>Fades the target: its canvas group's alpha when it has one, else its graphics' colour alpha.</summary>
public sealed class OpacityTween : ValueTween<float>
{
    protected override void Apply(SceneObject target, float t) => Opacity.Set(target, From + (To - From) * t);
}

/// <summary>Changes the colour (alpha included) of the target's graphics.</summary>
public sealed class ColorTween : ValueTween<Color>
{
    protected override void Apply(SceneObject target, float t)
    {
        // Unclamped, so a back or bounce ease overshoots the colour as it does a position.
        var c = new Color(From.R + (To.R - From.R) * t, From.G + (To.G - From.G) * t, From.B + (To.B - From.B) * t, From.A + (To.A - From.A) * t);
        foreach (var g in target.GetComponents<Graphic>()) g.Color = c;
    }
}

/// <summary>
/// Shows a list of sprites one after another at a frame rate on the target's image. Before it
/// starts the first frame shows; after it ends the last one stays.
/// </summary>
public sealed class SpriteFrames : ClipTween
{
    public required IReadOnlyList<Sprite> Frames { get; init; }
    public float FrameRate { get; init; } = 12;

    public override float Duration => FrameRate <= 0 ? 0 : Frames.Count / FrameRate;

    /// <summary>The index of the frame shown at <paramref name="time"/> seconds into the clip.</summary>
    public int FrameAt(float time)
    {
        if (Frames.Count == 0 || FrameRate <= 0) return 0;
        // The small bias keeps a frame boundary reached by summed frame steps on the later frame.
        int index = (int)MathF.Floor((time - Start) * FrameRate + 1e-4f);
        return Math.Clamp(index, 0, Frames.Count - 1);
    }

    public override void Sample(SceneObject target, float time)
    {
        if (Frames.Count == 0) return;
        var sprite = Frames[FrameAt(time)];
        foreach (var t in target.GetComponents<ISpriteTarget>()) t.Sprite = sprite;
    }
}

/// <summary>Something that shows a sprite, such as an image; sprite frame tweens switch it.</summary>
public interface ISpriteTarget
{
    Sprite? Sprite { get; set; }
}

/// <summary>A callback at a time in a clip; it runs when playback passes that time.</summary>
public sealed record AnimationEvent(float Time, Action Callback);

/// <summary>Opacity of one object: its canvas group when it has one, else the colour alpha of its graphics.</summary>
public static class Opacity
{
    public static void Set(SceneObject target, float alpha)
    {
        if (target.GetComponent<CanvasGroup>() is { } group) { group.Alpha = alpha; return; }
        foreach (var g in target.GetComponents<Graphic>()) g.Color = g.Color.WithAlpha(alpha);
    }

    public static float Get(SceneObject target)
    {
        if (target.GetComponent<CanvasGroup>() is { } group) return group.Alpha;
        return target.GetComponent<Graphic>()?.Color.A ?? 1f;
    }
}
