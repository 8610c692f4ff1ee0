using System.Numerics;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.UI;

namespace Qor.Framework.Cast;

/// <summary>
/// The cast and the animated props of the games, ready for a scene: an image with an animator
/// whose states follow the integer parameter "State", with the clips (and clip names) the games
/// wait on. The pictures are the frames under "Art/Cast/" and "Art/Props/".
/// </summary>
public static class QorCast
{
    public const string Parameter = "State";
    public const string CastFolder = "Art/Cast/";
    public const string PropsFolder = "Art/Props/";

    /// <summary>One state of a figure: its number on "State", its name (also its clip's name), its frames.</summary>
    public sealed record FigureState(int State, string Name, string[] Frames, float Seconds, bool Loop = false)
    {
        /// <summary>Extra movement of the state's clip (a hop, a roll, a fade), on the figure itself.</summary>
        public Func<float, IEnumerable<ClipTween>>? Motion { get; init; }

        /// <summary>When set, the state moves on to this one at the end of its clip.</summary>
        public string? Then { get; init; }
    }

    static FigureState S(int state, string name, float seconds, params string[] frames) => new(state, name, frames, seconds);
    static FigureState Loop(int state, string name, float seconds, params string[] frames) => new(state, name, frames, seconds, true);

    static IEnumerable<ClipTween> Hop(float s) =>
    [
        new PositionTween { Path = "Body", From = Vector2.Zero, To = new(0, -40), Seconds = s / 2, Ease = Easing.OutCubic },
        new PositionTween { Path = "Body", Start = s / 2, From = new(0, -40), To = Vector2.Zero, Seconds = s / 2, Ease = Easing.InQuad },
    ];

    static IEnumerable<ClipTween> Roll(float s, float turn) => [new RotationTween { Path = "Body", From = 0, To = turn, Seconds = s }];

    static IEnumerable<ClipTween> Breathe(float s) =>
    [
        new ScaleTween { Path = "Body", From = Vector2.One, To = new(1.03f, 0.97f), Seconds = s / 2, Ease = Easing.InOutQuad },
        new ScaleTween { Path = "Body", Start = s / 2, From = new(1.03f, 0.97f), To = Vector2.One, Seconds = s / 2, Ease = Easing.InOutQuad },
    ];

    static IEnumerable<ClipTween> Appear(float s) =>
    [
        new OpacityTween { Path = "Body", From = 0, To = 1, Seconds = s / 2 },
        new ScaleTween { Path = "Body", From = new(0.3f, 0.3f), To = Vector2.One, Seconds = s, Ease = Easing.OutBack },
    ];

    static IEnumerable<ClipTween> Hidden(float s) => [new OpacityTween { Path = "Body", From = 0, To = 0, Seconds = s }];

    static IEnumerable<ClipTween> Eaten(float s) =>
    [
        new ScaleTween { Path = "Body", Start = s * 0.4f, From = Vector2.One, To = new(0.2f, 0.2f), Seconds = s * 0.6f, Ease = Easing.InQuad },
        new OpacityTween { Path = "Body", Start = s * 0.4f, From = 1, To = 0, Seconds = s * 0.6f },
    ];

    static IEnumerable<ClipTween> Wobble(float s) =>
    [
        new RotationTween { Path = "Body", From = 0, To = 8, Seconds = s / 4 },
        new RotationTween { Path = "Body", Start = s / 4, From = 8, To = -8, Seconds = s / 2 },
        new RotationTween { Path = "Body", Start = s * 3 / 4, From = -8, To = 0, Seconds = s / 4 },
    ];

    static IEnumerable<ClipTween> FacingLeft(float s) => [new ScaleTween { Path = "Body", From = new(-1, 1), To = new(-1, 1), Seconds = s }];

    static FigureState[] Monster(string colour) =>
    [
        S(0, "Idle", 0.5f, $"Monster_{colour}_0") with { Motion = Breathe },
        S(1, "Jump", 0.35f, $"Monster_{colour}_2", $"Monster_{colour}_1") with { Motion = s => [new PositionTween { Path = "Body", From = Vector2.Zero, To = new(0, -70), Seconds = s, Ease = Easing.OutCubic }] },
        S(2, "JumpDown", 0.3f, $"Monster_{colour}_1", $"Monster_{colour}_2", $"Monster_{colour}_0") with { Motion = s => [new PositionTween { Path = "Body", From = new(0, -70), To = Vector2.Zero, Seconds = s * 0.6f, Ease = Easing.InQuad }] },
        S(4, "Found", 0.6f, $"Monster_{colour}_4") with { Motion = Hop },
    ];

    /// <summary>Every figure by name, with its states.</summary>
    public static readonly IReadOnlyDictionary<string, FigureState[]> Figures = new Dictionary<string, FigureState[]>(StringComparer.Ordinal)
    {
        // Letterverslinder: walks to the letter (0), opens wide and chews (1).
        ["LetterEater"] = [Loop(0, "Walk", 0.5f, "LetterEater_Walk1", "LetterEater_Walk2", "LetterEater_Walk3", "LetterEater_Walk2"),
                           S(1, "Eat", 1f, "LetterEater_Open", "LetterEater_Open", "LetterEater_Chew", "LetterEater_Open", "LetterEater_Chew", "LetterEater_Walk2")],
        // Monsterspel: idle (0), jump (1), come down (2), the one that was meant (4).
        ["Monster_paars"] = Monster("paars"),
        ["Monster_groen"] = Monster("groen"),
        ["Monster_oranje"] = Monster("oranje"),
        ["Monster_roze"] = Monster("roze"),
        // Robots: the robot's zap (1).
        ["Robot"] = [S(0, "Idle", 0.5f, "Robot_0"), S(1, "Zap", 0.5f, "Robot_1", "Robot_0", "Robot_1", "Robot_0", "Robot_1")],
        // Wonderlamp: the ghost is not there (0) and comes out of the lamp (1).
        ["Ghost"] = [S(0, "Hidden", 0.1f, "Ghost_0") with { Motion = Hidden }, S(1, "Appear", 1.2f, "Ghost_0", "Ghost_1", "Ghost_1") with { Motion = Appear }],
        // Bit eet koekjes: Bit waits (0) and eats (1); a cookie is whole (0) and eaten (1).
        ["BitEet"] = [S(0, "Wait", 0.6f, "Bit_Eat_0") with { Motion = Breathe }, S(1, "Eat", 1f, "Bit_Eat_1", "Bit_Eat_2", "Bit_Eat_1", "Bit_Eat_2", "Bit_Eat_0")],
        ["Cookie"] = [S(0, "Whole", 0.1f, "Cookie_0"), S(1, "Eaten", 0.8f, "Cookie_1") with { Motion = Eaten }],
        // Bit schiet met kruisboog: waiting (0); aiming (1, clip "Aim"), then the shot (clip "Shoot").
        ["BitWithBow"] = [S(0, "Wait", 0.5f, "Bit_Bow_Aim"), S(1, "Aim", 0.2f, "Bit_Bow_Aim") with { Then = "Shoot" }, S(-1, "Shoot", 0.4f, "Bit_Bow_Shoot", "Bit_Bow_Shoot", "Bit_Bow_Aim")],
        // Bit wordt een bal: at the left (0), rolling right (1), at the right (2), rolling left (3).
        ["BitWordtEenBal"] = [S(0, "AtLeft", 0.5f, "Bit_Idle"), Loop(1, "BitWordEenBal_ToRight", 0.6f, "Bit_Ball") with { Motion = s => Roll(s, 360) },
                              S(2, "AtRight", 0.5f, "Bit_Idle") with { Motion = FacingLeft }, Loop(3, "BitWordEenBal_ToLeft", 0.6f, "Bit_Ball") with { Motion = s => Roll(s, -360) }],
        // De tijd tikt: the clock's five steps, each with a little ring.
        ["Clock"] = [.. Enumerable.Range(0, 6).Select(i => S(i, $"Step{i}", 0.4f, $"Clock_{i}") with { Motion = i == 0 ? null : Wobble })],
        // Dong niest: Dong waits (0) and sneezes (1); Run waits (0), runs with the feather (1), cheers (2).
        ["Dong"] = [S(0, "Wait", 1.2f, "Dong_Idle") with { Motion = Breathe }, S(1, "Sneeze", 1.25f, "Dong_Tickle", "Dong_Tickle", "Dong_Tickle", "Dong_Sneeze", "Dong_Sneeze")],
        ["RunFeather"] = [S(0, "Wait", 0.5f, "Run_Idle"), Loop(1, "RunWithfeather", 0.3f, "Run_Feather_1", "Run_Feather_2"), S(2, "Cheer", 0.6f, "Run_Happy") with { Motion = Hop }],
        // Trapklimmen and Rivier oversteken: Run climbs a step (1), hops (2), cheers at the top (3).
        ["Run"] = [S(0, "Idle", 0.5f, "Run_Idle"), S(1, "Climb", 0.5f, "Run_Climb1", "Run_Climb2", "Run_Climb1"), S(2, "Hop", 0.5f, "Run_Jump") with { Motion = Hop }, S(3, "Cheer", 0.6f, "Run_Happy") with { Motion = Hop }],
        // Flatgebouw: Bit stands (0), jumps (1), lands (2).
        ["BitJump"] = [S(0, "Stand", 0.5f, "Bit_Idle"), S(1, "Jump", 0.3f, "Bit_Crouch", "Bit_Jump"), S(2, "Land", 0.3f, "Bit_Crouch", "Bit_Idle")],
    };

    /// <summary>The name of a figure's state of joy, which answer feedback plays at a right answer.</summary>
    public const string CheerName = "Cheer";

    /// <summary>The animated things that are no characters: they do not cheer.</summary>
    public static readonly IReadOnlySet<string> Props = new HashSet<string>(StringComparer.Ordinal) { "Cookie", "Clock", "Ghost" };

    /// <summary>The resource path of a frame: cast frames under "Art/Cast/", the props under "Art/Props/".</summary>
    public static string FramePath(string frame) =>
        (frame.StartsWith("Cookie", StringComparison.Ordinal) || frame.StartsWith("Clock", StringComparison.Ordinal) ? PropsFolder : CastFolder) + frame;

    /// <summary>
    /// Gives <paramref name="owner"/> the figure: a child "Body" with the picture (filling the
    /// owner) and an animator on the owner with the figure's states. Missing pictures are tolerated.
    /// </summary>
    public static Animator Build(SceneObject owner, string figure)
    {
        if (!Figures.TryGetValue(figure, out var figureStates)) throw new ArgumentException($"No cast figure '{figure}'.", nameof(figure));
        if (!Props.Contains(figure)) owner.AddComponent<QorFigure>().CheerState = figureStates.FirstOrDefault(s => s.Name == CheerName)?.State;
        var body = new SceneObject("Body", owner);
        body.Transform.Stretch();
        var image = body.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;

        var animator = owner.AddComponent<Animator>();
        var states = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        var movedByAny = figureStates.SelectMany(f => f.Motion?.Invoke(f.Seconds) ?? []).Select(t => (t.Path, t.GetType())).ToHashSet();
        foreach (var fs in figureStates)
        {
            var frames = fs.Frames.Select(f => owner.App.Resources.LoadSprite(FramePath(f))).OfType<Sprite>().ToList();
            var clip = new AnimationClip(fs.Name) { Loop = fs.Loop };
            if (frames.Count > 0)
                clip.Add(new SpriteFrames { Path = "Body", Frames = frames, FrameRate = fs.Frames.Length / fs.Seconds });
            // Every clip lasts its given time, also when pictures are missing.
            clip.Add(new Hold { Seconds = fs.Seconds });
            var motion = fs.Motion?.Invoke(fs.Seconds).ToList() ?? [];
            foreach (var t in motion) clip.Add(FromRest(t, body));
            // What another state moves and this one does not is held at rest here: a roll cut
            // off half way must not leave Bit standing on his head, nor a jump a monster in the air.
            foreach (var (path, kind) in movedByAny.Except(motion.Select(t => (t.Path, t.GetType()))))
                clip.Add(AtRest(path, kind, body));
            states[fs.Name] = animator.AddState(fs.Name, clip);
        }
        image.Sprite = owner.App.Resources.LoadSprite(FramePath(figureStates[0].Frames[0]));
        foreach (var fs in figureStates)
        {
            if (fs.Then != null)
                states[fs.Name].AddTransition(states[fs.Then]).AfterExitTime();
            if (fs.State < 0) continue;
            // Into a state from every other one, except from its own follow-ups (the shot after
            // the aim), which the same "State" value would otherwise send back to the start.
            var followUps = FollowUps(figureStates, fs);
            foreach (var from in figureStates.Where(f => f != fs && !followUps.Contains(f.Name)))
                states[from.Name].AddTransition(states[fs.Name]).WhenEquals(Parameter, fs.State);
        }
        return animator;
    }

    /// <summary>
    /// Robots' "ZipMetMagneet": five images (Zip, the magnet and three sparks) in the owner's
    /// rectangle (size the owner first); the sparks flash in state 1 ("Spark", 0.5 s).
    /// </summary>
    public static Animator BuildZipWithMagnet(SceneObject owner)
    {
        var size = owner.Transform.Size;
        Part(owner, "Zip", CastFolder + "Zip_Magnet_Body", new Rect(0, 0, size.X, size.Y));
        Part(owner, "Magnet", PropsFolder + "Magnet", new Rect(size.X * 0.3f, size.Y * 0.62f, size.X * 0.4f, size.Y * 0.34f)).Transform.Rotation = 180;
        var sparkPlaces = new[] { new Vector2(0.1f, 0.55f), new Vector2(0.5f, 0.98f), new Vector2(0.9f, 0.55f) };
        for (var i = 0; i < 3; i++)
        {
            var w = size.X * 0.3f;
            var sparkPart = Part(owner, $"Spark{i + 1}", PropsFolder + $"Spark_{i + 1}", new Rect(size.X * sparkPlaces[i].X - w / 2, size.Y * sparkPlaces[i].Y - w / 2, w, w));
            Opacity.Set(sparkPart, 0);
        }
        owner.AddComponent<QorFigure>();
        var animator = owner.AddComponent<Animator>();
        var idle = animator.AddState("Idle", new AnimationClip("Idle")
        {
            Tweens = { new OpacityTween { Path = "Spark1", From = 0, To = 0, Seconds = 0.1f }, new OpacityTween { Path = "Spark2", From = 0, To = 0, Seconds = 0.1f }, new OpacityTween { Path = "Spark3", From = 0, To = 0, Seconds = 0.1f } },
        });
        var clip = new AnimationClip("Spark");
        for (var i = 0; i < 3; i++)
        {
            clip.Add(new OpacityTween { Path = $"Spark{i + 1}", Start = i * 0.1f, From = 0, To = 1, Seconds = 0.1f });
            clip.Add(new OpacityTween { Path = $"Spark{i + 1}", Start = 0.3f + i * 0.05f, From = 1, To = 0, Seconds = 0.1f });
        }
        clip.Add(new RotationTween { Path = "Magnet", From = 170, To = 190, Seconds = 0.25f });
        clip.Add(new RotationTween { Path = "Magnet", Start = 0.25f, From = 190, To = 180, Seconds = 0.25f });
        var spark = animator.AddState("Spark", clip);
        idle.AddTransition(spark).WhenEquals(Parameter, 1);
        spark.AddTransition(idle).WhenEquals(Parameter, 0);
        return animator;
    }

    /// <summary>Zip verdwijnt: Zip ("Zip") over his see-through second picture ("ZipFaded"), for the game's cross-fade.</summary>
    public static (Image Zip, Image Faded) BuildVanishingZip(SceneObject owner)
    {
        var size = owner.Transform.Size;
        owner.AddComponent<QorFigure>();
        var faded = Part(owner, "ZipFaded", CastFolder + "Zip_Faded", new Rect(0, 0, size.X, size.Y)).GetComponent<Image>()!;
        var zip = Part(owner, "Zip", CastFolder + "Zip_Idle", new Rect(0, 0, size.X, size.Y)).GetComponent<Image>()!;
        return (zip, faded);
    }

    /// <summary>
    /// Woord plakken's character panel: Run, Bit and Zip side by side; state i + 1 (1 to 3) brings
    /// character i forward while it speaks, state 4 (and 0) shows all three alike.
    /// </summary>
    public static Animator BuildCharacterPanel(SceneObject owner)
    {
        var size = owner.Transform.Size;
        string[] names = ["Run", "Bit", "Zip"];
        for (var i = 0; i < 3; i++)
            Part(owner, names[i], CastFolder + names[i] + "_Idle", new Rect(size.X * i / 3, 0, size.X / 3, size.Y));
        owner.AddComponent<QorFigure>();
        var animator = owner.AddComponent<Animator>();
        var all = animator.AddState("All", Scales("All", -1, names));
        var states = new List<(int Value, AnimatorState State)> { (0, all) };
        for (var i = 0; i < 3; i++) states.Add((i + 1, animator.AddState("Speak" + names[i], Scales("Speak" + names[i], i, names))));
        states.Add((4, animator.AddState("Together", Scales("Together", -1, names))));
        foreach (var (value, state) in states)
            foreach (var (_, from) in states.Where(s => s.State != state))
                from.AddTransition(state).WhenEquals(Parameter, value);
        return animator;
    }

    static AnimationClip Scales(string name, int forward, string[] names)
    {
        var clip = new AnimationClip(name);
        for (var i = 0; i < names.Length; i++)
        {
            var to = i == forward ? new Vector2(1.25f, 1.25f) : forward >= 0 ? new Vector2(0.9f, 0.9f) : Vector2.One;
            clip.Add(new ScaleTween { Path = names[i], From = Vector2.One, To = to, Seconds = 0.3f, Ease = Easing.OutBack });
        }
        return clip;
    }

    static SceneObject Part(SceneObject owner, string name, string sprite, Rect rect)
    {
        var part = new SceneObject(name, owner);
        part.Transform.SetLocalRect(rect);
        var image = part.AddComponent<Image>();
        image.Sprite = owner.App.Resources.LoadSprite(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return part;
    }

    static HashSet<string> FollowUps(FigureState[] figureStates, FigureState fs)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var next = fs.Then; next != null && seen.Add(next);)
            next = figureStates.First(s => s.Name == next).Then;
        return seen;
    }

    /// <summary>
    /// The motions move the body by an offset from where it rests (the middle of its owner): a
    /// position tween sets the local position itself, so it is moved onto the rest place.
    /// </summary>
    static ClipTween FromRest(ClipTween t, SceneObject body)
    {
        if (t is not PositionTween p) return t;
        var rest = body.Transform.LocalPosition;
        return new PositionTween { Path = p.Path, Start = p.Start, From = p.From + rest, To = p.To + rest, Seconds = p.Seconds, Ease = p.Ease };
    }

    static ClipTween AtRest(string path, Type kind, SceneObject body)
    {
        if (kind == typeof(PositionTween)) { var rest = body.Transform.LocalPosition; return new PositionTween { Path = path, From = rest, To = rest }; }
        if (kind == typeof(ScaleTween)) return new ScaleTween { Path = path, From = Vector2.One, To = Vector2.One };
        if (kind == typeof(RotationTween)) return new RotationTween { Path = path, From = 0, To = 0 };
        if (kind == typeof(OpacityTween)) return new OpacityTween { Path = path, From = 1, To = 1 };
        throw new ArgumentException($"No rest value for {kind.Name}.", nameof(kind));
    }

    /// <summary>Gives a clip its length without touching anything.</summary>
    sealed class Hold : ClipTween
    {
        public float Seconds { get; init; }
        public override float Duration => Seconds;
        public override void Sample(SceneObject target, float time) { }
    }
}

/// <summary>Marks a character of the cast: the figure that cheers or shakes its head at an answer.</summary>
public sealed class QorFigure : Component
{
    /// <summary>Its cheering state's number on "State", when the cast gives it one.</summary>
    public int? CheerState { get; set; }
}
