using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Qor.Engine;
using Qor.Navigation;

namespace Qor.Progress;

/// <summary>
/// The synchronisation transport of a school server (syncServer in config.json): the child's
/// document is fetched with GET api/Sync and replaced with PUT api/Sync, with the child's own
/// token (from pairing, else the configured one). A server that cannot be reached, or a player
/// without a token, skips the synchronisation with a log line: status false is never reported,
/// since it would reset a child's settings whenever the network is down.
/// </summary>
public sealed class SchoolServerSyncStore : IQorSyncTransport
{
    public const string Path = "api/Sync";

    private readonly SchoolServerConnection connection;
    private readonly Func<string, string?> tokenFor;

    public SchoolServerSyncStore(SchoolServerConnection connection, Func<string, string?> tokenFor)
    {
        this.connection = connection;
        this.tokenFor = tokenFor;
    }

    public Uri Address => connection.BaseAddress;

    public static SchoolServerSyncStore? FromConfiguration(QorConfiguration config)
    {
        var connection = SchoolServerConnection.FromConfiguration(config, config.SyncServer, "sync server");
        if (connection == null)
        {
            Log.Error("No progress is synchronised.");
            return null;
        }
        var folder = config.SourcePath != null ? System.IO.Path.GetDirectoryName(config.SourcePath)! : null;
        var players = folder != null ? SchoolPlayerTokens.Load(folder) : SchoolPlayerTokens.None;
        var computerToken = config.ReadResultsServiceToken();
        return new SchoolServerSyncStore(connection, name => players.TokenFor(name) ?? computerToken);
    }

    public void FetchDocument(string userName, Action<bool, string, string> callback)
    {
        var token = tokenFor(userName);
        if (token == null)
        {
            Log.Warning($"Sync server: {userName} has no token on this computer; nothing is synchronised.");
            return;
        }
        var app = App.Current;
        Task.Run(async () =>
        {
            var text = await SendAsync(HttpMethod.Get, token, null, $"the document of {userName} is not fetched").ConfigureAwait(false);
            if (text != null) app.Post(() => callback(true, text, DateTime.Now.ToString("O")));
        });
    }

    public void StoreDocument(string userName, JsonObject document)
    {
        var token = tokenFor(userName);
        if (token == null) return;
        var json = document.ToJsonString(SyncJson.Options);
        Task.Run(() => SendAsync(HttpMethod.Put, token, json, $"the document of {userName} is not stored"));
    }

    /// <summary>One request; the answer's text, or null with a log line that names neither token nor document.</summary>
    private async Task<string?> SendAsync(HttpMethod method, string token, string? json, string failure)
    {
        try
        {
            using var request = new HttpRequestMessage(method, new Uri(connection.BaseAddress, Path));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (json != null) request.Content = new StringContent(json, new UTF8Encoding(false), "application/json");
            using var response = await connection.Http.SendAsync(request).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return body;
            Log.Error($"Sync server answered {(int)response.StatusCode} {response.StatusCode}; {failure}.");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            Log.Error($"Sync server {connection.BaseAddress} cannot be reached ({e.Message}); {failure}.");
        }
        return null;
    }
}
