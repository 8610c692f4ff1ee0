using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Tests.Framework;

namespace Qor.Tests.Games;

/// <summary>A child never sees a word block without its word: not while it is read, answered, fades or flies.</summary>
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
    [InlineData("Monsterspel")]
    [InlineData("Robots")]
    [InlineData("BitEetKoekjes")]
    [InlineData("BitSchietMetKruisboog")]
    [InlineData("BitWordtEenBal")]
    [InlineData("ZipVerdwijnt")]
    [InlineData("DongNiest")]
    [InlineData("Trapklimmen")]
    public async Task Every_block_on_screen_shows_its_word_in_every_frame_of_a_play(string scene)
    {
        await using var s = await GameSession.StartAsync();
        s.Open(scene, wrongRate: 0.3);
        var canvas = new Rect(0, 0, Canvas.Width, Canvas.Height);
        var end = s.App.Clock.Time + 90;
        while (s.App.Clock.Time < end && !s.Player!.Finished(out _))
        {
            s.Host.Step();
            foreach (var block in s.App.FindObjectsOfType<QorButtonExtension>().Select(b => b.Owner))
            {
                if (block.GetComponent<Image>() is not { } image || Drawn(image) < Seen || !block.Transform.WorldRect.Overlaps(canvas)
                    || block.GetComponentInChildren<Label>(includeInactive: true) == null) continue;
                var words = block.GetComponentsInChildren<Label>().Where(l => Drawn(l) >= Seen).Select(l => l.Text);
                Assert.True(words.Any(w => !string.IsNullOrWhiteSpace(w)),
                    $"{block.Path} seen empty at {s.App.Clock.Time:0.00} s {s.Replay}");
            }
        }
    }

    private static float Drawn(Graphic g) => g.Color.A * g.Tint.A * CanvasGroup.EffectiveAlpha(g.Owner);
}
