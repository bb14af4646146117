/*
 * Turns a still recipe into a portrait bitmap and can cut a square thumbnail from the result.
 * Paint makes the canvas, wraps it in a Scenery with the recipe's time and seed, and hands that to
 * the one private method that matches the scene name; the shared glow then goes over whatever was
 * drawn. Scene methods paint from back to front on the Scenery's canvas, so the order of their
 * calls decides what hides what. The silhouette scenes place their two figures through Couple,
 * which calls Person for each one. Thumbnail works only on a finished bitmap and knows nothing of
 * recipes.
 */
using Koiyomi.ContentGen.Paint;
using SkiaSharp;

namespace Koiyomi.ContentGen.Pictures;

/// <summary>The full-screen story pictures: the heroine and one love interest in a moment of the story.</summary>
public static class StillPainter
{
    /// <summary>
    /// The scene methods mix these constants with literal coordinates made for this size, such as
    /// 360 for the middle, so changing them alone would leave figures and props where they are
    /// instead of rescaling the picture.
    /// </summary>
    public const int Width = 720, Height = 1280;

    /// <summary>
    /// The match is exact and case-sensitive; any other name, the heroine's included, gets the
    /// pink.
    /// </summary>
    public static SKColor Theme(string person) => person switch
    {
        "ZEN" => Pastel.Hex("#6d7fb4"),
        "KOU" => Pastel.Hex("#f2a04a"),
        "REN" => Pastel.Hex("#a890dc"),
        _ => Pastel.Hex("#f09ab0"),
    };

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it. The partner art is used only by the
    /// close-up and may be null there too. A scene name that matches no case raises no error: the
    /// result is the plain cream ground with the glow on it.
    /// </summary>
    public static SKBitmap Paint(StillRecipe r, FigureArt? partner)
    {
        var bmp = Draw.NewBitmap(Width, Height);
        using var c = new SKCanvas(bmp);
        c.Clear(Pastel.Cream);
        var s = new Scenery(c, Width, Height, r.Time, r.Seed);
        var theme = Theme(r.Person);
        // Holds the person's name, not a height; PartnerHeight turns it into a factor later, and
        // Person also picks the hair from it.
        var tall = r.Person;
        switch (r.Scene)
        {
            case "closeup": Closeup(s, theme, partner); break;
            case "silhouette": Sunset(s, theme, tall); break;
            case "umbrella": Umbrella(s, theme, tall); break;
            case "letter": Letter(s, theme); break;
            case "blossom": Blossom(s, theme, tall); break;
            case "cafe": Cafe(s, theme); break;
            case "fireworks": Fireworks(s, theme, tall); break;
            case "starry": Starry(s, theme, tall); break;
            case "seaside": Seaside(s, theme, tall); break;
            case "hands": Hands(s, theme); break;
        }
        // A soft glow and a frame of light: the dreamy finish all stills share.
        using var bloom = Draw.Radial(new SKPoint(Width * 0.5f, Height * 0.35f), Height * 0.8f,
            new[] { Pastel.Alpha(SKColors.White, 0.12f), SKColors.Transparent, Pastel.Alpha(Pastel.Mix(theme, Pastel.Hex("#ffffff"), 0.5f), 0.35f) }, new[] { 0f, 0.55f, 1f });
        // Drawn last so it lies over every scene. The circle is centred at (360, 448) with radius
        // 1024, clear at 55% of that, about 563 px. The top corners are some 575 px away and stay
        // almost clear, while the bottom corners, about 907 px away, get roughly three quarters of
        // the edge tint, so the frame shows mainly at the bottom.
        c.DrawRect(0, 0, Width, Height, bloom);
        return bmp;
    }

    /// <summary>
    /// Expects a picture at least as tall as it is wide, since the square crop takes the full
    /// width. The source bitmap is left untouched, and the caller disposes the new one.
    /// </summary>
    public static SKBitmap Thumbnail(SKBitmap still, int size = 240)
    {
        var t = Draw.NewBitmap(size, size);
        using var c = new SKCanvas(t);
        using var img = SKImage.FromBitmap(still);
        var side = still.Width;
        // Puts 40% of the spare height above the crop and 60% below, which favours the upper part.
        // For a 720 by 1280 still the spare is 560, so rows 224 to 944 are kept.
        var top = (still.Height - side) * 0.4f;
        c.DrawImage(img, new SKRect(0, top, side, top + side), new SKRect(0, 0, size, size), new SKSamplingOptions(SKCubicResampler.Mitchell), null);
        using var border = Draw.Stroke(Pastel.Alpha(SKColors.White, 0.9f), 6);
        // The inset of 3 is half the stroke width, so the border's outer edge just meets the
        // bitmap's edge. Only the line is rounded; the picture still fills the corners outside it.
        c.DrawRoundRect(new SKRect(3, 3, size - 3, size - 3), 18, 18, border);
        return t;
    }

    /// <summary>Two people side by side in silhouette: the heroine (long hair) on the left, her partner a little taller.</summary>
    /// <summary>How tall a partner stands beside the heroine.</summary>
    private static float PartnerHeight(string who) => who switch { "ZEN" => 1.08f, "KOU" => 1.03f, _ => 1f };

    /// <summary>
    /// Here x is the middle of the pair, baseY the line their feet stand on and k the scale; close
    /// changes only the gap. With x = 380 and k = 1.5 the gap is 93, which puts the heroine at
    /// 333.5 and the partner at 438.5.
    /// </summary>
    private static void Couple(Scenery s, float x, float baseY, float k, SKColor color, string who, bool close = true, SKColor? rim = null)
    {
        var gap = close ? 62 * k : 90 * k;
        var tall = PartnerHeight(who);
        Person(s, x - gap / 2, baseY, k, color, "YUZ", 1f, rim);
        // The extra 1.12 makes even a partner with factor 1 taller than the heroine; "ZEN" comes
        // to about 1.21 times her height. Umbrella repeats this factor to find the top of the
        // partner's head, so change both together.
        Person(s, x + gap / 2 + 8 * k, baseY, k, color, who, tall * 1.12f, rim);
    }

    /// <summary>
    /// Collects body, head and hair as overlapping contours in one path, then merges them into a
    /// single outline before painting. The height factor stretches only the body's length; head
    /// size and widths follow k alone.
    /// </summary>
    private static void Person(Scenery s, float x, float baseY, float k, SKColor color, string who, float height, SKColor? rim)
    {
        var girl = who == "YUZ";
        var h = 300 * k * height;
        var headR = 30 * k * (girl ? 1f : 1.02f);
        // Places the head circle so that its top is exactly h above the feet. Hair may rise
        // higher: the "KOU" spikes reach 0.45 of a head radius above that.
        var headY = baseY - h + headR;
        using var body = Draw.Path(q =>
        {
            var sw = (girl ? 40 : 50) * k;
            q.MoveTo(x - 10 * k, headY + headR * 0.9f);
            q.CubicTo(x - sw, headY + headR * 1.3f, x - sw - 4 * k, headY + headR * 2.2f, x - sw + 2 * k, baseY - h * 0.45f);
            // The heroine's outline flares to 1.2 times her half-width at 30% of the height, which
            // reads as a skirt; a partner's narrows to 0.7 at 40%. The right side below repeats
            // these numbers mirrored, so edit both sides together.
            q.LineTo(x - (girl ? sw * 1.2f : sw * 0.7f), baseY - h * (girl ? 0.3f : 0.4f));
            q.LineTo(x - sw * 0.5f, baseY);
            // Two legs rather than a block.
            q.LineTo(x - 3 * k, baseY);
            // The notch between the legs must stay below the hem point, 0.2 against 0.3 for her
            // and 0.34 against 0.4 for a partner, to leave some body above the legs.
            q.LineTo(x, baseY - h * (girl ? 0.2f : 0.34f));
            q.LineTo(x + 3 * k, baseY);
            q.LineTo(x + sw * 0.5f, baseY);
            q.LineTo(x + (girl ? sw * 1.2f : sw * 0.7f), baseY - h * (girl ? 0.3f : 0.4f));
            q.LineTo(x + sw - 2 * k, baseY - h * 0.45f);
            q.CubicTo(x + sw + 4 * k, headY + headR * 2.2f, x + sw, headY + headR * 1.3f, x + 10 * k, headY + headR * 0.9f);
            q.Close();
            q.AddCircle(x, headY, headR);
            // Each partner keeps his hair even in silhouette: spikes, a soft bob, a neat side part.
            switch (who)
            {
                case "KOU":
                    for (var i = 0; i < 7; i++)
                    {
                        // With y pointing down, 180 to 360 degrees is the upper half of the head.
                        // The seven spikes run from 200 to 338 degrees, the middle one at 269,
                        // almost straight up. Their bases lie at 0.95 of the radius, inside the
                        // head circle, so they merge with it without a gap.
                        var a = (200 + i * 23) * MathF.PI / 180f;
                        var b0 = new SKPoint(x + MathF.Cos(a - 0.18f) * headR * 0.95f, headY + MathF.Sin(a - 0.18f) * headR * 0.95f);
                        var b1 = new SKPoint(x + MathF.Cos(a + 0.18f) * headR * 0.95f, headY + MathF.Sin(a + 0.18f) * headR * 0.95f);
                        q.MoveTo(b0);
                        q.LineTo(x + MathF.Cos(a) * headR * 1.45f, headY + MathF.Sin(a) * headR * 1.45f);
                        q.LineTo(b1);
                        q.Close();
                    }
                    break;
                case "REN":
                    q.AddRoundRect(new SKRect(x - headR * 1.12f, headY - headR * 1.1f, x + headR * 1.12f, headY + headR * 0.95f), headR * 0.8f, headR * 0.8f);
                    break;
                case "ZEN":
                    q.AddOval(new SKRect(x - headR * 1.08f, headY - headR * 1.18f, x + headR * 1.12f, headY + headR * 0.35f));
                    break;
            }
            if (girl)
            {
                // Long hair is a separate contour from the middle of the head down to 2.8 radii
                // below it, overlapping the shoulders; the merge further down absorbs the overlap.
                q.MoveTo(x - headR * 1.05f, headY);
                q.QuadTo(x - headR * 1.3f, headY + headR * 2.2f, x - headR * 0.9f, headY + headR * 2.8f);
                q.LineTo(x + headR * 0.9f, headY + headR * 2.8f);
                q.QuadTo(x + headR * 1.3f, headY + headR * 2.2f, x + headR * 1.05f, headY);
                q.Close();
            }
        });
        // Body, head and hair filled one by one so overlaps never cancel out.
        using var f = Draw.Fill(color);
        // Without a rim colour this stays null and the outline step at the end is skipped.
        using var rp = rim is { } r ? Draw.Stroke(Pastel.Alpha(r, 0.8f), 3 * k) : null;
        using var iter = body.CreateRawIterator();
        var parts = new List<SKPath>();
        SKPath? cur = null;
        // Four points are enough for the largest verb, a cubic: its start plus three more. For all
        // drawing verbs pts[0] is the point already reached, which is why the cases below read
        // from pts[1]; only Move uses pts[0].
        var pts = new SKPoint[4];
        SKPathVerb verb;
        while ((verb = iter.Next(pts)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                // A contour begins with a Move, so this sets cur before any other verb needs it;
                // the null-forgiving marks below rely on that.
                case SKPathVerb.Move: cur = new SKPath(); parts.Add(cur); cur.MoveTo(pts[0]); break;
                case SKPathVerb.Line: cur!.LineTo(pts[1]); break;
                case SKPathVerb.Quad: cur!.QuadTo(pts[1], pts[2]); break;
                // Circles, ovals and rounded corners arrive as conics, whose weight is not among
                // the points and must be read from the iterator before it moves on.
                case SKPathVerb.Conic: cur!.ConicTo(pts[1], pts[2], iter.ConicWeight()); break;
                case SKPathVerb.Cubic: cur!.CubicTo(pts[1], pts[2], pts[3]); break;
                case SKPathVerb.Close: cur!.Close(); break;
            }
        }
        using var union = new SKPath();
        foreach (var part in parts)
        {
            // Adds one contour at a time to the shape gathered so far, starting from an empty
            // path. Op returns null when it fails; the gathered shape is then kept and that
            // contour is left out.
            using var u = union.Op(part, SKPathOp.Union);
            // A using variable cannot be reassigned, so the path is emptied and refilled with the
            // result instead.
            if (u != null) union.Reset(); 
            if (u != null) union.AddPath(u);
            part.Dispose();
        }
        s.C.DrawPath(union, f);
        // The rim follows the merged outline, so it runs around the figure only; stroking the
        // separate contours would also draw lines where head, hair and body overlap.
        if (rp != null) s.C.DrawPath(union, rp);
    }

    /// <summary>
    /// With no art the scene is just background, lights and petals. The petals and the light come
    /// after the figure so that they fall in front of it.
    /// </summary>
    private static void Closeup(Scenery s, SKColor theme, FigureArt? art)
    {
        using (var bg = Draw.Vertical(0, Height, Pastel.Lighter(theme, 0.75f), Pastel.Lighter(theme, 0.45f), s.Evening ? Pastel.Hex("#ffc9a0") : Pastel.Hex("#fff1e6")))
            s.C.DrawRect(0, 0, Width, Height, bg);
        s.Bokeh(26, new SKRect(0, 0, Width, Height), s.Evening ? Pastel.Hex("#ffd8a0") : SKColors.White);
        if (art != null)
        {
            // The partner close up, blushing, from the chest up.
            using var face = art.Composite(FacePainter.Faces.ToList().FindIndex(f => f.Name == "FAC_BLUSH"));
            var f = art.Frame;
            // Takes a 720 by 1000 piece of the figure around the frame's (Hx, Hy): 360 to each
            // side, 300 above and 700 below.
            var src = new SKRect(f.Hx - 360, f.Hy - 300, f.Hx + 360, f.Hy + 700);
            // Keeps the crop's proportions: 840 wide gives 840 * 1000 / 720, about 1167 high. It
            // runs 60 px past both sides and ends near y 1427, so the canvas cuts it off at 1280
            // and the lower edge of the crop never shows.
            var dst = new SKRect(-60, 260, Width + 60, 260 + (Width + 120) * src.Height / src.Width);
            using var img = SKImage.FromBitmap(face);
            s.C.DrawImage(img, src, dst, new SKSamplingOptions(SKCubicResampler.Mitchell), null);
        }
        s.Petals(30, new SKRect(0, 0, Width, Height));
        using var light = Draw.Linear(new SKPoint(0, 0), new SKPoint(Width, Height * 0.6f), new[] { Pastel.Alpha(SKColors.White, 0.5f), SKColors.Transparent });
        // Screen can only lighten, so the corner light brightens the face and petals without
        // greying them.
        light.BlendMode = SKBlendMode.Screen;
        s.C.DrawRect(0, 0, Width, Height, light);
    }

    private static void Sunset(Scenery s, SKColor theme, string tall)
    {
        using (var sky = Draw.Vertical(0, 900, Pastel.Hex("#6f6fb8"), Pastel.Hex("#e88fa8"), Pastel.Hex("#ffb98a"), Pastel.Hex("#ffe2a8"))) s.C.DrawRect(0, 0, Width, 900, sky);
        Draw.Glow(s.C, 360, 860, 420, Pastel.Alpha(Pastel.Hex("#fff0b8"), 0.9f));
        using (var sun = Draw.Fill(Pastel.Hex("#fff4d0"))) s.C.DrawCircle(360, 860, 70, sun);
        s.Clouds(new SKRect(0, 0, Width, 600), 4);
        // Must follow the sun: the crest lies near y 886 in the middle, so it hides the lower part
        // of a disc that reaches down to 930.
        using var hill = Draw.Path(q => { q.MoveTo(0, 940); q.CubicTo(220, 860, 520, 880, Width, 930); q.LineTo(Width, Height); q.LineTo(0, Height); q.Close(); });
        using (var hf = Draw.Vertical(860, Height, Pastel.Hex("#7a4f6e"), Pastel.Hex("#4a3050"))) s.C.DrawPath(hill, hf);
        // The post tops drop by 0.03 px per px of x to keep up with the rail, which rises 20 px
        // over the full width.
        using (var rail = Draw.Stroke(Pastel.Hex("#5a3a58"), 6)) { s.C.DrawLine(0, 980, Width, 960, rail); for (var x = 30; x < Width; x += 90) s.C.DrawLine(x, 978 - x * 0.03f, x, 1060, rail); }
        Couple(s, 380, 1130, 1.5f, Pastel.Hex("#4a2f4c"), tall, rim: Pastel.Hex("#ffd8a8"));
        Draw.Heart(s.C, 380, 620, 44, Draw.Fill(Pastel.Alpha(Pastel.Hex("#ffe0ea"), 0.6f)));
    }

    private static void Umbrella(Scenery s, SKColor theme, string tall)
    {
        using (var sky = Draw.Vertical(0, Height, Pastel.Hex("#a8b4d0"), Pastel.Hex("#d4d8e8"), Pastel.Hex("#b8bcd4"))) s.C.DrawRect(0, 0, Width, Height, sky);
        s.HouseRow(900, -20, Width + 20, 0.8f, Pastel.Hex("#aab2cc"), true);
        using (var road = Draw.Vertical(900, Height, Pastel.Hex("#9aa2ba"), Pastel.Hex("#7c84a0"))) s.C.DrawRect(0, 900, Width, Height - 900, road);
        // Puddle reflections of the window lights.
        s.Bokeh(14, new SKRect(0, 920, Width, Height), Pastel.Hex("#ffe2a8"));
        Couple(s, 360, 1180, 1.45f, Pastel.Hex("#4b4d6e"), tall);
        // One umbrella over both.
        var top = 1180 - 300 * 1.45f * PartnerHeight(tall) * 1.12f - 60;
        // The value of top repeats Person's height sum for the partner, with the same 1180 and
        // 1.45 as the Couple call, and goes 60 higher. For "ZEN" the head ends near 654 and top is
        // about 594, so the rim at top + 110 comes down over the head. Moving or scaling the
        // couple means changing that sum too.
        using var canopy = Draw.Path(q =>
        {
            q.MoveTo(150, top + 110);
            q.CubicTo(170, top - 40, 560, top - 40, 580, top + 110);
            // Walks the lower edge back from right to left in four scallops of 430 / 4 = 107.5 px:
            // the first ends at 472.5, the last at 150, where the canopy began.
            for (var i = 4; i > 0; i--) q.QuadTo(150 + (i - 0.5f) * 107.5f, top + 86, 150 + (i - 1) * 107.5f, top + 110);
            q.Close();
        });
        using (var cf = Draw.Vertical(top - 30, top + 110, Pastel.Lighter(theme, 0.4f), theme)) Draw.Shape(s.C, canopy, cf, Pastel.Line(theme), 3);
        // Starts above the canopy's crown, so a short tip sticks out on top, and is drawn after
        // the couple so that it passes in front of them.
        using (var handle = Draw.Stroke(Pastel.Hex("#5a4a56"), 6)) s.C.DrawLine(365, top - 20, 372, top + 330, handle);
        // Rain.
        using var rain = Draw.Stroke(Pastel.Alpha(SKColors.White, 0.55f), 2);
        for (var i = 0; i < 160; i++)
        {
            var x = s.Rand(0, Width);
            var y = s.Rand(0, Height);
            s.C.DrawLine(x, y, x - 8, y + 36, rain);
        }
    }

    private static void Letter(Scenery s, SKColor theme)
    {
        using (var bg = Draw.Vertical(0, Height, s.Evening ? Pastel.Hex("#f9c9a8") : Pastel.Hex("#fdf1e4"), Pastel.Hex("#e8c9a8"))) s.C.DrawRect(0, 0, Width, Height, bg);
        var win = new SKRect(120, 120, 600, 560);
        s.Window(win, curtains: true, Pastel.Hex("#ffffff"));
        s.Shafts(new SKPoint(win.Left, win.Bottom), new SKPoint(win.Right, win.Bottom), new SKPoint(700, 1200), new SKPoint(60, 1200), 0.4f);
        using (var desk = Draw.Vertical(700, Height, Pastel.Hex("#e6c49c"), Pastel.Hex("#c89e74"))) s.C.DrawRect(0, 700, Width, Height - 700, desk);
        // The letter, tilted, with a heart seal.
        s.C.Save();
        s.C.Translate(360, 960);
        // Turning after the move tilts the envelope about its own centre, which is why its
        // coordinates are centred on zero. The Restore below has to come before the flower, or
        // that and everything later would be tilted too.
        s.C.RotateDegrees(-8);
        using (var env = new SKPath()) { env.AddRoundRect(new SKRect(-220, -140, 220, 140), 10, 10); Draw.Shape(s.C, env, Pastel.Hex("#fffaf4"), 3); }
        using (var flap = Draw.Stroke(Pastel.Hex("#e0c8b8"), 3)) { s.C.DrawLine(-220, -140, 0, 20, flap); s.C.DrawLine(220, -140, 0, 20, flap); }
        Draw.Heart(s.C, 0, 20, 70, Draw.Fill(theme));
        s.C.Restore();
        // A flower beside it.
        using (var stem = Draw.Stroke(Pastel.Hex("#8fb38a"), 5)) s.C.DrawLine(560, 820, 660, 1180, stem);
        Draw.Blossom(s.C, 560, 810, 50, 10, Pastel.Lighter(theme, 0.35f));
        s.Petals(12, new SKRect(0, 600, Width, Height));
    }

    private static void Blossom(Scenery s, SKColor theme, string tall)
    {
        s.Sky(new SKRect(0, 0, Width, 1000));
        using (var ground = Draw.Vertical(980, Height, Pastel.Hex("#cfe3b4"), Pastel.Hex("#a8c890"))) s.C.DrawRect(0, 980, Width, Height - 980, ground);
        // Branches reaching in from the top corners, heavy with flowers.
        using var branch = Draw.Stroke(Pastel.Hex("#8a6456"), 16);
        using var twig = Draw.Stroke(Pastel.Hex("#8a6456"), 7);
        // One branch enters from beyond the left edge and one from beyond the right, so their cut
        // ends stay out of sight.
        foreach (var (x0, y0, x1, y1) in new[] { (-20f, 120f, 420f, 260f), (740f, 60f, 330f, 200f) })
        {
            using var b = Draw.Path(q => { q.MoveTo(x0, y0); q.QuadTo((x0 + x1) / 2, y0 - 60, x1, y1); });
            s.C.DrawPath(b, branch);
            for (var i = 1; i < 5; i++)
            {
                // Gives 0.2, 0.4, 0.6 and 0.8, so no twig grows at either end of the branch.
                var t = i / 5f;
                var bx = x0 + (x1 - x0) * t;
                var by = y0 + (y1 - y0) * t - 30 * MathF.Sin(t * MathF.PI);
                s.C.DrawLine(bx, by, bx + s.Rand(-60, 60), by + s.Rand(40, 110), twig);
            }
            for (var i = 0; i < 60; i++)
            {
                var t = s.Rand(0, 1);
                // Offsets run from 40 up to 120 down, so the flowers hang mostly below the branch.
                // The random values are drawn in argument order, so reordering them changes the
                // picture a seed gives.
                Draw.Blossom(s.C, x0 + (x1 - x0) * t + s.Rand(-70, 70), y0 + (y1 - y0) * t + s.Rand(-40, 120), s.Rand(12, 24), s.Rand(0, 72), Pastel.Hex(s.Rng.Next(2) == 0 ? "#fbd0dc" : "#f6b4c6"));
            }
        }
        Couple(s, 360, 1160, 1.3f, Pastel.Mix(theme, Pastel.Hex("#4a3050"), 0.6f), tall, close: false, rim: Pastel.Hex("#ffffff"));
        s.Petals(90, new SKRect(0, 0, Width, Height));
    }

    private static void Cafe(Scenery s, SKColor theme)
    {
        using (var bg = Draw.Vertical(0, Height, Pastel.Hex("#6a4a3e"), Pastel.Hex("#b98a68"))) s.C.DrawRect(0, 0, Width, Height, bg);
        s.Bokeh(30, new SKRect(0, 0, Width, 700), Pastel.Hex("#ffd89a"));
        using (var table = Draw.Vertical(700, Height, Pastel.Hex("#f4e2cc"), Pastel.Hex("#d9bc98"))) s.C.DrawRect(0, 700, Width, Height - 700, table);
        s.C.Save();
        // Everything up to Restore is enlarged 2.2 times: the cup at (110, 440) lands at (242,
        // 968) and the other at (484, 1001), both on the table that starts at y 700.
        s.C.Scale(2.2f);
        BackgroundPainter.Cup(s.C, 110, 440, Pastel.Hex("#ffffff"));
        BackgroundPainter.Cup(s.C, 220, 455, Pastel.Lighter(theme, 0.6f));
        s.C.Restore();
        // A slice of strawberry cake to share.
        using (var cake = Draw.Path(q => { q.MoveTo(300, 1110); q.LineTo(470, 1070); q.LineTo(470, 1150); q.LineTo(300, 1190); q.Close(); })) Draw.Shape(s.C, cake, Pastel.Hex("#fff4ea"), 3);
        // A level stripe fits the slanted slice because rows 1130 to 1142 lie inside it at both
        // ends, 1110 to 1190 on the left and 1070 to 1150 on the right.
        using (var cream = Draw.Fill(Pastel.Hex("#fbd0dc"))) s.C.DrawRect(new SKRect(300, 1130, 470, 1142), cream);
        using (var berry = Draw.Fill(Pastel.Hex("#e8506a"))) s.C.DrawCircle(400, 1075, 20, berry);
        Draw.Heart(s.C, 360, 400, 60, Draw.Fill(Pastel.Alpha(Pastel.Lighter(theme, 0.5f), 0.5f)));
    }

    private static void Fireworks(Scenery s, SKColor theme, string tall)
    {
        using (var sky = Draw.Vertical(0, Height, Pastel.Hex("#141840"), Pastel.Hex("#2e3070"), Pastel.Hex("#5a4a80"))) s.C.DrawRect(0, 0, Width, Height, sky);
        s.Stars(new SKRect(0, 0, Width, 800), 80);
        foreach (var (x, y, r, col) in new[] { (220f, 300f, 170f, "#ffb0c8"), (520f, 220f, 140f, "#ffe08a"), (430f, 520f, 120f, "#a8d8ff"), (140f, 620f, 90f, "#d0b0ff") })
        {
            var cc = Pastel.Hex(col);
            Draw.Glow(s.C, x, y, r * 1.3f, Pastel.Alpha(cc, 0.25f));
            using var spark = Draw.Stroke(Pastel.Alpha(cc, 0.9f), 3);
            for (var i = 0; i < 36; i++)
            {
                // The 36 sparks stand 10 degrees apart, each from 35% of the radius to the full
                // radius, leaving the middle of the burst open.
                var a = i * MathF.PI * 2 / 36;
                s.C.DrawLine(x + MathF.Cos(a) * r * 0.35f, y + MathF.Sin(a) * r * 0.35f, x + MathF.Cos(a) * r, y + MathF.Sin(a) * r, spark);
                using var dot = Draw.Fill(SKColors.White);
                s.C.DrawCircle(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r, 3, dot);
            }
        }
        // River with the reflections, and the two on the bank.
        using (var river = Draw.Vertical(900, Height, Pastel.Hex("#2a2a60"), Pastel.Hex("#3a3470"))) s.C.DrawRect(0, 900, Width, Height - 900, river);
        s.Bokeh(20, new SKRect(0, 920, Width, 1100), Pastel.Hex("#ffc0d0"));
        using (var bank = Draw.Fill(Pastel.Hex("#1e1a3a"))) s.C.DrawRect(0, 1080, Width, 200, bank);
        // The figures are almost the same dark colour as the bank they stand on, so the rim is
        // what keeps their legs visible.
        Couple(s, 360, 1260, 1.35f, Pastel.Hex("#1a1630"), tall, rim: Pastel.Lighter(theme, 0.3f));
    }

    private static void Starry(Scenery s, SKColor theme, string tall)
    {
        using (var sky = Draw.Vertical(0, Height, Pastel.Hex("#0f1236"), Pastel.Hex("#2a2c6e"), Pastel.Hex("#7a5a98"))) s.C.DrawRect(0, 0, Width, Height, sky);
        // Each glow is very faint, but thirty overlapping ones build up to an uneven haze. They
        // come before the stars so as not to veil them.
        for (var i = 0; i < 30; i++) Draw.Glow(s.C, s.Rand(0, Width), s.Rand(100, 700), s.Rand(60, 120), Pastel.Alpha(Pastel.Lighter(theme, 0.4f), 0.1f));
        s.Stars(new SKRect(0, 0, Width, 1000), 360);
        using (var shoot = Draw.Stroke(Pastel.Alpha(SKColors.White, 0.9f), 3)) s.C.DrawLine(560, 180, 420, 280, shoot);
        using var hill = Draw.Path(q => { q.MoveTo(0, 1000); q.CubicTo(240, 930, 480, 940, Width, 990); q.LineTo(Width, Height); q.LineTo(0, Height); q.Close(); });
        using (var hf = Draw.Fill(Pastel.Hex("#1e1a40"))) s.C.DrawPath(hill, hf);
        Couple(s, 360, 1040, 1.1f, Pastel.Hex("#15122e"), tall, rim: Pastel.Hex("#b8b0ff"));
    }

    private static void Seaside(Scenery s, SKColor theme, string tall)
    {
        s.Sky(new SKRect(0, 0, Width, 760));
        // Mixing in the third sky colour ties the sea to the sky, so SkyColors needs at least
        // three entries.
        using (var sea = Draw.Vertical(720, 980, Pastel.Mix(Pastel.Hex("#7fc3df"), s.SkyColors[2], 0.4f), Pastel.Hex("#5a9cc6"))) s.C.DrawRect(0, 720, Width, 260, sea);
        using (var glint = Draw.Stroke(Pastel.Alpha(SKColors.White, 0.8f), 3))
            for (var i = 0; i < 50; i++) { var y = s.Rand(730, 970); var x = s.Rand(0, Width); s.C.DrawLine(x, y, x + s.Rand(10, 40), y, glint); }
        using (var sand = Draw.Vertical(960, Height, Pastel.Hex("#f8e2c4"), Pastel.Hex("#e6c8a0"))) s.C.DrawRect(0, 970, Width, Height - 970, sand);
        // The foam hides the hard seam at y 970 between sea and sand. Its ten arcs of 80 px end at
        // x 800, beyond the right edge, before the path turns back.
        using (var foam = Draw.Fill(Pastel.Alpha(SKColors.White, 0.85f)))
        using (var wave = Draw.Path(q => { q.MoveTo(0, 960); for (var x = 0; x <= Width; x += 80) q.QuadTo(x + 40, 1005, x + 80, 985); q.LineTo(Width, 960); q.Close(); }))
            s.C.DrawPath(wave, foam);
        // Footprints leading to the two of them.
        using (var step = Draw.Fill(Pastel.Alpha(Pastel.Hex("#c8a07a"), 0.6f)))
            for (var i = 0; i < 10; i++) s.C.DrawOval(new SKRect(80 + i * 24 + (i % 2) * 10, 1260 - i * 22, 96 + i * 24 + (i % 2) * 10, 1272 - i * 22), step);
        Couple(s, 430, 1120, 0.95f, Pastel.Mix(theme, Pastel.Hex("#3a2a48"), 0.7f), tall, rim: Pastel.Hex("#ffe6c0"));
        // Comes last so that it applies to the couple as well as the beach.
        s.Tint();
    }

    private static void Hands(Scenery s, SKColor theme)
    {
        using (var bg = Draw.Vertical(0, Height, Pastel.Lighter(theme, 0.6f), s.Evening ? Pastel.Hex("#ffc8a0") : Pastel.Hex("#fff0e8"))) s.C.DrawRect(0, 0, Width, Height, bg);
        s.Bokeh(30, new SKRect(0, 0, Width, Height), SKColors.White);
        // Two hands reaching toward each other, little fingers hooked in a promise.
        var skin = Pastel.Hex("#ffe2d4");
        var shade = Pastel.Mix(skin, Pastel.Hex("#e8a49a"), 0.35f);
        var line = Pastel.Mix(skin, Pastel.Hex("#b06a66"), 0.55f);
        // Both hands share one set of coordinates. The factor k sets the sleeve colour, the little
        // finger's length and the height, which is 622 for the left hand and 658 for the right.
        foreach (var k in new[] { -1f, 1f })
        {
            var sleeve = k < 0 ? Pastel.Hex("#f7c2cf") : theme;
            var cy = 640 + k * 18;
            s.C.Save();
            // Draw the right hand as the mirror of the left.
            if (k > 0) { s.C.Translate(Width, 0); s.C.Scale(-1, 1); }
            // For the right hand the canvas is flipped by now, so an x here lands at 720 - x; the
            // palm's edge at 280 shows at 440.
            using var arm = Draw.Path(q =>
            {
                q.MoveTo(-40, cy - 80);
                q.LineTo(170, cy - 62);
                q.LineTo(176, cy + 66);
                q.LineTo(-40, cy + 96);
                q.Close();
            });
            using (var af = Draw.Vertical(cy - 80, cy + 96, Pastel.Lighter(sleeve, 0.2f), sleeve)) Draw.Shape(s.C, arm, af, Pastel.Line(sleeve), 3);
            using (var cuff = new SKPath()) { cuff.AddRoundRect(new SKRect(150, cy - 68, 186, cy + 72), 12, 12); Draw.Shape(s.C, cuff, Pastel.Lighter(sleeve, 0.5f), 3); }
            // Palm and the back of the hand.
            using var palm = Draw.Path(q =>
            {
                q.MoveTo(180, cy - 52);
                q.CubicTo(230, cy - 60, 262, cy - 50, 280, cy - 30);
                q.LineTo(282, cy + 40);
                q.CubicTo(260, cy + 62, 220, cy + 64, 182, cy + 56);
                q.Close();
            });
            // One gradient over the hand's height serves palm, fingers and thumb, so the shading
            // runs on from one to the next.
            using var pf = Draw.Vertical(cy - 60, cy + 64, skin, shade);
            // Fingers, loosely curled; the last (little) finger reaches furthest to hook the other.
            var fingers = new (float y, float len, float w)[] { (-34, 58, 15), (-12, 64, 15), (10, 58, 14), (30, k < 0 ? 78 : 74, 12) };
            foreach (var (fy, len, w) in fingers)
            {
                using var f = new SKPath();
                f.AddRoundRect(new SKRect(262, cy + fy - w / 2, 262 + len, cy + fy + w / 2), w / 2, w / 2);
                Draw.Shape(s.C, f, pf, line, 2.5f);
            }
            // Drawn after the fingers to cover their roots, which start at x 262, inside the palm.
            Draw.Shape(s.C, palm, pf, line, 3);
            using var thumb = Draw.Path(q =>
            {
                q.MoveTo(240, cy - 50);
                q.CubicTo(262, cy - 80, 292, cy - 82, 300, cy - 68);
                q.CubicTo(296, cy - 58, 270, cy - 50, 256, cy - 36);
                q.Close();
            });
            Draw.Shape(s.C, thumb, pf, line, 2.5f);
            using var knuckle = Draw.Stroke(Pastel.Alpha(line, 0.5f), 2);
            s.C.DrawLine(236, cy - 20, 250, cy - 18, knuckle);
            // Ends the flip; without it the glow, thread, hearts and petals would be mirrored as
            // well.
            s.C.Restore();
        }
        Draw.Glow(s.C, 360, 668, 90, Pastel.Alpha(SKColors.White, 0.85f));
        // A red thread from one little finger to the other.
        using var thread = Draw.Stroke(Pastel.Hex("#e25a74"), 3);
        // The ends sit at the little fingertips: the left reaches 262 + 78 = 340 at y 652, the
        // right 720 - (262 + 74) = 384 at y 688. If finger lengths or hand heights change, these
        // points must follow.
        using var tp = Draw.Path(q => { q.MoveTo(336, 652); q.CubicTo(338, 770, 392, 790, 386, 690); });
        s.C.DrawPath(tp, thread);
        for (var i = 0; i < 5; i++) Draw.Heart(s.C, s.Rand(100, 620), s.Rand(300, 520), s.Rand(16, 30), Draw.Fill(Pastel.Alpha(SKColors.White, 0.7f)));
        s.Petals(40, new SKRect(0, 0, Width, Height));
    }
}
