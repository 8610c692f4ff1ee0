namespace Qor.Engine.UI;

/// <summary>A value from 0 to 1 shown as the fill amount of the <see cref="Fill"/> image.</summary>
public sealed class ProgressBar : Component
{
    private float value;
    private Image? fill;

    public Image? Fill { get => fill; set { fill = value; Show(); } }

    /// <summary>From 0 to 1; kept in that range.</summary>
    public float Value
    {
        get => value;
        set { this.value = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1); Show(); }
    }

    private void Show()
    {
        if (fill != null) fill.FillAmount = value;
    }
}
