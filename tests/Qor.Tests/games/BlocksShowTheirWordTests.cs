using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Tests.Framework;

namespace Qor.Tests.Games;

/// <summary>A child never sees a word block without its word: not while it is read, answered, fades or flies (Monsterspel's blocks are pictures).</summary>
public sealed class BlocksShowTheirWordTests
{
    private const float Seen = 0.05f;

    [Theory]
    [InlineData("Letterverslinder")]
    [InlineData("Flatgebouw")]
    [InlineData("DeTijdTikt")]
    [InlineData("RivierOversteken")]
    [InlineData("Wonderlamp")]
    [InlineData("Letterrooster")]
    [InlineData("WoordPlakken")]
    [InlineData("Robots")]
    [InlineData("BitEetKoekjes")]
    [InlineData("BitSchietMetKruisboog")]
    [InlineData("BitWordtEenBal")]
    [InlineData("ZipVerdwijnt")]
    [InlineData("DongNiest")]
    [InlineData("Trapklimmen")]
    [InlineData("Sterrenmachine")]
    [InlineData("Blokpuzzel")]
    [InlineData("VakjesKleuren")]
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

    private static float Drawn(Graphic g) => g.Color.A * g.Tint.A * CanvasGroup.EffectiveAlpha(g.Owner);
}
