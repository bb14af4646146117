using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Small operations for placing and dressing UI elements.</summary>
public static class Tools
{
    /// <summary>The logical touch plane: 1136 × 640 units centred on (0, 0), whatever the window's size.</summary>
    public const float TouchWidth = 1136f, TouchHeight = 640f;

    public static Vector3 getPosition(Node obj) => obj.LocalPosition;
    public static Vector3 getScale(Node obj) => obj.LocalScale;

    public static void setLocalPosition(Node obj, Vector3 setPosition) => obj.LocalPosition = setPosition;
    public static void setLocalScale(Node obj, Vector3 setScale) => obj.LocalScale = setScale;

    /// <summary>Euler angles in degrees; the canvas is flat, so only the turn about the view axis (z) applies.</summary>
    public static void setLocalRotation(Node obj, Vector3 setRotation) => obj.LocalRotation = setRotation.Z;

    /// <summary>Sizes the element to the picture's rectangle and shows the picture at its native size.</summary>
    public static void SpriteResize(Node obj, Sprite spr)
    {
        obj.Size = new Vector2(spr.Rect.W, spr.Rect.H);
        if (obj.GetComponent<Image>() is not { } img) return;
        img.Sprite = spr;
        img.SetNativeSize();
    }

    public static void SpriteSizeSet(Node obj, Sprite spr, Vector2 size)
    {
        var img = obj.GetComponent<Image>();
        if (img != null) img.Color = Color.White;
        obj.Size = size;
        if (img != null) img.Sprite = spr;
    }

    public static void setPapa(Node? child, Node? papa)
    {
        if (child == null || papa == null) return;
        child.SetParent(papa);
    }

    /// <summary>Sets the opacity of the element's image, keeping its colour.</summary>
    public static void setFade(Node obj, float fade)
    {
        if (obj.GetComponent<Image>() is { } img) img.Color = img.Color with { A = fade };
    }

    public static void setRaycast(Node obj, bool b_set)
    {
        if (obj.GetComponent<Image>() is { } img) img.RaycastTarget = b_set;
    }

    /// <summary>The pointer in logical touch coordinates.</summary>
    public static Vector2 touchPos() => Game.Current == null ? Vector2.Zero : ViewportToTouch(Game.Input.PointerViewport);

    /// <summary>Viewport coordinates (0..1 across the screen, y up) to the logical touch plane.</summary>
    public static Vector2 ViewportToTouch(Vector2 viewport) =>
        new(viewport.X * TouchWidth - TouchWidth / 2, viewport.Y * TouchHeight - TouchHeight / 2);
}
