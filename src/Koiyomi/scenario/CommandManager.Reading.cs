using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The talk scene opened at a kept position; Fallback when the text had changed and a nearer block was taken.</summary>
public sealed record ReadingRestored(int Block, int Choices, bool Fallback) : StoryEvent
{
    /// <summary>Milliseconds the walk and the silent replay took; left out of the printed line, which stays the same run to run.</summary>
    public double WorkMilliseconds { get; init; }

    public override string Word => "restore";
    public override IEnumerable<string> Fields =>
        [Block.ToString(System.Globalization.CultureInfo.InvariantCulture), Choices.ToString(System.Globalization.CultureInfo.InvariantCulture), Fallback ? "fallback" : "exact"];
}

/// <summary>The reader rolled back (or forward again) to a block already shown in this reading.</summary>
public sealed record ReadingRolled(int Block, bool Forward) : StoryEvent
{
    public override string Word => Forward ? "roll-forward" : "rollback";
    public override IEnumerable<string> Fields => [Block.ToString(System.Globalization.CultureInfo.InvariantCulture)];
}

/// <summary>The scenario file was read again from disk (F5, --watch); the talk scene reopens at its position.</summary>
public sealed record ReadingReloaded(string FileName) : StoryEvent
{
    public override string Word => "reload";
    public override IEnumerable<string> Fields => [FileName];
}

// The reading's position: what was shown and chosen so far, and opening the scene at a position given beforehand.
public partial class CommandManager
{
    /// <summary>The commands a restore never replays: they make a sound or shake, and belong to their moment.</summary>
    private static readonly HashSet<COM_NAME> Momentary = [COM_NAME.SE, COM_NAME.VOICE, COM_NAME.QUAKE, COM_NAME.QUAKE_STOP, COM_NAME.VIBRATION];

    /// <summary>The choice numbers taken in this reading, in order.</summary>
    private readonly List<int> _choices = new();

    /// <summary>The blocks shown in this reading, up to the newest (rolling back keeps the ones after for rolling forward).</summary>
    private readonly List<ReadingStep> _path = new();

    /// <summary>Index in <see cref="_path"/> of the block on screen.</summary>
    private int _shownStep = -1;

    /// <summary>The controllers the silent replay started; the restored block waits until they have all ended.</summary>
    private readonly HashSet<IF_Command> _replayed = new();

    /// <summary>The block now playing was reached by a restore: its sounds, voice and shakes stay quiet.</summary>
    private bool _quietBlock;

    /// <summary>Where the next talk scene of this host opens, taken by its loading; none opens at the start.</summary>
    public static ReadingPosition? PositionToOpen
    {
        get => Game.State.Part<OpenAt>().Position;
        set => Game.State.Part<OpenAt>().Position = value;
    }

    private sealed class OpenAt
    {
        public ReadingPosition? Position;
        // Rolling forward again after a restore reaches the blocks shown before it.
        public IReadOnlyList<ReadingStep>? Forward;
        public IReadOnlyList<int>? ForwardChoices;
    }

    /// <summary>The position of the block on screen; none before the first block.</summary>
    public ReadingPosition? Position => _shownStep < 0 || Script == null ? null : PositionOfStep(_shownStep);

    /// <summary>The blocks shown in this reading so far, oldest first.</summary>
    public IReadOnlyList<ReadingStep> ShownPath => _path;

    /// <summary>Index of the block on screen among <see cref="ShownPath"/>.</summary>
    public int ShownStep => _shownStep;

    private ReadingPosition PositionOfStep(int step) =>
        new(Script!.FileName, _choices.Take(_path[step].ChoicesBefore).ToArray(), _path[step].Block,
            _path.Take(step + 1).Select(s => s.Hash).ToArray());

    /// <summary>A block starts: it becomes the newest of the path, unless it is the one after the shown block again.</summary>
    private void NoteBlockStarted(int block)
    {
        var hash = ReadingPosition.HashOf(m_CommandLines[block]);
        var step = new ReadingStep(block, _choices.Count, hash);
        _shownStep++;
        // Reading on from a rolled-back place along the same path keeps the blocks after it.
        if (_shownStep < _path.Count && _path[_shownStep] == step) return;
        _path.RemoveRange(_shownStep, _path.Count - _shownStep);
        _path.Add(step);
    }

    /// <summary>A choice taken: a different one from the choice taken there before drops the old path after it.</summary>
    private void NoteChoiceTaken(int number)
    {
        var index = _path.Count > 0 && _shownStep >= 0 ? _path[_shownStep].ChoicesBefore : _choices.Count;
        if (index < _choices.Count && _choices[index] == number) return;
        _choices.RemoveRange(index, _choices.Count - index);
        _choices.Add(number);
        _path.RemoveRange(_shownStep + 1, _path.Count - _shownStep - 1);
    }

    private void OnOwnStoryEvent(StoryEvent e)
    {
        switch (e)
        {
            case BlockStarted b when b.Index < m_CommandLines.Length:
                NoteBlockStarted(b.Index);
                KeepReading();
                break;
            case ChoiceTaken c: NoteChoiceTaken(c.Number); break;
            // Finished or left: nothing is left to continue.
            case SceneChanged: Guarded(ReadingKeep.Drop); break;
        }
    }

    /// <summary>The block now shown is where the reading goes on next time, should the game end here.</summary>
    private void KeepReading()
    {
        if (Data is not { } dm || Position is not { } position) return;
        var kept = new KeptReading(dm.m_SelectChara, dm.m_SelectEvent, dm.m_EpisodeNo, position, ShownLineText());
        // The block counts as read from now on; the kept reading's save takes it along in the same transaction.
        Guarded(store =>
        {
            ReadingMemory.MarkRead(store, position.FileName, position.BlockHash!);
            ReadingKeep.Write(store, kept);
        });
    }

    private static void Guarded(Action<IKeyValueStore> write)
    {
        try { write(KeyValueStore.Current); }
        catch (Exception e) { Log.Error($"The kept reading couldn't be saved: {e.Message}"); }
    }

    /// <summary>Goes back this many blocks of the reading; false when there is nothing to go back to.</summary>
    public bool RollBack(int blocks = 1) => RollTo(_shownStep - Math.Max(1, blocks));

    /// <summary>Goes forward one block through those already shown in this reading; false at the newest.</summary>
    public bool RollForward() => RollTo(_shownStep + 1);

    /// <summary>
    /// Opens the block of that step of the path anew: the scene is loaded again and restores it, keeping the blocks
    /// shown after it for rolling forward. Nothing is recorded: the story is left without an end.
    /// </summary>
    public bool RollTo(int step)
    {
        if (step < 0 || step >= _path.Count || step == _shownStep || IsOver || Script == null || !m_okTap) return false;
        StoryEvents.Raise(new ReadingRolled(_path[step].Block, step > _shownStep));
        var openAt = Game.State.Part<OpenAt>();
        openAt.Position = PositionOfStep(step);
        openAt.Forward = _path.ToArray();
        openAt.ForwardChoices = _choices.ToArray();
        IsOver = true;
        AutoTapOFF();
        SkipOFF();
        StopVoice();
        Game.Scenes.LoadScene(Enums.Scenes.TalkScene.ToString());
        return true;
    }

    /// <summary>
    /// Reads the scenario file again and opens the block on screen in the new text (or the nearest earlier one that
    /// still matches). A text with a lint error is not taken: the reading goes on as it was, and the first error is
    /// logged and returned as one line.
    /// </summary>
    public string? ReloadScript()
    {
        if (Script == null || Position is not { } position || !m_okTap || IsOver) return null;
        var folder = SinarioFolder ?? DefaultSinarioFolder;
        var text = ReadScenario(folder, Script.FileName);
        if (text == null)
        {
            var unread = $"{Script.FileName} can't be read again; the reading goes on as it was.";
            Log.Error(unread);
            return unread;
        }
        var findings = ScenarioLint.Check(Script.FileName, text, LintContent.Read(ContentLocation.Root));
        if (findings.FirstOrDefault(f => f.IsError) is { } error)
        {
            Log.Error($"Not reloaded: {error}");
            return error.ToString();
        }
        var openAt = Game.State.Part<OpenAt>();
        openAt.Position = position;
        IsOver = true;
        AutoTapOFF();
        SkipOFF();
        StopVoice();
        StoryEvents.Raise(new ReadingReloaded(Script.FileName));
        Game.Scenes.LoadScene(Enums.Scenes.TalkScene.ToString());
        return null;
    }

    /// <summary>
    /// Opens the story at the position given beforehand, if any: the blocks before it are replayed silently and at
    /// once, then its block plays quietly. False when there is none, so the story starts at its first block.
    /// </summary>
    private bool OpenAtPosition()
    {
        var openAt = Game.State.Part<OpenAt>();
        var position = openAt.Position;
        openAt.Position = null;
        if (position == null || Script == null) return false;
        if (position.FileName != Script.FileName)
        {
            Log.Error($"A kept place in {position.FileName} can't open {Script.FileName}; it starts at its beginning.");
            return false;
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var walk = ReadingWalk.Run(Script.Blocks, position.Choices);
        var step = walk.Find(position);
        var fallback = step < 0;
        if (fallback)
        {
            step = walk.Nearest(position);
            Log.Error($"{Script.FileName} no longer has block {position.Block} as it was read; reading on from block {walk.Steps[step].Block}, the nearest earlier one that still matches.");
        }
        ShowStageOf(walk, step);
        _choices.Clear();
        _choices.AddRange(position.Choices.Take(walk.Steps[step].ChoicesBefore));
        _path.Clear();
        _path.AddRange(walk.Steps.Take(step));
        _shownStep = step - 1;
        KeepForwardPath(openAt, step);
        var work = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Log.Debug($"{Script.FileName} opened at block {walk.Steps[step].Block}{(fallback ? ", the nearest that still matches" : "")}.");
        StoryEvents.Raise(new ReadingRestored(walk.Steps[step].Block, walk.Steps[step].ChoicesBefore, fallback) { WorkMilliseconds = work });
        m_cntTap = walk.Steps[step].Block;
        m_okTap = false;
        StartRoutine(ie_playRestoredBlock());
        return true;
    }

    /// <summary>
    /// Plays the restored block once the replayed commands have all ended: a fade replayed ends on its own clock, and
    /// must not close a cover that the block itself opens.
    /// </summary>
    private System.Collections.IEnumerator ie_playRestoredBlock()
    {
        var until = Game.Time + 2.0;
        while (Game.Time < until && _replayed.Any(c => !SafeIsFinish(c))) yield return null;
        _replayed.Clear();
        _quietBlock = true;
        m_okTap = true;
        TAP(false);
    }

    /// <summary>After a rollback the blocks once shown beyond it stay reachable by rolling forward.</summary>
    private void KeepForwardPath(OpenAt openAt, int step)
    {
        var forward = openAt.Forward;
        var forwardChoices = openAt.ForwardChoices;
        openAt.Forward = null;
        openAt.ForwardChoices = null;
        if (forward == null || forwardChoices == null || forward.Count <= step) return;
        for (var i = 0; i < step; i++)
            if (forward[i] != _path[i]) return;
        _path.AddRange(forward.Skip(step));
        _choices.Clear();
        _choices.AddRange(forwardChoices);
    }

    /// <summary>
    /// The stage as the blocks before <paramref name="step"/> leave it, put up at once: each picture, figure, window and
    /// fade command with its times set to none, the music last started (if it still plays) from its beginning, the
    /// counter and points, and the backlog. Sounds, voices and shakes are left out.
    /// </summary>
    private void ShowStageOf(ReadingWalk walk, int step)
    {
        var talk = TalkManager.Optional;
        if (talk != null) talk.m_PlusPoint = 0;
        m_Value = 0;
        m_LogLines.Clear();
        m_LogSteps.Clear();
        m_LogVoices.Clear();
        var commands = new List<(string Line, string Name)>();
        for (var s = 0; s < step; s++)
        {
            var lines = ScenarioText.CutLines(walk.Blocks[walk.Steps[s].Block]);
            foreach (var line in lines)
                if (ScenarioText.KindOf(line) == LineKind.Command) commands.Add((line, ScenarioText.CommandName(line)));
            var log = BacklogText(lines);
            if (log.Length > 0) AddBacklog(log, s, lines);
        }
        string? music = null;
        var gone = GoneLater(commands);
        // The pictures replaced along the way are let go once at the end, not after each command.
        using (StagePictureLedger.HoldBackRelease())
        {
            for (var i = 0; i < commands.Count; i++)
            {
                var (line, name) = commands[i];
                if (name == nameof(COM_NAME.BGM)) music = line;
                else if (name == nameof(COM_NAME.BGM_STOP)) music = null;
                else if (!gone[i]) RunAtOnce(line, name);
            }
        }
        if (music != null) RunAtOnce(music, nameof(COM_NAME.BGM));
        m_isCommand = true;
    }

    /// <summary>
    /// The figure and image commands whose object a later command removes (ALL_DELETE, END or a delete of its name
    /// for figures): replaying them would only build what goes again, and building a figure is the dear part.
    /// </summary>
    private static bool[] GoneLater(List<(string Line, string Name)> commands)
    {
        var gone = new bool[commands.Count];
        var allFigures = false;
        var allImages = false;
        var figures = new HashSet<string>(StringComparer.Ordinal);
        for (var i = commands.Count - 1; i >= 0; i--)
        {
            var (line, name) = commands[i];
            switch (name)
            {
                case nameof(COM_NAME.ALL_DELETE): allFigures = allImages = true; break;
                case nameof(COM_NAME.END): allFigures = true; break;
                case nameof(COM_NAME.CHARA_DELETE): figures.Add(DeletedName(line)); break;
                case nameof(COM_NAME.CHARA):
                    gone[i] = allFigures || figures.Contains(LastValue(CommandArgs.Cut(ScenarioText.ArgumentText(line)), "name") ?? "");
                    break;
                case nameof(COM_NAME.IMAGE):
                    // An image's object name is its own affair; only ALL_DELETE is sure to take it.
                    gone[i] = allImages;
                    break;
            }
        }
        return gone;
    }

    /// <summary>The name a delete removes: the value of its one key=value item, as the delete reads it.</summary>
    private static string DeletedName(string line)
    {
        var pieces = ScenarioText.ArgumentText(line).TrimEnd().Split('=');
        return pieces.Length > 1 ? pieces[1] : "";
    }

    /// <summary>One stage command of a replayed block, carried out with no wait.</summary>
    private void RunAtOnce(string line, string name)
    {
        var declared = m_COMMAND_NAME.Contains(name) ? ScenarioCommands.Find(name) : null;
        if (declared == null || Momentary.Contains(declared.Name)) return;
        var quick = WithoutTimes(line, declared);
        switch (declared.Run)
        {
            case CommandRun.Waited or CommandRun.NotWaited:
                var ctrl = Controller(declared.Name);
                if (ctrl != null) _replayed.Add(ctrl);
                try { ctrl?.CommandON(declared.TakesWholeLine ? quick : ScenarioText.ArgumentText(quick)); }
                catch (Exception e) { Log.Error($"{name} failed: {e.Message}"); }
                break;
            case CommandRun.Dispatcher when declared.Name is COM_NAME.BG_DELETE or COM_NAME.CHARA_DELETE or COM_NAME.IMAGE_DELETE
                                                or COM_NAME.STILL_DELETE or COM_NAME.ALL_DELETE or COM_NAME.END or COM_NAME.NUMBER:
                RunOwnCommand(declared.Name, quick, ScenarioText.ArgumentText(quick));
                break;
        }
    }

    private static readonly string[] TimeKeys = ["time", "wait", "fadeTime"];

    /// <summary>The line with each of its command's time keys set to none, added last so they win.</summary>
    internal static string WithoutTimes(string line, ScenarioCommand declared)
    {
        var keys = declared.Keys?.Keys;
        if (keys == null) return line;
        var zeros = string.Join(",", TimeKeys.Where(keys.Contains).Select(k => k + "=0"));
        var close = line.LastIndexOf(')');
        if (zeros.Length == 0 || close < 0) return line;
        var open = line.IndexOf('(');
        var empty = open >= 0 && line[(open + 1)..close].Trim().Length == 0;
        return line[..close] + (empty ? "" : ",") + zeros + line[close..];
    }

    /// <summary>For each backlog entry, the step of the path its block was shown at, and the voice it played (or none).</summary>
    public List<int> m_LogSteps = new();
    public List<string?> m_LogVoices = new();

    private void AddBacklog(string log, int step, IEnumerable<string> lines)
    {
        m_LogLines.Add(log);
        m_LogSteps.Add(step);
        m_LogVoices.Add(VoiceOf(lines));
    }

    /// <summary>The voice a block plays: the value of the last item of its last VOICE line, as the voice command reads it.</summary>
    private static string? VoiceOf(IEnumerable<string> lines)
    {
        string? voice = null;
        foreach (var line in lines)
        {
            if (ScenarioText.KindOf(line) != LineKind.Command || ScenarioText.CommandName(line) != nameof(COM_NAME.VOICE)) continue;
            var value = CommandArgs.Item(CommandArgs.Cut(ScenarioText.ArgumentText(line))[^1]).value;
            voice = string.IsNullOrEmpty(value) ? null : value;
        }
        return voice;
    }

    /// <summary>Rolls back (or forward) to the block of a backlog entry.</summary>
    public bool ReadFromLog(int entry) => entry >= 0 && entry < m_LogSteps.Count && RollTo(m_LogSteps[entry]);

    /// <summary>Plays the voice of a backlog entry again at the voice volume, stopping any voice that plays.</summary>
    public bool ReplayVoice(int entry)
    {
        if (entry < 0 || entry >= m_LogVoices.Count || m_LogVoices[entry] is not { } voice) return false;
        StopVoice();
        try { Controller(COM_NAME.VOICE)?.CommandON("filename=" + voice); }
        catch (Exception e) { Log.Error($"VOICE failed: {e.Message}"); }
        return true;
    }

    /// <summary>The block on screen as plain text: its speakers' names, then its talk with line breaks, without mark-up.</summary>
    public string ShownLineText()
    {
        if (_shownStep < 0 || _shownStep >= _path.Count) return "";
        var lines = ScenarioText.CutLines(m_CommandLines[_path[_shownStep].Block]);
        var names = lines.Where(l => ScenarioText.KindOf(l) == LineKind.Name).Select(ScenarioText.SpeakerName);
        var talk = makeTalk(string.Concat(lines.Where(l => ScenarioText.KindOf(l) == LineKind.Talk)));
        return Markup.Strip(string.Join("\n", names.Append(talk).Where(t => t.Length > 0)));
    }

    /// <summary>With 「既読のみ」 chosen, skip stops before a block that was never read (or was edited since).</summary>
    public bool SkipStopsHere()
    {
        if (Data is not { m_SkipReadOnly: true } || Script == null || m_cntTap >= m_CommandLines.Length) return false;
        try { return !ReadingMemory.IsRead(KeyValueStore.Current, Script.FileName, ReadingPosition.HashOf(m_CommandLines[m_cntTap])); }
        catch (Exception e) { Log.Error($"The read text couldn't be looked up: {e.Message}"); return false; }
    }

    /// <summary>The backlog entry of a block: its speakers' names in colour, then its talk.</summary>
    public string BacklogText(IEnumerable<string> lines)
    {
        var log = "";
        var talk = "";
        var isTalk = false;
        foreach (var line in lines)
        {
            switch (ScenarioText.KindOf(line))
            {
                case LineKind.Name: log += makeName(line); break;
                case LineKind.Talk: talk += line; isTalk = true; break;
            }
        }
        return isTalk ? log + makeTalk(talk) : log;
    }

    /// <summary>A momentary command (sound, voice, shake) in a restored block is left out.</summary>
    private bool IsQuieted(string name) =>
        _quietBlock && Enum.TryParse<COM_NAME>(name, out var c) && Momentary.Contains(c);
}
