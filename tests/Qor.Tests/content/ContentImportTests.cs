/*
 * Runs the two content import tools against a fresh sample database, feeding them their input as
 * text in wordFile and reading back the links they wrote. Both split the text on semicolons, and
 * the games tool splits each entry again on commas. Each test captures the log before Run, because
 * a refused or skipped entry shows only there and in the Done flag.
 */
using Qor.Content;
using Qor.Engine;

namespace Qor.Tests.Content;

public class ContentImportTests
{
    [Fact]
    public void WordImportCleansSplitsAndInsertsEachWordWithAudioAndLink()
    {
        using var sample = new SampleDatabase();
        using var log = Log.Capture();
        // Line breaks and tabs are dropped, not treated as separators, so "s\nla" becomes the one
        // word "sla".
        var tool = new PopulateDataBase_Words { DataBaseName = "Qor_DB.db", packetRank = 2, wordFile = "roos;\r\n\tvis;;s\nla;" };
        tool.Run(sample.Db);
        Assert.True(tool.Done);
        Assert.Equal(["boom", "roos", "vis", "sla"], sample.Db.GetWordsLinkedToPacketRank(2).Select(w => w.disc_word));
        var vis = sample.Db.GetWordsLinkedToPacketRank(2)[2];
        Assert.Equal(("vis", "vis"), (vis.filePatch_audio, vis.filePatchAS_audio));
        Assert.True(log.Contains("_Processing: sla"));
        Assert.True(log.Contains("__Inserted: Audio -> sla"));
        Assert.True(log.Contains("_____WORD DONE:_sla_____"));
        // Five counts the pieces between semicolons, two of them empty (after "vis" and after the
        // last semicolon); only the three with text are inserted.
        Assert.True(log.Contains("Added 5 words."));
        Assert.True(log.Contains("Inserted 3 words into the database."));
        Assert.True(log.Contains("Task Done, please close program."));
    }

    /// <summary>
    /// A null word text gives the same message as an empty database name.
    /// </summary>
    [Theory]
    [InlineData("", 1, "kat", "Please fill in a valid database name.")]
    [InlineData("Qor_DB.db", 1, null, "Please fill in a valid database name.")]
    [InlineData("Qor_DB.db", -1, "kat", "Please fill in a valid packet rank.")]
    [InlineData("Qor_DB.db", 8, "kat", null)]                                 // no such packet: stops silently
    public void WordImportStopsOnAFailedCheck(string name, int rank, string? text, string? line)
    {
        using var sample = new SampleDatabase();
        using var log = Log.Capture();
        var tool = new PopulateDataBase_Words { DataBaseName = name, packetRank = rank, wordFile = text };
        tool.Run(sample.Db);
        Assert.False(tool.Done);
        if (line != null) Assert.True(log.Contains(line));
        Assert.False(log.Contains("Starting to insert words, please wait for completion."));
    }

    [Fact]
    public void CategoryGameImportLinksByKeyAndSkipsBadEntries()
    {
        using var sample = new SampleDatabase();
        var db = sample.Db;
        using var log = Log.Capture();
        // Key 120c is packet rank 1, chapter 2, subchapter 0, letter c: category 3. Its "x" is no
        // game number and is passed over, while 4 and 5 are still linked.
        var tool = new PopulateDataBase_CatGames { DataBaseName = "Qor_DB.db", wordFile = "120c,4,x,5;\n;1000a,1;100z,2;200a,6" };
        tool.Run(db);
        Assert.True(tool.Done);
        Assert.Equal([4, 5], db.GetGamesLinkedToCategory(3).Select(l => l.id_Game));
        Assert.Equal([6], db.GetGamesLinkedToCategory(4).Select(l => l.id_Game));
        Assert.Equal(3, tool.Linked);
        Assert.True(log.Contains("CAT DOES NOT HAVE 4 CHARS!;"));
        Assert.True(log.Contains("No category for key 100z"));
        Assert.True(log.Contains("DONE!"));
    }
}
