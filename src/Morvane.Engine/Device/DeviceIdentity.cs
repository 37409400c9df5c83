using System.Globalization;
using System.Text;

namespace Morvane.Engine;

/// <summary>A stable identifier of this installation; the backend's device login uses it.</summary>
public interface IDeviceIdentity
{
    string deviceUniqueIdentifier { get; }
}

/// <summary>
/// A random identifier made once and kept in "device-id" in the data folder, with a backup copy beside it.
/// A damaged file is moved aside and restored from the backup (replaced only when both are gone), so the
/// backend account it signs in stays reachable. The identifier is never written to the log.
/// </summary>
public sealed class FileDeviceIdentity : IDeviceIdentity
{
    public const string FileName = "device-id";
    const int MaxFileBytes = 1024;

    readonly LogHub? log;
    readonly Lock gate = new();
    string? id;

    public string FilePath { get; }

    public FileDeviceIdentity(string dataFolder, LogHub? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        FilePath = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        this.log = log;
    }

    /// <summary>Read (or made) on first use.</summary>
    public string deviceUniqueIdentifier
    {
        get
        {
            lock (gate) return id ??= ReadOrCreate();
        }
    }

    string ReadOrCreate()
    {
        string? damage;
        try
        {
            var existing = TryRead(FilePath, out damage);
            if (existing != null)
            {
                KeepBackup(existing);
                return existing;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable for now (permissions, a busy disk): don't replace an identifier that may be fine.
            if (ReadBackup() is { } kept)
            {
                Report(LogLevel.Error, $"The device identifier file '{FilePath}' cannot be read ({e.Message}); its backup copy is used this session.");
                return kept;
            }
            Report(LogLevel.Error, $"The device identifier file '{FilePath}' cannot be read ({e.Message}); a temporary identifier is used this session.");
            return NewId();
        }

        var backup = ReadBackup();
        if (damage != null)
        {
            try
            {
                var aside = MoveAside();
                Report(LogLevel.Warning, $"The device identifier file '{FilePath}' was damaged ({damage}); moved it to '{aside}'" +
                    (backup != null ? "." : " and made a new identifier."));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report(LogLevel.Error, $"The device identifier file '{FilePath}' was damaged ({damage}) and cannot be moved aside ({e.Message}); " +
                    (backup != null ? "its backup copy is used this session." : "a temporary identifier is used this session."));
                return backup ?? NewId();
            }
        }
        if (backup != null)
        {
            // The identifier is what signs the player in: a new one would leave the account behind.
            Recovered = true;
            Store(FilePath, backup);
            Report(LogLevel.Warning, $"The device identifier was restored from its backup copy '{BackupPath}', so this install keeps its account.");
            return backup;
        }
        if (damage != null)
        {
            Lost = true;
            Report(LogLevel.Warning, "No backup of the device identifier was found; an account signed in with the old one is no longer reached from this install.");
        }
        return Create();
    }

    /// <summary>The second copy, kept beside the first so a damaged file does not cost the player's account.</summary>
    public string BackupPath => FilePath + ".backup";
    /// <summary>True when this session's identifier was restored from the backup copy.</summary>
    public bool Recovered { get; private set; }
    /// <summary>True when a damaged identifier had no sound backup, so a new one was made.</summary>
    public bool Lost { get; private set; }

    string? ReadBackup()
    {
        try { return TryRead(BackupPath, out _); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    void KeepBackup(string id)
    {
        if (ReadBackup() == id) return;
        try { Store(BackupPath, id); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Warning, $"The device identifier's backup copy '{BackupPath}' cannot be written ({e.Message}).");
        }
    }

    /// <summary>Writes an identifier to <paramref name="path"/> through a temporary file, owner-only, replacing what is there.</summary>
    static void Store(string path, string id)
    {
        var tmp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var s = new FileStream(tmp, PrivateFiles.Options(FileMode.Create, FileAccess.Write)))
            {
                s.Write(Encoding.ASCII.GetBytes(id + "\n"));
                s.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    /// <summary>The stored identifier, or null with the reason it is unusable (null reason: there is no file).</summary>
    static string? TryRead(string path, out string? damage)
    {
        damage = null;
        if (Directory.Exists(path)) { damage = "it is a folder"; return null; }
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        if (info.Length > MaxFileBytes) { damage = $"{info.Length} bytes"; return null; }
        var text = Encoding.UTF8.GetString(File.ReadAllBytes(path)).Trim();
        // Kept exactly as stored, whatever GUID spelling it has: a changed text would be another device.
        if (!Guid.TryParse(text, out var g)) { damage = text.Length == 0 ? "empty" : "not an identifier"; return null; }
        if (g == Guid.Empty) { damage = "the empty identifier"; return null; }
        return text;
    }

    string Create()
    {
        var fresh = NewId();
        var tmp = $"{FilePath}.{Environment.ProcessId}.tmp";
        try
        {
            PrivateFiles.CreateFolder(Path.GetDirectoryName(FilePath)!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var s = new FileStream(tmp, options))
            {
                s.Write(Encoding.ASCII.GetBytes(fresh + "\n"));
                s.Flush(flushToDisk: true);
            }
            try
            {
                File.Move(tmp, FilePath, overwrite: false);
                KeepBackup(fresh);
                return fresh;
            }
            catch (IOException) when (File.Exists(FilePath))
            {
                // Another copy of the game made one first: use that.
                File.Delete(tmp);
                return TryRead(FilePath, out _) ?? fresh;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            Report(LogLevel.Error, $"The device identifier cannot be stored in '{FilePath}' ({e.Message}); a temporary identifier is used this session.");
            return fresh;
        }
    }

    string MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{FilePath}.damaged-{stamp}-{n}";
        if (Directory.Exists(FilePath)) Directory.Move(FilePath, target);
        else File.Move(FilePath, target);
        return target;
    }

    static string NewId() => Guid.NewGuid().ToString("N");

    void Report(LogLevel level, string message)
    {
        if (log != null) log.Write(level, message);
        else if (World.CurrentOrNull is { } w) w.Log.Write(level, message);
        else Console.Error.WriteLine($"[{level}] {message}");
    }
}

/// <summary>Static view of the current world's device facts.</summary>
public static class SystemInfo
{
    public static string deviceUniqueIdentifier => World.Current.Services.Require<IDeviceIdentity>().deviceUniqueIdentifier;
}
