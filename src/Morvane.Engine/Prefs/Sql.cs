using Microsoft.Data.Sqlite;

namespace Morvane.Engine;

/// <summary>The few SQLite calls the game's stores make, and where their messages go.</summary>
public static class Sql
{
    public static SqliteCommand Command(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    public static void Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = Command(c, sql, tx);
        cmd.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = Command(c, sql);
        return cmd.ExecuteScalar();
    }

    /// <summary>A store's message: to its own log, else the current world's, else the console's error stream.</summary>
    public static void Report(LogHub? log, LogLevel level, string message)
    {
        if (log != null) log.Write(level, message);
        else if (World.CurrentOrNull is { } w) w.Log.Write(level, message);
        else Console.Error.WriteLine($"[{level}] {message}");
    }
}
