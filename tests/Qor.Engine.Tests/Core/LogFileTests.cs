namespace Qor.Engine.Tests.Core;

public sealed class LogFileTests
{
    [Fact]
    public void A_log_file_on_a_full_disk_drops_its_lines_and_the_program_goes_on()
    {
        // /dev/full refuses every write with "no space left on device", as a full data folder does.
        if (!File.Exists("/dev/full")) return;
        var (before, after) = (Console.Error, new StringWriter());
        Console.SetError(after);
        try
        {
            Log.SetFile("/dev/full");
            using var capture = Log.Capture();
            for (int i = 0; i < 3; i++) Log.Info($"turn {i}: target kat; shown kat, mat");
            Assert.Equal(3, capture.Lines.Count);
            // Said once, not for every line.
            Assert.Single(after.ToString().Split('\n'), l => l.Contains("Cannot write the log file /dev/full", StringComparison.Ordinal));
        }
        finally
        {
            Log.SetFile(null);
            Console.SetError(before);
        }
    }
}
