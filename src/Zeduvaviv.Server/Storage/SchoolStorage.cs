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
        if (!string.IsNullOrWhiteSpace(postgres))
        {
            // One pool of connections for the ORM and the computers' plain commands.
            var source = NpgsqlDataSource.Create(WithFewConnections(postgres));
            services.AddSingleton(source);
            services.AddSingleton(new SchoolConnections(source.CreateConnection));
            services.AddDbContextPool<PostgresSchoolDb>(o => o.UseNpgsql(source), PoolSize);
            services.AddScoped<SchoolDb>(sp => sp.GetRequiredService<PostgresSchoolDb>());
            services.AddSingleton(new WriteGate(serialise: false));
        }
        else
        {
            var file = Path.Combine(dataFolder, SqliteFileName);
            var connection = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true }.ToString();
            services.AddSingleton(new SchoolConnections(() => new SqliteConnection(connection)));
            services.AddDbContextPool<SqliteSchoolDb>(o => o.UseSqlite(connection), PoolSize);
            services.AddScoped<SchoolDb>(sp => sp.GetRequiredService<SqliteSchoolDb>());
            services.AddSingleton(new WriteGate(serialise: true));
        }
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
        await using var scope = services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<SchoolDb>();
        // Made first, so a new database does not log a failed look-up of it as an error.
        await db.GetService<IHistoryRepository>().CreateIfNotExistsAsync();
        await db.Database.MigrateAsync();
        await ChildNames.BackFillAsync(db);
        if (db.Database.IsSqlite()) await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;");
    }
}
