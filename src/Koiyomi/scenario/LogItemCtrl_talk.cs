using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>One backlog entry: a card whose text holds a block's coloured names and its talk.</summary>
public sealed class LogItemCtrl_talk : Component
{
    public Node? m_log;

    /// <summary>Room between the card's edge and its text, on each side.</summary>
    public float m_Padding = 18f;

    /// <summary>Room under the text for the entry's buttons.</summary>
    public float m_ButtonRow;
    /// <summary>Rolls the reading back to this entry's block; plays its voice again (shown only when it had one).</summary>
    public Button? m_btnReadFrom;
    public Button? m_btnVoice;

    /// <summary>Ties the buttons to the backlog entry of this number.</summary>
    public void SetEntry(int entry, bool hasVoice)
    {
        if (m_btnReadFrom != null)
        {
            m_btnReadFrom.RemoveAllListeners();
            m_btnReadFrom.AddListener(() =>
            {
                if (CommandManager.Optional is { } cm && cm.ReadFromLog(entry)) cm.m_LogLayer?.SetActive(false);
            });
        }
        if (m_btnVoice == null) return;
        m_btnVoice.Node.SetActive(hasVoice);
        m_btnVoice.RemoveAllListeners();
        m_btnVoice.AddListener(() => CommandManager.Optional?.ReplayVoice(entry));
    }

    public Node rect => Node;
    public LayoutElement layout => Node.GetComponent<LayoutElement>() ?? (LayoutElement)Node.AddComponent(new LayoutElement());

    private Text? LogText => m_log?.GetComponent<Text>();
    private Graphic[]? _graphics;

    /// <summary>Whether the card and its text are drawn; the layout keeps its place either way.</summary>
    public void SetDrawn(bool drawn)
    {
        _graphics ??= Node.DescendantsAndSelf().SelectMany(n => n.Components.OfType<Graphic>()).ToArray();
        foreach (var g in _graphics)
        {
            if (g.Enabled == drawn) continue;
            g.Enabled = drawn;
            Game.MarkDirty();
        }
    }

    /// <summary>Puts the entry in and makes the card exactly as tall as its wrapped text, plus the padding.</summary>
    public void SetSize(string log)
    {
        var text = LogText;
        if (text == null) { UiText.Set(m_log, log); return; }
        text.text = log;
        // The text is stretched inside the card, so its width is the card's less the padding.
        var width = MathF.Max(1f, rect.Size.X - 2 * m_Padding);
        var height = text.PreferredHeight(width);
        layout.Height = height + 2 * m_Padding + m_ButtonRow;
        rect.Size = new Vector2(rect.Size.X, height + 2 * m_Padding + m_ButtonRow);
    }
}
