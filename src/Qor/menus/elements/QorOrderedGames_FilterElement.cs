using Qor.Words;

namespace Qor.Menus.Elements;

/// <summary>
/// The filter element of a choice: the word filter it stands for (none when it serves as a
/// plain check button) and whether it is ticked. On-screen members live in another part.
/// </summary>
public partial class QorOrderedGames_FilterElement
{
    public QorCategoryFilter? linkedFilter;
    public string? linkedFilterInString;
    public bool isSelected;
    public bool selectedAtStart;

    public void setFilterData(QorCategoryFilter? filter)
    {
        linkedFilter = filter;
        linkedFilterInString = filter?._text;
        ShowFilterText(linkedFilterInString);
    }

    /// <summary>Puts the filter's display text on the element's label, once it has one.</summary>
    partial void ShowFilterText(string? text);

    /// <summary>A shallow copy: the same filter object and on-screen members.</summary>
    public QorOrderedGames_FilterElement Clone() => (QorOrderedGames_FilterElement)MemberwiseClone();
}
