/*
 * Tests the SVG renderer, the word-picture map, the emoji importer and the picture checks, mostly
 * on real files. ArtFolders makes a temporary repository; a test writes sources under content/art,
 * runs the code with the content and assets paths, then reads back the pictures and the reported
 * problems. Repeated runs use a new ArtRenderer over the same folders, so the counts of rendered,
 * unchanged and removed pictures are tested without reusing an instance. The shared-picture test
 * works on a dictionary alone and needs no folders.
 */
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Tests.Art;

/// <summary>A throw-away repository with content/art and assets/.</summary>
public sealed class ArtFolders : IDisposable
{
    /// <summary>
    /// Created with the object, so each test that makes its own ArtFolders starts from an empty
    /// tree and cannot meet another test's pictures.
    /// </summary>
    public string Root { get; } = Directory.CreateTempSubdirectory("art-test-").FullName;
    public string Content => Path.Combine(Root, "content");
    public string Assets => Path.Combine(Root, "assets");

    /// <summary>
    /// The path is relative to content/art. Parent folders are made as needed, and writing the same
    /// path again replaces the text, which is how a test changes a source between two runs.
    /// </summary>
    public void Source(string rel, string text)
    {
        var path = Path.Combine(Content, "art", rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public string Asset(string rel) => Path.Combine(Assets, rel);

    /// <summary>
    /// Deletes sources and results together, so a test must read its pictures before its using
    /// scope ends.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, recursive: true);
}

public class ArtRendererTests
{
    /// <summary>
    /// Width and height differ, so a renderer that swapped them would fail the size check; the
    /// single fill makes the pixel at 20, 10 predictable.
    /// </summary>
    const string Square = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"20\"><rect width=\"40\" height=\"20\" fill=\"#E63946\"/></svg>";

    /// <summary>
    /// Decodes the file again on each call, so a second look after a render sees what is on disk
    /// then.
    /// </summary>
    static SKColor Pixel(string png, int x, int y)
    {
        using var bitmap = SKBitmap.Decode(png);
        return bitmap.GetPixel(x, y);
    }

    [Fact]
    public void Renders_each_source_to_its_resource_path_at_its_own_size_and_skips_it_when_unchanged()
    {
        using var f = new ArtFolders();
        f.Source("Art/Red.svg", Square);
        f.Source("Art/_sketch.svg", Square);

        // Two sources exist, but the one whose name starts with an underscore counts neither as
        // rendered nor as unchanged, hence 1 and 0.
        var first = new ArtRenderer().Render(f.Content, f.Assets);
        Assert.Equal((1, 0), (first.Rendered, first.Unchanged));
        Assert.Empty(first.Problems);
        using (var bitmap = SKBitmap.Decode(f.Asset("Art/Red.png")))
            Assert.Equal((40, 20), (bitmap.Width, bitmap.Height));
        Assert.Equal(new SKColor(0xE6, 0x39, 0x46), Pixel(f.Asset("Art/Red.png"), 20, 10));
        Assert.False(File.Exists(f.Asset("Art/_sketch.png")));

        var again = new ArtRenderer().Render(f.Content, f.Assets);
        Assert.Equal((0, 1), (again.Rendered, again.Unchanged));

        // Only the fill changes; path and size stay the same. The renderer has to notice the new
        // content, and the pixel below proves that the old picture was replaced.
        f.Source("Art/Red.svg", Square.Replace("#E63946", "#2F80ED"));
        var changed = new ArtRenderer().Render(f.Content, f.Assets);
        Assert.Equal(1, changed.Rendered);
        Assert.Equal(new SKColor(0x2F, 0x80, 0xED), Pixel(f.Asset("Art/Red.png"), 20, 10));
    }

    [Fact]
    public void A_picture_whose_source_is_gone_is_removed_but_pictures_it_did_not_make_are_kept()
    {
        using var f = new ArtFolders();
        f.Source("Art/Gone.svg", Square);
        new ArtRenderer().Render(f.Content, f.Assets);
        Directory.CreateDirectory(f.Asset("Art"));
        // A picture without a source, put there by the test. Having no source is therefore not
        // enough reason to delete: the renderer must tell its own output from files others placed
        // in the same folder.
        File.WriteAllBytes(f.Asset("Art/Drawn.png"), [1, 2, 3]);
        File.Delete(Path.Combine(f.Content, "art", "Art", "Gone.svg"));

        var report = new ArtRenderer().Render(f.Content, f.Assets);

        Assert.Equal(1, report.Removed);
        Assert.False(File.Exists(f.Asset("Art/Gone.png")));
        Assert.True(File.Exists(f.Asset("Art/Drawn.png")));
    }

    [Fact]
    public void A_source_that_is_not_svg_is_reported_and_the_rest_still_renders()
    {
        using var f = new ArtFolders();
        // Malformed XML beside a good source: one bad drawing must cost one problem line that
        // names it, not the whole run.
        f.Source("Art/Broken.svg", "<svg this is not xml");
        f.Source("Art/Fine.svg", Square);

        var report = new ArtRenderer().Render(f.Content, f.Assets);

        Assert.Single(report.Problems);
        Assert.Contains("Broken.svg", report.Problems[0]);
        Assert.True(File.Exists(f.Asset("Art/Fine.png")));
    }

    [Fact]
    public void Pixel_art_keeps_one_exact_colour_per_pixel()
    {
        // A chessboard of 169 unit squares: i % 13 is the column, i / 13 the row. For i = 14 both
        // are 1, the sum 2 is even and the square is yellow. Direct neighbours always differ, so
        // smoothing at an edge would show.
        var rects = string.Concat(Enumerable.Range(0, 13 * 13).Select(i =>
            $"<rect x=\"{i % 13}\" y=\"{i / 13}\" width=\"1\" height=\"1\" fill=\"{((i % 13 + i / 13) % 2 == 0 ? "#FFC83D" : "#2B2D42")}\"/>"));
        var png = ArtRenderer.RenderPng($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"13\" height=\"13\" shape-rendering=\"crispEdges\">{rects}</svg>");

        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal((13, 13), (bitmap.Width, bitmap.Height));
        // A blended edge pixel would add a third colour and break the count of two.
        var colours = Enumerable.Range(0, 13 * 13).Select(i => bitmap.GetPixel(i % 13, i / 13)).Distinct().ToList();
        Assert.Equal(2, colours.Count);
        // Column 1 plus row 0 is odd, so this pixel has the dark colour.
        Assert.Equal(new SKColor(0x2B, 0x2D, 0x42), bitmap.GetPixel(1, 0));
    }
}

public class WordPictureTests
{
    const string Emoji = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"256\" height=\"256\" viewBox=\"0 0 32 32\"><circle cx=\"16\" cy=\"16\" r=\"16\" fill=\"#FFC83D\"/></svg>";

    [Fact]
    public void A_mapped_word_gets_its_letter_drawing_and_its_picture_card_at_word_picture_size()
    {
        using var f = new ArtFolders();
        f.Source("words/cat.svg", Emoji);
        // The line starting with # is a comment. The row for kat has its drawing; the row for maan
        // points to a drawing that was not written, which gives the problem checked at the end.
        f.Source(ArtRenderer.WordMapName, "# word\tpicture\nkat\tcat\nmaan\tcrescent-moon\n");

        var report = new ArtRenderer().Render(f.Content, f.Assets);

        // One emoji source gives two files, both named after the word kat and not after the
        // picture cat.
        foreach (var path in new[] { "Lettersteunen/Lettertekening_kat.png", "AuditieveSyntheseImages/kat.png" })
        {
            using var bitmap = SKBitmap.Decode(f.Asset(path));
            Assert.Equal((ArtRenderer.WordPictureSize, ArtRenderer.WordPictureSize), (bitmap.Width, bitmap.Height));
        }
        // Drawings under words are input for mapped words only, so they get no picture at their
        // own path.
        Assert.False(File.Exists(f.Asset("words/cat.png")));
        // the missing emoji is named, not silently skipped
        Assert.Contains(report.Problems, p => p.Contains("maan") && p.Contains("crescent-moon"));
    }

    [Theory]
    [InlineData("../kat\tcat")]
    [InlineData("kat\t../../etc/cat")]
    [InlineData("kat")]
    [InlineData(".kat\tcat")]
    public void Map_lines_that_could_leave_the_folders_or_are_incomplete_are_refused(string line)
    {
        // The four lines are a climbing path in the word, one in the picture name, a missing
        // second column and a word with a leading dot. Each must leave the map empty and give
        // exactly one problem.
        using var f = new ArtFolders();
        f.Source(ArtRenderer.WordMapName, line + "\n");
        var problems = new List<string>();

        Assert.Empty(WordPictureMap.Read(Path.Combine(f.Content, "art", ArtRenderer.WordMapName), problems));
        Assert.Single(problems);
    }

    [Fact]
    public void The_importer_copies_only_missing_picked_icons_and_follows_aliases()
    {
        using var f = new ArtFolders();
        // The set has a default size of 32 x 32, an icon with its own width, and an alias that
        // holds only the name of its parent, so the body for kitty has to come from cat.
        var set = Path.Combine(f.Root, "icons.json");
        File.WriteAllText(set, """
            {"prefix":"fluent-emoji-flat","width":32,"height":32,
             "icons":{"cat":{"body":"<path d=\"M0 0h32v32z\"/>"},"fish":{"body":"<circle r=\"3\"/>","width":30}},
             "aliases":{"kitty":{"parent":"cat"}}}
            """);
        // One row for each outcome: kitty is missing and gets written, fish already has a file and
        // stays untouched, dog is not in the set and becomes a problem. That makes the expected
        // count 1.
        f.Source(ArtRenderer.WordMapName, "kat\tkitty\nvis\tfish\nhond\tdog\n");
        f.Source("words/fish.svg", "kept as it was");
        var problems = new List<string>();

        var written = EmojiImporter.ImportMissing(f.Content, set, _ => { }, problems);

        Assert.Equal(1, written);
        var kitty = File.ReadAllText(Path.Combine(f.Content, "art", "words", "kitty.svg"));
        // The file keeps the alias name, while its view box comes from the set's default size and
        // its path from the parent icon.
        Assert.Contains("viewBox=\"0 0 32 32\"", kitty);
        Assert.Contains("M0 0h32v32z", kitty);
        Assert.Equal("kept as it was", File.ReadAllText(Path.Combine(f.Content, "art", "words", "fish.svg")));
        Assert.Equal(["the emoji set has no icon \"dog\""], problems);
    }
}

public class ArtCatalogTests
{
    [Fact]
    public void The_check_names_each_missing_picture_and_pixel_art_of_the_wrong_size()
    {
        using var f = new ArtFolders();
        f.Source(ArtRenderer.WordMapName, "kat\tcat\n");
        // Empty files are enough here: the expected gaps name none of them, so these pictures are
        // checked for being there, not for being readable. Some names already end in .png and must
        // not get it twice.
        foreach (var path in ArtCatalog.FixedPictures().Where(p => p != "Art/marker_selected"))
        {
            var file = f.Asset(path.EndsWith(".png", StringComparison.Ordinal) ? path : path + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, []);
        }
        Directory.CreateDirectory(f.Asset("Lettersteunen"));
        File.WriteAllBytes(f.Asset("Lettersteunen/Lettertekening_kat.png"), []);
        Directory.CreateDirectory(f.Asset("PixelArt"));
        // This one has to be a real picture, because its size is read: 12 wide instead of 13.
        File.WriteAllBytes(f.Asset("PixelArt/huis.png"), ArtRenderer.RenderPng("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"12\" height=\"13\"/>"));

        // Robots is passed twice but expected once. For kat the letter drawing exists, so only its
        // picture card is missing.
        var gaps = ArtCatalog.Gaps(f.Content, f.Assets, ["Robots", "Robots"]);

        Assert.Equal(
        [
            "picture Art/marker_selected is missing",
            "picture GameThumbnails/Robots is missing",
            "picture AuditieveSyntheseImages/kat is missing",
            "PixelArt/huis.png is not 13 x 13 pixels",
        ], gaps);
    }
}

public class SharedPictureTests
{
    [Fact]
    public void Words_of_one_category_that_share_a_picture_are_a_gap_each_group_once()
    {
        var map = new Dictionary<string, string> { ["rots"] = "rock", ["steen"] = "rock", ["kat"] = "cat", ["poes"] = "cat", ["vis"] = "fish" };

        // The second kat must not make its group appear again, vis is alone with its picture, and
        // huis has no entry in the map, so neither gives a gap.
        var gaps = ArtCatalog.SharedPictures("121-c", ["rots", "steen", "vis", "kat", "poes", "kat", "huis"], map).ToList();

        Assert.Equal(["121-c: the words rots, steen show the same picture (rock)", "121-c: the words kat, poes show the same picture (cat)"], gaps);
    }
}
