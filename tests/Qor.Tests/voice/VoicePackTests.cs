/*
 * Checks VoicePack's export and import between two sets of recordings, mostly by damaging or
 * editing a good pack first. The constructor fills one side with three recordings and leaves the
 * other empty, so a full import writes 3. A pack is a zip of clips plus a JSON manifest, and
 * Rewrite and Manifest change that manifest inside an exported zip. A bad pack must be refused
 * before anything is written, whereas a disk error midway leaves what was already there.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Qor.Voice;

namespace Qor.Tests.Voice;

public sealed class VoicePackTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("qor-voicepack-").FullName;
    private readonly VoiceRecordings here, there;
    private readonly string pack;

    /// <summary>
    /// Two takes go through Keep, which stores them as .ogg, and one WAV is placed by hand, so both
    /// formats travel in each pack.
    /// </summary>
    public VoicePackTests()
    {
        here = new VoiceRecordings(Path.Combine(root, "a", "recordings"));
        there = new VoiceRecordings(Path.Combine(root, "b", "recordings"));
        pack = Path.Combine(root, "juf.zip");
        here.Keep("Sounds/Words/Flemish/kat", VoiceSignals.Burst(22050, 0, 0.5, 0, 0.3f), 22050);
        here.Keep("Sounds/Words/Flemish/WordSounds/m", VoiceSignals.Burst(22050, 0, 0.3, 0, 0.3f, 150), 22050);
        // A recording put there by hand, as WAV.
        var wav = Path.Combine(here.Folder, "Sounds/Instructions/Robots.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(wav)!);
        Qor.Engine.WavFile.Write(wav, VoiceSignals.Burst(22050, 0, 1.0, 0, 0.3f), 22050);
    }

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void Export_then_import_on_a_fresh_data_folder_gives_the_same_clips()
    {
        var manifest = VoicePack.Export(here, pack, "Juf Ann");
        Assert.Equal("Juf Ann", manifest.Speaker);
        Assert.Equal(VoicePack.MethodVersion, manifest.MethodVersion);

        var result = VoicePack.Import(pack, there);
        Assert.Null(result.Refusal);
        Assert.Equal(3, result.Written);
        Assert.Equal(here.All(), there.All());
        foreach (var path in here.All())
        {
            // The bytes match, so clips are copied and not encoded again, and the time of
            // recording travels with them. Later imports need that time to tell which take is
            // newer.
            Assert.Equal(File.ReadAllBytes(here.Existing(path)!), File.ReadAllBytes(there.Existing(path)!));
            Assert.Equal(here.RecordedAt(path), there.RecordedAt(path));
        }
        Assert.EndsWith(".wav", there.Existing("Sounds/Instructions/Robots"));
        // Importing again changes nothing.
        Assert.Equal(3, VoicePack.Import(pack, there).Unchanged);
    }

    [Fact]
    public void A_pack_zipped_again_by_hand_with_its_folders_listed_reads_in()
    {
        VoicePack.Export(here, pack, "Juf Ann");
        // Names ending in a slash are folder entries, as many zip tools add them. They are not in
        // the manifest, yet the pack must not be refused for them.
        using (var zip = ZipFile.Open(pack, ZipArchiveMode.Update))
            foreach (var folder in new[] { "Sounds/", "Sounds/Words/", "Sounds/Words/Flemish/" }) zip.CreateEntry(folder);
        Assert.Null(VoicePack.Import(pack, there).Refusal);
        Assert.Equal(here.All(), there.All());
    }

    [Fact]
    public void A_newer_take_here_is_replaced_only_when_the_adult_says_so()
    {
        VoicePack.Export(here, pack, "Juf Ann");
        // Kept after the export, which makes it the newer take; its length of 0.6 s makes its
        // bytes differ.
        there.Keep("Sounds/Words/Flemish/kat", VoiceSignals.Burst(22050, 0, 0.6, 0, 0.3f), 22050);
        var mine = File.ReadAllBytes(there.Existing("Sounds/Words/Flemish/kat")!);

        // Without a callback a newer take stays: the other two clips are written and this one is
        // counted as kept.
        var kept = VoicePack.Import(pack, there);
        Assert.Equal((2, 1), (kept.Written, kept.KeptNewer));
        Assert.Equal(mine, File.ReadAllBytes(there.Existing("Sounds/Words/Flemish/kat")!));

        VoicePackConflict? asked = null;
        // The other two clips are the same by now and raise no question, so the callback sees only
        // this conflict and Written is 1.
        var replaced = VoicePack.Import(pack, there, c => { asked = c; return true; });
        Assert.Equal("Sounds/Words/Flemish/kat", asked!.ResourcePath);
        Assert.Equal(1, replaced.Written);
        Assert.NotEqual(mine, File.ReadAllBytes(there.Existing("Sounds/Words/Flemish/kat")!));
    }

    [Fact]
    public void A_write_that_fails_midway_is_reported_and_what_was_written_stays()
    {
        VoicePack.Export(here, pack, "Juf Ann");
        // A file where the sounds' folder should be: the instruction is written, the sound cannot be.
        Directory.CreateDirectory(Path.Combine(there.Folder, "Sounds/Words/Flemish"));
        File.WriteAllText(Path.Combine(there.Folder, "Sounds/Words/Flemish/WordSounds"), "in the way");
        // The error comes back as a refusal with a count instead of an exception. The import stops
        // there: "kat" is not written either, although its folder exists.
        var result = VoicePack.Import(pack, there);
        Assert.Contains("niet helemaal ingelezen worden (1 opname wel)", result.Refusal);
        Assert.Equal(["Sounds/Instructions/Robots"], there.All());
    }

    [Fact]
    public void A_recording_put_there_by_hand_is_shared_only_as_the_program_finds_it()
    {
        // An extension in capitals: a folder that ignores case plays it, Linux does not.
        var byHand = Path.Combine(here.Folder, "Sounds/Words/Flemish/maan.WAV");
        Qor.Engine.WavFile.Write(byHand, VoiceSignals.Burst(22050, 0, 0.5, 0, 0.3f), 22050);
        var manifest = VoicePack.Export(here, pack, "Juf Ann");
        // Written as an equality so that it holds on both kinds of file system: the manifest names
        // the clip exactly when the program itself finds it.
        Assert.Equal(here.Has("Sounds/Words/Flemish/maan"), manifest.Clips.Any(c => c.Path == "Sounds/Words/Flemish/maan"));
        Assert.Equal(here.All().Count, manifest.Clips.Count);
    }

    /// <summary>
    /// Pairs a kind of damage with a fragment of the expected refusal. Each kind needs a case of
    /// the same name in the switch below; without one the pack stays good and the test fails.
    /// </summary>
    public static TheoryData<string, string> BadPacks => new()
    {
        { "escaping entry", "onveilige naam" },
        { "escaping manifest path", "onveilige naam" },
        { "damaged zip", "beschadigd" },
        { "changed clip", "beschadigd" },
        { "another method", "andere leesmethode" },
        { "a clip named again and again", "twee keer" },
        { "not a pack", "geen stempakket" },
    };

    [Theory]
    [MemberData(nameof(BadPacks))]
    public void A_bad_pack_is_refused_whole_and_writes_nothing(string kind, string reason)
    {
        VoicePack.Export(here, pack, "Juf Ann");
        switch (kind)
        {
            case "escaping entry":
                using (var zip = ZipFile.Open(pack, ZipArchiveMode.Update))
                using (var w = zip.CreateEntry("../../evil.ogg").Open()) w.Write("x"u8);
                break;
            case "escaping manifest path":
                // Matches the manifest's text exactly, spacing included. If the export lays out
                // its JSON differently, Rewrite's own check fails, so the case cannot pass without
                // a change.
                Rewrite(m => m.Replace("\"path\": \"Sounds/Words/Flemish/kat\"", "\"path\": \"../../kat\"", StringComparison.Ordinal));
                break;
            case "damaged zip":
                var bytes = File.ReadAllBytes(pack);
                // Cutting off the second half also removes the zip's directory, which stands at
                // the end.
                File.WriteAllBytes(pack, bytes[..(bytes.Length / 2)]);
                break;
            case "changed clip":
                using (var zip = ZipFile.Open(pack, ZipArchiveMode.Update))
                {
                    // The old entry must go first, because a zip can hold two entries of the same
                    // name. The manifest is left as it was, so it no longer fits the clip.
                    zip.GetEntry("Sounds/Words/Flemish/kat.ogg")!.Delete();
                    using var w = zip.CreateEntry("Sounds/Words/Flemish/kat.ogg").Open();
                    w.Write("not the take"u8);
                }
                break;
            case "another method":
                Rewrite(m => m.Replace("\"method\": \"Zeduvaviv\"", "\"method\": \"Andere methode\"", StringComparison.Ordinal));
                break;
            case "a clip named again and again":
                // Adds 1000 copies of the first clip. Each has to be a clone, as a JsonNode can
                // have only one parent.
                Rewrite(m => Manifest(m, clips => { for (int i = 0; i < 1000; i++) clips.Add(clips[0]!.DeepClone()); }));
                break;
            case "not a pack":
                File.WriteAllText(pack, "hello");
                break;
        }
        var result = VoicePack.Import(pack, there);
        Assert.Contains(reason, result.Refusal);
        // The good clips in the pack are not written either: the refusal covers the whole pack.
        Assert.Empty(there.All());
        // From the recordings folder, root/b/recordings, two steps up is the root, so this is
        // where the escaping entry would land.
        Assert.False(File.Exists(Path.Combine(root, "evil.ogg")));
        Assert.False(File.Exists(Path.Combine(root, "b", "kat.ogg")));
    }

    [Fact]
    public void A_manifest_without_a_time_or_with_one_in_the_future_still_reads_in_with_times_a_file_can_hold()
    {
        VoicePack.Export(here, pack, "Juf Ann");
        // The first clip loses its time and the second gets one in the year 3000; the third keeps
        // its own, so the three cases are read in together.
        Rewrite(m => Manifest(m, clips =>
        {
            clips[0]!.AsObject().Remove("recorded");
            clips[1]!["recorded"] = "3000-01-01T00:00:00Z";
        }));
        var result = VoicePack.Import(pack, there);
        Assert.Null(result.Refusal);
        Assert.Equal(3, result.Written);
        // Neither a missing nor a future time may reach the file. A time ahead of the clock would
        // make the take count as newer than later ones.
        foreach (var path in there.All())
            Assert.InRange(there.RecordedAt(path)!.Value, new DateTime(2000, 1, 1), DateTime.UtcNow);
    }

    /// <summary>
    /// Parses the manifest, lets the caller edit its list of clips in place and returns it as JSON
    /// text, for use inside Rewrite.
    /// </summary>
    private static string Manifest(string json, Action<JsonArray> change)
    {
        var manifest = JsonNode.Parse(json)!;
        change(manifest["clips"]!.AsArray());
        return manifest.ToJsonString();
    }

    /// <summary>
    /// Replaces the manifest within the zip and leaves the clips untouched. The zip is written back
    /// when it is disposed, after the entry's stream, since using declarations close in reverse
    /// order.
    /// </summary>
    private void Rewrite(Func<string, string> change)
    {
        using var zip = ZipFile.Open(pack, ZipArchiveMode.Update);
        var entry = zip.GetEntry(VoicePack.ManifestEntry)!;
        string text;
        // The reader has to be closed before the entry is deleted, because an open entry cannot be
        // deleted.
        using (var r = new StreamReader(entry.Open())) text = r.ReadToEnd();
        var changed = change(text);
        // Guards the tests themselves: an edit that matched nothing would leave a good pack.
        Assert.NotEqual(text, changed);
        entry.Delete();
        using var w = zip.CreateEntry(VoicePack.ManifestEntry).Open();
        w.Write(Encoding.UTF8.GetBytes(changed));
    }
}
