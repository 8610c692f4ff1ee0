using Qor.Engine;
using Zeduvaviv.Reports;

namespace Qor.Reports;

/// <summary>What a practice asks for: letters and sounds in the letter game, words in the word game.</summary>
public enum PracticeKind { Letters, Words }

/// <summary>
/// A practice on the items a child misses: the game that fits their kind, the missed items of
/// that kind, and the pool the game plays (the missed ones, topped up with others of the same
/// kind so every turn offers several choices that ask for reading).
/// </summary>
public sealed record PracticePlan(PracticeKind Kind, IReadOnlyList<string> Missed, IReadOnlyList<string> Pool)
{
    /// <summary>The most items a pool holds: all of them come back as targets in a game of 20 turns.</summary>
    public const int PoolSize = 8;

    /// <summary>A target and two others: fewer cannot make a turn that asks for reading.</summary>
    public const int FewestItems = 3;

    public const string LetterGameScene = "Letterverslinder";
    public const string WordGameScene = "Trapklimmen";

    public string Scene => Kind == PracticeKind.Letters ? LetterGameScene : WordGameScene;

    public static PracticeKind KindOf(string text) => PracticeItems.IsLetter(text) ? PracticeKind.Letters : PracticeKind.Words;

    /// <summary>
    /// The plan for the missed items (most missed first) found among the packet's items: the
    /// kind with more missed items (<paramref name="chosen"/> when given; on a tie, that of the
    /// most missed), topped up first from the items of the child's own categories, then from the
    /// packet's, those about as long as a missed one first; null when even then there are too few
    /// for a fair turn.
    /// </summary>
    public static PracticePlan? Of(IReadOnlyList<string> missed, IReadOnlyList<string> levelItems, IReadOnlyList<string> packetItems,
        Random random, PracticeKind? chosen = null)
    {
        var inPacket = new HashSet<string>(packetItems, StringComparer.Ordinal);
        var found = missed.Where(inPacket.Contains).Distinct(StringComparer.Ordinal).ToList();
        if (found.Count == 0) return null;
        var kind = chosen ?? Larger(found);
        var targets = found.Where(m => KindOf(m) == kind).Take(PoolSize).ToList();
        if (targets.Count == 0) return null;
        var pool = targets.ToList();
        foreach (var source in new[] { levelItems.Where(inPacket.Contains), packetItems })
        {
            var others = source.Where(t => KindOf(t) == kind && !pool.Contains(t)).Distinct(StringComparer.Ordinal).ToList();
            others.Shuffle(random);
            // Words as long as the missed ones first: a turn is then won by reading, not by length.
            pool.AddRange(others.OrderBy(t => targets.Min(m => Math.Abs(m.Length - t.Length)) > 1).Take(PoolSize - pool.Count));
        }
        return pool.Count < FewestItems ? null : new PracticePlan(kind, targets, pool);
    }

    /// <summary>The kinds among the missed items, the larger group first: a button each on the report.</summary>
    public static IReadOnlyList<PracticeKind> Kinds(IReadOnlyList<string> missed)
    {
        if (missed.Count == 0) return [];
        var first = Larger(missed);
        var other = first == PracticeKind.Letters ? PracticeKind.Words : PracticeKind.Letters;
        return missed.Any(m => KindOf(m) == other) ? [first, other] : [first];
    }

    private static PracticeKind Larger(IReadOnlyList<string> found)
    {
        int letters = found.Count(PracticeItems.IsLetter), words = found.Count - letters;
        return letters == words ? KindOf(found[0]) : letters > words ? PracticeKind.Letters : PracticeKind.Words;
    }
}
