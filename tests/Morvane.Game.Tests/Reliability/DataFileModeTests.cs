/*
 * Runs the real platform defaults, the local backend and the analytics log on a temporary data
 * folder, then reads the Unix mode of each file they leave. The writes come first, with world
 * steps between them, and the modes are checked while the world and backend are still open.
 */
using Morvane.Engine;

namespace Morvane.Tests.Reliability;

/// <summary>The data folder holds progress, e-mail and password hash: other users of the machine may not read any of it.</summary>
public sealed class DataFileModeTests
{
    const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// A folder needs the execute bit to be entered, so its private mode is 700 where a file's is
    /// 600.
    /// </summary>
    const UnixFileMode PrivateFolder = Private | UnixFileMode.UserExecute;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // files an older build left readable by everyone are tightened when opened
    public void The_data_folder_and_every_file_in_it_are_owner_only(bool leftOpenBefore)
    {
        if (OperatingSystem.IsWindows()) return; // modes are a Unix matter
        var parent = Directory.CreateTempSubdirectory("morvane-modes-").FullName;
        var data = Path.Combine(parent, "data");
        try
        {
            string[] names = ["prefs.db", "backend.db", "morvane.log", "analytics.jsonl"];
            if (leftOpenBefore)
            {
                Directory.CreateDirectory(data);
                // Only the log and analytics files are made beforehand. They get mode 644, so they
                // must be tightened when opened, not just created correctly.
                foreach (var n in names.Skip(2)) File.WriteAllText(Path.Combine(data, n), "");
                foreach (var n in names.Skip(2)) File.SetUnixFileMode(Path.Combine(data, n), Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }
            using (var w = World.Create(new WorldOptions { LogSinks = [] }))
            {
                var folder = DataFolder.Resolve(data);
                Platform.InstallDefaults(w, new PlatformOptions { DataPath = folder, UseSystemBrowser = false });
                Assert.NotNull(SystemInfo.deviceUniqueIdentifier);
                Prefs.SetInt("Cash", 1120);
                w.Step(1 / 60f);
                using var backend = new LocalBackendService(w, Path.Combine(folder, "backend.db"));
                backend.LoginWithDeviceId(new DeviceLoginRequest(SystemInfo.deviceUniqueIdentifier, true), _ => { }, _ => { });
                w.Step(1 / 60f);
                var analytics = new JsonLinesAnalytics(Path.Combine(folder, "analytics.jsonl"));
                analytics.LogEvent("Play");
                w.Log.Warn("a line for the log file");

                var files = Directory.GetFiles(folder);
                // SQLite keeps this side file next to an open database, and it holds recent
                // writes. Requiring it here proves that the mode check below covers it, which is
                // why the check sits inside the using block.
                Assert.Contains(Path.Combine(folder, "prefs.db-wal"), files);
                foreach (var f in files)
                    Assert.True(File.GetUnixFileMode(f) == Private, $"{Path.GetFileName(f)} is {File.GetUnixFileMode(f)}");
                // The folder's own mode is checked only when DataFolder.Resolve had to create it.
                if (!leftOpenBefore) Assert.Equal(PrivateFolder, File.GetUnixFileMode(folder));
            }
        }
        finally { Directory.Delete(parent, true); }
    }
}
