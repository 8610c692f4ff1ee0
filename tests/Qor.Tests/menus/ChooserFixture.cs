using Qor.Content;
using Qor.Engine;
using Qor.Framework;
using Qor.Menus;
using Qor.Menus.Elements;
using Qor.Navigation;
using Qor.Scenes;

namespace Qor.Tests.Menus;

/// <summary>
/// The game chooser over the shipped resources, with a data folder of its own (the shipped
/// database is copied there on set-up), and the services the packet chooser would have made.
/// </summary>
public sealed class ChooserFixture : IDisposable
{
    public const string UnlockCode = "2468";
    public const string OtherScene = "Elsewhere";

    public ChooserFixture(int packet = 1)
    {
        var root = ResourceRoot.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No assets folder.");
        T = new PlayTestApp(root);
        T.App.Scenes.Register(GameChooserScene.Name, GameChooserScene.Build);
        T.App.Scenes.Register(QorGameManager.PacketChooserScene, _ => { });
        T.App.Scenes.Register(OtherScene, _ => { });
        T.App.Scenes.LoadNow(OtherScene);
        Gm = QorServices.Ensure();
        Gm.chosenPacket = packet;
        Gm.Configuration = new QorConfiguration { LevelUnlockCode = UnlockCode };
        // The one-time course hint would lie over the course in every test.
        T.App.Prefs.SetInt(QorGameManager.FirstViewKey, 0);
        T.Driver.Step();
    }

    public PlayTestApp T { get; }
    public QorGameManager Gm { get; }
    public Qor_DataBaseService Db => Qor_DataBaseService.Instance!;
    public QorGameChooser Chooser => T.App.FindObjectOfType<QorGameChooser>()!;
    public string? State => Chooser.ActiveStateName;
    public QorOrderedGamesPanel Course => Chooser.orderedGamesPnl!;
    public QorOrderedGames_FilterPnl Filters => Chooser.filterPanel!;
    public QorChooseGamePnl Games => Chooser.chooseGamePnl!;
    public QorChooseLevelPnl Levels => Chooser.levelsPanel!;

    public IEnumerable<QorOrderedGames_Category> Categories => Course.chapterPanel!.AllCategories;

    public QorOrderedGames_Category Category(string key) => Categories.First(c => c._linkedCategory!.getPath() == key);

    public List<QorOrderedGames_FilterElement> FilterButtons => Filters.filterContentPanel!.Elements.ToList();

    /// <summary>Opens the chooser and lets its start-up run.</summary>
    public QorGameChooser Open()
    {
        T.App.Scenes.LoadNow(GameChooserScene.Name);
        T.Driver.Step(3);
        return Chooser;
    }

    /// <summary>Leaves for another scene and comes back, as after a game.</summary>
    public void ComeBack()
    {
        T.App.Scenes.LoadNow(OtherScene);
        T.Driver.Step();
        Open();
    }

    public bool Shown(Component panel) => panel.Owner.GetComponent<PanelControl>()!.visible;

    public void Dispose() => T.Dispose();
}
