using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.ZipVerdwijnt;

/// <summary>
/// The vanishing game: while the word is shown Zip slowly fades away; when the time is up the
/// word disappears and is spoken a second later for the adult's mark. Its own per-frame step
/// only drives the fade, so neither a tap skips the instructions nor does the word count end
/// the game: the full progress bar does.
/// </summary>
public sealed class QorZipVerdwijnt : QorTimedWordGame
{
    public SceneObject? ZipAnim;
    public bool GameON;
    /// <summary>Seconds the cross-fade takes.</summary>
    public float duration = 5;
    public QorZipVerdwijnt_Anim? zipAnimComponent;

    // Zip's fade takes a moment out of each word's time.
    protected override float TurnAnimationSeconds => 0.18f;

    protected override void Start()
    {
        if (!StartWithStartButton()) return;
        zipAnimComponent = ZipAnim?.GetComponent<QorZipVerdwijnt_Anim>();
        zipAnimComponent?.Hide();
        duration = _baseGame!.timer - TurnAnimationSeconds;
    }

    /// <summary>Only the fade's settings; the framework's end check and instruction skip do not run here.</summary>
    protected override void Update()
    {
        if (zipAnimComponent == null) return;
        zipAnimComponent.GameOn = GameON;
        zipAnimComponent.Duration = duration;
    }

    protected override void OnGameStarted() => zipAnimComponent?.UnHide();

    // Each new turn brings Zip back.
    public override void ContinueGame()
    {
        base.ContinueGame();
        zipAnimComponent?.Reset();
    }

    protected override void OnTurnBuilt()
    {
        disableBlockListButtons();
        GameON = true;
        if (_baseGame != null) duration = _baseGame.timer - TurnAnimationSeconds;
    }

    protected override void OnWordTimeUp()
    {
        GameON = false;
        base.OnWordTimeUp();
    }

    public override bool OnHelpLineExetended()
    {
        _baseGame?.stopTimedGame(true, 0);
        GameON = false;
        zipAnimComponent?.Reset();
        return true;
    }

    // Its end: Zip is gone.
    public override void GameHasEnded()
    {
        zipAnimComponent?.Hide();
        base.GameHasEnded();
    }
}

/// <summary>Zip's cross-fade: the first picture (Zip) fades into the second (Zip gone) over the turn, with a smooth step.</summary>
public sealed class QorZipVerdwijnt_Anim : Component
{
    public SceneObject? zip1;
    public SceneObject? zip2;
    public bool GameOn;
    public bool hide;
    public float startTime = -1;
    public float Duration;

    protected override void Start() => Reset();

    public void Reset()
    {
        if (hide) return;
        startTime = -1;
        Set(1);
    }

    public void Hide()
    {
        hide = true;
        SetAlpha(zip1, 0);
        SetAlpha(zip2, 0);
    }

    public void UnHide()
    {
        hide = false;
        Reset();
    }

    public void SetGameOn(bool value, float duration)
    {
        GameOn = value;
        Duration = duration;
    }

    protected override void Update()
    {
        if (!GameOn) return;
        var now = (float)App.Clock.Time;
        if (startTime < 0) startTime = now;
        var t = Duration <= 0 ? 1 : Math.Clamp((now - startTime) / Duration, 0, 1);
        var s = 3 * t * t - 2 * t * t * t;
        Set(1 - s);
    }

    /// <summary>Zip at <paramref name="present"/>, the faded picture at the rest.</summary>
    private void Set(float present)
    {
        SetAlpha(zip1, present);
        SetAlpha(zip2, 1 - present);
    }

    private static void SetAlpha(SceneObject? o, float alpha)
    {
        if (o?.GetComponent<Image>() is { } image) image.Color = Color.White.WithAlpha(alpha);
    }
}
