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
        app.Scenes.Register(QorBaseGameScene.Name, QorBaseGameScene.Build);
        app.Scenes.Register(LetterverslinderScene.Name, LetterverslinderScene.Build);
        app.Scenes.Register(DeTijdTiktScene.Name, DeTijdTiktScene.Build);
        app.Scenes.Register(VakjesKleurenScene.Name, VakjesKleurenScene.Build);
        app.Scenes.Register(FlatgebouwScene.Name, FlatgebouwScene.Build);
        app.Scenes.Register(DongNiestScene.Name, DongNiestScene.Build);
        app.Scenes.Register(TrapklimmenScene.Name, TrapklimmenScene.Build);
        app.Scenes.Register(RobotsScene.Name, RobotsScene.Build);
        app.Scenes.Register(BitSchietMetKruisboogScene.Name, BitSchietMetKruisboogScene.Build);
        app.Scenes.Register(WOORDINFOScene.Name, WOORDINFOScene.Build);
        app.Scenes.Register(Reports.ReportScene.Name, Reports.ReportScene.Build);
        app.Scenes.Register(RivierOverstekenScene.Name, RivierOverstekenScene.Build);
        app.Scenes.Register(WonderlampScene.Name, WonderlampScene.Build);
        app.Scenes.Register(BitWordtEenBalScene.Name, BitWordtEenBalScene.Build);
        app.Scenes.Register(ZipVerdwijntScene.Name, ZipVerdwijntScene.Build);
        app.Scenes.Register(LetterroosterScene.Name, LetterroosterScene.Build);
        app.Scenes.Register(SterrenmachineScene.Name, SterrenmachineScene.Build);
        app.Scenes.Register(WoordPlakkenScene.Name, WoordPlakkenScene.Build);
        app.Scenes.Register(BlokpuzzelScene.Name, BlokpuzzelScene.Build);
        app.Scenes.Register(MonsterspelScene.Name, MonsterspelScene.Build);
        app.Scenes.Register(BitEetKoekjesScene.Name, BitEetKoekjesScene.Build);
        app.Scenes.LoadingScreenScene = LoadingScene.Name;
    }
}
