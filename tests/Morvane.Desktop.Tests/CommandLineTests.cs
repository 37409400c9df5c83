namespace Morvane.Desktop.Tests;

[Collection(ConsoleCollection.Name)]
public class CommandLineTests
{
    public static TheoryData<string[], Func<DesktopOptions, bool>> Good => new()
    {
        { [], o => !o.Headless && o.Frames == 0 && o.Scene == null && o.Fullscreen == null },
        { ["--headless", "--frames", "30"], o => o.Headless && o.Frames == 30 },
        { ["--frames=5"], o => o.Frames == 5 },
        { ["--scene", "MainMenu"], o => o.Scene == "MainMenu" },
        { ["--data-dir", "/tmp/m d"], o => o.DataDir == "/tmp/m d" },
        { ["--seed", "-42"], o => o.Seed == -42 },
        { ["--fixed-dt", "0.02"], o => o.FixedDt == 0.02f },
        { ["--windowed"], o => o.Fullscreen == false },
        { ["--fullscreen"], o => o.Fullscreen == true },
        { ["--fullscreen", "--windowed"], o => o.Fullscreen == false },
        { ["--resolution", "1920x1080"], o => o.Width == 1920 && o.Height == 1080 },
        { ["--resolution=960X540"], o => o.Width == 960 && o.Height == 540 },
        { ["--screenshot", "out/shot.png"], o => o.ScreenshotPath == "out/shot.png" },
        { ["--demo", "--frames", "120"], o => o.Demo && o.Frames == 120 },
        { ["--help"], o => o.Help },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Accepts_good_options(string[] args, Func<DesktopOptions, bool> check)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.Ok, r.Error);
        Assert.True(check(r.Options!));
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "frames" }, "unknown option 'frames'")]
    [InlineData(new[] { "--frames" }, "option --frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "option --frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number above 0")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number above 0")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number above 0")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames needs a whole number above 0")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--fixed-dt", "0" }, "--fixed-dt needs seconds above 0")]
    [InlineData(new[] { "--fixed-dt", "NaN" }, "--fixed-dt needs seconds above 0")]
    [InlineData(new[] { "--fixed-dt", "2" }, "--fixed-dt needs seconds above 0")]
    [InlineData(new[] { "--resolution", "1280" }, "--resolution needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--resolution", "100x100" }, "smaller than the game's smallest window")]
    [InlineData(new[] { "--resolution", "x720" }, "--resolution needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--resolution", "1280x-720" }, "--resolution needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--resolution", "0x0" }, "--resolution needs WIDTHxHEIGHT between 960x540")]
    [InlineData(new[] { "--resolution", "20000x1080" }, "--resolution needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--resolution", "640x360" }, "--resolution 640x360 is smaller than the game's smallest window, 960x540")]
    [InlineData(new[] { "--resolution", "959x540" }, "smaller than the game's smallest window")]
    [InlineData(new[] { "--resolution", "1920x539" }, "smaller than the game's smallest window")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot needs a .png path")]
    [InlineData(new[] { "--script", "/no/such/file.txt" }, "--script file not found")]
    [InlineData(new[] { "--scene", " " }, "--scene needs a scene name")]
    [InlineData(new[] { "--headless=yes" }, "option --headless takes no value")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window")]
    public void Rejects_bad_options_with_one_line(string[] args, string expected)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        Assert.Contains(expected, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    public void Bad_option_exits_with_code_2_and_one_line_on_stderr()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(["--frames", "abc"])); }
        finally { Console.SetError(old); }
        var text = err.ToString().TrimEnd();
        Assert.Single(text.Split('\n'));
        Assert.StartsWith("Morvane: --frames", text);
    }

    [Fact]
    public void Script_option_accepts_an_existing_file()
    {
        var path = Path.GetTempFileName();
        try
        {
            var r = CommandLine.Parse(["--script", path]);
            Assert.True(r.Ok, r.Error);
            Assert.Equal(path, r.Options!.ScriptPath);
        }
        finally { File.Delete(path); }
    }
}
