/*
 * Plays a four-block story in the talk scene on a virtual clock with scripted input, and checks
 * the keys through the raised story events and the CommandManager's state. The constructor writes
 * the story to a directory of its own, points the static SinarioFolder at it and loads the scene.
 * Tests move with ReadTo and Press, which both end in Settle, so each assertion sees a block that
 * has finished. Much of the state is static, so Dispose has to undo it for the next test.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Reading;

/// <summary>The reading's keys and backlog buttons in the real talk scene, on a headless host.</summary>
public sealed class ReadingKeysTests : IDisposable
{
    /// <summary>
    /// Blank lines cut this into blocks 0 to 3. Only block 1 has a voice, a name and markup; the
    /// voice, backlog and copy tests count on that, and the reload tests replace the texts of
    /// blocks 2 and 3.
    /// </summary>
    private const string Story =
        "一。\n\n*:VOICE(filename=a0001)\n【柚】\n<color=#FF0000FF>おはよう</color>。<br>今日も晴れ。\n\n三。\n\n四。";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "koiyomi-keys-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedInput _input = new();
    private readonly GameHost _host;
    private readonly List<StoryEvent> _events = new();

    public ReadingKeysTests()
    {
        Directory.CreateDirectory(_dir);
        System.IO.File.WriteAllText(File, Story);
        KeyValueStore.Current = new MemoryKeyValueStore();
        _host = new GameHost(new VirtualClock(), new NullRenderer(), _input);
        _host.AddService(new UiEventSystem(_host));
        AudioService.Install(_host, useDevice: false);
        SceneRegistry.RegisterAll(_host.Scenes);
        CommandManager.SinarioFolder = _dir + "/";
        // Listening starts before the scene loads, so that events of the first block are not
        // missed.
        StoryEvents.Raised += _events.Add;
        _host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
        TalkLaunch.Prepare("SCR_KEYS");
        DataManager.Instance!.m_FeedSpeed = 0f;
    }

    /// <summary>
    /// This property hides System.IO.File inside the class, which is why the file calls are written
    /// with their full name.
    /// </summary>
    private string File => Path.Combine(_dir, "SCR_KEYS.txt");
    private static CommandManager Cm => CommandManager.Instance!;
    private int[] Blocks => _events.OfType<BlockStarted>().Select(e => e.Index).ToArray();

    /// <summary>Waits until the block on screen has ended and the story takes keys.</summary>
    private void Settle() => Assert.True(_host.RunUntil(() => CommandManager.Exists && Cm.m_okTap && Cm.IsStoryLive && Cm.ShownStep >= 0, 10));

    /// <summary>
    /// Taps forward until the shown block is at least the given one: ReadTo(3) from the start taps
    /// three times, through 1 and 2. It never goes back; at or past the block it only settles.
    /// </summary>
    private void ReadTo(int block)
    {
        Settle();
        while (Cm.ShownPath[Cm.ShownStep].Block < block)
        {
            Cm.m_TapArea!.GetComponent<TapAreaCtrl_talk>()!.Tap();
            _host.Step();
            Settle();
        }
    }

    private void Press(Key key, Key? held = null)
    {
        if (held is { } h) _input.Press(key, h);
        else _input.Press(key);
        // Settle's conditions may still hold from the block shown before the key, so two frames
        // pass first to let the key take effect.
        _host.Step();
        _host.Step();
        Settle();
    }

    [Fact]
    public void PageUp_goes_back_a_block_and_PageDown_forward_again_up_to_the_newest()
    {
        ReadTo(3);
        Press(Key.PageUp);
        Press(Key.PageUp);
        Assert.Equal(1, Cm.ShownPath[Cm.ShownStep].Block);
        Press(Key.PageDown);
        Press(Key.PageDown);
        // Block 3 is the newest read, so this third press has nowhere to go and raises no event:
        // four rolls are listed for five presses.
        Press(Key.PageDown);
        Assert.Equal(3, Cm.ShownPath[Cm.ShownStep].Block);
        Assert.Equal(new[] { "rollback 2", "rollback 1", "roll-forward 2", "roll-forward 3" },
            _events.OfType<ReadingRolled>().Select(e => e.ToString()));
        // The block rolled back to plays again without its voice.
        Assert.Single(_events.OfType<VoicePlayed>());
    }

    [Fact]
    public void A_backlog_entry_reads_from_its_block_and_replays_its_voice()
    {
        ReadTo(3);
        Cm.ShowLogs();
        var items = Cm.m_LogLayer!.GetComponent<LogLayerCtrl_talk>()!.Items.ToArray();
        Assert.Equal(4, items.Length);
        Assert.Equal(new[] { false, true, false, false }, items.Select(i => i.m_btnVoice!.Node.ActiveSelf));

        items[1].m_btnVoice!.Click();
        // The first a0001 comes from reading block 1, the second from the button.
        Assert.Equal(new[] { "a0001", "a0001" }, _events.OfType<VoicePlayed>().Select(v => v.Name));

        items[1].m_btnReadFrom!.Click();
        Assert.False(Cm.m_LogLayer!.ActiveSelf);
        Settle();
        Assert.Equal(1, Cm.ShownPath[Cm.ShownStep].Block);
        // Reading on from block 1 cuts the backlog back to blocks 0 and 1.
        Assert.Equal(2, Cm.m_LogLines.Count);
    }

    [Fact]
    public void Ctrl_C_copies_the_name_and_talk_of_the_block_without_markup()
    {
        ReadTo(1);
        Press(Key.C, Key.ControlLeft);
        Assert.Equal("柚\nおはよう。\n今日も晴れ。", Clipboard.LastCopied);
    }

    [Fact]
    public void F5_reads_the_edited_file_at_the_same_block_and_a_file_with_an_error_keeps_the_reading()
    {
        ReadTo(2);
        // An edit after the block: the same block opens in the new text.
        System.IO.File.WriteAllText(File, Story.Replace("四。", "四、書きなおした。"));
        Press(Key.F5);
        Assert.Contains(_events, e => e is ReadingRestored { Block: 2, Fallback: false });
        ReadTo(3);
        Assert.Equal("四、書きなおした。", Cm.m_LogLines[^1]);
        // An edit of the block itself: the nearest earlier block that still matches.
        Press(Key.PageUp);
        // The edit starts from Story again, so block 3 returns to its first wording as well. Block
        // 2, the one shown, no longer matches, and the reading lands on block 1.
        System.IO.File.WriteAllText(File, Story.Replace("三。", "三、書きなおした。"));
        Press(Key.F5);
        Assert.Equal(2, _events.OfType<ReadingReloaded>().Count());
        Assert.Contains(_events, e => e is ReadingRestored { Block: 1, Fallback: true });

        System.IO.File.WriteAllText(File, Story.Replace("三。", "*:NOPE(x=1)\n三。"));
        Press(Key.F5);
        // The count stays at 2: the unknown command stops the reload before it replaces the
        // running text.
        Assert.Equal(2, _events.OfType<ReadingReloaded>().Count());
        var notice = Game.Scenes.Find("ReloadNotice")!;
        Assert.True(notice.ActiveInHierarchy);
        Assert.Contains("unknown command 'NOPE'", UiText.Get(notice));
        Assert.DoesNotContain("\n", UiText.Get(notice));
    }

    [Fact]
    public void The_reading_is_kept_at_each_block_and_dropped_when_the_episode_ends()
    {
        ReadTo(2);
        var kept = ReadingKeep.Read(KeyValueStore.Current);
        Assert.Equal((2, "三。"), (kept?.Position.Block, kept?.LastLine));
        ReadTo(3);
        // Block 3 is the last, so this tap ends the episode, and the scene change marks that the
        // end was handled.
        Cm.m_TapArea!.GetComponent<TapAreaCtrl_talk>()!.Tap();
        Assert.True(_host.RunUntil(() => _events.OfType<SceneChanged>().Any(), 10));
        Assert.False(KeyValueStore.Current.HasKey(ReadingKeep.Key));
    }

    [Fact]
    public void Watching_the_file_reloads_it_when_it_changes_on_disk()
    {
        ReadingKeysCtrl_talk.WatchFile = true;
        ReadTo(1);
        // A second without an edit shows that watching alone does not cause a reload.
        _host.RunFor(1);
        Assert.Empty(_events.OfType<ReadingReloaded>());
        System.IO.File.WriteAllText(File, Story.Replace("四。", "四、書きなおした。"));
        // The write time is moved a minute ahead so that it differs from the first one even if
        // both writes fall close together.
        System.IO.File.SetLastWriteTimeUtc(File, DateTime.UtcNow.AddMinutes(1));
        _host.RunFor(1);
        Assert.Single(_events.OfType<ReadingReloaded>());
        Assert.True(_host.RunUntil(() => _events.Any(e => e is ReadingRestored { Block: 1, Fallback: false }), 10));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void Skip_with_read_only_stops_before_the_first_unread_block(bool readOnly, int stopsAt)
    {
        var blocks = ScenarioText.CutBlocks(Story);
        // Read before: blocks 0 and 1 and the last, in a reading that went no further.
        foreach (var i in new[] { 0, 1, 3 }) ReadingMemory.MarkRead(KeyValueStore.Current, "SCR_KEYS.txt", ReadingPosition.HashOf(blocks[i]));
        DataManager.Instance!.m_SkipReadOnly = readOnly;
        Settle();
        Cm.SkipON();
        // Skip ends in one of two ways: it switches itself off at unread text, or it runs through
        // the last block and the scene changes.
        Assert.True(_host.RunUntil(() => !Cm.m_isSkip || _events.OfType<SceneChanged>().Any(), 10));
        Assert.Equal(stopsAt, Cm.ShownPath[^1].Block);
    }

    public void Dispose()
    {
        // The folder, the watch flag and the event handler are static and would carry over into
        // later tests.
        CommandManager.SinarioFolder = null;
        ReadingKeysCtrl_talk.WatchFile = false;
        StoryEvents.Raised -= _events.Add;
        // Both lists are copied first, since destroying a root can change the collection being
        // walked.
        foreach (var scene in _host.Scenes.LiveScenes().ToArray())
            foreach (var root in scene.Roots.ToArray()) root.Destroy();
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
