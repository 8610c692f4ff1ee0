/*
 * Checks how marked-up text is split into runs with bold, colour and size, and how it is stripped
 * to what a reader sees. Describe turns the parsed runs into one line, so each case is a pair of
 * strings. No app is needed, since parsing works on the string alone.
 */
using Qor.Engine.UI;

namespace Qor.Engine.Tests.UI;

public sealed class RichTextTests
{
    // A run reads as its text, then *b for bold, @rrggbbaa for a colour and ^N for a size.
    private static string Describe(IEnumerable<TextRun> runs) => string.Join(" | ", runs.Select(r =>
    {
        var s = r.Text;
        if (r.Bold) s += " *b";
        // A colour or size is written only when the run carries one; null means no tag set it.
        if (r.Color is { } c) { var (R, G, B, A) = c.ToBytes(); s += $" @{R:x2}{G:x2}{B:x2}{A:x2}"; }
        if (r.Size is { } size) s += $" ^{size}";
        return s;
    }));

    /// <summary>
    /// Closing an inner tag brings back the outer value, neighbouring runs of the same style merge,
    /// and an unclosed tag holds to the end. Unknown names, bad values and stray closing tags stay
    /// as typed.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a<b>b</b>c", "a | b *b | c")]
    [InlineData("<color=#ff0000>r<b>rb</b></color>", "r @ff0000ff | rb *b @ff0000ff")]
    [InlineData("<size=50>big <size=20>small</size> big</size>", "big  ^50 | small ^20 |  big ^50")]
    [InlineData("<color=\"blue\">q</color>", "q @0000ffff")]
    [InlineData("<COLOR=#0f0>x</COLOR>", "x @00ff00ff")]
    [InlineData("<b>a</b><b>b</b>", "ab *b")]
    [InlineData("<color=red>never closed", "never closed @ff0000ff")]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x</color>")]
    [InlineData("<size=big>x</size>", "<size=big>x</size>")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<b>bold <i>kept</i></b>", "bold <i>kept</i> *b")]
    public void Tags_nest_and_what_is_not_a_known_tag_stays_text(string input, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(input)));
    }

    [Fact]
    public void Strip_leaves_the_text_as_shown()
    {
        // Strip follows the same rule as parsing: <x> is no known tag and therefore stays.
        Assert.Equal("Kat <x> en hond", RichText.Strip("<b>Kat</b> <x> en <color=#123456>hond</color>"));
    }
}
