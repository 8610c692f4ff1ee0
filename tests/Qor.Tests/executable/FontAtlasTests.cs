using Qor.Engine;
using Qor.Engine.Raylib;
using Qor.Framework;

namespace Qor.Tests.Executable;

/// <summary>What the window's text atlases hold in memory (made on the CPU: no window needed).</summary>
public sealed class FontAtlasTests : IDisposable
{
    private readonly PlayTestApp t = new(ResourceRoot.Locate(AppContext.BaseDirectory));
    private readonly RaylibFonts fonts;

    public FontAtlasTests() => fonts = new RaylibFonts(() => Font("Fonts/Andika-Regular"));

    public void Dispose()
    {
        fonts.Dispose();
        t.Dispose();
    }

    private FontAsset Font(string path) => t.App.Resources.LoadFont(path) ?? throw new InvalidOperationException("no font " + path);

    [Fact]
    public void The_same_font_file_under_two_names_is_rasterised_once()
    {
        // The word font "Andika" is the default font's file shipped again among the word fonts.
        var wordFont = Font("Fonts/FontChooser/Andika-Regular");
        Assert.Equal(fonts.Measure(null, "kat", 100), fonts.Measure(wordFont, "kat", 100));
        Assert.Equal(1, fonts.AtlasCount.Made);
        fonts.Measure(Font("Fonts/FontChooser/Actor-Regular"), "kat", 100);
        Assert.Equal(2, fonts.AtlasCount.Made);
    }

    [Fact]
    public void A_scene_s_atlases_are_freed_once_the_scenes_after_it_stop_using_them()
    {
        // A game draws its words large; the menus' 28 px text comes back in every visit.
        var word = fonts.Measure(null, "kat", 100);
        fonts.Measure(null, "Oefenen", 28);
        for (int load = 1; load <= RaylibFonts.KeptSceneLoads; load++)
        {
            fonts.SceneLoading();
            fonts.Measure(null, "Vrij spel", 28);
            fonts.ReleaseUnused();
            Assert.Equal(load < RaylibFonts.KeptSceneLoads ? 2 : 1, fonts.AtlasCount.Made);
        }
        // Wanted again, it is made again, and measures the same.
        Assert.Equal(word, fonts.Measure(null, "kat", 100));
        Assert.Equal(2, fonts.AtlasCount.Made);
    }
}
