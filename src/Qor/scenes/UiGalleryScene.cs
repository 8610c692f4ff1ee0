/*
 * Lays out the engine's controls on one screen and wires them to a shared status line, so that
 * using a control shows at once whether its event arrives. Nothing is saved, and no game services
 * are needed.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;

namespace Qor.Scenes;

/// <summary>Every engine control on one screen, for looking at them (--scene UiGallery) and trying them by hand.</summary>
public static class UiGalleryScene
{
    public const string Name = "UiGallery";

    public static void Build(Scene scene)
    {
        var root = Widgets.Panel(null, "Canvas", Color.Parse("#FFF6E5")!.Value).Owner;
        root.Transform.Stretch();

        var title = Widgets.Label(root, "Title", "<b>Bedieningen</b> <color=#3D7DD8>en</color> <size=48>tekst</size>", new Vector2(1400, 100), 72);
        // Place takes the centre of the control, unlike SetLocalRect, which takes its corner: x
        // 960 is the middle of a screen 1920 wide.
        title.Owner.Place(960, 80, 1400, 100);

        var status = Widgets.Label(root, "Status", "Nog niets gekozen", new Vector2(900, 60), 40, TextAnchor.MiddleLeft);
        status.Owner.Place(560, 1020, 900, 60);

        var button = Widgets.Button(root, "Button", "Klik mij", new Vector2(360, 110));
        button.Owner.Place(260, 230, 360, 110);
        // Captured by the click handler, so the count lives as long as the button and starts at
        // zero with a new build of the scene.
        int clicks = 0;
        button.OnClick += () => status.Text = $"Knop: {++clicks} keer";

        var off = Widgets.Button(root, "Disabled", "Uit", new Vector2(360, 110));
        off.Owner.Place(260, 370, 360, 110);
        off.Interactable = false;

        var toggle = Widgets.Toggle(root, "Toggle", "Geluid aan", new Vector2(360, 64), isOn: true);
        toggle.Owner.Place(260, 490, 360, 64);
        toggle.OnValueChanged += on => status.Text = on ? "Geluid aan" : "Geluid uit";

        var slider = Widgets.Slider(root, "Slider", 0, 10, new Vector2(400, 48));
        slider.Owner.Place(280, 590, 400, 48);
        slider.WholeNumbers = true;
        var progress = Widgets.ProgressBar(root, "Progress", new Vector2(400, 36));
        progress.Owner.Place(280, 670, 400, 36);
        // The slider runs from 0 to 10 and the bar from 0 to 1, hence the division.
        slider.OnValueChanged += v => { progress.Value = v / 10; status.Text = $"Schuif: {v}"; };
        // Set after the handler is attached, so that a change raised here also reaches the bar: 4
        // gives 0.4.
        slider.Value = 4;

        var input = Widgets.TextInput(root, "Input", "Typ je naam", new Vector2(400, 80));
        input.Owner.Place(280, 780, 400, 80);
        input.OnEndEdit += text => status.Text = $"Naam: {text}";

        var dropdown = Widgets.Dropdown(root, "Dropdown", ["Rood", "Blauw", "Geel"], new Vector2(400, 72));
        dropdown.Owner.Place(280, 890, 400, 72);
        dropdown.OnValueChanged += i => status.Text = $"Kleur: {dropdown.Options[i]}";

        var text = Widgets.Label(root, "Paragraph",
            "Een label breekt lange zinnen af bij spaties, met <b>vet</b>, <color=#C0392B>kleur</color> en <size=28>kleinere</size> woorden. Onbekende <tags> blijven staan.",
            new Vector2(560, 220), 36, TextAnchor.UpperLeft);
        text.Owner.Place(800, 290, 560, 220);

        var list = Widgets.ScrollView(root, "List", new Vector2(560, 420));
        list.Owner.Place(800, 700, 560, 420);
        var layout = list.Content!.AddComponent<VerticalLayout>();
        layout.ControlChildWidth = true;
        // The content must grow with its rows to have something to scroll: twelve rows of 72,
        // eleven gaps of 8 and twice 8 padding make 968, against a view of 420.
        layout.FitHeight = true;
        layout.Spacing = 8;
        layout.Padding = Padding.All(8);
        for (int i = 1; i <= 12; i++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy a click on any
            // row would report 13.
            int n = i;
            Widgets.Button(list.Content, $"Row {i}", $"Rij {i}", new Vector2(500, 72)).OnClick += () => status.Text = $"Rij {n}";
        }

        var grid = Widgets.Panel(root, "Grid", Color.White, new Vector2(560, 700), 24);
        grid.Owner.Place(1500, 560, 560, 700);
        var cells = grid.Owner.AddComponent<GridLayout>();
        // Padding leaves 512 of the 560 width. Three cells with gaps take 392 and a fourth would
        // need 528, so three fit beside each other and the fifteen cells need five rows.
        cells.CellSize = new Vector2(120, 120);
        cells.Spacing = new Vector2(16, 16);
        cells.Padding = Padding.All(24);
        cells.ChildAlignment = TextAnchor.UpperCenter;
        string[] colours = ["#E74C3C", "#3D7DD8", "#F1C40F"];
        for (int i = 0; i < 15; i++)
        {
            // The remainder repeats the three colours, so with three cells to a row each column
            // has one colour.
            var cell = Widgets.Panel(grid.Owner, $"Cell {i}", Color.Parse(colours[i % 3])!.Value, new Vector2(120, 120), 20);
            // Adding a number to a char gives an int, so it is cast back; the letters run from a
            // to o.
            var letter = Widgets.Label(cell.Owner, "Letter", ((char)('a' + i)).ToString(), new Vector2(120, 120), 64);
            letter.Owner.Place(60, 60, 120, 120);
            letter.Color = Color.White;
        }
    }
}
