namespace Koiyomi;

/// <summary>
/// Story events as the headless player prints them (kind, then fields). Anyone may emit; nothing listens in the
/// window, so an emit there costs a null check.
/// </summary>
public static class PlayTrace
{
    /// <summary>Receives each event; set by whoever records a run.</summary>
    public static Action<string, string[]>? Sink { get; set; }

    public static bool Enabled => Sink != null;

    public static void Emit(string kind, params string[] fields)
    {
        var sink = Sink;
        if (sink == null) return;
        try { sink(kind, fields); }
        catch (Exception e) { Koiyomi.Engine.Log.Error($"PlayTrace sink failed: {e.Message}"); }
    }
}
