using System.Net;
using System.Net.Security;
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
    public const string UnknownCode = "the server does not know this code, or it has expired; ask the teacher for a new one";
    public const string NoServer = "no school server is configured (resultsServiceAddress or syncServer in config.json, https only)";
    public const string Unreachable = "the school server cannot be reached: ";
    public const string TooManyTries = "too many tries; wait a minute and type the code again";

    /// <summary>How the class page names this computer: the user beside the machine tells two users' folders of one machine apart; names only.</summary>
    public static string ComputerName => string.IsNullOrWhiteSpace(Environment.UserName) ? Environment.MachineName : $"{Environment.MachineName} ({Environment.UserName})";

    /// <summary>The pairing as kept (with the children taken out of the class since the last one), or null and why not.</summary>
    public sealed record Outcome(PairedClass? Paired, string Message, List<SchoolPlayerTokens.Rename>? Renames = null, List<PairedClass>? Closed = null);

    /// <summary>
    /// Trades the code for the class's tokens over HTTPS (the configured address and CA) and keeps
    /// them in <paramref name="folder"/>, beside those of the other classes paired there.
    /// <paramref name="isPlayer"/> tells which names are players here, for the server's check
    /// and for renaming a child the teacher renamed; the caller renames them.
    /// </summary>
    public static async Task<Outcome> PairAsync(QorConfiguration config, string code, string folder, Func<string, bool> isPlayer, CancellationToken cancel = default)
    {
        if (config.ReadProblem != null) return new Outcome(null, config.ReadProblem.TrimEnd('.'));
        var address = config.SyncServer ?? config.ResultsServiceAddress;
        using var connection = SchoolServerConnection.FromConfiguration(config, address, "school server", out var problem);
        if (connection == null) return new Outcome(null, problem ?? NoServer);
        try
        {
            // This folder's earlier tokens go back with the code, so the class keeps one per child
            // for this computer; its name tells the teacher which computer the new ones are on;
            // its other classes' players let the server refuse a namesake of theirs.
            var earlier = SchoolPlayerTokens.Load(folder);
            string? setAside = null;
            if (earlier.IsUnreadable && !SetAside(folder, out setAside))
                return new Outcome(null, $"{SchoolPlayerTokens.FileName} in {folder} cannot be read nor moved aside; move it away by hand and pair again");
            var request = new PairingCodeRequest(code, [.. earlier.Tokens], ComputerName, earlier.Held(isPlayer));
            var body = JsonSerializer.Serialize(request, SchoolJson.Default.PairingCodeRequest);
            using var response = await connection.Http.PostAsync(new Uri(connection.BaseAddress, Path),
                new StringContent(body, Encoding.UTF8, "application/json"), cancel);
            if (response.StatusCode == HttpStatusCode.NotFound) return new Outcome(null, UnknownCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests) return new Outcome(null, TooManyTries);
            // The server says in the teacher's words what to change in the class first.
            if (response.StatusCode == HttpStatusCode.Conflict) return new Outcome(null, (await response.Content.ReadAsStringAsync(cancel)).TrimEnd('.'));
            if (!response.IsSuccessStatusCode) return new Outcome(null, $"the server answered {(int)response.StatusCode} {response.StatusCode}");
            var paired = JsonSerializer.Deserialize(await response.Content.ReadAsStringAsync(cancel), SchoolJson.Default.PairedClass);
            if (paired?.players == null) return new Outcome(null, "the server's answer holds no players");
            var players = paired.players;
            var repairing = earlier.Repaired(paired, name => !isPlayer(name));
            SchoolPlayerTokens.Save(folder, repairing.File);
            var others = repairing.File.classes!.Count > 1 ? $" (this computer holds classes {string.Join(", ", repairing.File.classes.Select(c => c.className))})" : "";
            var aside = setAside == null ? "" : $"; the earlier {SchoolPlayerTokens.FileName} did not read and is kept as {setAside}: pair every other class of this computer again";
            return new Outcome(repairing.Paired, $"paired with class {paired.className}{others}: {players.Count} players ({string.Join(", ", players.Select(p => p.name))}){aside}", repairing.Renames, repairing.Closed);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or JsonException or UnauthorizedAccessException)
        {
            return new Outcome(null, Unreachable + Cause(e, connection, config));
        }
    }

    /// <summary>A pairing never writes over a file that did not read: it may hold the tokens of other classes.</summary>
    private static bool SetAside(string folder, out string? aside)
    {
        var path = System.IO.Path.Combine(folder, SchoolPlayerTokens.FileName);
        aside = Qor.Engine.DamagedFile.AsideName(path, DateTime.Now);
        try
        {
            File.Move(path, aside);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = null;
            return false;
        }
    }

    /// <summary>What went wrong in words that say what to change: a refused certificate is the usual first fault.</summary>
    private static string Cause(Exception e, SchoolServerConnection connection, QorConfiguration config)
    {
        var host = connection.BaseAddress.Host;
        var problem = connection.CertificateProblem;
        if (problem.HasFlag(SslPolicyErrors.RemoteCertificateNameMismatch))
            return $"the server's certificate does not carry the name {host}; start the server with --cert-names {host}, or use a name it carries in config.json's address";
        if (problem.HasFlag(SslPolicyErrors.RemoteCertificateChainErrors))
            return connection.TrustedCa != null
                ? $"the server's certificate is not signed by the CA in resultsServiceCaFile ({config.ResolvePath(config.ResultsServiceCaFile)}); copy that server's ca.pem to this computer and name it there"
                : "the server's certificate is not trusted here; copy the server's ca.pem to this computer and name it as resultsServiceCaFile in config.json";
        if (problem.HasFlag(SslPolicyErrors.RemoteCertificateNotAvailable)) return "the server sent no certificate";
        var said = e.Message.TrimEnd('.');
        return e.InnerException?.Message.TrimEnd('.') is { Length: > 0 } inner && !said.Contains(inner) ? $"{said} ({inner})" : said;
    }
}
