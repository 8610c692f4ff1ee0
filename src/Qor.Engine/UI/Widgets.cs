/*
 * Builds object trees for user interface controls and wires the finished components together. Most
 * builders follow one path: Make creates a root object of a given or default size, Docked adds
 * children that hold to an edge or fill their parent, and the control component goes on the root
 * last, once the graphics it refers to exist. Colours, font size and corner radius come from the
 * current app's theme and are copied into each control as it is made. Proportions such as corner
 * radii, insets and check box widths are worked out once from the size at that moment, so the size
 * passed in matters even when the control is resized later.
 */
using System.Numerics;

namespace Qor.Engine.UI;

/// <summary>
/// Ready-made controls with their child objects, in a plain flat look: the code equivalent of
/// adding a button or a slider in an editor. Each returns the control; its object is placed
/// with <see cref="SceneObject.Place"/> or <see cref="RectTransformExtensions.SetLocalRect"/>
/// afterwards (the parts inside follow a resize, except a scroll view's content).
/// </summary>
public static class Widgets
{
    // The look comes from the app the controls are made in.
    private static UiTheme Theme => App.Current.Theme;
    /// <summary>
    /// These read through to the current app's theme on every access, so replacing a theme value
    /// affects controls built afterwards; nothing here goes back to restyle existing ones.
    /// </summary>
    public static float FontSize => Theme.FontSize;
    public static float CornerRadius => Theme.CornerRadius;
    public static Color TextColor => Theme.TextColor;
    public static Color ButtonColor => Theme.ButtonColor;
    public static Color ButtonTextColor => Theme.ButtonTextColor;
    public static Color FieldColor => Theme.FieldColor;
    public static Color TrackColor => Theme.TrackColor;
    public static Color AccentColor => Theme.AccentColor;
    public static Color PlaceholderColor => Theme.PlaceholderColor;

    /// <summary>
    /// Root object for a control. A null size becomes 300 by 80; builders whose natural shape
    /// differs pass their own default instead of null. Only the size is set, so the position is
    /// left to the caller.
    /// </summary>
    private static SceneObject Make(SceneObject? parent, string name, Vector2? size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Size = size ?? new Vector2(300, 80);
        return o;
    }

    /// <summary>
    /// Child object whose rectangle is ruled by a Dock component. With the defaults it fills the
    /// parent; callers that pick an edge also pass a thickness. Insets are given in the order left,
    /// right, top, bottom.
    /// </summary>
    private static SceneObject Docked(SceneObject parent, string name, Padding insets = default, DockSide side = DockSide.Fill, float thickness = 0)
    {
        var o = new SceneObject(name, parent);
        DockTo(o, side, thickness, insets);
        return o;
    }

    /// <summary>
    /// Kept apart from Docked because ScrollView also needs to dock scroll bars that ScrollBar has
    /// already created as complete controls.
    /// </summary>
    private static void DockTo(SceneObject o, DockSide side, float thickness, Padding insets)
    {
        var dock = o.AddComponent<Dock>();
        dock.Side = side;
        dock.Thickness = thickness;
        dock.Insets = insets;
    }

    /// <summary>The outlined white background of a field (text input, dropdown).</summary>
    private static Image Field(SceneObject o)
    {
        var bg = o.AddComponent<Image>();
        bg.Color = FieldColor;
        // Half the theme's radius: with the default of 16, fields get corners of 8.
        bg.CornerRadius = CornerRadius / 2;
        bg.OutlineThickness = 3;
        bg.OutlineColor = TrackColor;
        return bg;
    }

    public static Image Panel(SceneObject? parent, string name, Color color, Vector2? size = null, float cornerRadius = 0)
    {
        var image = Make(parent, name, size).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Label Label(SceneObject? parent, string name, string text, Vector2? size = null, float? fontSize = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Make(parent, name, size).AddComponent<Label>();
        Set(label, text, fontSize, alignment, TextColor);
        return label;
    }

    /// <summary>
    /// Shared by all labels here. A null font size means the theme's size at the time of the call,
    /// not a lasting link to the theme.
    /// </summary>
    private static Label Set(Label label, string text, float? fontSize, TextAnchor alignment, Color color)
    {
        label.Text = text;
        label.FontSize = fontSize ?? FontSize;
        label.Alignment = alignment;
        label.Color = color;
        return label;
    }

    /// <summary>A rounded button with a centred label child named "Label".</summary>
    public static Button Button(SceneObject? parent, string name, string text, Vector2? size = null)
    {
        var o = Make(parent, name, size);
        var image = o.AddComponent<Image>();
        image.Color = ButtonColor;
        image.CornerRadius = CornerRadius;
        var button = o.AddComponent<Button>();
        var label = Set(Docked(o, "Label", Padding.All(8)).AddComponent<Label>(), text, null, TextAnchor.MiddleCenter, ButtonTextColor);
        // The text is fitted to the button less its margin of 8, so the theme's font size is a
        // starting point and not a guarantee.
        label.BestFit = true;
        // Keeps the label from taking the pointer, so a press on the text counts for the button
        // behind it.
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>A check box ("Background" with a "Checkmark") and a "Label" beside it; the whole row takes the click.</summary>
    public static Toggle Toggle(SceneObject? parent, string name, string text, Vector2? size = null, bool isOn = false)
    {
        var o = Make(parent, name, size);
        o.AddComponent<Collider>();
        // The row's height doubles as the width of the box, making it square. At the default
        // height of 80 the corners are 16, the checkmark is inset by 16 to leave 48, and the label
        // starts at 100, a gap of 20 after the box.
        float box = o.Transform.Height;
        var background = Docked(o, "Background", default, DockSide.Left, box);
        var bg = background.AddComponent<Image>();
        bg.Color = FieldColor;
        bg.CornerRadius = box / 5;
        bg.OutlineThickness = 3;
        bg.OutlineColor = TrackColor;
        var check = Docked(background, "Checkmark", Padding.All(box / 5)).AddComponent<Image>();
        check.Color = AccentColor;
        check.CornerRadius = box / 8;
        var label = Docked(o, "Label", new Padding(box * 1.25f, 0, 0, 0));
        Set(label.AddComponent<Label>(), text, null, TextAnchor.MiddleLeft, TextColor);
        var toggle = o.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Checkmark = check;
        // Comes after the checkmark is assigned, so the starting state is applied to a toggle that
        // is already wired up.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A track ("Background"), a "Fill Area/Fill" and a round "Handle Slide Area/Handle".</summary>
    public static Slider Slider(SceneObject? parent, string name, float min = 0, float max = 1, Vector2? size = null, SlideDirection direction = SlideDirection.LeftToRight)
    {
        bool across = Slide.Horizontal(direction);
        var o = Make(parent, name, size ?? (across ? new Vector2(400, 48) : new Vector2(48, 400)));
        // The thickness across the slide direction, from which the other measures follow. At 48
        // the inset is 16 on both long sides, leaving a track 16 thick whose radius of 8 rounds
        // its ends fully.
        float h = across ? o.Transform.Height : o.Transform.Width;
        var inset = across ? new Padding(0, 0, h / 3, h / 3) : new Padding(h / 3, h / 3, 0, 0);
        var track = Docked(o, "Background", inset).AddComponent<Image>();
        track.Color = TrackColor;
        track.CornerRadius = h / 6;
        // Uses the same inset as the background, so the fill lies exactly over the track.
        var fillArea = Docked(o, "Fill Area", inset);
        var fill = new SceneObject("Fill", fillArea);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = AccentColor;
        fillImage.CornerRadius = h / 6;
        // Has no inset, so presses are mapped over the slider's full rectangle. The handle is
        // centred on the value, so at either end half of it reaches past this area: 24 for a
        // thickness of 48.
        var slideArea = Docked(o, "Handle Slide Area");
        var handle = new SceneObject("Handle", slideArea);
        // Slider moves the handle but keeps its size, so this must be set here.
        handle.Transform.Size = new Vector2(h, h);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Color = Color.White;
        handleImage.CornerRadius = h / 2;
        handleImage.OutlineThickness = 3;
        handleImage.OutlineColor = AccentColor;
        var slider = o.AddComponent<Slider>();
        slider.TargetGraphic = handleImage;
        slider.Fill = fill;
        slider.Handle = handle;
        // Set before the range because each range or value change repositions the fill and handle
        // using the direction.
        slider.Direction = direction;
        // Between these two assignments the range runs from the new minimum to the default maximum
        // of 1. Slider sorts the two ends before clamping, so a minimum of 5 gives a passing range
        // of 1 to 5 and does not throw.
        slider.Min = min;
        slider.Max = max;
        // Needed because clamping alone may leave the value inside the range: with -10 to 10 it
        // would stay at 0 instead of starting at -10.
        slider.SetValueWithoutNotify(min);
        return slider;
    }

    public static ScrollBar ScrollBar(SceneObject? parent, string name, SlideDirection direction, Vector2? size = null)
    {
        var o = Make(parent, name, size ?? (Slide.Horizontal(direction) ? new Vector2(400, 20) : new Vector2(20, 400)));
        var bg = o.AddComponent<Image>();
        bg.Color = TrackColor;
        // Half the shorter side gives round ends in either orientation; the handle shares the
        // radius.
        bg.CornerRadius = MathF.Min(o.Transform.Width, o.Transform.Height) / 2;
        var area = Docked(o, "Sliding Area");
        var handle = new SceneObject("Handle", area);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Color = AccentColor;
        handleImage.CornerRadius = bg.CornerRadius;
        var bar = o.AddComponent<ScrollBar>();
        bar.TargetGraphic = handleImage;
        bar.Handle = handle;
        bar.Direction = direction;
        return bar;
    }

    /// <summary>
    /// A panel with a masked "Viewport" holding "Content" (top-left pivot, as wide as the
    /// viewport), and (unless turned off) a scroll bar per scrolling axis along the right or bottom edge.
    /// </summary>
    public static ScrollView ScrollView(SceneObject? parent, string name, Vector2? size = null, bool vertical = true, bool horizontal = false, bool scrollBars = true)
    {
        var o = Make(parent, name, size ?? new Vector2(600, 400));
        o.AddComponent<Image>().Color = FieldColor;
        // Matches the default thickness in ScrollBar, whose corner radius is fixed before docking.
        // Change both together, or the rounding no longer suits the docked bar. At 0 the viewport
        // insets vanish too.
        float bar = scrollBars ? 20 : 0;
        var viewport = Docked(o, "Viewport", new Padding(0, vertical ? bar : 0, 0, horizontal ? bar : 0));
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport);
        // With the pivot at the top left, content that is made larger grows right and down and
        // keeps its first corner in place.
        content.Transform.Pivot = Vector2.Zero;
        content.Transform.SetLocalRect(new Rect(0, 0, viewport.Transform.Width, viewport.Transform.Height));
        var view = o.AddComponent<ScrollView>();
        view.Viewport = viewport;
        view.Content = content;
        view.Vertical = vertical;
        view.Horizontal = horizontal;
        if (vertical && scrollBars)
        {
            // BottomToTop puts fraction 0 at the bottom of the bar and 1 at the top.
            var sb = ScrollBar(o, "Scrollbar Vertical", SlideDirection.BottomToTop);
            // When both bars exist, each stops short of the other by one bar thickness, leaving an
            // empty 20 by 20 corner instead of overlapping.
            DockTo(sb.Owner, DockSide.Right, bar, new Padding(0, 0, 0, horizontal ? bar : 0));
            view.VerticalScrollBar = sb;
        }
        if (horizontal && scrollBars)
        {
            var sb = ScrollBar(o, "Scrollbar Horizontal", SlideDirection.LeftToRight);
            DockTo(sb.Owner, DockSide.Bottom, bar, new Padding(0, vertical ? bar : 0, 0, 0));
            view.HorizontalScrollBar = sb;
        }
        return view;
    }

    /// <summary>A field with "Placeholder" and "Text" labels inside a margin.</summary>
    public static TextInput TextInput(SceneObject? parent, string name, string placeholder = "", Vector2? size = null)
    {
        var o = Make(parent, name, size ?? new Vector2(500, 80));
        var bg = Field(o);
        o.AddComponent<RectMask>(); // long text stays inside the field
        // Both labels use this margin, so typed text begins where the placeholder stood.
        var margin = new Padding(16, 16, 8, 8);
        var hint = Set(Docked(o, "Placeholder", margin).AddComponent<Label>(), placeholder, null, TextAnchor.MiddleLeft, PlaceholderColor);
        var text = Set(Docked(o, "Text", margin).AddComponent<Label>(), "", null, TextAnchor.MiddleLeft, TextColor);
        // Keeps each label to one line; the caret is drawn at the end of the text label's layout.
        hint.WordWrap = text.WordWrap = false;
        var input = o.AddComponent<TextInput>();
        input.TargetGraphic = bg;
        input.TextComponent = text;
        input.Placeholder = hint;
        input.CaretColor = TextColor;
        return input;
    }

    /// <summary>A rounded track ("Background" image on the object) with a horizontal "Fill" image.</summary>
    public static ProgressBar ProgressBar(SceneObject? parent, string name, Vector2? size = null)
    {
        var o = Make(parent, name, size ?? new Vector2(600, 40));
        var bg = o.AddComponent<Image>();
        bg.Color = TrackColor;
        bg.CornerRadius = o.Transform.Height / 2;
        // Covers the whole track; how full the bar looks comes from the horizontal fill method,
        // not from resizing this object.
        var fill = Docked(o, "Fill").AddComponent<Image>();
        fill.Color = AccentColor;
        fill.CornerRadius = bg.CornerRadius;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var bar = o.AddComponent<ProgressBar>();
        bar.Fill = fill;
        return bar;
    }

    /// <summary>A field showing the chosen option in "Label", with a "v" mark on the right as "Arrow".</summary>
    public static Dropdown Dropdown(SceneObject? parent, string name, IEnumerable<string> options, Vector2? size = null)
    {
        var o = Make(parent, name, size ?? new Vector2(400, 72));
        var bg = Field(o);
        float h = o.Transform.Height;
        // The right inset equals the arrow's width, so a long option never runs under the mark: at
        // 400 by 72 the caption spans 16 to 328.
        var caption = Set(Docked(o, "Label", new Padding(16, h, 4, 4)).AddComponent<Label>(), "", null, TextAnchor.MiddleLeft, TextColor);
        caption.WordWrap = false;
        caption.BestFit = true;
        caption.RaycastTarget = false;
        var arrow = Set(Docked(o, "Arrow", default, DockSide.Right, h).AddComponent<Label>(), "v", null, TextAnchor.MiddleCenter, TextColor);
        arrow.RaycastTarget = false;
        var dropdown = o.AddComponent<Dropdown>();
        dropdown.TargetGraphic = bg;
        dropdown.CaptionLabel = caption;
        // Options go in first so that index 0 has something to refer to. The caption was created
        // empty, and the explicit refresh brings it in line with the chosen option.
        dropdown.AddOptions(options);
        dropdown.SetValueWithoutNotify(0);
        dropdown.RefreshShownValue();
        return dropdown;
    }
}
