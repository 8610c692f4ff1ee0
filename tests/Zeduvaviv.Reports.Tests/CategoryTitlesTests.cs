/*
 * Checks that a known course code gets its title behind it, that an unknown 9.9.z or incomplete
 * 1..a comes back unchanged, and that "niveau 3" reads "level 3".
 */
namespace Zeduvaviv.Reports.Tests;

public class CategoryTitlesTests
{
    [Theory]
    [InlineData("1.0.a", "1.0.a Losse letters")]
    [InlineData("1.0.b", "1.0.b Lange klanken")]
    [InlineData("1.3.1.d", "1.3.1.d b of d, b of p (lange woorden)")]
    [InlineData("2.2.1.a", "2.2.1.a ie oe")]
    [InlineData("9.9.z", "9.9.z")]
    [InlineData("niveau 3", "level 3")]
    [InlineData(ReportBuilder.FreePlay, ReportBuilder.FreePlay)]
    [InlineData("1..a", "1..a")]
    public void A_course_category_is_named_with_the_title_the_course_shows(string category, string named) =>
        Assert.Equal(named, CategoryTitles.Named(category));

}
