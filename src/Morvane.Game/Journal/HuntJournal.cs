/*
 * Stores finished hunts and their shots in an SQLite file and gives them back as lists and bests.
 * The constructor settles where the hunts go: it inspects the file, moves it aside if damaged,
 * then creates or migrates it, and falls back to an in-memory database when the disk refuses. Add,
 * Entries and Bests afterwards borrow a connection from Use, which opens the file for that one
 * call or lends the memory connection. The fallback and the read-only state are both decided
 * during construction and hold for the life of the object.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Morvane.Engine;

namespace Morvane;

/// <summary>One hunt as the journal keeps it.</summary>
public sealed record HuntEntry
{
    /// <summary>
    /// Zero until the journal has stored the hunt; Add returns the new id but does not set it here,
    /// so the caller copies it in with a "with" expression.
    /// </summary>
    public long Id { get; init; }
    /// <summary>
    /// Add converts this to UTC before storing and Entries returns it as UTC, so convert to local
    /// time only for display.
    /// </summary>
    public DateTime At { get; init; }
    public int Mission { get; init; }
    public int Level { get; init; }
    public int Ground { get; init; }
    /// <summary>
    /// JournalKeeper.From puts -1 here when the hunt had no animal, and the species filter leaves
    /// such hunts out of its choices.
    /// </summary>
    public int AnimalId { get; init; }
    public string Animal { get; init; } = "";
    public int CardLevel { get; init; }
    public float Weight { get; init; }
    public bool Won { get; init; }
    /// <summary>The deciding shot's distance in metres (the last hit), 0 without a hit.</summary>
    public float Distance { get; init; }
    public string Zone { get; init; } = "";
    public int Cash { get; init; }
    public int Xp { get; init; }
    /// <summary>
    /// The order matters: Add numbers the shots by their place in this list, and DecidingShot
    /// searches it from the end.
    /// </summary>
    public IReadOnlyList<ShotRecord> Shots { get; init; } = [];

    /// <summary>
    /// Takes the last hit, else the last shot, else null. Hit, hit, miss gives index 1; miss, miss
    /// also gives index 1, which is a miss; an empty list gives null. A non-null result is
    /// therefore no proof of a hit, and callers must test Hit.
    /// </summary>
    public ShotRecord? DecidingShot
    {
        get
        {
            for (int i = Shots.Count - 1; i >= 0; i--) if (Shots[i].Hit) return Shots[i];
            return Shots.Count > 0 ? Shots[^1] : null;
        }
    }
}

/// <summary>
/// The hunt journal: every finished hunt and its shots in "journal.db" beside the preferences. Each hunt is
/// written in one transaction with a full sync, so a crash loses at most the hunt being written, never an
/// earlier one. A damaged file is moved aside and a fresh journal started; one written by a newer game is
/// read but never written; a folder that cannot be written keeps the session's hunts in memory.
/// </summary>
public sealed class HuntJournal
{
    public const string FileName = "journal.db";

    // Each step brings the file from the version before it; the file's user_version says how far it is.
    static readonly string[] Migrations =
    [
        """
        CREATE TABLE hunts(id INTEGER PRIMARY KEY AUTOINCREMENT, at TEXT NOT NULL, mission INTEGER NOT NULL,
            level INTEGER NOT NULL, ground INTEGER NOT NULL, animal_id INTEGER NOT NULL, animal TEXT NOT NULL,
            card_level INTEGER NOT NULL, weight REAL NOT NULL, won INTEGER NOT NULL, distance REAL NOT NULL,
            zone TEXT NOT NULL, cash INTEGER NOT NULL, xp INTEGER NOT NULL);
        CREATE TABLE shots(id INTEGER PRIMARY KEY AUTOINCREMENT, hunt INTEGER NOT NULL REFERENCES hunts(id),
            seq INTEGER NOT NULL, hit INTEGER NOT NULL, distance REAL NOT NULL, zone TEXT NOT NULL, organ TEXT NOT NULL,
            flight REAL NOT NULL, zoom REAL NOT NULL, miss_by REAL NOT NULL, bearing REAL NOT NULL,
            bullet_camera INTEGER NOT NULL, still TEXT NOT NULL);
        CREATE INDEX shots_hunt ON shots(hunt);
        CREATE INDEX hunts_animal ON hunts(animal_id);
        """,
    ];

    /// <summary>
    /// The table names Inspect accepts. SQLite itself creates sqlite_sequence for AUTOINCREMENT
    /// columns, so without that name a sound journal would be taken for a foreign database and
    /// moved aside. A migration that adds a table must add its name here too.
    /// </summary>
    static readonly HashSet<string> OwnTables = new(StringComparer.Ordinal) { "hunts", "shots", "sqlite_sequence" };

    /// <summary>
    /// Set only in the constructor, when the file cannot be used. It stays open because an
    /// in-memory SQLite database vanishes when its connection closes.
    /// </summary>
    readonly SqliteConnection? memory;
    readonly LogHub? log;

    public string FilePath { get; }
    /// <summary>Where a damaged journal was moved, when one was.</summary>
    public string? MovedAsidePath { get; private set; }
    /// <summary>False for a journal of a newer game, or one that cannot be written: nothing is written to the file.</summary>
    public bool IsWritable { get; private set; } = true;
    /// <summary>True when the hunts live only as long as this session.</summary>
    public bool InMemory => memory != null;

    /// <summary>
    /// The schema version this code writes, equal to the number of migration steps. Append new
    /// steps at the end and leave earlier ones as they are, since a file already past a step does
    /// not run it again.
    /// </summary>
    public static int Version => Migrations.Length;

    public HuntJournal(string path, LogHub? log = null)
    {
        this.log = log;
        FilePath = Path.GetFullPath(path);
        // Besides returning a reason for damage, this call may clear IsWritable, which is tested
        // further down.
        string? damage = Inspect();
        if (damage != null)
        {
            try
            {
                // Once the damaged file is out of the way, control falls through to the open
                // below, which creates a new file at the same path.
                MovedAsidePath = SqlitePreferenceStore.MoveAside(FilePath);
                Report(LogLevel.Warning, $"Hunt journal '{FilePath}' is damaged ({damage}); moved it to '{MovedAsidePath}' and started an empty journal.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report(LogLevel.Error, $"Hunt journal '{FilePath}' is damaged ({damage}) and cannot be moved aside ({e.Message}); this session's hunts are kept in memory only.");
                // The damaged file still occupies the path, so the constructor must stop here and
                // not migrate it.
                memory = OpenMemory();
                return;
            }
        }
        // Inspect clears the flag for a newer schema, and neither the WAL switch nor a migration
        // may touch such a file. The in-memory fallback leaves the flag true, so Add still accepts
        // hunts there.
        if (!IsWritable) return;
        try
        {
            // The only open that may create the file; later calls expect it to exist. Trying a
            // write connection now brings out a read-only folder or a locked file before the first
            // hunt is handed over.
            using var c = Open(SqliteOpenMode.ReadWriteCreate);
            Migrate(c);
        }
        catch (SqliteException e)
        {
            Report(LogLevel.Error, $"Hunt journal '{FilePath}' cannot be written ({e.Message}); this session's hunts are kept in memory only.");
            memory = OpenMemory();
        }
    }

    /// <summary>The journal in the running game's data folder; null without one (a test world, a tool).</summary>
    public static HuntJournal? InDataFolder()
    {
        var folder = World.CurrentOrNull?.Services.Get<IApplication>()?.persistentDataPath;
        return string.IsNullOrEmpty(folder) ? null : new HuntJournal(Path.Combine(folder, FileName));
    }

    SqliteConnection OpenMemory()
    {
        var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        // A new in-memory database starts at version 0, so the whole schema is built by the same
        // steps as on disk.
        Migrate(c);
        return c;
    }

    SqliteConnection Open(SqliteOpenMode mode)
    {
        // Without pooling, disposing the connection really releases the file, which lets it be
        // moved or opened elsewhere. The timeout of 2 seconds limits how long a command waits on a
        // locked database.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = mode, Pooling = false, DefaultTimeout = 2 }.ToString());
        c.Open();
        // Switching to WAL may write to the file, so read-only connections skip it. The
        // synchronous setting belongs to the connection and not the file, so it has to be given at
        // each open; with FULL, a commit in WAL mode is synced before it returns.
        if (mode != SqliteOpenMode.ReadOnly)
        {
            Execute(c, "PRAGMA journal_mode=WAL");
            Execute(c, "PRAGMA synchronous=FULL");
        }
        return c;
    }

    /// <summary>A connection for one piece of work; the in-memory journal lends its own, which stays open.</summary>
    (SqliteConnection c, bool own) Use(bool write)
    {
        // The flag tells the caller whether to dispose the connection. Closing the lent one would
        // lose the session's hunts.
        if (memory != null) return (memory, false);
        return (Open(write ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadOnly), true);
    }

    static void Migrate(SqliteConnection c)
    {
        // SQLite reports 0 for a database that never set user_version. A new file thus runs step 0
        // and ends at version 1, while a file already at 1 skips the loop.
        long version = (long)(Scalar(c, "PRAGMA user_version") ?? 0L);
        for (long v = version; v < Migrations.Length; v++)
        {
            using var tx = c.BeginTransaction();
            Execute(c, Migrations[v], tx);
            Execute(c, "PRAGMA user_version=" + (v + 1).ToString(CultureInfo.InvariantCulture), tx);
            tx.Commit();
        }
    }

    /// <summary>Why the file on disk cannot be used, or null when it is absent or sound.</summary>
    string? Inspect()
    {
        // File.Exists is false for a folder, so without this test a folder would pass as an absent
        // journal.
        if (Directory.Exists(FilePath)) return "it is a folder";
        // SQLite treats an empty file as an empty database, so it counts as absent and the
        // constructor fills it.
        if (!File.Exists(FilePath) || new FileInfo(FilePath).Length == 0) return null;
        try
        {
            // Opened read-only so that looking at a file, perhaps one of another program or a
            // newer game, does not alter it.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            if (Scalar(c, "PRAGMA integrity_check") is not "ok" and var check) return $"integrity check failed: {check}";
            // A sound database with unknown tables is reported as damage as well, so the
            // migrations do not create tables inside someone else's file.
            using (var q = Command(c, "SELECT name FROM sqlite_master WHERE type = 'table'"))
            using (var r = q.ExecuteReader())
                while (r.Read())
                    if (!OwnTables.Contains(r.GetString(0))) return $"it holds a table the journal does not know ({r.GetString(0)})";
            long version = (long)(Scalar(c, "PRAGMA user_version") ?? 0L);
            if (version > Migrations.Length)
            {
                // With one migration step known, a file at version 2 lands here. It is not damage:
                // null is returned below, so the file stays in place and can be read.
                IsWritable = false;
                Report(LogLevel.Warning, $"Hunt journal '{FilePath}' was written by a newer game (version {version}); it is read but this session adds nothing to it.");
            }
            return null;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is 11 or 26)
        {
            // SQLite's code 11 means a corrupt database and 26 a file that is no database. The
            // mask strips extended codes down to the primary one, for example 267 & 0xFF = 11.
            return e.Message;
        }
        catch (SqliteException e)
        {
            // Not a verdict on the file (busy, permissions): opening for writing reports it.
            Report(LogLevel.Warning, $"Hunt journal '{FilePath}' could not be checked ({e.Message}).");
            // Returning null keeps a file that is merely busy or barred from being moved aside as
            // damaged.
            return null;
        }
    }

    /// <summary>Writes one finished hunt and its shots at once; returns its id, or 0 when nothing could be written.</summary>
    public long Add(HuntEntry e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!IsWritable) return 0;
        var (c, own) = Use(write: true);
        try
        {
            // The hunt and its shots share this transaction. Leaving the block before Commit
            // disposes it and rolls back, so no hunt is stored with only part of its shots.
            using var tx = c.BeginTransaction();
            // The insert yields no result set, so ExecuteScalar returns the rowid from the select
            // behind it. AUTOINCREMENT ids start at 1, which leaves 0 free to mean failure.
            using var h = Command(c, """
                INSERT INTO hunts(at, mission, level, ground, animal_id, animal, card_level, weight, won, distance, zone, cash, xp)
                VALUES ($at, $mission, $level, $ground, $aid, $animal, $card, $weight, $won, $distance, $zone, $cash, $xp);
                SELECT last_insert_rowid();
                """, tx);
            // The round-trip format in UTC keeps the full precision and ends in "Z", whatever the
            // player's time zone or culture. ToUniversalTime takes a time of unspecified kind as
            // local.
            h.Parameters.AddWithValue("$at", e.At.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
            h.Parameters.AddWithValue("$mission", e.Mission);
            h.Parameters.AddWithValue("$level", e.Level);
            h.Parameters.AddWithValue("$ground", e.Ground);
            h.Parameters.AddWithValue("$aid", e.AnimalId);
            h.Parameters.AddWithValue("$animal", e.Animal);
            h.Parameters.AddWithValue("$card", e.CardLevel);
            h.Parameters.AddWithValue("$weight", Finite(e.Weight));
            h.Parameters.AddWithValue("$won", e.Won ? 1 : 0);
            h.Parameters.AddWithValue("$distance", Finite(e.Distance));
            h.Parameters.AddWithValue("$zone", e.Zone);
            h.Parameters.AddWithValue("$cash", e.Cash);
            h.Parameters.AddWithValue("$xp", e.Xp);
            long id = (long)h.ExecuteScalar()!;
            // Three shots are stored as 0, 1 and 2; ShotsOf sorts by this number to restore the
            // list, on which DecidingShot depends.
            int seq = 0;
            foreach (var s in e.Shots)
            {
                using var q = Command(c, """
                    INSERT INTO shots(hunt, seq, hit, distance, zone, organ, flight, zoom, miss_by, bearing, bullet_camera, still)
                    VALUES ($hunt, $seq, $hit, $distance, $zone, $organ, $flight, $zoom, $miss, $bearing, $cam, $still)
                    """, tx);
                q.Parameters.AddWithValue("$hunt", id);
                q.Parameters.AddWithValue("$seq", seq++);
                q.Parameters.AddWithValue("$hit", s.Hit ? 1 : 0);
                q.Parameters.AddWithValue("$distance", Finite(s.Distance));
                q.Parameters.AddWithValue("$zone", s.Zone);
                q.Parameters.AddWithValue("$organ", s.Organ);
                q.Parameters.AddWithValue("$flight", Finite(s.FlightSeconds));
                q.Parameters.AddWithValue("$zoom", Finite(s.Zoom));
                q.Parameters.AddWithValue("$miss", Finite(s.MissBy));
                q.Parameters.AddWithValue("$bearing", Finite(s.AnimalBearing));
                q.Parameters.AddWithValue("$cam", s.BulletCamera ? 1 : 0);
                q.Parameters.AddWithValue("$still", s.StillPath);
                q.ExecuteNonQuery();
            }
            tx.Commit();
            return id;
        }
        catch (SqliteException ex)
        {
            Report(LogLevel.Error, $"Hunt journal '{FilePath}': the hunt could not be written ({ex.Message}).");
            return 0;
        }
        finally
        {
            if (own) c.Dispose();
        }
    }

    // NaN and infinities are not numbers SQLite keeps; a broken measure reads as 0.
    static double Finite(float v) => float.IsFinite(v) ? v : 0d;

    /// <summary>The hunts, newest first, optionally of one ground and one species.</summary>
    public List<HuntEntry> Entries(int? ground = null, int? animalId = null, int limit = 500)
    {
        var list = new List<HuntEntry>();
        // A read-only open throws when the file is missing, so a journal that is not there gives
        // an empty list instead.
        if (!CanRead()) return list;
        var (c, own) = Use(write: false);
        try
        {
            using var q = Command(c, """
                SELECT id, at, mission, level, ground, animal_id, animal, card_level, weight, won, distance, zone, cash, xp
                FROM hunts WHERE ($g IS NULL OR ground = $g) AND ($a IS NULL OR animal_id = $a)
                ORDER BY id DESC LIMIT $limit
                """);
            // A missing filter is bound as NULL, which makes its "IS NULL" half true and lets all
            // rows through. With ground 2 and no species, only the ground comparison narrows the
            // result.
            q.Parameters.AddWithValue("$g", (object?)ground ?? DBNull.Value);
            q.Parameters.AddWithValue("$a", (object?)animalId ?? DBNull.Value);
            q.Parameters.AddWithValue("$limit", limit);
            // The reader is closed before the shots are queried below. A time that cannot be
            // parsed becomes the Unix epoch, so the hunt is still listed.
            using (var r = q.ExecuteReader())
                while (r.Read())
                    list.Add(new HuntEntry
                    {
                        Id = r.GetInt64(0),
                        At = DateTime.TryParse(r.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at) ? at : DateTime.UnixEpoch,
                        Mission = r.GetInt32(2), Level = r.GetInt32(3), Ground = r.GetInt32(4), AnimalId = r.GetInt32(5),
                        Animal = r.GetString(6), CardLevel = r.GetInt32(7), Weight = (float)r.GetDouble(8), Won = r.GetInt32(9) != 0,
                        Distance = (float)r.GetDouble(10), Zone = r.GetString(11), Cash = r.GetInt32(12), Xp = r.GetInt32(13),
                    });
            // Runs one more query per hunt, so the limit also bounds these. If one fails, the
            // hunts read so far are still returned, and those not yet reached keep an empty shot
            // list.
            for (int i = 0; i < list.Count; i++) list[i] = list[i] with { Shots = ShotsOf(c, list[i].Id) };
        }
        catch (SqliteException ex)
        {
            Report(LogLevel.Error, $"Hunt journal '{FilePath}' cannot be read ({ex.Message}).");
        }
        finally
        {
            if (own) c.Dispose();
        }
        return list;
    }

    /// <summary>The bests of the won hunts so far, for records: over all hunts, without reading them all.</summary>
    public Bests Bests(int animalId)
    {
        // JournalKeeper asks for the bests before it adds the finished hunt; the other way round,
        // the hunt would be compared with itself and break no record.
        if (!CanRead()) return new Bests(null, null);
        var (c, own) = Use(write: false);
        try
        {
            // The longest shot counts all species, the weight only the given one. The outer select
            // gives exactly one row even for an empty table, and MAX over no rows is NULL, which
            // becomes a null best.
            using var q = Command(c, "SELECT (SELECT MAX(distance) FROM hunts WHERE won = 1), (SELECT MAX(weight) FROM hunts WHERE won = 1 AND animal_id = $a)");
            q.Parameters.AddWithValue("$a", animalId);
            using var r = q.ExecuteReader();
            r.Read();
            return new Bests(r.IsDBNull(0) ? null : (float)r.GetDouble(0), r.IsDBNull(1) ? null : (float)r.GetDouble(1));
        }
        catch (SqliteException ex)
        {
            Report(LogLevel.Error, $"Hunt journal '{FilePath}' cannot be read ({ex.Message}).");
            return new Bests(null, null);
        }
        finally
        {
            if (own) c.Dispose();
        }
    }

    bool CanRead() => memory != null || File.Exists(FilePath);

    static List<ShotRecord> ShotsOf(SqliteConnection c, long hunt)
    {
        var shots = new List<ShotRecord>();
        // Callers pass an id from hunts; the index on the hunt column keeps this lookup cheap
        // although it runs once per listed hunt.
        using var q = Command(c, "SELECT hit, distance, zone, organ, flight, zoom, miss_by, bearing, bullet_camera, still FROM shots WHERE hunt = $h ORDER BY seq");
        q.Parameters.AddWithValue("$h", hunt);
        using var r = q.ExecuteReader();
        while (r.Read())
            shots.Add(new ShotRecord
            {
                Hit = r.GetInt32(0) != 0, Distance = (float)r.GetDouble(1), Zone = r.GetString(2), Organ = r.GetString(3),
                FlightSeconds = (float)r.GetDouble(4), Zoom = (float)r.GetDouble(5), MissBy = (float)r.GetDouble(6),
                AnimalBearing = (float)r.GetDouble(7), BulletCamera = r.GetInt32(8) != 0, StillPath = r.GetString(9),
            });
        return shots;
    }

    /// <summary>
    /// While a transaction is open on the connection, pass it in: Microsoft.Data.Sqlite refuses to
    /// execute a command that does not carry it.
    /// </summary>
    static SqliteCommand Command(SqliteConnection c, string sql, SqliteTransaction? tx = null) => Sql.Command(c, sql, tx);

    static void Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null) => Sql.Execute(c, sql, tx);

    /// <summary>
    /// Takes no transaction, so use it only outside one, as Migrate does when it reads the version
    /// before its first step.
    /// </summary>
    static object? Scalar(SqliteConnection c, string sql) => Sql.Scalar(c, sql);

    void Report(LogLevel level, string message) => Sql.Report(log, level, message);
}
