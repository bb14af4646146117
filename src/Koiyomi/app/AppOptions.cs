using System.Globalization;

namespace Koiyomi;

/// <summary>What the command line asked for: the game's or the shot's options.</summary>
public sealed class AppOptions
{
    public string? DataDir { get; set; }
    public string? ContentDir { get; set; }
    /// <summary>Full screen or windowed as asked; none: as the window was left last time.</summary>
    public bool? FullScreen { get; set; }
    public Enums.Scenes Scene { get; set; } = Enums.Scenes.LogoScene;
    /// <summary>Shot mode: seconds to wait before the screenshot, and where it goes.</summary>
    public double? ShotAfter { get; set; }
    public string? ShotOut { get; set; }
    /// <summary>A scenario to open at once in the talk scene, with the selection it is read under.</summary>
    public string? Scenario { get; set; }
    public Enums.Character Chara { get; set; } = Enums.Character.None;
    public Enums.Event Event { get; set; } = Enums.Event.Normal;
    public int Episode { get; set; }
    /// <summary>Shot mode: where the shown UI tree goes, and the node paths to tap one after another.</summary>
    public string? TreeOut { get; set; }
    public List<string> Taps { get; } = new();
    /// <summary>The time of day the app believes it is (the avatar's time slot); none for the real clock.</summary>
    public TimeSpan? Clock { get; set; }
    /// <summary>The story screen opens as if the player had come from this scene.</summary>
    public Enums.Scenes? From { get; set; }
    /// <summary>A file of saved progress (a "CHARADATA" text) the run starts from, instead of the saved data.</summary>
    public string? DataFile { get; set; }
    /// <summary>Debug lines go to the terminal too, not only to the log file.</summary>
    public bool Verbose { get; set; }
    /// <summary>The talk scene reads its scenario file again whenever it changes on disk.</summary>
    public bool Watch { get; set; }

    private bool _sceneGiven;

    public bool IsShot => ShotOut != null;

    public const string Usage =
        "usage: koiyomi [--data-dir DIR] [--content DIR] [--windowed | --fullscreen] [--scene NAME] [--verbose]\n" +
        "       koiyomi --scene TalkScene --scenario NAME [--chara zenji|kouki|rensuke|none] [--event normal|phantom|works|switch|animal|vampire] [--episode N] [--watch]\n" +
        "       koiyomi [--clock HH:MM] ...\n" +
        "       koiyomi --scene StoryScene [--from SCENE] [--chara zenji|kouki|rensuke|none] [--event normal|phantom|works|switch|animal|vampire] [--data FILE]\n" +
        "       koiyomi shot --scene NAME --after SECONDS --out FILE.png [--tree FILE] [--tap PATH]... [--data-dir DIR] [--content DIR] [the options above]\n" +
        "       koiyomi play FILE [options]\n" +
        "       koiyomi lint [FILE|DIR]... [--content DIR]\n" +
        "       koiyomi --version | --install-desktop-entry";

    /// <summary>Parses the game's or the shot's options; an error message instead when they are wrong.</summary>
    public static (AppOptions? options, string? error) Parse(IReadOnlyList<string> args, bool shot)
    {
        var o = new AppOptions();
        if (Table(shot).Parse(args, o) is { } error) return (null, error);
        if (shot && (!o._sceneGiven || o.ShotAfter == null || o.ShotOut == null))
            return (null, "shot needs --scene NAME, --after SECONDS and --out FILE.png");
        if (o.Scenario != null && o.Scene != Enums.Scenes.TalkScene) return (null, "--scenario goes with --scene TalkScene");
        if (o.From != null && o.Scene != Enums.Scenes.StoryScene) return (null, "--from goes with --scene StoryScene");
        return (o, null);
    }

    private static OptionTable<AppOptions> Table(bool shot)
    {
        var table = new OptionTable<AppOptions>()
            .DataDir((o, v) => o.DataDir = v)
            .Content((o, v) => o.ContentDir = v)
            .Flag("--windowed", o => o.FullScreen = false)
            .Flag("--fullscreen", o => o.FullScreen = true)
            .Flag("--verbose", o => o.Verbose = true)
            .Flag("--watch", o => o.Watch = true)
            .Checked("--scene", SetScene)
            .Checked("--from", SetFrom)
            .Data((o, v) => o.DataFile = v)
            .Value("--scenario", (o, v) => o.Scenario = v)
            .Selection((o, v) => o.Chara = v, (o, v) => o.Event = v, (o, v) => o.Episode = v)
            .Checked("--clock", SetClock);
        if (shot)
        {
            table.Checked("--after", SetAfter)
                 .Value("--out", (o, v) => o.ShotOut = v)
                 .Value("--tree", (o, v) => o.TreeOut = v)
                 .Checked("--tap", AddTap);
        }
        return table;
    }

    private static string? SetScene(AppOptions o, string name)
    {
        if (SceneNamed(name) is not { } s) return $"no scene named {name}; the scenes are {string.Join(", ", SceneRegistry.All)}";
        o.Scene = s;
        o._sceneGiven = true;
        return null;
    }

    private static string? SetFrom(AppOptions o, string name)
    {
        if (SceneNamed(name) is not { } s) return $"--from takes a scene name ({string.Join(", ", SceneRegistry.All)}), not \"{name}\"";
        o.From = s;
        return null;
    }

    private static Enums.Scenes? SceneNamed(string name) =>
        Enum.TryParse<Enums.Scenes>(name, out var s) && s != Enums.Scenes.None && Enum.IsDefined(s) && name == s.ToString() ? s : null;

    private static string? SetAfter(AppOptions o, string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || sec < 0 || double.IsNaN(sec))
            return "--after needs a number of seconds, 0 or more";
        o.ShotAfter = sec;
        return null;
    }

    private static string? AddTap(AppOptions o, string path)
    {
        if (path.Split('/').Any(part => part.Length == 0)) return "--tap needs a path of node names such as Canvas/btn_Prologue";
        o.Taps.Add(path);
        return null;
    }

    private static string? SetClock(AppOptions o, string text)
    {
        if (!TryClock(text, out var time)) return "--clock needs a time of day as HH:MM, from 00:00 to 23:59";
        o.Clock = time;
        return null;
    }

    public static bool TryClock(string text, out TimeSpan time)
    {
        time = default;
        var parts = text.Split(':');
        if (parts.Length != 2 || parts[0].Length is < 1 or > 2 || parts[1].Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || h > 23) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var m) || m > 59) return false;
        time = new TimeSpan(h, m, 0);
        return true;
    }
}
