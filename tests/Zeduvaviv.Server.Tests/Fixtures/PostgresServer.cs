using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Zeduvaviv.Server.Tests.Fixtures;

/// <summary>
/// A real PostgreSQL server for the tests: a fresh cluster in a temporary folder on a free
/// port, started once per test run (as the postgres user when the tests run as root, since
/// PostgreSQL refuses root) and stopped when the run's process ends. Each test gets its own database.
/// </summary>
public sealed class PostgresServer
{
    private static readonly Lazy<PostgresServer> Shared = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static int databases;

    private readonly int port;

    private PostgresServer(int port) => this.port = port;

    public static PostgresServer Instance => Shared.Value;

    /// <summary>A new empty database and the connection string to it.</summary>
    public string NewDatabase()
    {
        var name = $"school_{Environment.ProcessId}_{Interlocked.Increment(ref databases)}";
        using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            create.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    private string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={port};Username=postgres;Database={database};Pooling=true";

    private static PostgresServer Start()
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderDescending().FirstOrDefault()
            : null;
        if (bin == null)
            throw new InvalidOperationException("PostgreSQL is not installed (Debian: apt-get install postgresql); the README's set-up installs it.");
        var folder = Directory.CreateTempSubdirectory("zeduvaviv-pg-").FullName;
        var asRoot = Environment.UserName == "root";
        if (asRoot) Run("chown", "postgres:postgres", folder);
        var data = Path.Combine(folder, "data");
        RunAsOwner(asRoot, Path.Combine(bin, "initdb"), "-D", data, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-sync");
        int port = FreePort();
        RunAsOwner(asRoot, Path.Combine(bin, "pg_ctl"), "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-o",
            $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=400", "start");
        StopWhenThisProcessEnds(asRoot, Path.Combine(bin, "pg_ctl"), data, folder);
        return new PostgresServer(port);
    }

    /// <summary>
    /// A watchdog outside this process's tree (setsid -f) stops the cluster and deletes its folder
    /// once this process is gone, however it ends: a test host is often killed, not closed.
    /// </summary>
    private static void StopWhenThisProcessEnds(bool asRoot, string pgCtl, string data, string folder)
    {
        var watchdog = Path.Combine(folder, "watchdog.sh");
        File.WriteAllText(watchdog, $"while [ -d /proc/{Environment.ProcessId} ]; do sleep 1; done\n" +
                                    $"'{pgCtl}' -D '{data}' -m immediate -w stop\nrm -rf '{folder}'\n");
        var owner = asRoot ? "runuser -u postgres -- " : "";
        // Its own session and no inherited pipes, so nothing waits for it and nothing ends it early.
        Run("sh", "-c", $"setsid -f {owner}sh '{watchdog}' </dev/null >/dev/null 2>&1");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static void RunAsOwner(bool asRoot, string program, params string[] args)
    {
        if (asRoot) Run("runuser", ["-u", "postgres", "--", program, .. args]);
        else Run(program, args);
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {error}{output.Result}");
    }
}
