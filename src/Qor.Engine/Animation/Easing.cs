namespace Qor.Engine.Animation;

/// <summary>
/// Easing curves: each maps the linear progress 0..1 of a tween to the eased progress, with
/// 0 at 0 and 1 at 1 (back and bounce leave the range on the way).
/// </summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static readonly Func<float, float> Linear = t => t;

    public static readonly Func<float, float> InQuad = t => t * t;
    public static readonly Func<float, float> OutQuad = t => 1 - (1 - t) * (1 - t);
    public static readonly Func<float, float> InOutQuad = t => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);

    public static readonly Func<float, float> InCubic = t => t * t * t;
    public static readonly Func<float, float> OutCubic = t => 1 - Cube(1 - t);
    public static readonly Func<float, float> InOutCubic = t => t < 0.5f ? 4 * t * t * t : 1 - 4 * Cube(1 - t);

    /// <summary>The gentle sine ease, the usual "ease in/out" of a panel sliding.</summary>
    public static readonly Func<float, float> InSine = t => 1 - MathF.Cos(t * MathF.PI / 2);
    public static readonly Func<float, float> OutSine = t => MathF.Sin(t * MathF.PI / 2);
    public static readonly Func<float, float> InOutSine = t => (1 - MathF.Cos(t * MathF.PI)) / 2;

    /// <summary>Pulls back a little before moving off.</summary>
    public static readonly Func<float, float> InBack = t => t * t * ((BackOvershoot + 1) * t - BackOvershoot);
    /// <summary>Overshoots the end a little and settles back.</summary>
    public static readonly Func<float, float> OutBack = t => 1 - InBack(1 - t);
    public static readonly Func<float, float> InOutBack = t => t < 0.5f ? InBack(2 * t) / 2 : 1 - InBack(2 - 2 * t) / 2;

    /// <summary>Lands like a dropped ball, bouncing lower each time.</summary>
    public static readonly Func<float, float> OutBounce = Bounce;
    public static readonly Func<float, float> InBounce = t => 1 - Bounce(1 - t);
    public static readonly Func<float, float> InOutBounce = t => t < 0.5f ? (1 - Bounce(1 - 2 * t)) / 2 : (1 + Bounce(2 * t - 1)) / 2;

    private static float Cube(float x) => x * x * x;

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
