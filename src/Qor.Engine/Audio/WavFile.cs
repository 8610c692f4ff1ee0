namespace Qor.Engine;

/// <summary>Reads and writes plain WAV files as mono float samples from -1 to 1.</summary>
public static class WavFile
{
    /// <summary>16-bit PCM or 32-bit float, any number of channels (mixed to one).</summary>
    public static (float[] Samples, int Rate) ReadMono(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (Id(r) != "RIFF") throw new InvalidDataException("not a RIFF file");
        r.ReadUInt32();
        if (Id(r) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = Id(r);
            long size = r.ReadUInt32();
            long next = r.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in its sub-format's first two bytes.
                if (format == unchecked((short)0xFFFE) && size >= 26) { r.ReadInt16(); r.ReadInt16(); r.ReadInt32(); format = r.ReadInt16(); }
            }
            else if (id == "data")
            {
                if (channels <= 0 || rate <= 0) throw new InvalidDataException("data before format");
                bool pcm16 = format == 1 && bits == 16, float32 = format == 3 && bits == 32;
                if (!pcm16 && !float32) throw new InvalidDataException($"unsupported WAV sample format {format}/{bits} bits");
                long bytes = Math.Min(size, r.BaseStream.Length - r.BaseStream.Position);
                int width = bits / 8, frames = (int)(bytes / (width * channels));
                var data = r.ReadBytes(frames * width * channels);
                var samples = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                    {
                        int o = (f * channels + c) * width;
                        sum += pcm16 ? BitConverter.ToInt16(data, o) / 32768f : BitConverter.ToSingle(data, o);
                    }
                    samples[f] = sum / channels;
                }
                return (samples, rate);
            }
            if (next > r.BaseStream.Length) break;
            r.BaseStream.Seek(next, SeekOrigin.Begin);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>Writes 16-bit mono PCM.</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var v in samples) w.Write((short)Math.Clamp(MathF.Round(v * 32767f), short.MinValue, short.MaxValue));
    }

    private static string Id(BinaryReader r) => System.Text.Encoding.ASCII.GetString(r.ReadBytes(4));
}
