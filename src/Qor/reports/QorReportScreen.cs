using Qor.Content;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Navigation;
using Qor.Progress;
using Zeduvaviv.Reports;

namespace Qor.Reports;

/// <summary>
/// The teacher's report screen: steps through the players (and all of them), shows the figures
/// of the one chosen, exports them, deletes a player, and starts a game on the words a child
/// misses most.
/// </summary>
public sealed class QorReportScreen : Component
{
    public SceneObject? Figures;
    public Label? PlayerName;
    public Label? Message;
    public TextInput? Folder;
    public Button? DeleteButton;
    public ReportSettings Settings { get; set; } = new();
    /// <summary>The environment the documents folder is found in (HOME, XDG_CONFIG_HOME).</summary>
    public Func<string, string?> EnvironmentVariables { get; set; } = Environment.GetEnvironmentVariable;

    /// <summary>The report shown, after <see cref="Show"/>.</summary>
    public Report? Shown { get; private set; }
    public Qor_DB_User? Player => index >= 0 && index < players.Count ? players[index] : null;
    /// <summary>Milliseconds the last report took to read and lay out.</summary>
    public double LastBuildMs { get; private set; }
    /// <summary>Of which reading the history and adding it up.</summary>
    public double LastReadMs { get; private set; }

    private List<Qor_DB_User> players = [];
    // The players screen's order and spelling, so the adult steps through the class as the children see it.
    private PlayerGroups groups = new([]);
    /// <summary>The class's report, made in the background while a child's is shown; the history does not change while this screen is open.</summary>
    private Task<Report>? classReport;
    private int index = -1;
    private bool deleteAsked;
    private Task<Written>? exporting;
    private string exportingName = "", exportingFolder = "";
    private string? shownDefault;

    /// <summary>An export, and the documents folder it could not go into when it went into the data folder instead.</summary>
    private sealed record Written(ExportDone Done, string? Unwritable);

    private static Qor_DataBaseService? Db => Qor_DataBaseService.Instance is { IsOpen: true } db ? db : null;

    protected override void Start()
    {
        groups = new PlayerGroups(QorGameManager.Instance?.SchoolTokens().Classes ?? []);
        Read(() => players = [.. groups.Of(Db?.GetUsers() ?? []).SelectMany(g => g.Players)]);
        shownDefault = ReportFolder.Default(EnvironmentVariables) ?? App.DataFolder ?? "";
        if (Folder != null && Folder.Text == "") Folder.Text = shownDefault;
        // The player playing now comes first: the adult most often looks at the child beside them.
        var current = QorGameManager.Instance?.UserID ?? 0;
        index = players.FindIndex(p => p.id == current);
        Show();
        if (Player != null && Db is { } db) classReport = QorReports.BuildAsync(db, null, Settings);
    }

    /// <summary>A player's name as "Wie speelt er?" shows it: the teacher's spelling for a paired child.</summary>
    public string NameOf(string? userName) => groups.Shown(userName);

    public void NextPlayer() => Step(1);
    public void PreviousPlayer() => Step(-1);

    private void Step(int by)
    {
        // -1 is "all players", between the last and the first.
        int count = players.Count + 1;
        index = ((index + 1 + by) % count + count) % count - 1;
        Show();
    }

    public void ShowPlayer(string? name)
    {
        index = name == null ? -1 : players.FindIndex(p => p.UserName == name.ToLowerInvariant());
        Show();
    }

    public void Show()
    {
        deleteAsked = false;
        if (PlayerName != null) PlayerName.Text = Player == null ? "Alle spelers" : NameOf(Player.UserName);
        if (DeleteButton != null) DeleteButton.Owner.SetActive(Player != null);
        var db = Db;
        if (db == null || Figures == null)
        {
            Say("De gegevens kunnen niet gelezen worden: " + (Qor_DataBaseService.Instance?.LastError ?? "er is geen databank."));
            return;
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            Report? shown = null;
            if (!Read(() => shown = Player == null ? ClassReport(db) : QorReports.Build(db, Player, Settings, NameOf)))
            {
                Say("De gegevens kunnen niet gelezen worden: " + db.LastError);
                return;
            }
            Shown = shown!;
        }
        catch (SQLite.SQLiteException e)
        {
            // A history that cannot be read leaves the screen as it was, and says why.
            Log.Error($"The history cannot be read for the report: {e.Message}");
            Say("De gespeelde spelletjes kunnen niet gelezen worden: " + e.Message);
            return;
        }
        LastReadMs = watch.Elapsed.TotalMilliseconds;
        foreach (var child in Figures.Children.ToList()) child.Destroy();
        ReportPanels.Fill(Figures, Shown, Settings, Player != null ? kind => PractiseMissedWords(kind) : null, ShowPlayer, NameOf);
        LastBuildMs = watch.Elapsed.TotalMilliseconds;
        Say("");
    }

    // A damaged copy met here is set aside like one met in play, and the screen reads the fresh one.
    private static bool Read(Action work)
    {
        if (QorGameManager.Instance is { } gm) return gm.SurviveDamage(work);
        work();
        return true;
    }

    private Report ClassReport(Qor_DataBaseService db)
    {
        try
        {
            if (classReport != null) return classReport.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Warning($"The class report made in the background failed ({e.Message}); it is made again.");
            classReport = null;
        }
        return QorReports.Build(db, null, Settings);
    }

    public void ExportPdf() => Export(QorReports.PdfExtension);
    public void ExportCsv() => Export(QorReports.CsvExtension);

    /// <summary>
    /// Writes the file in the background (a class year of answers takes seconds) and says so;
    /// <see cref="Update"/> says where it went, or why it could not be written.
    /// </summary>
    private void Export(string extension)
    {
        var db = Db;
        if (db == null) return;
        if (exporting != null)
        {
            Say($"Even geduld: {exportingName} wordt nog bewaard.");
            return;
        }
        var typed = Folder?.Text.Trim() ?? "";
        var dataFolder = App.DataFolder ?? "";
        // Left as it was shown (or emptied), the folder is the documents one, and the data folder when that cannot be written.
        var documents = typed == "" || typed == shownDefault ? ReportFolder.Default(EnvironmentVariables) : null;
        var folder = documents ?? (typed == "" ? dataFolder : typed);
        var name = (extension == QorReports.PdfExtension ? "Leesrapport_" : "Antwoorden_") + SafeName(Player == null ? "klas" : NameOf(Player.UserName)) + "_" +
                   DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) + extension;
        var (player, root) = (Player, App.Resources.Root);
        (exportingName, exportingFolder) = (name, folder);
        exporting = Task.Run(() =>
        {
            try
            {
                return new Written(QorReports.Export(db, player, Path.Combine(folder, name), root, keepEarlier: true, NameOf), null);
            }
            catch (Exception e) when (documents != null && dataFolder != "" && IsFileProblem(e))
            {
                Log.Warning($"The report cannot be written in {documents} ({e.Message}); it goes into the data folder.");
                return new Written(QorReports.Export(db, player, Path.Combine(dataFolder, name), root, keepEarlier: true, NameOf), documents);
            }
        });
        Say($"Bezig met bewaren van {name} ...");
    }

    /// <summary>Whether an export is still being written.</summary>
    public bool Exporting => exporting != null;

    protected override void Update()
    {
        if (exporting is not { IsCompleted: true } task) return;
        exporting = null;
        if (task.IsCompletedSuccessfully)
        {
            var (path, unwritable) = (task.Result.Done.Path, task.Result.Unwritable);
            var (folder, file) = (Path.GetDirectoryName(path)!, Path.GetFileName(path));
            Say(unwritable == null
                ? $"Bewaard in de map {ReportFolder.Describe(folder, EnvironmentVariables)}: {file}"
                : $"Bewaard in de map van het programma, {folder}: {file} (in {ReportFolder.Describe(unwritable, EnvironmentVariables)} kan niet geschreven worden)");
            Log.Info($"Report written: {path}");
        }
        else if (task.Exception?.InnerException is { } e && IsFileProblem(e)) CannotWrite(exportingName, exportingFolder, e);
        else
        {
            Say($"Kan {exportingName} niet maken.");
            Log.Error($"Report {exportingName} could not be made: {task.Exception?.InnerException}");
        }
    }

    private static bool IsFileProblem(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private void CannotWrite(string name, string folder, Exception e)
    {
        Say($"Kan {name} niet bewaren in {folder}: {e.Message}");
        Log.Error($"Report {name} could not be written in {folder}: {e.Message}");
    }

    /// <summary>A player's name as part of a file name: letters and digits only, so it names no other folder.</summary>
    public static string SafeName(string name)
    {
        var safe = new string(name.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray()).Trim('_');
        return safe == "" ? "speler" : safe;
    }

    /// <summary>The first tap asks, the second deletes the player with all that is kept of them.</summary>
    public void DeletePlayer()
    {
        var player = Player;
        var db = Db;
        if (player == null || db == null) return;
        if (!deleteAsked)
        {
            deleteAsked = true;
            var unsent = SaveManager.Instance is { HasResultsService: true } save ? save.UnsentCount(player.id) : 0;
            // What the school has not received yet goes too; the adult decides knowing that.
            var alsoUnsent = unsent == 0 ? "" : $", ook {unsent} {(unsent == 1 ? "spel" : "spelletjes")} die de school nog niet kreeg";
            Say($"Tik nog eens op \"Wis speler\" om {NameOf(player.UserName)} en alles wat van hem of haar bewaard is te wissen{alsoUnsent}.");
            return;
        }
        // A report still being read or written holds the file; the deletion waits for it.
        try { classReport?.Wait(); } catch (AggregateException) { }
        try { exporting?.Wait(); } catch (AggregateException) { }
        classReport = null;
        db.DeletePlayer(player.id);
        SaveManager.Instance?.ForgetPlayer(player.id);
        // Whoever plays next is chosen again; nothing more is kept under the deleted id.
        if (QorGameManager.Instance is { } gm && gm.UserID == player.id)
        {
            gm.UserID = 0;
            gm.UserName = null;
        }
        players.RemoveAt(index);
        index = -1;
        Show();
        Say($"{NameOf(player.UserName)} is gewist, met alle spelletjes en voortgang.");
    }

    /// <summary>
    /// A game of the player's packet on the items they miss most, played as that player: letters
    /// in the letter game, words in the word game (the larger group, unless the adult chose),
    /// topped up with others of the same kind; the report says so when no fair game can be made.
    /// </summary>
    public void PractiseMissedWords(PracticeKind? kind = null)
    {
        var gm = QorGameManager.Instance;
        var db = Db;
        var player = Player;
        var missed = Shown?.Suggestions.PracticeWords ?? [];
        if (gm == null || db == null || player == null || missed.Count == 0) return;
        var history = db.HistorySummaries(player.id);
        var packet = history.LastOrDefault()?.Info.Packet ?? gm.chosenPacket;
        var packetItems = db.GetWordsLinkedToPacketRank(packet).Select(w => w.disc_word).OfType<string>().ToList();
        if (!missed.Any(packetItems.Contains))
        {
            Say("Deze woorden staan niet in het pakket: er is geen spel mee te maken.");
            return;
        }
        // The top-up is drawn from the play's source, so the seed logged replays it too.
        App.SeedPlay();
        Log.Info($"practice of {player.UserName}: seed {App.Seed}");
        var plan = PracticePlan.Of(missed, LevelItems(db, gm.WordStore, history, packet), packetItems, App.Random, kind);
        var game = plan == null ? null : db.GetGamesLinkedToPacketRank(packet).FirstOrDefault(g => g.SceneName == plan.Scene);
        if (plan == null || game == null)
        {
            var which = kind ?? PracticePlan.Kinds(missed)[0];
            Say(which == PracticeKind.Letters
                ? $"Te weinig letters in pakket {packet} om mee te oefenen: een beurt moet minstens {PracticePlan.FewestItems} letters tonen."
                : $"Te weinig woorden in pakket {packet} om mee te oefenen: een beurt moet minstens {PracticePlan.FewestItems} woorden tonen.");
            return;
        }
        gm.SetPlayer(player);
        gm.chosenPacket = packet;
        gm.LoadDataBasePacket(packet);
        if (!gm.LoadGameDataForWords(plan.Pool))
        {
            Say("Deze woorden staan niet in het pakket: er is geen spel mee te maken.");
            return;
        }
        Log.Info($"Practice of {player.UserName} on {string.Join(", ", plan.Missed)} in {plan.Scene}, packet {packet}, with {string.Join(", ", plan.Pool.Except(plan.Missed))}.");
        gm.LoadGameScene(game);
    }

    /// <summary>The items of the course categories the child played in the packet, the latest first.</summary>
    private static List<string> LevelItems(Qor_DataBaseService db, Qor.Words.IQorWordStore? store, IReadOnlyList<GameSummary> history, int packet)
    {
        var items = new List<string>();
        if (store == null) return items;
        foreach (var level in history.Where(g => g.Info.Packet == packet && !g.Info.FreePlay).Select(g => g.Info.Level).Reverse().Distinct())
        {
            // A course position: packet.chapter.letter, or packet.chapter.sub-chapter.letter.
            var parts = level.Split('.');
            if (parts.Length is < 3 or > 4 || !int.TryParse(parts[1], out var chapter)) continue;
            var sub = 0;
            if (parts.Length == 4 && !int.TryParse(parts[2], out sub)) continue;
            if (db.getCategoryByString(packet, chapter, sub, parts[^1])?.FirstOrDefault() is { } category)
                items.AddRange(store.CategoryWords(category));
        }
        return items;
    }

    public void Back() => QorGameManager.Instance?.LoadScene(QorGameManager.GameChooserScene, false, false);

    private void Say(string text)
    {
        if (Message != null) Message.Text = text;
    }
}
