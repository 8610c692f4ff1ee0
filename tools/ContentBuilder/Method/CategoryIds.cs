using System.Globalization;

namespace ContentBuilder.Method;

/// <summary>
/// The id each category has for good (content/category-ids.tsv). Completion marks travel by id in
/// synchronisation documents, which a computer not yet updated writes in its own ids, so the
/// build gives every recorded category its recorded id and a new one the next free id, rather
/// than numbering the rows in the order of categories.tsv.
/// </summary>
public static class CategoryIds
{
    public const string File = "category-ids.tsv";

    /// <summary>The recorded ids; none when the file is missing.</summary>
    public static List<(int Id, string Key)> Released(string content)
    {
        var file = Path.Combine(content, File);
        return System.IO.File.Exists(file) ? [.. MethodSources.Rows(file).Select(r => (int.Parse(r[0], CultureInfo.InvariantCulture), r[1]))] : [];
    }

    /// <summary>An id for each key, in order: its recorded one, else one after every id used so far.</summary>
    public static Dictionary<string, int> Assign(IReadOnlyCollection<(int Id, string Key)> released, IEnumerable<string> keys)
    {
        var recorded = released.GroupBy(r => r.Key, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First().Id, StringComparer.Ordinal);
        var next = released.Count == 0 ? 1 : released.Max(r => r.Id) + 1;
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in keys)
            ids[key] = recorded.TryGetValue(key, out var id) ? id : next++;
        return ids;
    }
}
