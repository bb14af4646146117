using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The stage's layout numbers, in canvas units unless noted.</summary>
public static class StageLayout
{
    /// <summary>Backgrounds and stills are 720 × 1280 pictures: a little larger than the canvas, so pans keep it covered.</summary>
    public static readonly Vector2 PictureSize = new(720, 1280);

    /// <summary>A figure's rectangle is its body picture, 1024 × 1280 pixels, one pixel per layer unit.</summary>
    public static readonly Vector2 FigureSize = new(1024, 1280);

    /// <summary>
    /// The character layer is drawn at this scale, so that a figure fills most of the canvas height: the feet
    /// stand below the message window's bottom edge and the head is in the top third.
    /// </summary>
    public const float CharaScale = 0.8f;

    /// <summary>Where a figure's centre sits on the canvas, in y, when it stands at a place with no offset.</summary>
    public const float FigureCentreY = -88f;

    /// <summary>
    /// The places are anchored positions −350, −175 and 0; the layer is shifted so that "center" stands in the
    /// middle of the canvas and left and right stand 175 layer units to either side.
    /// </summary>
    public static Vector2 CharaLayerPosition => new(175f * CharaScale, FigureCentreY);
}
