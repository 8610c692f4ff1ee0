/*
 * Checks the WOFF unpacker against the font files in the repository. The shipped TTF must equal
 * the unpacked source byte for byte, and its table directory is then read by hand to confirm that
 * the result is well formed.
 */
using System.Buffers.Binary;
using ContentBuilder;
using ContentBuilder.Commands;

namespace ContentBuilder.Tests.Fonts;

public sealed class WoffTests
{
    private static readonly RepositoryPaths Repo = FindRepo();

    private static RepositoryPaths FindRepo()
    {
        // Walks up from the test binaries until a folder holds the solution file, so the tests do
        // not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zeduvaviv.slnx"))) return new RepositoryPaths(dir.FullName);
        throw new DirectoryNotFoundException("repository not found");
    }

    [Fact]
    public void The_shipped_Actor_font_is_the_unpacked_WOFF_source_with_every_table_in_place()
    {
        var woff = File.ReadAllBytes(Path.Combine(Repo.Content, "fonts", "actor-latin-400-normal.woff"));
        var sfnt = Woff.ToSfnt(woff);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Repo.Assets, FontsCommand.TargetFolder, "Actor-Regular.ttf")), sfnt);

        // The table count is at byte 4 of the unpacked font and at byte 12 of the WOFF header.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(sfnt.AsSpan(4));
        Assert.Equal(BinaryPrimitives.ReadUInt16BigEndian(woff.AsSpan(12)), tables);
        var tags = new List<string>();
        for (int i = 0; i < tables; i++)
        {
            // Records of 16 bytes follow a 12-byte header: tag, checksum, offset, length. Record 2
            // starts at byte 44.
            var rec = sfnt.AsSpan(12 + i * 16, 16);
            tags.Add(System.Text.Encoding.ASCII.GetString(rec[..4]));
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            Assert.Equal(0u, offset % 4);
            Assert.True(offset + length <= sfnt.Length);
        }
        // Font readers may search the directory by tag, so it must be sorted.
        Assert.Equal(tags.Order(StringComparer.Ordinal), tags);
        Assert.Contains("glyf", tags);
        Assert.Contains("cmap", tags);
    }

    [Fact]
    public void A_file_that_is_not_WOFF_is_refused()
    {
        var ttf = File.ReadAllBytes(Path.Combine(Repo.Assets, FontsCommand.TargetFolder, "Actor-Regular.ttf"));
        Assert.Throws<InvalidDataException>(() => Woff.ToSfnt(ttf));
        // Too short to hold a header, which must give the same exception.
        Assert.Throws<InvalidDataException>(() => Woff.ToSfnt([0x77, 0x4F]));
    }
}
