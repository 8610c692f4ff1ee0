/*
 * Checks how sound files are found and measured: length, sample rate and channels of wav and ogg
 * clips, recordings that take the place of shipped sounds, and damaged files. WriteWav builds
 * silent wav files with chosen header fields in the resource or data folder, and the clips are
 * then loaded by name without extension. Lengths are chosen so that they tell which file was used
 * or which header field was believed.
 */
using System.Text;

namespace Qor.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// The length is the data bytes over the block align, over the rate: stereo24 has 132300 bytes,
    /// / 6 = 22050 frames, / 44100 = 0.5 s.
    /// </summary>
    public static TheoryData<string, short, short, short, int, int, float> WavCases => new()
    {
        // name, channels, bits, block align, rate, frames, seconds
        { "mono16", 1, 16, 2, 8000, 16000, 2f },
        { "stereo24", 2, 24, 6, 44100, 22050, 0.5f },
        // 12-bit samples take two bytes each: only the block align tells the frame size.
        { "mono12", 1, 12, 2, 11025, 11025, 1f },
        { "stereo8", 2, 8, 2, 22050, 33075, 1.5f },
    };

    [Theory]
    [MemberData(nameof(WavCases))]
    public void A_wav_clip_lasts_its_frames_over_its_rate(string name, short channels, short bits, short blockAlign, int rate, int frames, float seconds)
    {
        using var scope = new TestApp();
        WriteWav(Path.Combine(scope.ResourceRoot, "Sounds", name + ".wav"), channels, bits, blockAlign, rate, frames);
        var clip = scope.App.Resources.LoadClip("Sounds/" + name);
        Assert.NotNull(clip);
        Assert.Equal(seconds, clip.Length);
        Assert.Equal((rate, (int)channels), (clip.SampleRate, clip.Channels));
    }

    [Fact]
    public void A_streamed_wav_with_an_open_data_size_and_extra_chunks_counts_the_bytes_that_are_there()
    {
        using var scope = new TestApp();
        // An odd-sized chunk before the data (padded to even) and the 0xFFFFFFFF size of a stream.
        WriteWav(Path.Combine(scope.ResourceRoot, "s.wav"), 1, 16, 2, 8000, 4000, extraChunk: [1, 2, 3], dataSize: uint.MaxValue);
        var clip = scope.App.Resources.LoadClip("s");
        Assert.NotNull(clip);
        // The 8000 bytes present make 4000 frames, half a second. Believing the declared size
        // would give over two billion frames, and skipping the padding byte wrongly would miss the
        // data chunk.
        Assert.Equal(0.5f, clip.Length);
    }

    [Fact]
    public void A_recording_in_the_data_folder_plays_in_place_of_the_shipped_clip_and_a_damaged_one_is_set_aside()
    {
        using var scope = new TestApp();
        // The shipped sound lasts 1 s and the recording 0.5 s, so the length alone tells which one
        // was loaded.
        WriteWav(Path.Combine(scope.ResourceRoot, "Sounds", "kat.wav"), 1, 16, 2, 8000, 8000);
        var recorded = Path.Combine(scope.DataFolder, ResourceLoader.RecordingsFolderName, "Sounds", "kat.wav");
        WriteWav(recorded, 1, 16, 2, 8000, 4000);
        Assert.Equal((0.5f, recorded), (scope.App.Resources.LoadClip("Sounds/kat")!.Length, scope.App.Resources.LoadClip("Sounds/kat")!.FilePath));

        using var log = Log.Capture();
        // Twice: the second damaged take is set aside beside the first, not left in the way.
        for (int i = 1; i <= 2; i++)
        {
            // Looks like a wav at the start, but breaks off after the data tag, with no format
            // chunk and no size.
            File.WriteAllBytes(recorded, Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVEdata"));
            // Drops the clip loaded before, so that the next load looks at the files again.
            scope.App.Resources.ForgetClip("Sounds/kat");
            // The same call that finds the damage already falls back to the shipped sound; the
            // caller gets a clip, not null.
            Assert.Equal(1f, scope.App.Resources.LoadClip("Sounds/kat")!.Length);
            Assert.False(File.Exists(recorded));
            // The count grows with each round, so a set-aside file must get a name of its own and
            // not overwrite the earlier one.
            Assert.Equal(i, Directory.GetFiles(Path.GetDirectoryName(recorded)!, "kat.wav.damaged-*").Length);
        }
        Assert.True(log.Contains("set aside"));
    }

    [Fact]
    public void A_damaged_wav_is_logged_and_gives_no_clip()
    {
        using var scope = new TestApp();
        using var log = Log.Capture();
        File.WriteAllBytes(Path.Combine(scope.ResourceRoot, "bad.wav"), Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVEdata"));
        // With no other file to fall back on, the result is null and the only trace is the log;
        // nothing is thrown.
        Assert.Null(scope.App.Resources.LoadClip("bad"));
        Assert.True(log.Contains("Cannot read the sound"));
    }

    [Fact]
    public void An_ogg_clip_lasts_its_samples_over_its_rate()
    {
        // Fixtures/tone.ogg: 2835 samples of a 440 Hz tone at 11025 Hz, mono (sox, then oggenc -q 0).
        using var scope = new TestApp();
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone.ogg"), Path.Combine(scope.ResourceRoot, "tone.ogg"));
        var clip = scope.App.Resources.LoadClip("tone");
        Assert.NotNull(clip);
        // About 0.257 s. The file is compressed, so its size says nothing about this; the sample
        // count has to come from the stream.
        Assert.Equal(2835f / 11025f, clip.Length);
        Assert.Equal((11025, 1), (clip.SampleRate, clip.Channels));
    }

    /// <summary>
    /// Writes the header by hand, so a test can make it disagree with the data. The block align is
    /// passed in, not worked out from the bits, because 12-bit samples are stored in two bytes.
    /// </summary>
    private static void WriteWav(string path, short channels, short bits, short blockAlign, int rate, int frames,
        byte[]? extraChunk = null, uint? dataSize = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = frames * blockAlign;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Holds the place of the total size, which is filled in at the end once the length is
        // known.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(18); // with the two-byte extension size, as many writers do
        // Format 1 is plain PCM.
        w.Write((short)1);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * blockAlign);
        w.Write(blockAlign);
        w.Write(bits);
        w.Write((short)0);
        if (extraChunk != null)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            w.Write(extraChunk.Length);
            w.Write(extraChunk);
            // Chunks start on even offsets. The padding byte is not counted in the chunk's length,
            // so a reader has to skip it on its own.
            if (extraChunk.Length % 2 == 1) w.Write((byte)0);
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        // Only the declared size can be false; the bytes that follow match the frame count.
        w.Write(dataSize ?? (uint)dataBytes);
        w.Write(new byte[dataBytes]);
        w.Seek(4, SeekOrigin.Begin);
        // The RIFF size leaves out its own tag and size field, eight bytes in all.
        w.Write((int)w.BaseStream.Length - 8);
    }
}
