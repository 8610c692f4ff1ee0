/*
 * Drives the export and import of voice packs through the command line, with folders a and b
 * standing for two computers. Recordings are made in a, exported to a zip and imported into b,
 * after which the exit code, the printed text and the files in b are checked. The three tests
 * reach the command in different ways: through Launcher in this process, as a separate process
 * without a terminal, and directly with typed answers from a reader.
 */
using Qor.Tests.Executable;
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
        // Recordings are listed by resource path, without an extension.
        Assert.Equal(["Sounds/Words/Flemish/kat"], VoiceRecordings.Of(b).All());

        var broken = Path.Combine(root, "broken.zip");
        // A zip keeps its directory of entries at the end, so the first 100 bytes alone cannot be
        // opened as one.
        File.WriteAllBytes(broken, File.ReadAllBytes(pack)[..100]);
        var errors = new StringWriter();
        // A refusal goes to the error writer as a single line, and the exit code is 1.
        Assert.Equal(1, Launcher.Run(["--import-voice", broken, "--data-dir", b], new StringWriter(), errors));
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("beschadigd", line);
    }

    [Fact]
    public void Run_without_a_terminal_the_import_keeps_a_newer_take_here_says_so_and_succeeds()
    {
        string a = Path.Combine(root, "a"), b = Path.Combine(root, "b"), pack = Path.Combine(root, "pack.zip");
        const string kat = "Sounds/Words/Flemish/kat", maan = "Sounds/Words/Flemish/maan";
        var older = VoiceRecordings.Of(a).Keep(kat, VoiceSignals.Burst(22050, 0, 0.5, 0, 0.3f), 22050);
        // Keep returns the file it wrote. Setting its time back a day makes the take in b the
        // newer one, whatever the speed of the test.
        File.SetLastWriteTimeUtc(older, DateTime.UtcNow.AddDays(-1));
        VoiceRecordings.Of(a).Keep(maan, VoiceSignals.Burst(22050, 0, 0.6, 0, 0.3f), 22050);
        Assert.Equal(0, Launcher.Run(["--export-voice", pack, "--data-dir", a], new StringWriter()));
        // This take lasts 0.7 s instead of 0.5 s, so its bytes differ from the pack's and the
        // comparison below would show an overwrite.
        var mine = File.ReadAllBytes(VoiceRecordings.Of(b).Keep(kat, VoiceSignals.Burst(22050, 0, 0.7, 0, 0.3f), 22050));

        // A real process is needed here because the outcome depends on there being no terminal.
        // Keeping a newer take is no failure, so the exit code stays 0.
        var (code, output, errors) = ProgramProcess.Run("--import-voice", pack, "--data-dir", b);
        Assert.True(code == 0, errors);
        Assert.Contains("1 clips written, 1 kept (newer here)", output);
        Assert.Contains("kept without asking (no terminal)", output);
        Assert.Equal(mine, File.ReadAllBytes(VoiceRecordings.Of(b).Existing(kat)!));
        Assert.True(VoiceRecordings.Of(b).Has(maan));
    }

    [Fact]
    public void At_a_terminal_each_newer_take_is_asked_about_and_all_answers_for_the_rest()
    {
        string a = Path.Combine(root, "a"), b = Path.Combine(root, "b"), pack = Path.Combine(root, "pack.zip");
        string[] clips = ["Sounds/Words/Flemish/kat", "Sounds/Words/Flemish/maan", "Sounds/Words/Flemish/raam"];
        // The three takes in a are a day old and those made in b below are new, so the import
        // meets three conflicts.
        foreach (var c in clips)
            File.SetLastWriteTimeUtc(VoiceRecordings.Of(a).Keep(c, VoiceSignals.Burst(22050, 0, 0.5, 0, 0.3f), 22050), DateTime.UtcNow.AddDays(-1));
        Assert.Equal(0, Launcher.Run(["--export-voice", pack, "--data-dir", a], new StringWriter()));
        foreach (var c in clips) VoiceRecordings.Of(b).Keep(c, VoiceSignals.Burst(22050, 0, 0.7, 0, 0.3f), 22050);

        var output = new StringWriter();
        var options = LaunchOptions.Parse(["--import-voice", pack, "--data-dir", b]).Options!;
        // The reader supplies the adult's answers: "n" for the first clip, then "a" for the second
        // and the rest.
        Assert.Equal(0, VoicePackCommand.Run(options, b, output, new StringWriter(), new StringReader("n\na\n")));
        // kat kept, then "all": maan and raam replaced without a third question.
        Assert.Equal(2, output.ToString().Split("Replace it?").Length - 1);
        Assert.Contains("2 clips written, 1 kept (newer here)", output.ToString());
        // The last clip was never asked about, so finding a's bytes here shows that the "a"
        // carried over to it.
        Assert.Equal(File.ReadAllBytes(VoiceRecordings.Of(a).Existing(clips[2])!), File.ReadAllBytes(VoiceRecordings.Of(b).Existing(clips[2])!));
    }
}
