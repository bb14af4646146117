using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// A progress file of the tools (`play --data`, `shot --data`): the story progress text as the store keeps it
/// under "CHARADATA". It becomes a store in memory, so a tool never writes to the player's own saved data.
/// </summary>
public static class SavedProgress
{
    public static MemoryKeyValueStore Store(string charaData, float feed, int tutrialNo)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(DataManager.Keys.CharaData, charaData.TrimEnd('\n', '\r'));
        store.SetInt(DataManager.Keys.AvaterNo, 1);
        store.SetFloat(DataManager.Keys.VolVoice, 0.5f);
        store.SetFloat(DataManager.Keys.VolBgm, 0.5f);
        store.SetString(DataManager.Keys.Vibe, "True");
        store.SetFloat(DataManager.Keys.Feed, feed);
        store.SetInt(DataManager.Keys.TutrialNo, tutrialNo);
        store.Save();
        return store;
    }
}
