namespace Qor.Voice;

/// <summary>What kind of clip a take is for: it decides how long a take may be.</summary>
public enum VoiceClipKind
{
    /// <summary>A whole word, said normally.</summary>
    Word,
    /// <summary>A whole word said sound by sound, with pauses.</summary>
    SoundBySound,
    /// <summary>A longer word said syllable by syllable, with pauses.</summary>
    Syllables,
    /// <summary>One half of a word, for auditory synthesis.</summary>
    Half,
    /// <summary>One sound or letter group, such as "m", "aa" or "sch".</summary>
    Part,
    /// <summary>A spoken instruction.</summary>
    Instruction,
}

/// <summary>A take made ready to keep, or refused with the reason the adult is shown.</summary>
public sealed record VoiceTakeResult(float[]? Samples, int SampleRate, string? Refusal)
{
    public bool Accepted => Samples != null;
    public float Seconds => Samples == null ? 0 : (float)Samples.Length / SampleRate;
}

/// <summary>
/// Turns a raw take into a clip like the shipped ones: refuses a silent, clipped or overlong
/// take, cuts the silence around the speech, softens its start and end so nothing clicks, and
/// brings it to the loudness the shipped clips are made at.
/// </summary>
public static class VoiceTake
{
    /// <summary>The shipped clips' loudness: RMS over the voiced part, with the peak held below the limit.</summary>
    public const double TargetRms = 0.09;
    public const double PeakLimit = 0.89;

    /// <summary>Below this peak nothing was said (about -30 dB full scale).</summary>
    public const float SilencePeak = 0.03f;

    /// <summary>At or above this a sample hit the input's ceiling.</summary>
    public const float ClipLevel = 0.985f;

    const double FadeInSeconds = 0.015, FadeOutSeconds = 0.03;
    const double LeadSeconds = 0.06, TailSeconds = 0.12, WindowSeconds = 0.01;

    public static float MaxSeconds(VoiceClipKind kind) => kind switch
    {
        VoiceClipKind.Part => 2f,
        VoiceClipKind.Half => 2.5f,
        VoiceClipKind.Word => 3.5f,
        VoiceClipKind.SoundBySound or VoiceClipKind.Syllables => 8f,
        _ => 30f,
    };

    public static VoiceTakeResult Prepare(ReadOnlySpan<float> raw, int rate, VoiceClipKind kind)
    {
        float peak = 0;
        int clipped = 0;
        foreach (var v in raw)
        {
            var a = Math.Abs(v);
            if (a > peak) peak = a;
            if (a >= ClipLevel) clipped++;
        }
        if (peak < SilencePeak)
            return Refuse(rate, "Er was niets te horen. Spreek dichter bij de microfoon en probeer opnieuw.");
        // A few lone samples at the top are a click; many mean the voice was cut off flat.
        if (clipped > Math.Max(3, raw.Length / 2000))
            return Refuse(rate, "De opname was te luid en klinkt vervormd. Spreek wat zachter of verder van de microfoon.");

        var (first, last) = SpeechSpan(raw, rate, peak);
        int start = Math.Max(0, first - (int)(LeadSeconds * rate));
        int end = Math.Min(raw.Length, last + (int)(TailSeconds * rate));
        var take = raw[start..end].ToArray();
        var seconds = (float)take.Length / rate;
        var max = MaxSeconds(kind);
        if (seconds > max)
            return Refuse(rate, $"De opname duurt te lang ({Decimal(seconds)} s, hoogstens {Decimal(max)} s). {TooLongHint(kind)}");
        Fade(take, rate);
        Level(take);
        return new VoiceTakeResult(take, rate, null);
    }

    private static string TooLongHint(VoiceClipKind kind) => kind switch
    {
        VoiceClipKind.Part => "Zeg alleen de klank.",
        VoiceClipKind.Instruction => "Maak de uitleg korter.",
        VoiceClipKind.SoundBySound => "Laat kortere pauzes tussen de klanken.",
        VoiceClipKind.Syllables => "Laat kortere pauzes tussen de lettergrepen.",
        _ => "Zeg alleen het woord.",
    };

    // Dutch writes a decimal comma; the thread's culture is en-US.
    private static string Decimal(float v) => v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture).Replace('.', ',');

    private static VoiceTakeResult Refuse(int rate, string why) => new(null, rate, why);

    /// <summary>The first and last sample of the windows loud enough to be speech.</summary>
    private static (int First, int Last) SpeechSpan(ReadOnlySpan<float> s, int rate, float peak)
    {
        int window = Math.Max(1, (int)(WindowSeconds * rate));
        // Relative to the take's own peak, so a soft voice and a loud one are cut alike.
        double threshold = Math.Max(0.008, peak * 0.06);
        int first = -1, last = -1;
        for (int w = 0; w < s.Length; w += window)
        {
            int n = Math.Min(window, s.Length - w);
            double sum = 0;
            for (int i = w; i < w + n; i++) sum += s[i] * s[i];
            if (Math.Sqrt(sum / n) < threshold) continue;
            if (first < 0) first = w;
            last = w + n;
        }
        return first < 0 ? (0, s.Length) : (first, last);
    }

    // Raised-cosine ramps: no click where the cut falls mid-wave.
    private static void Fade(float[] s, int rate)
    {
        int fin = Math.Min(s.Length / 2, (int)(FadeInSeconds * rate));
        int fout = Math.Min(s.Length / 2, (int)(FadeOutSeconds * rate));
        for (int i = 0; i < fin; i++) s[i] *= Ramp(i, fin);
        for (int i = 0; i < fout; i++) s[s.Length - 1 - i] *= Ramp(i, fout);
    }

    private static float Ramp(int i, int n) => (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / n));

    /// <summary>Scales to <see cref="TargetRms"/> over the voiced part, held below <see cref="PeakLimit"/>.</summary>
    public static void Level(float[] s)
    {
        var (rms, max) = VoicedLoudness(s);
        if (max <= 0) return;
        var gain = (float)Math.Min(TargetRms / Math.Max(rms, 1e-6), PeakLimit / max);
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>RMS over the samples above 5% of the peak, and the peak: how loud speech sounds.</summary>
    public static (double Rms, float Peak) VoicedLoudness(ReadOnlySpan<float> s)
    {
        float max = 0;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return (0, 0);
        double sum = 0;
        int n = 0;
        foreach (var v in s)
            if (Math.Abs(v) > max * 0.05f) { sum += (double)v * v; n++; }
        return (Math.Sqrt(sum / Math.Max(1, n)), max);
    }
}
