using System.Diagnostics;

namespace Qor.Tests.Executable;

/// <summary>The built program started as its own process, for what only a real process shows (a kill, an exit code).</summary>
public sealed class ProgramProcess : IDisposable
{
    private readonly Process process;

    private ProgramProcess(Process process) => this.process = process;

    public static ProgramProcess Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zeduvaviv.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // Drained so a full pipe never stalls the program.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new ProgramProcess(process);
    }

    public bool HasExited => process.HasExited;

    /// <summary>SIGKILL: no clean-up of any kind runs, as with a crash or a power cut.</summary>
    public void Kill()
    {
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
