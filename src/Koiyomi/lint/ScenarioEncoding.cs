using System.Text;

namespace Koiyomi;

/// <summary>
/// A scenario file's bytes read as the game reads them (UTF-8, a leading byte-order mark dropped), with what the
/// game would show wrongly reported at its place: a UTF-16 file, bytes that are not UTF-8, NUL characters and
/// byte-order marks inside the text.
/// </summary>
public static class ScenarioEncoding
{
    /// <summary>Reports of one kind after which the rest of that kind are counted in one closing line.</summary>
    public const int MaxReportsPerKind = 20;

    /// <summary>The text as the game sees it; <paramref name="unusable"/> when nothing else in it is worth checking.</summary>
    public static string Read(string file, byte[] bytes, List<LintFinding> found, out bool unusable)
    {
        unusable = false;
        if (Utf16(bytes) is { } which)
        {
            found.Add(new(file, 1, 1, LintSeverity.Error, $"the file is {which}: the game reads UTF-8 and would show it as garbage; save it as UTF-8"));
            unusable = true;
            return "";
        }
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        ReportBadBytes(file, span, found);
        var text = Encoding.UTF8.GetString(span);
        ReportStrayCharacters(file, text, found);
        return text;
    }

    /// <summary>"UTF-16" with its byte order when the bytes say so by a byte-order mark or by NULs in every other byte.</summary>
    private static string? Utf16(byte[] b)
    {
        if (b.Length >= 2 && b[0] == 0xFF && b[1] == 0xFE) return "UTF-16 (little-endian)";
        if (b.Length >= 2 && b[0] == 0xFE && b[1] == 0xFF) return "UTF-16 (big-endian)";
        // Without a mark: ASCII letters in UTF-16 put a NUL beside each one.
        var n = Math.Min(b.Length, 512) & ~1;
        if (n < 4) return null;
        int evenNuls = 0, oddNuls = 0;
        for (var i = 0; i < n; i += 2)
        {
            if (b[i] == 0) evenNuls++;
            if (b[i + 1] == 0) oddNuls++;
        }
        var pairs = n / 2;
        if (oddNuls * 10 >= pairs * 9 && evenNuls * 10 < pairs) return "UTF-16 (little-endian)";
        if (evenNuls * 10 >= pairs * 9 && oddNuls * 10 < pairs) return "UTF-16 (big-endian)";
        return null;
    }

    // Columns count UTF-16 characters, as every other report's do; a bad sequence becomes one replacement character.
    private static void ReportBadBytes(string file, ReadOnlySpan<byte> bytes, List<LintFinding> found)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return;
        int line = 1, column = 1, lastLine = 0, lines = 0;
        while (bytes.Length > 0)
        {
            var status = Rune.DecodeFromUtf8(bytes, out var rune, out var consumed);
            if (status != System.Buffers.OperationStatus.Done)
            {
                if (line != lastLine && lines++ < MaxReportsPerKind)
                    found.Add(new(file, line, column, LintSeverity.Error, "bytes that are not UTF-8 (a file saved as Shift_JIS or Latin-1?): the game shows them as \uFFFD; save the file as UTF-8"));
                lastLine = line;
                column++;
            }
            else if (rune.Value == '\n') { line++; column = 1; }
            else column += rune.Utf16SequenceLength;
            bytes = bytes[Math.Max(1, consumed)..];
        }
        if (lines > MaxReportsPerKind) found.Add(new(file, line, 1, LintSeverity.Error, $"{lines - MaxReportsPerKind} more lines with bytes that are not UTF-8"));
    }

    private static void ReportStrayCharacters(string file, string text, List<LintFinding> found)
    {
        if (text.AsSpan().IndexOfAny('\0', '\uFEFF') < 0) return;
        int line = 1, column = 1, nuls = 0, marks = 0;
        int lastNul = 0, lastMark = 0;
        foreach (var c in text)
        {
            if (c == '\n') { line++; column = 1; continue; }
            if (c == '\0' && line != lastNul)
            {
                if (nuls++ < MaxReportsPerKind) found.Add(new(file, line, column, LintSeverity.Error, "a NUL character: the game cuts the line or shows a box there; remove it"));
                lastNul = line;
            }
            else if (c == '\uFEFF' && line != lastMark)
            {
                if (marks++ < MaxReportsPerKind) found.Add(new(file, line, column, LintSeverity.Error, "a byte-order mark inside the text (a file pasted into another?): the game shows it as a box or nothing; remove it"));
                lastMark = line;
            }
            column++;
        }
        if (nuls > MaxReportsPerKind) found.Add(new(file, line, 1, LintSeverity.Error, $"{nuls - MaxReportsPerKind} more lines with NUL characters"));
        if (marks > MaxReportsPerKind) found.Add(new(file, line, 1, LintSeverity.Error, $"{marks - MaxReportsPerKind} more lines with byte-order marks inside"));
    }
}
