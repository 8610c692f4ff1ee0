namespace Qor.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The debug log: plain lines (rich-text colour tags are kept as text) to the console and,
/// once a file is set, to a log file. Listeners see every line, which is how tests read it.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>When false, lines go only to the file and the listeners (tests keep their output short).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            if (ToConsole)
            {
                var writer = level == LogLevel.Info ? Console.Out : Console.Error;
                writer.WriteLine(message);
            }
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}");
        }
        Written?.Invoke(level, message);
    }

    /// <summary>Sends the log to a file as well (appending); null stops that.</summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot write the log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Collects the lines logged while the returned object lives.</summary>
    public static LogCapture Capture() => new();
}

/// <summary>The lines logged between its creation and its disposal.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> lines = new();

    internal LogCapture() => Log.Written += OnWritten;

    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToList(); } }

    public bool Contains(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    private void OnWritten(LogLevel level, string message) { lock (lines) lines.Add(message); }

    public void Dispose() => Log.Written -= OnWritten;
}
