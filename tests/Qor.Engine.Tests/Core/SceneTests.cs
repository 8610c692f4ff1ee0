/*
 * Covers scenes, the objects in them and their transforms. Scenes are registered under a name with
 * a build function; LoadNow builds at once, while LoadScene waits for the next frame, so tests
 * step the driver before looking at the result. LifeCycle records the callbacks a component gets,
 * and Service and OnDemand try the two kinds of singleton. The transform tests need no frames,
 * since the rectangles are read straight after the values are set.
 */
using Qor.Engine;

namespace Qor.Engine.Tests.Core;

public sealed class SceneTests
{
    private sealed class LifeCycle : Component
    {
        /// <summary>
        /// Static, so it outlives the app and the components. A test must clear it before use.
        /// </summary>
        public static readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add($"{Name}.Awake");
        protected override void OnEnable() => Calls.Add($"{Name}.OnEnable");
        protected override void Start() => Calls.Add($"{Name}.Start");
        /// <summary>
        /// Recorded only the first time, so the expected list does not depend on how many frames
        /// were stepped.
        /// </summary>
        protected internal override void Update() { if (!Calls.Contains($"{Name}.Update")) Calls.Add($"{Name}.Update"); }
        protected override void OnDisable() => Calls.Add($"{Name}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Name}.OnDestroy");
    }

    private sealed class Service : SingletonPersistent<Service>
    {
        public bool IsInstance;
        protected override void Awake()
        {
            // The base class must run first, so that IsTheInstance is read after it has dealt with
            // this component.
            base.Awake();
            IsInstance = IsTheInstance;
        }
    }

    private sealed class OnDemand : Singleton<OnDemand>;

    [Fact]
    public void Life_cycle_runs_in_order_and_a_single_load_destroys_the_old_scene()
    {
        LifeCycle.Calls.Clear();
        using var t = new TestApp();
        t.App.Scenes.Register("a", _ => new SceneObject("x").AddComponent<LifeCycle>());
        t.App.Scenes.Register("b", _ => { });
        t.App.Scenes.LoadNow("a");
        t.Driver.Step();
        t.App.Scenes.LoadScene("b");
        // LoadScene has only asked for the change, so "a" is still active until the next frame.
        Assert.Equal("a", t.App.Scenes.ActiveScene!.Name);
        t.Driver.Step();

        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.OnDisable", "x.OnDestroy"], LifeCycle.Calls);
        Assert.Equal(["b"], t.App.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Additive_loads_stack_and_persistent_objects_survive_single_loads()
    {
        using var t = new TestApp();
        t.App.Scenes.Register("base", _ => { var root = new SceneObject("baseRoot"); });
        t.App.Scenes.Register("game", _ => { var root = new SceneObject("gameRoot"); });
        t.App.Scenes.LoadNow("base");
        var keeper = new SceneObject("keeper");
        keeper.DontDestroyOnLoad();
        t.App.Scenes.LoadScene("game", LoadSceneMode.Additive);
        t.Driver.Step();
        Assert.NotNull(t.App.Find("baseRoot"));
        Assert.NotNull(t.App.Find("gameRoot"));

        // A single load replaces both loaded scenes and builds "base" anew. Only the object marked
        // with DontDestroyOnLoad stays the same instance.
        t.App.Scenes.LoadScene("base");
        t.Driver.Step();
        Assert.Null(t.App.Find("gameRoot"));
        Assert.Same(keeper, t.App.Find("keeper"));
    }

    [Fact]
    public void Unknown_scene_is_logged_and_nothing_changes()
    {
        using var t = new TestApp();
        using var log = Log.Capture();
        t.Load("a", _ => { var root = new SceneObject("stay"); });
        t.App.Scenes.LoadScene("nope");
        t.Driver.Step();
        Assert.True(log.Contains("'nope' is not registered"));
        Assert.NotNull(t.App.Find("stay"));
    }

    [Fact]
    public void A_second_persistent_singleton_removes_itself_and_on_demand_singletons_are_made_once()
    {
        using var t = new TestApp();
        t.Load("a", _ => { });
        var first = new SceneObject("s1").AddComponent<Service>();
        var second = new SceneObject("s2").AddComponent<Service>();
        t.Driver.Step();

        Assert.True(first.IsInstance);
        Assert.False(second.IsInstance);
        Assert.Same(first, Service.Instance);
        // The second one's owner goes with it, not just the component, so the object "s2" must
        // hold nothing else that is needed.
        Assert.True(second.Owner.IsDestroyed);
        Assert.Same(OnDemand.Instance, OnDemand.Instance);
        Assert.Equal("OnDemandContainer", OnDemand.Instance.Name);
    }

    [Fact]
    public void Templates_build_fresh_trees_under_a_parent()
    {
        using var t = new TestApp();
        t.App.Templates.Register("Templates/Row", parent => new SceneObject("Row", parent));
        t.Load("a", _ => { var root = new SceneObject("list"); });
        var list = t.App.Find("list")!;
        var a = t.App.Resources.Instantiate("Templates/Row", list);
        var b = t.App.Resources.Instantiate("Templates/Row", list);
        Assert.NotSame(a, b);
        Assert.Equal(2, list.Children.Count);
        Assert.Null(t.App.Resources.Instantiate("Templates/Missing"));
    }

    [Fact]
    public void World_rect_follows_parent_position_scale_and_pivot()
    {
        using var t = new TestApp();
        t.Load("a", _ => { });
        var parent = new SceneObject("p").Place(500, 500, 200, 100);
        parent.Transform.LocalScale = new System.Numerics.Vector2(2, 2);
        var child = new SceneObject("c", parent).Place(0, 0, 10, 10);
        child.Transform.Pivot = System.Numerics.Vector2.Zero;

        // Place centres the parent on (500, 500), and scale 2 makes it 400 by 200, so its corner
        // is at (300, 400). Child positions count from that corner, and the child's zero pivot
        // puts its own corner there, with its 10 doubled to 20.
        Assert.Equal(new Rect(300, 400, 400, 200), parent.Transform.WorldRect);
        Assert.Equal(new Rect(300, 400, 20, 20), child.Transform.WorldRect);
        child.Transform.WorldPosition = new System.Numerics.Vector2(500, 500);
        // Setting a world position is turned back into the parent's space: (500 - 300) / 2 = 100
        // and (500 - 400) / 2 = 50.
        Assert.Equal(new System.Numerics.Vector2(100, 50), child.Transform.LocalPosition);
    }

    [Fact]
    public void A_nudge_and_a_swell_move_what_is_drawn_and_its_children_but_not_the_position_games_read()
    {
        using var t = new TestApp();
        t.Load("a", _ => { });
        var block = new SceneObject("block").Place(500, 500, 200, 100);
        var label = new SceneObject("label", block).Place(100, 50, 100, 50);
        block.Transform.Nudge = new System.Numerics.Vector2(10, -4);
        block.Transform.Swell = 1.5f;

        Assert.Equal(new System.Numerics.Vector2(500, 500), block.Transform.WorldPosition);
        // The drawn centre is (510, 496) and the size 300 by 150, so the corner is 510 - 150 = 360
        // and 496 - 75 = 421.
        Assert.Equal(new Rect(360, 421, 300, 150), block.Transform.WorldRect);
        // The label's centre is at 360 + 100 × 1.5 = 510 and 421 + 50 × 1.5 = 496. Its size grows
        // to 150 by 75, which puts its corner at (435, 458.5).
        Assert.Equal(new Rect(435, 458.5f, 150, 75), label.Transform.WorldRect);
        block.Transform.WorldPosition = new System.Numerics.Vector2(600, 500);
        // The nudge is still set but must not be subtracted here, or moving a shaking object would
        // shift its real position.
        Assert.Equal(new System.Numerics.Vector2(600, 500), block.Transform.LocalPosition);

        block.Transform.Nudge = System.Numerics.Vector2.Zero;
        block.Transform.Swell = 1;
        Assert.Equal(new Rect(500, 450, 200, 100), block.Transform.WorldRect);
    }
}
