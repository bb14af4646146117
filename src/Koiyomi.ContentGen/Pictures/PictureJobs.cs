/*
 * Yields the jobs that paint the still pictures of the screens and write them as PNG files: icon,
 * logo, title, avatars with their backgrounds, event banners, profiles and name plates. Make walks
 * the tables Cast, Avatars and Events, and a row's place in Avatars or Events gives its file
 * number. A job paints through UiPainter only when it is run, asking the art function for any
 * figure it needs. Banners also get a drawing from Motif, chosen by the same number as the event.
 */
using Koiyomi.ContentGen.Paint;
using SkiaSharp;

namespace Koiyomi.ContentGen.Pictures;

/// <summary>The screens' pictures under Pictures/.</summary>
internal static class PictureJobs
{
    /// <summary>
    /// Code is the part of a figure name that ties it to this person, while File goes into the
    /// names of the written pictures. Changing either one breaks a different link.
    /// </summary>
    public sealed record Person(string Code, string File, string Name, string Roman, SKColor Theme);

    public static readonly Person[] Cast =
    {
        new("ZEN", "zenji", "氷室 善治", "HIMURO ZENJI", StillPainter.Theme("ZEN")),
        new("KOU", "kouki", "日向 光輝", "HINATA KOUKI", StillPainter.Theme("KOU")),
        new("REN", "rensuke", "月城 蓮介", "TSUKISHIRO RENSUKE", StillPainter.Theme("REN")),
        new("YUZ", "yuzu", "春野 柚", "HARUNO YUZU", StillPainter.Theme("YUZ")),
    };

    /// <summary>Avatars in number order: figure, face index.</summary>
    public static readonly (string figure, int face)[] Avatars =
    {
        ("FGR_YUZ_A_001", 1), ("FGR_ZEN_A_001", 1), ("FGR_KOU_A_001", 2), ("FGR_REN_A_001", 1),
        ("FGR_YUZ_B_001", 2), ("FGR_ZEN_B_001", 6), ("FGR_KOU_B_001", 1), ("FGR_REN_B_001", 7),
    };

    /// <summary>
    /// Row order matters beyond the file name: row n also gets seed 800 + n and motif n. Moving a
    /// row therefore gives its title another background drawing, unless the cases in Motif are
    /// moved with it.
    /// </summary>
    public static readonly (string title, string sub, string a, string b)[] Events =
    {
        ("放課後ファントム", "PHANTOM", "#9a8fd8", "#5b5a9e"),
        ("恋するアルバイト", "WORKS", "#ffc79a", "#e98a6a"),
        ("入れかわりスイッチ", "SWITCH", "#9ed8e8", "#5f9cc8"),
        ("どうぶつパニック", "ANIMAL", "#c8e6a8", "#7fb87a"),
        ("月夜のヴァンパイア", "VAMPIRE", "#c06a8a", "#5a2a5a"),
    };

    public static IEnumerable<ContentGenerator.Job> Make(Recipes recipes, Output output, Func<string, FigureArt> art)
    {
        yield return new("icon and logo", () =>
        {
            using var icon = UiPainter.Icon();
            output.File("Pictures/Icon/icon.png", Draw.Png(icon));
            using var logo = UiPainter.Logo();
            output.File("Pictures/Logo/logo.png", Draw.Png(logo));
        });
        yield return new("title", () =>
        {
            using var title = UiPainter.Title(art);
            output.File("Pictures/Title/title.png", Draw.Png(title));
        });
        for (var i = 0; i < Avatars.Length; i++)
        {
            var n = i + 1;
            var (figure, face) = Avatars[i];
            yield return new($"avatar {n}", () =>
            {
                // The owner is found by the code between underscores, so FGR_YUZ_A_001 takes the
                // theme of YUZ. First throws if no code matches, so a new avatar figure needs its
                // person in Cast.
                var person = Cast.First(p => figure.Contains("_" + p.Code + "_"));
                using var pic = UiPainter.Avatar(art(figure), face, person.Theme);
                output.File($"Pictures/Avatars/avatar_{n:00}.png", Draw.Png(pic));
            });
        }
        for (var n = 1; n <= UiPainter.AvatarBackgrounds.Length; n++)
        {
            // A for loop has one n for all its rounds, and the job runs after n has moved on; k
            // keeps this round's number.
            var k = n;
            yield return new($"avatar background {k}", () =>
            {
                using var pic = UiPainter.AvatarBackground(k);
                output.File($"Pictures/AvatarBG/bg_{k:00}.png", Draw.Png(pic));
            });
        }
        for (var i = 0; i < Events.Length; i++)
        {
            var n = i + 1;
            var e = Events[i];
            yield return new($"banner {n}", () =>
            {
                using var pic = UiPainter.Banner(e.title, e.sub, Pastel.Hex(e.a), Pastel.Hex(e.b), 800 + n, Motif(n));
                output.File($"Pictures/Banners/event_{n:00}.png", Draw.Png(pic));
            });
        }
        foreach (var p in Cast)
        {
            yield return new($"profile {p.File}", () =>
            {
                // A new person in Cast needs a figure named with their code and _A_001, because
                // the name is built here and not looked up in a table.
                using var pic = UiPainter.Profile(art($"FGR_{p.Code}_A_001"), p.Theme, p.Name);
                output.File($"Pictures/Profiles/profile_{p.File}.png", Draw.Png(pic));
                using var plate = UiPainter.NamePlate(p.Name, p.Roman, p.Theme);
                output.File($"Pictures/NamePlates/name_{p.File}.png", Draw.Png(plate));
            });
        }
    }

    /// <summary>A little picture behind each banner's title.</summary>
    private static Action<SKCanvas, Scenery> Motif(int n) => (c, s) =>
    {
        // The positions are fixed for an area 600 wide and 200 high. Random places come from the
        // scenery's generator, so they repeat for the same seed. Event 5, and any number without a
        // case, gets the moon.
        switch (n)
        {
            case 1:
                s.Stars(new SKRect(0, 0, 600, 200), 40);
                for (var i = 0; i < 3; i++) Ghost(c, 80 + i * 220, 70 + (i % 2) * 40, 30);
                break;
            case 2:
                for (var i = 0; i < 4; i++) BackgroundPainter.Cup(c, 60 + i * 160, 150, Pastel.Hex("#fff6ee"));
                break;
            case 3:
                for (var i = 0; i < 6; i++) Draw.Star(c, s.Rand(0, 600), s.Rand(0, 200), s.Rand(14, 30), Pastel.Alpha(SKColors.White, 0.8f));
                // Both arcs sweep 260 degrees but start at 200 and 20, half a turn apart, so their
                // gaps face opposite ways.
                using (var arrow = Draw.Stroke(Pastel.Alpha(SKColors.White, 0.7f), 8)) { c.DrawArc(new SKRect(40, 30, 200, 190), 200, 260, false, arrow); c.DrawArc(new SKRect(400, 30, 560, 190), 20, 260, false, arrow); }
                break;
            case 4:
                for (var i = 0; i < 8; i++) Paw(c, 40 + i * 75, 60 + (i % 2) * 80, 18);
                break;
            default:
                using (var moon = Draw.Fill(Pastel.Alpha(Pastel.Hex("#ffe8e0"), 0.9f))) c.DrawCircle(520, 60, 40, moon);
                s.Stars(new SKRect(0, 0, 600, 200), 30);
                break;
        }
    };

    private static void Ghost(SKCanvas c, float x, float y, float r)
    {
        using var p = Draw.Path(q =>
        {
            q.AddCircle(x, y, r);
            q.AddRect(new SKRect(x - r, y, x + r, y + r * 1.3f));
        });
        using var f = Draw.Fill(Pastel.Alpha(SKColors.White, 0.7f));
        // Simplify joins head and body into one outline. It returns null when it fails, and then a
        // copy is drawn; a copy, because p is disposed by its own using.
        using var simple = p.Simplify() ?? new SKPath(p);
        c.DrawPath(simple, f);
        using var eye = Draw.Fill(Pastel.Alpha(Pastel.Hex("#5b5a9e"), 0.8f));
        c.DrawCircle(x - r * 0.35f, y, r * 0.12f, eye);
        c.DrawCircle(x + r * 0.35f, y, r * 0.12f, eye);
    }

    private static void Paw(SKCanvas c, float x, float y, float r)
    {
        using var f = Draw.Fill(Pastel.Alpha(SKColors.White, 0.65f));
        c.DrawOval(new SKRect(x - r, y - r * 0.6f, x + r, y + r * 0.9f), f);
        // Math.Abs(i) lowers the outer toes: with r = 18 the middle one sits 18.9 above y and the
        // other two 13.5.
        for (var i = -1; i <= 1; i += 1) c.DrawCircle(x + i * r * 0.75f, y - r * 1.05f + Math.Abs(i) * r * 0.3f, r * 0.38f, f);
    }
}
