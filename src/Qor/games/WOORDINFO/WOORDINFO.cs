using System.Globalization;
using Qor.Content;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Navigation;
using Qor.Words;

namespace Qor.Games.WOORDINFO;

/// <summary>
/// The word report, a checking tool for the adult in the form of a game: lists the words of the
/// prepared pool, simulates word turns to list the target and fill-in words the games would use,
/// marks each listed word by whether it belongs to the pool, and for a level writes the lists
/// into the user's data folder.
/// </summary>
public sealed class WOORDINFO : QorWordGame, IQorAutoplayShown
{
    public const string SceneName = "WOORDINFO";
    public const string NoLevelMessage = "Geen level gekozen: de lijsten staan hieronder, er wordt geen bestand geschreven.";

    // Green and red the adult can read on white (the pure ones are too pale to read).
    public static readonly Color Green = Color.FromBytes(0x15, 0x7F, 0x3B);
    public static readonly Color Red = Color.FromBytes(0xC0, 0x1C, 0x28);
    /// <summary>Behind a fill-in word that also served as a target word.</summary>
    public static readonly Color AlsoTargetBackground = new(1, 0.8862745f, 0.41568628f, 0.4117647f);

    public SceneObject? CatWordPanel;
    public SceneObject? GameWordPanel;
    public SceneObject? FillInWordPanel;
    public List<Qor_DB_View_WordsOfPackets> usedWords = new();
    public List<string> words = new();
    public List<string> fillInWords = new();
    public List<string> CHECKWORDS = new();
    public List<string> catWords = new();

    /// <summary>Shows where the files went, or why they could not be written.</summary>
    public Label? messageLabel;

    /// <summary>The files written so far, full paths.</summary>
    public List<string> WrittenFiles { get; } = new();

    /// <summary>What the adult is told about the files; empty until start-up ran.</summary>
    public string ReportMessage { get; private set; } = "";

    /// <summary>The counts of the three lists and the files written, once start-up has run.</summary>
    public string? ShownSummary => ReportMessage.Length == 0 ? null
        : FormattableString.Invariant($"report: pool={catWords.Count} targets={words.Count} fill-ins={fillInWords.Count} files={WrittenFiles.Count}")
          + (LevelInPlay() == null ? " (no level chosen, so no files; add --level to write them)" : " in " + App.DataFolder);

    private string? poolFileMessage;
    private string? targetFileMessage;

    private QorWOORDINFOPNL? Pool => CatWordPanel?.GetComponent<QorWOORDINFOPNL>();
    private QorWOORDINFOPNL? Targets => GameWordPanel?.GetComponent<QorWOORDINFOPNL>();
    private QorWOORDINFOPNL? FillIns => FillInWordPanel?.GetComponent<QorWOORDINFOPNL>();

    /// <summary>The entry of the game list that opens the report for the chosen level.</summary>
    public static Qor_DB_Game ReportGame(int packet) => new()
    {
        id_Packet = packet,
        Name = "Woordrapport",
        Disc = "Voor de begeleider: de woorden en een proef van de beurten.",
        Tags = "report",
        SceneName = SceneName,
        SpeedTimerValue = 2,
    };

    protected override void Start()
    {
        initBaseClass();
        CHECKWORDS = new List<string>();
        // No child plays here: no help line, instructions or progress.
        _baseGame?.helpLine?.Owner.SetActive(false);
        _baseGame?.HideProgressBar();
        // The whole pool, each entry once: the pool list is the list the adult checks.
        var poolWords = Manager?.wordsAndFiltersInUse?.filteredWords.Sum(e => e.getWordCount()) ?? 0;
        wordcount = Math.Max(poolWords, 1);
        if (!GenerateWordObjectsWithCount(wordcount)) return;
        _baseGame?.pauseGame(true);
        catWords = GetDataOutOfFilteredWord(wordObjects ?? []);
        Pool?.setData(catWords.Count, catWords);
        if (LevelInPlay() is { } level) poolFileMessage = Write(Pool, FileBase(level) + ".txt");
        usedWords = new List<Qor_DB_View_WordsOfPackets>();
        StartSimulation();
    }

    /// <summary>The level being played, or null (the report then writes nothing).</summary>
    private static QorLevel? LevelInPlay() =>
        Manager?.levelToLoad is { } level && !string.IsNullOrEmpty(level.getText()) ? level : null;

    public void StartSimulation()
    {
        if (NoWords) return;
        foreach (var w in usedWords) w.hasBeenUsedInGame = false;
        words.Clear();
        fillInWords.Clear();
        Targets?.ClearData();
        FillIns?.ClearData();
        var n = Targets?.getInputValue() ?? 0;
        var m = FillIns?.getInputValue() ?? 0;
        for (var i = 0; i < n; i++)
        {
            GenerateWordBlocks(m + 1, templateToLoad);
            words.AddRange(_DEBUGGAMEWORDS ?? []);
            fillInWords.AddRange(_DEBUGFILLINWORDS ?? []);
            if (activeWord != null)
            {
                activeWord.hasBeenUsedInGame = true;
                usedWords.Add(activeWord);
            }
            clearBlocks();
        }
        var order = StringComparer.Create(CultureInfo.GetCultureInfo("en-US"), false);
        words.Sort(order);
        fillInWords.Sort(order);
        Targets?.setData(words.Count, words);
        FillIns?.setData(fillInWords.Count, fillInWords);
        if (LevelInPlay() is { } level) targetFileMessage = Write(Targets, FileBase(level) + "_GameWordsExample_.txt");
        ShowMessage();
        checkAll();
    }

    /// <summary>The texts of every word of the entries, entry by entry (both words of a pair; repeats kept).</summary>
    public static List<string> GetDataOutOfFilteredWord(List<QorFilteredWord> entries) =>
        entries.SelectMany(e => e._words).Select(w => w.disc_word ?? "").ToList();

    public void checkAll()
    {
        foreach (var label in Pool?.GetObjectList() ?? [])
            Mark(label, CHECKWORDS);
        foreach (var label in Targets?.GetObjectList() ?? [])
            Mark(label, catWords);
        foreach (var o in FillIns?.GetObjectList() ?? [])
        {
            Mark(o, catWords);
            if (words.Contains(QorWOORDINFOPNL.TextOf(o)) && o.GetComponent<Image>() is { } background)
                background.Color = AlsoTargetBackground;
        }
    }

    private static void Mark(SceneObject o, List<string> reference)
    {
        if (o.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            label.Color = reference.Contains(label.Text) ? Green : Red;
    }

    // The help line and the blocks' own events have no part in the report.
    public override void WordObjectGenerated() { }

    // ----------------------------------------------------------------- report files

    /// <summary>"Level_" + packet + "_" + text, with characters a file name cannot hold replaced.</summary>
    public static string FileBase(QorLevel level) =>
        "Level_" + level.getPacket().ToString(CultureInfo.InvariantCulture) + "_" + SafeName(level.getText() ?? "");

    /// <summary>The level's text may come from an edited levels file: it must not lead out of the folder.</summary>
    public static string SafeName(string text)
    {
        var chars = text.Select(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.' or ',' or '+' ? c : '_').ToArray();
        return new string(chars).Replace("..", "__", StringComparison.Ordinal);
    }

    /// <summary>Writes a panel's list into the data folder; the line for the adult about how it went.</summary>
    private string Write(QorWOORDINFOPNL? panel, string fileName)
    {
        if (panel == null) return "";
        if (string.IsNullOrEmpty(App.DataFolder)) return "Niet geschreven: " + fileName + " (er is geen gegevensmap)";
        var path = Path.Combine(App.DataFolder, fileName);
        var problem = panel.printToFile(path);
        if (problem == null)
        {
            if (!WrittenFiles.Contains(path)) WrittenFiles.Add(path);
            return "Geschreven: " + fileName;
        }
        Log.Warning("Word report: " + path + " could not be written: " + problem);
        return "Niet geschreven: " + fileName + " (" + problem + ")";
    }

    private void ShowMessage()
    {
        ReportMessage = LevelInPlay() == null
            ? NoLevelMessage
            : string.Join("\n", new[] { poolFileMessage, targetFileMessage }.Where(s => !string.IsNullOrEmpty(s))) + "\nin " + (App.DataFolder ?? "");
        if (messageLabel != null) messageLabel.Text = ReportMessage;
    }
}

/// <summary>One list of the word report: its count, its word labels in a scrolled column, and a number input.</summary>
public sealed class QorWOORDINFOPNL : Component
{
    public Func<SceneObject?, SceneObject>? TemplateToUse;
    public Label? NrOfWords;
    public SceneObject? ListContentPanel;
    public TextInput? WordNeededIO;
    public List<SceneObject>? ObjectList;

    public void setData(int wordCount, List<string> words)
    {
        ObjectList = new List<SceneObject>();
        if (NrOfWords != null) NrOfWords.Text = wordCount.ToString(CultureInfo.InvariantCulture);
        if (TemplateToUse == null) return;
        foreach (var word in words)
        {
            var o = TemplateToUse(ListContentPanel);
            if (o.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = word;
            ObjectList.Add(o);
        }
    }

    /// <summary>The input as a whole number; 0 when it holds none (or a negative one).</summary>
    public int getInputValue() =>
        int.TryParse(WordNeededIO?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Max(n, 0) : 0;

    public void ClearData()
    {
        if (ObjectList == null) return;
        foreach (var o in ObjectList) o.Destroy();
        ObjectList.Clear();
    }

    /// <summary>Writes each label's text plus ";" as a line, the file made anew; null when written, else what went wrong.</summary>
    public string? printToFile(string fileName)
    {
        try
        {
            File.WriteAllLines(fileName, (ObjectList ?? []).Select(o => TextOf(o) + ";"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return e.Message;
        }
    }

    public List<SceneObject> GetObjectList() => ObjectList ?? new List<SceneObject>();

    public static string TextOf(SceneObject o) => o.GetComponentInChildren<Label>(includeInactive: true)?.Text ?? "";
}
