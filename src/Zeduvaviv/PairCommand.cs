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
        using var giveUp = new CancellationTokenSource(Timeout);
        var outcome = SchoolPairing.PairAsync(config, code, dataFolder, giveUp.Token).GetAwaiter().GetResult();
        if (outcome.Paired == null)
        {
            errors.WriteLine($"Zeduvaviv: not paired: {outcome.Message}.");
            return 1;
        }
        int added = AddPlayers(resourceRoot, dataFolder, outcome.Paired.players!.Select(p => p.name), errors);
        output.WriteLine($"Zeduvaviv: {outcome.Message}; {added} new on \"Wie speelt er?\"; their results and progress now go to the school server as their own.");
        return added < 0 ? 1 : 0;
    }

    /// <summary>Makes a player for each child this computer does not know yet; -1 when the database cannot be opened.</summary>
    private static int AddPlayers(string resourceRoot, string dataFolder, IEnumerable<string> names, TextWriter errors)
    {
        using var db = new Qor_DataBaseService(dataFolder, resourceRoot, new Preferences(dataFolder));
        if (!db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName))
        {
            errors.WriteLine($"Zeduvaviv: the players are not added: {db.LastError}");
            return -1;
        }
        int added = 0;
        foreach (var name in names.Where(n => db.GetUserByName(n) == null))
        {
            db.CreateUser(name);
            added++;
        }
        return added;
    }
}
