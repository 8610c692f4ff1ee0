using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Qor.Engine;
using Qor.Navigation;

namespace Qor.Progress;

/// <summary>How one request to the results service ended, with the log line to write for it.</summary>
public sealed record ResultsRequestOutcome(bool Success, HttpStatusCode? StatusCode, string LogLine)
{
    /// <summary>The service (or the pairing) refused this player's token: another player's results may still go.</summary>
    public bool RefusesPlayer { get; init; } = StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden;

    /// <summary>No request was made: the network is not there.</summary>
    public static readonly ResultsRequestOutcome NoConnection = new(false, null, "No connection to the network; the results stay on this device.");

    /// <summary>No request was made: one before it in the same send failed.</summary>
    public static readonly ResultsRequestOutcome NotSent = new(false, null, "Not sent after the request before it failed; these results stay on this device.");
}

/// <summary>
/// The connection to the results service: an https base address, the access token and,
/// optionally, a CA certificate that the service's chain must end in. Host names are always
/// checked. Thread-safe: one client serves every background send.
/// </summary>
public sealed class ResultsServiceClient : IDisposable
{
    private readonly HttpClient http;
    private readonly string? token;
    private SchoolPlayerTokens players;

    private ResultsServiceClient(Uri baseAddress, string? token, X509Certificate2? trustedCa, SchoolPlayerTokens players)
    {
        BaseAddress = baseAddress;
        this.token = token;
        this.players = players;
        TrustedCa = trustedCa;
        // The platform still validates the chain and the host name, but only against this CA.
        http = new HttpClient(SchoolServerConnection.CreateHandler(trustedCa));
    }

    public Uri BaseAddress { get; }
    public X509Certificate2? TrustedCa { get; }
    public bool HasToken => token != null;

    /// <summary>
    /// Makes the client from the configuration, or null (with a log line saying why) when no
    /// usable service is configured; results then stay on the device.
    /// </summary>
    public static ResultsServiceClient? FromConfiguration(QorConfiguration config)
    {
        if (string.IsNullOrWhiteSpace(config.ResultsServiceAddress))
        {
            Log.Info("No results service address is configured; results are kept on this device.");
            return null;
        }
        var uri = SchoolServerConnection.ReadAddress(config.ResultsServiceAddress, "results service");
        if (uri == null || !SchoolServerConnection.ReadCa(config, "results service", out var ca))
        {
            Log.Error("Results are kept on this device.");
            return null;
        }
        var folder = config.DataFolder;
        return new ResultsServiceClient(uri, config.ReadResultsServiceToken(), ca, folder != null ? SchoolPlayerTokens.Load(folder) : SchoolPlayerTokens.None);
    }

    /// <summary>The token a player's results go with: the player's own from pairing, else this computer's.</summary>
    public string? TokenFor(string? userName) => Players.HasLeftClass(userName) ? null : Players.TokenFor(userName) ?? token;

    // A pairing while the program runs is taken up at the next send.
    private SchoolPlayerTokens Players => players = players.Fresh();

    /// <summary>Whether the school is known to refuse this player's results (left the class, or the token withdrawn) until a new pairing.</summary>
    public bool Refuses(string? userName) =>
        userName != null && (Players.HasLeftClass(userName) || Players.Withdrawn.Contains(userName.Trim(), StringComparer.OrdinalIgnoreCase));

    /// <summary>
    /// POSTs the JSON text to the base address plus <paramref name="path"/>, with the results'
    /// identities as its Idempotency-Key header when given and the player's token; never throws.
    /// </summary>

    public async Task<ResultsRequestOutcome> PostAsync(string path, string json, string? idempotencyKey = null, TimeSpan? timeout = null, string? userName = null)
    {
        // Sent as the computer's, a child's games would come back into a class the teacher took it out of.
        if (Players.HasLeftClass(userName))
            return new ResultsRequestOutcome(false, null, $"NOT SENT: {userName} is no longer in the class on the school server; the results stay on this computer.") { RefusesPlayer = true };
        using var giveUp = new CancellationTokenSource(timeout ?? Timeout.InfiniteTimeSpan);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(BaseAddress, path))
            {
                Content = new ByteArrayContent(new UTF8Encoding(false).GetBytes(json)),
            };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + (TokenFor(userName) ?? ""));
            if (idempotencyKey != null) request.Headers.TryAddWithoutValidation("Idempotency-Key", idempotencyKey);
            using var response = await http.SendAsync(request, giveUp.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(giveUp.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
                return new ResultsRequestOutcome(true, response.StatusCode, "RESULT: " + body);
            // The teacher withdrew the child's token: the results wait here, and the adult is told on "Wie speelt er?".
            if (response.StatusCode == HttpStatusCode.Unauthorized && Players.MarkWithdrawn(userName))
                Log.Warning($"The school server refused the token of {userName}; its results stay on this computer until it is paired again.");
            return new ResultsRequestOutcome(false, response.StatusCode, $"ERROR: ({response.StatusCode}) {body}");
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return new ResultsRequestOutcome(false, null, "ERROR!\r\n" + e.Message);
        }
    }

    public void Dispose()
    {
        http.Dispose();
        TrustedCa?.Dispose();
    }
}
