using System.Globalization;
using System.Text;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// `koiyomi play FILE [options]`: plays a scenario file in the real talk scene on a headless host, in virtual time
/// at 60 frames per second, tapping like a patient reader, and prints one tab-separated line per event.
/// Exit codes: 0 the story changed the scene, 2 bad arguments or file, 3 the time limit passed.
/// </summary>
public static class HeadlessPlayer
{
    public const int Finished = 0, BadArguments = 2, TimedOut = 3;

    public const string Usage =
        "usage: koiyomi play FILE [--chara zenji|kouki|rensuke|none] [--event normal|phantom|works|switch|animal|vampire]\n" +
        "                         [--episode N] [--data FILE] [--speed S] [--skip] [--choose 1,2,...] [--max-seconds S]\n" +
        "                         [--content DIR] [--menu auto|skip|log|setting|stop@BLOCK ...]\n" +
        "                         [--back N@BLOCK ...] [--resume POSITION-FILE] [--stage-at BLOCK ...]";

    public sealed class Options
    {
        public string File = "";
        public Enums.Character Chara = Enums.Character.None;
        public Enums.Event Event = Enums.Event.Normal;
        public int Episode;
        public string? DataFile;
        public float Speed = 0.5f;
        public bool Skip;
        public List<int> Choose = new();
        public double MaxSeconds = 3600;
        public string? Content;
        public List<MenuScript.Step> Menu = new();
        /// <summary>Once a block has shown the first time, roll back this many blocks; the next --choose numbers take the choices again.</summary>
        public List<(int Blocks, int AtBlock)> Back = new();
        /// <summary>A kept position (as the store keeps it) to open the story at.</summary>
        public ReadingPosition? Resume;
        /// <summary>Blocks after whose showing (and its animations ending) the stage is printed, one "stage" line per node.</summary>
        public List<int> StageAt = new();
        /// <summary>Hears every story event of the run as it happens (benchmarks read figures the trace leaves out).</summary>
        public Action<StoryEvent>? Listener;
    }

    public static int Main(string[] args)
    {
        var (o, error) = Parse(args);
        if (o == null) return SharedOptions.Refuse("koiyomi play", error!, Usage);
        string? charaData = null;
        // Read once here so that an unreadable file (a pipe, a device, one far bigger than a scenario) is
        // refused before anything runs.
        foreach (var (file, what) in new[] { (o.File, "the scenario"), (o.DataFile, "--data") })
        {
            if (file == null) continue;
            var text = SafeFile.ReadText(file, out var why);
            if (text == null)
            {
                Console.Error.WriteLine($"koiyomi play: {what} {file} can't be read: {why}");
                return BadArguments;
            }
            if (file == o.DataFile) charaData = text;
        }
        using var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { NewLine = "\n" };
        var code = Run(o, charaData, stdout);
        stdout.Flush();
        return code;
    }

    public static (Options? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        string? file = null;
        var table = new OptionTable<Options>()
            .Selection((o, v) => o.Chara = v, (o, v) => o.Event = v, (o, v) => o.Episode = v)
            .Data((o, v) => o.DataFile = v)
            .Content((o, v) => o.Content = v)
            .Checked("--speed", (o, v) =>
                float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.Speed) && float.IsFinite(o.Speed)
                    ? null : $"--speed needs a number, not \"{v}\"")
            .Flag("--skip", o => o.Skip = true)
            .Checked("--choose", (o, v) => AddChoices(o.Choose, v))
            .Checked("--max-seconds", (o, v) =>
                double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.MaxSeconds) && double.IsFinite(o.MaxSeconds) && o.MaxSeconds > 0
                    ? null : $"--max-seconds needs a positive number, not \"{v}\"")
            .Checked("--menu", (o, v) =>
            {
                if (!MenuScript.TryParse(v, out var step))
                    return $"--menu takes ACTION@BLOCK (auto, skip, log, setting or stop, then a block number), not \"{v}\"";
                o.Menu.Add(step);
                return null;
            })
            .Checked("--back", (o, v) =>
            {
                var at = v.Split('@');
                if (at.Length != 2 || !int.TryParse(at[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1
                    || !int.TryParse(at[1], NumberStyles.None, CultureInfo.InvariantCulture, out var block))
                    return $"--back takes N@BLOCK (blocks to go back, then the block it happens at), not \"{v}\"";
                o.Back.Add((n, block));
                return null;
            })
            .Checked("--stage-at", (o, v) =>
            {
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var block))
                    return $"--stage-at takes a block number, not \"{v}\"";
                o.StageAt.Add(block);
                return null;
            })
            .Checked("--resume", (o, v) =>
            {
                var text = SafeFile.ReadText(v, out var why);
                if (text == null) return $"--resume: {v} can't be read: {why}";
                o.Resume = ReadingPosition.Parse(text.Trim());
                return o.Resume == null ? $"--resume: {v} holds no position" : null;
            })
            .Operand((_, a) =>
            {
                if (file != null) return $"one scenario file only (got {file} and {a})";
                file = a;
                return null;
            });
        if (table.Parse(args, o) is { } error) return (null, error);
        if (file == null) return (null, "no scenario file given");
        o.File = file;
        return (o, null);
    }

    private static string? AddChoices(List<int> choose, string list)
    {
        foreach (var piece in list.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                return $"--choose takes button numbers from 1, not \"{piece}\"";
            choose.Add(n);
        }
        return null;
    }

    /// <summary>Plays one scenario and writes its events; the exit code.</summary>
    public static int Run(Options o, string? charaData, TextWriter output)
    {
        var run = new PlayRun(o, output);
        return run.Play(charaData);
    }

    /// <summary>One headless run: its host, its printer and its reader's taps.</summary>
    private sealed class PlayRun : IFrameService
    {
        private readonly Options _o;
        private readonly TraceWriter _out;
        private GameHost? _host;
        private bool _entered;
        private bool _ended;
        private bool _skipStarted;
        private int _nextChoice;
        private long _choiceSeenFrame = -1;
        private readonly List<(int Blocks, int AtBlock)> _backs;
        private int _dueBack;
        private bool _stageDue;
        private long _stageSince;

        private readonly MenuScript _menu;

        public PlayRun(Options o, TextWriter output)
        {
            _o = o;
            _out = new TraceWriter(output);
            _menu = new MenuScript(o.Menu, action => Print(ReaderLine.Menu, action));
            _backs = new(o.Back);
        }

        // The run's own time: log lines come from worker threads too.
        private void Print(string word, params string[] fields) => _out.Write(_host?.Time ?? 0, word, fields);

        private void OnStoryEvent(StoryEvent e)
        {
            _out.Write(_host?.Time ?? 0, e);
            if (e is SceneChanged && _entered) _ended = true;
            // A rollback loads the scene anew: skip starts again with its first block.
            if (e is ReadingRolled) _skipStarted = false;
            if (e is not BlockStarted block) return;
            if (_o.StageAt.Contains(block.Index))
            {
                _stageDue = true;
                _stageSince = Game.FrameCount;
            }
            var back = _backs.FindIndex(b => b.AtBlock == block.Index);
            if (back >= 0)
            {
                _dueBack = _backs[back].Blocks;
                _backs.RemoveAt(back);
            }
            if (_o.Skip && !_skipStarted && CommandManager.Exists)
            {
                _skipStarted = true;
                CommandManager.Instance!.SkipON();
            }
            // After the skip start: the menu opened at this block turns skip off, as it would for a player.
            _menu.OnBlock(block.Index);
        }

        public int Play(string? charaData)
        {
            // The run's own store, content folder, log and clock, whatever process it runs in.
            var state = new HostState();
            if (_o.Content != null) state.ContentRoot = Path.GetFullPath(_o.Content);
            var logSink = new CallbackLogSink(line =>
            {
                if (line.Level == LogLevel.Debug) Print(ReaderLine.Log, line.Text);
                else Console.Error.WriteLine(line.Text);
            });
            try
            {
                using var host = new GameHost(new VirtualClock(1.0 / 60.0), new NullRenderer(), new ScriptedInput(), state);
                _host = host;
                // The content beside the program is the game's own: a writer's first run prepares it as the game's
                // first run does, so the stage lines name real pictures. A folder given with --content is used as it is.
                if (_o.Content == null) AppStart.GenerateContent(progress: null);
                state.Store = SavedProgress(charaData);
                state.AddLogSink(logSink);
                StoryEvents.Raised += OnStoryEvent;
                if (_o.Listener != null) StoryEvents.Raised += _o.Listener;
                CommandManager.SinarioFolder = Path.GetDirectoryName(Path.GetFullPath(_o.File)) + "/";
                var epoch = new DateTime(2000, 1, 1);
                CommandManager.LocalClock = () => epoch.AddSeconds(host.Time);

                AudioService.Install(host, useDevice: false);
                host.AddService(this);
                SceneRegistry.RegisterAll(host.Scenes);
                host.Scenes.Register("HeadlessStart", SceneKit.AddManagers);
                host.Scenes.LoadNow("HeadlessStart");
                host.Step();

                var dm = DataManager.Instance!;
                dm.m_SelectChara = _o.Chara;
                dm.m_SelectEvent = _o.Event;
                dm.m_EpisodeNo = _o.Episode;
                dm.m_SinarioName = Path.GetFileName(_o.File);
                dm.m_FeedSpeed = _o.Speed;
                CommandManager.PositionToOpen = _o.Resume;
                _out.Write(host.Time, new SceneChanged(Enums.Scenes.TalkScene));
                _entered = true;
                dm.ChangeScene(Enums.Scenes.TalkScene);

                // Bundle opens on virtual time end at the next frame however long the worker takes, so the
                // printed times are the same on a busy machine.
                while (!_ended && host.Time < _o.MaxSeconds) host.Step();
                Print(ReaderLine.End, DataManager.BuildCharaDataText(dm.m_CharacterDatas));
                return _ended ? Finished : TimedOut;
            }
            finally
            {
                // A worker that logs late writes nothing more into the finished trace.
                state.RemoveLogSink(logSink);
                // The run's pictures and sounds go with it, so a run inside a longer process leaves nothing behind.
                Assets.ReleaseUnused();
                _out.Flush();
            }
        }

        /// <summary>The first-run data set, or the given "CHARADATA" text as saved progress.</summary>
        private IKeyValueStore SavedProgress(string? charaData)
        {
            if (charaData == null) return new MemoryKeyValueStore();
            var store = DataManager.StoreWithProgress(charaData);
            store.SetFloat(DataManager.Keys.Feed, _o.Speed);
            store.Save();
            return store;
        }

        /// <summary>After the frame's routines: tap the story area or the next chosen button, like a reader would.</summary>
        public void AfterUpdate()
        {
            if (_ended || !_entered || !CommandManager.Exists) return;
            var cm = CommandManager.Instance!;
            if (cm.IsOver || _menu.Busy) return;
            if (_stageDue)
            {
                // The stage is printed as it stands once its block and movements end (or after ten seconds of them);
                // nothing is tapped or chosen before.
                if (!cm.m_okTap || (_host!.TweenRunner.Count > 0 && Game.FrameCount < _stageSince + 600)) return;
                _stageDue = false;
                foreach (var line in ReadingStage.Describe(_host.Scenes)) Print(ReaderLine.Stage, line);
            }
            if (_dueBack > 0 && cm.m_okTap)
            {
                Print(ReaderLine.Back, _dueBack.ToString(CultureInfo.InvariantCulture));
                cm.RollBack(_dueBack);
                _dueBack = 0;
                return;
            }
            if (cm.IsChoiceOpen)
            {
                if (_choiceSeenFrame < 0) { _choiceSeenFrame = Game.FrameCount; return; }
                if (Game.FrameCount < _choiceSeenFrame + 1) return;
                _choiceSeenFrame = -1;
                var buttons = cm.ChoiceButtons();
                var n = _nextChoice < _o.Choose.Count ? _o.Choose[_nextChoice] : 1;
                _nextChoice++;
                if (n > buttons.Length)
                {
                    Console.Error.WriteLine($"koiyomi play: choice {_nextChoice} has {buttons.Length} buttons, not {n}; taking 1");
                    n = 1;
                }
                Print(ReaderLine.Choose, n.ToString(CultureInfo.InvariantCulture));
                buttons[n - 1].TapButton();
                return;
            }
            _choiceSeenFrame = -1;
            if (!cm.m_okTap || cm.m_isAuto || cm.m_isSkip) return;
            var area = cm.m_TapArea?.GetComponent<TapAreaCtrl_talk>();
            if (area == null) return;
            Print(ReaderLine.Tap);
            area.Tap();
            // A block whose choice opens at once counts as shown in this frame.
            if (cm.IsChoiceOpen) _choiceSeenFrame = Game.FrameCount;
        }
    }
}
