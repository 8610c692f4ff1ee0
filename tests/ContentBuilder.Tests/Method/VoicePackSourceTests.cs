/*
 * Takes one voice pack through its whole trip: a teacher's recording is exported to a zip, brought
 * into a repository's content folder, then brought again from a damaged zip. Both halves share the
 * pack path and the temporary folder, which is deleted after the test.
 */
using ContentBuilder;
using ContentBuilder.Commands;
using Qor.Voice;
using Xunit;

namespace ContentBuilder.Tests.Method;

public sealed class VoicePackSourceTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("cb-voicepack-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void A_school_voice_pack_becomes_the_recordings_the_build_ships_and_a_broken_one_stops_it()
    {
        var teacher = new VoiceRecordings(Path.Combine(root, "teacher"));
        // 11025 samples at 22050 Hz make half a second of tone.
        var tone = Enumerable.Range(0, 11025).Select(i => (float)(0.3 * Math.Sin(i * 0.06))).ToArray();
        teacher.Keep("Sounds/Words/Flemish/kat", tone, 22050);
        var pack = Path.Combine(root, "school.zip");
        VoicePack.Export(teacher, pack, "Juf Ann");
        var repo = new RepositoryPaths(Path.Combine(root, "repo"));

        var output = new StringWriter();
        Assert.Null(VoicePackSource.Bring(["--voice-pack", pack], repo, output));
        Assert.Contains("1 recordings written", output.ToString());
        var shipped = Path.Combine(repo.Content, BuildCommand.RecordingsFolder, "Sounds/Words/Flemish/kat.ogg");
        // Byte equality shows that the recording is carried over as it is, without a second
        // encoding.
        Assert.Equal(File.ReadAllBytes(teacher.Existing("Sounds/Words/Flemish/kat")!), File.ReadAllBytes(shipped));

        // A zip keeps its directory at the end, so the first 80 bytes alone cannot be opened.
        File.WriteAllBytes(pack, File.ReadAllBytes(pack)[..80]);
        var errors = new StringWriter();
        Assert.Equal(1, VoicePackSource.Bring(["--voice-pack", pack], repo, new StringWriter(), errors));
        Assert.Contains("beschadigd", errors.ToString());
    }
}
