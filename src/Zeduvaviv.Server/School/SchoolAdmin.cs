using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;
using Zeduvaviv.Server.Security;
using Zeduvaviv.Server.Storage;

namespace Zeduvaviv.Server.School;

/// <summary>
/// What a teacher does on the server: classes, children, tokens, pairing codes. Every call
/// that names a class or a child checks that it is the teacher's own; a foreign one reads as
/// not found.
/// </summary>
public sealed class SchoolAdmin(SchoolDb db, TimeProvider clock)
{
    public static readonly TimeSpan PairingCodeLifetime = TimeSpan.FromHours(2);
    private static readonly PasswordHasher<Teacher> Hasher = new();

    public const int MinPasswordLength = 8;

    public async Task<Teacher> AddTeacherAsync(string userName, string password)
    {
        userName = userName.Trim();
        if (userName.Length == 0) throw new ArgumentException("een leerkracht heeft een gebruikersnaam nodig");
        CheckNewPassword(password);
        // Asked first, so the usual case is one clear line rather than a failed insert.
        if (await db.Teachers.AnyAsync(t => t.UserName == userName)) throw new ArgumentException("die gebruikersnaam bestaat al");
        var teacher = new Teacher { UserName = userName, PasswordHash = "" };
        teacher.PasswordHash = Hasher.HashPassword(teacher, password);
        db.Teachers.Add(teacher);
        await db.SaveChangesAsync();
        return teacher;
    }

    public Task<bool> TeacherExistsAsync(string userName) => db.Teachers.AnyAsync(t => t.UserName == userName.Trim());

    /// <summary>The teacher whose name and password these are, or null.</summary>
    public async Task<Teacher?> CheckPasswordAsync(string userName, string password)
    {
        var teacher = await db.Teachers.FirstOrDefaultAsync(t => t.UserName == userName.Trim());
        if (teacher == null)
        {
            // The same work as for a real account, so the time does not tell which names exist.
            Hasher.VerifyHashedPassword(new Teacher { UserName = "", PasswordHash = "" }, DummyHash, password);
            return null;
        }
        var outcome = Hasher.VerifyHashedPassword(teacher, teacher.PasswordHash, password);
        if (outcome == PasswordVerificationResult.Failed) return null;
        if (outcome == PasswordVerificationResult.SuccessRehashNeeded)
        {
            teacher.PasswordHash = Hasher.HashPassword(teacher, password);
            await db.SaveChangesAsync();
        }
        return teacher;
    }

    /// <summary>
    /// Replaces the teacher's password when the old one is right; the teacher's other sessions
    /// end with it (<see cref="TeacherSession"/>). Null when the old password is wrong.
    /// </summary>
    public async Task<Teacher?> ChangePasswordAsync(int teacherId, string oldPassword, string newPassword)
    {
        CheckNewPassword(newPassword);
        var teacher = await db.Teachers.FirstOrDefaultAsync(t => t.Id == teacherId);
        if (teacher == null || Hasher.VerifyHashedPassword(teacher, teacher.PasswordHash, oldPassword) == PasswordVerificationResult.Failed)
            return null;
        teacher.PasswordHash = Hasher.HashPassword(teacher, newPassword);
        await db.SaveChangesAsync();
        return teacher;
    }

    /// <summary>
    /// Sets a new password for a teacher who forgot theirs (the server's command line); their
    /// sessions end with the old hash. Null when there is no such teacher.
    /// </summary>
    public async Task<Teacher?> ResetPasswordAsync(string userName, string newPassword)
    {
        CheckNewPassword(newPassword);
        var teacher = await db.Teachers.FirstOrDefaultAsync(t => t.UserName == userName.Trim());
        if (teacher == null) return null;
        teacher.PasswordHash = Hasher.HashPassword(teacher, newPassword);
        await db.SaveChangesAsync();
        return teacher;
    }

    /// <summary>The teacher's password hash as it is now, for checking a session against.</summary>
    public Task<string?> PasswordHashAsync(int teacherId) =>
        db.Teachers.AsNoTracking().Where(t => t.Id == teacherId).Select(t => t.PasswordHash).FirstOrDefaultAsync();

    private static void CheckNewPassword(string password)
    {
        if (password.Length < MinPasswordLength) throw new ArgumentException($"een wachtwoord heeft minstens {MinPasswordLength} tekens");
    }

    private static readonly string DummyHash = Hasher.HashPassword(new Teacher { UserName = "", PasswordHash = "" }, "not a password");

    public Task<List<SchoolClass>> ClassesAsync(int teacherId) =>
        db.Classes.AsNoTracking().Where(c => c.TeacherId == teacherId).OrderBy(c => c.Name).ToListAsync();

    public Task<SchoolClass?> ClassAsync(int teacherId, int classId) =>
        db.Classes.AsNoTracking().FirstOrDefaultAsync(c => c.Id == classId && c.TeacherId == teacherId);

    public async Task<SchoolClass> AddClassAsync(int teacherId, string name)
    {
        var schoolClass = new SchoolClass { TeacherId = teacherId, Name = CheckedName(name) };
        db.Classes.Add(schoolClass);
        await db.SaveChangesAsync();
        return schoolClass;
    }

    /// <summary>The class's children as a teacher reads a list: "lotte" and "Lötte" beside "Lotte", on either database.</summary>
    public async Task<List<Child>> ChildrenAsync(int teacherId, int classId) =>
        await ClassAsync(teacherId, classId) == null ? []
            : [.. (await db.Children.AsNoTracking().Where(c => c.ClassId == classId).ToListAsync())
                .OrderBy(c => ChildNames.Key(c.Name), StringComparer.Ordinal).ThenBy(c => c.Name, StringComparer.Ordinal)];

    /// <summary>The child with its class, when the class is the teacher's.</summary>
    public async Task<(Child Child, SchoolClass Class)?> ChildAsync(int teacherId, int childId)
    {
        var found = await (from child in db.Children.AsNoTracking()
                           join c in db.Classes.AsNoTracking() on child.ClassId equals c.Id
                           where child.Id == childId && c.TeacherId == teacherId
                           select new { child, c }).FirstOrDefaultAsync();
        return found == null ? null : (found.child, found.c);
    }

    /// <summary>Adds a child (a first name or nickname) and returns the child's first token, shown once.</summary>
    public async Task<(Child Child, string Token)?> AddChildAsync(int teacherId, int classId, string name)
    {
        if (await ClassAsync(teacherId, classId) == null) return null;
        name = CheckedName(name);
        await CheckNameIsFreeAsync(classId, name, null);
        var child = new Child { ClassId = classId, Name = name, NameKey = ChildNames.Key(name) };
        db.Children.Add(child);
        await SaveNameAsync(child);
        return (child, await IssueTokenAsync(classId, child.Id, TokenLine.ShownLabel));
    }

    /// <summary>
    /// Gives the child a new name under the same rule as adding one; its results, progress and
    /// tokens stay with it. Null when the child is not the teacher's.
    /// </summary>
    public async Task<Child?> RenameChildAsync(int teacherId, int childId, string name)
    {
        var found = await ChildAsync(teacherId, childId);
        if (found == null) return null;
        name = CheckedName(name);
        await CheckNameIsFreeAsync(found.Value.Child.ClassId, name, childId);
        var child = await db.Children.FirstAsync(c => c.Id == childId);
        (child.Name, child.NameKey) = (name, ChildNames.Key(name));
        await SaveNameAsync(child);
        return child;
    }

    /// <summary>A child of the class (other than <paramref name="except"/>) whose name the class would mix up with this one; refused.</summary>
    private async Task CheckNameIsFreeAsync(int classId, string name, int? except)
    {
        // Compared here rather than by key alone: a child kept from before the rule may have none.
        var key = ChildNames.Key(name);
        var taken = (await db.Children.AsNoTracking().Where(c => c.ClassId == classId && c.Id != except).Select(c => c.Name).ToListAsync())
            .FirstOrDefault(n => ChildNames.Key(n) == key);
        if (taken != null)
            throw new ArgumentException($"de klas heeft al een kind met de naam {taken}; geef het tweede een letter erbij, zoals {taken} V");
    }

    /// <summary>Saves a new or renamed child; another form that took the name a moment earlier gets the same refusal.</summary>
    private async Task SaveNameAsync(Child child)
    {
        try { await db.SaveChangesAsync(); }
        catch (DbUpdateException)
        {
            db.ChangeTracker.Clear();
            await CheckNameIsFreeAsync(child.ClassId, child.Name, child.Id == 0 ? null : child.Id);
            throw;
        }
    }

    /// <summary>A token for one computer of the class: its results are "results of this computer".</summary>
    public async Task<string?> AddComputerTokenAsync(int teacherId, int classId, string label)
    {
        if (await ClassAsync(teacherId, classId) == null) return null;
        return await IssueTokenAsync(classId, null, CheckedName(label));
    }

    public async Task<string?> NewPairingCodeAsync(int teacherId, int classId)
    {
        if (await ClassAsync(teacherId, classId) == null) return null;
        var code = Secrets.NewPairingCode();
        db.PairingCodes.Add(new PairingCode
        {
            ClassId = classId,
            Hash = Secrets.Hash(Secrets.NormalisePairingCode(code)),
            ExpiresUtc = clock.GetUtcNow().UtcDateTime + PairingCodeLifetime,
        });
        await db.SaveChangesAsync();
        return code;
    }

    /// <summary>
    /// The class's children with a new token each, for the computer that typed the code; null
    /// when the code is unknown or expired. Tokens are only stored as hashes, so a computer
    /// gets tokens of its own, which the teacher can withdraw without touching another. The
    /// children's tokens of this class the computer held from an earlier pairing
    /// (<paramref name="replaced"/>) are withdrawn in the same step, so each computer keeps one
    /// token per child; those of its other classes stay. A child whose name a computer's player
    /// of another class (<paramref name="held"/>) already has is refused, so neither plays as the other.
    /// </summary>
    public async Task<PairingAnswer?> PairAsync(string typedCode, IReadOnlyCollection<string>? replaced = null, string? computer = null,
        IReadOnlyCollection<HeldClass>? held = null)
    {
        var hash = Secrets.Hash(Secrets.NormalisePairingCode(typedCode));
        var now = clock.GetUtcNow().UtcDateTime;
        var code = await db.PairingCodes.AsNoTracking().FirstOrDefaultAsync(p => p.Hash == hash && p.ExpiresUtc > now);
        if (code == null) return null;
        var schoolClass = await db.Classes.AsNoTracking().FirstAsync(c => c.Id == code.ClassId);
        var children = await db.Children.AsNoTracking().Where(c => c.ClassId == code.ClassId).OrderBy(c => c.Name).ToListAsync();
        // Classes from before namesakes were refused may still hold one; handing out both would
        // let a computer store one child's games under the other.
        var namesakes = children.GroupBy(c => ChildNames.PlayerKey(c.Name)).Where(g => g.Count() > 1)
            .Select(g => string.Join(" en ", g.Select(c => c.Name))).ToList();
        if (namesakes.Count > 0)
            throw new NamesakesException($"Niet gekoppeld: in klas {schoolClass.Name} hebben kinderen voor een computer dezelfde naam ({string.Join("; ", namesakes)}). "
                + "Geef er één een letter erbij bij \"Naam wijzigen\" op de pagina van het kind, zoals Lotte V.; koppel dan opnieuw.");
        CheckAgainstOtherClasses(schoolClass, children, held);
        // Classes the computer holds that were deleted since: it keeps their children as players who left.
        var heldIds = (held ?? []).Where(h => h.classId != null).Select(h => h.classId!.Value).Distinct().ToList();
        var existing = await db.Classes.AsNoTracking().Where(c => heldIds.Contains(c.Id)).Select(c => c.Id).ToListAsync();
        var gone = heldIds.Except(existing).Order().ToList();
        await using var transaction = await db.Database.BeginTransactionAsync();
        // Holding a token is what lets a computer send with it, so it may also give it back;
        // only children's tokens of this class, never a computer's own resultsServiceToken.
        var oldHashes = (replaced ?? []).Select(Secrets.Hash).ToList();
        if (oldHashes.Count > 0)
            await db.Tokens.Where(t => t.ChildId != null && t.ClassId == schoolClass.Id && oldHashes.Contains(t.Hash)).ExecuteDeleteAsync();
        // One time for the whole pairing: the class page shows it as one line.
        var players = new List<PairedPlayer>();
        foreach (var child in children)
            players.Add(new PairedPlayer(child.Name, await IssueTokenAsync(child.ClassId, child.Id, TokenLine.PairedOn(computer), save: false, madeUtc: now), child.Id));
        await db.SaveChangesAsync();
        await transaction.CommitAsync();
        return new PairingAnswer(schoolClass.Name, players, schoolClass.Id, gone);
    }

    /// <summary>
    /// A computer shared by classes keeps one player per name: a child of this class whose name
    /// a player of another class there already has would get that player's games and progress.
    /// </summary>
    private static void CheckAgainstOtherClasses(SchoolClass schoolClass, List<Child> children, IReadOnlyCollection<HeldClass>? held)
    {
        // A computer paired before classes were told apart names only its class.
        var others = (held ?? []).Where(h => h.classId == null ? h.className != schoolClass.Name : h.classId != schoolClass.Id);
        var clash = (from other in others
                     from name in other.names ?? []
                     join child in children on ChildNames.PlayerKey(name) equals ChildNames.PlayerKey(child.Name)
                     select (Player: name, Child: child.Name, Class: other.className)).FirstOrDefault();
        if (clash.Child != null)
            throw new NamesakesException($"Niet gekoppeld: deze computer heeft al een speler {clash.Player} van klas {clash.Class}, en klas {schoolClass.Name} heeft ook een {clash.Child}. "
                + $"Geef in klas {schoolClass.Name} het kind {clash.Child} een letter erbij, zoals {clash.Child} V., en koppel dan opnieuw.");
    }

    /// <summary>The class's tokens (never their value): whose they are and when they were made.</summary>
    public async Task<List<TokenLine>> TokensAsync(int teacherId, int classId)
    {
        if (await ClassAsync(teacherId, classId) == null) return [];
        return await (from t in db.Tokens.AsNoTracking()
                      join c in db.Children.AsNoTracking() on t.ChildId equals c.Id into children
                      from child in children.DefaultIfEmpty()
                      where t.ClassId == classId
                      orderby child == null, child == null ? "" : child.Name, t.CreatedUtc
                      select new TokenLine(t.Id, child == null ? null : child.Name, t.Label, t.CreatedUtc)).ToListAsync();
    }

    /// <summary>The class's pairings, one per computer that typed a code, and the tokens that belong to no pairing.</summary>
    public async Task<(List<PairingLine> Pairings, List<TokenLine> Others)> KeysAsync(int teacherId, int classId)
    {
        var tokens = await TokensAsync(teacherId, classId);
        return (PairingLine.Group(tokens), [.. tokens.Where(t => !t.IsPaired)]);
    }

    /// <summary>Withdraws every token of one pairing (a lost computer, named by one of its tokens); what they sent stays.</summary>
    public async Task<bool> WithdrawPairingAsync(int teacherId, int classId, int tokenId)
    {
        var (pairings, _) = await KeysAsync(teacherId, classId);
        var pairing = pairings.FirstOrDefault(p => p.TokenIds.Contains(tokenId));
        if (pairing == null) return false;
        await db.Tokens.Where(t => t.ClassId == classId && pairing.TokenIds.Contains(t.Id)).ExecuteDeleteAsync();
        return true;
    }

    /// <summary>Withdraws one token of the teacher's class (a lost computer): it is refused from now on; what it sent stays.</summary>
    public async Task<bool> WithdrawTokenAsync(int teacherId, int classId, int tokenId)
    {
        if (await ClassAsync(teacherId, classId) == null) return false;
        return await db.Tokens.Where(t => t.Id == tokenId && t.ClassId == classId).ExecuteDeleteAsync() == 1;
    }

    /// <summary>Deletes the child with every token, result and document of it.</summary>
    public async Task<bool> DeleteChildAsync(int teacherId, int childId)
    {
        if (await ChildAsync(teacherId, childId) == null) return false;
        // The schema cascades too; deleting each kind here keeps it explicit and whole.
        await AllOrNoneAsync(
            () => db.Results.Where(r => r.ChildId == childId).ExecuteDeleteAsync(),
            () => db.ProgressDocuments.Where(d => d.ChildId == childId).ExecuteDeleteAsync(),
            () => db.Tokens.Where(t => t.ChildId == childId).ExecuteDeleteAsync(),
            () => db.Children.Where(c => c.Id == childId).ExecuteDeleteAsync());
        return true;
    }

    /// <summary>
    /// Deletes the class with its children and everything of them, its computers' tokens and its
    /// codes: a class that moved on at the end of a school year leaves nothing behind.
    /// </summary>
    public async Task<bool> DeleteClassAsync(int teacherId, int classId)
    {
        if (await ClassAsync(teacherId, classId) == null) return false;
        await AllOrNoneAsync(
            () => db.Results.Where(r => r.ClassId == classId).ExecuteDeleteAsync(),
            () => db.ProgressDocuments.Where(d => db.Children.Any(c => c.Id == d.ChildId && c.ClassId == classId)).ExecuteDeleteAsync(),
            () => db.Tokens.Where(t => t.ClassId == classId).ExecuteDeleteAsync(),
            () => db.PairingCodes.Where(p => p.ClassId == classId).ExecuteDeleteAsync(),
            () => db.Children.Where(c => c.ClassId == classId).ExecuteDeleteAsync(),
            () => db.Classes.Where(c => c.Id == classId).ExecuteDeleteAsync());
        return true;
    }

    private async Task AllOrNoneAsync(params Func<Task<int>>[] deletes)
    {
        await using var transaction = await db.Database.BeginTransactionAsync();
        foreach (var delete in deletes) await delete();
        await transaction.CommitAsync();
    }

    private async Task<string> IssueTokenAsync(int classId, int? childId, string label, bool save = true, DateTime? madeUtc = null)
    {
        var token = Secrets.NewToken();
        db.Tokens.Add(new AccessToken
        {
            Hash = Secrets.Hash(token),
            ClassId = classId,
            ChildId = childId,
            Label = label,
            CreatedUtc = madeUtc ?? clock.GetUtcNow().UtcDateTime,
        });
        if (save) await db.SaveChangesAsync();
        return token;
    }

    private static string CheckedName(string name)
    {
        name = name.Trim();
        if (name.Length == 0) throw new ArgumentException("een naam is nodig");
        if (name.Length > 100) throw new ArgumentException("een naam heeft hoogstens 100 tekens");
        return name;
    }
}

public sealed record TokenLine(int Id, string? Child, string Label, DateTime CreatedUtc)
{
    /// <summary>A child's token shown once on the class page, as the child was added.</summary>
    public const string ShownLabel = "bij het kind gemaakt";

    /// <summary>A child's token that a computer fetched with a pairing code, then ": " and the computer's name when it sent one (earlier ones carry their date).</summary>
    public const string PairedLabel = "gekoppeld";

    private const string NamedPrefix = PairedLabel + ": ";

    /// <summary>The label of a pairing's tokens: the name the computer gives itself tells the teacher which one to withdraw when it is lost.</summary>
    public static string PairedOn(string? computer)
    {
        var name = new string((computer ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        return name.Length == 0 ? PairedLabel : NamedPrefix + name[..Math.Min(name.Length, 60)];
    }

    /// <summary>A child's token fetched by a computer with a pairing code.</summary>
    public bool IsPaired => Child != null && (Label == PairedLabel || Label.StartsWith(NamedPrefix, StringComparison.Ordinal));

    /// <summary>The name the computer gave itself at pairing, or null for one from before computers named themselves.</summary>
    public string? Computer => Label.StartsWith(NamedPrefix, StringComparison.Ordinal) ? Label[NamedPrefix.Length..] : null;

    /// <summary>What the token is for, as the teacher reads it on the class page.</summary>
    public string Purpose => Child == null ? $"{Label}: resultaten van deze computer (resultsServiceToken)"
        : Label == ShownLabel ? "eigen sleutel, één keer getoond bij \"Kind toevoegen\" (resultsServiceToken op een computer van dit kind alleen)"
        : Computer != null ? $"de computer {Computer}, gekoppeld met een koppelcode"
        : "een computer, gekoppeld met een koppelcode";
}
/// <summary>One computer's pairing with the class: the children whose tokens it fetched with one code.</summary>
public sealed record PairingLine(List<int> TokenIds, string? Computer, DateTime PairedUtc, List<string> Children)
{
    /// <summary>
    /// A pairing's tokens carry one time; those made before carry times a moment apart, so a
    /// pairing is the run of one computer's tokens close in time in which no child comes twice.
    /// </summary>
    public static List<PairingLine> Group(IEnumerable<TokenLine> tokens)
    {
        var pairings = new List<PairingLine>();
        foreach (var computer in tokens.Where(t => t.IsPaired).GroupBy(t => t.Label))
        {
            PairingLine? current = null;
            var last = DateTime.MinValue;
            foreach (var t in computer.OrderBy(t => t.CreatedUtc).ThenBy(t => t.Id))
            {
                if (current == null || t.CreatedUtc - last > TimeSpan.FromSeconds(2) || current.Children.Contains(t.Child!))
                    pairings.Add(current = new PairingLine([], t.Computer, t.CreatedUtc, []));
                current.TokenIds.Add(t.Id);
                current.Children.Add(t.Child!);
                last = t.CreatedUtc;
            }
        }
        foreach (var p in pairings) p.Children.Sort(StringComparer.CurrentCultureIgnoreCase);
        return [.. pairings.OrderBy(p => p.Computer ?? "", StringComparer.CurrentCultureIgnoreCase).ThenBy(p => p.PairedUtc)];
    }
}

/// <summary>A class a computer cannot be paired with as it is; the message is the teacher's to read.</summary>
public sealed class NamesakesException(string message) : Exception(message);

public sealed record PairingRequest(string code, List<string>? replaces = null, string? computer = null, List<HeldClass>? held = null);

/// <summary>A class a computer was paired with before, and the names of its players there (children who left it too).</summary>
public sealed record HeldClass(int? classId, string? className, List<string>? names);

public sealed record PairedPlayer(string name, string token, int childId);
public sealed record PairingAnswer(string className, List<PairedPlayer> players, int classId, List<int> goneClasses);
