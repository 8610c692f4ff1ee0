using Qor.Content;
using Qor.Words;

namespace Qor.Menus.Elements;

/// <summary>
/// The category element of a choice: the category it stands for and whether it is selected.
/// The filters, the word pool and the game manager pass choices around with it; the course
/// browser adds its on-screen members in another part of this class.
/// </summary>
public partial class QorOrderedGames_Category
{
    public bool isChecked;
    public Qor_DB_Category? _linkedCategory;
    public List<QorCategoryFilter>? _visualFilters;
    public bool selectedAtStart;

    public void setCategory(Qor_DB_Category? cat) => _linkedCategory = cat;

    public void setVisualFilters(List<QorCategoryFilter>? visualFilterList) => _visualFilters = visualFilterList;

    /// <summary>A shallow copy: the same category record, filter list and on-screen members.</summary>
    public QorOrderedGames_Category Clone() => (QorOrderedGames_Category)MemberwiseClone();
}
