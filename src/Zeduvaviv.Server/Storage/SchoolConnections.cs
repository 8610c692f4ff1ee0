using System.Data.Common;

namespace Zeduvaviv.Server.Storage;

/// <summary>
/// Pooled connections to the school's database for the computers' requests, which speak plain
/// parameterised commands: the ORM's model and query pipeline cost the server tens of MiB that
/// a busy minute of small inserts does not need. The ORM keeps the migrations and the teacher's pages.
/// </summary>
public sealed class SchoolConnections(Func<DbConnection> create, Type context)
{
    /// <summary>The ORM's context of this database, which names its migrations.</summary>
    public Type Context => context;

    public async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = create();
        try
        {
            await connection.OpenAsync(cancel);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }
}

/// <summary>Commands with their values bound as parameters, never written into the text.</summary>
public static class SqlCommands
{
    public static DbCommand Command(this DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] values)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var (name, value) in values)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
