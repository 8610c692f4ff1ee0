/*
 * Tests the instruction texts and the sliding panel of the menus, each class on its own empty test
 * app that is disposed after the test. The help tests write an XML file under the app's resource
 * root, create a component that points at it, step the app once and then read the texts back. The
 * order matters there, because the file and the paths have to be in place before that step. The
 * slider test drives one panel through its states in sequence, so every block starts from the
 * state the block above left behind.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Menus;

namespace Qor.Tests.Menus;

public sealed class InstructionHelpTests : IDisposable
{
    private readonly PlayTestApp t = new();

    public InstructionHelpTests() => t.LoadEmpty();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Puts a decoy block filled with "old" deeper in the tree and ahead of the real one, so a
    /// reader that took the first match would fail. The arguments go in unescaped: a body with a
    /// bare "&amp;" makes the file invalid as strict XML, and the reader has to cope with that.
    /// </summary>
    private void Write(string path, string subHeader, string body)
    {
        var file = Path.Combine(t.ResourceRoot, path + ".xml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, $"<root><x><INSTRUCTIONS><HEADER>old</HEADER><HEADERBODY>old</HEADERBODY><SUBHEADER>old</SUBHEADER><SUBHEADERBODY>old</SUBHEADERBODY></INSTRUCTIONS></x>" +
            $"<INSTRUCTIONS><HEADER>H</HEADER><HEADERBODY>HB</HEADERBODY><SUBHEADER>{subHeader}</SUBHEADER><SUBHEADERBODY>{body}</SUBHEADERBODY></INSTRUCTIONS></root>");
    }

    /// <summary>
    /// Sets both paths before the step, so the component already has them in its first frame. With
    /// neither path given it stays without a file.
    /// </summary>
    private QorInstructionHelp Help(string? category = null, string? init = null)
    {
        var help = new SceneObject("e").AddComponent<QorInstructionHelp>();
        help.InstructionCategoryPath = category;
        help.InstructionInitPath = init;
        t.Driver.Step();
        return help;
    }

    [Fact]
    public void The_last_instructions_element_is_read_with_bold_markup_and_plain_ampersands()
    {
        Write("Instructions/Categories/121-a", "Woorden met #b#aa#!b# en ee", "Kat & hond, &amp; zo");
        var help = Help(category: "121-a");
        Assert.Equal("Woorden met <b>aa</b> en ee", help.GetSubHeader());
        Assert.Equal("Kat & hond, &amp; zo", help.GetSubHeaderBody());
        Assert.Equal("H", help.GetHeader());
        Assert.Equal("121-a", help.GetName());
        // The panel adds its own bold pair around the sub header, so the markup nests here. Three
        // lines of a single space separate it from the body.
        Assert.Equal("<b>Woorden met <b>aa</b> en ee</b>\n \n \n \nKat & hond, &amp; zo", QorInstructionPanel.Text(help));
    }

    [Fact]
    public void The_init_path_is_used_without_a_category_and_nothing_is_loaded_without_either()
    {
        Write("Instructions/Games/Robots", "Robots", "Tik");
        Assert.Equal("Robots", Help(init: "Games/Robots").GetSubHeader());
        var none = Help();
        Assert.Null(none._filePath);
        Assert.Null(none.GetSubHeader());
    }

    [Fact]
    public void A_missing_or_broken_file_leaves_the_texts_empty_and_logs_the_fault()
    {
        var file = Path.Combine(t.ResourceRoot, "Instructions/Broken.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // This XML is well formed; what breaks it is that only HEADER is present and the other
        // three elements are missing.
        File.WriteAllText(file, "<root><INSTRUCTIONS><HEADER>x</HEADER></INSTRUCTIONS></root>");
        using var log = Log.Capture();
        var broken = Help(init: "Broken");
        Assert.Null(broken.GetSubHeader());
        Assert.Contains(log.Lines, l => l.Contains("Instructions/Broken"));
        var missing = Help(init: "Nothing/Here");
        Assert.Null(missing.GetSubHeader());
        // Null texts come out as empty strings, while the bold pair and the spacing lines remain.
        Assert.Equal("<b></b>\n \n \n \n", QorInstructionPanel.Text(missing));
    }
}

public sealed class PanelSliderTests : IDisposable
{
    private readonly PlayTestApp t = new();

    public PanelSliderTests() => t.LoadEmpty();

    public void Dispose() => t.Dispose();

    [Fact]
    public void The_slider_opens_only_when_shown_closes_only_when_open_and_hides_and_returns()
    {
        var panel = new SceneObject("panel");
        // The three x positions differ (100, 0 and 300), so a position alone tells which state the
        // panel rests in.
        QorPanelSlider.Build(panel, closed: new Vector2(100, 0), open: new Vector2(0, 0), hidden: new Vector2(300, 0));
        var slider = panel.GetComponent<QorPanelSlider>()!;
        var anim = slider.panelAnim!;
        t.Driver.Step();
        Assert.True(anim.IsName(QorPanelSlider.Shown));

        // Shown is the closed resting state, at x = 100, and SlideIn the open one, at x = 0.
        // Closing from Shown must therefore change nothing.
        slider.closePanel();
        t.Driver.Step(2);
        Assert.True(anim.IsName(QorPanelSlider.Shown));

        slider.togglePanel();
        Assert.True(slider.panelShouldOpen);
        t.Driver.StepSeconds(0.5);
        Assert.True(anim.IsName(QorPanelSlider.SlideIn));
        Assert.Equal(0, panel.Transform.LocalPosition.X, 1);

        slider.togglePanel();
        t.Driver.StepSeconds(0.5);
        Assert.True(anim.IsName(QorPanelSlider.Shown));
        Assert.Equal(100, panel.Transform.LocalPosition.X, 1);

        slider.hidePanel(true);
        t.Driver.Step(2);
        Assert.True(anim.IsName(QorPanelSlider.Hidden));
        // An open request made while hidden is dropped, not remembered: after unhiding, the panel
        // is at Shown and not at SlideIn.
        slider.openPanel();
        t.Driver.Step(2);
        Assert.True(anim.IsName(QorPanelSlider.Hidden));
        slider.hidePanel(false);
        t.Driver.Step(2);
        Assert.True(anim.IsName(QorPanelSlider.Shown));
    }
}
