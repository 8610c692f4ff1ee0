using OggVorbisEncoder;

namespace Qor.Voice;

/// <summary>Mono float samples to OGG Vorbis, the format the shipped clips are in.</summary>
public static class OggWriter
{
    const float Quality = 0.4f;
    const int Block = 1024;

    public static void Write(Stream output, ReadOnlySpan<float> samples, int rate)
    {
        var info = VorbisInfo.InitVariableBitRate(1, rate, Quality);
        // A fixed serial: the same take gives the same bytes.
        var ogg = new OggStream(0x5a454456);
        ogg.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        ogg.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(new Comments()));
        ogg.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        while (ogg.PageOut(out var header, true)) WritePage(output, header);

        var state = ProcessingState.Create(info);
        // The encoder's granule positions start half a long block late, so a decoder drops that
        // much of the start: leading with as much silence gives back the take sample for sample.
        int lead = info.CodecSetup.BlockSizes[1] / 2;
        state.WriteData([new float[lead]], lead, 0);
        var buffer = new float[1][];
        for (int at = 0; at < samples.Length; at += Block)
        {
            int n = Math.Min(Block, samples.Length - at);
            buffer[0] = samples.Slice(at, n).ToArray();
            state.WriteData(buffer, n, 0);
            Flush(state, ogg, output);
        }
        state.WriteEndOfStream();
        Flush(state, ogg, output);
        // The last page is never full: it only comes out when forced.
        while (ogg.PageOut(out var last, true)) WritePage(output, last);
    }

    private static void Flush(ProcessingState state, OggStream ogg, Stream output)
    {
        while (!ogg.Finished && state.PacketOut(out var packet))
        {
            ogg.PacketIn(packet);
            while (!ogg.Finished && ogg.PageOut(out var page, false)) WritePage(output, page);
        }
    }

    private static void WritePage(Stream output, OggPage page)
    {
        output.Write(page.Header);
        output.Write(page.Body);
    }
}
