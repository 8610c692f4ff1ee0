using System.Globalization;
using Qor.Content;
using Qor.Engine;
using Qor.Navigation;

namespace Qor.Progress;

/// <summary>
/// A pairing as this computer takes it, from the command line or the adult's settings: the
/// class's tokens fetched, then the children as players here, with a line for each change.
/// </summary>
public static class ComputerPairing
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>The players that changed, and what the adult is told about it (in Dutch).</summary>
    public sealed record Applied(int Added, List<string> RenameNotices, List<string> LeftNotices);

    /// <summary>
    /// Fetches the class's tokens away from the caller's thread. The players are read first, on
    /// the caller's thread, since the database is not shared between threads.
    /// </summary>
    public static Task<SchoolPairing.Outcome> PairAsync(QorConfiguration config, string code, string folder, Qor_DataBaseService db, CancellationToken cancel)
    {
        // Names are kept in lower case, as the database looks them up.
        var players = db.GetUsers().Select(u => u.UserName).OfType<string>().ToHashSet(StringComparer.Ordinal);
        return Task.Run(() => SchoolPairing.PairAsync(config, code, folder, name => players.Contains(name.ToLowerInvariant()), cancel));
    }

    /// <summary>Renames and adds the paired class's children as players here; on the database's thread.</summary>
    public static Applied Apply(SchoolPairing.Outcome outcome, Qor_DataBaseService db, Preferences prefs)
    {
        var paired = outcome.Paired ?? throw new ArgumentException("Only a pairing that was kept is applied.", nameof(outcome));
        var renames = new List<string>();
        foreach (var rename in outcome.Renames ?? [])
        {
            if (rename.Done) db.RenameUser(rename.From, rename.To);
            renames.Add(RenameNotice(rename, paired.className));
        }
        int added = AddPlayers(db, paired.players!.Select(p => p.name));
        var left = new List<string>();
        foreach (var closed in (outcome.Closed ?? []).Append(paired))
            foreach (var name in closed.leftClass ?? [])
                if (db.GetUserByName(name) is { } player) left.Add(LeftClassNotice(name, closed.className, Unsent(prefs, player.id)));
        return new Applied(added, renames, left);
    }

    /// <summary>Makes a player for each child this computer does not know yet.</summary>
    private static int AddPlayers(Qor_DataBaseService db, IEnumerable<string> names)
    {
        int added = 0;
        foreach (var name in names.Where(n => db.GetUserByName(n) == null))
        {
            db.CreateUser(name);
            added++;
        }
        return added;
    }

    /// <summary>For the adult: the teacher renamed a child; its stars and games go with it.</summary>
    private static string RenameNotice(SchoolPlayerTokens.Rename rename, string? className) => rename.Done
        ? $"{rename.From} heet in klas {className} nu {rename.To}: op deze computer ook, met alle sterren en spelletjes."
        : $"{rename.From} heet in klas {className} nu {rename.To}, maar deze computer heeft al een andere speler {rename.To}; het kind speelt hier verder als {rename.From}, en alles komt bij {rename.To} aan.";

    private static int Unsent(Preferences prefs, int userId) =>
        new ResultsStore(() => prefs).Read(SaveManager.DefaultSaveKey + userId.ToString(CultureInfo.InvariantCulture)).Count;

    /// <summary>
    /// For the adult: a child the teacher took out of the class stays a player on this computer,
    /// with its stars and report, and nothing of it is lost; it just no longer goes to the school.
    /// </summary>
    private static string LeftClassNotice(string name, string? className, int unsent) =>
        $"{name} zit niet meer in klas {className}. {name} blijft op deze computer een speler, maar resultaten en vorderingen gaan niet meer naar de school"
        + (unsent == 0 ? "." : $"; {unsent} {(unsent == 1 ? "resultaat dat" : "resultaten die")} nog niet verstuurd {(unsent == 1 ? "was, blijft" : "waren, blijven")} hier bewaard.")
        + $" Komt {name} terug in de klas, koppel dan opnieuw.";

    /// <summary>The pairing's outcome in one line for the adult in the settings; <paramref name="configPath"/> is where a missing setting goes.</summary>
    public static string Said(SchoolPairing.Outcome outcome, Applied? applied, string configPath)
    {
        if (outcome.Paired is not { } paired || applied == null) return Refusal(outcome.Message, configPath);
        // A whole class's names would not fit the line; "Wie speelt er?" shows them.
        var count = paired.players!.Count;
        var line = $"Gekoppeld met klas {paired.className}: {(count == 1 ? "1 kind" : $"{count} kinderen")}, {applied.Added} nieuw bij \"Wie speelt er?\".";
        return string.Join(" ", applied.RenameNotices.Prepend(line).Concat(applied.LeftNotices));
    }

    /// <summary>What the teacher or the installer does next; the server's own refusals are already in Dutch.</summary>
    private static string Refusal(string message, string configPath) => message switch
    {
        SchoolPairing.NoServer => $"Niet gekoppeld: er is geen schoolserver ingesteld in {configPath} (resultsServiceAddress, een https-adres).",
        SchoolPairing.UnknownCode => "Niet gekoppeld: de schoolserver kent deze koppelcode niet, of ze is verlopen. Vraag de leerkracht een nieuwe.",
        SchoolPairing.TooManyTries => "Niet gekoppeld: te veel pogingen. Wacht een minuut en tik de code opnieuw.",
        _ when message.StartsWith("Niet gekoppeld", StringComparison.Ordinal) => message + ".",
        _ when message.StartsWith("Fout in config.json", StringComparison.Ordinal) => $"Niet gekoppeld: {message}.",
        // The technical cause is for whoever set up the server and config.json; it stays as --pair says it.
        _ when message.StartsWith(SchoolPairing.Unreachable, StringComparison.Ordinal) =>
            $"Niet gekoppeld: de schoolserver is niet bereikbaar. Voor wie het programma installeerde: {message[SchoolPairing.Unreachable.Length..]}.",
        _ => $"Niet gekoppeld. Voor wie het programma installeerde: {message}.",
    };
}
