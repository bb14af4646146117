using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The text an element of the talk scene shows: its Text widget when it has one, otherwise a plain value kept on
/// the node, so the story logic works the same on a bare node.
/// </summary>
public sealed class ShownText : Component
{
    public string Value = "";
}

public static class UiText
{
    public static void Set(Node? node, string value)
    {
        if (node == null || node.IsDestroyed) return;
        value ??= "";
        if (node.GetComponent<Text>() is { } text) { text.text = value; return; }
        var shown = node.GetComponent<ShownText>() ?? node.AddComponent<ShownText>();
        shown.Value = value;
        Game.MarkDirty();
    }

    public static string Get(Node? node) =>
        node?.GetComponent<Text>()?.text ?? node?.GetComponent<ShownText>()?.Value ?? "";
}
