using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The text an element of the talk scene shows: its Text widget when it has one, otherwise a plain value kept on
/// the node, so the story logic works the same on a bare node.
/// </summary>
public sealed class ShownText : Component
{
    public string Value = "";
    /// <summary>How many characters of the value, without mark-up, are shown from its start.</summary>
    public int Visible = int.MaxValue;
}

public static class UiText
{
    /// <summary>Shows the whole of a text.</summary>
    public static void Set(Node? node, string value) => Set(node, value, int.MaxValue);

    /// <summary>
    /// Puts a text in place with only its first characters shown; <see cref="Reveal"/> shows more without laying
    /// it out again, so what is shown never moves as the rest comes.
    /// </summary>
    public static void Set(Node? node, string value, int visible)
    {
        if (node == null || node.IsDestroyed) return;
        value ??= "";
        if (node.GetComponent<Text>() is { } text)
        {
            text.text = value;
            text.VisibleCharacters = visible;
            return;
        }
        var shown = node.GetComponent<ShownText>() ?? node.AddComponent<ShownText>();
        shown.Value = value;
        shown.Visible = visible;
        Game.MarkDirty();
    }

    /// <summary>Shows the first <paramref name="visible"/> characters (without mark-up) of the text in place.</summary>
    public static void Reveal(Node? node, int visible)
    {
        if (node == null || node.IsDestroyed) return;
        if (node.GetComponent<Text>() is { } text) { text.VisibleCharacters = visible; return; }
        if (node.GetComponent<ShownText>() is not { } shown) return;
        shown.Visible = Math.Max(0, visible);
        Game.MarkDirty();
    }

    /// <summary>What the element shows now: the whole text with its mark-up, or the part shown so far without.</summary>
    public static string Get(Node? node)
    {
        if (node?.GetComponent<Text>() is { } text)
            return text.VisibleCharacters == int.MaxValue ? text.text : text.VisiblePlainText;
        if (node?.GetComponent<ShownText>() is not { } shown) return "";
        return shown.Visible == int.MaxValue ? shown.Value : Markup.Parse(shown.Value).PlainPrefix(shown.Visible);
    }
}
