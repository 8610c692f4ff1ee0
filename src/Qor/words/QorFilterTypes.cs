namespace Qor.Words;

/// <summary>The filter kinds and the names they have in filter definitions.</summary>
public sealed class QorFilterTypes
{
    public enum FilterOptions
    {
        None,
        FrontLetter,
        Anagram,
        ShortLongVowel,
        LookAlikes,
        BackLetter,
        BackLetter_Not,
        Cluster,
        Contains,
        ContainsInWord,
        ContainsNot,
        Dummy,
    }

    private static readonly Dictionary<FilterOptions, string> Names =
        Enum.GetValues<FilterOptions>().ToDictionary(k => k, k => k.ToString());

    public FilterOptions _filterOptions = FilterOptions.None;

    public IReadOnlyDictionary<FilterOptions, string> filterDict => Names;

    /// <summary>The kind with exactly this name; a name that matches none leaves the last result.</summary>
    public FilterOptions GetFilterType(string? filterName)
    {
        foreach (var (kind, name) in Names)
            if (string.Equals(name, filterName, StringComparison.Ordinal))
                _filterOptions = kind;
        return _filterOptions;
    }
}
