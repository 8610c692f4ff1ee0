/*
 * Lets the child choose one of three packets and goes on to the game chooser. Build creates the
 * buttons, badge and dialogs and fills the fields of QorChoosePacketSceneManager, which its Start
 * then relies on. Start either takes a pending packet straight away or speaks the instruction and
 * prepares the quit dialog; Update cuts the speech short and carries out a confirmed quit. A
 * choice travels to the next scene through chosenPacket on the shared QorGameManager. MyScene
 * makes the same choice without buttons that carry a rank.
 */
using System.Collections;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Engine.UI;
using Qor.Menus;
using Qor.Navigation;
using Qor.Speech;

namespace Qor.Scenes;

/// <summary>
/// "PacketChooser_Scene": three big packet buttons in the packet colours, a spoken instruction
/// ("kies jouw pakket") that any tap or key cuts short, a button that speaks it again, the
/// player's name to change player, and the quit dialog (its quit button hidden).
/// </summary>
public static class PacketChooserScene
{
    public const string Name = QorGameManager.PacketChooserScene;

    public static void Build(Scene scene)
    {
        var manager = QorServices.Ensure();
        QorPlayFlow.ApplyPlayer(manager);
        var canvas = SceneKit.Canvas("Art/Background_Menu_3");
        // For the adult; the child hears the same words.
        SceneKit.Text(canvas, "Title", "<b>Kies jouw pakket</b>", new Rect(360, 90, 1200, 150), 96, SceneKit.Ink);

        var controller = canvas.AddComponent<QorChoosePacketSceneManager>();
        var buttons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            var rank = i + 1;
            var r = new Rect(130 + i * 580, 360, 500, 357);
            // Declared before the call because the click handler needs the very button that the
            // call returns. It is filled by the time of a tap, and as a local of the loop body it
            // differs per button.
            Button? b = null;
            b = SceneKit.PictureButton(canvas, "Packet" + rank, "Art/PacketButton_" + rank, r, () => controller.clickedPacket(b!));
            b.Owner.AddComponent<QorPacketChooserButton>().packetRank = rank;
            buttons[i] = b;
        }
        controller.btnPacket1Red = buttons[0];
        controller.btnPacket2Blue = buttons[1];
        controller.btnPacket3Yellow = buttons[2];

        SceneKit.PictureButton(canvas, "InstructionBtn", "Art/Icons/Icon_Instruction", new Rect(1740, 40, 140, 140), controller.PressedInstruction);
        controller.exitBtn = SceneKit.PictureButton(canvas, "ExitBtn", "Art/Icons/Icon_Quit", new Rect(40, 40, 140, 140), controller.QuitAppBtnClicked);

        // The player's name with the colour and friend of their button on the player screen, so the
        // child knows it is them; a tap goes back to the player screen.
        var users = new List<Content.Qor_DB_User>();
        // With no open database the list stays empty, FindIndex gives -1 and the badge invites the
        // child to choose a player.
        if (manager.Database is { IsOpen: true } db) manager.SurviveDamage(() => users = db.GetUsers());
        int index = users.FindIndex(u => u.id == manager.UserID);
        var badgeRect = new Rect(40, 900, 420, 130);
        void Back() => manager.LoadScene(PlayerScene.Name, false, false);
        if (index < 0)
        {
            var badge = SceneKit.TextButton(canvas, "PlayerBadge", "Art/Button_White", "Kies speler", badgeRect, Back, 48);
            badge.Label!.Color = SceneKit.Ink;
        }
        else
        {
            // The look follows from the position in GetUsers, not from the id, just as on the
            // player screen; sorting or filtering users here would give the child another colour
            // and friend.
            var look = QorPlayerChooser.LookOf(index);
            var badge = SceneKit.IconTextButton(canvas, "PlayerBadge", look.Button, look.Friend, manager.ShownName(users[index].UserName), badgeRect, Back, 48);
            ((Image)badge.TargetGraphic!).CornerRadius = 30;
        }
        controller.confirmationDialog = SceneKit.QuitDialog(canvas);
        SceneKit.MessageDialog(canvas);
    }
}

/// <summary>The packet a packet button chooses.</summary>
public sealed class QorPacketChooserButton : Component
{
    public int packetRank;
}

/// <summary>The controller of the packet chooser.</summary>
public sealed class QorChoosePacketSceneManager : Component
{
    public const string Instruction = "kies_jouw_traject";
    public const string InstructionFolder = "Sounds/Instructions/";

    public Button? btnPacket1Red;
    public Button? btnPacket2Blue;
    public Button? btnPacket3Yellow;
    public AudioSource? InstructionAudioSource;
    /// <summary>
    /// True from the moment an instruction is spoken until the next key or tap. It is not cleared
    /// when the clip ends by itself, so StopInstructions can also run after that.
    /// </summary>
    public bool cancelInstructions;
    public QorDialogBox_Confirmation? confirmationDialog;
    public Button? exitBtn;
    public bool shouldExitApplication;

    private static QorGameManager Manager => QorServices.Ensure();

    protected override void Start()
    {
        // A packet asked for on the command line is chosen at once.
        if (QorPlayFlow.TakePendingPacket() is { } packet)
        {
            var button = new[] { btnPacket1Red, btnPacket2Blue, btnPacket3Yellow }
                .FirstOrDefault(b => b?.GetComponent<QorPacketChooserButton>()?.packetRank == packet);
            // A pending packet leaves Start here: no instruction is spoken and the quit dialog is
            // not connected. A number without a button only gives a warning, and the screen then
            // starts as usual.
            if (button != null) { clickedPacket(button); return; }
            Log.Warning($"--packet {packet}: there is no packet button for it.");
        }
        StartRoutine(speekInstructionsWithDelay(Instruction, 0.5f));
        if (confirmationDialog != null)
        {
            confirmationDialog.onYesBtnClicked += ExitGameBtn_Yes_Clicked;
            confirmationDialog.onNoBtnClicked += ExitGameBtn_No_Clicked;
        }
        if (exitBtn != null)
        {
            exitBtn.Interactable = false;
            exitBtn.Owner.SetActive(false);
        }
    }

    protected override void Update()
    {
        // The yes button of the dialog only raises this flag; the quit itself happens here, in the
        // next update.
        if (shouldExitApplication) App.Quit();
        if (cancelInstructions && App.Input.AnyKeyDown)
        {
            cancelInstructions = false;
            StopInstructions();
        }
    }

    public void clickedPacket(Button btn)
    {
        Log.Info("Packet chosen: loading it from the database.");
        // Set before LoadScene, since the game chooser's templates take their colours from
        // chosenPacket. A button without a QorPacketChooserButton gives packet 0.
        Manager.chosenPacket = btn.GetComponent<QorPacketChooserButton>()?.packetRank ?? 0;
        Log.Info("Chosen packet: " + Manager.chosenPacket);
        Log.Info("loadScene " + QorGameManager.GameChooserScene);
        Manager.LoadScene(QorGameManager.GameChooserScene, false, false);
        Log.Info(QorGameManager.GameChooserScene + " loaded");
    }

    public void OnTryLoadPacketNow(Content.Qor_DB_Packet packet)
    {
        Log.Info($"[Load packet: nr={packet.Rank}]");
        Manager.LoadNewPacket(packet);
    }

    /// <summary>Speaks the instruction again half a second after the button (whose press also stopped it).</summary>
    public void PressedInstruction() => StartRoutine(speekInstructionsWithDelay(Instruction, 0.5f));

    public IEnumerator speekInstructionsWithDelay(string instructionSet, float delay)
    {
        yield return Wait.Seconds(delay);
        speekInstructions(instructionSet);
    }

    /// <summary>
    /// Arms cancelInstructions, so the next key can stop the sound, and keeps the source for
    /// StopInstructions. Returns the clip's length, or 0 when no clip was found; the delayed
    /// version ignores it.
    /// </summary>
    public float speekInstructions(string instructionSet)
    {
        cancelInstructions = true;
        var clip = App.Resources.LoadClip(InstructionFolder + instructionSet);
        InstructionAudioSource = QorAudioManager.Instance.Play(clip, Vector3.Zero, 1);
        return clip?.Length ?? 0;
    }

    public void StopInstructions()
    {
        // The pattern covers both a source that was never made, as before the first instruction,
        // and one that has since been destroyed.
        if (InstructionAudioSource is { IsDestroyed: false }) QorAudioManager.Instance.stopSound(InstructionAudioSource);
    }

    public void QuitAppBtnClicked() => confirmationDialog?.Toggle();

    public void ExitGameBtn_Yes_Clicked() => shouldExitApplication = true;

    public void ExitGameBtn_No_Clicked() => confirmationDialog?.HideOrShow(false);
}

/// <summary>The simpler packet chooser: three operations for three buttons.</summary>
public sealed class MyScene : Component
{
    public void clickedRedBtn() => Choose(1);
    public void clickedBlueBtn() => Choose(2);
    public void clickedYellowBtn() => Choose(3);

    /// <summary>
    /// Does the same as clickedPacket, but takes the number directly, so no button component is
    /// needed; here too the packet is set before the scene is loaded.
    /// </summary>
    private static void Choose(int packet)
    {
        var manager = QorServices.Ensure();
        manager.chosenPacket = packet;
        manager.LoadScene(QorGameManager.GameChooserScene, false, false);
    }
}
