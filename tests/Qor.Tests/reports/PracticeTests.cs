/*
 * Checks how the report turns a child's missed items into a practice plan, and that the resulting
 * game asks them. The first tests call PracticePlan.Of directly with a small packet and a fixed
 * random seed, so their results repeat. The last test runs a whole session: it stores games with
 * mistakes, opens the report, clicks a practice button and lets an auto player finish. It then
 * reads the turns back from the captured log, so it depends on the wording of those lines.
 */
using System.Text.RegularExpressions;
using Qor.Engine;
using Qor.Progress;
using Qor.Reports;
using Qor.Tests.Framework;

namespace Qor.Tests.Reports;

/// <summary>The report's practice on what a child misses: one kind per game, several choices per turn.</summary>
public sealed class PracticeTests
{
    /// <summary>
    /// Eight letters and eight words, so either kind has enough items to fill a pool. "zebra" is
    /// left out on purpose, because the tests use it as an item the packet lacks.
    /// </summary>
    private static readonly string[] Packet = ["m", "r", "s", "i", "k", "v", "n", "t", "kat", "mat", "rat", "bos", "vos", "mos", "kip", "naam"];

    /// <summary>
    /// With "s,zebra,kat" the zebra is dropped first, which leaves one letter against one word; "s"
    /// comes first, so the plan is Letters. Counting zebra would have made it two words to one.
    /// </summary>
    [Theory]
    // missed (most first), chosen, kind, pool holds only that kind
    [InlineData("s,naam", null, PracticeKind.Letters)]      // a tie: the most missed decides
    [InlineData("naam,s", null, PracticeKind.Words)]
    [InlineData("s,kat,naam", null, PracticeKind.Words)]    // the larger group
    [InlineData("s,kat,naam", PracticeKind.Letters, PracticeKind.Letters)] // the adult's choice
    [InlineData("s,zebra,kat", null, PracticeKind.Letters)] // what the packet lacks does not count
    public void The_plan_practises_one_kind_with_the_missed_items_topped_up_from_the_child_s_categories_first(
        string missed, PracticeKind? chosen, PracticeKind kind)
    {
        var levelItems = new[] { "m", "r", "kat", "mat", "zebra" };
        var plan = PracticePlan.Of(missed.Split(','), levelItems, Packet, new Random(1), chosen)!;

        Assert.Equal(kind, plan.Kind);
        // Keeps the order of the missed list, so the comparison below also checks that the plan
        // does not reorder it.
        var expected = missed.Split(',').Where(m => Packet.Contains(m) && PracticePlan.KindOf(m) == kind);
        Assert.Equal(expected, plan.Missed);
        // Missed items must open the pool; the top-up only follows them.
        Assert.Equal(plan.Missed, plan.Pool.Take(plan.Missed.Count));
        Assert.All(plan.Pool, item => Assert.Equal(kind, PracticePlan.KindOf(item)));
        Assert.Equal(PracticePlan.PoolSize, plan.Pool.Count);
        Assert.Equal(plan.Pool.Count, plan.Pool.Distinct().Count());
        // The child's own categories come before the rest of the packet.
        var own = levelItems.Where(i => Packet.Contains(i) && PracticePlan.KindOf(i) == kind && !plan.Missed.Contains(i));
        // Both sides are sorted because the order within the top-up is free. For "s,naam" the pool
        // starts with "s", and then "m" and "r" may come either way round.
        Assert.Equal(own.Order(), plan.Pool.Skip(plan.Missed.Count).Take(own.Count()).Order());
    }

    [Fact]
    public void Words_about_as_long_as_the_missed_one_top_it_up_before_longer_or_shorter_ones()
    {
        // Measured against "naam" with four letters, "vis" is one letter off, "ik" and "en" two,
        // and "aardbei" three. The first six places therefore go to the four-letter words and
        // "vis".
        string[] packet = ["naam", "kaas", "maan", "raam", "vis", "boot", "aardbei", "paraplu", "schoenen", "ik", "en", "s"];
        var plan = PracticePlan.Of(["naam"], [], packet, new Random(1))!;
        Assert.Equal(["boot", "kaas", "maan", "naam", "raam", "vis"], plan.Pool.Take(6).Order());
        // A letter may not fill up a word pool, even when the packet has few words left.
        Assert.DoesNotContain("s", plan.Pool);
    }

    [Fact]
    public void Too_few_items_of_the_kind_or_none_in_the_packet_make_no_plan()
    {
        // The packet holds two words here, which is too few; the last case has three, and that is
        // enough. Letters in the packet do not help a word plan.
        Assert.Null(PracticePlan.Of(["naam"], [], ["s", "m", "naam", "kat"], new Random(1)));
        // The only missed item is not in the packet, so nothing is left to practise although the
        // packet itself is large enough.
        Assert.Null(PracticePlan.Of(["zebra"], [], Packet, new Random(1)));
        Assert.NotNull(PracticePlan.Of(["naam"], [], ["s", "naam", "kat", "mat"], new Random(1)));
    }

    [Fact]
    public void Every_letter_the_letter_game_can_ask_is_a_letter_to_the_report()
    {
        // Joins the targets of the look-alike table with the members of the same-sound groups. A
        // letter the report did not recognise would be counted as a word and practised in the
        // wrong game.
        var asked = Qor.Framework.QorLookAlikes.Table.Select(e => e.Target).Concat(Qor.Framework.QorLookAlikes.SameSound.SelectMany(g => g));
        Assert.All(asked, letter => Assert.True(Zeduvaviv.Reports.PracticeItems.IsLetter(letter), letter));
    }

    [Theory]
    [InlineData("PractiseLettersBtn", "s", 5)]
    [InlineData("PractiseBtn", "naam", 3)]
    public async Task A_missed_letter_and_word_each_start_a_game_of_their_own_kind_with_several_choices_per_turn(string button, string missed, int shownPerTurn)
    {
        await using var s = await GameSession.StartAsync();
        // A null result means the session was prepared; it must come first, since the lookup of
        // "lotte" on the next line throws if there is no such user.
        Assert.Null(Qor.Framework.QorGameSession.Prepare(s.App, "Trapklimmen", 1, player: "lotte"));
        var lotte = s.Database.GetUsers().First(u => u.UserName == "lotte");
        // Stored before the report scene loads, so that the report has mistakes to build its
        // practice from.
        RecordMisses(s, lotte.id);
        s.App.Scenes.LoadNow(ReportScene.Name);
        s.Driver.Step(3);
        var holder = new SceneObject("AutoPlayer");
        // The click below leaves the report scene for a game; without this the auto player would
        // go with the old scene and nobody would play.
        holder.DontDestroyOnLoad();
        var player = holder.AddComponent<Qor.Framework.QorAutoPlayer>();

        // Capturing starts before the click, so the first turns are in the log too.
        using var log = Log.Capture();
        s.Driver.Click(button);
        s.Driver.Step(3);
        var finished = false;
        // The limit is counted on the app's own clock, which the loop moves by stepping the host,
        // and not in real time.
        var end = s.App.Clock.Time + 1200;
        while (s.App.Clock.Time < end && !(finished = player.Finished(out _))) s.Host.Step();
        Assert.True(finished, $"the practice did not end {s.Replay}");

        // A line such as "turn 3: target kat; shown kat, mat, rat" gives target "kat" and three
        // shown items. Other log lines do not match and are dropped.
        var turns = log.Lines.Select(l => Regex.Match(l, "^turn \\d+: target (.+); shown (.+)$")).Where(m => m.Success)
            .Select(m => (Target: m.Groups[1].Value, Shown: m.Groups[2].Value.Split(", "))).ToList();
        Assert.NotEmpty(turns);
        var kind = PracticePlan.KindOf(missed);
        foreach (var (target, shown) in turns)
        {
            Assert.Contains(target, shown);
            // Counted after removing duplicates, so a repeated choice cannot make up the number.
            Assert.Equal(shownPerTurn, shown.Distinct().Count());
            Assert.All(shown, item => Assert.True(PracticePlan.KindOf(item) == kind, $"{item} beside {target} {s.Replay}"));
        }
        Assert.Contains(turns, t => t.Target == missed);
        // Guards against a game that asks nothing but the missed item; the top-up has to be asked
        // as well.
        Assert.True(turns.Select(t => t.Target).Distinct().Count() > 1, $"every turn asks {missed} {s.Replay}");
    }

    /// <summary>A letter game that missed "s" and a word game that missed "naam", the child's last games.</summary>
    private static void RecordMisses(GameSession s, int userId)
    {
        // The games start 120 and 110 minutes ago and last four minutes, so they do not overlap
        // and both lie in the past.
        var t = DateTime.Now.AddHours(-2);
        foreach (var (game, target, chosen) in new[] { ("Letterverslinder", "s", "z"), ("Trapklimmen", "naam", "maan") })
        {
            // Each game has one question answered wrongly and then correctly, so the miss comes
            // from the first try.
            s.Database.RecordHistory(new GameResult
            {
                startTime = t, endTime = t.AddMinutes(4), gameName = game, level = "1.1.a", trajectory = 1, stars = 1,
                answers =
                [
                    new AnswerModel { question = target, answer = chosen, answerOptions = [target, chosen], reactionTime = 2000, answeredAt = t.AddSeconds(5) },
                    new AnswerModel { question = target, answer = target, answerOptions = [target, chosen], reactionTime = 1500, answeredAt = t.AddSeconds(9) },
                ],
            }, userId);
            t = t.AddMinutes(10);
        }
    }
}
