using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using SQLite;

namespace Qor.Content;

/// <summary>
/// The levels of every packet by their words (each level's categories), as one version of the
/// content numbers them. Level progress is stored by number, so whatever carries it (a copy of
/// an earlier version, a synchronisation document) is brought to this version's numbering
/// through <see cref="Renumber"/>: the stars go where the same words went.
/// </summary>
public sealed class LevelLayout
{
    private readonly Dictionary<(int Packet, int Level), string> levels;
    private readonly Dictionary<(int Packet, string Categories), int> byWords;

    public LevelLayout(string name, IEnumerable<(int Packet, int Level, string Categories)> rows)
    {
        Name = name;
        levels = rows.GroupBy(r => (r.Packet, r.Level)).ToDictionary(g => g.Key, g => g.First().Categories);
        // Words that two levels share say nothing about where a star goes, so they name no level.
        byWords = levels.GroupBy(l => (l.Key.Packet, l.Value)).Where(g => g.Count() == 1).ToDictionary(g => g.Key, g => g.Single().Key.Level);
        Fingerprint = MakeFingerprint(levels);
    }

    public string Name { get; }

    public bool IsEmpty => levels.Count == 0;

    /// <summary>Names the numbering, not the version: two versions that number their levels alike share it.</summary>
    public string Fingerprint { get; }

    public IEnumerable<(int Packet, int Level, string Categories)> Rows => levels.Select(l => (l.Key.Packet, l.Key.Level, l.Value));

    public string? CategoriesOf(int packet, int level) => levels.GetValueOrDefault((packet, level));

    /// <summary>The layouts a content file holds; none when it has no layout table (made before there was one, or by a test).</summary>
    public static List<LevelLayout> ReadAll(SQLiteConnection db, string schema = "main")
    {
        if (db.ExecuteScalar<int>($"SELECT count(*) FROM {schema}.sqlite_master WHERE type = 'table' AND name = 'Qor_DB_LevelLayout'") == 0) return [];
        return db.Rows<LayoutRow>($"SELECT layout, packet, levelNr, categories FROM {schema}.Qor_DB_LevelLayout")
            .GroupBy(r => r.layout)
            .Select(g => new LevelLayout(g.Key, g.Select(r => (r.packet, r.levelNr, r.categories ?? ""))))
            .ToList();
    }

    public static LevelLayout? Read(SQLiteConnection db, string schema, string name) =>
        ReadAll(db, schema).FirstOrDefault(l => l.Name == name);

    /// <summary>A completion that no level of the new layout has the words of: kept aside with those words.</summary>
    public readonly record struct Retired(int LevelNr, string Categories, int Completed);

    /// <summary>The rows in the new numbering (level, completed), those kept aside, and how many rows moved.</summary>
    public sealed record Renumbered(SortedDictionary<int, int> Levels, List<Retired> Retired, int Moved);

    /// <summary>
    /// One player's level rows of one packet, numbered by this layout, in <paramref name="next"/>'s
    /// numbering. A row goes to the level that has exactly its words: its own number, else the
    /// one other level with them. Failing that, a level that grew (its number now holds every
    /// word the stars were earned on, and more) keeps them. Stars of words that are split over
    /// levels or gone are retired and their number stays reached without them; the highest level
    /// reached stays reached, so a reordering never locks a child out. Null when no row moves.
    /// </summary>
    public Renumbered? Renumber(LevelLayout next, int packet, IReadOnlyCollection<(int LevelNr, int Completed)> rows)
    {
        int? NumberNow(int levelNr)
        {
            if (!levels.TryGetValue((packet, levelNr), out var words)) return levelNr;
            var here = next.CategoriesOf(packet, levelNr);
            if (here == words) return levelNr;
            if (next.byWords.TryGetValue((packet, words), out var there)) return there;
            return here != null && Holds(here, words) ? levelNr : null;
        }

        if (rows.Count == 0 || rows.All(r => NumberNow(r.LevelNr) == r.LevelNr)) return null;
        var target = new SortedDictionary<int, int>();
        var retired = new List<Retired>();
        int moved = 0;
        foreach (var (levelNr, completed) in rows)
        {
            var nr = NumberNow(levelNr);
            if (nr == null && completed > 0) retired.Add(new Retired(levelNr, levels[(packet, levelNr)], completed));
            else if (nr != null && nr != levelNr) moved++;
            var at = nr ?? levelNr;
            target[at] = Math.Max(target.GetValueOrDefault(at, -1), nr == null ? 0 : completed);
        }
        target.TryAdd(rows.Max(r => r.LevelNr), 0);
        return new Renumbered(target, retired, moved);
    }

    /// <summary>Whether a level of <paramref name="categories"/> has every category of <paramref name="earned"/>.</summary>
    private static bool Holds(string categories, string earned) =>
        !earned.Split('+').Except(categories.Split('+'), StringComparer.Ordinal).Any();

    private static string MakeFingerprint(Dictionary<(int Packet, int Level), string> levels)
    {
        var text = new StringBuilder();
        foreach (var ((packet, level), categories) in levels.OrderBy(l => l.Key))
            text.Append(CultureInfo.InvariantCulture, $"{packet}\t{level}\t{categories}\n");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    private sealed class LayoutRow { public string layout { get; set; } = ""; public int packet { get; set; } public int levelNr { get; set; } public string? categories { get; set; } }
}
