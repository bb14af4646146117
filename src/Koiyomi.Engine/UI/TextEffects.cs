using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>A ring of the text drawn behind it, so that it reads over busy pictures.</summary>
public readonly record struct TextOutline(Color Color, float Width = 1.5f);

/// <summary>A copy of the text drawn behind it, moved by an offset in canvas units (y up).</summary>
public readonly record struct TextShadow(Color Color, Vector2 Offset);
