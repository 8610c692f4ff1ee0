using Qor.Navigation;
using Qor.Progress;

namespace Qor.Tests.Progress;

/// <summary>Pairing against a school server from before a computer could hold several classes, with the answers such a server gives.</summary>
public sealed class SchoolPairingTests
{
    // What a server from before answered: no class id, no child ids.
    private const string OldAnswer = """{"className":"1B","players":[{"name":"Lotte","token":"t-1b-lotte"},{"name":"Mo","token":"t-1b-mo"}]}""";
    private const string HeldByName = """{"className":"1A","players":[{"name":"Lotte","token":"t-1a-lotte"}]}""";
    private const string HeldWithIds = """{"classes":[{"className":"1A","classId":1,"players":[{"name":"Lotte","token":"t-1a-lotte","childId":7}]}]}""";

    [Theory]
    // Another class is held here: its Lotte and 1B's would become one player.
    [InlineData(HeldByName, OldAnswer, false)]
    [InlineData(HeldWithIds, OldAnswer, false)]
    // A first pairing, or the same class again, has nothing to mix up.
    [InlineData(null, OldAnswer, true)]
    [InlineData(HeldByName, """{"className":"1A","players":[{"name":"Lotte","token":"t-1a-new"}]}""", true)]
    // A server that names class and children keeps the classes apart.
    [InlineData(HeldWithIds, """{"className":"1B","classId":2,"players":[{"name":"Mo","token":"t-1b-mo","childId":9}]}""", true)]
    public async Task AnAnswerWithoutIdsIsKeptOnlyWhereNoOtherClassIsHeld(string? held, string answer, bool kept)
    {
        using var certificates = TestCertificates.Create(dnsNames: ["localhost"]);
        await using var server = await ResultsTestServer.StartAsync(certificates.Server);
        server.AnswerBody = answer;
        var folder = Directory.CreateTempSubdirectory("pairing-").FullName;
        try
        {
            new QorConfiguration { ResultsServiceAddress = server.Address.ToString(), ResultsServiceCaFile = certificates.WriteCaPem(folder) }
                .Save(Path.Combine(folder, QorConfiguration.FileName));
            var file = Path.Combine(folder, SchoolPlayerTokens.FileName);
            if (held != null) File.WriteAllText(file, held);

            var outcome = await SchoolPairing.PairAsync(QorConfiguration.Load(folder), "ABCD-1234", folder, _ => true);

            Assert.Equal(kept, outcome.Paired != null);
            if (kept) return;
            Assert.Equal(SchoolPairing.TooOldServer, outcome.Message);
            Assert.Contains("werk de schoolserver bij", outcome.Message);
            Assert.Equal(held, File.ReadAllText(file));
        }
        finally { Directory.Delete(folder, true); }
    }
}
