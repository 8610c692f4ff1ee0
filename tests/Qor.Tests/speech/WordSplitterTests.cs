/*
 * Checks how QorWordSplitter cuts a word into the parts named in a resource file and pairs each
 * with its clip, and how FinalDevoicing respells a word. Each splitting test writes its own parts
 * list and clips under a temporary root, which the ResourceLoader reads, and then builds a
 * splitter. The parts must be written before the splitter is made, because its constructor does
 * the splitting.
 */
using Qor.Engine;
using Qor.Speech;

namespace Qor.Tests.Speech;

public sealed class WordSplitterTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("qor-split-").FullName;
    private readonly ResourceLoader resources;

    public WordSplitterTests()
    {
        resources = new ResourceLoader(root);
        Log.ToConsole = false;
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Parts(string content, params string[] clips)
    {
        Directory.CreateDirectory(Path.Combine(root, "WordParts"));
        File.WriteAllText(Path.Combine(root, "WordParts", "WordParts.txt"), content);
        var folder = Path.Combine(root, "Sounds/Words/Flemish/WordSounds");
        Directory.CreateDirectory(folder);
        foreach (var c in clips) TestWav.Write(Path.Combine(folder, c + ".wav"), 0.25);
    }

    /// <summary>
    /// An entry without a clip comes out as null, so a gap keeps its place in the list. The parts
    /// resource must exist, since wordSplit is null without it.
    /// </summary>
    private List<string?> ClipNames(string word) =>
        new QorWordSplitter(word, resources).wordSplit!.wordInAudioClips.Select(c => c?.Name).ToList();

    [Fact]
    public void Longest_parts_win_wherever_they_stand_and_clips_follow_word_order()
    {
        Parts("s;\ni;\tp;\r\nch;;sch;", "sch", "i", "p");
        var splitter = new QorWordSplitter("schip", resources);

        // Parts go from long to short, and s, i, p of equal length keep the file's order. The
        // empty entry is dropped here, while the text below loses its line breaks and tabs but
        // keeps the double semicolon.
        Assert.Equal(["sch", "ch", "s", "i", "p"], splitter.parts);
        Assert.Equal("s;i;p;ch;;sch;", splitter.text);
        Assert.Equal(["sch", "i", "p"], ClipNames("schip"));
    }

    [Fact]
    public void Parts_of_equal_length_keep_the_resource_order_where_they_overlap()
    {
        Parts("aa;ab;", "aa", "ab");
        // "aab": "aa" comes first in the resource and takes the overlap, leaving "b" uncovered.
        Assert.Equal(["aa", null], ClipNames("aab"));
        // Now "ab" goes first and takes the last two letters, so "aa" no longer fits and the first
        // "a" stays uncovered.
        Parts("ab;aa;", "aa", "ab");
        Assert.Equal([null, "ab"], ClipNames("aab"));
    }

    [Fact]
    public void A_letter_no_part_covers_is_an_empty_entry_logged_once()
    {
        Parts("a;k;", "a", "k");
        using var log = Log.Capture();
        Assert.Equal(["k", "a", null, "a"], ClipNames("kaxa"));
        Assert.Single(log.Lines, l => l.Contains("'x'"));
    }

    [Fact]
    public void A_missing_parts_resource_leaves_the_split_absent()
    {
        using var log = Log.Capture();
        var splitter = new QorWordSplitter("kat", resources);
        // The constructor does not throw without the resource: the word is kept and the split
        // stays null, which callers have to check.
        Assert.Null(splitter.wordSplit);
        Assert.Equal("kat", splitter.originalWord);
        Assert.True(log.Contains("missing"));
    }

    /// <summary>
    /// A "d" at the end becomes "t", but the one that opens "dak" stays. The "bb" inside "hebben"
    /// becomes "pp", while the "b" that opens a word is left alone.
    /// </summary>
    [Theory]
    [InlineData("bed", "bet")]
    [InlineData("dak", "dak")]
    [InlineData("hebben", "heppen")]
    [InlineData("bad", "bat")]
    [InlineData("hond", "hont")]
    [InlineData("by", "by")]
    public void Final_devoicing(string word, string expected) => Assert.Equal(expected, FinalDevoicing.Apply(word));
}
