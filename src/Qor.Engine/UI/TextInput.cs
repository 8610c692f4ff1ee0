using System.Numerics;

namespace Qor.Engine.UI;

/// <summary>What a text input accepts and how it shows it.</summary>
public enum ContentType
{
    Standard,
    /// <summary>Digits, and a minus sign first.</summary>
    IntegerNumber,
    /// <summary>Anything, shown as asterisks.</summary>
    Password,
}

/// <summary>
/// A one-line text field. A click focuses it; while focused it takes the typed text (up to
/// <see cref="CharacterLimit"/>), Backspace removes the last character, and Enter or a click
/// elsewhere ends the edit (<see cref="OnEndEdit"/>). Shows its text in <see cref="TextComponent"/>,
/// the <see cref="Placeholder"/> while empty, and a blinking caret while focused.
/// </summary>
public class TextInput : Selectable
{
    private string text = "";
    private bool wasFocused;

    /// <summary>Raised with the new text whenever it changes.</summary>
    public event Action<string>? OnValueChanged;
    /// <summary>Raised with the text when an edit ends: Enter, or the focus going elsewhere.</summary>
    public event Action<string>? OnEndEdit;

    public Label? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }

    /// <summary>The most characters the text may have; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; } = ContentType.Standard;
    public Color CaretColor { get; set; } = Color.Black;
    public float CaretWidth { get; set; } = 3;

    public string Text { get => text; set => SetText(value, notify: true); }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>True while the focus is on it and it is interactable.</summary>
    public bool IsFocused => HasFocus && IsInteractable();

    public void ActivateInputField() => App.Focus(Owner);

    /// <summary>Drops the focus; the edit ends at the next frame.</summary>
    public void DeactivateInputField()
    {
        if (HasFocus) App.Focus(null);
    }

    protected override void Awake()
    {
        base.Awake();
        var caret = new SceneObject("Caret", Owner).AddComponent<TextCaret>();
        caret.Input = this;
        caret.RaycastTarget = false;
    }

    protected override void Start() => Show();

    protected internal override void Update()
    {
        base.Update();
        bool focused = IsFocused;
        if (focused)
        {
            var input = App.Input;
            var typed = new string(input.TypedText.Where(Accepts).ToArray());
            var next = text;
            if (input.GetKeyDown(Key.Backspace) && next.Length > 0) next = next[..^1];
            next = Filter(next + typed);
            SetText(next, notify: true);
            if (input.GetKeyDown(Key.Enter))
            {
                App.Focus(null);
                focused = false;
            }
        }
        if (wasFocused && !focused) OnEndEdit?.Invoke(text);
        wasFocused = focused;
        Show();
    }

    private static bool Accepts(char c) => !char.IsControl(c);

    private string Filter(string s)
    {
        if (ContentType == ContentType.IntegerNumber)
            s = new string(s.Where((c, i) => char.IsAsciiDigit(c) || (c == '-' && i == 0)).ToArray());
        if (CharacterLimit > 0 && s.Length > CharacterLimit) s = s[..CharacterLimit];
        return s;
    }

    private void SetText(string value, bool notify)
    {
        value = Filter(value ?? "");
        if (value == text) return;
        text = value;
        Show();
        if (notify) OnValueChanged?.Invoke(value);
    }

    private void Show()
    {
        if (TextComponent != null) TextComponent.Text = ContentType == ContentType.Password ? new string('*', text.Length) : text;
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    /// <summary>Draws the caret after the text while the field is focused, blinking twice a second.</summary>
    internal sealed class TextCaret : Graphic
    {
        public TextInput? Input { get; set; }

        public override void Draw(IRenderer renderer)
        {
            if (Input is not { IsFocused: true, TextComponent: { } label }) return;
            if (App.Clock.Time % 1.0 >= 0.5) return;
            var layout = label.Layout;
            var rect = label.Transform.WorldRect;
            var scale = label.Transform.WorldScale;
            var top = rect.Min + layout.End * scale;
            var color = Input.CaretColor;
            renderer.FillRect(new Rect(top.X, top.Y, Input.CaretWidth, layout.EndHeight * scale.Y), color.WithAlpha(color.A * CanvasGroup.EffectiveAlpha(Owner)));
        }
    }
}
