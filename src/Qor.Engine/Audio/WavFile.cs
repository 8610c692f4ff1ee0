namespace Qor.Engine;

/// <summary>Reads and writes plain WAV files as mono float samples from -1 to 1.</summary>
public static class WavFile
{
    /// <summary>What the format chunk says and where the samples lie.</summary>
    internal readonly record struct Layout(int Format, int Channels, int Rate, int Bits, int BlockAlign, long DataOffset, long DataBytes)
    {
        public long Frames => DataBytes / BlockAlign;
    }

    /// <summary>Walks the chunks to the samples; throws <see cref="InvalidDataException"/> on anything that is not a WAV file.</summary>
    internal static Layout ReadLayout(BinaryReader r)
    {
        if (ChunkId(r) != "RIFF") throw new InvalidDataException("not a RIFF file");
        r.ReadUInt32();
        if (ChunkId(r) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = ChunkId(r);
            // Unsigned: streamed files write 0xFFFFFFFF for "to the end of the file".
            long size = r.ReadUInt32();
            long next = r.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException("format chunk too short");
                format = (ushort)r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                blockAlign = r.ReadInt16();
                bits = r.ReadInt16();
                // The block align is the size of one frame of every channel, whatever the sample width.
                if (blockAlign <= 0) blockAlign = channels * ((bits + 7) / 8);
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in its sub-format's first two bytes.
                if (format == 0xFFFE && size >= 26) { r.ReadInt16(); r.ReadInt16(); r.ReadInt32(); format = r.ReadInt16(); }
            }
            else if (id == "data")
            {
                if (channels <= 0 || rate <= 0 || blockAlign <= 0) throw new InvalidDataException("data before format");
                return new Layout(format, channels, rate, bits, blockAlign, r.BaseStream.Position, Math.Min(size, r.BaseStream.Length - r.BaseStream.Position));
            }
            if (next > r.BaseStream.Length) break;
            r.BaseStream.Seek(next, SeekOrigin.Begin);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>16-bit PCM or 32-bit float, any number of channels (mixed to one).</summary>
    public static (float[] Samples, int Rate) ReadMono(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        var wav = ReadLayout(r);
        bool pcm16 = wav.Format == 1 && wav.Bits == 16, float32 = wav.Format == 3 && wav.Bits == 32;
        if (!pcm16 && !float32) throw new InvalidDataException($"unsupported WAV sample format {wav.Format}/{wav.Bits} bits");
        int width = wav.Bits / 8, frames = (int)wav.Frames;
        var data = r.ReadBytes(frames * wav.BlockAlign);
        var samples = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            for (int c = 0; c < wav.Channels; c++)
            {
                int o = f * wav.BlockAlign + c * width;
                sum += pcm16 ? BitConverter.ToInt16(data, o) / 32768f : BitConverter.ToSingle(data, o);
            }
            samples[f] = sum / wav.Channels;
        }
        return (samples, wav.Rate);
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

    // Chunk ids are four ASCII bytes; reading them as text could swallow more than four bytes.
    private static string ChunkId(BinaryReader r) => System.Text.Encoding.ASCII.GetString(r.ReadBytes(4));
}
