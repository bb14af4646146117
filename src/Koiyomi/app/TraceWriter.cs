using System.Globalization;
using System.Text;

namespace Koiyomi;

/// <summary>
/// Prints a run as the headless trace: the loop's time, the line's word and its fields, tab-separated, one line
/// per event: the story's own events and the reader's lines (<see cref="ReaderLine"/>).
/// </summary>
public sealed class TraceWriter
{
    private readonly TextWriter _out;
    private readonly object _gate = new();

    public TraceWriter(TextWriter output) => _out = output;

    /// <summary>Prints a story event; one the printed trace leaves out prints nothing.</summary>
    public void Write(double time, StoryEvent e)
    {
        if (e.Word is { } word) Write(time, word, e.Fields);
    }

    /// <summary>Log lines may come from worker threads (bundles open there); each line is written whole.</summary>
    public void Write(double time, string word, IEnumerable<string> fields)
    {
        var sb = new StringBuilder();
        sb.Append(time.ToString("0.000", CultureInfo.InvariantCulture)).Append('\t').Append(word);
        foreach (var f in fields) sb.Append('\t').Append(Escape(f ?? ""));
        lock (_gate) _out.WriteLine(sb.ToString());
    }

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

/// <summary>The words of the lines the headless reader prints of its own, beside the story's events.</summary>
public static class ReaderLine
{
    /// <summary>It tapped the story area.</summary>
    public const string Tap = "tap";
    /// <summary>It took the choice of this number (from 1).</summary>
    public const string Choose = "choose";
    /// <summary>It did this through the story's menu.</summary>
    public const string Menu = "menu";
    /// <summary>One node or value of the stage as it stands (--stage-at).</summary>
    public const string Stage = "stage";
    /// <summary>It rolled back this many blocks.</summary>
    public const string Back = "back";
    /// <summary>A debug line of the log.</summary>
    public const string Log = "log";
    /// <summary>The progress the reading leaves, as saved.</summary>
    public const string End = "end";
}
