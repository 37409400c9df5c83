namespace Morvane.Desktop.Tests;

/// <summary>Tests that swap the process console: they run alone, so no other test's output lands in their capture.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "Console";
}

[Collection(ConsoleCollection.Name)]
public sealed class HelpAndVersionTests
{
    /// <summary>A value each kind of option accepts.</summary>
    static string SampleValue(OptionInfo o, string file) => o.Value switch
    {
        "N" => "3",
        "SECONDS" => "0.5",
        "WxH" => "1024x768",
        "PATH" => "shot.png",
        "FILE" => file,
        "DIR" => Path.GetTempPath(),
        "NAME" => "Start",
        _ => throw new InvalidOperationException($"no sample for {o.Name} {o.Value}: add one"),
    };

    [Fact]
    public void Every_option_in_the_table_parses_and_the_help_describes_each_visible_one_on_its_line()
    {
        var file = Path.GetTempFileName();
        try
        {
            var help = CommandLine.Usage.Split('\n');
            foreach (var o in CommandLine.Options)
            {
                var args = o.Value == null ? new[] { o.Name } : [o.Name, SampleValue(o, file)];
                var r = CommandLine.Parse(args);
                Assert.True(r.Ok, $"{o.Name}: {r.Error}");
                var line = help.FirstOrDefault(l => l.Contains(o.Name + " ", StringComparison.Ordinal) || l.TrimEnd().EndsWith(o.Name, StringComparison.Ordinal));
                if (o.Hidden) Assert.Null(line);
                else
                {
                    Assert.NotNull(line);
                    Assert.Contains(o.Help, line);
                    if (o.Value != null) Assert.Contains($"{o.Name} {o.Value}", line);
                    if (o.Alias != null) Assert.Contains(o.Alias, line);
                }
            }
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_name_missing_from_the_table_is_refused_even_if_it_looks_like_one()
    {
        Assert.DoesNotContain(CommandLine.Options, o => o.Name == "--verbose");
        Assert.Contains("unknown option '--verbose'", CommandLine.Parse(["--verbose"]).Error);
        Assert.Contains("option --version takes no value", CommandLine.Parse(["--version=2"]).Error);
        Assert.True(CommandLine.Parse(["-h"]).Options!.Help);
    }

    [Theory]
    [InlineData(new[] { "--version" }, "Morvane ")]
    [InlineData(new[] { "--help" }, "usage: Morvane.Desktop")]
    public void Version_and_help_print_and_exit_zero(string[] args, string start)
    {
        var o = new StringWriter();
        var old = Console.Out;
        Console.SetOut(o);
        int code;
        try { code = Program.Main(args); }
        finally { Console.SetOut(old); }
        Assert.Equal(0, code);
        Assert.StartsWith(start, o.ToString());
        if (args[0] == "--version") Assert.Equal($"Morvane {AppVersion.Current}", o.ToString().Trim());
    }

    [Theory]
    [InlineData("1.2.3+0123456789abcdef", "1.2.3", "0123456")]
    [InlineData("1.2.3-rc.1+abc", "1.2.3-rc.1", "abc")]
    [InlineData("2.0.0", "2.0.0", null)]
    [InlineData("2.0.0+", "2.0.0", null)]
    public void The_version_shown_drops_the_commit_the_build_appends(string informational, string version, string? commit)
    {
        Assert.Equal((version, commit), AppVersion.Split(informational));
    }

    [Fact]
    public void The_build_carries_a_version_without_the_commit()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$", AppVersion.Current);
    }
}
