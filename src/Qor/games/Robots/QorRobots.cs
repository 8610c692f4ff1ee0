using System.Collections;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Speech;

namespace Qor.Games.Robots;

/// <summary>
/// The robot game: the word is shown for the time on the slider and read aloud; after the
/// adult's correct mark Zip's magnet sparks and the robot zaps.
/// </summary>
/// <summary>What the robot game's scene builder hands its controller.</summary>
public sealed record RobotsSetup(SceneObject Robot, SceneObject ZipWithMagnet);

public sealed class QorRobots : QorTimedWordGame
{
    public RobotsSetup? Setup;
    public const string ZapSound = "Sounds/Effects/Robots-Zap";

    public QorAnimationStateManager? zipAnim;
    public QorAnimationStateManager? RobotAnim;
    public SceneObject? zip;
    public bool notDoingAnimation = true;
    public bool animHasNotBeenDone = true;

    private Routine? doAnimationStarted;
    private QorRobotsZipMagneet? magnet;

    protected override void Start()
    {
        if (!StartWithStartButton()) return;
        var setup = Require(Setup);
        zip = setup.ZipWithMagnet;
        zipAnim = Require<QorAnimationStateManager>(zip);
        zipAnim.setState(0);
        magnet = Require<QorRobotsZipMagneet>(zip);
        magnet.Hide();
        RobotAnim = Require<QorAnimationStateManager>(setup.Robot);
        RobotAnim.setState(0);
    }

    protected override void OnGameStarted() => magnet?.UnHide();

    protected override void OnTurnBuilt() => animHasNotBeenDone = true;

    protected override void BeforeMark(bool correct)
    {
        doAnimationStarted?.Stop();
        notDoingAnimation = true;
        zipAnim?.setState(0);
        RobotAnim?.setState(0);
    }

    protected override void AfterCorrectMark()
    {
        StartRoutine(doAnimationRoutine());
        StartRoutine(do2ndAnimationRoutine());
    }

    /// <summary>Zip's spark.</summary>
    public IEnumerator doAnimationRoutine()
    {
        zipAnim?.setState(1);
        yield return Wait.Seconds(0.5f);
        notDoingAnimation = true;
        animHasNotBeenDone = false;
        zipAnim?.setState(0);
    }

    /// <summary>The robot's zap, with its sound.</summary>
    public IEnumerator do2ndAnimationRoutine()
    {
        QorAudioManager.Instance.Play(App.Resources.LoadClip(ZapSound), Vector3.Zero, 0.5f);
        RobotAnim?.setState(1);
        yield return Wait.Seconds(0.5f);
        RobotAnim?.setState(0);
    }

    public void doAnimation()
    {
        if (notDoingAnimation && animHasNotBeenDone) doAnimationStarted = StartRoutine(doAnimationRoutine());
    }
}

/// <summary>Zip with the magnet: five pictures shown or hidden together; the sparks show only in the spark animation.</summary>
public sealed class QorRobotsZipMagneet : Component
{
    public Image? zip;
    public Image? elek1;
    public Image? elek2;
    public Image? elek3;
    public Image? elek4;

    private IEnumerable<Image> All => new[] { zip, elek1, elek2, elek3, elek4 }.OfType<Image>();

    public void Hide()
    {
        foreach (var image in All) image.Color = Color.White.WithAlpha(0);
    }

    public void UnHide()
    {
        foreach (var image in All) image.Color = Color.White.WithAlpha(image == zip || image == elek1 ? 1 : 0);
    }
}
