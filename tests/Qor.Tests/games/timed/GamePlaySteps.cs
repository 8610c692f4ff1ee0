namespace Qor.Tests.Games.Timed;

public static class GamePlaySteps
{
    /// <summary>Steps until <paramref name="condition"/> holds, failing after the game seconds given.</summary>
    public static void StepUntil(this GamePlayFixture play, Func<bool> condition, double maxGameSeconds = 60, string what = "the condition")
    {
        var end = play.App.Clock.Time + maxGameSeconds;
        while (!condition())
        {
            if (play.App.Clock.Time > end) throw new Xunit.Sdk.XunitException($"Timed out waiting for {what} {play.Session.Replay}.");
            play.Host.Step();
        }
    }
}
