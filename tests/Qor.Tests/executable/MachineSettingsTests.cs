using Qor.Engine;
using Qor.Navigation;

namespace Qor.Tests.Executable;

/// <summary>The program itself finds the computer's own settings in the folder the coordinator (here the test) names.</summary>
public sealed class MachineSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qor-machine-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    // The CA's relative name is read beside the computer's file, not in the user's folder.
    [Theory]
    [InlineData("{\n  \"syncServer\": \"https://127.0.0.1:9/\"\n  \"levelUnlockCode\": \"4321\"\n}", "Fout in config.json van deze computer ({machine}/config.json, regel 3)")]
    [InlineData("""{ "syncServer": "https://127.0.0.1:9/", "resultsServiceCaFile": "school-ca.pem" }""", "{machine}/school-ca.pem")]
    public void PairingReadsTheComputersFileFromTheFolderNamedForIt(string machineFile, string said)
    {
        var machine = Path.Combine(folder, "machine");
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(machine);
        File.WriteAllText(Path.Combine(machine, QorConfiguration.FileName), machineFile);

        var (code, _, errors) = ProgramProcess.RunWith([new(DataFolders.MachineEnvironmentVariable, machine)], "--pair", "ABCDE-FGHJK", "--data-dir", data);

        Assert.Equal(1, code);
        Assert.Contains(said.Replace("{machine}", machine, StringComparison.Ordinal), errors, StringComparison.Ordinal);
    }
}
