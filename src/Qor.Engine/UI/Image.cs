namespace Qor.Engine.UI;

/// <summary>Which way a filled image grows as its fill amount rises.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,
    /// <summary>From the bottom edge up.</summary>
    Vertical,
}

/// <summary>
/// A picture tinted by its colour, or a plain (optionally rounded, optionally outlined) panel
/// when it has no sprite. A fill amount below 1 shows only that part of it.
/// </summary>
public class Image : Graphic, Qor.Engine.Animation.ISpriteTarget
{
    private float fillAmount = 1;

    public Sprite? Sprite { get; set; }

    /// <summary>Draws the sprite as large as fits inside the rectangle, keeping its proportions, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius of a plain panel, in canvas units.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Thickness of a plain panel's outline; 0 draws none.</summary>
    public float OutlineThickness { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The part shown, from 0 (nothing) to 1 (all).</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0, 1); }

    /// <summary>Sizes the object to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Transform.Size = new(Sprite.Width, Sprite.Height);
    }

    /// <summary>Where the whole picture goes on the canvas, before the fill cuts it.</summary>
    public Rect FullRect
    {
        get
        {
            var r = Transform.WorldRect;
            if (!PreserveAspect || Sprite == null || Sprite.Width == 0 || Sprite.Height == 0 || r.Height == 0) return r;
            float aspect = Sprite.Width / (float)Sprite.Height;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
    }

    /// <summary>The part of <see cref="FullRect"/> the fill amount shows.</summary>
    public Rect FilledRect
    {
        get
        {
            var r = FullRect;
            return FillMethod == FillMethod.Horizontal
                ? r with { Width = r.Width * fillAmount }
                : new Rect(r.X, r.Bottom - r.Height * fillAmount, r.Width, r.Height * fillAmount);
        }
    }

    public override void Draw(IRenderer renderer)
    {
        if (fillAmount <= 0) return;
        var dest = FilledRect;
        var color = EffectiveColor;
        if (Sprite == null)
        {
            float radius = MathF.Min(CornerRadius, MathF.Min(dest.Width, dest.Height) / 2);
            if (color.A > 0) renderer.FillRect(dest, color, radius);
            if (OutlineThickness > 0)
                renderer.StrokeRect(dest, OutlineColor.WithAlpha(OutlineColor.A * Tint.A * CanvasGroup.EffectiveAlpha(Owner)), OutlineThickness, radius);
            return;
        }
        float sw = Sprite.Width, sh = Sprite.Height;
        var source = FillMethod == FillMethod.Horizontal
            ? new Rect(0, 0, sw * fillAmount, sh)
            : new Rect(0, sh * (1 - fillAmount), sw, sh * fillAmount);
        renderer.DrawSprite(Sprite, source, dest, Transform.Rotation, color);
    }
}
