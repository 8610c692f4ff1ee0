using Qor.Engine;
using Qor.Tests.Framework;

namespace Qor.Tests.Menus;

/// <summary>The controls a child or adult taps reach the 96 px aim on the canvas, measured where they show.</summary>
public sealed class TapTargetTests
{
    private const float Aim = 96;

    // The part of an object inside the canvas: a tab slid to the edge shows only so much.
    private static Rect OnScreen(SceneObject o)
    {
        var r = o.Transform.WorldRect;
        var x = Math.Max(0, r.X);
        var y = Math.Max(0, r.Y);
        return new Rect(x, y, Math.Min(Canvas.Width, r.Right) - x, Math.Min(Canvas.Height, r.Bottom) - y);
    }

    private static void AtLeastTheAim(SceneObject o)
    {
        var r = OnScreen(o);
        Assert.True(r.Width >= Aim && r.Height >= Aim, $"{o.Name} shows {r.Width}x{r.Height}");
        // A tap in its middle reaches it.
        Assert.True(o.App.Pointer.HitTest(r.Center) is { } hit && (hit == o || hit.Path.StartsWith(o.Path + "/", StringComparison.Ordinal)), $"{o.Name} is covered");
    }

    [Fact]
    public void The_cog_the_door_and_the_closed_filter_tab_of_the_chooser()
    {
        using var f = new ChooserFixture();
        var gc = f.Open();
        AtLeastTheAim(f.T.Driver.Get("SettingsBtn"));
        AtLeastTheAim(f.T.Driver.Get("QuitBtn"));
        f.T.Driver.Click(gc.gameModeChooserPnl!.Owner.Find("OefenSpelBtn")!);
        f.T.Driver.Step(2);
        f.T.Driver.Click(f.Category("121-a"));
        f.T.Driver.StepSeconds(0.6);
        AtLeastTheAim(f.Filters.openPanelBtn!.Owner);
    }

    [Fact]
    public async Task The_player_button_of_a_game()
    {
        await using var s = await GameSession.StartAsync();
        s.Open("RivierOversteken", wrongRate: null);
        s.Host.Step(3);
        AtLeastTheAim(s.App.Find("Supervisor") ?? s.App.FindObjectOfType<Qor.Framework.QorHelpLine>()!.supervisor!.Owner);
    }
}
