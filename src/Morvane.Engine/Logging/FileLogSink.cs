using System.Globalization;
using System.Text;

namespace Morvane.Engine;

/// <summary>
/// Writes log lines to "morvane.log" in the data folder, rotating to morvane.log.1 .. .N at a size.
/// Each line starts with a UTC time stamp in a fixed format ("2026-01-31T18:04:05.123Z [warn] ...").
/// A log file must never stop the game: on the first IO error it warns once on the console and goes quiet.
/// </summary>
public sealed class FileLogSink : ILogSink
{
    public const string DefaultFileName = "morvane.log";
    const string StampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    readonly Lock gate = new();
    readonly Func<DateTime> clock;
    StreamWriter? writer;
    long size;
    bool failed, disposed;
    DateTime lastFlush;
    static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    public string FilePath { get; }
    public long MaxBytes { get; }
    public int KeepFiles { get; }
    public LogLevel MinimumLevel { get; }
    /// <summary>False after an IO error silenced the sink.</summary>
    public bool IsWriting => writer != null && !failed;

    /// <param name="folder">The data folder.</param>
    /// <param name="maxBytes">Size at which the file is rotated.</param>
    /// <param name="keepFiles">Old files kept beside the current one.</param>
    /// <param name="utcClock">Source of the time stamps (tests).</param>
    public FileLogSink(string folder, string fileName = DefaultFileName, long maxBytes = 1 << 20, int keepFiles = 3,
        LogLevel minimumLevel = LogLevel.Debug, Func<DateTime>? utcClock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        ArgumentOutOfRangeException.ThrowIfNegative(keepFiles);
        FilePath = Path.GetFullPath(Path.Combine(folder, fileName));
        MaxBytes = maxBytes;
        KeepFiles = keepFiles;
        MinimumLevel = minimumLevel;
        clock = utcClock ?? (static () => DateTime.UtcNow);
        lastFlush = clock();
        lock (gate)
        {
            try { OpenFile(); }
            catch (Exception e) when (IsIoError(e)) { Fail(e); }
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        message ??= "";
        lock (gate)
        {
            if (failed || disposed) return;
            try { WriteLine(level, message); }
            catch (Exception e) when (IsIoError(e)) { Fail(e); }
        }
    }

    void WriteLine(LogLevel level, string message)
    {
        Span<char> head = stackalloc char[40];
        var stamp = clock();
        if (stamp.Kind == DateTimeKind.Local) stamp = stamp.ToUniversalTime();
        stamp.TryFormat(head, out int n, StampFormat, CultureInfo.InvariantCulture);
        var tag = level switch { LogLevel.Debug => " [debug] ", LogLevel.Info => " [info] ", LogLevel.Warning => " [warn] ", _ => " [error] " };
        tag.AsSpan().CopyTo(head[n..]);
        n += tag.Length;

        long bytes = Utf8.GetByteCount(head[..n]) + Utf8.GetByteCount(message) + 1;
        if (size > 0 && size + bytes > MaxBytes) Rotate();
        writer!.Write(head[..n]);
        writer.Write(message);
        writer.Write('\n');
        size += bytes;
        // Problems reach the disk at once, so a crash right after still leaves them in the file.
        // Warnings at once; the rest at most a second late, so a killed game still leaves its recent lines.
        if (level >= LogLevel.Warning || stamp - lastFlush > FlushInterval)
        {
            writer.Flush();
            lastFlush = stamp;
        }
    }

    void OpenFile()
    {
        PrivateFiles.CreateFolder(Path.GetDirectoryName(FilePath)!);
        PrivateFiles.Tighten(FilePath);
        var stream = new FileStream(FilePath, PrivateFiles.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        size = stream.Length;
        writer = new StreamWriter(stream, Utf8, bufferSize: 16 * 1024);
    }

    void Rotate()
    {
        writer!.Dispose();
        writer = null;
        if (KeepFiles == 0) File.Delete(FilePath);
        else
        {
            for (int i = KeepFiles - 1; i >= 1; i--)
            {
                var from = $"{FilePath}.{i}";
                if (File.Exists(from)) File.Move(from, $"{FilePath}.{i + 1}", overwrite: true);
            }
            File.Move(FilePath, FilePath + ".1", overwrite: true);
        }
        OpenFile();
    }

    public void Flush()
    {
        lock (gate)
        {
            if (failed || writer == null) return;
            try { writer.Flush(); }
            catch (Exception e) when (IsIoError(e)) { Fail(e); }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (writer == null) return;
            try { writer.Dispose(); }
            catch (Exception e) when (IsIoError(e)) { Fail(e); }
            writer = null;
        }
    }

    static bool IsIoError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException;

    void Fail(Exception e)
    {
        if (failed) return;
        failed = true;
        Console.Error.WriteLine($"[warn] The log file '{FilePath}' cannot be written ({e.Message}); it gets no further lines this session.");
        var w = writer;
        writer = null;
        try { w?.Dispose(); }
        catch (Exception again) when (IsIoError(again)) { /* the stream is broken already */ }
    }
}
