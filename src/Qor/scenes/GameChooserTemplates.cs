/*
 * Builds the object trees of the game chooser: category buttons, tick-box rows, level buttons and
 * game panels. Register hands the factories to app.Templates; a factory takes the parent to build
 * under and returns a root whose controller component already holds its labels and images. Text
 * goes through Caption, and FilterBlock builds on CheckButton. Rings, ticks and earned stars start
 * transparent or inactive. Filter, level and game panels read the packet from QorGameManager while
 * being built, so it has to be chosen before then. ChapterLayout stands apart and only reads the
 * database.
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

namespace Qor.Scenes;

/// <summary>The templates of the game chooser, registered under their resource paths.</summary>
public static class GameChooserTemplates
{
    public const float CategorySize = 96;

    private static readonly Color Ink = QorPalette.Ink;

    /// <summary>
    /// The packet number is appended to the category paths, so the loop registers six entries: a
    /// light and a dark one for packets 1, 2 and 3.
    /// </summary>
    public static void Register(App app)
    {
        for (int p = 1; p <= 3; p++)
        {
            // A copy for this turn of the loop: a for variable is shared by the lambdas that
            // capture it, so with p they would see 4, its value after the loop.
            int packet = p;
            app.Templates.Register(QorOrderedGames_SubChapter.CategoryTemplate + packet, parent => Category(parent, packet, dark: false));
            app.Templates.Register(QorOrderedGames_SubChapter.CategoryTemplateDark + packet, parent => Category(parent, packet, dark: true));
        }
        app.Templates.Register(QorOrderedGames_FilterContentPnl.FilterTemplate, FilterBlock);
        app.Templates.Register(QorChooseLevelPnl.LevelTemplate, LevelPanel);
        app.Templates.Register(QorChooseGamePnl.GameTemplate, parent => GamePanel(parent, dark: false));
        app.Templates.Register(QorChooseGamePnl.GameTemplateDark, parent => GamePanel(parent, dark: true));
    }

    /// <summary>A label of a template that lets taps through to its button.</summary>
    private static Label Caption(SceneObject parent, string name, Rect r, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool fit = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetLocalRect(r);
        var label = o.AddComponent<Label>();
        label.FontSize = size;
        label.Alignment = anchor;
        label.Color = color;
        label.BestFit = fit;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A category button: its letter on the packet's colour (light or dark), a ring when chosen, a star when done.</summary>
    public static SceneObject Category(SceneObject? parent, int packet, bool dark)
    {
        var o = new SceneObject("OrderedGamesCategory", parent);
        o.Transform.Size = new Vector2(CategorySize, CategorySize);
        var image = o.AddComponent<Image>();
        image.Color = dark ? QorPalette.Packet(packet) : QorPalette.PacketLight(packet);
        image.CornerRadius = 26;
        image.OutlineThickness = 4;
        image.OutlineColor = Ink;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var txt = Caption(o, "Label", new Rect(0, 0, CategorySize, CategorySize), 56, dark ? QorPalette.TextOnPacket(packet) : Ink);
        txt.WordWrap = false;

        var check = new SceneObject("CheckMark", o);
        // Grows the 96 square by 14 on each side, to 124, so the ring lies around the button. The
        // ring's own rect is relative to this object and therefore starts at 0, 0.
        check.Transform.SetLocalRect(new Rect(-14, -14, CategorySize + 28, CategorySize + 28));
        check.AddComponent<QorCheckMarkBtn>();
        var ring = new SceneObject("checkmarkImg", check);
        ring.Transform.SetLocalRect(new Rect(0, 0, CategorySize + 28, CategorySize + 28));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = App.Current.Resources.LoadSprite("Art/marker_selected");
        ringImage.Color = new Color(1, 1, 1, 0);
        ringImage.RaycastTarget = false;

        var star = new SceneObject("Star", o);
        // Overlaps the top right corner: x runs from 56 to 108 and y from -12 to 40, so the star
        // sticks out 12 past both edges.
        star.Transform.SetLocalRect(new Rect(CategorySize - 40, -12, 52, 52));
        var starImage = star.AddComponent<Image>();
        starImage.Sprite = App.Current.Resources.LoadSprite("Art/Star_Lit");
        starImage.RaycastTarget = false;
        // Hidden through the object, whereas the ring is hidden through its alpha: to show the
        // star, this object has to be activated; changing starImage's colour is not enough.
        star.SetActive(false);

        o.AddComponent<QorInstructionHelp>();
        var element = o.AddComponent<QorOrderedGames_Category>();
        element.button = button;
        element.star = starImage;
        element.txt = txt;
        element.checkMark = check.GetComponent<QorCheckMarkBtn>();
        return o;
    }

    /// <summary>
    /// A check button row: a tick box and its text on a light band. Used for word filters,
    /// the game-kind switches and the music switch.
    /// </summary>
    public static SceneObject CheckButton(SceneObject? parent, string name, string text, Rect r, Color band, bool selectedAtStart = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetLocalRect(r);
        var image = o.AddComponent<Image>();
        image.Color = band;
        image.CornerRadius = 24;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        // Leaves 10 above and below the tick box, up to a box of 80. A row of 500 by 96 gets a box
        // of 76; its text starts at 104, is 388 wide and ends 8 before the edge. Rows must be
        // higher than 20, or no box is left.
        float box = Math.Min(r.Height - 20, 80);
        var tick = new SceneObject("CheckMark", o);
        tick.Transform.SetLocalRect(new Rect(12, (r.Height - box) / 2, box, box));
        var boxImage = tick.AddComponent<Image>();
        boxImage.Color = Color.White;
        boxImage.CornerRadius = box / 5;
        boxImage.OutlineThickness = 4;
        boxImage.OutlineColor = Ink;
        boxImage.RaycastTarget = false;
        tick.AddComponent<QorCheckMarkBtn>();
        var mark = new SceneObject("checkmarkImg", tick);
        mark.Transform.SetLocalRect(new Rect(4, 4, box - 8, box - 8));
        var markImage = mark.AddComponent<Image>();
        markImage.Sprite = App.Current.Resources.LoadSprite("Art/Check");
        markImage.Color = new Color(1, 1, 1, 0);
        markImage.RaycastTarget = false;
        var txt = Caption(o, "Label", new Rect(box + 28, 0, r.Width - box - 36, r.Height), 40, Ink, TextAnchor.MiddleLeft);
        txt.Text = text;
        var element = o.AddComponent<QorOrderedGames_FilterElement>();
        element.selectedAtStart = selectedAtStart;
        element.txt = txt;
        element.checkMark = tick.GetComponent<QorCheckMarkBtn>();
        return o;
    }

    /// <summary>
    /// The text stays empty here and can be filled through the element's txt. The tint is a
    /// separate layer, so the button's target graphic remains the white root image.
    /// </summary>
    public static SceneObject FilterBlock(SceneObject? parent)
    {
        var o = CheckButton(parent, "OrderedGamesFilterBlock", "", new Rect(0, 0, 500, 96), Color.White);
        // The packet colour is laid over a white band: packet 1 keeps it see-through.
        var band = new SceneObject("Band", o);
        // CheckButton has already added the tick box and the label, so the band would come last
        // and lie over them; index 0 puts it under both.
        band.SetSiblingIndex(0);
        band.Transform.SetLocalRect(new Rect(0, 0, 500, 96));
        var bandImage = band.AddComponent<Image>();
        // Without a game manager this asks the palette for packet 0, where LevelPanel and
        // GamePanel fall back to 1.
        bandImage.Color = QorPalette.PacketLight(QorGameManager.Instance?.chosenPacket ?? 0).WithAlpha(0.5f);
        bandImage.CornerRadius = 24;
        bandImage.RaycastTarget = false;
        return o;
    }

    /// <summary>A level button: its number, three stars under it, and a lock over it until it opens.</summary>
    public static SceneObject LevelPanel(SceneObject? parent)
    {
        var o = new SceneObject("LevelPnl", parent);
        o.Transform.Size = new Vector2(168, 206);
        var image = o.AddComponent<Image>();
        // Read once, while building: a finished panel keeps its colour when chosenPacket changes.
        // The 1 stands in only for a missing manager; a chosenPacket of 0 reaches the palette as
        // 0.
        var packet = QorGameManager.Instance?.chosenPacket ?? 1;
        image.Color = QorPalette.Packet(packet);
        image.CornerRadius = 34;
        image.OutlineThickness = 5;
        image.OutlineColor = Ink;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var txt = Caption(o, "Title", new Rect(0, 12, 168, 120), 80, QorPalette.TextOnPacket(packet), fit: false);
        var pnl = o.AddComponent<QorLevelPnl>();
        pnl._title = txt;
        pnl.button = button;
        for (int i = 0; i < 3; i++)
        {
            var holder = new SceneObject("StarSlot" + i, o);
            // The stars start at 14, 62 and 110 with 4 between them; the last ends at 154, which
            // leaves 14 on both sides of the 168.
            holder.Transform.SetLocalRect(new Rect(14 + i * 48, 140, 44, 44));
            var unlit = holder.AddComponent<Image>();
            unlit.Sprite = App.Current.Resources.LoadSprite("Art/Star_Unlit");
            unlit.RaycastTarget = false;
            var lit = new SceneObject("Star" + i, holder);
            lit.Transform.SetLocalRect(new Rect(0, 0, 44, 44));
            var litImage = lit.AddComponent<Image>();
            litImage.Sprite = App.Current.Resources.LoadSprite("Art/Star_Lit");
            litImage.Color = new Color(1, 1, 1, 0);
            litImage.RaycastTarget = false;
            pnl.starImages.Add(litImage);
        }
        // Made after the number and the stars so that it lies over them. It is left active, so a
        // new panel looks locked until lockedObj is switched off.
        var lockObj = new SceneObject("Lock", o);
        lockObj.Transform.SetLocalRect(new Rect(0, 0, 168, 206));
        // An opaque pale veil: the big number under it would show through the padlock's shackle.
        var veil = lockObj.AddComponent<Image>();
        veil.Color = Color.Lerp(QorPalette.Packet(packet), new Color(0.93f, 0.93f, 0.95f), 0.78f);
        veil.CornerRadius = 34;
        veil.RaycastTarget = false;
        var padlock = new SceneObject("LockImg", lockObj);
        padlock.Transform.SetLocalRect(new Rect(39, 22, 90, 90));
        var lockImage = padlock.AddComponent<Image>();
        lockImage.Sprite = App.Current.Resources.LoadSprite("lock");
        lockImage.PreserveAspect = true;
        lockImage.RaycastTarget = false;
        // The number stays readable, small, so the adult can tell which level is locked.
        pnl._lockedTitle = Caption(lockObj, "LockedTitle", new Rect(0, 118, 168, 70), 48, Ink, fit: false);
        pnl.lockedObj = lockObj;
        return o;
    }

    /// <summary>
    /// The rects in GamePanel are fixed numbers made for this size: 18 + 424 + 18 fills the 460,
    /// and the description ends at 374 of 380. Change them together.
    /// </summary>
    public static readonly Vector2 GamePanelSize = new(460, 380);

    /// <summary>A game panel: thumbnail, name and a line of description; the dark one for packet 3.</summary>
    public static SceneObject GamePanel(SceneObject? parent, bool dark)
    {
        var o = new SceneObject("AllGamesPanel", parent);
        o.Transform.Size = GamePanelSize;
        o.Tag = "InstructionHelp";
        var image = o.AddComponent<Image>();
        var packet = QorGameManager.Instance?.chosenPacket ?? 1;
        // The dark flag alone sets the background and text colours, and the chosen packet only the
        // outline, so the caller has to pick a flag that suits the packet.
        image.Color = dark ? Ink : Color.White;
        image.CornerRadius = 30;
        image.OutlineThickness = 6;
        image.OutlineColor = QorPalette.Packet(packet);
        var thumb = new SceneObject("Thumbnail", o);
        thumb.Transform.SetLocalRect(new Rect(18, 16, 424, 200));
        var thumbImage = thumb.AddComponent<Image>();
        thumbImage.PreserveAspect = true;
        thumbImage.RaycastTarget = false;
        var titleText = Caption(o, "Title", new Rect(18, 218, 424, 50), 40, dark ? QorPalette.Yellow : Ink);
        titleText.WordWrap = false;
        // The adult reads it: three lines at most, broken between words, dark on the light card.
        var descText = Caption(o, "Description", new Rect(18, 266, 424, 108), 28, dark ? Color.White : Ink);
        descText.WordWrap = true;
        o.AddComponent<QorInstructionHelp>();
        var pnl = o.AddComponent<QorAvailableGamePnl>();
        pnl._gameTitle = titleText;
        pnl._gameDesc = descText;
        pnl._gameThumb = thumbImage;
        return o;
    }

    /// <summary>The chapters of a packet with their sub-chapters and how many categories each holds, in order.</summary>
    public static List<(int Chapter, List<(int SubChapter, int Count)> SubChapters)> ChapterLayout(Qor_DataBaseService db, int packet)
    {
        // Tries chapters 0 to 9 with sub-chapters 0 to 9, which takes 100 database calls; higher
        // numbers are not looked at.
        var result = new List<(int, List<(int, int)>)>();
        for (int chapter = 0; chapter <= 9; chapter++)
        {
            var subs = new List<(int, int)>();
            for (int sub = 0; sub <= 9; sub++)
            {
                var count = db.getSubChapterCategories(packet, chapter, sub).Count;
                // Empty sub-chapters are dropped but numbers are kept, so there can be gaps: 2
                // categories in sub-chapter 0 of chapter 1 and 5 in its sub-chapter 2 give chapter
                // 1 with (0, 2) and (2, 5). Go by the stored numbers, not by list positions.
                if (count > 0) subs.Add((sub, count));
            }
            if (subs.Count > 0) result.Add((chapter, subs));
        }
        return result;
    }
}
