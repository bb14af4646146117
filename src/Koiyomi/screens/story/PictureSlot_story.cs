using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// An image whose picture may not be decoded yet when the screen opens (the game decodes its tables' pictures a
/// frame each after start-up): it takes the picture as soon as there is one.
/// </summary>
public sealed class PictureSlot_story : Component
{
    public Image? m_Image;
    public Func<Sprite?>? m_Source;

    protected override void Update()
    {
        if (m_Image is { Sprite: null } && m_Source?.Invoke() is { } s) m_Image.Sprite = s;
    }
}

/// <summary>The parts of the profile pictures the story lists show.</summary>
public static class StoryPictures
{
    /// <summary>Head and shoulders, for the main list's header.</summary>
    public static Sprite? Bust(Sprite? s) => Crop(s, 0.2f, 0.04f, 0.5f);

    /// <summary>The face with a little of the shoulders, for the overview's character buttons.</summary>
    public static Sprite? Face(Sprite? s) => Crop(s, 0.12f, 0.08f, 0.5f);

    /// <summary>
    /// The upper middle of a picture: <paramref name="side"/> cut off left and right, and a band from
    /// <paramref name="top"/> down <paramref name="height"/> (fractions of its size).
    /// </summary>
    private static Sprite? Crop(Sprite? s, float side, float top, float height)
    {
        if (s == null) return null;
        var h = s.Rect.H * height;
        var y = s.Rect.Y + s.Rect.H * (1 - top) - h;
        var rect = new RectF(s.Rect.X + s.Rect.W * side, y, s.Rect.W * (1 - 2 * side), h);
        return new Sprite(s.Texture, rect, new Vector2(0.5f, 0.5f), s.PixelsPerUnit, s.Name);
    }
}
