namespace Zeduvaviv.Server.School;

/// <summary>
/// The server's command line for the school's coordinator: <c>--add-teacher NAME</c> and
/// <c>--reset-password NAME</c>, the password read from standard input. Each says what happened
/// in one Dutch line.
/// </summary>
public static class TeacherCommand
{
    private const string Add = "--add-teacher", Reset = "--reset-password";

    /// <summary>Whether args[i] belongs to a teacher command, so the host does not read it as a setting.</summary>
    public static bool IsPartOf(string[] args, int i) => args[i] is Add or Reset || (i > 0 && args[i - 1] is Add or Reset);

    /// <summary>The command's exit code, or null when the arguments hold none.</summary>
    public static async Task<int?> RunAsync(string[] args, IServiceProvider services)
    {
        var at = Array.FindIndex(args, a => a is Add or Reset);
        if (at < 0) return null;
        var command = args[at];
        if (at + 1 >= args.Length) { Console.Error.WriteLine($"gebruik: {command} NAAM (het wachtwoord komt van de standaardinvoer)"); return 2; }
        var name = args[at + 1].Trim();
        await using var scope = services.CreateAsyncScope();
        var admin = scope.ServiceProvider.GetRequiredService<SchoolAdmin>();
        // Said before the password is asked, so nobody types one for nothing.
        var exists = await admin.TeacherExistsAsync(name);
        if (command == Add && exists) { Console.Error.WriteLine($"{Refused(command)}: die gebruikersnaam bestaat al."); return 1; }
        if (command == Reset && !exists) { Console.Error.WriteLine($"{Refused(command)}: {NoSuchTeacher(name)}."); return 1; }
        Console.Error.Write($"{(command == Add ? "Wachtwoord" : "Nieuw wachtwoord")} (minstens {SchoolAdmin.MinPasswordLength} tekens): ");
        var password = ReadPassword();
        if (!Console.IsInputRedirected)
        {
            // Typed unseen, a slip would only show at the first login.
            Console.Error.Write("Nog eens: ");
            if (ReadPassword() != password)
            {
                Console.Error.WriteLine($"{Refused(command)}: de twee wachtwoorden zijn niet gelijk.");
                return 1;
            }
        }
        try
        {
            if (command == Add)
            {
                await admin.AddTeacherAsync(name, password);
                Console.WriteLine($"Leerkracht {name} is toegevoegd.");
                return 0;
            }
            if (await admin.ResetPasswordAsync(name, password) == null)
            {
                Console.Error.WriteLine($"{Refused(command)}: {NoSuchTeacher(name)}.");
                return 1;
            }
            Console.WriteLine($"Het wachtwoord van {name} is gewijzigd; wie als {name} aangemeld was, moet zich opnieuw aanmelden.");
            return 0;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"{Refused(command)}: {e.Message}.");
            return 1;
        }
    }

    private static string NoSuchTeacher(string name) => $"er is geen leerkracht {name} (nieuw: {Add} {name})";

    private static string Refused(string command) => command == Add ? "De leerkracht is niet toegevoegd" : "Het wachtwoord is niet gewijzigd";

    // At a terminal the password is not shown while typed; a script may pipe it in.
    private static string ReadPassword()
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
}
