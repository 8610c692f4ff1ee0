using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using SQLite;

namespace Qor.Content;

/// <summary>
/// Base of the content and progress records. The object-relational layer maps each public
/// property to the column of the same name; properties marked <see cref="IgnoreAttribute"/>
/// live in memory only.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)]
public class Qor_DB_SuperClass
{
    /// <summary>A field-by-field copy of the record.</summary>
    public Qor_DB_SuperClass Clone() => (Qor_DB_SuperClass)MemberwiseClone();

    /// <summary>One-line text form naming every column and its value, for log lines.</summary>
    public override string ToString() => RecordText.Of(this, GetType());
}

internal static class RecordText
{
    /// <summary>The record's text; the type is its own, passed so that a trimmed build keeps its properties.</summary>
    public static string Of(object record, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] Type type)
    {
        var sb = new StringBuilder(type.Name).Append(" {");
        var first = true;
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetCustomAttribute<IgnoreAttribute>() != null || p.GetIndexParameters().Length > 0) continue;
            sb.Append(first ? " " : ", ").Append(p.Name).Append(": ").Append(p.GetValue(record) ?? "null");
            first = false;
        }
        return sb.Append(" }").ToString();
    }
}
