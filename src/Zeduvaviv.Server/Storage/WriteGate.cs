namespace Zeduvaviv.Server.Storage;

/// <summary>
/// SQLite takes one writer at a time and makes the others sleep and retry, which turns a busy
/// minute into answers of hundreds of milliseconds; queuing the server's own writes here keeps
/// each one short. PostgreSQL needs no gate.
/// </summary>
public sealed class WriteGate(bool serialise)
{
    private readonly SemaphoreSlim gate = new(1, 1);

    public async Task<T> RunAsync<T>(Func<Task<T>> write, CancellationToken cancel)
    {
        if (!serialise) return await write();
        await gate.WaitAsync(cancel);
        try { return await write(); }
        finally { gate.Release(); }
    }
}
