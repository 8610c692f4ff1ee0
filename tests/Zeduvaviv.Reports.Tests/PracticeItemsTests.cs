/*
 * Checks that letters and sounds such as s or sch are named before words, whatever their order in
 * the list, with singular or plural by count and nothing for an empty list.
 */
namespace Zeduvaviv.Reports.Tests;

public sealed class PracticeItemsTests
{
    [Theory]
    [InlineData("s,naam", "Oefen de letter s en het woord naam")]
    [InlineData("a,kaars,sch,lat", "Oefen de letters a, sch en de woorden kaars, lat")]
    [InlineData("ei,ij,oe", "Oefen de letters ei, ij, oe")]
    [InlineData("maan", "Oefen het woord maan")]
    [InlineData("", "")]
    public void The_sentence_names_letters_and_sounds_apart_from_words(string items, string sentence) =>
        Assert.Equal(sentence, PracticeItems.Sentence(items.Split(',', StringSplitOptions.RemoveEmptyEntries)));
}
