/*
 * Paints a named scene at a given hour into a new bitmap. Paint prepares a canvas scaled to a
 * fixed 720 by 1280 space, wraps it in a Scenery that carries the canvas, the hour and the random
 * source, and picks the scene method by name. Scene methods work from back to front, because later
 * drawing covers earlier drawing. Interiors first get a Room, whose Floor, LeftWall and RightWall
 * turn fractions of the room into canvas points, while most outdoor scenes begin with the sky.
 * Where Tint is called, whatever is drawn after it keeps its own colours.
 */
using Koiyomi.ContentGen.Paint;
using SkiaSharp;

namespace Koiyomi.ContentGen.Pictures;

/// <summary>Paints the scenes behind the story: rooms and places with depth, light and the colour of the hour.</summary>
public static class BackgroundPainter
{
    /// <summary>
    /// The scene methods use literal coordinates laid out for this size. Changing these constants
    /// would not move those literals; to get another output size, pass width and height to Paint
    /// instead.
    /// </summary>
    public const int Width = 720, Height = 1280;

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it. The canvas is released on return,
    /// but the pixels stay with the bitmap. A scene name that matches no case gives a plain sky
    /// rather than an error.
    /// </summary>
    public static SKBitmap Paint(string scene, string time, int seed, int width = Width, int height = Height)
    {
        var bmp = Draw.NewBitmap(width, height);
        using var c = new SKCanvas(bmp);
        c.Clear(Pastel.Cream);
        // Maps the 720 by 1280 layout onto the requested size: a width of 360 gives a factor of
        // 0.5. The casts are needed, since integer division of 360 by 720 would give 0 and
        // collapse the drawing. A size with other proportions stretches the picture, because the
        // two axes scale separately.
        c.Scale(width / (float)Width, height / (float)Height);
        var s = new Scenery(c, Width, Height, time, seed);
        switch (scene)
        {
            case "classroom": Classroom(s); break;
            case "corridor": Corridor(s); break;
            case "rooftop": Rooftop(s); break;
            case "room": HeroineRoom(s); break;
            case "street": Street(s); break;
            case "park": Park(s); break;
            case "cafe": Cafe(s); break;
            case "station": Station(s); break;
            case "gate": Gate(s); break;
            case "library": Library(s); break;
            case "memory": Memory(s, bmp); break;
            case "starsky": StarSky(s); break;
            case "seaside": Seaside(s); break;
            case "town": Town(s); break;
            default: s.Sky(new SKRect(0, 0, Width, Height)); break;
        }
        // Memory finishes with its own fade to pale edges, so it is left out here.
        if (scene != "memory") s.Vignette(0.22f);
        return bmp;
    }

    /// <summary>
    /// Draws one desk standing at a floor point, with each measure multiplied by the room's scale
    /// at that depth. At k = 1 the top is 150 wide and seen as a band 60 high, its front edge 120
    /// above the floor point. Its back edge is drawn 12 narrower on each side to suggest
    /// perspective.
    /// </summary>
    private static void Desk(Scenery s, Room room, float u, float depth, SKColor wood)
    {
        var k = room.ScaleAt(depth);
        var p = room.Floor(u, depth);
        float w = 150 * k, d = 60 * k, h = 120 * k;
        var top = new SKRect(p.X - w / 2, p.Y - h - d, p.X + w / 2, p.Y - h);
        using var leg = Draw.Stroke(Pastel.Hex("#9aa0ad"), 5 * k);
        c(s).DrawLine(top.Left + 10 * k, top.Bottom, top.Left + 12 * k, p.Y, leg);
        c(s).DrawLine(top.Right - 10 * k, top.Bottom, top.Right - 12 * k, p.Y, leg);
        s.Quad(new SKPoint(top.Left + 12 * k, top.Top), new SKPoint(top.Right - 12 * k, top.Top), new SKPoint(top.Right, top.Bottom), new SKPoint(top.Left, top.Bottom), Pastel.Lighter(wood, 0.15f), 2 * k);
        // The front board goes on after the legs and hides their upper ends, which start at the
        // same edge.
        using var front = Draw.Fill(Pastel.Darker(wood, 0.1f));
        c(s).DrawRect(new SKRect(top.Left, top.Bottom, top.Right, top.Bottom + 12 * k), front);
        // The chair behind it.
        using var chair = Draw.Fill(Pastel.Hex("#b98e6e"));
        // At k = 1 the chair back spans 200 to 240 above the floor point. The desk top ends at
        // 180, so the two never overlap and their order does not matter.
        c(s).DrawRoundRect(new SKRect(p.X - w * 0.28f, p.Y - h - d - 60 * k, p.X + w * 0.28f, p.Y - h - d - 20 * k), 6 * k, 6 * k, chair);
    }

    private static SKCanvas c(Scenery s) => s.C;

    private static void Classroom(Scenery s)
    {
        var wall = s.Evening ? Pastel.Hex("#f6dcc6") : Pastel.Hex("#f7efe4");
        var room = s.Room(new SKRect(150, 330, 570, 700), wall, Pastel.Hex("#d9b38c"), Pastel.Hex("#fbf7f1"));
        s.FloorLines(room.Back, Pastel.Hex("#a07850"), 10, 9);
        // Blackboard on the back wall.
        var board = new SKRect(190, 400, 530, 560);
        using (var p = Draw.Vertical(board.Top, board.Bottom, Pastel.Hex("#4f7a68"), Pastel.Hex("#3f6656"))) s.C.DrawRoundRect(board, 4, 4, p);
        using (var f = Draw.Stroke(Pastel.Hex("#a8825e"), 7)) s.C.DrawRoundRect(board, 4, 4, f);
        using (var chalk = Draw.Stroke(Pastel.Alpha(SKColors.White, 0.75f), 3))
        {
            // The four lines sit at y = 430, 458, 486 and 514. With lengths from 110 to 230 they
            // end at x = 445 at the furthest, which leaves the space around x = 480 free for the
            // heart.
            for (var i = 0; i < 4; i++) s.C.DrawLine(215, 430 + i * 28, 215 + s.Rand(110, 230), 430 + i * 28, chalk);
            Draw.Heart(s.C, 480, 520, 30, Draw.Stroke(Pastel.Alpha(Pastel.Hex("#ffc4d2"), 0.9f), 3));
        }
        // The clock covers y = 350 to 390, which fits between the top of the back wall at 330 and
        // the top of the blackboard at 400.
        using (var clock = Draw.Fill(SKColors.White)) s.C.DrawCircle(360, 370, 20, clock);
        using (var hands = Draw.Stroke(Pastel.Ink, 2)) { s.C.DrawLine(360, 370, 360, 356, hands); s.C.DrawLine(360, 370, 370, 374, hands); }
        // Windows along the left wall, the light falling across the floor.
        for (var i = 0; i < 3; i++)
        {
            // The three windows cover depths 0.12 to 0.34, 0.42 to 0.64 and 0.72 to 0.94, with
            // 0.08 of wall between them. A fourth would start at 1.02, past the end of the wall.
            float d0 = 0.12f + i * 0.3f, d1 = d0 + 0.22f;
            var a = room.LeftWall(d0, 0.18f); var b = room.LeftWall(d1, 0.2f); var cc = room.LeftWall(d1, 0.62f); var d = room.LeftWall(d0, 0.6f);
            using (var sky = Draw.Linear(a, cc, s.SkyColors)) s.Quad(a, b, cc, d, sky);
            using (var fr = Draw.Stroke(Pastel.Hex("#e8e2da"), 6))
            using (var path = Draw.Path(q => { q.MoveTo(a); q.LineTo(b); q.LineTo(cc); q.LineTo(d); q.Close(); })) s.C.DrawPath(path, fr);
            // The shaft starts at the window's two lower corners and ends at two floor points
            // whose depths are scaled from the same d1 and d0, so the patch of light moves along
            // with its window.
            s.Shafts(d, cc, room.Floor(0.55f, d1 * 0.7f), room.Floor(0.35f, d0 * 0.5f), s.Evening ? 0.45f : 0.35f);
        }
        var wood = Pastel.Hex("#e3c096");
        // The 0.75 row is drawn before the 0.45 row, so desks in the second row cover the first
        // where they overlap. Swapping the depths would reverse that.
        foreach (var depth in new[] { 0.75f, 0.45f })
        foreach (var u in new[] { 0.22f, 0.5f, 0.78f })
            Desk(s, room, u, depth, wood);
        s.Tint();
    }

    private static void Corridor(Scenery s)
    {
        var room = s.Room(new SKRect(290, 470, 430, 640), Pastel.Hex("#f4ede3"), Pastel.Hex("#c9d3dc"), Pastel.Hex("#fbfaf6"));
        s.FloorLines(room.Back, Pastel.Hex("#8c9aa8"), 4, 14);
        for (var i = 0; i < 6; i++)
        {
            // Windows start at depths 0.05, 0.21 and so on up to 0.85, each 0.1 long, so the last
            // ends at 0.95, just short of the far end. The doors reuse d0 and d1 with a small
            // inset, which puts each one opposite a window.
            var d0 = 0.05f + i * 0.16f;
            var d1 = d0 + 0.1f;
            var a = room.LeftWall(d0, 0.15f); var b = room.LeftWall(d1, 0.15f); var cc = room.LeftWall(d1, 0.55f); var d = room.LeftWall(d0, 0.55f);
            using (var sky = Draw.Linear(a, cc, s.SkyColors)) s.Quad(a, b, cc, d, sky);
            s.Shafts(d, cc, room.Floor(0.7f, d1 * 0.85f), room.Floor(0.4f, d0 * 0.8f), 0.28f);
            // Doors on the right.
            var da = room.RightWall(d0 + 0.02f, 0.3f); var db = room.RightWall(d1 - 0.01f, 0.3f); var dc = room.RightWall(d1 - 0.01f, 1f); var dd = room.RightWall(d0 + 0.02f, 1f);
            s.Quad(da, db, dc, dd, Pastel.Hex("#d9b896"), 2);
        }
        // Ceiling lights.
        for (var i = 0; i < 6; i++)
        {
            // The exponent below 1 makes the steps shrink with distance: t goes 0, 0.24, 0.42 and
            // ends near 0.86. With the back wall's top at 470, the first lamp is at y = 94 with a
            // half width of 60, and the last near y = 419 with a half width of about 18.
            var t = MathF.Pow(i / 6f, 0.8f);
            var y = room.Back.Top * (0.2f + t * 0.8f);
            var hw = 60 * (1 - t * 0.8f);
            using var l = Draw.Fill(Pastel.Hex("#fffdf0"));
            s.C.DrawRoundRect(new SKRect(360 - hw, y, 360 + hw, y + 10 * (1 - t * 0.7f)), 4, 4, l);
            Draw.Glow(s.C, 360, y, hw * 1.6f, Pastel.Alpha(Pastel.Hex("#fff8d8"), 0.35f));
        }
        // Glossy floor reflection down the middle.
        using var gloss = Draw.Vertical(room.Back.Bottom, Height, Pastel.Alpha(SKColors.White, 0.35f), Pastel.Alpha(SKColors.White, 0f));
        // The strip widens from 60 at the back wall to 200 at the bottom edge, following the
        // floor's perspective, while its white fades from 0.35 to nothing.
        s.Quad(new SKPoint(330, room.Back.Bottom), new SKPoint(390, room.Back.Bottom), new SKPoint(460, Height), new SKPoint(260, Height), gloss);
        s.Tint();
    }

    private static void Rooftop(Scenery s)
    {
        s.Sky(new SKRect(0, 0, Width, 820));
        // Distant town.
        var tone = s.Night ? Pastel.Hex("#4b4f86") : Pastel.Hex("#b9c4e0");
        s.HouseRow(820, -20, Width + 20, 0.7f, tone, s.Night);
        // The haze takes the last sky colour and grows from clear to 0.6, so the feet of the
        // houses melt into the sky. It runs 10 past the roof's edge at 820, and the floor painted
        // next covers that overlap.
        using (var haze = Draw.Vertical(700, 830, Pastel.Alpha(s.SkyColors[^1], 0), Pastel.Alpha(s.SkyColors[^1], 0.6f))) s.C.DrawRect(0, 700, Width, 130, haze);
        // Concrete floor.
        using (var floor = Draw.Vertical(820, Height, Pastel.Hex("#d8d2cc"), Pastel.Hex("#b8b0aa"))) s.C.DrawRect(0, 820, Width, Height - 820, floor);
        using (var seams = Draw.Stroke(Pastel.Alpha(Pastel.Hex("#8d857e"), 0.4f), 2))
        {
            // Nine seams fan out from the middle: they are 60 apart at y = 880 and 260 apart at
            // the bottom edge.
            for (var i = 0; i <= 8; i++) s.C.DrawLine(360 + (i - 4) * 60, 880, 360 + (i - 4) * 260, Height, seams);
            // Each gap grows with the distance below 820, so rows spread out toward the viewer:
            // 900, 948, then about 1013.
            for (var y = 900f; y < Height; y += (y - 820) * 0.35f + 20) s.C.DrawLine(0, y, Width, y, seams);
        }
        // The fence: posts and a diamond mesh.
        using var post = Draw.Stroke(Pastel.Hex("#7b8b7c"), 8);
        using var mesh = Draw.Stroke(Pastel.Alpha(Pastel.Hex("#6f7f70"), 0.55f), 2);
        s.C.DrawLine(0, 640, Width, 640, post);
        s.C.DrawLine(0, 860, Width, 860, post);
        for (var x = 0; x <= Width; x += 120) s.C.DrawLine(x, 630, x, 870, post);
        // Each step adds two crossing lines, 220 across and 220 down, so the mesh lies at 45
        // degrees. Starting at -240 and running past the right edge matters, because lines that
        // begin outside the canvas are needed to fill its sides.
        for (var x = -240; x < Width + 240; x += 22)
        {
            s.C.DrawLine(x, 640, x + 220, 860, mesh);
            s.C.DrawLine(x + 220, 640, x, 860, mesh);
        }
        // A water tank on legs on the right.
        using (var legs = Draw.Stroke(Pastel.Hex("#8d9a92"), 8))
        {
            s.C.DrawLine(560, 620, 556, 700, legs);
            s.C.DrawLine(680, 620, 684, 700, legs);
        }
        using var tank = Draw.Path(q =>
        {
            q.AddRoundRect(new SKRect(540, 470, 700, 630), 12, 12);
        });
        // The legs begin at y = 620, inside the tank's body that ends at 630, so painting the body
        // after them hides their upper ends. Both gradient points have y = 0, so the shading runs
        // purely from left to right and makes the tank look round.
        using (var tf = Draw.Linear(new SKPoint(540, 0), new SKPoint(700, 0), new[] { Pastel.Hex("#f4f6f2"), Pastel.Hex("#d8ddd6"), Pastel.Hex("#b9c0b8") })) Draw.Shape(s.C, tank, tf, Pastel.Hex("#7f8a84"), 3);
        using (var top = Draw.Fill(Pastel.Hex("#e6eae4"))) s.C.DrawOval(new SKRect(540, 458, 700, 484), top);
        using (var band = Draw.Stroke(Pastel.Alpha(Pastel.Hex("#7f8a84"), 0.6f), 3)) { s.C.DrawLine(542, 520, 698, 520, band); s.C.DrawLine(542, 580, 698, 580, band); }
        s.Tint();
        // Drawn after Tint, so the lights along the foot of the town keep their warm colour at
        // night.
        if (s.Night) s.Bokeh(10, new SKRect(0, 740, Width, 830), Pastel.Hex("#ffd98a"));
    }

    private static void HeroineRoom(Scenery s)
    {
        var room = s.Room(new SKRect(120, 360, 600, 760), Pastel.Hex("#fde8ec"), Pastel.Hex("#e7c8a6"), Pastel.Hex("#fff8f6"));
        // Striped wallpaper on the back wall.
        using (var stripe = Draw.Fill(Pastel.Alpha(Pastel.Hex("#f7cdd8"), 0.6f)))
            for (var x = room.Back.Left + 10; x < room.Back.Right; x += 40) s.C.DrawRect(new SKRect(x, room.Back.Top, x + 14, room.Back.Bottom), stripe);
        s.FloorLines(room.Back, Pastel.Hex("#b88d66"), 8, 8);
        var win = new SKRect(230, 420, 490, 620);
        s.Window(win, curtains: true, Pastel.Hex("#ffffff"));
        s.Shafts(new SKPoint(win.Left, win.Bottom), new SKPoint(win.Right, win.Bottom), new SKPoint(520, 1100), new SKPoint(140, 1100), 0.3f);
        // Rug.
        using (var rug = Draw.Fill(Pastel.Alpha(Pastel.Hex("#f8b9c8"), 0.8f))) s.C.DrawOval(new SKRect(140, 960, 560, 1130), rug);
        // Bed along the right wall, seen as a box in perspective with a quilt and a pillow.
        SKPoint Up(SKPoint p, float depth, float h) => new(p.X, p.Y - h * room.ScaleAt(depth));
        // Up raises a floor point by a height scaled for its depth, which turns the bed's floor
        // outline into a box. The outline runs to 1.02 across, slightly past the right wall, so
        // that no gap shows there. The quilt lies 12 above the bed's height of 120.
        float d0 = 0.25f, d1 = 0.8f, u0 = 0.6f, bedH = 120, quiltH = 132;
        var a = room.Floor(u0, d0); var b = room.Floor(1.02f, d0); var cc = room.Floor(1.02f, d1); var d = room.Floor(u0, d1);
        // The side facing the room comes first, then the end at d0, then the quilt on top. The
        // quilt has to be last because it covers the upper edges of both.
        s.Quad(a, Up(a, d0, bedH), Up(d, d1, bedH), d, Pastel.Hex("#e9c7a8"), 3);
        s.Quad(a, b, Up(b, d0, bedH), Up(a, d0, bedH), Pastel.Hex("#f1d3b6"), 3);
        s.Quad(Up(a, d0, quiltH), Up(b, d0, quiltH), Up(cc, d1, quiltH), Up(d, d1, quiltH), Pastel.Hex("#fbd3dd"), 3);
        using (var hem = Draw.Stroke(Pastel.Hex("#f2a9bb"), 5)) s.C.DrawLine(Up(a, d0, quiltH - 8), Up(b, d0, quiltH - 8), hem);
        var pc = room.Floor(0.82f, d1 - 0.07f);
        var pk = room.ScaleAt(d1 - 0.07f);
        using (var pillow = new SKPath())
        {
            // The pillow reaches from 128 to 172 above the floor point. Its lower edge is 4 below
            // the quilt's height of 132, so it seems to rest on the quilt instead of floating over
            // it.
            pillow.AddRoundRect(new SKRect(pc.X - 70 * pk, pc.Y - (quiltH + 40) * pk, pc.X + 70 * pk, pc.Y - (quiltH - 4) * pk), 20 * pk, 20 * pk);
            Draw.Shape(s.C, pillow, Pastel.Hex("#ffffff"), 3);
        }
        // Desk and a shelf on the left with a plush bear.
        s.Quad(new SKPoint(0, 760), new SKPoint(170, 780), new SKPoint(170, 800), new SKPoint(0, 790), Pastel.Hex("#f1d3b0"), 2);
        using (var lamp = Draw.Fill(Pastel.Hex("#ffd9a0"))) s.C.DrawOval(new SKRect(60, 700, 120, 745), lamp);
        Draw.Glow(s.C, 90, 720, 90, Pastel.Alpha(Pastel.Hex("#fff0c8"), 0.5f));
        using (var shelf = Draw.Fill(Pastel.Hex("#e8c9a8"))) s.C.DrawRect(new SKRect(130, 560, 200, 574), shelf);
        Bear(s.C, 165, 540, 26);
        s.Tint();
    }

    /// <summary>
    /// Here (x, y) is the centre of the head and r its radius. The ears reach 1.13 r above that
    /// point and the body 2.3 r below it, so a caller has to leave more room underneath than above.
    /// </summary>
    internal static void Bear(SKCanvas c, float x, float y, float r)
    {
        var fur = Pastel.Hex("#e2b894");
        using var f = Draw.Fill(fur);
        using var l = Draw.Stroke(Pastel.Line(fur), 2);
        // Ears, head and body are each filled and outlined before the next one starts. The order
        // hides the inner part of the ears behind the head and the chin behind the body; outlining
        // them all at the end would show the overlapping lines.
        foreach (var (dx, dy, rr) in new[] { (-0.75f, -0.75f, 0.38f), (0.75f, -0.75f, 0.38f), (0f, 0f, 1f), (0f, 1.4f, 0.9f) })
        {
            c.DrawCircle(x + dx * r, y + dy * r, rr * r, f);
            c.DrawCircle(x + dx * r, y + dy * r, rr * r, l);
        }
        using var eye = Draw.Fill(Pastel.Ink);
        c.DrawCircle(x - r * 0.35f, y - r * 0.05f, r * 0.1f, eye);
        c.DrawCircle(x + r * 0.35f, y - r * 0.05f, r * 0.1f, eye);
        using var bow = Draw.Fill(Pastel.Hex("#f08ca4"));
        c.DrawCircle(x, y + r * 0.75f, r * 0.2f, bow);
    }

    private static void Street(Scenery s)
    {
        s.Sky(new SKRect(0, 0, Width, 700));
        var tone = Pastel.Hex("#e6b8a8");
        // Houses along both sides, smaller toward the vanishing point.
        var walls = new[] { "#fbe2cc", "#f6d6d0", "#efe0f0", "#fff0d8" };
        var roofs = new[] { "#c47b76", "#8f89b8", "#b88a6a", "#d08a9a" };
        // Runs from the far houses to the near ones, so that near ones cover far ones. At i = 6
        // the scale is about 0.39 and the base is at y = 760; at i = 0 they are 1.5 and 1120.
        for (var i = 6; i >= 0; i--)
        {
            var t = i / 7f;
            var scale = 1.5f - t * 1.3f;
            var baseY = 700 + (1 - t) * 420;
            foreach (var k in new[] { -1f, 1f })
            {
                var xNear = 360 + k * (40 + 250 * (1 - t));
                var hw = 120 * scale;
                var h = 260 * scale;
                var rect = k < 0 ? new SKRect(xNear - hw * 2, baseY - h, xNear, baseY) : new SKRect(xNear, baseY - h, xNear + hw * 2, baseY);
                // The right side is shifted by one colour, so houses facing each other differ. The
                // blend toward tone rises from 0.15 for the nearest pair to about 0.46 for the
                // farthest, which makes distant walls look hazy.
                var wallCol = Pastel.Mix(Pastel.Hex(walls[(i + (k > 0 ? 1 : 0)) % walls.Length]), tone, 0.15f + t * 0.35f);
                using (var house = new SKPath()) { house.AddRect(rect); Draw.Shape(s.C, house, wallCol, 2.5f * scale + 0.5f); }
                using var roof = Draw.Path(q => { q.MoveTo(rect.Left - 14 * scale, rect.Top); q.LineTo(rect.MidX, rect.Top - 70 * scale); q.LineTo(rect.Right + 14 * scale, rect.Top); q.Close(); });
                // Doubling i keeps the left side on roof entries 0 and 2 and the right side on 1
                // and 3, so the two sides never share a roof colour. This relies on the list
                // having four entries.
                Draw.Shape(s.C, roof, Pastel.Hex(roofs[(i * 2 + (k > 0 ? 1 : 0)) % roofs.Length]), 2.5f * scale + 0.5f);
                using var win = Draw.Fill(Pastel.Hex("#ffdf9e"));
                foreach (var wx in new[] { rect.Left + hw * 0.45f, rect.Right - hw * 0.45f - 44 * scale })
                {
                    s.C.DrawRoundRect(new SKRect(wx, rect.Top + 50 * scale, wx + 44 * scale, rect.Top + 104 * scale), 5, 5, win);
                    Draw.Glow(s.C, wx + 22 * scale, rect.Top + 77 * scale, 60 * scale, Pastel.Alpha(Pastel.Hex("#ffd27a"), 0.45f));
                }
                // A low block wall in front of each house.
                using var wall = new SKPath();
                // The wall is drawn over the lowest 50 * scale of the house. The windows end 104 *
                // scale below the top of a house 260 * scale high, so they stay clear of it.
                wall.AddRect(new SKRect(rect.Left, baseY - 50 * scale, rect.Right, baseY));
                Draw.Shape(s.C, wall, Pastel.Mix(Pastel.Hex("#e6d8cc"), tone, t * 0.4f), 2 * scale + 0.5f);
            }
        }
        // Road.
        using (var road = Draw.Vertical(700, Height, Pastel.Hex("#b8a0a8"), Pastel.Hex("#8f7b88")))
            s.Quad(new SKPoint(335, 700), new SKPoint(385, 700), new SKPoint(Width - 40, Height), new SKPoint(40, Height), road);
        // Dashes and gaps grow with the distance below 690: the first starts at y = 720 and is
        // about 11 long, the next starts at 747 and is about 17 long.
        using (var mid = Draw.Stroke(Pastel.Alpha(SKColors.White, 0.75f), 6))
            for (var y = 720f; y < Height; y += (y - 690) * 0.5f + 12) s.C.DrawLine(360, y, 360, y + (y - 690) * 0.22f + 4, mid);
        // Utility poles and the wires between them.
        using var pole = Draw.Stroke(Pastel.Hex("#6e5a66"), 10);
        using var wire = Draw.Stroke(Pastel.Alpha(Pastel.Hex("#5a4a56"), 0.7f), 2);
        // Empty marks that no pole has been drawn yet, so the first pole gets no wire. It works as
        // a marker because none of the pole tops listed below is at (0, 0).
        var prev = SKPoint.Empty;
        foreach (var (x, top, bottom) in new[] { (640f, 180f, 1180f), (520f, 460f, 860f), (450f, 580f, 760f) })
        {
            s.C.DrawLine(x, top, x, bottom, pole);
            if (prev != SKPoint.Empty)
            {
                // A quadratic curve passes halfway between its chord and its control point at the
                // middle, so lowering the control point by 30 makes the wire sag by 15. The
                // builder runs inside Path before prev is reassigned, so it still sees the
                // previous pole.
                using var w = Draw.Path(q => { q.MoveTo(prev); q.QuadTo((prev.X + x) / 2, (prev.Y + top) / 2 + 30, x, top); });
                s.C.DrawPath(w, wire);
            }
            prev = new SKPoint(x, top);
        }
        Lamp(s, 110, 1100, 1.3f);
        s.Tint();
    }

    /// <summary>
    /// Here (x, y) is the foot of the pole and k scales the whole lamp. At k = 1 the pole is 330
    /// high and its head reaches 360. The glow is drawn last and has a radius of 150 around the
    /// head, so it also lightens part of the pole.
    /// </summary>
    private static void Lamp(Scenery s, float x, float y, float k)
    {
        using var pole = Draw.Stroke(Pastel.Hex("#5c5468"), 8 * k);
        s.C.DrawLine(x, y, x, y - 330 * k, pole);
        using var head = Draw.Fill(Pastel.Hex("#fff4d0"));
        s.C.DrawRoundRect(new SKRect(x - 26 * k, y - 360 * k, x + 26 * k, y - 326 * k), 10, 10, head);
        Draw.Glow(s.C, x, y - 340 * k, 150 * k, Pastel.Alpha(Pastel.Hex("#ffe7a0"), 0.55f));
    }

    private static void Park(Scenery s)
    {
        s.Sky(new SKRect(0, 0, Width, 800));
        using (var ground = Draw.Vertical(760, Height, Pastel.Hex("#6f8a6e"), Pastel.Hex("#4e664f"))) s.C.DrawRect(0, 760, Width, Height - 760, ground);
        using (var path = Draw.Vertical(760, Height, Pastel.Hex("#d8c2a8"), Pastel.Hex("#b49e86")))
        using (var p = Draw.Path(q => { q.MoveTo(340, 770); q.CubicTo(300, 900, 520, 1000, 460, Height); q.LineTo(180, Height); q.CubicTo(260, 1000, 250, 880, 320, 770); q.Close(); }))
            s.C.DrawPath(p, path);
        foreach (var (x, y, size) in new[] { (80f, 800f, 190f), (640f, 820f, 230f), (250f, 760f, 110f), (520f, 770f, 120f), (400f, 750f, 80f) })
            s.Tree(x, y, size, Pastel.Hex("#5f8a6a"));
        // A bench in the lamp's light.
        s.Quad(new SKPoint(470, 1010), new SKPoint(660, 1000), new SKPoint(660, 1030), new SKPoint(470, 1040), Pastel.Hex("#b98a6a"), 2);
        s.Quad(new SKPoint(470, 950), new SKPoint(660, 940), new SKPoint(660, 970), new SKPoint(470, 980), Pastel.Hex("#b98a6a"), 2);
        s.Tint();
        // The lamp and the bokeh follow Tint on purpose of brightness: the hour's colour is not
        // laid over them. Moving them above that call would tint them as well.
        Lamp(s, 420, 1040, 1.1f);
        s.Bokeh(16, new SKRect(0, 600, Width, 900), Pastel.Hex("#fff0b0"));
    }

    private static void Cafe(Scenery s)
    {
        var room = s.Room(new SKRect(140, 380, 580, 760), Pastel.Hex("#f3dcc4"), Pastel.Hex("#b8865e"), Pastel.Hex("#efd9c0"));
        s.FloorLines(room.Back, Pastel.Hex("#7e5838"), 12, 10);
        // A big window onto the street.
        var win = new SKRect(170, 420, 550, 640);
        s.Window(win, curtains: false, Pastel.Hex("#8d6648"));
        s.Shafts(new SKPoint(win.Left, win.Bottom), new SKPoint(win.Right, win.Bottom), new SKPoint(600, 1150), new SKPoint(100, 1150), 0.25f);
        // Counter with shelves of jars.
        s.Quad(new SKPoint(0, 760), new SKPoint(150, 740), new SKPoint(150, 900), new SKPoint(0, 1000), Pastel.Hex("#a67650"), 2);
        // Jars stand 30 apart and each is 4 higher than the one before. That matches the slope of
        // the counter's upper edge, which rises 20 over its 150 of width.
        using (var jar = Draw.Fill(Pastel.Alpha(Pastel.Hex("#fff2de"), 0.9f)))
            for (var i = 0; i < 4; i++) s.C.DrawRoundRect(new SKRect(20 + i * 30, 690 - i * 4, 44 + i * 30, 730 - i * 4), 6, 6, jar);
        // Pendant lamps.
        foreach (var x in new[] { 220f, 360f, 500f })
        {
            using var cord = Draw.Stroke(Pastel.Hex("#6a4a3a"), 2);
            s.C.DrawLine(x, 0, x, 260, cord);
            // The shade's narrow top, 28 wide, starts at y = 260 exactly where the cord ends, and
            // it widens to 80 at y = 300. The glow is centred 10 below that opening and drawn
            // after the shade, so it spills over it.
            using var shade = Draw.Path(q => { q.MoveTo(x - 40, 300); q.LineTo(x - 14, 260); q.LineTo(x + 14, 260); q.LineTo(x + 40, 300); q.Close(); });
            Draw.Shape(s.C, shade, Pastel.Hex("#e9a86a"), 2);
            Draw.Glow(s.C, x, 310, 110, Pastel.Alpha(Pastel.Hex("#ffdca0"), 0.6f));
        }
        // A round table with two cups in front.
        using (var top = Draw.Fill(Pastel.Hex("#f6e7d4"))) s.C.DrawOval(new SKRect(180, 960, 540, 1060), top);
        using (var edge = Draw.Stroke(Pastel.Hex("#c9a884"), 4)) s.C.DrawOval(new SKRect(180, 960, 540, 1060), edge);
        Cup(s.C, 300, 990, Pastel.Hex("#ffffff"));
        Cup(s.C, 420, 1000, Pastel.Hex("#fde1e8"));
        s.Tint();
    }

    /// <summary>
    /// The body runs from the rim at y - 30 to the bottom at y + 12 and is 56 wide at the rim; the
    /// steam rises as far as y - 90. To stand a cup on a surface, place y about 12 above the spot
    /// where it should rest.
    /// </summary>
    internal static void Cup(SKCanvas c, float x, float y, SKColor color)
    {
        using var body = Draw.Path(q => { q.MoveTo(x - 28, y - 30); q.LineTo(x + 28, y - 30); q.QuadTo(x + 26, y + 10, x, y + 12); q.QuadTo(x - 26, y + 10, x - 28, y - 30); q.Close(); });
        Draw.Shape(c, body, color, 2.5f);
        using var coffee = Draw.Fill(Pastel.Hex("#9c6a4c"));
        // The oval is centred on the rim line and painted over the body, so the cup looks open
        // from above.
        c.DrawOval(new SKRect(x - 26, y - 36, x + 26, y - 24), coffee);
        using var handle = Draw.Stroke(Pastel.Line(color), 4);
        // Starting at -90 degrees and sweeping 180 clockwise draws just the right half of the
        // oval, which leaves the handle open toward the cup.
        c.DrawArc(new SKRect(x + 20, y - 24, x + 42, y - 2), -90, 180, false, handle);
        using var steam = Draw.Stroke(Pastel.Alpha(SKColors.White, 0.7f), 3);
        using var sp = Draw.Path(q => { q.MoveTo(x - 6, y - 44); q.CubicTo(x - 16, y - 60, x + 6, y - 70, x - 4, y - 90); });
        c.DrawPath(sp, steam);
    }

    private static void Station(Scenery s)
    {
        s.Sky(new SKRect(0, 0, Width, 760));
        s.HouseRow(760, -20, Width + 20, 0.5f, Pastel.Hex("#c9d2ea"), false);
        // Rails running to the vanishing point.
        using (var bed = Draw.Vertical(760, Height, Pastel.Hex("#a8a0a0"), Pastel.Hex("#8a8080"))) s.Quad(new SKPoint(300, 760), new SKPoint(420, 760), new SKPoint(Width, 1100), new SKPoint(0, Height), bed);
        using (var rail = Draw.Stroke(Pastel.Hex("#d8d4d8"), 5))
        {
            s.C.DrawLine(340, 760, 120, Height, rail);
            s.C.DrawLine(380, 760, 520, Height, rail);
        }
        // Here t is the fraction of the way from the horizon at y = 760 to the bottom edge. It
        // must start above 0 and grows by larger steps each time (0.05, 0.095, about 0.154), so
        // the ties spread out toward the viewer.
        using (var tie = Draw.Stroke(Pastel.Hex("#7a6a62"), 6))
            for (var t = 0.05f; t < 1; t += t * 0.3f + 0.03f)
            {
                var y = 760 + (Height - 760) * t;
                // The factors 220 and 140 are the sideways travel of the left and right rails, so
                // each tie follows them at its own height and sticks out by 20 * t on both sides.
                // If the rails move, these numbers have to change too.
                s.C.DrawLine(340 - 220 * t - 20 * t, y, 380 + 140 * t + 20 * t, y, tie);
            }
        // Platform on the right with its yellow line.
        using (var plat = Draw.Vertical(760, Height, Pastel.Hex("#e9e2da"), Pastel.Hex("#cfc6bc"))) s.Quad(new SKPoint(430, 750), new SKPoint(Width, 750), new SKPoint(Width, Height), new SKPoint(560, Height), plat);
        using (var line = Draw.Stroke(Pastel.Hex("#f3cf6a"), 10)) s.C.DrawLine(455, 760, 620, Height, line);
        // Roof canopy and pillars.
        using (var roof = Draw.Fill(Pastel.Hex("#8796b8"))) s.Quad(new SKPoint(400, 520), new SKPoint(Width, 380), new SKPoint(Width, 440), new SKPoint(400, 540), roof);
        // Each pillar starts inside the canopy's band, so no gap shows: at x = 560 the canopy
        // spans y = 450 to 490 and the pillar begins at 480. The feet rise from 1000 to 780 as the
        // pillars get farther away.
        using (var pil = Draw.Stroke(Pastel.Hex("#7a86a8"), 12))
            foreach (var (x, y0, y1) in new[] { (690f, 430f, 1000f), (560f, 480f, 840f), (480f, 510f, 780f) }) s.C.DrawLine(x, y0, x, y1, pil);
        // Station sign.
        using (var sign = new SKPath()) { sign.AddRoundRect(new SKRect(520, 560, 700, 620), 8, 8); Draw.Shape(s.C, sign, SKColors.White, 3); }
        // The y passed is the text's baseline, not its middle, so 602 lies below the sign's centre
        // at 590. The x of 610 is the middle of the sign, which spans 520 to 700.
        Fonts.Centered(s.C, "潮見駅", 610, 602, 30, Pastel.Ink, bold: true);
        s.Tint();
    }

    /// <summary>
    /// Memory calls this method as well and works on its result, so a change here also alters that
    /// scene.
    /// </summary>
    private static void Gate(Scenery s)
    {
        s.Sky(new SKRect(0, 0, Width, 800));
        // School building behind the gate.
        using (var school = Draw.Vertical(420, 780, Pastel.Hex("#fbf3ea"), Pastel.Hex("#e9ddd0"))) s.C.DrawRect(new SKRect(80, 440, 640, 780), school);
        using (var win = Draw.Fill(Pastel.Hex("#bcd9ee")))
            for (var y = 470; y < 740; y += 70)
            for (var x = 110; x < 620; x += 62) s.C.DrawRect(new SKRect(x, y, x + 40, y + 40), win);
        using (var clock = Draw.Fill(SKColors.White)) s.C.DrawCircle(360, 400, 34, clock);
        using (var tower = Draw.Fill(Pastel.Hex("#f1e4d6"))) s.C.DrawRect(new SKRect(310, 360, 410, 440), tower);
        // This face has to follow the tower, whose rectangle would otherwise cover it.
        using (var clock2 = Draw.Fill(SKColors.White)) s.C.DrawCircle(360, 400, 30, clock2);
        using (var h = Draw.Stroke(Pastel.Ink, 3)) { s.C.DrawLine(360, 400, 360, 380, h); s.C.DrawLine(360, 400, 375, 405, h); }
        using (var ground = Draw.Vertical(780, Height, Pastel.Hex("#e8d8c4"), Pastel.Hex("#cdb9a2"))) s.C.DrawRect(0, 780, Width, Height - 780, ground);
        // Gate pillars.
        foreach (var x in new[] { 40f, 580f })
        {
            using var pillar = new SKPath();
            pillar.AddRect(new SKRect(x, 640, x + 100, 1120));
            Draw.Shape(s.C, pillar, Pastel.Hex("#d9cfc4"), 3);
        }
        // The plate is centred on the right pillar, with 16 to spare on each side: the pillar
        // spans x = 580 to 680 and the plate 596 to 664.
        using (var plate = new SKPath()) { plate.AddRect(new SKRect(596, 720, 664, 900)); Draw.Shape(s.C, plate, Pastel.Hex("#f7f1e6"), 2); }
        // Cherry trees on both sides and petals in the air.
        s.Tree(20, 900, 260, Pastel.Hex("#f6bccb"), blossom: true);
        s.Tree(700, 920, 280, Pastel.Hex("#f4b3c4"), blossom: true);
        // Petals cover the whole canvas and come after the building, pillars and trees, so they
        // drift in front of all of them.
        s.Petals(60, new SKRect(0, 0, Width, Height));
        s.Tint();
    }

    private static void Library(Scenery s)
    {
        var room = s.Room(new SKRect(220, 380, 500, 700), Pastel.Hex("#efe0cc"), Pastel.Hex("#b58d68"), Pastel.Hex("#f6ece0"));
        s.FloorLines(room.Back, Pastel.Hex("#7e5a3e"), 6, 10);
        var win = new SKRect(260, 420, 460, 640);
        s.Window(win, curtains: false, Pastel.Hex("#8a6448"));
        s.Shafts(new SKPoint(win.Left, win.Bottom), new SKPoint(win.Right, win.Bottom), new SKPoint(560, Height), new SKPoint(160, Height), 0.35f);
        // Shelves on both walls: rows of book spines getting smaller with depth.
        var spines = new[] { "#c9787a", "#7f9cc4", "#e0b36a", "#8fb39a", "#b59ad0", "#e69a7a", "#f2d3a0" };
        foreach (var left in new[] { true, false })
        {
            for (var row = 0; row < 6; row++)
            {
                // Rows start at 0.1, 0.24 and so on down to 0.8. Books take 0.12 of the 0.14
                // between rows, and the board runs at 0.125, directly under them.
                var v0 = 0.1f + row * 0.14f;
                for (var d = 0f; d < 0.95f; d += 0.05f)
                {
                    SKPoint P(float dd, float vv) => left ? room.LeftWall(dd, vv) : room.RightWall(dd, vv);
                    // The brown share grows with depth, from 0.15 at the near end to about 0.42 at
                    // d = 0.9, so the shelves darken toward the back. Next excludes its upper
                    // bound, so the index stays within the list.
                    var col = Pastel.Mix(Pastel.Hex(spines[s.Rng.Next(spines.Length)]), Pastel.Hex("#6b4a38"), 0.15f + d * 0.3f);
                    // A spine is 0.045 deep while the loop moves by 0.05, which leaves a thin gap
                    // between books.
                    s.Quad(P(d, v0), P(d + 0.045f, v0 + 0.01f), P(d + 0.045f, v0 + 0.12f), P(d, v0 + 0.12f), col);
                }
                using var board = Draw.Stroke(Pastel.Hex("#8a6448"), 6);
                var a = left ? room.LeftWall(0, v0 + 0.125f) : room.RightWall(0, v0 + 0.125f);
                var b = left ? room.LeftWall(1, v0 + 0.125f) : room.RightWall(1, v0 + 0.125f);
                s.C.DrawLine(a, b, board);
            }
        }
        s.Bokeh(12, new SKRect(200, 380, 520, 900), Pastel.Hex("#fff2c8"));
        s.Tint();
    }

    private static void Memory(Scenery s, SKBitmap target)
    {
        // A remembered afternoon: the school gate in spring, washed into sepia and fading at the edges.
        Gate(s);
        // Pushes any pending drawing into the bitmap before its pixels are copied.
        s.C.Flush();
        // The picture is redrawn onto its own bitmap, so it needs a separate copy as the source;
        // reading and writing the same pixels would mix old and new ones.
        using var copy = target.Copy();
        // Each row yields one output channel from red, green, blue, alpha and a constant. A mid
        // grey of 0.5 becomes about 0.70, 0.58 and 0.44, a warm tan, while white exceeds 1 in red
        // and green and is clamped there. The last row leaves alpha unchanged.
        using var sepia = SKColorFilter.CreateColorMatrix(new float[]
        {
            0.39f, 0.72f, 0.17f, 0, 0.06f,
            0.33f, 0.64f, 0.15f, 0, 0.02f,
            0.26f, 0.5f, 0.12f, 0, 0,
            0, 0, 0, 1, 0,
        });
        using var blur = SKImageFilter.CreateBlur(2.5f, 2.5f);
        using var p = new SKPaint { ColorFilter = sepia, ImageFilter = blur };
        s.C.DrawBitmap(copy, 0, 0, p);
        using var glow = Draw.Radial(new SKPoint(Width / 2f, Height * 0.42f), Height * 0.7f,
            new[] { Pastel.Alpha(Pastel.Hex("#fff4dc"), 0.25f), Pastel.Alpha(Pastel.Hex("#fff4dc"), 0f), Pastel.Alpha(Pastel.Hex("#fff8ec"), 0.95f) }, new[] { 0f, 0.5f, 1f });
        // The gradient is clear halfway out, at 448 from its centre, and nearly opaque at 896. The
        // lower corners, about 825 away, get an alpha near 0.8 and the upper ones about 0.42,
        // while the sides level with the centre, 360 away, stay almost clear.
        s.C.DrawRect(0, 0, Width, Height, glow);
    }

    private static void StarSky(Scenery s)
    {
        // The sky is a fixed gradient here instead of the one s.Sky draws, and Tint is not called.
        using (var sky = Draw.Vertical(0, Height, Pastel.Hex("#0f1236"), Pastel.Hex("#2a2c6e"), Pastel.Hex("#6a4f8e"), Pastel.Hex("#c88aa8"))) s.C.DrawRect(0, 0, Width, Height, sky);
        // The milky way: a band of soft glows and dense small stars.
        for (var i = 0; i < 40; i++)
        {
            var t = i / 40f;
            // Centres climb from the lower left to the upper right in steps of 23 across and 20
            // up. That is far less than the radius of 60 to 130, so the faint glows overlap and
            // build up into a continuous band.
            Draw.Glow(s.C, -100 + t * 920 + s.Rand(-40, 40), 900 - t * 800 + s.Rand(-40, 40), s.Rand(60, 130), Pastel.Alpha(Pastel.Hex("#c8b8ff"), 0.12f));
        }
        s.Stars(new SKRect(0, 0, Width, Height), 420);
        // The gradient uses the same two points as the line below, so the streak fades from 0.9 to
        // nothing over exactly its length. Linear sets neither stroke width nor cap, so both are
        // set here.
        using (var shoot = Draw.Linear(new SKPoint(520, 160), new SKPoint(380, 260), new[] { Pastel.Alpha(SKColors.White, 0.9f), Pastel.Alpha(SKColors.White, 0) }))
        {
            shoot.Style = SKPaintStyle.Stroke;
            shoot.StrokeWidth = 3;
            shoot.StrokeCap = SKStrokeCap.Round;
            s.C.DrawLine(520, 160, 380, 260, shoot);
        }
        // Hill silhouette with a lone tree.
        using var hill = Draw.Path(q => { q.MoveTo(0, 1080); q.CubicTo(200, 1000, 480, 1010, Width, 1060); q.LineTo(Width, Height); q.LineTo(0, Height); q.Close(); });
        using var hf = Draw.Fill(Pastel.Hex("#231d45"));
        // Filled after the stars, which were scattered over the full canvas, so the hill hides
        // those below the skyline.
        s.C.DrawPath(hill, hf);
        s.Tree(560, 1030, 120, Pastel.Hex("#2b2452"));
    }

    private static void Seaside(Scenery s)
    {
        s.Sky(new SKRect(0, 0, Width, 700));
        // The sea with the sun's glitter.
        using (var sea = Draw.Vertical(660, 900, Pastel.Hex("#7fc3df"), Pastel.Hex("#4f9cc6"))) s.C.DrawRect(0, 660, Width, 260, sea);
        using (var isle = Draw.Fill(Pastel.Hex("#9cb8c8"))) s.C.DrawOval(new SKRect(80, 640, 260, 690), isle);
        using (var glint = Draw.Stroke(Pastel.Alpha(SKColors.White, 0.8f), 3))
            for (var i = 0; i < 40; i++)
            {
                var y = s.Rand(670, 900);
                var x = s.Rand(0, Width);
                s.C.DrawLine(x, y, x + s.Rand(10, 40), y, glint);
            }
        // Beach and the edge of the waves.
        using (var sand = Draw.Vertical(880, Height, Pastel.Hex("#f8e6c8"), Pastel.Hex("#e8cfa8"))) s.C.DrawRect(0, 900, Width, Height - 900, sand);
        using var foam = Draw.Fill(Pastel.Alpha(SKColors.White, 0.9f));
        using var wave = Draw.Path(q =>
        {
            q.MoveTo(0, 880);
            // Each curve bulges down between points at y = 905 and reaches about 917 in the
            // middle. The last one ends at x = 810, beyond the right edge, so the foam spans the
            // full width and covers the straight seam between sea and sand at 900.
            for (var x = 0; x <= Width; x += 90) q.QuadTo(x + 45, 930, x + 90, 905);
            q.LineTo(Width, 880);
            q.Close();
        });
        s.C.DrawPath(wave, foam);
        // Shells.
        foreach (var (x, y) in new[] { (160f, 1100f), (520f, 1180f), (600f, 1020f) })
        {
            using var shell = Draw.Fill(Pastel.Hex("#fbd4d8"));
            s.C.DrawOval(new SKRect(x - 14, y - 10, x + 14, y + 10), shell);
        }
        s.Tint();
    }

    private static void Town(Scenery s)
    {
        s.Sky(new SKRect(0, 0, Width, 900));
        // Hills and rows of houses fading with distance.
        using (var hills = Draw.Fill(Pastel.Hex("#b8c8e0")))
        using (var hp = Draw.Path(q => { q.MoveTo(0, 600); q.CubicTo(200, 520, 400, 640, Width, 560); q.LineTo(Width, 800); q.LineTo(0, 800); q.Close(); })) s.C.DrawPath(hp, hills);
        // Rows go from far to near, with growing size and lower base: 0.45 at 680, 0.65 at 780
        // and, after the river, 1.0 at 1000.
        s.HouseRow(680, -20, Width + 20, 0.45f, Pastel.Hex("#c8d2ea"), false);
        s.HouseRow(780, -20, Width + 20, 0.65f, Pastel.Hex("#e2d0d8"), false);
        // A river winding through.
        using (var river = Draw.Vertical(780, Height, Pastel.Hex("#a8d4ec"), Pastel.Hex("#7fb8da")))
        using (var rp = Draw.Path(q => { q.MoveTo(300, 780); q.CubicTo(200, 900, 560, 1000, 420, Height); q.LineTo(620, Height); q.CubicTo(720, 1000, 380, 900, 380, 780); q.Close(); }))
        {
            // The field must be painted before the river, since it fills the whole width below 780
            // and would cover the water.
            using (var field = Draw.Vertical(780, Height, Pastel.Hex("#cfe0b8"), Pastel.Hex("#a8c890"))) s.C.DrawRect(0, 780, Width, Height - 780, field);
            s.C.DrawPath(rp, river);
        }
        s.HouseRow(1000, -20, 260, 1.0f, Pastel.Hex("#f4d8c8"), false);
        s.Tree(640, 1120, 200, Pastel.Hex("#f4b8c8"), blossom: true);
        s.Petals(25, new SKRect(0, 600, Width, Height));
        s.Tint();
    }
}
