/*
 * Covers the way from the shipped method sources to what the program uses: words split into spoken
 * parts, halves and syllables, instruction files, the database and the list of voice clips. The
 * small theories call one step each, with expected values written out. The later classes run the
 * check, the database builder and the clip plan on the whole shipped content. Many expectations
 * therefore depend on files such as wordparts.txt, and an edit there can change results here.
 */
using ContentBuilder;
using ContentBuilder.Commands;
using ContentBuilder.Method;
using Xunit;

namespace ContentBuilder.Tests.Method;

public class MethodBuilderTests
{
    /// <summary>
    /// Loaded once for the class from the shipped list, not from a fixture, so the expected splits
    /// hold for that list.
    /// </summary>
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
        // Two steps: the spoken form is taken first, from the phonetic column when it is filled,
        // and only that form is split. So vrolijk gives oo, from vroolijk, and bed ends in t. The
        // p p in hebben shows that devoicing is not limited to the end of the word.
        var parts = Splitter.Split(WordPartSplitter.SpokenForm(new MethodWord(word, phonetic, word)));
        Assert.Equal(expected, string.Join(" ", parts));
    }

    /// <summary>
    /// The first half is what comes before the vowel. A word that begins with its vowel has nothing
    /// there, so the vowel itself becomes the first half: aa and p, never an empty half.
    /// </summary>
    [Theory]
    [InlineData("v i s", "v", "i s")]
    [InlineData("aa p", "aa", "p")]
    [InlineData("s t r aa t", "s t r", "aa t")]
    public void One_syllable_halves_are_onset_and_rhyme(string parts, string first, string second)
    {
        var (a, b) = ClipPlan.Halve(parts.Split(' ').ToList());
        Assert.Equal(first, string.Join(" ", a));
        Assert.Equal(second, string.Join(" ", b));
    }

    static readonly Hyphenator Dutch = Hyphenator.Load(RepositoryPaths.Find().Content);

    [Theory]
    [InlineData("pannenkoek", "pan-nen-koek")]
    [InlineData("kangoeroe", "kan-goe-roe")]
    [InlineData("lieveheersbeestje", "lie-ve-heers-beest-je")]
    [InlineData("kusje", "kus-je")]
    [InlineData("olifant", "o-li-fant")]      // a vowel alone is a syllable a child claps
    [InlineData("ezel", "e-zel")]
    [InlineData("zebra", "ze-bra")]
    [InlineData("vis", "vis")]
    public void Words_are_cut_into_syllables_by_dutch_hyphenation(string word, string expected) =>
        Assert.Equal(expected, string.Join("-", SpokenSyllables.Written(Dutch, word)));

    /// <summary>
    /// Syllables are separated by hyphens, sounds by spaces. In kik-ker five sounds become six,
    /// because the single spoken k closes the first syllable and opens the second; bo-ter has no
    /// doubled letter and keeps its five.
    /// </summary>
    [Theory]
    [InlineData("bo-ter", "b 'o: t @ r", "b'o:|t@r")]               // the schwa stays a schwa
    [InlineData("kik-ker", "k 'I k @ r", "k'Ik|k@r")]               // a doubled consonant in both
    [InlineData("pan-nen-koek", "p ,A n @ N k 'u k", "p,An|n@N|k'uk")]
    [InlineData("beest-je", "b 'e: s t; @", "b'e:st;|t;@")]         // tj is one sound: both keep it
    [InlineData("o-li-fant", ",o: l i f 'A n t", ",o:|li|f'Ant")]
    public void Each_syllable_is_said_with_the_sounds_it_has_in_the_word(string written, string phonemes, string expected)
    {
        var slices = SpokenSyllables.Slice(written.Split('-'), phonemes.Split(' '));
        Assert.Equal(expected, string.Join("|", slices!.Select(x => string.Concat(x))));
    }

    /// <summary>
    /// Written in two syllables but spoken with three vowels, so the sounds cannot be matched to
    /// the syllables and the result is null instead of a guess.
    /// </summary>
    [Fact]
    public void A_word_the_voice_says_in_other_syllables_is_not_sliced() =>
        Assert.Null(SpokenSyllables.Slice(["ca", "via"], ["k", "'a:", "v", "i", ",a:"]));

    /// <summary>
    /// The bare ampersand in the first row is not valid XML, yet it must be accepted. An empty
    /// element counts as present, a missing one is named, and null stands for a file that is not
    /// there.
    /// </summary>
    [Theory]
    [InlineData("<r><INSTRUCTIONS><HEADER>a & b</HEADER><HEADERBODY/><SUBHEADER/><SUBHEADERBODY/></INSTRUCTIONS></r>", null)]
    [InlineData("<r><INSTRUCTIONS><HEADER/><HEADERBODY/><SUBHEADER/></INSTRUCTIONS></r>", "INSTRUCTIONS without SUBHEADERBODY")]
    [InlineData("<r><INSTRUCTIONS>", "does not parse")]
    [InlineData(null, "file missing")]
    public void Instruction_files_are_read_as_the_panel_reads_them(string? text, string? problem)
    {
        var found = CheckCommand.ParseInstruction(text);
        // Compares only the start, so a message may go on with details.
        if (problem == null) Assert.Null(found);
        else Assert.StartsWith(problem, found);
    }

}

/// <summary>The check starts a headless app to learn the registered scenes.</summary>
public class ShippedContent
{
    [Fact]
    public void Has_no_gaps()
    {
        var output = new StringWriter();
        // The check's output is the failure message, so a failing run shows the gaps themselves.
        Assert.True(new CheckCommand().Run([], RepositoryPaths.Find(), output) == 0, output.ToString());
    }
}

public class ShippedDatabase
{
    [Fact]
    public void Is_built_the_same_from_the_same_sources_with_rows_the_program_reads()
    {
        var sources = MethodSources.Load(RepositoryPaths.Find().Content);
        // Both builds get the same stamp, and their bytes must be equal: a clock time or an
        // unstable row order in the file would break this.
        var first = DatabaseBuilder.Build(sources, "stamp");
        Assert.Equal(first, DatabaseBuilder.Build(sources, "stamp"));

        var dir = Directory.CreateTempSubdirectory("qor-db-test-");
        try
        {
            var path = Path.Combine(dir.FullName, "Qor_DB.db");
            File.WriteAllBytes(path, first);
            // Declared inside the try block, so the connection is closed before the finally block
            // deletes the folder; Windows refuses to delete an open file.
            using var db = new SQLite.SQLiteConnection(path);
            Assert.Equal("v2.0 (223)", db.ExecuteScalar<string>("SELECT AppVersion FROM Qor_DB_Settings"));
            Assert.Equal(1, db.ExecuteScalar<int>("SELECT COUNT(*) FROM Qor_DB_Settings"));
            Assert.Equal("wech", db.ExecuteScalar<string>("SELECT phonetic FROM Qor_DB_View_WordsOfPackets WHERE rank_packet = 2 AND disc_word = 'weg'"));
            // a word in two packets has its own row in each
            Assert.Equal(2, db.ExecuteScalar<int>("SELECT COUNT(*) FROM Qor_DB_View_WordsOfPackets WHERE disc_word = 'kat' AND rank_packet IN (1, 2)"));
            // The shared end of two queries that select category 110-b: packet 1, chapter 1,
            // subchapter 0, letter b.
            const string category110b = "FROM Qor_DB_Category c JOIN Qor_DB_Packet p ON p.id = c.id_Packet WHERE p.Rank = 1 AND Chapter = 1 AND SubChapter = 0 AND ABC = 'b'";
            Assert.Equal(1, db.ExecuteScalar<int>("SELECT MakePairs " + category110b));
            Assert.Equal(1, db.ExecuteScalar<int>("SELECT AuditieveSynthese " + category110b));
            Assert.Equal(new[] { "Letterrooster", "Letterverslinder" },
                db.QueryScalars<string>("SELECT game_Name FROM Qor_DB_View_WordsLinkedToCatGame WHERE game_PacketRank = 1 AND chapter = 0 AND ABC = 'c' ORDER BY game_Name").ToArray());
            Assert.Equal(1, db.ExecuteScalar<int>("SELECT TimedGame FROM Qor_DB_Game g JOIN Qor_DB_Packet p ON p.id = g.id_Packet WHERE p.Rank = 3 AND Name = 'Zip verdwijnt'"));
            // What a copy made by another version is told apart by, and its levels followed with.
            Assert.Equal("stamp", db.ExecuteScalar<string>("SELECT Stamp FROM Qor_DB_ContentStamp"));
            // Each level element in a packet's levels.xml must be found as one level number in the
            // shipped layout; DISTINCT keeps several rows of one level from counting twice.
            foreach (var p in sources.Packets)
            {
                var levels = System.Xml.Linq.XElement.Load(Path.Combine(sources.ContentRoot, $"packet-{p.Rank}", "levels.xml")).Elements().Count();
                Assert.Equal(levels, db.ExecuteScalar<int>("SELECT COUNT(DISTINCT levelNr) FROM Qor_DB_LevelLayout WHERE layout = 'shipped' AND packet = ?", p.Rank));
            }
            // The unstamped layout is a second set of rows beside the shipped one, with the
            // categories of a level joined by a plus sign.
            Assert.Equal("110-a+121-b", db.ExecuteScalar<string>("SELECT categories FROM Qor_DB_LevelLayout WHERE layout = 'unstamped' AND packet = 1 AND levelNr = 5"));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}

public class ClipPlanReview
{
    [Fact]
    public void Lists_every_clip_with_its_kind_written_form_and_what_the_voice_is_given()
    {
        var jobs = ClipPlan.For(MethodSources.Load(RepositoryPaths.Find().Content));
        var output = new StringWriter();
        PlanCommand.Write(jobs, output);
        // Keyed by the first column, the clip's path. ToDictionary throws on a repeated key, so
        // this also proves that no clip is planned twice.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToDictionary(l => l.Split('\t')[0]);
        // The columns are path, kind, written form and voice input. An empty column still needs
        // its tab.
        Assert.All(lines.Values, l => Assert.Equal(4, l.Split('\t').Length));
        Assert.Equal("Sounds/Words/Flemish/WordSounds/pannenkoek\tsyllables\tpan-nen-koek\t[[p,An]] | [[n@N]] | [[k'uk]]", lines["Sounds/Words/Flemish/WordSounds/pannenkoek"]);
        Assert.Equal("Sounds/Words/Flemish/peer\tword\tpeer\t[[p'e:r]]", lines["Sounds/Words/Flemish/peer"]);
        // Three parts in the written form match three separate inputs to the voice, divided by
        // bars.
        Assert.Equal("Sounds/Words/Flemish/WordSounds/vis\tsounds\tv-i-s\t[[v::_]] | [[I:]] | [[s::]]", lines["Sounds/Words/Flemish/WordSounds/vis"]);
        // The full set of kinds, so a new kind or one that disappears from the plan fails here.
        Assert.Equal(new[] { "effect", "half", "instruction", "music", "part", "sounds", "syllables", "word" },
            lines.Values.Select(l => l.Split('\t')[1]).Distinct().Order());
    }
}
