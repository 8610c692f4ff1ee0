/*
 * Checks what a second QorFade.CrossFade call on an image does while an earlier one is running.
 * The constructor loads an empty scene and adds the shared image; the tests then step the clock
 * and read the final alpha.
 */
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Tests.Framework;

public sealed class QorFadeTests : IDisposable
{
    private readonly PlayTestApp app = new();
    private readonly Image image;

    public QorFadeTests()
    {
        app.LoadEmpty();
        image = new Engine.SceneObject("Block").AddComponent<Image>();
    }

    public void Dispose() => app.Dispose();

    [Fact]
    public void AskingAgainForTheFadeUnderWayDoesNotStartItOver()
    {
        QorFade.CrossFade(image, image, 0, 0.5f);
        app.Driver.StepSeconds(0.3);
        // A restart here would be only 0.25 s into its 0.5 s at the check; the first fade is at
        // 0.55 s.
        QorFade.CrossFade(image, image, 0, 0.5f);
        app.Driver.StepSeconds(0.25);
        Assert.Equal(0, image.Color.A);
    }

    // The last request wins over a fade still running.
    [Theory]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    public void AnotherRequestReplacesTheRunningFade(float alpha, float seconds, float expected)
    {
        // Heads for the opposite alpha, so the replaced fade's end value would fail the check.
        QorFade.CrossFade(image, image, alpha == 0 ? 1 : 0, 0.5f);
        app.Driver.StepSeconds(0.2);
        QorFade.CrossFade(image, image, alpha, seconds);
        app.Driver.StepSeconds(1);
        Assert.Equal(expected, image.Color.A);
    }
}
