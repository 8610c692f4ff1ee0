using System.Numerics;
using Qor.Content;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Navigation;
using Qor.Progress;

namespace Qor.Scenes;

/// <summary>
/// Who is playing: a big button per player (a friend of the cast and the name), the last
/// player marked with a star and behind the big play button, and a field where the adult adds a player.
/// </summary>
public static class PlayerScene
{
    public const string Name = "PlayerChooser_Scene";

    public static void Build(Scene scene)
    {
        var manager = QorServices.Ensure();
        var canvas = SceneKit.Canvas("Art/Background_Menu_2");
        SceneKit.Text(canvas, "Title", "<b>Wie speelt er?</b>", new Rect(460, 30, 1000, 110), 80, SceneKit.Ink);

        // Three rows of five: a class of 25 is two views, and a button is still a child's hand wide.
        var card = SceneKit.Card(canvas, "PlayersCard", new Rect(150, 160, 1620, 660));
        var tabs = new SceneObject("ClassTabs", card);
        tabs.Transform.SetLocalRect(new Rect(30, 20, 1560, QorPlayerChooser.TabHeight));
        var view = Widgets.ScrollView(card, "Players", new Vector2(1560, 620));
        view.Owner.Transform.SetLocalRect(new Rect(30, 20, 1560, 620));
        view.GetComponent<Image>()!.Color = Color.White.WithAlpha(0);
        var grid = view.Content!.AddComponent<GridLayout>();
        grid.CellSize = QorPlayerChooser.CellSize;
        grid.Spacing = new Vector2(24, 16);
        grid.Padding = new Padding(8, 8, 8, 8);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        grid.FitHeight = true;
        var empty = SceneKit.Text(card, "NoPlayers", "Nog geen spelers.\nTyp hieronder de naam van wie speelt.", new Rect(100, 210, 1420, 240), 56, SceneKit.Muted);

        var addCard = SceneKit.Card(canvas, "AddCard", new Rect(150, 840, 1180, 200), 36);
        var input = Widgets.TextInput(addCard, "NewPlayerName", "Naam van een nieuwe speler", new Vector2(700, 110));
        input.Owner.Transform.SetLocalRect(new Rect(30, 20, 700, 110));
        input.CharacterLimit = QorGameManager.MaxPlayerNameLength;
        // A name typed in large; the longer hint a little smaller, so it fits the field.
        foreach (var l in input.Owner.GetComponentsInChildren<Label>()) l.FontSize = l.Owner.Name == "Placeholder" ? 44 : 48;
        var message = SceneKit.Text(addCard, "Message", "", new Rect(30, 135, 1120, 56), 34, SceneKit.Problem, TextAnchor.MiddleLeft);

        var chooser = canvas.AddComponent<QorPlayerChooser>();
        chooser.manager = manager;
        chooser.playerList = view.Content;
        chooser.playerView = view.Owner;
        chooser.classTabs = tabs;
        chooser.noPlayers = empty.Owner;
        chooser.nameInput = input;
        chooser.message = message;
        SceneKit.TextButton(addCard, "AddPlayer", "Art/Button_Blue", "+ Voeg toe", new Rect(750, 12, 410, 126), chooser.AddPlayerClicked, 50);
        chooser.playButton = SceneKit.PictureButton(canvas, "Play", "Art/Btn_Start", new Rect(1400, 830, 370, 220), chooser.PlayClicked);
        // A refusal is about the name that was typed; once the name changes it no longer applies.
        input.OnValueChanged += _ => { if (message.Text.Length > 0) message.Text = ""; };
        // Enter adds the name and leaves the field ready, so an adult types in a class list name after name.
        input.OnEndEdit += text =>
        {
            if (text.Trim().Length == 0 || !chooser.App.Input.GetKeyDown(Key.Enter)) return;
            chooser.AddPlayerClicked();
            input.ActivateInputField();
        };
        SceneKit.MessageDialog(canvas);
    }
}

/// <summary>The controller of the player screen.</summary>
public sealed class QorPlayerChooser : Component
{
    private static readonly string[] Buttons = ["Art/Button_Red", "Art/Button_Blue", "Art/Button_Yellow", "Art/Button_Green", "Art/Button_Purple"];
    private static readonly string[] Friends = ["Art/Cast/Run_Idle", "Art/Cast/Bit_Idle", "Art/Cast/Zip_Idle", "Art/Cast/Dong_Idle"];

    /// <summary>The button colour and the friend of the player at <paramref name="index"/> in the list of players.</summary>
    public static (string Button, string Friend) LookOf(int index) =>
        (Buttons[index % Buttons.Length], Friends[index % Friends.Length]);

    public const float TabHeight = 96;
    public static readonly Vector2 CellSize = new(280, 150);

    public QorGameManager? manager;
    public SceneObject? playerList;
    public SceneObject? playerView;
    public SceneObject? classTabs;
    public SceneObject? noPlayers;
    public TextInput? nameInput;
    public Label? message;
    public Button? playButton;

    /// <summary>The player the big play button plays as: the last active one, or the one just added.</summary>
    public Qor_DB_User? selected;

    public List<Qor_DB_User> players = new();

    /// <summary>The players' classes on this computer; none until the screen starts.</summary>
    public PlayerGroups groups = new([]);

    /// <summary>The title of the group the screen shows.</summary>
    public string? shownGroup;

    protected override void Start()
    {
        var db = manager?.Database;
        if (db is not { IsOpen: true })
        {
            ShowProblem(db?.LastError ?? "De gegevens van het programma zijn niet beschikbaar.");
            return;
        }
        string? last = null;
        // Back here later in the session, a damaged copy is set aside like one met in play.
        manager!.SurviveDamage(() =>
        {
            last = db.GetSettings()?.LastActiveUserName;
            players = db.GetUsers();
        });
        selected = players.FirstOrDefault(p => p.UserName == last) ?? (players.Count == 1 ? players[0] : null);
        var school = manager.SchoolTokens();
        groups = new PlayerGroups(school.Classes);
        ShowPlayers();
        // The adult is told at the first screen that a damaged copy was replaced or the method updated.
        if (db.TakeNotice() is { } notice) Show(notice, SceneKit.Ink);
        else if (manager!.Configuration.ReadProblem is { } problem) Show(problem, SceneKit.Ink);
        else if (WithdrawnNotice(school) is { } withdrawn) Show(withdrawn, SceneKit.Ink);
    }

    /// <summary>Children whose school token was withdrawn play on, but the adult must know their games stay here.</summary>
    private string? WithdrawnNotice(SchoolPlayerTokens school)
    {
        var names = school.Withdrawn.Select(groups.Shown).ToList();
        if (names.Count == 0) return null;
        var who = names.Count == 1 ? names[0] : string.Join(", ", names.SkipLast(1)) + " en " + names[^1];
        // One line of the message: why, that nothing is lost, and what to do.
        return $"{(names.Count == 1 ? "Sleutel" : "Sleutels")} van {who} ingetrokken: spelletjes blijven hier tot je opnieuw koppelt.";
    }

    private void ShowPlayers()
    {
        if (playerList == null) return;
        foreach (var child in playerList.Children.ToArray()) child.Destroy();
        var shown = groups.Of(players);
        // The screen opens at the last player's class, so the next child of that class is near.
        if (!shown.Any(g => g.Title == shownGroup))
            shownGroup = (shown.FirstOrDefault(g => g.Players.Contains(selected!)) ?? shown.FirstOrDefault())?.Title;
        ShowTabs(shown);
        var open = shown.FirstOrDefault(g => g.Title == shownGroup)?.Players ?? [];
        foreach (var user in open) NameButton(user, players.IndexOf(user));
        playerView?.GetComponent<ScrollView>()?.NormalizedPosition = new Vector2(0, 1);
        noPlayers?.SetActive(players.Count == 0);
        // The big button plays as the starred name, so only where that name is shown: a child of another tab would play as someone else.
        if (playButton != null) playButton.Owner.SetActive(selected != null && open.Contains(selected));
    }

    // A tab per class (and one for the players of no class) once there is more than one group to choose from.
    private void ShowTabs(List<PlayerGroup> shown)
    {
        if (classTabs == null || playerView == null) return;
        foreach (var child in classTabs.Children.ToArray()) child.Destroy();
        bool tabbed = shown.Count > 1;
        classTabs.SetActive(tabbed);
        float top = tabbed ? TabHeight + 12 : 0;
        playerView.Transform.SetLocalRect(new Rect(30, 20 + top, 1560, 620 - top));
        if (!tabbed) return;
        float width = Math.Min(420, (1560 - 20 * (shown.Count - 1)) / shown.Count);
        for (int i = 0; i < shown.Count; i++)
        {
            var title = shown[i].Title;
            bool chosen = title == shownGroup;
            // The chosen class in colour, the others white, so it reads which one is shown.
            var tab = SceneKit.TextButton(classTabs, "Tab " + title, chosen ? "Art/Button_Blue" : "Art/Button_White", title, new Rect(i * (width + 20), 0, width, TabHeight), () => ShowGroup(title), 48);
            if (!chosen) tab.Label!.Color = SceneKit.Ink;
        }
    }

    public void ShowGroup(string title)
    {
        shownGroup = title;
        ShowPlayers();
    }

    private void NameButton(Qor_DB_User user, int index)
    {
        var name = user.UserName ?? "";
        var look = LookOf(index);
        var button = SceneKit.PictureButton(playerList!, "Player " + name, look.Button, new Rect(0, 0, CellSize.X, CellSize.Y), () => Choose(user));
        var image = (Image)button.TargetGraphic!;
        image.PreserveAspect = false;
        image.CornerRadius = 26;
        SceneKit.Picture(button.Owner, "Friend", look.Friend, new Rect(18, 30, 76, 76));
        var label = SceneKit.Text(button.Owner, "Name", groups.Shown(name), new Rect(98, 18, 170, 100), 44, Color.White);
        label.BestFit = true;
        if (user == selected) SceneKit.Picture(button.Owner, "LastPlayer", "Art/Star_Lit", new Rect(2, 2, 54, 54));
    }

    public void AddPlayerClicked()
    {
        if (manager == null || nameInput == null) return;
        var user = manager.AddPlayer(nameInput.Text, out var problem);
        if (user == null)
        {
            ShowProblem(problem ?? "");
            return;
        }
        ShowProblem("");
        nameInput.Text = "";
        players.Add(user);
        selected = user;
        // The new name is shown where it now stands.
        shownGroup = null;
        ShowPlayers();
    }

    public void PlayClicked()
    {
        if (selected != null) Choose(selected);
    }

    public void Choose(Qor_DB_User user)
    {
        if (manager == null) return;
        manager.SetPlayer(user);
        manager.LoadScene(PacketChooserScene.Name, false, false);
    }

    private void ShowProblem(string text) => Show(text, SceneKit.Problem);

    // A notice tells what was already taken care of, so it is not in the colour of a problem.
    private void Show(string text, Color colour)
    {
        if (message == null) return;
        message.Text = text;
        message.Color = colour;
    }
}
