/*
 * Shows a short loading screen between two scenes. Build lays out the bar and gives it to a
 * QorLoadingScreen, whose Start runs the Load routine: it notes the target, fills the bar, clears
 * the target and only then asks for the scene. The bar therefore shows time passing, not the
 * progress of the load.
 */
using System.Collections;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.UI;

namespace Qor.Scenes;

/// <summary>Shows a filling bar while it loads the scene that <see cref="SceneManager.LoadingTarget"/> names.</summary>
public static class LoadingScene
{
    public const string Name = "LoadingScreen";

    public static void Build(Scene scene)
    {
        QorServices.Ensure();
        var canvas = SceneKit.Canvas("Art/Background_Loading");
        var bar = Widgets.ProgressBar(canvas, "ProgressBar", new Vector2(900, 70));
        bar.Owner.Transform.SetLocalRect(new Rect(510, 965, 900, 70));
        var back = bar.GetComponent<Image>()!;
        back.Sprite = App.Current.Resources.LoadSprite("Art/ProgressBar_Back");
        back.Color = Color.White;
        bar.Fill!.Sprite = App.Current.Resources.LoadSprite("Art/ProgressBar_Fill");
        bar.Fill.Color = Color.White;
        canvas.AddComponent<QorLoadingScreen>().progressBar = bar;
    }
}

public sealed class QorLoadingScreen : Component
{
    /// <summary>Long enough for the bar to be seen filling, short enough not to make anyone wait.</summary>
    public const float ShowSeconds = 0.35f;

    public ProgressBar? progressBar;

    protected override void Start() => StartRoutine(Load());

    private IEnumerator Load()
    {
        // Noted before the wait, because ClearLoadingTarget below empties it and the name and mode
        // are still needed after that.
        var target = App.Scenes.LoadingTarget;
        // The null check lets the routine run its full time and go on to the scene even without a
        // bar.
        yield return Tween.Run(Owner, ShowSeconds, t => { if (progressBar != null) progressBar.Value = t; });
        App.Scenes.ClearLoadingTarget();
        if (target == null)
        {
            Log.Warning("The loading screen has no scene to load; going to the packet chooser.");
            App.Scenes.LoadScene(PacketChooserScene.Name);
            yield break;
        }
        App.Scenes.LoadScene(target.Value.Name, target.Value.Mode);
    }
}
