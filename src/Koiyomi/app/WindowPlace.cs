using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The window's place, size and full screen between runs, kept in the settings store with the other settings.</summary>
public static class WindowPlace
{
    public const string KeyX = "WINDOW_X", KeyY = "WINDOW_Y", KeyWidth = "WINDOW_W", KeyHeight = "WINDOW_H", KeyFull = "WINDOW_FULL";

    /// <summary>The place kept last time; none when it was never kept or is incomplete.</summary>
    public static WindowPlacement? Read(IKeyValueStore store)
    {
        if (!new[] { KeyX, KeyY, KeyWidth, KeyHeight, KeyFull }.All(store.HasKey)) return null;
        var p = new WindowPlacement(store.GetInt(KeyX), store.GetInt(KeyY), store.GetInt(KeyWidth), store.GetInt(KeyHeight),
            store.GetString(KeyFull) == "True");
        return p.Width > 0 && p.Height > 0 ? p : null;
    }

    /// <summary>Sets the place among the store's pending writes; the settings' save commits it.</summary>
    public static void Write(IKeyValueStore store, WindowPlacement p)
    {
        store.SetInt(KeyX, p.X);
        store.SetInt(KeyY, p.Y);
        store.SetInt(KeyWidth, p.Width);
        store.SetInt(KeyHeight, p.Height);
        store.SetString(KeyFull, p.FullScreen ? "True" : "False");
    }
}
