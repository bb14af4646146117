namespace Koiyomi;

/// <summary>
/// What the lint checks of each command, taken from its declaration (<see cref="ScenarioCommands"/>), so the lint
/// knows every command and converts values exactly as the talk scene does.
/// </summary>
public sealed class CommandRule
{
    private CommandRule(ScenarioCommand command) => Declared = command;

    public ScenarioCommand Declared { get; }

    public string Command => Declared.Name.ToString();
    /// <summary>Every item is read whatever its key (VOICE), or the one item's value names an object (the deletes).</summary>
    public bool AnyKey => Declared.Items == CommandItems.AnyKey;
    /// <summary>The command reads no items at all.</summary>
    public bool NoItems => Declared.Items == CommandItems.None;
    /// <summary>The line does nothing in this game.</summary>
    public bool NoEffect => Declared.Run == CommandRun.Nothing;
    public IReadOnlyList<string> Keys => Declared.Keys?.Keys ?? Array.Empty<string>();
    public IReadOnlyList<string> ColourKeys => Declared.Keys?.ColourKeys ?? Array.Empty<string>();

    public string KindOf(string key) => Declared.Keys?.KindOf(key) ?? "";
    public ArgOutcome Try(string key, string value) => Declared.Keys?.Try(key, value) ?? ArgOutcome.Stored;
    public bool Has(string key) => Keys.Contains(key, StringComparer.Ordinal);

    public static readonly IReadOnlyDictionary<string, CommandRule> All =
        ScenarioCommands.All.ToDictionary(c => c.Name.ToString(), c => new CommandRule(c), StringComparer.Ordinal);
}
