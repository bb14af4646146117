using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The blocks read so far, per scenario file, each known by the hash of its lines: an edited block counts as unread.
/// Kept in the store under one key per file, beside the kept reading, and saved with it.
/// </summary>
public static class ReadingMemory
{
    public const string KeyPrefix = "READ_";

    private sealed class Loaded
    {
        public readonly Dictionary<string, HashSet<string>> Files = new(StringComparer.Ordinal);
    }

    private static HashSet<string> Of(IKeyValueStore store, string file)
    {
        var files = Game.State.Part<Loaded>().Files;
        if (files.TryGetValue(file, out var read)) return read;
        read = new HashSet<string>(store.GetString(KeyPrefix + file).Split(',', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
        files[file] = read;
        return read;
    }

    public static bool IsRead(IKeyValueStore store, string file, string hash) => Of(store, file).Contains(hash);

    /// <summary>Remembers a block as read; the store gets it with its next save. False when it was read already.</summary>
    public static bool MarkRead(IKeyValueStore store, string file, string hash)
    {
        var read = Of(store, file);
        if (!read.Add(hash)) return false;
        store.SetString(KeyPrefix + file, string.Join(",", read));
        return true;
    }
}
