/*
 * Checks what VoiceTake.Prepare refuses, how it shapes a take it accepts, and that
 * VoiceRecordings.Keep writes a file that decodes to the same samples. Input is synthetic, from
 * VoiceSignals or a plain tone, at one shared rate. Decode reads Ogg files back through NVorbis,
 * for comparison with a shipped clip or with the samples that went in.
 */
using NVorbis;
using Qor.Framework;
using Qor.Voice;

namespace Qor.Tests.Voice;

public sealed class VoiceTakeTests
{
    const int Rate = 22050;

    [Theory]
    [InlineData("silent", "niets te horen")]
    [InlineData("clipped", "te luid")]
    [InlineData("too long", "te lang")]
    public void A_take_that_cannot_become_a_clip_is_refused_with_a_Dutch_reason(string kind, string reason)
    {
        // Each case breaks one limit: a peak of only 0.01, a burst of amplitude 3 cut flat at 1,
        // and five seconds of voice.
        var raw = kind switch
        {
            "silent" => VoiceSignals.Burst(Rate, 0.2, 1.0, 0.2, 0.01f),
            "clipped" => VoiceSignals.Burst(Rate, 0.2, 1.0, 0.2, 3f).Select(v => Math.Clamp(v, -1f, 1f)).ToArray(),
            _ => VoiceSignals.Burst(Rate, 0.2, 5.0, 0.2, 0.3f),
        };
        var result = VoiceTake.Prepare(raw, Rate, VoiceClipKind.Word);
        Assert.False(result.Accepted);
        Assert.Contains(reason, result.Refusal);
    }

    [Fact]
    public void An_instruction_may_last_longer_than_a_word()
    {
        // The same five-second burst is refused as a Word above, so only the clip kind decides
        // here.
        var raw = VoiceSignals.Burst(Rate, 0.2, 5.0, 0.2, 0.3f);
        Assert.True(VoiceTake.Prepare(raw, Rate, VoiceClipKind.Instruction).Accepted);
    }

    [Fact]
    public void A_kept_take_is_trimmed_softened_and_as_loud_as_the_shipped_clips()
    {
        // A quiet voice after a long pause and before another.
        var raw = VoiceSignals.Burst(Rate, 0.8, 0.7, 1.0, 0.12f);
        var take = VoiceTake.Prepare(raw, Rate, VoiceClipKind.Word);
        // Of 2.5 s raw sound at most 0.89 s may remain: 0.7 s of voice, margins of 0.06 and 0.12,
        // and 0.01 of slack.
        Assert.True(take.Accepted, take.Refusal);

        // The silence around the speech is gone, a short margin stays.
        Assert.InRange(take.Seconds, 0.6, 0.7 + 0.06 + 0.12 + 0.01);
        // The first and last samples fade from nothing: no click.
        Assert.InRange(Math.Abs(take.Samples![0]), 0, 0.001);
        Assert.InRange(Math.Abs(take.Samples[^1]), 0, 0.001);

        var (shippedRms, _) = VoiceTake.VoicedLoudness(Decode(Path.Combine(ResourceRoot.Locate()!, "Sounds/Words/Flemish/kat.ogg")));
        var (takeRms, peak) = VoiceTake.VoicedLoudness(take.Samples);
        // 1.25 is the inverse of 0.8, so the take may be as much louder as softer, about 2 dB.
        Assert.InRange(takeRms, shippedRms * 0.8, shippedRms * 1.25);
        Assert.True(peak <= VoiceTake.PeakLimit + 1e-4);
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(1.5017)]
    public void A_kept_take_plays_back_whole_from_its_first_sample_to_its_last(double seconds)
    {
        // A tone to the very edges: any sample lost or shifted at either end shows.
        var take = Enumerable.Range(0, (int)(seconds * Rate)).Select(i => 0.3f * MathF.Sin(2 * MathF.PI * 220 * i / Rate)).ToArray();
        var folder = Directory.CreateTempSubdirectory("qor-ogg-").FullName;
        try
        {
            var file = new VoiceRecordings(folder).Keep("Sounds/Words/Flemish/kat", take, Rate);
            Assert.Equal(take.Length, (int)Math.Round(Qor.Engine.AudioClip.FromFile(file)!.Length * Rate));
            var played = Decode(file);
            Assert.Equal(take.Length, played.Length);
            // Equal lengths are asserted first, so indexing played cannot run past its end; Vorbis
            // is lossy, hence a tolerance instead of equality.
            var worst = take.Select((v, i) => Math.Abs(v - played[i])).Max();
            Assert.InRange(worst, 0, 0.05);
        }
        finally { Directory.Delete(folder, true); }
    }

    private static float[] Decode(string ogg)
    {
        using var reader = new VorbisReader(ogg);
        // TotalSamples counts per channel while the buffer is interleaved, hence the product.
        var s = new float[reader.TotalSamples * reader.Channels];
        int n = reader.ReadSamples(s, 0, s.Length);
        return s[..n];
    }
}
