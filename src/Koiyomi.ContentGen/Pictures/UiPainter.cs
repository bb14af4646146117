/*
 * Draws the interface pictures in code, each public method building a bitmap and handing it to its
 * caller. Most methods follow one pattern: fill a shape, paint scenery or a composited figure
 * inside it, then add outlines and lettering on top, so statement order is layer order. Figures
 * arrive as FigureArt, which is flattened with Composite and cropped around the head position in
 * its Frame. Scattered details take their positions from a Scenery built with a seed, so adding,
 * removing or reordering its Rand calls moves whatever is drawn after them. Title joins TitleArt
 * and TitleLettering, which can also be used separately to animate the lettering.
 */
using Koiyomi.ContentGen.Paint;
using SkiaSharp;

namespace Koiyomi.ContentGen.Pictures;

/// <summary>The pictures of the screens: logo, title, icon, avatars, avatar backgrounds, banners, profiles, name plates.</summary>
public static class UiPainter
{
    public const string Maker = "Hoshizora Works";
    public const string MakerKana = "ほしぞらワークス";

    /// <summary>
    /// The heart is laid out on a 64-unit grid and the canvas is scaled to the requested size, so
    /// the outline grows with it: at size 128 the scale is 2 and the 2-unit line comes out 4 pixels
    /// wide.
    /// </summary>
    public static SKBitmap Icon(int size = 64)
    {
        var bmp = Draw.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        c.Scale(size / 64f);
        using var path = Draw.HeartPath(32, 35, 62);
        using var fill = Draw.Linear(new SKPoint(10, 8), new SKPoint(54, 60), new[] { Pastel.Hex("#ffb3c6"), Pastel.Hex("#e85d84") });
        c.DrawPath(path, fill);
        using var line = Draw.Stroke(Pastel.Hex("#c4476c"), 2);
        c.DrawPath(path, line);
        using var hi = Draw.Fill(Pastel.Alpha(SKColors.White, 0.75f));
        // Painted after the outline, as a pale gloss spot on the upper left lobe.
        c.DrawOval(new SKRect(14, 16, 26, 24), hi);
        return bmp;
    }

    public static SKBitmap Logo()
    {
        var bmp = Draw.NewBitmap(600, 300);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        // A crescent moon holding a star, then the name.
        Draw.Glow(c, 300, 100, 90, Pastel.Alpha(Pastel.Hex("#ffe6a8"), 0.6f));
        // The crescent is a circle of radius 58 minus a smaller one of radius 50 whose centre lies
        // 26 to the right and 16 higher. That leaves the thick part at the lower left and an
        // opening at the upper right, where the star is placed next.
        using (var moon = Draw.Path(p => { p.AddCircle(300, 100, 58); }))
        using (var cut = Draw.Path(p => { p.AddCircle(326, 84, 50); }))
        using (var crescent = moon.Op(cut, SKPathOp.Difference))
        using (var f = Draw.Linear(new SKPoint(250, 50), new SKPoint(340, 160), new[] { Pastel.Hex("#ffe7a8"), Pastel.Hex("#f5b85a") }))
            c.DrawPath(crescent, f);
        Draw.Star(c, 332, 92, 26, Pastel.Hex("#ffd27a"));
        Draw.Heart(c, 262, 150, 20, Draw.Fill(Pastel.Hex("#f08ca4")));
        Fonts.Centered(c, Maker, 300, 225, 54, Pastel.Hex("#4e4a7e"), bold: true, SKColors.White, 8);
        Fonts.Centered(c, MakerKana, 300, 268, 26, Pastel.Hex("#b97a9a"));
        return bmp;
    }

    /// <summary>The title art without lettering: the opening movie fades the lettering in over it.</summary>
    public static SKBitmap TitleArt(Func<string, FigureArt> art, int width = 640, int height = 1136)
    {
        var bmp = Draw.NewBitmap(width, height);
        using var c = new SKCanvas(bmp);
        // Everything below uses 640 by 1136 coordinates, whatever the output size. The axes scale
        // separately, so a size with another ratio than 640:1136 stretches the picture instead of
        // cropping it.
        c.Scale(width / 640f, height / 1136f);
        var s = new Scenery(c, 640, 1136, "evening", 900);
        using (var sky = Draw.Vertical(0, 1136, Pastel.Hex("#a7a3dc"), Pastel.Hex("#f3b6c8"), Pastel.Hex("#ffd7b8"), Pastel.Hex("#fff1e0"))) c.DrawRect(0, 0, 640, 1136, sky);
        Draw.Glow(c, 320, 430, 420, Pastel.Alpha(Pastel.Hex("#fff2d8"), 0.8f));
        s.Clouds(new SKRect(0, 0, 640, 500), 5);
        s.Stars(new SKRect(0, 0, 640, 260), 30);
        // The three of them behind, the heroine in front.
        void Figure(string name, float cx, float top, float scale, float alpha)
        {
            // Composites one figure with face 1 and draws it centred on cx with its upper edge at
            // top. The flattened bitmap is disposed when the function returns, so Composite has to
            // hand over a bitmap that nothing else keeps using.
            using var pic = art(name).Composite(1);
            using var img = SKImage.FromBitmap(pic);
            var w = FigureFrame.Width * scale;
            var h = FigureFrame.Height * scale;
            using var p = new SKPaint { Color = SKColors.White.WithAlpha((byte)(alpha * 255)) };
            c.DrawImage(img, new SKRect(cx - w / 2, top, cx + w / 2, top + h), new SKSamplingOptions(SKCubicResampler.Mitchell), p);
        }
        // Call order decides depth: the fourth figure is drawn last and overlaps the other three.
        // The names must be ones that the art callback can resolve.
        Figure("FGR_ZEN_A_001", 120, 470, 0.62f, 1f);
        Figure("FGR_REN_A_001", 520, 480, 0.6f, 1f);
        Figure("FGR_KOU_A_001", 330, 430, 0.58f, 1f);
        Figure("FGR_YUZ_A_001", 330, 640, 0.55f, 1f);
        // The mist runs from clear at 880 to almost opaque at 1136 and is painted over the
        // figures, so their lower parts fade out instead of ending hard at the picture's edge.
        using (var mist = Draw.Vertical(880, 1136, Pastel.Alpha(Pastel.Hex("#fff1e8"), 0f), Pastel.Alpha(Pastel.Hex("#fff1e8"), 0.95f))) c.DrawRect(0, 880, 640, 256, mist);
        // Blossom branches across the top corners.
        using var branch = Draw.Stroke(Pastel.Hex("#8a6456"), 12);
        // Each tuple is a branch from a point outside the left or right edge to a point inside the
        // picture.
        foreach (var (x0, y0, x1, y1) in new[] { (-20f, 80f, 300f, 40f), (660f, 150f, 420f, 90f) })
        {
            // The control point lies 40 below the start, which makes the branch sag. On the first
            // branch the middle of the curve is at y = 0.25*80 + 0.5*120 + 0.25*40 = 90, while the
            // straight line between its ends passes at 60.
            using var b = Draw.Path(q => { q.MoveTo(x0, y0); q.QuadTo((x0 + x1) / 2, y0 + 40, x1, y1); });
            c.DrawPath(b, branch);
            for (var i = 0; i < 40; i++)
            {
                // One t serves both x and y, which keeps a blossom near the straight line between
                // the branch ends. The vertical jitter of -30 to 60 leans downwards, where the
                // sagging branch really is.
                var t = s.Rand(0, 1);
                Draw.Blossom(c, x0 + (x1 - x0) * t + s.Rand(-50, 50), y0 + (y1 - y0) * t + s.Rand(-30, 60), s.Rand(10, 20), s.Rand(0, 72), Pastel.Hex(s.Rng.Next(2) == 0 ? "#fbd0dc" : "#f6b4c6"));
            }
        }
        return bmp;
    }

    /// <summary>The game's title lettering: "恋詠み" with "Koiyomi" under it.</summary>
    public static void TitleLettering(SKCanvas c, float alpha, float width = 640f)
    {
        // The layout is made for a width of 640 and scaled equally on both axes, so a frame 320
        // wide gets the lettering at half size. Save and Restore leave the caller's transform as
        // it was.
        var k = width / 640f;
        c.Save();
        c.Scale(k);
        // The clamp lets a fade run past its ends without producing an invalid opacity. Each
        // colour below is multiplied by this value, so glow, text, outlines and heart appear
        // together and nothing shows at 0.
        var a = Math.Clamp(alpha, 0, 1);
        Draw.Glow(c, 320, 300, 260, Pastel.Alpha(SKColors.White, 0.55f * a));
        Fonts.Centered(c, "恋詠み", 320, 330, 150, Pastel.Alpha(Pastel.Hex("#d9587e"), a), bold: true, Pastel.Alpha(SKColors.White, a), 14);
        Fonts.Centered(c, "K o i y o m i", 320, 395, 40, Pastel.Alpha(Pastel.Hex("#7a6aa8"), a), bold: true, Pastel.Alpha(SKColors.White, a), 6);
        Draw.Heart(c, 470, 200, 40, Draw.Fill(Pastel.Alpha(Pastel.Hex("#f48aa8"), a)));
        c.Restore();
    }

    /// <summary>
    /// The still version of the title: both calls use their default width of 640, so lettering and
    /// art share one grid, and full opacity matches the end of a fade.
    /// </summary>
    public static SKBitmap Title(Func<string, FigureArt> art)
    {
        var bmp = TitleArt(art);
        using var c = new SKCanvas(bmp);
        TitleLettering(c, 1f);
        return bmp;
    }

    /// <summary>An avatar: the person from the chest up with one face, in a soft round badge.</summary>
    public static SKBitmap Avatar(FigureArt art, int face, SKColor theme, int size = 320)
    {
        var bmp = Draw.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        // The 6-pixel margin leaves room for the rings. At size 320 the radius is 154, the white
        // ring covers 150 to 158 and the thin theme ring about 154.5 to 157.5, all inside the 160
        // available. The margin and ring widths do not scale with size.
        var r = size / 2f - 6;
        using var circle = new SKPath();
        circle.AddCircle(size / 2f, size / 2f, r);
        // The gradient centre sits a little above the middle, which puts the lightest part of the
        // badge behind the head.
        using (var bg = Draw.Radial(new SKPoint(size / 2f, size * 0.4f), r * 1.2f, new[] { Pastel.Lighter(theme, 0.85f), Pastel.Lighter(theme, 0.45f) })) c.DrawPath(circle, bg);
        c.Save();
        // The clip keeps the square crop inside the badge. It is undone before the rings are
        // drawn, otherwise their outer halves would be cut away.
        c.ClipPath(circle, antialias: true);
        using var pic = art.Composite(face);
        var f = art.Frame;
        // A 600 by 600 crop centred sideways on the head, with 220 above the head point and 380
        // below it for the chest. It must stay square because the destination is square; another
        // shape would distort the face.
        var src = new SKRect(f.Hx - 300, f.Hy - 220, f.Hx + 300, f.Hy + 380);
        using var img = SKImage.FromBitmap(pic);
        c.DrawImage(img, src, new SKRect(0, 0, size, size), new SKSamplingOptions(SKCubicResampler.Mitchell), null);
        c.Restore();
        using var ring = Draw.Stroke(SKColors.White, 8);
        c.DrawPath(circle, ring);
        using var ring2 = Draw.Stroke(Pastel.Alpha(theme, 0.8f), 3);
        c.DrawCircle(size / 2f, size / 2f, r + 2, ring2);
        return bmp;
    }

    /// <summary>
    /// Position matters here: AvatarBackground takes a 1-based number into this list and also adds
    /// that number to its seed. Inserting a name in the middle would therefore renumber the later
    /// backgrounds and change their random details, so new names belong at the end, each with its
    /// own case in the switch.
    /// </summary>
    public static readonly string[] AvatarBackgrounds = { "Army", "ClassRoom", "Dot", "Room", "LiveStage", "NightView", "Paint", "Rain", "Stripe", "Vampire" };

    /// <summary>
    /// Paints the background for a number from 1 to the length of AvatarBackgrounds; other numbers
    /// throw at the array lookup. Number 1 is "Army" with seed 701.
    /// </summary>
    public static SKBitmap AvatarBackground(int number, int width = 480, int height = 640)
    {
        var bmp = Draw.NewBitmap(width, height);
        using var c = new SKCanvas(bmp);
        var s = new Scenery(c, width, height, "day", 700 + number);
        var kind = AvatarBackgrounds[number - 1];
        switch (kind)
        {
            case "ClassRoom":
            case "Room":
            case "NightView":
            {
                // These three reuse full scene paintings with fixed seeds, so the avatar number
                // has no influence on them beyond choosing the scene.
                using var full = kind == "NightView" ? BackgroundPainter.Paint("rooftop", "night", 710) : BackgroundPainter.Paint(kind == "Room" ? "room" : "classroom", "day", 720);
                using var img = SKImage.FromBitmap(full);
                // Takes the full width of the scene and the height that gives the target's
                // proportions, so nothing is stretched: for a 480 by 640 target, a scene 960 wide
                // would give a crop 1280 high. The leftover height is split 55 to 45, which puts
                // the crop slightly below the middle.
                var srcH = full.Width * height / (float)width;
                var top = (full.Height - srcH) * 0.55f;
                c.DrawImage(img, new SKRect(0, top, full.Width, top + srcH), new SKRect(0, 0, width, height), new SKSamplingOptions(SKCubicResampler.Mitchell), null);
                break;
            }
            case "Army":
            {
                c.Clear(Pastel.Hex("#c9d6b4"));
                var greens = new[] { "#a8bc92", "#8fa67e", "#dfe6c8", "#b8b48e" };
                for (var i = 0; i < 60; i++)
                {
                    using var blob = Draw.Fill(Pastel.Hex(greens[i % greens.Length]));
                    // Starting at -40 lets patches run in over the left and top edges, so the
                    // pattern does not look framed.
                    var x = s.Rand(-40, width); var y = s.Rand(-40, height);
                    c.DrawRoundRect(new SKRect(x, y, x + s.Rand(50, 130), y + s.Rand(30, 80)), 30, 30, blob);
                }
                for (var i = 0; i < 8; i++) Draw.Star(c, s.Rand(0, width), s.Rand(0, height), s.Rand(10, 22), Pastel.Alpha(Pastel.Hex("#fff6d8"), 0.8f));
                break;
            }
            case "Dot":
            {
                c.Clear(Pastel.Hex("#fde6ec"));
                using var dot = Draw.Fill(Pastel.Hex("#f8c2d0"));
                // Odd rows start 24 further right, half the spacing of 48, which gives a staggered
                // grid: the row at y = 48 has its first dot at x = 24, the row at y = 96 at x = 0
                // again. Both loops run past the edges so that cut-off dots are drawn there too.
                for (var y = 0; y < height + 40; y += 48)
                for (var x = (y / 48 % 2) * 24; x < width + 40; x += 48) c.DrawCircle(x, y, 10, dot);
                break;
            }
            case "LiveStage":
            {
                using (var bg = Draw.Vertical(0, height, Pastel.Hex("#2e2456"), Pastel.Hex("#6a3c7a"))) c.DrawRect(0, 0, width, height, bg);
                foreach (var (x, col) in new[] { (60f, "#ff9ec0"), (240f, "#fff0a8"), (420f, "#a8d8ff") })
                {
                    // The beam fades to nothing towards the floor. Its lamp positions 60, 240 and
                    // 420 are fixed and fit the default width of 480, while the point it aims at
                    // follows the width.
                    using var beam = Draw.Linear(new SKPoint(x, 0), new SKPoint(width / 2f, height), new[] { Pastel.Alpha(Pastel.Hex(col), 0.7f), Pastel.Alpha(Pastel.Hex(col), 0) });
                    // Each beam is 20 wide at the lamp and 280 wide at the bottom, and all three
                    // share the same base, so their colours mix in the middle.
                    s.Quad(new SKPoint(x - 10, 0), new SKPoint(x + 10, 0), new SKPoint(width / 2f + 140, height), new SKPoint(width / 2f - 140, height), beam);
                }
                s.Bokeh(30, new SKRect(0, height * 0.7f, width, height), Pastel.Hex("#ffd0ea"));
                using var stage = Draw.Fill(Pastel.Hex("#3a2a5a"));
                // The last two arguments are a width and a height, not a corner. The rectangle
                // reaches below the picture and the canvas edge cuts it off. It comes after the
                // bokeh, so it covers the lights that fall below the stage line.
                c.DrawRect(0, height * 0.82f, width, height, stage);
                break;
            }
            case "Paint":
            {
                c.Clear(Pastel.Hex("#fffaf2"));
                var cols = new[] { "#f9b4c6", "#ffd59a", "#b8dcf4", "#c8b8ee", "#bfe6c4" };
                for (var i = 0; i < 24; i++)
                {
                    // Position and radius are drawn before the splashes because the splashes
                    // depend on them: a blot of radius 50 throws its five droplets up to 80 away
                    // on each axis.
                    var x = s.Rand(0, width); var y = s.Rand(0, height); var r = s.Rand(20, 70);
                    using var p = Draw.Fill(Pastel.Alpha(Pastel.Hex(cols[i % cols.Length]), 0.75f));
                    c.DrawCircle(x, y, r, p);
                    for (var j = 0; j < 5; j++) c.DrawCircle(x + s.Rand(-r * 1.6f, r * 1.6f), y + s.Rand(-r * 1.6f, r * 1.6f), s.Rand(4, 12), p);
                }
                break;
            }
            case "Rain":
            {
                using (var bg = Draw.Vertical(0, height, Pastel.Hex("#aebbd8"), Pastel.Hex("#d8dcee"))) c.DrawRect(0, 0, width, height, bg);
                s.Bokeh(20, new SKRect(0, 0, width, height), Pastel.Hex("#fff2c8"));
                for (var i = 0; i < 70; i++)
                {
                    var x = s.Rand(0, width); var y = s.Rand(0, height); var r = s.Rand(4, 12);
                    // The bright centre is shifted up and left by 0.3 of the radius, so the drop
                    // looks lit from that side. The oval below is narrower than it is high, 0.8 to
                    // 1.
                    using var drop = Draw.Radial(new SKPoint(x - r * 0.3f, y - r * 0.3f), r, new[] { Pastel.Alpha(SKColors.White, 0.9f), Pastel.Alpha(Pastel.Hex("#9fb4d8"), 0.5f) });
                    c.DrawOval(new SKRect(x - r * 0.8f, y - r, x + r * 0.8f, y + r), drop);
                }
                break;
            }
            case "Stripe":
            {
                c.Clear(Pastel.Hex("#eaf4fb"));
                using var st = Draw.Fill(Pastel.Hex("#cfe6f6"));
                // Bands 30 wide with gaps of 30 lean right by the full height, a 45 degree slant.
                // Starting at -height is needed to fill the lower left corner: at height 640 the
                // first band starts at x = -640 and reaches the bottom edge at 0 to 30.
                for (var x = -height; x < width + height; x += 60)
                    s.Quad(new SKPoint(x, 0), new SKPoint(x + 30, 0), new SKPoint(x + 30 + height, height), new SKPoint(x + height, height), st);
                for (var i = 0; i < 10; i++) Draw.Heart(c, s.Rand(0, width), s.Rand(0, height), s.Rand(20, 40), Draw.Fill(Pastel.Alpha(Pastel.Hex("#f9c0d0"), 0.8f)));
                break;
            }
            case "Vampire":
            {
                using (var bg = Draw.Vertical(0, height, Pastel.Hex("#2a1840"), Pastel.Hex("#6a2a5a"), Pastel.Hex("#b04a6a"))) c.DrawRect(0, 0, width, height, bg);
                s.Stars(new SKRect(0, 0, width, height * 0.6f), 60);
                Draw.Glow(c, width * 0.7f, height * 0.25f, 140, Pastel.Alpha(Pastel.Hex("#ffd8d8"), 0.5f));
                // Shares its centre with the glow just painted, so the two must be moved together.
                using (var moon = Draw.Fill(Pastel.Hex("#ffe8e0"))) c.DrawCircle(width * 0.7f, height * 0.25f, 70, moon);
                for (var i = 0; i < 6; i++) Bat(c, s.Rand(40, width - 40), s.Rand(60, height * 0.6f), s.Rand(14, 26));
                using var castle = Draw.Fill(Pastel.Hex("#1e1030"));
                c.DrawRect(0, height * 0.8f, width, height, castle);
                // Battlements 50 wide stand every 110 and end exactly where the wall begins, at
                // 0.8 of the height; the two fractions have to stay equal or a gap opens.
                for (var x = 20; x < width; x += 110) c.DrawRect(new SKRect(x, height * 0.68f, x + 50, height * 0.8f), castle);
                break;
            }
        }
        return bmp;
    }

    /// <summary>
    /// Draws a bat silhouette as one closed outline, mirrored about x: over the left wing, back
    /// along its scalloped lower edge to the body, then the same on the right. The wings reach 2r
    /// to each side, so r = 20 gives a span of 80.
    /// </summary>
    private static void Bat(SKCanvas c, float x, float y, float r)
    {
        using var p = Draw.Path(q =>
        {
            q.MoveTo(x, y);
            q.QuadTo(x - r, y - r, x - 2 * r, y - r * 0.3f);
            q.QuadTo(x - 1.5f * r, y, x - 1.4f * r, y + r * 0.3f);
            q.QuadTo(x - 0.7f * r, y, x, y + r * 0.4f);
            q.QuadTo(x + 0.7f * r, y, x + 1.4f * r, y + r * 0.3f);
            q.QuadTo(x + 1.5f * r, y, x + 2 * r, y - r * 0.3f);
            q.QuadTo(x + r, y - r, x, y);
            q.Close();
        });
        using var f = Draw.Fill(Pastel.Hex("#1a0e28"));
        c.DrawPath(p, f);
    }

    /// <summary>
    /// Draws a 600 by 200 rounded banner with a diagonal gradient from a to b, an optional motif
    /// and two lines of text. The seed goes to the Scenery that the motif and the bokeh share, so
    /// random draws made by the motif also shift the bokeh.
    /// </summary>
    internal static SKBitmap Banner(string title, string subtitle, SKColor a, SKColor b, int seed, Action<SKCanvas, Scenery>? motif = null)
    {
        var bmp = Draw.NewBitmap(600, 200);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        using var shape = new SKPath();
        // The inset of 4 leaves room for the border: its 6-pixel line reaches 3 pixels outside
        // this shape, still within the bitmap.
        shape.AddRoundRect(new SKRect(4, 4, 596, 196), 28, 28);
        using (var fill = Draw.Linear(new SKPoint(0, 0), new SKPoint(600, 200), new[] { a, b })) c.DrawPath(shape, fill);
        c.Save();
        c.ClipPath(shape, antialias: true);
        var s = new Scenery(c, 600, 200, "day", seed);
        // The motif runs inside the rounded clip and under the bokeh, text and border. It must
        // balance its own Save and Restore calls, because the Restore below removes only one
        // level.
        motif?.Invoke(c, s);
        s.Bokeh(10, new SKRect(0, 0, 600, 200), SKColors.White);
        c.Restore();
        // The text outline is a darkened form of b, the colour at the lower right end, so white
        // letters stay readable on light gradients.
        Fonts.Centered(c, title, 300, 112, 54, Pastel.Hex("#ffffff"), bold: true, Pastel.Alpha(Pastel.Darker(b, 0.35f), 0.9f), 9);
        Fonts.Centered(c, subtitle, 300, 162, 24, Pastel.Hex("#fffaf4"), bold: true, Pastel.Alpha(Pastel.Darker(b, 0.35f), 0.8f), 5);
        using var border = Draw.Stroke(Pastel.Alpha(SKColors.White, 0.9f), 6);
        c.DrawPath(shape, border);
        return bmp;
    }

    /// <summary>
    /// Draws a 480 by 800 card with the figure standing on its lower edge. The name itself is not
    /// drawn; its length is used only to seed the scattered hearts and bokeh.
    /// </summary>
    public static SKBitmap Profile(FigureArt art, SKColor theme, string name)
    {
        var bmp = Draw.NewBitmap(480, 800);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        using var card = new SKPath();
        card.AddRoundRect(new SKRect(6, 6, 474, 794), 36, 36);
        using (var bg = Draw.Vertical(0, 800, Pastel.Lighter(theme, 0.85f), Pastel.Lighter(theme, 0.5f))) c.DrawPath(card, bg);
        c.Save();
        c.ClipPath(card, antialias: true);
        // Only the length counts, so names of equal length get the same arrangement: four letters
        // give seed 52.
        var s = new Scenery(c, 480, 800, "day", name.Length * 13);
        for (var i = 0; i < 12; i++) Draw.Heart(c, s.Rand(0, 480), s.Rand(0, 800), s.Rand(16, 40), Draw.Fill(Pastel.Alpha(SKColors.White, 0.45f)));
        s.Bokeh(12, new SKRect(0, 0, 480, 800), SKColors.White);
        using var pic = art.Composite(1);
        using var img = SKImage.FromBitmap(pic);
        var f = art.Frame;
        // Crops 840 wide around the head, from 260 above the head point down to the bottom of the
        // figure frame.
        var src = new SKRect(f.Hx - 420, f.Hy - 260, f.Hx + 420, FigureFrame.Height);
        // Keeps the crop's proportions at the card's width of 480 and aligns it with the bottom. A
        // crop 1400 high would give exactly 800; a taller one starts above the card and is
        // clipped, a shorter one leaves background over the head.
        var h = 480 * src.Height / src.Width;
        c.DrawImage(img, src, new SKRect(0, 800 - h, 480, 800), new SKSamplingOptions(SKCubicResampler.Mitchell), null);
        c.Restore();
        using var ring = Draw.Stroke(SKColors.White, 8);
        c.DrawPath(card, ring);
        return bmp;
    }

    /// <summary>
    /// Draws a name plate with the name large and the romanised form small beneath it, on a
    /// gradient that darkens to the theme colour.
    /// </summary>
    public static SKBitmap NamePlate(string name, string roman, SKColor theme)
    {
        var bmp = Draw.NewBitmap(420, 110);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        using var plate = Draw.Path(p =>
        {
            p.MoveTo(30, 10);
            p.LineTo(390, 10);
            // The control point at 414 bows the right side out to 402, halfway between it and the
            // corners at 390; the left side mirrors this and reaches 18.
            p.QuadTo(414, 55, 390, 100);
            p.LineTo(30, 100);
            p.QuadTo(6, 55, 30, 10);
            p.Close();
        });
        using (var fill = Draw.Linear(new SKPoint(0, 10), new SKPoint(0, 100), new[] { Pastel.Lighter(theme, 0.35f), theme })) c.DrawPath(plate, fill);
        using (var edge = Draw.Stroke(SKColors.White, 5)) c.DrawPath(plate, edge);
        Draw.Heart(c, 44, 55, 26, Draw.Fill(Pastel.Alpha(SKColors.White, 0.85f)));
        // Centred on 220 instead of the plate's middle at 210, to balance the heart at the left
        // end.
        Fonts.Centered(c, name, 220, 64, 42, SKColors.White, bold: true, Pastel.Alpha(Pastel.Darker(theme, 0.4f), 0.8f), 6);
        Fonts.Centered(c, roman, 220, 92, 18, Pastel.Hex("#fffaf6"), bold: true);
        return bmp;
    }
}
