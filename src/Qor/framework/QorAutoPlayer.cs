using Qor.Content;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Menus.Elements;
using Qor.Navigation;
using Qor.Progress;
using Qor.Scenes;
using Qor.Speech;
using Qor.Words;

namespace Qor.Framework;

/// <summary>How a played game ended, for the one-line summary.</summary>
public sealed record QorAutoplaySummary(string Scene, int Asked, int Correct, int Wrong, int Hints, int Stars, string Result, double Seconds, bool ReachedEnd, int Seed)
{
    /// <summary>For a scene that is shown rather than played: what it showed, in place of the answers.</summary>
    public string? Shown { get; init; }

    public string Line => Shown != null
        ? FormattableString.Invariant($"autoplay: scene={Scene} {Shown} seconds={Seconds:0.0} seed={Seed}")
        : FormattableString.Invariant($"autoplay: scene={Scene} asked={Asked} correct={Correct} wrong={Wrong} hints={Hints} stars={Stars} result={Result} seconds={Seconds:0.0} seed={Seed}");
}

/// <summary>
/// Plays a game the way a child who knows the answers would: waits until the game takes input,
/// then taps the right block, letter or cell; with a wrong rate it sometimes taps a wrong one
/// and sometimes asks the help line first. It works in any host, headless or in the window,
/// by tapping through the pointer, so a block a child could not tap cannot be tapped here either.
/// </summary>
public class QorAutoPlayer : Component
{
    /// <summary>Share of taps that go to a wrong answer; half as often the help line is asked first.</summary>
    public double WrongRate;

    /// <summary>Seconds the player waits before each tap, as a child looks and thinks.</summary>
    public float ThinkSeconds = 0.8f;

    /// <summary>The player's draws: the play's own source unless a test gives another.</summary>
    public Random Random { get => own ?? App.Random; set => own = value; }

    private Random? own;

    /// <summary>Ends the program two seconds after the game is over and its result's fate is known (the window's measuring runs).</summary>
    public bool QuitWhenFinished;

    /// <summary>
    /// The summary, made once the game is over and the service has answered for its result (or
    /// the result is stored): what a host that runs the frames by itself prints at the end.
    /// </summary>
    public QorAutoplaySummary? FinalSummary { get; private set; }

    private bool quitting;
    private double startedAt;

    private float waitUntil;
    private object? helpAskedFor;

    private QorBaseGame? baseGame;
    private QorGame? game;

    // Looked up again only when the scene they belong to is gone.
    protected QorBaseGame? Base => baseGame is { IsDestroyed: false } ? baseGame : baseGame = App.FindObjectOfType<QorBaseGame>();
    protected QorGame? Game => game is { IsDestroyed: false } ? game : game = App.FindObjectOfType<QorGame>();

    /// <summary>True once the game is over: star shown, time up, or no words.</summary>
    public bool Finished(out bool reachedEnd)
    {
        var b = Base;
        reachedEnd = b is { StarShown: true } || (Game is { ENDGAME: true, overrideEndState: true } && b?.ActiveStateName == QorBaseGame.EndState)
            || Game is IQorAutoplayShown { ShownSummary: not null };
        return reachedEnd || b is { HasNoWords: true } || Game is { NoWords: true };
    }

    /// <summary>The summary line's numbers once the game is over; waits for the result to go out.</summary>
    public QorAutoplaySummary Summary(bool reachedEnd, double seconds, Action step)
    {
        var b = Base;
        var game = Game;
        var scene = QorGameManager.Instance?.gameToLoad?.SceneName ?? "";
        // Nothing was answered, so there is no result to wait for.
        if (game is IQorAutoplayShown { ShownSummary: { } shown })
            return new QorAutoplaySummary(scene, 0, 0, 0, 0, 0, "none", seconds, reachedEnd, App.Seed) { Shown = shown };
        var result = reachedEnd ? QorGameSession.AwaitResult(App, step, TimeSpan.FromSeconds(15)) : "stored";
        return new QorAutoplaySummary(scene, game?.AnswersAsked ?? 0, game?.AnswersCorrect ?? 0, game?.AnswersWrong ?? 0,
            b?.HintsUsed ?? 0, b is { StarShown: true } ? 1 : 0, result, seconds, reachedEnd, App.Seed);
    }

    /// <summary>Where the game stands, for the report of a game that did not end.</summary>
    public string Describe()
    {
        var b = Base;
        var game = Game;
        var tappable = App.FindObjectsOfType<QorButtonExtension>(includeInactive: true).Select(l => l.Owner).Select(o =>
            QorGame.ExtractWordFromObject(o) + (Visible(o) ? "" : "(hidden)") + (o.ActiveInHierarchy ? "" : "(inactive)") +
            (o.GetComponent<Button>() is { } bt ? (bt.Enabled ? "" : "(disabled)") + (bt.IsInteractable() ? "" : "(off)") : ""));
        return $"state={b?.ActiveStateName} paused={b?.isPaused} target={game?.activeWord?.disc_word} ended={game?.ENDGAME} " +
               $"progress={b?.progressBar?.GetValue():0.#} tappable=[{string.Join(",", tappable)}]";
    }

    protected override void Start() => startedAt = App.Clock.Time;

    // The game has handed its result over and the send of it has an answer (or there is none to wait for).
    private static bool ResultSettled() =>
        SaveManager.Instance is not { } save || (save.result == null && save.LastDelivery != QorDelivery.Pending);

    protected override void Update()
    {
        var b = Base;
        var game = Game;
        if (b != null && game != null && FinalSummary == null && Finished(out var reached) && ResultSettled())
            FinalSummary = Summary(reached, App.Clock.Time - startedAt, () => { });
        if (FinalSummary != null && QuitWhenFinished && !quitting)
        {
            quitting = true;
            Invoke(App.Quit, 2);
        }
        if (b == null || game == null || Finished(out _)) return;
        if (App.Clock.Time < waitUntil || App.Pointer.Tapping) return;
        if (Act(b, game)) waitUntil = (float)App.Clock.Time + ThinkSeconds;
    }

    /// <summary>One decision; true when something was pressed.</summary>
    protected virtual bool Act(QorBaseGame b, QorGame game)
    {
        if (game.startBtn is { } start && start.IsInteractable() && start.Owner.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(start.Owner) > 0
            && b.ActiveStateName != QorBaseGame.EndState)
        {
            Tap(start.Owner);
            return true;
        }
        if (game is IQorAutoplayable custom) return custom.AutoplayStep(this);
        if (b.isPaused || b.ActiveStateName == QorBaseGame.HelpLineState) return false;
        var candidates = Tappable().ToList();
        if (candidates.Count == 0 || game.activeWord == null) return false;
        var target = game.activeWord.disc_word;
        var right = candidates.Where(o => QorGame.ExtractWordFromObject(o) == target && Readable(o)).ToList();
        var wrong = candidates.Where(o => QorGame.ExtractWordFromObject(o) != target && Readable(o)).ToList();
        if (right.Count == 0) return false;
        if (WrongRate > 0 && !ReferenceEquals(helpAskedFor, game.activeWord) && Random.NextDouble() < WrongRate / 2
            && b.helpLine?.playerAssist is { } assist && assist.IsInteractable())
        {
            helpAskedFor = game.activeWord;
            Tap(assist.Owner);
            return true;
        }
        Tap(wrong.Count > 0 && Random.NextDouble() < WrongRate ? wrong[Random.Next(wrong.Count)] : right[Random.Next(right.Count)]);
        return true;
    }

    /// <summary>The game's word objects that would take a tap now.</summary>
    public IEnumerable<SceneObject> Tappable()
    {
        foreach (var link in App.FindObjectsOfType<QorButtonExtension>())
        {
            var o = link.Owner;
            if (!o.ActiveInHierarchy || o.IsDestroyed || !CanvasGroup.AllowsRaycasts(o)) continue;
            if (o.GetComponent<Button>() is { } button && button.Enabled) { if (button.IsInteractable()) yield return o; }
            else if (o.GetComponent<QorWordObj>() is { hasBeenClicked: false } && o.GetComponent<Collider>() is not { Enabled: false }) yield return o;
        }
    }

    /// <summary>A word a child can read and so tap: shown in full, not still fading in.</summary>
    public static bool Readable(SceneObject o) =>
        CanvasGroup.EffectiveAlpha(o) >= 0.9f && (o.GetComponent<Graphic>()?.Color.A ?? 1) >= 0.9f
        && (o.GetComponentInChildren<Label>()?.Color.A ?? 1) >= 0.9f;

    public static bool Visible(SceneObject o) =>
        CanvasGroup.EffectiveAlpha(o) > 0.05f && (o.GetComponent<Graphic>()?.Color.A ?? 1) > 0.05f;

    /// <summary>Taps the middle of an object through the pointer, as a child's finger: what covers it gets the tap.</summary>
    public void Tap(SceneObject o) => App.Pointer.Tap(o.Transform.WorldRect.Center);
}

/// <summary>A game the automatic player cannot play by tapping the target word (it has no word turns).</summary>
public interface IQorAutoplayable
{
    /// <summary>One decision of the automatic player; true when something was pressed.</summary>
    bool AutoplayStep(QorAutoPlayer player);
}

/// <summary>A scene of the games list that nobody plays (the word report): the player's game is over once it has shown what it shows.</summary>
public interface IQorAutoplayShown
{
    /// <summary>What it showed, for the summary line; null until it has.</summary>
    string? ShownSummary { get; }
}

/// <summary>Sets up what a game needs outside the menus: database, game manager, results, audio, word pool.</summary>
public static class QorGameSession
{
    /// <summary>Prepares the game of <paramref name="sceneName"/> in packet <paramref name="packet"/>; the error text when that fails.</summary>
    public static string? Prepare(App app, string sceneName, int packet, string? level = null, string? categoryKey = null, string? player = null)
    {
        var gm = QorServices.Ensure();
        var db = Qor_DataBaseService.Instance;
        if (db is not { IsOpen: true }) return "the content database cannot be opened: " + db?.LastError;
        gm.Database = db;
        // The word store gives the service its reader of category files, which filters need.
        _ = gm.WordStore;
        if (!string.IsNullOrWhiteSpace(player) && gm.ChooseOrAddPlayer(player) == null)
            return $"no player '{player}' can be chosen";

        gm.chosenPacket = packet;
        gm.LoadDataBasePacket(packet);
        if (gm.packetToLoad == null) return $"there is no packet {packet}";
        var game = sceneName == Games.WOORDINFO.WOORDINFO.SceneName ? Games.WOORDINFO.WOORDINFO.ReportGame(packet)
            : db.GetGamesLinkedToPacketRank(packet).FirstOrDefault(g => g.SceneName == sceneName);
        if (game == null) return $"packet {packet} has no game with scene '{sceneName}'";

        if (level != null)
        {
            gm.CreateLevelManager();
            var levels = gm.levelsManager?.getLevels() ?? [];
            var chosen = int.TryParse(level, out var n) && n >= 1 && n <= levels.Count ? levels[n - 1] : levels.FirstOrDefault(l => l.getText() == level);
            if (chosen == null) return $"packet {packet} has no level '{level}' (1 to {levels.Count})";
            gm.LoadGameData(chosen);
        }
        else if (categoryKey != null)
        {
            var category = FindCategory(db, packet, categoryKey);
            if (category == null) return $"packet {packet} has no category '{categoryKey}'";
            var element = new QorOrderedGames_Category();
            element.setCategory(category);
            var filters = (category.getFilters() as QorCategoryFilterManager)?.getVisualFilters() ?? [];
            var elements = filters.Select(f =>
            {
                var e = new QorOrderedGames_FilterElement();
                e.setFilterData(f);
                e.isSelected = true;
                return e;
            }).ToList();
            gm.LoadGameData(element, elements);
        }
        else
        {
            gm.LoadGameDataForFreeGame(game);
        }
        gm.gameToLoad = game;
        return null;
    }

    /// <summary>A category by its key: packet, chapter and sub-chapter digits, then the letter ("110-a" or "110a").</summary>
    public static Qor_DB_Category? FindCategory(Qor_DataBaseService db, int packet, string key)
    {
        var k = key.Trim();
        if (k.Length < 4 || !char.IsAsciiDigit(k[0]) || !char.IsAsciiDigit(k[1]) || !char.IsAsciiDigit(k[2])) return null;
        if (k[0] - '0' != packet) return null;
        var abc = k[3..].TrimStart('-');
        return db.getCategoryByString(packet, k[1] - '0', k[2] - '0', abc)?.FirstOrDefault()
            ?? db.getCategoryByString(packet, k[1] - '0', k[2] - '0', "-" + abc)?.FirstOrDefault();
    }

    /// <summary>
    /// Waits (frame by frame, through <paramref name="step"/>) for the result of the game to go
    /// out: "sent" when the service confirmed it, "stored" when it stays on the device for later.
    /// </summary>
    public static string AwaitResult(App app, Action step, TimeSpan wallLimit)
    {
        var save = SaveManager.Instance;
        if (save == null) return "stored";
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The star may come a moment before the game hands its result over; then its send.
        while ((save.result != null || save.LastDelivery == QorDelivery.Pending) && watch.Elapsed < wallLimit)
        {
            step();
            Thread.Sleep(1);
        }
        // Unanswered within the wait, it is in the store like any unconfirmed result.
        return save.LastDelivery == QorDelivery.Sent ? "sent" : "stored";
    }
}
