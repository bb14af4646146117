using Koiyomi.Engine;

namespace Koiyomi;

public static class Program
{
    /// <summary>The commands beside the game itself, by their first word; each takes the arguments after it.</summary>
    private static readonly Dictionary<string, Func<string[], int>> Commands = new(StringComparer.Ordinal)
    {
        ["play"] = args => WithContent(HeadlessPlayer.Main, args),
        ["lint"] = args => WithContent(LintCommand.Main, args),
        ["map"] = args => WithContent(MapCommand.Main, args),
        ["shot"] = args => RunGame(args, shot: true),
        ["help"] = _ => Help(),
        ["--help"] = _ => Help(),
        ["-h"] = _ => Help(),
        ["--version"] = _ => PrintVersion(),
        [DesktopEntry.Command] = DesktopEntry.Run,
    };

    public static int Main(string[] args)
    {
        CrashReport.Watch();
        try
        {
            return args.Length > 0 && Commands.TryGetValue(args[0], out var command) ? command(args[1..]) : RunGame(args, shot: false);
        }
        catch (Exception e)
        {
            CrashReport.Write(e, CrashReport.DefaultLog());
            return CrashReport.ExitCode;
        }
    }

    /// <summary>The player's build generates its content in the user's cache folder, never beside itself.</summary>
    private static void UsePlayerContent()
    {
#if KOIYOMI_PLAYER_BUILD
        var cache = PlayerContent.CacheFolder();
        if (PlayerContent.Prepare(Path.Combine(AppContext.BaseDirectory, "content"), cache) is { } why)
            Console.Error.WriteLine($"koiyomi: {why}; the content beside the program is read as it is.");
        else ContentLocation.DefaultRoot = cache;
#endif
    }

    private static int PrintVersion()
    {
        Console.WriteLine($"koiyomi {AppVersion.Text}");
        return 0;
    }

    private static int WithContent(Func<string[], int> command, string[] args)
    {
        UsePlayerContent();
        return command(args);
    }

    private static int RunGame(string[] args, bool shot)
    {
        UsePlayerContent();
        var (options, error) = AppOptions.Parse(args, shot);
        return options == null ? SharedOptions.Refuse("koiyomi", error!, AppOptions.Usage) : AppStart.Run(options);
    }

    private static int Help()
    {
        Console.WriteLine(AppOptions.Usage);
        return 0;
    }
}
