using System.Diagnostics;

namespace Zeduvaviv.Testing;

/// <summary>A PDF's text as poppler reads it: what a printer driver or a screen reader gets.</summary>
internal static class PdfText
{
    public static string Of(string path)
    {
        var run = Process.Start(new ProcessStartInfo("pdftotext", ["-layout", path, "-"]) { RedirectStandardOutput = true })!;
        var text = run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        if (run.ExitCode != 0) throw new InvalidDataException($"pdftotext could not read {path} (exit {run.ExitCode})");
        return text;
    }
}
