namespace Qor.Words;

/// <summary>One random generator per thread, so shuffling needs no lock. Tests seed their own thread's.</summary>
public static class ThreadSafeRandom
{
    [ThreadStatic] private static Random? local;

    public static Random ThisThreadsRandom =>
        local ??= new Random(unchecked(Environment.TickCount * 31 + Environment.CurrentManagedThreadId));

    /// <summary>Replaces this thread's generator with a seeded one (repeatable orders in tests and benchmarks).</summary>
    public static void Seed(int seed) => local = new Random(seed);
}

public static class ListExtensions
{
    /// <summary>Fisher-Yates in place: for n from the count down to 2, swap position n-1 with a random k below n.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var random = ThreadSafeRandom.ThisThreadsRandom;
        for (var n = list.Count; n > 1; n--)
        {
            var k = random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}
