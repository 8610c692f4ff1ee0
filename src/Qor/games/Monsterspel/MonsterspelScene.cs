using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Games.Monsterspel;

/// <summary>Four little monsters in a row, each holding up the picture card of its word.</summary>
public static class MonsterspelScene
{
    public const string Name = "Monsterspel";

    private static readonly string[] Colours = ["paars", "groen", "oranje", "roze"];
    // The colours take turns per app, so the monsters of a turn differ.
    private sealed class MonstersMade { public int Count; }

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();
        var row = QorBlockTemplates.BlockRow(canvas, "WordPanel", new Rect(200, 300, 1520, 560), 40);

        var game = new SceneObject("Monsterspel", canvas).AddComponent<QorMonsterspel>();
        game.canvas = canvas;
        game.contentPanel = row;
        game.templateToLoad = Monster;
        game.wordsPerTurn = 4;
        game.isDynamicSearchGame = true;
    }

    /// <summary>A monster block: the whole block takes the tap; the card moves with the monster's body.</summary>
    public static SceneObject Monster(SceneObject? parent)
    {
        var o = new SceneObject("MonsterBlock", parent);
        o.Transform.Size = new Vector2(330, 520);
        o.AddComponent<Collider>();
        o.AddComponent<Button>();
        o.AddComponent<QorButtonExtension>();
        var shadow = QorBlockTemplates.Picture(o, "Shadow", "Art/Props/Shadow", new Rect(45, 440, 240, 70));
        var monster = new SceneObject("Monster", o);
        monster.Transform.SetLocalRect(new Rect(15, 130, 300, 320));
        QorCast.Build(monster, "Monster_" + Colours[o.App.State<MonstersMade>().Count++ % Colours.Length]);
        monster.AddComponent<QorAnimationStateManager>();
        var body = monster.Find("Body")!;
        var card = QorBlockTemplates.Picture(body, "CardFrame", "Art/Props/PictureCard", new Rect(55, -140, 190, 190));
        var picture = QorBlockTemplates.Picture(card.Owner, "Picture", QorMonsterspelBtn.NoPicture, new Rect(25, 25, 140, 140));
        var btn = o.AddComponent<QorMonsterspelBtn>();
        btn.monster = monster;
        btn.wordCard = picture;
        btn.shadow = shadow;
        return o;
    }
}
