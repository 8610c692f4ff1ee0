using Qor.Engine;
using Qor.Progress;

namespace Qor.Navigation;

public sealed partial class QorGameManager
{
    private QorProgressSync? progressSync;

    /// <summary>The progress synchronisation of this device, made once the database is there; its transport comes from the configuration.</summary>
    public QorProgressSync? ProgressSync
    {
        get
        {
            if (progressSync != null) return progressSync;
            var db = Database;
            if (db is not { IsOpen: true }) return null;
            return progressSync = new QorProgressSync(db, this, QorProgressSync.CreateTransport(Configuration), SurviveDamage);
        }
        set => progressSync = value;
    }

    public void SyncFile() => SncyFileFromServer();

    public void SncyFileFromServer()
    {
        if (ProgressSync is { } sync) sync.SncyFileFromServer();
        else Log.Info("SyncFile: FROM <- Server");
    }

    public void SncyFileToServer()
    {
        if (ProgressSync is { } sync) sync.SncyFileToServer();
        else Log.Info("SyncFile: To -> Server");
    }

    private void OnSyncDocument(bool status, string data, string timestamp) =>
        ProgressSync?.DownloadFileCallback(status, data, timestamp);

    /// <summary>Hands this manager to the results recorder as its player and starts the synchronisation's listening.</summary>
    private void ConnectProgress()
    {
        if (SaveManager.Instance is { } recorder) recorder.Player = this;
        _ = ProgressSync;
    }

    protected override void OnDestroy()
    {
        if (IsTheInstance)
        {
            App.Prefs.WriteFailed -= TellPrefsCannotBeWritten;
            App.Scenes.SceneLoaded -= ShowWaitingMessage;
        }
        base.OnDestroy();
        progressSync?.Dispose();
    }
}
