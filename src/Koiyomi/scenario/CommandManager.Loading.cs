using System.Collections;
using System.Text;
using Koiyomi.Engine;

namespace Koiyomi;

// Loading: read the file, cut it into blocks, prepare the figures and voices it names, uncover the stage.
public partial class CommandManager
{
    /// <summary>
    /// Where the running host's scenario files are read from; none means the content's Resources/Sinario folder.
    /// The headless player points it at the folder of the file it plays.
    /// </summary>
    public static string? SinarioFolder
    {
        get => Game.State.Part<RunSettings>().SinarioFolder;
        set => Game.State.Part<RunSettings>().SinarioFolder = value;
    }

    /// <summary>The scenario folder, how its files are read and the local clock of one run: kept in its host's state.</summary>
    private sealed class RunSettings
    {
        public string? SinarioFolder;
        public Func<string, string?> ReadText = path => SafeFile.ReadText(path, out _);
        public Func<DateTime> LocalClock = () => DateTime.Now;
    }

    /// <summary>Reads the text of a scenario file by its path, none when it can't be read; a test may count the reads.</summary>
    public static Func<string, string?> ScenarioReader
    {
        get => Game.State.Part<RunSettings>().ReadText;
        set => Game.State.Part<RunSettings>().ReadText = value;
    }

    public static string DefaultSinarioFolder => ContentLocation.Root + "/Resources/Sinario/";

    /// <summary>True once the text is read and the scan is done (also when it could not be read).</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The scenario being played, read and cut once; none until it is loaded or when it could not be read.</summary>
    public ScenarioScript? Script { get; private set; }

    public IEnumerator ie_readFile()
    {
        yield return null;
        var talk = TalkManager.Optional;
        var script = ScenarioScript.Read(SinarioFolder ?? DefaultSinarioFolder, Data?.m_SinarioName ?? "",
            name => talk != null && talk.CheckCharaExist(name));
        OpenFiguresAhead(talk, script);
        // Opening at a position (a rollback, a reload, continuing) goes straight on: the reader asked for that block.
        yield return new WaitForSeconds(PositionToOpen != null ? 0 : 1.0);

        if (script == null)
        {
            Log.Debug("ERROR.");
            // Without a text the stage would stay black for ever: go back where the player came from.
            IsLoaded = true;
            IsOver = true;
            var data = Data;
            if (data != null)
            {
                data.BackOldScene();
                StoryEvents.Raise(new SceneChanged(data.m_NowScene));
            }
            yield break;
        }

        Script = script;
        m_CommandLines = script.Blocks;
        TakeResources(script);
        IsLoaded = true;

        StartRoutine(PrepareFiguresRoutine(TalkManager.Optional, 0));
    }

    /// <summary>
    /// Prepares the figures one at a time from <paramref name="next"/> on, then the voices, then ends the loading.
    /// It starts itself anew after each figure it asks for, so that in every frame it runs after that figure's own
    /// routine: a figure that becomes ready in a frame is seen in that frame, not one frame later.
    /// </summary>
    private IEnumerator PrepareFiguresRoutine(TalkManager? talk, int next)
    {
        while (talk != null && talk.m_isUsing && !talk.IsDestroyed) yield return null;
        for (; talk != null && next < m_FACENames.Count; next++)
        {
            var name = m_FACENames[next];
            try { talk.SetCHARAData(name); }
            catch (Exception e) { Log.Error($"SetCHARAData({name}) failed: {e.Message}"); continue; }
            if (!talk.m_isUsing) continue;
            StartRoutine(PrepareFiguresRoutine(talk, next + 1));
            yield break;
        }
        foreach (var name in m_VOICENames.ToArray())
        {
            if (talk == null) break;
            try { talk.SetVoiceData(name); }
            catch (Exception e) { Log.Error($"SetVoiceData({name}) failed: {e.Message}"); }
        }
        Assets.ReleaseUnused();
        StartRoutine(ie_CheckReadFinisher(m_FileNames.Count));
    }

    /// <summary>
    /// Starts opening the face bundles of the figures the file names while the loading waits its second, so that
    /// preparing them afterwards finds them open. Nothing is listed or logged here; the loading does that itself.
    /// </summary>
    private static void OpenFiguresAhead(TalkManager? talk, ScenarioScript? script)
    {
        if (talk == null || script == null) return;
        try { talk.PrepareFigures(script.Resources.FACENames); }
        catch (Exception e) { Log.Error($"PrepareFigures failed: {e.Message}"); }
    }

    /// <summary>
    /// The text of a scenario file, or none when it cannot be read. Only a plain file name is accepted, so a
    /// name can never reach outside the scenario folder.
    /// </summary>
    public static string? ReadScenario(string folder, string fileName) =>
        IsPlainFileName(fileName) ? ScenarioReader(folder + fileName) : null;

    /// <summary>A name of a file in the folder itself: no path, so it can never reach outside.</summary>
    public static bool IsPlainFileName(string? fileName) =>
        !string.IsNullOrEmpty(fileName) && fileName == Path.GetFileName(fileName) && fileName is not ("." or "..")
        && !fileName.Contains('/') && !fileName.Contains('\\');

    /// <summary>The loading's lists take what the scan found, and the log tells the names it noted.</summary>
    private void TakeResources(ScenarioScript script)
    {
        foreach (var name in script.ScanNotes) Log.Debug(name);
        var found = script.Resources;
        foreach (var (mine, scanned) in new[]
                 {
                     (m_FileNames, found.FileNames), (m_BGNames, found.BGNames), (m_FACENames, found.FACENames),
                     (m_STLNames, found.STLNames), (m_VOICENames, found.VOICENames),
                 })
        {
            // A second loading of the same scene lists each name once, as the first did.
            mine.Clear();
            mine.AddRange(scanned);
        }
    }

    /// <summary>The last stage of loading; the argument is not used.</summary>
    public IEnumerator ie_CheckReadFinisher(int length)
    {
        yield return null;
        m_EndTime = LocalClock();
        Log.Debug(string.Format("Load Finish:{0:00}", Math.Round((m_EndTime - m_StartTime).TotalSeconds, MidpointRounding.AwayFromZero)));
        if (m_ingLoad != null)
        {
            m_ingLoad.SetActive(false);
            m_ingLoad.Destroy();
            m_ingLoad = null;
        }
        Assets.ReleaseUnused();
        m_okTap = true;
        SetCounter();
        m_FirstBlack?.SetActive(false);
        Data?.FadeOUT(0, 0.5f);
        if (!OpenAtPosition()) TAP(false);
    }
}
