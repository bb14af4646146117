/*
 * Checks what ContinueCard_mypage.Offered returns and what it leaves in the store. Offered takes
 * no argument and works on the static KeyValueStore.Current, so each test installs a fresh
 * in-memory store before it calls. A reading that cannot be offered gives null and also loses its
 * key.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Reading;

/// <summary>What the my page's 「続きから」 card offers from the store.</summary>
public class ContinueCardTests
{
    private static KeptReading Kept(string file) =>
        new(Enums.Character.Zenji, Enums.Event.Normal, 1, new ReadingPosition(file, [], 2, ["0123456789abcdef"]), "善治 ……来ると思った。");

    [Theory]
    [InlineData("SCR_ZEN_001.txt", true, null)]
    [InlineData("SCR_ZEN_999.txt", false, "The kept reading of SCR_ZEN_999.txt is dropped: the file is gone.")]
    public void A_kept_reading_is_offered_while_its_file_is_there_and_dropped_with_one_line_when_it_is_gone(string file, bool offered, string? logged)
    {
        // The memory log is static, so lines of earlier tests are cleared before the exact drop
        // line is counted.
        Log.Memory.Clear();
        var store = new MemoryKeyValueStore();
        KeyValueStore.Current = store;
        ReadingKeep.Write(store, Kept(file));
        Assert.Equal(offered, ContinueCard_mypage.Offered() != null);
        Assert.Equal(offered, store.HasKey(ReadingKeep.Key));
        Assert.Equal(logged == null ? 0 : 1, Log.Memory.Texts(LogLevel.Error).Count(t => t == logged));
    }

    [Fact]
    public void A_kept_reading_that_cannot_be_read_is_dropped()
    {
        var store = new MemoryKeyValueStore();
        KeyValueStore.Current = store;
        store.SetString(ReadingKeep.Key, "not a reading");
        Assert.Null(ContinueCard_mypage.Offered());
        Assert.False(store.HasKey(ReadingKeep.Key));
    }
}
