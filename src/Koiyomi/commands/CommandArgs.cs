using System.Globalization;
using System.Text.RegularExpressions;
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

    /// <summary>Takes every key of a table written for a wider record type.</summary>
    public KeyTable<T> Include<TBase>(KeyTable<TBase> other) where TBase : class
    {
        if (!typeof(TBase).IsAssignableFrom(typeof(T))) throw new ArgumentException($"{typeof(T).Name} is not a {typeof(TBase).Name}");
        foreach (var (k, f) in other._keys) Add(k, other.KindOf(k), (r, v) => f((TBase)(object)r, v));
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
public static partial class CommandArgs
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

    // --- the FADE_OUT colour ------------------------------------------------------------------------

    [GeneratedRegex(@"(\{\()(?<Command>.+?)(\)\})", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 1000)]
    private static partial Regex ColourPattern();
    [GeneratedRegex(@"(.*:FADE_OUT\()(?<Command>.+?)(\))", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 1000)]
    private static partial Regex FadeOutArgsPattern();

    /// <summary>
    /// Reads a FADE_OUT line: the colour written "color={(r,g,b)}" anywhere in it, then the items left once the colour
    /// is taken out. The colour is none when it is missing or malformed (one log line each); the items are still given.
    /// </summary>
    public static (Color? colour, string[] items) FadeOut(string? line)
    {
        line ??= "";
        Color? colour = null;
        var rest = line;
        var m = SafeMatch(ColourPattern(), line);
        if (m == null)
        {
            Log.Debug($"FADE_OUT: no colour in '{line}'");
        }
        else
        {
            var inner = m.Groups["Command"].Value;
            var parts = inner.Split(',');
            if (parts.Length >= 3 && TryInt(parts[0], out var r) && TryInt(parts[1], out var g) && TryInt(parts[2], out var b))
                colour = new Color(r, g, b, 0);
            else
                Log.Debug($"FADE_OUT: bad colour in '{inner}'");
            rest = line.Replace(inner, "").Replace("color={()},", "");
        }
        var a = SafeMatch(FadeOutArgsPattern(), rest);
        return (colour, Cut(a?.Groups["Command"].Value ?? ""));
    }

    private static Match? SafeMatch(Regex re, string text)
    {
        try
        {
            var m = re.Match(text);
            return m.Success ? m : null;
        }
        catch (RegexMatchTimeoutException)
        {
            return null;
        }
    }
}
