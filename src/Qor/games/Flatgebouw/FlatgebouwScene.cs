/*
 * Builds the object tree of the building game and wires its components, which run the play
 * afterwards. A masked view holds a camera layer with the city, floors and roof; the card, word
 * buttons and figure sit beside that layer. Flatgebouw scrolls the floors down per jump and passes
 * a tenth of that to the city, while the layer itself shifts with the figure's height.
 * QorFlatgebouw gets its references last.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Games.Flatgebouw;

/// <summary>
/// The Flatgebouw scene: the city behind, the building of seven floors in the middle with Bit on
/// the lowest, and above him the letter drawing and the row of three word buttons.
/// </summary>
public static class FlatgebouwScene
{
    public const string Name = "Flatgebouw";
    public const int FloorCount = 7;
    static readonly Vector2 FloorSize = new(600, 250);
    /// <summary>
    /// Pixels two neighbouring floors share, so a floor step is 250 - 6 = 244. Flatgebouw measures
    /// that step from the first two floors and uses it as the height of one jump.
    /// </summary>
    const float Overlap = 6;

    public static void Build(Scene scene)
    {
        var app = App.Current;
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        // The building and the city are seen through the content panel.
        var content = QorBaseGameScene.ContentRect;
        var view = new SceneObject("FlatView", canvas);
        view.Transform.SetLocalRect(new Rect(content.X + 6, content.Y + 6, content.Width - 12, content.Height - 12));
        view.AddComponent<RectMask>();
        var w = view.Transform.Size.X;
        var h = view.Transform.Size.Y;

        var camera = new SceneObject("Camera", view);
        camera.Transform.SetLocalRect(new Rect(0, 0, w, h));

        // Taller than the view: it moves down a tenth of the building's way, about five hundred pixels in a game.
        var bg = new SceneObject("bg", camera);
        // Twenty jumps of 244 pixels move the city 488 down, less than the 560 it reaches above
        // the view, so its top edge stays out of sight.
        bg.Transform.SetLocalRect(new Rect(w / 2 - 1130, -560, 2260, h + 560 + 20));
        var bgImage = bg.AddComponent<Image>();
        bgImage.Sprite = app.Resources.LoadSprite("Art/Props/City_Background");
        bgImage.Color = bgImage.Sprite == null ? QorPalette.Blue.WithAlpha(0.3f) : Color.White;
        bgImage.RaycastTarget = false;
        var parallax = bg.AddComponent<BgParallaxer>();

        var flatObject = new SceneObject("Flat", camera);
        flatObject.Transform.SetLocalRect(new Rect(0, 0, w, h));
        string[] skins = ["Building_Floor", "Building_Floor_2", "Building_Floor_3"];
        var groundBottom = h - 14;
        for (var i = 0; i < FloorCount; i++)
        {
            // Floors are made bottom first because Flatgebouw queues them in child order and
            // recycles from the front. It also matches the name Ground to swap in upstairsSprite.
            var floor = new SceneObject(i == 0 ? "Ground" : $"Floor{i}", flatObject);
            floor.Transform.Size = FloorSize;
            floor.Transform.LocalPosition = new Vector2(w / 2, groundBottom - FloorSize.Y / 2 - i * (FloorSize.Y - Overlap));
            var image = floor.AddComponent<Image>();
            image.Sprite = app.Resources.LoadSprite("Art/Props/" + (i == 0 ? "Building_Ground" : skins[(i - 1) % skins.Length]));
            if (image.Sprite == null) image.Color = QorPalette.Packet(1 + i % 3);
            image.RaycastTarget = false;
        }
        var flat = flatObject.AddComponent<Flatgebouw>();
        flat.upstairsSprite = app.Resources.LoadSprite("Art/Props/Building_Floor");

        // Kept out of flatObject, whose children Flatgebouw all counts as floors.
        var roof = new SceneObject("Roof", camera);
        roof.Transform.Size = new Vector2(FloorSize.X, FloorSize.X * 220 / 720);
        var roofImage = roof.AddComponent<Image>();
        roofImage.Sprite = app.Resources.LoadSprite("Art/Props/Building_Roof");
        roofImage.RaycastTarget = false;
        // Hidden until recycling stops: with 20 floors in total and 7 in play, after 20 - 7 + 1 =
        // 14 landings.
        roof.SetActive(false);
        flat.roof = roof;
        var tracking = camera.AddComponent<CameraTracksPlayer>();

        // The drawing of the target, on a card.
        var card = new SceneObject("PictureCard", view);
        card.Transform.SetLocalRect(new Rect(w / 2 - 135, 14, 270, 270));
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = app.Resources.LoadSprite("Art/Props/PictureCard");
        if (cardImage.Sprite == null) { cardImage.Color = Color.White; cardImage.CornerRadius = 24; }
        cardImage.RaycastTarget = false;
        var picture = new SceneObject("WordImage", card);
        picture.Transform.SetLocalRect(new Rect(25, 25, 220, 220));
        var wordImage = picture.AddComponent<Image>();
        wordImage.PreserveAspect = true;
        wordImage.RaycastTarget = false;
        picture.AddComponent<QorButtonExtension>();

        var buttons = new SceneObject("WordButtons", view);
        buttons.Transform.SetLocalRect(new Rect(w / 2 - 560, 310, 1120, 150));
        var row = buttons.AddComponent<HorizontalLayout>();
        row.Spacing = 70;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        string[] places = ["Left", "Center", "Right"];
        // This order gives the child indices read below for the player, and QorFlatgebouw takes
        // the row's children as its answer buttons. Three of 320 and two gaps of 70 fill 1100 of
        // 1120 pixels.
        foreach (var place in places) QorBlockTemplates.WordBlock(buttons, "Art/WordBlock_Yellow", new Vector2(320, 150), 78, QorPalette.Yellow, "WordButton" + place);
        row.Rebuild();

        // Not a child of the camera layer: that layer follows the figure's height, so the figure
        // would be moved by its own tracking.
        var figure = new SceneObject("player", view);
        figure.Transform.Size = new Vector2(220, 220);
        figure.Transform.LocalPosition = new Vector2(w / 2, groundBottom - 110 - 8);
        QorCast.Build(figure, "BitJump");
        figure.AddComponent<QorAnimationStateManager>();
        // Must be set before CameraTracksPlayer starts, which throws without a player.
        tracking.player = figure;
        var player = figure.AddComponent<Player>();
        player.leftBtn = buttons.Children[0];
        player.centerBtn = buttons.Children[1];
        player.rightBtn = buttons.Children[2];
        player.horSpeed = 4;

        var game = new SceneObject("Flatgebouw", canvas).AddComponent<QorFlatgebouw>();
        game.canvas = canvas;
        game.contentPanel = buttons;
        game.player = player;
        game.wordImage = wordImage;
        // Also becomes the building's nrFloorsTotal, as each counted word climbs one floor.
        game.wordcount = 20;
        // Required when QorFlatgebouw starts; it then connects the parallaxer to the building.
        game.Setup = new FlatgebouwSetup(flat, parallax);
    }
}
