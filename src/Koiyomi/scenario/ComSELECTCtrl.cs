/*
 * Cuts a SELECT_ADD argument text into items, then a routine fills a new SELECT from them and
 * clones the button template under the container, whose live buttons CommandManager reads to tell
 * that a choice is pending.
 */
using System.Collections;
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Builds one choice button per SELECT_ADD line under the choice container.</summary>
public sealed class ComSELECTCtrl : Component, IF_Command
{
    public bool m_isFinish;
    public string[] m_Lines = Array.Empty<string>();
    public Node? m_Selects;
    public Node? m_OneSelect;
    public Classes.SELECT? m_Data;

    public void CommandON(string CommandLine)
    {
        m_Lines = CommandArgs.Cut(CommandLine);
        StartRoutine(ie_commandON());
    }

    public IEnumerator ie_commandON()
    {
        var data = new Classes.SELECT();
        m_Data = data;
        CommandArgs.Apply("SELECT_ADD", m_Lines, data, CommandKeys.SELECT);
        if (m_OneSelect != null && m_Selects != null)
        {
            var button = Node.Instantiate(m_OneSelect, m_Selects);
            button.Name = data.name ?? "";
            button.LocalPosition = Vector3.Zero;
            button.LocalScale = Vector3.One;
            // Activates only this button; SELECT_START activates the container.
            button.SetActive(true);
            if (button.GetComponent<SelectCtrl_talk>() is { } select)
            {
                select.setData(data);
                // The new button is already counted, so numbering starts at 1: after two live
                // buttons this one gets 3. Destroyed buttons don't count.
                select.SetKeyNumber(m_Selects.Children.Count(c => !c.IsDestroyed));
            }
        }
        yield return null;
    }

    public bool isFinish() => m_isFinish;
}
