using System.Diagnostics;
using System.Globalization;

namespace ContentBuilder.Method;

/// <summary>
/// Mono 16-bit sound at one sample rate, made by the Dutch espeak-ng voice or in code, trimmed,
/// brought to one loudness and written as OGG Vorbis with a fixed stream serial, so the same
/// input always gives the same bytes.
/// </summary>
public static class Audio
{
    public const int Rate = 16000;
    // One loudness for the shipped clips and the adult's own recordings.
    const double TargetRms = Qor.Voice.VoiceTake.TargetRms;
    const double PeakLimit = Qor.Voice.VoiceTake.PeakLimit;

    /// <summary>Speech from espeak-ng: plain text, or phonemes when the input is written as [[...]].</summary>
    public static float[] Speak(string input, int wordsPerMinute, double tempo = 1)
    {
        var wav = Run("espeak-ng", ["-v", "nl", "-s", wordsPerMinute.ToString(CultureInfo.InvariantCulture), "--stdout", input], null);
        string[] soxArgs = ["-D", "-R", "-t", "wav", "-", "-t", "raw", "-r", Rate.ToString(CultureInfo.InvariantCulture), "-e", "signed", "-b", "16", "-c", "1", "-"];
        if (tempo != 1) soxArgs = [.. soxArgs, "tempo", "-s", tempo.ToString(CultureInfo.InvariantCulture)];
        var raw = Run("sox", soxArgs, wav);
        var samples = new float[raw.Length / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(raw, i * 2) / 32768f;
        return Trim(samples);
    }

    /// <summary>Cuts the silence espeak puts around its speech, keeping a short margin.</summary>
    public static float[] Trim(float[] s)
    {
        var max = s.Length == 0 ? 0 : s.Max(Math.Abs);
        if (max <= 0) return s;
        var threshold = max * 0.03f;
        var first = Array.FindIndex(s, v => Math.Abs(v) > threshold);
        var last = Array.FindLastIndex(s, v => Math.Abs(v) > threshold);
        var margin = Rate / 25;
        first = Math.Max(0, first - margin);
        last = Math.Min(s.Length - 1, last + margin);
        return s[first..(last + 1)];
    }

    /// <summary>Scales speech to the same loudness (RMS over its voiced part), held below the peak limit.</summary>
    public static float[] Level(float[] s)
    {
        if (s.Length == 0) return s;
        var max = s.Max(Math.Abs);
        if (max <= 0) return s;
        var voiced = s.Where(v => Math.Abs(v) > max * 0.05f).ToArray();
        var rms = Math.Sqrt(voiced.Sum(v => (double)v * v) / Math.Max(1, voiced.Length));
        var gain = Math.Min(TargetRms / Math.Max(rms, 1e-6), PeakLimit / max);
        return s.Select(v => (float)(v * gain)).ToArray();
    }

    /// <summary>A short quiet before the voice, so the first sound is not cut when playback starts.</summary>
    public const double LeadIn = 0.08;
    const double Onset = 0.02;
    const double Release = 0.02;

    /// <summary>Speech as the program plays it: levelled, faded in and out softly, after the lead-in.</summary>
    public static float[] Voice(float[] s)
    {
        var v = Level(s);
        var onset = Math.Min(v.Length / 2, (int)(Onset * Rate));
        var release = Math.Min(v.Length / 2, (int)(Release * Rate));
        for (var i = 0; i < onset; i++) v[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / onset));
        for (var i = 0; i < release; i++) v[^(i + 1)] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / release));
        return [.. Silence(LeadIn), .. v];
    }

    public static float[] Silence(double seconds) => new float[(int)(seconds * Rate)];

    public static float[] Join(IEnumerable<float[]> pieces, double gapSeconds)
    {
        var gap = Silence(gapSeconds);
        var list = new List<float>();
        var firstPiece = true;
        foreach (var p in pieces)
        {
            if (!firstPiece) list.AddRange(gap);
            list.AddRange(p);
            firstPiece = false;
        }
        return list.ToArray();
    }

    /// <summary>Writes OGG Vorbis at a modest quality; only replaces the file when its bytes change.</summary>
    public static void WriteOgg(string path, float[] samples, string quality = "-1")
    {
        var raw = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var v = (short)Math.Clamp(Math.Round(samples[i] * 32767.0), short.MinValue, short.MaxValue);
            raw[i * 2] = (byte)(v & 0xff);
            raw[i * 2 + 1] = (byte)((v >> 8) & 0xff);
        }
        var ogg = Run("oggenc", ["-Q", "-r", "-B", "16", "-C", "1", "-R", Rate.ToString(CultureInfo.InvariantCulture),
            "--serial", "5101", "-q", quality, "-o", "-", "-"], raw);
        WriteIfChanged(path, ogg);
    }

    public static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    static byte[] Run(string tool, string[] args, byte[]? stdin)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = stdin != null, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(output);
        var err = p.StandardError.ReadToEndAsync();
        if (stdin != null)
        {
            p.StandardInput.BaseStream.Write(stdin);
            p.StandardInput.Close();
        }
        copy.Wait();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed ({p.ExitCode}): {err.Result.Trim()}");
        return output.ToArray();
    }

    /// <summary>True when the three build-time tools can be started.</summary>
    public static string? MissingTool()
    {
        foreach (var tool in new[] { "espeak-ng", "sox", "oggenc" })
        {
            try { Run(tool, ["--help"], null); }
            catch (System.ComponentModel.Win32Exception) { return tool; }
            catch (InvalidOperationException) { }
        }
        return null;
    }
}

/// <summary>Effects and gentle music made in code from the recipes in content/sounds.txt.</summary>
public static class Tones
{
    static readonly string[] NoteNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    public static double Frequency(string note)
    {
        var octave = int.Parse(note[^1..], CultureInfo.InvariantCulture);
        var idx = Array.IndexOf(NoteNames, note[..^1]);
        if (idx < 0) throw new FormatException("unknown note " + note);
        var midi = (octave + 1) * 12 + idx;
        return 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    }

    static double Wave(string kind, double phase, ref uint noise)
    {
        switch (kind)
        {
            case "sine": return Math.Sin(2 * Math.PI * phase);
            case "triangle": return 4 * Math.Abs(phase - Math.Floor(phase + 0.5)) - 1;
            case "square": return phase - Math.Floor(phase) < 0.5 ? 0.6 : -0.6;
            default:
                noise = noise * 1664525 + 1013904223; // fixed seed: the same bytes every build
                return (noise >> 8) / (double)(1 << 24) * 2 - 1;
        }
    }

    /// <summary>"effect NAME WAVE VOLUME: NOTE/SECONDS ...".</summary>
    public static float[] Effect(string wave, double volume, IEnumerable<(string Note, double Seconds)> notes)
    {
        var list = new List<float>();
        uint noise = 12345;
        foreach (var (note, seconds) in notes)
        {
            var n = (int)(seconds * Audio.Rate);
            var f = note is "-" or "x" ? 0 : Frequency(note);
            for (var i = 0; i < n; i++)
            {
                var t = i / (double)Audio.Rate;
                var env = Math.Min(1, t / 0.005) * Math.Exp(-3.0 * t / Math.Max(seconds, 0.05)) * Math.Min(1, (seconds - t) / 0.01);
                var v = note == "-" ? 0 : note == "x" ? Wave("noise", 0, ref noise) : Wave(wave, f * t, ref noise);
                list.Add((float)(v * env * volume * 0.8));
            }
        }
        return list.ToArray();
    }

    /// <summary>"music NAME SECONDS TEMPO: CHORD ...": soft sine arpeggios over the chords, looping cleanly.</summary>
    public static float[] Music(double seconds, double tempo, IReadOnlyList<string[]> chords)
    {
        var total = (int)(seconds * Audio.Rate);
        var buf = new double[total];
        var beat = 60.0 / tempo;
        var step = beat / 2;
        var pattern = new[] { 0, 1, 2, 1, 0, 2, 1, 2 };
        var k = 0;
        for (var start = 0.0; start < seconds - step; start += step, k++)
        {
            var chord = chords[(int)(k / 8) % chords.Count];
            var f = Frequency(chord[pattern[k % 8] % chord.Length]);
            var bass = k % 8 == 0 ? Frequency(chord[0]) / 2 : 0;
            var len = step * 3;
            for (var i = 0; i < (int)(len * Audio.Rate); i++)
            {
                var idx = (int)(start * Audio.Rate) + i;
                if (idx >= total) break;
                var t = i / (double)Audio.Rate;
                var env = Math.Min(1, t / 0.02) * Math.Exp(-2.5 * t / len);
                buf[idx] += 0.16 * env * (Math.Sin(2 * Math.PI * f * t) + 0.25 * Math.Sin(4 * Math.PI * f * t));
                if (bass > 0) buf[idx] += 0.12 * Math.Exp(-1.2 * t / len) * Math.Sin(2 * Math.PI * bass * t);
            }
        }
        // fade both ends so the loop does not click
        var fade = Audio.Rate / 2;
        for (var i = 0; i < fade && i < total; i++)
        {
            buf[i] *= i / (double)fade;
            buf[total - 1 - i] *= i / (double)fade;
        }
        return buf.Select(v => (float)Math.Clamp(v, -0.95, 0.95)).ToArray();
    }
}
