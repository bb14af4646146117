using System.Text;

namespace Koiyomi.Engine;

/// <summary>Text with the mark-up taken out: its characters (as code points) and the colour of each.</summary>
public sealed class StyledText
{
    // None when no span coloured any character, as in most texts: a long line then costs no colour per character.
    private readonly Color?[]? _colors;

    public StyledText(int[] codepoints, Color?[]? colors)
    {
        Codepoints = codepoints; _colors = colors;
    }

    public static readonly StyledText Empty = new(Array.Empty<int>(), null);

    public int[] Codepoints { get; }
    /// <summary>The colour a span gave the character, or none for the text's own colour.</summary>
    public Color? ColorAt(int i) => _colors?[i];
    /// <summary>The colour a span gave each character, or none for the text's own colour.</summary>
    public Color?[] Colors => _colors ?? new Color?[Codepoints.Length];
    public int Length => Codepoints.Length;

    public string Plain => PlainPrefix(Codepoints.Length);

    /// <summary>The first <paramref name="count"/> characters, without mark-up.</summary>
    public string PlainPrefix(int count)
    {
        count = Math.Clamp(count, 0, Codepoints.Length);
        var sb = new StringBuilder(count);
        for (var i = 0; i < count; i++) sb.Append(char.ConvertFromUtf32(Codepoints[i]));
        return sb.ToString();
    }
}

/// <summary>
/// Colour mark-up: &lt;color=#RRGGBBAA&gt; (or #RRGGBB, with or without quotes) up to &lt;/color&gt;, nested.
/// A span left open runs to the end; a &lt;/color&gt; with nothing open is dropped. Any other tag, and a colour
/// tag whose value does not parse, is shown as written, so that a typo is visible rather than lost.
/// </summary>
public static class Markup
{
    private const string Close = "</color>";
    private const string OpenPrefix = "<color=";

    public static StyledText Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return StyledText.Empty;
        var cps = new int[text.Length];
        var n = 0;
        Color?[]? colors = null;
        var stack = new Stack<Color>();

        for (var i = 0; i < text.Length;)
        {
            if (text[i] == '<')
            {
                if (string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0
                    || string.Compare(text, i, Close, 0, Close.Length, StringComparison.OrdinalIgnoreCase) == 0)
                {
                    if (stack.Count > 0) stack.Pop();
                    i += Close.Length;
                    continue;
                }
                if (TryOpenTag(text, i, out var color, out var length))
                {
                    stack.Push(color);
                    i += length;
                    continue;
                }
            }
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else
            {
                // A lone surrogate cannot be drawn; show the replacement character instead of failing.
                cp = char.IsSurrogate(text[i]) ? 0xFFFD : text[i];
                i++;
            }
            if (stack.Count > 0) (colors ??= new Color?[text.Length])[n] = stack.Peek();
            cps[n++] = cp;
        }
        // Tags and surrogate pairs take more text than characters.
        if (n < cps.Length) Array.Resize(ref cps, n);
        if (colors != null && colors.Length != n) Array.Resize(ref colors, n);
        return new StyledText(cps, colors);
    }

    /// <summary>Removes the colour mark-up and gives the text as it is shown.</summary>
    public static string Strip(string? text) => Parse(text).Plain;

    private static bool TryOpenTag(string text, int at, out Color color, out int length)
    {
        color = default; length = 0;
        if (string.Compare(text, at, OpenPrefix, 0, OpenPrefix.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        var end = text.IndexOf('>', at + OpenPrefix.Length);
        if (end < 0) return false;
        var value = text.Substring(at + OpenPrefix.Length, end - at - OpenPrefix.Length).Trim();
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        if (!value.StartsWith('#') || !Color.TryParseHex(value, out color)) return false;
        length = end - at + 1;
        return true;
    }
}
