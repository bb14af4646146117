using static Koiyomi.CommandManager;

namespace Koiyomi;

/// <summary>How the dispatcher carries a command line out.</summary>
public enum CommandRun
{
    /// <summary>Its controller is started and the block waits until it reports finished.</summary>
    Waited,
    /// <summary>Its controller is started and the block goes on at once.</summary>
    NotWaited,
    /// <summary>The dispatcher does it itself.</summary>
    Dispatcher,
    /// <summary>Nothing happens: the line counts as finished at once.</summary>
    Nothing,
}

/// <summary>How a command's argument items are read.</summary>
public enum CommandItems
{
    /// <summary>By key, with the conversions of the command's key table.</summary>
    Keyed,
    /// <summary>Every item is read whatever its key (VOICE), or the one item's value names an object (the deletes).</summary>
    AnyKey,
    /// <summary>No item is read.</summary>
    None,
}

/// <summary>The keys of one command with their conversions, seen without their record type.</summary>
public sealed class CommandKeyRule
{
    public required IReadOnlyList<string> Keys { get; init; }
    public required Func<string, string> KindOf { get; init; }
    /// <summary>Converts a value as the controller would, on a scratch record that is thrown away.</summary>
    public required Func<string, string, ArgOutcome> Try { get; init; }
    public required IReadOnlyList<string> ColourKeys { get; init; }

    public static CommandKeyRule Of<T>(KeyTable<T> table) where T : class, new() => new()
    {
        Keys = table.Keys.ToArray(),
        KindOf = table.KindOf,
        Try = (k, v) => table.Set(new T(), k, v),
        ColourKeys = table.ColourKeys,
    };
}

/// <summary>
/// One scenario command: how it is run, the controller that sits in its slot, and the keys it reads, from which the
/// dispatcher, the stage builder and the lint all take what they need. What it raises is in its controller.
/// </summary>
public sealed record ScenarioCommand
{
    public required COM_NAME Name { get; init; }
    public required CommandRun Run { get; init; }
    public CommandItems Items { get; init; } = CommandItems.Keyed;
    public CommandKeyRule? Keys { get; init; }
    /// <summary>Makes the stage's controller for the command's slot; none when the stage puts none there.</summary>
    public Func<StageCommand>? StageController { get; init; }
    /// <summary>The talk scene puts a controller of its own into the command's slot (choices, names, talk).</summary>
    public bool SceneController { get; init; }

    public bool HasSlot => StageController != null || SceneController;

    /// <summary>A colour's parentheses would cut the argument text short: its controller is given the whole line.</summary>
    public bool TakesWholeLine => Keys is { ColourKeys.Count: > 0 };
}

/// <summary>Every scenario command, in the order of <see cref="COM_NAME"/>; its slot is its value.</summary>
public static class ScenarioCommands
{
    // NUMBER and CHECK_NUM_INT read their items themselves; the same conversions, in a table of their own.
    private sealed class Counter { }

    private static readonly KeyTable<Counter> NumberKeys = new KeyTable<Counter>().Int("value", (_, _) => { });
    private static readonly KeyTable<Counter> CheckKeys = new KeyTable<Counter>().Int("value", (_, _) => { }).Text("event", (_, _) => { });

    private static ScenarioCommand Stage<TCtrl, TRecord>(COM_NAME name, KeyTable<TRecord> keys, CommandRun run = CommandRun.Waited)
        where TCtrl : StageCommand, new() where TRecord : class, new() =>
        new() { Name = name, Run = run, Keys = CommandKeyRule.Of(keys), StageController = () => new TCtrl() };

    private static ScenarioCommand Dispatcher<TRecord>(COM_NAME name, KeyTable<TRecord> keys) where TRecord : class, new() =>
        new() { Name = name, Run = CommandRun.Dispatcher, Keys = CommandKeyRule.Of(keys) };

    private static ScenarioCommand Dispatcher(COM_NAME name, CommandItems items) =>
        new() { Name = name, Run = CommandRun.Dispatcher, Items = items };

    private static ScenarioCommand Nothing(COM_NAME name, bool sceneController = false) =>
        new() { Name = name, Run = CommandRun.Nothing, Items = CommandItems.None, SceneController = sceneController };

    public static readonly IReadOnlyList<ScenarioCommand> All = Checked(new[]
    {
        Stage<ComBGCtrl, Classes.BG>(COM_NAME.BG, CommandKeys.BG),
        Stage<ComCHARACtrl, Classes.CHARA>(COM_NAME.CHARA, CommandKeys.CHARA),
        Stage<ComSTILLCtrl, Classes.STILL>(COM_NAME.STILL, CommandKeys.STILL),
        Stage<ComIMAGECtrl, ComIMAGECtrl.IMAGE>(COM_NAME.IMAGE, ComIMAGECtrl.Keys),
        // Sound effects are not played: the slot holds a controller that nothing drives.
        Nothing(COM_NAME.SE) with { StageController = () => new ComSECtrl() },
        Stage<ComBGMCtrl, Classes.BGM>(COM_NAME.BGM, CommandKeys.BGM),
        Stage<ComFADEINCtrl, Classes.FADEIN>(COM_NAME.FADE_IN, CommandKeys.FADEIN),
        Stage<ComFADEOUTCtrl, Classes.FADEOUT>(COM_NAME.FADE_OUT, CommandKeys.FADEOUT),
        Stage<ComWINDOWCtrl, Classes.WINDOW>(COM_NAME.WINDOW_VIEW, CommandKeys.WINDOW),
        Stage<ComQUAKECtrl, Classes.QUAKE>(COM_NAME.QUAKE, CommandKeys.QUAKE),
        Dispatcher(COM_NAME.SELECT_ADD, CommandKeys.SELECT) with { SceneController = true },
        Dispatcher(COM_NAME.GO_TO, CommandKeys.GOTO) with { SceneController = true },
        Nothing(COM_NAME.ALBUM_FLAG, sceneController: true),
        Nothing(COM_NAME.NAME, sceneController: true),
        Nothing(COM_NAME.TALK, sceneController: true),
        new() { Name = COM_NAME.VOICE, Run = CommandRun.NotWaited, Items = CommandItems.AnyKey, StageController = () => new ComVoiceCtrl() },
        Dispatcher(COM_NAME.SELECT_START, CommandItems.None),
        Nothing(COM_NAME.QUAKE_STOP),
        Dispatcher(COM_NAME.BGM_STOP, CommandKeys.BGM_STOP),
        Nothing(COM_NAME.VIBRATION),
        Dispatcher(COM_NAME.BG_DELETE, CommandItems.AnyKey),
        Dispatcher(COM_NAME.CHARA_DELETE, CommandItems.AnyKey),
        Dispatcher(COM_NAME.STILL_DELETE, CommandItems.None),
        Dispatcher(COM_NAME.ALL_DELETE, CommandItems.None),
        Dispatcher(COM_NAME.IMAGE_DELETE, CommandItems.AnyKey),
        Dispatcher(COM_NAME.NUMBER, NumberKeys),
        Dispatcher(COM_NAME.CHECK_NUM_INT, CheckKeys),
        Dispatcher(COM_NAME.END, CommandItems.None),
    });

    /// <summary>The command of that name (exact, case-sensitive), or none for a name that is no command.</summary>
    public static ScenarioCommand? Find(string name) =>
        Enum.TryParse<COM_NAME>(name, false, out var com) && Enum.IsDefined(com) && com.ToString() == name ? All[(int)com] : null;

    public static ScenarioCommand Of(COM_NAME name) => All[(int)name];

    /// <summary>The slots a scene must hold: up to the last command with a controller.</summary>
    public static int SlotCount => (int)All.Last(c => c.HasSlot).Name + 1;

    // Each member of the command set has its entry at its own place, so a new command can't slip past unread.
    private static ScenarioCommand[] Checked(ScenarioCommand[] all)
    {
        var names = Enum.GetValues<COM_NAME>();
        if (names.Length != all.Length) throw new InvalidOperationException($"{names.Length} commands, {all.Length} declared");
        for (var i = 0; i < all.Length; i++)
            if ((int)all[i].Name != i || names[i] != all[i].Name)
                throw new InvalidOperationException($"the command declared at {i} is {all[i].Name}, not {names[i]}");
        return all;
    }
}
