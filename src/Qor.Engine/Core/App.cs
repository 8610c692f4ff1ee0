namespace Qor.Engine;

public sealed record AppOptions
{
    /// <summary>The folder resource paths are relative to.</summary>
    public required string ResourceRoot { get; init; }

    /// <summary>The user's data folder (preferences, database, log); null keeps preferences in memory.</summary>
    public string? DataFolder { get; init; }

    public int FrameRate { get; init; } = 30;

    /// <summary>The seed of every play's random source; null draws a fresh one for each play.</summary>
    public int? Seed { get; init; }

    /// <summary>Opens the sound input for recording; null when the program records nothing.</summary>
    public Func<IAudioCapture>? Capture { get; init; }
}

/// <summary>
/// One running program: clock, scenes, resources, preferences, input, routines and
/// singletons. A host makes it and drives its frames. Several may run side by side (tests do);
/// the one of the work under way is <see cref="Current"/>, the way new objects find their app.
/// </summary>
public sealed class App : IDisposable
{
    // The app of this flow of work (its thread and the tasks it starts), set when an app is made
    // and whenever it runs a frame; work outside any app's flow sees the only app there is. The
    // slot is shared by reference, so an app made inside an awaited method fills the caller's.
    private sealed class Slot { public App? App; }
    private static readonly AsyncLocal<Slot?> current = new();
    private static readonly List<App> live = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<Component> frameComponents = new();
    private readonly List<SceneObject> drawList = new();
    private readonly List<SceneObject> rootBuffer = new();
    private int drawListFrame = -1;
    private SceneObject? focused;
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();
    private readonly InputFrame tapInput = new();
    private readonly DrawFingerprint fingerprint = new();

    public App(AppOptions options, IPlatform platform)
    {
        lock (live) live.Add(this);
        MakeCurrent();
        Options = options;
        Platform = platform;
        // The adult's own recordings in the data folder take the place of the shipped clips.
        Resources = new ResourceLoader(options.ResourceRoot, clipOverrides: options.DataFolder == null ? null : Path.Combine(options.DataFolder, ResourceLoader.RecordingsFolderName));
        Prefs = options.DataFolder == null ? new Preferences() : new Preferences(options.DataFolder);
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneManager(this);
        Pointer = new PointerDispatcher(this);
        TargetFrameRate = options.FrameRate;
        SeedPlay();
    }

    public static App Current => CurrentOrNull ?? throw new InvalidOperationException(
        HasSeveral ? "Several apps run and none in this flow of work: run a frame or call MakeCurrent first." : "No app is running.");

    public static bool HasCurrent => CurrentOrNull != null;

    private static App? CurrentOrNull
    {
        get
        {
            // A flow that has had an app never borrows another's (tests run side by side).
            if (current.Value is { } slot) return slot.App is { disposed: false } app ? app : null;
            lock (live) return live.Count == 1 ? live[0] : null;
        }
    }

    private static bool HasSeveral { get { lock (live) return live.Count > 1; } }

    /// <summary>Makes this the app of the calling flow of work, for code that runs outside its frames.</summary>
    public void MakeCurrent()
    {
        if (current.Value is { } slot) slot.App = this;
        else current.Value = new Slot { App = this };
    }

    /// <summary>
    /// Starts a flow of work of its own (a test does): the app made or run next anywhere in it,
    /// also inside the async methods it awaits, becomes its current app. An app already current
    /// here (made by a test's constructor) stays so.
    /// </summary>
    public static void BeginFlow() => current.Value = new Slot { App = current.Value?.App };

    private bool disposed;
    private readonly Dictionary<Type, object> states = new();

    /// <summary>The state a layer above the engine keeps per app (start options, themes): made on first use.</summary>
    public T State<T>() where T : class, new()
    {
        lock (states)
        {
            if (!states.TryGetValue(typeof(T), out var state)) states[typeof(T)] = state = new T();
            return (T)state;
        }
    }

    /// <summary>The look of the ready-made controls and the labels' default fonts.</summary>
    public UI.UiTheme Theme { get; } = new();

    public AppOptions Options { get; }
    public IPlatform Platform { get; }
    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public SceneManager Scenes { get; }
    public ResourceLoader Resources { get; }
    public TemplateRegistry Templates => Resources.Templates;
    public Preferences Prefs { get; }
    public RoutineScheduler Routines { get; }
    public SingletonRegistry Singletons { get; } = new();
    public PointerDispatcher Pointer { get; }
    public string? DataFolder => Options.DataFolder;

    /// <summary>
    /// The random source of the play under way: every draw a game makes comes from it, so a
    /// play started again with its <see cref="Seed"/> runs the same turns.
    /// </summary>
    public Random Random { get; private set; }

    /// <summary>The seed of <see cref="Random"/>.</summary>
    public int Seed { get; private set; }

    /// <summary>Starts a play's random source: from the seed of the options, else a fresh one.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Random))]
    public Random SeedPlay()
    {
        // A seed needs no secrecy: the system's plain random source, not the crypto library
        // (on Linux, loading OpenSSL would hold up the start and keep a few MiB resident).
        Seed = Options.Seed ?? Random.Shared.Next();
        return Random = new Random(Seed);
    }

    /// <summary>Frames per second the hosts aim for; the system may change it.</summary>
    public int TargetFrameRate { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>The object that holds the keyboard focus (a text input), if any.</summary>
    public SceneObject? Focused => focused is { IsDestroyed: false } ? focused : null;

    public void Quit() => QuitRequested = true;

    internal void Focus(SceneObject? target) => focused = target;

    /// <summary>
    /// Queues work for the main thread; any thread may call it. Posted actions run at the start
    /// of the next frame, in the order posted, never inside the call that posts them.
    /// </summary>
    public void Post(Action action) => posted.Enqueue(action);

    internal void QueueDestroy(SceneObject o) { if (!destroyQueue.Contains(o)) destroyQueue.Add(o); }
    internal void QueueDestroy(Component c) { if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c); }

    /// <summary>Runs one frame: input and pointer events, starts, updates, routines, late updates, destroys, scene loads.</summary>
    public void Frame(float deltaSeconds, InputFrame input)
    {
        MakeCurrent();
        Clock.Advance(deltaSeconds);
        Pointer.TakeTap(input, tapInput, out var used);
        Input.Apply(used);
        drawListFrame = -1;
        RunPosted();
        Pointer.Dispatch(Input);

        CollectActiveComponents();
        foreach (var c in frameComponents)
            if (!c.Started && c.IsActiveAndEnabled) c.RaiseStart();
        foreach (var c in frameComponents)
            if (c.Started && c.IsActiveAndEnabled) c.Update();
        Routines.StepAll();
        foreach (var c in frameComponents)
            if (c.Started && c.IsActiveAndEnabled) c.LateUpdate();

        FlushDestroys();
        Scenes.ApplyPendingLoads();
        FlushDestroys();
        drawListFrame = -1;
    }

    private void RunPosted()
    {
        // Only what was queued before this frame: work posted from inside runs next frame.
        for (int n = posted.Count; n > 0 && posted.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"A posted action failed: {e}"); }
        }
    }

    private void FlushDestroys()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            var objects = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in objects) o.DestroyNow();
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps) c.DestroyComponentNow();
        }
    }

    private void CollectActiveComponents()
    {
        frameComponents.Clear();
        foreach (var o in DrawList())
            foreach (var c in o.ComponentList)
                if (c.IsActiveAndEnabled) frameComponents.Add(c);
    }

    /// <summary>Every active object in drawing order (bottom first).</summary>
    public IReadOnlyList<SceneObject> DrawList()
    {
        if (drawListFrame == (int)Clock.FrameCount) return drawList;
        drawList.Clear();
        foreach (var root in OrderedRoots()) AddActive(root);
        drawListFrame = (int)Clock.FrameCount;
        return drawList;
    }

    /// <summary>The roots of every drawn scene, by sorting order; equal orders keep scene and sibling order.</summary>
    private List<SceneObject> OrderedRoots()
    {
        rootBuffer.Clear();
        foreach (var scene in Scenes.DrawOrder()) rootBuffer.AddRange(scene.RootList);
        // Insertion sort: stable, no allocation, and the list is nearly always in order already.
        for (int i = 1; i < rootBuffer.Count; i++)
        {
            var item = rootBuffer[i];
            int j = i - 1;
            while (j >= 0 && rootBuffer[j].SortingOrder > item.SortingOrder) { rootBuffer[j + 1] = rootBuffer[j]; j--; }
            rootBuffer[j + 1] = item;
        }
        return rootBuffer;
    }

    private void AddActive(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        drawList.Add(o);
        foreach (var child in o.ChildList) AddActive(child);
    }

    /// <summary>Draws every active graphic, bottom first, honouring masks.</summary>
    public void Render(IRenderer renderer)
    {
        foreach (var root in OrderedRoots()) RenderTree(root, renderer);
    }

    /// <summary>
    /// What <see cref="Render"/> would draw now, as a number: when it is the same as the last
    /// frame's, the picture is the same, and a window need not draw it again.
    /// </summary>
    public ulong DrawFingerprint()
    {
        fingerprint.Reset();
        Render(fingerprint);
        return fingerprint.Value;
    }

    private static void RenderTree(SceneObject o, IRenderer renderer)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        RectMask? mask = null;
        foreach (var c in o.ComponentList)
        {
            if (c is Graphic g && g.Enabled) g.Draw(renderer);
            else if (c is RectMask m && m.Enabled) mask ??= m;
        }
        if (mask != null) renderer.PushClip(mask.ClipRect);
        foreach (var child in o.ChildList) RenderTree(child, renderer);
        if (mask != null) renderer.PopClip();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Scenes.DrawOrder().SelectMany(s => s.AllObjects())
            .Where(o => !o.IsDestroyed && (includeInactive || o.ActiveInHierarchy))
            .SelectMany(o => o.GetComponents<T>());

    /// <summary>Finds an active object by name in any loaded scene.</summary>
    public SceneObject? Find(string name) =>
        Scenes.DrawOrder().SelectMany(s => s.AllObjects()).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    public void Dispose()
    {
        foreach (var scene in Scenes.DrawOrder().ToList())
            foreach (var r in scene.RootList.ToArray()) r.DestroyNow();
        disposed = true;
        lock (live) live.Remove(this);
        if (current.Value is { } slot && slot.App == this) slot.App = null;
    }
}
