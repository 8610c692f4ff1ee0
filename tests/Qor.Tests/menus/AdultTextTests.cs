/*
 * Measures label texts against two limits, drawn size and box. Open starts a scene with the
 * shipped fonts and lets it settle, AssertReadable collects the visible labels of an app, and
 * Fault judges one label and words the complaint. The description test skips the scene's own cards
 * and puts each game's text in turn on one card made from the template.
 */
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Navigation;
using Qor.Scenes;

namespace Qor.Tests.Menus;

/// <summary>The screens an adult reads, laid out with the shipped fonts as the window draws them.</summary>
public sealed class AdultTextTests
{
    private static PlayTestApp Open(string scene, bool codeSet = true)
    {
        // The scenes and fonts are registered before the load, so the labels are built and
        // measured with the fonts that count. The 120 steps after it give the screen time to
        // settle before it is measured.
        var t = new PlayTestApp(ResourceRoot.Locate(AppContext.BaseDirectory));
        SceneCatalog.RegisterAll(t.App);
        ProgramFonts.Apply(t.App);
        // Without an access code the settings say so in their longest message.
        QorServices.Ensure().Configuration = new QorConfiguration { LevelUnlockCode = codeSet ? "1234" : null };
        t.App.Scenes.LoadNow(scene);
        t.Driver.Step(120);
        return t;
    }

    /// <summary>What is wrong with a shown text for an adult (under 28 px, or out of its box), or null.</summary>
    internal static string? Fault(Label label)
    {
        var layout = label.Layout;
        // The size on screen is the font size times the vertical scale: size 56 at scale 0.5 draws
        // at 28 px. The absolute value keeps a flipped label from giving a negative size.
        float drawn = layout.FontSize * MathF.Abs(label.Transform.WorldScale.Y);
        var box = label.Transform.Size;
        // Half a pixel of font size and one pixel of box are allowed for rounding, so 27.5 px
        // passes and 27.4 px does not.
        return drawn < 27.5f || layout.Size.X > box.X + 1 || layout.Size.Y > box.Y + 1
            ? $"{label.Owner.Path} '{label.Text}': {drawn:0.#} px, {layout.Size.X:0}x{layout.Size.Y:0} in {box.X:0}x{box.Y:0}"
            : null;
    }

    [Theory]
    [InlineData("PlayerChooser_Scene")]
    [InlineData("PacketChooser_Scene")]
    [InlineData("GameChooser:course:1")]
    [InlineData("GameChooser:nofilters:1")]
    [InlineData("GameChooser:games:1")]
    [InlineData("GameChooser:games:2")]
    [InlineData("GameChooser:games:3")]
    [InlineData("GameChooser:levels:2")]
    [InlineData("GameChooser:levelgames:1")]
    [InlineData("GameChooser:locked:1")]
    [InlineData("GameChooser:instruction:1")]
    [InlineData("GameChooser:settings:1")]
    [InlineData("GameChooser:settings:1", false)]
    [InlineData("GameChooser:quit:1")]
    [InlineData("TeacherReport")]
    [InlineData("VoiceRecording:record")]
    [InlineData("VoiceRecording:packs")]
    public void Every_text_is_at_least_28_px_and_inside_its_box(string scene, bool codeSet = true)
    {
        using var t = Open(scene, codeSet);
        AssertReadable(t.App);
    }

    internal static void AssertReadable(App app)
    {
        // Inactive, blank and fully transparent labels are left out, as nobody sees them. The
        // faults are gathered first, so one failure lists them all.
        var faults = app.FindObjectsOfType<Label>()
            .Where(l => l.IsActiveAndEnabled && !string.IsNullOrWhiteSpace(l.Text) && l.Color.A > 0)
            .Select(Fault).OfType<string>().ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_games_description_reads_at_28_px_on_its_card()
    {
        using var t = Open("GameChooser:games:1");
        var games = Qor.Content.Qor_DataBaseService.Instance!.GetGamesLinkedToPacketRank(1)
            .Concat(Qor.Content.Qor_DataBaseService.Instance.GetGamesLinkedToPacketRank(2))
            .Concat(Qor.Content.Qor_DataBaseService.Instance.GetGamesLinkedToPacketRank(3)).ToList();
        Assert.NotEmpty(games);
        var card = t.App.Resources.Instantiate(Qor.Menus.QorChooseGamePnl.GameTemplate)!;
        var description = card.Find("Description")!.GetComponent<Label>()!;
        // One label is reused, so each text must be measured before the next is set; the lazy
        // Select does this per game, and ToList makes it run. A game without a description is
        // measured as an empty text.
        var faults = games.Select(g => { description.Text = g.Disc ?? ""; return Fault(description); }).OfType<string>().ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
