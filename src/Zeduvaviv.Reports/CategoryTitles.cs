namespace Zeduvaviv.Reports;

/// <summary>
/// The title a course category goes by in the course ("Losse letters"), for a report that names a
/// category by its course position ("1.0.a"). The titles are read from the method's category
/// lists built into this library, so a school server, which has no course of its own, names the
/// categories as the program does.
/// </summary>
public static class CategoryTitles
{
    private const string ResourceSuffix = "categories.tsv";
    private static readonly Lazy<Dictionary<string, string>> Titles = new(Read);

    /// <summary>The category's title, or null for a level, free play or a category this version does not know.</summary>
    public static string? Of(string category) =>
        Key(category) is { } key && Titles.Value.TryGetValue(key, out var title) ? title : null;

    /// <summary>
    /// The course position with its title beside it ("1.0.a Losse letters"), a level in the method's
    /// word ("level 3"); any other name as it is.
    /// </summary>
    public static string Named(string category) =>
        Of(category) is { } title ? $"{category} {title}"
        // Stored summaries group by "niveau 3", so only the shown name follows the method's wording.
        : category.StartsWith(StoredLevelPrefix, StringComparison.Ordinal) ? "level " + category[StoredLevelPrefix.Length..]
        : category;

    private const string StoredLevelPrefix = "niveau ";

    // "1.0.a" is category 100-a, "2.5.1.d" category 251-d: packet, chapter, sub-chapter (0 when left out), letter.
    private static string? Key(string category)
    {
        var parts = category.Split('.');
        if (parts.Length is not (3 or 4) || !parts[..^1].All(p => p.Length > 0 && p.All(char.IsAsciiDigit))) return null;
        return parts.Length == 3 ? $"{parts[0]}{parts[1]}0-{parts[2]}" : $"{parts[0]}{parts[1]}{parts[2]}-{parts[3]}";
    }

    private static Dictionary<string, string> Read()
    {
        var titles = new Dictionary<string, string>(StringComparer.Ordinal);
        var assembly = typeof(CategoryTitles).Assembly;
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.EndsWith(ResourceSuffix, StringComparison.Ordinal)))
        {
            using var reader = new StreamReader(assembly.GetManifestResourceStream(name)!);
            int title = -1;
            while (reader.ReadLine() is { } line)
            {
                var cells = line.Split('\t');
                // The heading row names the columns: "# key", ..., "Title", ...
                if (line.StartsWith('#'))
                {
                    if (cells[0].TrimStart('#', ' ') == "key") title = Array.IndexOf(cells, "Title");
                    continue;
                }
                if (title > 0 && cells.Length > title && cells[title].Trim() != "") titles[cells[0].Trim()] = cells[title].Trim();
            }
        }
        return titles;
    }
}
