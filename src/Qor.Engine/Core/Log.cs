namespace Qor.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The debug log: plain lines (rich-text colour tags are kept as text) to the console and,
/// once a file is set, to a log file. The file and the captures belong to the flow of work that
/// set them (its thread and the tasks it starts), so apps running side by side keep their lines apart.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<LogFile?> file = new();
    private static readonly AsyncLocal<LogCapture[]?> captures = new();

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>When false, lines go only to the file and the listeners (tests keep their output short).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Routine detail that says nothing is wrong: it reaches the captures and listeners, never the console or the file.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // Debug lines would bury what a teacher or a developer looks for in the console and the file.
        if (level != LogLevel.Debug)
            lock (Gate)
            {
                if (ToConsole)
                {
                    var writer = level <= LogLevel.Info ? Console.Out : Console.Error;
                    writer.WriteLine(message);
                }
                file.Value?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}");
            }
        foreach (var capture in captures.Value ?? []) capture.Add(message);
        Written?.Invoke(level, message);
    }

    /// <summary>Sends this flow's log to a file as well (appending); null stops that.</summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            file.Value?.Dispose();
            file.Value = null;
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file.Value = new LogFile(path, new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot write the log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Collects the lines this flow of work logs while the returned object lives.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        captures.Value = [.. captures.Value ?? [], capture];
        return capture;
    }

    internal static void EndCapture(LogCapture capture) =>
        captures.Value = captures.Value?.Where(c => c != capture).ToArray();
}

/// <summary>
/// The log file of a flow. A line that cannot be written (a full disk, a lost share) is dropped
/// and said once on the console: the game goes on, and the file takes lines again once it can.
/// </summary>
internal sealed class LogFile(string path, StreamWriter writer) : IDisposable
{
    private bool failing;

    public void WriteLine(string line)
    {
        try
        {
            writer.WriteLine(line);
            failing = false;
        }
        catch (IOException e)
        {
            if (failing) return;
            failing = true;
            Console.Error.WriteLine($"Cannot write the log file {path} ({e.Message}); its lines are dropped until it can be written again.");
        }
    }

    public void Dispose()
    {
        // What is still buffered for a full disk is given up with it.
        try { writer.Dispose(); }
        catch (IOException) { }
    }
}

/// <summary>The lines logged in the flow that made it, between its creation and its disposal.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> lines = new();
    private bool ended;

    internal LogCapture() { }

    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToList(); } }

    public bool Contains(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    internal void Add(string message) { lock (lines) if (!ended) lines.Add(message); }

    public void Dispose()
    {
        lock (lines) ended = true;
        Log.EndCapture(this);
    }
}
