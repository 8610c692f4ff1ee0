/*
 * Installs a fixed list of fonts and licence texts in the font chooser folder under assets. Run
 * reads each source whole, sends it through Woff.ToSfnt when its path ends in .woff, writes the
 * bytes under the target name, and copies the licences last. Woff.ToSfnt touches no files: it
 * first reads and unpacks every table, then lays them out behind a newly built header. An
 * unreadable or malformed source throws out of Run, and what was written before it stays in place.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace ContentBuilder.Commands;

/// <summary>
/// "fonts": puts the word fonts the adult can choose in assets/Fonts/FontChooser/: WOFF sources
/// of content/fonts are unpacked to TrueType (the window's font loader reads no WOFF), TrueType
/// and OpenType sources are copied, each with its licence.
/// </summary>
public sealed class FontsCommand : IBuilderCommand
{
    /// <summary>
    /// Relative to the assets folder, not to the repository root.
    /// </summary>
    public const string TargetFolder = "Fonts/FontChooser";

    // Source file in content/fonts -> name in the font chooser (the name the settings store).
    private static readonly (string Source, string Target)[] Fonts =
    [
        ("actor-latin-400-normal.woff", "Actor-Regular.ttf"),
        ("../../assets/Fonts/Andika-Regular.ttf", "Andika-Regular.ttf"),
        ("OpenDyslexic-Regular.otf", "OpenDyslexic-Regular.otf"),
        ("OpenDyslexicAlta-Regular.otf", "OpenDyslexicAlta-Regular.otf"),
    ];

    /// <summary>
    /// Paths start at content/fonts like the font sources, but only the bare file name is kept in
    /// the target, so two licences may not share one.
    /// </summary>
    private static readonly string[] Licences = ["Actor-OFL.txt", "../../assets/Fonts/Andika-OFL.txt", "OpenDyslexic-LICENSE.txt"];

    public string Name => "fonts";
    public string Summary => "unpack and copy content/fonts to assets/Fonts/FontChooser/";

    public int Run(string[] args, RepositoryPaths repo)
    {
        var sources = Path.Combine(repo.Content, "fonts");
        var target = Path.Combine(repo.Assets, TargetFolder);
        Directory.CreateDirectory(target);
        foreach (var (source, name) in Fonts)
        {
            // GetFullPath folds the ".." parts: "../../assets/Fonts/Andika-Regular.ttf" climbs out
            // of content/fonts and down into assets, for a font that is kept there already.
            var path = Path.GetFullPath(Path.Combine(sources, source));
            var bytes = File.ReadAllBytes(path);
            if (path.EndsWith(".woff", StringComparison.OrdinalIgnoreCase)) bytes = Woff.ToSfnt(bytes);
            File.WriteAllBytes(Path.Combine(target, name), bytes);
            Console.WriteLine($"fonts: {name} ({bytes.Length} bytes)");
        }
        foreach (var licence in Licences)
            File.Copy(Path.Combine(sources, licence), Path.Combine(target, Path.GetFileName(licence)), overwrite: true);
        return 0;
    }
}

/// <summary>Unpacks a WOFF 1.0 file into the TrueType/OpenType file it wraps.</summary>
public static class Woff
{
    public static byte[] ToSfnt(byte[] woff)
    {
        var span = woff.AsSpan();
        // 44 bytes is the fixed WOFF header; the length is tested first so that the signature read
        // can't run past a tiny file.
        if (woff.Length < 44 || BinaryPrimitives.ReadUInt32BigEndian(span) != 0x774F4646) // "wOFF"
            throw new InvalidDataException("not a WOFF 1.0 file");
        // Copied unchanged to the start of the output, where it tells a font loader whether the
        // outlines are TrueType or CFF.
        uint flavor = BinaryPrimitives.ReadUInt32BigEndian(span[4..]);
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(span[12..]);

        var tables = new List<(uint Tag, uint Checksum, byte[] Data)>();
        for (int i = 0; i < numTables; i++)
        {
            // The table directory follows the header directly, 20 bytes an entry: entry 2 starts
            // at 44 + 40 = 84. A directory cut short makes Slice throw.
            var entry = span.Slice(44 + i * 20, 20);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(entry);
            // The file stores unsigned 32-bit numbers; checked turns one above int.MaxValue into
            // an OverflowException instead of a negative offset.
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(entry[4..]));
            int compLength = checked((int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]));
            int origLength = checked((int)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]));
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(entry[16..]);
            if (offset < 0 || compLength < 0 || offset + compLength > woff.Length) throw new InvalidDataException("table outside the file");
            byte[] data;
            // WOFF compresses a table only where that makes it smaller, so equal lengths mean the
            // bytes are stored as they are.
            if (compLength < origLength)
            {
                using var z = new ZLibStream(new MemoryStream(woff, offset, compLength), CompressionMode.Decompress);
                data = new byte[origLength];
                // Fills the whole array or throws, so a stream that ends early can't leave a table
                // with a tail of zeros.
                z.ReadExactly(data);
            }
            else data = woff.AsSpan(offset, origLength).ToArray();
            tables.Add((tag, checksum, data));
        }
        // The sfnt directory must be in ascending tag order, because loaders may search it by
        // halves.
        tables.Sort((a, b) => a.Tag.CompareTo(b.Tag));

        int headerSize = 12 + 16 * numTables;
        // Each table is rounded up to a multiple of 4 bytes: 5 becomes 8, and 8 stays 8. The
        // padding is zero because the new array is.
        int size = headerSize + tables.Sum(t => (t.Data.Length + 3) & ~3);
        var sfnt = new byte[size];
        var o = sfnt.AsSpan();
        // These are search hints for the directory. With 10 tables the selector is 3 (8 is the
        // largest power of two that fits), the range 8 * 16 = 128 and the remainder 160 - 128 =
        // 32. Max keeps the logarithm finite when there are no tables.
        int entrySelector = (int)Math.Floor(Math.Log2(Math.Max(1, numTables)));
        int searchRange = (1 << entrySelector) * 16;
        BinaryPrimitives.WriteUInt32BigEndian(o, flavor);
        BinaryPrimitives.WriteUInt16BigEndian(o[4..], (ushort)numTables);
        BinaryPrimitives.WriteUInt16BigEndian(o[6..], (ushort)searchRange);
        BinaryPrimitives.WriteUInt16BigEndian(o[8..], (ushort)entrySelector);
        BinaryPrimitives.WriteUInt16BigEndian(o[10..], (ushort)(numTables * 16 - searchRange));
        int at = headerSize;
        for (int i = 0; i < tables.Count; i++)
        {
            var (tag, checksum, data) = tables[i];
            var rec = o.Slice(12 + i * 16, 16);
            BinaryPrimitives.WriteUInt32BigEndian(rec, tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], checksum);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)at);
            // The record holds the true length without padding, while the write position below
            // moves by the padded one, in step with the size computed above.
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)data.Length);
            data.CopyTo(o[at..]);
            at += (data.Length + 3) & ~3;
        }
        return sfnt;
    }
}
