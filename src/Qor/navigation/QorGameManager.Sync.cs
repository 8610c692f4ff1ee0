using Qor.Engine;

namespace Qor.Navigation;

public sealed partial class QorGameManager
{
    private void OnSyncDocument(bool status, string data, string timestamp) =>
        Log.Info($"Synchronisation answer ({(status ? "ok" : "failed")}, {timestamp}) waits for the progress store.");
}
