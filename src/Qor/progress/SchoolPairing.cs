using System.Net;
using System.Text;
using System.Text.Json;
using Qor.Navigation;

namespace Qor.Progress;

/// <summary>
/// Pairing a computer with its class on the school server: the adult types the class's code
/// once; the server answers with a token for each child of the class, which are kept in
/// <see cref="SchoolPlayerTokens.FileName"/> beside config.json.
/// </summary>
public static class SchoolPairing
{
    public const string Path = "api/Pairing";

    /// <summary>The pairing as kept (with the children taken out of the class since the last one), or null and why not.</summary>
    public sealed record Outcome(PairedClass? Paired, string Message);

    /// <summary>Trades the code for the class's tokens over HTTPS (the configured address and CA) and keeps them in <paramref name="folder"/>.</summary>
    public static async Task<Outcome> PairAsync(QorConfiguration config, string code, string folder, CancellationToken cancel = default)
    {
        using var connection = SchoolServerConnection.FromConfiguration(config, config.SyncServer ?? config.ResultsServiceAddress);
        if (connection == null) return new Outcome(null, "no school server is configured (resultsServiceAddress or syncServer in config.json, https only)");
        try
        {
            // This folder's earlier tokens go back with the code, so the class keeps one per child for this computer.
            var earlier = SchoolPlayerTokens.Load(folder);
            var body = JsonSerializer.Serialize(new PairingCodeRequest(code, [.. earlier.Tokens]), SchoolJson.Default.PairingCodeRequest);
            using var response = await connection.Http.PostAsync(new Uri(connection.BaseAddress, Path),
                new StringContent(body, Encoding.UTF8, "application/json"), cancel);
            if (response.StatusCode == HttpStatusCode.NotFound) return new Outcome(null, "the server does not know this code, or it has expired; ask the teacher for a new one");
            if (response.StatusCode == HttpStatusCode.TooManyRequests) return new Outcome(null, "too many tries; wait a minute and type the code again");
            if (!response.IsSuccessStatusCode) return new Outcome(null, $"the server answered {(int)response.StatusCode} {response.StatusCode}");
            var paired = JsonSerializer.Deserialize(await response.Content.ReadAsStringAsync(cancel), SchoolJson.Default.PairedClass);
            if (paired?.players == null) return new Outcome(null, "the server's answer holds no players");
            var players = paired.players;
            paired = earlier.Repaired(paired);
            SchoolPlayerTokens.Save(folder, paired);
            return new Outcome(paired, $"paired with class {paired.className}: {players.Count} players ({string.Join(", ", players.Select(p => p.name))})");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or JsonException or UnauthorizedAccessException)
        {
            return new Outcome(null, "the school server cannot be reached: " + e.Message);
        }
    }
}
