using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One laid-out line: characters [Start, End) of the text; Width leaves out trailing spaces.</summary>
public readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Text cut into lines: at each "\n", and, when wrapping, wherever the next character would pass the width
/// (at the last place <see cref="LineBreaking"/> allows). Positions are in canvas units.
/// </summary>
public sealed class TextLayout
{
    private const float Slack = 0.01f;

    private TextLayout(StyledText text, List<TextLine> lines, float[] x, float[] advances, IGlyphMetrics m, float lineSpacing)
    {
        Text = text; Lines = lines; X = x; Advances = advances;
        Ascent = m.Ascent;
        LineHeight = m.Ascent + m.Descent + m.LineGap;
        LineAdvance = LineHeight * lineSpacing;
    }

    public StyledText Text { get; }
    public IReadOnlyList<TextLine> Lines { get; }
    /// <summary>Pen position of each character from the start of its line.</summary>
    public float[] X { get; }
    public float[] Advances { get; }
    public float Ascent { get; }
    public float LineHeight { get; }
    /// <summary>From one baseline to the next: the line height times the line spacing.</summary>
    public float LineAdvance { get; }

    /// <summary>Height of the block: one line height plus the advance to every further line; 0 for no text.</summary>
    public float Height => Lines.Count == 0 ? 0 : LineHeight + (Lines.Count - 1) * LineAdvance;
    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);

    /// <summary>The lines as plain strings (for checks and logs).</summary>
    public string[] LineStrings()
    {
        var plain = Text.Codepoints;
        return Lines.Select(l => string.Concat(plain[l.Start..l.End].Select(char.ConvertFromUtf32))).ToArray();
    }

    public static TextLayout Build(StyledText text, IGlyphMetrics metrics, float maxWidth, bool wrap, float lineSpacing = 1f)
    {
        var cps = text.Codepoints;
        var n = cps.Length;
        var x = new float[n];
        var adv = new float[n];
        for (var i = 0; i < n; i++) adv[i] = cps[i] is '\n' or '\r' ? 0 : metrics.Advance(cps[i]);
        var lines = new List<TextLine>();
        if (n > 0)
        {
            var start = 0;
            for (var i = 0; i <= n; i++)
            {
                if (i < n && cps[i] != '\n') continue;
                var end = i > start && cps[i - 1] == '\r' ? i - 1 : i;
                BreakParagraph(cps, adv, x, start, end, wrap ? maxWidth : float.PositiveInfinity, lines);
                start = i + 1;
            }
        }
        return new TextLayout(text, lines, x, adv, metrics, lineSpacing);
    }

    /// <summary>A last line of this many characters or fewer is taken as left alone, if a few more can join it.</summary>
    public const int LoneCharacters = 2;
    /// <summary>How many characters the line before may give to a lone last line.</summary>
    public const int MostMoved = 4;

    private static void BreakParagraph(int[] cps, float[] adv, float[] x, int start, int end, float maxWidth, List<TextLine> lines)
    {
        var first = lines.Count;
        FillLines(cps, adv, x, start, end, maxWidth, lines);
        if (lines.Count - first >= 2) KeepLastLineCompany(cps, adv, x, maxWidth, lines);
    }

    /// <summary>
    /// One or two characters alone on a paragraph's last line look dropped: the line before gives it a few of its
    /// own, at the latest place a line may break, when they then fit. The closing-punctuation rules hold as before.
    /// </summary>
    private static void KeepLastLineCompany(int[] cps, float[] adv, float[] x, float maxWidth, List<TextLine> lines)
    {
        var last = lines[^1];
        var before = lines[^2];
        if (Visible(cps, last.Start, last.End) > LoneCharacters) return;
        for (var at = before.End - 1; at > before.Start && before.End - at <= MostMoved; at--)
        {
            if (!LineBreaking.CanBreakBetween(cps[at - 1], cps[at])) continue;
            // Moving part of a word down would split what the lines kept whole.
            if (LineBreaking.InOneWord(cps[at - 1], cps[at]) && !LineBreaking.InOneWord(cps[before.End - 1], cps[before.End])) continue;
            if (Visible(cps, at, last.End) <= LoneCharacters) continue;
            // Giving must not leave the line before as bare as the last one was.
            if (Visible(cps, before.Start, at) <= LoneCharacters) return;
            var width = 0f;
            for (var k = at; k < last.End; k++) width += adv[k];
            if (width > maxWidth + Slack) return;
            var pen = 0f;
            for (var k = at; k < last.End; k++) { x[k] = pen; pen += adv[k]; }
            lines[^2] = new TextLine(before.Start, at, TrimmedWidth(cps, adv, x, before.Start, at));
            lines[^1] = new TextLine(at, last.End, TrimmedWidth(cps, adv, x, at, last.End));
            return;
        }
    }

    private static int Visible(int[] cps, int start, int end)
    {
        var n = 0;
        for (var k = start; k < end; k++) if (!LineBreaking.IsSpace(cps[k])) n++;
        return n;
    }

    private static void FillLines(int[] cps, float[] adv, float[] x, int start, int end, float maxWidth, List<TextLine> lines)
    {
        var lineStart = start;
        var pen = 0f;
        var lastBreak = -1;
        var lastWordBreak = -1;
        var i = start;
        while (i < end)
        {
            var cp = cps[i];
            if (i > lineStart && LineBreaking.CanBreakBetween(cps[i - 1], cp))
            {
                lastBreak = i;
                if (!LineBreaking.InOneWord(cps[i - 1], cp)) lastWordBreak = i;
            }
            if (i > lineStart && !LineBreaking.IsSpace(cp) && pen + adv[i] > maxWidth + Slack)
            {
                int next;
                // A katakana or kanji word goes down whole when it fits on a line of its own; one longer than
                // that is broken inside, where it reaches the edge.
                if (lastWordBreak > lineStart && WordWidth(cps, adv, lastWordBreak, end) <= maxWidth + Slack) next = lastWordBreak;
                else if (lastBreak > lineStart) next = lastBreak;
                else
                {
                    // Nowhere allowed to break (one long word, or a run that must stay together): cut here, but
                    // let closing punctuation hang past the edge rather than start the next line.
                    next = i;
                    while (next < end && LineBreaking.CannotStartLine(cps[next])) { x[next] = pen; pen += adv[next]; next++; }
                }
                while (next < end && LineBreaking.IsSpace(cps[next])) { x[next] = pen; pen += adv[next]; next++; }
                lines.Add(new TextLine(lineStart, next, TrimmedWidth(cps, adv, x, lineStart, next)));
                if (next >= end) return; // what hung past the edge was the end of the paragraph
                lineStart = next;
                i = next;
                pen = 0;
                lastBreak = -1;
                lastWordBreak = -1;
                continue;
            }
            x[i] = pen;
            pen += adv[i];
            i++;
        }
        lines.Add(new TextLine(lineStart, end, TrimmedWidth(cps, adv, x, lineStart, end)));
    }

    /// <summary>The width from a break up to the next break between words (spaces left out).</summary>
    private static float WordWidth(int[] cps, float[] adv, int start, int end)
    {
        var w = 0f;
        for (var k = start; k < end; k++)
        {
            if (k > start && LineBreaking.IsWordBreak(cps[k - 1], cps[k])) break;
            if (!LineBreaking.IsSpace(cps[k])) w += adv[k];
        }
        return w;
    }

    private static float TrimmedWidth(int[] cps, float[] adv, float[] x, int start, int end)
    {
        for (var k = end - 1; k >= start; k--)
            if (!LineBreaking.IsSpace(cps[k])) return x[k] + adv[k];
        return 0;
    }

    /// <summary>
    /// The baseline start of a line inside a rectangle of the node's local space (y up), for an alignment.
    /// </summary>
    public Vector2 LineOrigin(int line, RectF rect, TextAnchor anchor)
    {
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var w = Lines[line].Width;
        var left = column switch { 0 => rect.X, 1 => rect.X + (rect.W - w) / 2, _ => rect.Right - w };
        var top = row switch { 0 => rect.Top, 1 => rect.Top - (rect.H - Height) / 2, _ => rect.Y + Height };
        return new Vector2(left, top - Ascent - line * LineAdvance);
    }
}
