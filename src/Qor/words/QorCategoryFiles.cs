using Qor.Content;
using Qor.Engine;

namespace Qor.Words;

/// <summary>
/// Reads the category records' word files and filter definitions from the app's resources;
/// the database service hands it to the categories it reads (its <c>CategoryContentReader</c>).
/// </summary>
public sealed class QorCategoryFiles : ICategoryContentReader
{

    public List<string> ReadWords(string resourcePath)
    {
        var file = new QorCategoryTextFile(resourcePath);
        if (file.words != null) return file.words;
        Log.Warning($"No word file {resourcePath}: the category has no words");
        return [];
    }

    public ICategoryFilterDefinition? ReadFilters(string resourcePath, Qor_DB_Category category) =>
        new QorCategoryFilterManager(resourcePath);
}
