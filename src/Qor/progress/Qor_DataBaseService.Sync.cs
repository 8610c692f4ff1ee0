using System.Text.Json.Nodes;
using Qor.Engine;
using Qor.Progress;

namespace Qor.Content;

// The progress synchronisation's part of the database service: building the document and
// merging an incoming one into the local tables.
public partial class Qor_DataBaseService
{
    public const string SyncLevelsMember = "userCompLevelList";
    public const string SyncCategoriesMember = "userCompCategoryList";
    public const string SyncSettingsMember = "userSettings";

    /// <summary>
    /// Names the level numbering the document's level rows are in (<see cref="LevelLayout.Fingerprint"/>).
    /// It comes after the three members, and readers that do not know it pass it by; a document
    /// without it was written by a version that numbered its levels as the copies made before
    /// there were layouts.
    /// </summary>
    public const string SyncLevelLayoutMember = "levelLayout";

    /// <summary>The player's synchronisation document: their level and category rows and the settings row.</summary>
    public JsonObject CreateUserSyncJsonFile(int userID)
    {
        Log.Info("1 userCompLevelList:");
        var levels = Select<Qor_DB_Level_Completed>("SELECT * FROM Qor_DB_Level_Completed WHERE idUser = ?", userID);
        var levelArray = levels.Count > 0 ? SerializeSyncPart('1', "not null or 0", levels, logJson: true)!.AsArray() : null;

        Log.Info("2 userCompCategoryList:");
        var categories = Select<Qor_DB_Category_Completed>("SELECT * FROM Qor_DB_Category_Completed WHERE idUser = ?", userID);
        var categoryArray = categories.Count > 0 ? SerializeSyncPart('2', "not null or 0", categories, logJson: false)!.AsArray() : null;

        Log.Info("3 settings:");
        var settings = GetSettings();
        var settingsObject = settings != null ? SerializeSyncPart('3', "not null", settings, logJson: false)!.AsObject() : null;

        var document = new JsonObject();
        if (levelArray != null)
        {
            Log.Info("Adding 1->");
            document[SyncLevelsMember] = levelArray;
        }
        if (categoryArray != null)
        {
            Log.Info("Adding 2->");
            document[SyncCategoriesMember] = categoryArray;
        }
        if (settingsObject != null)
        {
            Log.Info("Adding 3->");
            document[SyncSettingsMember] = settingsObject;
        }
        if (OwnLevelLayout(LevelLayouts()) is { } own) document[SyncLevelLayoutMember] = own.Fingerprint;
        return document;
    }

    /// <summary>Serialises one part of the document, logging each step under the part's number.</summary>
    private static JsonNode? SerializeSyncPart<T>(char part, string presentLine, T rows, bool logJson)
    {
        Log.Info($"{part}-> {presentLine}");
        Log.Info($"{part}-> start serialize of");
        Log.Info($"{part}->{rows}");
        var json = SyncJson.Serialize(rows);
        Log.Info($"{part}-> serialize done");
        Log.Info($"{part}-> start parse of");
        if (logJson) Log.Info($"{part}->{json}");
        var node = JsonNode.Parse(json);
        Log.Info($"{part}-> Parse done");
        return node;
    }

    // The layouts come with the content, which does not change while the file is open.
    private List<LevelLayout>? levelLayouts;

    private List<LevelLayout> LevelLayouts() => levelLayouts ??= LevelLayout.ReadAll(Db);

    private static LevelLayout? OwnLevelLayout(List<LevelLayout> layouts) =>
        layouts.FirstOrDefault(l => l.Name == ContentSchema.ShippedLayout && !l.IsEmpty);

    /// <summary>
    /// The incoming level rows in this copy's numbering, ready for <see cref="updateLevelForUser"/>:
    /// rows of a document numbered by another layout this copy knows follow their words as the
    /// content update moves them, and stars of words no level has any more are kept aside for
    /// the player. Null when the document names a numbering this copy does not know: merged by
    /// number, its stars would land on other words.
    /// </summary>
    public List<Qor_DB_Level_Completed>? LevelsInThisNumbering(List<Qor_DB_Level_Completed> rows, string? marker, int userID)
    {
        var layouts = LevelLayouts();
        var own = OwnLevelLayout(layouts);
        if (own == null) return marker == null ? rows : null;
        if (marker == own.Fingerprint) return rows;
        var from = marker == null
            ? layouts.FirstOrDefault(l => l.Name == ContentSchema.UnstampedLayout && !l.IsEmpty)
            : layouts.FirstOrDefault(l => l.Fingerprint == marker && !l.IsEmpty);
        if (from == null) return marker == null ? rows : null;

        var mapped = new List<Qor_DB_Level_Completed>();
        int moved = 0, retired = 0;
        foreach (var packet in rows.GroupBy(r => r.packet))
        {
            if (from.Renumber(own, packet.Key, [.. packet.Select(r => (r.levelNr, r.completed))]) is not { } renumbered)
            {
                mapped.AddRange(packet);
                continue;
            }
            foreach (var r in renumbered.Retired) ContentUpdate.KeepRetired(Db, userID, packet.Key, r);
            mapped.AddRange(renumbered.Levels.Select(l => new Qor_DB_Level_Completed { packet = packet.Key, levelNr = l.Key, completed = l.Value, idUser = userID }));
            moved += renumbered.Moved;
            retired += renumbered.Retired.Count;
        }
        if (moved + retired > 0)
            Log.Info($"SyncFile: the document's levels are numbered as in {from.Name} ({from.Fingerprint}); {moved} rows follow their words, {retired} of words no level has are kept aside.");
        return mapped;
    }

    /// <summary>
    /// Merges an incoming level row: the player's row of that packet and level keeps the higher
    /// completion count, or is inserted. Starts no synchronisation.
    /// </summary>
    public void updateLevelForUser(Qor_DB_Level_Completed level, int userID)
    {
        var local = getLevelWithPacketAndNrForUser(level.packet, level.levelNr, userID);
        if (local != null)
        {
            Db.UpdateRow(new Qor_DB_Level_Completed
            {
                id = local.id,
                idUser = local.idUser,
                packet = level.packet,
                levelNr = level.levelNr,
                completed = Math.Max(local.completed, level.completed),
            });
        }
        else
        {
            Db.InsertRow(new Qor_DB_Level_Completed { packet = level.packet, levelNr = level.levelNr, completed = level.completed, idUser = userID });
        }
    }

    /// <summary>Merges an incoming completion mark: kept when the player has it, inserted otherwise.</summary>
    public void UpdateCategoryCompletedForUser(Qor_DB_Category_Completed cat, int userID)
    {
        var local = Select<Qor_DB_Category_Completed>(
            "SELECT * FROM Qor_DB_Category_Completed WHERE idCategory = ? AND idUser = ?", cat.idCategory, userID).FirstOrDefault();
        if (local != null) Db.UpdateRow(local);
        else Db.InsertRow(new Qor_DB_Category_Completed { idCategory = cat.idCategory, idUser = userID });
    }

    /// <summary>Takes the incoming player settings; the local row keeps its id, version and last player, and is stamped now.</summary>
    public void updateSettingsFromSync(Qor_DB_Settings settings)
    {
        var local = GetSettings();
        if (local == null) return;
        Db.UpdateRow(new Qor_DB_Settings
        {
            id = local.id,
            AppVersion = local.AppVersion,
            LastActiveUserName = local.LastActiveUserName,
            TimedGameSpeed = settings.TimedGameSpeed,
            UsedFont = settings.UsedFont,
            TimedWordSpeed = settings.TimedWordSpeed,
            Music = settings.Music,
            MusicVolume = settings.MusicVolume,
            SyncFileTimestamp = Qor_DB_Settings.FormatTimestamp(Now()),
        });
    }

    /// <summary>
    /// Gives the progress written by versions without players to the player: every category
    /// marked completed gets a completion row, every level row becomes theirs.
    /// </summary>
    public void LinkAppProgressionDataToUser(int userID)
    {
        foreach (var cat in Select<Qor_DB_Category>("SELECT * FROM Qor_DB_Category WHERE userCompleted = 1"))
            CreateCategoryCompleted(cat, userID);
        foreach (var level in Select<Qor_DB_Level_Completed>("SELECT * FROM Qor_DB_Level_Completed"))
        {
            level.idUser = userID;
            Db.UpdateRow(level);
        }
        Prefs.SetString(NeedsProgressionLinkageKey, "NO");
    }
}
