/*
 * Keeps the local backend's accounts, rivals and statistics behind a single SQLite connection
 * field, which the queries reach through Conn. The constructor chooses the storage: Open inspects
 * an existing file read-only, then attaches it; on damage it moves the file aside, attaches a
 * fresh one and salvages rows, and other open errors end in OpenInMemory. Validate tells an empty
 * database from a sound one and throws DamagedException for the rest, which Open turns into the
 * move. The query methods go through Command, Execute, Scalar and One, and turn rows into records
 * by column position.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Morvane.Engine;

namespace Morvane;

/// <summary>One account row of the local backend (a real player or a rival).</summary>
internal sealed record BackendPlayerRow(
    string Id, string TitleId, string? Username, string? Email, string? DisplayName, string? Country,
    DateTime CreatedUtc, bool IsRival, int RivalBase, double RivalPerDay);

/// <summary>
/// The local backend's SQLite file: accounts, their statistics and a few facts about the service. Every value
/// travels as a parameter. A file that is not a database, fails its integrity check or has a foreign layout is
/// moved aside (never deleted) with a log line and a fresh one is made; when no file can be used, the data
/// lives in memory for this session.
/// </summary>
internal sealed class LocalBackendDatabase : IDisposable
{
    /// <summary>
    /// Written to user_version by CreateSchema and compared by Validate. Changing it makes Open
    /// treat existing files as damaged: they are moved aside, and only the rows Salvage can copy
    /// come along.
    /// </summary>
    const int LayoutVersion = 1;
    /// <summary>
    /// Suffixes SQLite adds to the database's name for its side files. It finds them by name, so
    /// they must follow the main file under the same new base name.
    /// </summary>
    static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Must stay in step with Schema, since Validate demands each table and column listed here
    /// while extra ones pass. Salvage picks the entries by index, with players ahead of the
    /// statistics that reference them.
    /// </summary>
    static readonly (string Table, string[] Columns)[] Layout =
    [
        ("meta", ["key", "value"]),
        ("players", ["id", "title_id", "device_hash", "username", "username_key", "email", "email_key", "password_hash",
            "display_name", "display_key", "country", "created_utc", "rival", "rival_base", "rival_per_day"]),
        ("statistics", ["player_id", "name", "value", "updated_utc"]),
    ];

    /// <summary>
    /// The *_key columns hold the upper-case form of the text beside them, so "Ann" and "ANN"
    /// collide within one title. SQLite's UNIQUE treats NULLs as distinct, so many rows without a
    /// device, user name or e-mail can share a title.
    /// </summary>
    const string Schema = """
        CREATE TABLE meta (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);
        CREATE TABLE players (
            id TEXT PRIMARY KEY NOT NULL,
            title_id TEXT NOT NULL,
            device_hash TEXT,
            username TEXT, username_key TEXT,
            email TEXT, email_key TEXT,
            password_hash TEXT,
            display_name TEXT, display_key TEXT,
            country TEXT,
            created_utc INTEGER NOT NULL,
            rival INTEGER NOT NULL DEFAULT 0,
            rival_base INTEGER NOT NULL DEFAULT 0,
            rival_per_day REAL NOT NULL DEFAULT 0,
            UNIQUE (title_id, device_hash),
            UNIQUE (title_id, username_key),
            UNIQUE (title_id, email_key),
            UNIQUE (title_id, display_key));
        CREATE TABLE statistics (
            player_id TEXT NOT NULL REFERENCES players(id),
            name TEXT NOT NULL,
            value INTEGER NOT NULL,
            updated_utc INTEGER NOT NULL,
            PRIMARY KEY (player_id, name));
        """;

    /// <summary>
    /// Row reads these by position, so a change of order here must be made in Row too, and in the
    /// column list that Holders spells out with its table prefix.
    /// </summary>
    const string PlayerColumns = "id, title_id, username, email, display_name, country, created_utc, rival, rival_base, rival_per_day";

    /// <summary>
    /// May be null; Report then writes to the global Log instead.
    /// </summary>
    readonly LogHub? log;
    /// <summary>
    /// Null before an open and after Detach. Check also borrows it for its read-only look, because
    /// Validate works through Conn.
    /// </summary>
    SqliteConnection? connection;

    /// <summary>The file, or null for a database in memory.</summary>
    public string? FilePath { get; }
    /// <summary>Where a damaged file was moved at open, or null.</summary>
    public string? MovedAsidePath { get; private set; }
    /// <summary>
    /// True only once Attach has succeeded. FilePath stays set when an open falls back to memory,
    /// so this flag, not the path, tells whether data outlives the session.
    /// </summary>
    public bool IsPersistent { get; private set; }

    /// <summary>
    /// A null path asks for memory from the start. A path is made absolute first, so a later change
    /// of working directory does not affect it.
    /// </summary>
    public LocalBackendDatabase(string? path, LogHub? log)
    {
        this.log = log;
        FilePath = path == null ? null : Path.GetFullPath(path);
        if (FilePath == null) OpenInMemory();
        else Open(FilePath);
    }

    // ------------------------------------------------------------------ opening

    void Open(string path)
    {
        // Set only by the two damage handlers below. Success and the other failures return, so the
        // code after this try runs for a damaged file alone.
        string reason;
        try
        {
            // Looked at read-only first, so a damaged file is moved aside exactly as it was found (no log replay).
            if (Inspect(path) is { } damage) throw new DamagedException(damage);
            // Must come before Attach, whose read-write open lets SQLite replay and change the
            // log. A damaged log does not stop the open: a copy is kept and the file is still
            // used.
            if (WalInspector.Damage(path + "-wal") is { } logDamage) KeepDamagedLog(path, logDamage);
            Attach(path);
            IsPersistent = true;
            return;
        }
        catch (DamagedException e) { reason = e.Message; }
        catch (SqliteException e) when (IsDamage(e)) { reason = e.Message; }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Attach can fail with its connection already open; it is released before OpenInMemory
            // overwrites the field.
            Detach();
            Report(LogLevel.Error, $"Backend database '{path}' cannot be opened ({e.Message}); the backend keeps this session's data in memory only.");
            OpenInMemory();
            return;
        }
        // The handle has to be closed before the move, as Windows refuses to rename a file that
        // SQLite still holds open.
        Detach();

        try
        {
            MovedAsidePath = MoveAside(path);
            Report(LogLevel.Warning, $"Backend database '{path}' is damaged ({reason}); moved it to '{MovedAsidePath}' and started a fresh one.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Error, $"Backend database '{path}' is damaged ({reason}) and cannot be moved aside ({e.Message}); the backend keeps this session's data in memory only.");
            OpenInMemory();
            return;
        }
        try
        {
            // The path is free again, so this creates a new file, Validate finds no tables in it
            // and the schema is made.
            Attach(path);
            IsPersistent = true;
        }
        catch (Exception e) when (e is SqliteException or DamagedException or IOException or UnauthorizedAccessException)
        {
            Detach();
            Report(LogLevel.Error, $"A fresh backend database at '{path}' cannot be made ({e.Message}); the backend keeps this session's data in memory only.");
            OpenInMemory();
        }
        // Also reached when the fresh file could not be made: the rows then go into the database
        // in memory, so the player's account can still be found in this session.
        Salvage(MovedAsidePath);
    }

    /// <summary>
    /// Reads back what can still be read of a damaged copy (rows before the damage), so an account whose row
    /// survived signs in as before instead of a new one being made. The copy itself is left as it is.
    /// </summary>
    void Salvage(string? damaged)
    {
        // A folder that was moved aside fails the File.Exists test, so there is nothing to read
        // back from it.
        if (damaged == null || !File.Exists(damaged) || connection == null) return;
        int players = 0, statistics = 0;
        // A URI file name needs these characters escaped, and "%" goes first so the later escapes
        // are not escaped again: "a?b%c" becomes "a%3fb%25c". With immutable=1 SQLite ignores the
        // log and reads the main file alone.
        var immutable = "file:" + damaged.Replace("%", "%25", StringComparison.Ordinal).Replace("?", "%3f", StringComparison.Ordinal).Replace("#", "%23", StringComparison.Ordinal) + "?immutable=1";
        // With its log first (which may hold the pages the damage hit), then the main file alone.
        foreach (var source in new[] { damaged, immutable })
        {
            try
            {
                // Without pooling the handle closes at the end of each pass, so the copy is not
                // kept open.
                using var old = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 }.ToString());
                old.Open();
                // The meta rows are copied too, but left out of the counts, which cover only
                // accounts and statistics.
                CopyRows(old, Layout[0].Table, Layout[0].Columns);
                players += CopyRows(old, Layout[1].Table, Layout[1].Columns);
                statistics += CopyRows(old, Layout[2].Table, Layout[2].Columns);
            }
            catch (SqliteException) { /* nothing readable this way */ }
        }
        if (players + statistics > 0)
            Report(LogLevel.Warning, $"Backend database: {players} account(s) and {statistics} statistic(s) were read back from the damaged copy '{damaged}'.");
    }

    int CopyRows(SqliteConnection from, string table, string[] columns)
    {
        // Counts rows really added. An ignored duplicate returns 0, so rows found in both passes
        // of Salvage are counted once and the first pass's version stays.
        int copied = 0;
        using var tx = Conn.BeginTransaction();
        using var insert = Conn.CreateCommand();
        insert.Transaction = tx;
        // Table and column names cannot be parameters; they come from Layout, and only the values
        // are bound. With two columns the list reads "$p0, $p1".
        insert.CommandText = $"INSERT OR IGNORE INTO {table} ({string.Join(", ", columns)}) VALUES ({string.Join(", ", columns.Select((_, i) => "$p" + i))})";
        // Blob is only a starting type; the loop sets the real one for each value.
        var ps = columns.Select((_, i) => insert.Parameters.Add("$p" + i, SqliteType.Blob)).ToArray();
        try
        {
            using var q = from.CreateCommand();
            q.CommandText = $"SELECT {string.Join(", ", columns)} FROM {table}";
            using var r = q.ExecuteReader();
            while (r.Read())
            {
                for (int i = 0; i < columns.Length; i++)
                {
                    // SQLite types each value rather than each column, so the type is chosen anew
                    // for each row: long stays INTEGER, double stays REAL, and other non-null
                    // values are bound as TEXT.
                    ps[i].SqliteType = r.IsDBNull(i) ? SqliteType.Blob : r.GetFieldType(i) == typeof(long) ? SqliteType.Integer : r.GetFieldType(i) == typeof(double) ? SqliteType.Real : SqliteType.Text;
                    ps[i].Value = r.IsDBNull(i) ? DBNull.Value : r.GetValue(i);
                }
                try { copied += insert.ExecuteNonQuery(); }
                catch (SqliteException) { /* a row the damage left inconsistent: skipped */ }
            }
        }
        catch (SqliteException) { /* the scan stops at the damage; what came before it is kept */ }
        // Placed after the catch so that rows read before a broken page are committed even though
        // the scan ended early.
        tx.Commit();
        return copied;
    }

    /// <summary>Why the file is damaged, judged without writing to it; null when absent, empty or sound.</summary>
    string? Inspect(string path)
    {
        // Tested first because File.Exists is false for a folder, which would then pass for an
        // absent file.
        if (Directory.Exists(path)) return "it is a folder";
        if (!File.Exists(path) || new FileInfo(path).Length == 0) return null;
        // Both checks must object before the file counts as damaged: a pass on the main file alone
        // ends the matter, otherwise the reason comes from the check that includes the log.
        // Escaped as in Salvage.
        var immutable = "file:" + path.Replace("%", "%25", StringComparison.Ordinal).Replace("?", "%3f", StringComparison.Ordinal).Replace("#", "%23", StringComparison.Ordinal) + "?immutable=1";
        // The main file alone first; what looks damaged there is confirmed with its log, which may hold the rest.
        return Check(immutable) is null ? null : Check(path);
    }

    /// <summary>
    /// Gives the damage text or null. Null also covers errors such as a busy file, so it means "no
    /// damage shown", not "this file can be opened".
    /// </summary>
    string? Check(string source)
    {
        try
        {
            connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 }.ToString());
            connection.Open();
            // The result is dropped on purpose: an empty database is as acceptable here as a
            // filled one, and damage arrives as an exception.
            Validate();
            return null;
        }
        catch (DamagedException e) { return e.Message; }
        catch (SqliteException e) when (IsDamage(e)) { return e.Message; }
        catch (SqliteException) { return null; } // not a verdict on the file; the real open reports it
        finally { Detach(); }
    }

    /// <summary>Copies the database and its damaged log aside before SQLite replays the readable part.</summary>
    void KeepDamagedLog(string path, string damage)
    {
        try
        {
            // Copied rather than moved, since Open goes on to use the file at its own path. The
            // log copy takes the matching name, so the copy can be opened together with it.
            var target = MoveAsideName(path);
            File.Copy(path, target);
            foreach (var suffix in Companions)
                if (File.Exists(path + suffix)) File.Copy(path + suffix, target + suffix);
            Report(LogLevel.Warning, $"Backend database '{path}': {damage}; the latest changes may be missing. A copy of it and its log was kept at '{target}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Failing to keep a copy is only logged; the caller continues with the open.
            Report(LogLevel.Error, $"Backend database '{path}': {damage}, and no copy could be kept ({e.Message}).");
        }
    }

    static string MoveAsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        // The stamp is exact to a second, so a second copy within it gets "-1", then "-2". A
        // leftover "-wal" also rules a name out, because File.Copy throws when its target exists.
        for (int n = 1; File.Exists(target) || Directory.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{path}.damaged-{stamp}-{n}";
        return target;
    }

    // Errors that say the file itself is unusable; anything else (busy, permissions, disk full) leaves it where it is.
    static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 /*CORRUPT*/ or 26 /*NOTADB*/ or 24 /*FORMAT*/;

    /// <summary>
    /// Leaves a validated, writable connection in the field or throws; Open sorts the exceptions
    /// into damage and other failures, and does the clean-up.
    /// </summary>
    void Attach(string path)
    {
        if (Directory.Exists(path)) throw new DamagedException("it is a folder");
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) PrivateFiles.CreateFolder(dir);
        // E-mail and password hash: owner-only, and SQLite gives its log files the same mode.
        PrivateFiles.Prepare(path);
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // closed for real on dispose, so the file can be moved or reopened
            DefaultTimeout = 1,
        }.ToString());
        connection.Open();
        // True means there are no tables yet, as in a file SQLite has just created; an existing
        // layout is left untouched.
        if (Validate()) CreateSchema();
        // The journal mode cannot be switched to WAL inside a transaction, so this follows
        // CreateSchema's commit.
        Scalar("PRAGMA journal_mode = WAL");
        // In WAL mode NORMAL syncs less often: a power cut may lose the last commits but does not
        // corrupt the database.
        Execute("PRAGMA synchronous = NORMAL");
        foreach (var suffix in Companions) PrivateFiles.Tighten(path + suffix);
    }

    void OpenInMemory()
    {
        // This database exists only while its connection is open, so the connection is held until
        // Dispose. Callers release any earlier one first.
        connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        CreateSchema();
        IsPersistent = false;
    }

    void Detach()
    {
        connection?.Dispose();
        connection = null;
    }

    void CreateSchema()
    {
        // Tables and version number commit together. A crash in between would otherwise leave
        // tables with version 0, which Validate reports as damage at the next open.
        using var tx = Conn.BeginTransaction();
        Execute(Schema, tx);
        Execute($"PRAGMA user_version = {LayoutVersion}", tx);
        tx.Commit();
    }

    /// <summary>True for an empty database; throws when it is damaged or not ours.</summary>
    bool Validate()
    {
        // The check answers with the single row "ok", or with rows of problems, of which Scalar
        // takes the first for the message.
        if (Scalar("PRAGMA integrity_check") is not "ok" and var check)
            throw new DamagedException($"integrity check failed: {check}");
        var tables = new HashSet<string>(StringComparer.Ordinal);
        using (var q = Command("SELECT name FROM sqlite_master WHERE type = 'table'"))
        using (var r = q.ExecuteReader())
            while (r.Read()) tables.Add(r.GetString(0));
        // Decided before the version test, because a new file still has user_version 0 and would
        // fail it.
        if (tables.Count == 0) return true;
        foreach (var (table, columns) in Layout)
        {
            if (!tables.Contains(table)) throw new DamagedException($"no '{table}' table");
            var found = new HashSet<string>(StringComparer.Ordinal);
            using var q = Command($"PRAGMA table_info({table})");
            using var r = q.ExecuteReader();
            while (r.Read()) found.Add(r.GetString(1));
            foreach (var c in columns)
                if (!found.Contains(c)) throw new DamagedException($"table '{table}' lacks the column '{c}'");
        }
        long version = Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version != LayoutVersion) throw new DamagedException($"layout version {version}, expected {LayoutVersion}");
        return false;
    }

    static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        // The side files must go as well: a stale log left behind would sit beside the fresh
        // database under the name SQLite looks for.
        foreach (var suffix in Companions)
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    /// <summary>
    /// Without a hub the level is lost and the message goes out as an error.
    /// </summary>
    void Report(LogLevel level, string message)
    {
        if (log != null) log.Write(level, message);
        else Log.Error(message);
    }

    /// <summary>
    /// Can be called twice. Later queries throw ObjectDisposedException from Conn.
    /// </summary>
    public void Dispose() => Detach();

    // ------------------------------------------------------------------ queries

    SqliteConnection Conn => connection ?? throw new ObjectDisposedException(nameof(LocalBackendDatabase));

    /// <summary>
    /// The caller disposes the command. While a transaction is open on the connection it must be
    /// passed as tx, or the SQLite library refuses to run the command. A null argument is stored as
    /// NULL.
    /// </summary>
    SqliteCommand CommandIn(SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var c = Conn.CreateCommand();
        c.CommandText = sql;
        c.Transaction = tx;
        foreach (var (name, value) in args) c.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return c;
    }

    SqliteCommand Command(string sql, params (string Name, object? Value)[] args) => CommandIn(null, sql, args);

    /// <summary>
    /// Because tx stands before args, callers that pass values outside a transaction give an
    /// explicit null.
    /// </summary>
    void Execute(string sql, SqliteTransaction? tx = null, params (string, object?)[] args)
    {
        using var c = CommandIn(tx, sql, args);
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Null when no row matches, DBNull when the value is NULL; "as string" in GetMeta and
    /// PasswordHash turns both into null. It takes no transaction, so it is not for use inside one.
    /// </summary>
    object? Scalar(string sql, params (string, object?)[] args)
    {
        using var c = Command(sql, args);
        return c.ExecuteScalar();
    }

    public string? GetMeta(string key) => Scalar("SELECT value FROM meta WHERE key = $k", ("$k", key)) as string;

    public void SetMeta(string key, string value)
        => Execute("INSERT INTO meta (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value", null, ("$k", key), ("$v", value));

    /// <summary>
    /// SpecifyKind relabels without shifting, so callers must pass UTC: a local time would be
    /// stored as if it were UTC. Fractions of a millisecond are lost.
    /// </summary>
    static long Ms(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
    static DateTime FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;

    /// <summary>
    /// Positions follow PlayerColumns. Only the nullable columns are tested for NULL; the others
    /// are NOT NULL in Schema.
    /// </summary>
    static BackendPlayerRow Row(SqliteDataReader r) => new(
        r.GetString(0), r.GetString(1),
        r.IsDBNull(2) ? null : r.GetString(2),
        r.IsDBNull(3) ? null : r.GetString(3),
        r.IsDBNull(4) ? null : r.GetString(4),
        r.IsDBNull(5) ? null : r.GetString(5),
        FromMs(r.GetInt64(6)), r.GetInt64(7) != 0, (int)r.GetInt64(8), r.GetDouble(9));

    /// <summary>
    /// The condition is pasted into the SQL, so it must be fixed text with placeholders, and values
    /// belong in args.
    /// </summary>
    BackendPlayerRow? One(string where, params (string, object?)[] args)
    {
        using var q = Command($"SELECT {PlayerColumns} FROM players WHERE {where} LIMIT 1", args);
        using var r = q.ExecuteReader();
        return r.Read() ? Row(r) : null;
    }

    public BackendPlayerRow? FindById(string id) => One("id = $id", ("$id", id));

    /// <summary>
    /// The title is part of the key, so the same device has a separate account under each title.
    /// </summary>
    public BackendPlayerRow? FindByDevice(string title, string deviceHash)
        => One("title_id = $t AND device_hash = $d", ("$t", title), ("$d", deviceHash));

    /// <summary>
    /// The key must be upper-cased with the invariant culture, as SetDisplayName stores it. Leaving
    /// out the player's own row lets "Ann" become "ANN"; rivals' names count as taken.
    /// </summary>
    public bool DisplayNameTaken(string title, string displayKey, string exceptId)
        => One("title_id = $t AND display_key = $k AND id <> $id", ("$t", title), ("$k", displayKey), ("$id", exceptId)) != null;

    /// <summary>
    /// Expects the upper-case key that InsertPlayer writes; the same goes for EmailTaken.
    /// </summary>
    public bool UsernameTaken(string title, string usernameKey) => One("title_id = $t AND username_key = $k", ("$t", title), ("$k", usernameKey)) != null;

    public bool EmailTaken(string title, string emailKey) => One("title_id = $t AND email_key = $k", ("$t", title), ("$k", emailKey)) != null;

    /// <summary>
    /// The display name stays NULL until SetDisplayName, and the rival columns take their defaults
    /// of 0. A device, user name or e-mail already held in the title breaks a UNIQUE rule and
    /// throws SqliteException.
    /// </summary>
    public void InsertPlayer(string id, string title, string? deviceHash, string? username, string? email, string? passwordHash, string? country, DateTime createdUtc)
        => Execute("""
            INSERT INTO players (id, title_id, device_hash, username, username_key, email, email_key, password_hash, country, created_utc)
            VALUES ($id, $t, $d, $u, $uk, $e, $ek, $p, $c, $at)
            """, null,
            ("$id", id), ("$t", title), ("$d", deviceHash), ("$u", username), ("$uk", username?.ToUpperInvariant()),
            ("$e", email), ("$ek", email?.ToUpperInvariant()), ("$p", passwordHash), ("$c", country), ("$at", Ms(createdUtc)));

    /// <summary>
    /// Name and key change together so that DisplayNameTaken stays right. An unknown id changes
    /// nothing; a key held by another row of the title throws.
    /// </summary>
    public void SetDisplayName(string id, string displayName)
        => Execute("UPDATE players SET display_name = $n, display_key = $k WHERE id = $id", null,
            ("$n", displayName), ("$k", displayName.ToUpperInvariant()), ("$id", id));

    /// <summary>
    /// A rival whose name is already held in the title is skipped, so repeating the same list adds
    /// no duplicates. One transaction covers the whole list, and an exception rolls it back.
    /// </summary>
    public void InsertRivals(string title, IReadOnlyList<Rival> rivals, Func<string> newId)
    {
        using var tx = Conn.BeginTransaction();
        foreach (var rv in rivals)
            Execute("""
                INSERT OR IGNORE INTO players (id, title_id, display_name, display_key, country, created_utc, rival, rival_base, rival_per_day)
                VALUES ($id, $t, $n, $k, $c, $at, 1, $b, $r)
                """, tx,
                ("$id", newId()), ("$t", title), ("$n", rv.Name), ("$k", rv.Name.ToUpperInvariant()), ("$c", rv.Country),
                ("$at", Ms(rv.JoinedUtc)), ("$b", rv.BaseXp), ("$r", rv.XpPerDay));
        tx.Commit();
    }

    public List<BackendPlayerRow> Rivals(string title)
    {
        var list = new List<BackendPlayerRow>();
        // The id breaks ties between equal creation times, which keeps the order the same from
        // call to call.
        using var q = Command($"SELECT {PlayerColumns} FROM players WHERE title_id = $t AND rival = 1 ORDER BY created_utc, id", ("$t", title));
        using var r = q.ExecuteReader();
        while (r.Read()) list.Add(Row(r));
        return list;
    }

    public List<StatisticValue> Statistics(string playerId)
    {
        var list = new List<StatisticValue>();
        using var q = Command("SELECT name, value FROM statistics WHERE player_id = $id ORDER BY name", ("$id", playerId));
        using var r = q.ExecuteReader();
        while (r.Read()) list.Add(new StatisticValue(r.GetString(0), (int)r.GetInt64(1)));
        return list;
    }

    /// <summary>
    /// Replaces the stored value instead of adding to it or keeping the best: 10 followed by 7
    /// leaves 7.
    /// </summary>
    public void SetStatistic(string playerId, string name, int value, DateTime nowUtc)
        => Execute("""
            INSERT INTO statistics (player_id, name, value, updated_utc) VALUES ($id, $n, $v, $at)
            ON CONFLICT(player_id, name) DO UPDATE SET value = excluded.value, updated_utc = excluded.updated_utc
            """, null, ("$id", playerId), ("$n", name), ("$v", value), ("$at", Ms(nowUtc)));

    /// <summary>Real players of the title that hold the statistic, with its value.</summary>
    public List<(BackendPlayerRow Player, int Value)> Holders(string title, string statistic)
    {
        var list = new List<(BackendPlayerRow, int)>();
        // The first ten columns repeat PlayerColumns in order so that Row can read them, which
        // puts the statistic's value at index 10. No order is set, so ranking is up to the caller.
        using var q = Command($"""
            SELECT p.id, p.title_id, p.username, p.email, p.display_name, p.country, p.created_utc, p.rival, p.rival_base, p.rival_per_day, s.value
            FROM players p JOIN statistics s ON s.player_id = p.id
            WHERE p.title_id = $t AND p.rival = 0 AND s.name = $n
            """, ("$t", title), ("$n", statistic));
        using var r = q.ExecuteReader();
        while (r.Read()) list.Add((Row(r), (int)r.GetInt64(10)));
        return list;
    }

    /// <summary>The stored password check of an account, for tests of what is kept.</summary>
    public string? PasswordHash(string id) => Scalar("SELECT password_hash FROM players WHERE id = $id", ("$id", id)) as string;

    /// <summary>
    /// Marks a verdict on the file's content, as opposed to an SQLite error that may pass. Its
    /// message becomes the reason in the log line.
    /// </summary>
    sealed class DamagedException(string message) : Exception(message);
}
