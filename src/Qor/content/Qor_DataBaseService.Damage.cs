using Qor.Engine;
using SQLite;
using SQLitePCL;

namespace Qor.Content;

/// <summary>
/// Damage inside the user's copy: found by SQLite's quick check at start, or by a "malformed"
/// error later. The damaged file is set aside, a fresh copy takes its place, and what can still
/// be read of the players, their progress, their history and the settings is carried over.
/// </summary>
public partial class Qor_DataBaseService
{
    /// <summary>The tables that hold what the players made on this device, in the order they are carried over.</summary>
    internal static readonly string[] PlayerTables =
        ["Qor_DB_User", "Qor_DB_Level_Completed", "Qor_DB_Category_Completed", "Qor_History_Game", "Qor_History_Answer"];

    /// <summary>
    /// Something the adult should know about the database that did not stop the program (a
    /// damaged copy replaced, the method updated), in Dutch; null when there is nothing to tell.
    /// </summary>
    public string? Notice { get; private set; }

    /// <summary>The notice for the first screen, once: shown again later in the same session, that screen does not repeat it.</summary>
    public string? TakeNotice()
    {
        var notice = Notice;
        Notice = null;
        return notice;
    }

    /// <summary>Whether SQLite refused a write for want of room or access (a full disk, a read-only share): nothing is damaged.</summary>
    public static bool IsRefusedWrite(Exception e) =>
        e is SQLiteException { Result: SQLite3.Result.Full or SQLite3.Result.IOError or SQLite3.Result.ReadOnly or SQLite3.Result.CannotOpen };

    /// <summary>True for the error SQLite gives when a file's pages are damaged.</summary>
    public static bool IsDamage(Exception e) =>
        e is SQLiteException { Result: SQLite3.Result.Corrupt or SQLite3.Result.NonDBFile }
        || (e is SQLiteException s && s.Message.Contains("malformed", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// After a "malformed" error in use: sets the copy aside and starts again on a fresh one with
    /// what could be read. False when that failed too (then <see cref="LastError"/> says why).
    /// </summary>
    public bool RecoverFromDamage(Exception damage)
    {
        var path = DatabasePath;
        if (path == null) return false;
        Log.Error($"The database {path} reports damage in use ({damage.Message}); replacing it.");
        Close();
        forceAside = damage.Message;
        try { return SetupDataBaseService(Path.GetFileName(path)); }
        finally { forceAside = null; }
    }

    // Set while a damage found in use makes the next set-up replace the copy without checking it again.
    private string? forceAside;

    /// <summary>What SQLite's quick check finds wrong in an open file, or null when it finds nothing.</summary>
    private static string? QuickCheck(SQLiteConnection probe)
    {
        var lines = probe.QueryScalars<string>("PRAGMA quick_check");
        return lines.Count == 1 && lines[0] == "ok" ? null : "quick check: " + string.Join("; ", lines.Take(3));
    }

    /// <summary>Carries the readable player rows and the settings of the damaged copy into the fresh one.</summary>
    private void CarryOver(string damagedPath)
    {
        var carried = new List<string>();
        try
        {
            using var old = new SQLiteConnection(new SQLiteConnectionString(damagedPath, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false));
            foreach (var table in PlayerTables)
            {
                var (rows, stoppedBy) = CopyReadableRows(old, Db, table);
                if (rows > 0 || stoppedBy != null) carried.Add($"{table} {rows}{(stoppedBy != null ? $" (then: {stoppedBy})" : "")}");
            }
            CarrySettings(old);
        }
        catch (Exception e) when (e is SQLiteException or InvalidOperationException)
        {
            carried.Add("stopped: " + e.Message);
        }
        KeepNumbersOfWaitingResults();
        Log.Warning("Carried over from the damaged database: " + (carried.Count == 0 ? "nothing" : string.Join(", ", carried)) + ".");
    }

    /// <summary>
    /// The results waiting for the school are kept under their player's number: a player made
    /// on a copy that lost its players must not take a number whose results are another child's.
    /// </summary>
    private void KeepNumbersOfWaitingResults()
    {
        if (!Qor.Engine.App.HasCurrent) return;
        var highest = Qor.Engine.App.Current.Prefs.Keys.Select(WaitingPlayerNumber).DefaultIfEmpty(0).Max();
        if (highest == 0) return;
        if (Db.Execute("UPDATE sqlite_sequence SET seq = max(seq, ?) WHERE name = 'Qor_DB_User'", highest) == 0)
            Db.Execute("INSERT INTO sqlite_sequence (name, seq) VALUES ('Qor_DB_User', ?)", highest);
        Log.Info($"New players are numbered after {highest}, the highest number with results waiting for the school.");
    }

    private static int WaitingPlayerNumber(string key)
    {
        if (!key.StartsWith(Qor.Progress.SaveManager.DefaultSaveKey, StringComparison.Ordinal)) return 0;
        var digits = new string(key.Skip(Qor.Progress.SaveManager.DefaultSaveKey.Length).TakeWhile(char.IsAsciiDigit).ToArray());
        return int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>Copies row by row, so that the rows before a damaged page are kept; what stopped it, if anything.</summary>
    private static (int Rows, string? StoppedBy) CopyReadableRows(SQLiteConnection from, SQLiteConnection to, string table)
    {
        var columns = CommonColumns(from, to, table);
        if (columns.Count == 0) return (0, null);
        var list = string.Join(", ", columns.Select(c => $"\"{c}\""));
        var insert = $"INSERT OR REPLACE INTO \"{table}\" ({list}) VALUES ({string.Join(", ", columns.Select(_ => "?"))})";
        var rows = new List<object?[]>();
        string? stoppedBy = null;
        var statement = SQLite3.Prepare2(from.Handle, $"SELECT {list} FROM \"{table}\"");
        try
        {
            while (true)
            {
                var step = SQLite3.Step(statement);
                if (step == SQLite3.Result.Done) break;
                if (step != SQLite3.Result.Row) { stoppedBy = SQLite3.GetErrmsg(from.Handle); break; }
                var row = new object?[columns.Count];
                for (var i = 0; i < row.Length; i++) row[i] = ColumnValue(statement, i);
                rows.Add(row);
            }
        }
        finally { SQLite3.Finalize(statement); }
        to.RunInTransaction(() => { foreach (var row in rows) to.Execute(insert, row); });
        return (rows.Count, stoppedBy);
    }

    private static object? ColumnValue(sqlite3_stmt statement, int i) => SQLite3.ColumnType(statement, i) switch
    {
        SQLite3.ColType.Integer => SQLite3.ColumnInt64(statement, i),
        SQLite3.ColType.Float => SQLite3.ColumnDouble(statement, i),
        SQLite3.ColType.Text => SQLite3.ColumnString(statement, i),
        SQLite3.ColType.Blob => SQLite3.ColumnByteArray(statement, i),
        _ => null,
    };

    private static List<string> CommonColumns(SQLiteConnection from, SQLiteConnection to, string table)
    {
        var mine = to.GetTableInfo(table).Select(c => c.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        try { return from.GetTableInfo(table).Select(c => c.Name).Where(mine.Contains).ToList(); }
        catch (SQLiteException) { return []; }
    }

    // The player's choices win; the version stamp stays the fresh copy's.
    private void CarrySettings(SQLiteConnection old)
    {
        Qor_DB_Settings? theirs;
        try { theirs = old.Table<Qor_DB_Settings>().FirstOrDefault(); }
        catch (SQLiteException) { return; }
        var mine = GetSettings();
        if (theirs == null || mine == null) return;
        theirs.id = mine.id;
        theirs.AppVersion = mine.AppVersion;
        Db.UpdateRow(theirs);
    }
}
