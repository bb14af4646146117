namespace Koiyomi.Engine;

/// <summary>
/// Fades everything under its node and decides whether that subtree takes part in touch routing.
/// Its colour is white with the group's alpha, so opacity tweens work on it too.
/// </summary>
public sealed class CanvasGroup : Component, IGroupAlpha, IInteractionGroup, IHasColor
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set { var v = Math.Clamp(value, 0f, 1f); if (v != _alpha) { _alpha = v; Game.MarkDirty(); } }
    }

    /// <summary>When false, touches on the subtree are swallowed without reaching its handlers.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, touches pass through the subtree to whatever lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public Color Color
    {
        get => Color.White.WithAlpha(_alpha);
        set => Alpha = value.A;
    }
}
