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

    /// <summary>The player's synchronisation document: their level and category rows and the settings row.</summary>
    public JsonObject CreateUserSyncJsonFile(int userID)
    {
        Log.Info("1 userCompLevelList:");
        var levels = Db.Query<Qor_DB_Level_Completed>("SELECT * FROM Qor_DB_Level_Completed WHERE idUser = ?", userID);
        JsonArray? levelArray = null;
        if (levels.Count > 0)
        {
            Log.Info("1-> not null or 0");
            Log.Info("1-> start serialize of");
            Log.Info("1->" + levels);
            var json = SyncJson.Serialize(levels);
            Log.Info("1-> serialize done");
            Log.Info("1-> start parse of");
            Log.Info("1->" + json);
            levelArray = JsonNode.Parse(json)!.AsArray();
            Log.Info("1-> Parse done");
        }

        Log.Info("2 userCompCategoryList:");
        var categories = Db.Query<Qor_DB_Category_Completed>("SELECT * FROM Qor_DB_Category_Completed WHERE idUser = ?", userID);
        JsonArray? categoryArray = null;
        if (categories.Count > 0)
        {
            Log.Info("2-> not null or 0");
            Log.Info("2-> start serialize of");
            Log.Info("2->" + categories);
            var json = SyncJson.Serialize(categories);
            Log.Info("2-> serialize done");
            Log.Info("2-> start parse of");
            categoryArray = JsonNode.Parse(json)!.AsArray();
            Log.Info("2-> Parse done");
        }

        Log.Info("3 settings:");
        var settings = GetSettings();
        JsonObject? settingsObject = null;
        if (settings != null)
        {
            Log.Info("3-> not null");
            Log.Info("3-> start serialize of");
            Log.Info("3->" + settings);
            var json = SyncJson.Serialize(settings);
            Log.Info("3-> serialize done");
            Log.Info("3-> start parse of");
            settingsObject = JsonNode.Parse(json)!.AsObject();
            Log.Info("3-> Parse done");
        }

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
        return document;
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
            Db.Update(new Qor_DB_Level_Completed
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
            Db.Insert(new Qor_DB_Level_Completed { packet = level.packet, levelNr = level.levelNr, completed = level.completed, idUser = userID });
        }
    }

    /// <summary>Merges an incoming completion mark: kept when the player has it, inserted otherwise.</summary>
    public void UpdateCategoryCompletedForUser(Qor_DB_Category_Completed cat, int userID)
    {
        var local = Db.Query<Qor_DB_Category_Completed>(
            "SELECT * FROM Qor_DB_Category_Completed WHERE idCategory = ? AND idUser = ?", cat.idCategory, userID).FirstOrDefault();
        if (local != null) Db.Update(local);
        else Db.Insert(new Qor_DB_Category_Completed { idCategory = cat.idCategory, idUser = userID });
    }

    /// <summary>Takes the incoming player settings; the local row keeps its id, version and last player, and is stamped now.</summary>
    public void updateSettingsFromSync(Qor_DB_Settings settings)
    {
        var local = GetSettings();
        if (local == null) return;
        Db.Update(new Qor_DB_Settings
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
        foreach (var cat in Db.Query<Qor_DB_Category>("SELECT * FROM Qor_DB_Category WHERE userCompleted = 1"))
            CreateCategoryCompleted(cat, userID);
        foreach (var level in Db.Query<Qor_DB_Level_Completed>("SELECT * FROM Qor_DB_Level_Completed"))
        {
            level.idUser = userID;
            Db.Update(level);
        }
        Prefs.SetString(NeedsProgressionLinkageKey, "NO");
    }
}
