using NVorbis;

namespace Qor.Engine;

/// <summary>
/// A sound file with its length, read from the file itself, so durations hold with or
/// without a sound device.
/// </summary>
public sealed class AudioClip
{
    internal AudioClip(string resourcePath, string? filePath, float length, int sampleRate, int channels)
    {
        ResourcePath = resourcePath;
        FilePath = filePath;
        Length = length;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string ResourcePath { get; }
    public string? FilePath { get; }

    /// <summary>The clip's file name without extension, like the clip names the content refers to.</summary>
    public string Name => Path.GetFileName(ResourcePath);

    /// <summary>Length in seconds.</summary>
    public float Length { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>A clip with no file, for tests and generated sounds.</summary>
    public static AudioClip Silent(string name, float seconds) => new(name, null, seconds, 44100, 1);

    /// <summary>A clip straight from a file outside the resources (a take just recorded), or null when it cannot be read.</summary>
    public static AudioClip? FromFile(string filePath) => FromFile(Path.GetFileNameWithoutExtension(filePath), filePath);

    internal static AudioClip? FromFile(string resourcePath, string filePath)
    {
        try
        {
            var ext = Path.GetExtension(filePath).ToLowerInvariant();
            return ext switch
            {
                ".wav" => ReadWav(resourcePath, filePath),
                ".ogg" => ReadOgg(resourcePath, filePath),
                _ => throw new InvalidDataException($"unsupported sound format {ext}"),
            };
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or EndOfStreamException)
        {
            Log.Error($"Cannot read the sound {filePath}: {e.Message}");
            return null;
        }
    }

    private static AudioClip ReadOgg(string resourcePath, string filePath)
    {
        using var reader = new VorbisReader(filePath);
        if (reader.SampleRate <= 0) throw new InvalidDataException("no sample rate");
        // Samples per channel over the rate: exact, where the stream's rounded time span is not.
        return new AudioClip(resourcePath, filePath, (float)((double)reader.TotalSamples / reader.SampleRate), reader.SampleRate, reader.Channels);
    }

    private static AudioClip ReadWav(string resourcePath, string filePath)
    {
        using var r = new BinaryReader(File.OpenRead(filePath));
        if (ChunkId(r) != "RIFF") throw new InvalidDataException("not a RIFF file");
        r.ReadUInt32();
        if (ChunkId(r) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int channels = 0, rate = 0, blockAlign = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = ChunkId(r);
            // Unsigned: streamed files write 0xFFFFFFFF for "to the end of the file".
            long size = r.ReadUInt32();
            long next = r.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException("format chunk too short");
                r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                blockAlign = r.ReadInt16();
                int bits = r.ReadInt16();
                // The block align is the size of one frame of every channel, whatever the sample width.
                if (blockAlign <= 0) blockAlign = channels * ((bits + 7) / 8);
            }
            else if (id == "data")
            {
                if (channels <= 0 || rate <= 0 || blockAlign <= 0) throw new InvalidDataException("data before format");
                long bytes = Math.Min(size, r.BaseStream.Length - r.BaseStream.Position);
                long frames = bytes / blockAlign;
                return new AudioClip(resourcePath, filePath, (float)((double)frames / rate), rate, channels);
            }
            if (next > r.BaseStream.Length) break;
            r.BaseStream.Seek(next, SeekOrigin.Begin);
        }
        throw new InvalidDataException("no data chunk");
    }

    // Chunk ids are four ASCII bytes; reading them as text could swallow more than four bytes.
    private static string ChunkId(BinaryReader r) => System.Text.Encoding.ASCII.GetString(r.ReadBytes(4));
}
