using Koiyomi.Engine;

namespace Koiyomi.Bench;

/// <summary>
/// Drives the talk scene in a real window on the wall clock, one frame of the window's own loop at a time, so
/// that whatever the loop does around a step (presenting, input, pacing) is in the figures.
/// </summary>
internal sealed class TalkStage(GameWindow window, GameHost host)
{
    /// <summary>A temporary folder holding the given scenarios (file name, text), for the talk scene to read from.</summary>
    public static string ScenarioFolder(params (string file, string text)[] scenarios)
    {
        var folder = Directory.CreateTempSubdirectory("koiyomi-bench-stories-").FullName;
        foreach (var (file, text) in scenarios) File.WriteAllText(Path.Combine(folder, file), text);
        CommandManager.SinarioFolder = folder + "/";
        return folder;
    }

    /// <summary>Enters the talk scene with a scenario of the scenario folder, as a story button does; with no feed speed, at the saved one.</summary>
    public void Enter(string scenario, float? feedSpeed = null)
    {
        if (!DataManager.Exists) host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
        var data = DataManager.Instance!;
        data.m_SinarioName = scenario;
        data.m_SelectChara = Enums.Character.None;
        if (feedSpeed is { } speed) data.m_FeedSpeed = speed;
        host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
    }

    /// <summary>One frame of the window's loop; the CPU the whole process took meanwhile, in milliseconds.</summary>
    public double Frame()
    {
        var cpu0 = ProcessCpu.Self();
        // Any time shorter than a frame is one pass of the loop: a step, then the sleep to the next frame.
        window.Run(host, maxSeconds: 1e-6);
        return (ProcessCpu.Self() - cpu0).TotalMilliseconds;
    }

    /// <summary>Runs frames until done (true) or until the time is up (false).</summary>
    public bool RunUntil(Func<bool> done, double maxSeconds)
    {
        var end = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > end) return false;
            Frame();
        }
        return true;
    }

    /// <summary>Frames for the given seconds, or until it stops going; each frame's CPU, all threads.</summary>
    public FrameStats Measure(double seconds, Func<bool> stillGoing)
    {
        var cpu = new List<double>();
        var span = CpuSpan.Start();
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end && stillGoing()) cpu.Add(Frame());
        return new FrameStats(cpu.ToArray(), span.Stop());
    }

    /// <summary>A tap on the stage, as the player's click gives it.</summary>
    public static void Tap() => CommandManager.Instance!.m_TapArea!.GetComponent<TapAreaCtrl_talk>()!.Tap();

    /// <summary>The text area, once the talk scene has one.</summary>
    public static ComTALKCtrl? TextArea() => Game.Scenes.FindObjectOfType<ComTALKCtrl>();

    public static bool FeedRunning() => TextArea() is { } t && !t.isFinish();

    /// <summary>Plays the scenario with skip on, choosing the first button of every choice, until the scene changes.</summary>
    public bool PlayToEnd(double maxSeconds)
    {
        return RunUntil(() =>
        {
            if (!CommandManager.Exists) return true;
            var cm = CommandManager.Instance!;
            if (cm.IsOver) return true;
            if (cm.IsChoiceOpen)
            {
                cm.m_Selects!.DescendantsAndSelf().Select(n => n.GetComponent<SelectCtrl_talk>()).OfType<SelectCtrl_talk>().FirstOrDefault()?.TapButton();
            }
            else if (cm.m_okTap && !cm.m_isSkip)
            {
                // A choice turns skip off; it goes on again after it.
                cm.SkipON();
            }
            return false;
        }, maxSeconds);
    }
}

/// <summary>The frames of a stretch: the CPU of each (all threads of the process, in ms) and of the whole stretch.</summary>
internal sealed record FrameStats(double[] CpuMs, CpuFigure Whole)
{
    public int Frames => CpuMs.Length;
    public double P(double q) => CpuMs.Length == 0 ? 0 : CpuMs.Order().ElementAt(Math.Min(CpuMs.Length - 1, (int)Math.Ceiling(q * CpuMs.Length) - 1));
    public double Max => CpuMs.DefaultIfEmpty(0).Max();
    public double CpuPerFrame => Frames == 0 ? 0 : Whole.Cpu.TotalMilliseconds / Frames;
}
