using System.Text;
using Qor.Content;
using Qor.Menus.Elements;
using static Qor.Words.QorFilterTypes;

namespace Qor.Words;

/// <summary>The filters chosen for one play of a category; no choice at all means every word ("None").</summary>
public sealed class QorFilterInUse
{
    public List<QorCategoryFilter> filtersInUse = new();

    public QorFilterInUse(List<QorOrderedGames_FilterElement> filterList)
    {
        foreach (var element in filterList)
            if (element.linkedFilter != null) filtersInUse.Add(element.linkedFilter);
        if (filterList.Count == 0) filtersInUse.Add(new QorCategoryFilter("", "None", [], []));
        foreach (var filter in filtersInUse) filter.SetFilterType(filter);
    }

    /// <summary>Populates every filter (keeping its result) and concatenates the results in filter order.</summary>
    public List<QorFilteredWord> ProcessWordAgainstFilters(List<Qor_DB_View_WordsOfPackets> words, QorOrderedGames_Category? category)
    {
        var result = new List<QorFilteredWord>();
        foreach (var filter in filtersInUse)
        {
            filter.PopulateFilters(words, category, FilterOptions.Dummy, null, false);
            result.AddRange(filter._filteredWords);
        }
        return result;
    }

    public string GetFiltersInUse()
    {
        var sb = new StringBuilder();
        foreach (var filter in filtersInUse) sb.Append(filter).Append("; ").Append('\n');
        return sb.ToString();
    }
}
