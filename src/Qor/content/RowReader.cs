using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using SQLite;
using SQLitePCL;

namespace Qor.Content;

/// <summary>
/// Reads the rows of a select into records, with one compiled setter per column kept per record
/// type. The object-relational layer's own reader sets each value through reflection, which
/// costs about as much as the query itself on lists of hundreds of rows.
/// Columns map to properties by name, as the layer maps them; unknown columns are skipped.
/// </summary>
internal static class RowReader<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T> where T : new()
{
    private delegate void Setter(T record, sqlite3_stmt statement, int column);

    private static readonly Dictionary<string, Setter> Setters = BuildSetters();

    public static List<T> Select(SQLiteConnection db, string sql, object?[] args)
    {
        var statement = SQLite3.Prepare2(db.Handle, sql);
        try
        {
            for (var i = 0; i < args.Length; i++) Bind(statement, i + 1, args[i]);
            var count = SQLite3.ColumnCount(statement);
            var setters = new Setter?[count];
            for (var c = 0; c < count; c++) Setters.TryGetValue(raw.sqlite3_column_name(statement, c).utf8_to_string(), out setters[c]);

            var rows = new List<T>();
            SQLite3.Result step;
            while ((step = SQLite3.Step(statement)) == SQLite3.Result.Row)
            {
                var record = new T();
                for (var c = 0; c < count; c++) setters[c]?.Invoke(record, statement, c);
                rows.Add(record);
            }
            if (step != SQLite3.Result.Done) throw SQLiteException.New(step, SQLite3.GetErrmsg(db.Handle));
            return rows;
        }
        finally
        {
            SQLite3.Finalize(statement);
        }
    }

    private static void Bind(sqlite3_stmt statement, int index, object? value)
    {
        var result = value switch
        {
            null => raw.sqlite3_bind_null(statement, index),
            int i => raw.sqlite3_bind_int(statement, index, i),
            bool b => raw.sqlite3_bind_int(statement, index, b ? 1 : 0),
            long l => raw.sqlite3_bind_int64(statement, index, l),
            float f => raw.sqlite3_bind_double(statement, index, f),
            double d => raw.sqlite3_bind_double(statement, index, d),
            string s => raw.sqlite3_bind_text(statement, index, s),
            _ => throw new ArgumentException($"No binding for a parameter of type {value.GetType().Name}."),
        };
        if (result != raw.SQLITE_OK) throw SQLiteException.New((SQLite3.Result)result, "binding parameter " + index);
    }

    private static Dictionary<string, Setter> BuildSetters()
    {
        var setters = new Dictionary<string, Setter>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.SetMethod == null || p.GetCustomAttribute<IgnoreAttribute>() != null) continue;
            var name = p.GetCustomAttribute<ColumnAttribute>()?.Name ?? p.Name;
            Setter? setter = p.PropertyType switch
            {
                var t when t == typeof(int) => Make<int>(p, (s, c) => raw.sqlite3_column_int(s, c)),
                var t when t == typeof(long) => Make<long>(p, (s, c) => raw.sqlite3_column_int64(s, c)),
                var t when t == typeof(bool) => Make<bool>(p, (s, c) => raw.sqlite3_column_int(s, c) == 1),
                var t when t == typeof(float) => Make<float>(p, (s, c) => (float)raw.sqlite3_column_double(s, c)),
                var t when t == typeof(double) => Make<double>(p, (s, c) => raw.sqlite3_column_double(s, c)),
                var t when t == typeof(string) => Make<string?>(p, (s, c) =>
                    raw.sqlite3_column_type(s, c) == raw.SQLITE_NULL ? null : raw.sqlite3_column_text(s, c).utf8_to_string()),
                _ => null,
            };
            if (setter != null) setters[name] = setter;
        }
        return setters;
    }

    private static Setter Make<TValue>(PropertyInfo property, Func<sqlite3_stmt, int, TValue> read)
    {
        var set = property.SetMethod!.CreateDelegate<Action<T, TValue>>();
        return (record, statement, column) => set(record, read(statement, column));
    }
}

internal static class RowReaderExtensions
{
    /// <summary>
    /// The rows of a select, as <see cref="RowReader{T}"/> reads them. The layer's own Query stops at
    /// the first step that is not a row and returns what it had, so a damaged page reads as fewer
    /// rows (no players, no stars) instead of an error the copy can be set aside for.
    /// </summary>
    public static List<T> Rows<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(
        this SQLiteConnection db, string sql, params object?[] args) where T : new() => RowReader<T>.Select(db, sql, args);
}
