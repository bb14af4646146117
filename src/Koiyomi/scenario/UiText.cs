using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The text an element of the talk scene shows. The value is kept on the node itself, so the story logic reads
/// back exactly what it set, whatever widget draws it.
/// </summary>
public sealed class ShownText : Component
{
    private string _value = "";

    /// <summary>Called with each new value; the scene builder binds the drawing widget here.</summary>
    public Action<string>? Changed;

    public string Value
    {
        get => _value;
        set
        {
            _value = value ?? "";
            Changed?.Invoke(_value);
            Game.MarkDirty();
        }
    }
}

public static class UiText
{
    public static void Set(Node? node, string value)
    {
        if (node == null || node.IsDestroyed) return;
        var t = node.GetComponent<ShownText>() ?? node.AddComponent<ShownText>();
        t.Value = value;
    }

    public static string Get(Node? node) => node?.GetComponent<ShownText>()?.Value ?? "";
}
