using System.Text.Json.Nodes;
using Qor.Content;
using Qor.Progress;

namespace Qor.Bench;

/// <summary>
/// What merging a fetched progress document costs on the main thread (a frame the child waits
/// for): one in this copy's level numbering, and one from before the levels were reordered,
/// whose rows are first brought to this numbering.
/// </summary>
public static class SyncMergeCost
{
    private const int Runs = 31;

    public static void Print(string root, string work)
    {
        using var db = new Qor_DataBaseService(work, root);
        if (!db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName)) throw new InvalidOperationException(db.LastError);
        using var sync = new QorProgressSync(db, new Player(), new NoTransport());
        var rows = string.Join(",", Enumerable.Range(1, 29).Select(n => $"{{\"id\":{n},\"packet\":1,\"levelNr\":{n},\"completed\":{n % 4},\"idUser\":1}}"));
        var current = $"{{\"userCompLevelList\":[{rows}],\"levelLayout\":\"{(string?)db.CreateUserSyncJsonFile(1)["levelLayout"]}\"}}";
        var older = $"{{\"userCompLevelList\":[{rows}]}}";
        Console.WriteLine($"  a synchronised document of 29 levels merged: in this numbering {Median(() => sync.DownloadFileCallback(true, current, "")):0.00} ms, " +
                          $"from before the reorder {Median(() => sync.DownloadFileCallback(true, older, "")):0.00} ms (median of {Runs}, the send included)");
    }

    private static double Median(Action run) => ContentUpdateCost.Median(run, () => { }, Runs);

    private sealed class Player : IQorPlayerContext
    {
        public int UserID => 1;
        public string? UserName => "lotte";
        public bool CheckForInternetConnection() => false;
    }

    private sealed class NoTransport : IQorSyncTransport
    {
        public void FetchDocument(string userName, Action<bool, string, string> callback) { }
        public void StoreDocument(string userName, JsonObject document) { }
    }
}
