using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// One remembered setting: its key, how it is stored, its default and its range. Saving, loading and the set a
/// fresh store starts with all follow from the declaration, so a new setting is one entry in
/// <see cref="DataManager.Settings"/>.
/// </summary>
public abstract class SavedSetting(string key)
{
    public string Key { get; } = key;

    /// <summary>Writes the value the game holds now (its default when nothing holds it, such as a missing sound manager).</summary>
    public abstract void Save(DataManager data, IKeyValueStore store);

    /// <summary>
    /// Reads the stored value into the game and says whether it could. A value missing, of another kind or
    /// unreadable keeps what the game holds, with one log line.
    /// </summary>
    public abstract bool Load(DataManager data, IKeyValueStore store);

    /// <summary>The value the game holds now, as text to compare with what it held at the load.</summary>
    public abstract string HeldText(DataManager data);

    public abstract void SaveDefault(IKeyValueStore store);

    protected void Skipped(IKeyValueStore store, string what)
    {
        // A key that isn't there is a store from before the setting existed: worth a debug line, not a warning.
        if (!store.HasKey(Key)) Log.Debug($"The saved setting {Key} is missing; it keeps its value.");
        else Log.Warning($"The saved setting {Key} was skipped: it is not {what}; it keeps its value.");
    }

    protected void Corrected(string stored, string loaded) => Log.Debug($"{Key} was {stored}; it loads as {loaded}.");
}

/// <summary>A whole number in a range, stored as an integer; one outside the range loads as the nearest end.</summary>
public sealed class WholeSetting(string key, int defaultValue, int min, int max, Func<DataManager, int> get, Action<DataManager, int> set)
    : SavedSetting(key)
{
    public int Default => defaultValue;
    public int Min => min;
    public int Max => max;

    public override void Save(DataManager data, IKeyValueStore store) => store.SetInt(Key, get(data));

    public override bool Load(DataManager data, IKeyValueStore store)
    {
        if (!store.TryGetInt(Key, out var v)) { Skipped(store, "a whole number"); return false; }
        var fixedValue = Math.Clamp(v, min, max);
        if (fixedValue != v) Corrected(v.ToString(CultureInfo.InvariantCulture), fixedValue.ToString(CultureInfo.InvariantCulture));
        set(data, fixedValue);
        return true;
    }

    public override string HeldText(DataManager data) => get(data).ToString(CultureInfo.InvariantCulture);

    public override void SaveDefault(IKeyValueStore store) => store.SetInt(Key, defaultValue);
}

/// <summary>A fraction from 0 to 1 (a volume, the text speed), stored as a float; anything else (NaN, infinities) loads as the nearest of those.</summary>
public sealed class FractionSetting(string key, float defaultValue, Func<DataManager, float?> get, Action<DataManager, float> set)
    : SavedSetting(key)
{
    public float Default => defaultValue;

    public override void Save(DataManager data, IKeyValueStore store) => store.SetFloat(Key, get(data) ?? defaultValue);

    public override bool Load(DataManager data, IKeyValueStore store)
    {
        if (!store.TryGetFloat(Key, out var v)) { Skipped(store, "a number"); return false; }
        var fixedValue = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        if (!fixedValue.Equals(v)) Corrected(v.ToString(CultureInfo.InvariantCulture), fixedValue.ToString(CultureInfo.InvariantCulture));
        set(data, fixedValue);
        return true;
    }

    public override string HeldText(DataManager data) => (get(data) ?? defaultValue).ToString(CultureInfo.InvariantCulture);

    public override void SaveDefault(IKeyValueStore store) => store.SetFloat(Key, defaultValue);
}

/// <summary>On or off, stored as the text "True" or "False" (read in any letter case, with surrounding space).</summary>
public sealed class SwitchSetting(string key, bool defaultValue, Func<DataManager, bool> get, Action<DataManager, bool> set)
    : SavedSetting(key)
{
    public bool Default => defaultValue;

    public static string Text(bool b) => b ? "True" : "False";

    public override void Save(DataManager data, IKeyValueStore store) => store.SetString(Key, Text(get(data)));

    public override bool Load(DataManager data, IKeyValueStore store)
    {
        var s = store.GetString(Key);
        if (bool.TryParse(s, out var v)) { set(data, v); return true; }
        Skipped(store, $"True or False (\"{LogText.OneLine(s, 40)}\")");
        return false;
    }

    public override string HeldText(DataManager data) => Text(get(data));

    public override void SaveDefault(IKeyValueStore store) => store.SetString(Key, Text(defaultValue));
}
