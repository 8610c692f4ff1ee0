/*
 * Checks that the second font for a chosen font differs from it in membership of
 * SingleStoreyFonts, and that a file for it lies in the font folder.
 */
using Qor.Framework;
using Qor.Navigation;

namespace Qor.Tests.Framework;

public sealed class QorLookAlikesTests
{
    [Theory]
    [InlineData("Actor-Regular", "Andika-Regular")]
    [InlineData("OpenDyslexic-Regular", "Andika-Regular")]
    [InlineData("Andika-Regular", "Actor-Regular")]
    [InlineData("OpenDyslexicAlta-Regular", "Actor-Regular")]
    [InlineData(null, "Andika-Regular")]
    public void TheSecondFontDrawsTheAOtherwiseThanTheChosenOne(string? chosen, string second)
    {
        Assert.Equal(second, QorLookAlikes.SecondFontFor(chosen));
        // No chosen font counts as outside the set, so the null row needs a second font inside it.
        var chosenSingle = chosen != null && QorFontChooser.SingleStoreyFonts.Contains(chosen);
        Assert.NotEqual(chosenSingle, QorFontChooser.SingleStoreyFonts.Contains(second));
        var root = ResourceRoot.Locate()!;
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(root, "Fonts", "FontChooser"), second + ".*"));
    }
}
