using System.Globalization;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Navigation;

namespace Qor.Framework;

/// <summary>The panel the game draws on; games size their grids from it.</summary>
public sealed class QorGamePanel : Component
{
    private Image? _background;
    private GridLayout? _gridL;
    private VerticalLayout? _gridV;

    public Image? background => _background ??= GetComponent<Image>();
    public GridLayout? gridL => _gridL;
    public VerticalLayout? gridV => _gridV;
    public SceneObject? panelControl => Owner;

    protected override void Start() => _background ??= GetComponent<Image>();

    public VerticalLayout addVerticalLayout() => _gridV = GetComponent<VerticalLayout>() ?? Owner.AddComponent<VerticalLayout>();
    public GridLayout addGridLayout() => _gridL = GetComponent<GridLayout>() ?? Owner.AddComponent<GridLayout>();
    public RectTransform getRectTransform() => Transform;
    public Rect getRect() => Transform.WorldRect;
    public float getWidth() => Transform.Width;
    public float getHeight() => Transform.Height;
}

/// <summary>The game's progress: a bar from 0 to 100 that raises its full event when it gets there.</summary>
public sealed class QorProgressBar : Component
{
    public ProgressBar? progressBar;
    public event Action? onProgressBarFull;

    protected override void Start() => init();

    public void init() => progressBar ??= GetComponentInChildren<ProgressBar>(includeInactive: true);

    public float GetValue() => (progressBar?.Value ?? 0) * 100;

    public void SetValue(float value)
    {
        if (progressBar == null) init();
        if (progressBar == null) return;
        var wasDone = IsDone();
        progressBar.Value = value / 100;
        // The bar reports completion once, when it reaches its maximum, on the next frame: the
        // answer that filled it is recorded first, before the end of the game sends the result.
        if (!wasDone && IsDone()) StartRoutine(FullOnNextFrame());
    }

    private System.Collections.IEnumerator FullOnNextFrame()
    {
        yield return null;
        ProgressBarIsfull();
    }

    public void Increment(float value) => SetValue(GetValue() + value);
    public void Decrement(float value) => SetValue(GetValue() - value);
    public void ProgressBarIsfull() => onProgressBarFull?.Invoke();

    // A little slack: twenty steps of 5 add up to 99.99997 in single precision.
    public bool IsDone() => progressBar != null && progressBar.Value >= 0.9999f;
}

/// <summary>A slider of the base game with the label that shows its number.</summary>
public abstract class QorSliderControl : Component
{
    public Label? _text;
    public Slider? _slider;
    public bool showSliderValue = true;

    /// <summary>True while the control sets up its slider; the value changes then are not the player's.</summary>
    public bool SettingUp { get; protected set; }

    protected override void Awake() => Take();

    /// <summary>Runs a set-up of the slider without reporting its value changes as moves.</summary>
    protected void Quietly(Action setUp)
    {
        SettingUp = true;
        try { setUp(); }
        finally { SettingUp = false; }
    }

    protected void Take()
    {
        _text ??= GetComponentInChildren<Label>(includeInactive: true);
        _slider ??= GetComponent<Slider>() ?? GetComponentInChildren<Slider>(includeInactive: true);
    }

    public void setSliderValue(float value) { if (_slider != null) _slider.Value = value; }
    public float getSliderValue() => _slider?.Value ?? 0;

    public void SetTextValue(float value)
    {
        if (_text != null) _text.Text = showSliderValue ? Format(value) : "";
    }

    protected virtual string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    public void hideSlider() => Owner.Destroy();
}

/// <summary>The time control of timed games: the label shows the seconds a turn lasts.</summary>
public sealed class QorTimeSlider : QorSliderControl
{
    public float MIN = 0.5f;
    public float MAX = 10;
    public bool wholeNumbers;

    protected override void Start()
    {
        Take();
        if (_slider is not { } slider) return;
        var game = QorGameManager.Instance?.gameToLoad;
        Quietly(() =>
        {
            // A game may have set the range already (initSlider); the scene's defaults do not undo it.
            slider.Min = MIN;
            slider.Max = MAX;
            slider.WholeNumbers = wholeNumbers;
            if (game != null) slider.SetValueWithoutNotify(game.SpeedTimerValue);
        });
        ShowRange();
    }

    /// <summary>The seconds a turn lasts at a slider position: the slider runs from long (left) to short (right).</summary>
    public float SecondsAt(float value)
    {
        var s = MAX - value;
        return s == 0 ? 0.5f : s;
    }

    /// <summary>Seconds in the Dutch way, "2,5 s".</summary>
    public static string Seconds(float s) => s.ToString("0.#", CultureInfo.GetCultureInfo("nl-BE")) + " s";

    protected override string Format(float value) => Seconds(value);

    /// <summary>The seconds at both ends under the slider and the seconds now, so the adult sees which way is longer.</summary>
    private void ShowRange()
    {
        if (_slider == null) return;
        var size = _slider.Transform.Size;
        foreach (var (name, text, x) in new[] { ("RangeLong", Seconds(SecondsAt(MIN)), 0f), ("RangeShort", Seconds(SecondsAt(MAX)), size.X - 120) })
        {
            if (Owner.Find(name)?.GetComponent<Label>() is { } shown) { shown.Text = text; continue; }
            // Dark on a light band: the bar under the slider has the packet's strong colour.
            var band = Widgets.Panel(Owner, name + "Band", new Color(1, 1, 1, 0.85f), new System.Numerics.Vector2(120, 36), 18);
            band.Owner.Transform.SetLocalRect(new Rect(x, size.Y, 120, 36));
            band.RaycastTarget = false;
            var label = Widgets.Label(Owner, name, text, new System.Numerics.Vector2(104, 36), 28, TextAnchor.MiddleCenter);
            label.Owner.Transform.SetLocalRect(new Rect(x + 8, size.Y, 104, 36));
            label.Color = QorPalette.Ink;
            label.RaycastTarget = false;
        }
        SetTextValue(SecondsAt(_slider.Value));
    }

    public void initSlider(float min, float max, bool wholeNumbers, float value)
    {
        Take();
        if (_slider is not { } slider) return;
        Quietly(() =>
        {
            MIN = min; slider.Min = min;
            MAX = max; slider.Max = max;
            this.wholeNumbers = wholeNumbers; slider.WholeNumbers = wholeNumbers;
            slider.SetValueWithoutNotify(value);
        });
        ShowRange();
    }

    public void disableSlider() => Owner.SetActive(false);
}

/// <summary>The word-speed control: three levels of pause between spoken parts.</summary>
public sealed class QorWordSpeedSlider : QorSliderControl
{
    public enum WordDelay { Slow = 1, Medium = 2, Fast = 3 }

    public int wordDelay;
    public readonly Dictionary<WordDelay, float> wordDelayDict = new()
    {
        [WordDelay.Slow] = 1.5f,
        [WordDelay.Medium] = 1f,
        [WordDelay.Fast] = 0.5f,
    };

    protected override void Start()
    {
        Take();
        var game = QorGameManager.Instance?.gameToLoad;
        wordDelay = (int)(game?.SpeedTimerValue ?? 2);
        Quietly(() => _slider?.SetValueWithoutNotify(wordDelay));
    }

    /// <summary>Seconds of pause for the slider's level; the medium pause when the value is outside 1 to 3.</summary>
    public float GetDelay()
    {
        var level = (WordDelay)(int)(_slider?.Value ?? 2);
        return wordDelayDict.TryGetValue(level, out var s) ? s : wordDelayDict[WordDelay.Medium];
    }

    public void disableSlider() { if (_slider != null) Owner.SetActive(false); }
}
