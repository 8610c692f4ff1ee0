using System.Globalization;
using Qor.Engine;
using SQLite;

namespace Qor.Content;

/// <summary>
/// Brings a new version's content into a copy made by an earlier one. The copy is taken from
/// the shipped file once and then kept, so without this a school that updates the program keeps
/// the old words, categories and levels. When the shipped file's content stamp differs from the
/// copy's, the copy is copied beside itself and, in that fresh copy, the content tables and views
/// are replaced by the shipped file's: everything else (players, progress, history, settings)
/// stays as it is, a year of a class's history included, which would take seconds to carry over
/// row by row. The games' play counts and speeds are kept, progress follows its category or
/// level to where the new content has it, and the fresh copy takes the old one's place in one
/// rename; the old one is kept beside it.
/// </summary>
internal static class ContentUpdate
{
    /// <summary>Completion marks of categories the new content no longer has: kept, by key, out of the live table.</summary>
    internal const string RetiredCategoriesTable = "Qor_DB_Category_Completed_Retired";

    private const string RetiredCategoriesSql =
        "CREATE TABLE IF NOT EXISTS " + RetiredCategoriesTable + " (id INTEGER PRIMARY KEY NOT NULL, idUser INTEGER NOT NULL, categoryKey TEXT, idCategoryBefore INTEGER)";

    /// <summary>Completions of levels whose words no level of the new content has: kept with those words.</summary>
    internal const string RetiredLevelsTable = "Qor_DB_Level_Completed_Retired";

    private const string RetiredLevelsSql =
        "CREATE TABLE IF NOT EXISTS " + RetiredLevelsTable + " (id INTEGER PRIMARY KEY NOT NULL, idUser INTEGER NOT NULL, packet INTEGER, levelNr INTEGER, categories TEXT, completed INTEGER)";

    /// <summary>The content stamp of an open file; null when it has none (made before there were stamps, or by a test).</summary>
    public static string? StampOf(SQLiteConnection db)
    {
        if (!HasTable(db, "Qor_DB_ContentStamp")) return null;
        return db.QueryScalars<string>("SELECT Stamp FROM Qor_DB_ContentStamp LIMIT 1").FirstOrDefault();
    }

    /// <summary>
    /// The shipped file's stamp when it has one and it is not the copy's; null when there is
    /// nothing to bring in (same content, or a shipped file without a stamp to compare).
    /// </summary>
    public static string? NewerStamp(SQLiteConnection copy, string shippedPath)
    {
        string? shipped;
        try
        {
            using var db = new SQLiteConnection(new SQLiteConnectionString(shippedPath, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false));
            shipped = StampOf(db);
        }
        catch (SQLiteException e)
        {
            Log.Warning($"Content update: the shipped database {shippedPath} cannot be read ({e.Message}); the copy keeps its content.");
            return null;
        }
        return shipped != null && shipped != StampOf(copy) ? shipped : null;
    }

    /// <summary>
    /// Replaces the content of the (closed) copy at <paramref name="path"/> with the shipped
    /// file's, keeping what is the user's. Returns where the earlier copy was kept, or null when
    /// the update could not be made; then the copy is as it was.
    /// </summary>
    public static string? Run(string path, string shippedPath, DateTime now)
    {
        var fresh = path + ".update";
        var done = new List<string>();
        try
        {
            if (File.Exists(fresh)) File.Delete(fresh);
            File.Copy(path, fresh);
            using (var db = new SQLiteConnection(new SQLiteConnectionString(fresh, SQLiteOpenFlags.ReadWrite, storeDateTimeAsTicks: false)))
            {
                db.Execute("ATTACH DATABASE ? AS shipped", shippedPath);
                db.RunInTransaction(() => BringIn(db, done));
                db.Execute("DETACH DATABASE shipped");
            }
            var aside = DamagedFile.StampedName(path, "before-update", now);
            // One rename puts the fresh copy in place: at every moment there is a whole file at the path.
            File.Replace(fresh, path, aside);
            Log.Warning($"Content update: the content of this version is in {path}; {string.Join(", ", done)}; the earlier copy is kept as {aside}.");
            RemoveOlderCopies(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SQLiteException or InvalidOperationException)
        {
            Log.Error($"Content update of {path} failed ({e.Message}); the copy keeps its earlier content.");
            try { if (File.Exists(fresh)) File.Delete(fresh); } catch (IOException) { }
            return null;
        }
    }

    /// <summary>How many earlier copies stay beside the file, the one just set aside included.</summary>
    internal const int KeptEarlierCopies = 2;

    /// <summary>
    /// Each update sets a whole copy aside, and what the user had in it lives on in the current
    /// file: beyond the newest few they only fill the disk. The one just made always stays, even
    /// when a clock set back gives it an older name.
    /// </summary>
    private static void RemoveOlderCopies(string path, string justMade)
    {
        var older = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".before-update-*")
            .Where(f => f != justMade)
            .OrderDescending(StringComparer.Ordinal)
            .Skip(KeptEarlierCopies - 1);
        foreach (var file in older)
        {
            try
            {
                File.Delete(file);
                Log.Info($"Content update: removed the earlier copy {file}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Content update: the earlier copy {file} could not be removed ({e.Message}).");
            }
        }
    }

    /// <summary>The tables that make up the method; every other table of the copy is the user's.</summary>
    internal static readonly string[] ContentTables =
        ["Qor_DB_Packet", "Qor_DB_Word", "Qor_DB_Audio", "Qor_DB_PacketWord", "Qor_DB_Category", "Qor_DB_CategoryWord", "Qor_DB_Game",
         "Qor_DB_CategoryGame", "Qor_DB_ContentStamp", "Qor_DB_LevelLayout"];

    private static void BringIn(SQLiteConnection db, List<string> done)
    {
        // What must follow the content is read before it goes.
        var oldKeys = Keys(db, "main").ToDictionary(k => k.Id, k => k.Key);
        var layoutsBefore = LevelLayout.ReadAll(db, "main");
        var before = HasTable(db, "main", "Qor_DB_LevelLayout") ? layoutsBefore.FirstOrDefault(l => l.Name == ContentSchema.ShippedLayout) : LevelLayout.Read(db, "shipped", ContentSchema.UnstampedLayout);
        var games = db.Rows<GameCounts>("SELECT p.Rank AS Rank, g.SceneName AS SceneName, g.TimesPlayed AS TimesPlayed, g.TimesCompleted AS TimesCompleted, " +
                                         "g.SpeedTimerValue AS SpeedTimerValue FROM main.Qor_DB_Game g JOIN main.Qor_DB_Packet p ON p.id = g.id_Packet");

        var views = db.QueryScalars<string>("SELECT name FROM main.sqlite_master WHERE type = 'view'");
        foreach (var view in views) db.Execute($"DROP VIEW main.\"{view}\"");
        foreach (var table in ContentTables)
            db.Execute($"DROP TABLE IF EXISTS main.\"{table}\"");
        var schema = db.Rows<SchemaRow>("SELECT type, name, tbl_name, sql FROM shipped.sqlite_master WHERE sql IS NOT NULL ORDER BY type = 'view', rowid");
        foreach (var table in schema.Where(o => o.type == "table" && ContentTables.Contains(o.name)))
        {
            db.Execute(table.sql!);
            db.Execute($"INSERT INTO main.\"{table.name}\" SELECT * FROM shipped.\"{table.name}\"");
        }
        foreach (var other in schema.Where(o => (o.type == "index" && ContentTables.Contains(o.tbl_name)) || o.type == "view"))
            db.Execute(other.sql!);
        done.Add($"content tables {ContentTables.Length} and views {schema.Count(o => o.type == "view")} replaced");

        db.Execute(RetiredCategoriesSql);
        db.Execute(RetiredLevelsSql);
        done.Add(FollowCategories(db, oldKeys));
        done.Add(FollowLevels(db, before));
        done.Add(KeepEarlierLayouts(db, layoutsBefore));
        done.Add(KeepGameCounts(db, games));
    }

    /// <summary>Category ids are row numbers and move when categories are added: completions follow their category's key.</summary>
    private static string FollowCategories(SQLiteConnection next, Dictionary<int, string> oldKeys)
    {
        var newIds = Keys(next, "main").GroupBy(k => k.Key).ToDictionary(g => g.Key, g => g.First().Id);
        int moved = 0, retired = 0, back = 0;
        foreach (var mark in next.Rows<Qor_DB_Category_Completed>("SELECT id, idCategory, idUser FROM Qor_DB_Category_Completed"))
        {
            var key = oldKeys.GetValueOrDefault(mark.idCategory);
            if (key != null && newIds.TryGetValue(key, out var now))
            {
                if (now != mark.idCategory) { next.Execute("UPDATE Qor_DB_Category_Completed SET idCategory = ? WHERE id = ?", now, mark.id); moved++; }
                continue;
            }
            next.Execute($"INSERT INTO {RetiredCategoriesTable} (idUser, categoryKey, idCategoryBefore) VALUES (?, ?, ?)", mark.idUser, key, mark.idCategory);
            next.Execute("DELETE FROM Qor_DB_Category_Completed WHERE id = ?", mark.id);
            retired++;
        }
        // A category that comes back in this version gets its marks back.
        foreach (var mark in next.Rows<RetiredMark>($"SELECT id, idUser, categoryKey FROM {RetiredCategoriesTable}"))
        {
            if (mark.categoryKey == null || !newIds.TryGetValue(mark.categoryKey, out var now)) continue;
            next.Execute("INSERT INTO Qor_DB_Category_Completed (idCategory, idUser) VALUES (?, ?)", now, mark.idUser);
            next.Execute($"DELETE FROM {RetiredCategoriesTable} WHERE id = ?", mark.id);
            back++;
        }
        return $"category marks {moved} renumbered, {retired} of categories this version has not kept aside, {back} back";
    }

    /// <summary>
    /// A level's stars belong to its words, not to its number: a completed level whose categories
    /// moved to another number follows them there. Stars of words no level has any more are kept
    /// aside, not shown on the other words that now carry the number. The levels a child could
    /// open stay open, so a reordering never locks a child out of where they were.
    /// </summary>
    private static string FollowLevels(SQLiteConnection next, LevelLayout? before)
    {
        var after = LevelLayout.Read(next, "main", ContentSchema.ShippedLayout);
        if (before == null || before.IsEmpty || after == null || after.IsEmpty) return "levels as they were (no layout to compare)";

        var rows = next.Rows<Qor_DB_Level_Completed>("SELECT id, packet, levelNr, completed, idUser FROM Qor_DB_Level_Completed");
        int moved = 0, retired = 0;
        foreach (var group in rows.GroupBy(r => (r.idUser, r.packet)))
        {
            if (before.Renumber(after, group.Key.packet, [.. group.Select(r => (r.levelNr, r.completed))]) is not { } renumbered) continue;
            foreach (var r in renumbered.Retired) KeepRetired(next, group.Key.idUser, group.Key.packet, r);
            retired += renumbered.Retired.Count;
            moved += renumbered.Moved;
            next.Execute("DELETE FROM Qor_DB_Level_Completed WHERE idUser = ? AND packet = ?", group.Key.idUser, group.Key.packet);
            foreach (var (nr, completed) in renumbered.Levels)
                next.Execute("INSERT INTO Qor_DB_Level_Completed (packet, levelNr, completed, idUser) VALUES (?, ?, ?, ?)", group.Key.packet, nr, completed, group.Key.idUser);
        }
        return $"level rows {moved} moved with their words, {retired} of words no level has kept aside";
    }

    /// <summary>
    /// The numberings the copy knew stay known: computers not yet updated go on writing
    /// synchronisation documents in theirs, and those are brought to this version's numbering.
    /// </summary>
    private static string KeepEarlierLayouts(SQLiteConnection next, List<LevelLayout> earlier)
    {
        var known = LevelLayout.ReadAll(next, "main").Select(l => l.Fingerprint).ToHashSet();
        var kept = 0;
        foreach (var layout in earlier.Where(l => !l.IsEmpty && known.Add(l.Fingerprint)))
        {
            var name = layout.Name == ContentSchema.ShippedLayout ? ContentSchema.EarlierLayoutPrefix + layout.Fingerprint : layout.Name;
            foreach (var (packet, level, categories) in layout.Rows)
                next.Execute("INSERT INTO Qor_DB_LevelLayout (layout, packet, levelNr, categories) VALUES (?, ?, ?, ?)", name, packet, level, categories);
            kept++;
        }
        return $"level numberings of earlier versions {kept} kept";
    }

    /// <summary>
    /// Keeps a completion of words no level has any more, once per player and words (the higher
    /// count kept): the same old stars may arrive again, in a synchronised document.
    /// </summary>
    internal static void KeepRetired(SQLiteConnection db, int idUser, int packet, LevelLayout.Retired retired)
    {
        db.Execute(RetiredLevelsSql);
        var kept = db.Execute($"UPDATE {RetiredLevelsTable} SET completed = max(completed, ?) WHERE idUser = ? AND packet = ? AND levelNr = ? AND categories = ?",
            retired.Completed, idUser, packet, retired.LevelNr, retired.Categories);
        if (kept == 0)
            db.Execute($"INSERT INTO {RetiredLevelsTable} (idUser, packet, levelNr, categories, completed) VALUES (?, ?, ?, ?, ?)",
                idUser, packet, retired.LevelNr, retired.Categories, retired.Completed);
    }

    /// <summary>How often each game was played and the speed an adult set for it: kept by packet and game.</summary>
    private static string KeepGameCounts(SQLiteConnection next, List<GameCounts> games)
    {
        var kept = 0;
        foreach (var g in games)
            kept += next.Execute("UPDATE Qor_DB_Game SET TimesPlayed = ?, TimesCompleted = ?, SpeedTimerValue = ? WHERE SceneName = ? AND id_Packet IN (SELECT id FROM Qor_DB_Packet WHERE Rank = ?)",
                g.TimesPlayed, g.TimesCompleted, g.SpeedTimerValue, g.SceneName, g.Rank);
        return $"games' counts and speeds {kept} kept";
    }

    private static IEnumerable<(int Id, string Key)> Keys(SQLiteConnection db, string schema) =>
        db.Rows<CategoryKey>($"SELECT c.id, p.Rank, c.Chapter, c.SubChapter, c.ABC FROM {schema}.Qor_DB_Category c JOIN {schema}.Qor_DB_Packet p ON p.id = c.id_Packet").Select(c => (c.id, string.Create(CultureInfo.InvariantCulture, $"{c.Rank}{c.Chapter}{c.SubChapter}-{c.ABC}")));

    private static bool HasTable(SQLiteConnection db, string table) => HasTable(db, "main", table);

    private static bool HasTable(SQLiteConnection db, string schema, string table) =>
        db.ExecuteScalar<int>($"SELECT count(*) FROM {schema}.sqlite_master WHERE type = 'table' AND name = ?", table) == 1;

    private sealed class CategoryKey { public int id { get; set; } public int Rank { get; set; } public int Chapter { get; set; } public int SubChapter { get; set; } public string? ABC { get; set; } }
    private sealed class RetiredMark { public int id { get; set; } public int idUser { get; set; } public string? categoryKey { get; set; } }
    private sealed class SchemaRow { public string type { get; set; } = ""; public string name { get; set; } = ""; public string tbl_name { get; set; } = ""; public string? sql { get; set; } }
    private sealed class GameCounts { public int Rank { get; set; } public string? SceneName { get; set; } public int TimesPlayed { get; set; } public int TimesCompleted { get; set; } public float SpeedTimerValue { get; set; } }
}
