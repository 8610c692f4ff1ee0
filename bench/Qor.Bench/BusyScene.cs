using System.Collections;
using Qor.Engine;

namespace Qor.Bench;

/// <summary>
/// A scene the size of a busy game screen: 1,000 objects in groups, each with a graphic,
/// and 50 of them running a routine that wakes every frame or every tenth of a second.
/// </summary>
public static class BusyScene
{
    public const string Name = "Busy";
    public const int Objects = 1000;
    public const int Routines = 50;

    /// <summary>How many times the routines have woken, so a run can show they really ran.</summary>
    public static long Wakes;

    public static HeadlessHost Start()
    {
        var host = new HeadlessHost(new AppOptions { ResourceRoot = Path.GetTempPath() });
        host.App.Scenes.Register(Name, _ => Build());
        host.App.Scenes.LoadNow(Name);
        host.Step(2);
        return host;
    }

    private static void Build()
    {
        var root = new SceneObject("Root");
        root.Transform.Stretch();
        int made = 1, routines = 0;
        for (int g = 0; made < Objects; g++)
        {
            var group = new SceneObject($"Group{g}", root).Place(100 + g % 10 * 170, 100 + g / 10 * 400, 160, 380);
            group.AddComponent<Box>();
            made++;
            for (int i = 0; i < 49 && made < Objects; i++, made++)
            {
                var item = new SceneObject($"Item{g}.{i}", group).Place(80, 10 + i * 7, 150, 6);
                item.AddComponent<Box>();
                if (routines < Routines && i % 20 == 0)
                {
                    item.AddComponent<Ticker>().Fast = routines % 2 == 0;
                    routines++;
                }
            }
        }
    }

    private sealed class Box : Graphic
    {
        public override void Draw(IRenderer renderer) => renderer.FillRect(Transform.WorldRect, EffectiveColor);
    }

    private sealed class Ticker : Component
    {
        public bool Fast { get; set; }
        public int Ticks { get; private set; }

        protected override void Start() => StartRoutine(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                Wakes++;
                Transform.Rotation = Ticks % 360;
                yield return Fast ? null : 0.1f;
            }
        }
    }
}
