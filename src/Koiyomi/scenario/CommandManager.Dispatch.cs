using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

// Dispatch: find the command of a line and either do it here or hand it to the controller of its slot.
public partial class CommandManager
{
    /// <summary>Starts the controller of a slot and waits in the background until it reports finished.</summary>
    public void CommandON(COM_NAME name, string commandLine)
    {
        m_isCommand = false;
        var ctrl = Controller(name);
        if (ctrl == null)
        {
            Log.Error($"No controller in slot {name}.");
            m_isCommand = true;
            return;
        }
        try { ctrl.CommandON(commandLine); }
        catch (Exception e) { Log.Error($"{name} failed: {e.Message}"); }
        StartRoutine(ie_Command(m_Commands[(int)name]!));
    }

    /// <summary>
    /// Waits for the controller of one object, then one more frame, then marks "the" command finished: the flag is
    /// shared, so a controller started without a wait can end the wait of whatever command runs then.
    /// </summary>
    public IEnumerator ie_Command(Node com)
    {
        var ctrl = com.GetComponent<IF_Command>();
        if (ctrl != null) yield return new WaitUntil(() => com.IsDestroyed || SafeIsFinish(ctrl));
        yield return null;
        m_isCommand = true;
    }

    // A controller that throws while polled counts as finished, so a broken command cannot hold the story.
    private static bool SafeIsFinish(IF_Command ctrl)
    {
        try { return ctrl.isFinish(); }
        catch (Exception e) { Log.Error($"{ctrl.GetType().Name}.isFinish failed: {e.Message}"); return true; }
    }

    private IEnumerator WaitCommand()
    {
        if (!m_isCommand) yield return new WaitUntil(() => m_isCommand);
    }

    /// <summary>Carries out one command line; the block player waits until this routine ends.</summary>
    public IEnumerator ie_CommandCheck(string command)
    {
        m_isCommand = false;
        var name = ScenarioText.CommandName(command);
        var declared = m_COMMAND_NAME.Contains(name) ? ScenarioCommands.Find(name) : null;
        if (IsQuieted(name))
        {
            m_isCommand = true;
            yield break;
        }
        if (_quietBlock && declared != null) command = WithoutTimes(command, declared);
        var args = ScenarioText.ArgumentText(command);
        if (name == "GO_TO") Log.Debug("GO_TO");

        switch (declared?.Run)
        {
            case CommandRun.Waited:
                CommandON(declared.Name, declared.TakesWholeLine ? command : args);
                yield return WaitCommand();
                break;
            case CommandRun.NotWaited:
                CommandON(declared.Name, declared.TakesWholeLine ? command : args);
                break;
            case CommandRun.Dispatcher:
                if (RunOwnCommand(declared.Name, command, args)) yield return WaitCommand();
                break;
            default:
                // SE, ALBUM_FLAG, NAME, TALK, QUAKE_STOP, VIBRATION as lines, and unknown names: nothing to do.
                m_isCommand = true;
                break;
        }
    }

    /// <summary>The commands the dispatcher carries out itself; true when the block waits for the command to end.</summary>
    private bool RunOwnCommand(COM_NAME name, string command, string args)
    {
        switch (name)
        {
            case COM_NAME.SELECT_ADD:
                SkipOFF();
                AutoTapOFF();
                SELECT_ADD(args);
                return false;
            case COM_NAME.GO_TO:
                Log.Debug("GOTO:::" + command);
                StartGoto(args);
                return false;
            case COM_NAME.SELECT_START:
                SELECT_START();
                return false;
            case COM_NAME.BGM_STOP:
                BGM_STOP(args);
                return true;
            case COM_NAME.BG_DELETE:
                BG_DELETE(args);
                return false;
            case COM_NAME.CHARA_DELETE:
                CHARA_DELETE(args);
                return false;
            case COM_NAME.IMAGE_DELETE:
                IMAGE_DELETE(args);
                return false;
            case COM_NAME.STILL_DELETE:
                STILL_DELETE();
                return false;
            case COM_NAME.ALL_DELETE:
                ALL_DELETE();
                return false;
            case COM_NAME.NUMBER:
                m_isCommand = true;
                NUMBER(args);
                return false;
            case COM_NAME.CHECK_NUM_INT:
                CHECK_NUM_INT(args);
                return true;
            case COM_NAME.END:
                END();
                return false;
            default:
                Log.Error($"The dispatcher has no action for {name}.");
                m_isCommand = true;
                return false;
        }
    }

    // --- launchers by slot (the dispatcher does not use them) ------------------------------------

    public void BG(string commandLine) => CommandON(COM_NAME.BG, commandLine);
    public void CHARA(string commandLine) => CommandON(COM_NAME.CHARA, commandLine);
    public void STILL(string commandLine) => CommandON(COM_NAME.STILL, commandLine);
    public void IMAGE(string commandLine) => CommandON(COM_NAME.IMAGE, commandLine);
    public void SE(string commandLine) => CommandON(COM_NAME.SE, commandLine);
    public void VOICE(string commandLine) => CommandON(COM_NAME.VOICE, commandLine);
    public void BGM(string commandLine) => CommandON(COM_NAME.BGM, commandLine);
    public void FADE_OUT(string commandLine) => CommandON(COM_NAME.FADE_OUT, commandLine);
    public void FADE_IN(string commandLine) => CommandON(COM_NAME.FADE_IN, commandLine);
    public void WINDOW_VIEW(string commandLine) => CommandON(COM_NAME.WINDOW_VIEW, commandLine);
    public void QUAKE(string commandLine) => CommandON(COM_NAME.QUAKE, commandLine);
    public void ALBUM_FLAG(string commandLine) => CommandON(COM_NAME.ALBUM_FLAG, commandLine);
    public void NAME(string name) => CommandON(COM_NAME.NAME, name);
    public void TALK(string talk) => CommandON(COM_NAME.TALK, talk);

    // --- commands the dispatcher carries out -------------------------------------------------------

    public void BG_DELETE(string commandLine) => DeleteByName(commandLine, COM_NAME.BG_DELETE);
    public void CHARA_DELETE(string commandLine) => DeleteByName(commandLine, COM_NAME.CHARA_DELETE);
    public void IMAGE_DELETE(string commandLine) => DeleteByName(commandLine, COM_NAME.IMAGE_DELETE);

    /// <summary>Removes the object named by the value of the one key=value item; the key is not checked.</summary>
    private void DeleteByName(string commandLine, COM_NAME command)
    {
        m_isCommand = false;
        var pieces = commandLine.TrimEnd().Split('=');
        if (pieces.Length > 1)
        {
            var target = Game.Scenes.Find(pieces[1]);
            if (target != null)
            {
                StoryEvents.Raise(new ObjectDeleted(command, pieces[1]));
                target.Destroy();
            }
        }
        m_isCommand = true;
    }

    public void STILL_DELETE()
    {
        m_isCommand = false;
        StageCalls.StillDelete(m_Commands[(int)COM_NAME.STILL]);
        m_isCommand = true;
    }

    /// <summary>Removes every overlay image, then every character figure.</summary>
    public void ALL_DELETE()
    {
        m_isCommand = false;
        foreach (var n in Game.Scenes.FindAllWithTag("IMAGE")) n.Destroy();
        var figures = Game.Scenes.FindAllWithTag("CHARA");
        foreach (var n in figures) n.Destroy();
        StoryEvents.Raise(new FiguresCleared());
        m_isCommand = true;
    }

    public void BGM_STOP(string commandLine)
    {
        m_isCommand = false;
        var slot = m_Commands[(int)COM_NAME.BGM];
        if (slot == null) { m_isCommand = true; return; }
        StageCalls.BgmStop(slot, commandLine);
        StartRoutine(ie_Command(slot));
    }

    /// <summary>Clears the character layer; the story itself goes on until its blocks run out.</summary>
    public void END()
    {
        StageCalls.CharaClear(m_Commands[(int)COM_NAME.CHARA]);
        StoryEvents.Raise(new FiguresCleared());
        m_isCommand = true;
    }
}
