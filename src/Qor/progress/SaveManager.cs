using System.Collections.Concurrent;
using System.Globalization;
using Qor.Content;
using Qor.Engine;
using Qor.Navigation;

namespace Qor.Progress;

/// <summary>Where the results of the latest send are.</summary>
public enum QorDelivery
{
    /// <summary>No send yet.</summary>
    None,
    /// <summary>Sent; the service has not answered yet (they are stored meanwhile).</summary>
    Pending,
    /// <summary>The service confirmed them; they left the device.</summary>
    Sent,
    /// <summary>Kept on the device for a later send (no service, no network, or a failed request).</summary>
    Stored,
}

/// <summary>
/// The results recorder: keeps the result of the game being played and, when the game ends,
/// stores it first (per player, in the preferences store) and then sends it with every stored
/// result of the current player, and what the other players left waiting. A result leaves the store only when the service has confirmed
/// it, so a kill at any moment loses nothing; each result's identity lets the service drop a
/// second copy. Requests (and the connectivity look-up) run on a background task; their outcome
/// comes back through a queue that <see cref="Update"/> drains, so every store access stays on
/// the main thread.
/// </summary>
public sealed class SaveManager : SingletonPersistent<SaveManager>
{
    public string vendraApiUrl = "";
    public string gameResultPath = "api/Game";
    public string multipleGameResultPath = "api/Game/Range";
    public GameResult? result;
    public UserLoggedIn? login;
    /// <summary>The start of the key a player's unsent results are kept under in the preferences.</summary>
    public const string DefaultSaveKey = "toSave";

    public string prefsSaveKey = DefaultSaveKey;
    public List<GameResult> allResults = [];
    public List<string> excludedFromAnswers = ["sterrenmachine", "vakjes inkleuren"];
    public bool machineHintUsed;
    public bool earHintUsed;
    /// <summary>Outcome of the latest send handled: 0 nothing to report, 1 sent, 2 failed.</summary>
    public int status;

    private readonly ConcurrentQueue<PendingSend> finished = new();
    private readonly HashSet<PendingSend> inFlight = [];
    private readonly HashSet<Guid> sending = [];
    private bool anySendFailed;
    private ResultsStore? resultsStore;
    private ResultsServiceClient? client;
    private QorConfiguration? configuration;
    private IQorPlayerContext? defaultPlayer;

    private ResultsStore Store => resultsStore ??= new ResultsStore(() => App.Prefs);

    /// <summary>How the latest send of results ended (or that it has not yet).</summary>
    public QorDelivery LastDelivery { get; private set; }

    /// <summary>How long a request may take before it counts as failed (its results stay stored).</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>How long the connectivity look-up may take before the network counts as absent.</summary>
    public TimeSpan ConnectivityTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The most results one request carries; more go in several requests, each confirmed on its
    /// own. It keeps the Idempotency-Key header (37 characters a result) far below the 32 KB
    /// that servers usually accept.
    /// </summary>
    public int MaxResultsPerRequest { get; set; } = 100;

    /// <summary>How long quitting waits for a send under way.</summary>
    public TimeSpan QuitWait { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Who supplies the current player and the connectivity check; when null, the game manager's instance does.</summary>
    public IQorPlayerContext? Player { get; set; }

    /// <summary>Whether a results service is configured; without one every batch stays in the Store.</summary>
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
        if (result != null) KeepInHistory(result);
        var key = GetLocalStorageKey();
        // Stored before any request: from here on a kill loses nothing, and the result leaves the
        // store only once the service has confirmed it.
        var stored = result != null ? Store.Add(key, result) : Store.Read(key);
        // What another send carries already waits for that send's answer.
        var batch = stored.Where(r => !sending.Contains(r.Identity)).ToList();
        allResults = batch;
        if (batch.Count > 0 && !HasResultsService) LastDelivery = QorDelivery.Stored;
        else if (HasResultsService)
        {
            var own = new PlayerBatch(batch, key, CurrentPlayer.UserName, Own: true);
            var sends = new[] { own }.Concat(OtherPlayersWaiting()).Where(b => b.Results.Count > 0).ToList();
            if (sends.Count > 0) StartSend(sends);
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

    /// <summary>
    /// The results other players of this computer left waiting (played while the service could not
    /// be reached): they go with this send, each under its own player's name, so a child who plays
    /// on at another computer is not missing from the class.
    /// </summary>
    private IEnumerable<PlayerBatch> OtherPlayersWaiting()
    {
        var db = History ?? Qor_DataBaseService.Instance;
        if (db is not { IsOpen: true }) return [];
        List<Qor_DB_User> players;
        try { players = db.GetUsers(); }
        catch (Exception e) { Log.Warning($"The players could not be listed; only the current player's results are sent: {e.Message}"); return []; }
        var current = CurrentPlayer.UserID;
        // A child the school refuses until a new pairing is not asked again at every game of the others.
        return players.Where(p => p.id != current && client?.Refuses(p.UserName) != true).Select(p =>
        {
            var key = StorageKey(p.id);
            return new PlayerBatch([.. Store.Read(key).Where(r => !sending.Contains(r.Identity))], key, p.UserName, Own: false);
        }).ToList();
    }

    private void StartSend(List<PlayerBatch> players)
    {
        var online = CurrentPlayer.ConnectivityCheck();
        // A paired computer sends each player's results with that child's own token.
        var sends = players.SelectMany(p => p.Results.Chunk(MaxResultsPerRequest).Select(part => new PendingSend([.. part], p.Key, p.UserName, p.Own))).ToList();
        foreach (var send in sends)
        {
            inFlight.Add(send);
            foreach (var r in send.Batch) sending.Add(r.Identity);
        }
        LastDelivery = QorDelivery.Pending;
        var requests = Task.Run(async () =>
        {
            // Whatever happens, every batch gets an outcome, so none is stranded. After a failure the
            // rest wait in the store for the next send, rather than ask a failing service again at once;
            // a refusal of one player's token (withdrawn, left the class) holds back only that player's.
            ResultsRequestOutcome? stop;
            try { stop = await IsOnline(online).ConfigureAwait(false) ? null : ResultsRequestOutcome.NoConnection; }
            catch (Exception e) { stop = Failed(e); }
            var refused = new HashSet<string>(StringComparer.Ordinal);
            foreach (var send in sends)
            {
                send.Outcome = stop ?? (refused.Contains(send.Key) ? ResultsRequestOutcome.NotSent : await Post(send).ConfigureAwait(false));
                if (!send.Outcome.Success)
                {
                    if (send.Outcome.RefusesPlayer) refused.Add(send.Key);
                    else stop ??= ResultsRequestOutcome.NotSent;
                }
                finished.Enqueue(send);
            }
        });
        foreach (var send in sends) send.Request = requests;
    }

    private static ResultsRequestOutcome Failed(Exception e) => new(false, null, "ERROR!\r\n" + e.Message);

    private async Task<ResultsRequestOutcome> Post(PendingSend send)
    {
        var (path, json) = send.Batch.Count == 1
            ? (gameResultPath, ResultsJson.Serialize(send.Batch[0]))
            : (multipleGameResultPath, ResultsJson.Serialize(send.Batch));
        var identities = string.Join(",", send.Batch.Select(r => r.Identity.ToString("D")));
        try { return await handleRequest(path, json, identities, send.UserName).ConfigureAwait(false); }
        catch (Exception e) { return Failed(e); }
    }

    // Off the main thread and bounded: a resolver that never answers counts as no network.
    private async Task<bool> IsOnline(Func<bool> check)
    {
        try { return await Task.Run(check).WaitAsync(ConnectivityTimeout).ConfigureAwait(false); }
        catch (TimeoutException) { return false; }
    }

    /// <summary>
    /// One POST to the results service, with the results' identities as its Idempotency-Key;
    /// runs on a background task and touches no shared state.
    /// </summary>
    public Task<ResultsRequestOutcome> handleRequest(string url, string data, string? idempotencyKey = null, string? userName = null) =>
        client != null
            ? client.PostAsync(url, data, idempotencyKey, RequestTimeout, userName)
            : Task.FromResult(new ResultsRequestOutcome(false, null, "ERROR!\r\nNo results service is configured."));

    /// <summary>Reads the current player's stored results (they stay stored until a send of them succeeds).</summary>
    public List<GameResult> GetStoredResults() => Store.Read(GetLocalStorageKey());

    public void StoreResults(List<GameResult> results) => Store.Write(GetLocalStorageKey(), results);

    public string GetLocalStorageKey() => StorageKey(CurrentPlayer.UserID);

    private string StorageKey(int userId) => prefsSaveKey + userId.ToString(CultureInfo.InvariantCulture);

    /// <summary>How many of a player's results wait on this computer for the service.</summary>
    public int UnsentCount(int userId) => Store.Read(StorageKey(userId)).Count;

    /// <summary>A deleted player's results go with them, sent or not: nobody plays under that id again to send them.</summary>
    public void ForgetPlayer(int userId) => Store.Forget(StorageKey(userId));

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
        foreach (var r in send.Batch) sending.Remove(r.Identity);
        var outcome = send.Outcome!;
        if (outcome.Success)
        {
            Log.Info(outcome.LogLine);
            status = 1;
            Store.Remove(send.Key, send.Batch.Select(r => r.Identity).ToHashSet());
        }
        else
        {
            if (ReferenceEquals(outcome, ResultsRequestOutcome.NoConnection) || ReferenceEquals(outcome, ResultsRequestOutcome.NotSent)) Log.Info(outcome.LogLine);
            else Log.Error(outcome.LogLine);
            // Nothing to put back: the batch is still in the store of the player who played it, for the next send.
            status = 0;
            // What the current game's send says is about the current player's results.
            if (send.Own) anySendFailed = true;
        }
        // Settled once every request under way has its answer.
        if (inFlight.Count > 0) return;
        LastDelivery = anySendFailed ? QorDelivery.Stored : QorDelivery.Sent;
        anySendFailed = false;
    }

    /// <summary>Completes when every send started so far has its outcome (the next frame hands it over).</summary>
    internal Task WhenSendsFinished() => Task.WhenAll(inFlight.Select(s => s.Request!).ToArray());

    protected override void OnDestroy()
    {
        if (IsTheInstance)
        {
            // Everything unconfirmed is in the store already; a short wait only spares the
            // service a second copy of what it is answering right now.
            if (inFlight.Count > 0)
            {
                try { WhenSendsFinished().Wait(QuitWait); }
                catch (AggregateException) { }
                while (finished.TryDequeue(out var send)) Complete(send);
            }
            App.Prefs.Flush();
        }
        client?.Dispose();
        base.OnDestroy();
    }

    private sealed record PlayerBatch(List<GameResult> Results, string Key, string? UserName, bool Own);

    private sealed class PendingSend(List<GameResult> batch, string key, string? userName, bool own)
    {
        public List<GameResult> Batch { get; } = batch;
        public string Key { get; } = key;
        public string? UserName { get; } = userName;
        public bool Own { get; } = own;
        public Task? Request { get; set; }
        public ResultsRequestOutcome? Outcome { get; set; }
    }
}
