using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The small mark in the message window that says the text is complete and a tap goes on.</summary>
public sealed class WaitMarkCtrl_talk : Component
{
    protected override void Update()
    {
        var show = CommandManager.Optional is { } cm
            && cm.m_okTap && !cm.IsOver && !cm.IsChoiceOpen && cm.m_cntTap > 0;
        // Still, not bobbing: a waiting screen should not need to be redrawn.
        foreach (var child in Node.Children)
            if (child.ActiveSelf != show) child.SetActive(show);
    }
}
