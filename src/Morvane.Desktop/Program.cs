namespace Morvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Morvane: {parsed.Error}");
            return CommandLine.UsageExitCode;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        // Sounds are synthesised on a worker while the window opens.
        _ = GameSounds.Prewarm();
        using var host = new DesktopHost(options, GameBoot.Install, ScriptedPlay.FromOptions);
        return host.Run();
    }
}
