namespace Koiyomi;

/// <summary>
/// The options of one command (`koiyomi`, `shot`, `play`, `lint`): each option is declared once with what it does to
/// the command's options object. A checked option's check returns an error text, or null when the value is good.
/// Adding an option to a command is one line in that command's table.
/// </summary>
public sealed class OptionTable<T>
{
    private readonly Dictionary<string, (bool takesValue, Func<T, string, string?> apply)> _options = new(StringComparer.Ordinal);
    private Func<T, string, string?>? _operand;

    /// <summary>An option without a value.</summary>
    public OptionTable<T> Flag(string name, Action<T> set)
    {
        _options.Add(name, (false, (o, _) => { set(o); return null; }));
        return this;
    }

    /// <summary>An option with one value, checked and applied by <paramref name="apply"/>: an error text, or null.</summary>
    public OptionTable<T> Checked(string name, Func<T, string, string?> apply)
    {
        _options.Add(name, (true, apply));
        return this;
    }

    /// <summary>An option with one value taken as it is.</summary>
    public OptionTable<T> Value(string name, Action<T, string> set) => Checked(name, (o, v) => { set(o, v); return null; });

    /// <summary>What a word that is not an option means (a file, say); without it such a word is refused.</summary>
    public OptionTable<T> Operand(Func<T, string, string?> apply)
    {
        _operand = apply;
        return this;
    }

    /// <summary>Applies the arguments to <paramref name="into"/>, left to right; the first error, or null.</summary>
    public string? Parse(IReadOnlyList<string> args, T into)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? error;
            if (_options.TryGetValue(a, out var option))
            {
                if (option.takesValue && i + 1 >= args.Count) return $"{a} needs a value";
                error = option.apply(into, option.takesValue ? args[++i] : "");
            }
            else if (a.StartsWith("--", StringComparison.Ordinal)) return $"unknown option {a}";
            else if (_operand == null) return $"unknown argument {a}";
            else error = _operand(into, a);
            if (error != null) return error;
        }
        return null;
    }
}

/// <summary>The options that several commands take, each parsed and checked here alone, with one wording of its errors.</summary>
public static class SharedOptions
{
    public static OptionTable<T> Chara<T>(this OptionTable<T> table, Action<T, Enums.Character> set) =>
        table.Checked("--chara", (o, v) => TalkLaunch.TryChara(v, out var c) ? Set(set, o, c) : OneOf("--chara", TalkLaunch.CharaWords.Keys, v));

    public static OptionTable<T> Event<T>(this OptionTable<T> table, Action<T, Enums.Event> set) =>
        table.Checked("--event", (o, v) => TalkLaunch.TryEvent(v, out var e) ? Set(set, o, e) : OneOf("--event", TalkLaunch.EventWords.Keys, v));

    public static OptionTable<T> Episode<T>(this OptionTable<T> table, Action<T, int> set) =>
        table.Checked("--episode", (o, v) => TalkLaunch.TryEpisode(v, out var n) ? Set(set, o, n) : $"--episode takes a number, 0 or more, not \"{v}\"");

    /// <summary>The content folder must be there: a wrong one would show an empty game or plant content where none belongs.</summary>
    public static OptionTable<T> Content<T>(this OptionTable<T> table, Action<T, string> set) =>
        table.Checked("--content", (o, v) => Directory.Exists(v) ? Set(set, o, v) : $"no content folder {v}");

    /// <summary>A saved progress ("CHARADATA") file; read by the command, which reports a file it can't read.</summary>
    public static OptionTable<T> Data<T>(this OptionTable<T> table, Action<T, string> set) => table.Value("--data", set);

    /// <summary>Where the saved data and the log are kept; made when missing.</summary>
    public static OptionTable<T> DataDir<T>(this OptionTable<T> table, Action<T, string> set) => table.Value("--data-dir", set);

    /// <summary>The selection a story is read under: --chara, --event and --episode.</summary>
    public static OptionTable<T> Selection<T>(this OptionTable<T> table,
        Action<T, Enums.Character> chara, Action<T, Enums.Event> ev, Action<T, int> episode) =>
        table.Chara(chara).Event(ev).Episode(episode);

    /// <summary>Writes the refusal of a command line to standard error; the exit code for bad arguments.</summary>
    public static int Refuse(string command, string error, string usage)
    {
        Console.Error.WriteLine($"{command}: {error}\n{usage}");
        return 2;
    }

    private static string? Set<T, V>(Action<T, V> set, T o, V v)
    {
        set(o, v);
        return null;
    }

    private static string OneOf(string option, IEnumerable<string> words, string given) =>
        $"{option} takes one of {string.Join(", ", words)}, not \"{given}\"";
}
