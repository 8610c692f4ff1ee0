/*
 * Checks the figures ReportBuilder draws from played games: first-try shares, missed words,
 * swapped sounds, sessions, reaction times and what to repeat. Most tests write a game answer by
 * answer with Games.Game and read the built report; SwapOf and CategoryOf are called directly.
 * Game spaces answers 5 seconds apart and lets each game last 4 minutes, and the expected times
 * and minutes rest on that.
 */
using static Zeduvaviv.Reports.Tests.Games;

namespace Zeduvaviv.Reports.Tests;

public class ReportBuilderTests
{
    [Fact]
    public void First_try_share_counts_a_turn_once_however_often_it_was_tried()
    {
        // dak: right at once; bak: wrong (dak), then right; kam: help line, then right.
        var game = Game("ann", "1.1.a", Monday, "dak=dak", "bak=dak", "bak=bak", "kam=", "kam=kam");
        var report = ReportBuilder.Build("ann", [game]);

        var category = Assert.Single(report.Categories);
        Assert.Equal(("1.1.a", 3, 1), (category.Category, category.Turns, category.FirstTryRight));
        Assert.Equal(1.0 / 3, report.FirstTryShare, 6);
        // No answer followed a replay and one used the help line, over three turns.
        Assert.Equal(new HelpUse(0, 1, 3), report.Help);
    }

    [Fact]
    public void Missed_words_list_what_was_chosen_instead_and_the_sounds_swapped()
    {
        var games = new[]
        {
            Game("ann", "1.1.a", Monday, "dak=bak", "dak=dak", "bijt=beit", "bijt=bijt"),
            Game("ann", "1.1.a", Monday.AddDays(1), "dak=bak", "dak=kam", "dak=dak", "kam=kam"),
        };
        var report = ReportBuilder.Build("ann", games);

        var dak = report.MissedWords[0];
        // Dak was answered wrongly three times but in two turns, one per game. Missed turns count
        // 2, while the choices count each wrong answer: bak twice and kam once.
        Assert.Equal(("dak", 2), (dak.Target, dak.MissedTurns));
        Assert.Equal([new Miss("dak", "bak", 2), new Miss("dak", "kam", 1)], dak.ChosenInstead);
        Assert.Equal("bijt", report.MissedWords[1].Target);
        Assert.Contains(new SoundSwap("d", "b", 2), report.SoundSwaps);
        Assert.Contains(new SoundSwap("ij", "ei", 1), report.SoundSwaps);
        // Dak and kam differ at both ends, so no single sound was swapped and the pair is left
        // out.
        Assert.DoesNotContain(report.SoundSwaps, s => s.Chosen == "kam");
        Assert.Equal(["dak", "bijt"], report.Suggestions.PracticeWords);
    }

    [Fact]
    public void A_letter_of_the_other_typeface_is_reported_as_the_letter_the_child_saw()
    {
        // The letter game writes an a of the other typeface as "&", an aa as "&&".
        var game = Game("ann", "1.1.a", Monday, "b=&", "b=a", "b=b", "oo=&&", "oo=oo");
        var report = ReportBuilder.Build("ann", [game]);

        // The sign and the plain a are one letter to the child, so they add up to a single miss
        // with count 2.
        Assert.Equal([new Miss("b", "a", 2)], report.MissedWords.Single(w => w.Target == "b").ChosenInstead);
        Assert.Equal([new SoundSwap("b", "a", 2), new SoundSwap("oo", "aa", 1)], report.SoundSwaps);
    }

    /// <summary>
    /// What the words share at the start and end is taken off: dak and bak leave d and b, bijt and
    /// beit leave ij and ei. There is no swap when nothing is shared, when one side has nothing
    /// left (dak, dakje), or when more than one sound remains, as with ad and ot.
    /// </summary>
    [Theory]
    [InlineData("dak", "bak", "d", "b")]
    [InlineData("bijt", "beit", "ij", "ei")]
    [InlineData("d", "b", "d", "b")]
    [InlineData("kat", "bol", null, null)]
    [InlineData("dak", "dakje", null, null)]
    [InlineData("straat", "boom", null, null)]
    [InlineData("bad", "bot", null, null)]
    [InlineData("kat", "kam", "t", "m")]
    public void A_swap_is_the_short_part_two_words_do_not_share(string target, string chosen, string? expected, string? instead)
    {
        var swap = ReportBuilder.SwapOf(target, chosen);
        // In each row both parts are null or both are set, so testing the first one is enough.
        Assert.Equal(expected == null ? null : (expected, instead!), swap);
    }

    [Fact]
    public void A_category_is_to_repeat_when_its_last_games_went_badly_even_after_good_ones()
    {
        var good = Enumerable.Range(0, 5).Select(d => Game("ann", "1.2.b", Monday.AddDays(d), "dak=dak", "kam=kam"));
        var bad = Enumerable.Range(5, 5).Select(d => Game("ann", "1.2.b", Monday.AddDays(d), "dak=bak", "dak=dak", "kam=kam"));
        var steady = Game("ann", "1.1.a", Monday, "dak=dak");
        var report = ReportBuilder.Build("ann", [.. good, .. bad, steady]);

        var repeat = Assert.Single(report.Suggestions.Repeat);
        Assert.Equal("1.2.b", repeat.Category);
        // The last five games have one of two turns right, so 0.5. Over all ten games 15 of 20
        // turns are right, so 0.75, and that share alone would hide the recent drop. The steady
        // category has no misses and is not suggested.
        Assert.Equal(0.5, repeat.RecentShare);
        Assert.Equal(0.75, repeat.Share);
    }

    [Fact]
    public void Days_weeks_and_sessions_follow_the_clock()
    {
        var games = new[]
        {
            Game("ann", "1.1.a", Monday, "dak=dak"),
            Game("ann", "1.1.a", Monday.AddMinutes(6), "dak=dak"),     // same session: 2 min pause
            Game("ann", "1.1.a", Monday.AddHours(3), "dak=dak"),       // a new session
            Game("bo", "1.1.a", Monday.AddMinutes(1), "dak=dak"),      // another child's own session
            Game("ann", "1.1.a", Monday.AddDays(7), "dak=dak"),
        };
        var report = ReportBuilder.Build("klas", games);

        // Four games of 4 minutes make 16 minutes on Monday, whichever child played them.
        Assert.Equal([new DayFigure(DateOnly.FromDateTime(Monday), 4, 16), new DayFigure(DateOnly.FromDateTime(Monday.AddDays(7)), 1, 4)], report.Days);
        // Monday's week has two sessions of ann and one of bo; sessions are counted per child,
        // even where the times overlap.
        Assert.Equal([3, 1], report.Weeks.Select(w => w.Sessions));
        Assert.Equal(["ann", "bo"], report.Players.Select(p => p.Player));
        Assert.Equal(new GameFigure("Trapklimmen", 5, 5), Assert.Single(report.Games));
    }

    /// <summary>
    /// The free-play flag decides how the level is read: 3 becomes "niveau 3", and an empty level
    /// becomes "vrij spel".
    /// </summary>
    [Theory]
    [InlineData("1.1.a", false, "1.1.a")]
    [InlineData("3", true, "niveau 3")]
    [InlineData("", true, "vrij spel")]
    public void Categories_are_named_by_how_the_game_was_chosen(string level, bool freePlay, string name) =>
        Assert.Equal(name, ReportBuilder.CategoryOf(level, freePlay));

    [Fact]
    public void Reaction_line_is_the_weekly_mean_of_right_answers()
    {
        var games = new[]
        {
            Game("ann", "1.1.a", Monday, "dak=dak", "kam=bak", "kam=kam"),  // right at 1000 and 1200 ms
            Game("ann", "1.1.a", Monday.AddDays(8), "dak=dak"),              // 1000 ms
        };
        var line = Assert.Single(ReportBuilder.Build("ann", games).Reactions);
        // Game gives each answer 1000 ms plus 100 for its place, so the right ones at places 0 and
        // 2 average (1000 + 1200) / 2 = 1100. Eight days later is the next week, which gets a
        // point of its own.
        Assert.Equal([1100.0, 1000.0], line.Points.Select(p => p.MeanMs));
    }
}
