using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Menu;

/// <summary>
/// The app's real scenes on a headless host in virtual time, with pointer routing and scripted input: the talk
/// scene on a small scenario fixture, or the support screen.
/// </summary>
public sealed class MenuRig : IDisposable
{
    public readonly ScriptedInput Input = new();
    public readonly GameHost Host;
    public readonly string Folder;
    public readonly List<StoryEvent> Events = new();

    /// <param name="store">The store the saved data lives in; a fresh one in memory when none is given.</param>
    /// <param name="boot">Start the long-lived managers in a scene of their own first, as the logo does.</param>
    public MenuRig(IKeyValueStore? store = null, bool boot = true)
    {
        Log.Memory.Clear();
        KeyValueStore.Current = store ?? new MemoryKeyValueStore();
        Folder = Path.Combine(Path.GetTempPath(), "koiyomi-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        CommandManager.SinarioFolder = Folder + "/";
        StoryEvents.Raised += Events.Add;
        Host = new GameHost(new VirtualClock(), new NullRenderer(), Input);
        Host.AddService(new UiEventSystem(Host) { Hover = false });
        AudioService.Install(Host, useDevice: false);
        SceneRegistry.RegisterAll(Host.Scenes);
        Host.Scenes.Register("Boot", SceneKit.AddManagers);
        if (!boot) return;
        Host.Scenes.LoadNow("Boot");
        Host.Step();
    }

    public DataManager Data => DataManager.Instance!;
    public SoundManager Sound => SoundManager.Instance!;
    public CommandManager Cm => CommandManager.Instance!;
    public MenuBtnsCtrl_talk Menu => Game.Scenes.FindObjectOfType<MenuBtnsCtrl_talk>()!;
    public LogLayerCtrl_talk LogLayer => Cm.m_LogLayer!.GetComponent<LogLayerCtrl_talk>()!;

    /// <summary>Opens the talk scene on a scenario and runs until its first block has started.</summary>
    public void Talk(string scenario, int tutorialStep = 0)
    {
        File.WriteAllText(Path.Combine(Folder, "SCR_TEST.txt"), scenario);
        Data.m_TutrialNo = tutorialStep;
        Host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
        Assert.True(TalkLaunch.Prepare("SCR_TEST"));
        Assert.True(Host.RunUntil(() => Events.Any(e => e is BlockStarted), 30), "the scenario never loaded");
        Idle();
    }

    /// <summary>Opens the support screen as the common menu's entry would.</summary>
    public SceneBackCtrl_support Support(Enums.Menu entry)
    {
        Data.m_SelectMenu = entry;
        Host.Scenes.LoadNow(nameof(Enums.Scenes.SupportScene));
        // The scene uncovers itself first; its black cover takes touches until then.
        Host.RunFor(DataManager.SceneFadeSeconds + 0.1);
        return Game.Scenes.FindObjectOfType<SceneBackCtrl_support>()!;
    }

    public void Step(int frames = 1) { for (var i = 0; i < frames; i++) Host.Step(); }
    public void RunFor(double seconds) => Host.RunFor(seconds);

    /// <summary>Runs until the playing block has ended and a tap is taken again.</summary>
    public void Idle() => Assert.True(Host.RunUntil(() => Cm.m_okTap, 30), "the block never ended");

    /// <summary>Taps the story area and waits for the block to end, n times.</summary>
    public void Read(int blocks)
    {
        for (var i = 0; i < blocks; i++)
        {
            Cm.m_TapArea!.GetComponent<TapAreaCtrl_talk>()!.Tap();
            Step();
            Idle();
        }
    }

    public int BlocksPlayed => Events.Count(e => e is BlockStarted);

    /// <summary>A click at a canvas point, routed like the mouse's (down, then up the next frame).</summary>
    public void Click(Vector2 at)
    {
        Input.Click(at);
        Step(3);
    }

    public void Press(Key k)
    {
        Input.Press(k);
        Step(2);
    }

    public void RightClick()
    {
        Input.Click(Vector2.Zero, MouseButton.Right);
        Step(3);
    }

    /// <summary>A drag with the left button from one point to another in a few steps, one per frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, Action<int>? eachStep = null)
    {
        Input.Queue(i => { i.PointerCanvas = from; i.SetDown(MouseButton.Left, true); });
        Step();
        for (var k = 1; k <= steps; k++)
        {
            var p = Vector2.Lerp(from, to, k / (float)steps);
            Input.Queue(i => i.PointerCanvas = p);
            Step();
            eachStep?.Invoke(k);
        }
        Input.Queue(i => i.SetDown(MouseButton.Left, false));
        Step(2);
    }

    /// <summary>The centre of a node on the canvas.</summary>
    public static Vector2 CentreOf(Node n)
    {
        var c = n.WorldCorners();
        return new Vector2(c.Average(p => p.X), c.Average(p => p.Y));
    }

    public void Dispose()
    {
        StoryEvents.Raised -= Events.Add;
        Host.Scenes.DestroyAll();
        CommandManager.SinarioFolder = null;
        Host.Dispose();
        KeyValueStore.Current = new MemoryKeyValueStore();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
