using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>A reading left half-read: which episode, where in it, and the line it stood at, as the my page offers it.</summary>
public sealed record KeptReading(Enums.Character Chara, Enums.Event Event, int Episode, ReadingPosition Position, string LastLine)
{
    public string ToText() =>
        string.Join("\n", ((int)Chara).ToString(CultureInfo.InvariantCulture), ((int)Event).ToString(CultureInfo.InvariantCulture),
            Episode.ToString(CultureInfo.InvariantCulture), Position.ToText(), LastLine.Replace("\n", " "));

    /// <summary>The record a text of <see cref="ToText"/> gives; none for a text it can't read whole.</summary>
    public static KeptReading? Parse(string? text)
    {
        var lines = (text ?? "").Split('\n');
        if (lines.Length != 5) return null;
        if (!int.TryParse(lines[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var chara) || !Enum.IsDefined((Enums.Character)chara)) return null;
        if (!int.TryParse(lines[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ev) || !Enum.IsDefined((Enums.Event)ev)) return null;
        if (!int.TryParse(lines[2], NumberStyles.None, CultureInfo.InvariantCulture, out var episode)) return null;
        return ReadingPosition.Parse(lines[3]) is { } position ? new KeptReading((Enums.Character)chara, (Enums.Event)ev, episode, position, lines[4]) : null;
    }
}

/// <summary>
/// The store's one kept reading: written as each block shows (one transaction, on the store's writer thread, so the
/// block never waits for the disk), so that closing the window or a kill mid-episode keeps it; dropped when the
/// episode is finished or left, by a save that commits after any write still queued.
/// </summary>
public static class ReadingKeep
{
    public const string Key = "READING_KEPT";

    public static KeptReading? Read(IKeyValueStore store)
    {
        if (!store.HasKey(Key)) return null;
        var kept = KeptReading.Parse(store.GetString(Key));
        if (kept == null) Log.Error("The kept reading in the saved data can't be read; it is dropped.");
        return kept;
    }

    public static void Write(IKeyValueStore store, KeptReading kept)
    {
        store.SetString(Key, kept.ToText());
        store.SaveInBackground();
    }

    public static void Drop(IKeyValueStore store)
    {
        if (!store.HasKey(Key)) return;
        store.DeleteKey(Key);
        store.Save();
    }

    /// <summary>Opens the kept reading: the talk scene of its episode, at its position.</summary>
    public static void Continue(DataManager dm, KeptReading kept)
    {
        dm.m_SelectChara = kept.Chara;
        dm.m_SelectEvent = kept.Event;
        dm.m_EpisodeNo = kept.Episode;
        dm.m_SinarioName = kept.Position.FileName;
        dm.SetOldScene(kept.Episode == 0 && kept.Event == Enums.Event.Normal ? Enums.Scenes.MyPageScene : Enums.Scenes.StoryScene);
        CommandManager.PositionToOpen = kept.Position;
        dm.ChangeScene(Enums.Scenes.TalkScene);
    }
}
