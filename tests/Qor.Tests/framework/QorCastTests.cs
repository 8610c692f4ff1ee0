/*
 * Checks the animated figures that QorCast builds: their states, clip lengths, pictures and
 * movements, and the cheer or hop after a right answer. A test builds a figure in an empty scene,
 * sets the animator's state number (directly or through QorAnimationStateManager), steps the
 * headless driver and looks at the figure's "Body" child. The table QorCast.Figures supplies the
 * cases for the checks that run over the whole cast. Changes show only after a step, so each check
 * follows one.
 */
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.Testing;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Tests.Framework;

public sealed class QorCastTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly HeadlessDriver driver;
    private readonly string root = ResourceRoot.Locate() ?? throw new InvalidOperationException("no assets folder");
    private readonly string data = Directory.CreateTempSubdirectory("cast-test-").FullName;

    public QorCastTests()
    {
        host = new HeadlessHost(new AppOptions { ResourceRoot = root, DataFolder = data });
        driver = new HeadlessDriver(host);
        host.App.Scenes.Register("Stage", _ => { });
        // New scene objects need a current scene to live in; this one is empty, so only the figure
        // under test moves.
        host.App.Scenes.LoadNow("Stage");
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The name chooses the figure in QorCast and also names the object. The size is set before the
    /// build, so the figure is built for a 400 by 400 box.
    /// </summary>
    private SceneObject Figure(string name, out Animator animator)
    {
        var owner = new SceneObject(name);
        owner.Transform.Size = new(400, 400);
        animator = QorCast.Build(owner, name);
        return owner;
    }

    /// <summary>
    /// Taken from the cast itself, so a figure added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> FigureNames => new(QorCast.Figures.Keys);

    [Theory]
    [InlineData("Monster_paars", 1, 2)]
    [InlineData("Run", 2, 2)]
    public void AJumpMovesTheBodyFromWhereItRestsAndBringsItBack(string name, int jump, int back)
    {
        var owner = Figure(name, out _);
        owner.Transform.LocalPosition = new(300, 300);
        var body = owner.Find("Body")!;
        // Measured after the figure is placed and before the first jump: this is the point the
        // body must come back to.
        var rest = body.Transform.WorldPosition;
        var states = owner.GetComponent<Qor.Framework.QorAnimationStateManager>() ?? owner.AddComponent<Qor.Framework.QorAnimationStateManager>();
        states.setState(jump);
        driver.StepSeconds(0.2);
        Assert.Equal(rest.X, body.Transform.WorldPosition.X, 1);
        // Y grows downwards, so going up means a smaller Y.
        Assert.True(body.Transform.WorldPosition.Y < rest.Y, "the body goes up");
        states.setState(back);
        driver.StepSeconds(1);
        Assert.Equal(rest, body.Transform.WorldPosition);
    }

    /// <summary>
    /// Each case rolls one way and then stands facing that way; a facing of -1 is the picture
    /// mirrored by its X scale.
    /// </summary>
    [Theory]
    [InlineData(1, 2, -1f)]
    [InlineData(3, 0, 1f)]
    public void Bit_stands_upright_after_a_roll_cut_off_half_way(int roll, int stand, float facing)
    {
        var owner = Figure("BitWordtEenBal", out var ball);
        var body = owner.Find("Body")!;
        ball.SetInteger(QorCast.Parameter, roll);
        // Stops in the middle of the roll. The range 20 to 340 proves the body is clearly turned,
        // as otherwise standing upright afterwards would prove nothing.
        driver.StepSeconds(0.25);
        Assert.InRange(Math.Abs(body.Transform.Rotation) % 360, 20, 340);

        ball.SetInteger(QorCast.Parameter, stand);
        driver.Step(2);
        Assert.Equal(0, body.Transform.Rotation, 3);
        Assert.Equal(new System.Numerics.Vector2(facing, 1), body.Transform.LocalScale);
    }

    [Theory]
    [MemberData(nameof(FigureNames))]
    public void A_still_state_shows_the_body_at_rest_whatever_played_before(string name)
    {
        var owner = Figure(name, out var animator);
        var body = owner.Find("Body")!;
        var rest = body.Transform.LocalPosition;
        // Pairs each state without motion with each one that has motion, since a movement cut
        // short could leave its turn, scale, shift or fade behind on the body.
        foreach (var still in QorCast.Figures[name].Where(s => s.Motion == null))
            foreach (var moving in QorCast.Figures[name].Where(s => s.Motion != null))
            {
                // Starts the movement at 0.5 rather than at its beginning, where the body may
                // still be at rest and nothing would be left to undo.
                animator.Play(moving.Name, 0.5f);
                driver.Step();
                animator.Play(still.Name);
                driver.Step();
                var why = $"{name}: {still.Name} after {moving.Name}";
                Assert.True(Math.Abs(body.Transform.Rotation) < 1e-3, why + " is turned");
                Assert.True(body.Transform.LocalScale == System.Numerics.Vector2.One, why + " is scaled");
                Assert.True(System.Numerics.Vector2.Distance(rest, body.Transform.LocalPosition) < 1e-3, why + " is moved");
                Assert.True(Math.Abs(Opacity.Get(body) - 1) < 1e-3, why + " is faded");
            }
    }

    [Theory]
    [MemberData(nameof(FigureNames))]
    public void Every_state_of_a_figure_is_reached_through_State_and_shows_its_own_pictures(string name)
    {
        // Looks for the files first, so a missing picture is reported by its name and not as an
        // empty image later.
        foreach (var fs in QorCast.Figures[name])
            foreach (var frame in fs.Frames)
                Assert.True(File.Exists(Path.Combine(root, QorCast.FramePath(frame) + ".png")), $"{name}: picture {frame} is missing");

        var owner = Figure(name, out var animator);
        var body = owner.Find("Body")!.GetComponent<Image>()!;
        // States with a negative number cannot be asked for through the parameter, so they are
        // left out here; "Shoot" of the crossbow, for one, is reached by itself after "Aim".
        foreach (var fs in QorCast.Figures[name].Where(s => s.State >= 0).Reverse())
        {
            animator.SetInteger(QorCast.Parameter, fs.State);
            driver.Step(2);
            Assert.True(animator.IsName(fs.Name), $"{name}: State {fs.State} shows {animator.CurrentStateName}, not {fs.Name}");
            Assert.Equal(fs.Seconds, animator.GetClip(fs.Name)!.Length, 3);
            Assert.NotNull(body.Sprite);
        }
    }

    [Fact]
    public void The_crossbow_aims_then_shoots_once_and_waits_again_on_state_0()
    {
        Figure("BitWithBow", out var bow);
        // Aim lasts 0.2 seconds, so 0.3 seconds later the bow is shooting. One more second is well
        // past the 0.4 of Shoot, and it must stay there: only state 0 brings it back to waiting.
        Assert.Equal(0.2f, bow.GetClip("Aim")!.Length, 3);
        Assert.Equal(0.4f, bow.GetClip("Shoot")!.Length, 3);

        bow.SetInteger(QorCast.Parameter, 1);
        driver.Step();
        Assert.True(bow.IsName("Aim"));
        driver.StepSeconds(0.3);
        Assert.True(bow.IsName("Shoot"));
        driver.StepSeconds(1);
        Assert.True(bow.IsName("Shoot"));

        bow.SetInteger(QorCast.Parameter, 0);
        driver.Step(2);
        Assert.True(bow.IsName("Wait"));
    }

    [Fact]
    public void Frames_follow_each_other_on_the_image_while_a_state_plays()
    {
        var owner = Figure("LetterEater", out var eater);
        var body = owner.Find("Body")!.GetComponent<Image>()!;
        var seen = new HashSet<Sprite>();
        // Collects the different pictures seen over 40 frames; a set, as each picture stays for
        // several frames.
        for (var i = 0; i < 40; i++) { driver.Step(); seen.Add(body.Sprite!); }
        Assert.True(seen.Count >= 3, "the walk shows its three frames");

        eater.SetInteger(QorCast.Parameter, 1);
        driver.StepSeconds(0.05);
        // Compares widths, which tells the open mouth's picture from the one shown before only as
        // long as the two differ in width.
        Assert.Equal(host.App.Resources.LoadSprite("Art/Cast/LetterEater_Open")!.Width, body.Sprite!.Width);
    }

    [Fact]
    public void The_clips_the_games_wait_for_carry_the_names_they_ask_for()
    {
        Figure("BitWordtEenBal", out var ball);
        // The clip names do not follow the figure names: "BitWordEenBal" lacks the "t" of the
        // figure, and "RunWithfeather" has a small "f". Lookup is by the exact text, so correcting
        // the spelling in one place alone breaks it.
        Assert.True(ball.GetClip("BitWordEenBal_ToLeft")!.Length > 0);
        Figure("RunFeather", out var run);
        Assert.True(run.GetClip("RunWithfeather")!.Length > 0);
    }

    [Fact]
    public void Zip_with_the_magnet_has_five_images_and_sparks_only_in_state_1()
    {
        var owner = new SceneObject("ZipMetMagneet");
        owner.Transform.Size = new(500, 500);
        var zip = QorCast.BuildZipWithMagnet(owner);
        // Counts only direct children that have a picture loaded, so a missing image file fails
        // here as well.
        Assert.Equal(5, owner.Children.Count(c => c.GetComponent<Image>()?.Sprite != null));
        driver.Step();
        Assert.Equal(0, Opacity.Get(owner.Find("Spark2")!), 3);

        zip.SetInteger(QorCast.Parameter, 1);
        driver.StepSeconds(0.2);
        Assert.True(Opacity.Get(owner.Find("Spark1")!) > 0.5f);
        // Switched off while the sparks are showing: the spark must be gone two frames later, not
        // at the end of its clip.
        zip.SetInteger(QorCast.Parameter, 0);
        driver.Step(2);
        Assert.Equal(0, Opacity.Get(owner.Find("Spark1")!), 3);
    }

    [Fact]
    public void The_character_panel_brings_the_speaking_character_forward()
    {
        var owner = new SceneObject("CharacterPanel");
        owner.Transform.Size = new(1200, 400);
        var panel = QorCast.BuildCharacterPanel(owner);

        // State 2 enlarges Bit and makes Run smaller; state 4 gives the turn to another, and Bit
        // must be back at exactly his normal size.
        panel.SetInteger(QorCast.Parameter, 2);
        driver.StepSeconds(0.5);
        Assert.True(owner.Find("Bit")!.Transform.LocalScale.X > 1.1f);
        Assert.True(owner.Find("Run")!.Transform.LocalScale.X < 1f);
        panel.SetInteger(QorCast.Parameter, 4);
        driver.StepSeconds(0.5);
        Assert.Equal(1f, owner.Find("Bit")!.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void Without_its_pictures_a_figure_still_keeps_its_timing()
    {
        // The first host is closed before a second one starts. Dispose closes it once more after
        // the test, so closing a host twice must stay harmless.
        host.Dispose();
        // This folder is never made, so no picture can be found, and the clip length has to come
        // from the figure's table and not from loaded images.
        using var empty = new HeadlessHost(new AppOptions { ResourceRoot = Path.Combine(data, "no-art"), DataFolder = data });
        empty.App.Scenes.Register("Stage", _ => { });
        empty.App.Scenes.LoadNow("Stage");
        var owner = new SceneObject("Dong");
        var dong = QorCast.Build(owner, "Dong");
        Assert.Null(owner.Find("Body")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(1.25f, dong.GetClip("Sneeze")!.Length, 3);
    }

    [Theory]
    [InlineData("Run", null, 3)]            // has a cheer: it plays, then the figure is back at rest
    [InlineData("RunFeather", null, 2)]
    [InlineData("BitJump", null, null)]     // none: it hops
    [InlineData("Run", 1, null)]            // the game climbs at this tap: the climb answers, no cheer over it
    public void A_right_answer_plays_the_figures_cheer_hops_without_one_and_leaves_a_state_the_game_sets(string name, int? gameSets, int? cheer)
    {
        var owner = Figure(name, out _);
        var states = owner.AddComponent<QorAnimationStateManager>();
        driver.Step();
        // The game's own state is set after the feedback but before the next frame, as when both
        // answer the same tap. The cheer must give way to it, so the choice between cheer, hop and
        // nothing cannot be final within this call.
        QorAnswerFeedback.Show(null, owner, right: true);
        if (gameSets is { } s) states.setState(s);
        driver.Step(3);
        // A cheer or a state of the game rules out the hop, so the nudge stays 0; a negative nudge
        // lifts the figure.
        if (gameSets != null) Assert.Equal((gameSets, 0f), (states.state, owner.Transform.Nudge.Y));
        else if (cheer != null) Assert.Equal((cheer, 0f), (states.state, owner.Transform.Nudge.Y));
        else Assert.True(owner.Transform.Nudge.Y < 0, "it hops");
        // After the feedback's full time the figure is back in state 0, or still in the state the
        // game set, and stands where it was.
        driver.StepSeconds(QorAnswerFeedback.FigureSeconds);
        Assert.Equal(gameSets ?? 0, states.state);
        Assert.Equal(System.Numerics.Vector2.Zero, owner.Transform.Nudge);
    }
}
