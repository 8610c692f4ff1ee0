using Qor.Content;
using SQLite;

namespace Qor.Tests.Content;

/// <summary>A temporary folder with a small content database of a chosen version stamp.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "qor-content-" + Guid.NewGuid().ToString("N"));
        ResourceRoot = Path.Combine(Root, "assets");
        DataFolder = Path.Combine(Root, "data");
        Directory.CreateDirectory(ResourceRoot);
        Directory.CreateDirectory(DataFolder);
    }

    public string Root { get; }
    public string ResourceRoot { get; }
    public string DataFolder { get; }
    public string ShippedPath => Path.Combine(ResourceRoot, Qor_DataBaseService.DefaultDatabaseName);
    public string UserPath => Path.Combine(DataFolder, Qor_DataBaseService.DefaultDatabaseName);

    public Qor_DataBaseService Service(Engine.Preferences? prefs = null) => new(DataFolder, ResourceRoot, prefs);

    /// <summary>A set-up service over a shipped file of the current version with the sample content.</summary>
    public Qor_DataBaseService OpenSample()
    {
        ContentFixtures.Build(ShippedPath, ContentSchema.CurrentVersion);
        var db = Service();
        Assert.True(db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName), db.LastError);
        return db;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

public static class ContentFixtures
{
    /// <summary>
    /// Builds a database file as a given version stamp had it: "v1.00" files have no progress
    /// tables, "v1.0"-"v1.2" files have the level table without its user column, later files the
    /// whole current schema. Null stamps get the current schema.
    /// </summary>
    public static void Build(string path, string? stamp, bool withSample = true)
    {
        using var db = new SQLiteConnection(path);
        foreach (var sql in ContentSchema.ContentTables) db.Execute(sql);
        var old = stamp != null && (stamp.Contains("v1.0") || stamp.Contains("v1.1") || stamp.Contains("v1.2"));
        if (!old)
        {
            db.Execute("CREATE TABLE Qor_DB_Level_Completed (id INTEGER PRIMARY KEY NOT NULL, packet INTEGER, levelNr INTEGER, completed INTEGER, idUser INTEGER)");
            db.Execute("CREATE TABLE Qor_DB_Category_Completed( id INTEGER PRIMARY KEY NOT NULL, idCategory INTEGER NOT NULL, idUser INTEGER NOT NULL)");
            db.Execute("ALTER TABLE Qor_DB_Settings ADD SyncFileTimestamp STRING");
        }
        else if (!stamp!.Contains("v1.00"))
            db.Execute("CREATE TABLE Qor_DB_Level_Completed (id INTEGER PRIMARY KEY NOT NULL, packet INTEGER, levelNr INTEGER, completed INTEGER)");
        ContentSchema.InsertDefaultSettings(db, stamp, withTimestamp: !old);
        if (withSample) AddSample(db);
    }

    /// <summary>
    /// Packets of rank 1 and 2 (inserted rank 2 first, so ids and ranks differ); words of packet 1
    /// "kat", "mat", "Kat", "maan" with "mat" linked twice; categories 100-a, 100-b, 120-c of packet 1;
    /// games of packet 1 covering every kind and timing.
    /// </summary>
    private static void AddSample(SQLiteConnection db)
    {
        db.Insert(new Qor_DB_Packet { Rank = 2, Disc = "blauw" });                     // id 1
        db.Insert(new Qor_DB_Packet { Rank = 1, Disc = "rood" });                      // id 2
        int Word(string text, int packetId)
        {
            var audio = new Qor_DB_Audio { FilePath = text, FilePathAudioSynthesis = text + "_as" };
            db.Insert(audio);
            var w = new Qor_DB_Word { Disc = text, AudioFile = audio.id };
            db.Insert(w);
            db.Insert(new Qor_DB_PacketWord { id_Packet = packetId, id_Word = w.id });
            return w.id;
        }
        Word("kat", 2);
        var mat = Word("mat", 2);
        Word("Kat", 2);
        Word("maan", 2);
        Word("boom", 1);
        db.Insert(new Qor_DB_PacketWord { id_Packet = 2, id_Word = mat });             // "mat" twice in packet 1

        db.Insert(new Qor_DB_Category { id_Packet = 2, Chapter = 0, SubChapter = 0, ABC = "a" });  // cat 1: 100-a
        db.Insert(new Qor_DB_Category { id_Packet = 2, Chapter = 0, SubChapter = 0, ABC = "b" });  // cat 2: 100-b
        db.Insert(new Qor_DB_Category { id_Packet = 2, Chapter = 2, SubChapter = 0, ABC = "c" });  // cat 3: 120-c
        db.Insert(new Qor_DB_Category { id_Packet = 1, Chapter = 0, SubChapter = 0, ABC = "a" });  // cat 4: 200-a

        void Game(string name, bool reading, bool searching, bool timed) =>
            db.Insert(new Qor_DB_Game { id_Packet = 2, Name = name, SceneName = name, ReadingGame = reading, SearchingGame = searching, TimedGame = timed });
        Game("ReadSlow", true, false, false);      // 1
        Game("SearchSlow", false, true, false);    // 2
        Game("ReadFast", true, false, true);       // 3
        Game("SearchFast", false, true, true);     // 4
        Game("Both", true, true, false);           // 5: reading and searching
        db.Insert(new Qor_DB_Game { id_Packet = 1, Name = "Other", ReadingGame = true });  // 6, packet 2

        // Category 1 lists its games out of id order, and game 5 twice.
        foreach (var g in new[] { 4, 5, 1, 3, 2, 5 }) db.Insert(new Qor_DB_CategoryGame { id_Category = 1, id_Game = g });
        foreach (var g in new[] { 3, 1 }) db.Insert(new Qor_DB_CategoryGame { id_Category = 2, id_Game = g });
        db.Insert(new Qor_DB_CategoryGame { id_Category = 99, id_Game = 1 });          // link to a missing category
    }
}
