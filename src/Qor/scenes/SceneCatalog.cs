using Qor.Engine;
using Qor.Framework;
using Qor.Games.BitEetKoekjes;
using Qor.Games.BitSchietMetKruisboog;
using Qor.Games.BitWordtEenBal;
using Qor.Games.Blokpuzzel;
using Qor.Games.DeTijdTikt;
using Qor.Games.DongNiest;
using Qor.Games.Flatgebouw;
using Qor.Games.Letterrooster;
using Qor.Games.Letterverslinder;
using Qor.Games.Monsterspel;
using Qor.Games.RivierOversteken;
using Qor.Games.Trapklimmen;
using Qor.Games.Robots;
using Qor.Games.Sterrenmachine;
using Qor.Games.VakjesKleuren;
using Qor.Games.WOORDINFO;
using Qor.Games.Wonderlamp;
using Qor.Games.WoordPlakken;
using Qor.Games.ZipVerdwijnt;

namespace Qor.Scenes;

/// <summary>Every scene of the program, registered by name; the executable starts at <see cref="FirstScene"/>.</summary>
public static class SceneCatalog
{
    public static string FirstScene => QorPlayFlow.FirstScene;

    public static void RegisterAll(App app)
    {
        app.Scenes.Register(DemoScene.Name, DemoScene.Build);
        app.Scenes.Register(UiGalleryScene.Name, UiGalleryScene.Build);
        app.Scenes.Register(SplashScene.Name, SplashScene.Build);
        app.Scenes.Register(LoadingScene.Name, LoadingScene.Build);
        app.Scenes.Register(PlayerScene.Name, PlayerScene.Build);
        app.Scenes.Register(PacketChooserScene.Name, PacketChooserScene.Build);
        app.Scenes.Register(GameChooserScene.Name, GameChooserScene.Build);
        GameChooserShots.Register(app);
        VoiceRecordingScene.Register(app);
        app.Scenes.Register(QorBaseGameScene.Name, scene => QorBaseGameScene.Build(scene, OwnBackgrounds.GetValueOrDefault));
        app.Scenes.Register(WOORDINFOScene.Name, WOORDINFOScene.Build);
        app.Scenes.Register(Reports.ReportScene.Name, Reports.ReportScene.Build);
        foreach (var (name, build) in Games) app.Scenes.Register(name, build);
        app.Scenes.LoadingScreenScene = LoadingScene.Name;
    }

    // A game scene runs on the base game the game chooser or an autoplay prepares; alone it is a dead screen.
    private static readonly (string Name, Action<Scene> Build)[] Games =
    [
        (LetterverslinderScene.Name, LetterverslinderScene.Build),
        (DeTijdTiktScene.Name, DeTijdTiktScene.Build),
        (VakjesKleurenScene.Name, VakjesKleurenScene.Build),
        (FlatgebouwScene.Name, FlatgebouwScene.Build),
        (DongNiestScene.Name, DongNiestScene.Build),
        (TrapklimmenScene.Name, TrapklimmenScene.Build),
        (RobotsScene.Name, RobotsScene.Build),
        (BitSchietMetKruisboogScene.Name, BitSchietMetKruisboogScene.Build),
        (RivierOverstekenScene.Name, RivierOverstekenScene.Build),
        (WonderlampScene.Name, WonderlampScene.Build),
        (BitWordtEenBalScene.Name, BitWordtEenBalScene.Build),
        (ZipVerdwijntScene.Name, ZipVerdwijntScene.Build),
        (LetterroosterScene.Name, LetterroosterScene.Build),
        (SterrenmachineScene.Name, SterrenmachineScene.Build),
        (WoordPlakkenScene.Name, WoordPlakkenScene.Build),
        (BlokpuzzelScene.Name, BlokpuzzelScene.Build),
        (MonsterspelScene.Name, MonsterspelScene.Build),
        (BitEetKoekjesScene.Name, BitEetKoekjesScene.Build),
    ];

    // Games that show their own picture behind the base game, which is then built with it.
    private static readonly Dictionary<string, string> OwnBackgrounds = new(StringComparer.Ordinal)
    {
        [RivierOverstekenScene.Name] = RivierOverstekenScene.Background,
    };

    /// <summary>Whether the scene is one of the games (which need a prepared base game to run).</summary>
    public static bool IsGame(string scene) => Games.Any(g => g.Name == scene);
}
