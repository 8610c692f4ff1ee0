using System.Runtime.InteropServices;

namespace Qor.Engine;

public static class Shuffling
{
    /// <summary>Puts the list in a random order drawn from <paramref name="random"/> (a play's source, so a seed replays it).</summary>
    public static void Shuffle<T>(this List<T> list, Random random) => random.Shuffle(CollectionsMarshal.AsSpan(list));
}
