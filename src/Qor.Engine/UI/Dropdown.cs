using System.Numerics;

namespace Qor.Engine.UI;

/// <summary>
/// A choice among texts. A click opens a list of the options above everything else (a root
/// with a high sorting order, over a blocker that covers the canvas); choosing an option sets
/// <see cref="Value"/> and closes it, a tap anywhere else (or Escape) just closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private readonly List<string> options = new();
    private int value;
    private SceneObject? blocker;

    /// <summary>Raised with the new index when <see cref="Value"/> changes.</summary>
    public event Action<int>? OnValueChanged;

    /// <summary>Shows the chosen option's text.</summary>
    public Label? CaptionLabel { get; set; }

    public IReadOnlyList<string> Options => options;
    public float ItemHeight { get; set; } = 64;
    public float MaxListHeight { get; set; } = 480;
    /// <summary>The sorting order of the open list's root, above the scenes' own roots.</summary>
    public int ListSortingOrder { get; set; } = 30000;
    public Color ListColor { get; set; } = Color.White;
    public Color ItemColor { get; set; } = Color.White;
    public Color ChosenItemColor { get; set; } = Color.FromBytes(200, 225, 255);
    public Color ItemTextColor { get; set; } = Widgets.TextColor;

    /// <summary>The index of the chosen option; -1 while there are none.</summary>
    public int Value { get => value; set => Set(value, notify: true); }

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    public bool IsExpanded => blocker is { IsDestroyed: false };

    /// <summary>The open list's root (the blocker), while open.</summary>
    public SceneObject? List => IsExpanded ? blocker : null;

    /// <summary>Adds options at the end; the value stays where it is (or becomes 0 for the first options).</summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts);
        Set(value, notify: false);
    }

    public void ClearOptions()
    {
        options.Clear();
        Set(-1, notify: false);
    }

    protected override void Start() => RefreshShownValue();

    protected internal override void Update()
    {
        base.Update();
        if (IsExpanded && App.Input.GetKeyDown(Key.Escape)) Hide();
    }

    public void RefreshShownValue()
    {
        if (CaptionLabel != null) CaptionLabel.Text = value >= 0 && value < options.Count ? options[value] : "";
    }

    public virtual void OnPointerClick(Vector2 position)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list below the dropdown, or above it when there is no room below.</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0) return;
        // Made as a child first, so the list's root belongs to this dropdown's scene.
        blocker = new SceneObject("Dropdown Blocker", Owner);
        blocker.SetParent(null);
        blocker.SortingOrder = ListSortingOrder;
        blocker.Transform.Pivot = Vector2.Zero;
        blocker.Transform.SetLocalRect(new Rect(0, 0, Canvas.Width, Canvas.Height));
        blocker.AddComponent<Image>().Color = Color.Clear;
        var close = blocker.AddComponent<Button>();
        close.TargetGraphic = null;
        close.OnClick += Hide;

        var me = Transform.WorldRect;
        float height = MathF.Min(options.Count * ItemHeight, MaxListHeight);
        float y = me.Bottom + height <= Canvas.Height ? me.Bottom : MathF.Max(0, me.Y - height);
        var scroll = Widgets.ScrollView(blocker, "Dropdown List", new Vector2(me.Width, height), vertical: true, horizontal: false,
            scrollBars: options.Count * ItemHeight > MaxListHeight);
        scroll.Transform.SetLocalRect(new Rect(me.X, y, me.Width, height));
        scroll.GetComponent<Image>()!.Color = ListColor;
        var content = scroll.Content!;
        var layout = content.AddComponent<VerticalLayout>();
        layout.ControlChildWidth = true;
        layout.FitHeight = true;
        float fontSize = CaptionLabel?.FontSize ?? Widgets.FontSize;
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = Widgets.Button(content, $"Item {i}: {options[i]}", options[i], new Vector2(me.Width, ItemHeight));
            var image = item.GetComponent<Image>()!;
            image.Color = i == value ? ChosenItemColor : ItemColor;
            image.CornerRadius = 0;
            item.Label!.FontSize = fontSize;
            item.Label.Color = ItemTextColor;
            item.OnClick += () => Choose(index);
        }
        layout.Rebuild();
        scroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>Closes the list (at the end of the frame); nothing is chosen.</summary>
    public void Hide()
    {
        blocker?.Destroy();
        blocker = null;
    }

    private void Choose(int index)
    {
        Value = index;
        Hide();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private void Set(int index, bool notify)
    {
        index = options.Count == 0 ? -1 : Math.Clamp(index, 0, options.Count - 1);
        if (index == value) { RefreshShownValue(); return; }
        value = index;
        RefreshShownValue();
        if (notify) OnValueChanged?.Invoke(index);
    }
}
