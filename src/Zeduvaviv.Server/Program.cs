using Zeduvaviv.Server;
using Zeduvaviv.Server.School;
using Zeduvaviv.Server.Security;
using Zeduvaviv.Server.Storage;

var app = SchoolServer.Build(args.Where((_, i) => !IsCommand(args, i)).ToArray());
await SchoolStorage.MigrateAsync(app.Services);

int teacherAt = Array.IndexOf(args, "--add-teacher");
if (teacherAt >= 0)
{
    if (teacherAt + 1 >= args.Length) { Console.Error.WriteLine("usage: --add-teacher NAME (the password is read from standard input)"); return 2; }
    Console.Error.Write("Password (at least 8 characters): ");
    var password = Console.ReadLine() ?? "";
    await using var scope = app.Services.CreateAsyncScope();
    try
    {
        await scope.ServiceProvider.GetRequiredService<SchoolAdmin>().AddTeacherAsync(args[teacherAt + 1], password);
    }
    catch (Exception e) when (e is ArgumentException or Microsoft.EntityFrameworkCore.DbUpdateException)
    {
        Console.Error.WriteLine($"The teacher was not added: {(e is ArgumentException ? e.Message : "that user name is taken")}.");
        return 1;
    }
    Console.WriteLine($"Teacher {args[teacherAt + 1]} added.");
    return 0;
}

var certificate = app.Services.GetRequiredService<ServerCertificate>();
Console.WriteLine($"The computers trust this server with resultsServiceCaFile = {certificate.CaPath}");
if (certificate.Made) Console.WriteLine(File.ReadAllText(certificate.CaPath));
await app.RunAsync();
return 0;

static bool IsCommand(string[] args, int i) => args[i] == "--add-teacher" || (i > 0 && args[i - 1] == "--add-teacher");
