namespace Qor.Engine;

/// <summary>Where a file that cannot be read is set aside: beside itself, named by the time, never over one set aside before.</summary>
public static class DamagedFile
{
    public static string AsideName(string path, DateTime at) => StampedName(path, "damaged", at);

    /// <summary>A name beside <paramref name="path"/> for a copy of the given kind, stamped with the time, taken by no file yet.</summary>
    public static string StampedName(string path, string kind, DateTime at)
    {
        var stamped = $"{path}.{kind}-{at:yyyyMMdd-HHmmss}";
        var aside = stamped;
        for (var n = 1; File.Exists(aside); n++) aside = $"{stamped}-{n}";
        return aside;
    }
}
