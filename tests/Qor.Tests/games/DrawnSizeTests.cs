using System.Numerics;
using Qor.Engine;
using Qor.Tests.Framework;

namespace Qor.Tests.Games;

/// <summary>
/// A picture is stored at about the size it is drawn: one drawn at most 60% of its stored width
/// or height, even at its largest, holds pixels and mipmaps in the window for detail nobody
/// sees (the river's water, drawn at half its width, cost 3.9 MiB).
/// </summary>
public sealed class DrawnSizeTests
{
    private const float MostShrunk = 0.6f;

    // The voice recording screen shows a word's picture at full size (260 px).
    private const string DrawnFullSizeElsewhere = "AuditieveSyntheseImages/";

    // One table over every game: a picture that one game draws small and another draws full size
    // is stored at the larger.
    [Fact]
    public async Task Every_picture_the_games_draw_is_stored_at_about_the_size_it_is_drawn_at_its_largest()
    {
        var recorder = new LargestDrawn();
        foreach (var scene in FirstFramePicturesTests.Names)
        {
            await using var s = await GameSession.StartAsync();
            s.Open(scene);
            var end = s.App.Clock.Time + 1200;
            bool reached = false;
            while (s.App.Clock.Time < end && !s.Player!.Finished(out reached))
            {
                s.Host.Step();
                s.App.Render(recorder);
            }
            Assert.True(reached, $"{scene} did not play to a star {s.Replay}");
        }
        var shrunk = recorder.Largest
            .Where(p => !p.Key.StartsWith(DrawnFullSizeElsewhere, StringComparison.Ordinal))
            .Where(p => p.Value.X <= MostShrunk || p.Value.Y <= MostShrunk)
            .Select(p => $"{p.Key} drawn at most {p.Value.X:0.00} x {p.Value.Y:0.00} of its stored size")
            .ToList();
        Assert.True(shrunk.Count == 0, string.Join("\n", shrunk));
    }

    /// <summary>Per picture file, the largest share of its stored width and height ever drawn.</summary>
    private sealed class LargestDrawn : PictureRecorder
    {
        public Dictionary<string, Vector2> Largest { get; } = new(StringComparer.Ordinal);

        public override void DrawSprite(Sprite sprite, Rect source, Rect dest, float rotationDegrees, Color tint)
        {
            if (sprite.FilePath == null || tint.A <= 0 || source.Width <= 0 || source.Height <= 0) return;
            var share = new Vector2(MathF.Abs(dest.Width) / source.Width, MathF.Abs(dest.Height) / source.Height);
            Largest[sprite.ResourcePath] = Largest.TryGetValue(sprite.ResourcePath, out var was) ? Vector2.Max(was, share) : share;
        }
    }
}
