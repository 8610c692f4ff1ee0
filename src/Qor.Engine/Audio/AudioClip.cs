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
        var wav = WavFile.ReadLayout(r);
        return new AudioClip(resourcePath, filePath, (float)((double)wav.Frames / wav.Rate), wav.Rate, wav.Channels);
    }
}
