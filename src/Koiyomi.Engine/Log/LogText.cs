using System.Text;

namespace Koiyomi.Engine;

/// <summary>Makes outside text fit for one log line: control characters escaped, long text cut with its length said.</summary>
public static class LogText
{
    public const int MaxLength = 400;

    /// <summary>The text with every control character written as an escape (\n, \t, \u001b …), so a file can't forge or garble lines.</summary>
    public static string Escape(string text)
    {
        var i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => $"\\u{(int)c:x4}",
            });
        }
        return sb.ToString();
    }

    /// <summary>Escaped, and cut to <paramref name="max"/> characters with the full length said.</summary>
    public static string OneLine(string text, int max = MaxLength)
    {
        var e = Escape(text);
        return e.Length <= max ? e : $"{e[..max]}… ({e.Length} characters)";
    }

    // C0, DEL and C1 controls, and the line and paragraph separators that some viewers break at.
    private static bool NeedsEscape(char c) => c < ' ' || (c >= '\u007f' && c <= '\u009f') || c is '\u2028' or '\u2029';
}
