namespace Zeduvaviv.Reports;

/// <summary>
/// The answers given to one target word in a row, up to the right one: a game asks a word until
/// it is found, so only the first answer of a turn tells whether the child could read it.
/// </summary>
public sealed record Turn(string Target, bool FirstTryRight, IReadOnlyList<Miss> Missed)
{
    public static IReadOnlyList<Turn> Split(IReadOnlyList<GivenAnswer> answers)
    {
        var turns = new List<Turn>();
        int start = 0;
        for (int i = 0; i < answers.Count; i++)
        {
            bool last = i + 1 == answers.Count || answers[i + 1].Target != answers[i].Target;
            if (!answers[i].IsRight && !last) continue;
            turns.Add(Of(answers, start, i));
            start = i + 1;
        }
        return turns;
    }

    private static Turn Of(IReadOnlyList<GivenAnswer> answers, int first, int last)
    {
        var target = answers[first].Target;
        var missed = new List<Miss>();
        for (int i = first; i <= last; i++)
        {
            var a = answers[i];
            // Only a word chosen instead tells what was confused; a help-line use has none.
            if (!a.IsRight && !a.HintMachine && a.Answer != "") missed.Add(new Miss(target, a.Answer, 1));
        }
        return new Turn(target, answers[first].IsRight, missed);
    }
}
