/*
 * Builds the whole game chooser in code and wires it to one QorGameChooser component, the hub that
 * receives every panel built here. Build settles the packet and its colours, then calls one
 * builder per screen; the game list comes before the mode chooser, which needs its
 * QorAllGamesPanel. Settings, dialogs, instruction catcher and cursor are separate roots, layered
 * by SortingOrder 40, 50, 60 and 100. Box, Text, TextButton, IconButton, Screen and List are the
 * shared pieces the builders use. Positions are pixels on a 1920 wide layout, relative to the
 * parent object.
 */
using System.Globalization;
using System.Numerics;
using Qor.Content;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Menus;
using Qor.Menus.Elements;
using Qor.Navigation;
using Qor.Speech;

namespace Qor.Scenes;

/// <summary>
/// The game chooser scene: mode chooser, course with its chapters and filter panel, level list,
/// game list, instruction panel, settings, and the quit and message dialogs, in the packet's colour.
/// </summary>
public static class GameChooserScene
{
    /// <summary>
    /// Taken from the manager's constant, so the scene is registered and loaded under the same
    /// name.
    /// </summary>
    public const string Name = QorGameManager.GameChooserScene;

    // Where the filter panel's left edge sits: open, closed (only its tab shows) and hidden.
    private const float FilterWidth = 650, FilterTab = 96, FilterTop = 150, FilterHeight = 770, FilterMargin = 24;
    /// <summary>
    /// The top and height equal those of the filter panel, so both panels open over the same band
    /// of the screen, y 150 to 920.
    /// </summary>
    private const float InstructionTop = 150, InstructionWidth = 640, InstructionHeight = 770;

    private static readonly Color Ink = QorPalette.Ink;
    /// <summary>
    /// An alpha of 0.45 lets the chooser shimmer through behind the settings card.
    /// </summary>
    private static readonly Color Shade = new(0.17f, 0.18f, 0.26f, 0.45f);

    public static void Build(Scene scene)
    {
        var app = App.Current;
        var gm = QorServices.Ensure();
        // Opened on its own (scene browser, tests) no packet is chosen yet: the first one.
        if (gm.chosenPacket == 0) gm.chosenPacket = 1;
        // Read after the default above has been written back to the manager, so code that asks the
        // manager for the packet later sees the same number as the builders here.
        var packet = gm.chosenPacket;
        // Done before the builders, several of which take check buttons, sizes or the chapter
        // layout from GameChooserTemplates.
        GameChooserTemplates.Register(app);
        var colour = QorPalette.Packet(packet);
        var light = QorPalette.PacketLight(packet);

        var background = new SceneObject("Background");
        background.Transform.Stretch();
        var bg = background.AddComponent<Image>();
        bg.Sprite = app.Resources.LoadSprite("Art/Background_Menu_" + Math.Clamp(packet, 1, 3));
        // The image colour tints the sprite, so white leaves the picture as it is. When the
        // picture cannot be loaded, the same image becomes a plain sky-coloured field.
        bg.Color = bg.Sprite == null ? QorPalette.Sky : Color.White;
        bg.RaycastTarget = false;

        var chooser = new SceneObject("GameChooser");
        chooser.Transform.Stretch();
        // The builders pass methods of this instance as click handlers before all its fields are
        // filled. That works because the handlers run on a click, after Build has finished.
        var gc = chooser.AddComponent<QorGameChooser>();

        var top = BuildTopBar(chooser, gc, packet, colour);
        // Looked up by the name that BuildTopBar gives the button; renaming it there makes this
        // line throw. The button is needed further down for the catcher's passThrough.
        var help = top.Find("HelpBtn")!.GetComponent<Button>()!;
        // Built before the mode chooser because the "VrijSpel" side of that screen is handed the
        // returned panel.
        var allGames = BuildGameList(chooser, gc, packet, colour, light);
        BuildModeChooser(chooser, gc, allGames, packet);
        BuildCourse(chooser, gc, packet, colour, light);
        BuildLevelList(chooser, gc, colour);
        BuildInstructionPanel(chooser, gc, colour);
        // The top bar was created first, and the screens made after it stretch over the whole
        // chooser. Moving it to the last place among the children puts it above them, so its
        // buttons stay visible and can be tapped.
        top.SetSiblingIndex(chooser.Children.Count - 1);

        BuildSettings(gc, colour);
        // 50 lies above the settings at 40, so a dialog opened from the settings is not hidden
        // behind them.
        var dialogs = new SceneObject("Dialogs") { SortingOrder = 50 };
        dialogs.Transform.Stretch();
        gc.confirmationDialog = SceneKit.QuitDialog(dialogs);
        SceneKit.MessageDialog(dialogs);

        // Over the dialogs too: in the instruction mode nothing but the explanations acts.
        var catcher = new SceneObject("InstructionCatcher") { SortingOrder = 60 };
        catcher.Transform.Stretch();
        gc.instructionCatcher = catcher.AddComponent<QorInstructionCatcher>();
        // These two stay usable while the catcher covers the rest: the help button and the sliding
        // panel with the explanation and its close button. BuildInstructionPanel must have run by
        // now, since it sets both instructionPanel and its panelSlider.
        gc.instructionCatcher.passThrough = [help.Owner, gc.instructionPanel!.panelSlider!.Owner];
        catcher.SetActive(false);

        var cursor = new SceneObject("InstructionCursor") { SortingOrder = 100 };
        cursor.Transform.Size = new Vector2(96, 96);
        var cursorImage = cursor.AddComponent<Image>();
        cursorImage.Sprite = app.Resources.LoadSprite("Art/Icons/Icon_Question");
        // The picture lies on top of everything at order 100; as a raycast target it would catch
        // the taps meant for the elements under it.
        cursorImage.RaycastTarget = false;
        cursor.SetActive(false);
        gc.cursorImage = cursorImage;
        gc.cursorInstructionTexture = cursorImage.Sprite;
        // The middle of the 96 px picture, so the point that counts is the centre of the question
        // mark and not its corner.
        gc.hotSpotInstructionCursor = new Vector2(48, 48);
    }

    // ------------------------------------------------------------------ shared pieces

    internal static Image Box(SceneObject parent, string name, Rect r, Color color, float radius = 0)
    {
        // The panel takes only a size; the rect set afterwards gives it its place in the parent.
        // The image is returned, so callers that want to add children go through its Owner.
        var image = Widgets.Panel(parent, name, color, new Vector2(r.Width, r.Height), radius);
        image.Owner.Transform.SetLocalRect(r);
        return image;
    }

    /// <summary>
    /// Same as SceneKit.Text but with the rect before the text, in the argument order of the other
    /// pieces here.
    /// </summary>
    internal static Label Text(SceneObject parent, string name, Rect r, string text, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter) =>
        SceneKit.Text(parent, name, text, r, size, color, anchor);

    internal static Button TextButton(SceneObject parent, string name, Rect r, string text, Color color, Color textColor, Action onClick, float fontSize = 44)
    {
        var button = Widgets.Button(parent, name, text, new Vector2(r.Width, r.Height));
        button.Owner.Transform.SetLocalRect(r);
        var image = button.Owner.GetComponent<Image>()!;
        image.Color = color;
        // The radius stops at 28 and is half the height for lower buttons: 80 px high gives 28, 40
        // px high gives 20, which rounds the ends completely.
        image.CornerRadius = Math.Min(r.Height / 2, 28);
        image.OutlineThickness = 5;
        image.OutlineColor = Ink;
        // The label may be null; such a button keeps its box and its click handler and skips the
        // text styling.
        if (button.Label is { } label)
        {
            label.Color = textColor;
            label.FontSize = fontSize;
        }
        button.OnClick += onClick;
        return button;
    }

    /// <summary>A round button that shows a picture; the child finds it by the picture, the adult by the tooltip-like label under it.</summary>
    internal static Button IconButton(SceneObject parent, string name, Rect r, string sprite, Color color, Action onClick)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetLocalRect(r);
        var disc = o.AddComponent<Image>();
        disc.Color = color;
        // Half the width gives a true circle only for a square rect.
        disc.CornerRadius = r.Width / 2;
        disc.OutlineThickness = 5;
        disc.OutlineColor = Ink;
        var icon = new SceneObject("Icon", o);
        // A margin of 12% on each side leaves 76% for the picture: on a 110 px button the icon
        // starts at 13.2 and is 83.6 px wide.
        icon.Transform.SetLocalRect(new Rect(r.Width * 0.12f, r.Height * 0.12f, r.Width * 0.76f, r.Height * 0.76f));
        var img = icon.AddComponent<Image>();
        img.Sprite = App.Current.Resources.LoadSprite(sprite);
        img.PreserveAspect = true;
        // The icon covers most of the disc, so it has to let taps through to the disc, which
        // belongs to the button.
        img.RaycastTarget = false;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = disc;
        button.OnClick += onClick;
        return button;
    }

    /// <summary>
    /// The common root of the full-screen panels. Builders add their own panel class to it and
    /// fetch the PanelControl again with GetComponent, so a screen made without this method needs
    /// that component added by hand.
    /// </summary>
    private static SceneObject Screen(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Stretch();
        o.AddComponent<CanvasGroup>();
        o.AddComponent<PanelControl>();
        return o;
    }

    private static ScrollView List(SceneObject parent, string name, Rect r)
    {
        var view = Widgets.ScrollView(parent, name, new Vector2(r.Width, r.Height));
        view.Owner.Transform.SetLocalRect(r);
        // An alpha of 0 makes the view's own background invisible, so the card behind it shows
        // through.
        view.Owner.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0);
        var content = view.Content!;
        // The content is 24 px narrower than the view, which keeps a strip free at the right. Its
        // height starts equal to the view's; lists that can grow put a layout with FitHeight on
        // the content.
        content.Transform.SetLocalRect(new Rect(0, 0, r.Width - 24, r.Height));
        return view;
    }

    // ------------------------------------------------------------------ top bar

    private static SceneObject BuildTopBar(SceneObject chooser, QorGameChooser gc, int packet, Color colour)
    {
        var bar = new SceneObject("TopBar", chooser);
        bar.Transform.SetLocalRect(new Rect(0, 0, 1920, 140));
        var logo = new SceneObject("Logo", bar);
        logo.Transform.SetLocalRect(new Rect(30, 14, 336, 112));
        var logoImage = logo.AddComponent<Image>();
        logoImage.PreserveAspect = true;
        logoImage.RaycastTarget = false;
        // The image has no sprite yet. The packet's logo has to be supplied through this field.
        gc.zeduvAvivLogo = logoImage;

        // The child's two helpers: hear the screen again, and the question mark that explains what is tapped.
        var recap = IconButton(bar, "InstructionBtn", new Rect(1330, 20, 110, 110), "Art/Icons/Icon_Recap", Color.White, gc.RecapVoiceInstructions);
        gc.instructionBtn = recap.Owner;
        var help = IconButton(bar, "HelpBtn", new Rect(1460, 20, 110, 110), "Art/Icons/Icon_Question", QorPalette.Yellow, gc.InstructionClicked);
        // The tag and the QorInstructionHelp component go together on the elements that can be
        // explained; AddHelp adds the component but leaves the tag to its caller.
        help.Owner.Tag = "InstructionHelp";
        AddHelp(help.Owner, "Menu/Vraagteken");
        gc.helpBtn = help.Owner;

        // The adult's corner: small, grey, far right, away from the child's targets.
        var adult = Box(bar, "AdultCorner", new Rect(1614, 20, 286, 112), new Color(1, 1, 1, 0.55f), 56);
        // The band is only a backdrop. Its radius of 56 is half its height, and the two buttons in
        // it are placed relative to its left edge, so the cog stands at x 1614 + 16 = 1630.
        adult.RaycastTarget = false;
        var cog = IconButton(adult.Owner, "SettingsBtn", new Rect(16, 8, 96, 96), "Art/Icons/Icon_Settings", QorPalette.Grey, gc.ShowSettings);
        var door = IconButton(adult.Owner, "QuitBtn", new Rect(174, 8, 96, 96), "Art/Icons/Icon_Quit", QorPalette.Grey, gc.QuitAppBtnClicked);
        // In the question-mark mode they say what they are for, like every other button.
        cog.Owner.Tag = door.Owner.Tag = "InstructionHelp";
        AddHelp(cog.Owner, "Menus/Settings");
        AddHelp(door.Owner, "Menu/Stoppen");
        // Runs the same handler as the door button, so a change to QuitAppBtnClicked affects both.
        var exit = TextButton(bar, "ExitBtn", new Rect(1200, 30, 100, 80), "x", QorPalette.Grey, Color.White, () => gc.QuitAppBtnClicked());
        gc.exitBtn = exit;
        // Dark on a light band, large enough for the adult who reads it out on the phone.
        var versionBand = Box(chooser, "AppVersionBand", new Rect(1300, 1024, 400, 48), new Color(1, 1, 1, 0.85f), 24);
        versionBand.RaycastTarget = false;
        var version = Text(versionBand.Owner, "AppVersion", new Rect(16, 0, 368, 48), "", 28, Ink, TextAnchor.MiddleCenter);
        // The label starts empty and is filled through this field. It hangs on the chooser and not
        // on the bar, so moving the bar does not move the version.
        gc.AppVersion = version;
        return bar;
    }

    private static void AddHelp(SceneObject o, string initPath)
    {
        // The path names the explanation to use for this element. The object gets a new component
        // on each call, so call this once per object.
        var help = o.AddComponent<QorInstructionHelp>();
        help.InstructionInitPath = initPath;
    }

    // ------------------------------------------------------------------ mode chooser

    private static void BuildModeChooser(SceneObject chooser, QorGameChooser gc, QorAllGamesPanel allGames, int packet)
    {
        var screen = Screen(chooser, "GameModeChooser");
        var pnl = screen.AddComponent<QorGameModeChooserPnl>();
        pnl.allGamesPanel = allGames;
        pnl.panelControl = screen.GetComponent<PanelControl>();
        gc.gameModeChooserPnl = pnl;
        // Makes one large picture button without a sprite; the returned button gives the caller
        // its Image, which the panel keeps in order to set the packet's picture. At x 230 and 1030
        // with a width of 660, the two leave equal margins of 230 px at the screen's sides.
        Button Mode(string name, float x, Action click, string help)
        {
            var o = new SceneObject(name, screen);
            o.Transform.SetLocalRect(new Rect(x, 250, 660, 528));
            var img = o.AddComponent<Image>();
            img.PreserveAspect = true;
            var b = o.AddComponent<Button>();
            b.TargetGraphic = img;
            b.OnClick += click;
            o.Tag = "InstructionHelp";
            AddHelp(o, help);
            return b;
        }
        pnl.oefenspelObj = Mode("OefenSpelBtn", 230, pnl.OrderedGamesClicked, "Menu/Oefenen").Owner.GetComponent<Image>();
        pnl.vrijSpelObj = Mode("VrijSpelBtn", 1030, pnl.AllGamesClicked, "Menu/VrijSpel").Owner.GetComponent<Image>();
        IconButton(screen, "BackBtn", new Rect(40, 930, 120, 120), "Art/Icons/Icon_Back", Color.White, pnl.BackClicked);
    }

    // ------------------------------------------------------------------ course

    private static void BuildCourse(SceneObject chooser, QorGameChooser gc, int packet, Color colour, Color light)
    {
        var screen = Screen(chooser, "OrderedGames");
        var course = screen.AddComponent<QorOrderedGamesPanel>();
        course.panelControl = screen.GetComponent<PanelControl>();
        gc.orderedGamesPnl = course;

        // Null when no manager exists. BuildChapters then returns its empty root, so the screen
        // can still be built without a database.
        var db = QorGameManager.Instance?.Database;
        var panels = new SceneObject?[3];
        for (int p = 1; p <= 3; p++)
        {
            var content = new SceneObject("contentPanel" + p, screen);
            // The chapters end at x 1220, just left of the opened filter panel, whose tab then
            // begins at 1222. Widening them puts categories under that panel.
            content.Transform.SetLocalRect(new Rect(40, 160, 1180, 760));
            panels[p - 1] = content;
            // Only the chosen packet's layout is filled: the others stay empty and hidden.
            BuildChapters(content, p, p == packet ? db : null);
        }
        (course.contentPanel1, course.contentPanel2, course.contentPanel3) = (panels[0], panels[1], panels[2]);

        var next = IconButton(screen, "NextBtn", new Rect(1720, 930, 140, 140), "Art/Icons/Icon_Play", QorPalette.Green, course.NextClicked);
        next.Owner.Tag = "InstructionHelp";
        AddHelp(next.Owner, "Menu/Volgende");
        course.nextBtn = next;
        var hint = Box(screen, "NextHint", new Rect(1010, 928, 690, 90), new Color(1, 1, 1, 0.94f), 28);
        hint.OutlineThickness = 4;
        hint.OutlineColor = colour;
        // The course panel gets the hint's root object, so it can switch box and text together.
        // The hint ends at x 1700, 20 px before the button it belongs to.
        course.nextHint = hint.Owner;
        Text(hint.Owner, "Text", new Rect(24, 4, 642, 82), QorOrderedGamesPanel.NoFilterHint, 30, Ink, TextAnchor.MiddleLeft);
        hint.Owner.SetActive(false);
        IconButton(screen, "CourseBackBtn", new Rect(40, 930, 120, 120), "Art/Icons/Icon_Back", Color.White, course.BackClicked);

        course.filterPanel = BuildFilterPanel(screen, gc, colour, light);
        // The course and the chooser hold the same filter panel, so a change made through one is
        // seen by the other.
        gc.filterPanel = course.filterPanel;
    }

    /// <summary>
    /// The chapter layout "contentChaptersPacket" plus packet: one row per chapter of the
    /// database, with a group per sub-chapter holding "categoryPanel".
    /// </summary>
    public static SceneObject BuildChapters(SceneObject parent, int packet, Qor_DataBaseService? db)
    {
        // The name is the prefix plus the packet number, written culture-independently because it
        // is an identifier. Row and sub-chapter objects below are named by their plain number in
        // the same way, so code can find them by name.
        var chapters = new SceneObject(QorOrderedGamesPanel.ChapterPanelPrefix + packet.ToString(CultureInfo.InvariantCulture), parent);
        chapters.Transform.SetLocalRect(new Rect(0, 0, parent.Transform.Width, parent.Transform.Height));
        chapters.AddComponent<QorOrderedGames_ChapterPnl>();
        var rows = chapters.AddComponent<VerticalLayout>();
        rows.Spacing = 14;
        // Without a database the caller gets the named root with its layout but no rows.
        // BuildCourse uses this for the packets that are not chosen.
        if (db == null) return chapters;
        var layout = GameChooserTemplates.ChapterLayout(db, packet);
        var colour = QorPalette.Packet(packet);
        foreach (var (chapter, subChapters) in layout)
        {
            var row = new SceneObject(chapter.ToString(CultureInfo.InvariantCulture), chapters);
            row.Transform.SetLocalRect(new Rect(0, 0, parent.Transform.Width, 112));
            row.AddComponent<QorOrderedGames_Chapter>();
            var band = row.AddComponent<Image>();
            band.Color = new Color(1, 1, 1, 0.78f);
            band.CornerRadius = 30;
            // A tap on the row, beside its categories, explains the chapter in the question-mark mode.
            row.Tag = "InstructionHelp";
            var help = row.AddComponent<QorInstructionHelp>();
            // Collects the paths of all categories in the chapter, across its sub-chapters, as the
            // material for its explanation. The query is lazy: the database is asked when Explain
            // goes through the paths.
            QorChapterHelp.Explain(help, packet, chapter,
                subChapters.SelectMany(s => db.getSubChapterCategories(packet, chapter, s.SubChapter)).Select(c => c.getPath()));
            var h = row.AddComponent<HorizontalLayout>();
            h.Spacing = 22;
            h.Padding = new Padding(10, 10, 0, 0);
            h.ChildAlignment = TextAnchor.MiddleLeft;
            var badge = Box(row, "Badge", new Rect(10, 10, 92, 92), colour, 46);
            // The badge lies on the row; letting taps through means that a tap on the number also
            // reaches the row and its explanation.
            badge.RaycastTarget = false;
            Text(badge.Owner, "Nr", new Rect(0, 0, 92, 92), chapter.ToString(CultureInfo.InvariantCulture), 52, QorPalette.TextOnPacket(packet));
            var groups = row;
            foreach (var (sub, count) in subChapters)
            {
                var group = new SceneObject(sub.ToString(CultureInfo.InvariantCulture), groups);
                // The width leaves room for count cells of 96 px with 8 px between them and 10 px
                // padding at both ends: for three, 288 + 16 + 20 = 324, which is 3 * 104 + 12.
                // Change it together with the spacing and padding below.
                group.Transform.SetLocalRect(new Rect(0, 0, count * 104 + 12, 104));
                var groupBg = group.AddComponent<Image>();
                groupBg.Color = colour.WithAlpha(0.18f);
                groupBg.CornerRadius = 26;
                // Lets a tap between the categories fall through to the row, which carries the
                // chapter's explanation.
                groupBg.RaycastTarget = false;
                group.AddComponent<QorOrderedGames_SubChapter>();
                // Stays empty here; it is the place for the category elements, with the layout
                // that lines them up.
                var cats = new SceneObject("categoryPanel", group);
                cats.Transform.SetLocalRect(new Rect(0, 0, count * 104 + 12, 104));
                var ch = cats.AddComponent<HorizontalLayout>();
                ch.Spacing = 8;
                ch.Padding = new Padding(10, 10, 6, 6);
                ch.ChildAlignment = TextAnchor.MiddleLeft;
            }
        }
        return chapters;
    }

    private static QorOrderedGames_FilterPnl BuildFilterPanel(SceneObject screen, QorGameChooser gc, Color colour, Color light)
    {
        var panel = new SceneObject("FilterPanel", screen);
        // The panel starts near its closed place, with its left edge at x 1824.
        panel.Transform.SetLocalRect(new Rect(1920 - FilterTab, FilterTop, FilterWidth, FilterHeight));
        // The slider positions are centres, so the height and width are halved: 150 + 770 / 2 =
        // 535. FilterHeight is a float constant, so the division keeps fractions.
        float cy = FilterTop + FilterHeight / 2;
        // As left edges of the panel, closed is 1836, open is 1246 and hidden is 1960. Because the
        // tab sticks out 24 px, hidden must lie more than 24 px past the screen edge; at 1960 the
        // tab starts at 1936 and is out of sight.
        QorPanelSlider.Build(panel,
            closed: new Vector2(1920 - FilterTab + 12 + FilterWidth / 2, cy),
            // Open, the panel keeps a margin to the edge so its right border stays in view.
            open: new Vector2(1920 - FilterWidth - FilterMargin + FilterWidth / 2, cy),
            hidden: new Vector2(1920 + 40 + FilterWidth / 2, cy));
        panel.AddComponent<CanvasGroup>();
        var control = panel.AddComponent<PanelControl>();
        var filter = panel.AddComponent<QorOrderedGames_FilterPnl>();
        filter.panelControl = control;

        var tab = new SceneObject("OpenPanelBtn", panel);
        // Reaching out left of the panel, the closed tab shows 108 px: a target a child's finger finds.
        tab.Transform.SetLocalRect(new Rect(-24, 250, FilterTab + 54, 260));
        // The tab is 150 px wide and begins at -24, so it runs 30 px under the body, which starts
        // at 96. The body is created later and covers that part, so the two look joined.
        var tabImage = tab.AddComponent<Image>();
        tabImage.Color = colour;
        tabImage.CornerRadius = 40;
        tabImage.OutlineThickness = 5;
        tabImage.OutlineColor = Ink;
        var tabIcon = new SceneObject("Icon", tab);
        // The icon ends 98 px into the tab and so fits in the 108 px that show when the panel is
        // closed.
        tabIcon.Transform.SetLocalRect(new Rect(10, 86, 88, 88));
        var icon = tabIcon.AddComponent<Image>();
        icon.Sprite = App.Current.Resources.LoadSprite("Art/Check");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var open = tab.AddComponent<Button>();
        open.TargetGraphic = tabImage;
        // The tab and the close button in the head share this toggle, so either one opens a closed
        // panel and closes an open one.
        open.OnClick += filter.togglePanel;
        filter.openPanelBtn = open;

        var body = Box(panel, "Body", new Rect(FilterTab, 0, FilterWidth - FilterTab, FilterHeight), Color.White, 34);
        body.OutlineThickness = 5;
        body.OutlineColor = Ink;
        filter.filterPnl = body.Owner;
        var head = Box(body.Owner, "Head", new Rect(0, 0, FilterWidth - FilterTab, 96), colour, 34);
        // The coloured head is decoration under the two buttons and does not take part in tapping.
        head.RaycastTarget = false;
        var all = TextButton(body.Owner, "SelectAllBtn", new Rect(24, 14, 300, 68), "alles / niets", Color.White, Ink, filter.FilterPanel_SelectUnselectAll, 34);
        all.Owner.Tag = "InstructionHelp";
        AddHelp(all.Owner, "Menu/AllesNiets");
        IconButton(body.Owner, "CloseBtn", new Rect(FilterWidth - FilterTab - 90, 14, 68, 68), "Art/Icons/Icon_Close", Color.White, filter.togglePanel);

        // The view is 522 by 644 px: the body's 554 less 16 at each side, and from y 110 down to
        // 16 above the body's lower edge.
        var list = List(body.Owner, "FilterList", new Rect(16, 110, FilterWidth - FilterTab - 32, FilterHeight - 126));
        var content = list.Content!;
        var v = content.AddComponent<VerticalLayout>();
        v.Spacing = 14;
        // The content grows with the number of filters; with a fixed height the view could not
        // scroll to the ones past its lower edge.
        v.FitHeight = true;
        v.Padding = new Padding(4, 4, 4, 4);
        // Sits on the scrolled content itself, so filter elements added under it are stacked by
        // the layout above.
        filter.filterContentPanel = content.AddComponent<QorOrderedGames_FilterContentPnl>();
        return filter;
    }

    // ------------------------------------------------------------------ levels

    private static void BuildLevelList(SceneObject chooser, QorGameChooser gc, Color colour)
    {
        var screen = Screen(chooser, "ChooseLevel");
        var pnl = screen.AddComponent<QorChooseLevelPnl>();
        pnl.panelControl = screen.GetComponent<PanelControl>();
        // The chooser reaches the level list through this field, and the panel fills the content
        // it gets below.
        gc.levelsPanel = pnl;
        var card = Box(screen, "Card", new Rect(200, 160, 1520, 760), new Color(1, 1, 1, 0.82f), 40);
        card.RaycastTarget = false;
        var list = List(card.Owner, "LevelList", new Rect(20, 20, 1480, 720));
        var grid = list.Content!.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(168, 206);
        grid.Spacing = new Vector2(14, 18);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // The column count is fixed at 8, so more levels add rows, and FitHeight makes the content
        // taller to match.
        grid.ConstraintCount = 8;
        grid.FitHeight = true;
        grid.Padding = new Padding(10, 10, 10, 10);
        pnl.contentPnl = list.Content;
        IconButton(screen, "LevelsBackBtn", new Rect(40, 930, 120, 120), "Art/Icons/Icon_Back", Color.White, pnl.BackClicked);
    }

    // ------------------------------------------------------------------ games

    private static QorAllGamesPanel BuildGameList(SceneObject chooser, QorGameChooser gc, int packet, Color colour, Color light)
    {
        var screen = Screen(chooser, "ChooseGame");
        var pnl = screen.AddComponent<QorChooseGamePnl>();
        pnl.panelControl = screen.GetComponent<PanelControl>();
        gc.chooseGamePnl = pnl;
        // Two classes share this screen: QorChooseGamePnl, which owns the list, and
        // QorAllGamesPanel, which is handed to the mode chooser. Both hold the same PanelControl,
        // so showing or hiding through either moves the same screen.
        var all = screen.AddComponent<QorAllGamesPanel>();
        all.gameChooserPanel = pnl;
        all.panelControl = pnl.panelControl;

        var card = Box(screen, "Card", new Rect(380, 160, 1510, 760), new Color(1, 1, 1, 0.82f), 40);
        card.RaycastTarget = false;
        var list = List(card.Owner, "GameList", new Rect(20, 20, 1470, 720));
        var grid = list.Content!.AddComponent<GridLayout>();
        // The size comes from the game template, so cell and panel agree. Three columns in the
        // 1446 px content, less 12 padding and 36 spacing, leave 466 px per cell; a wider template
        // needs another column count.
        grid.CellSize = GameChooserTemplates.GamePanelSize;
        grid.Spacing = new Vector2(18, 18);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.FitHeight = true;
        grid.Padding = new Padding(6, 6, 6, 6);
        pnl.contentPnl = list.Content;

        // The game kinds: a magnifier-like search, a book-like read, calm and clock, as pictures with colour.
        var kinds = Box(screen, "GameKinds", new Rect(30, 160, 330, 560), new Color(1, 1, 1, 0.82f), 40);
        kinds.RaycastTarget = false;
        var filters = kinds.Owner.AddComponent<QorGameFilterPanel>();
        QorOrderedGames_FilterElement Kind(string name, string text, string picture, int i)
        {
            // Row i starts at 24 + i * 132, a 116 px button and a 16 px gap. The fourth, i = 3,
            // runs from 420 to 536 and leaves 24 px in the box of 560, so a fifth needs a taller
            // box.
            var o = GameChooserTemplates.CheckButton(kinds.Owner, name, text, new Rect(20, 24 + i * 132, 290, 116), light);
            // A picture per kind, for the child who cannot read the word yet.
            var label = o.Find("Label")!;
            // The label is narrowed to x 108 to 200 so that the picture at 208 does not cover the
            // word. It is found by its name, which the template must keep.
            label.Transform.SetLocalRect(new Rect(108, 0, 92, 116));
            SceneKit.Picture(o, "Picture", "Lettersteunen/Lettertekening_" + picture, new Rect(208, 18, 80, 80));
            o.Tag = "InstructionHelp";
            // The explanation path is made from the object's name, for example "Menu/TimedGame",
            // so renaming a kind also changes which explanation it asks for.
            AddHelp(o, "Menu/" + name);
            return o.GetComponent<QorOrderedGames_FilterElement>()!;
        }
        filters.SearchingGame = Kind("SearchingGame", "zoeken", "oog", 0);
        filters.ReadingGame = Kind("ReadingGame", "lezen", "boek", 1);
        filters.NotTimedGame = Kind("NotTimedGame", "rustig", "slak", 2);
        filters.TimedGame = Kind("TimedGame", "snel", "raket", 3);
        // Handed over after all four switches are set, so the panel does not receive a half-filled
        // filter.
        pnl.gameFilterPanel = filters;

        // The adult's word count, small and grey under the switches.
        var words = Box(screen, "WordCount", new Rect(30, 740, 330, 180), new Color(1, 1, 1, 0.6f), 30);
        words.RaycastTarget = false;
        Text(words.Owner, "Caption", new Rect(16, 8, 298, 40), "gekozen woorden", 28, SceneKit.Muted);
        pnl.wordCountTxt = Text(words.Owner, "Count", new Rect(16, 44, 298, 44), "0", 36, Ink);
        var input = Widgets.TextInput(words.Owner, "WordCountOverride", "aantal", new Vector2(150, 64));
        input.Owner.Transform.SetLocalRect(new Rect(16, 100, 190, 64));
        input.ContentType = ContentType.IntegerNumber;
        // Ending the edit and tapping "ok" lead to the same method. The event's own value is
        // ignored, and the panel has the input field itself to read from.
        input.OnEndEdit += _ => pnl.GameWordCountOverride();
        pnl.GameWordCountOverrideObj = input;
        TextButton(words.Owner, "WordCountOk", new Rect(216, 100, 98, 64), "ok", QorPalette.Grey, Color.White, pnl.GameWordCountOverride, 30);

        pnl.backButton = IconButton(screen, "GamesBackBtn", new Rect(40, 930, 120, 120), "Art/Icons/Icon_Back", Color.White, pnl.BackClicked);
        // Returned instead of the list panel because this is what BuildModeChooser needs.
        return all;
    }

    // ------------------------------------------------------------------ instruction panel

    private static void BuildInstructionPanel(SceneObject chooser, QorGameChooser gc, Color colour)
    {
        var root = new SceneObject("InstructionPanel", chooser);
        root.Transform.Stretch();
        root.AddComponent<CanvasGroup>();
        // This control belongs to the full-screen root, while the slider below moves only the
        // visible part; the two are separate ways of showing and hiding.
        var control = root.AddComponent<PanelControl>();
        var panel = root.AddComponent<QorInstructionPanel>();
        panel.panelControl = control;
        gc.instructionPanel = panel;

        // It slides in from the right, beside the course's chapters (where the filter panel
        // opens, which the instruction mode closes), so the tapped element stays in view.
        var slide = new SceneObject("Slider", root);
        slide.Transform.SetLocalRect(new Rect(1920, InstructionTop, InstructionWidth, InstructionHeight));
        float cy = InstructionTop + InstructionHeight / 2;
        // As left edges, closed is 1940, open is 1260 and hidden is 2000. Open, the panel ends at
        // 1900 and stays 40 px clear of the chapters, which end at 1220.
        QorPanelSlider.Build(slide,
            closed: new Vector2(1920 + 20 + InstructionWidth / 2, cy),
            open: new Vector2(1900 - InstructionWidth / 2, cy),
            hidden: new Vector2(1920 + 80 + InstructionWidth / 2, cy));
        // Both lookups depend on QorPanelSlider.Build having put these components on the slide
        // object, so they have to come after it.
        panel.panelSlider = slide.GetComponent<QorPanelSlider>();
        panel.animator = slide.GetComponent<Engine.Animation.Animator>();
        var body = slide.AddComponent<Image>();
        body.Color = Color.White;
        body.CornerRadius = 36;
        body.OutlineThickness = 6;
        body.OutlineColor = colour;
        var head = Box(slide, "Head", new Rect(0, 0, InstructionWidth, 130), colour.WithAlpha(0.25f), 36);
        head.RaycastTarget = false;
        var icon = new SceneObject("Icon", slide);
        icon.Transform.SetLocalRect(new Rect(24, 14, 100, 100));
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = App.Current.Resources.LoadSprite("Art/Icons/Icon_Question");
        iconImage.RaycastTarget = false;
        var scroll = List(slide, "Text", new Rect(30, 150, InstructionWidth - 50, InstructionHeight - 180));
        // The text is 550 px wide inside content of 566, so lines wrap before the edge. It is as
        // high as the view, 590 px, and starts at the upper left so short explanations begin at
        // the top.
        var text = Text(scroll.Content!, "txtHeader", new Rect(0, 0, InstructionWidth - 90, InstructionHeight - 180), "", 38, Ink, TextAnchor.UpperLeft);
        panel.txtHeader = text;
        IconButton(slide, "CloseBtn", new Rect(InstructionWidth - 120, 17, 96, 96), "Art/Icons/Icon_Close", QorPalette.Yellow, panel.forceClose);
    }

    // ------------------------------------------------------------------ settings

    private static void BuildSettings(QorGameChooser gc, Color colour)
    {
        // A root of its own and not a child of the chooser; 40 puts it over the chooser and under
        // the dialogs at 50.
        var root = new SceneObject("SettingsPanel") { SortingOrder = 40 };
        root.Transform.Stretch();
        root.AddComponent<CanvasGroup>();
        var control = root.AddComponent<PanelControl>();
        control.StartInVisible = true;
        // Hides the panel at once, while StartInVisible states the same for the control's own
        // start. The card is filled after this, which is possible because building does not need
        // the panel to be shown.
        control.show(false);
        gc.settingsPanel = control;
        var shade = root.AddComponent<Image>();
        shade.Color = Shade;
        // The card runs from y 16 to 1066 and its last line ends at 1040 on screen coordinates
        // less the card's own top, so a further row needs space taken from the rows above.
        var card = Box(root, "Card", new Rect(360, 16, 1200, 1050), Color.White, 40);
        card.OutlineThickness = 6;
        card.OutlineColor = Ink;
        // The settings logic sits on the card, while the chooser holds the PanelControl of the
        // root around it.
        var settings = card.Owner.AddComponent<QorSettingsPnl>();
        var headIcon = new SceneObject("Icon", card.Owner);
        headIcon.Transform.SetLocalRect(new Rect(40, 30, 90, 90));
        var hi = headIcon.AddComponent<Image>();
        hi.Sprite = App.Current.Resources.LoadSprite("Art/Icons/Icon_Supervisor");
        hi.PreserveAspect = true;
        hi.RaycastTarget = false;
        Text(card.Owner, "Title", new Rect(150, 30, 800, 90), "<b>Instellingen voor de begeleider</b>", 48, Ink, TextAnchor.MiddleLeft);
        IconButton(card.Owner, "CloseBtn", new Rect(1080, 30, 90, 90), "Art/Icons/Icon_Close", QorPalette.Yellow, gc.hideSettings);

        Text(card.Owner, "MusicCaption", new Rect(60, 145, 300, 80), "Muziek", 40, Ink, TextAnchor.MiddleLeft);
        // The colour follows the chosen packet and falls back to packet 1 when there is no
        // manager. The switch is the same kind of element as the filters, hence the component
        // fetched below.
        var music = GameChooserTemplates.CheckButton(card.Owner, "MusicCheckBox", "aan", new Rect(360, 145, 220, 80), QorPalette.PacketLight(QorGameManager.Instance?.chosenPacket ?? 1));
        settings.Music_CheckBox = music.GetComponent<QorOrderedGames_FilterElement>();
        Text(card.Owner, "VolumeCaption", new Rect(60, 245, 300, 80), "Volume", 40, Ink, TextAnchor.MiddleLeft);
        // The range is 0 to 1, so the slider's value is a fraction of the volume and not a
        // percentage.
        var slider = Widgets.Slider(card.Owner, "MusicVolumeSlider", 0, 1, new Vector2(700, 64));
        slider.Owner.Transform.SetLocalRect(new Rect(360, 253, 700, 64));
        settings.MusicVolumeSlider = slider;

        Text(card.Owner, "FontCaption", new Rect(60, 345, 300, 80), "Lettertype", 40, Ink, TextAnchor.MiddleLeft);
        var fontSlot = new SceneObject("FontChooserSlot", card.Owner);
        fontSlot.Transform.SetLocalRect(new Rect(360, 345, 780, 80));
        // The adult steps through the word fonts; the name is shown in the font itself.
        var chooser = fontSlot.AddComponent<QorFontChooser>();
        // The two arrows alike: one picture, the one pointing back turned round.
        var prev = IconButton(fontSlot, "PrevFont", new Rect(0, 0, 80, 80), "Art/Icons/Icon_Play", Color.White, chooser.prevFont);
        // Turns the icon child and leaves the round button as it is, so the outline and the tap
        // area do not change.
        prev.Owner.Find("Icon")!.Transform.Rotation = 180;
        chooser.fontText = Text(fontSlot, "FontName", new Rect(100, 0, 480, 80), "", 40, Ink);
        IconButton(fontSlot, "NextFont", new Rect(600, 0, 80, 80), "Art/Icons/Icon_Play", Color.White, chooser.nextFont);
        gc.fontChooser = chooser;

        Box(card.Owner, "Rule", new Rect(60, 450, 1080, 4), QorPalette.Grey);
        Text(card.Owner, "UnlockCaption", new Rect(60, 465, 1080, 70), "<b>Levels vrijgeven</b>: pakket, tot en met level, toegangscode", 36, Ink, TextAnchor.MiddleLeft);
        // Makes one number field on the shared line at y 545; only place and width differ. The
        // three end at x 280, 520 and 800, which leaves 30 px before the button at 830.
        TextInput Field(string name, string hint, float x, float w)
        {
            var f = Widgets.TextInput(card.Owner, name, hint, new Vector2(w, 80));
            f.Owner.Transform.SetLocalRect(new Rect(x, 545, w, 80));
            f.ContentType = ContentType.IntegerNumber;
            return f;
        }
        settings.LvlUnlock_Packet = Field("LvlUnlock_Packet", "pakket", 60, 220);
        settings.LvlUnlock_Level = Field("LvlUnlock_Level", "level", 300, 220);
        settings.LvlUnlock_Code = Field("LvlUnlock_Code", "code", 540, 260);
        TextButton(card.Owner, "UnlockBtn", new Rect(830, 545, 310, 80), "vrijgeven", QorPalette.Grey, Ink, settings.UnlockLvlClicked, 38);
        // Two lines for the status: the message that no code is set takes both.
        settings.UnlockStatus = Text(card.Owner, "UnlockStatus", new Rect(60, 630, 1080, 80), "", 28, SceneKit.Muted, TextAnchor.MiddleLeft);
        Text(card.Owner, "Hint", new Rect(60, 715, 420, 80), "Na het vrijgeven start de keuze van het pakket opnieuw.", 28, SceneKit.Muted, TextAnchor.MiddleLeft);
        // The adult's own voice and the teacher's report, behind the same code.
        TextButton(card.Owner, "ReportBtn", new Rect(500, 715, 310, 80), "leesrapport", QorPalette.Blue, Color.White, settings.ReportClicked, 38);
        TextButton(card.Owner, "VoiceBtn", new Rect(830, 715, 310, 80), "eigen stem", QorPalette.Red, Color.White, settings.VoiceRecordingClicked, 36);

        // Pairing with the class: the teacher's code from the class page, behind the same access code.
        Box(card.Owner, "PairRule", new Rect(60, 805, 1080, 4), QorPalette.Grey);
        Text(card.Owner, "PairCaption", new Rect(60, 815, 1080, 62), "<b>Koppelen met de klas</b>: koppelcode van de klaspagina, toegangscode", 36, Ink, TextAnchor.MiddleLeft);
        // Made directly and not with Field, because it stands on another line and is not set to
        // whole numbers.
        var pairCode = Widgets.TextInput(card.Owner, "Pair_Code", "koppelcode van de klas", new Vector2(740, 80));
        pairCode.Owner.Transform.SetLocalRect(new Rect(60, 882, 740, 80));
        settings.Pair_Code = pairCode;
        TextButton(card.Owner, "PairBtn", new Rect(830, 882, 310, 80), "koppelen", QorPalette.Green, Color.White, settings.PairClicked, 38);
        settings.PairStatus = Text(card.Owner, "PairStatus", new Rect(60, 966, 1080, 74), "", 28, SceneKit.Muted, TextAnchor.MiddleLeft);
        // Notices of renamed children or children who left come after the outcome: they shrink to stay on the card.
        settings.PairStatus.BestFit = true;
        // The text may shrink from 28 down to 16 px; below that it no longer adapts, so a very
        // long notice can still outgrow the 74 px of this label.
        settings.PairStatus.MinFontSize = 16;
    }
}
