using System.Globalization;

namespace Koiyomi;

/// <summary>The stage's events for the headless run (and for tests that listen).</summary>
public static class StageTrace
{
    public static event Action<TraceEvent>? Emitted;

    public static void Emit(TraceKind kind, params string[] fields)
    {
        Emitted?.Invoke(new TraceEvent(kind, fields));
        PlayTrace.Emit(kind, fields);
    }

    public static string Int(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
    public static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
