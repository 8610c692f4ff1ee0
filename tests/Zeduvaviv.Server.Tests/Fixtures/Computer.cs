using System.Text.Json.Nodes;
using Qor.Content;
using Qor.Engine;
using Qor.Navigation;
using Qor.Progress;
using SQLite;

namespace Zeduvaviv.Server.Tests.Fixtures;

/// <summary>
/// One school computer for progress: a headless app, a database of the current schema (or a
/// copy of the shipped one, with its content and level layouts) and the synchronisation the
/// configuration names (the server's transport), for one player.
/// </summary>
public sealed class Computer : IDisposable
{
    private readonly HeadlessHost host;
    private readonly CountingTransport transport;

    public Computer(RunningServer server, string token, int userId, bool shippedContent = false)
    {
        Folder = ProgramOnServer.SetUpFolder(server, token);
        host = new HeadlessHost(new AppOptions { ResourceRoot = Folder, DataFolder = Folder });
        if (shippedContent)
        {
            Db = new Qor_DataBaseService(Folder, Qor.Framework.ResourceRoot.Locate(), new Preferences());
            Assert.True(Db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName), Db.LastError);
            DbPath = Db.DatabasePath!;
        }
        else
        {
            DbPath = Path.Combine(Folder, "content.db");
            ContentSchema.CreateCurrent(DbPath);
            Db = Qor_DataBaseService.OpenFile(DbPath, new Preferences());
        }
        Player.UserID = userId;
        var real = QorProgressSync.CreateTransport(QorConfiguration.Load(Folder));
        Assert.IsType<SchoolServerSyncStore>(real);
        transport = new CountingTransport(real!);
        Sync = new QorProgressSync(Db, Player, transport);
    }

    public string Folder { get; }
    public string DbPath { get; }
    public Qor_DataBaseService Db { get; }
    public TestPlayer Player { get; } = new();
    public QorProgressSync Sync { get; }

    /// <summary>
    /// Fetch, merge, send: steps frames until the merged state has been handed to the server, or,
    /// for a document that is not to be merged, until it has been fetched and passed by.
    /// </summary>
    public void SyncNow(bool stores = true)
    {
        int stored = transport.StoreCount, fetched = transport.FetchCount;
        // The fetched document is posted to the app of this computer.
        host.App.MakeCurrent();
        Sync.SncyFileFromServer();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (transport.FetchCount == fetched || (stores && transport.StoreCount == stored))
        {
            if (DateTime.UtcNow > until) break;
            Thread.Sleep(2);
            host.Step();
        }
        Assert.True(transport.FetchCount > fetched, "the document was never fetched");
        Assert.Equal(stores, transport.StoreCount > stored);
    }

    /// <summary>Fetch and merge, keeping the store back until <see cref="SendHeldStore"/>: two computers can merge the same version.</summary>
    public void SyncHoldingTheStore()
    {
        transport.HoldNext = true;
        SyncNow();
    }

    public void SendHeldStore() => transport.SendHeld();

    /// <summary>Steps the computers' frames (a document fetched again after a refused store is merged there) until the condition holds.</summary>
    public static async Task StepUntilAsync(Func<Task<bool>> done, params Computer[] computers)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!await done() && DateTime.UtcNow < until)
        {
            foreach (var computer in computers)
            {
                computer.host.App.MakeCurrent();
                computer.host.Step();
            }
            await Task.Delay(5);
        }
    }

    public void Raw(Action<SQLiteConnection> arrange)
    {
        using var raw = new SQLiteConnection(DbPath);
        arrange(raw);
    }

    public List<(int Packet, int Level, int Completed, int User)> Levels()
    {
        using var raw = new SQLiteConnection(DbPath);
        return [.. raw.Table<Qor_DB_Level_Completed>().ToList().Select(l => (l.packet, l.levelNr, l.completed, l.idUser)).Order()];
    }

    public void Dispose()
    {
        Sync.Dispose();
        Db.Dispose();
        host.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    private sealed class CountingTransport(IQorSyncTransport inner) : IQorSyncTransport
    {
        private Action? held;
        public int StoreCount { get; private set; }
        public int FetchCount { get; private set; }
        public bool HoldNext { get; set; }

        public void FetchDocument(string userName, Action<bool, string, string> callback) =>
            inner.FetchDocument(userName, (status, data, timestamp) =>
            {
                callback(status, data, timestamp);
                FetchCount++;
            });

        public void StoreDocument(string userName, JsonObject document)
        {
            if (HoldNext) held = () => inner.StoreDocument(userName, document);
            else inner.StoreDocument(userName, document);
            HoldNext = false;
            StoreCount++;
        }

        public void SendHeld() => Interlocked.Exchange(ref held, null)!.Invoke();
    }
}
