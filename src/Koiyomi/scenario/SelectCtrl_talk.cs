using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>One choice button: its caption and the record that says where it leads.</summary>
public sealed class SelectCtrl_talk : Component, IPointerClickHandler
{
    public Node? m_answer;
    public Classes.SELECT? m_Data;
    /// <summary>The ring shown around the button while the keyboard's focus is on it.</summary>
    public Node? m_FocusRing;

    /// <summary>The badge with the number key that takes this choice, and its digit.</summary>
    public Node? m_KeyNumber;
    public Node? m_txtKey;

    /// <summary>Numbers 1 to 9 have a key; a later button shows none.</summary>
    public void SetKeyNumber(int number)
    {
        var keyed = number is >= 1 and <= 9;
        m_KeyNumber?.SetActive(keyed);
        UiText.Set(m_txtKey, keyed ? number.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
    }

    public bool IsFocused => m_FocusRing is { ActiveSelf: true };

    public void SetFocused(bool on) => m_FocusRing?.SetActive(on);

    public void setData(Classes.SELECT data)
    {
        m_Data = data;
        UiText.Set(m_answer, data.text ?? "");
    }

    public void TapButton()
    {
        if (m_Data == null || !CommandManager.Exists) return;
        CommandManager.Instance!.SELECT(m_Data);
    }

    public void OnPointerClick(PointerEvent e) => TapButton();
}
