using SQLite;

namespace Qor.Content;

/// <summary>
/// The SQL that builds a content database from nothing: the content tables and views of every
/// version, plus what the migration adds. The content builder makes the shipped file with it;
/// tests use it to make files of older versions.
/// </summary>
public static class ContentSchema
{
    public const string CurrentVersion = "v2.0 (223)";

    /// <summary>Tables and views that every version of the file has.</summary>
    public static readonly string[] ContentTables =
    [
        "CREATE TABLE Qor_DB_Packet (id INTEGER PRIMARY KEY AUTOINCREMENT, Rank INTEGER, Disc TEXT, FontSize INTEGER)",
        "CREATE TABLE Qor_DB_Word (id INTEGER PRIMARY KEY AUTOINCREMENT, Disc TEXT, AudioFile INTEGER, TimesUsed INTEGER, TimesCorrect INTEGER, TimesWrong INTEGER, TimesUsedInReadingGame INTEGER, TimesUsedInNonReadingGame INTEGER, Phonetic TEXT)",
        "CREATE TABLE Qor_DB_Audio (id INTEGER PRIMARY KEY AUTOINCREMENT, FilePath TEXT, FilePathAudioSynthesis TEXT)",
        "CREATE TABLE Qor_DB_PacketWord (id INTEGER PRIMARY KEY AUTOINCREMENT, id_Packet INTEGER, id_Word INTEGER)",
        "CREATE TABLE Qor_DB_Category (id INTEGER PRIMARY KEY AUTOINCREMENT, id_Packet INTEGER, Chapter INTEGER, SubChapter INTEGER, ABC TEXT, userCompleted INTEGER, ExtendedHelpLine INTEGER, MakePairs INTEGER, AuditieveSynthese INTEGER, Chunks INTEGER, " +
            "SpeakWhole INTEGER NOT NULL DEFAULT 0, AllGameKinds INTEGER NOT NULL DEFAULT 0, FiltersOff INTEGER NOT NULL DEFAULT 0, WordsForGame INTEGER NOT NULL DEFAULT 0)",
        "CREATE TABLE Qor_DB_CategoryWord (id INTEGER PRIMARY KEY AUTOINCREMENT, id_Category INTEGER, id_Word INTEGER)",
        "CREATE TABLE Qor_DB_Game (id INTEGER PRIMARY KEY AUTOINCREMENT, id_Packet INTEGER, Name TEXT, Disc TEXT, Tags TEXT, TimesPlayed INTEGER, TimesCompleted INTEGER, SceneName TEXT, ReadingGame INTEGER, SearchingGame INTEGER, TimedGame INTEGER, SpeedTimerValue REAL)",
        "CREATE TABLE Qor_DB_CategoryGame (id INTEGER PRIMARY KEY AUTOINCREMENT, id_Category INTEGER, id_Game INTEGER)",
        "CREATE TABLE Qor_DB_Settings (id INTEGER PRIMARY KEY AUTOINCREMENT, TimedGameSpeed REAL, UsedFont TEXT, TimedWordSpeed INTEGER, AppVersion TEXT, Music INTEGER, MusicVolume REAL, LastActiveUserName TEXT)",
        "CREATE TABLE Qor_DB_GameStatistics (id INTEGER PRIMARY KEY AUTOINCREMENT, id_User INTEGER, TimesGameStarted INTEGER, TimesGameCompleted INTEGER, TimesReadingGame INTEGER, TimesNonReadingGame INTEGER)",
        "CREATE TABLE Qor_DB_User (id INTEGER PRIMARY KEY AUTOINCREMENT, UserName TEXT, Alias TEXT)",
        "CREATE INDEX Qor_DB_PacketWord_Packet ON Qor_DB_PacketWord (id_Packet)",
        "CREATE INDEX Qor_DB_CategoryGame_Category ON Qor_DB_CategoryGame (id_Category)",
        "CREATE INDEX Qor_DB_CategoryGame_Game ON Qor_DB_CategoryGame (id_Game)",
        // The views keep the order of their link table, so callers see storage order. The link's
        // own columns stand for the joined ids, so that selections by them use the indexes.
        "CREATE VIEW Qor_DB_View_WordsOfPackets AS SELECT w.id AS id_word, p.Rank AS rank_packet, w.Disc AS disc_word, " +
            "a.FilePath AS filePatch_audio, a.FilePathAudioSynthesis AS filePatchAS_audio, w.Phonetic AS phonetic " +
            "FROM Qor_DB_PacketWord pw JOIN Qor_DB_Word w ON w.id = pw.id_Word JOIN Qor_DB_Packet p ON p.id = pw.id_Packet " +
            "LEFT JOIN Qor_DB_Audio a ON a.id = w.AudioFile ORDER BY pw.id",
        "CREATE VIEW Qor_DB_View_WordsLinkedToCatGame AS SELECT g.id AS game_id, cg.id_Category AS cat_id, g.Name AS game_Name, " +
            "p.Rank AS game_PacketRank, c.Chapter AS chapter, c.ABC AS ABC, g.ReadingGame AS game_IsReadingGame, " +
            "g.SearchingGame AS game_IsSearchingGame, g.TimedGame AS game_IsTimedGame " +
            "FROM Qor_DB_CategoryGame cg JOIN Qor_DB_Game g ON g.id = cg.id_Game JOIN Qor_DB_Category c ON c.id = cg.id_Category " +
            "LEFT JOIN Qor_DB_Packet p ON p.id = g.id_Packet ORDER BY cg.id",
    ];

    /// <summary>
    /// The builder's stamp of the content (a hash of its sources) and the levels of each packet
    /// by their categories, so that a copy made by another version can be told apart and its
    /// level progress followed to where the same words went. The layout "shipped" is this file's;
    /// "unstamped" is the one of the copies made before there was a stamp; a copy that was updated
    /// also keeps the layouts of the versions before ("earlier-...").
    /// </summary>
    public static readonly string[] StampTables =
    [
        "CREATE TABLE Qor_DB_ContentStamp (Stamp TEXT NOT NULL)",
        "CREATE TABLE Qor_DB_LevelLayout (layout TEXT NOT NULL, packet INTEGER NOT NULL, levelNr INTEGER NOT NULL, categories TEXT NOT NULL)",
    ];

    public const string ShippedLayout = "shipped";
    public const string UnstampedLayout = "unstamped";

    /// <summary>An earlier version's layout, kept by the update under this prefix and its fingerprint.</summary>
    public const string EarlierLayoutPrefix = "earlier-";

    /// <summary>
    /// Makes an empty database of the current version at <paramref name="path"/> (which must not exist):
    /// every table and view, and the one settings row with its defaults.
    /// </summary>
    public static void CreateCurrent(string path, string appVersion = CurrentVersion)
    {
        using var db = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create, storeDateTimeAsTicks: false));
        db.RunInTransaction(() =>
        {
            foreach (var sql in ContentTables) db.Execute(sql);
            foreach (var sql in Qor_DataBaseService.MigrationStatements) db.Execute(sql);
            foreach (var sql in StampTables) db.Execute(sql);
            InsertDefaultSettings(db, appVersion, withTimestamp: true);
        });
    }

    /// <summary>Inserts the settings row with its defaults and the given version stamp.</summary>
    public static void InsertDefaultSettings(SQLiteConnection db, string? appVersion, bool withTimestamp)
    {
        if (withTimestamp)
            db.Execute("INSERT INTO Qor_DB_Settings (TimedGameSpeed, UsedFont, TimedWordSpeed, AppVersion, Music, MusicVolume, LastActiveUserName, SyncFileTimestamp) VALUES (?, ?, ?, ?, 0, ?, '', ?)",
                Qor_DB_Settings.DefaultTimedGameSpeed, Qor_DB_Settings.DefaultUsedFont, Qor_DB_Settings.DefaultTimedWordSpeed, appVersion,
                Qor_DB_Settings.DefaultMusicVolume, Qor_DB_Settings.FormatTimestamp(new DateTime(1970, 1, 1)));
        else
            db.Execute("INSERT INTO Qor_DB_Settings (TimedGameSpeed, UsedFont, TimedWordSpeed, AppVersion, Music, MusicVolume, LastActiveUserName) VALUES (?, ?, ?, ?, 0, ?, '')",
                Qor_DB_Settings.DefaultTimedGameSpeed, Qor_DB_Settings.DefaultUsedFont, Qor_DB_Settings.DefaultTimedWordSpeed, appVersion,
                Qor_DB_Settings.DefaultMusicVolume);
    }
}
