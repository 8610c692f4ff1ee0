/*
 * Checks the lists of clips to record that VoiceClipCatalog draws up for a category or for the
 * whole method. The catalog works on the resources and database of the chooser fixture, so the
 * expected words and paths come from the course data and change with it.
 */
using Qor.Tests.Menus;
using Qor.Voice;

namespace Qor.Tests.Voice;

public sealed class VoiceClipCatalogTests : IDisposable
{
    private readonly ChooserFixture f = new();
    private readonly VoiceClipCatalog catalog;

    public VoiceClipCatalogTests() => catalog = new VoiceClipCatalog(f.T.App.Resources, f.Db);

    public void Dispose() => f.Dispose();

    [Fact]
    public void An_auditory_synthesis_word_comes_whole_in_halves_sound_by_sound_and_then_its_sounds()
    {
        // Sounds carry no word, so null has to pass as well, or the list would be cut off before
        // k, a and t. It ends at the first item of another word.
        var kat = catalog.ForCategory(1, "110-a").TakeWhile(i => i.Word is "kat" or null).Select(i => (i.ResourcePath, i.Kind)).ToList();
        // The name "kat" occurs in three folders with a different clip in each, so the full path
        // identifies a clip and the name alone does not.
        Assert.Equal(
        [
            ("Sounds/Words/Flemish/AudioSynthesis/kat", VoiceClipKind.Word),
            ("Sounds/Words/Flemish/AudioSynthesis/WordParts/kat01", VoiceClipKind.Half),
            ("Sounds/Words/Flemish/AudioSynthesis/WordParts/kat02", VoiceClipKind.Half),
            ("Sounds/Words/Flemish/WordSounds/kat", VoiceClipKind.SoundBySound),
            ("Sounds/Words/Flemish/kat", VoiceClipKind.Word),
            ("Sounds/Words/Flemish/WordSounds/k", VoiceClipKind.Part),
            ("Sounds/Words/Flemish/WordSounds/a", VoiceClipKind.Part),
            ("Sounds/Words/Flemish/WordSounds/t", VoiceClipKind.Part),
        ], kat);
    }

    [Fact]
    public void A_category_played_in_Vakjes_kleuren_lists_its_words_in_pieces_which_that_game_says_after_a_wrong_colour()
    {
        // 143-a says its words plainly, but Vakjes kleuren is one of its games.
        var items = catalog.ForCategory(1, "143-a");
        var words = items.Where(i => i.Kind == VoiceClipKind.Word).Select(i => i.Word).ToList();
        Assert.NotEmpty(words);
        // Compares order and number too: each whole word has exactly one entry in pieces, either
        // sound by sound or in syllables.
        Assert.Equal(words, items.Where(i => i.Kind is VoiceClipKind.SoundBySound or VoiceClipKind.Syllables).Select(i => i.Word));
        // A category without that game still only asks for what it plays.
        Assert.DoesNotContain(catalog.ForCategory(1, "100-a"), i => i.Kind is VoiceClipKind.SoundBySound or VoiceClipKind.Syllables);
    }

    [Fact]
    public void Every_clip_is_listed_once_in_the_method_and_each_has_a_synthetic_clip_to_hear()
    {
        // Sounds such as "k" can belong to many words, so the list for the method has to merge
        // them by resource path.
        var method = catalog.Method();
        Assert.Equal(method.Count, method.Select(i => i.ResourcePath).Distinct().Count());
        Assert.All(method, i => Assert.NotNull(f.T.App.Resources.ResolveShippedClip(i.ResourcePath)));
        // An instruction comes with the text its clip says, to read out.
        Assert.Contains(method, i => i.ResourcePath == "Sounds/Instructions/kies_jouw_traject" && i.Guidance.Contains("Kies jouw pakket."));
        Assert.Contains(method, i => i.Kind == VoiceClipKind.Syllables);
    }
}
