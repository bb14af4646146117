using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Opening a scenario directly in the talk scene: the command-line words and the selection they make.</summary>
public static class TalkLaunch
{
    public static readonly IReadOnlyDictionary<string, Enums.Character> CharaWords = new Dictionary<string, Enums.Character>
    {
        ["zenji"] = Enums.Character.Zenji, ["kouki"] = Enums.Character.Kouki,
        ["rensuke"] = Enums.Character.Rensuke, ["none"] = Enums.Character.None,
    };

    public static readonly IReadOnlyDictionary<string, Enums.Event> EventWords = new Dictionary<string, Enums.Event>
    {
        ["normal"] = Enums.Event.Normal, ["phantom"] = Enums.Event.Phantom, ["works"] = Enums.Event.Works,
        ["switch"] = Enums.Event.Switch, ["animal"] = Enums.Event.Animal, ["vampire"] = Enums.Event.Vampire,
    };

    public static bool TryChara(string word, out Enums.Character chara) => CharaWords.TryGetValue(word, out chara);
    public static bool TryEvent(string word, out Enums.Event ev) => EventWords.TryGetValue(word, out ev);

    public static bool TryEpisode(string text, out int episode) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out episode);

    /// <summary>
    /// Selects the scenario and story that the talk scene will load. Call after the talk scene was built and before
    /// its first frame; the file name must be a plain name inside the scenario folder.
    /// </summary>
    public static bool Prepare(string scenario, Enums.Character chara = Enums.Character.None,
        Enums.Event ev = Enums.Event.Normal, int episode = 0)
    {
        if (!DataManager.Exists)
        {
            Log.Error("The scenario can't be chosen: there is no DataManager.");
            return false;
        }
        var dm = DataManager.Instance!;
        dm.m_SelectChara = chara;
        dm.m_SelectEvent = ev;
        dm.m_EpisodeNo = episode;
        dm.m_SinarioName = FileName(scenario);
        return true;
    }

    /// <summary>The file a scenario name stands for: "SCR_PRO" and "SCR_PRO.txt" are both SCR_PRO.txt.</summary>
    public static string FileName(string scenario) => scenario.EndsWith(".txt", StringComparison.Ordinal) ? scenario : scenario + ".txt";

    /// <summary>
    /// Why the talk scene could not open the scenario of that name from the content's scenario folder, in one line
    /// that names the folder searched; none when it can.
    /// </summary>
    public static string? WhyNotFound(string scenario)
    {
        var file = FileName(scenario);
        var folder = CommandManager.DefaultSinarioFolder;
        if (!CommandManager.IsPlainFileName(file)) return $"--scenario takes the name of a file in {folder}, not the path {scenario}";
        return File.Exists(folder + file) ? null : $"--scenario {scenario}: there is no {file} in {folder}";
    }
}
