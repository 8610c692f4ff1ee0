using Qor.Content;
using Qor.Engine;
using Qor.Engine.UI;

namespace Qor.Navigation;

/// <summary>
/// Lists the word fonts shipped in "Fonts/FontChooser/", lets the adult step through them and
/// makes the chosen one the game manager's global word font.
/// </summary>
/// <remarks>
/// Shipped fonts and the storey of their letter a: Actor-Regular (double-storey, the default),
/// Andika-Regular (single-storey, made for learning to read), OpenDyslexic-Regular (double-storey)
/// and OpenDyslexicAlta-Regular (single-storey), both weighted for readers with dyslexia.
/// <see cref="SingleStoreyFonts"/> names the single-storey ones.
/// </remarks>
public sealed class QorFontChooser : Component
{
    public const string FontFolder = "Fonts/FontChooser/";
    public const string DefaultFontName = Qor_DB_Settings.DefaultUsedFont;

    /// <summary>The shipped fonts whose a is single-storey (the look of handwriting).</summary>
    public static readonly IReadOnlySet<string> SingleStoreyFonts = new HashSet<string>(StringComparer.Ordinal) { "Andika-Regular", "OpenDyslexicAlta-Regular" };

    public Dropdown? connectedDropDown;
    public OrderedDictionary<string, FontAsset> availableFonts = new();
    public Label? fontText;
    public List<string> nameList = new();
    public int fontIndex = -1;
    public bool OnFontChangedEventHookedUp;

    /// <summary>Raised after a change of font, once <see cref="OnFontChangedEventHookedUp"/> is set.</summary>
    public event Action? onFontChanged;

    /// <summary>The settings row's font name; by default read from the game manager's settings.</summary>
    public Func<string?> SavedFontName { get; set; } = () => QorGameManager.Instance?.GetSettings().settings?.UsedFont;

    protected override void Start()
    {
        availableFonts = new OrderedDictionary<string, FontAsset>();
        connectedDropDown = GetComponent<Dropdown>();
        foreach (var font in App.Resources.LoadAllFonts(FontFolder)) availableFonts.TryAdd(font.Name, font);
        nameList = availableFonts.Keys.ToList();
        if (connectedDropDown != null)
        {
            connectedDropDown.AddOptions(nameList);
            connectedDropDown.OnValueChanged += OnFontChanged;
        }
        SelectLastSavedFont();
    }

    public void SelectLastSavedFont()
    {
        var name = SavedFontName();
        if (string.IsNullOrEmpty(name)) name = DefaultFontName;
        fontIndex = availableFonts.IndexOf(name);
        connectedDropDown?.SetValueWithoutNotify(Math.Max(0, fontIndex));
        if (fontIndex < 0)
        {
            Log.Warning($"The saved font '{name}' is not among the shipped fonts; no word font is chosen.");
            return;
        }
        OnFontChanged(fontIndex);
    }

    public void OnFontChanged(int fontNr)
    {
        if (fontNr < 0 || fontNr >= availableFonts.Count) return;
        fontIndex = fontNr;
        var (name, font) = availableFonts.GetAt(fontNr);
        if (fontText != null) fontText.Text = name;
        QorGameManager.Instance?.setGlobalFont(new KeyValuePair<string, FontAsset>(name, font));
        if (OnFontChangedEventHookedUp) onFontChanged?.Invoke();
    }

    public void nextFont()
    {
        if (availableFonts.Count == 0) return;
        fontIndex = fontIndex + 1 >= availableFonts.Count ? 0 : fontIndex + 1;
        OnFontChanged(fontIndex);
    }

    public void prevFont()
    {
        if (availableFonts.Count == 0) return;
        fontIndex = fontIndex - 1 < 0 ? availableFonts.Count - 1 : fontIndex - 1;
        OnFontChanged(fontIndex);
    }
}
