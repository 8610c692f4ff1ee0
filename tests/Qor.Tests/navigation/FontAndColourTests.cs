/*
 * Tests the font chooser and the packet colour override, both of which work with the game manager
 * created in the constructor. The chooser lists the fonts in a resource folder and writes the
 * chosen name to the manager; the override reads the chosen packet from it and tints the picture
 * above. Helpers set a component's options first and then step the app, because the options must
 * be in place when the component starts. The font files must likewise exist before a chooser does.
 */
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Navigation;

namespace Qor.Tests.Navigation;

public sealed class FontAndColourTests : IDisposable
{
    private readonly PlayTestApp t = new();
    private readonly QorGameManager gm;

    /// <summary>
    /// Creates the font folder before any chooser can look in it. The text file is there to show
    /// that the list takes fonts only, named without their extension.
    /// </summary>
    public FontAndColourTests()
    {
        t.LoadEmpty();
        var folder = Directory.CreateDirectory(Path.Combine(t.ResourceRoot, "Fonts", "FontChooser")).FullName;
        // Stand-in files: the headless host never opens them.
        foreach (var name in new[] { "Actor-Regular.ttf", "Andika-Regular.ttf", "OpenDyslexic-Regular.otf", "readme.txt" })
            File.WriteAllText(Path.Combine(folder, name), "");
        gm = new SceneObject("gm").AddComponent<QorGameManager>();
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The saved name is supplied through a delegate set before the step, so the chooser has it
    /// when it makes its first choice.
    /// </summary>
    private QorFontChooser Chooser(string? saved)
    {
        var o = new SceneObject("FontChooser");
        var label = new SceneObject("Name", o).AddComponent<Label>();
        var chooser = o.AddComponent<QorFontChooser>();
        chooser.fontText = label;
        chooser.SavedFontName = () => saved;
        t.Driver.Step();
        return chooser;
    }

    [Fact]
    public void An_empty_saved_font_chooses_Actor_and_stepping_wraps_both_ways()
    {
        var chooser = Chooser("");
        Assert.Equal(["Actor-Regular", "Andika-Regular", "OpenDyslexic-Regular"], chooser.nameList);
        Assert.Equal(0, chooser.fontIndex);
        Assert.Equal("Actor-Regular", gm.fontName);

        var raised = 0;
        chooser.onFontChanged += () => raised++;
        // Going back from index 0 wraps to the last font, index 2.
        chooser.prevFont();
        Assert.Equal("OpenDyslexic-Regular", chooser.fontText!.Text);
        // Subscribing is not enough: the event stays silent until OnFontChangedEventHookedUp is
        // set, after which the next change raises it once.
        Assert.Equal(0, raised);
        chooser.OnFontChangedEventHookedUp = true;
        chooser.nextFont();
        Assert.Equal(0, chooser.fontIndex);
        Assert.Equal("Actor-Regular", gm.fontName);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_saved_font_that_is_no_longer_shipped_chooses_nothing_until_the_next_step()
    {
        var chooser = Chooser("Comic-Sans");
        // An unknown name gives index -1 and leaves the manager's font unset. One step forward
        // from -1 lands on index 0, the first font.
        Assert.Equal(-1, chooser.fontIndex);
        Assert.Null(gm.fontName);
        chooser.nextFont();
        Assert.Equal("Actor-Regular", gm.fontName);
    }

    [Fact]
    public void A_drop_down_on_the_chooser_lists_the_fonts_and_chooses_with_them()
    {
        // The drop-down sits on the same object and is added before the chooser, which fills its
        // options and follows its value: setting 2 picks the third font.
        var o = new SceneObject("FontChooser");
        var dropdown = o.AddComponent<Dropdown>();
        var chooser = o.AddComponent<QorFontChooser>();
        chooser.SavedFontName = () => "Andika-Regular";
        t.Driver.Step();
        Assert.Equal(chooser.nameList, dropdown.Options);
        Assert.Equal(1, dropdown.Value);
        dropdown.Value = 2;
        Assert.Equal("OpenDyslexic-Regular", gm.fontName);
    }

    /// <summary>
    /// Builds a picture with the override on a child and a label below that, so the colour has to
    /// travel up to the picture and the font colour down to the label. The setup runs before the
    /// step that applies them.
    /// </summary>
    private (Image, QorGlobalColourOverride) Coloured(int packet, Action<QorGlobalColourOverride>? setup = null)
    {
        gm.chosenPacket = packet;
        var parent = new SceneObject("Panel");
        var image = parent.AddComponent<Image>();
        var child = new SceneObject("Tint", parent);
        new SceneObject("Text", child).AddComponent<Label>();
        var c = child.AddComponent<QorGlobalColourOverride>();
        setup?.Invoke(c);
        t.Driver.Step();
        return (image, c);
    }

    /// <summary>
    /// The fourth number is the alpha as a byte, so 135 is a little over half opaque. Packet 0
    /// expects black at alpha 1, which is almost invisible.
    /// </summary>
    [Theory]
    [InlineData(1, 193, 85, 91, 135)]
    [InlineData(2, 123, 170, 208, 135)]
    [InlineData(3, 255, 227, 116, 235)]
    [InlineData(0, 0, 0, 0, 1)]
    public void The_picture_nearest_above_takes_the_packet_colour(int packet, int r, int g, int b, int a)
    {
        var (image, _) = Coloured(packet);
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), image.Color);
    }

    [Fact]
    public void Overrides_of_alpha_colour_label_and_button()
    {
        var (image, _) = Coloured(1, c => { c.overrideAlpha = true; c.overrideAlphaInt = 255; });
        // Without a fourth argument the colour is fully opaque, matching the alpha override of
        // 255; red, green and blue stay those of packet 1.
        Assert.Equal(Color.FromBytes(193, 85, 91), image.Color);

        var button = new SceneObject("Btn").AddComponent<Button>();
        var red = new Color(1, 0, 0);
        // The chosen packet is 2 while the picture's colour is limited to packet 3, so the picture
        // must keep the normal packet colour. The packet 2 font colour does apply.
        var (other, c2) = Coloured(2, c =>
        {
            c.overrideColour = true; c.OnlyOverrideForPacket = true; c.overrideForPacket = 3; c.colour = red;
            c.overrideFontColor = true; c.fontColourPacket2 = red;
            c.overrideBtnColor = true; c.btnToOverride = button; c.pressedColour = red;
        });
        // The colour override is for packet 3 only; the label and button settings hold here.
        Assert.Equal(QorGlobalColourOverride.PacketColour(2), other.Color);
        Assert.Equal(red, c2.Owner.GetComponentInChildren<Label>()!.Color);
        Assert.Equal(red, button.Colors.Pressed);
        // Only the pressed colour was given, so the button's other colours must keep their
        // defaults; Selected is checked as an example.
        Assert.Equal(ColorBlock.Default.Selected, button.Colors.Selected);
    }
}
