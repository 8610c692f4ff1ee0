using System.Text.Json.Nodes;
using Qor.Content;
using Qor.Engine;
using Qor.Navigation;

namespace Qor.Progress;

/// <summary>
/// The progress synchronisation as the game manager drives it: fetch the player's document,
/// merge it into the local tables, send the merged state back. The game manager owns one,
/// forwards its <c>SncyFileFromServer</c>, <c>SyncFile</c>, <c>SncyFileToServer</c> and
/// <c>DownloadFileCallback</c> here, and calls <see cref="PlayerIdentityKnown"/> once its
/// <c>UserID</c> is set. Without a transport (no sync folder configured) nothing runs and
/// nothing is reset.
/// </summary>
public sealed class QorProgressSync : IDisposable
{
    private readonly Qor_DataBaseService db;
    private readonly Func<Action, bool> guard;

    /// <param name="guard">
    /// Runs the merge's database work: the game manager's damage guard, so that a damaged copy
    /// met here is set aside and the merge done again on the fresh one, as in play.
    /// </param>
    public QorProgressSync(Qor_DataBaseService db, IQorPlayerContext player, IQorSyncTransport? transport, Func<Action, bool>? guard = null)
    {
        this.db = db;
        this.guard = guard ?? (work => { work(); return true; });
        Player = player;
        Transport = transport;
        // Every level row written (unlocked or completed) starts a synchronisation.
        db.ProgressSyncRequested += SncyFileFromServer;
    }

    public IQorPlayerContext Player { get; }
    public IQorSyncTransport? Transport { get; }

    /// <summary>The transport the configuration names: the school server, else the folder store, or none.</summary>
    public static IQorSyncTransport? CreateTransport(QorConfiguration config)
    {
        if (!string.IsNullOrWhiteSpace(config.SyncServer)) return SchoolServerSyncStore.FromConfiguration(config);
        var folder = config.ResolvePath(config.SyncFolder);
        return folder == null ? null : new QorFolderSyncStore(folder);
    }

    /// <summary>Starts a synchronisation: the player's document is fetched and, when it arrives, merged.</summary>
    public void SncyFileFromServer()
    {
        Log.Info("SyncFile: FROM <- Server");
        if (Transport == null || string.IsNullOrEmpty(Player.UserName)) return;
        int fetchedFor = Player.UserID;
        var userName = Player.UserName;
        Transport.FetchDocument(userName, (status, data, timestamp) =>
        {
            // A document fetched for one player is never merged into another player's rows.
            if (Player.UserID != fetchedFor)
            {
                Log.Warning($"SyncFile: the document of {userName} arrived after the player changed; it is not merged.");
                return;
            }
            DownloadFileCallback(status, data, timestamp);
        });
    }

    public void SyncFile() => SncyFileFromServer();

    /// <summary>Sends the player's merged local state to the transport.</summary>
    public void SncyFileToServer()
    {
        Log.Info("SyncFile: To -> Server");
        // A damaged copy is set aside first: a document read off it would carry fewer stars than the child has.
        JsonObject? document = null;
        if (!guard(() => document = db.CreateUserSyncJsonFile(Player.UserID)) || document == null) return;
        if (Transport != null && !string.IsNullOrEmpty(Player.UserName))
            Transport.StoreDocument(Player.UserName, document);
    }

    /// <summary>Applies a fetched document; the timestamp is not read.</summary>
    public void DownloadFileCallback(bool status, string data, string timestamp) => guard(() => Apply(status, data));

    private void Apply(bool status, string data)
    {
        if (!status)
        {
            var settings = db.GetSettings();
            if (settings == null) return;
            settings.TimedGameSpeed = Qor_DB_Settings.DefaultTimedGameSpeed;
            settings.UsedFont = Qor_DB_Settings.DefaultUsedFont;
            settings.Music = false;
            settings.TimedWordSpeed = Qor_DB_Settings.DefaultTimedWordSpeed;
            settings.MusicVolume = Qor_DB_Settings.DefaultMusicVolume;
            db.updateSettings(settings);
            return;
        }
        try
        {
            var document = JsonNode.Parse(data) as JsonObject
                ?? throw new FormatException("the document is not a JSON object");
            var levels = SyncJson.Deserialize<List<Qor_DB_Level_Completed>>(MemberText(document, Qor_DataBaseService.SyncLevelsMember));
            var categories = SyncJson.Deserialize<List<Qor_DB_Category_Completed>>(MemberText(document, Qor_DataBaseService.SyncCategoriesMember));
            var incomingSettings = SyncJson.Deserialize<Qor_DB_Settings>(MemberText(document, Qor_DataBaseService.SyncSettingsMember));

            var marker = document.TryGetPropertyValue(Qor_DataBaseService.SyncLevelLayoutMember, out var node) && node != null ? (string?)node : null;
            if (db.LevelsInThisNumbering(levels ?? [], marker, Player.UserID) is not { } inThisNumbering)
            {
                // Sent over, this copy's state would drop the newer version's stars from the store;
                // this copy's progress stays here until its program knows that numbering too.
                Log.Warning($"SyncFile: the document of {Player.UserName} numbers its levels as a version this one does not know ({marker}); it is kept as it is and not merged.");
                return;
            }
            foreach (var level in inThisNumbering) db.updateLevelForUser(level, Player.UserID);
            foreach (var cat in categories ?? []) db.UpdateCategoryCompletedForUser(cat, Player.UserID);
            if (incomingSettings != null)
            {
                var local = db.GetSettings();
                if (local != null && ReadStamp(local.SyncFileTimestamp) < ReadStamp(incomingSettings.SyncFileTimestamp))
                    db.updateSettingsFromSync(incomingSettings);
            }
            SncyFileToServer();
        }
        catch (Exception e) when (e is not OutOfMemoryException && !Qor_DataBaseService.IsDamage(e))
        {
            Log.Error("SyncFile: the document cannot be read: " + Brief(data));
        }
    }

    // A damaged document may be megabytes long: its start and its size tell enough, and the log stays small.
    private static string Brief(string data) =>
        data.Length <= 500 ? data : $"{data[..200]}... ({data.Length} characters)";

    private static string MemberText(JsonObject document, string member) =>
        document.TryGetPropertyValue(member, out var node) && node != null ? node.ToJsonString() : "";

    private static DateTime ReadStamp(string? stamp) =>
        DateTime.Parse(stamp ?? "1/1/1970", Qor_DB_Settings.TimestampCulture, System.Globalization.DateTimeStyles.AllowWhiteSpaces);

    /// <summary>
    /// The step for a player who just became known (the game manager's <c>UserID</c> is set):
    /// older progress is given to them once, then the first synchronisation starts.
    /// </summary>
    public void PlayerIdentityKnown()
    {
        if (db.Prefs.GetString(Qor_DataBaseService.NeedsProgressionLinkageKey) == "YES")
            db.LinkAppProgressionDataToUser(Player.UserID);
        SncyFileFromServer();
    }

    public void Dispose() => db.ProgressSyncRequested -= SncyFileFromServer;
}
