using System.Collections;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.UI;

namespace Qor.Framework;

/// <summary>Sets the "State" number of the object's animator and answers questions about its clips.</summary>
public sealed class QorAnimationStateManager : Component
{
    public Animator? anim;
    public int state;

    protected override void Awake() => anim ??= GetComponent<Animator>();

    protected override void Start() => state = 0;

    public void setState(int value)
    {
        state = value;
        (anim ??= GetComponent<Animator>())?.SetInteger("State", value);
    }

    public bool getIfInState(string name) => anim?.IsName(name) ?? false;

    public float GetAnimationClipLength(string clipName) => anim?.GetClip(clipName)?.Length ?? 0;
}

/// <summary>Fades its object (its canvas group) in or out after a delay, with a tween.</summary>
public sealed class FadeMe : Component
{
    public bool FadeInOnStart;
    public bool FadeOutOnStart;
    public float Delay;
    public float Duration = 0.5f;

    protected override void Awake()
    {
        if (GetComponent<CanvasGroup>() == null) Owner.AddComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        if (FadeInOnStart) FadeIn();
        if (FadeOutOnStart) FadeOut();
    }

    public Tween FadeIn() => FadeTo(1);
    public Tween FadeOut() => FadeTo(0);

    private Tween FadeTo(float alpha)
    {
        var tween = Tween.FadeTo(Owner, alpha, Duration);
        // A block shaking its no stays readable until the shake is over.
        tween.Delay = Delay + (alpha < 1 ? QorAnswerFeedback.AnswerLeft(Owner) : 0);
        return tween;
    }
}

/// <summary>Swells and shrinks its object gently, to draw a child's eye to it.</summary>
public sealed class QorPulse : Component
{
    public float Amount = 0.08f;
    public float Period = 1.1f;
    private double since;

    protected override void OnEnable() => since = App.Clock.Time;

    protected override void Update()
    {
        var s = 1 + Amount * (float)Math.Sin((App.Clock.Time - since) * 2 * Math.PI / Period);
        Transform.LocalScale = new Vector2(s, s);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector2.One;
}

/// <summary>Grows a button a little under the pointer and when pressed.</summary>
public sealed class ButtonBehaviour : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    public Button? gmObj;
    public bool mouseOverChange = true;
    public bool mouseDownChange = true;
    public Vector2 extraMouseOverSize = new(8, 8);
    public Vector2 extraMouseDownSize = new(4, 4);
    public Vector2 originalSize;
    public Vector2 currentSize;

    protected override void Start()
    {
        gmObj ??= GetComponent<Button>();
        originalSize = currentSize = Transform.Size;
    }

    public void OnPointerEnter()
    {
        if (!mouseOverChange) return;
        currentSize = originalSize + extraMouseOverSize;
        Transform.Size = currentSize;
    }

    public void OnPointerDown(Vector2 position)
    {
        if (!mouseDownChange) return;
        currentSize += extraMouseDownSize;
        Transform.Size = currentSize;
    }

    public void OnPointerExit()
    {
        currentSize = originalSize;
        Transform.Size = originalSize;
    }
}

/// <summary>Fades of a word block, driven by the game that shows it.</summary>
public static class QorFade
{
    /// <summary>
    /// Fades a block's pictures and its label to <paramref name="alpha"/> over <paramref name="seconds"/>;
    /// a wrongly tapped block shaking its no fades once the shake is over, so the child sees which word it was.
    /// </summary>
    public static void Block(Component host, SceneObject block, float alpha, float seconds)
    {
        if (block.IsDestroyed) return;
        var wait = seconds > 0 && alpha < 1 ? QorAnswerFeedback.AnswerLeft(block) : 0;
        foreach (var image in block.GetComponentsInChildren<Image>(includeInactive: true)) Later(Tween.FadeGraphic(host.Owner, image, alpha, seconds), wait);
        if (block.GetComponentInChildren<Label>(includeInactive: true) is { } label) Later(Tween.FadeGraphic(host.Owner, label, alpha, seconds), wait);
    }

    // A fade already under way (asked for again) goes on as it was.
    private static void Later(Tween fade, float wait)
    {
        if (fade.Percent == 0 && fade.Delay == 0) fade.Delay = wait;
    }
}
