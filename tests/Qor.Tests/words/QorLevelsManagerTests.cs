/*
 * Tests how QorLevelsManager combines a level file with a player's progress in the database. The
 * levels and their filters come from the XML, completion from the player's rows, with -1 where
 * there is no row. Each test gets its own temporary sample database, because xUnit makes a new
 * instance of the class per test. Row seeds progress before a load, and Completed loads again
 * afterwards to see what was stored.
 */
using Qor.Content;
using Qor.Engine;
using Qor.Tests.Content;
using Qor.Words;
using static Qor.Words.QorFilterTypes;

namespace Qor.Tests.Words;

public sealed class QorLevelsManagerTests : IDisposable
{
    private const int User = 5;
    /// <summary>
    /// Serves only as a label in log lines and in a filter's Source, since the XML is passed in as
    /// a string.
    /// </summary>
    private const string File = "Levels/levels-1";

    /// <summary>
    /// Level 1 holds a repeated category, a nameless one and a filter without a type. The levels
    /// with packet x and text 4.5 must be skipped, while level 4 lacks only its completed value and
    /// stays. The completed values of 3 must not show up as progress.
    /// </summary>
    private const string Levels = """
        <levels>
          <level packet="1" text="1" completed="3">
            <cat name="100-a"><filter type="FrontLetter" text="met k"><part>k</part></filter></cat>
            <cat name="100-b"/>
            <cat name="100-a"><filter type="None" text="second"/></cat>
            <cat><filter type="None" text="nameless"/></cat>
            <cat name="120-c"><filter text="no type"/><filter type="Cluster" text="rest"><filter type="Contains" text="kat"><part>kat</part></filter></filter></cat>
          </level>
          <level packet="1" text="2" completed="0"/>
          <level packet="x" text="3" completed="0"/>
          <level packet="1" text="4"/>
          <level packet="1" text="4.5" completed="0"/>
          <level packet="1" text="5" completed="3"/>
        </levels>
        """;

    private readonly TempContent content = new();
    private readonly Qor_DataBaseService db;
    private readonly QorDataBaseWordStore store;

    public QorLevelsManagerTests()
    {
        db = content.OpenSample();
        store = new QorDataBaseWordStore(db);
    }

    public void Dispose()
    {
        // The database is closed before the temporary content that it was opened from is cleaned
        // up.
        db.Dispose();
        content.Dispose();
    }

    private QorLevelsManager Load(string? xml = Levels, int user = User) => new(File, xml, store, user, packetToLoadRank: 1);

    private void Row(int levelNr, int completed, int user = User) =>
        db.createLevel(new Qor_DB_Level_Completed { packet = 1, levelNr = levelNr, completed = completed, idUser = user });

    /// <summary>
    /// Builds a new manager, since levels that are already loaded do not follow changes in the
    /// database.
    /// </summary>
    private int Completed(string levelText) => Load().getLevels().Single(l => l.getText() == levelText).getCompleted();

    [Fact]
    public void LevelsAreReadInFileOrderWithTheirCategoriesAndFilters()
    {
        var levels = Load().getLevels();
        Assert.Equal(["1", "2", "4", "5"], levels.Select(l => l.getText()));
        var first = levels[0];
        Assert.Equal(1, first.getPacket());
        Assert.Equal(["100-a", "100-b", "120-c"], first.getCategoriesWithFilters().Keys);
        // The first 100-a wins: the filter of the repeated one is neither added nor put in its
        // place.
        Assert.Equal("met k", Assert.Single(first.getCategoriesWithFilters()["100-a"])._text);
        Assert.Empty(first.getCategoriesWithFilters()["100-b"]);
        // The filter without a type is left out and reading goes on to the next one, unlike a
        // category definition, where the first such problem ends the reading.
        var rest = Assert.Single(first.getCategoriesWithFilters()["120-c"]);
        Assert.Equal("kat", Assert.Single(rest._subFilters!)._filterValues![0]);
        Assert.Equal(File, rest.Source);
        Assert.Equal("[Level: packet=1, text=1,  complete=-1]", first.ToString());
    }

    [Fact]
    public void ProblemsAreLoggedAndTheLevelIsMadeFromWhatCouldBeRead()
    {
        using var log = Log.Capture();
        Load();
        string[] expected =
        [
            "Problem extracting 'name' from category: " + File,
            "Problem extracting 'name' from category filter: " + File,
            "Problem extracting 'completed' from: " + File,
        ];
        foreach (var line in expected) Assert.True(log.Contains(line), line);
        // The two lines belong to the nameless category and the repeated 100-a; the colon in the
        // prefix keeps the category filter line out of the count.
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("Problem extracting 'name' from category: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void LevelWhosePacketOrTextIsNoWholeNumberIsSkippedWithALogLine()
    {
        using var log = Log.Capture();
        var levels = Load().getLevels();
        Assert.DoesNotContain(levels, l => l.getText() is "3" or "4.5");
        Assert.Equal(2, log.Lines.Count(l => l.Contains("skipped") && l.Contains(File)));
    }

    [Theory]
    [InlineData(null, "No levels available!")]
    [InlineData("<levels><level packet=\"1\"", "not well-formed")]
    public void MissingOrBrokenFileGivesNoLevels(string? xml, string logged)
    {
        using var log = Log.Capture();
        Assert.Empty(Load(xml).getLevels());
        Assert.True(log.Contains(logged));
    }

    [Fact]
    public void ProgressComesFromThePlayersRowsNotFromTheFile()
    {
        Row(1, 2);
        // This row is for another player, so level 5 must still read -1 for user 5.
        Row(5, 1, user: 6);
        var levels = Load().getLevels();
        Assert.Equal([2, -1, -1, -1], levels.Select(l => l.getCompleted()));
        Assert.Equal(1, Load(user: 6).getLevels().Single(l => l.getText() == "5").getCompleted());
    }

    /// <summary>
    /// A missing row counts as 0 when a level is completed, so the result is 1, and a value of 3 is
    /// not raised further. Unlocking writes 0 only where no row exists.
    /// </summary>
    public static TheoryData<int?, string, int> Progress => new()
    {
        // row before, what happens to level 2, completed on the next load
        { null, "complete", 1 },
        { 0, "complete", 1 },
        { 2, "complete", 3 },
        { 3, "complete", 3 },
        { null, "unlock", 0 },
        { 2, "unlock", 2 },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void CompletionIsHeldAtThreeAndUnlockKeepsExistingRows(int? before, string action, int after)
    {
        if (before is { } value) Row(2, value);
        var manager = Load();
        var level = manager.getLevels().Single(l => l.getText() == "2");
        if (action == "complete") manager.WriteToLevelXML_IncreaseCompleted(level);
        else manager.LevelUnlock(1, 2);
        // The loaded level keeps its old value; only the database row changes, so the new value
        // takes another load.
        Assert.Equal(before ?? -1, level.getCompleted());
        Assert.Equal(after, Completed("2"));
    }

    [Fact]
    public void UnlockCreatesRowsForEveryLevelUpToItsNumber()
    {
        Row(4, 3);
        var synced = 0;
        db.ProgressSyncRequested += () => synced++;
        Load().LevelUnlock(1, 5);
        // Level 4 keeps its 3, and the other rows start at 0. Number 3 gets a row as well,
        // although the file's level 3 was skipped and is not in this list.
        Assert.Equal([0, 0, 3, 0], Load().getLevels().Select(l => l.getCompleted()));
        Assert.Equal(0, db.getLevelWithPacketAndNrForUser(1, 3, User)!.completed);
        // The seeded row was written before the handler was attached, so it is not among the five
        // requests.
        Assert.Equal(5, synced);

        // Numbering starts at 1, so unlocking up to 0 creates no row.
        Load().LevelUnlock(1, 0);
        Assert.Null(db.getLevelWithPacketAndNrForUser(1, 0, User));
    }

    [Fact]
    public void LevelCategoryWithoutFiltersPlaysEveryWordThroughTheDefaultFilter()
    {
        var level = Load().getLevels()[0];
        // Category 100-b has no filters, so the element list is empty, and that is what makes
        // QorFilterInUse add its default.
        var elements = level.getCategoriesWithFilters()["100-b"].Select(WordFixtures.Element).ToList();
        var inUse = new QorFilterInUse(elements);
        Assert.Equal(FilterOptions.None, Assert.Single(inUse.filtersInUse)._filterType);
    }
}
