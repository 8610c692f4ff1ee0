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

/// <summary>Fades its canvas group in or out after a delay.</summary>
public sealed class FadeMe : Component
{
    public CanvasGroup? canvasGroup;
    public bool FadeInOnStart;
    public bool FadeOutOnStart;
    public float Delay;
    public float Duration = 0.5f;

    protected override void Awake() => canvasGroup ??= GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();

    protected override void Start()
    {
        if (FadeInOnStart) StartRoutine(FadeIn());
        if (FadeOutOnStart) StartRoutine(FadeOut());
    }

    public IEnumerator FadeIn()
    {
        yield return Wait.Seconds(Delay);
        while (canvasGroup!.Alpha < 1)
        {
            canvasGroup.Alpha = Math.Min(1, canvasGroup.Alpha + App.Clock.DeltaTime / Duration);
            yield return null;
        }
    }

    public IEnumerator FadeOut()
    {
        yield return Wait.Seconds(Delay);
        while (canvasGroup!.Alpha > 0)
        {
            canvasGroup.Alpha = Math.Max(0, canvasGroup.Alpha - App.Clock.DeltaTime / Duration);
            yield return null;
        }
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

/// <summary>Cross-fades of graphics, run as routines on a host component.</summary>
public static class QorFade
{
    /// <summary>Fades a block's pictures and its label to <paramref name="alpha"/> over <paramref name="seconds"/>.</summary>
    public static void Block(Component host, SceneObject block, float alpha, float seconds)
    {
        if (block.IsDestroyed) return;
        foreach (var image in block.GetComponentsInChildren<Image>(includeInactive: true)) CrossFade(host, image, alpha, seconds);
        if (block.GetComponentInChildren<Label>(includeInactive: true) is { } label) CrossFade(host, label, alpha, seconds);
    }

    // The fade running on each graphic: a new fade replaces it, so the last request wins
    // (a block shown at once must not be faded out afterwards by an older fade).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Graphic, Running> running = new();

    private sealed record Running(Routine Routine, float Alpha)
    {
        // Still stepped next frame: a host gone inactive ends its routines only then.
        public bool Runs => !Routine.IsDone && !Routine.Owner.IsDestroyed && Routine.Owner.Owner.ActiveInHierarchy;
    }

    public static void CrossFade(Component host, Graphic graphic, float alpha, float seconds)
    {
        if (running.TryGetValue(graphic, out var old))
        {
            // A second request for the fade already under way would start it over from the
            // alpha reached so far, so a half-faded block would linger and slow down.
            if (seconds > 0 && old.Alpha == alpha && old.Runs) return;
            old.Routine.Stop();
            running.Remove(graphic);
        }
        if (seconds <= 0)
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
            return;
        }
        running.AddOrUpdate(graphic, new Running(host.StartRoutine(CrossFadeRoutine(graphic, alpha, seconds)), alpha));
    }

    public static IEnumerator CrossFadeRoutine(Graphic graphic, float alpha, float seconds)
    {
        var from = graphic.Color.A;
        float t = 0;
        while (t < seconds && !graphic.IsDestroyed)
        {
            t += graphic.App.Clock.DeltaTime;
            graphic.Color = graphic.Color.WithAlpha(from + (alpha - from) * Math.Min(1, t / seconds));
            yield return null;
        }
        if (!graphic.IsDestroyed) graphic.Color = graphic.Color.WithAlpha(alpha);
    }
}
