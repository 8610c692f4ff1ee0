using System.Diagnostics.CodeAnalysis;
using Qor.Engine;

namespace Qor.Content;

// The queries and updates. Every statement is a constant with "?" parameters; no text from
// data ever becomes SQL.
public partial class Qor_DataBaseService
{
    /// <summary>The rows of a select as records; the arguments fill the "?" in order.</summary>
    private List<T> Select<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(string sql, params object?[] args) where T : new() =>
        RowReader<T>.Select(Db, sql, args);

    // ----------------------------------------------------------------- settings

    /// <summary>The first settings row; null when the connection is not open or the table is empty.</summary>
    public Qor_DB_Settings? GetSettings() =>
        _connection == null ? null : Select<Qor_DB_Settings>("SELECT * FROM Qor_DB_Settings LIMIT 1").FirstOrDefault();

    /// <summary>Writes the given settings to their row, stamped with the current local time; the given record is not changed.</summary>
    public Qor_DB_Settings updateSettings(Qor_DB_Settings settings)
    {
        var written = (Qor_DB_Settings)settings.Clone();
        written.SyncFileTimestamp = Qor_DB_Settings.FormatTimestamp(Now());
        Db.UpdateRow(written);
        return written;
    }

    public Qor_DB_Settings? updateSettings_UsedFont(string? fontName) => ChangeSettings(s => s.UsedFont = fontName);
    public Qor_DB_Settings? updateSettings_Music(bool value) => ChangeSettings(s => s.Music = value);
    public Qor_DB_Settings? updateSettings_MusicVolume(float value) => ChangeSettings(s => s.MusicVolume = value);
    public Qor_DB_Settings? updateSettings_TimedGameSpeed(float timedGameSpeed) => ChangeSettings(s => s.TimedGameSpeed = timedGameSpeed);
    public Qor_DB_Settings? updateSettings_TimedWordSpeed(int timedWordSpeed) => ChangeSettings(s => s.TimedWordSpeed = timedWordSpeed);
    public Qor_DB_Settings? updateSettings_AppVersion(string? value) => ChangeSettings(s => s.AppVersion = value);
    public Qor_DB_Settings? updateSettings_LastActivePlayer(string? value) => ChangeSettings(s => s.LastActiveUserName = value?.ToLowerInvariant());

    /// <summary>Reads the row afresh, changes one value and writes it back stamped; null when there is no row.</summary>
    private Qor_DB_Settings? ChangeSettings(Action<Qor_DB_Settings> change)
    {
        var current = Select<Qor_DB_Settings>("SELECT * FROM Qor_DB_Settings LIMIT 1").FirstOrDefault();
        if (current == null)
        {
            Log.Warning("No settings row in the database; the setting is not stored.");
            return null;
        }
        change(current);
        current.SyncFileTimestamp = Qor_DB_Settings.FormatTimestamp(Now());
        // A full disk must not stop the screen that changes a setting: it is not kept, and the log says so.
        try { Db.UpdateRow(current); }
        catch (Exception e) when (IsRefusedWrite(e)) { Log.Error($"The setting cannot be stored ({e.Message}); it is not kept."); }
        return current;
    }

    // ----------------------------------------------------------------- packets

    public List<Qor_DB_Packet> GetPacket(int packetId) =>
        Select<Qor_DB_Packet>("SELECT * FROM Qor_DB_Packet WHERE id = ?", packetId);

    public List<Qor_DB_Packet> GetPacketByRank(int packetRank) =>
        Select<Qor_DB_Packet>("SELECT * FROM Qor_DB_Packet WHERE Rank = ?", packetRank);

    /// <summary>The id of the first packet with the rank; -1 when there is none.</summary>
    public int getPacketIdByRank(int packetRank) =>
        Db.ExecuteScalar<int?>("SELECT id FROM Qor_DB_Packet WHERE Rank = ? LIMIT 1", packetRank) ?? -1;

    public List<Qor_DB_Packet> GetPackets() => Select<Qor_DB_Packet>("SELECT * FROM Qor_DB_Packet");

    // ----------------------------------------------------------------- games

    public List<Qor_DB_Game> GetGame(int id) => Select<Qor_DB_Game>("SELECT * FROM Qor_DB_Game WHERE id = ?", id);

    public List<Qor_DB_Game> GetGamesLinkedToPacketRank(int packetRank) =>
        Select<Qor_DB_Game>("SELECT * FROM Qor_DB_Game WHERE id_Packet = ?", getPacketIdByRank(packetRank));

    public List<Qor_DB_CategoryGame> GetGamesLinkedToCategory(int idCat) =>
        Select<Qor_DB_CategoryGame>("SELECT * FROM Qor_DB_CategoryGame WHERE id_Category = ?", idCat);

    /// <summary>
    /// The games offered for one category that match the game filter ("ReadingGame",
    /// "SearchingGame", "TimedGame", "NotTimedGame"; a missing key is false), each once, in the
    /// storage order of the game table. A kind without a timing (or the reverse) selects nothing.
    /// </summary>
    public List<Qor_DB_Game> GetGamesLinkedCategoryWithFilters(int CatId, IReadOnlyDictionary<string, bool> gameFilter)
    {
        // The four lists of the filter (reading/searching crossed with timed/not timed) are only
        // used for the set of game ids they name, so one selection asks for that set directly.
        var (reading, searching, timed, notTimed) = Flags(gameFilter);
        if (!(reading || searching) || !(timed || notTimed)) return [];
        return Select<Qor_DB_Game>(
            "SELECT * FROM Qor_DB_Game WHERE id IN (SELECT game_id FROM Qor_DB_View_WordsLinkedToCatGame WHERE cat_id = ? " +
            "AND ((game_IsReadingGame = 1 AND ?) OR (game_IsSearchingGame = 1 AND ?)) " +
            "AND ((game_IsTimedGame = 1 AND ?) OR (game_IsTimedGame = 0 AND ?))) ORDER BY id",
            CatId, reading, searching, timed, notTimed);
    }

    /// <summary>The single-category selection over several categories, each game once, in order of first appearance.</summary>
    public List<Qor_DB_Game> GetGamesLinkedCategoryWithFilters(IEnumerable<int> CatIds, IReadOnlyDictionary<string, bool> gameFilter)
    {
        var result = new List<Qor_DB_Game>();
        var seen = new HashSet<int>();
        foreach (var catId in CatIds)
            foreach (var game in GetGamesLinkedCategoryWithFilters(catId, gameFilter))
                if (seen.Add(game.id)) result.Add(game);
        return result;
    }

    /// <summary>The games of a packet that match the game filter; a game two of the lists hold is listed twice.</summary>
    public List<Qor_DB_Game> GetGamesLinkedToPacketRankWithFilters(int packetRank, IReadOnlyDictionary<string, bool> gameFilter)
    {
        var packetId = getPacketIdByRank(packetRank);
        return SelectByFilter(gameFilter, (kindColumn, timed) => Select<Qor_DB_Game>(
            kindColumn == "ReadingGame"
                ? "SELECT * FROM Qor_DB_Game WHERE id_Packet = ? AND ReadingGame = 1 AND TimedGame = ?"
                : "SELECT * FROM Qor_DB_Game WHERE id_Packet = ? AND SearchingGame = 1 AND TimedGame = ?",
            packetId, timed));
    }

    /// <summary>
    /// Concatenates the selections in the order of the game filter: reading (timed, then not
    /// timed), then searching (timed, then not timed).
    /// </summary>
    private static List<T> SelectByFilter<T>(IReadOnlyDictionary<string, bool> gameFilter, Func<string, bool, List<T>> select)
    {
        var (reading, searching, timed, notTimed) = Flags(gameFilter);
        var result = new List<T>();
        foreach (var (kind, set) in new[] { ("ReadingGame", reading), ("SearchingGame", searching) })
        {
            if (!set) continue;
            if (timed) result.AddRange(select(kind, true));
            if (notTimed) result.AddRange(select(kind, false));
        }
        return result;
    }

    /// <summary>The four flags of a game filter; a missing key counts as false.</summary>
    private static (bool Reading, bool Searching, bool Timed, bool NotTimed) Flags(IReadOnlyDictionary<string, bool> gameFilter)
    {
        bool Flag(string key) => gameFilter.TryGetValue(key, out var v) && v;
        return (Flag("ReadingGame"), Flag("SearchingGame"), Flag("TimedGame"), Flag("NotTimedGame"));
    }

    /// <summary>Writes all columns of the game to its row.</summary>
    public void updateGame(Qor_DB_Game game) => Db.UpdateRow(game);

    // ----------------------------------------------------------------- categories

    /// <summary>The categories of the packet with that rank and the given chapter, sub-chapter and letter; null when no packet has the rank.</summary>
    public List<Qor_DB_Category>? getCategoryByString(int packetRank, int chapter, int subCat, string? ABC)
    {
        var packetId = getPacketIdByRank(packetRank);
        if (packetId == -1) return null;
        return Own(Select<Qor_DB_Category>("SELECT * FROM Qor_DB_Category WHERE id_Packet = ? AND Chapter = ? AND SubChapter = ? AND ABC = ?",
            packetId, chapter, subCat, ABC));
    }

    public List<Qor_DB_Category> getSubChapterCategories(int packet, int chapter, int subChapter) =>
        Own(Select<Qor_DB_Category>("SELECT * FROM Qor_DB_Category WHERE id_Packet = ? AND Chapter = ? AND SubChapter = ?",
            getPacketIdByRank(packet), chapter, subChapter));

    public Qor_DB_Category? getCategoryFromID(int id) =>
        Own(Select<Qor_DB_Category>("SELECT * FROM Qor_DB_Category WHERE id = ? LIMIT 1", id)).FirstOrDefault();

    /// <summary>Categories read here find their packet and files through this service.</summary>
    private List<Qor_DB_Category> Own(List<Qor_DB_Category> categories)
    {
        foreach (var c in categories) c.Source = this;
        return categories;
    }

    /// <summary>For each link of the game, in storage order, its category; null in that place when the row is missing.</summary>
    public List<Qor_DB_Category?> getCategoriesLinkedToGame(Qor_DB_Game game)
    {
        var links = Select<Qor_DB_CategoryGame>("SELECT * FROM Qor_DB_CategoryGame WHERE id_Game = ?", game.id);
        var byId = new Dictionary<int, Qor_DB_Category>();
        foreach (var chunk in links.Select(l => l.id_Category).Distinct().Chunk(500))
            foreach (var c in Own(Select<Qor_DB_Category>($"SELECT * FROM Qor_DB_Category WHERE id IN ({Marks(chunk.Length)})", chunk.Cast<object>().ToArray())))
                byId[c.id] = c;
        // A category listed twice appears twice, as the same row read twice would.
        return links.Select(l => byId.TryGetValue(l.id_Category, out var c) ? (Qor_DB_Category)c.Clone() : null).ToList();
    }

    /// <summary>"?,?,?": placeholders for a list of parameters.</summary>
    private static string Marks(int count) => string.Join(",", Enumerable.Repeat("?", count));

    public List<Qor_DB_View_WordsLinkedToCatGame> getAllWordsLinkedToCatGame() =>
        Select<Qor_DB_View_WordsLinkedToCatGame>("SELECT * FROM Qor_DB_View_WordsLinkedToCatGame");

    public List<Qor_DB_Category_Completed> getCategoryCompletedForUser(Qor_DB_Category cat, int userID) =>
        Select<Qor_DB_Category_Completed>("SELECT * FROM Qor_DB_Category_Completed WHERE idCategory = ? AND idUser = ?", cat.id, userID);

    public bool IsCategoryCompletedForUser(Qor_DB_Category cat, int userID) => getCategoryCompletedForUser(cat, userID).Count > 0;

    /// <summary>Marks the category completed for the player, unless it already is.</summary>
    public void CategoryCompleted(Qor_DB_Category cat, int userID)
    {
        if (!IsCategoryCompletedForUser(cat, userID)) CreateCategoryCompleted(cat, userID);
    }

    /// <summary>Inserts a completion row without looking first.</summary>
    public Qor_DB_Category_Completed CreateCategoryCompleted(Qor_DB_Category cat, int userID)
    {
        var row = new Qor_DB_Category_Completed { idCategory = cat.id, idUser = userID };
        Db.InsertRow(row);
        return row;
    }

    // ----------------------------------------------------------------- words

    public List<Qor_DB_View_WordsOfPackets> GetWordsLinkedToPacketRank(int packetRank) =>
        Select<Qor_DB_View_WordsOfPackets>("SELECT * FROM Qor_DB_View_WordsOfPackets WHERE rank_packet = ?", packetRank);

    /// <summary>
    /// The words of the packet whose text is one of <paramref name="descList"/> (exact, case-sensitive),
    /// in the order of the view; a word linked twice to the packet comes twice.
    /// </summary>
    public List<Qor_DB_View_WordsOfPackets> GetWordsFromDiscFromPacketRank(IEnumerable<string> descList, int rank)
    {
        var wanted = new HashSet<string>(descList, StringComparer.Ordinal);
        return GetWordsLinkedToPacketRank(rank).Where(w => w.disc_word != null && wanted.Contains(w.disc_word)).ToList();
    }

    /// <summary>The same selection as <see cref="GetWordsFromDiscFromPacketRank"/>, for the word pool of a single game.</summary>
    public List<Qor_DB_View_WordsOfPackets> GenerateWordPacketsFromWords(IEnumerable<string> descList, int rank) =>
        GetWordsFromDiscFromPacketRank(descList, rank);

    // ----------------------------------------------------------------- level progress

    /// <summary>The level row of a packet (by rank), level number and player; null when there is none.</summary>
    public Qor_DB_Level_Completed? getLevelWithPacketAndNrForUser(int packet, int nr, int userId) =>
        Select<Qor_DB_Level_Completed>("SELECT * FROM Qor_DB_Level_Completed WHERE packet = ? AND levelNr = ? AND idUser = ? LIMIT 1",
            packet, nr, userId).FirstOrDefault();

    /// <summary>Writes the level row, then asks for a progress synchronisation.</summary>
    public void updateLevel(Qor_DB_Level_Completed level)
    {
        Db.UpdateRow(level);
        ProgressSyncRequested?.Invoke();
    }

    /// <summary>Inserts the level row (the record takes its new id), then asks for a progress synchronisation.</summary>
    public void createLevel(Qor_DB_Level_Completed level)
    {
        Db.InsertRow(level);
        ProgressSyncRequested?.Invoke();
    }

    // ----------------------------------------------------------------- content import

    public Qor_DB_Audio CreateAudio(string desc)
    {
        var audio = new Qor_DB_Audio { FilePath = desc, FilePathAudioSynthesis = desc };
        Db.InsertRow(audio);
        return audio;
    }

    public Qor_DB_PacketWord CreatePacketWord(Qor_DB_Word word, int packetRank)
    {
        var link = new Qor_DB_PacketWord { id_Packet = getPacketIdByRank(packetRank), id_Word = word.id };
        Db.InsertRow(link);
        return link;
    }

    /// <summary>Inserts a word with its audio row and its link to the packet.</summary>
    public Qor_DB_Word CreateWord_Full(string desc, int packetRank)
    {
        var audio = CreateAudio(desc);
        Log.Info("__Inserted: Audio -> " + desc);
        var word = new Qor_DB_Word { Disc = desc, AudioFile = audio.id };
        Db.InsertRow(word);
        Log.Info("___Inserted: Word -> " + word);
        CreatePacketWord(word, packetRank);
        Log.Info("____Inserted: packetWord -> " + word);
        return word;
    }

    public Qor_DB_CategoryGame CreateCatForGame(int cat_Id, int game_Id)
    {
        var link = new Qor_DB_CategoryGame { id_Category = cat_Id, id_Game = game_Id };
        Db.InsertRow(link);
        return link;
    }

    /// <summary>Inserts any content or progress record (packets, categories, games when authoring); it takes its new id.</summary>
    public T CreateRecord<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>(T record) where T : class
    {
        Db.InsertRow(record);
        return record;
    }

    /// <summary>Runs several writes as one transaction (the import tools, which insert thousands of rows).</summary>
    public void RunInTransaction(Action action) => Db.RunInTransaction(action);
}
