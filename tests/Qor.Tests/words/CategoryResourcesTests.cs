/*
 * Follows a category from files on disk to the words a game can use. The test fills a temporary
 * resource folder, starts a HeadlessHost on it and reads both files through a record of the sample
 * database. The category and one chosen filter then feed QorWordsInUse, and a second category
 * without files must come out empty.
 */
using Qor.Content;
using Qor.Engine;
using Qor.Menus.Elements;
using Qor.Tests.Content;
using Qor.Words;

namespace Qor.Tests.Words;

/// <summary>Category records reading their word file and filter definition from the app's resources.</summary>
public sealed class CategoryResourcesTests
{
    [Fact]
    public void CategoryReadsItsFilesThroughTheServiceAndFeedsAPool()
    {
        using var content = new TempContent();
        Write(content, "WordCategories/100-a.txt", "kat;\r\nmat;Kat;");
        Write(content, "CategoryFilters/100-a.xml",
            """<filters><filter type="FrontLetter" text="met k"><part>k</part></filter><filter type="None" text="alles"/></filters>""");
        using var host = new HeadlessHost(new AppOptions { ResourceRoot = content.ResourceRoot });
        using var db = content.OpenSample();
        var store = new QorDataBaseWordStore(db);
        Assert.IsType<QorCategoryFiles>(db.CategoryContentReader);

        var category = db.getCategoryByString(1, 0, 0, "a")!.Single();
        Assert.Equal(["kat", "mat", "Kat"], category.getWords());
        var definition = Assert.IsType<QorCategoryFilterManager>(category.getFilters());
        Assert.Same(definition, category._categoryFilterManager);
        // A second getFilters call builds new filter objects, so state set on a filter lasts only
        // as long as the caller holds on to that result.
        Assert.NotSame(definition.getVisualFilters()[0], ((QorCategoryFilterManager)category.getFilters()!).getVisualFilters()[0]);

        var element = new QorOrderedGames_Category();
        element.setCategory(category);
        var chosen = new QorOrderedGames_FilterElement();
        chosen.setFilterData(definition.getVisualFilters()[0]);
        var pool = new QorWordsInUse(element, [chosen], new QorWordSource(store, 1));
        Assert.Equal(["kat", "mat", "Kat", "mat"], pool.allAvailableCategoryWords.Select(w => w.disc_word));
        // Kat is in the pool but not selected: the front letter is compared with case.
        Assert.Equal(["kat"], WordFixtures.Texts(pool.filteredWords));

        using var log = Log.Capture();
        // No files were written for category b, so both reads take the missing-file path.
        var other = db.getCategoryByString(1, 0, 0, "b")!.Single();
        Assert.Empty(other.getWords());
        Assert.Empty(((QorCategoryFilterManager)other.getFilters()!).getVisualFilters());
        Assert.True(log.Contains("No categoryFilter available"));
    }

    private static void Write(TempContent content, string path, string text)
    {
        var full = Path.Combine(content.ResourceRoot, path);
        // The category folders do not exist yet, and WriteAllText does not create them.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
