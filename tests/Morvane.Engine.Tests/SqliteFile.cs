using Microsoft.Data.Sqlite;

namespace Morvane.Engine.Tests;

/// <summary>Raw access to a store file, to damage it or read it behind the store's back.</summary>
internal static class SqliteFile
{
    public static SqliteConnection Open(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 }.ToString());
        c.Open();
        return c;
    }

    public static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
