/*
 * Shows the title picture and moves on by itself when the music is over. Build lays a black
 * overlay on the picture and hands it to the SplashScreen component, whose Start fades it, plays
 * the music and starts the timed step to the scene chosen by QorPlayFlow.
 */
using System.Collections;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.UI;
using Qor.Navigation;
using Qor.Speech;

namespace Qor.Scenes;

/// <summary>The first scene: the title picture appears from black while the splash music plays, then the flow goes on.</summary>
public static class SplashScene
{
    public const string Name = "SplashScreen";

    public static void Build(Scene scene)
    {
        QorServices.Ensure();
        var canvas = SceneKit.Canvas("Art/Background_Splash");
        var black = new SceneObject("BlackScreen", canvas);
        black.Transform.Stretch();
        black.AddComponent<Image>().Color = Color.Black;
        // Without an overlay Start would skip the fade.
        canvas.AddComponent<SplashScreen>().blackScreen = black;
    }
}

public sealed class SplashScreen : Component
{
    public const string MusicPath = "Sounds/Effects/BackgroundMusic/SplashScreenMusic";
    public const float FadeSeconds = 1f;
    public const float MusicVolume = 0.5f;

    public SceneObject? blackScreen;

    protected override void Start()
    {
        if (blackScreen != null) FadeOut(blackScreen);
        QorServices.SetCulture();
        var clip = App.Resources.LoadClip(MusicPath);
        QorAudioManager.Instance.PlayMusic(clip, MusicVolume);
        if (clip != null) Log.Info($"Splash music: {clip.Length:0.00} s");
        // Half a second longer than the music: a clip of 3 s gives 3.5 s. Without a clip the wait
        // is only 0.5 s, so a missing sound does not hold up the program.
        StartRoutine(LoadNext((clip?.Length ?? 0) + 0.5f));
    }

    private void FadeOut(SceneObject overlay)
    {
        foreach (var picture in overlay.GetComponentsInChildren<Image>(includeInactive: true)) Tween.FadeGraphic(Owner, picture, 0, FadeSeconds);
    }

    private IEnumerator LoadNext(float delay)
    {
        yield return Wait.Seconds(delay);
        Log.Info("Loading next scene");
        QorServices.Ensure().LoadScene(QorPlayFlow.AfterSplash, true, false);
    }
}
