/*
 * Shows the skip setting as two buttons and stores the one pressed. Choose writes the setting,
 * saves at once and calls Show, which lights one button and greys the other; Start calls Show for
 * the first colours.
 */
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The settings' skip choice: skip only text already read (「既読のみ」) or everything (「すべて」).</summary>
public sealed class SkipConfigCtrl_support : Component
{
    public Image? m_ReadOnly;
    public Image? m_All;

    protected override void Start() => Show();

    public void Choose(bool readOnly)
    {
        if (DataManager.Instance is not { } dm) return;
        dm.m_SkipReadOnly = readOnly;
        dm.SaveData();
        Show();
    }

    private void Show()
    {
        // Without a data manager this falls back to false, so the button for skipping everything
        // is lit.
        var readOnly = DataManager.Optional?.m_SkipReadOnly ?? false;
        if (m_ReadOnly != null) m_ReadOnly.Color = readOnly ? ConfigLayout.Fill : ConfigLayout.SwitchOff;
        if (m_All != null) m_All.Color = readOnly ? ConfigLayout.SwitchOff : ConfigLayout.Fill;
    }

    /// <summary>The row of two buttons at the right of its label.</summary>
    public static SkipConfigCtrl_support Build(Node card, float y)
    {
        // Created first because the button actions capture it, and attached last so that both
        // images are set before Start needs them.
        var ctrl = new SkipConfigCtrl_support();
        Button Choice(string name, string label, float x, bool readOnly) =>
            SceneKit.PillButton(card, name, label, x, y, ConfigLayout.SkipChoiceW, ConfigLayout.SwitchH, ConfigLayout.SwitchOff, () => ctrl.Choose(readOnly), ConfigLayout.SmallSize + 2);
        // The centres come to 182 and 182 - 128 - 12 = 42.
        var right = ConfigLayout.CardW / 2 - 44 - ConfigLayout.SkipChoiceW / 2;
        var all = Choice("btnSkipAll", "すべて", right, false);
        var readOnly = Choice("btnSkipRead", "既読のみ", right - ConfigLayout.SkipChoiceW - 12, true);
        ctrl.m_ReadOnly = readOnly.Node.GetComponent<Image>();
        ctrl.m_All = all.Node.GetComponent<Image>();
        card.AddComponent(ctrl);
        return ctrl;
    }
}
