using Qor.Engine;
using SQLite;

namespace Qor.Content;

/// <summary>
/// Owns the one connection to the content database: finds the file (copying the shipped one into
/// the user's data folder on the first start), brings an older copy up to the current schema, and
/// answers every query and update the rest of the program makes.
/// In the program it is the persistent singleton; tests and tools construct it with a data folder
/// (and optionally a resource root and preferences) and call <see cref="SetupDataBaseService"/>.
/// The progress synchronisation adds its merge operations in its own part of this class.
/// </summary>
public partial class Qor_DataBaseService : SingletonPersistent<Qor_DataBaseService>, IDisposable
{
    public const string DefaultDatabaseName = "Qor_DB.db";
    public const string NeedsProgressionLinkageKey = "QOR_NeedsProgressionLinkage";
    public const string LinkedVersion = "v1.4 (165)";

    /// <summary>The schema changes, in the order the migration applies them.</summary>
    internal static readonly string[] MigrationStatements =
    [
        "CREATE TABLE Qor_DB_Level_Completed (id INTEGER PRIMARY KEY NOT NULL, packet INTEGER, levelNr INTEGER, completed INTEGER)",
        "CREATE TABLE Qor_DB_Category_Completed( id INTEGER PRIMARY KEY NOT NULL, idCategory INTEGER NOT NULL, idUser INTEGER NOT NULL)",
        "ALTER TABLE Qor_DB_Level_Completed ADD idUser INTEGER",
        "ALTER TABLE Qor_DB_Settings ADD SyncFileTimestamp STRING",
    ];

    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    private SQLiteConnection? _connection;
    private readonly string? givenDataFolder;
    private readonly string? givenResourceRoot;
    private Preferences? givenPrefs;

    /// <summary>The program's service: folders and preferences come from the running app.</summary>
    public Qor_DataBaseService() { }

    /// <summary>A service outside the engine's scenes (tests, tools).</summary>
    /// <param name="dataFolder">Folder that holds (or will hold) the user's copy.</param>
    /// <param name="resourceRoot">Folder of the shipped database; null when there is none to copy.</param>
    /// <param name="prefs">Preferences the migration writes to; an in-memory store when null.</param>
    public Qor_DataBaseService(string dataFolder, string? resourceRoot = null, Preferences? prefs = null)
    {
        givenDataFolder = dataFolder;
        givenResourceRoot = resourceRoot;
        givenPrefs = prefs ?? new Preferences();
    }

    /// <summary>Opens (and migrates) an existing database file directly, as the content tools do.</summary>
    public static Qor_DataBaseService OpenFile(string path, Preferences? prefs = null)
    {
        var full = Path.GetFullPath(path);
        var service = new Qor_DataBaseService(Path.GetDirectoryName(full)!, null, prefs);
        if (!service.SetupDataBaseService(Path.GetFileName(full)))
            throw new InvalidOperationException(service.LastError);
        return service;
    }

    /// <summary>Path of the open database file; null before set-up.</summary>
    public string? DatabasePath { get; private set; }

    public bool IsOpen => _connection != null;

    /// <summary>
    /// Why the last set-up failed, in words for the adult beside the child (the log has the
    /// technical reason); null after a set-up that succeeded.
    /// </summary>
    public string? LastError { get; private set; }

    /// <summary>Raised with <see cref="LastError"/> when a set-up fails, so a scene can show it.</summary>
    public event Action<string>? SetupFailed;

    /// <summary>
    /// Raised after a level row was written or created, to start a progress synchronisation
    /// (the game manager listens).
    /// </summary>
    public event Action? ProgressSyncRequested;

    /// <summary>
    /// Reads the word files and filter definitions of categories (<see cref="Qor_DB_Category.getWords"/>,
    /// <see cref="Qor_DB_Category.getFilters"/>); the word-selection layer sets it at start-up.
    /// </summary>
    public ICategoryContentReader? CategoryContentReader { get; set; }

    /// <summary>The local clock that stamps settings writes.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public Preferences Prefs => givenPrefs ??= App.Prefs;

    private string? DataFolder => givenDataFolder ?? (App.HasCurrent ? App.Current.DataFolder : null);
    private string? ResourceRoot => givenResourceRoot ?? (givenDataFolder == null && App.HasCurrent ? App.Current.Resources.Root : null);

    /// <summary>The open connection; operations other than <see cref="GetSettings"/> need it.</summary>
    internal SQLiteConnection Db => _connection ?? throw new InvalidOperationException("The database service is not set up.");

    protected override void Awake()
    {
        base.Awake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Close();
    }

    public void Dispose() => Close();

    private void Close()
    {
        _connection?.Dispose();
        _connection = null;
        levelLayouts = null;
    }

    // ----------------------------------------------------------------- set-up

    /// <summary>
    /// Finds the user's copy of <paramref name="DatabaseName"/> (copying the shipped file on the
    /// first start, setting a damaged copy aside), opens it and runs <see cref="DataBaseMigration"/>.
    /// Returns false, with <see cref="LastError"/> set and no connection, when that is not possible.
    /// </summary>
    public bool SetupDataBaseService(string DatabaseName)
    {
        Close();
        LastError = null;
        Notice = null;
        DatabasePath = null;
        var folder = DataFolder;
        if (string.IsNullOrEmpty(folder))
            return Fail("No data folder is set; the database has nowhere to live.",
                "Het programma heeft geen map om de voortgang te bewaren. Start het opnieuw met een gegevensmap.");

        var path = $"{folder}/{DatabaseName}";
        Log.Info("probing filepath: " + path);

        string? aside = null;
        if (File.Exists(path) && !SetAsideIfDamaged(path, out aside)) return false;
        if (!File.Exists(path) && !CopyShippedDatabase(DatabaseName, folder, path)) return false;

        if (!Open(path)) return false;
        Log.Info("Final PATH: " + path);

        try
        {
            DataBaseMigration();
        }
        catch (Exception e)
        {
            // No half-set-up service: without its schema the copy is not usable.
            Close();
            DatabasePath = null;
            return Fail($"Database migration of {path} failed: {e.Message}",
                MigrationFailureMessage(path, e));
        }
        if (aside == null && ResourceRoot is { } root && ContentUpdate.NewerStamp(Db, Path.Combine(root, DatabaseName)) != null)
        {
            // The copy is closed while the fresh one takes its place; it is opened again either way.
            Close();
            if (ContentUpdate.Run(path, Path.Combine(root, DatabaseName), Now()) != null) Notice = UpdatedNotice;
            if (!Open(path)) return false;
        }
        if (aside != null)
        {
            CarryOver(aside);
            // Short enough for the player screen's message line; the log names the file set aside.
            Notice = "De woordendatabank was beschadigd en is vernieuwd. Wat nog te lezen was (spelers, voortgang, gespeelde spelletjes, instellingen) is bewaard.";
        }
        return true;
    }

    // For the player screen's message line: what changed and that the children's work is still there.
    internal const string UpdatedNotice = "De methode is bijgewerkt: de woorden, categorieën en niveaus van deze versie staan erin. Bewaard zijn de spelers, hun voortgang en sterren, de gespeelde spelletjes en de instellingen.";

    private bool Open(string path)
    {
        try
        {
            _connection = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create, storeDateTimeAsTicks: false));
        }
        catch (Exception e)
        {
            return Fail($"Cannot open the database {path}: {e.Message}",
                $"De woordendatabank kan niet geopend worden ({path}).");
        }
        DatabasePath = path;
        levelLayouts = null;
        return true;
    }

    // A copy that cannot be written is not a copy of an older version: say which it is.
    private static string MigrationFailureMessage(string path, Exception e) =>
        e is SQLiteException { Result: SQLite3.Result.ReadOnly or SQLite3.Result.CannotOpen or SQLite3.Result.Full or SQLite3.Result.IOError or SQLite3.Result.Perm }
            ? $"De woordendatabank ({path}) kan niet beschreven worden. Kijk na of de gegevensmap beschrijfbaar is en of de schijf niet vol is."
            : $"De woordendatabank ({path}) kan niet bijgewerkt worden naar deze versie van het programma.";

    private bool CopyShippedDatabase(string databaseName, string folder, string path)
    {
        Log.Info("Database not in Persistent path");
        var root = ResourceRoot;
        Log.Info("Copying the shipped database out of the resource folder: " + (root ?? "(none)"));
        if (root == null)
            return Fail($"No database at {path} and no resource folder to copy one from.",
                $"De woordendatabank ontbreekt ({path}).");
        var source = Path.Combine(root, databaseName);
        Log.Info("loadDB:" + source);

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(source);
            if (!HasSqliteHeader(bytes)) throw new InvalidDataException("the file is not an SQLite database");
        }
        catch (Exception e)
        {
            return Fail($"Cannot read the shipped database {source}: {e.Message}",
                $"De woordendatabank van het programma kan niet gelezen worden ({source}). Installeer het programma opnieuw.");
        }
        Log.Info("1");

        try
        {
            Directory.CreateDirectory(folder);
            // Written through a temporary file, so a failed copy never leaves half a database behind.
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e)
        {
            return Fail($"Cannot write the database copy {path}: {e.Message}",
                $"De woordendatabank kan niet bewaard worden in {folder}. Kijk na of die map bestaat, beschrijfbaar is en of de schijf niet vol is.");
        }
        Log.Info("2");
        Log.Info("Database written");
        return true;
    }

    /// <summary>
    /// A copy that is not a readable SQLite database with a settings table is moved aside (never
    /// deleted), so that a fresh copy can take its place. False when the file could not be checked
    /// or moved.
    /// </summary>
    private bool SetAsideIfDamaged(string path, out string? aside)
    {
        aside = null;
        string? damage;
        try
        {
            damage = forceAside ?? DamageOf(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"Cannot read the database {path}: {e.Message}",
                $"De woordendatabank kan niet gelezen worden ({path}). Kijk na of het bestand niet in gebruik of afgeschermd is.");
        }
        if (damage == null) return true;

        aside = DamagedFile.AsideName(path, Now());
        try
        {
            File.Move(path, aside);
            // A journal left beside the damaged file belongs to it, not to the fresh copy.
            foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        catch (Exception e)
        {
            aside = null;
            return Fail($"The database {path} is damaged ({damage}) and could not be moved aside: {e.Message}",
                $"De woordendatabank is beschadigd en kan niet vervangen worden ({path}).");
        }
        Log.Warning($"The database {path} is not a readable SQLite database ({damage}); moved aside to {aside}, a fresh copy takes its place.");
        return true;
    }

    /// <summary>Null for a usable copy, else what is wrong with it.</summary>
    private static string? DamageOf(string path)
    {
        var head = new byte[SqliteHeader.Length];
        using (var f = File.OpenRead(path))
            if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !HasSqliteHeader(head))
                return "no SQLite header";
        try
        {
            // Read-write, so that a journal left by a crash is rolled back rather than taken for damage.
            using var probe = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadWrite, storeDateTimeAsTicks: false));
            var tables = probe.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = ?", "Qor_DB_Settings");
            // Damaged pages further in would only show when a packet is chosen; the quick check
            // reads every page now, in milliseconds on this file.
            return tables == 1 ? QuickCheck(probe) : "no settings table";
        }
        catch (SQLiteException e)
        {
            return e.Message;
        }
    }

    private static bool HasSqliteHeader(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= SqliteHeader.Length && bytes[..SqliteHeader.Length].SequenceEqual(SqliteHeader);

    private bool Fail(string logLine, string adultMessage)
    {
        Log.Error(logLine);
        LastError = adultMessage;
        SetupFailed?.Invoke(adultMessage);
        return false;
    }

    /// <summary>
    /// Brings an older file up to the current schema. Every test is a substring test on the
    /// version stamp read once at the start.
    /// </summary>
    public void DataBaseMigration()
    {
        var version = GetSettings()?.AppVersion ?? "";

        if (version.Contains("v1.00", StringComparison.Ordinal))
        {
            Log.Info("Old database found v1.00 build 30. Updating to newer.");
            Db.Execute(MigrationStatements[0]);
        }

        if (version.Contains("v1.2", StringComparison.Ordinal) || version.Contains("v1.1", StringComparison.Ordinal)
            || version.Contains("v1.0", StringComparison.Ordinal))
        {
            Log.Info("Old database found v1.2 or older. Updating to newer.");
            // Expected to fail on files that were partly migrated before; the next one still runs.
            TryExecute(MigrationStatements[1], "error creating Qor_DB_Category_Completed");
            TryExecute(MigrationStatements[2], "error editing Qor_DB_Level_Completed");
            TryExecute(MigrationStatements[3], "error editing Qor_DB_Settings");
            Prefs.SetString(NeedsProgressionLinkageKey, "YES");
            updateSettings_AppVersion(LinkedVersion);
        }

        // Only a real change is written: a settings write stamps the row, and a stamp at every
        // start would make this copy's settings win over newer ones from the server.
        if (version != ContentSchema.CurrentVersion
            && (version.Contains("v1.4", StringComparison.Ordinal) || version.Contains("v2.0", StringComparison.Ordinal)))
            updateSettings_AppVersion(ContentSchema.CurrentVersion);

        CreateHistoryTables();
        Log.Info("Database update done");
    }

    private void TryExecute(string sql, string failureLine)
    {
        try
        {
            Db.Execute(sql);
        }
        catch (SQLiteException)
        {
            Log.Info(failureLine);
        }
    }
}
