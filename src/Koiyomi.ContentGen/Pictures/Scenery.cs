/*
 * Paints reusable background pieces onto a canvas handed in by the caller: skies, clouds, windows,
 * trees, houses, rooms and light effects. A Scenery holds the canvas, the picture size, the time
 * of day and one seeded random generator, which its random pieces share. The same calls in the
 * same order therefore give the same picture, while an added or moved call shifts the random
 * values of what follows. Scenery.Room paints a room and returns a Room object, whose methods turn
 * a place on a wall or floor into canvas points. Pieces are painted straight away, so later calls
 * cover earlier ones, and Tint and Vignette affect only what is already there.
 */
using Koiyomi.ContentGen.Paint;
using SkiaSharp;

namespace Koiyomi.ContentGen.Pictures;

/// <summary>Shared pieces of scenery: skies, clouds, stars, rooms in one-point perspective, trees, light shafts.</summary>
internal sealed class Scenery
{
    /// <summary>
    /// The size is taken as given and not read from the canvas, so the two have to agree. The
    /// canvas still belongs to the caller; nothing here disposes it.
    /// </summary>
    public Scenery(SKCanvas canvas, int width, int height, string time, int seed)
    {
        C = canvas;
        W = width;
        H = height;
        Time = time;
        Rng = new Random(seed);
    }

    public SKCanvas C { get; }
    public int W { get; }
    public int H { get; }
    public string Time { get; }
    public Random Rng { get; }
    /// <summary>
    /// Time is compared exactly, so any text other than "night" or "evening" is treated as day.
    /// </summary>
    public bool Night => Time == "night";
    public bool Evening => Time == "evening";

    public float Rand(float a, float b) => a + (float)Rng.NextDouble() * (b - a);

    /// <summary>
    /// Sky pairs these with four gradient stops, so each time of day must keep four colours.
    /// </summary>
    public SKColor[] SkyColors => Time switch
    {
        "evening" => new[] { Pastel.Hex("#7a78bf"), Pastel.Hex("#e99aa6"), Pastel.Hex("#ffc99a"), Pastel.Hex("#ffe7b8") },
        "night" => new[] { Pastel.Hex("#161a40"), Pastel.Hex("#2c3170"), Pastel.Hex("#5a4f8e"), Pastel.Hex("#8c6f9e") },
        _ => new[] { Pastel.Hex("#8cc8ef"), Pastel.Hex("#b8def6"), Pastel.Hex("#e4f3fb"), Pastel.Hex("#fff3e6") },
    };

    /// <summary>The light that falls into a scene: a warm white by day, amber in the evening, blue at night.</summary>
    public SKColor Light => Time switch
    {
        "evening" => Pastel.Hex("#ffb877"),
        "night" => Pastel.Hex("#9aa8ff"),
        _ => Pastel.Hex("#fff4d6"),
    };

    /// <summary>
    /// Nothing is clipped here: clouds and glows can reach past the area, and a caller who minds
    /// must set a clip, as Window does. The moon comes after the stars so that it covers those
    /// behind it.
    /// </summary>
    public void Sky(SKRect area)
    {
        using var p = Draw.Linear(new SKPoint(0, area.Top), new SKPoint(0, area.Bottom), SkyColors, new[] { 0f, 0.45f, 0.8f, 1f });
        C.DrawRect(area, p);
        if (Night) Stars(area, 140);
        else Clouds(area, Evening ? 4 : 6);
        if (Evening) Draw.Glow(C, area.MidX + Rand(-120, 120), area.Bottom - area.Height * 0.12f, area.Width * 0.45f, Pastel.Alpha(Pastel.Hex("#ffe0a0"), 0.8f));
        if (Night)
        {
            var mx = area.Left + area.Width * Rand(0.6f, 0.85f);
            var my = area.Top + area.Height * Rand(0.12f, 0.3f);
            Draw.Glow(C, mx, my, 90, Pastel.Alpha(Pastel.Hex("#fff6d8"), 0.45f));
            using var moon = Draw.Fill(Pastel.Hex("#fff6dc"));
            C.DrawCircle(mx, my, 30, moon);
        }
    }

    public void Stars(SKRect area, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var x = Rand(area.Left, area.Right);
            // The lowest 15 percent is kept free of stars, so an area 200 high has them only in
            // its top 170.
            var y = Rand(area.Top, area.Bottom - area.Height * 0.15f);
            var r = Rand(0.6f, 2.2f);
            using var p = Draw.Fill(Pastel.Alpha(SKColors.White, Rand(0.4f, 1f)));
            C.DrawCircle(x, y, r, p);
            // Radii run from 0.6 to 2.2, so a little under one star in five is big enough to get
            // the extra sparkle.
            if (r > 1.9f) Draw.Star(C, x, y, r * 4, Pastel.Alpha(SKColors.White, 0.8f));
        }
    }

    public void Clouds(SKRect area, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var cx = Rand(area.Left - 60, area.Right + 60);
            var cy = Rand(area.Top + 40, area.Top + area.Height * 0.6f);
            var s = Rand(50, 110);
            Cloud(cx, cy, s, Evening ? Pastel.Hex("#ffd9c8") : SKColors.White);
        }
    }

    public void Cloud(float cx, float cy, float s, SKColor c)
    {
        // The gradient is set by the cloud's own height, so each one shades from its plain colour
        // at the top to a bluer, slightly thinner tone below.
        using var p = Draw.Vertical(cy - s, cy + s * 0.5f, Pastel.Alpha(c, 0.95f), Pastel.Alpha(Pastel.Mix(c, Pastel.Hex("#c9d6f0"), 0.4f), 0.85f));
        using var path = new SKPath();
        path.AddCircle(cx, cy, s * 0.6f);
        path.AddCircle(cx - s * 0.7f, cy + s * 0.15f, s * 0.45f);
        path.AddCircle(cx + s * 0.7f, cy + s * 0.1f, s * 0.5f);
        path.AddRoundRect(new SKRect(cx - s * 1.1f, cy, cx + s * 1.15f, cy + s * 0.5f), s * 0.25f, s * 0.25f);
        // The puffs and the bar overlap, and Simplify turns them into one outline. If it fails it
        // returns null, and a copy of the raw path is drawn instead.
        using var simple = path.Simplify() ?? new SKPath(path);
        C.DrawPath(simple, p);
    }

    /// <summary>
    /// Give the corners in order round the shape, or its sides will cross. The paint stays the
    /// caller's to dispose.
    /// </summary>
    public void Quad(SKPoint a, SKPoint b, SKPoint c, SKPoint d, SKPaint paint)
    {
        using var p = QuadPath(a, b, c, d);
        C.DrawPath(p, paint);
    }

    /// <summary>
    /// A line width of zero leaves the outline out; otherwise its colour is derived from the fill.
    /// </summary>
    public void Quad(SKPoint a, SKPoint b, SKPoint c, SKPoint d, SKColor color, float line = 0)
    {
        using var p = QuadPath(a, b, c, d);
        using var f = Draw.Fill(color);
        C.DrawPath(p, f);
        if (line > 0)
        {
            using var s = Draw.Stroke(Pastel.Line(color), line);
            C.DrawPath(p, s);
        }
    }

    private static SKPath QuadPath(SKPoint a, SKPoint b, SKPoint c, SKPoint d) => Draw.Path(q =>
    {
        q.MoveTo(a);
        q.LineTo(b);
        q.LineTo(c);
        q.LineTo(d);
        q.Close();
    });

    /// <summary>A room seen from its middle: back wall <paramref name="back"/>, the picture's corners as the near edges.</summary>
    public Room Room(SKRect back, SKColor wall, SKColor floor, SKColor ceiling)
    {
        var r = new Room(this, back);
        // The near corners are the picture's own, which is also where Room puts depth 0, so points
        // from the returned object land on these painted surfaces.
        var tl = new SKPoint(0, 0); var tr = new SKPoint(W, 0); var br = new SKPoint(W, H); var bl = new SKPoint(0, H);
        // Ceiling, floor, side walls, back wall; each with a gentle gradient toward the back.
        using (var p = Draw.Vertical(0, back.Top, Pastel.Darker(ceiling, 0.08f), ceiling)) Quad(tl, tr, new SKPoint(back.Right, back.Top), new SKPoint(back.Left, back.Top), p);
        using (var p = Draw.Vertical(back.Bottom, H, floor, Pastel.Darker(floor, 0.12f))) Quad(new SKPoint(back.Left, back.Bottom), new SKPoint(back.Right, back.Bottom), br, bl, p);
        // Both side walls darken toward the viewer, the right one a little more (0.14 against
        // 0.1), which keeps the two from looking alike.
        using (var p = Draw.Linear(new SKPoint(0, 0), new SKPoint(back.Left, 0), new[] { Pastel.Darker(wall, 0.1f), Pastel.Darker(wall, 0.02f) })) Quad(tl, new SKPoint(back.Left, back.Top), new SKPoint(back.Left, back.Bottom), bl, p);
        using (var p = Draw.Linear(new SKPoint(back.Right, 0), new SKPoint(W, 0), new[] { Pastel.Darker(wall, 0.04f), Pastel.Darker(wall, 0.14f) })) Quad(new SKPoint(back.Right, back.Top), tr, br, new SKPoint(back.Right, back.Bottom), p);
        using (var p = Draw.Vertical(back.Top, back.Bottom, Pastel.Lighter(wall, 0.1f), wall)) C.DrawRect(back, p);
        // The edges are drawn last, over the seams where the surfaces meet.
        using var edge = Draw.Stroke(Pastel.Alpha(Pastel.Line(wall), 0.35f), 2);
        C.DrawLine(0, 0, back.Left, back.Top, edge);
        C.DrawLine(W, 0, back.Right, back.Top, edge);
        C.DrawLine(0, H, back.Left, back.Bottom, edge);
        C.DrawLine(W, H, back.Right, back.Bottom, edge);
        C.DrawRect(back, edge);
        return r;
    }

    /// <summary>Boards or tiles on a floor: lines converging on the vanishing point and crossing lines getting closer.</summary>
    public void FloorLines(SKRect back, SKColor color, int rays, int rows)
    {
        using var s = Draw.Stroke(Pastel.Alpha(color, 0.35f), 2);
        var vp = new SKPoint(back.MidX, back.MidY);
        for (var i = 0; i <= rays; i++)
        {
            // Near ends spread over twice the picture's width, from -W/2 to 1.5 W, while far ends
            // share the width of the back wall; that difference makes the lines fan out. With W =
            // 1000 and 10 rays the near ends are 200 apart. Both steps divide by rays, so it must
            // be at least 1.
            var x = -W * 0.5f + i * (W * 2f / rays);
            var bx = back.Left + (back.Width) * i / rays;
            C.DrawLine(bx, back.Bottom, x, H, s);
        }
        for (var j = 1; j <= rows; j++)
        {
            // The power squeezes the rows together near the back wall: with 4 rows they fall at
            // about 0.05, 0.22, 0.53 and 1 of the way to the near edge.
            var t = MathF.Pow(j / (float)rows, 2.2f);
            var y = back.Bottom + (H - back.Bottom) * t;
            C.DrawLine(0, y, W, y, s);
        }
        _ = vp;
    }

    /// <summary>Soft beams of light from a window down to the floor.</summary>
    public void Shafts(SKPoint a, SKPoint b, SKPoint c, SKPoint d, float strength = 0.35f)
    {
        // The light fades from the middle of edge a-b to the middle of edge c-d, so pass the
        // window side first and the floor side last.
        using var p = Draw.Linear(new SKPoint((a.X + b.X) / 2, (a.Y + b.Y) / 2), new SKPoint((c.X + d.X) / 2, (c.Y + d.Y) / 2),
            new[] { Pastel.Alpha(Light, strength), Pastel.Alpha(Light, 0) });
        // Screen can only lighten what lies beneath, so the beam never greys a bright wall.
        p.BlendMode = SKBlendMode.Screen;
        Quad(a, b, c, d, p);
    }

    /// <summary>A window showing the sky, with a frame, panes and curtains if asked.</summary>
    public void Window(SKRect r, bool curtains, SKColor frame)
    {
        // The clip keeps clouds and glows inside the pane. It has to be undone before the frame
        // and curtains, which reach outside r.
        C.Save();
        C.ClipRect(r);
        // The sky is made 1.4 times as tall as the window, so the pane shows only its upper part.
        // For a window 200 high the sky is 280, and the centre of an evening glow lies about 46
        // below the pane.
        Sky(new SKRect(r.Left, r.Top, r.Right, r.Bottom + r.Height * 0.4f));
        C.Restore();
        using var f = Draw.Stroke(frame, 10);
        C.DrawRect(r, f);
        using var bar = Draw.Stroke(frame, 6);
        C.DrawLine(r.MidX, r.Top, r.MidX, r.Bottom, bar);
        C.DrawLine(r.Left, r.MidY, r.Right, r.MidY, bar);
        if (curtains)
        {
            foreach (var k in new[] { -1f, 1f })
            {
                // k mirrors one shape for both sides, and a step of -k goes inward. In a window
                // 200 wide, the left curtain's top runs from 20 to 44 inside the edge, and its hem
                // reaches 30 to either side of it.
                var x = k < 0 ? r.Left : r.Right;
                using var cur = Draw.Path(q =>
                {
                    q.MoveTo(x - k * 20, r.Top - 20);
                    q.LineTo(x + k * -r.Width * 0.22f, r.Top - 20);
                    q.CubicTo(x + k * -r.Width * 0.14f, r.MidY, x + k * -r.Width * 0.02f, r.Bottom - 40, x + k * 30, r.Bottom + 30);
                    q.LineTo(x - k * 30, r.Bottom + 30);
                    q.Close();
                });
                using var cf = Draw.Vertical(r.Top, r.Bottom, Pastel.Hex("#fbd3dc"), Pastel.Hex("#f2b3c2"));
                Draw.Shape(C, cur, cf, Pastel.Hex("#d98a9c"), 2.5f);
            }
        }
    }

    /// <summary>
    /// x and baseY mark the middle of the trunk's foot, and everything else scales with size. The
    /// crown can reach 1.8 times size above baseY (1.35 for a centre plus 0.45 for its radius), so
    /// leave that much room.
    /// </summary>
    public void Tree(float x, float baseY, float size, SKColor leaves, bool blossom = false)
    {
        using var trunk = Draw.Path(q =>
        {
            q.MoveTo(x - size * 0.08f, baseY);
            q.LineTo(x - size * 0.05f, baseY - size * 0.8f);
            q.LineTo(x + size * 0.05f, baseY - size * 0.8f);
            q.LineTo(x + size * 0.08f, baseY);
            q.Close();
        });
        Draw.Shape(C, trunk, Pastel.Hex("#8a6456"), 2);
        for (var i = 0; i < 7; i++)
        {
            var cx = x + Rand(-0.55f, 0.55f) * size;
            var cy = baseY - size * Rand(0.8f, 1.35f);
            var r = size * Rand(0.3f, 0.45f);
            // The gradient's centre is moved up and left, so each clump looks lit from that side.
            using var p = Draw.Radial(new SKPoint(cx - r * 0.3f, cy - r * 0.4f), r * 1.4f, new[] { Pastel.Lighter(leaves, 0.3f), leaves, Pastel.Darker(leaves, 0.12f) });
            C.DrawCircle(cx, cy, r, p);
        }
        // The blossoms draw from the shared generator, so turning them on also changes whatever
        // random piece is painted next.
        if (blossom)
            for (var i = 0; i < 18; i++)
                Draw.Blossom(C, x + Rand(-0.8f, 0.8f) * size, baseY - size * Rand(0.7f, 1.6f), Rand(5, 10), Rand(0, 72), Pastel.Hex("#fde4ec"));
    }

    public void Petals(int count, SKRect area)
    {
        for (var i = 0; i < count; i++)
            Draw.Petal(C, Rand(area.Left, area.Right), Rand(area.Top, area.Bottom), Rand(6, 13), Rand(0, 360), Pastel.Alpha(Pastel.Hex("#f9c0cf"), Rand(0.6f, 1f)));
    }

    /// <summary>Soft round lights out of focus.</summary>
    public void Bokeh(int count, SKRect area, SKColor color)
    {
        for (var i = 0; i < count; i++)
            Draw.Glow(C, Rand(area.Left, area.Right), Rand(area.Top, area.Bottom), Rand(18, 60), Pastel.Alpha(color, Rand(0.15f, 0.45f)));
    }

    public void Vignette(float strength = 0.35f, SKColor? color = null)
    {
        // The middle stays clear out to 55 percent of the radius. A picture 1000 by 1000 has
        // radius 750 and is clear to about 412; its corners, 707 away, get most of the strength
        // but not all.
        using var p = Draw.Radial(new SKPoint(W / 2f, H / 2f), MathF.Max(W, H) * 0.75f,
            new[] { SKColors.Transparent, SKColors.Transparent, Pastel.Alpha(color ?? Pastel.Hex("#4a2c40"), strength) }, new[] { 0f, 0.55f, 1f });
        C.DrawRect(0, 0, W, H, p);
    }

    /// <summary>The colour of the hour laid over the whole scene.</summary>
    public void Tint()
    {
        // Multiply darkens toward the tint's colour, so anything that should stay bright, such as
        // a lamp, has to be painted after this call. By day nothing is laid over.
        if (Evening)
        {
            using var p = new SKPaint { Color = Pastel.Alpha(Pastel.Hex("#ff9a6a"), 0.16f), BlendMode = SKBlendMode.Multiply };
            C.DrawRect(0, 0, W, H, p);
        }
        else if (Night)
        {
            using var p = new SKPaint { Color = Pastel.Alpha(Pastel.Hex("#3b3f8c"), 0.42f), BlendMode = SKBlendMode.Multiply };
            C.DrawRect(0, 0, W, H, p);
        }
    }

    /// <summary>
    /// Houses are placed from left to right until one starts at or past right, so the last may
    /// stick out beyond it. Scale must be above zero: the step to the next house is multiplied by
    /// it, and at zero the loop would not end.
    /// </summary>
    public void HouseRow(float baseY, float left, float right, float scale, SKColor tone, bool lights)
    {
        var x = left;
        while (x < right)
        {
            var w = Rand(80, 150) * scale;
            var h = Rand(90, 170) * scale;
            var body = Pastel.Mix(tone, Pastel.Hex(Rng.Next(3) switch { 0 => "#fbe6d4", 1 => "#e8e0f0", _ => "#fdf0dc" }), 0.5f);
            using var wall = Draw.Fill(body);
            C.DrawRect(new SKRect(x, baseY - h, x + w, baseY), wall);
            using var roof = Draw.Path(q =>
            {
                q.MoveTo(x - 8 * scale, baseY - h);
                q.LineTo(x + w / 2, baseY - h - 40 * scale);
                q.LineTo(x + w + 8 * scale, baseY - h);
                q.Close();
            });
            Draw.Shape(C, roof, Pastel.Mix(tone, Pastel.Hex(Rng.Next(2) == 0 ? "#c46e6e" : "#6e7fb0"), 0.6f), 2);
            using var win = Draw.Fill(lights ? Pastel.Hex("#ffe3a0") : Pastel.Hex("#cfe6f5"));
            // The limits keep windows off the ground and the right edge. At scale 1, a house 100
            // by 100 gets rows 78 and 34 above the base and columns at 14 and 52, so four windows.
            for (var wy = baseY - h + 22 * scale; wy < baseY - 30 * scale; wy += 44 * scale)
            for (var wx = x + 14 * scale; wx < x + w - 28 * scale; wx += 38 * scale)
                if (!lights || Rng.Next(3) > 0) C.DrawRoundRect(new SKRect(wx, wy, wx + 20 * scale, wy + 24 * scale), 3, 3, win);
            x += w + Rand(4, 16) * scale;
        }
    }
}

/// <summary>
/// Maps places in a painted room to canvas points by straight interpolation between the picture's
/// edges and the back wall. Depth is thus a share of the drawn edge, not a true distance, and
/// values outside 0 to 1 are not clamped but run on past the surface. Use ScaleAt with the same
/// depth to size what stands there.
/// </summary>
internal sealed class Room
{
    public Room(Scenery s, SKRect back)
    {
        S = s;
        Back = back;
    }

    public Scenery S { get; }
    public SKRect Back { get; }

    /// <summary>A point on the left wall: depth 0 at the near edge, 1 at the back wall; v 0 at the ceiling, 1 at the floor.</summary>
    public SKPoint LeftWall(float depth, float v)
    {
        // For a picture 600 high and a back wall from (200, 100) to (800, 500), depth 0.5 and v
        // 0.5 give x = 100, top 50, bottom 550 and so y = 300.
        var x = Back.Left * depth;
        var top = Back.Top * depth;
        var bottom = S.H + (Back.Bottom - S.H) * depth;
        return new SKPoint(x, top + (bottom - top) * v);
    }

    /// <summary>
    /// Mirrors LeftWall, with x running from the picture's right edge in to the back wall: width
    /// 1000 and Back.Right 800 give 900 at depth 0.5.
    /// </summary>
    public SKPoint RightWall(float depth, float v)
    {
        var x = S.W + (Back.Right - S.W) * depth;
        var top = Back.Top * depth;
        var bottom = S.H + (Back.Bottom - S.H) * depth;
        return new SKPoint(x, top + (bottom - top) * v);
    }

    /// <summary>A point on the floor: u 0 left to 1 right, depth 0 near to 1 at the back wall.</summary>
    public SKPoint Floor(float u, float depth)
    {
        // The floor narrows with depth, so the same u moves sideways as depth grows, except at the
        // point where the side edges' pulls cancel out; with a centred back wall that is u = 0.5.
        var left = Back.Left * depth;
        var right = S.W + (Back.Right - S.W) * depth;
        var y = S.H + (Back.Bottom - S.H) * depth;
        return new SKPoint(left + (right - left) * u, y);
    }

    /// <summary>Scale of something standing at that depth compared with the near edge.</summary>
    public float ScaleAt(float depth) => 1f + (Back.Width / S.W - 1f) * depth;
}
