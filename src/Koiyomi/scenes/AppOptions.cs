/*
 * Turns a command line into an immutable set of options, or into an error text to show. Parse
 * walks the arguments once, and each accepted option replaces the record with a changed copy.
 * Rules that involve several options are checked only after the walk, so the order of options on
 * the command line doesn't matter. The caller's shot flag decides whether the screenshot options
 * are recognised and whether some of them are required. TryClock is the strict time reader behind
 * the clock option.
 */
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
    /// <summary>A scenario to open at once in the talk scene, with the selection it is read under.</summary>
    public string? Scenario { get; init; }
    public Enums.Character Chara { get; init; } = Enums.Character.None;
    public Enums.Event Event { get; init; } = Enums.Event.Normal;
    public int Episode { get; init; }
    /// <summary>Shot mode: where the shown UI tree goes, the node paths to tap one after another, and the saved progress to start from.</summary>
    public string? TreeOut { get; init; }
    /// <summary>
    /// Starts empty rather than null, so the path check at the end of Parse can run when no tap was
    /// given.
    /// </summary>
    public IReadOnlyList<string> Taps { get; init; } = Array.Empty<string>();
    public string? DataFile { get; init; }
    /// <summary>The time of day the app believes it is (the avatar's time slot); none for the real clock.</summary>
    public TimeSpan? Clock { get; init; }

    /// <summary>
    /// Parse fills ShotOut only when its shot flag is set, and then insists on it, so the output
    /// path doubles as the mode flag.
    /// </summary>
    public bool IsShot => ShotOut != null;

    /// <summary>
    /// Written by hand, apart from the switch in Parse: a new option, character word or event word
    /// has to be added here too.
    /// </summary>
    public const string Usage =
        "usage: koiyomi [--data-dir DIR] [--content DIR] [--windowed | --fullscreen] [--scene NAME]\n" +
        "       koiyomi --scene TalkScene --scenario NAME [--chara zenji|kouki|rensuke|none] [--event normal|phantom|works|switch|animal|vampire] [--episode N]\n" +
        "       koiyomi [--clock HH:MM] ...\n" +
        "       koiyomi shot --scene NAME --after SECONDS --out FILE.png [--tree FILE] [--tap PATH]... [--data FILE] [--clock HH:MM] [--data-dir DIR] [--content DIR]\n" +
        "       koiyomi play FILE [options]";

    /// <summary>Parses the game's or the shot's options; an error message instead when they are wrong.</summary>
    public static (AppOptions? options, string? error) Parse(IReadOnlyList<string> args, bool shot)
    {
        var o = new AppOptions();
        // Kept outside the record and nullable, so that "not given" stays distinct from a valid 0
        // seconds.
        double? after = null;
        string? output = null;
        // Needed because Scene already has a default, so the record can't show whether the option
        // was given.
        var sceneGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves i onto the value, so the loop doesn't read it again as an option. The next
            // argument is taken whatever it looks like: "--data-dir --windowed" makes "--windowed"
            // the directory. With nothing left it throws, and the catch below turns that into the
            // returned error.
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
                        // Enum.TryParse also accepts numbers and surrounding spaces, so the parsed
                        // value must print back exactly as typed: "1" may parse, but is refused
                        // because its text is a name.
                        if (!Enum.TryParse<Enums.Scenes>(name, out var s) || s == Enums.Scenes.None || !Enum.IsDefined(s) || name != s.ToString())
                            return (null, $"no scene named {name}; the scenes are {string.Join(", ", SceneRegistry.All)}");
                        o = o with { Scene = s };
                        sceneGiven = true;
                        break;
                    // Outside shot mode the guard fails and the option falls through to the
                    // unknown-argument error.
                    case "--after" when shot:
                        // NaN needs its own test because NaN < 0 is false. The invariant culture
                        // keeps "1.5" valid on systems that write a decimal comma.
                        if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || sec < 0 || double.IsNaN(sec))
                            return (null, "--after needs a number of seconds, 0 or more");
                        after = sec;
                        break;
                    case "--out" when shot: output = Value(); break;
                    case "--tree" when shot: o = o with { TreeOut = Value() }; break;
                    // Repeated taps add up in the order given, while other repeated options keep
                    // the last value.
                    case "--tap" when shot: o = o with { Taps = o.Taps.Append(Value()).ToArray() }; break;
                    case "--data" when shot: o = o with { DataFile = Value() }; break;
                    case "--clock":
                        if (!TryClock(Value(), out var clock)) return (null, "--clock needs a time of day as HH:MM, from 00:00 to 23:59");
                        o = o with { Clock = clock };
                        break;
                    case "--scenario": o = o with { Scenario = Value() }; break;
                    case "--chara":
                        if (!TalkLaunch.TryChara(Value(), out var chara)) return (null, $"--chara takes one of {string.Join(", ", TalkLaunch.CharaWords.Keys)}");
                        o = o with { Chara = chara };
                        break;
                    case "--event":
                        if (!TalkLaunch.TryEvent(Value(), out var ev)) return (null, $"--event takes one of {string.Join(", ", TalkLaunch.EventWords.Keys)}");
                        o = o with { Event = ev };
                        break;
                    case "--episode":
                        if (!TalkLaunch.TryEpisode(Value(), out var episode)) return (null, "--episode takes a number, 0 or more");
                        o = o with { Episode = episode };
                        break;
                    default:
                        return (null, $"unknown argument {a}");
                }
            }
            catch (ArgumentException e) { return (null, e.Message); }
        }
        if (shot)
        {
            if (!sceneGiven || after == null || output == null) return (null, "shot needs --scene NAME, --after SECONDS and --out FILE.png");
            o = o with { ShotAfter = after, ShotOut = output };
        }
        // An empty part means a leading, trailing or doubled slash: "Canvas//btn" splits into
        // "Canvas", "" and "btn" and is refused.
        if (o.Taps.Any(t => t.Length == 0 || t.Split('/').Any(part => part.Length == 0))) return (null, "--tap needs a path of node names such as Canvas/btn_Prologue");
        // The default scene is LogoScene, so a scenario without any scene option is refused as
        // well.
        if (o.Scenario != null && o.Scene != Enums.Scenes.TalkScene) return (null, "--scenario goes with --scene TalkScene");
        return (o, null);
    }

    /// <summary>
    /// Reads a time as an offset from midnight: "7:05" gives 7 hours 5 minutes, while "7:5" and
    /// "24:00" fail. On failure the result is zero, which equals midnight, so check the return
    /// value first.
    /// </summary>
    public static bool TryClock(string text, out TimeSpan time)
    {
        time = default;
        var parts = text.Split(':');
        if (parts.Length != 2 || parts[0].Length is < 1 or > 2 || parts[1].Length != 2) return false;
        // NumberStyles.None allows digits only, so signs and spaces such as "+7" fail and no lower
        // bound check is needed.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || h > 23) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var m) || m > 59) return false;
        time = new TimeSpan(h, m, 0);
        return true;
    }
}
