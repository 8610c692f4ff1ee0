using System.Diagnostics;

namespace Qor.Tests.Executable;

/// <summary>The built program started as its own process, for what only a real process shows (a kill, an exit code).</summary>
public sealed class ProgramProcess : IDisposable
{
    private readonly Process process;
    private readonly System.Text.StringBuilder stdout = new();
    private readonly System.Text.StringBuilder stderr = new();

    private ProgramProcess(Process process) => this.process = process;

    /// <summary>Runs the program to its end (a minute at most): its exit code, standard output and standard error.</summary>
    public static (int Code, string Output, string Errors) Run(params string[] args) => RunWith([], args);

    /// <summary>As <see cref="Run"/>, with environment variables of its own (this process's stay as they are).</summary>
    public static (int Code, string Output, string Errors) RunWith(IEnumerable<KeyValuePair<string, string>> environment, params string[] args)
    {
        using var program = Start(environment, args);
        if (!program.process.WaitForExit(60_000)) throw new TimeoutException("the program did not end within a minute");
        program.process.WaitForExit();   // the last output lines
        return (program.process.ExitCode, program.stdout.ToString(), program.stderr.ToString());
    }

    public static ProgramProcess Start(params string[] args) => Start([], args);

    private static ProgramProcess Start(IEnumerable<KeyValuePair<string, string>> environment, string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            // No input: a program that waits for an answer would hang the run.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zeduvaviv.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment) info.Environment[name] = value;
        var process = Process.Start(info)!;
        process.StandardInput.Close();
        var program = new ProgramProcess(process);
        // Read as it comes, so a full pipe never stalls the program.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (program.stdout) program.stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (program.stderr) program.stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return program;
    }

    public bool HasExited => process.HasExited;

    public int Id => process.Id;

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
