/*
 * Samples the cookie's picture under its word label, in steps of two canvas units, and expects no
 * pixel near the chip colour.
 */
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Games.BitEetKoekjes;
using Qor.Tests.Framework;

namespace Qor.Tests.Games;

public sealed class CookieArtTests
{
    private static readonly Color Chip = Color.FromBytes(0x6B, 0x3E, 0x1E);

    [Fact]
    public async Task The_middle_of_the_cookie_where_the_word_lies_is_plain()
    {
        await using var s = await GameSession.StartAsync();
        s.Open(BitEetKoekjesScene.Name, wrongRate: null);
        var cookie = BitEetKoekjesScene.Cookie(null);
        s.Host.Step();
        var picture = cookie.Find("Body")!.GetComponent<Image>()!;
        var sprite = picture.Sprite!;
        var shown = picture.FullRect;
        var word = cookie.GetComponentInChildren<Label>()!.Transform.WorldRect;
        var chips = 0;
        for (var y = word.Y; y < word.Bottom; y += 2)
            for (var x = word.X; x < word.Right; x += 2)
            {
                // Scales a canvas position to a sprite pixel: a point a quarter across the shown
                // picture lands a quarter across the sprite.
                var px = (int)((x - shown.X) / shown.Width * sprite.Width);
                var py = (int)((y - shown.Y) / shown.Height * sprite.Height);
                if (px < 0 || py < 0 || px >= sprite.Width || py >= sprite.Height) continue;
                var c = sprite.GetPixel(px, py);
                // Counts a pixel that is more than half opaque and whose three channel differences
                // add up to under 0.15: 0.04 in each gives 0.12 and counts, 0.06 gives 0.18 and
                // does not.
                if (c.A > 0.5f && Math.Abs(c.R - Chip.R) + Math.Abs(c.G - Chip.G) + Math.Abs(c.B - Chip.B) < 0.15f) chips++;
            }
        Assert.Equal(0, chips);
    }
}
