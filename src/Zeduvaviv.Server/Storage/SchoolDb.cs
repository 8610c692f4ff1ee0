using Microsoft.EntityFrameworkCore;

namespace Zeduvaviv.Server.Storage;

/// <summary>
/// The school's data: teachers, their classes, the children (a first name or nickname, nothing
/// more), the access tokens (only their hashes), the results and one progress document per
/// child. The same model runs on SQLite and on PostgreSQL; each has its own migrations.
/// </summary>
public abstract class SchoolDb(DbContextOptions options) : DbContext(options)
{
    public DbSet<Teacher> Teachers => Set<Teacher>();
    public DbSet<SchoolClass> Classes => Set<SchoolClass>();
    public DbSet<Child> Children => Set<Child>();
    public DbSet<AccessToken> Tokens => Set<AccessToken>();
    public DbSet<PairingCode> PairingCodes => Set<PairingCode>();
    public DbSet<StoredResult> Results => Set<StoredResult>();
    public DbSet<ProgressDocument> ProgressDocuments => Set<ProgressDocument>();
    public DbSet<ResultSummary> ResultSummaries => Set<ResultSummary>();

    protected override void OnModelCreating(ModelBuilder model)
    {
        model.Entity<Teacher>(e =>
        {
            e.Property(t => t.UserName).HasMaxLength(100);
            e.HasIndex(t => t.UserName).IsUnique();
        });
        model.Entity<SchoolClass>(e =>
        {
            e.Property(c => c.Name).HasMaxLength(100);
            e.HasOne<Teacher>().WithMany().HasForeignKey(c => c.TeacherId).OnDelete(DeleteBehavior.Cascade);
        });
        model.Entity<Child>(e =>
        {
            e.Property(c => c.Name).HasMaxLength(100);
            e.HasIndex(c => new { c.ClassId, c.Name }).IsUnique();
            // Two children a class could mix up ("Lotte", "lotte", "Lötte") are refused by the
            // database too, so two teachers' forms at the same instant cannot both add one.
            e.Property(c => c.NameKey).HasMaxLength(200);
            e.HasIndex(c => new { c.ClassId, c.NameKey }).IsUnique();
            e.HasOne<SchoolClass>().WithMany().HasForeignKey(c => c.ClassId).OnDelete(DeleteBehavior.Cascade);
        });
        model.Entity<AccessToken>(e =>
        {
            e.Property(t => t.Hash).HasMaxLength(64);
            e.Property(t => t.Label).HasMaxLength(100);
            e.HasIndex(t => t.Hash).IsUnique();
            e.HasOne<SchoolClass>().WithMany().HasForeignKey(t => t.ClassId).OnDelete(DeleteBehavior.Cascade);
            e.HasOne<Child>().WithMany().HasForeignKey(t => t.ChildId).OnDelete(DeleteBehavior.Cascade);
        });
        model.Entity<PairingCode>(e =>
        {
            e.Property(p => p.Hash).HasMaxLength(64);
            e.HasIndex(p => p.Hash).IsUnique();
            e.HasOne<SchoolClass>().WithMany().HasForeignKey(p => p.ClassId).OnDelete(DeleteBehavior.Cascade);
        });
        model.Entity<StoredResult>(e =>
        {
            e.Property(r => r.Identity).HasMaxLength(80);
            e.Property(r => r.GameName).HasMaxLength(100);
            // The same result sent twice (a repeated send, a flush after a lost answer) is one row.
            e.HasIndex(r => new { r.ClassId, r.Identity }).IsUnique();
            e.HasIndex(r => r.ChildId);
            e.HasOne<SchoolClass>().WithMany().HasForeignKey(r => r.ClassId).OnDelete(DeleteBehavior.Cascade);
            e.HasOne<Child>().WithMany().HasForeignKey(r => r.ChildId).OnDelete(DeleteBehavior.Cascade);
            // A computer's token may be withdrawn; its results stay with the class.
            e.HasOne<AccessToken>().WithMany().HasForeignKey(r => r.TokenId).OnDelete(DeleteBehavior.SetNull);
        });
        model.Entity<ResultSummary>(e =>
        {
            e.HasKey(s => s.ResultId);
            e.Property(s => s.GameName).HasMaxLength(100);
            e.HasIndex(s => s.ClassId);
            e.HasOne<StoredResult>().WithOne().HasForeignKey<ResultSummary>(s => s.ResultId).OnDelete(DeleteBehavior.Cascade);
            e.HasOne<AccessToken>().WithMany().HasForeignKey(s => s.TokenId).OnDelete(DeleteBehavior.SetNull);
        });
        model.Entity<ProgressDocument>(e =>
        {
            e.HasKey(d => d.ChildId);
            e.HasOne<Child>().WithOne().HasForeignKey<ProgressDocument>(d => d.ChildId).OnDelete(DeleteBehavior.Cascade);
        });
    }
}

public sealed class Teacher
{
    public int Id { get; set; }
    public required string UserName { get; set; }
    public required string PasswordHash { get; set; }
}

public sealed class SchoolClass
{
    public int Id { get; set; }
    public int TeacherId { get; set; }
    public required string Name { get; set; }
}

/// <summary>A child of a class, known only by the first name or nickname the teacher gave.</summary>
public sealed class Child
{
    public int Id { get; set; }
    public int ClassId { get; set; }
    public required string Name { get; set; }

    /// <summary>
    /// The name as the class tells children apart (<see cref="ChildNames.Key"/>); null only for
    /// a child kept from before the rule whose key another child of the class already has.
    /// </summary>
    public string? NameKey { get; set; }
}

/// <summary>
/// A bearer token, kept only as its SHA-256 hash. With a child it names that child of the
/// class; without one it is a computer of the class ("results of this computer").
/// </summary>
public sealed class AccessToken
{
    public int Id { get; set; }
    public required string Hash { get; set; }
    public int ClassId { get; set; }
    public int? ChildId { get; set; }
    public required string Label { get; set; }
    public DateTime CreatedUtc { get; set; }
}

/// <summary>A short code an adult types once into a computer to fetch the class's player tokens.</summary>
public sealed class PairingCode
{
    public int Id { get; set; }
    public required string Hash { get; set; }
    public int ClassId { get; set; }
    public DateTime ExpiresUtc { get; set; }
}

/// <summary>One played game as the program sent it: its JSON text, kept whole, and who sent it.</summary>
public sealed class StoredResult
{
    public long Id { get; set; }
    public int ClassId { get; set; }
    public int? ChildId { get; set; }
    public int? TokenId { get; set; }
    /// <summary>"key:" and the program's result identity, or "sha256:" and the hash of the result's text when it came without one.</summary>
    public required string Identity { get; set; }
    public required string GameName { get; set; }
    public DateTime ReceivedUtc { get; set; }
    public required string Json { get; set; }
}

/// <summary>A child's synchronisation document, replaced whole on every store.</summary>
public sealed class ProgressDocument
{
    public int ChildId { get; set; }
    public required string Json { get; set; }
    public DateTime UpdatedUtc { get; set; }
    /// <summary>Counts the stores; a computer replaces only the version it merged into (its ETag).</summary>
    public long Version { get; set; }
}

/// <summary>
/// The figures of one stored result that the class page adds up, made once when it is stored,
/// so a class-year is shown without reading its answers again. A result whose text does not
/// read as a game is marked, and left out of the figures.
/// </summary>
public sealed class ResultSummary
{
    public long ResultId { get; set; }
    public int ClassId { get; set; }
    public int? ChildId { get; set; }
    public int? TokenId { get; set; }
    public bool Readable { get; set; }
    public required string GameName { get; set; }
    public required string Level { get; set; }
    public int Packet { get; set; }
    public bool FreePlay { get; set; }
    public int Stars { get; set; }
    /// <summary>The game's start and end as Unix milliseconds.</summary>
    public long StartMs { get; set; }
    public long EndMs { get; set; }
    public int Turns { get; set; }
    public int FirstTryRight { get; set; }
    public int EarHints { get; set; }
    public int MachineHints { get; set; }
    public long ReactionMsSum { get; set; }
    public int ReactionCount { get; set; }
    /// <summary>What went wrong in the game, as <see cref="Storage.MissesText"/> writes it.</summary>
    public required string Misses { get; set; }
}
