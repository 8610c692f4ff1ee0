namespace Qor.Engine.Animation;

/// <summary>
/// Fades an object in or out over a fade time: its canvas group when it has one, otherwise
/// every graphic on it and below it. With <see cref="FadeInOnEnable"/> it fades in each time
/// the object is shown. A fade is a percent that approaches 1 over the fade time.
/// </summary>
/// <remarks>
/// Graphics keep their own opacity as the fully faded-in one (a graphic at 0.8 fades between 0
/// and 0.8); a graphic first met fully transparent counts as opaque, since it is there to be
/// faded in. A new fade replaces a running one, whose callback then does not run.
/// </remarks>
public sealed class Fader : Component
{
    private const double Tolerance = 1e-7;

    private readonly Dictionary<Graphic, float> fullAlpha = new();
    private float from;
    private float to = 1;
    private float duration;
    private double elapsed;
    private Action? onFinished;
    private bool fadedInSinceEnable;

    /// <summary>Seconds a fade takes.</summary>
    public float FadeTime { get; set; } = 0.5f;

    public bool FadeInOnEnable { get; set; }

    /// <summary>The opacity applied now, 0 to 1.</summary>
    public float Alpha { get; private set; } = 1;

    /// <summary>How far the last fade has come, 0 to 1.</summary>
    public float Percent { get; private set; } = 1;

    public bool IsFading { get; private set; }
    public bool IsFinished => !IsFading;

    /// <summary>Raised when any fade ends (after its own callback).</summary>
    public event Action? Finished;

    public void FadeIn(Action? onFinished = null) => FadeTo(1, null, onFinished);
    public void FadeOut(Action? onFinished = null) => FadeTo(0, null, onFinished);

    /// <summary>Fades from the current opacity to <paramref name="alpha"/> over <paramref name="seconds"/> (the fade time when null).</summary>
    public void FadeTo(float alpha, float? seconds = null, Action? onFinished = null)
    {
        from = Alpha;
        to = Math.Clamp(alpha, 0, 1);
        duration = Math.Max(0, seconds ?? FadeTime);
        elapsed = 0;
        Percent = 0;
        IsFading = true;
        this.onFinished = onFinished;
        if (duration <= 0) Finish();
    }

    /// <summary>Sets the opacity at once, ending a running fade without its callback.</summary>
    public void SetAlpha(float alpha)
    {
        IsFading = false;
        onFinished = null;
        Percent = 1;
        Apply(Math.Clamp(alpha, 0, 1));
    }

    protected override void OnEnable()
    {
        fadedInSinceEnable = false;
        if (FadeInOnEnable) StartEnableFade();
    }

    // Also here, for a fader set up just after it was added to a shown object.
    protected override void Start()
    {
        if (FadeInOnEnable && !fadedInSinceEnable) StartEnableFade();
    }

    protected internal override void Update()
    {
        if (!IsFading) return;
        elapsed += App.Clock.DeltaTime;
        if (elapsed >= duration - Tolerance) { Finish(); return; }
        Percent = (float)(elapsed / duration);
        Apply(from + (to - from) * Percent);
    }

    private void StartEnableFade()
    {
        fadedInSinceEnable = true;
        Apply(0);
        FadeIn();
    }

    private void Finish()
    {
        Percent = 1;
        IsFading = false;
        Apply(to);
        var callback = onFinished;
        onFinished = null;
        callback?.Invoke();
        Finished?.Invoke();
    }

    private void Apply(float alpha)
    {
        Alpha = alpha;
        if (Owner.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = alpha;
            return;
        }
        foreach (var g in Owner.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (!fullAlpha.TryGetValue(g, out var full))
                fullAlpha[g] = full = g.Color.A > 0 ? g.Color.A : 1;
            g.Color = g.Color.WithAlpha(full * alpha);
        }
    }
}
