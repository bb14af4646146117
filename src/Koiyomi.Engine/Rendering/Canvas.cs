using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>The logical portrait canvas every scene is laid out on.</summary>
public static class Canvas
{
    public const float Width = 640;
    public const float Height = 1136;
    public static Vector2 Size => new(Width, Height);
}
