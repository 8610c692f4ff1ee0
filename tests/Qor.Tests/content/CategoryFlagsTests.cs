/*
 * Opens the shipped database and compares the play flags of its categories with a fixed table.
 * Categories without any flag are left out, so the test fails on a missing flag and also on an
 * extra category that has one.
 */
using Qor.Content;
using SQLite;

namespace Qor.Tests.Content;

/// <summary>The shipped content says how its first categories play; the program holds no keys for it.</summary>
public sealed class CategoryFlagsTests
{
    [Fact]
    public void The_shipped_categories_carry_how_they_play()
    {
        var path = Path.Combine(OldVersionFolder.Shipped, Qor_DataBaseService.DefaultDatabaseName);
        // Opened read-only, so the test cannot change the shipped file.
        using var db = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false));
        // Keys are built from a packet's rank and not its id, hence this lookup.
        var rank = db.Table<Qor_DB_Packet>().ToDictionary(p => p.id, p => p.Rank);
        // ToList loads the rows first, so the filter and MakeKey run in memory and need no
        // translation to SQL.
        var flags = db.Table<Qor_DB_Category>().ToList()
            .Where(c => c.SpeakWhole || c.AllGameKinds || c.FiltersOff || c.WordsForGame)
            .ToDictionary(c => Qor_DB_Category.MakeKey(rank[c.id_Packet], c.Chapter, c.SubChapter, c.ABC),
                c => (c.SpeakWhole, c.AllGameKinds, c.FiltersOff, c.WordsForGame));

        Assert.Equal(new Dictionary<string, (bool, bool, bool, bool)>
        {
            // The flags stand in the order SpeakWhole, AllGameKinds, FiltersOff, WordsForGame.
            ["100-a"] = (true, true, false, false),
            ["100-b"] = (true, true, false, false),
            ["100-c"] = (false, true, false, true),
            ["110-a"] = (false, true, false, false),
            ["110-b"] = (false, true, true, false),
        }, flags);
    }
}
