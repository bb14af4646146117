/*
 * Builds a small talk scene for the tests, with the real CommandManager, name, talk, choice, go-to
 * and album controllers and a FakeCtrl in each remaining slot. The constructor writes the scenario
 * to a temporary folder, points the static hooks of CommandManager at it, loads a Boot scene for
 * the DataManager and then the talk scene. A test then calls Load, moves on with Step, RunFor,
 * RunUntil or UntilIdle, and reads the nodes or the recorded events. Because the rig changes
 * static state, it has to be disposed before the next one is built.
 */
using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Scenario;

/// <summary>A stage controller stand-in: records what it was given and finishes after a set time.</summary>
public sealed class FakeCtrl : Component, IF_Command
{
    /// <summary>
    /// Virtual seconds a command stays unfinished. With 0 the routine doesn't wait and finishes at
    /// its first step.
    /// </summary>
    public double Seconds;
    public bool m_isFinish = true;
    public readonly List<string> Received = new();
    public readonly List<string> Calls = new();

    public void CommandON(string CommandLine)
    {
        Received.Add(CommandLine);
        // Cleared before the routine starts; the other way round, a routine that finished at once
        // would have its result overwritten.
        m_isFinish = false;
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        if (Seconds > 0) yield return new WaitForSeconds(Seconds);
        m_isFinish = true;
    }

    public bool isFinish() => m_isFinish;

    /// <summary>
    /// These two only leave a record, while BGM_STOP also makes the controller busy for the set
    /// time, as a command does.
    /// </summary>
    public void TestEND() => Calls.Add("TestEND");
    public void STILL_DELETE() => Calls.Add("STILL_DELETE");
    public void BGM_STOP(string commandLine) { Calls.Add("BGM_STOP " + commandLine); m_isFinish = false; StartRoutine(Run()); }
}

/// <summary>
/// A talk scene on a headless host in virtual time: the real scenario engine and message window controllers,
/// fakes in the stage slots, and every story event recorded with its time.
/// </summary>
public sealed class TalkRig : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public readonly GameHost Host;
    public readonly ScriptedInput Input = new();
    public readonly List<(double Time, StoryEvent Event)> Events = new();
    private readonly Action<StoryEvent> _listener;
    public readonly string Folder;
    public DataManager Data = null!;
    public CommandManager Cm = null!;
    public TalkManager Talk = null!;
    public ComTALKCtrl TalkCtrl = null!;
    public ComNAMECtrl NameCtrl = null!;
    public TapAreaCtrl_talk TapArea = null!;
    /// <summary>
    /// Indexed by COM_NAME. Slots with a real controller stay null, so Fake is only for the others.
    /// </summary>
    public readonly FakeCtrl?[] Fakes = new FakeCtrl?[CommandManager.ControllerSlots];
    public Node NameBack = null!, TxtName = null!, TxtTalk = null!, Counter = null!, Selects = null!, Black = null!;

    private readonly Func<CommandManager.COM_NAME, double> _durations;

    public TalkRig(string scenario, Action<DataManager>? setup = null, Func<CommandManager.COM_NAME, double>? durations = null)
    {
        // Set before any scene is loaded, because Build asks it for the time of each fake.
        _durations = durations ?? (_ => 0);
        Log.Memory.Clear();
        KeyValueStore.Current = new MemoryKeyValueStore();
        Host = new GameHost(new VirtualClock(), new NullRenderer(), Input);
        Folder = Path.Combine(Path.GetTempPath(), "koiyomi-rig-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        // A null scenario leaves the folder empty, for tests of a missing file.
        if (scenario != null) File.WriteAllText(Path.Combine(Folder, "TEST.txt"), scenario);
        CommandManager.SinarioFolder = Folder + "/";
        // Ties the engine's date to virtual time, so start times are the same in every run.
        CommandManager.LocalClock = () => new DateTime(2026, 1, 1).AddSeconds(Game.Time);
        _listener = e => Events.Add((Game.Time, e));
        // Subscribed before the scenes load, so events raised while loading are recorded too.
        StoryEvents.Raised += _listener;

        Host.Scenes.Register("Boot", s => s.CreateRoot("DataManager").AddComponent<DataManager>());
        Host.Scenes.Register("TalkScene", Build);
        // The order matters: Boot creates the DataManager, the defaults are set on it, setup may
        // override them, and only then is the talk scene loaded with those values.
        Host.Scenes.LoadNow("Boot");
        Data = DataManager.Instance!;
        Data.m_SinarioName = "TEST.txt";
        Data.m_SelectChara = Enums.Character.None;
        Data.m_SelectEvent = Enums.Event.Normal;
        Data.m_EpisodeNo = 0;
        setup?.Invoke(Data);
        Host.Scenes.LoadNow("TalkScene");
    }

    private void Build(Scene scene)
    {
        var root = scene.CreateRoot("Talk");
        var tm = new Node("TalkManager") { Tag = TalkManager.ObjectTag };
        root.AddChild(tm);
        Talk = tm.AddComponent<TalkManager>();

        NameBack = root.AddChild(new Node("NameBack"));
        TxtName = NameBack.AddChild(new Node("Name"));
        TxtTalk = root.AddChild(new Node("Talk"));
        Counter = root.AddChild(new Node("Counter"));
        Black = root.AddChild(new Node("FirstBlack"));
        var tap = root.AddChild(new Node("TapArea")).Stretch();
        TapArea = tap.AddComponent<TapAreaCtrl_talk>();
        Selects = root.AddChild(new Node("Selects"));
        Selects.SetActive(false);
        var template = root.AddChild(new Node("OneSelect"));
        var answer = template.AddChild(new Node("Answer"));
        template.AddComponent<SelectCtrl_talk>().m_answer = answer;
        // Stays inactive, as it serves only as the pattern that the choice controller is given
        // below.
        template.SetActive(false);

        var cmNode = root.AddChild(new Node("CommandManager"));
        Cm = cmNode.AddComponent<CommandManager>();
        Cm.m_Counter = Counter;
        Cm.m_Selects = Selects;
        Cm.m_TapArea = tap;
        Cm.m_FirstBlack = Black;
        // The slot number is both the COM_NAME value and the index in m_Commands, so each node
        // must be stored at its own number.
        for (var i = 0; i < CommandManager.ControllerSlots; i++)
        {
            var slot = (CommandManager.COM_NAME)i;
            var n = root.AddChild(new Node("Com" + slot));
            switch (slot)
            {
                case CommandManager.COM_NAME.NAME:
                    NameCtrl = n.AddComponent<ComNAMECtrl>();
                    NameCtrl.m_NameBack = NameBack;
                    NameCtrl.m_txtName = TxtName;
                    break;
                case CommandManager.COM_NAME.TALK:
                    TalkCtrl = n.AddComponent<ComTALKCtrl>();
                    TalkCtrl.m_txtTalk = TxtTalk;
                    break;
                case CommandManager.COM_NAME.SELECT_ADD:
                    var sel = n.AddComponent<ComSELECTCtrl>();
                    sel.m_Selects = Selects;
                    sel.m_OneSelect = template;
                    break;
                case CommandManager.COM_NAME.GO_TO: n.AddComponent<ComGOTOCtrl>(); break;
                case CommandManager.COM_NAME.ALBUM_FLAG: n.AddComponent<ComALBUMCtrl>(); break;
                default:
                    Fakes[i] = n.AddComponent<FakeCtrl>();
                    // Asked once, while the scene is built; a test that wants another time later
                    // sets Seconds on the fake itself.
                    Fakes[i]!.Seconds = _durations(slot);
                    break;
            }
            Cm.m_Commands[i] = n;
        }
    }

    public FakeCtrl Fake(CommandManager.COM_NAME slot) => Fakes[(int)slot]!;

    public bool Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step();
        return true;
    }

    public void RunFor(double seconds) => Host.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) => Host.RunUntil(condition, maxSeconds);

    /// <summary>Runs until the first block has been started (the end of loading).</summary>
    public void Load() => Assert.True(RunUntil(() => Has<BlockStarted>() || Cm.IsOver || Has<SceneChanged>()), "the scenario never loaded");

    /// <summary>Steps until the engine accepts a tap again (the current block has ended).</summary>
    public void UntilIdle(double max = 30) => Assert.True(RunUntil(() => Cm.m_okTap, max), "the block never ended");

    public bool Has<T>() where T : StoryEvent => Events.Any(e => e.Event is T);
    public IEnumerable<(double Time, T Event)> OfKind<T>() where T : StoryEvent =>
        Events.Where(e => e.Event is T).Select(e => (e.Time, (T)e.Event));
    /// <summary>
    /// Counts from 0, so TimeOf&lt;BlockStarted&gt;(1) is the start of the second block played.
    /// Throws if there were fewer.
    /// </summary>
    public double TimeOf<T>(int nth = 0) where T : StoryEvent => OfKind<T>().ElementAt(nth).Time;
    /// <summary>
    /// Indices in the order played; a block that is started twice appears twice.
    /// </summary>
    public int[] Blocks => OfKind<BlockStarted>().Select(e => e.Event.Index).ToArray();
    public string ShownTalk => UiText.Get(TxtTalk);

    /// <summary>A tap on the story area, as the player makes it.</summary>
    public void Tap() => TapArea.Tap();

    /// <summary>Taps whenever a tap is accepted, until the story starts a scene change.</summary>
    public void PlayThrough(double max = 120)
    {
        // The limit is in virtual seconds, counted from now.
        var end = Game.Time + max;
        while (!Has<SceneChanged>() && Game.Time < end)
        {
            // An open choice is left alone, so a story that waits for an answer runs into the
            // limit and fails below.
            if (Cm.m_okTap && !Cm.IsChoiceOpen) Tap();
            Host.Step();
        }
        Assert.True(Has<SceneChanged>(), "the story never ended");
    }

    public void Dispose()
    {
        // Removed first, so that nothing raised while the scenes are torn down is recorded, and
        // the static event doesn't keep this rig alive.
        StoryEvents.Raised -= _listener;
        // Managers are found through a cached instance: destroy everything so the next rig starts clean.
        Host.Scenes.DestroyAll();
        Assets.ReleaseUnused();
        // Gives the static hooks their normal values back; otherwise later tests would look in the
        // deleted folder and read the virtual date.
        CommandManager.SinarioFolder = null;
        CommandManager.LocalClock = () => DateTime.Now;
        Host.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
