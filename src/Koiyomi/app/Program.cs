namespace Koiyomi;

public static class Program
{
    /// <summary>The commands beside the game itself, by their first word; each takes the arguments after it.</summary>
    private static readonly Dictionary<string, Func<string[], int>> Commands = new(StringComparer.Ordinal)
    {
        ["play"] = HeadlessPlayer.Main,
        ["lint"] = LintCommand.Main,
        ["map"] = MapCommand.Main,
        ["shot"] = args => RunGame(args, shot: true),
        ["help"] = _ => Help(),
        ["--help"] = _ => Help(),
        ["-h"] = _ => Help(),
    };

    public static int Main(string[] args) =>
        args.Length > 0 && Commands.TryGetValue(args[0], out var command) ? command(args[1..]) : RunGame(args, shot: false);

    private static int RunGame(string[] args, bool shot)
    {
        var (options, error) = AppOptions.Parse(args, shot);
        return options == null ? SharedOptions.Refuse("koiyomi", error!, AppOptions.Usage) : AppStart.Run(options);
    }

    private static int Help()
    {
        Console.WriteLine(AppOptions.Usage);
        return 0;
    }
}
