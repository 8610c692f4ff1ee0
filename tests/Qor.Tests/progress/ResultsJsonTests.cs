/*
 * Checks the JSON form of game results and the DNS test for a network. The ResultsJson tests fix
 * the exact text, because member order, date format and empty lists are part of it, and then read
 * the text back to show that nothing changes on the way. Expected offsets come from the machine's
 * own time zone through Offset, so the tests do not depend on where they run.
 */
using Qor.Progress;

namespace Qor.Tests.Progress;

public sealed class ResultsJsonTests
{
    /// <summary>
    /// The custom TimeSpan format writes no sign, so the sign is added by hand: an offset of minus
    /// three and a half hours becomes "-" plus "03:30".
    /// </summary>
    private static string Offset(DateTime local)
    {
        var o = TimeZoneInfo.Local.GetUtcOffset(local);
        return (o < TimeSpan.Zero ? "-" : "+") + o.Duration().ToString(@"hh\:mm", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A tick is 100 nanoseconds and a second has 10,000,000 of them, so 2,500,000 ticks are .25
    /// and 1,230,000 are .123.
    /// </summary>
    [Theory]
    [InlineData(0, "")]              // a whole second has no fraction at all
    [InlineData(2_500_000, ".25")]   // trailing zeros dropped
    [InlineData(1, ".0000001")]      // one tick keeps all seven digits
    [InlineData(1_230_000, ".123")]
    public void DatesAreLocalIso8601WithOffsetAndATrimmedFraction(long ticks, string fraction)
    {
        var date = new DateTime(2024, 12, 18, 15, 8, 0, DateTimeKind.Local).AddTicks(ticks);
        var text = ResultsJson.FormatDate(date);
        Assert.Equal("2024-12-18T15:08:00" + fraction + Offset(date), text);
        Assert.Equal(date, ResultsJson.ParseDate(text));
        Assert.Equal(DateTimeKind.Local, ResultsJson.ParseDate(text).Kind);
    }

    [Fact]
    public void AUtcTimeIsWrittenAsLocalTime()
    {
        var utc = new DateTime(2024, 6, 1, 10, 0, 0, DateTimeKind.Utc);
        Assert.Equal(ResultsJson.FormatDate(utc.ToLocalTime()), ResultsJson.FormatDate(utc));
    }

    [Fact]
    public void AResultIsCompactWithMembersInOrderAndListsNeverNull()
    {
        var start = new DateTime(2024, 12, 18, 15, 8, 0, DateTimeKind.Local);
        // 61.5 seconds after 15:08:00 is 15:09:01.5, which puts a fraction in one date and none in
        // the other.
        var end = start.AddSeconds(61.5);
        var result = new GameResult
        {
            startTime = start, gameName = "letterverslinder", level = "3.2.1.a", trajectory = 3,
            stars = 1, freePlay = false, endTime = end,
            answers =
            {
                new AnswerModel { question = "kiwi", answer = "kiwi", flashTime = 4, reactionTime = 1234, hintEar = true, answerOptions = ["kiwi", "kïwi"] },
                new AnswerModel { question = "roos", answer = "", hintMachine = true, answerOptions = null! },
            },
        };

        var json = ResultsJson.Serialize(result);

        Assert.Equal(
            "{\"startTime\":\"2024-12-18T15:08:00" + Offset(start) + "\",\"gameName\":\"letterverslinder\",\"level\":\"3.2.1.a\"," +
            "\"trajectory\":3,\"stars\":1,\"freePlay\":false,\"endTime\":\"2024-12-18T15:09:01.5" + Offset(end) + "\"," +
            "\"answers\":[{\"question\":\"kiwi\",\"answer\":\"kiwi\",\"flashTime\":4,\"reactionTime\":1234,\"hintEar\":true,\"hintMachine\":false,\"answerOptions\":[\"kiwi\",\"kïwi\"]}," +
            "{\"question\":\"roos\",\"answer\":\"\",\"flashTime\":0,\"reactionTime\":0,\"hintEar\":false,\"hintMachine\":true,\"answerOptions\":[]}]}",
            json);

        var back = ResultsJson.DeserializeList("[" + json + "]").Single();
        // Comparing the text again covers the members of the result and its answers in one step.
        Assert.Equal(json, ResultsJson.Serialize(back));
    }

    [Fact]
    public void StoredNullListsReadBackAsEmptyLists()
    {
        var back = ResultsJson.DeserializeList(
            "[{\"startTime\":\"2024-12-18T15:08:00+01:00\",\"gameName\":null,\"answers\":[{\"question\":\"a\",\"answerOptions\":null}]},{\"answers\":null}]");
        // Only lists are turned from null into empty; a null text stays null.
        Assert.Null(back[0].gameName);
        Assert.Empty(back[0].answers[0].answerOptions);
        Assert.Empty(back[1].answers);
        // The second result has no answers, so Select yields no elements and an empty sequence
        // must be written as "[]".
        Assert.Equal("[]", ResultsJson.Serialize(back[1].answers.Select(_ => new GameResult())));
    }

    /// <summary>
    /// The cases are broken JSON, an object instead of a list, a null element and an unreadable
    /// date. ThrowsAny also accepts subclasses of JsonException, which the parser throws for
    /// malformed text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"gameName\":\"x\"}")]
    [InlineData("[null]")]
    [InlineData("[{\"startTime\":\"yesterday\"}]")]
    public void TextThatIsNotAListOfResultsIsRefused(string text) =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => ResultsJson.DeserializeList(text));
}

public sealed class ConnectivityTests
{
    /// <summary>
    /// A DNS lookup of an empty name yields the local machine's addresses, so a blank host has to
    /// be refused and not counted as a network.
    /// </summary>
    [Theory]
    [InlineData("localhost", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void ANameThatResolvesMeansTheNetworkIsThere(string host, bool expected) =>
        Assert.Equal(expected, QorConnectivity.DnsTest(host));
}
