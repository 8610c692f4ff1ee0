/*
 * Builds the screen on which an adult records, checks and keeps spoken clips, and shares them as
 * voice packs. The code here only makes widgets and connects them: the helper methods put labels,
 * buttons and bars into the fields of one QorVoiceRecordingScreen, and the clicks call that
 * component's methods. Because the component works through those fields, Build runs the helpers
 * first and opens the screen afterwards. The voice packs live in a separate panel that tells the
 * screen when something was imported.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Navigation;
using Qor.Voice;

namespace Qor.Scenes;

/// <summary>
/// The adult's recording screen, reached from the settings behind the unlock code. Also opens
/// by name: "VoiceRecording:record" starts a take at once in category 110-a of packet 1, to
/// look at the level meter while it moves; "VoiceRecording:packs" opens the voice packs,
/// "VoiceRecording:instructions" the instructions.
/// </summary>
public static class VoiceRecordingScene
{
    /// <summary>
    /// Taken from the settings panel's constant, so the button there and the registration here
    /// cannot drift apart.
    /// </summary>
    public const string Name = Qor.Menus.QorSettingsPnl.VoiceRecordingSceneName;
    public const string RecordingShot = "VoiceRecording:record";
    public const string PacksShot = "VoiceRecording:packs";
    public const string InstructionsShot = "VoiceRecording:instructions";

    static readonly Color Ink = SceneKit.Ink;

    /// <summary>
    /// Registers four names for the same screen. They differ only in the arguments to Build, except
    /// the instructions one, which changes mode after Build has opened the screen in category mode.
    /// </summary>
    public static void Register(App app)
    {
        app.Scenes.Register(Name, scene => Build(scene, null));
        app.Scenes.Register(RecordingShot, scene => Build(scene, "110-a"));
        app.Scenes.Register(PacksShot, scene => Build(scene, null, showPacks: true));
        app.Scenes.Register(InstructionsShot, scene => Build(scene, null).ChooseMode(VoiceScreenMode.Instructions));
    }

    /// <summary>
    /// A non-null startRecordingIn is the category to open in, and also makes recording start at
    /// once. With null the screen waits for the user.
    /// </summary>
    public static QorVoiceRecordingScreen Build(Scene scene, string? startRecordingIn, bool showPacks = false)
    {
        var gm = QorServices.Ensure();
        var canvas = SceneKit.Canvas("Art/Background_Menu_1");
        var screen = canvas.AddComponent<QorVoiceRecordingScreen>();
        // The recorder sits on the same canvas object as the screen, so the two share their
        // lifetime.
        screen.Recorder = canvas.AddComponent<VoiceRecorder>();

        SceneKit.PictureButton(canvas, "BackBtn", "Art/Icons/Icon_Back", new Rect(30, 24, 110, 110),
            () => gm.LoadScene(QorGameManager.GameChooserScene, false, false));
        SceneKit.Text(canvas, "Title", "<b>Eigen stem opnemen</b>", new Rect(170, 24, 600, 110), 56, Ink, TextAnchor.MiddleLeft);
        SceneKit.Text(canvas, "SpeakerCaption", "Spreker", new Rect(1150, 44, 180, 70), 38, Ink, TextAnchor.MiddleRight);
        var speaker = Widgets.TextInput(canvas, "Speaker", "naam van wie inspreekt", new Vector2(540, 80));
        speaker.Owner.Transform.SetLocalRect(new Rect(1350, 40, 540, 80));
        screen.SpeakerInput = speaker;

        // Built before the button that opens it, because the click handler captures the panel.
        var packs = BuildPacks(canvas, screen);
        SceneKit.TextButton(canvas, "PacksBtn", "Art/Button_Purple", "stempakketten", new Rect(790, 34, 300, 90), () => packs.Show(true), 36);
        BuildChoice(canvas, screen);
        BuildClip(canvas, screen, gm);
        BuildRecorder(canvas, screen);
        BuildProgress(canvas, screen);

        // Comes after the builders, since opening needs the widgets they assign. A chosen packet
        // outside 1 to 3 becomes packet 1: 2 stays 2, while 0 or 4 gives 1.
        screen.Open(gm.chosenPacket is >= 1 and <= 3 ? gm.chosenPacket : 1, startRecordingIn, VoiceScreenMode.Category);
        // Uses the same method a press would, and only after Open has set the packet and category
        // to record for.
        if (startRecordingIn != null) screen.RecordPressed();
        if (showPacks) packs.Show(true);
        return screen;
    }

    /// <summary>
    /// Builds the top bar: packet buttons, category arrows and mode buttons. The screen gets the
    /// buttons' pictures, not the buttons, because the clicks are already connected here.
    /// </summary>
    private static void BuildChoice(SceneObject canvas, QorVoiceRecordingScreen screen)
    {
        var bar = SceneKit.Card(canvas, "ChoiceBar", new Rect(30, 160, 1860, 120), 30);
        string[] colours = ["Art/Button_Red", "Art/Button_Blue", "Art/Button_Yellow"];
        var packets = new List<Image>();
        for (int p = 1; p <= 3; p++)
        {
            // A copy for the click handler; with the loop variable itself, all three buttons would
            // choose packet 4.
            int packet = p;
            // Steps of 176 for buttons 166 wide leave gaps of 10: they start at 20, 196 and 372,
            // and the last ends at 538, before the category arrow at 560.
            var b = SceneKit.TextButton(bar, $"Packet{p}", colours[p - 1], $"Pakket {p}", new Rect(20 + (p - 1) * 176, 15, 166, 90), () => screen.ChoosePacket(packet), 32);
            // The third button is yellow, on which white text would be hard to read.
            b.Label!.Color = p == 3 ? Ink : Color.White;
            packets.Add((Image)b.TargetGraphic!);
        }
        // The list starts at zero, so packet 1 is at index 0.
        screen.PacketButtons = packets;
        StepArrows(bar, "PrevCategory", "NextCategory", new Rect(560, 20, 80, 80), new Rect(920, 20, 80, 80), screen.PreviousCategory, screen.NextCategory);
        screen.CategoryLabel = SceneKit.Text(bar, "CategoryLabel", "", new Rect(650, 15, 200, 90), 44, Ink);
        screen.CategoryLabel.BestFit = true;
        // Fits between the category label, which ends at 850, and the next arrow at 920.
        screen.CategoryMark = SceneKit.Picture(bar, "CategoryMark", "Art/Check", new Rect(850, 30, 56, 56));
        Image Mode(string name, string sprite, string text, Rect r, VoiceScreenMode mode, float size) =>
            (Image)SceneKit.TextButton(bar, name, sprite, text, r, () => screen.ChooseMode(mode), size).TargetGraphic!;
        // The mode is given twice, as the key and as the argument for the click. The two must
        // agree, or the picture found under a mode belongs to a button that chooses another.
        screen.ModeButtons = new Dictionary<VoiceScreenMode, Image>
        {
            [VoiceScreenMode.Category] = Mode("ModeCategory", "Art/Button_Blue", "categorie", new Rect(1030, 15, 180, 90), VoiceScreenMode.Category, 32),
            [VoiceScreenMode.Level] = Mode("ModeLevel", "Art/Button_Blue", "level", new Rect(1220, 15, 120, 90), VoiceScreenMode.Level, 32),
            [VoiceScreenMode.StillSynthetic] = Mode("ModeSynthetic", "Art/Button_Purple", "nog computerstem", new Rect(1350, 15, 290, 90), VoiceScreenMode.StillSynthetic, 28),
            [VoiceScreenMode.Instructions] = Mode("ModeInstructions", "Art/Button_Green", "uitleg", new Rect(1650, 15, 150, 90), VoiceScreenMode.Instructions, 32),
        };
    }

    // The two arrows alike, one picture with the one pointing back turned round, as in the
    // settings: the back arrow's picture is the way out of the screen.
    private static void StepArrows(SceneObject parent, string prevName, string nextName, Rect prev, Rect next, Action onPrev, Action onNext)
    {
        SceneKit.PictureButton(parent, prevName, "Art/Icons/Icon_Play", prev, onPrev).Owner.Transform.Rotation = 180;
        SceneKit.PictureButton(parent, nextName, "Art/Icons/Icon_Play", next, onNext);
    }

    /// <summary>
    /// Builds the card for the clip in hand. The texts start empty and the picture is a question
    /// mark, because the contents come from the screen once it opens.
    /// </summary>
    private static void BuildClip(SceneObject canvas, QorVoiceRecordingScreen screen, QorGameManager gm)
    {
        var card = SceneKit.Card(canvas, "ClipCard", new Rect(30, 310, 1120, 560));
        screen.ModeLabel = SceneKit.Text(card, "ModeLabel", "", new Rect(40, 20, 700, 60), 34, SceneKit.Muted, TextAnchor.MiddleLeft);
        screen.ModeLabel.BestFit = true;
        screen.CounterLabel = SceneKit.Text(card, "Counter", "", new Rect(760, 20, 200, 60), 36, SceneKit.Muted, TextAnchor.MiddleRight);
        StepArrows(card, "PrevClip", "NextClip", new Rect(970, 10, 70, 70), new Rect(1040, 10, 70, 70), screen.PreviousClip, screen.NextClip);
        screen.Picture = SceneKit.Picture(card, "Picture", "Art/Icons/Icon_Question", new Rect(40, 100, 260, 260));
        // The font is looked up once, while building. Without settings, or with a null UsedFont,
        // the default font name is used.
        var word = SceneKit.Text(card, "Word", "", new Rect(320, 90, 780, 200), 150, Ink);
        // The word in the font the children read it in.
        word.Font = App.Current.Resources.LoadFont(QorFontChooser.FontFolder + (gm.GetSettings().settings?.UsedFont ?? QorFontChooser.DefaultFontName));
        // Long words must stay inside the box of 780 by 200, because the kind label begins right
        // under it at y 290.
        word.BestFit = true;
        screen.WordLabel = word;
        screen.KindLabel = SceneKit.Text(card, "Kind", "", new Rect(320, 290, 780, 60), 38, SceneKit.Muted);
        // The box ends at y 470, exactly where the button for the computer voice begins, so longer
        // guidance has to shrink and not run on.
        var guidance = SceneKit.Text(card, "Guidance", "", new Rect(40, 370, 1040, 100), 36, Ink, TextAnchor.UpperLeft);
        guidance.WordWrap = true;
        // An instruction's text to read out can run to several lines.
        guidance.BestFit = true;
        screen.GuidanceLabel = guidance;
        SceneKit.IconTextButton(card, "PlaySynthetic", "Art/Button_Blue", "Art/Icons/Icon_Speaker", "beluister de computerstem", new Rect(40, 470, 620, 80), screen.PlaySynthetic, 36);
    }

    /// <summary>
    /// Builds the recording card and the status line beneath both cards. Buttons that the screen
    /// must reach later are stored in its fields; their clicks are connected here.
    /// </summary>
    private static void BuildRecorder(SceneObject canvas, QorVoiceRecordingScreen screen)
    {
        var card = SceneKit.Card(canvas, "RecordCard", new Rect(1180, 310, 710, 560));
        // A corner radius of 140, half the side of 280, turns the square panel into a circle.
        var circle = Widgets.Panel(card, "RecordButton", Color.FromBytes(220, 40, 50), new Vector2(280, 280), 140);
        circle.Owner.Transform.SetLocalRect(new Rect(40, 30, 280, 280));
        // Recording goes through this component and not through a Button's click event, so it
        // needs the screen to talk to.
        circle.Owner.AddComponent<QorRecordButton>().Screen = screen;
        screen.RecordButton = circle;
        // Text made by SceneKit ignores the pointer, so a press on the word still lands on the
        // circle.
        var label = SceneKit.Text(circle.Owner, "Label", "Opnemen", new Rect(20, 60, 240, 160), 52, Color.White);
        screen.RecordLabel = label;

        SceneKit.Text(card, "MeterCaption", "geluid", new Rect(360, 40, 320, 50), 32, SceneKit.Muted, TextAnchor.MiddleLeft);
        var track = Widgets.Panel(card, "MeterTrack", Color.FromBytes(225, 229, 238), new Vector2(320, 60), 20);
        track.Owner.Transform.SetLocalRect(new Rect(360, 100, 320, 60));
        var meter = Widgets.Panel(track.Owner, "Meter", SceneKit.Green, new Vector2(320, 60), 20);
        meter.Owner.Transform.SetLocalRect(new Rect(0, 0, 320, 60));
        // The level is shown by filling, not by resizing: the panel stays 320 wide and a fill of
        // 0.25 shows 80 of it. It starts at 0, so the meter is empty before there is sound.
        meter.FillMethod = FillMethod.Horizontal;
        meter.FillAmount = 0;
        screen.Meter = meter;

        screen.PlayTakeButton = SceneKit.IconTextButton(card, "PlayTake", "Art/Button_Blue", "Art/Icons/Icon_Speaker", "beluister", new Rect(360, 200, 320, 100), screen.PlayTake, 38);
        screen.KeepButton = SceneKit.TextButton(card, "Keep", "Art/Button_Green", "bewaren", new Rect(40, 340, 300, 100), screen.Keep, 44);
        screen.AgainButton = SceneKit.TextButton(card, "Again", "Art/Button_Yellow", "opnieuw", new Rect(360, 340, 320, 100), screen.Again, 44);
        screen.AgainButton.Label!.Color = Ink;
        screen.RemoveButton = SceneKit.TextButton(card, "Remove", "Art/Button_Grey", "opname weg", new Rect(40, 460, 300, 80), screen.RemoveRecording, 34);
        // Placed on the canvas, not on the recording card, so it spans the full width. It takes y
        // 885 to 939, between the cards that end at 870 and the progress card at 955.
        var statusCard = SceneKit.Card(canvas, "StatusCard", new Rect(30, 885, 1860, 54), 20);
        var status = SceneKit.Text(statusCard, "Status", "", new Rect(30, 0, 1800, 54), 34, Ink, TextAnchor.MiddleLeft);
        screen.StatusLabel = status;
    }

    /// <summary>
    /// Builds the voice packs panel and returns it hidden, for the caller to open with Show.
    /// </summary>
    private static QorVoicePackPanel BuildPacks(SceneObject canvas, QorVoiceRecordingScreen screen)
    {
        // A root of its own, so it lies over the whole screen.
        var root = new SceneObject("PacksPanel") { SortingOrder = 50 };
        root.Transform.Stretch();
        root.AddComponent<Image>().Color = SceneKit.Shade;
        // Added before the widgets, because the buttons below call its methods.
        var panel = root.AddComponent<QorVoicePackPanel>();
        var card = SceneKit.Card(root, "Card", new Rect(360, 200, 1200, 680));
        SceneKit.Text(card, "Title", "<b>Stempakketten</b>: de opnames delen met een andere computer", new Rect(40, 30, 1020, 80), 34, Ink, TextAnchor.MiddleLeft);
        SceneKit.PictureButton(card, "ClosePacks", "Art/Icons/Icon_Close", new Rect(1080, 24, 90, 90), () => panel.Show(false));
        SceneKit.TextButton(card, "ExportPack", "Art/Button_Green", "maak een stempakket", new Rect(40, 150, 520, 100), panel.Export, 40);
        SceneKit.Text(card, "ImportCaption", "Een stempakket inlezen (leeg: het nieuwste in de map stempakketten):", new Rect(40, 290, 1120, 60), 32, Ink, TextAnchor.MiddleLeft);
        var path = Widgets.TextInput(card, "PackPath", "pad naar het .zip-bestand", new Vector2(800, 90));
        path.Owner.Transform.SetLocalRect(new Rect(40, 360, 800, 90));
        panel.PathInput = path;
        SceneKit.TextButton(card, "ImportPack", "Art/Button_Blue", "inlezen", new Rect(860, 360, 300, 90), panel.Import, 40);
        var result = SceneKit.Text(card, "PackResult", "", new Rect(40, 470, 1120, 100), 32, Ink, TextAnchor.UpperLeft);
        result.WordWrap = true;
        panel.Result = result;
        panel.ReplaceNewerButton = SceneKit.TextButton(card, "ReplaceNewer", "Art/Button_Red", "vervang ook de nieuwere", new Rect(40, 575, 520, 86), panel.ReplaceNewer, 34);
        // An import can change which clips have a recording, so the screen behind the panel is
        // refreshed.
        panel.Imported += screen.Refresh;
        // Comes last, so that Show finds the input, the result text and the replace button already
        // assigned.
        panel.Show(false);
        return panel;
    }

    private static void BuildProgress(SceneObject canvas, QorVoiceRecordingScreen screen)
    {
        // Holds three columns of 580 with gaps of 30, starting at 30, 640 and 1250. The last ends
        // at 1830, which leaves 30 of the card's 1860.
        var card = SceneKit.Card(canvas, "ProgressCard", new Rect(30, 955, 1860, 110), 30);
        (ProgressBar, Label) Bar(string name, float x)
        {
            // The count takes y 8 to 54 and its bar 62 to 96, so they stay apart within the card's
            // height of 110. Both are returned, because the screen updates text and bar
            // separately.
            var count = SceneKit.Text(card, name + "Count", "", new Rect(x, 8, 580, 46), 30, Ink, TextAnchor.MiddleLeft);
            var bar = Widgets.ProgressBar(card, name + "Bar", new Vector2(580, 34));
            bar.Owner.Transform.SetLocalRect(new Rect(x, 62, 580, 34));
            return (bar, count);
        }
        (screen.CategoryBar, screen.CategoryCount) = Bar("Category", 30);
        (screen.PacketBar, screen.PacketCount) = Bar("Packet", 640);
        (screen.MethodBar, screen.MethodCount) = Bar("Method", 1250);
    }
}
