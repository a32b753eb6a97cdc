using Microsoft.Data.Sqlite;

namespace GrimTrail.Engine.Storage;

/// <summary>One-line statements on an open connection, for schema work and checks that take no parameters.</summary>
public static class SqliteCommands
{
    public static void Execute(SqliteConnection connection, string sql)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
