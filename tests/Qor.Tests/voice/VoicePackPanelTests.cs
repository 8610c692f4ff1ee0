/*
 * Works the pack panel of the recording screen as a user would, by clicking, typing a path and
 * reading the result text. One test exports on a first fixture, carries the zip over and imports
 * it on a second; the other offers a file that is no zip. Each fixture has its own data folder,
 * and the files there are checked alongside the text on screen.
 */
using Qor.Engine.UI;
using Qor.Scenes;
using Qor.Tests.Menus;
using Qor.Voice;

namespace Qor.Tests.Voice;

/// <summary>Sharing from the recording screen: a pack made on one computer, read in on another.</summary>
public sealed class VoicePackPanelTests
{
    const string Kat = "Sounds/Words/Flemish/kat";

    /// <summary>
    /// Loads the recording scene directly, without the settings and their code, and steps twice
    /// before clicking so that the screen is there. The caller must dispose the fixture.
    /// </summary>
    private static ChooserFixture OpenScreen()
    {
        var f = new ChooserFixture();
        f.T.App.Scenes.Register(VoiceRecordingScene.Name, s => VoiceRecordingScene.Build(s, null));
        f.T.App.Scenes.LoadNow(VoiceRecordingScene.Name);
        f.T.Driver.Step(2);
        f.T.Driver.Click("PacksBtn");
        return f;
    }

    private static string Result(ChooserFixture f) => f.T.Driver.Get("PackResult").GetComponent<Label>()!.Text;

    [Fact]
    public void A_pack_made_here_is_read_in_on_another_computer_and_newer_takes_there_are_replaced_only_when_chosen()
    {
        // The pack is carried over outside either data folder, as on a USB stick.
        var pack = Path.Combine(Path.GetTempPath(), $"pack-{Guid.NewGuid():N}.zip");
        // The first computer is closed before the second is opened, so nothing but the copied zip
        // passes between them.
        using (var here = OpenScreen())
        {
            // The panel says where a pack from elsewhere goes; with nothing recorded there is nothing to share.
            Assert.Contains(Path.Combine(here.T.DataFolder, QorVoicePackPanel.PacksFolderName), Result(here));
            here.T.Driver.Click("ExportPack");
            Assert.Contains("nog geen opnames", Result(here));
            // A refused export must not leave an empty packs folder behind.
            Assert.False(Directory.Exists(Path.Combine(here.T.DataFolder, QorVoicePackPanel.PacksFolderName)));
            VoiceRecordings.Of(here.T.DataFolder).Keep(Kat, VoiceSignals.Burst(22050, 0, 0.5, 0, 0.3f), 22050);
            here.T.Driver.Click("ExportPack");
            var made = Assert.Single(Directory.GetFiles(Path.Combine(here.T.DataFolder, QorVoicePackPanel.PacksFolderName), "*.zip"));
            Assert.Contains("1 opname bewaard", Result(here));
            File.Copy(made, pack);
        }
        try
        {
            using var there = OpenScreen();
            var recordings = VoiceRecordings.Of(there.T.DataFolder);
            // Made after the pack, so it is the newer take, and at 0.7 s against 0.5 s its bytes
            // differ.
            recordings.Keep(Kat, VoiceSignals.Burst(22050, 0, 0.7, 0, 0.3f), 22050);
            var mine = File.ReadAllBytes(recordings.Existing(Kat)!);
            there.T.Driver.Type(there.T.Driver.Get("PackPath"), pack);
            there.T.Driver.Click("ImportPack");
            Assert.Contains("1 opname is hier nieuwer en bleef staan", Result(there));
            Assert.Equal(mine, File.ReadAllBytes(recordings.Existing(Kat)!));

            // The path is not typed again: the button goes on with the pack just read and replaces
            // what the plain import left alone.
            there.T.Driver.Click("ReplaceNewer");
            Assert.Contains("1 opname ingelezen", Result(there));
            Assert.NotEqual(mine, File.ReadAllBytes(recordings.Existing(Kat)!));
        }
        finally { File.Delete(pack); }
    }

    [Fact]
    public void A_broken_pack_is_refused_with_its_reason_on_screen()
    {
        using var f = OpenScreen();
        var folder = Directory.CreateDirectory(Path.Combine(f.T.DataFolder, QorVoicePackPanel.PacksFolderName)).FullName;
        // No path is typed in this test, so the import has to find the file in the packs folder by
        // itself.
        File.WriteAllText(Path.Combine(folder, "kapot.zip"), "no zip");
        f.T.Driver.Click("ImportPack");
        Assert.Contains("geen stempakket", Result(f));
        Assert.Empty(VoiceRecordings.Of(f.T.DataFolder).All());
    }
}
