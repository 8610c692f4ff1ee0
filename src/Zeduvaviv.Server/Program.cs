using Zeduvaviv.Server;
using Zeduvaviv.Server.School;
using Zeduvaviv.Server.Security;
using Zeduvaviv.Server.Storage;

NativeHeap.UseFewArenas();
var app = SchoolServer.Build(args.Where((_, i) => !IsCommand(args, i)).ToArray());
await SchoolStorage.MigrateAsync(app.Services);

int teacherAt = Array.IndexOf(args, "--add-teacher");
if (teacherAt >= 0)
{
    if (teacherAt + 1 >= args.Length) { Console.Error.WriteLine("gebruik: --add-teacher NAAM (het wachtwoord komt van de standaardinvoer)"); return 2; }
    Console.Error.Write("Wachtwoord (minstens 8 tekens): ");
    var password = ReadPassword();
    await using var scope = app.Services.CreateAsyncScope();
    try
    {
        await scope.ServiceProvider.GetRequiredService<SchoolAdmin>().AddTeacherAsync(args[teacherAt + 1], password);
    }
    catch (Exception e) when (e is ArgumentException or Microsoft.EntityFrameworkCore.DbUpdateException)
    {
        Console.Error.WriteLine($"De leerkracht is niet toegevoegd: {(e is ArgumentException ? e.Message : "die gebruikersnaam bestaat al")}.");
        return 1;
    }
    Console.WriteLine($"Leerkracht {args[teacherAt + 1]} is toegevoegd.");
    return 0;
}

var certificate = app.Services.GetRequiredService<ServerCertificate>();
Console.WriteLine($"The computers trust this server with resultsServiceCaFile = {certificate.CaPath}");
if (certificate.Made) Console.WriteLine(File.ReadAllText(certificate.CaPath));
await app.RunAsync();
return 0;

// At a terminal the password is not shown while typed; a script may pipe it in.
static string ReadPassword()
{
    if (Console.IsInputRedirected) return Console.ReadLine() ?? "";
    var typed = new System.Text.StringBuilder();
    for (var key = Console.ReadKey(intercept: true); key.Key != ConsoleKey.Enter; key = Console.ReadKey(intercept: true))
    {
        if (key.Key == ConsoleKey.Backspace) { if (typed.Length > 0) typed.Length--; }
        else if (!char.IsControl(key.KeyChar)) typed.Append(key.KeyChar);
    }
    Console.Error.WriteLine();
    return typed.ToString();
}

static bool IsCommand(string[] args, int i) => args[i] == "--add-teacher" || (i > 0 && args[i - 1] == "--add-teacher");
