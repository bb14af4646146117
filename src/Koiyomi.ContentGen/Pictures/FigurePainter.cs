/*
 * Draws a figure in layers on a transparent bitmap, from the back hair forward to the bangs, so
 * each step hides the rough edges of the one before. PaintBody fixes that order and hands the
 * clothes to Outfit, which picks one garment method by person and outfit. PaintSkinMask rebuilds
 * the same face and front hair paths to mark the skin left bare. Nothing is kept between calls
 * except the recipe, the frame and the colours worked out in the constructor; the paths are made
 * afresh, and whoever asks for one disposes it.
 */
using Koiyomi.ContentGen.Paint;
using SkiaSharp;

namespace Koiyomi.ContentGen.Pictures;

/// <summary>
/// Paints a standing figure (head to knees) without eyes and mouth: those come from the face cells.
/// Also gives the skin mask that tells where a face cell may paint.
/// </summary>
public sealed class FigurePainter
{
    private readonly FigureRecipe _r;
    /// <summary>
    /// Built from the recipe's look and handed out through Frame, so the face cells can be placed
    /// with the very numbers the body was drawn with.
    /// </summary>
    private readonly FigureFrame _f;
    /// <summary>
    /// Derived once in the constructor from the look's hair and skin colours, so the fill, shade
    /// and outline of a part stay in the same family wherever it is drawn.
    /// </summary>
    private readonly SKColor _hair, _hairShade, _hairLight, _hairLine, _skin, _skinShade, _skinLine;

    public FigurePainter(FigureRecipe recipe)
    {
        _r = recipe;
        _f = new FigureFrame(recipe.Look);
        _hair = recipe.Look.Hair;
        _hairShade = Pastel.Darker(_hair, 0.28f);
        // Dark hair shines blue-grey rather than plain grey.
        var dark = _hair.Red + _hair.Green + _hair.Blue < 240;
        // The dark test adds the three channels, which gives 0 to 765: hair of (60, 60, 70) sums
        // to 190 and takes the blue-grey shine, while (90, 80, 80) sums to 250 and is simply
        // lightened.
        _hairLight = dark ? Pastel.Mix(_hair, Pastel.Hex("#7f8cc0"), 0.6f) : Pastel.Lighter(_hair, 0.45f);
        _hairLine = Pastel.Mix(Pastel.Darker(_hair, 0.55f), Pastel.Hex("#4a2a3a"), 0.3f);
        _skin = recipe.Look.Skin;
        _skinShade = Pastel.Mix(_skin, Pastel.Hex("#e8a49a"), 0.45f);
        _skinLine = Pastel.Mix(_skin, Pastel.Hex("#b06a66"), 0.6f);
    }

    public FigureFrame Frame => _f;
    private float Hx => _f.Hx;
    private float Hy => _f.Hy;
    private float R => _f.R;
    /// <summary>
    /// The shoulder line lies 1.5 R = 204 px below the head centre. Head and hair are measured in
    /// fractions of R from Hy, but garments mostly in plain pixels from Sy, so a different R would
    /// resize the head without resizing lapels, buttons or sleeves.
    /// </summary>
    private float Sy => _f.ShoulderY;
    private float Sw => _f.ShoulderHalf;
    /// <summary>
    /// Compared as an exact, upper-case code; an unlisted one falls to the default branches for
    /// hair and clothes. Neck width, jaw and arm size go by Look.IsGirl instead, so the two
    /// settings have to agree for a figure to match its clothes.
    /// </summary>
    private string Who => _r.Look.Person;
    /// <summary>
    /// Only a capital 'A' means the uniform; any other letter selects the casual clothes.
    /// </summary>
    private bool Uniform => _r.Outfit == 'A';

    /// <summary>
    /// Returns a new bitmap that the caller must dispose.
    /// </summary>
    public SKBitmap PaintBody()
    {
        var bmp = Draw.NewBitmap(FigureFrame.Width, FigureFrame.Height);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        // The order of these calls is the depth order. The neck goes under the collar, the ears
        // and the top of the neck go under the face, and the hair shadow needs the face below it
        // and the bangs above it. Swapping two steps shows edges that are meant to be covered.
        BackHair(c);
        Neck(c);
        Outfit(c);
        CollarShadow(c);
        Ears(c);
        Face(c);
        HairShadow(c);
        FrontHair(c);
        Accessories(c);
        return bmp;
    }

    /// <summary>White where the blank face shows skin, shrunk a few pixels away from its edges and the hair.</summary>
    public SKBitmap PaintSkinMask(float margin = 5f)
    {
        // Same size as the body picture, so a pixel in the mask and the same pixel in the body
        // describe one spot. The caller disposes it.
        var bmp = Draw.NewBitmap(FigureFrame.Width, FigureFrame.Height);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        using var face = _f.FacePath();
        using var white = Draw.Fill(SKColors.White);
        c.DrawPath(face, white);
        // A stroke is centred on its path, so a width of margin * 2 reaches margin pixels to each
        // side: with the default 5, a 10 px stroke clears 5 px beyond the hair's edge. Filling as
        // well removes the skin under the hair itself.
        using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = margin * 2 };
        // Stroke only: filling too would erase the whole face just drawn. A margin of 0 still
        // clears a thin line here, because Skia draws a zero-width stroke as a hairline.
        using var edge = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Stroke, StrokeWidth = margin * 2 };
        c.DrawPath(face, edge);
        // The paths must be the ones FrontHair draws, or the mask would call hair skin. FrontHair
        // calls Crown and SideLock directly, so a new piece of front hair has to be added both
        // there and in FrontHairPaths.
        foreach (var hair in FrontHairPaths()) { c.DrawPath(hair, clear); hair.Dispose(); }
        return bmp;
    }

    // ---------------------------------------------------------------- skin

    private void Neck(SKCanvas c)
    {
        // The neck starts at 0.6 R, well above the chin at 1.0 R, so the face painted later covers
        // its top edge. Its lower edge dips to about Sy + 9, where the clothes cover it.
        var n = _f.NeckHalf;
        using var neck = Draw.Path(p =>
        {
            p.MoveTo(Hx - n, Hy + 0.6f * R);
            p.LineTo(Hx - n * 1.02f, Sy - 8);
            p.QuadTo(Hx, Sy + 26, Hx + n * 1.02f, Sy - 8);
            p.LineTo(Hx + n, Hy + 0.6f * R);
            p.Close();
        });
        using var fill = Draw.Vertical(Hy + 0.6f * R, Sy, _skinShade, _skin);
        Draw.Shape(c, neck, fill, _skinLine, 3);
        // Shadow the chin throws on the neck.
        using var shadow = Draw.Path(p =>
        {
            p.MoveTo(Hx - n * 1.05f, Hy + 0.72f * R);
            p.QuadTo(Hx, Hy + 1.22f * R, Hx + n * 1.05f, Hy + 0.72f * R);
            p.Close();
        });
        using var sp = Draw.Fill(Pastel.Alpha(_skinShade, 0.9f));
        c.Save();
        c.ClipPath(neck, antialias: true);
        c.DrawPath(shadow, sp);
        c.Restore();
    }

    private void Ears(SKCanvas c)
    {
        foreach (var k in new[] { -1f, 1f })
        {
            // The oval spans 0.82 R to 1.10 R from the centre while the face is at most 0.98 R
            // wide at each side, so the face hides the inner part and only the outer rim shows.
            var x = Hx + k * 0.96f * R;
            var y = Hy + 0.12f * R;
            using var ear = new SKPath();
            ear.AddOval(new SKRect(x - 0.14f * R, y - 0.22f * R, x + 0.14f * R, y + 0.2f * R));
            using var fill = Draw.Fill(Pastel.Mix(_skin, _skinShade, 0.3f));
            Draw.Shape(c, ear, fill, _skinLine, 3);
            using var inner = Draw.Stroke(Pastel.Alpha(_skinLine, 0.6f), 2.5f);
            // Angles run clockwise from the right because y points down. The left ear sweeps from
            // 100 to 260 degrees and the right from -80 to 80, which makes them mirror images that
            // both bulge away from the head.
            c.DrawArc(new SKRect(x - 0.07f * R, y - 0.12f * R, x + 0.07f * R, y + 0.1f * R), k < 0 ? 100 : -80, 160, false, inner);
        }
    }

    private void Face(SKCanvas c)
    {
        // Uses the frame's path, the same one the skin mask and the hair shadow use, so a change
        // to the face outline reaches all of them together.
        using var face = _f.FacePath();
        using var fill = Draw.Vertical(Hy - R, Hy + R, Pastel.Lighter(_skin, 0.25f), _skin, Pastel.Mix(_skin, _skinShade, 0.18f));
        Draw.Shape(c, face, fill, _skinLine, 3.2f);
    }

    /// <summary>The soft shadow the head throws on the collar and the top of the chest.</summary>
    private void CollarShadow(SKCanvas c)
    {
        // Only the uniform's dark jacket takes the shadow well; on the lighter casual clothes it reads as a grey
        // smudge, and a turtleneck rises above where it would fall.
        if (!Uniform) return;
        using var torso = Torso(Sw * 0.9f, Sw * 0.9f, Sy + 400);
        c.Save();
        // Clipping happens before the scaling below, so the torso limit keeps its real shape while
        // only the shadow is squashed.
        c.ClipPath(torso, antialias: true);
        var cx = Hx + 0.06f * R;
        using var p = Draw.Radial(new SKPoint(cx, Sy - 10), 0.75f * R, new[] { Pastel.Alpha(Pastel.Hex("#3a2440"), 0.28f), Pastel.Alpha(Pastel.Hex("#3a2440"), 0f) });
        c.Save();
        // Flattens the circle about its own centre: 0.75 R = 102 px stays the half width, and the
        // half height becomes 102 * 0.45, about 46 px. Scaling without the pivot would also move
        // the shadow up the picture.
        c.Scale(1f, 0.45f, cx, Sy - 10);
        c.DrawCircle(cx, Sy - 10, 0.75f * R, p);
        c.Restore();
        c.Restore();
    }

    /// <summary>The bangs shade the forehead just below their edge.</summary>
    private void HairShadow(SKCanvas c)
    {
        using var face = _f.FacePath();
        using var crown = Crown();
        c.Save();
        c.ClipPath(face, antialias: true);
        // The clip to the face is already fixed, so this moves only the crown, about 4 px right
        // and 10 px down. FrontHair later covers the unshifted crown, which leaves just the strip
        // below the bangs in view.
        c.Translate(0.03f * R, 0.07f * R);
        using var shade = Draw.Fill(Pastel.Alpha(_skinShade, 0.45f));
        c.DrawPath(crown, shade);
        c.Restore();
    }

    // ---------------------------------------------------------------- hair

    private SKPaint HairFill(float top, float bottom) => Draw.Vertical(top, bottom, _hairLight, _hair, _hairShade);

    private void BackHair(SKCanvas c)
    {
        // Each outline is closed by hand with mirrored numbers for left and right, so an edit to
        // one side needs its twin with the sign of the x offset changed. The top lies behind the
        // crown, which is painted later.
        using var back = new SKPath();
        switch (Who)
        {
            case "YUZ":
                // Long hair falling behind the shoulders, with a softly waved end.
                back.MoveTo(Hx - 1.1f * R, Hy - 0.6f * R);
                back.CubicTo(Hx - 1.5f * R, Hy + 0.8f * R, Hx - 1.55f * R, Hy + 2.4f * R, Hx - 1.42f * R, Hy + 3.5f * R);
                back.QuadTo(Hx - 1.2f * R, Hy + 3.3f * R, Hx - 1.0f * R, Hy + 3.65f * R);
                back.QuadTo(Hx - 0.6f * R, Hy + 3.3f * R, Hx - 0.3f * R, Hy + 3.5f * R);
                back.LineTo(Hx + 0.3f * R, Hy + 3.5f * R);
                back.QuadTo(Hx + 0.6f * R, Hy + 3.3f * R, Hx + 1.0f * R, Hy + 3.65f * R);
                back.QuadTo(Hx + 1.2f * R, Hy + 3.3f * R, Hx + 1.42f * R, Hy + 3.5f * R);
                back.CubicTo(Hx + 1.55f * R, Hy + 2.4f * R, Hx + 1.5f * R, Hy + 0.8f * R, Hx + 1.1f * R, Hy - 0.6f * R);
                back.CubicTo(Hx + 0.9f * R, Hy - 1.4f * R, Hx - 0.9f * R, Hy - 1.4f * R, Hx - 1.1f * R, Hy - 0.6f * R);
                back.Close();
                break;
            case "REN":
                back.MoveTo(Hx - 1.12f * R, Hy - 0.5f * R);
                back.CubicTo(Hx - 1.25f * R, Hy + 0.3f * R, Hx - 1.0f * R, Hy + 0.9f * R, Hx - 0.7f * R, Hy + 1.05f * R);
                back.LineTo(Hx + 0.7f * R, Hy + 1.05f * R);
                back.CubicTo(Hx + 1.0f * R, Hy + 0.9f * R, Hx + 1.25f * R, Hy + 0.3f * R, Hx + 1.12f * R, Hy - 0.5f * R);
                back.CubicTo(Hx + 0.9f * R, Hy - 1.35f * R, Hx - 0.9f * R, Hy - 1.35f * R, Hx - 1.12f * R, Hy - 0.5f * R);
                back.Close();
                break;
            // Short hair, for anyone without a case above. It ends 0.7 R below the head centre, so
            // it stays above the chin.
            default:
                back.MoveTo(Hx - 1.1f * R, Hy - 0.4f * R);
                back.CubicTo(Hx - 1.16f * R, Hy + 0.2f * R, Hx - 0.95f * R, Hy + 0.6f * R, Hx - 0.75f * R, Hy + 0.7f * R);
                back.LineTo(Hx + 0.75f * R, Hy + 0.7f * R);
                back.CubicTo(Hx + 0.95f * R, Hy + 0.6f * R, Hx + 1.16f * R, Hy + 0.2f * R, Hx + 1.1f * R, Hy - 0.4f * R);
                back.CubicTo(Hx + 0.9f * R, Hy - 1.3f * R, Hx - 0.9f * R, Hy - 1.3f * R, Hx - 1.1f * R, Hy - 0.4f * R);
                back.Close();
                break;
        }
        // The gradient covers the longest hair, from Hy - R to Hy + 3.6 R, whoever is drawn. Short
        // hair ending at 0.7 R passes through only 1.7 / 4.6, about 37%, of it and so never
        // reaches the darkest end.
        using var fill = Draw.Vertical(Hy - R, Hy + 3.6f * R, _hair, _hairShade, Pastel.Darker(_hairShade, 0.1f));
        Draw.Shape(c, back, fill, _hairLine, 3.5f);
    }

    /// <summary>The hair in front of the face: the crown with its bangs, and the side locks.</summary>
    private IEnumerable<SKPath> FrontHairPaths()
    {
        // Paths are built one at a time as the caller loops, and the caller owns each one;
        // collecting them without disposing would leak native memory.
        yield return Crown();
        foreach (var k in new[] { -1f, 1f }) yield return SideLock(k);
    }

    /// <summary>
    /// Traces one closed outline: from the left temple over the top of the head to the right
    /// temple, then back leftward along the bangs. The caller disposes the path.
    /// </summary>
    private SKPath Crown()
    {
        float hx = Hx, hy = Hy, r = R;
        // This line is CellTop - 6, which comes to Hy - 52. Bang tips that would hang lower are
        // raised to it, because hair inside the face cell would be mixed up with the features
        // drawn there.
        var limit = _f.BangLimit;
        // Bang tips from the viewer's left to right: x offset (in R) and depth (y of the tip).
        (float x, float y)[] tips = Who switch
        {
            "YUZ" => new[] { (-0.92f, 0.15f), (-0.62f, -0.38f), (-0.3f, -0.36f), (0.02f, -0.4f), (0.34f, -0.37f), (0.64f, -0.42f), (0.92f, 0.1f) },
            "ZEN" => new[] { (-0.98f, 0.3f), (-0.7f, -0.36f), (-0.4f, -0.42f), (-0.1f, -0.37f), (0.25f, -0.44f), (0.6f, -0.39f), (0.97f, 0.05f) },
            "KOU" => new[] { (-0.95f, -0.2f), (-0.62f, -0.42f), (-0.28f, -0.37f), (0.05f, -0.44f), (0.38f, -0.38f), (0.7f, -0.45f), (0.95f, -0.2f) },
            _ => new[] { (-0.95f, 0.2f), (-0.66f, -0.36f), (-0.32f, -0.4f), (0.0f, -0.37f), (0.36f, -0.4f), (0.7f, -0.36f), (0.96f, 0.25f) },
        };
        var top = Who == "KOU" ? 1.3f : 1.26f;
        var p = new SKPath();
        // Starts at the height of the first tip, so the closing line from the last bang back to
        // here is level and short.
        var left = new SKPoint(hx - 1.06f * r, hy + tips[0].y * r);
        p.MoveTo(left);
        if (Who == "KOU")
        {
            // Spiky crown for the sporty one.
            var spikes = new (float a, float len)[] { (200, 1.22f), (220, 1.38f), (245, 1.42f), (270, 1.45f), (295, 1.42f), (320, 1.38f), (340, 1.22f) };
            var prev = left;
            foreach (var (a, len) in spikes)
            {
                // With y pointing down, 180 degrees is left, 270 straight up and 360 right, so
                // angles rising from 200 to 340 walk over the head from left to right, the way the
                // outline runs.
                var rad = a * MathF.PI / 180f;
                var tip = new SKPoint(hx + MathF.Cos(rad) * r * len, hy - 0.15f * r + MathF.Sin(rad) * r * len);
                // Each spike starts 12 degrees before its tip, on a ring of 1.08 R, and both are
                // measured from a point 0.15 R above the head centre. The spike at 270 degrees
                // thus rises from 258 degrees to a tip 1.45 R up, or 1.6 R above Hy.
                var baseA = (a - 12) * MathF.PI / 180f;
                var b = new SKPoint(hx + MathF.Cos(baseA) * r * 1.08f, hy - 0.15f * r + MathF.Sin(baseA) * r * 1.08f);
                p.QuadTo(prev.X + (b.X - prev.X) * 0.5f, prev.Y + (b.Y - prev.Y) * 0.5f - 10, b.X, b.Y);
                p.QuadTo(b.X + (tip.X - b.X) * 0.3f, b.Y + (tip.Y - b.Y) * 0.7f, tip.X, tip.Y);
                prev = tip;
            }
            p.QuadTo(hx + 1.12f * r, hy - 0.6f * r, hx + 1.06f * r, hy + tips[^1].y * r);
        }
        else
        {
            p.CubicTo(hx - 1.14f * r, hy - 0.9f * r, hx - 0.75f * r, hy - top * r, hx, hy - top * r);
            p.CubicTo(hx + 0.75f * r, hy - top * r, hx + 1.14f * r, hy - 0.9f * r, hx + 1.06f * r, hy + tips[^1].y * r);
        }
        // Along the bangs, right to left: each strand bows out from a notch to its tip and sweeps back up.
        var sweep = Who switch { "REN" => -0.05f * r, "ZEN" => -0.08f * r, _ => 0.04f * r };
        // Joins neighbouring tips through one notch each, so seven tips give six notches. On the
        // first pass the path stands at 1.06 R, wider than the last tip, and ax only bends the
        // curve that leaves it.
        for (var i = tips.Length - 1; i > 0; i--)
        {
            var a = tips[i];
            var b = tips[i - 1];
            var ax = hx + a.x * r;
            // The outermost tips keep their own depth because they hang at the temples: the
            // nearest is 0.92 R = 125 px from the centre, beyond the cell's half width of 104 px.
            // An inner tip at -0.36 R would be Hy - 49 and is raised to Hy - 52.
            var ay = i == tips.Length - 1 ? hy + a.y * r : Math.Min(hy + a.y * r, limit);
            var bx = hx + b.x * r;
            var by = i - 1 == 0 ? hy + b.y * r : Math.Min(hy + b.y * r, limit);
            var notchX = (ax + bx) / 2 + sweep;
            // The notch rises 0.42 R or 0.34 R above the higher tip, by turns, so the strands look
            // uneven. For YUZ at i = 4 the tips end at Hy - 52 and Hy - 54.4, so the notch lies at
            // Hy - 54.4 - 57.1 = Hy - 111.5. The lower bound stops any notch from rising past 0.87
            // R above the centre.
            var notchY = Math.Max(Math.Min(ay, by), hy - 0.45f * r) - (i % 2 == 0 ? 0.42f : 0.34f) * r;
            // Both edges of a strand bend the same way, like hair combed to one side: tapered, curved points.
            var bend = (sweep >= 0 ? 1 : -1) * 0.07f * r;
            p.QuadTo((ax + notchX) / 2 + bend, (ay + notchY) / 2, notchX, notchY);
            p.QuadTo((bx + notchX) / 2 + bend, (by + notchY) / 2, bx, by);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// k is -1 for the viewer's left and 1 for the right; it multiplies the x offsets only, so one
    /// set of numbers serves both sides. The caller disposes the path.
    /// </summary>
    private SKPath SideLock(float k)
    {
        float hx = Hx, hy = Hy, r = R;
        var len = Who switch { "YUZ" => 2.35f, "REN" => 0.85f, "ZEN" => 0.42f, _ => 0.3f };
        var outer = Who == "YUZ" ? 1.16f : 1.08f;
        // The inner edge must stay outside the face cell. The closest point of the outline is its
        // end at 0.8 R = 109 px from the centre, against the cell's half width of 104 px, so
        // smaller factors here would soon push hair into the cell.
        var inner = Who == "YUZ" ? 0.86f : 0.9f;
        var p = new SKPath();
        p.MoveTo(hx + k * 1.0f * r, hy - 0.7f * r);
        p.CubicTo(hx + k * (outer + 0.04f) * r, hy - 0.1f * r, hx + k * (outer + 0.02f) * r, hy + len * 0.6f * r, hx + k * (outer - 0.06f) * r, hy + len * r);
        // The height where the lock turns back to the cheek is capped at 0.55 R: for YUZ, 2.35 *
        // 0.45 = 1.06 is cut to 0.55, while REN's 0.85 * 0.45 = 0.38 is used as it is.
        p.QuadTo(hx + k * (inner + 0.02f) * r, hy + len * 0.72f * r, hx + k * inner * r, hy + Math.Min(len * 0.45f, 0.55f) * r);
        p.QuadTo(hx + k * (inner - 0.02f) * r, hy - 0.1f * r, hx + k * 0.8f * r, hy - 0.55f * r);
        p.Close();
        return p;
    }

    private void FrontHair(SKCanvas c)
    {
        // Both gradients start at the same height above the head, but the locks' runs down to Hy +
        // 2.4 R and the crown's stops at Hy, so the bangs darken faster than the long hair beside
        // them.
        var top = Hy - 1.45f * R;
        foreach (var k in new[] { -1f, 1f })
        {
            using var side = SideLock(k);
            using var fill = HairFill(top, Hy + 2.4f * R);
            Draw.Shape(c, side, fill, _hairLine, 3.2f);
        }
        // Drawn after the side locks so that it covers the places where they start.
        using var crown = Crown();
        using var crownFill = HairFill(top, Hy);
        Draw.Shape(c, crown, crownFill, _hairLine, 3.5f);

        // Strand lines and the glossy ring, kept inside the hair.
        c.Save();
        c.ClipPath(crown, antialias: true);
        using var strand = Draw.Stroke(Pastel.Alpha(_hairLine, 0.35f), 2.5f);
        for (var i = -3; i <= 3; i++)
        {
            // Lines start close together and fan out: each begins i * 0.12 R plus 4 px per step
            // from the centre and ends i * 0.32 R from it. For i = 3 that is 61 px at the top and
            // 131 px at the bottom, and the clip cuts off whatever leaves the crown.
            var x0 = Hx + i * 0.12f * R;
            using var s = Draw.Path(q =>
            {
                q.MoveTo(x0 + i * 4, Hy - 1.15f * R);
                q.QuadTo(x0 + i * 0.12f * R, Hy - 0.75f * R, x0 + i * 0.2f * R, Hy - 0.45f * R);
            });
            c.DrawPath(s, strand);
        }
        using var gloss = Draw.Fill(Pastel.Alpha(_hairLight, 0.5f));
        using var band = Draw.Path(q =>
        {
            float cy0 = Hy - 0.45f * R, rx = 0.9f * R, ry = 0.6f * R;
            var outer = new SKRect(Hx - rx, cy0 - ry, Hx + rx, cy0 + ry);
            var inner = new SKRect(Hx - rx * 0.92f, cy0 - ry * 0.8f, Hx + rx * 0.92f, cy0 + ry * 0.8f);
            // The band is the area between two arcs: along the outer one from 205 to 335 degrees
            // over the top, then back along the inner one. At the top the radii are 0.6 R and 0.48
            // R, so the shine is about 16 px thick and thins toward its ends. Sweeping the second
            // arc forward would not enclose a band.
            q.ArcTo(outer, 205, 130, true);
            q.ArcTo(inner, 335, -130, false);
            q.Close();
        });
        c.DrawPath(band, gloss);
        c.Restore();
    }

    private void Accessories(SKCanvas c)
    {
        if (Who == "YUZ")
        {
            // A small flower clip above the right ear.
            var x = Hx + 0.78f * R;
            var y = Hy - 0.72f * R;
            // Painted last of all, so the clip lies on the hair. Only the petal colour depends on
            // the outfit.
            Draw.Blossom(c, x, y, 0.2f * R, 12, Uniform ? Pastel.Hex("#f6a5b8") : Pastel.Hex("#ffd3a8"));
        }
    }

    // ---------------------------------------------------------------- clothes

    private SKPath Torso(float waistHalf, float bottomHalf, float waistY, float bottom = FigureFrame.Height + 10)
    {
        // Builds the outline shared by coats, shirts, trousers and the collar shadow. Half widths
        // are measured from the centre line, and waistY should lie between Sy + 130 and bottom, or
        // the sides fold back on themselves. The default bottom is 10 px below the picture, which
        // keeps the hem's outline out of sight. The caller disposes the path.
        float n = _f.NeckHalf, s = Sw, sy = Sy, hx = Hx;
        var p = new SKPath();
        p.MoveTo(hx - n - 4, sy - 40);
        p.CubicTo(hx - n - 50, sy - 20, hx - s + 60, sy - 4, hx - s + 14, sy + 26);
        p.CubicTo(hx - s - 6, sy + 36, hx - s - 8, sy + 80, hx - s, sy + 130);
        p.LineTo(hx - waistHalf, waistY);
        p.LineTo(hx - bottomHalf, bottom);
        p.LineTo(hx + bottomHalf, bottom);
        p.LineTo(hx + waistHalf, waistY);
        p.LineTo(hx + s, sy + 130);
        p.CubicTo(hx + s + 8, sy + 80, hx + s + 6, sy + 36, hx + s - 14, sy + 18);
        p.CubicTo(hx + s - 60, sy - 4, hx + n + 50, sy - 20, hx + n + 4, sy - 40);
        p.Close();
        return p;
    }

    /// <summary>
    /// The gradient is tied to the figure, not to the piece being filled, so a lapel, a sleeve and
    /// the body under it are lit from the same upper left. The caller disposes the paint.
    /// </summary>
    private SKPaint ClothFill(SKColor c) => Draw.Linear(new SKPoint(Hx - Sw, Sy), new SKPoint(Hx + Sw, Sy + 500),
        new[] { Pastel.Lighter(c, 0.18f), c, Pastel.Darker(c, 0.14f) }, new[] { 0f, 0.5f, 1f });

    private void Cloth(SKCanvas c, SKPath path, SKColor color, float width = 3.5f)
    {
        using var fill = ClothFill(color);
        Draw.Shape(c, path, fill, Pastel.Line(color), width);
    }

    /// <summary>A hanging arm: sleeve, cuff and hand.</summary>
    private void Arm(SKCanvas c, float k, SKColor sleeve, SKColor? cuff = null, float cuffDepth = 0)
    {
        // Shrinks the arm's inner offsets and the hand for the girl: the wrist is 60 px wide at 1
        // and 48 px at 0.8.
        var thin = _f.Girl ? 0.8f : 1f;
        float s = Sw, sy = Sy;
        // Takes a distance outward from the centre line and mirrors it by k, so the sleeve, folds
        // and cuff are written once for both arms.
        SKPoint P(float off, float y) => new(Hx + k * off, y);
        var wristY = sy + (_f.Girl ? 540 : 590);
        var wristOut = s - 4;
        var wristIn = wristOut - 60 * thin;
        using var arm = Draw.Path(p =>
        {
            p.MoveTo(P(s - 40, sy + 14));
            p.CubicTo(P(s + 8, sy + 22), P(s + 18, sy + 70), P(s + 18, sy + 130));
            p.CubicTo(P(s + 26, sy + 280), P(s + 16, sy + 440), P(wristOut, wristY));
            p.LineTo(P(wristIn, wristY + 6));
            p.CubicTo(P(s - 56 * thin, sy + 420), P(s - 62 * thin, sy + 290), P(s - 70 * thin, sy + 180));
            p.Close();
        });
        Cloth(c, arm, sleeve);
        using var fold = Draw.Stroke(Pastel.Alpha(Pastel.Line(sleeve), 0.45f), 3);
        using var f1 = Draw.Path(q =>
        {
            q.MoveTo(P(s - 44 * thin, sy + 320));
            q.QuadTo(P(s - 20 * thin, sy + 338), P(s + 10, sy + 326));
        });
        c.DrawPath(f1, fold);
        using var f2 = Draw.Path(q =>
        {
            q.MoveTo(P(s - 30 * thin, sy + 360));
            q.QuadTo(P(s - 10 * thin, sy + 368), P(s + 4, sy + 356));
        });
        c.DrawPath(f2, fold);
        // A relaxed hand: palm turned in, fingers together, the thumb toward the body.
        var hx = (P(wristOut, 0).X + P(wristIn, 0).X) / 2;
        var hy = wristY;
        // Half the wrist's width, with the hand centred between wristOut and wristIn, so the hand
        // just fills the sleeve opening. Changing the 60 above calls for changing this 30 as well.
        var hw = 30 * thin;
        using var hand = Draw.Path(p =>
        {
            p.MoveTo(hx - hw, hy);
            p.CubicTo(hx - hw - 4, hy + 40, hx - hw + 2, hy + 84, hx - hw * 0.3f, hy + 100);
            p.CubicTo(hx - hw * 0.1f, hy + 110, hx + hw * 0.5f, hy + 108, hx + hw * 0.7f, hy + 92);
            p.CubicTo(hx + hw + 6, hy + 70, hx + hw + 6, hy + 30, hx + hw, hy);
            p.Close();
        });
        using var hf = Draw.Vertical(hy, hy + 110, _skin, _skinShade);
        Draw.Shape(c, hand, hf, _skinLine, 3);
        using var thumb = Draw.Stroke(Pastel.Alpha(_skinLine, 0.7f), 2.5f);
        using var tp = Draw.Path(q =>
        {
            // The hand's outline is the same for both arms; only the thumb uses k, which places it
            // on the side nearer the body.
            var tx = hx - k * hw * 0.55f;
            q.MoveTo(tx, hy + 20);
            q.QuadTo(tx - k * 4, hy + 50, tx + k * 6, hy + 66);
        });
        c.DrawPath(tp, thumb);
        // A cuff needs both a colour and a depth above 0; with either missing, the sleeve simply
        // ends at the wrist. It is drawn after the hand so that it lies over the sleeve's end.
        if (cuff is { } cc && cuffDepth > 0)
        {
            using var band = Draw.Path(p =>
            {
                p.MoveTo(P(wristOut + 3, wristY - cuffDepth));
                p.LineTo(P(wristOut, wristY));
                p.LineTo(P(wristIn, wristY + 6));
                p.LineTo(P(wristIn - 1, wristY + 6 - cuffDepth));
                p.Close();
            });
            Cloth(c, band, cc, 3);
        }
    }

    private void Outfit(SKCanvas c)
    {
        // The person and outfit are matched together, so ZEN in uniform reaches BoyUniform, and
        // REN in casual clothes, like any unlisted person, reaches CardiganOutfit. The garment
        // methods paint from back to front and draw the arms last, because the sleeves overlap the
        // sides of the body.
        switch (Who, Uniform)
        {
            case ("YUZ", true): GirlUniform(c); break;
            case ("YUZ", false): GirlCasual(c); break;
            case (_, true): BoyUniform(c); break;
            case ("ZEN", false): CoatOutfit(c); break;
            case ("KOU", false): VarsityOutfit(c); break;
            default: CardiganOutfit(c); break;
        }
    }

    /// <summary>The V-shaped opening at the neck and what shows inside it.</summary>
    private SKPath VNeck(float depth, float widen = 0) => Draw.Path(p =>
    {
        // The top corners stand 12 px outside the neck, while the torso outline starts only 4 px
        // outside it. Callers therefore clip to the body before drawing the V, or its corners
        // would stick out over the shoulders.
        var n = _f.NeckHalf + 12 + widen;
        p.MoveTo(Hx - n, Sy - 36);
        p.LineTo(Hx + n, Sy - 36);
        p.LineTo(Hx, Sy + depth);
        p.Close();
    });

    private void ShirtCollar(SKCanvas c, SKColor shirt, bool open = false)
    {
        // Each half of the collar is a four-cornered flap. Open, its lower point moves from 4 px
        // to 22 px off the centre and from Sy + 34 down to Sy + 60, which leaves the throat clear.
        var n = _f.NeckHalf;
        foreach (var k in new[] { -1f, 1f })
        {
            using var col = Draw.Path(p =>
            {
                p.MoveTo(Hx + k * (n + 6), Sy - 40);
                p.LineTo(Hx + k * (n + 26), Sy + 4);
                p.LineTo(Hx + k * (open ? 22 : 4), Sy + (open ? 60 : 34));
                p.LineTo(Hx + k * (open ? 14 : 2), Sy - 4);
                p.Close();
            });
            Draw.Shape(c, col, shirt, 3);
        }
    }

    /// <summary>
    /// The length counts from the middle of the knot to the tip of the blade. It has to be above
    /// 38, or the blade's lower corners, 26 px over the tip, would rise past its top edge.
    /// </summary>
    private void Tie(SKCanvas c, SKColor color, float knotY, float length)
    {
        using var knot = Draw.Path(p =>
        {
            p.MoveTo(Hx - 16, knotY - 14);
            p.LineTo(Hx + 16, knotY - 14);
            p.LineTo(Hx + 11, knotY + 14);
            p.LineTo(Hx - 11, knotY + 14);
            p.Close();
        });
        using var blade = Draw.Path(p =>
        {
            p.MoveTo(Hx - 10, knotY + 12);
            p.LineTo(Hx + 10, knotY + 12);
            p.LineTo(Hx + 24, knotY + length - 26);
            p.LineTo(Hx, knotY + length);
            p.LineTo(Hx - 24, knotY + length - 26);
            p.Close();
        });
        // The blade goes first because the knot, which reaches 2 px below the blade's top, has to
        // cover that edge.
        Draw.Shape(c, blade, color, 3);
        c.Save();
        c.ClipPath(blade, antialias: true);
        using var stripe = Draw.Stroke(Pastel.Lighter(color, 0.45f), 6);
        // Slanted stripes every 34 px; a length of 230 gives six, at 30, 64, 98, 132, 166 and 200
        // below the knot. They are 60 px wide against a blade of at most 48, so the clip gives
        // them their ends.
        for (var y = knotY + 30; y < knotY + length; y += 34)
            c.DrawLine(Hx - 30, y, Hx + 30, y + 24, stripe);
        c.Restore();
        Draw.Shape(c, knot, Pastel.Darker(color, 0.08f), 3);
    }

    /// <summary>
    /// Stacks the buttons downward from y0, the centre of the first one; a count of 0 draws
    /// nothing.
    /// </summary>
    private void Buttons(SKCanvas c, float x, float y0, int count, float gap, SKColor color)
    {
        using var f = Draw.Fill(color);
        using var l = Draw.Stroke(Pastel.Line(color), 2);
        for (var i = 0; i < count; i++)
        {
            c.DrawCircle(x, y0 + i * gap, 7, f);
            c.DrawCircle(x, y0 + i * gap, 7, l);
        }
    }

    private void Emblem(SKCanvas c, float x, float y, SKColor color)
    {
        // The shield is placed by the point its blossom is centred on: 20 px of it lie above y and
        // 26 px below.
        using var shield = Draw.Path(p =>
        {
            p.MoveTo(x - 22, y - 20);
            p.LineTo(x + 22, y - 20);
            p.QuadTo(x + 22, y + 14, x, y + 26);
            p.QuadTo(x - 22, y + 14, x - 22, y - 20);
            p.Close();
        });
        using var f = Draw.Fill(Pastel.Alpha(Pastel.Lighter(color, 0.6f), 0.9f));
        Draw.Shape(c, shield, f, Pastel.Hex("#e9c46a"), 3);
        Draw.Blossom(c, x, y, 11, 0, Pastel.Hex("#f4a7b9"));
    }

    private void BoyUniform(SKCanvas c)
    {
        var blazer = _r.Main;
        var shirt = Pastel.Hex("#fbfbff");
        var trousers = Pastel.Hex("#5f6478");
        // KOU wears the blazer unbuttoned. This one flag widens and deepens the V, opens the
        // collar, lowers the tie, moves the lapels apart and replaces the buttons with two front
        // edges.
        var open = Who == "KOU";
        var hem = Sy + 590;
        Trousers(c, hem, trousers);
        using var body = Torso(Sw * 0.84f, Sw * 0.86f, Sy + 380, hem);
        Cloth(c, body, blazer);
        var depth = open ? 560f : 300f;
        using var v = VNeck(depth, open ? 30 : 0);
        var inner = Who == "REN" ? Pastel.Hex("#c6b8e6") : shirt;
        c.Save();
        c.ClipPath(body, antialias: true);
        Draw.Shape(c, v, inner, 3);
        // Two V shapes are stacked: the deep one has already been filled in the vest's colour, and
        // this shallower one puts the shirt back at the top.
        if (Who == "REN")
        {
            // A sweater vest under the blazer, the shirt only at the collar.
            using var s = VNeck(130);
            Draw.Shape(c, s, shirt, 3);
        }
        c.Restore();
        ShirtCollar(c, shirt, open);
        // The tie has to suit the V behind it. KOU's ends at Sy + 270 inside a V of 560; otherwise
        // the knot sits at Sy - 6, and the tip falls at Sy + 284 in a V of 300, or at Sy + 144 for
        // REN, close to the point of the shirt at Sy + 130.
        if (open) Tie(c, _r.Accent, Sy + 40, 230);
        else Tie(c, _r.Accent, Sy - 6, Who == "REN" ? 150 : 290);
        // Lapels.
        foreach (var k in new[] { -1f, 1f })
        {
            using var lapel = Draw.Path(p =>
            {
                // Repeats the half width that VNeck uses, including the extra 30 when open, so the
                // lapel lies along the edge of the V. A change to one must be made in the other,
                // or a gap appears.
                var n = _f.NeckHalf + 12 + (open ? 30 : 0);
                p.MoveTo(Hx + k * n, Sy - 36);
                p.LineTo(Hx + k * (n + 46), Sy + 10);
                p.LineTo(Hx + k * (n + 30), Sy + 70);
                p.LineTo(Hx + k * (n + 60), Sy + 90);
                p.LineTo(Hx + k * (open ? 40 : 12), Sy + depth);
                p.LineTo(Hx + k * (open ? 30 : 2), Sy + depth - 10);
                p.Close();
            });
            Cloth(c, lapel, Pastel.Darker(blazer, 0.08f), 3);
        }
        // Both buttons, at Sy + 340 and Sy + 450, sit below the V's point at Sy + 300, where the
        // two fronts meet; an open blazer has no such place.
        if (!open) Buttons(c, Hx + 16, Sy + 340, 2, 110, Pastel.Hex("#e9c46a"));
        using var edge = Draw.Stroke(Pastel.Line(blazer), 3);
        if (open)
        {
            c.DrawLine(Hx - 40, Sy + depth, Hx - 44, hem, edge);
            c.DrawLine(Hx + 40, Sy + depth, Hx + 44, hem, edge);
        }
        else c.DrawLine(Hx, Sy + depth, Hx + 6, hem, edge);
        Emblem(c, Hx - Sw * 0.5f, Sy + 160, blazer);
        // Pocket flaps.
        foreach (var k in new[] { -1f, 1f })
            c.DrawLine(Hx + k * Sw * 0.25f, Sy + 470, Hx + k * Sw * 0.62f, Sy + 468, edge);
        foreach (var k in new[] { -1f, 1f }) Arm(c, k, blazer);
    }

    private void GirlUniform(SKCanvas c)
    {
        var blazer = _r.Main;
        var shirt = Pastel.Hex("#fffdfb");
        var skirt = Pastel.Mix(blazer, Pastel.Hex("#8a90b8"), 0.4f);
        var waist = Sy + 380;
        var skirtBottom = Sy + 650;
        // The legs begin 20 px above the hem, so the skirt painted next hides their flat tops.
        Legs(c, skirtBottom - 20, Pastel.Hex("#4d5270"));
        // Pleated skirt.
        using var sk = Draw.Path(p =>
        {
            p.MoveTo(Hx - Sw * 0.72f, waist);
            p.LineTo(Hx + Sw * 0.72f, waist);
            p.LineTo(Hx + Sw * 1.18f, skirtBottom);
            for (var i = 8; i >= 0; i--)
            {
                // Walks the hem from right to left in eight steps of 0.295 Sw. Odd points drop 10
                // px, which turns the straight hem into the zigzag of the pleats.
                var x = Hx - Sw * 1.18f + i * (Sw * 2.36f / 8);
                p.LineTo(x, skirtBottom + (i % 2 == 0 ? 0 : 10));
            }
            p.Close();
        });
        Cloth(c, sk, skirt);
        c.Save();
        c.ClipPath(sk, antialias: true);
        using var plaid = Draw.Stroke(Pastel.Alpha(Pastel.Hex("#f2a0b4"), 0.55f), 4);
        using var plaidDark = Draw.Stroke(Pastel.Alpha(Pastel.Darker(skirt, 0.35f), 0.45f), 6);
        for (var i = -6; i <= 6; i++)
        {
            var xt = Hx + i * Sw * 0.22f;
            // The first expression equals Hx + 0.62 * (xt - Hx), so a line is pulled in at the
            // waist and pushed out to 1.65 times its offset at the hem. For i = 1 it runs from
            // 0.14 Sw to 0.36 Sw off the centre. The outer lines leave the skirt, and the clip
            // trims them.
            c.DrawLine(xt * 0.62f + Hx * 0.38f, waist, Hx + (xt - Hx) * 1.65f, skirtBottom + 10, plaidDark);
        }
        // The waist is 270 px above the hem, so this gives three lines, 60, 150 and 240 px below
        // the waist. They cross the whole picture and rely on the clip.
        for (var y = waist + 60; y < skirtBottom; y += 90) c.DrawLine(0, y, FigureFrame.Width, y, plaid);
        // The plaid's thin upright lines follow the pleats as they fan out.
        using var plaidThin = Draw.Stroke(Pastel.Alpha(Pastel.Hex("#f2a0b4"), 0.4f), 2.5f);
        for (var i = -5; i <= 5; i++)
        {
            // The half step puts each thin line midway between two dark ones, with the same
            // fanning as above.
            var xt = Hx + (i + 0.5f) * Sw * 0.22f;
            c.DrawLine(xt * 0.62f + Hx * 0.38f, waist, Hx + (xt - Hx) * 1.65f, skirtBottom + 10, plaidThin);
        }
        c.Restore();
        // Reaches 30 px below the waist and is drawn after the skirt, which hides the skirt's
        // straight upper edge.
        using var body = Torso(Sw * 0.76f, Sw * 0.8f, waist - 20, waist + 30);
        Cloth(c, body, blazer);
        c.Save();
        c.ClipPath(body, antialias: true);
        using var v = VNeck(210);
        Draw.Shape(c, v, shirt, 3);
        c.Restore();
        ShirtCollar(c, shirt);
        Ribbon(c, Hx, Sy + 16, _r.Accent, 1.1f);
        foreach (var k in new[] { -1f, 1f })
        {
            using var lapel = Draw.Path(p =>
            {
                // Matches the half width of VNeck, and the lapel's lower point at Sy + 210 matches
                // the depth of 210 passed to it; the three numbers change together.
                var n = _f.NeckHalf + 12;
                p.MoveTo(Hx + k * n, Sy - 36);
                p.LineTo(Hx + k * (n + 36), Sy + 16);
                p.LineTo(Hx + k * (n + 24), Sy + 60);
                p.LineTo(Hx + k * (n + 44), Sy + 80);
                p.LineTo(Hx + k * 8, Sy + 210);
                p.LineTo(Hx, Sy + 200);
                p.Close();
            });
            Cloth(c, lapel, Pastel.Darker(blazer, 0.08f), 3);
        }
        Buttons(c, Hx + 10, Sy + 250, 2, 70, Pastel.Hex("#e9c46a"));
        Emblem(c, Hx - Sw * 0.48f, Sy + 140, blazer);
        foreach (var k in new[] { -1f, 1f }) Arm(c, k, blazer, Pastel.Darker(blazer, 0.12f), 26);
    }

    private void GirlCasual(SKCanvas c)
    {
        var dress = _r.Accent;
        var cardigan = _r.Main;
        var waist = Sy + 360;
        var hemY = Sy + 660;
        // Null leaves the legs bare.
        Legs(c, hemY - 20, null);
        using var skirt = Draw.Path(p =>
        {
            p.MoveTo(Hx - Sw * 0.7f, waist);
            p.LineTo(Hx + Sw * 0.7f, waist);
            p.CubicTo(Hx + Sw * 0.95f, waist + 120, Hx + Sw * 1.2f, hemY - 80, Hx + Sw * 1.28f, hemY);
            for (var i = 10; i >= 0; i--)
            {
                // Each curve of the scalloped hem bends around a control point half a step (0.128
                // Sw) to the right of its end and 22 px lower. A quadratic curve reaches halfway
                // to its control point, so the scallops hang 11 px.
                var x = Hx - Sw * 1.28f + i * (Sw * 2.56f / 10);
                p.QuadTo(x + Sw * 0.128f, hemY + 22, x, hemY);
            }
            p.CubicTo(Hx - Sw * 1.2f, hemY - 80, Hx - Sw * 0.95f, waist + 120, Hx - Sw * 0.7f, waist);
            p.Close();
        });
        Cloth(c, skirt, dress);
        using var lace = Draw.Stroke(Pastel.Alpha(Pastel.Hex("#f3a9ba"), 0.8f), 3);
        c.DrawLine(Hx - Sw * 1.22f, hemY - 30, Hx + Sw * 1.22f, hemY - 30, lace);
        SmallFlowers(c, skirt, hemY - 150, hemY - 40);
        using var body = Torso(Sw * 0.72f, Sw * 0.74f, waist - 10, waist + 20);
        Cloth(c, body, dress);
        // Round neckline with a small pendant.
        using var neckline = Draw.Stroke(Pastel.Line(dress), 3);
        // Sweeping from 20 to 160 degrees draws only the lower part of the oval, because angles
        // grow clockwise here; the chain below uses the same trick with a narrower oval.
        c.DrawArc(new SKRect(Hx - 70, Sy - 80, Hx + 70, Sy + 40), 20, 140, false, neckline);
        using var chain = Draw.Stroke(Pastel.Hex("#d8b56a"), 2);
        c.DrawArc(new SKRect(Hx - 48, Sy - 40, Hx + 48, Sy + 70), 30, 120, false, chain);
        Draw.Heart(c, Hx, Sy + 76, 26, Draw.Fill(Pastel.Hex("#f08ca4")));
        // Ribbon belt.
        using var belt = Draw.Fill(Pastel.Hex("#f4a3b6"));
        c.DrawRect(new SKRect(Hx - Sw * 0.72f, waist - 18, Hx + Sw * 0.72f, waist + 10), belt);
        Ribbon(c, Hx + Sw * 0.35f, waist - 4, Pastel.Hex("#f08ca4"), 0.7f);
        // Open cardigan: the two front panels.
        foreach (var k in new[] { -1f, 1f })
        {
            // The panels stop 70 px short of the centre at the bottom, which leaves a 140 px strip
            // of dress and belt in view. They come after the belt so that they cover its ends.
            using var panel = Draw.Path(p =>
            {
                p.MoveTo(Hx + k * (_f.NeckHalf + 20), Sy - 34);
                p.CubicTo(Hx + k * (Sw * 0.6f), Sy - 20, Hx + k * (Sw - 20), Sy, Hx + k * Sw, Sy + 120);
                p.LineTo(Hx + k * (Sw * 0.86f), waist + 60);
                p.LineTo(Hx + k * 70, waist + 70);
                p.CubicTo(Hx + k * 60, Sy + 200, Hx + k * 90, Sy + 40, Hx + k * (_f.NeckHalf + 20), Sy - 34);
                p.Close();
            });
            Cloth(c, panel, cardigan);
        }
        Buttons(c, Hx - 72, Sy + 250, 3, 60, Pastel.Hex("#fff6f0"));
        foreach (var k in new[] { -1f, 1f }) Arm(c, k, cardigan, Pastel.Darker(cardigan, 0.08f), 34);
    }

    private void SmallFlowers(SKCanvas c, SKPath clip, float y0, float y1)
    {
        c.Save();
        c.ClipPath(clip, antialias: true);
        // The fixed seed scatters the flowers the same way on each run. Every flower draws x, then
        // y, then a whole number below 72, so adding, dropping or reordering a draw moves all the
        // flowers after it.
        var rng = new Random(7);
        for (var i = 0; i < 18; i++)
            Draw.Blossom(c, Hx - Sw * 1.2f + (float)rng.NextDouble() * Sw * 2.4f, y0 + (float)rng.NextDouble() * (y1 - y0), 12, rng.Next(72), Pastel.Hex("#f7b8c6"));
        c.Restore();
    }

    private void Legs(SKCanvas c, float top, SKColor? socks)
    {
        foreach (var k in new[] { -1f, 1f })
        {
            using var leg = Draw.Path(p =>
            {
                // The leg runs 10 px past the bottom of the picture, so its closing line is never
                // seen.
                p.MoveTo(Hx + k * 12, top);
                p.LineTo(Hx + k * 100, top);
                p.LineTo(Hx + k * 86, FigureFrame.Height + 10);
                p.LineTo(Hx + k * 24, FigureFrame.Height + 10);
                p.Close();
            });
            using var f = Draw.Vertical(top, FigureFrame.Height, _skin, _skinShade);
            Draw.Shape(c, leg, f, _skinLine, 3);
            // The sock is a plain band over the lowest 60 px of the picture, cut to the leg's
            // shape by the clip.
            if (socks is { } s)
            {
                c.Save();
                c.ClipPath(leg, antialias: true);
                using var sp = Draw.Fill(s);
                c.DrawRect(new SKRect(0, FigureFrame.Height - 60, FigureFrame.Width, FigureFrame.Height + 10), sp);
                c.Restore();
            }
        }
    }

    /// <summary>
    /// The point given is the middle of the knot, and every offset is multiplied by scale; outlines
    /// keep their 3 px width at any size.
    /// </summary>
    private void Ribbon(SKCanvas c, float x, float y, SKColor color, float scale)
    {
        foreach (var k in new[] { -1f, 1f })
        {
            using var loop = Draw.Path(p =>
            {
                p.MoveTo(x, y);
                p.CubicTo(x + k * 30 * scale, y - 34 * scale, x + k * 64 * scale, y - 22 * scale, x + k * 58 * scale, y + 4 * scale);
                p.CubicTo(x + k * 54 * scale, y + 26 * scale, x + k * 26 * scale, y + 18 * scale, x, y);
                p.Close();
            });
            Draw.Shape(c, loop, color, 3);
            using var tail = Draw.Path(p =>
            {
                // Each tail starts slightly on the far side of the centre, so the two cross
                // beneath the knot, which is drawn last and hides where they and the loops meet.
                p.MoveTo(x - k * 4 * scale, y + 6 * scale);
                p.LineTo(x + k * 30 * scale, y + 70 * scale);
                p.LineTo(x + k * 16 * scale, y + 64 * scale);
                p.LineTo(x + k * 8 * scale, y + 76 * scale);
                p.LineTo(x - k * 10 * scale, y + 10 * scale);
                p.Close();
            });
            Draw.Shape(c, tail, Pastel.Darker(color, 0.06f), 3);
        }
        using var knot = new SKPath();
        knot.AddRoundRect(new SKRect(x - 12 * scale, y - 12 * scale, x + 12 * scale, y + 12 * scale), 6 * scale, 6 * scale);
        Draw.Shape(c, knot, Pastel.Darker(color, 0.1f), 3);
    }

    private void Trousers(SKCanvas c, float top, SKColor color)
    {
        // Borrows the torso outline for the hips and legs. Its shoulders are unwanted, so the clip
        // below starts at top - 60, and the garment painted afterwards has to cover the cut edge
        // there.
        using var legs = Torso(Sw * 0.62f, Sw * 0.6f, top - 40);
        c.Save();
        c.ClipRect(new SKRect(0, top - 60, FigureFrame.Width, FigureFrame.Height));
        Cloth(c, legs, color);
        using var seam = Draw.Stroke(Pastel.Line(color), 3);
        c.DrawLine(Hx, top + 20, Hx + 4, FigureFrame.Height, seam);
        c.Restore();
    }

    private void CoatOutfit(SKCanvas c)
    {
        var coat = _r.Main;
        var knit = _r.Accent;
        Trousers(c, Sy + 620, Pastel.Hex("#4a4d5c"));
        using var body = Torso(Sw * 0.86f, Sw * 0.95f, Sy + 400);
        Cloth(c, body, coat);
        // Turtleneck inside the open coat.
        using var inner = Draw.Path(p =>
        {
            p.MoveTo(Hx - 80, Sy - 30);
            p.LineTo(Hx + 80, Sy - 30);
            p.LineTo(Hx + 100, FigureFrame.Height + 10);
            p.LineTo(Hx - 100, FigureFrame.Height + 10);
            p.Close();
        });
        Cloth(c, inner, knit);
        c.Save();
        c.ClipPath(inner, antialias: true);
        using var rib = Draw.Stroke(Pastel.Alpha(Pastel.Line(knit), 0.3f), 3);
        // Thirteen ribs, 16 px apart. Each leans outward by a tenth of its distance from the
        // centre, up to 10 px, to follow the widening of the knit panel.
        for (var x = Hx - 100; x <= Hx + 100; x += 16) c.DrawLine(x, Sy + 30, x + (x - Hx) * 0.1f, FigureFrame.Height, rib);
        c.Restore();
        using var collar = new SKPath();
        // The collar's top is at Sy - 80 and the chin at Sy - 68, so the face, painted later,
        // overlaps it by 12 px and the chin appears to sit in the collar.
        collar.AddRoundRect(new SKRect(Hx - _f.NeckHalf - 14, Sy - 80, Hx + _f.NeckHalf + 14, Sy + 14), 24, 24);
        Cloth(c, collar, knit, 3);
        using var cr = Draw.Stroke(Pastel.Alpha(Pastel.Line(knit), 0.4f), 3);
        for (var y = Sy - 62; y < Sy + 6; y += 16) c.DrawLine(Hx - _f.NeckHalf - 8, y, Hx + _f.NeckHalf + 8, y, cr);
        // Wide coat lapels.
        foreach (var k in new[] { -1f, 1f })
        {
            using var lapel = Draw.Path(p =>
            {
                // Starts 78 px out, 2 px inside the knit panel's corner at 80, so the lapel covers
                // the panel's side edge and no seam shows.
                p.MoveTo(Hx + k * 78, Sy - 28);
                p.LineTo(Hx + k * 170, Sy + 10);
                p.LineTo(Hx + k * 150, Sy + 120);
                p.LineTo(Hx + k * 190, Sy + 150);
                p.LineTo(Hx + k * 104, Sy + 420);
                p.LineTo(Hx + k * 96, FigureFrame.Height + 10);
                p.LineTo(Hx + k * 84, FigureFrame.Height + 10);
                p.LineTo(Hx + k * 84, Sy + 300);
                p.Close();
            });
            Cloth(c, lapel, Pastel.Darker(coat, 0.1f), 3);
        }
        foreach (var k in new[] { -1f, 1f }) Arm(c, k, coat, Pastel.Darker(coat, 0.12f), 20);
    }

    private void VarsityOutfit(SKCanvas c)
    {
        var jacket = _r.Main;
        var sleeve = _r.Accent;
        Trousers(c, Sy + 540, Pastel.Hex("#6f86b0"));
        // The T-shirt ends at Sy + 580 and the jacket at Sy + 560, so 20 px of shirt show below
        // the jacket's hem.
        using var tee = Torso(Sw * 0.7f, Sw * 0.72f, Sy + 400, Sy + 580);
        Cloth(c, tee, Pastel.Hex("#fdfdfb"));
        using var body = Torso(Sw * 0.82f, Sw * 0.84f, Sy + 400, Sy + 560);
        c.Save();
        using (var gap = Draw.Path(p =>
               {
                   p.MoveTo(Hx - 70, Sy - 40);
                   p.LineTo(Hx + 70, Sy - 40);
                   p.LineTo(Hx + 60, Sy + 600);
                   p.LineTo(Hx - 60, Sy + 600);
                   p.Close();
               }))
        {
            // Cuts the opening out of the drawing area instead of painting over it, so the T-shirt
            // already there stays visible. This also removes the jacket's outline along the
            // opening, which is why the two front edges are drawn by hand further down.
            c.ClipPath(gap, SKClipOperation.Difference, antialias: true);
            Cloth(c, body, jacket);
            // Ribbed hem and collar stripes.
            using var stripe = Draw.Fill(Pastel.Hex("#fff1dd"));
            // Clips add up: from here only the jacket without its opening can be painted, so
            // stripes as wide as the picture end at the jacket's sides and skip the shirt.
            c.ClipPath(body, antialias: true);
            c.DrawRect(new SKRect(0, Sy + 520, FigureFrame.Width, Sy + 534), stripe);
            c.DrawRect(new SKRect(0, Sy + 542, FigureFrame.Width, Sy + 550), stripe);
        }
        c.Restore();
        // T-shirt print: a small star.
        Draw.Star(c, Hx, Sy + 200, 34, Pastel.Hex("#f6b24a"));
        using var neck = Draw.Stroke(Pastel.Line(Pastel.Hex("#fdfdfb")), 3);
        c.DrawArc(new SKRect(Hx - 60, Sy - 70, Hx + 60, Sy + 30), 20, 140, false, neck);
        using var edge = Draw.Stroke(Pastel.Line(jacket), 3.5f);
        c.DrawLine(Hx - 70, Sy - 40, Hx - 60, Sy + 560, edge);
        c.DrawLine(Hx + 70, Sy - 40, Hx + 60, Sy + 560, edge);
        // Letter patch.
        using var patch = new SKPath();
        patch.AddRoundRect(new SKRect(Hx - Sw * 0.62f, Sy + 110, Hx - Sw * 0.62f + 70, Sy + 190), 14, 14);
        Draw.Shape(c, patch, Pastel.Hex("#fff1dd"), 3);
        // The 35 is half of the patch's 70 px width, which centres the letter; a change to the
        // patch's width must be halved here.
        Fonts.Centered(c, "K", Hx - Sw * 0.62f + 35, Sy + 174, 60, Pastel.Hex("#e0764a"), bold: true);
        foreach (var k in new[] { -1f, 1f }) Arm(c, k, sleeve, Pastel.Hex("#e0764a"), 30);
    }

    private void CardiganOutfit(SKCanvas c)
    {
        var cardigan = _r.Main;
        var shirt = _r.Accent;
        Trousers(c, Sy + 560, Pastel.Hex("#d9ccb6"));
        using var body = Torso(Sw * 0.82f, Sw * 0.84f, Sy + 400, Sy + 600);
        Cloth(c, body, cardigan);
        c.Save();
        c.ClipPath(body, antialias: true);
        // The V is 260 px deep, and the front edge line further down starts at that same Sy + 260.
        // The two have to move together, or the line runs into the shirt or leaves a gap.
        using var v = VNeck(260, 10);
        Draw.Shape(c, v, shirt, 3);
        using var knit = Draw.Stroke(Pastel.Alpha(Pastel.Line(cardigan), 0.22f), 3);
        // Three lines, at Sy + 570, 580 and 590, suggest a ribbed hem just above the cardigan's
        // end at Sy + 600.
        for (var y = Sy + 570; y < Sy + 600; y += 10) c.DrawLine(0, y, FigureFrame.Width, y, knit);
        c.Restore();
        ShirtCollar(c, shirt, open: true);
        using var chain = Draw.Stroke(Pastel.Hex("#c9c2d8"), 2.5f);
        c.DrawArc(new SKRect(Hx - 40, Sy - 30, Hx + 40, Sy + 80), 30, 120, false, chain);
        Draw.Star(c, Hx, Sy + 82, 12, Pastel.Hex("#b7aee0"));
        using var edge = Draw.Stroke(Pastel.Line(cardigan), 3);
        c.DrawLine(Hx, Sy + 260, Hx + 2, Sy + 600, edge);
        // The buttons sit at Sy + 300, 390 and 480, all between the V's point and the hem, and 14
        // px to the side of the front edge.
        Buttons(c, Hx + 14, Sy + 300, 3, 90, Pastel.Hex("#fafafa"));
        foreach (var k in new[] { -1f, 1f }) Arm(c, k, cardigan, Pastel.Darker(cardigan, 0.06f), 40);
    }
}
