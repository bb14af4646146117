namespace Koiyomi;

/// <summary>
/// The scenario file names the game opens, built from the love interest, the story and the episode; and the way
/// back from a file name to what the game reads it as.
/// </summary>
public static class ScenarioNames
{
    public const int MainEpisodes = 27;
    public const int LastChapter = 24;
    public const int EventEpisodes = 14;

    public static readonly Enums.Character[] LoveInterests = { Enums.Character.Zenji, Enums.Character.Kouki, Enums.Character.Rensuke };

    public static readonly Enums.Event[] Events =
        { Enums.Event.Phantom, Enums.Event.Works, Enums.Event.Switch, Enums.Event.Animal, Enums.Event.Vampire };

    /// <summary>A main-story episode: 0 the shared prologue, 1 to 24 the chapters (every third an "M"), 25 to 27 the endings.</summary>
    public static string Main(Enums.Character chara, int episode)
    {
        if (episode == 0) return "SCR_PRO.txt";
        var part = episode switch
        {
            25 => "ED1",
            26 => "ED2",
            27 => "ED3",
            _ when episode % 3 == 0 => string.Format("M{0:0}", episode / 3),
            _ => string.Format("{0:000}", episode - episode / 3),
        };
        return string.Format("SCR_{0}_{1}.txt", DataManager.CharaCode(chara), part);
    }

    /// <summary>An event episode: 0 the event's shared prologue, 14 its ending, the others numbered.</summary>
    public static string Event(Enums.Event ev, Enums.Character chara, int episode)
    {
        var prefix = string.Format("NOVEL{0:00}", (int)ev);
        var code = DataManager.CharaCode(chara);
        return episode switch
        {
            14 => string.Format("SCR_{0}_{1}_{2}.txt", prefix, code, "ED"),
            0 => string.Format("SCR_{0}_{1}.txt", prefix, "PRO"),
            _ => string.Format("SCR_{0}_{1}_{2}.txt", prefix, code, string.Format("{0:00}", episode)),
        };
    }

    /// <summary>What the game reads a file as: its story, love interest (none for a prologue) and episode.</summary>
    public readonly record struct Reading(string File, Enums.Event Event, Enums.Character Chara, int Episode)
    {
        public bool IsPrologue => Episode == 0;
        public bool IsChapter => Event == Enums.Event.Normal && Episode is >= 1 and <= LastChapter;
    }

    /// <summary>Every file the game can open, prologues first, then each main story, then each event.</summary>
    public static IReadOnlyList<Reading> All { get; } = BuildAll();

    private static readonly Dictionary<string, Reading> ByFile = All.ToDictionary(r => r.File, StringComparer.Ordinal);

    /// <summary>The reading of a file name ("SCR_ZEN_M1.txt" or without ".txt"); none for a name the game never opens.</summary>
    public static Reading? Of(string fileName)
    {
        var name = fileName.EndsWith(".txt", StringComparison.Ordinal) ? fileName : fileName + ".txt";
        return ByFile.TryGetValue(name, out var r) ? r : null;
    }

    private static List<Reading> BuildAll()
    {
        var all = new List<Reading> { new(Main(Enums.Character.None, 0), Enums.Event.Normal, Enums.Character.None, 0) };
        foreach (var ev in Events) all.Add(new(Event(ev, Enums.Character.None, 0), ev, Enums.Character.None, 0));
        foreach (var c in LoveInterests)
            for (var e = 1; e <= MainEpisodes; e++) all.Add(new(Main(c, e), Enums.Event.Normal, c, e));
        foreach (var ev in Events)
            foreach (var c in LoveInterests)
                for (var e = 1; e <= EventEpisodes; e++) all.Add(new(Event(ev, c, e), ev, c, e));
        return all;
    }
}
