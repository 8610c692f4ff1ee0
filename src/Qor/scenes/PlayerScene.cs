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
        SceneKit.Text(canvas, "Title", "<b>Wie speelt er?</b>", new Rect(460, 40, 1000, 130), 84, SceneKit.Ink);

        var card = SceneKit.Card(canvas, "PlayersCard", new Rect(150, 200, 1620, 600));
        var view = Widgets.ScrollView(card, "Players", new Vector2(1560, 560));
        view.Owner.Transform.SetLocalRect(new Rect(30, 20, 1560, 560));
        view.GetComponent<Image>()!.Color = Color.White.WithAlpha(0);
        var grid = view.Content!.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(360, 250);
        grid.Spacing = new Vector2(28, 30);
        grid.Padding = new Padding(12, 12, 14, 14);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.FitHeight = true;
        var empty = SceneKit.Text(card, "NoPlayers", "Nog geen spelers.\nTyp hieronder de naam van wie speelt.", new Rect(100, 180, 1420, 240), 56, SceneKit.Muted);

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

    public QorGameManager? manager;
    public SceneObject? playerList;
    public SceneObject? noPlayers;
    public TextInput? nameInput;
    public Label? message;
    public Button? playButton;

    /// <summary>The player the big play button plays as: the last active one, or the one just added.</summary>
    public Qor_DB_User? selected;

    public List<Qor_DB_User> players = new();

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
        ShowPlayers();
        // The adult is told at the first screen that a damaged copy was replaced or the method updated.
        if (db.TakeNotice() is { } notice) Show(notice, SceneKit.Ink);
        else if (manager!.Configuration.ReadProblem is { } problem) Show(problem, SceneKit.Ink);
        else if (WithdrawnNotice(manager.Configuration) is { } withdrawn) Show(withdrawn, SceneKit.Ink);
    }

    /// <summary>Children whose school token was withdrawn play on, but the adult must know their games stay here.</summary>
    private static string? WithdrawnNotice(QorConfiguration config)
    {
        if (config.SourcePath == null) return null;
        var names = SchoolPlayerTokens.Load(Path.GetDirectoryName(config.SourcePath)!).Withdrawn.Select(QorGameManager.DisplayName).ToList();
        if (names.Count == 0) return null;
        var who = names.Count == 1 ? names[0] : string.Join(", ", names.SkipLast(1)) + " en " + names[^1];
        // One line of the message: why, that nothing is lost, and what to do.
        return $"{(names.Count == 1 ? "Sleutel" : "Sleutels")} van {who} ingetrokken: spelletjes blijven hier tot je opnieuw koppelt.";
    }

    private void ShowPlayers()
    {
        if (playerList == null) return;
        foreach (var child in playerList.Children.ToArray()) child.Destroy();
        // The last player comes first, so the child finds their own name at once.
        var ordered = players.OrderBy(p => p == selected ? 0 : 1).ToList();
        for (int i = 0; i < ordered.Count; i++) NameButton(ordered[i], players.IndexOf(ordered[i]));
        noPlayers?.SetActive(players.Count == 0);
        if (playButton != null) playButton.Owner.SetActive(selected != null);
    }

    private void NameButton(Qor_DB_User user, int index)
    {
        var name = user.UserName ?? "";
        var look = LookOf(index);
        var button = SceneKit.PictureButton(playerList!, "Player " + name, look.Button, new Rect(0, 0, 360, 250), () => Choose(user));
        var image = (Image)button.TargetGraphic!;
        image.PreserveAspect = false;
        image.CornerRadius = 30;
        SceneKit.Picture(button.Owner, "Friend", look.Friend, new Rect(115, 22, 130, 130));
        var label = SceneKit.Text(button.Owner, "Name", QorGameManager.DisplayName(name), new Rect(30, 148, 300, 58), 46, Color.White);
        label.BestFit = true;
        if (user == selected) SceneKit.Picture(button.Owner, "LastPlayer", "Art/Star_Lit", new Rect(272, 8, 80, 80));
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
