using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// Reads the music and voice tables that ship in the content folder. Tab-separated, one sound a row;
/// a first row of column names and rows starting with "#" are skipped. A bad row is one log line and is
/// left out; a sound file that is missing or does not decode gives an entry without a clip (it plays silence).
/// </summary>
internal static class SoundTables
{
    public const string MusicTable = "tables/music.tsv";
    public const string VoiceTable = "tables/voices.tsv";

    public readonly record struct Row(int Id, string Name, float Volume, AudioClip? Clip);

    /// <summary>Columns: id, name, volume, file.</summary>
    public static List<Row> ReadMusic(string contentRoot) =>
        Read(contentRoot, MusicTable, "id", 4, (f, where) =>
            int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id > 0
                ? Entry(contentRoot, where, id, f[1], f[2], f[3], streamed: true)
                : Bad(where, $"the id \"{f[0]}\" is not a number above 0"));

    /// <summary>Columns: name, volume, file. Ids are given in row order (1, 2, 3 …).</summary>
    public static List<Row> ReadVoices(string contentRoot)
    {
        var rows = Read(contentRoot, VoiceTable, "name", 3, (f, where) => Entry(contentRoot, where, 0, f[0], f[1], f[2], streamed: false));
        for (var i = 0; i < rows.Count; i++) rows[i] = rows[i] with { Id = i + 1 };
        return rows;
    }

    private static List<Row> Read(string contentRoot, string table, string firstColumn, int columns, Func<string[], string, Row?> parse)
    {
        var rows = new List<Row>();
        var path = Path.Combine(contentRoot, table);
        var lines = SafeFile.ReadLines(path, out var why);
        if (lines == null)
        {
            Log.Error($"Sound table {table} could not be read ({why}); it is empty.");
            return rows;
        }
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            var f = line.Split('\t').Select(x => x.Trim()).ToArray();
            if (i == 0 && f[0].Equals(firstColumn, StringComparison.OrdinalIgnoreCase)) continue;
            var where = $"{table} line {i + 1}";
            if (f.Length != columns) { Bad(where, $"has {f.Length} columns, not {columns}"); continue; }
            if (parse(f, where) is { } row) rows.Add(row);
        }
        return rows;
    }

    /// <summary>A row's sound; music is <paramref name="streamed"/> from its file, since a piece decoded whole costs
    /// megabytes for as long as the game runs.</summary>
    private static Row? Entry(string contentRoot, string where, int id, string name, string volume, string file, bool streamed)
    {
        if (name.Length == 0) return Bad(where, "has no name");
        if (!float.TryParse(volume, NumberStyles.Float, CultureInfo.InvariantCulture, out var vol) || !(vol >= 0 && vol <= 1))
            return Bad(where, $"the volume \"{volume}\" is not a number from 0 to 1");
        var full = InsideContent(contentRoot, file);
        if (full == null) return Bad(where, $"the file \"{file}\" is not a path inside the content folder");
        AudioClip? clip = null;
        if (!File.Exists(full)) Log.Error($"{where}: {file} is NOTHING; \"{name}\" plays silence.");
        else clip = streamed ? AudioClip.StreamFromFile(full, name) : AudioClip.LoadOnFirstUse(full, name);
        return new Row(id, name, vol, clip);
    }

    /// <summary>The full path of a relative file name when it stays inside the content folder.</summary>
    private static string? InsideContent(string contentRoot, string file)
    {
        if (file.Length == 0 || Path.IsPathRooted(file)) return null;
        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(Path.Combine(root, file));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    private static Row? Bad(string where, string why)
    {
        Log.Error($"{where} is skipped: {why}.");
        return null;
    }
}
