namespace Koiyomi.Engine;

/// <summary>
/// Binds keys to the button on its node: when one of them is pressed, the topmost such button that the player
/// could click right now is pressed through its click. Backspace on a back button, Escape on a close button.
/// </summary>
public sealed class KeyShortcut : Component
{
    public KeyShortcut() { }
    public KeyShortcut(params Key[] keys) { Keys = keys; }

    public Key[] Keys { get; set; } = Array.Empty<Key>();
}

/// <summary>While a shown node carries this, the arrow keys belong to the screen (a list that scrolls with them), not the focus ring.</summary>
public sealed class ArrowKeysOwner : Component
{
}

/// <summary>While a shown node carries this (enabled), Tab belongs to the screen (the story's skip), not the focus ring.</summary>
public sealed class TabKeyOwner : Component
{
}
