using System.Globalization;

namespace Koiyomi;

/// <summary>One line per stage event for the headless run (and for tests that listen).</summary>
public static class StageTrace
{
    public static event Action<string, string[]>? Emitted;

    public static void Emit(string kind, params string[] fields)
    {
        Emitted?.Invoke(kind, fields);
        PlayTrace.Emit(kind, fields);
    }

    public static string Int(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
    public static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
