using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

// Advancing: one block per accepted tap, the end of the story, auto-advance, skip, leaving the story.
public partial class CommandManager
{
    public const double AutoDelaySeconds = 2.0;

    /// <summary>
    /// Work that must happen the moment the current block ends, before any other tap can start a block
    /// (a choice taken while its block still plays, a counter jump).
    /// </summary>
    private Action? _atBlockEnd;

    /// <summary>Jump routines that have not yet put their target in place; the block end waits for them.</summary>
    private int _jumpsInFlight;

    /// <summary>How many blocks have been counted so far; jumps use it to move only after their block's count.</summary>
    private long _blocksCounted;

    /// <summary>Set once the story has ended or been left; nothing starts a block after that.</summary>
    public bool IsOver { get; private set; }

    /// <summary>Plays the next block when a tap is accepted; otherwise only completes the text feed.</summary>
    public void TAP(bool b_isGOTO)
    {
        // Once the story is over or left, nothing may play a block, record the episode or change the scene again.
        if (IsOver) return;
        if (b_isGOTO)
        {
            m_isCommand = true;
            m_okTap = true;
        }
        else if (!m_okTap)
        {
            TalkCtrl?.FeedFinish();
            return;
        }
        StopVoice();
        SetCounter();
        m_okTap = false;
        StartRoutine(ie_tap());
    }

    public void SetCounter() => UiText.Set(m_Counter, string.Format("{0:0} / {1:0}", m_cntTap, m_CommandLines.Length));

    private static void StopVoice()
    {
        try
        {
            VoiceManager.Optional?.StopVoice();
        }
        catch (Exception e) { Log.Error($"StopVoice failed: {e.Message}"); }
    }

    /// <summary>The block player: the lines of block m_cntTap in order, then the name plate and the text feed.</summary>
    public IEnumerator ie_tap()
    {
        if (m_cntTap >= m_CommandLines.Length)
        {
            EndOfStory();
            yield break;
        }

        var isName = false;
        var isTalk = false;
        var talk = "";
        StoryEvents.Raise(new BlockStarted(m_cntTap));
        m_OneCommands = ScenarioText.CutLines(m_CommandLines[m_cntTap]);

        foreach (var line in m_OneCommands)
        {
            switch (ScenarioText.KindOf(line))
            {
                case LineKind.Command:
                    yield return ie_CommandCheck(line);
                    break;
                case LineKind.Name:
                    ShowWindowForTalk();
                    CommandON(COM_NAME.NAME, line);
                    isName = true;
                    break;
                case LineKind.Talk:
                    talk += line;
                    isTalk = true;
                    break;
            }
        }

        if (!isName) NAME_OFF();
        if (isTalk)
        {
            ShowWindowForTalk();
            yield return ie_talk(talk);
        }
        else
        {
            TALK_OFF();
        }

        var log = BacklogText(m_OneCommands);
        if (log.Length > 0) AddBacklog(log, _shownStep, m_OneCommands);
        _quietBlock = false;
        m_cntTap++;
        _blocksCounted++;

        yield return null;
        while (!m_isCommand || _jumpsInFlight > 0) yield return null;

        m_okTap = true;
        if (_atBlockEnd != null)
        {
            var then = _atBlockEnd;
            _atBlockEnd = null;
            // The deferred work starts the next block itself.
            m_isGOTO = false;
            then();
            yield break;
        }
        if (m_isGOTO)
        {
            m_isGOTO = false;
            TAP(false);
        }
    }

    /// <summary>Runs now when no block is playing, otherwise the moment the playing block ends.</summary>
    private void AtBlockEnd(Action action)
    {
        if (m_okTap) action();
        else _atBlockEnd += action;
    }

    private void EndOfStory()
    {
        IsOver = true;
        AutoTapOFF();
        try
        {
            TalkManager.Optional?.TalkNoUP();
        }
        catch (Exception e) { Log.Error($"TalkNoUP failed: {e.Message}"); }
        Log.Debug("END.");
        Assets.ReleaseUnused();
        var data = Data;
        if (data == null) return;
        if (data.m_SelectEvent != Enums.Event.Normal || data.m_EpisodeNo != 0)
        {
            ChangeSceneTo(Enums.Scenes.StoryScene);
        }
        else
        {
            data.SetOldScene(Enums.Scenes.MyPageScene);
            ChangeSceneTo(Enums.Scenes.MyPageScene);
        }
    }

    // --- auto and skip ---------------------------------------------------------------------------

    /// <summary>
    /// False while a choice is being offered (from its first button on): the story waits for the player there,
    /// so neither mode may start.
    /// </summary>
    public bool CanRunOn => !IsChoicePending && !IsOver;

    public void AutoTapON()
    {
        if (do_auto != null || !CanRunOn) return;
        m_isAuto = true;
        m_ingAuto?.SetActive(true);
        do_auto = StartRoutine(ie_auto());
    }

    public void AutoTapOFF()
    {
        if (do_auto == null) return;
        m_isAuto = false;
        m_ingAuto?.SetActive(false);
        StopRoutine(do_auto);
        do_auto = null;
    }

    public void SkipON()
    {
        if (do_skip != null || !CanRunOn) return;
        m_isSkip = true;
        m_ingSkip?.SetActive(true);
        do_skip = StartRoutine(ie_skip());
    }

    public void SkipOFF()
    {
        m_isRush = false;
        if (do_skip == null) return;
        m_isSkip = false;
        m_ingSkip?.SetActive(false);
        StopRoutine(do_skip);
        do_skip = null;
    }

    // --- rushing: the desktop keys' skip ----------------------------------------------------------

    /// <summary>
    /// Skip as the desktop keys start it: besides showing texts whole, it cuts the stage's fades, moves and waits
    /// short. The menu's skip waits for every command as it always did.
    /// </summary>
    public bool m_isRush;

    /// <summary>How often a frame may run the scene's routines on while rushing: enough for any block's commands.</summary>
    public const int RushRoundsPerFrame = 400;

    public void RushON()
    {
        SkipON();
        m_isRush = m_isSkip;
    }

    /// <summary>
    /// Called once a frame while rushing: completes the scene's tweens and runs its routines on until the next block
    /// has been played, so a block goes by in a frame. Waits for loading and the stops at a choice or at the end
    /// of the story hold, since those wait for conditions, and rushing ends with skip.
    /// </summary>
    public void RushFrame()
    {
        if (!m_isRush || !m_isSkip || !CanRunOn) return;
        var root = Node;
        while (root.Parent != null) root = root.Parent;
        var counted = _blocksCounted;
        for (var round = 0; round < RushRoundsPerFrame; round++)
        {
            Game.TweenRunner.FinishUnder(root);
            // One block a frame: each passes on screen, and the frame's input is read between blocks.
            if (_blocksCounted != counted || !m_isRush || !CanRunOn) break;
            if (Game.Routines.HurryUnder(root) == 0) break;
        }
    }

    public IEnumerator ie_auto()
    {
        while (true)
        {
            while (!m_okTap) yield return null;
            yield return new WaitForSeconds(AutoDelaySeconds);
            if (CanRunOn) TAP(false);
        }
    }

    public IEnumerator ie_skip()
    {
        while (true)
        {
            while (!m_okTap || !CanRunOn) yield return null;
            if (SkipStopsHere())
            {
                SkipOFF();
                yield break;
            }
            TAP(false);
        }
    }

    /// <summary>Leaves the story from the menu; nothing is recorded.</summary>
    public void Stop()
    {
        IsOver = true;
        m_FirstBlack?.SetActive(true);
        var data = Data;
        if (data == null) return;
        if (data.m_EpisodeNo == 0 && data.m_SelectEvent == Enums.Event.Normal)
        {
            ChangeSceneTo(Enums.Scenes.MyPageScene);
        }
        else
        {
            ChangeSceneTo(Enums.Scenes.StoryScene);
            data.SetOldScene(Enums.Scenes.TalkScene);
        }
    }
}
