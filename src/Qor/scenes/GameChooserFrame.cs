using Qor.Engine;
using Qor.Engine.UI;
using Qor.Menus;
using Qor.Navigation;

namespace Qor.Scenes;

/// <summary>
/// "GameChooser_Scene_modified" as a frame: the packet's background and logo, the panels of
/// the game chooser as empty roots (mode chooser, course, game list, levels, instructions,
/// settings), the dialogs, and the back button to the packet chooser. The menus fill the panels.
/// </summary>
public static class GameChooserScene
{
    public const string Name = QorGameManager.GameChooserScene;

    public static readonly string[] PanelNames =
        ["GameModeChooserPnl", "OrderedGamesPnl", "ChooseGamePnl", "LevelsPnl", "InstructionPanel", "SettingsPanel"];

    public static void Build(Scene scene)
    {
        var manager = QorServices.Ensure();
        var packet = Math.Clamp(manager.chosenPacket, 1, 3);
        var canvas = SceneKit.Canvas("Art/Background_Menu_" + packet);
        var frame = canvas.AddComponent<QorGameChooserFrame>();
        frame.zeduvAvivLogo = SceneKit.Picture(canvas, "ZeduvAvivLogo", "Art/ZeduvAvivLogo_Smaller_" + packet, new Rect(680, 30, 560, 180));

        foreach (var name in PanelNames)
        {
            var panel = new SceneObject(name, canvas);
            panel.Transform.SetLocalRect(new Rect(0, 220, 1920, 860));
            panel.AddComponent<PanelControl>().StartInVisible = name != "GameModeChooserPnl";
        }
        // Until the menus add their buttons, the mode chooser shows the two ways of practising.
        var modes = canvas.Find("GameModeChooserPnl")!;
        SceneKit.Picture(modes, "oefenSpelObj", "Art/oefenSpelImg_" + packet, new Rect(260, 120, 620, 520));
        SceneKit.Picture(modes, "vrijSpelObj", "Art/vrijSpelImg_" + packet, new Rect(1040, 120, 620, 520));

        SceneKit.PictureButton(canvas, "BackBtn", "Art/Icons/Icon_Back", new Rect(40, 40, 140, 140), frame.BackClicked);
        frame.instructionBtn = SceneKit.PictureButton(canvas, "InstructionBtn", "Art/Icons/Icon_Instruction", new Rect(1740, 40, 140, 140), () => { }).Owner;
        frame.helpBtn = SceneKit.PictureButton(canvas, "HelpBtn", "Art/Icons/Icon_Question", new Rect(1580, 40, 140, 140), () => { }).Owner;
        frame.confirmationDialog = SceneKit.QuitDialog(canvas);
        SceneKit.MessageDialog(canvas);
    }
}

/// <summary>The frame's own behaviour: load the chosen packet when it starts, and go back to the packet chooser.</summary>
public sealed class QorGameChooserFrame : Component
{
    public Image? zeduvAvivLogo;
    public SceneObject? instructionBtn;
    public SceneObject? helpBtn;
    public QorDialogBox_Confirmation? confirmationDialog;

    protected override void Start()
    {
        var manager = QorServices.Ensure();
        manager.LoadDataBasePacket(manager.chosenPacket);
    }

    public void BackClicked() => QorServices.Ensure().LoadScene(PacketChooserScene.Name, false, false);
}
