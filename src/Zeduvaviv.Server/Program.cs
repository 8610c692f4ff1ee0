/*
 * Brings the database up to date, then either runs a teacher command and exits with its code or
 * starts the web server.
 */
using Zeduvaviv.Server;
using Zeduvaviv.Server.School;
using Zeduvaviv.Server.Security;
using Zeduvaviv.Server.Storage;

NativeHeap.UseFewArenas();
var app = SchoolServer.Build(args.Where((_, i) => !TeacherCommand.IsPartOf(args, i)).ToArray());
// Runs before the command as well, since a command may be the first to use a new database.
await SchoolStorage.MigrateAsync(app.Services);

if (await TeacherCommand.RunAsync(args, app.Services) is { } exitCode) return exitCode;

var certificate = app.Services.GetRequiredService<ServerCertificate>();
Console.WriteLine($"The computers trust this server with resultsServiceCaFile = {certificate.CaPath}");
if (certificate.Made) Console.WriteLine(File.ReadAllText(certificate.CaPath));
await app.RunAsync();
return 0;
