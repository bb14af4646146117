using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Koiyomi;

/// <summary>
/// A place in a reading: the scenario file, the choice buttons taken so far (numbers from 1), and the block reached
/// with the hashes of the blocks shown on the way there, so that an edited file can still be met at the nearest
/// block whose text is unchanged.
/// </summary>
public sealed record ReadingPosition(string FileName, IReadOnlyList<int> Choices, int Block, IReadOnlyList<string> PathHashes)
{
    /// <summary>The hash of the block reached; none for a position at the very start.</summary>
    public string? BlockHash => PathHashes.Count > 0 ? PathHashes[^1] : null;

    /// <summary>A block's identity for positions and read-text memory: a hash of its lines, blanks at line ends ignored.</summary>
    public static string HashOf(string block)
    {
        // A restore walks every block before its own, and a rollback walks them again: the same texts, hashed once.
        if (KnownHashes.TryGetValue(block, out var known)) return known;
        if (KnownHashes.Count >= KnownHashesKept) KnownHashes.Clear();
        return KnownHashes[block] = Digest(block);
    }

    // Enough for the longest stories several times over; texts of reloaded files would otherwise pile up.
    private const int KnownHashesKept = 50_000;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> KnownHashes = new(StringComparer.Ordinal);

    private static string Digest(string block)
    {
        var lines = ScenarioText.CutLines(block).Select(l => l.TrimEnd());
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(string.Join("\n", lines)), digest);
        return Convert.ToHexStringLower(digest[..8]);
    }

    /// <summary>One line of text for the store: file, block, choices, then the path's hashes.</summary>
    public string ToText() =>
        string.Join("\t", FileName, Block.ToString(CultureInfo.InvariantCulture),
            string.Join(",", Choices.Select(c => c.ToString(CultureInfo.InvariantCulture))), string.Join(",", PathHashes));

    /// <summary>The position a text of <see cref="ToText"/> gives; none for a text it can't read whole.</summary>
    public static ReadingPosition? Parse(string? text)
    {
        var fields = (text ?? "").Split('\t');
        if (fields.Length != 4 || !CommandManager.IsPlainFileName(fields[0])) return null;
        if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var block)) return null;
        var choices = new List<int>();
        foreach (var piece in fields[2].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) return null;
            choices.Add(n);
        }
        var hashes = fields[3].Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (hashes.Any(h => h.Length != 16 || !h.All(Uri.IsHexDigit))) return null;
        return new ReadingPosition(fields[0], choices, block, hashes);
    }
}
