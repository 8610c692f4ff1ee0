using Qor.Engine;
using Qor.Menus;
using Qor.Menus.Elements;
using Qor.Navigation;
using Qor.Scenes;

namespace Qor.Framework;

/// <summary>One game of a day, as the day player left it.</summary>
public sealed record QorDayGame(int Round, int Packet, string Scene, QorAutoplaySummary Summary);

/// <summary>
/// A school day in one process: every game of each packet in turn, tapped on the choosers as an
/// adult would (the packet, "Oefenen", a category, its play button, the game's card) and played
/// by the automatic player, back to the chooser by the star or the back arrow, round after
/// round. What a whole day costs is measured on it.
/// </summary>
public sealed class QorDayPlayer : Component
{
    /// <summary>The packets of a day, in the order they are played.</summary>
    public IReadOnlyList<int> Packets = [1, 2];

    public int Rounds = 1;

    /// <summary>Seconds between two taps on the choosers, as a person looks before tapping.</summary>
    public float ThinkSeconds = 0.5f;

    /// <summary>Raised on the chooser after each game, once the game's scene has been left.</summary>
    public event Action<QorDayGame>? GameLeft;

    /// <summary>Raised when the last round's last game has been left; the program then quits.</summary>
    public event Action? DayOver;

    private int round = 1, packetIndex, categoryIndex;
    // The packet's games not yet played this round; known once the packet is chosen.
    private HashSet<string>? remaining;
    private string? playingScene;
    private QorOrderedGames_Category? nextTapped;
    private QorAutoPlayer? playing;
    private QorDayGame? left;
    private double waitUntil;

    private int Packet => Packets[packetIndex];
    private bool PacketDone => remaining is { Count: 0 };

    protected override void Update()
    {
        if (App.Pointer.Tapping || App.Clock.Time < waitUntil) return;
        if (Act()) waitUntil = App.Clock.Time + ThinkSeconds;
    }

    private bool Act()
    {
        switch (App.Scenes.ActiveScene?.Name)
        {
            case QorBaseGameScene.Name: return InGame();
            case PacketChooserScene.Name: return OnPacketChooser();
            case GameChooserScene.Name: return OnGameChooser();
            default: return false;
        }
    }

    private bool InGame()
    {
        // The player lives in the game's scene and goes with it.
        playing ??= new SceneObject("AutoPlayer").AddComponent<QorAutoPlayer>();
        if (left != null || playing.FinalSummary is not { } summary) return false;
        left = new QorDayGame(round, Packet, playingScene ?? summary.Scene, summary);
        var b = App.FindObjectOfType<QorBaseGame>();
        if (b?.playOn is { } playOn && playOn.Owner.ActiveInHierarchy) playing.Tap(playOn.Owner);
        else if (App.Scenes.ActiveScene!.Find("BackButton") is { } back) playing.Tap(back);
        return true;
    }

    private bool OnPacketChooser()
    {
        var chooser = App.FindObjectOfType<QorChoosePacketSceneManager>();
        var button = Packet switch { 1 => chooser?.btnPacket1Red, 2 => chooser?.btnPacket2Blue, _ => chooser?.btnPacket3Yellow };
        if (button == null || !button.IsInteractable()) return false;
        Tap(button.Owner);
        return true;
    }

    private bool OnGameChooser()
    {
        if (left != null)
        {
            playing = null;
            var done = left;
            left = null;
            GameLeft?.Invoke(done);
        }
        remaining ??= (QorGameManager.Instance?.Database?.GetGamesLinkedToPacketRank(Packet) ?? [])
            .Select(g => g.SceneName).OfType<string>().ToHashSet();
        var chooser = App.FindObjectOfType<QorGameChooser>();
        if (chooser == null) return false;
        // A message for the adult (the course's first-time hint) is read and closed first.
        if (QorGameManager.Instance?.warningDialog is { IsShown: true, IsDestroyed: false } message) return TapIfShown(message.Owner.FindDeep("Close"));
        switch (chooser.ActiveStateName)
        {
            case QorGameChooser.TypeChoosingState:
                if (!PacketDone) return TapIfShown(chooser.gameModeChooserPnl?.oefenspelObj?.Owner);
                NextPacket();
                return TapIfShown(App.Scenes.ActiveScene!.Find("BackBtn"));
            case QorGameChooser.OrderedGamesState:
                return OnCourse(chooser.orderedGamesPnl!);
            case QorGameChooser.AvailableGamesState:
                return OnGameList(chooser.chooseGamePnl!);
            default:
                return false;
        }
    }

    // The course's categories in order, each opened until every game of the packet was played.
    private bool OnCourse(QorOrderedGamesPanel course)
    {
        var categories = course.chapterPanel?.AllCategories.ToList() ?? [];
        if (!PacketDone && categoryIndex >= categories.Count)
        {
            Log.Warning($"A day: no category of packet {Packet} offers {string.Join(", ", remaining!)}.");
            remaining!.Clear();
        }
        if (PacketDone) return TapIfShown(App.Scenes.ActiveScene!.Find("CourseBackBtn"));
        var category = categories[categoryIndex];
        if (course.selectedCategory == category && course.nextBtn is { } next && next.Owner.ActiveInHierarchy)
        {
            // A category whose play button leads nowhere (no word filter ticked) is passed by.
            if (nextTapped == category) { categoryIndex++; return false; }
            nextTapped = category;
            return TapIfShown(next.Owner);
        }
        return TapInList(category.Owner, course.scrollDown);
    }

    private bool OnGameList(QorChooseGamePnl list)
    {
        var card = list.GamePanels.FirstOrDefault(p => p._linkedGame?.SceneName is { } s && remaining!.Contains(s));
        if (card == null)
        {
            categoryIndex++;
            return TapIfShown(App.Scenes.ActiveScene!.Find("GamesBackBtn"));
        }
        if (!TapInList(card.Owner, list.scrollDown)) return false;
        playingScene = card._linkedGame!.SceneName;
        remaining!.Remove(playingScene!);
        return true;
    }

    // Taps what shows in a list, or scrolls the list on when it lies below the fold.
    private bool TapInList(SceneObject item, Action scrollDown)
    {
        var hit = App.Pointer.HitTest(item.Transform.WorldRect.Center);
        if (hit == null || !IsWithin(hit, item))
        {
            scrollDown();
            return false;
        }
        Tap(item);
        return true;
    }

    private void NextPacket()
    {
        remaining = null;
        categoryIndex = 0;
        if (++packetIndex < Packets.Count) return;
        packetIndex = 0;
        if (++round <= Rounds) return;
        DayOver?.Invoke();
        App.Quit();
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private bool TapIfShown(SceneObject? o)
    {
        if (o == null || !o.ActiveInHierarchy || !QorAutoPlayer.Visible(o)) return false;
        Tap(o);
        return true;
    }

    private void Tap(SceneObject o) => App.Pointer.Tap(o.Transform.WorldRect.Center);
}
