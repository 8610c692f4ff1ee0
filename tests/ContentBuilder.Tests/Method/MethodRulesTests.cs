/*
 * Gives each rule a small input and compares the gap messages it returns, where an empty result or
 * null means that the input is fine. Most rules take a function for what is heard or how a word
 * splits, so the tests can pass the written-out table in Voice instead of the real voice. The
 * tests on Pronunciation and on word parts use the real thing, with the shipped lexicon and part
 * list where needed. Message texts are compared closely, so rewording a rule means changing its
 * test.
 */
using ContentBuilder.Method;
using Xunit;
using static Qor.Words.QorFilterTypes;

namespace ContentBuilder.Tests.Method;

/// <summary>The rules that keep a turn fair by ear and the levels built up, each on a small fixture that breaks it.</summary>
public class MethodRulesTests
{
    // What the voice says, written out: the northern "peer" with the vowel of "pier".
    static readonly Dictionary<string, string[]> Voice = new()
    {
        ["beer"] = ["b", "e:", "r"], ["peer"] = ["p", "I:", "r"], ["bak"] = ["b", "A", "k"], ["bal"] = ["b", "A", "l"],
        ["bang"] = ["b", "A", "N"], ["bank"] = ["b", "A", "N", "k"], ["wei"] = ["v#", "EI"], ["wij"] = ["v#", "EI"],
        ["pot"] = ["p", "O", "t"], ["top"] = ["t", "O", "p"], ["bad"] = ["b", "A", "t"], ["wol"] = ["v#", "O", "l"],
    };

    /// <summary>
    /// Throws for a word that is not in the table, so a fixture word without sounds fails loudly
    /// instead of passing as silent.
    /// </summary>
    static string[] Heard(string w) => Voice[w];

    [Theory]
    [InlineData("beer", "peer", FilterOptions.FrontLetter, "differ in more than the tested sound")]
    [InlineData("wei", "wij", FilterOptions.LookAlikes, "sound the same")]
    [InlineData("pot", "top", FilterOptions.Anagram, null)]
    [InlineData("bak", "bal", FilterOptions.BackLetter, null)]
    [InlineData("bang", "bank", FilterOptions.BackLetter, null)]   // ng - nk: one sound more at the end
    public void A_pair_differs_by_ear_in_the_tested_sound_alone(string a, string b, FilterOptions kind, string? fault)
    {
        // For beer and peer both the first sound and the vowel differ, one more than a
        // front-letter filter tests. Pot and top have the same sounds in another order, which is
        // just what an anagram filter wants.
        var gaps = MethodRules.PairGaps("110-a", kind, [(a, b)], Heard).ToList();
        if (fault == null) Assert.Empty(gaps);
        else Assert.Contains(fault, Assert.Single(gaps));
    }

    [Fact]
    public void The_flemish_lexicon_makes_beer_and_peer_differ_in_their_first_sound_only()
    {
        // Without rules the voice's own pronunciation remains, and the pair fails. The same pair
        // with the shipped lexicon has no gap.
        var northern = new Pronunciation([]);
        var flemish = Pronunciation.Load(RepositoryPaths.Find().Content);
        Assert.Single(MethodRules.PairGaps("131-d", FilterOptions.LookAlikes, [("beer", "peer")], northern.Heard));
        Assert.Empty(MethodRules.PairGaps("131-d", FilterOptions.LookAlikes, [("beer", "peer")], flemish.Heard));
        // A word changed by the lexicon goes to the voice as sounds between double brackets; beer
        // needs no rule and goes as plain text.
        Assert.StartsWith("[[", flemish.VoiceInput("peer"));
        Assert.Equal("beer", flemish.VoiceInput("beer"));
    }

    [Fact]
    public void A_letter_sound_the_voice_devoices_is_a_gap()
    {
        var voice = new Pronunciation([]);
        // The voice says v:: just as it says f::, so a child could not tell the two letters apart.
        // With the underscore added, as in the second call, they are heard as different.
        var gap = Assert.Single(MethodRules.SoundsSaidAlike(new Dictionary<string, string> { ["v"] = "v::", ["f"] = "f::" }, voice.Heard));
        Assert.Contains("'f' [[f::]] and 'v' [[v::]] alike", gap);
        Assert.Empty(MethodRules.SoundsSaidAlike(new Dictionary<string, string> { ["v"] = "v::_", ["f"] = "f::" }, voice.Heard));
    }

    [Fact]
    public void A_listening_filter_asks_only_for_letters_that_are_heard()
    {
        // Stands for the table of letter sounds: these four letters sound like themselves, others
        // have no sound and give null.
        string? sound(string letter) => letter is "d" or "k" or "l" or "w" ? letter : null;
        var gaps = MethodRules.UnheardLetterGaps("110-b", FilterOptions.BackLetter, ["bad", "bak", "bal"], ["k", "l", "d"], Heard, sound).ToList();
        // Bak ends in k and bal in l, as asked. Bad is written with a d but heard with a t, so it
        // is the single gap.
        Assert.Contains("'bad' ends with the sound t", Assert.Single(gaps));
        // The voice writes w as v#: that is the w, heard.
        Assert.Empty(MethodRules.UnheardLetterGaps("110-a", FilterOptions.FrontLetter, ["wol"], ["w"], Heard, sound));
    }

    /// <summary>
    /// Uses the shipped part list, because which letters form one sound is exactly what the cases
    /// below depend on.
    /// </summary>
    static readonly WordPartSplitter Parts = new(MethodSources.SplitEntries(File.ReadAllText(Path.Combine(RepositoryPaths.Find().Content, "wordparts.txt"))));

    [Theory]
    [InlineData("ooievaar", FilterOptions.ContainsInWord, "oe ie ei", false)]   // its ie is part of ooi
    [InlineData("appelsien", FilterOptions.BackLetter, "en jes", false)]        // its e is part of ie
    [InlineData("tomaat", FilterOptions.ContainsInWord, "a", false)]
    [InlineData("boeken", FilterOptions.BackLetter, "en jes", true)]
    [InlineData("huisje", FilterOptions.BackLetter, "je", true)]                // s and j may part: hui-s-je
    [InlineData("touw", FilterOptions.ContainsInWord, "ou", true)]              // the ou of ouw
    [InlineData("schip", FilterOptions.FrontLetter, "s", true)]
    public void A_letter_filter_picks_a_word_for_a_sound_it_reads(string word, FilterOptions kind, string values, bool fair)
    {
        // A value counts when it is a part of its own or may be read within one. In tomaat the a
        // occurs only inside aa, so asking for a is unfair, while the s in schip is accepted
        // although sch is one part.
        var gaps = MethodRules.MisreadLetterGaps("341-a: filter", kind, [word], values.Split(' '), w => Parts.Split(w)).ToList();
        Assert.Equal(fair, gaps.Count == 0);
    }

    [Theory]
    [InlineData("Klik op het vraagteken.", "says \"klik\" where the method says \"tik\"")]
    [InlineData("Kies jouw traject", "says \"traject\" where the method says \"pakket\"")]
    [InlineData("Tik op het klikje.", null)]   // whole words only
    [InlineData("bal;baal;", "says \"baal\", a word a young child does not know")]
    public void Texts_say_one_word_for_one_thing(string text, string? gap)
    {
        // Each pair is a word to avoid and the one to use; an empty second word selects the other
        // message. Klik with a capital is found too, but klikje is not.
        var gaps = MethodRules.WordingGaps("Menu/Vraagteken.xml", text, [("klik", "tik"), ("traject", "pakket"), ("baal", "")]).ToList();
        if (gap == null) Assert.Empty(gaps);
        else Assert.EndsWith(gap, Assert.Single(gaps));
    }

    [Fact]
    public void A_word_said_in_syllables_has_a_vowel_for_each_written_syllable()
    {
        // Cavia has two written syllables and three spoken vowels; boter has two of each and gives
        // no gap.
        var gap = Assert.Single(MethodRules.UnslicedSyllables("351-b", ["cavia", "boter"], w => w == "cavia" ? ["ca", "via"] : ["bo", "ter"],
            w => w == "cavia" ? ["k", "'a:", "v", "i", ",a:"] : ["b", "'o:", "t", "@", "r"]));
        Assert.StartsWith("351-b: 'cavia' is written ca-via but the voice says", gap);
    }

    [Fact]
    public void Homophones_in_one_level_are_a_gap()
    {
        // The two homophones are not next to each other in the list, so the rule has to compare
        // beyond neighbours.
        var gap = Assert.Single(MethodRules.HomophoneGaps("level 12", ["wei", "bak", "wij"], Heard));
        Assert.Contains("wei and wij sound the same", gap);
    }

    [Fact]
    public void A_look_alike_that_sounds_like_its_target_is_a_gap()
    {
        var sounds = new Dictionary<string, string> { ["ei"] = "EI", ["ij"] = "EI", ["ie"] = "i::", ["ou"] = "VU", ["au"] = "VU", ["oo"] = "o::" };
        // Each target has one look-alike with another sound and one with the same sound; only the
        // latter is a gap. For ei, ie is fine and ij is not.
        var gaps = MethodRules.SameSoundLookAlikes([("ei", ["ie", "ij"]), ("ou", ["oo", "au"])], sounds).ToList();
        Assert.Equal(["look-alike table: 'ij' is offered for 'ei' but sounds the same [EI]", "look-alike table: 'au' is offered for 'ou' but sounds the same [VU]"], gaps);
        // The letter games fill a row from wider rings too: they must know which letters sound alike.
        var unknown = MethodRules.UnknownSameSounds(sounds, (a, b) => a is "ei" or "ij" && b is "ei" or "ij").ToList();
        // The function passed in pairs only ei with ij, so au and ou, which share a sound as well,
        // are left over.
        Assert.Equal("phonemes.tsv: 'au' and 'ou' have one sound [VU], but the letter games' same-sound list does not pair them", Assert.Single(unknown));
    }

    [Fact]
    public void A_level_uses_only_sounds_taught_by_then()
    {
        var taught = new HashSet<string> { "k", "a", "t", "m" };
        // All letters of kat are taught. In bal only the a is, so b and l are named together in
        // one gap.
        var gap = Assert.Single(MethodRules.UntaughtGaps("level 5", ["kat", "bal"], taught, w => w.Select(c => (string?)c.ToString())));
        Assert.Equal("level 5: 'bal' uses b l, not taught by then", gap);
    }

    [Fact]
    public void Levels_pairs_words_and_pictures_have_their_minimum()
    {
        // Adding w0 again makes twelve entries but still eleven different words, which is too few;
        // adding w11 reaches the minimum of twelve exactly.
        var eleven = Enumerable.Range(0, 11).Select(i => "w" + i).ToList();
        Assert.Equal("level 21: only 11 distinct words (at least 12)", MethodRules.TooFewWords("level 21", [.. eleven, "w0"]));
        Assert.Null(MethodRules.TooFewWords("level 1", [.. eleven, "w11"]));
        Assert.Equal("131-d: filter 'b of d': only 1 pairs (at least 6)", MethodRules.TooFewPairs("131-d: filter 'b of d'", 1));
        // Six pairs is the minimum itself and passes.
        Assert.Null(MethodRules.TooFewPairs("131-c", 6));
        // Bang is used in a level; the two others of the same category are joined in one message.
        Assert.Equal(["222-b: lang jong in no level"], MethodRules.WordsInNoLevel([("222-b", "lang"), ("222-b", "bang"), ("222-b", "jong")], new HashSet<string> { "bang" }));
        Assert.Equal(["141-a: 'das' is asked in a picture game but has no picture"], MethodRules.WordsWithoutPicture("141-a", ["kat", "das"], new HashSet<string> { "kat" }));
    }
}
