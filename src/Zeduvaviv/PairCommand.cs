using Qor.Content;
using Qor.Engine;
using Qor.Progress;

namespace Zeduvaviv;

/// <summary>
/// --pair CODE: the adult types the class's pairing code once; the children's tokens come over
/// HTTPS, and every child of the class is a player on this computer from then on.
/// </summary>
public static class PairCommand
{
    public static int Run(string code, string resourceRoot, string dataFolder, TextWriter output, TextWriter errors)
    {
        var config = Qor.Navigation.QorConfiguration.Load(dataFolder);
        var prefs = new Preferences(dataFolder);
        using var db = new Qor_DataBaseService(dataFolder, resourceRoot, prefs);
        if (!db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName))
        {
            errors.WriteLine($"Zeduvaviv: niet gekoppeld: de spelers zijn niet leesbaar: {db.LastError}");
            return 1;
        }
        using var giveUp = new CancellationTokenSource(ComputerPairing.Timeout);
        var outcome = ComputerPairing.PairAsync(config, code, dataFolder, db, giveUp.Token).GetAwaiter().GetResult();
        if (outcome.Paired == null)
        {
            errors.WriteLine($"Zeduvaviv: niet gekoppeld: {NotPaired(outcome.Message)}.");
            return 1;
        }
        var applied = ComputerPairing.Apply(outcome, db, prefs);
        foreach (var line in applied.RenameNotices) output.WriteLine(line);
        output.WriteLine($"Zeduvaviv: {outcome.Message}; {applied.Added} nieuw bij \"Wie speelt er?\"; hun resultaten en vorderingen gaan nu als hun eigen naar de schoolserver.");
        foreach (var line in applied.LeftNotices) output.WriteLine(line);
        return 0;
    }

    // The server's own refusals already open with "Niet gekoppeld".
    private static string NotPaired(string message) =>
        message.StartsWith("Niet gekoppeld: ", StringComparison.Ordinal) ? message["Niet gekoppeld: ".Length..] : message;
}
