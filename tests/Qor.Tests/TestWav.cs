namespace Qor.Tests;

/// <summary>Writes silent 16-bit mono WAV files of a given length, as clip fixtures.</summary>
public static class TestWav
{
    public static void Write(string path, double seconds, int rate = 8000)
    {
        int frames = (int)Math.Round(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2); w.Write(new byte[frames * 2]);
    }
}
