using Qor.Voice;
using Zeduvaviv;

namespace Qor.Tests.Voice;

/// <summary>The executable's --export-voice and --import-voice between two data folders.</summary>
public sealed class VoicePackCommandTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("qor-voicecmd-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void A_voice_pack_moves_recordings_between_two_data_folders_and_a_refused_one_exits_with_its_reason()
    {
        string a = Path.Combine(root, "a"), b = Path.Combine(root, "b"), pack = Path.Combine(root, "pack.zip");
        VoiceRecordings.Of(a).Keep("Sounds/Words/Flemish/kat", VoiceSignals.Burst(22050, 0, 0.5, 0, 0.3f), 22050);
        var output = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--export-voice", pack, "--speaker", "Meester Jan", "--data-dir", a], output));
        Assert.Contains("1 clips written", output.ToString());

        output = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--import-voice", pack, "--data-dir", b], output));
        Assert.Contains("speaker 'Meester Jan'", output.ToString());
        Assert.Equal(["Sounds/Words/Flemish/kat"], VoiceRecordings.Of(b).All());

        var broken = Path.Combine(root, "broken.zip");
        File.WriteAllBytes(broken, File.ReadAllBytes(pack)[..100]);
        var errors = new StringWriter();
        Assert.Equal(1, Launcher.Run(["--import-voice", broken, "--data-dir", b], new StringWriter(), errors));
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("beschadigd", line);
    }
}
