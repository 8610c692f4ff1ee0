using System.Runtime.CompilerServices;
using Qor.Content;
using Qor.Engine;

namespace Qor.Words;

/// <summary>
/// Reads the category records' word files and filter definitions from the app's resources.
/// Installed on the category record when this assembly loads, so every category can read its
/// files without the content layer knowing this one.
/// </summary>
public sealed class QorCategoryFiles : ICategoryContentReader
{
#pragma warning disable CA2255 // the reader must be in place before the first category is read
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Qor_DB_Category.ContentReader ??= new QorCategoryFiles();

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
