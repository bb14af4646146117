namespace Koiyomi.Engine;

/// <summary>
/// Typed values under text keys. Writes are held in memory until <see cref="Save"/>, which makes them durable
/// all at once: a crash leaves either the previous saved state or the new one.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    bool HasKey(string key);
    /// <summary>The text under the key, or the default when the key is missing or holds another kind of value.</summary>
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    /// <summary>The value under the key when it is there and of that kind.</summary>
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>
    /// Commits every pending write in one step. False when storage refused it (said once in the log: when the store
    /// opened read-only, or at the first of a run of failed saves); the writes stay pending.
    /// </summary>
    bool Save();
    /// <summary>
    /// Makes the pending writes the store's values now and commits them on another thread, in one step, so that the
    /// caller never waits for storage; a newer value replaces one not yet committed, and closing commits the rest.
    /// </summary>
    void SaveInBackground();
    /// <summary>Whether saves reach storage; changes when a save fails or works again.</summary>
    StoreHealth Health { get; }
    /// <summary>Keys whose stored rows couldn't be read; they read as missing, and stay in storage.</summary>
    IReadOnlyCollection<string> UnreadableKeys { get; }
}

/// <summary>The store the running game uses (its host's); an in-memory one until the app opens its real store.</summary>
public static class KeyValueStore
{
    public static IKeyValueStore Current
    {
        get => Game.State.Store;
        set => Game.State.Store = value;
    }
}
