namespace Koiyomi;

/// <summary>
/// The keys each command reads, taken from the controllers' own key tables, so the lint converts values exactly as
/// the talk scene does. A value is tried on a scratch record and thrown away.
/// </summary>
public sealed class CommandRule
{
    public required string Command { get; init; }
    /// <summary>Every item is read whatever its key (VOICE), or the one item's value names an object (the deletes).</summary>
    public bool AnyKey { get; init; }
    /// <summary>The command reads no items at all.</summary>
    public bool NoItems { get; init; }
    /// <summary>The line does nothing in this game.</summary>
    public bool NoEffect { get; init; }
    public IReadOnlyList<string> Keys { get; init; } = Array.Empty<string>();
    public Func<string, string> KindOf { get; init; } = _ => "";
    public Func<string, string, ArgOutcome> Try { get; init; } = (_, _) => ArgOutcome.Stored;

    public bool Has(string key) => Keys.Contains(key, StringComparer.Ordinal);

    private static CommandRule Of<T>(string command, KeyTable<T> table, Func<T> scratch) where T : class => new()
    {
        Command = command,
        Keys = table.Keys.ToArray(),
        KindOf = table.KindOf,
        Try = (k, v) => table.Set(scratch(), k, v),
    };

    /// <summary>NUMBER and CHECK_NUM_INT read their items themselves; the same conversions, in a table of their own.</summary>
    private sealed class Counter { }

    private static readonly KeyTable<Counter> NumberKeys = new KeyTable<Counter>().Int("value", (_, _) => { });
    private static readonly KeyTable<Counter> CheckKeys = new KeyTable<Counter>().Int("value", (_, _) => { }).Text("event", (_, _) => { });

    public static readonly IReadOnlyDictionary<string, CommandRule> All = Build();

    private static Dictionary<string, CommandRule> Build()
    {
        var rules = new List<CommandRule>
        {
            Of("BG", CommandKeys.BG, () => new Classes.BG()),
            Of("STILL", CommandKeys.STILL, () => new Classes.STILL()),
            Of("IMAGE", ComIMAGECtrl.Keys, () => new ComIMAGECtrl.IMAGE()),
            Of("CHARA", CommandKeys.CHARA, () => new Classes.CHARA()),
            Of("FADE_IN", CommandKeys.FADEIN, () => new Classes.FADEIN()),
            Of("FADE_OUT", CommandKeys.FADEOUT, () => new Classes.FADEOUT()),
            Of("WINDOW_VIEW", CommandKeys.WINDOW, () => new Classes.WINDOW()),
            Of("QUAKE", CommandKeys.QUAKE, () => new Classes.QUAKE()),
            Of("BGM", CommandKeys.BGM, () => new Classes.BGM()),
            Of("BGM_STOP", CommandKeys.BGM_STOP, () => new Classes.BGM()),
            Of("SELECT_ADD", CommandKeys.SELECT, () => new Classes.SELECT()),
            Of("GO_TO", CommandKeys.GOTO, () => new Classes.GOTO()),
            Of("NUMBER", NumberKeys, () => new Counter()),
            Of("CHECK_NUM_INT", CheckKeys, () => new Counter()),
            new() { Command = "VOICE", AnyKey = true },
            new() { Command = "BG_DELETE", AnyKey = true },
            new() { Command = "CHARA_DELETE", AnyKey = true },
            new() { Command = "IMAGE_DELETE", AnyKey = true },
            new() { Command = "STILL_DELETE", NoItems = true },
            new() { Command = "ALL_DELETE", NoItems = true },
            new() { Command = "END", NoItems = true },
            new() { Command = "SELECT_START", NoItems = true },
        };
        foreach (var name in new[] { "SE", "VIBRATION", "QUAKE_STOP", "ALBUM_FLAG", "NAME", "TALK" })
            rules.Add(new() { Command = name, NoItems = true, NoEffect = true });
        var all = rules.ToDictionary(s => s.Command, StringComparer.Ordinal);
        // Every member of the command set has its entry, so a new command cannot slip past the lint unread.
        foreach (var name in Enum.GetNames<CommandManager.COM_NAME>())
            if (!all.ContainsKey(name)) throw new InvalidOperationException($"The lint does not know the command {name}.");
        return all;
    }
}
