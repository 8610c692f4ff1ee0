namespace Qor.Engine.UI;

/// <summary>The look of one app's ready-made controls, and the fonts of labels that set none.</summary>
public sealed class UiTheme
{
    public float FontSize { get; set; } = 36;
    public float CornerRadius { get; set; } = 16;
    public Color TextColor { get; set; } = Color.FromBytes(40, 40, 48);
    public Color ButtonColor { get; set; } = Color.FromBytes(66, 133, 244);
    public Color ButtonTextColor { get; set; } = Color.White;
    public Color FieldColor { get; set; } = Color.White;
    public Color TrackColor { get; set; } = Color.FromBytes(210, 214, 222);
    public Color AccentColor { get; set; } = Color.FromBytes(66, 133, 244);
    public Color PlaceholderColor { get; set; } = Color.FromBytes(150, 150, 160);

    /// <summary>The font of labels that set none; the host sets it at start.</summary>
    public FontAsset? DefaultFont { get; set; }

    /// <summary>The bold font of labels that set none; without one, bold is drawn twice, a pixel apart.</summary>
    public FontAsset? DefaultBoldFont { get; set; }
}
