using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Tests.Framework;

namespace Qor.Tests.Games;

/// <summary>A child never sees a word block without its word: not while it is read, answered, fades or flies (Monsterspel's blocks are pictures).</summary>
public sealed class BlocksShowTheirWordTests
{
    private const float Seen = 0.05f;

    public static TheoryData<string> Games => new() { "Letterverslinder", "Flatgebouw", "DeTijdTikt", "RivierOversteken", "Wonderlamp", "Letterrooster", "WoordPlakken", "Robots", "BitEetKoekjes", "BitSchietMetKruisboog", "BitWordtEenBal", "ZipVerdwijnt", "DongNiest", "Trapklimmen", "Sterrenmachine", "Blokpuzzel", "VakjesKleuren" };

    [Theory]
    [MemberData(nameof(Games))]
    public async Task Every_block_on_screen_shows_its_word_in_every_frame_of_a_play(string scene)
    {
        await using var s = await GameSession.StartAsync();
        s.Open(scene, wrongRate: 0.3);
        var canvas = new Rect(0, 0, Canvas.Width, Canvas.Height);
        var end = s.App.Clock.Time + 90;
        var seen = 0;
        while (s.App.Clock.Time < end && !s.Player!.Finished(out _))
        {
            s.Host.Step();
            // Word blocks carry their word's link; the colouring game's cells are plain buttons.
            var blocks = s.App.FindObjectsOfType<QorButtonExtension>().Select(b => b.Owner).Concat(s.App.FindObjectsOfType<Button>().Select(b => b.Owner)).Distinct();
            foreach (var block in blocks)
            {
                // A block of a picture game has no word to show; a block is seen where any of its pictures is.
                if (block.GetComponentInChildren<Label>(includeInactive: true) == null || !block.Transform.WorldRect.Overlaps(canvas)
                    || !block.GetComponentsInChildren<Image>().Any(i => Drawn(i) >= Seen)) continue;
                seen++;
                var words = block.GetComponentsInChildren<Label>().Where(l => Drawn(l) >= Seen).Select(l => l.Text);
                Assert.True(words.Any(w => !string.IsNullOrWhiteSpace(w)),
                    $"{block.Path} seen empty at {s.App.Clock.Time:0.00} s {s.Replay}");
            }
        }
        Assert.True(seen > 0, "no word block was on screen");
    }

    /// <summary>
    /// With the shipped fonts, as the window draws them, a block's word stays inside its label and
    /// its label inside the block (a cookie, a cell, a card) in every frame, popping and shaking included;
    /// and an answered block's pop, ring and stars never lie over another word.
    /// </summary>
    [Theory]
    [MemberData(nameof(Games))]
    public async Task Every_blocks_word_fits_inside_its_block_in_every_frame_of_a_play(string scene)
    {
        await using var s = await GameSession.StartAsync();
        ProgramFonts.Apply(s.App);
        s.Open(scene, wrongRate: 0.3);
        var end = s.App.Clock.Time + 90;
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var answered = new Dictionary<SceneObject, double>();
        // Every answer to a tap shows its ring for most of its time, however little room it has.
        var ringFrames = new Dictionary<SceneObject, (int Shown, int All)>();
        while (s.App.Clock.Time < end && !s.Player!.Finished(out _))
        {
            s.Host.Step();
            var answers = Answering(s.App, answered).ToList();
            // A ring or star of a block on screen is not cut off by the canvas's edge.
            foreach (var (name, over) in answers.Where(a => a.Name != "the pop" && Within(Canvas, AnswerOf(a.Over))))
                if (!Within(Canvas, over.Transform.WorldRect))
                    faults.Add($"{name} of an answer runs off the canvas");
            foreach (var ring in s.App.FindObjectsOfType<Image>().Where(i => i.Owner.Name == "Glow" && i.Owner.Parent?.Name == "Answer"))
            {
                var (shown, all) = ringFrames.GetValueOrDefault(ring.Owner);
                ringFrames[ring.Owner] = (shown + (ring.OutlineColor.A * CanvasGroup.EffectiveAlpha(ring.Owner) >= Seen ? 1 : 0), all + 1);
            }
            // The word a child tapped stays readable while it pops or shakes its no.
            foreach (var moving in answered.Keys.Where(b => !b.IsDestroyed && QorAnswerFeedback.AnswerLeft(b) > 0))
                if (moving.GetComponentInChildren<Label>() is { } word && Drawn(word) < 0.9f)
                    faults.Add($"'{word.Text}' ({moving.Path}) faded while it answered the tap");
            foreach (var label in s.App.FindObjectsOfType<Label>().Where(l => Drawn(l) >= Seen && !string.IsNullOrWhiteSpace(l.Text)))
            {
                // A word is drawn on the nearest shape of its block (a cookie's body flies with its word);
                // a caption under a button is not on it.
                var shape = ShapeOf(label.Owner);
                var world = label.Transform.WorldRect;
                if (shape == null || !shape.Transform.WorldRect.Contains(world.Center)) continue;
                var outline = shape.Transform.WorldRect;
                var text = label.Layout.Size;
                var box = label.Transform.Size;
                var drawnText = label.DrawnRect;
                foreach (var (name, over) in answers.Where(a => !OwnWord(label, a.Over, answered, s.App.Clock.Time)))
                    if (Inset(drawnText, 1).Overlaps(over.Transform.WorldRect))
                        faults.Add($"{name} of an answer over '{label.Text}' ({label.Owner.Path})");
                if (text.X > box.X + 1 || text.Y > box.Y + 1)
                    faults.Add($"{label.Owner.Path} '{label.Text}': {text.X:0}x{text.Y:0} in its label of {box.X:0}x{box.Y:0}");
                else if (drawnText is var drawn && (drawn.X < outline.X - 1 || drawn.Y < outline.Y - 1 || drawn.Right > outline.Right + 1 || drawn.Bottom > outline.Bottom + 1))
                    faults.Add($"{label.Owner.Path} '{label.Text}': drawn at {drawn.X:0},{drawn.Y:0} {drawn.Width:0}x{drawn.Height:0} outside its block {outline.X:0},{outline.Y:0} {outline.Width:0}x{outline.Height:0}");
            }
        }
        if (ringFrames.Count(r => r.Value.Shown * 2 < r.Value.All) is > 0 and var unseen) faults.Add($"{unseen} of {ringFrames.Count} answers hid their ring");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(12)) + " " + s.Replay);
    }

    /// <summary>
    /// What answers a tap in this frame: a block popping past its size, and the ring and stars
    /// drawn over the game. They may lie over the word of a block answered a moment ago
    /// (one that popped or shook); <paramref name="answered"/> keeps when each last moved so.
    /// </summary>
    private static IEnumerable<(string Name, SceneObject Over)> Answering(App app, Dictionary<SceneObject, double> answered)
    {
        foreach (var block in app.FindObjectsOfType<QorButtonExtension>().Select(b => b.Owner).Concat(app.FindObjectsOfType<Button>().Select(b => b.Owner)).Distinct())
        {
            if (block.Transform.Swell > 1.001f || block.Transform.Nudge != System.Numerics.Vector2.Zero) answered[block] = app.Clock.Time;
            if (block.Transform.Swell > 1.001f) yield return ("the pop", block);
        }
        foreach (var image in app.FindObjectsOfType<Image>())
            if (Drawn(image) >= Seen && OnLayer(image.Owner))
                yield return (image.Owner.Name == "Star" ? "a star" : "the ring", image.Owner);
    }

    private static readonly Rect Canvas = new(0, 0, Qor.Engine.Canvas.Width, Qor.Engine.Canvas.Height);

    private static bool Within(Rect outer, Rect r) => r.X >= outer.X - 1 && r.Y >= outer.Y - 1 && r.Right <= outer.Right + 1 && r.Bottom <= outer.Bottom + 1;

    // Where the block an answer's ring or star belongs to stood at the tap (its "Answer" marker).
    private static Rect AnswerOf(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p.Name == "Answer") return p.Transform.WorldRect;
        return Canvas;
    }

    private static bool OnLayer(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p.Name == QorAnswerFeedback.LayerName) return true;
        return false;
    }

    private static bool OwnWord(Label label, SceneObject over, Dictionary<SceneObject, double> answered, double now)
    {
        for (var p = label.Owner; p != null; p = p.Parent)
            if (p == over || answered.TryGetValue(p, out var at) && now - at <= QorAnswerFeedback.SparkleSeconds + 0.1) return true;
        return false;
    }

    private static Rect Inset(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    /// <summary>The nearest picture behind a block's word, inside the block; null for a text that is on no block.</summary>
    private static SceneObject? ShapeOf(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<Image>() != null) return IsBlock(p) || p.GetComponentInParent<Button>() != null || p.GetComponentInParent<QorButtonExtension>() != null ? p : null;
            if (IsBlock(p)) return p;
        }
        return null;
    }

    private static bool IsBlock(SceneObject o) => o.GetComponent<QorButtonExtension>() != null || o.GetComponent<Button>() != null;

    private static float Drawn(Graphic g) => g.Color.A * g.Tint.A * CanvasGroup.EffectiveAlpha(g.Owner);
}
