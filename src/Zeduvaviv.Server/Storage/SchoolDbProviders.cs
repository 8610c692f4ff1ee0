using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Zeduvaviv.Server.Storage;

/// <summary>The embedded database of one school: a SQLite file.</summary>
public sealed class SqliteSchoolDb(DbContextOptions<SqliteSchoolDb> options) : SchoolDb(options);

/// <summary>A group of schools on one PostgreSQL server.</summary>
public sealed class PostgresSchoolDb(DbContextOptions<PostgresSchoolDb> options) : SchoolDb(options);

/// <summary>For the migrations tool only: the model of each provider, without a real server.</summary>
public sealed class SqliteDesignFactory : IDesignTimeDbContextFactory<SqliteSchoolDb>
{
    public SqliteSchoolDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteSchoolDb>().UseSqlite("Data Source=design.db").Options);
}

public sealed class PostgresDesignFactory : IDesignTimeDbContextFactory<PostgresSchoolDb>
{
    public PostgresSchoolDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresSchoolDb>().UseNpgsql("Host=localhost").Options);
}
