using System.Numerics;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.UI;
using Qor.Framework.Cast;

namespace Qor.Framework;

/// <summary>
/// How a game answers a tap on screen: a right block pops with a glowing ring and a burst of
/// little stars while the game's figure hops; a wrong block shakes gently inside a soft red ring
/// while the figure shakes its head. It starts in the frame of the tap, runs beside the turn and never waits it.
/// </summary>
public static class QorAnswerFeedback
{
    public const float PopSeconds = 0.35f;
    public const float ShakeSeconds = 0.4f;
    public const float SparkleSeconds = 0.55f;
    public const float FigureSeconds = 0.6f;
    public const string LayerName = "AnswerFeedback";
    public const int SparkleCount = 7;

    // What a feedback motion drives on its object: a new answer replaces the one under way, so two quick taps never add up.
    private static readonly object Motion = new();

    /// <summary>Shows the answer on <paramref name="block"/> (may be null) and on <paramref name="figure"/> (may be null).</summary>
    public static void Show(SceneObject? block, SceneObject? figure, bool right)
    {
        if (block is { IsDestroyed: false })
        {
            var layer = Layer(block);
            if (right)
            {
                Move(block, PopSeconds, Pop(block));
                Glow(layer, block, QorPalette.Yellow, 10, SparkleSeconds);
                Sparkle(layer, block);
            }
            else
            {
                Move(block, ShakeSeconds, Shake(block, 10, 5));
                Glow(layer, block, QorPalette.Red, 7, ShakeSeconds);
            }
        }
        if (figure is { IsDestroyed: false })
        {
            if (right) Cheer(figure);
            else Move(figure, FigureSeconds, Shake(figure, 14, 3));
        }
    }

    /// <summary>
    /// The figure's joy, decided once the game has handled the tap: a game that moves its figure
    /// into a state of its own at this tap (a climb, a bite, a jump) answers with that; else the
    /// figure plays its cheering state where the cast gives it one, and hops where not.
    /// </summary>
    private static void Cheer(SceneObject figure)
    {
        var states = figure.GetComponent<QorAnimationStateManager>();
        var before = states?.state;
        int? cheered = null;
        Action<float>? motion = null;
        Rest(figure);
        Tween.Run(figure, FigureSeconds, t => (motion ??= Choose())(t), key: Motion, onComplete: () =>
        {
            Rest(figure);
            // Back to where the game left it, unless the game has moved on meanwhile.
            if (cheered != null && states!.state == cheered) states.setState(before!.Value);
        });

        Action<float> Choose()
        {
            if (states == null) return Hop(figure);
            if (states.state != before) return _ => { };
            cheered = figure.GetComponent<QorFigure>()?.CheerState;
            if (cheered == null) return Hop(figure);
            states.setState(cheered.Value);
            return _ => { };
        }
    }

    /// <summary>
    /// Runs <paramref name="motion"/> over the object from rest, its first step in the frame of
    /// the tap (t just above 0) and its last at t = 1, and leaves the object at rest.
    /// </summary>
    private static void Move(SceneObject o, float seconds, Action<float> motion)
    {
        Rest(o);
        motion(0.04f);
        Tween.Run(o, seconds, motion, onComplete: () => Rest(o), key: Motion);
    }

    private static void Rest(SceneObject o)
    {
        o.Transform.Nudge = Vector2.Zero;
        o.Transform.Swell = 1;
    }

    /// <summary>Grows quickly past its size and settles back.</summary>
    private static Action<float> Pop(SceneObject block) => t => block.Transform.Swell = 1 + 0.2f * MathF.Sin(MathF.PI * (0.15f + 0.85f * t));

    /// <summary>Side to side, dying down: a block that was not meant, a head that says no.</summary>
    private static Action<float> Shake(SceneObject o, float pixels, float swings) => t =>
        o.Transform.Nudge = new Vector2(pixels * MathF.Cos(2 * MathF.PI * swings * t) * (1 - t), 0);

    /// <summary>A little jump of joy.</summary>
    private static Action<float> Hop(SceneObject figure) => t =>
    {
        var up = MathF.Sin(MathF.PI * MathF.Max(t, 0.05f));
        figure.Transform.Nudge = new Vector2(0, -40 * up);
        figure.Transform.Swell = 1 + 0.06f * up;
    };

    /// <summary>Where the block stands, without its own shake: a block that moves on takes its ring and stars along.</summary>
    private static Func<Rect> Follow(SceneObject block)
    {
        var last = block.Transform.WorldRect;
        return () =>
        {
            if (block.IsDestroyed) return last;
            var r = block.Transform.WorldRect;
            var n = block.Transform.Nudge;
            return last = new Rect(r.X - n.X, r.Y - n.Y, r.Width, r.Height);
        };
    }

    /// <summary>A ring round the block (of light, or a soft red for a miss), widening as it fades.</summary>
    private static void Glow(SceneObject layer, SceneObject block, Color colour, float thickness, float seconds)
    {
        var where = Follow(block);
        var ring = new SceneObject("Glow", layer).AddComponent<Image>();
        ring.RaycastTarget = false;
        ring.OutlineThickness = thickness;
        ring.CornerRadius = MathF.Min(where().Width, where().Height) / 4;
        void Step(float t)
        {
            var around = where();
            Place(ring.Owner, around.Center, around.Size + new Vector2(2 * (10 + 26 * t)));
            ring.Color = colour.WithAlpha(0.25f * (1 - t));
            ring.OutlineColor = colour.WithAlpha(1 - t * t);
        }
        Step(0);
        Tween.Run(ring.Owner, seconds, Step, onComplete: ring.Owner.Destroy);
    }

    /// <summary>Little stars flying out of the block and fading.</summary>
    private static void Sparkle(SceneObject layer, SceneObject block)
    {
        var where = Follow(block);
        var size = where().Size;
        var sprite = layer.App.Resources.LoadSprite("Art/Star_Lit");
        var burst = new SceneObject("Sparkle", layer);
        var stars = new List<Image>();
        for (var i = 0; i < SparkleCount; i++)
        {
            var star = new SceneObject("Star", burst).AddComponent<Image>();
            star.Sprite = sprite;
            star.Color = sprite == null ? QorPalette.Yellow : Color.White;
            star.CornerRadius = 20;
            star.PreserveAspect = true;
            star.RaycastTarget = false;
            stars.Add(star);
        }
        var reach = size.Length() / 2 + 70;
        void Step(float t)
        {
            var ease = 1 - (1 - t) * (1 - t);
            var centre = where().Center;
            for (var i = 0; i < stars.Count; i++)
            {
                var angle = 2 * MathF.PI * i / stars.Count - MathF.PI / 2;
                var at = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (size.Y * 0.3f + reach * ease);
                Place(stars[i].Owner, at, new Vector2(46 - 18 * t));
                stars[i].Transform.Rotation = 200 * t * (i % 2 == 0 ? 1 : -1);
                stars[i].Color = stars[i].Color.WithAlpha(t < 0.6f ? 1 : (1 - t) / 0.4f);
            }
        }
        Step(0);
        Tween.Run(burst, SparkleSeconds, Step, onComplete: burst.Destroy);
    }

    private static void Place(SceneObject o, Vector2 centre, Vector2 size)
    {
        o.Transform.Size = size;
        o.Transform.WorldPosition = centre;
    }

    /// <summary>The layer over everything of the block's root, where the glow and the stars are drawn.</summary>
    private static SceneObject Layer(SceneObject block)
    {
        var root = block;
        while (root.Parent != null) root = root.Parent;
        var layer = root.Find(LayerName);
        if (layer == null)
        {
            layer = new SceneObject(LayerName, root);
            layer.Transform.Stretch();
        }
        layer.SetAsLastSibling();
        return layer;
    }
}
