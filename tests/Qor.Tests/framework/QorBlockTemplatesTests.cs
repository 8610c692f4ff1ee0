/*
 * Checks that a long word fits on one line inside the word block of five games, and that a short
 * word keeps the label's full size. Each case builds one game's block without a parent in an empty
 * scene and measures its label's layout after setting the text.
 */
using Qor.Engine;
using Qor.Engine.Testing;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Games.DongNiest;
using Qor.Games.RivierOversteken;
using Qor.Games.Trapklimmen;
using Qor.Games.Wonderlamp;
using Qor.Games.WoordPlakken;

namespace Qor.Tests.Framework;

public sealed class QorBlockTemplatesTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly string data = Directory.CreateTempSubdirectory("blocks-test-").FullName;

    public QorBlockTemplatesTests()
    {
        host = new HeadlessHost(new AppOptions { ResourceRoot = ResourceRoot.Locate() ?? throw new InvalidOperationException("no assets folder"), DataFolder = data });
        // Comes before the blocks are built, so that words are measured in the program's own
        // fonts.
        ProgramFonts.Apply(host.App);
        host.App.Scenes.Register("Stage", _ => { });
        host.App.Scenes.LoadNow("Stage");
    }

    public void Dispose()
    {
        // The host goes first, since it works in the folder deleted next.
        host.Dispose();
        Directory.Delete(data, recursive: true);
    }

    public static TheoryData<string> Templates => new() { "Wonderlamp", "RivierOversteken", "Trapklimmen", "DongNiest", "WoordPlakken" };

    /// <summary>
    /// A name not listed here gives the WoordPlakken block, so a game added to Templates needs its
    /// own case.
    /// </summary>
    private static SceneObject Block(string game) => game switch
    {
        "Wonderlamp" => WonderlampScene.Block(null),
        "RivierOversteken" => RivierOverstekenScene.Stone(null),
        "Trapklimmen" => TrapklimmenScene.WordBlock(null),
        "DongNiest" => DongNiestScene.WordBlock(null),
        _ => WoordPlakkenScene.Block(null),
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_long_word_shrinks_to_stay_inside_its_block_and_a_short_one_keeps_the_full_size(string game)
    {
        var block = Block(game);
        var label = block.GetComponentInChildren<Label>()!;
        var full = label.FontSize;

        foreach (var word in new[] { "handschoenen", "lieveheersbeestje" })
        {
            label.Text = word;
            var text = label.Layout;
            // Leaves at least 5 % of the width free: in a block 200 wide the text may be 190.
            Assert.True(text.Size.X <= block.Transform.Width * 0.95f, $"{game}: '{word}' at {text.FontSize} is {text.Size.X} wide in a block of {block.Transform.Width}");
            Assert.Equal(1, text.LineCount);
        }
        // The same label again, so a size shrunk for the word before must not stick.
        label.Text = "ik";
        Assert.Equal(full, label.Layout.FontSize);
    }
}
