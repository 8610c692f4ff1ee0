using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Navigation;

namespace Qor.Tests.Games;

/// <summary>Steps of the block game tests on the shared game fixture: a short game, taps on the target or a wrong block.</summary>
public static class BlockTurnSteps
{
    /// <summary>
    /// Loads the prepared game to end after <paramref name="words"/> counted words; played before,
    /// so it skips its instructions and the turns start at once.
    /// </summary>
    public static TGame StartShort<TGame>(this GamePlayFixture f, int words = 4, bool autoplay = false, double wrongRate = 0, int seed = 7)
        where TGame : QorGame
    {
        var gm = QorGameManager.Instance!;
        gm.GameWordCountOverrideInt = words;
        gm.gameToLoad!.TimesPlayed = 1;
        f.Load(autoplay, wrongRate);
        if (f.Player != null) f.Player.Random = new Random(seed);
        return f.Game<TGame>();
    }

    public static bool Tappable(SceneObject block) =>
        !block.IsDestroyed && block.GetComponent<Button>() is { } b && b.IsInteractable() && QorAutoPlayer.Visible(block);

    /// <summary>Steps until a block of the turn takes a tap, the game playing.</summary>
    public static void UntilTappable(this GamePlayFixture f, QorWordGame game, double seconds = 20) =>
        f.WaitForInput(() => f.Base.ActiveStateName == QorBaseGame.PlayingState && game.blockList.Any(Tappable), seconds);

    /// <summary>The target block once the turn takes a tap.</summary>
    public static SceneObject UntilTappableTarget(this GamePlayFixture f, QorWordGame game)
    {
        f.UntilTappable(game);
        return game.Target();
    }

    public static SceneObject Target(this QorWordGame game) => game.blockList.First(b => IsTarget(b, game));
    public static SceneObject Wrong(this QorWordGame game) => game.blockList.First(b => !IsTarget(b, game));

    private static bool IsTarget(SceneObject block, QorWordGame game) =>
        ReferenceEquals(block.GetComponent<QorButtonExtension>()?.linkedWordOfPacket, game.activeWord);
}
