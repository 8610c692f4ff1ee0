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
/// The pop, the ring and the stars keep to the room the block has short of every other word.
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
            var root = Root(block);
            var room = new QorAnswerRoom(block, root);
            var answer = Answer(Layer(root), block, right ? SparkleSeconds : ShakeSeconds);
            if (right)
            {
                Move(block, PopSeconds, Pop(block, room));
                Glow(answer, block, room, QorPalette.Yellow, 10, SparkleSeconds);
                Sparkle(answer, block, room);
            }
            else
            {
                Move(block, ShakeSeconds, Shake(block, 10, 5));
                Glow(answer, block, room, QorPalette.Red, 7, ShakeSeconds);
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

    /// <summary>Seconds left of the block's pop or shake: the word the child tapped stays readable while it answers.</summary>
    public static float AnswerLeft(SceneObject block) =>
        block.GetComponents<Tween>().FirstOrDefault(t => !t.IsFinished && t.Key == Motion) is { } motion
            ? (1 - motion.Percent) * motion.Duration : 0;

    private static void Rest(SceneObject o)
    {
        o.Transform.Nudge = Vector2.Zero;
        o.Transform.Swell = 1;
    }

    /// <summary>Grows quickly past its size and settles back, as far as its room lets it.</summary>
    private static Action<float> Pop(SceneObject block, QorAnswerRoom room)
    {
        var where = Follow(block);
        return t =>
        {
            var at = where();
            var most = room.MostSwell(at, room.Around(at));
            block.Transform.Swell = 1 + MathF.Min(0.2f, most - 1) * MathF.Sin(MathF.PI * (0.15f + 0.85f * t));
        };
    }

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

    /// <summary>Where the block stands, without its own shake or pop: a block that moves on takes its ring and stars along.</summary>
    private static Func<Rect> Follow(SceneObject block)
    {
        var last = AtRest(block);
        return () => block.IsDestroyed ? last : last = AtRest(block);
    }

    /// <summary>Where the block is drawn, popping included but not shaking.</summary>
    private static Rect Unshaken(SceneObject block)
    {
        var r = block.Transform.WorldRect;
        var n = block.Transform.Nudge;
        return new Rect(r.X - n.X, r.Y - n.Y, r.Width, r.Height);
    }

    private static Rect AtRest(SceneObject block)
    {
        var t = block.Transform;
        var r = t.WorldRect;
        float w = r.Width / t.Swell, h = r.Height / t.Swell;
        float px = r.X + t.Pivot.X * r.Width - t.Nudge.X, py = r.Y + t.Pivot.Y * r.Height - t.Nudge.Y;
        return new Rect(px - t.Pivot.X * w, py - t.Pivot.Y * h, w, h);
    }

    /// <summary>A ring round the block (of light, or a soft red for a miss), widening as it fades.</summary>
    private static void Glow(SceneObject answer, SceneObject block, QorAnswerRoom room, Color colour, float thickness, float seconds)
    {
        var where = Follow(block);
        var ring = new SceneObject("Glow", answer).AddComponent<Image>();
        ring.RaycastTarget = false;
        ring.OutlineThickness = thickness;
        ring.CornerRadius = MathF.Min(where().Width, where().Height) / 4;
        void Step(float t)
        {
            var at = where();
            var shown = block.IsDestroyed ? at : Unshaken(block);
            var grow = 10 + 26 * t;
            var around = new Rect(shown.X - grow, shown.Y - grow, shown.Width + 2 * grow, shown.Height + 2 * grow).Intersect(room.Around(at));
            Place(ring.Owner, around.Center, around.Size);
            // Over a word that moved into its way, the ring gives way.
            var seen = room.Clear(around, at) ? 1 : 0;
            ring.Color = colour.WithAlpha(seen * 0.25f * (1 - t));
            ring.OutlineColor = colour.WithAlpha(seen * (1 - t * t));
        }
        Step(0);
        Tween.Run(ring.Owner, seconds, Step, onComplete: ring.Owner.Destroy);
    }

    /// <summary>Little stars flying out of the block and fading.</summary>
    private static void Sparkle(SceneObject answer, SceneObject block, QorAnswerRoom room)
    {
        var where = Follow(block);
        var size = where().Size;
        var sprite = answer.App.Resources.LoadSprite("Art/Star_Lit");
        var burst = new SceneObject("Sparkle", answer);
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
            var at = where();
            var free = room.Around(at);
            var side = 46 - 18 * t;
            for (var i = 0; i < stars.Count; i++)
            {
                var angle = 2 * MathF.PI * i / stars.Count - MathF.PI / 2;
                var way = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var far = MathF.Min(size.Y * 0.3f + reach * ease, Farthest(at.Center, way, side / 2, free));
                var centre = at.Center + way * far;
                Place(stars[i].Owner, centre, new Vector2(side));
                stars[i].Transform.Rotation = 200 * t * (i % 2 == 0 ? 1 : -1);
                var shown = room.Clear(new Rect(centre.X - side / 2, centre.Y - side / 2, side, side), at) ? 1 : 0;
                stars[i].Color = stars[i].Color.WithAlpha(shown * (t < 0.6f ? 1 : (1 - t) / 0.4f));
            }
        }
        Step(0);
        Tween.Run(burst, SparkleSeconds, Step, onComplete: burst.Destroy);
    }

    /// <summary>How far from <paramref name="from"/> along <paramref name="way"/> a star of that half side stays inside <paramref name="room"/>.</summary>
    private static float Farthest(Vector2 from, Vector2 way, float half, Rect room)
    {
        float far = float.MaxValue;
        if (way.X > 1e-4f) far = MathF.Min(far, (room.Right - half - from.X) / way.X);
        if (way.X < -1e-4f) far = MathF.Min(far, (room.X + half - from.X) / way.X);
        if (way.Y > 1e-4f) far = MathF.Min(far, (room.Bottom - half - from.Y) / way.Y);
        if (way.Y < -1e-4f) far = MathF.Min(far, (room.Y + half - from.Y) / way.Y);
        return MathF.Max(0, far);
    }

    private static void Place(SceneObject o, Vector2 centre, Vector2 size)
    {
        o.Transform.Size = size;
        o.Transform.WorldPosition = centre;
    }

    private static SceneObject Root(SceneObject block)
    {
        var root = block;
        while (root.Parent != null) root = root.Parent;
        return root;
    }

    /// <summary>
    /// One answer's ring and stars, together over the block they answer (where it stood at the
    /// tap): they may lie over its own word, and go when the longest of them ends.
    /// </summary>
    private static SceneObject Answer(SceneObject layer, SceneObject block, float seconds)
    {
        var answer = new SceneObject("Answer", layer);
        var at = AtRest(block);
        Place(answer, at.Center, at.Size);
        Tween.Run(answer, seconds, _ => { }, onComplete: answer.Destroy);
        return answer;
    }

    /// <summary>The layer over everything of the block's root, where the glow and the stars are drawn.</summary>
    private static SceneObject Layer(SceneObject root)
    {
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
