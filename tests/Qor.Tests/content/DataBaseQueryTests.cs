/*
 * Checks what Qor_DataBaseService reads from and writes to a small sample database with known ids,
 * ranks and links. The query tests share one SampleDatabase, which xUnit makes once for the class
 * and disposes after the last of its tests, so a test that sets something on the service has to
 * put it back. The write tests each open their own SampleDatabase, change rows through the service
 * and read them back with a new query. Expected numbers come from the sample rows, so changing the
 * sample content changes what must be asserted here.
 */
using System.Globalization;
using Qor.Content;
using Qor.Engine;

namespace Qor.Tests.Content;

/// <summary>
/// Owns the temporary content and the service opened on it. Tmp is set by an initializer, which
/// runs before the constructor body, so it exists by the time OpenSample is called.
/// </summary>
public sealed class SampleDatabase : IDisposable
{
    public SampleDatabase()
    {
        Db = Tmp.OpenSample();
    }

    public TempContent Tmp { get; } = new();
    public Qor_DataBaseService Db { get; }

    public void Dispose()
    {
        // The service is disposed first, so it is finished with the temporary content before that
        // goes too.
        Db.Dispose();
        Tmp.Dispose();
    }
}

/// <summary>Read-only queries over the sample content (see <see cref="ContentFixtures"/>).</summary>
public class DataBaseQueryTests(SampleDatabase sample) : IClassFixture<SampleDatabase>
{
    private readonly Qor_DataBaseService db = sample.Db;

    /// <summary>
    /// A game is selected when one of its kinds and its timing are both set. Game 1 is reading and
    /// not timed, 2 searching and not timed, 3 reading and timed, 4 searching and timed, and 5 is
    /// both reading and searching, not timed. So ReadingGame with NotTimedGame gives 1 and 5.
    /// </summary>
    public static TheoryData<string[], int[]> CategoryFilters => new()
    {
        { ["ReadingGame", "TimedGame"], [3] },
        { ["ReadingGame", "NotTimedGame"], [1, 5] },
        { ["SearchingGame", "NotTimedGame"], [2, 5] },
        { ["ReadingGame", "SearchingGame", "TimedGame"], [3, 4] },
        { ["ReadingGame", "SearchingGame", "TimedGame", "NotTimedGame"], [1, 2, 3, 4, 5] },
        { ["ReadingGame", "SearchingGame"], [] },     // kind without timing
        { ["TimedGame", "NotTimedGame"], [] },        // timing without kind
        { [], [] },
    };

    private static Dictionary<string, bool> Filter(params string[] set) =>
        // A key present with false must count like a missing one.
        new[] { "ReadingGame", "SearchingGame", "TimedGame", "NotTimedGame" }.ToDictionary(k => k, set.Contains);

    [Theory, MemberData(nameof(CategoryFilters))]
    public void CategoryGameSelectionFollowsTheFlagsListingEachGameOnceInTableOrder(string[] flags, int[] expected)
    {
        // The links of category 1 run 4, 5, 1, 3, 2, 5, so ascending ids with a single 5 show that
        // the result follows the game table and not the link table.
        Assert.Equal(expected, db.GetGamesLinkedCategoryWithFilters(1, Filter(flags)).Select(g => g.id));
        // The same selection with the unset keys left out of the dictionary; it must give the same
        // ids as the call with false values.
        Assert.Equal(expected, db.GetGamesLinkedCategoryWithFilters(1, flags.ToDictionary(f => f, _ => true)).Select(g => g.id));
    }

    [Fact]
    public void SelectionOverSeveralCategoriesKeepsTheOrderOfFirstAppearance()
    {
        var all = Filter("ReadingGame", "SearchingGame", "TimedGame", "NotTimedGame");
        // Category 1 alone gives 1, 2, 3, 4, 5. Here 3 comes before 2 because category 2 is asked
        // first, and category 1 then adds only the games not yet listed. The unknown category 42
        // adds nothing.
        Assert.Equal([1, 3, 2, 4, 5], db.GetGamesLinkedCategoryWithFilters([2, 1, 42], all).Select(g => g.id));
        Assert.Empty(db.GetGamesLinkedCategoryWithFilters([], all));
    }

    [Fact]
    public void PacketGameSelectionConcatenatesTheListsWithoutRemovingRepeats()
    {
        var all = Filter("ReadingGame", "SearchingGame", "TimedGame", "NotTimedGame");
        // The order reads as four lists joined: reading timed (3), reading not timed (1, 5),
        // searching timed (4), searching not timed (2, 5). Game 5 has both kinds and so appears
        // twice, unlike in the selection by category.
        Assert.Equal([3, 1, 5, 4, 2, 5], db.GetGamesLinkedToPacketRankWithFilters(1, all).Select(g => g.id));
        Assert.Equal([6], db.GetGamesLinkedToPacketRankWithFilters(2, Filter("ReadingGame", "NotTimedGame")).Select(g => g.id));
        Assert.Empty(db.GetGamesLinkedToPacketRankWithFilters(7, all));
    }

    /// <summary>
    /// Each row holds the texts asked for and the words expected from packet rank 1, whose view
    /// lists kat, mat, Kat, maan, mat. The order of the request has no influence: maan before kat
    /// still gives kat first.
    /// </summary>
    public static TheoryData<string[], string[]> WordTexts => new()
    {
        { ["maan", "kat", "kat", "nope"], ["kat", "maan"] },   // view order, duplicates once, unknown ignored
        { ["mat"], ["mat", "mat"] },                            // linked twice to the packet
        { ["KAT", "kat "], [] },                                // exact and case-sensitive
        { ["Kat"], ["Kat"] },
        { ["boom"], [] },                                       // a word of another packet
    };

    [Theory, MemberData(nameof(WordTexts))]
    public void WordsByTextAreExactAndFollowTheView(string[] texts, string[] expected)
    {
        Assert.Equal(expected, db.GetWordsFromDiscFromPacketRank(texts, 1).Select(w => w.disc_word));
        // Both methods take the same texts and rank and must agree on matching, order and repeats.
        Assert.Equal(expected, db.GenerateWordPacketsFromWords(texts, 1).Select(w => w.disc_word));
    }

    [Fact]
    public void PacketWordsComeFromTheViewWithTheirAudioNames()
    {
        var words = db.GetWordsLinkedToPacketRank(1);
        Assert.Equal(["kat", "mat", "Kat", "maan", "mat"], words.Select(w => w.disc_word));
        Assert.All(words, w => Assert.Equal(1, w.rank_packet));
        Assert.Equal("kat_as", words[0].filePatchAS_audio);
        Assert.Equal("kat", words[0].filePatch_audio);
        Assert.Null(words[0].phonetic);
        Assert.Equal("boom", Assert.Single(db.GetWordsLinkedToPacketRank(2)).disc_word);
    }

    [Fact]
    public void ViewRowsAlwaysStartUnused()
    {
        // Marks the rows of one result as used, then queries again. The flag must not come back,
        // so callers can mark words during a game without affecting a later query.
        db.GetWordsLinkedToPacketRank(1).ForEach(w => w.hasBeenUsedInGame = true);
        Assert.All(db.GetWordsLinkedToPacketRank(1), w => Assert.False(w.hasBeenUsedInGame));
    }

    /// <summary>
    /// In the sample, packet id 1 has rank 2 and packet id 2 has rank 1, so mixing up id and rank
    /// gives a wrong answer instead of passing by luck. An unknown rank gives -1 from
    /// getPacketIdByRank and empty lists elsewhere.
    /// </summary>
    [Fact]
    public void PacketsAreFoundByRankNotById()
    {
        Assert.Equal(2, db.getPacketIdByRank(1));
        Assert.Equal(-1, db.getPacketIdByRank(5));
        Assert.Equal("rood", Assert.Single(db.GetPacketByRank(1)).Disc);
        Assert.Equal(2, Assert.Single(db.GetPacket(1)).Rank);
        Assert.Empty(db.GetPacket(9));
        Assert.Equal([2, 1], db.GetPackets().Select(p => p.Rank));
        // Without filters each game is listed once, although game 5 is repeated in the filtered
        // selection for the same rank.
        Assert.Equal([1, 2, 3, 4, 5], db.GetGamesLinkedToPacketRank(1).Select(g => g.id));
        Assert.Empty(db.GetGamesLinkedToPacketRank(5));
    }

    [Fact]
    public void CategoriesByAddressAndTheirKeys()
    {
        // The first argument is the packet rank, followed by chapter, sub-chapter and letter. The
        // path joins the three numbers without separators and adds the letter after a dash: 1, 0,
        // 0 and a give 100-a.
        var a = Assert.Single(db.getCategoryByString(1, 0, 0, "a")!);
        Assert.Equal("100-a", a.getPath());
        Assert.Empty(db.getCategoryByString(1, 0, 0, "z")!);
        // An unknown packet gives null, while a known packet without such a category gives an
        // empty list, so callers have to handle both.
        Assert.Null(db.getCategoryByString(6, 0, 0, "a"));
        Assert.Equal(["a", "b"], db.getSubChapterCategories(1, 0, 0).Select(c => c.ABC));
        Assert.Equal("120-c", db.getCategoryFromID(3)!.getPath());         // sub-chapter 0 keeps its digit
        Assert.Equal("200-a", db.getCategoryFromID(4)!.getPath());         // packet id 1 has rank 2
        Assert.Equal("Instructions/Categories/100-b", db.getCategoryFromID(2)!.getInstructionsPath());
        Assert.Null(db.getCategoryFromID(99));
    }

    [Fact]
    public void CategoriesOfAGameKeepLinkOrderWithGapsForMissingRows()
    {
        var game = db.GetGame(1).Single();
        // Game 1 has a third link, to a category that does not exist. It stays in the list as
        // null, so positions still match the links and callers must check each entry.
        Assert.Equal([1, 2, null], db.getCategoriesLinkedToGame(game).Select(c => c?.id));
        Assert.Equal([4, 5, 1, 3, 2, 5], db.GetGamesLinkedToCategory(1).Select(l => l.id_Game));
        var view = db.getAllWordsLinkedToCatGame();
        Assert.Equal(8, view.Count);                                         // the link to a missing category drops out
        var first = view[0];
        // The first view row belongs to the first link of category 1, game 4, and combines the
        // columns of the game with the address of its category.
        Assert.Equal((4, 1, "SearchFast", 1, 0, "a"), (first.game_id, first.cat_id, first.game_Name, first.game_PacketRank, first.chapter, first.ABC));
        Assert.Equal((false, true, true), (first.game_IsReadingGame, first.game_IsSearchingGame, first.game_IsTimedGame));
    }

    [Fact]
    public void CategoryFilesAreReadThroughTheReader()
    {
        var reader = new RecordingReader();
        db.CategoryContentReader = reader;
        try
        {
            var cat = db.getCategoryFromID(1)!;
            // The fake reader returns the path it was given, so this shows both the path asked for
            // and that its result is passed on.
            Assert.Equal(["WordCategories/100-a"], cat.getWords());
            var first = cat.getFilters();
            Assert.Same(first, cat._categoryFilterManager);
            Assert.NotSame(first, cat.getFilters());                     // read again on every call
            Assert.Equal("CategoryFilters/100-a", reader.LastFilterPath);
            cat.setCatFilterManager(null);
            Assert.Null(cat._categoryFilterManager);
        }
        finally
        {
            // The service is shared by the whole class, so the fake reader must not stay on it for
            // the next test, even when an assertion fails.
            db.CategoryContentReader = null;
        }
    }

    /// <summary>
    /// Stands in for reading category files: it keeps the last filter path and makes a new
    /// definition per call, which lets the test tell a second read from a remembered result.
    /// </summary>
    private sealed class RecordingReader : ICategoryContentReader
    {
        public string? LastFilterPath;
        public List<string> ReadWords(string resourcePath) => [resourcePath];
        public ICategoryFilterDefinition ReadFilters(string resourcePath, Qor_DB_Category category)
        {
            LastFilterPath = resourcePath;
            return new Definition();
        }
        private sealed class Definition : ICategoryFilterDefinition;
    }

    [Fact]
    public void PacketDataHolderFillsItselfAtOnce()
    {
        // Capture has to start before the holder is constructed, because the constructor itself
        // loads the games and then the words and logs both steps.
        using var log = Log.Capture();
        var data = new DataBasePacketData(db.GetPacketByRank(1).Single(), db);
        Assert.Equal([1, 2, 3, 4, 5], data.games.Select(g => g.id));
        Assert.Equal(5, data.words.Count);
        var lines = log.Lines.ToList();
        Assert.True(lines.IndexOf("--> 4 Getting games") < lines.IndexOf("--> 3 Getting words"));
        data.LogContents();
        Assert.True(log.Contains("Name: ReadSlow"));
        Assert.True(log.Contains("disc_word: maan"));
    }

    [Fact]
    public void CloneCopiesEveryFieldIntoAnIndependentRecord()
    {
        var game = db.GetGame(3).Single();
        var copy = (Qor_DB_Game)game.Clone();
        // Changing the copy and then looking at the source shows that the two do not share state.
        copy.TimesPlayed = 40;
        Assert.Equal(0, game.TimesPlayed);
        Assert.Equal((game.id, game.Name, game.TimedGame), (copy.id, copy.Name, copy.TimedGame));
    }
}

/// <summary>Operations that write; each test has its own database.</summary>
public class DataBaseWriteTests
{
    [Fact]
    public void SettingsWritesStampTheTimeAndLeaveTheCallersRecordAlone()
    {
        using var sample = new SampleDatabase();
        var db = sample.Db;
        var now = new DateTime(2024, 12, 18, 15, 8, 0);
        // The lambda reads the variable and not a fixed value, so moving now forward below also
        // moves the clock of the service.
        db.Now = () => now;
        // This record is kept through all the writes below to show that they do not change it.
        var held = db.GetSettings()!;
        var heldStamp = held.SyncFileTimestamp;

        // Each entry pairs a write with the field it should change and the value expected back.
        // The player name is stored in lower case, so Lotte reads back as lotte.
        var changes = new (Action write, Func<Qor_DB_Settings, object?> read, object? expected)[]
        {
            (() => db.updateSettings_UsedFont("Andika"), s => s.UsedFont, "Andika"),
            (() => db.updateSettings_Music(true), s => s.Music, true),
            (() => db.updateSettings_MusicVolume(0.5f), s => s.MusicVolume, 0.5f),
            (() => db.updateSettings_TimedGameSpeed(4.5f), s => s.TimedGameSpeed, 4.5f),
            (() => db.updateSettings_TimedWordSpeed(3), s => s.TimedWordSpeed, 3),
            (() => db.updateSettings_AppVersion("v9"), s => s.AppVersion, "v9"),
            (() => db.updateSettings_LastActivePlayer("Lotte"), s => s.LastActiveUserName, "lotte"),
        };
        foreach (var (write, read, expected) in changes)
        {
            // A minute is added for each write, so a stamp left from the previous write would be
            // noticed.
            now = now.AddMinutes(1);
            write();
            var row = db.GetSettings()!;
            Assert.Equal(expected, read(row));
            Assert.Equal(Qor_DB_Settings.FormatTimestamp(now), row.SyncFileTimestamp);
        }
        // Earlier changes survive later ones: each write starts from the stored row.
        var final = db.GetSettings()!;
        Assert.Equal(("Andika", true, 3), (final.UsedFont, final.Music, final.TimedWordSpeed));
        Assert.Equal(("Actor-Regular", heldStamp), (held.UsedFont, held.SyncFileTimestamp));

        held.UsedFont = "OpenDyslexic";
        now = now.AddHours(1);
        // Seven writes moved the clock from 15:08 to 15:15 and the extra hour makes it 16:15,
        // hence 4:15:00 PM. The whole held record is written, so its older AppVersion replaces v9.
        // The new stamp is on the returned record, not on the one passed in.
        var written = db.updateSettings(held);
        Assert.Equal(heldStamp, held.SyncFileTimestamp);
        Assert.Equal("12/18/2024 4:15:00 PM", db.GetSettings()!.SyncFileTimestamp);
        Assert.Equal(("OpenDyslexic", "v2.0 (223)"), (db.GetSettings()!.UsedFont, db.GetSettings()!.AppVersion));
        Assert.Equal(written.SyncFileTimestamp, db.GetSettings()!.SyncFileTimestamp);
    }

    [Fact]
    public void TimestampKeepsTheEnUsFormWhateverTheMachineCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // These cultures differ in date order, separators and clock, so formatting or parsing
            // with the current culture would fail for some of them.
            foreach (var culture in new[] { "nl-BE", "de-DE", "ja-JP", "en-US" })
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                Assert.Equal("12/18/2024 3:08:00 AM", Qor_DB_Settings.FormatTimestamp(new DateTime(2024, 12, 18, 3, 8, 0)));
                Assert.True(Qor_DB_Settings.TryParseTimestamp("12/18/2024 3:08:00 PM", out var back));
                Assert.Equal(new DateTime(2024, 12, 18, 15, 8, 0), back);
            }
        }
        finally
        {
            // Put back so that the changed culture does not reach code that runs later on this
            // thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void CategoryCompletionIsPerPlayerAndInsertedOnce()
    {
        using var sample = new SampleDatabase();
        var db = sample.Db;
        var cat = db.getCategoryFromID(2)!;
        Assert.False(db.IsCategoryCompletedForUser(cat, 7));
        db.CategoryCompleted(cat, 7);
        // The second call finds the row of the first and adds none, which the Assert.Single below
        // depends on.
        db.CategoryCompleted(cat, 7);
        var row = Assert.Single(db.getCategoryCompletedForUser(cat, 7));
        Assert.Equal((2, 7), (row.idCategory, row.idUser));
        Assert.True(db.IsCategoryCompletedForUser(cat, 7));
        Assert.False(db.IsCategoryCompletedForUser(cat, 8));
        Assert.False(db.IsCategoryCompletedForUser(db.getCategoryFromID(1)!, 7));
        db.CreateCategoryCompleted(cat, 7);                                  // does not look first
        Assert.Equal(2, db.getCategoryCompletedForUser(cat, 7).Count);
    }

    /// <summary>
    /// A level is found by packet, number and player together; changing the packet or the player
    /// gives null. Creating fills in the id that updateLevel needs, and each of the two writes
    /// raises ProgressSyncRequested once.
    /// </summary>
    [Fact]
    public void LevelRowsAreCreatedFoundAndUpdatedWithASyncRequestEachTime()
    {
        using var sample = new SampleDatabase();
        var db = sample.Db;
        var syncs = 0;
        db.ProgressSyncRequested += () => syncs++;
        var level = new Qor_DB_Level_Completed { packet = 1, levelNr = 2, completed = 0, idUser = 7 };
        db.createLevel(level);
        Assert.NotEqual(0, level.id);
        Assert.Equal(level.id, db.getLevelWithPacketAndNrForUser(1, 2, 7)!.id);
        Assert.Null(db.getLevelWithPacketAndNrForUser(1, 2, 8));
        Assert.Null(db.getLevelWithPacketAndNrForUser(2, 2, 7));
        level.completed = 3;
        db.updateLevel(level);
        Assert.Equal(3, db.getLevelWithPacketAndNrForUser(1, 2, 7)!.completed);
        Assert.Equal(2, syncs);
    }

    [Fact]
    public void WordsWithAccentsAndPhoneticFormsReadBackAsWritten()
    {
        using var sample = new SampleDatabase();
        var db = sample.Db;
        var word = db.CreateWord_Full("ruïne", 2);
        word.Phonetic = "ry'ʋinə";
        // The phonetic form is written over a separate connection, which is closed before the
        // service reads. Update finds the row by its primary key, so CreateWord_Full must have
        // filled in the id.
        using (var raw = new SQLite.SQLiteConnection(sample.Tmp.UserPath)) raw.Update(word);
        var back = Assert.Single(db.GetWordsFromDiscFromPacketRank(["ruïne"], 2));
        Assert.Equal(("ruïne", "ry'ʋinə", "ruïne"), (back.disc_word, back.phonetic, back.filePatchAS_audio));
    }

    [Fact]
    public void GameUpdateWritesItsCountersAndSpeed()
    {
        using var sample = new SampleDatabase();
        var db = sample.Db;
        var game = db.GetGame(2).Single();
        game.TimesPlayed++;
        game.TimesCompleted += 2;
        game.SpeedTimerValue = 6.5f;
        db.updateGame(game);
        var back = db.GetGame(2).Single();
        // Name and SearchingGame were not touched and must survive, since the update writes back
        // the record that was read.
        Assert.Equal((1, 2, 6.5f, "SearchSlow", true), (back.TimesPlayed, back.TimesCompleted, back.SpeedTimerValue, back.Name, back.SearchingGame));
    }
}
