using ContentBuilder;
using ContentBuilder.Commands;
using ContentBuilder.Method;
using Xunit;

namespace ContentBuilder.Tests.Method;

public class MethodBuilderTests
{
    static readonly WordPartSplitter Splitter = new(MethodSources.SplitEntries(File.ReadAllText(Path.Combine(RepositoryPaths.Find().Content, "wordparts.txt"))));

    [Theory]
    [InlineData("schip", "", "sch i p")]
    [InlineData("bed", "", "b e t")]          // final devoicing when there is no phonetic form
    [InlineData("hebben", "", "h e p p e n")]
    [InlineData("reiger", "", "r ei g e r")]  // ei wins over the -ig ending of equal length
    [InlineData("vrolijk", "vroolijk", "v r oo lijk")]
    [InlineData("lastig", "", "l a s t ig")]
    [InlineData("sneeuw", "", "s n eeuw")]
    public void Words_split_into_the_parts_the_program_speaks(string word, string phonetic, string expected)
    {
        var parts = Splitter.Split(WordPartSplitter.SpokenForm(new MethodWord(word, phonetic, word)));
        Assert.Equal(expected, string.Join(" ", parts));
    }

    [Theory]
    [InlineData("v i s", "v", "i s")]
    [InlineData("aa p", "aa", "p")]
    [InlineData("b oo m e n", "b oo", "m e n")]
    [InlineData("k i p p e n", "k i p", "p e n")]
    public void Halves_are_onset_and_rhyme_or_first_syllable_and_rest(string parts, string first, string second)
    {
        var (a, b) = ClipPlan.Halve(parts.Split(' ').ToList());
        Assert.Equal(first, string.Join(" ", a));
        Assert.Equal(second, string.Join(" ", b));
    }

    [Theory]
    [InlineData("v i s", "v i s")]
    [InlineData("b oo m e n", "b oo|m e n")]
    [InlineData("t ee l ee v ie z ie", "t ee|l ee|v ie|z ie")]
    [InlineData("k i p p e n", "k i p|p e n")]
    [InlineData("oo l i f a n t", "oo|l i|f a n t")]
    public void Longer_words_are_spoken_in_syllables(string parts, string expected)
    {
        var syllables = ClipPlan.Syllables(parts.Split(' ').ToList());
        Assert.Equal(expected, string.Join("|", syllables.Select(s => string.Join(" ", s))));
    }

    [Theory]
    [InlineData("<r><INSTRUCTIONS><HEADER>a & b</HEADER><HEADERBODY/><SUBHEADER/><SUBHEADERBODY/></INSTRUCTIONS></r>", null)]
    [InlineData("<r><INSTRUCTIONS><HEADER/><HEADERBODY/><SUBHEADER/></INSTRUCTIONS></r>", "INSTRUCTIONS without SUBHEADERBODY")]
    [InlineData("<r><INSTRUCTIONS>", "does not parse")]
    [InlineData(null, "file missing")]
    public void Instruction_files_are_read_as_the_panel_reads_them(string? text, string? problem)
    {
        var found = CheckCommand.ParseInstruction(text);
        if (problem == null) Assert.Null(found);
        else Assert.StartsWith(problem, found);
    }

}

/// <summary>The check starts a headless app to learn the registered scenes.</summary>
[Collection("App")]
public class ShippedContent
{
    [Fact]
    public void Has_no_gaps()
    {
        var output = new StringWriter();
        Assert.True(new CheckCommand().Run([], RepositoryPaths.Find(), output) == 0, output.ToString());
    }
}
