using System.Collections;
using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi;

// Choices, jumps and counters: each moves m_cntTap forward to a block holding "$:" + label.
public partial class CommandManager
{
    public void SELECT_ADD(string commandLine)
    {
        var ctrl = Controller(COM_NAME.SELECT_ADD);
        if (ctrl == null) { Log.Error("No controller in slot SELECT_ADD."); return; }
        try { ctrl.CommandON(commandLine); }
        catch (Exception e) { Log.Error($"SELECT_ADD failed: {e.Message}"); }
    }

    public void SELECT_START()
    {
        m_isCommand = true;
        m_Selects?.SetActive(true);
        if (StoryEvents.Listened && m_Selects != null)
            StoryEvents.Raise(new ChoicesOffered(ChoiceButtons().Select(b => b.m_Data?.text ?? "").ToArray()));
    }

    /// <summary>The choice buttons now offered, in order.</summary>
    public SelectCtrl_talk[] ChoiceButtons() =>
        m_Selects == null ? Array.Empty<SelectCtrl_talk>()
            : m_Selects.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<SelectCtrl_talk>()).OfType<SelectCtrl_talk>().ToArray();

    /// <summary>Buttons have been added and none taken yet: shown or about to be.</summary>
    public bool IsChoicePending => ChoiceButtons().Length > 0;

    public bool IsChoiceOpen => m_Selects != null && m_Selects.ActiveInHierarchy && ChoiceButtons().Length > 0;

    /// <summary>The player took a choice: the block after the choice block counts, then the chosen block plays.</summary>
    public void SELECT(Classes.SELECT select)
    {
        if (StoryEvents.Listened)
        {
            var offered = ChoiceButtons().Select(b => b.m_Data).ToArray();
            StoryEvents.Raise(new ChoiceTaken(Array.IndexOf(offered, select) + 1, select?.text ?? "", select?.evet ?? ""));
        }
        if (m_Selects != null)
        {
            m_Selects.SetActive(false);
            m_Selects.DestroyChildren();
        }
        TalkCtrl?.FeedFinish();
        var label = select?.evet ?? "";
        AtBlockEnd(() =>
        {
            SearchLabel(label, false);
            m_isCommand = true;
            m_okTap = true;
            TAP(false);
        });
    }

    /// <summary>
    /// Moves m_cntTap to the last block from the current position on that holds "$:" + label; unchanged when
    /// none does. Jumps and counter tests log each match.
    /// </summary>
    public void SearchLabel(string label, bool logMatches) =>
        m_cntTap = FindLabel(m_CommandLines, m_cntTap, label,
            logMatches ? i => Log.Debug(string.Format("[{0:0}]{1}", i, m_CommandLines[i])) : null);

    /// <summary>The last block from <paramref name="from"/> on that holds "$:" + label; <paramref name="from"/> when none does.</summary>
    public static int FindLabel(string[] blocks, int from, string label, Action<int>? matched = null)
    {
        var key = "$:" + label;
        var found = from;
        for (var i = from; i < blocks.Length; i++)
        {
            if (!blocks[i].Contains(key, StringComparison.Ordinal)) continue;
            found = i;
            matched?.Invoke(i);
        }
        return found;
    }

    public void GO_TO(string commandLine) => StartGoto(commandLine);

    private void StartGoto(string commandLine)
    {
        _jumpsInFlight++;
        StartRoutine(ie_goto(commandLine));
    }

    /// <summary>
    /// The jump runs beside the block player: it finishes the feed, then, once its block has been counted, moves
    /// to the label; the block's end waits for it, so the target plays next and no block is skipped or repeated.
    /// </summary>
    public IEnumerator ie_goto(string commandLine)
    {
        var counted = _blocksCounted;
        try
        {
            m_isCommand = true;
            yield return null;
            TalkCtrl?.FeedFinish();
            yield return null;
            var label = LastValue(CommandArgs.Cut(commandLine), "event") ?? "";
            while (_blocksCounted == counted && !IsOver) yield return null;
            SearchLabel(label, true);
            Log.Debug("GOTO FINISH.");
            m_isGOTO = true;
        }
        finally
        {
            _jumpsInFlight--;
        }
    }

    /// <summary>Sets the number that counter tests compare with, and the episode's points on a first reading.</summary>
    public void NUMBER(string commandLine)
    {
        Log.Debug(commandLine);
        if (!TryValue(CommandArgs.Cut(commandLine), "NUMBER", out var value)) return;
        var talk = TalkManager.Optional;
        if (talk != null && talk.CheckStoryStatus() == (int)Enums.Status.New) talk.m_PlusPoint = value;
        m_Value = value;
    }

    /// <summary>When the value equals the last NUMBER, jumps to the label as soon as the current block ends.</summary>
    public void CHECK_NUM_INT(string commandLine)
    {
        m_isCommand = true;
        var lines = CommandArgs.Cut(commandLine);
        if (!TryValue(lines, "CHECK_NUM_INT", out var value)) return;
        if (value != m_Value)
        {
            Log.Debug(m_Value.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Log.Debug(commandLine);
        StartRoutine(ie_check_num_int(lines));
    }

    /// <summary>The matched counter jump. Applied in the block's end step, so no other tap can come first.</summary>
    public IEnumerator ie_check_num_int(string[] m_Lines)
    {
        var label = LastValue(m_Lines, "event") ?? "";
        var done = false;
        AtBlockEnd(() =>
        {
            SearchLabel(label, true);
            TAP(true);
            done = true;
        });
        while (!done && !IsOver) yield return null;
    }

    /// <summary>The value of the last item with this key; none when no item has it (or has no "=").</summary>
    internal static string? LastValue(IEnumerable<string> items, string key)
    {
        string? found = null;
        foreach (var item in items)
        {
            var (k, v) = CommandArgs.Item(item);
            if (k == key && v != null) found = v;
        }
        return found;
    }

    /// <summary>The last "value" item as a whole number; a missing or bad one is one log line and no value.</summary>
    private static bool TryValue(string[] pieces, string command, out int value)
    {
        var text = LastValue(pieces, "value");
        value = 0;
        if (text == null)
        {
            Log.Debug($"{command}: no value");
            return false;
        }
        if (!CommandArgs.TryInt(text, out value))
        {
            Log.Debug($"{command}: bad value in 'value={text}'");
            return false;
        }
        return true;
    }
}
