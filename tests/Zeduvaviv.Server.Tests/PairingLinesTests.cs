using Zeduvaviv.Server.School;

namespace Zeduvaviv.Server.Tests;

/// <summary>How the class page tells one computer's pairings apart, also for tokens made before a pairing carried one time.</summary>
public sealed class PairingLinesTests
{
    private static readonly DateTime T = new(2026, 9, 1, 8, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void APairingIsOneComputersRunOfTokensWithEachChildOnce()
    {
        var vm = TokenLine.PairedOn("vm (an)");
        TokenLine[] tokens =
        [
            // Made before: a moment apart, one pairing.
            new(1, "Daan", vm, T), new(2, "Lotte", vm, T.AddMilliseconds(4)),
            // The same folder name paired again within the second: Daan comes twice, so a second pairing.
            new(3, "Daan", vm, T.AddMilliseconds(300)), new(4, "Lotte", vm, T.AddMilliseconds(300)),
            // Another user of the machine at the same moment.
            new(5, "Daan", TokenLine.PairedOn("vm (jan)"), T.AddMilliseconds(300)),
            // The same computer a day later.
            new(6, "Mo", vm, T.AddDays(1)),
            // Not pairings: shown once as the child was added, and a computer's own.
            new(7, "Mo", TokenLine.ShownLabel, T), new(8, null, "raam", T),
        ];
        Assert.Equal([("vm (an)", "1,2"), ("vm (an)", "3,4"), ("vm (an)", "6"), ("vm (jan)", "5")],
            PairingLine.Group(tokens).Select(p => (p.Computer, string.Join(",", p.TokenIds))));
    }
}
