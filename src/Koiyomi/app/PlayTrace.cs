using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The kinds of story events a recorded run sees; <see cref="PlayTrace.Word"/> gives each its printed word.</summary>
public enum TraceKind
{
    // The story engine's.
    Scene, Block, Name, NameOff, Talk, TalkOff, Choices,
    BgDelete, CharaDelete, ImageDelete, CharaClear,
    // The stage's.
    Bg, Still, StillOff, Chara, Bgm, BgmStop, Voice, FadeIn, FadeOut, Window, Quake,
    // The headless reader's own.
    Tap, Choose, Menu, Log, End,
}

/// <summary>One story event: its kind and its fields, as text.</summary>
public readonly record struct TraceEvent(TraceKind Kind, string[] Fields)
{
    public override string ToString() => string.Join(" ", Fields.Prepend(PlayTrace.Word(Kind)));
}

/// <summary>
/// Story events as a recorded run sees them. Anyone may emit; nothing listens in the window, so an emit there
/// costs a null check.
/// </summary>
public static class PlayTrace
{
    private static readonly Dictionary<TraceKind, string> Words = new()
    {
        [TraceKind.Scene] = "scene", [TraceKind.Block] = "block", [TraceKind.Name] = "name", [TraceKind.NameOff] = "name-off",
        [TraceKind.Talk] = "talk", [TraceKind.TalkOff] = "talk-off", [TraceKind.Choices] = "choices",
        [TraceKind.BgDelete] = "bg-delete", [TraceKind.CharaDelete] = "chara-delete", [TraceKind.ImageDelete] = "image-delete",
        [TraceKind.CharaClear] = "chara-clear",
        [TraceKind.Bg] = "bg", [TraceKind.Still] = "still", [TraceKind.StillOff] = "still-off", [TraceKind.Chara] = "chara",
        [TraceKind.Bgm] = "bgm", [TraceKind.BgmStop] = "bgm-stop", [TraceKind.Voice] = "voice",
        [TraceKind.FadeIn] = "fade-in", [TraceKind.FadeOut] = "fade-out", [TraceKind.Window] = "window", [TraceKind.Quake] = "quake",
        [TraceKind.Tap] = "tap", [TraceKind.Choose] = "choose", [TraceKind.Menu] = "menu", [TraceKind.Log] = "log", [TraceKind.End] = "end",
    };

    private static readonly Dictionary<string, TraceKind> Kinds = Words.ToDictionary(p => p.Value, p => p.Key, StringComparer.Ordinal);

    /// <summary>The kind's word in a printed trace.</summary>
    public static string Word(TraceKind kind) => Words[kind];

    /// <summary>The kind a printed word stands for; false for a word that is none.</summary>
    public static bool TryKind(string word, out TraceKind kind) => Kinds.TryGetValue(word, out kind);

    /// <summary>Receives each event of the running host; set by whoever records the run.</summary>
    public static Action<TraceEvent>? Sink
    {
        get => Game.State.Part<Listener>().Sink;
        set => Game.State.Part<Listener>().Sink = value;
    }

    private sealed class Listener
    {
        public Action<TraceEvent>? Sink;
    }

    public static bool Enabled => Sink != null;

    public static void Emit(TraceKind kind, params string[] fields)
    {
        var sink = Sink;
        if (sink == null) return;
        try { sink(new TraceEvent(kind, fields)); }
        catch (Exception e) { Log.Error($"PlayTrace sink failed: {e.Message}"); }
    }
}
