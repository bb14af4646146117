using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>What became of one argument item.</summary>
public enum ArgOutcome
{
    /// <summary>The value was converted and stored.</summary>
    Stored,
    /// <summary>A word the key does not know: the field keeps its value, silently.</summary>
    Ignored,
    /// <summary>The value does not convert: the item is skipped with a log line.</summary>
    Bad,
}

/// <summary>The keys one command accepts, each with its conversion and the field it fills.</summary>
public sealed class KeyTable<T> where T : class
{
    private readonly Dictionary<string, Func<T, string, ArgOutcome>> _keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _kinds = new(StringComparer.Ordinal);
    private readonly List<string> _colourKeys = new();

    public bool Has(string key) => _keys.ContainsKey(key);
    public IEnumerable<string> Keys => _keys.Keys;

    /// <summary>What a key's value must be, in words ("a whole number", "one of left, center, right").</summary>
    public string KindOf(string key) => _kinds.TryGetValue(key, out var k) ? k : "";

    public KeyTable<T> Text(string key, Action<T, string> set) =>
        Add(key, "text", (r, v) => { set(r, v); return ArgOutcome.Stored; });

    public KeyTable<T> Int(string key, Action<T, int> set) =>
        Add(key, "a whole number", (r, v) => { if (!CommandArgs.TryInt(v, out var i)) return ArgOutcome.Bad; set(r, i); return ArgOutcome.Stored; });

    public KeyTable<T> Decimal(string key, Action<T, float> set) =>
        Add(key, "a number", (r, v) => { if (!CommandArgs.TryDecimal(v, out var f)) return ArgOutcome.Bad; set(r, f); return ArgOutcome.Stored; });

    public KeyTable<T> Bool(string key, Action<T, bool> set) =>
        Add(key, "true or false", (r, v) => { if (!CommandArgs.TryBool(v, out var b)) return ArgOutcome.Bad; set(r, b); return ArgOutcome.Stored; });

    /// <summary>One of a few lower-case words; any other word leaves the field as it is.</summary>
    public KeyTable<T> Word(string key, IReadOnlyDictionary<string, int> words, Action<T, int> set) =>
        Add(key, "one of " + string.Join(", ", words.Keys),
            (r, v) => { if (!words.TryGetValue(v, out var w)) return ArgOutcome.Ignored; set(r, w); return ArgOutcome.Stored; });

    /// <summary>
    /// A colour written "{(r,g,b)}", each channel a number on the 0..1 scale (the opacity is the command's own).
    /// Its parentheses would cut the argument text short, so a command with one reads its items from the whole line.
    /// </summary>
    public KeyTable<T> Colour(string key, Action<T, Color> set)
    {
        _colourKeys.Add(key);
        return Add(key, CommandArgs.ColourKind,
            (r, v) => { if (!CommandArgs.TryColour(v, out var c)) return ArgOutcome.Bad; set(r, c); return ArgOutcome.Stored; });
    }

    /// <summary>The keys that take a colour.</summary>
    public IReadOnlyList<string> ColourKeys => _colourKeys;

    /// <summary>Takes every key of a table written for a wider record type.</summary>
    public KeyTable<T> Include<TBase>(KeyTable<TBase> other) where TBase : class
    {
        if (!typeof(TBase).IsAssignableFrom(typeof(T))) throw new ArgumentException($"{typeof(T).Name} is not a {typeof(TBase).Name}");
        foreach (var (k, f) in other._keys) Add(k, other.KindOf(k), (r, v) => f((TBase)(object)r, v));
        _colourKeys.AddRange(other._colourKeys);
        return this;
    }

    private KeyTable<T> Add(string key, string kind, Func<T, string, ArgOutcome> f)
    {
        _keys[key] = f;
        _kinds[key] = kind;
        return this;
    }

    internal ArgOutcome Set(T record, string key, string value) => _keys[key](record, value);
}

/// <summary>
/// The argument syntax of command lines: items cut at ",", each cut at "=" into key and value, nothing trimmed.
/// Never throws: a value that does not convert skips its item with one debug-log line and parsing goes on.
/// </summary>
public static class CommandArgs
{
    /// <summary>The items of an argument text; empty pieces are kept, and an empty text is one empty item.</summary>
    public static string[] Cut(string? argumentText) => (argumentText ?? "").Split(',');

    /// <summary>Key and value of one item; the value is none when the item has no "=". Text after a second "=" is dropped.</summary>
    public static (string key, string? value) Item(string? item)
    {
        var pieces = (item ?? "").Split('=');
        return (pieces[0], pieces.Length > 1 ? pieces[1] : null);
    }

    /// <summary>
    /// Fills a record from the items in order. <paramref name="stored"/> is told each key as soon as its value is in
    /// the record, so that a key's side effects happen at its place in the list.
    /// </summary>
    public static void Apply<T>(string command, IEnumerable<string>? items, T record, KeyTable<T> keys, Action<string>? stored = null)
        where T : class
    {
        if (items == null) return;
        foreach (var raw in items)
        {
            var item = raw ?? "";
            var (key, value) = Item(item);
            if (!keys.Has(key)) continue;
            if (value == null) { Log.Debug($"{command}: no value in '{item}'"); continue; }
            ArgOutcome outcome;
            try { outcome = keys.Set(record, key, value); }
            catch (Exception e)
            {
                // A side effect of the setter failing must not stop the command.
                Log.Debug($"{command}: '{item}' failed: {e.Message}");
                continue;
            }
            if (outcome == ArgOutcome.Bad) { Log.Debug($"{command}: bad value in '{item}'"); continue; }
            if (outcome == ArgOutcome.Stored && stored != null)
            {
                try { stored(key); }
                catch (Exception e) { Log.Debug($"{command}: '{item}' failed: {e.Message}"); }
            }
        }
    }

    // --- conversions -----------------------------------------------------------------------------

    /// <summary>An optional sign and decimal digits, blanks around allowed.</summary>
    public static bool TryInt(string? s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>A number with "." as the decimal point; a plain integer too. Infinities and NaN are not numbers here.</summary>
    public static bool TryDecimal(string? s, out float value)
    {
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
        value = 0;
        return false;
    }

    /// <summary>"true" or "false" in any letter case.</summary>
    public static bool TryBool(string? s, out bool value)
    {
        value = false;
        if (s == null) return false;
        var t = s.Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        return t.Equals("false", StringComparison.OrdinalIgnoreCase);
    }

    // --- colours ----------------------------------------------------------------------------------

    public const string ColourKind = "a colour {(r,g,b)}";

    /// <summary>"{(r,g,b)}" with three numbers (more are ignored); the opacity is 0. Channels are not checked.</summary>
    public static bool TryColour(string? s, out Color colour)
    {
        colour = default;
        if (s == null || !s.StartsWith("{(", StringComparison.Ordinal) || !s.EndsWith(")}", StringComparison.Ordinal) || s.Length < 4)
            return false;
        var parts = s[2..^2].Split(',');
        if (parts.Length < 3 || !TryDecimal(parts[0], out var r) || !TryDecimal(parts[1], out var g) || !TryDecimal(parts[2], out var b))
            return false;
        colour = new Color(r, g, b, 0);
        return true;
    }

    /// <summary>
    /// The items of a whole command line whose keys include colours: each colour item ("KEY={(r,g,b)}" at the
    /// start of the items or after a ",") is taken whole, first, then the items of the argument text left once
    /// they are taken out. A key that only looks like a colour key is an item like any other.
    /// </summary>
    public static string[] CutWithColours(string? line, string command, IReadOnlyList<string> colourKeys)
    {
        var rest = line ?? "";
        var colours = new List<string>();
        foreach (var key in colourKeys)
        {
            var from = 0;
            while (FindColourItem(rest, key, from) is var (at, length) && at >= 0)
            {
                colours.Add(rest.Substring(at, length));
                // The item goes with the "," after it, or before it when it is the last.
                if (at + length < rest.Length && rest[at + length] == ',') rest = rest.Remove(at, length + 1);
                else if (rest[at - 1] == ',') rest = rest.Remove(at - 1, length + 1);
                else rest = rest.Remove(at, length);
                from = Math.Max(0, at - 1);
            }
        }
        var name = rest.LastIndexOf(":" + command + "(", StringComparison.Ordinal);
        var args = ScenarioText.ArgumentText(name < 0 ? rest : rest[name..]);
        return colours.Concat(args.Length == 0 && colours.Count > 0 ? Array.Empty<string>() : Cut(args)).ToArray();
    }

    /// <summary>Where "KEY={(…)}" starts after "(" or "," and how long it is; (-1, 0) when there is none.</summary>
    private static (int at, int length) FindColourItem(string line, string key, int from)
    {
        var head = key + "={(";
        for (var at = line.IndexOf(head, from, StringComparison.Ordinal); at >= 0; at = line.IndexOf(head, at + 1, StringComparison.Ordinal))
        {
            if (at == 0 || (line[at - 1] != '(' && line[at - 1] != ',')) continue;
            var end = line.IndexOf(")}", at + head.Length, StringComparison.Ordinal);
            if (end < 0) return (-1, 0);
            return (at, end + 2 - at);
        }
        return (-1, 0);
    }
}
