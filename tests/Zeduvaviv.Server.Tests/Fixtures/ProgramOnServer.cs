using Qor.Engine;
using Qor.Navigation;
using Qor.Progress;

namespace Zeduvaviv.Server.Tests.Fixtures;

/// <summary>The game manager as the recorder sees it: a player and a switchable network.</summary>
public sealed class TestPlayer : IQorPlayerContext
{
    public int UserID { get; set; } = 1;
    public string? UserName { get; set; } = "lotte";
    public bool Online { get; set; } = true;
    public bool CheckForInternetConnection() => Online;
}

/// <summary>
/// The program's own results recorder in a headless app on a data folder whose config.json
/// points at the server with its CA and a token, as a school's computer is set up.
/// </summary>
public sealed class ProgramOnServer : IDisposable
{
    private readonly bool ownsFolder;

    private ProgramOnServer(string folder, HeadlessHost host, SaveManager recorder, bool ownsFolder)
    {
        this.ownsFolder = ownsFolder;
        Folder = folder;
        Host = host;
        Recorder = recorder;
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public SaveManager Recorder { get; }
    public TestPlayer Player { get; } = new();

    public static ProgramOnServer Start(RunningServer server, string token) => Start(SetUpFolder(server, token));

    /// <summary>A data folder whose config.json names the server (results and progress), its CA and a token.</summary>
    public static string SetUpFolder(RunningServer server, string token)
    {
        var folder = Directory.CreateTempSubdirectory("zeduvaviv-computer-").FullName;
        File.Copy(server.CaPath, Path.Combine(folder, "school-ca.pem"));
        new QorConfiguration
        {
            ResultsServiceAddress = server.Address.ToString(),
            SyncServer = server.Address.ToString(),
            ResultsServiceToken = token,
            ResultsServiceCaFile = "school-ca.pem",
            // The look-up that tells whether the network is there; loopback needs none.
            ConnectivityHost = "localhost",
        }.Save(Path.Combine(folder, QorConfiguration.FileName));
        return folder;
    }

    /// <summary>The recorder on a data folder made by <see cref="SetUpFolder"/>; the folder goes with it unless kept for a later start.</summary>
    public static ProgramOnServer Start(string folder, bool keepFolder = false)
    {
        var host = new HeadlessHost(new AppOptions { ResourceRoot = folder, DataFolder = folder });
        var recorder = new SceneObject("SaveManager").AddComponent<SaveManager>();
        var computer = new ProgramOnServer(folder, host, recorder, !keepFolder);
        recorder.Player = computer.Player;
        recorder.Configure(QorConfiguration.Load(folder));
        return computer;
    }

    /// <summary>One game from start to end: a correct and a wrong answer.</summary>
    public void PlayGame(string game = "letterverslinder")
    {
        Recorder.StartGame(game, "3.2.1.a", 3, false);
        Recorder.AddQuestion(new QuestionInput { question = "kiwi", answer = "kiwi", flashTime = 4, reactionTime = 900, options = ["kiwi", "roos"] });
        Recorder.AddQuestion(new QuestionInput { question = "roos", answer = "kiwi", flashTime = 4, reactionTime = 1500, options = ["kiwi", "roos"] });
        Recorder.FinishGame(1);
    }

    /// <summary>Waits for the background sends and lets the next frame take their outcome.</summary>
    public async Task SettleAsync()
    {
        await Recorder.WhenSendsFinished().WaitAsync(TimeSpan.FromSeconds(30));
        Host.Step();
    }

    public void Dispose()
    {
        // What waits unsent is on disk for the next start, as when the program quits.
        Host.App.Prefs.Flush();
        Host.Dispose();
        if (!ownsFolder) return;
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
