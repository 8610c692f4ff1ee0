/*
 * Builds speech-like float samples for the voice tests and can write samples to a WAV file for
 * tests that need a path.
 */
namespace Qor.Tests.Voice;

/// <summary>Speech-like test signals: a voiced burst (a tone with a gentle envelope) inside silence.</summary>
public static class VoiceSignals
{
    public static float[] Burst(int rate, double leadSilence, double voiced, double tailSilence, float amplitude, double hz = 220)
    {
        int lead = (int)(leadSilence * rate), n = (int)(voiced * rate), tail = (int)(tailSilence * rate);
        var s = new float[lead + n + tail];
        for (int i = 0; i < n; i++)
        {
            // The half sine goes from 0 to 1 at the middle and back; its square root lifts the
            // flanks, so 0.5 becomes about 0.71.
            double env = Math.Sin(Math.PI * i / n);
            s[lead + i] = (float)(amplitude * Math.Sqrt(env) * Math.Sin(2 * Math.PI * hz * i / rate));
        }
        return s;
    }

    public static string WriteWav(string folder, string name, float[] samples, int rate)
    {
        var path = Path.Combine(folder, name + ".wav");
        Qor.Engine.WavFile.Write(path, samples, rate);
        return path;
    }
}
