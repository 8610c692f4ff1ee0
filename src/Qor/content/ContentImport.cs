using Qor.Engine;

namespace Qor.Content;

/// <summary>
/// What the two import tools share: the database check, the input check and the splitting of
/// the input into ";"-separated entries with line breaks and tabs removed.
/// </summary>
public abstract class ContentImportTool : Component
{
    /// <summary>Run when the scene starts; off by default so a stray tool scene changes nothing.</summary>
    public bool goAhead { get; set; }
    /// <summary>The input text: the contents of the word file or the category-game file.</summary>
    public string? wordFile { get; set; }
    /// <summary>Name of the database file in the data folder.</summary>
    public string? DataBaseName { get; set; }
    /// <summary>Shown when the job is done.</summary>
    public SceneObject? JobDone { get; set; }
    public bool Done { get; private set; }

    protected override void Start()
    {
        if (goAhead) Run();
    }

    /// <summary>Runs the import against <paramref name="db"/> (the running service when null).</summary>
    public void Run(Qor_DataBaseService? db = null)
    {
        db ??= Qor_DataBaseService.Instance ?? throw new InvalidOperationException("The database service is not running.");
        if (string.IsNullOrEmpty(DataBaseName) || !db.SetupDataBaseService(DataBaseName) || wordFile == null)
        {
            Log.Info("Please fill in a valid database name.");
            return;
        }
        var entries = wordFile.Replace("\n", "").Replace("\r", "").Replace("\t", "").Split(';');
        // One transaction: thousands of single inserts would each wait for the disk.
        db.RunInTransaction(() => Import(db, entries));
    }

    private protected abstract void Import(Qor_DataBaseService db, string[] entries);

    private protected void ShowJobDone()
    {
        Done = true;
        JobDone?.SetActive(true);
    }
}

/// <summary>Inserts the words of a ";"-separated word file into one packet.</summary>
public sealed class PopulateDataBase_Words : ContentImportTool
{
    public int packetRank { get; set; } = -1;
    /// <summary>The number of entries in the input, set by the run.</summary>
    public int total { get; set; }
    public int Inserted { get; private set; }

    private protected override void Import(Qor_DataBaseService db, string[] entries)
    {
        if (packetRank == -1)
        {
            Log.Info("Please fill in a valid packet rank.");
            return;
        }
        if (db.getPacketIdByRank(packetRank) == -1) return;

        total = entries.Length;
        Log.Info("Starting to insert words, please wait for completion.");
        foreach (var word in entries)
        {
            // An empty word would become an empty target in the games.
            if (word.Length == 0) continue;
            Log.Info("_Processing: " + word);
            db.CreateWord_Full(word, packetRank);
            Inserted++;
            Log.Info("_____WORD DONE:_" + word + "_____");
        }
        Log.Info("Added " + total + " words.");
        Log.Info("Inserted " + Inserted + " words into the database.");
        Log.Info("Task Done, please close program.");
        ShowJobDone();
    }
}

/// <summary>
/// Links games to categories from entries "100a,3,7": a category key without its dash (packet,
/// chapter, sub-chapter, letter), then game ids.
/// </summary>
public sealed class PopulateDataBase_CatGames : ContentImportTool
{
    public int Linked { get; private set; }

    private protected override void Import(Qor_DataBaseService db, string[] entries)
    {
        foreach (var entry in entries)
        {
            if (entry.Length == 0) continue;
            var parts = entry.Split(',');
            var key = parts[0];
            if (key.Length != 4)
            {
                Log.Info("CAT DOES NOT HAVE 4 CHARS!;");
                continue;
            }
            var category = FindCategory(db, key);
            if (category == null)
            {
                Log.Warning("No category for key " + key + "; its games are not linked.");
                continue;
            }
            foreach (var text in parts.Skip(1))
            {
                if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var gameId)) continue;
                db.CreateCatForGame(category.id, gameId);
                Linked++;
            }
        }
        Log.Info("DONE!");
        ShowJobDone();
    }

    private static Qor_DB_Category? FindCategory(Qor_DataBaseService db, string key)
    {
        if (!char.IsAsciiDigit(key[0]) || !char.IsAsciiDigit(key[1]) || !char.IsAsciiDigit(key[2])) return null;
        return db.getCategoryByString(key[0] - '0', key[1] - '0', key[2] - '0', key[3..])?.FirstOrDefault();
    }
}
