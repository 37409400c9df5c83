using System.Diagnostics;
using Morvane.Art;

namespace Morvane.Desktop.Tests;

public sealed class PackagingTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "morvane-pack-" + Guid.NewGuid().ToString("N"));

    static string PackagingFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "packaging"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Icons_come_in_every_theme_size_as_a_rounded_tile()
    {
        var files = AppIcon.Export(root);
        Assert.Equal(AppIcon.Sizes.Length + 1, files.Count);
        // The Windows icon holds the same images: a directory of sizes and offsets, then the PNGs.
        var ico = File.ReadAllBytes(Path.Combine(root, AppIcon.WindowsFileName));
        Assert.Equal((0, 1, AppIcon.Sizes.Length), (BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2), (int)BitConverter.ToUInt16(ico, 4)));
        for (int i = 0; i < AppIcon.Sizes.Length; i++)
        {
            int e = 6 + 16 * i, size = AppIcon.Sizes[i];
            Assert.Equal(size % 256, ico[e]);
            int length = BitConverter.ToInt32(ico, e + 8), offset = BitConverter.ToInt32(ico, e + 12);
            var image = PngWriter.Decode(ico.AsSpan(offset, length));
            Assert.Equal((size, size), (image.width, image.height));
        }
        foreach (int size in AppIcon.Sizes)
        {
            var path = Path.Combine(root, "hicolor", $"{size}x{size}", "apps", AppIcon.FileName);
            var png = PngWriter.Decode(File.ReadAllBytes(path));
            Assert.Equal((size, size), (png.width, png.height));
            // Corners are see-through (the tile is rounded), the middle is the opaque red mark.
            Assert.True(png.pixels[3] < 32, $"{size}: corner alpha {png.pixels[3]}");
            int mid = (size / 2 * size + size / 2) * 4;
            Assert.True(png.pixels[mid + 3] > 240 && png.pixels[mid] > png.pixels[mid + 2], $"{size}: centre pixel");
        }
    }

    [Fact]
    public void Install_puts_entry_and_icons_in_the_users_folders_and_uninstall_takes_them_out()
    {
        if (OperatingSystem.IsWindows()) return;
        // A release folder whose name needs the desktop entry's quoting.
        var release = Path.Combine(root, "My Games", "morvane \"1\" $v");
        Directory.CreateDirectory(release);
        foreach (var f in new[] { "install.sh", "uninstall.sh", "morvane.desktop" })
            File.Copy(Path.Combine(PackagingFolder(), f), Path.Combine(release, f));
        var exe = Path.Combine(release, "Morvane.Desktop");
        File.WriteAllText(exe, "#!/bin/sh\nexit 0\n");
        File.SetUnixFileMode(exe, (UnixFileMode)0b111_101_101);
        AppIcon.Export(Path.Combine(release, "icons"));
        var home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);

        Assert.Equal(0, Shell(Path.Combine(release, "install.sh"), home));
        var share = Path.Combine(home, ".local", "share");
        var entry = Path.Combine(share, "applications", "morvane.desktop");
        var lines = File.ReadAllLines(entry);
        Assert.Contains("Icon=morvane", lines);
        Assert.Equal(exe, ExecArgument(lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..]));
        foreach (int size in AppIcon.Sizes)
            Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", "morvane.png")), $"icon {size}");

        var progress = Path.Combine(share, "morvane", "prefs.db");
        Directory.CreateDirectory(Path.GetDirectoryName(progress)!);
        File.WriteAllText(progress, "keep me");
        Assert.Equal(0, Shell(Path.Combine(release, "uninstall.sh"), home));
        Assert.False(File.Exists(entry));
        Assert.Empty(Directory.GetFiles(Path.Combine(share, "icons"), "morvane.png", SearchOption.AllDirectories));
        Assert.Equal("keep me", File.ReadAllText(progress));
    }

    /// <summary>Undoes the desktop entry's escaping of a one-argument Exec: the string level, then the quoting.</summary>
    static string ExecArgument(string value)
    {
        var s = value.Replace(@"\\", @"\", StringComparison.Ordinal);
        Assert.True(s.Length >= 2 && s[0] == '"' && s[^1] == '"', $"Exec is not one quoted argument: {value}");
        var sb = new System.Text.StringBuilder();
        for (int i = 1; i < s.Length - 1; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length - 1 && "\"`$\\".Contains(s[i + 1], StringComparison.Ordinal)) i++;
            // Unescaped, these end the argument or ask the launcher's shell rules for something else.
            else Assert.False("\"`$\\".Contains(s[i], StringComparison.Ordinal), $"unescaped {s[i]} in Exec: {value}");
            sb.Append(s[i]);
        }
        return sb.ToString();
    }

    static int Shell(string script, string home)
    {
        var psi = new ProcessStartInfo("/bin/bash", [script]) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["HOME"] = home;
        psi.Environment.Remove("XDG_DATA_HOME");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err.Result);
        return p.ExitCode;
    }
}
