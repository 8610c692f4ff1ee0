using System.Data.Common;
using System.Reflection;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql;

namespace Zeduvaviv.Server.Storage;

/// <summary>
/// Chooses the database: PostgreSQL when a connection string is given, else the SQLite file
/// "school.db" in the data folder. Both come up to the latest schema on start.
/// </summary>
public static class SchoolStorage
{
    public const string SqliteFileName = "school.db";

    // Contexts kept for reuse; the default (1024) holds on to one per request of a busy minute.
    private const int PoolSize = 32;

    public static void Add(IServiceCollection services, string dataFolder, string? postgres)
    {
        // One method per database, so the other's library is never loaded.
        if (!string.IsNullOrWhiteSpace(postgres)) AddPostgres(services, postgres);
        else AddSqlite(services, Path.Combine(dataFolder, SqliteFileName));
    }

    private static void AddPostgres(IServiceCollection services, string postgres)
    {
        // One pool of connections for the ORM and the computers' plain commands.
        var source = NpgsqlDataSource.Create(WithFewConnections(postgres));
        services.AddSingleton(source);
        services.AddSingleton(new SchoolConnections(source.CreateConnection, typeof(PostgresSchoolDb)));
        services.AddDbContextPool<PostgresSchoolDb>(o => o.UseNpgsql(source), PoolSize);
        services.AddScoped<SchoolDb>(sp => sp.GetRequiredService<PostgresSchoolDb>());
        services.AddSingleton(new WriteGate(serialise: false));
    }

    private static void AddSqlite(IServiceCollection services, string file)
    {
        var connection = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true }.ToString();
        services.AddSingleton(new SchoolConnections(() => new SqliteConnection(connection), typeof(SqliteSchoolDb)));
        services.AddDbContextPool<SqliteSchoolDb>(o => o.UseSqlite(connection), PoolSize);
        services.AddScoped<SchoolDb>(sp => sp.GetRequiredService<SqliteSchoolDb>());
        services.AddSingleton(new WriteGate(serialise: true));
    }

    // A class's burst (every computer at once after a break) otherwise opens Npgsql's default of
    // 100 connections, PostgreSQL's whole default limit, each with its buffers on both sides;
    // with 16 the rest wait a few milliseconds for one. A connection string's own size stays.
    private const int PostgresConnections = 16;

    private static string WithFewConnections(string postgres)
    {
        var connection = new NpgsqlConnectionStringBuilder(postgres);
        if (connection.MaxPoolSize == new NpgsqlConnectionStringBuilder().MaxPoolSize) connection.MaxPoolSize = PostgresConnections;
        return connection.ConnectionString;
    }

    /// <summary>Brings the schema up to date (and the children's name keys); SQLite also gets its write-ahead log, so readers never wait for a writer.</summary>
    public static async Task MigrateAsync(IServiceProvider services)
    {
        if (!await IsCurrentAsync(services.GetRequiredService<SchoolConnections>())) await MigrateWithOrmAsync(services);
    }

    // Apart, so that a start that needs no migration never compiles (and loads) the ORM's side.
    private static async Task MigrateWithOrmAsync(IServiceProvider services)
    {
        await using var scope = services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<SchoolDb>();
        // Made first, so a new database does not log a failed look-up of it as an error.
        await db.GetService<IHistoryRepository>().CreateIfNotExistsAsync();
        await db.Database.MigrateAsync();
        await ChildNames.BackFillAsync(db);
        if (db.Database.IsSqlite()) await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;");
    }

    /// <summary>
    /// Whether the database has every migration of this build, seen with one plain query: on a
    /// current database (every start but the first after an update) the ORM's model and migrations
    /// would otherwise stay in the server's memory for its whole run. SQLite keeps its WAL mode in the file.
    /// </summary>
    private static async Task<bool> IsCurrentAsync(SchoolConnections connections)
    {
        try
        {
            await using var connection = await connections.OpenAsync(CancellationToken.None);
            await using var command = connection.Command(null, """SELECT MAX("MigrationId") FROM "__EFMigrationsHistory" """);
            return await command.ExecuteScalarAsync() is string applied && applied == KnownMigrations(connections.Context).LastOrDefault();
        }
        catch (DbException)
        {
            // A new database, without the history table yet.
            return false;
        }
    }

    /// <summary>The migrations of the context in this build, oldest first, as the build lists their files.</summary>
    internal static List<string> KnownMigrations(Type context) =>
        [.. typeof(SchoolStorage).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Where(a => a.Key == "Migration:" + context.Name && a.Value != null).Select(a => a.Value!).Order(StringComparer.Ordinal)];
}
