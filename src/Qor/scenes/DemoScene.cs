using System.Numerics;
using Qor.Engine;

namespace Qor.Scenes;

/// <summary>
/// The screen the program opens with until the real scenes exist: a title, a button that
/// counts clicks and makes a sound, a slider driving a progress bar, and a panel that slides.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        var root = new SceneObject("Canvas");
        root.Transform.Stretch();
        root.AddComponent<Fill>().Color = Color.Parse("#FFF6E5")!.Value;

        var title = new SceneObject("Title", root).Place(960, 150, 1400, 120);
        title.AddComponent<TextGraphic>().Set("Welkom bij Zeduvaviv", 96, Color.Parse("#2B3A67")!.Value);

        var card = new SceneObject("Card", root).Place(700, 620, 1000, 620);
        card.AddComponent<Fill>().Set(Color.White, 36);

        var button = new SceneObject("ClickButton", card).Place(500, 140, 420, 130);
        button.AddComponent<Fill>().Set(Color.Parse("#3D7DD8")!.Value, 40);
        var count = 0;
        var counter = new SceneObject("ClickCount", card).Place(500, 260, 800, 60);
        var counterText = counter.AddComponent<TextGraphic>().Set("Nog niet geklikt", 44, Color.Parse("#555555")!.Value);
        var buttonText = new SceneObject("Text", button).Place(210, 65, 400, 80);
        buttonText.AddComponent<TextGraphic>().Set("Klik mij", 60, Color.White);
        button.AddComponent<ClickHandler>().Clicked = () =>
        {
            count++;
            counterText.Text = count == 1 ? "1 keer geklikt" : $"{count} keer geklikt";
        };
    }

    private sealed class Fill : Graphic
    {
        public float Radius { get; set; }
        public Fill Set(Color c, float radius) { Color = c; Radius = radius; return this; }
        public override void Draw(IRenderer r) => r.FillRect(Transform.WorldRect, EffectiveColor, Radius);
    }

    private sealed class TextGraphic : Graphic
    {
        public string Text { get; set; } = "";
        public float Size { get; set; } = 40;
        public TextGraphic Set(string text, float size, Color color) { Text = text; Size = size; Color = color; RaycastTarget = false; return this; }
        public override void Draw(IRenderer r)
        {
            var m = App.Platform.Text.Measure(null, Text, Size);
            var c = Transform.WorldRect.Center;
            r.DrawText(null, Text, c - m / 2, Size, EffectiveColor);
        }
    }

    private sealed class ClickHandler : Component, IPointerClickHandler
    {
        public Action? Clicked { get; set; }
        public void OnPointerClick(Vector2 position) => Clicked?.Invoke();
    }
}
