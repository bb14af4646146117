using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The titles the episode lists show, from the content table tables/episode_titles.tsv:
/// event, character code ("-" for a shared prologue), episode number, title; tab-separated.
/// A bad row is one log line and is left out; an episode without a row shows its number alone.
/// </summary>
public sealed class EpisodeTitles
{
    public const string Table = "tables/episode_titles.tsv";
    private const int LastEvent = (int)Enums.Event.Vampire;

    private readonly Dictionary<(Enums.Event, Enums.Character, int), string> _titles = new();

    public static EpisodeTitles Empty { get; } = new();

    /// <summary>The table of the content folder; a missing or unreadable file gives an empty table and one log line.</summary>
    public static EpisodeTitles Load() => Load(ContentLocation.PathOf(Table));

    public static EpisodeTitles Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"The table {Table} couldn't be read ({e.GetType().Name}); episodes show their numbers alone.");
            return new EpisodeTitles();
        }
        return Parse(lines);
    }

    public static EpisodeTitles Parse(IReadOnlyList<string> lines)
    {
        var titles = new EpisodeTitles();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            var problem = titles.Add(line.Split('\t'));
            if (problem != null) Log.Debug($"{Table} line {i + 1}: {problem}; the row is left out.");
        }
        return titles;
    }

    /// <summary>Adds one row; gives what is wrong with it, or none.</summary>
    private string? Add(string[] cells)
    {
        if (cells.Length != 4) return $"has {cells.Length} columns, not 4 (event, chara, episode, title)";
        var (evText, charaText, episodeText, title) = (cells[0].Trim(), cells[1].Trim(), cells[2].Trim(), cells[3].Trim());
        if (!int.TryParse(evText, NumberStyles.None, CultureInfo.InvariantCulture, out var ev) || ev > LastEvent)
            return $"the event \"{evText}\" is not 0 (main story) to {LastEvent}";
        var chara = charaText == "-" ? Enums.Character.None : CharaOfCode(charaText);
        if (chara == null) return $"the chara \"{charaText}\" is not ZEN, KOU, REN or -";
        var last = ev == 0 ? ScenarioNames.MainEpisodes : ScenarioNames.EventEpisodes;
        if (!int.TryParse(episodeText, NumberStyles.None, CultureInfo.InvariantCulture, out var episode) || episode > last)
            return $"the episode \"{episodeText}\" is not 0 to {last}";
        // Prologues are shared by every love interest; every other episode belongs to one.
        if ((episode == 0) != (chara == Enums.Character.None))
            return episode == 0 ? "a prologue is shared: its chara is -" : "only a prologue has the chara -";
        if (title.Length == 0) return "has no title";
        var key = ((Enums.Event)ev, chara.Value, episode);
        // Two writers adding the same row is no fault; two titles for one episode is.
        if (_titles.TryGetValue(key, out var before)) return before == title ? null : $"gives the episode another title than \"{before}\" above";
        _titles.Add(key, title);
        return null;
    }

    private static Enums.Character? CharaOfCode(string code) =>
        ScenarioNames.LoveInterests.Select(c => (Enums.Character?)c).FirstOrDefault(c => DataManager.CharaCode(c!.Value) == code);

    public IEnumerable<(Enums.Event story, Enums.Character chara, int episode, string title)> Rows =>
        _titles.Select(t => (t.Key.Item1, t.Key.Item2, t.Key.Item3, t.Value));

    /// <summary>The title of an episode, or none; a prologue's is the same for every character.</summary>
    public string? Title(Enums.Event story, Enums.Character chara, int episode) =>
        _titles.GetValueOrDefault((story, episode == 0 ? Enums.Character.None : chara, episode));

    /// <summary>
    /// What a list shows for an episode's number, as the stories number themselves: the prologue; in the main story
    /// every third episode up to 24 a chapter ("第N章"), the others "第N話" in file order, then the three endings;
    /// in an event "第N話" and the ending.
    /// </summary>
    public static string Number(Enums.Event story, int episode) => episode switch
    {
        0 => "プロローグ",
        _ when story != Enums.Event.Normal => episode == ScenarioNames.EventEpisodes ? "エンディング" : $"第{episode}話",
        > ScenarioNames.LastChapter => $"エンディング{episode - ScenarioNames.LastChapter}",
        _ when episode % 3 == 0 => $"第{episode / 3}章",
        _ => $"第{episode - episode / 3}話",
    };

    /// <summary>The number and, when the table has one, the title.</summary>
    public string Label(Enums.Event story, Enums.Character chara, int episode) =>
        Title(story, chara, episode) is { } title ? $"{Number(story, episode)}　{title}" : Number(story, episode);
}
