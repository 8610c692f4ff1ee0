using Qor.Navigation;
using Qor.Progress;

namespace Zeduvaviv;

/// <summary>--pair CODE: the adult types the class's pairing code once; the children's tokens come over HTTPS.</summary>
public static class PairCommand
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public static int Run(string code, string dataFolder, TextWriter output, TextWriter errors)
    {
        var config = QorConfiguration.Load(dataFolder);
        using var giveUp = new CancellationTokenSource(Timeout);
        var outcome = SchoolPairing.PairAsync(config, code, dataFolder, giveUp.Token).GetAwaiter().GetResult();
        if (outcome.Paired == null)
        {
            errors.WriteLine($"Zeduvaviv: not paired: {outcome.Message}.");
            return 1;
        }
        output.WriteLine($"Zeduvaviv: {outcome.Message}; their results and progress now go to the school server as their own.");
        return 0;
    }
}
