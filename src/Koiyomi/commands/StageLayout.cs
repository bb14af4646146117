using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The stage's layout numbers, in canvas units unless noted.</summary>
public static class StageLayout
{
    /// <summary>Backgrounds and stills are 720 × 1280 pictures: a little larger than the canvas, so pans keep it covered.</summary>
    public static readonly Vector2 PictureSize = new(720, 1280);

    /// <summary>A figure's rectangle is its body picture, 1024 × 1280 pixels, one pixel per unit.</summary>
    public static readonly Vector2 FigureSize = new(1024, 1280);

    /// <summary>
    /// The character layer is drawn at canvas scale, so the places −350, −175 and 0 stand 175 canvas units apart:
    /// three figures overlap a little and the outer ones stay on the canvas.
    /// </summary>
    public const float CharaLayerScale = 1f;

    /// <summary>
    /// Inside each figure the pictures are drawn at this scale, so that a figure fills most of the canvas height:
    /// the picture's bottom edge is below the message window's and the head is in the top third.
    /// </summary>
    public const float FigurePictureScale = 0.76f;

    /// <summary>Where a figure's centre sits on the canvas, in y, when it stands at a place with no offset.</summary>
    public const float FigureCentreY = -118f;

    /// <summary>The layer is shifted so that "center" (−175) stands in the middle of the canvas.</summary>
    public static Vector2 CharaLayerPosition => new(175f * CharaLayerScale, FigureCentreY);
}
