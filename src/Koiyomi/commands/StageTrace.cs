using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The stage's events for the headless run (and for tests that listen).</summary>
public static class StageTrace
{
    /// <summary>The stage events of the running host.</summary>
    public static event Action<TraceEvent>? Emitted
    {
        add { var l = Game.State.Part<Listeners>(); lock (l) l.Emitted += value; }
        remove { var l = Game.State.Part<Listeners>(); lock (l) l.Emitted -= value; }
    }

    private sealed class Listeners
    {
        public Action<TraceEvent>? Emitted;
    }

    public static void Emit(TraceKind kind, params string[] fields)
    {
        Game.State.Part<Listeners>().Emitted?.Invoke(new TraceEvent(kind, fields));
        PlayTrace.Emit(kind, fields);
    }

    public static string Int(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
    public static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
