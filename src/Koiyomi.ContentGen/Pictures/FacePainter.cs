/*
 * Paints a set of facial expressions for one figure and writes the text that says where each one
 * sits on the sheet. The constructor takes the figure's frame and derives line colours from its
 * look; after that, painting reads positions and proportions from the two. PaintSheet builds one
 * skin backing, then for each face draws it into a grid cell and runs PaintFeatures over it, while
 * PaintOnto runs the same features on a caller's canvas with no backing. PatternJson needs no
 * painter, but works from the same face list, column count and cell size, so its rectangles match
 * the sheet.
 */
using Koiyomi.ContentGen.Paint;
using SkiaSharp;

namespace Koiyomi.ContentGen.Pictures;

/// <summary>
/// Open and Smile share the full eye drawing, Smile only lifting the lower lid. HappyArc and
/// ClosedCalm are a single lash stroke, so Iris and Gaze have no effect on them. A new kind without
/// its own case in Eye would be drawn like Open.
/// </summary>
public enum EyeKind { Open, Smile, HappyArc, ClosedCalm }
/// <summary>
/// Mouth has one case per kind and no default, so a kind added here without a case leaves the face
/// with no mouth.
/// </summary>
public enum MouthKind { Neutral, Smile, Laugh, O, Frown, Sad, Wavy, Calm }

/// <summary>One expression: how open the eyes are, where the brows sit, the mouth, the blush.</summary>
public sealed record Expression(string Name, EyeKind Eyes, float Open, float BrowTilt, float BrowRaise, MouthKind Mouth,
    float Blush, float Gaze = 0, bool Tear = false, float Iris = 1f);

/// <summary>Paints the eyes, brows, nose, mouth and blush of each expression, and lays them out on a sheet.</summary>
public sealed class FacePainter
{
    /// <summary>The faces in sheet order; the cell number is the index.</summary>
    public static readonly IReadOnlyList<Expression> Faces = new[]
    {
        new Expression("FAC_NORMAL", EyeKind.Open, 1f, 0f, 0f, MouthKind.Neutral, 0.3f),
        new Expression("FAC_SMILE", EyeKind.Smile, 0.92f, 0.1f, 0.25f, MouthKind.Smile, 0.45f),
        new Expression("FAC_LAUGH", EyeKind.HappyArc, 1f, 0.2f, 0.5f, MouthKind.Laugh, 0.55f),
        new Expression("FAC_SURPRISE", EyeKind.Open, 1.16f, 0.3f, 1f, MouthKind.O, 0.25f, Iris: 0.78f),
        new Expression("FAC_ANGRY", EyeKind.Open, 0.7f, -1.6f, -0.3f, MouthKind.Frown, 0.2f),
        new Expression("FAC_SAD", EyeKind.Open, 0.82f, 1f, 0.2f, MouthKind.Sad, 0.25f, Gaze: 0f, Tear: true),
        new Expression("FAC_BLUSH", EyeKind.Open, 0.9f, 0.5f, 0.15f, MouthKind.Wavy, 1f, Gaze: -0.7f),
        new Expression("FAC_CLOSED", EyeKind.ClosedCalm, 1f, 0.1f, 0f, MouthKind.Calm, 0.35f),
    };

    /// <summary>
    /// Sets the sheet width, the cell placement in PaintSheet and the UV values in PatternJson, so
    /// after a change the sheet and the pattern text must both be regenerated.
    /// </summary>
    public const int Columns = 4;

    private readonly FigureFrame _f;
    private readonly Look _look;
    /// <summary>
    /// Worked out once in the constructor and reused for every face; iris colours are instead read
    /// from the look while painting.
    /// </summary>
    private readonly SKColor _lash, _brow, _mouthLine, _skin, _skinLine;

    public FacePainter(FigureFrame frame)
    {
        _f = frame;
        _look = frame.Look;
        _lash = Pastel.Mix(Pastel.Darker(_look.Hair, 0.7f), Pastel.Hex("#3b2230"), 0.55f);
        _brow = Pastel.Mix(Pastel.Darker(_look.Hair, 0.35f), Pastel.Hex("#4a2c38"), 0.3f);
        _mouthLine = Pastel.Hex("#a4545e");
        _skin = _look.Skin;
        _skinLine = Pastel.Mix(_skin, Pastel.Hex("#b06a66"), 0.6f);
    }

    public static int SheetWidth => FigureFrame.CellW * Columns;
    /// <summary>
    /// Rounds the row count up so that a partly filled last row still gets its full height: 8 faces
    /// give (8 + 3) / 4 = 2 rows, and a ninth would give 3.
    /// </summary>
    public static int SheetHeight => FigureFrame.CellH * ((Faces.Count + Columns - 1) / Columns);

    /// <summary>
    /// The sheet of all faces. Each cell carries a copy of the body's own skin under the features (faded out at its
    /// edges and kept inside the face), so drawn over the body it covers the blank face without a seam.
    /// </summary>
    public SKBitmap PaintSheet(SKBitmap body, SKBitmap skinMask)
    {
        // The skin under the features is the same for every face, so it is built once and drawn
        // into each cell. The returned sheet is not disposed here; that falls to the caller.
        using var backing = Backing(body, skinMask);
        var sheet = Draw.NewBitmap(SheetWidth, SheetHeight);
        using var c = new SKCanvas(sheet);
        c.Clear(SKColors.Transparent);
        for (var n = 0; n < Faces.Count; n++)
        {
            var col = n % Columns;
            var row = n / Columns;
            c.Save();
            // Set before the translations, so the rectangle is in sheet coordinates. It stops
            // strokes from spilling into neighbouring cells and keeps the CutTop and CutBottom
            // bands of the cell empty; Restore lifts it before the next face.
            c.ClipRect(new SKRect(col * FigureFrame.CellW, row * FigureFrame.CellH + FigureFrame.CutTop,
                (col + 1) * FigureFrame.CellW, (row + 1) * FigureFrame.CellH - FigureFrame.CutBottom));
            c.Translate(col * FigureFrame.CellW, row * FigureFrame.CellH);
            c.DrawBitmap(backing, 0, 0);
            // The features use body coordinates, so this second shift puts the body point
            // (CellLeft, CellTop) at the cell's corner. The backing is already in cell coordinates
            // and has to be drawn before it.
            c.Translate(-_f.CellLeft, -_f.CellTop);
            PaintFeatures(c, Faces[n]);
            c.Restore();
        }
        return sheet;
    }

    /// <summary>Paints one expression straight onto a picture in body coordinates (used for avatars and profiles).</summary>
    public void PaintOnto(SKCanvas c, Expression e) => PaintFeatures(c, e);

    /// <summary>
    /// Copies the cell-sized piece of the body, scaling its alpha by the mask and by a fade towards
    /// the edges. Pixels outside the mask are skipped. The caller owns the bitmap.
    /// </summary>
    private SKBitmap Backing(SKBitmap body, SKBitmap mask)
    {
        var w = FigureFrame.CellW;
        var h = FigureFrame.CellH;
        var b = Draw.NewBitmap(w, h);
        var x0 = (int)_f.CellLeft;
        var y0 = (int)_f.CellTop;
        const float feather = 10f;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var m = mask.GetPixel(x0 + x, y0 + y).Alpha / 255f;
            if (m <= 0) continue;
            // Distance from the pixel's centre to the nearest side of the uncut area. The leftmost
            // column gets 0.5, so 5% of its alpha, and full strength starts 10 pixels in. Rows
            // inside the cut bands come out negative, clamp to 0 and are skipped.
            var edge = Math.Min(Math.Min(x + 0.5f, w - x - 0.5f), Math.Min(y - FigureFrame.CutTop + 0.5f, h - FigureFrame.CutBottom - y - 0.5f));
            var a = m * Math.Clamp(edge / feather, 0f, 1f);
            if (a <= 0) continue;
            var px = body.GetPixel(x0 + x, y0 + y);
            b.SetPixel(x, y, px.WithAlpha((byte)Math.Round(px.Alpha * a)));
        }
        return b;
    }

    /// <summary>
    /// Order decides what covers what: blush lies under everything, lashes go over the brows, and
    /// the tear comes last so that it sits on top of the eye. The sign k picks the side, and the
    /// eye and brow shapes are mirrored through it.
    /// </summary>
    private void PaintFeatures(SKCanvas c, Expression e)
    {
        Blush(c, e.Blush);
        foreach (var k in new[] { -1f, 1f })
        {
            Brow(c, k, e);
            Eye(c, k, e);
        }
        Nose(c);
        Mouth(c, e.Mouth);
        if (e.Tear) Tear(c);
    }

    private float EyeW => (_look.IsGirl ? 0.46f : 0.42f) * _f.R;

    /// <summary>
    /// Full height before the expression's Open factor is applied. With R = 100 a "girl" eye is 50
    /// high and 46 wide, a "tall" one 30 high.
    /// </summary>
    private float EyeH => _look.Kind switch { "girl" => 0.5f, "tall" => 0.3f, "sporty" => 0.38f, _ => 0.36f } * _f.R;

    /// <summary>How far the outer corner sits below the inner one: calm, level, or a soft droop.</summary>
    private float Droop => _look.Kind switch { "tall" => -0.12f, "gentle" => 0.14f, "girl" => 0.02f, _ => -0.04f };

    private void Eye(SKCanvas c, float k, Expression e)
    {
        var ex = _f.Hx + k * _f.EyeDx;
        var ey = _f.EyeY;
        var w = EyeW;
        var h = EyeH * e.Open;
        // ix is the corner towards the nose and ox the outer one, on both sides: for k = -1 the
        // inner corner is ex + w / 2. Offsets written as k * something therefore point outwards.
        var ix = ex - k * w / 2;
        var ox = ex + k * w / 2;
        var lashW = _look.IsGirl ? 7.5f : 6f;
        using var lash = Draw.Stroke(_lash, lashW);
        switch (e.Eyes)
        {
            case EyeKind.HappyArc:
            {
                using var arc = Draw.Path(p =>
                {
                    p.MoveTo(ix, ey + h * 0.12f);
                    p.QuadTo(ex, ey - h * 0.55f, ox, ey + h * 0.12f);
                });
                c.DrawPath(arc, lash);
                return;
            }
            case EyeKind.ClosedCalm:
            {
                using var arc = Draw.Path(p =>
                {
                    p.MoveTo(ix, ey + h * 0.02f);
                    // The outer end follows the droop: "tall" (-0.12) ends 0.056 h above ey,
                    // "gentle" (0.14) ends 0.022 h below it.
                    p.QuadTo(ex, ey + h * 0.36f, ox, ey - h * (0.02f + Droop * -0.3f));
                });
                c.DrawPath(arc, lash);
                if (_look.IsGirl)
                {
                    using var thin = Draw.Stroke(_lash, 3);
                    for (var i = 0; i < 3; i++)
                    {
                        // Three short lashes on the outer half, at 0.05, 0.22 and 0.39 of the
                        // width from the centre, each starting a little higher than the last and
                        // pointing out and down.
                        var t = 0.55f + i * 0.17f;
                        var px = ex + k * w * (t - 0.5f);
                        var py = ey + h * (0.3f - t * 0.3f);
                        c.DrawLine(px, py, px + k * 6, py + 10, thin);
                    }
                }
                return;
            }
        }

        var top = ey - h / 2;
        // Raises the lower lid of a smiling eye: its lowest point moves from 0.5 h to 0.18 h below
        // ey. The white, the lower lash line and the clip on the iris all follow it.
        var lowerLift = e.Eyes == EyeKind.Smile ? 0.32f : 0f;
        var droop = Droop * w;
        using var white = Draw.Path(p =>
        {
            p.MoveTo(ix, ey - h * 0.06f);
            p.CubicTo(ix + k * w * 0.2f, top - h * 0.06f, ox - k * w * 0.25f, top - h * 0.02f + droop * 0.2f, ox, ey - h * 0.26f + droop);
            p.CubicTo(ox - k * w * 0.05f, ey + h * (0.2f - lowerLift), ex + k * w * 0.2f, ey + h * (0.5f - lowerLift), ex, ey + h * (0.5f - lowerLift));
            p.CubicTo(ex - k * w * 0.3f, ey + h * (0.48f - lowerLift), ix + k * w * 0.05f, ey + h * (0.2f - lowerLift * 0.5f), ix, ey - h * 0.06f);
            p.Close();
        });
        using var whiteFill = Draw.Vertical(top, ey + h / 2, Pastel.Hex("#e6dff0"), Pastel.Hex("#ffffff"));
        c.DrawPath(white, whiteFill);

        c.Save();
        // Everything up to Restore is trimmed to the white, which lets the iris and lid shadow be
        // drawn larger than the opening. The lash lines must come after Restore or they would be
        // cut off too.
        c.ClipPath(white, antialias: true);
        var irisRx = w * (_look.IsGirl ? 0.36f : 0.33f) * e.Iris;
        // Based on EyeH rather than h, with a floor of 0.9, so a narrowed eye hides part of the
        // iris instead of squashing it. At Open 0.7 the iris half-height is 0.504 EyeH while half
        // the opening is only 0.35 EyeH.
        var irisRy = EyeH * 0.56f * e.Iris * Math.Max(0.9f, e.Open);
        // The shift does not depend on the side, so both eyes look the same way; a gaze of -0.7
        // moves each iris left by 0.112 w.
        var icx = ex + e.Gaze * k * 0 + e.Gaze * w * 0.16f;
        var icy = ey + h * 0.06f;
        var eyeC = _look.Eyes;
        using var iris = Draw.Vertical(icy - irisRy, icy + irisRy, Pastel.Darker(eyeC, 0.55f), eyeC, Pastel.Lighter(eyeC, 0.45f));
        var irisRect = new SKRect(icx - irisRx, icy - irisRy, icx + irisRx, icy + irisRy);
        c.DrawOval(irisRect, iris);
        using var ring = Draw.Stroke(Pastel.Darker(eyeC, 0.6f), 2.5f);
        c.DrawOval(irisRect, ring);
        using var pupil = Draw.Fill(Pastel.Darker(eyeC, 0.75f));
        c.DrawOval(new SKRect(icx - irisRx * 0.45f, icy - irisRy * 0.5f, icx + irisRx * 0.45f, icy + irisRy * 0.4f), pupil);
        // Lid shadow across the top of the eye.
        using var lidShadow = Draw.Vertical(top - 4, top + h * 0.35f, Pastel.Alpha(_lash, 0.45f), Pastel.Alpha(_lash, 0f));
        // Wider than the eye, since the clip trims it, and it ends just below the point where the
        // gradient has faded to nothing, so no hard edge shows.
        c.DrawRect(new SKRect(ex - w, top - 10, ex + w, top + h * 0.4f), lidShadow);
        // Sparkles.
        using var hi = Draw.Fill(SKColors.White);
        c.DrawOval(new SKRect(icx - irisRx * 0.75f, icy - irisRy * 0.78f, icx - irisRx * 0.05f, icy - irisRy * 0.18f), hi);
        c.DrawCircle(icx + irisRx * 0.42f, icy + irisRy * 0.45f, irisRx * 0.16f, hi);
        using var glow = Draw.Fill(Pastel.Alpha(Pastel.Lighter(eyeC, 0.7f), 0.6f));
        // Painted after the sparkles, so it tints the small lower one.
        c.DrawOval(new SKRect(icx - irisRx * 0.6f, icy + irisRy * 0.2f, icx + irisRx * 0.6f, icy + irisRy * 0.85f), glow);
        c.Restore();

        // Upper lash line, heavier at the outer corner.
        using var upper = Draw.Path(p =>
        {
            // Starts 2 pixels inside the inner corner and ends 4 pixels past the outer one,
            // covering the ends of the white. Its curve nearly repeats the white's top edge, so
            // the two need to be changed together.
            p.MoveTo(ix - k * 2, ey - h * 0.02f);
            p.CubicTo(ix + k * w * 0.2f, top - h * 0.08f, ox - k * w * 0.25f, top - h * 0.04f + droop * 0.2f, ox + k * 4, ey - h * 0.28f + droop);
        });
        c.DrawPath(upper, lash);
        if (_look.IsGirl)
        {
            using var flick = Draw.Path(p =>
            {
                p.MoveTo(ox - k * 10, ey - h * 0.36f + droop);
                p.QuadTo(ox + k * 8, ey - h * 0.42f + droop, ox + k * 16, ey - h * 0.5f + droop);
                p.LineTo(ox + k * 6, ey - h * 0.22f + droop);
                p.Close();
            });
            using var lf = Draw.Fill(_lash);
            c.DrawPath(flick, lf);
        }
        using var lower = Draw.Stroke(Pastel.Alpha(_lash, 0.7f), 2.5f);
        using var lowerPath = Draw.Path(p =>
        {
            // Covers only the outer part of the lower lid, stopping just past the eye's centre on
            // the nose side.
            p.MoveTo(ox - k * w * 0.08f, ey + h * (0.22f - lowerLift));
            p.QuadTo(ex + k * w * 0.18f, ey + h * (0.5f - lowerLift), ex - k * w * 0.05f, ey + h * (0.5f - lowerLift));
        });
        c.DrawPath(lowerPath, lower);
        if (e.Eyes == EyeKind.Smile)
        {
            // The cheek pushing up under a smiling eye.
            using var cheek = Draw.Stroke(Pastel.Alpha(_skinLine, 0.55f), 2.5f);
            using var cp = Draw.Path(p =>
            {
                p.MoveTo(ex - k * w * 0.25f, ey + h * 0.5f);
                p.QuadTo(ex, ey + h * 0.62f, ex + k * w * 0.28f, ey + h * 0.46f);
            });
            c.DrawPath(cp, cheek);
        }
    }

    private void Brow(SKCanvas c, float k, Expression e)
    {
        var ex = _f.Hx + k * _f.EyeDx;
        var by = _f.BrowY - e.BrowRaise * 12 + (_look.Kind == "tall" ? 4 : 0);
        var w = EyeW * 0.95f;
        // Tilt moves the two ends in opposite directions. At -1.6 the inner end drops to by + 16.4
        // and the outer rises to by - 2.4, an angry slope; at 1 they are by - 7 and by + 8, a
        // worried one.
        var inner = new SKPoint(ex - k * w * 0.45f, by - e.BrowTilt * 9 + 2);
        var outer = new SKPoint(ex + k * w * 0.5f, by + e.BrowTilt * 4 + 4);
        // Worried and calm brows arch; angry ones run nearly straight down to the nose.
        var mid = new SKPoint(ex, (inner.Y + outer.Y) / 2 - (e.BrowTilt < 0 ? 1 : 6));
        using var brow = Draw.Path(p =>
        {
            p.MoveTo(inner);
            p.QuadTo(mid, outer);
        });
        using var s = Draw.Stroke(_brow, _look.IsGirl ? 4.5f : 6f);
        c.DrawPath(brow, s);
    }

    private void Nose(SKCanvas c)
    {
        using var n = Draw.Stroke(Pastel.Alpha(_skinLine, 0.75f), 2.5f);
        c.DrawLine(_f.Hx + 4, _f.NoseY - 6, _f.Hx + 1, _f.NoseY + 4, n);
    }

    private void Blush(SKCanvas c, float amount)
    {
        if (amount <= 0) return;
        foreach (var k in new[] { -1f, 1f })
        {
            var x = _f.Hx + k * 0.5f * _f.R;
            var y = _f.Hy + 0.42f * _f.R;
            c.Save();
            c.Translate(x, y);
            // Flattens the round gradient into an ellipse 38 wide and 17.1 high from its centre.
            // The hatching below is drawn after Restore, so it keeps its own proportions.
            c.Scale(1f, 0.45f);
            using var p = Draw.Radial(new SKPoint(0, 0), 38, new[] { Pastel.Alpha(Pastel.Hex("#ff7f98"), 0.55f * amount), Pastel.Alpha(Pastel.Hex("#ff7f98"), 0) });
            c.DrawCircle(0, 0, 38, p);
            c.Restore();
            // Strong blush also gets three slanted strokes per cheek; of the listed faces only
            // FAC_BLUSH, at 1, passes this limit.
            if (amount > 0.8f)
            {
                using var line = Draw.Stroke(Pastel.Alpha(Pastel.Hex("#ec6f88"), 0.8f), 2.5f);
                for (var i = -1; i <= 1; i++) c.DrawLine(x + i * 11 + 5, y - 8, x + i * 11 - 3, y + 8, line);
            }
        }
    }

    private void Mouth(SKCanvas c, MouthKind kind)
    {
        // Mouth offsets are fixed pixel distances from this point and, unlike the eyes, do not
        // grow with R.
        var x = _f.Hx;
        var y = _f.MouthY;
        using var line = Draw.Stroke(_mouthLine, 3.2f);
        switch (kind)
        {
            case MouthKind.Neutral:
                Curve(c, line, x - 12, y, x, y + 3, x + 12, y);
                break;
            case MouthKind.Calm:
                Curve(c, line, x - 14, y - 1, x, y + 6, x + 14, y - 1);
                break;
            case MouthKind.Smile:
                // The middle value is a control point, which the curve approaches only halfway:
                // with ends at y - 4 and control at y + 12, the lowest point is y + 4.
                Curve(c, line, x - 22, y - 4, x, y + 12, x + 22, y - 4);
                break;
            case MouthKind.Sad:
            {
                using var p = Draw.Path(q =>
                {
                    q.MoveTo(x - 15, y + 6);
                    q.CubicTo(x - 6, y - 3, x + 6, y - 3, x + 15, y + 6);
                });
                c.DrawPath(p, line);
                break;
            }
            case MouthKind.Frown:
            {
                using var open = Draw.Path(q =>
                {
                    q.MoveTo(x - 18, y + 6);
                    q.QuadTo(x, y - 6, x + 18, y + 6);
                    // The return curve passes lower than the first, leaving a gap 5 pixels high at
                    // the middle, from y to y + 5, that closes at the corners.
                    q.QuadTo(x, y + 4, x - 18, y + 6);
                    q.Close();
                });
                using var f = Draw.Fill(Pastel.Hex("#b4505f"));
                c.DrawPath(open, f);
                c.DrawPath(open, line);
                break;
            }
            case MouthKind.Wavy:
            {
                using var p = Draw.Path(q =>
                {
                    q.MoveTo(x - 16, y + 2);
                    q.QuadTo(x - 10, y - 4, x - 5, y + 2);
                    q.QuadTo(x, y + 7, x + 5, y + 2);
                    q.QuadTo(x + 10, y - 4, x + 16, y + 2);
                });
                c.DrawPath(p, line);
                break;
            }
            case MouthKind.O:
            {
                var r = new SKRect(x - 10, y - 8, x + 10, y + 16);
                using var f = Draw.Vertical(r.Top, r.Bottom, Pastel.Hex("#8e3a4c"), Pastel.Hex("#c66a78"));
                c.DrawOval(r, f);
                c.DrawOval(r, line);
                break;
            }
            case MouthKind.Laugh:
            {
                using var open = Draw.Path(q =>
                {
                    q.MoveTo(x - 26, y - 6);
                    q.QuadTo(x, y - 1, x + 26, y - 6);
                    q.CubicTo(x + 22, y + 24, x - 22, y + 24, x - 26, y - 6);
                    q.Close();
                });
                using var f = Draw.Fill(Pastel.Hex("#a8465a"));
                c.DrawPath(open, f);
                c.Save();
                // Keeps the tongue and teeth inside the mouth; the upper lip dips to y - 3.5 at
                // the centre, so 2.5 pixels of teeth show there. The outline is stroked after
                // Restore to cover the trimmed edges.
                c.ClipPath(open, antialias: true);
                using var tongue = Draw.Fill(Pastel.Hex("#f28b9a"));
                c.DrawOval(new SKRect(x - 16, y + 6, x + 16, y + 30), tongue);
                using var teeth = Draw.Fill(SKColors.White);
                c.DrawRect(new SKRect(x - 26, y - 10, x + 26, y - 1), teeth);
                c.Restore();
                c.DrawPath(open, line);
                break;
            }
        }
    }

    private static void Curve(SKCanvas c, SKPaint paint, float x0, float y0, float cx, float cy, float x1, float y1)
    {
        using var p = Draw.Path(q =>
        {
            q.MoveTo(x0, y0);
            q.QuadTo(cx, cy, x1, y1);
        });
        c.DrawPath(p, paint);
    }

    private void Tear(SKCanvas c)
    {
        // Only the k = 1 side gets a tear, set between the eye's centre and its outer corner. The
        // height uses EyeH without the Open factor, so narrowing the eye does not move the drop.
        var x = _f.Hx + _f.EyeDx + EyeW * 0.38f;
        var y = _f.EyeY + EyeH * 0.62f;
        using var drop = Draw.Path(p =>
        {
            p.MoveTo(x, y - 12);
            p.CubicTo(x + 9, y, x + 8, y + 12, x, y + 12);
            p.CubicTo(x - 8, y + 12, x - 9, y, x, y - 12);
            p.Close();
        });
        using var f = Draw.Vertical(y - 12, y + 12, Pastel.Hex("#e4f4ff"), Pastel.Hex("#9fd0f2"));
        c.DrawPath(drop, f);
        using var hi = Draw.Fill(SKColors.White);
        c.DrawCircle(x - 2, y + 4, 2.5f, hi);
    }

    /// <summary>The pattern file: one block per face, each line on its own, blocks closed by "}," and the last by "}".</summary>
    public static string PatternJson(FigureFrame frame, string sheetName = "eyemou")
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("{\n");
        for (var n = 0; n < Faces.Count; n++)
        {
            sb.Append('"').Append(Faces[n].Name).Append("\": {\n");
            sb.Append("\"fileName\": \"").Append(sheetName).Append("\",\n");
            sb.Append("\"posX\": ").Append(frame.PosX).Append(",\n");
            sb.Append("\"posY\": ").Append(frame.PosY).Append(",\n");
            // Same column and row arithmetic as PaintSheet: face 5 lands at one cell across and
            // one cell down. Change both places together, or the rectangles will point at the
            // wrong faces.
            sb.Append("\"UV_X\": ").Append(FigureFrame.CellW * (n % Columns)).Append(",\n");
            sb.Append("\"UV_Y\": ").Append(FigureFrame.CellH * (n / Columns)).Append(",\n");
            sb.Append("\"UV_W\": ").Append(FigureFrame.CellW).Append(",\n");
            sb.Append("\"UV_H\": ").Append(FigureFrame.CellH).Append(",\n");
            sb.Append("\"index\": ").Append(n).Append(",\n");
            sb.Append("\"time\": 0\n");
            sb.Append(n == Faces.Count - 1 ? "}\n" : "},\n");
        }
        sb.Append('}');
        return sb.ToString();
    }
}
