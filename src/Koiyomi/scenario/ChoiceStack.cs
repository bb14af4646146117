/*
 * Recomputes the column on every update from the active buttons' current heights, and marks the
 * game dirty only when a button moves.
 */
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Stacks the choice buttons one under another, the group centred on the container.</summary>
public sealed class ChoiceStack : Component
{
    public float Spacing = 24;

    protected override void Update()
    {
        var buttons = Node.Children.Where(c => c.ActiveSelf && !c.IsDestroyed && c.GetComponent<SelectCtrl_talk>() != null).ToArray();
        if (buttons.Length == 0) return;
        var total = buttons.Sum(b => b.Size.Y) + Spacing * (buttons.Length - 1);
        // Y falls from button to button: two 100 high with spacing 24 total 224, so top starts at
        // 112 and they sit at 62 and -62.
        var top = total / 2;
        foreach (var b in buttons)
        {
            var h = b.Size.Y;
            var pos = new System.Numerics.Vector2(b.AnchoredPosition.X, top - h / 2);
            if (b.AnchoredPosition != pos) { b.AnchoredPosition = pos; Game.MarkDirty(); }
            top -= h + Spacing;
        }
    }
}
