namespace Qor.Engine;

/// <summary>Where a file that cannot be read is set aside: beside itself, named by the time, never over one set aside before.</summary>
public static class DamagedFile
{
    public static string AsideName(string path, DateTime at)
    {
        var stamped = $"{path}.damaged-{at:yyyyMMdd-HHmmss}";
        var aside = stamped;
        for (var n = 1; File.Exists(aside); n++) aside = $"{stamped}-{n}";
        return aside;
    }
}
