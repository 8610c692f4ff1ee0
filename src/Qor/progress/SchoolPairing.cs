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
    public const string UnknownCode = "de schoolserver kent deze koppelcode niet, of ze is verlopen; vraag de leerkracht een nieuwe";
    public const string NoServer = "er is geen schoolserver ingesteld (resultsServiceAddress of syncServer in config.json, alleen https)";
    public const string Unreachable = "de schoolserver is niet bereikbaar: ";
    public const string TooOldServer = "Niet gekoppeld: deze computer is al gekoppeld met een andere klas, en de schoolserver is te oud om klassen op één computer uit elkaar te houden; werk de schoolserver bij en koppel dan elke klas van deze computer opnieuw";
    public const string TooManyTries = "te veel pogingen; wacht een minuut en tik de code opnieuw";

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
                return new Outcome(null, $"{SchoolPlayerTokens.FileName} in {folder} is niet leesbaar en kan niet opzij gezet worden; zet het zelf opzij en koppel opnieuw");
            var request = new PairingCodeRequest(code, [.. earlier.Tokens], ComputerName, earlier.Held(isPlayer));
            var body = JsonSerializer.Serialize(request, SchoolJson.Default.PairingCodeRequest);
            using var response = await connection.Http.PostAsync(new Uri(connection.BaseAddress, Path),
                new StringContent(body, Encoding.UTF8, "application/json"), cancel);
            if (response.StatusCode == HttpStatusCode.NotFound) return new Outcome(null, UnknownCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests) return new Outcome(null, TooManyTries);
            // The server says in the teacher's words what to change in the class first.
            if (response.StatusCode == HttpStatusCode.Conflict) return new Outcome(null, (await response.Content.ReadAsStringAsync(cancel)).TrimEnd('.'));
            if (!response.IsSuccessStatusCode) return new Outcome(null, $"de schoolserver antwoordde {(int)response.StatusCode} {response.StatusCode}");
            var paired = JsonSerializer.Deserialize(await response.Content.ReadAsStringAsync(cancel), SchoolJson.Default.PairedClass);
            if (paired?.players == null) return new Outcome(null, "het antwoord van de schoolserver bevat geen kinderen");
            // A server from before computers held several classes names neither the class nor its
            // children by id, and never checked this class's names against the others here:
            // keeping its answer beside another class would merge their namesakes.
            if (!earlier.CanTellApart(paired)) return new Outcome(null, TooOldServer);
            var players = paired.players;
            var repairing = earlier.Repaired(paired, name => !isPlayer(name));
            SchoolPlayerTokens.Save(folder, repairing.File);
            var others = repairing.File.classes!.Count > 1 ? $" (deze computer houdt de klassen {string.Join(", ", repairing.File.classes.Select(c => c.className))} bij)" : "";
            var aside = setAside == null ? "" : $"; het vorige {SchoolPlayerTokens.FileName} was niet leesbaar en staat nu als {setAside}: koppel elke andere klas van deze computer opnieuw";
            return new Outcome(repairing.Paired, $"gekoppeld met klas {paired.className}{others}: {(players.Count == 1 ? "1 kind" : $"{players.Count} kinderen")} ({string.Join(", ", players.Select(p => p.name))}){aside}", repairing.Renames, repairing.Closed);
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
            return $"het certificaat van de schoolserver draagt de naam {host} niet; start de server met --cert-names {host}, of zet in het adres in config.json een naam die het draagt";
        if (problem.HasFlag(SslPolicyErrors.RemoteCertificateChainErrors))
            return connection.TrustedCa != null
                ? $"het certificaat van de schoolserver is niet ondertekend door de CA in resultsServiceCaFile ({config.ResolvePath(config.ResultsServiceCaFile)}); kopieer de ca.pem van die server naar deze computer en noem ze daar"
                : "het certificaat van de schoolserver wordt hier niet vertrouwd; kopieer de ca.pem van de server naar deze computer en noem ze als resultsServiceCaFile in config.json";
        if (problem.HasFlag(SslPolicyErrors.RemoteCertificateNotAvailable)) return "de schoolserver stuurde geen certificaat";
        var said = e.Message.TrimEnd('.');
        return e.InnerException?.Message.TrimEnd('.') is { Length: > 0 } inner && !said.Contains(inner) ? $"{said} ({inner})" : said;
    }
}
