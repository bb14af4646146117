using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// One thing that happened in a story, as a host watching it sees it. Each kind prints as one line of the
/// headless trace: its word, then its fields as text.
/// </summary>
public abstract record StoryEvent
{
    /// <summary>The word of its printed line; none for an event the printed trace leaves out.</summary>
    public abstract string? Word { get; }

    /// <summary>The fields of its printed line, in order.</summary>
    public virtual IEnumerable<string> Fields => Array.Empty<string>();

    public sealed override string ToString() => string.Join(" ", Fields.Prepend(Word ?? GetType().Name));
}

/// <summary>The story asked for another scene (it ended, or its file could not be read).</summary>
public sealed record SceneChanged(Enums.Scenes Scene) : StoryEvent
{
    public override string Word => "scene";
    public override IEnumerable<string> Fields => [Scene.ToString()];
}

/// <summary>A block starts playing; its index among the file's blocks.</summary>
public sealed record BlockStarted(int Index) : StoryEvent
{
    public override string Word => "block";
    public override IEnumerable<string> Fields => [Index.ToString(System.Globalization.CultureInfo.InvariantCulture)];
}

public sealed record NameShown(string Name) : StoryEvent
{
    public override string Word => "name";
    public override IEnumerable<string> Fields => [Name];
}

public sealed record NameHidden : StoryEvent
{
    public override string Word => "name-off";
}

/// <summary>A block's talk stands in full in the message window (fed to its end, or finished by a tap).</summary>
public sealed record TalkShown(string Text) : StoryEvent
{
    public override string Word => "talk";
    public override IEnumerable<string> Fields => [Text];
}

public sealed record TalkCleared : StoryEvent
{
    public override string Word => "talk-off";
}

/// <summary>Choice buttons are offered, their captions in order.</summary>
public sealed record ChoicesOffered(IReadOnlyList<string> Texts) : StoryEvent
{
    public override string Word => "choices";
    public override IEnumerable<string> Fields => Texts;
}

/// <summary>
/// The player took a choice: its number from 1 among those offered, its caption and the label it jumps to.
/// Not printed: the headless reader prints its own line when it takes one.
/// </summary>
public sealed record ChoiceTaken(int Number, string Text, string Label) : StoryEvent
{
    public override string? Word => null;
}

/// <summary>A BG_DELETE, CHARA_DELETE or IMAGE_DELETE removed the object of that name.</summary>
public sealed record ObjectDeleted(CommandManager.COM_NAME Command, string Name) : StoryEvent
{
    // "bg-delete", "chara-delete", "image-delete": the command's own name.
    public override string Word => Command.ToString().ToLowerInvariant().Replace('_', '-');
    public override IEnumerable<string> Fields => [Name];
}

/// <summary>Every figure left the stage (ALL_DELETE, END).</summary>
public sealed record FiguresCleared : StoryEvent
{
    public override string Word => "chara-clear";
}

/// <summary>
/// The story engine's events of the running host. The talk scene raises them whether or not anyone listens;
/// the headless player, the tests and the tools subscribe.
/// </summary>
public static class StoryEvents
{
    public static event Action<StoryEvent>? Raised
    {
        add { var l = Game.State.Part<Listeners>(); lock (l) l.Raised += value; }
        remove { var l = Game.State.Part<Listeners>(); lock (l) l.Raised -= value; }
    }

    private sealed class Listeners
    {
        public Action<StoryEvent>? Raised;
    }

    /// <summary>Someone listens: an event that costs something to build is worth building.</summary>
    public static bool Listened => Game.State.Part<Listeners>().Raised != null;

    /// <summary>Tells every listener; one that throws is logged and the others still hear it.</summary>
    public static void Raise(StoryEvent e)
    {
        var raised = Game.State.Part<Listeners>().Raised;
        if (raised == null) return;
        foreach (var listener in raised.GetInvocationList())
        {
            try { ((Action<StoryEvent>)listener)(e); }
            catch (Exception ex) { Log.Error($"A story event listener failed on {e.Word ?? e.GetType().Name}: {ex.Message}"); }
        }
    }
}
