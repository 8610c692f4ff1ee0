using System.Numerics;
using Qor.Engine;
using Qor.Engine.Testing;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Navigation;
using Qor.Progress;
using Qor.Scenes;

namespace Qor.Tests.Scenes;

/// <summary>"Wie speelt er?" on a computer shared by two classes of 25, tapped by position.</summary>
public sealed class PlayerScreenTests : IDisposable
{
    // As the teachers wrote them on the school server; the computer keeps them in lower case.
    public static readonly string[] ClassA =
    [
        "Wout", "Lotte", "Emma", "Noah", "Lucas", "Olivia", "Arthur", "Louise", "Jules", "Mila",
        "Finn", "Nora", "Victor", "Elena", "Mats", "Lina", "Vic", "Fien", "Lars", "Hanne",
        "Bram", "Sara", "Daan", "Anaïs", "Cas",
    ];
    public static readonly string[] ClassB =
    [
        "Lotte V.", "Jan-Willem de Smet", "IJsbrand", "Zoë", "Amir", "Yasmine", "Ruben", "Febe", "Milan", "Ella",
        "Seppe", "Jana", "Stan", "Ines", "Tuur", "Julie", "Kobe", "Marthe", "Rune", "Lien",
        "Thibo", "Axelle", "Gust", "Nina", "Robbe",
    ];

    private readonly PlayTestApp app = new(ResourceRoot.Locate()!);
    private HeadlessDriver driver => app.Driver;
    private string data => app.DataFolder;

    public void Dispose() => app.Dispose();

    /// <summary>Two paired classes, each child a player as a pairing makes them, and the players of no class.</summary>
    private QorGameManager ComputerOfTwoClasses(string lastPlayer, params string[] others)
    {
        File.WriteAllText(Path.Combine(data, QorConfiguration.FileName), "{}");
        PairedClass Class(string name, int id, string[] children) =>
            new(name, [.. children.Select((c, i) => new PairedPlayer(c, $"zv_{id}_{i}", id * 100 + i))], classId: id);
        SchoolPlayerTokens.Save(data, new SchoolPlayersFile([Class("1B", 2, ClassB), Class("1A", 1, ClassA)]));
        QorPlayFlow.Start(new QorStartOptions { SkipSplash = true });
        SceneCatalog.RegisterAll(app.App);
        app.App.Scenes.LoadNow(SceneCatalog.FirstScene);
        var manager = QorGameManager.Instance!;
        // Made in the order the pairings and the adult made them, not by name.
        foreach (var name in ClassA.Concat(others).Concat(ClassB)) manager.Database!.CreateUser(name);
        manager.SetPlayer(manager.Database!.GetUserByName(lastPlayer)!);
        app.App.Scenes.LoadNow(PlayerScene.Name);
        driver.Step();
        return manager;
    }

    private string[] Tabs => [.. driver.Get("ClassTabs").Children.Select(t => t.GetComponent<Button>()!.Text)];
    private string[] NamesShown => [.. driver.Get("Content").Children.Select(b => b.GetComponentInChildren<Label>()!.Text)];
    private static string[] ByName(IEnumerable<string> names) => [.. names.Order(QorGameManager.GameNameComparer)];

    // The buttons wholly inside the view: those a child can see and tap now.
    private List<SceneObject> InView()
    {
        driver.Step();
        var view = driver.Get("Viewport").Transform.WorldRect;
        return [.. driver.Get("Content").Children.Where(b => view.Intersect(b.Transform.WorldRect) == b.Transform.WorldRect)];
    }

    [Fact]
    public void Each_class_is_its_own_tab_by_name_and_a_child_finds_and_taps_their_name_within_two_views()
    {
        var manager = ComputerOfTwoClasses("daan", "opa jan", "mila v.");

        // The last player's class first, with its name on it; the players of no class after.
        Assert.Equal(["1A", "1B", "Andere spelers"], Tabs);
        Assert.Equal(ByName(ClassA), NamesShown);
        Assert.NotNull(driver.Find("Player daan")!.Children.FirstOrDefault(c => c.Name == "LastPlayer"));
        var play = driver.Get("Play").Transform.WorldRect.Center;

        driver.ClickAt(driver.Get("Tab 1B").Transform.WorldRect.Center);
        var names = NamesShown;
        Assert.Equal(ByName(ClassB), names);
        // The starred player is in 1A: a child of 1B tapping the big play button must not start a game as Daan.
        driver.ClickAt(play);
        driver.Step();
        Assert.Equal(PlayerScene.Name, app.App.Scenes.ActiveScene?.Name);
        // The teacher's spelling, also where a capital at each part would be wrong ("de Smet").
        Assert.Contains("Jan-Willem de Smet", names);

        // Every child of the class is in the first view or the next one down.
        var first = InView();
        Assert.True(first.Count >= 15, $"{first.Count} names in a view");
        driver.Drag(driver.Get("Viewport").Transform.WorldRect.Center, driver.Get("Viewport").Transform.WorldRect.Center - new Vector2(0, 500));
        var second = InView();
        Assert.Equal(ClassB.Length, first.Union(second).Count());
        Assert.True(driver.Get("Player lotte v.").Transform.WorldRect.Width >= 96 && driver.Get("Player lotte v.").Transform.WorldRect.Height >= 96);

        driver.ClickAt(second.Single(b => b.Name == "Player robbe").Transform.WorldRect.Center);
        driver.Step();
        Assert.Equal(PacketChooserScene.Name, app.App.Scenes.ActiveScene?.Name);
        Assert.Equal("robbe", manager.UserName);
    }

    [Fact]
    public void A_player_the_adult_adds_on_a_shared_computer_shows_at_once_among_the_players_of_no_class()
    {
        ComputerOfTwoClasses("jan-willem de smet", "opa jan");
        Assert.Equal(ByName(ClassB), NamesShown);

        driver.Type(driver.Get("NewPlayerName"), "mila v.");
        driver.ClickAt(driver.Get("AddPlayer").Transform.WorldRect.Center);
        driver.Step();
        Assert.Equal(["Mila V.", "Opa Jan"], NamesShown);
        Assert.Equal("Andere spelers", driver.Get("Tab Andere spelers").GetComponent<Button>()!.Text);
        // A name of a class but typed in another case is that child, not a new player.
        driver.Type(driver.Get("NewPlayerName"), "LOTTE v.");
        driver.ClickAt(driver.Get("AddPlayer").Transform.WorldRect.Center);
        Assert.Equal("De naam 'Lotte V.' bestaat al. Kies een andere naam.", driver.Get("Message").GetComponent<Label>()!.Text);

        // The last player's class is a tap away, and the next screen names the child as the teacher wrote it.
        driver.ClickAt(driver.Get("Tab 1B").Transform.WorldRect.Center);
        driver.ClickAt(driver.Get("Player jan-willem de smet").Transform.WorldRect.Center);
        driver.Step();
        Assert.Equal("Jan-Willem de Smet", driver.Get("PlayerBadge").GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void A_computer_of_no_class_shows_one_list_by_name_without_tabs()
    {
        QorPlayFlow.Start(new QorStartOptions { SkipSplash = true });
        SceneCatalog.RegisterAll(app.App);
        app.App.Scenes.LoadNow(SceneCatalog.FirstScene);
        var manager = QorGameManager.Instance!;
        foreach (var name in new[] { "wout", "ella", "marie-louise", "ijsbrand", "Émile" }) manager.Database!.CreateUser(name);
        app.App.Scenes.LoadNow(PlayerScene.Name);
        driver.Step();
        Assert.False(driver.Get("PlayersCard").Children.Single(c => c.Name == "ClassTabs").ActiveSelf);
        Assert.Equal(["Ella", "Émile", "IJsbrand", "Marie-Louise", "Wout"], NamesShown);
    }

    [Theory]
    [InlineData("lotte v.", "Lotte V.")]
    [InlineData("marie-louise", "Marie-Louise")]
    [InlineData("ijsbrand", "IJsbrand")]
    [InlineData("zoë ijsbrand", "Zoë IJsbrand")]
    [InlineData("éva bijl", "Éva Bijl")]
    [InlineData("anaïs", "Anaïs")]
    [InlineData("i", "I")]
    [InlineData("", "")]
    public void A_stored_name_shows_with_a_capital_at_each_part(string stored, string shown) =>
        Assert.Equal(shown, QorGameManager.DisplayName(stored));
}
