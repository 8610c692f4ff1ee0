using Qor.Content;
using Qor.Engine;
using Qor.Navigation;
using Qor.Progress;

namespace Zeduvaviv;

/// <summary>
/// --pair CODE: the adult types the class's pairing code once; the children's tokens come over
/// HTTPS, and every child of the class is a player on this computer from then on.
/// </summary>
public static class PairCommand
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public static int Run(string code, string resourceRoot, string dataFolder, TextWriter output, TextWriter errors)
    {
        var config = QorConfiguration.Load(dataFolder);
        var prefs = new Preferences(dataFolder);
        using var db = new Qor_DataBaseService(dataFolder, resourceRoot, prefs);
        if (!db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName))
        {
            errors.WriteLine($"Zeduvaviv: not paired: the players cannot be read: {db.LastError}");
            return 1;
        }
        using var giveUp = new CancellationTokenSource(Timeout);
        var outcome = SchoolPairing.PairAsync(config, code, dataFolder, name => db.GetUserByName(name) != null, giveUp.Token).GetAwaiter().GetResult();
        if (outcome.Paired == null)
        {
            errors.WriteLine($"Zeduvaviv: not paired: {outcome.Message}.");
            return 1;
        }
        foreach (var rename in outcome.Renames ?? [])
        {
            if (rename.Done) db.RenameUser(rename.From, rename.To);
            output.WriteLine(RenameNotice(rename, outcome.Paired.className));
        }
        int added = AddPlayers(db, outcome.Paired.players!.Select(p => p.name));
        output.WriteLine($"Zeduvaviv: {outcome.Message}; {added} new on \"Wie speelt er?\"; their results and progress now go to the school server as their own.");
        foreach (var left in (outcome.Closed ?? []).Append(outcome.Paired))
            foreach (var name in left.leftClass ?? [])
                if (db.GetUserByName(name) is { } player) output.WriteLine(LeftClassNotice(name, left.className, Unsent(prefs, player.id)));
        return 0;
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
        new ResultsStore(() => prefs).Read(SaveManager.DefaultSaveKey + userId.ToString(System.Globalization.CultureInfo.InvariantCulture)).Count;

    /// <summary>
    /// For the adult: a child the teacher took out of the class stays a player on this computer,
    /// with its stars and report, and nothing of it is lost; it just no longer goes to the school.
    /// </summary>
    private static string LeftClassNotice(string name, string? className, int unsent) =>
        $"{name} zit niet meer in klas {className}. {name} blijft op deze computer een speler, maar resultaten en vorderingen gaan niet meer naar de school"
        + (unsent == 0 ? "." : $"; {unsent} {(unsent == 1 ? "resultaat dat" : "resultaten die")} nog niet verstuurd {(unsent == 1 ? "was, blijft" : "waren, blijven")} hier bewaard.")
        + $" Komt {name} terug in de klas, koppel dan opnieuw.";
}
