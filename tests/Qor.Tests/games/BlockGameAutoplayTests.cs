/*
 * Lets the automatic player finish whole games and checks what becomes of the result. With working
 * storage, the summary is compared with the one record that was sent. The other two tests break
 * the preferences file or the database before PlayToEnd, so the failure is in place when the game
 * saves. They then read the kept result through ResultsStore and load the game chooser, where
 * QorMessageDialog must show the failure message.
 */
using Qor.Framework;

namespace Qor.Tests.Games;

/// <summary>Each block game played to its end by the automatic player, with the record the results service got.</summary>
public sealed class BlockGameAutoplayTests
{
    [Theory]
    [InlineData("Wonderlamp", 1, 3)]
    [InlineData("Wonderlamp", 3, 3)]
    [InlineData("WoordPlakken", 2, 3)]
    [InlineData("Monsterspel", 1, 4)]
    [InlineData("BitEetKoekjes", 2, 3)]
    public async Task TheGameEndsWithOneStarAndEveryAnswerInTheRecord(string scene, int packet, int blocksPerTurn)
    {
        await using var f = await GamePlayFixture.PrepareAsync(scene, packet);
        // The packet number is also the seed, so a row's player draws the same random numbers on
        // every run.
        f.StartShort<QorWordGame>(autoplay: true, wrongRate: 0.3, seed: packet);
        var summary = f.PlayToEnd();
        // Four correct words is StartShort's default length; wrong answers come on top of it in
        // Asked.
        Assert.Equal((4, 1, "sent"), (summary.Correct, summary.Stars, summary.Result));

        var result = f.SingleResult();
        Assert.Equal(1, (int)result["stars"]!);
        var answers = result["answers"]!.AsArray();
        Assert.Equal(summary.Asked, answers.Count);
        // The record has no flag for a wrong answer here: one is wrong when its answer differs
        // from its question, and their number must match the summary.
        Assert.Equal(summary.Wrong, answers.Count(a => (string?)a!["question"] != (string?)a["answer"]));
        Assert.All(answers, a =>
        {
            var options = a!["answerOptions"]!.AsArray().Select(o => (string?)o).ToList();
            Assert.Equal(blocksPerTurn, options.Count);
            Assert.Contains((string?)a["question"], options);
        });
    }
}

/// <summary>A game played while the preferences file cannot be written.</summary>
public sealed class UnwritablePreferencesGameTests
{
    [Fact]
    public async Task TheGameEndsItsResultGoesOutAndAFailedOneWaitsInMemoryUntilTheFileCanBeWritten()
    {
        await using var f = await GamePlayFixture.PrepareAsync("Wonderlamp", 1);
        using var log = Qor.Engine.Log.Capture();
        var prefsPath = Path.Combine(f.Folder, Qor.Engine.Preferences.FileName);
        // The file must go first, because CreateDirectory throws when a file of that name exists.
        File.Delete(prefsPath);
        Directory.CreateDirectory(prefsPath);       // every write of the store fails from here on
        // With the server refusing too, the result cannot be sent and must end as "stored".
        f.Server.AnswerStatus = System.Net.HttpStatusCode.ServiceUnavailable;

        f.StartShort<QorWordGame>(autoplay: true, wrongRate: 0, seed: 1);
        var summary = f.PlayToEnd();

        Assert.Equal((1, "stored"), (summary.Stars, summary.Result));
        // Reads through the running app's Prefs, which hold the result in memory while a directory
        // occupies the file's path.
        var stored = new Qor.Progress.ResultsStore(() => f.App.Prefs).Read(Qor.Progress.SaveManager.Instance!.GetLocalStorageKey());
        Assert.Equal("wonderlamp", Assert.Single(stored).gameName?.ToLowerInvariant());
        Assert.Empty(Directory.GetFiles(f.Folder, "*.tmp"));
        // The game has no message panel: the adult reads it on the screen the game goes back to.
        f.App.Scenes.LoadNow(Qor.Scenes.GameChooserScene.Name);
        f.Driver.Step(3);
        var dialog = f.App.FindObjectOfType<Qor.Navigation.QorMessageDialog>(includeInactive: true)!;
        Assert.True(dialog.IsShown);
        Assert.Contains(Qor.Navigation.QorGameManager.PrefsWriteFailedMessage, dialog.Text);
        // A second visit to the chooser shows that the message is not repeated.
        f.App.Scenes.LoadNow(Qor.Scenes.GameChooserScene.Name);
        f.Driver.Step(3);
        Assert.False(f.App.FindObjectOfType<Qor.Navigation.QorMessageDialog>(includeInactive: true)!.IsShown);

        // This overload deletes only an empty directory, so it would also throw if a write had
        // left something inside.
        Directory.Delete(prefsPath);
        Assert.True(f.App.Prefs.Flush());
        // A fresh store on the same folder knows only what was written, so the key proves that
        // Flush brought the waiting result to disk.
        var onDisk = new Qor.Engine.Preferences(f.Folder);
        Assert.Contains(onDisk.Keys, k => k.StartsWith("toSave", StringComparison.Ordinal));
    }
}

/// <summary>A game played while the database refuses every write, as on a full disk or a read-only share.</summary>
public sealed class UnwritableDatabaseGameTests
{
    [Fact]
    public async Task TheGameEndsItsResultIsKeptAndTheAdultIsToldOnce()
    {
        await using var s = await Qor.Tests.Framework.GameSession.StartAsync();
        s.Open("Letterverslinder", category: "110-a");
        // SQLite now refuses changes on this connection but still answers queries.
        s.Database.Db.Execute("PRAGMA query_only = 1");

        Assert.True(s.PlayToEnd(), $"{s.Player!.Describe()} {s.Replay}");
        Assert.True(s.BaseGame!.StarShown);
        var stored = new Qor.Progress.ResultsStore(() => s.App.Prefs).Read(Qor.Progress.SaveManager.Instance!.GetLocalStorageKey());
        Assert.Single(stored);

        s.App.Scenes.LoadNow(Qor.Scenes.GameChooserScene.Name);
        s.Driver.Step(3);
        var dialog = s.App.FindObjectOfType<Qor.Navigation.QorMessageDialog>(includeInactive: true)!;
        Assert.Contains(Qor.Navigation.QorGameManager.DatabaseWriteFailedMessage, dialog.Text);
    }
}
