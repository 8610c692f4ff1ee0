using System.Numerics;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Games.RivierOversteken;

/// <summary>The river: Run on the left bank, the house on the right, word stones across the water, and the water that rises.</summary>
public static class RivierOverstekenScene
{
    public const string Name = "RivierOversteken";

    /// <summary>The banks and the river, shown behind the whole base game.</summary>
    public const string Background = "Art/Props/River_Background";

    /// <summary>The river bed between the banks of the background picture.</summary>
    public static readonly Rect RiverRect = new(556, 556, 806, 524);

    public static void Build(Scene scene)
    {
        var app = App.Current;
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        // The water rises inside the river bed only.
        var bed = new SceneObject("RiverBed", canvas);
        bed.Transform.SetLocalRect(RiverRect);
        bed.AddComponent<RectMask>();
        var water = QorBlockTemplates.Picture(bed, "WaterLevel", "Art/Props/River_Water", new Rect(-60, 430, RiverRect.Width + 120, 520));
        water.PreserveAspect = false;
        if (water.Sprite == null) water.Color = QorPalette.Blue.WithAlpha(0.8f);
        var full = new SceneObject("WaterFullLevel", bed);
        full.Transform.SetLocalRect(new Rect(-60, 120, RiverRect.Width + 120, 520));

        var stones = QorBlockTemplates.BlockRow(canvas, "WordPanel", new Rect(RiverRect.X, 580, RiverRect.Width, 130), 22);

        var goal = QorBlockTemplates.Picture(canvas, "Goal", "Art/Props/River_Goal", new Rect(1470, 560, 330, 310)).Owner;

        var player = new SceneObject("Player", canvas);
        player.Transform.SetLocalRect(new Rect(190, 520, 240, 240));
        QorCast.Build(player, "Run");
        player.AddComponent<QorAnimationStateManager>();
        var river = player.AddComponent<AudioSource>();
        river.Clip = app.Resources.LoadClip("Sounds/Effects/rivierOverSteken_water");
        river.Loop = true;

        var game = new SceneObject("RivierOversteken", canvas).AddComponent<QorRivierOversteken>();
        game.canvas = canvas;
        game.localCanvas = canvas;
        game.contentPanel = stones;
        game.waterLevel = water.Owner;
        game.waterFullLevel = full;
        game.goal = goal;
        game.player = player;
        game.backgroundImage = app.Resources.LoadSprite(Background);
        game.templateToLoad = Stone;
        game.wordsPerTurn = 3;
    }

    /// <summary>A word stone in the river.</summary>
    public static SceneObject Stone(SceneObject? parent) =>
        QorBlockTemplates.WordBlock(parent, "Art/WordBlock", new Vector2(250, 110), 64, Color.White, "WordStone");
}
