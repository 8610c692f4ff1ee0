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
        return new AudioClip(resourcePath, filePath, (float)reader.TotalTime.TotalSeconds, reader.SampleRate, reader.Channels);
    }

    private static AudioClip ReadWav(string resourcePath, string filePath)
    {
        using var r = new BinaryReader(File.OpenRead(filePath));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int channels = 0, rate = 0, bits = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                r.BaseStream.Seek(size - 16, SeekOrigin.Current);
            }
            else if (id == "data")
            {
                if (channels <= 0 || rate <= 0 || bits <= 0) throw new InvalidDataException("data before format");
                long bytes = Math.Min(size, r.BaseStream.Length - r.BaseStream.Position);
                long frames = bytes / (channels * (bits / 8));
                return new AudioClip(resourcePath, filePath, (float)frames / rate, rate, channels);
            }
            else r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        throw new InvalidDataException("no data chunk");
    }
}
