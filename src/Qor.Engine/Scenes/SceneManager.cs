namespace Qor.Engine;

/// <summary>
/// Scenes registered by name with a builder that composes their objects. Loads are carried
/// out between frames, so no list changes under an update. A single load destroys every
/// loaded scene except the persistent one; an additive load adds the scene on top.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<(string Name, LoadSceneMode Mode)> pending = new();
    private readonly App app;
    private Scene? building;
    private int loadCounter;

    internal SceneManager(App app)
    {
        this.app = app;
        PersistentScene = new Scene("DontDestroyOnLoad", int.MaxValue);
        Bootstrap = new Scene("Bootstrap", -1);
    }

    /// <summary>Holds the objects that live across loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Where objects made before any scene is loaded go.</summary>
    internal Scene Bootstrap { get; }

    /// <summary>The name of the scene that shows progress while another one loads.</summary>
    public string? LoadingScreenScene { get; set; }

    /// <summary>The scene a loading screen should load next, set by <see cref="LoadThroughLoadingScreen"/>.</summary>
    public (string Name, LoadSceneMode Mode)? LoadingTarget { get; private set; }

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Loaded scenes in load order, not counting the persistent one.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>The scene loaded last as a single scene (the active one).</summary>
    public Scene? ActiveScene { get; private set; }

    internal Scene SceneForNewObjects => building ?? ActiveScene ?? Bootstrap;

    /// <summary>Every scene that is drawn, bottom first.</summary>
    public IEnumerable<Scene> DrawOrder()
    {
        if (Bootstrap.RootList.Count > 0) yield return Bootstrap;
        foreach (var s in loaded) yield return s;
        yield return PersistentScene;
    }

    public void Register(string name, Action<Scene> build) => builders[name] = build;
    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public IEnumerable<string> RegisteredNames => builders.Keys;

    public bool IsLoaded(string name) => loaded.Any(s => s.Name == name);
    public Scene? GetLoaded(string name) => loaded.LastOrDefault(s => s.Name == name);

    /// <summary>Asks for a load at the end of this frame; an unknown name is logged and ignored.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered and cannot be loaded.");
            return;
        }
        pending.Add((name, mode));
    }

    /// <summary>Loads the loading screen, which then loads <paramref name="name"/> (see <see cref="LoadingTarget"/>).</summary>
    public void LoadThroughLoadingScreen(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (LoadingScreenScene == null || !builders.ContainsKey(LoadingScreenScene))
        {
            LoadScene(name, mode);
            return;
        }
        LoadingTarget = (name, mode);
        LoadScene(LoadingScreenScene, LoadSceneMode.Single);
    }

    /// <summary>Called by the loading screen once it has started the target's load.</summary>
    public void ClearLoadingTarget() => LoadingTarget = null;

    public void UnloadScene(string name)
    {
        var scene = GetLoaded(name);
        if (scene == null) return;
        Unload(scene);
    }

    /// <summary>Carries out the loads asked for during the frame; the host calls this between frames.</summary>
    internal void ApplyPendingLoads()
    {
        while (pending.Count > 0)
        {
            var (name, mode) = pending[0];
            pending.RemoveAt(0);
            LoadNow(name, mode);
        }
    }

    /// <summary>Loads at once. Meant for hosts and tests between frames; game code uses <see cref="LoadScene"/>.</summary>
    public Scene LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"Scene '{name}' is not registered.");
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) Unload(s);
            foreach (var r in Bootstrap.RootList.ToArray()) r.DestroyNow();
            app.Resources.ReleaseUnused();
        }
        var scene = new Scene(name, loadCounter++);
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || ActiveScene == null) ActiveScene = scene;
        var previous = building;
        building = scene;
        try { build(scene); }
        finally { building = previous; }
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    private void Unload(Scene scene)
    {
        foreach (var r in scene.RootList.ToArray()) r.DestroyNow();
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene) ActiveScene = loaded.LastOrDefault();
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Builds objects into a scene outside a load (templates use this to land in the caller's scene).</summary>
    internal T BuildInto<T>(Scene scene, Func<T> build)
    {
        var previous = building;
        building = scene;
        try { return build(); }
        finally { building = previous; }
    }
}
