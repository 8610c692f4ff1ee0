using Qor.Engine;

namespace Qor.Navigation;

/// <summary>
/// The message panel of a scene: a text, a button that carries a picture, and a close button.
/// The scene that builds the panel draws these values (<see cref="Changed"/>).
/// </summary>
public sealed class QorMessageDialog : Component
{
    public string Text { get; private set; } = "";
    public Sprite? ButtonImage { get; private set; }
    public bool ButtonInteractable { get; private set; }
    public bool IsShown => Owner.ActiveSelf;

    /// <summary>Raised after the text, picture or button state changed.</summary>
    public event Action? Changed;

    public void SetText(string text) { Text = text; Changed?.Invoke(); }
    public void SetButtonImage(Sprite? sprite) { ButtonImage = sprite; Changed?.Invoke(); }
    public void SetButtonInteractable(bool value) { ButtonInteractable = value; Changed?.Invoke(); }
    public void Show() => Owner.SetActive(true);
    public void Hide() => Owner.SetActive(false);
}
