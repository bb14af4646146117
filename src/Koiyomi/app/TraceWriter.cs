using System.Globalization;
using System.Text;

namespace Koiyomi;

/// <summary>
/// Turns story events into the printed trace: the loop's time, the kind's word and the fields, tab-separated,
/// one line per event.
/// </summary>
public sealed class TraceWriter
{
    private readonly TextWriter _out;
    private readonly object _gate = new();

    public TraceWriter(TextWriter output) => _out = output;

    /// <summary>Log lines may come from worker threads (bundles open there); each line is written whole.</summary>
    public void Write(double time, TraceEvent e)
    {
        var sb = new StringBuilder();
        sb.Append(time.ToString("0.000", CultureInfo.InvariantCulture)).Append('\t').Append(PlayTrace.Word(e.Kind));
        foreach (var f in e.Fields) sb.Append('\t').Append(Escape(f ?? ""));
        lock (_gate) _out.WriteLine(sb.ToString());
    }

    public void Write(double time, TraceKind kind, params string[] fields) => Write(time, new TraceEvent(kind, fields));

    public void Flush()
    {
        lock (_gate) _out.Flush();
    }

    /// <summary>A field as printed: line feeds, tabs and backslashes escaped.</summary>
    public static string Escape(string s)
    {
        if (s.IndexOfAny(new[] { '\\', '\n', '\t' }) < 0) return s;
        var sb = new StringBuilder(s.Length + 8);
        foreach (var c in s)
        {
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\t': sb.Append(@"\t"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }
}
