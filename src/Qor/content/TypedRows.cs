using System.Diagnostics.CodeAnalysis;
using SQLite;

namespace Qor.Content;

/// <summary>
/// Inserts and updates through the object-relational layer's typed forms: the record type is
/// named at compile time, so a trimmed native build keeps the columns it maps.
/// </summary>
internal static class TypedRows
{
    public static int InsertRow<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>(this SQLiteConnection db, T row) where T : notnull =>
        db.Insert(row, typeof(T));

    public static int UpdateRow<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>(this SQLiteConnection db, T row) where T : notnull =>
        db.Update(row, typeof(T));

    public static int InsertRows<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>(this SQLiteConnection db, IEnumerable<T> rows, bool runInTransaction = true) =>
        db.InsertAll(rows, typeof(T), runInTransaction);
}
