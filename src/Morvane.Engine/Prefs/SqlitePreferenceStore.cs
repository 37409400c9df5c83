using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Morvane.Engine;

/// <summary>
/// The preference store on disk: one SQLite table in write-ahead-log mode, read whole into memory at
/// open, written once per frame in one transaction. A file that cannot be opened, fails its integrity
/// check or has a foreign layout is renamed aside (never deleted) and the game starts with a fresh one.
/// </summary>
public sealed class SqlitePreferenceStore : PreferenceStoreBase
{
    public const string FileName = "prefs.db";
    const string Table = "prefs";
    const int LayoutVersion = 1;
    static readonly string[] Columns = ["key", "kind", "int_value", "float_value", "text_value"];
    static readonly string[] Companions = ["-wal", "-shm", "-journal"];
    static readonly object[] KindBoxes = [0L, (long)PrefKind.Int, (long)PrefKind.Float, (long)PrefKind.Text];

    readonly LogHub? log;
    SqliteConnection? connection;
    SqliteCommand? begin, commit, rollback, upsert, delete, clear;
    SqliteParameter? pKey, pKind, pInt, pFloat, pText, pDeleteKey;
    long retryAt;
    int failedCommits;
    bool disposed;

    /// <summary>The database file.</summary>
    public string FilePath { get; }
    /// <summary>Where a damaged store was moved at open, or null.</summary>
    public string? MovedAsidePath { get { Ready(); return movedAside; } }
    string? movedAside;
    /// <summary>False when no file could be used: values then live for this session only.</summary>
    public bool IsPersistent { get { Ready(); return connection != null; } }
    /// <summary>What was found at open; anything but sound is for the player to hear about.</summary>
    public override StoreHealth Health { get { Ready(); return health; } }
    StoreHealth health = StoreHealth.Sound;
    /// <summary>Transactions written since open; one per frame that changed something.</summary>
    public int Transactions { get; private set; }
    /// <summary>How long opening took (reading, checking and loading the file), wherever it ran.</summary>
    public double OpenMilliseconds { get; private set; }
    /// <summary>How long writes pause after a failed commit.</summary>
    internal TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. Messages go to <paramref name="log"/>, else the
    /// current world's log. With <paramref name="openOnWorker"/> the open runs on a worker thread and the first
    /// use waits for it: the same checks, the same verdicts and messages, off the caller's critical path.
    /// </summary>
    public SqlitePreferenceStore(string path, LogHub? log = null, bool openOnWorker = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        this.log = log;
        FilePath = Path.GetFullPath(path);
        if (openOnWorker) OpenOnWorker(TimedOpen);
        else TimedOpen();
    }

    /// <summary>The store "prefs.db" in the data folder.</summary>
    public static SqlitePreferenceStore InFolder(string dataFolder, LogHub? log = null, bool openOnWorker = false) => new(Path.Combine(dataFolder, FileName), log, openOnWorker);

    void TimedOpen()
    {
        long t0 = Stopwatch.GetTimestamp();
        Open();
        OpenMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    void Open()
    {
        // The file is first inspected without SQLite touching it (no log replay, no checkpoint), so a
        // damaged store and its companions are moved aside exactly as they were found.
        bool empty = File.Exists(FilePath) && new FileInfo(FilePath).Length == 0 && !LogHoldsData();
        string? reason = Inspect();
        if (reason == null)
        {
            string? logDamage = WalInspector.Damage(FilePath + "-wal");
            string? kept = null;
            if (logDamage != null) kept = KeepDamagedLog(logDamage);
            try
            {
                Attach();
                if (logDamage != null)
                {
                    health = new StoreHealth(StoreCondition.LogDamaged, FilePath, kept);
                    Report(LogLevel.Warning, $"Preference store '{FilePath}': {logDamage}; the latest changes may be missing. " +
                        (kept != null ? $"A copy of the store and its log was kept at '{kept}'." : "No copy could be kept."));
                }
                else if (empty)
                {
                    health = new StoreHealth(StoreCondition.Empty, FilePath);
                    Report(LogLevel.Warning, $"Preference store '{FilePath}' was an empty file; started a fresh store in it.");
                }
                return;
            }
            catch (StoreDamagedException e) { reason = e.Message; }
            catch (SqliteException e) when (IsDamage(e)) { reason = e.Message; }
            catch (SqliteException e)
            {
                Detach();
                values.Clear();
                OpenForReading(e);
                return;
            }
            Detach();
            values.Clear();
        }

        if (!File.Exists(FilePath) && !Directory.Exists(FilePath))
        {
            health = new StoreHealth(StoreCondition.NotSaving, FilePath, Cause: CauseOf(null));
            Report(LogLevel.Error, $"Preferences at '{FilePath}' cannot be created ({reason}); this session's changes are kept in memory only.");
            return;
        }
        try
        {
            movedAside = MoveAside(FilePath);
            health = new StoreHealth(StoreCondition.Damaged, FilePath, movedAside);
            Report(LogLevel.Warning, $"Preference store '{FilePath}' is damaged ({reason}); moved it to '{movedAside}' and started a fresh store.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            health = new StoreHealth(StoreCondition.Unavailable, FilePath, Cause: CauseOf(null));
            Report(LogLevel.Error, $"Preference store '{FilePath}' is damaged ({reason}) and cannot be moved aside ({e.Message}); this session's changes are kept in memory only.");
            return;
        }
        try
        {
            Attach();
        }
        catch (Exception e) when (e is SqliteException or StoreDamagedException)
        {
            Detach();
            values.Clear();
            health = new StoreHealth(StoreCondition.NotSaving, FilePath, Cause: CauseOf(e as SqliteException));
            Report(LogLevel.Error, $"A fresh preference store at '{FilePath}' cannot be created ({e.Message}); this session's changes are kept in memory only.");
        }
    }

    bool LogHoldsData() => new FileInfo(FilePath + "-wal") is { Exists: true, Length: > 0 };

    /// <summary>
    /// The store cannot be opened for writing (permissions, a read-only folder, a full disk, another copy holding
    /// it): nothing is moved or changed. What can still be read is loaded, so the session plays on with it.
    /// </summary>
    void OpenForReading(SqliteException failure)
    {
        var cause = CauseOf(failure);
        if (!File.Exists(FilePath))
        {
            health = new StoreHealth(StoreCondition.NotSaving, FilePath, Cause: cause);
            Report(LogLevel.Error, $"Preferences at '{FilePath}' cannot be created ({failure.Message}); this session's changes are kept in memory only.");
            return;
        }
        // A plain read-only look sees the log; where the folder is read-only that needs files SQLite cannot make,
        // so the main file alone is read next.
        foreach (var source in new[] { FilePath, ImmutableUri() })
        {
            try
            {
                connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 }.ToString());
                connection.Open();
                if (!Validate(connection)) Load();
                health = new StoreHealth(StoreCondition.NotSaving, FilePath, Cause: cause);
                Report(LogLevel.Error, $"Preferences at '{FilePath}' cannot be written ({failure.Message}); the stored values were read" +
                    (source != FilePath && LogHoldsData() ? " (without the latest changes, which wait in its log)" : "") + " and this session's changes are kept in memory only.");
                return;
            }
            catch (Exception e) when (e is SqliteException or StoreDamagedException) { values.Clear(); }
            finally
            {
                // Reads are done; with no connection the store keeps everything in memory.
                connection?.Dispose();
                connection = null;
            }
        }
        health = new StoreHealth(StoreCondition.Unavailable, FilePath, Cause: cause);
        Report(LogLevel.Error, $"Preferences at '{FilePath}' cannot be opened ({failure.Message}); the file is left as it is and this session's changes are kept in memory only.");
    }

    string ImmutableUri() => "file:" + FilePath.Replace("%", "%25", StringComparison.Ordinal).Replace("?", "%3f", StringComparison.Ordinal).Replace("#", "%23", StringComparison.Ordinal) + "?immutable=1";

    /// <summary>Names why the store cannot be written, looking at the folder when SQLite's code does not say.</summary>
    StoreCause CauseOf(SqliteException? e)
    {
        switch (e?.SqliteErrorCode & 0xFF)
        {
            case 13: return StoreCause.DiskFull;
            case 5 or 6: return StoreCause.InUse;
            case 3 or 23: return StoreCause.Denied;
        }
        var folder = Path.GetDirectoryName(FilePath)!;
        if (!CanWriteIn(folder)) return StoreCause.ReadOnly;
        if (File.Exists(FilePath))
        {
            try { using var f = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite); }
            catch (UnauthorizedAccessException) { return StoreCause.Denied; }
            catch (IOException) { return StoreCause.Other; }
        }
        return e?.SqliteErrorCode == 8 ? StoreCause.ReadOnly : StoreCause.Other;
    }

    static bool CanWriteIn(string folder)
    {
        var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        finally { try { File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } }
    }

    /// <summary>Copies the store and its damaged log to "&lt;name&gt;.damaged-&lt;UTC time&gt;" before SQLite replays what it can; returns the copy's path.</summary>
    string? KeepDamagedLog(string damage)
    {
        try
        {
            var target = AsideName(FilePath);
            File.Copy(FilePath, target);
            foreach (var suffix in Companions)
                if (File.Exists(FilePath + suffix)) File.Copy(FilePath + suffix, target + suffix);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Error, $"Preference store '{FilePath}': {damage}, and no copy could be kept ({e.Message}).");
            return null;
        }
    }

    // Errors that say the file itself is unusable; anything else (busy, disk full, permissions, a file that
    // cannot be opened) leaves it where it is.
    static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 /*CORRUPT*/ or 26 /*NOTADB*/ or 24 /*FORMAT*/;

    /// <summary>Why the existing file is unusable, or null when it is absent or looks sound.</summary>
    string? Inspect()
    {
        if (Directory.Exists(FilePath)) return "it is a folder";
        var file = new FileInfo(FilePath);
        if (!file.Exists) return null;
        if (file.Length == 0)
            // SQLite would drop a log that stands beside an empty file; it may hold everything.
            return LogHoldsData() ? "an empty file beside a write-ahead log" : null;
        // "immutable" reads the main file alone: no locks, no log replay, nothing written.
        var verdict = Check(ImmutableUri());
        // Another copy of the game may be mid-checkpoint, or the log may hold what the main file lacks:
        // a plain read-only look (which sees the log and waits for writers, but writes nothing) confirms.
        return verdict == null ? null : Check(FilePath);
    }

    static string? Check(string source)
    {
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 }.ToString());
            c.Open();
            Validate(c);
            return null;
        }
        catch (StoreDamagedException e) { return e.Message; }
        catch (SqliteException e) when (IsDamage(e)) { return e.Message; }
        catch (SqliteException) { return null; } // not a verdict on the file; the real open reports it
    }

    /// <summary>Throws when the database fails its integrity check or holds anything but the store's table; true when it is empty.</summary>
    static bool Validate(SqliteConnection c)
    {
        if (Scalar(c, "PRAGMA integrity_check") is not "ok" and var check)
            throw new StoreDamagedException($"integrity check failed: {check}");

        var tables = new List<string>();
        using (var q = Command(c, "SELECT name FROM sqlite_master WHERE type = 'table'"))
        using (var r = q.ExecuteReader())
            while (r.Read()) tables.Add(r.GetString(0));
        if (tables.Count == 0) return true;
        if (!tables.Contains(Table))
            throw new StoreDamagedException($"no '{Table}' table (found {string.Join(", ", tables)})");

        var found = new List<string>();
        using (var q = Command(c, $"PRAGMA table_info({Table})"))
        using (var r = q.ExecuteReader())
            while (r.Read()) found.Add(r.GetString(1));
        foreach (var col in Columns)
            if (!found.Contains(col)) throw new StoreDamagedException($"table '{Table}' has columns ({string.Join(", ", found)}), expected ({string.Join(", ", Columns)})");
        return false;
    }

    void Attach()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must be closed when the store is, so it can be moved or reopened
            DefaultTimeout = 1, // a store locked by another process must not freeze the game for long
        };
        // SQLite gives the log and shared-memory files the mode of the database, so owner-only spreads to them.
        PrivateFiles.Prepare(FilePath);
        connection = new SqliteConnection(cs.ToString());
        connection.Open();
        foreach (var suffix in Companions) PrivateFiles.Tighten(FilePath + suffix);
        // SQLite quietly opens a file it may not write read-only; every commit would then fail.
        if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            throw new SqliteException("the file cannot be written (attempt to write a readonly database)", 8);

        if (Validate(connection))
        {
            Execute($"CREATE TABLE {Table} (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, float_value REAL, text_value TEXT)");
            Execute($"PRAGMA user_version = {LayoutVersion}");
        }

        var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Report(LogLevel.Warning, $"Preference store '{FilePath}' runs in journal mode '{mode}' (write-ahead log not available here).");
        Execute("PRAGMA synchronous = NORMAL");

        Load();
        PrepareWrites();
    }

    void Load()
    {
        int skipped = 0;
        using var q = Command($"SELECT key, kind, int_value, float_value, text_value FROM {Table}");
        using var r = q.ExecuteReader();
        while (r.Read())
        {
            bool ok;
            string key;
            PrefValue value;
            try { ok = TryRead(r, out key, out value); }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { ok = false; key = ""; value = default; }
            if (ok) values[key] = value;
            else skipped++;
        }
        if (skipped > 0)
            Report(LogLevel.Warning, $"Preference store '{FilePath}': {skipped} unreadable entr{(skipped == 1 ? "y was" : "ies were")} skipped and left in the file.");
    }

    static bool TryRead(SqliteDataReader r, out string key, out PrefValue value)
    {
        key = "";
        value = default;
        if (r.IsDBNull(0) || r.IsDBNull(1)) return false;
        key = r.GetString(0);
        switch ((PrefKind)r.GetInt64(1))
        {
            case PrefKind.Int:
                if (r.IsDBNull(2) || r.GetFieldType(2) != typeof(long)) return false;
                long l = r.GetInt64(2);
                if (l is < int.MinValue or > int.MaxValue) return false;
                value = PrefValue.Of((int)l);
                return true;
            case PrefKind.Float:
                // SQLite keeps NaN as NULL.
                value = PrefValue.Of(r.IsDBNull(3) ? float.NaN : (float)r.GetDouble(3));
                return true;
            case PrefKind.Text:
                value = PrefValue.Of(r.IsDBNull(4) ? "" : r.GetString(4));
                return true;
            default:
                return false;
        }
    }

    void PrepareWrites()
    {
        begin = Prepared("BEGIN IMMEDIATE");
        commit = Prepared("COMMIT");
        rollback = Command("ROLLBACK");
        clear = Prepared($"DELETE FROM {Table}");

        upsert = Command($"INSERT INTO {Table} (key, kind, int_value, float_value, text_value) VALUES ($key, $kind, $int, $float, $text) " +
                         "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, float_value = excluded.float_value, text_value = excluded.text_value");
        pKey = upsert.Parameters.Add("$key", SqliteType.Text);
        pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        pInt = upsert.Parameters.Add("$int", SqliteType.Integer);
        pFloat = upsert.Parameters.Add("$float", SqliteType.Real);
        pText = upsert.Parameters.Add("$text", SqliteType.Text);
        upsert.Prepare();

        delete = Command($"DELETE FROM {Table} WHERE key = $key");
        pDeleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();
    }

    protected override bool CanPersistNow() => disposed || Stopwatch.GetTimestamp() >= retryAt;

    protected override void Persist(bool clearAll, IReadOnlyDictionary<string, PrefValue?> changes)
    {
        if (connection == null) return;
        begin!.ExecuteNonQuery();
        try
        {
            if (clearAll) clear!.ExecuteNonQuery();
            // The base hands its own dictionary; enumerating it directly keeps the frame free of enumerator boxes.
            if (changes is Dictionary<string, PrefValue?> d)
                foreach (var (key, value) in d) Write(key, value);
            else
                foreach (var (key, value) in changes) Write(key, value);
            commit!.ExecuteNonQuery();
        }
        catch
        {
            try { rollback!.ExecuteNonQuery(); }
            catch (SqliteException) { /* no transaction left to roll back */ }
            throw;
        }
        Transactions++;
        if (failedCommits > 0)
        {
            Report(LogLevel.Info, $"Preferences saved again after {failedCommits} failed attempt{(failedCommits == 1 ? "" : "s")}.");
            failedCommits = 0;
        }
    }

    void Write(string key, PrefValue? change)
    {
        if (change is not { } v)
        {
            pDeleteKey!.Value = key;
            delete!.ExecuteNonQuery();
            return;
        }
        pKey!.Value = key;
        pKind!.Value = KindBoxes[(int)v.Kind];
        pInt!.Value = v.Kind == PrefKind.Int ? v.Int : DBNull.Value;
        pFloat!.Value = v.Kind == PrefKind.Float && !float.IsNaN(v.Float) ? (double)v.Float : DBNull.Value;
        pText!.Value = v.Kind == PrefKind.Text ? v.Text ?? "" : DBNull.Value;
        upsert!.ExecuteNonQuery();
    }

    protected override bool KeepPendingAfter(Exception error)
    {
        if (error is not SqliteException e) return false;
        if (failedCommits++ == 0)
            Report(LogLevel.Error, $"Preferences could not be saved ({e.Message}); the changes are kept and retried.");
        retryAt = Stopwatch.GetTimestamp() + (long)(RetryDelay.TotalSeconds * Stopwatch.Frequency);
        return true;
    }

    public override void Dispose()
    {
        if (disposed) return;
        Ready();
        disposed = true;
        if (connection != null)
        {
            Commit();
            if (HasPendingChanges)
                Report(LogLevel.Error, $"Preferences at '{FilePath}' could not be saved before closing; the last changes are lost.");
        }
        Detach();
        base.Dispose();
    }

    void Detach()
    {
        foreach (var c in new[] { begin, commit, rollback, upsert, delete, clear }) c?.Dispose();
        begin = commit = rollback = upsert = delete = clear = null;
        connection?.Dispose();
        connection = null;
    }

    /// <summary>Renames the file and its companions to "&lt;name&gt;.damaged-&lt;UTC time&gt;"; returns the new path.</summary>
    public static string MoveAside(string path)
    {
        var target = AsideName(path);

        if (Directory.Exists(path)) Directory.Move(path, target);
        else if (File.Exists(path)) File.Move(path, target);
        // A stale log next to a fresh file would be replayed into it, so the companions move too.
        foreach (var suffix in Companions)
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    static string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (int n = 1; Taken(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        return target;
    }

    static bool Taken(string p)
    {
        if (File.Exists(p) || Directory.Exists(p)) return true;
        foreach (var suffix in Companions) if (File.Exists(p + suffix)) return true;
        return false;
    }

    SqliteCommand Command(string sql) => Command(connection!, sql);

    static SqliteCommand Command(SqliteConnection c, string sql) => Sql.Command(c, sql);

    SqliteCommand Prepared(string sql)
    {
        var c = Command(sql);
        c.Prepare();
        return c;
    }

    void Execute(string sql) => Sql.Execute(connection!, sql);

    static object? Scalar(SqliteConnection c, string sql) => Sql.Scalar(c, sql);

    void Report(LogLevel level, string message) => Sql.Report(log, level, message);

    sealed class StoreDamagedException(string message) : Exception(message);
}
