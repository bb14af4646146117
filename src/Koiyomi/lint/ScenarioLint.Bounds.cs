namespace Koiyomi;

// What keeps the check of one file bounded whatever the file holds: a story's length, the text a report quotes.
public sealed partial class ScenarioLint
{
    /// <summary>
    /// A file of more blocks or lines than this is no story anyone taps through (the longest has a few hundred); it
    /// gets one report and is not checked further, so that the check costs what a story costs.
    /// </summary>
    public const int MaxBlocks = 2_000;
    public const int MaxLines = 10_000;

    /// <summary>Different reading states followed into one block (see the flow check).</summary>
    public const int MaxWaysPerBlock = 64;

    /// <summary>Empty blocks (three empty lines in a row make one) beyond this are warned about: each is a tap that shows nothing.</summary>
    public const int MaxEmptyBlocks = 100;

    /// <summary>Quoted text longer than this is shown as its start and its length.</summary>
    public const int ExcerptLength = 80;

    /// <summary>Counts the file's blocks, lines and empty blocks without cutting it; false when it is too long to check.</summary>
    private static bool WithinBounds(string file, string text, List<LintFinding> found)
    {
        var span = text.AsSpan();
        var lines = span.Count('\n') + 1;
        int blocks = 1, empty = 0, firstEmptyAt = -1;
        var blockStart = 0;
        // The blocks as the talk scene cuts them: at each "\n\n", left to right.
        for (var at = span.IndexOf(ScenarioText.BlockSeparator); at >= 0; at = Next(span, blockStart))
        {
            if (at == blockStart) { empty++; if (firstEmptyAt < 0) firstEmptyAt = at; }
            blocks++;
            blockStart = at + ScenarioText.BlockSeparator.Length;
        }
        if (blockStart == text.Length && blocks > 1) { empty++; if (firstEmptyAt < 0) firstEmptyAt = blockStart; }
        if (empty > MaxEmptyBlocks)
        {
            var line = span[..firstEmptyAt].Count('\n') + 1;
            found.Add(new(file, line, 1, LintSeverity.Warning, $"{empty} empty blocks (three empty lines in a row make one): each is a tap that shows nothing; keep one empty line between blocks"));
        }
        if (blocks <= MaxBlocks && lines <= MaxLines) return true;
        found.Add(new(file, 1, 1, LintSeverity.Error, $"the file has {blocks} blocks in {lines} lines, more than a story holds ({MaxBlocks} blocks, {MaxLines} lines): it is not checked further"));
        return false;
    }

    private static int Next(ReadOnlySpan<char> text, int from)
    {
        var at = text[from..].IndexOf(ScenarioText.BlockSeparator);
        return at < 0 ? -1 : from + at;
    }

    /// <summary>The message with every quoted text ('…') longer than <see cref="ExcerptLength"/> cut to its start.</summary>
    internal static string Excerpts(string message)
    {
        if (message.Length <= ExcerptLength) return message;
        var shortened = new System.Text.StringBuilder();
        var at = 0;
        while (at < message.Length)
        {
            var open = message.IndexOf('\'', at);
            var close = open < 0 ? -1 : message.IndexOf('\'', open + 1);
            // An unpaired quote leaves the rest as it is.
            if (close < 0) { shortened.Append(message, at, message.Length - at); break; }
            shortened.Append(message, at, open + 1 - at);
            var quoted = close - open - 1;
            if (quoted > ExcerptLength) shortened.Append(Excerpt(message.AsSpan(open + 1, quoted)));
            else shortened.Append(message, open + 1, quoted);
            shortened.Append('\'');
            at = close + 1;
        }
        return shortened.Length <= 4 * ExcerptLength ? shortened.ToString() : Excerpt(shortened.ToString(), 4 * ExcerptLength);
    }

    private static string Excerpt(ReadOnlySpan<char> text, int length = ExcerptLength)
    {
        var cut = length;
        if (char.IsHighSurrogate(text[cut - 1])) cut--;
        return $"{text[..cut]}… ({text.Length} characters)";
    }
}
