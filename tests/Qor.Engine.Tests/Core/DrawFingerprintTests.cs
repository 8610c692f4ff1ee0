/*
 * Compares App.DrawFingerprint before and after frames are stepped over one small scene.
 * StillScene builds a coloured box with a text label inside it, and each test then leaves it
 * alone, changes one thing or runs a tween.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.UI;

namespace Qor.Engine.Tests.Core;

/// <summary>The window skips frames whose fingerprint did not change, so every visible change must change it.</summary>
public sealed class DrawFingerprintTests
{
    /// <summary>
    /// Steps one frame before returning, so the fingerprint a test reads first belongs to a scene
    /// that has already run. The caller owns the app and must dispose it.
    /// </summary>
    private static (TestApp App, SceneObject Box, Label Label) StillScene()
    {
        var t = new TestApp();
        SceneObject box = null!;
        Label label = null!;
        t.Load("s", _ =>
        {
            box = new SceneObject("box").Place(100, 100, 200, 200);
            box.AddComponent<Image>().Color = Color.Red;
            label = new SceneObject("label", box).Place(0, 0, 200, 50).AddComponent<Label>();
            label.Text = "kat";
        });
        t.Driver.Step();
        return (t, box, label);
    }

    [Fact]
    public void A_still_scene_keeps_its_fingerprint_across_frames()
    {
        var (t, _, _) = StillScene();
        using var _t = t;
        var first = t.App.DrawFingerprint();
        t.Driver.Step(30);
        Assert.Equal(first, t.App.DrawFingerprint());
    }

    /// <summary>
    /// Each name needs a case in the switch below. A name without one would change nothing, and its
    /// test would fail on equal fingerprints.
    /// </summary>
    public static TheoryData<string> Changes => ["text", "colour", "hidden", "moved", "alpha", "scaled"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_visible_change_changes_the_fingerprint(string change)
    {
        var (t, box, label) = StillScene();
        using var _t = t;
        var before = t.App.DrawFingerprint();
        switch (change)
        {
            case "text": label.Text = "kam"; break;
            case "colour": box.GetComponent<Image>()!.Color = Color.Blue; break;
            case "hidden": label.Owner.SetActive(false); break;
            case "moved": box.Transform.LocalPosition += new Vector2(1, 0); break;
            case "alpha": box.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case "scaled": box.Transform.LocalScale = new Vector2(1.1f, 1.1f); break;
        }
        t.Driver.Step();
        Assert.NotEqual(before, t.App.DrawFingerprint());
    }

    [Fact]
    public void A_tween_changes_the_fingerprint_every_frame_it_runs_and_not_after()
    {
        var (t, box, _) = StillScene();
        using var _t = t;
        Tween.MoveTo(box, new Vector2(400, 100), 0.5f);
        var prints = new List<ulong>();
        for (int i = 0; i < 25; i++) { t.Driver.Step(); prints.Add(t.App.DrawFingerprint()); }
        // 0.5 s at 30 frames a second: every frame of the move is new, then the picture holds.
        Assert.Equal(15, prints.Take(15).Distinct().Count());
        // Print 15, the frame just after the move, is left out of both checks. The nine from index
        // 16 on must be identical.
        Assert.Single(prints.Skip(16).Distinct());
    }
}
