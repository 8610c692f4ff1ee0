using System.Collections;
using Qor.Engine;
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
        if (blackScreen != null) StartRoutine(FadeOut(blackScreen));
        QorServices.SetCulture();
        var clip = App.Resources.LoadClip(MusicPath);
        QorAudioManager.Instance.PlayMusic(clip, MusicVolume);
        if (clip != null) Log.Info($"Splash music: {clip.Length:0.00} s");
        StartRoutine(LoadNext((clip?.Length ?? 0) + 0.5f));
    }

    private static IEnumerator FadeOut(SceneObject overlay)
    {
        var pictures = overlay.GetComponentsInChildren<Image>(includeInactive: true).Select(p => (p, p.Color.A)).ToList();
        for (float t = 0; t < FadeSeconds; t += App.Current.Clock.DeltaTime)
        {
            foreach (var (p, a) in pictures) p.Color = p.Color.WithAlpha(a * (1 - t / FadeSeconds));
            yield return null;
        }
        foreach (var (p, _) in pictures) p.Color = p.Color.WithAlpha(0);
    }

    private IEnumerator LoadNext(float delay)
    {
        yield return Wait.Seconds(delay);
        Log.Info("Loading next scene");
        QorServices.Ensure().LoadScene(QorPlayFlow.AfterSplash, true, false);
    }
}
