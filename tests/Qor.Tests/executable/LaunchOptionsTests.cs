/*
 * Pins what LaunchOptions.Parse makes of a command line: an options object or an error text, with
 * the other one null. Each case is one string that Split cuts into arguments. An accepted line is
 * flattened by Describe into a short text to compare, while a refused one is judged by its error.
 * Only Parse is called, so no scene, window or data folder comes into play.
 */
using Zeduvaviv;

namespace Qor.Tests.Executable;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// The second string is what Describe builds, except "error", which the test puts in itself
    /// when Parse returns no options. Help wins over other valid options, yet an unknown option
    /// beside it still makes the whole line an error.
    /// </summary>
    public static TheoryData<string, string> Accepted => new()
    {
        { "", "window" },
        { "--headless --frames 300", "headless frames=300" },
        { "--frames=5 --headless", "headless frames=5" },
        { "--screenshot shot.png", "window shot=shot.png after=" },
        { "--screenshot shot.png --after-frames 3", "window shot=shot.png after=3" },
        { "--data-dir /tmp/x --scene Demo", "window data=/tmp/x scene=Demo" },
        { "--time-first-frame", "window first-frame" },
        { "--help", "help" },
        { "-h --bogus-after-help-is-still-an-error", "error" },
        { "--frames 300 --help", "help" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Reads_the_options_it_knows(string commandLine, string expected)
    {
        var (o, error) = LaunchOptions.Parse(Split(commandLine));
        Assert.Equal(expected, o == null ? "error" : Describe(o));
        // Holds for accepted and refused rows alike: a result with both parts set, or neither,
        // fails here.
        Assert.Equal(o == null, error != null);
    }

    /// <summary>
    /// The problem is only a fragment of the error, so "not '0'" is enough once the "abc" row has
    /// spelled out the whole sentence. After --frames, "--headless" counts as a missing value, but
    /// "-3" is taken as the value and refused as a number. 99999999999 lies beyond 2147483647, the
    /// largest 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("demo", "unexpected argument 'demo'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames abc", "--frames wants a whole number of at least 1, not 'abc'")]
    [InlineData("--frames 0", "not '0'")]
    [InlineData("--frames -3", "not '-3'")]
    [InlineData("--frames 1.5", "not '1.5'")]
    [InlineData("--frames 99999999999", "not '99999999999'")]
    [InlineData("--frames 2 --frames 3", "--frames is given twice")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--scene=", "--scene needs a value")]
    [InlineData("--after-frames 4", "--after-frames goes with --screenshot")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--headless --time-first-frame", "--time-first-frame needs the window")]
    [InlineData("--autoplay Letterverslinder", "--autoplay needs --packet")]
    [InlineData("--packet 1 --wrong 0.2", "--level, --category and --wrong go with --autoplay")]
    [InlineData("--autoplay DeTijdTikt --packet 1 --wrong 1.5", "--wrong wants a number from 0 to 1, not '1.5'")]
    [InlineData("--autoplay DeTijdTikt --packet 1 --level 2 --category 110-a", "give --level or --category, not both")]
    [InlineData("--headless --frame-stats", "--frame-stats needs the window")]
    [InlineData("--autoplay DeTijdTikt --packet 1 --seed -1", "--seed wants a whole number from 0 to 2147483647, not '-1'")]
    [InlineData("--autoplay DeTijdTikt --packet 1 --shot-at right", "--shot-at goes with --autoplay and --screenshot")]
    [InlineData("--autoplay DeTijdTikt --packet 1 --screenshot a.png --shot-at maybe", "--shot-at wants right or wrong, not 'maybe'")]
    [InlineData("--report ann", "--report and --out go together")]
    [InlineData("--report ann --out rapport.txt", "--out wants a file ending in .pdf or .csv, not 'rapport.txt'")]
    [InlineData("--report all --out a.pdf --headless", "--report writes a file and exits")]
    [InlineData("--export-voice a.zip --import-voice b.zip", "give --export-voice or --import-voice, not both")]
    [InlineData("--speaker Ann", "--speaker goes with --export-voice")]
    [InlineData("--voice-input /no/such/mic.wav", "--voice-input: no file '/no/such/mic.wav'")]
    [InlineData("--day 0", "--day wants a whole number of at least 1, not '0'")]
    [InlineData("--day 2 --packet 1", "--day goes through the choosers itself")]
    public void Refuses_bad_command_lines_with_one_usage_line(string commandLine, string problem)
    {
        var (o, error) = LaunchOptions.Parse(Split(commandLine));
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.Contains(problem, error);
        // The error ends with the usage text, so this keeps line breaks out of that text as well
        // as out of the problem.
        Assert.DoesNotContain('\n', error);
        Assert.EndsWith(LaunchOptions.Usage, error);
    }

    // The adult who pairs reads one Dutch line, without the English list of options.
    [Theory]
    [InlineData("--pair", "--pair heeft de koppelcode van de klas nodig: --pair CODE")]
    [InlineData("--pair ABCD --headless", "--pair koppelt met de schoolserver en stopt dan; geef er alleen --data-dir bij")]
    public void Refuses_a_bad_pairing_line_in_Dutch_alone(string commandLine, string problem) =>
        Assert.Equal((null, $"Zeduvaviv: {problem}."), LaunchOptions.Parse(Split(commandLine)));

    /// <summary>
    /// An empty string gives no arguments at all. Cutting at each space also means that no case
    /// here can carry a value with a space in it.
    /// </summary>
    private static string[] Split(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Parts come out in a fixed order, whatever order the command line had. An option without a
    /// line here does not show in the text, so a new accepted case may need one.
    /// </summary>
    private static string Describe(LaunchOptions o)
    {
        // Returns before the other parts, so "--frames 300 --help" is described as "help" alone.
        if (o.Help) return "help";
        var parts = new List<string> { o.Headless ? "headless" : "window" };
        if (o.Frames != null) parts.Add($"frames={o.Frames}");
        // A null AfterFrames prints as nothing, which is why a screenshot without --after-frames
        // is expected as "after=".
        if (o.Screenshot != null) parts.Add($"shot={o.Screenshot} after={o.AfterFrames}");
        if (o.DataDir != null) parts.Add($"data={o.DataDir}");
        if (o.Scene != null) parts.Add($"scene={o.Scene}");
        if (o.TimeFirstFrame) parts.Add("first-frame");
        return string.Join(' ', parts);
    }
}
