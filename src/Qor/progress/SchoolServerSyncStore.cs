using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Qor.Engine;
using Qor.Navigation;

namespace Qor.Progress;

/// <summary>
/// The synchronisation transport of a school server (syncServer in config.json): the child's
/// document is fetched with GET api/Sync and replaced with PUT api/Sync, with the child's own
/// token (from pairing, else the configured one). A store names the version it was merged into
/// (If-Match with the fetch's ETag); when another computer stored meanwhile (412), the document
/// is fetched and merged again through the same callback, which stores again, a few times at
/// most. A server that cannot be reached, or a player without a child's token (once a
/// session), skips the synchronisation with a log line: status false is never reported, since it would reset a
/// child's settings whenever the network is down.
/// </summary>
public sealed class SchoolServerSyncStore : IQorSyncTransport
{
    public const string Path = "api/Sync";
    public const int MaxConflicts = 5;

    private readonly SchoolServerConnection connection;
    private readonly Func<string, string?> tokenFor;
    private readonly ConcurrentDictionary<string, Exchange> exchanges = new();
    // Per player, the newest version this computer's tables hold all of (merged, or stored by it).
    private readonly ConcurrentDictionary<string, string> heldVersions = new();
    // Players the server keeps no document for (a guest with this computer's token): asked once a session.
    private readonly ConcurrentDictionary<string, byte> noDocument = new(StringComparer.OrdinalIgnoreCase);

    public SchoolServerSyncStore(SchoolServerConnection connection, Func<string, string?> tokenFor)
    {
        this.connection = connection;
        this.tokenFor = tokenFor;
    }

    public static SchoolServerSyncStore? FromConfiguration(QorConfiguration config)
    {
        var connection = SchoolServerConnection.FromConfiguration(config, config.SyncServer, "sync server");
        if (connection == null)
        {
            Log.Error("No progress is synchronised.");
            return null;
        }
        var folder = config.DataFolder;
        var players = folder != null ? SchoolPlayerTokens.Load(folder) : SchoolPlayerTokens.None;
        var computerToken = config.ReadResultsServiceToken();
        // A child taken out of the class keeps its progress here only; a pairing while the program runs is taken up at the next sync.
        return new SchoolServerSyncStore(connection, name =>
        {
            players = players.Fresh();
            return players.HasLeftClass(name) ? null : players.TokenFor(name) ?? computerToken;
        });
    }

    public void FetchDocument(string userName, Action<bool, string, string> callback)
    {
        if (noDocument.ContainsKey(userName)) return;
        var token = tokenFor(userName);
        if (token == null)
        {
            if (noDocument.TryAdd(userName, 0)) Log.Info($"Sync server: {userName} has no token of a child on this computer; the progress stays here.");
            return;
        }
        var exchange = new Exchange(App.Current, callback);
        exchanges[userName] = exchange;
        Fetch(userName, token, exchange);
    }

    public void StoreDocument(string userName, JsonObject document)
    {
        var token = tokenFor(userName);
        if (token == null || noDocument.ContainsKey(userName)) return;
        var json = document.ToJsonString(SyncJson.Options);
        if (!exchanges.TryGetValue(userName, out var exchange))
        {
            Log.Error($"Sync server: the document of {userName} is stored only over a fetched one; it is not stored.");
            return;
        }
        // Read now, on the app's thread: the merges only add, so this document holds that version.
        var held = heldVersions.GetValueOrDefault(userName);
        Task.Run(async () =>
        {
            var answer = await SendAsync(HttpMethod.Put, token, json, held, $"the document of {userName} is not stored").ConfigureAwait(false);
            if (answer == null) return;
            if (answer.Status != HttpStatusCode.PreconditionFailed)
            {
                if (answer.ETag != null) heldVersions[userName] = answer.ETag;
                return;
            }
            if (Interlocked.Increment(ref exchange.Conflicts) > MaxConflicts)
            {
                Log.Error($"Sync server: the document of {userName} kept changing on other computers; it is not stored now, the next synchronisation merges again.");
                return;
            }
            Log.Info($"Sync server: the document of {userName} changed on another computer; it is merged again.");
            Fetch(userName, token, exchange);
        });
    }

    private void Fetch(string userName, string token, Exchange exchange)
    {
        Task.Run(async () =>
        {
            var answer = await SendAsync(HttpMethod.Get, token, null, null, $"the document of {userName} is not fetched", userName).ConfigureAwait(false);
            if (answer == null || answer.Status == HttpStatusCode.PreconditionFailed) return;
            exchange.App.Post(() =>
            {
                if (answer.ETag != null) heldVersions[userName] = answer.ETag;
                exchange.Merge(true, answer.Body, DateTime.Now.ToString("O"));
            });
        });
    }

    /// <summary>
    /// One request; the answer, or null with a log line that names neither token nor document.
    /// A 412 is an answer: the document changed under this computer's merge.
    /// </summary>
    private async Task<Answer?> SendAsync(HttpMethod method, string token, string? json, string? ifMatch, string failure, string? fetchedFor = null)
    {
        try
        {
            using var request = new HttpRequestMessage(method, new Uri(connection.BaseAddress, Path));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (ifMatch != null) request.Headers.TryAddWithoutValidation("If-Match", ifMatch);
            if (json != null) request.Content = new StringContent(json, new UTF8Encoding(false), "application/json");
            using var response = await connection.Http.SendAsync(request).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (response.IsSuccessStatusCode || response.StatusCode == HttpStatusCode.PreconditionFailed)
                return new Answer(response.StatusCode, body, response.Headers.ETag?.ToString());
            // A computer's token reaches no child's document: a guest's progress is this computer's
            // alone. A withdrawn token stays refused. Either is said once a session, not at every sync.
            if (fetchedFor != null && response.StatusCode is HttpStatusCode.Forbidden or HttpStatusCode.Unauthorized)
            {
                if (!noDocument.TryAdd(fetchedFor, 0)) return null;
                if (response.StatusCode == HttpStatusCode.Forbidden)
                    Log.Info($"Sync server: {fetchedFor} plays with this computer's token, which keeps no progress on the school server; the progress stays here.");
                else Log.Warning($"Sync server answered 401 Unauthorized: the token of {fetchedFor} is withdrawn; the progress stays here until this computer is paired again.");
                return null;
            }
            Log.Error($"Sync server answered {(int)response.StatusCode} {response.StatusCode}; {failure}.");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            Log.Error($"Sync server {connection.BaseAddress} cannot be reached ({e.Message}); {failure}.");
        }
        return null;
    }

    private sealed record Answer(HttpStatusCode Status, string Body, string? ETag);

    /// <summary>One synchronisation of a player: where its fetches are merged, and how often it met a newer version.</summary>
    private sealed class Exchange(App app, Action<bool, string, string> merge)
    {
        public App App { get; } = app;
        public Action<bool, string, string> Merge { get; } = merge;
        public int Conflicts;
    }
}
