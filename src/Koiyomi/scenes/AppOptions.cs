using System.Globalization;

namespace Koiyomi;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    public bool FullScreen { get; init; }
    public Enums.Scenes Scene { get; init; } = Enums.Scenes.LogoScene;
    /// <summary>Shot mode: seconds to wait before the screenshot, and where it goes.</summary>
    public double? ShotAfter { get; init; }
    public string? ShotOut { get; init; }
    /// <summary>Print when the first frame was presented, then quit (the start-up benchmark).</summary>
    public bool FirstFrameProbe { get; init; }
    /// <summary>Options this parser does not know, passed on to the talk scene's launcher.</summary>
    public IReadOnlyList<string> Rest { get; init; } = Array.Empty<string>();

    public bool IsShot => ShotOut != null;

    public const string Usage =
        "usage: koiyomi [--data-dir DIR] [--content DIR] [--windowed | --fullscreen] [--scene NAME]\n" +
        "       koiyomi shot --scene NAME --after SECONDS --out FILE.png [--data-dir DIR] [--content DIR]\n" +
        "       koiyomi play FILE [options]";

    /// <summary>Parses the game's or the shot's options; an error message instead when they are wrong.</summary>
    public static (AppOptions? options, string? error) Parse(IReadOnlyList<string> args, bool shot)
    {
        var o = new AppOptions();
        var rest = new List<string>();
        double? after = null;
        string? output = null;
        var sceneGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            try
            {
                switch (a)
                {
                    case "--data-dir": o = o with { DataDir = Value() }; break;
                    case "--content": o = o with { ContentDir = Value() }; break;
                    case "--windowed": o = o with { FullScreen = false }; break;
                    case "--fullscreen": o = o with { FullScreen = true }; break;
                    case "--first-frame": o = o with { FirstFrameProbe = true }; break;
                    case "--scene":
                        var name = Value();
                        if (!Enum.TryParse<Enums.Scenes>(name, out var s) || s == Enums.Scenes.None || !Enum.IsDefined(s) || name != s.ToString())
                            return (null, $"no scene named {name}; the scenes are {string.Join(", ", SceneRegistry.All)}");
                        o = o with { Scene = s };
                        sceneGiven = true;
                        break;
                    case "--after" when shot:
                        if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || sec < 0 || double.IsNaN(sec))
                            return (null, "--after needs a number of seconds, 0 or more");
                        after = sec;
                        break;
                    case "--out" when shot: output = Value(); break;
                    default:
                        if (!a.StartsWith("--")) return (null, $"unexpected argument {a}");
                        rest.Add(a);
                        // A value that follows an unknown option belongs to it.
                        if (i + 1 < args.Count && !args[i + 1].StartsWith("--")) rest.Add(args[++i]);
                        break;
                }
            }
            catch (ArgumentException e) { return (null, e.Message); }
        }
        if (shot)
        {
            if (!sceneGiven || after == null || output == null) return (null, "shot needs --scene NAME, --after SECONDS and --out FILE.png");
            o = o with { ShotAfter = after, ShotOut = output };
        }
        return (o with { Rest = rest }, null);
    }
}
