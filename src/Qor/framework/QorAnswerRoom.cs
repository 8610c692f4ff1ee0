using Qor.Engine;
using Qor.Engine.UI;

namespace Qor.Framework;

/// <summary>
/// The room round an answered block that its pop, ring and stars may take: as far as
/// <see cref="Reach"/> beyond the block, inside the canvas and short of every other text on screen, so that a child
/// reading the next word never has it covered, however tightly the blocks are packed.
/// </summary>
internal sealed class QorAnswerRoom
{
    /// <summary>How far past its block an answer's motion goes where nothing stops it.</summary>
    public const float Reach = 240;

    // Kept clear round another word's text: the gap a reader's eye needs.
    private const float Clearance = 4;

    private readonly SceneObject block;
    private readonly SceneObject root;
    private readonly List<Rect> texts = [];
    private long textsFrame = -1;

    public QorAnswerRoom(SceneObject block, SceneObject root)
    {
        this.block = block;
        this.root = root;
    }

    /// <summary>The room in this frame round <paramref name="at"/>, the block's place at rest (the texts may move too).</summary>
    public Rect Around(Rect at)
    {
        // Nor past the canvas's edge, where a ring or a star would be cut off.
        float left = MathF.Max(at.X - Reach, MathF.Min(at.X, 0)), top = MathF.Max(at.Y - Reach, MathF.Min(at.Y, 0));
        float right = MathF.Min(at.Right + Reach, MathF.Max(at.Right, Canvas.Width)), bottom = MathF.Min(at.Bottom + Reach, MathF.Max(at.Bottom, Canvas.Height));
        foreach (var text in Texts())
        {
            // A word that moves onto the block's place (a row closing up) is kept clear by Clear instead.
            if (!text.Overlaps(new Rect(left, top, right - left, bottom - top)) || text.Overlaps(at) || Own(text, at)) continue;
            // Cut the room on the side the text lies, across the wider gap where it lies off a corner.
            float gapX = text.X >= at.Right ? text.X - at.Right : text.Right <= at.X ? at.X - text.Right : -1;
            float gapY = text.Y >= at.Bottom ? text.Y - at.Bottom : text.Bottom <= at.Y ? at.Y - text.Bottom : -1;
            if (gapX >= gapY)
            {
                if (text.X >= at.Right) right = MathF.Min(right, text.X);
                else left = MathF.Max(left, text.Right);
            }
            else if (text.Y >= at.Bottom) bottom = MathF.Min(bottom, text.Y);
            else top = MathF.Max(top, text.Bottom);
        }
        return new Rect(left, top, right - left, bottom - top);
    }

    /// <summary>Whether <paramref name="r"/> lies over no other text on screen than the block's own at <paramref name="at"/>.</summary>
    public bool Clear(Rect r, Rect at)
    {
        foreach (var text in Texts()) if (text.Overlaps(r) && !Own(text, at)) return false;
        return true;
    }

    // A text centred on the block is its own word (a copy that flies off with it, a caption on it).
    private static bool Own(Rect text, Rect at) => at.Contains(text.Center);

    /// <summary>The other texts shown in this frame, with their clearance: words come, go and move while an answer shows.</summary>
    private List<Rect> Texts()
    {
        var frame = root.App.Clock.FrameCount;
        if (frame == textsFrame) return texts;
        textsFrame = frame;
        texts.Clear();
        foreach (var label in root.GetComponentsInChildren<Label>())
        {
            if (string.IsNullOrWhiteSpace(label.Text) || label.Color.A * label.Tint.A * CanvasGroup.EffectiveAlpha(label.Owner) <= 0
                || IsWithin(label.Owner, block)) continue;
            var text = label.DrawnRect;
            texts.Add(new Rect(text.X - Clearance, text.Y - Clearance, text.Width + 2 * Clearance, text.Height + 2 * Clearance));
        }
        return texts;
    }

    /// <summary>The most the block may swell about its pivot and stay inside <paramref name="room"/>.</summary>
    public float MostSwell(Rect at, Rect room)
    {
        var pivot = block.Transform.Pivot;
        float most = float.MaxValue;
        Limit(at.X - room.X, pivot.X * at.Width);
        Limit(room.Right - at.Right, (1 - pivot.X) * at.Width);
        Limit(at.Y - room.Y, pivot.Y * at.Height);
        Limit(room.Bottom - at.Bottom, (1 - pivot.Y) * at.Height);
        return most;

        void Limit(float margin, float extent)
        {
            if (extent > 0) most = MathF.Min(most, 1 + MathF.Max(0, margin) / extent);
        }
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }
}
