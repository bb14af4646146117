using System.Diagnostics;
using Koiyomi;
using Koiyomi.Engine;

/// <summary>Drives the talk scene in the real window on the wall clock and measures its frames.</summary>
internal sealed class StageBench(GameWindow window, GameHost host)
{
    /// <summary>A background, a still, three figures, the window and a long text to feed.</summary>
    public const string Scenario =
        "*:BG(filename=IMG_BG_001_b)\n" +
        "*:STILL(filename=IMG_STL_KOU_002,alpha=1,endAlpha=1)\n" +
        "*:CHARA(name=a,filename=FGR_YUZ_A_001,face=FAC_SMILE,space=left)\n" +
        "*:CHARA(name=b,filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=center)\n" +
        "*:CHARA(name=c,filename=FGR_KOU_A_001,face=FAC_LAUGH,space=right)\n" +
        "*:WINDOW_VIEW(hidden=false,type=alpha)\n" +
        "【柚】\n" +
        "放課後の教室には、まだ少しだけ春の光が残っていた。<br>窓の外では、運動部の声が遠くに聞こえる。<br>" +
        "黒板の端に書かれた日付を見て、今日が始業式だったことを思い出した。<br>新しい一年は、きっと今までとは違う。" +
        "そんな予感が、胸の奥で小さく鳴っていた。\n\n" +
        "【善治】\nそろそろ帰るぞ。\n";

    /// <summary>Three figures fading in together over six seconds while the text feeds: each is composed as one picture.</summary>
    public const string FadeScenario =
        "*:BG(filename=IMG_BG_001_b)\n" +
        "*:WINDOW_VIEW(hidden=false,type=alpha)\n" +
        "【柚】\n放課後の教室には、まだ少しだけ春の光が残っていた。\n\n" +
        "*:CHARA(name=a,filename=FGR_YUZ_A_001,face=FAC_SMILE,space=left,alpha=0,endAlpha=1,time=6000,wait=0)\n" +
        "*:CHARA(name=b,filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=center,alpha=0,endAlpha=1,time=6000,wait=0)\n" +
        "*:CHARA(name=c,filename=FGR_KOU_A_001,face=FAC_LAUGH,space=right,alpha=0,endAlpha=1,time=6000,wait=0)\n" +
        "【柚】\n窓の外では、運動部の声が遠くに聞こえる。黒板の端に書かれた日付を見て、今日が始業式だったことを思い出した。\n";

    /// <summary>Some figure on stage is partly faded.</summary>
    public static bool FiguresFading() =>
        Game.Scenes.FindObjectsOfType<CharacterCtr_talk>().Any(c => c.m_Body is { } b && b.Color.A is > 0f and < 1f);

    public sealed record FrameStats(int Frames, double Wall, double[] WorkMs, double CpuMs)
    {
        public double P(double q) => WorkMs.Length == 0 ? 0 : WorkMs.OrderBy(x => x).ElementAt(Math.Min(WorkMs.Length - 1, (int)Math.Ceiling(q * WorkMs.Length) - 1));
        public double Max => WorkMs.DefaultIfEmpty(0).Max();
        public double CpuPerFrame => Frames == 0 ? 0 : CpuMs / Frames;
    }

    public static bool FeedRunning() =>
        Game.Scenes.FindObjectOfType<ComTALKCtrl>() is { } t && !t.isFinish();

    /// <summary>Enters the talk scene with a scenario, as a story button does.</summary>
    public void Enter(string scenario, float feedSpeed)
    {
        if (!DataManager.Exists) host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
        var data = DataManager.Instance!;
        data.m_SinarioName = scenario;
        data.m_SelectChara = Enums.Character.None;
        data.m_FeedSpeed = feedSpeed;
        host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
    }

    /// <summary>One frame at the window's pace; the time the frame's work took, in milliseconds.</summary>
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _next;

    private double Frame()
    {
        var t0 = _clock.Elapsed.TotalMilliseconds;
        var drew = host.Step();
        if (!drew) Raylib_cs.Raylib.PollInputEvents();
        var work = _clock.Elapsed.TotalMilliseconds - t0;
        _next = Math.Max(_next + 1000.0 / 60, _clock.Elapsed.TotalMilliseconds - 1000.0 / 60);
        var wait = _next - _clock.Elapsed.TotalMilliseconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        return work;
    }

    public bool RunUntil(Func<bool> done, double maxSeconds)
    {
        var end = _clock.Elapsed.TotalSeconds + maxSeconds;
        while (!done())
        {
            if (_clock.Elapsed.TotalSeconds > end) return false;
            Frame();
        }
        return true;
    }

    public FrameStats Measure(double seconds, Func<bool> stillGoing)
    {
        var work = new List<double>();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var t0 = _clock.Elapsed.TotalSeconds;
        while (_clock.Elapsed.TotalSeconds - t0 < seconds && stillGoing()) work.Add(Frame());
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
        return new FrameStats(work.Count, _clock.Elapsed.TotalSeconds - t0, work.ToArray(), cpu);
    }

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
