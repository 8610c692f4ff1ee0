using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Qor.Content;
using Qor.Engine;
using Qor.Navigation;

namespace Qor.Progress;

/// <summary>
/// The results recorder: keeps the result of the game being played, sends it with every
/// stored result of the current player when the game ends, and keeps in the preferences
/// store, per player, what could not be sent. Requests run on a background task; their
/// outcome comes back through a queue that <see cref="Update"/> drains, so every store
/// access stays on the main thread.
/// </summary>
public sealed class SaveManager : SingletonPersistent<SaveManager>
{
    public string vendraApiUrl = "";
    public string gameResultPath = "api/Game";
    public string multipleGameResultPath = "api/Game/Range";
    public GameResult? result;
    public UserLoggedIn? login;
    public string prefsSaveKey = "toSave";
    public List<GameResult> allResults = [];
    public List<string> excludedFromAnswers = ["sterrenmachine", "vakjes inkleuren"];
    public bool machineHintUsed;
    public bool earHintUsed;
    /// <summary>Outcome of the latest send handled: 0 nothing to report, 1 sent, 2 failed.</summary>
    public int status;

    private readonly ConcurrentQueue<PendingSend> finished = new();
    private readonly HashSet<PendingSend> inFlight = [];
    private ResultsServiceClient? client;
    private QorConfiguration? configuration;
    private IQorPlayerContext? defaultPlayer;

    /// <summary>Who supplies the current player and the connectivity check; when null, the game manager's instance does.</summary>
    public IQorPlayerContext? Player { get; set; }

    /// <summary>Whether a results service is configured; without one every batch stays in the store.</summary>
    public bool HasResultsService { get { EnsureConfigured(); return client != null; } }

    private IQorPlayerContext CurrentPlayer =>
        Player ?? QorGameManager.Instance ?? (IQorPlayerContext)(defaultPlayer ??= new DefaultPlayerContext(Configuration.ConnectivityHost));

    public QorConfiguration Configuration { get { EnsureConfigured(); return configuration!; } }

    /// <summary>Takes the results service settings; without a call, "config.json" of the data folder is read on first use.</summary>
    public void Configure(QorConfiguration config)
    {
        client?.Dispose();
        configuration = config;
        defaultPlayer = null;
        client = ResultsServiceClient.FromConfiguration(config);
        vendraApiUrl = client?.BaseAddress.ToString() ?? "";
    }

    private void EnsureConfigured()
    {
        if (configuration == null) Configure(QorConfiguration.Load(App.DataFolder));
    }

    protected override void Start()
    {
        var culture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        EnsureConfigured();
    }

    public void Login(string userName)
    {
        login ??= new UserLoggedIn(userName, DateTime.Now);
    }

    public void StartGame(string gameName, string level, int trajectory, bool isFreePlay)
    {
        // A finished result still open goes out; an unfinished one (0 stars) is dropped.
        if (result != null && result.stars != 0) SendResults();
        result = new GameResult
        {
            startTime = DateTime.Now,
            gameName = gameName,
            level = level,
            trajectory = trajectory,
            freePlay = isFreePlay,
        };
    }

    public void AddQuestion(QuestionInput input)
    {
        if (result != null && !excludedFromAnswers.Contains(result.gameName ?? "", StringComparer.Ordinal))
        {
            result.answers.Add(new AnswerModel
            {
                question = input.question,
                answer = input.answer,
                flashTime = input.flashTime,
                reactionTime = input.reactionTime,
                hintEar = earHintUsed,
                hintMachine = machineHintUsed,
                answerOptions = input.options == null ? [] : [.. input.options],
                answeredAt = DateTime.Now,
            });
        }
        ResetHints();
    }

    public void UseHint(HintType hintType)
    {
        if (result == null) return;
        if (hintType == HintType.machine) machineHintUsed = true;
        else earHintUsed = true;
    }

    public void FinishGame(int stars)
    {
        if (result == null) return;
        result.endTime = DateTime.Now;
        result.stars = stars;
        SendResults();
    }

    public void SendResults()
    {
        var batch = new List<GameResult>();
        if (result != null)
        {
            batch.Add(result);
            KeepInHistory(result);
        }
        var key = GetLocalStorageKey();
        batch.AddRange(GetStoredResults(key));
        allResults = batch;
        if (batch.Count > 0)
        {
            if (HasResultsService && hasInternetConnection())
            {
                var (path, json) = batch.Count == 1
                    ? (gameResultPath, ResultsJson.Serialize(batch[0]))
                    : (multipleGameResultPath, ResultsJson.Serialize(batch));
                StartSend(path, json, batch, key);
            }
            else
            {
                StoreResults(batch, key);
            }
        }
        result = null;
        ResetHints();
    }

    /// <summary>The database the made results are also kept in; when null, the database service's instance.</summary>
    public Qor_DataBaseService? History { get; set; }

    private void KeepInHistory(GameResult made)
    {
        var db = History ?? Qor_DataBaseService.Instance;
        if (db is not { IsOpen: true }) return;
        // The history is the device's own copy; a failing write must never stop the send or the game.
        try { db.RecordHistory(made, CurrentPlayer.UserID); }
        catch (Exception e) { Log.Error($"The game could not be kept in the history: {e.Message}"); }
    }

    private void StartSend(string path, string json, List<GameResult> batch, string key)
    {
        var send = new PendingSend(batch, key);
        inFlight.Add(send);
        send.Request = Task.Run(async () =>
        {
            // Whatever happens, an outcome comes back, so the batch is never stranded.
            try { send.Outcome = await handleRequest(path, json).ConfigureAwait(false); }
            catch (Exception e) { send.Outcome = new ResultsRequestOutcome(false, null, "ERROR!\r\n" + e.Message); }
            finished.Enqueue(send);
        });
    }

    /// <summary>One POST to the results service; runs on a background task and touches no shared state.</summary>
    public Task<ResultsRequestOutcome> handleRequest(string url, string data) =>
        client != null
            ? client.PostAsync(url, data)
            : Task.FromResult(new ResultsRequestOutcome(false, null, "ERROR!\r\nNo results service is configured."));

    public List<GameResult> GetStoredResults() => GetStoredResults(GetLocalStorageKey());

    private List<GameResult> GetStoredResults(string key)
    {
        var prefs = App.Prefs;
        if (!prefs.HasKey(key)) return [];
        var text = prefs.GetString(key);
        List<GameResult> stored;
        try
        {
            stored = ResultsJson.DeserializeList(text);
        }
        catch (JsonException e)
        {
            // Kept aside, not lost, and out of the way of every later send.
            var aside = FreeKey(key + "-unreadable");
            prefs.SetString(aside, text);
            prefs.DeleteKey(key);
            Log.Error($"Stored results under {key} cannot be read ({e.Message}); moved aside to {aside}.");
            return [];
        }
        prefs.DeleteKey(key);
        return stored;
    }

    private string FreeKey(string stem)
    {
        var key = stem;
        for (int n = 2; App.Prefs.HasKey(key); n++) key = $"{stem}-{n}";
        return key;
    }

    public void StoreResults(List<GameResult> results) => StoreResults(results, GetLocalStorageKey());

    private void StoreResults(List<GameResult> results, string key) => App.Prefs.SetString(key, ResultsJson.Serialize(results));

    public string GetLocalStorageKey() => prefsSaveKey + CurrentPlayer.UserID.ToString(CultureInfo.InvariantCulture);

    public void ResetResult()
    {
        result = null;
        ResetHints();
    }

    public void ResetHints()
    {
        machineHintUsed = false;
        earHintUsed = false;
    }

    public string getCurrentGameName() => result?.gameName ?? "";

    public bool hasInternetConnection() => CurrentPlayer.CheckForInternetConnection();

    protected override void Update()
    {
        while (finished.TryDequeue(out var send)) Complete(send);
    }

    private void Complete(PendingSend send)
    {
        inFlight.Remove(send);
        var outcome = send.Outcome!;
        if (outcome.Success)
        {
            Log.Info(outcome.LogLine);
            status = 1;
            return;
        }
        Log.Error(outcome.LogLine);
        status = 2;
        // The failed batch joins the store of the player who played it, for the next send.
        var stored = GetStoredResults(send.Key);
        stored.AddRange(send.Batch);
        StoreResults(stored, send.Key);
        status = 0;
    }

    /// <summary>Completes when every send started so far has its outcome (the next frame hands it over).</summary>
    internal Task WhenSendsFinished() => Task.WhenAll(inFlight.Select(s => s.Request!).ToArray());

    protected override void OnDestroy()
    {
        if (IsTheInstance && inFlight.Count > 0)
        {
            // Quitting mid-send: give the requests a moment, then keep whatever has no success
            // yet, so no result is lost (one may then go out twice, which the service can tell).
            try { WhenSendsFinished().Wait(TimeSpan.FromSeconds(3)); }
            catch (AggregateException) { }
            while (finished.TryDequeue(out var send)) Complete(send);
            foreach (var send in inFlight.ToList())
            {
                var stored = GetStoredResults(send.Key);
                stored.AddRange(send.Batch);
                StoreResults(stored, send.Key);
            }
            inFlight.Clear();
        }
        client?.Dispose();
        base.OnDestroy();
    }

    private sealed class PendingSend(List<GameResult> batch, string key)
    {
        public List<GameResult> Batch { get; } = batch;
        public string Key { get; } = key;
        public Task? Request { get; set; }
        public ResultsRequestOutcome? Outcome { get; set; }
    }
}
