/*
 * Lays out the pictures and sounds of a generated content folder on one PNG, so that they can be
 * looked over at a glance. Write gathers labelled bitmaps section by section from helpers that
 * read loose files or zip bundles, works out where each tile goes, and only then draws, since the
 * height of the sheet depends on the layout. A folder or bundle that is missing gives an empty
 * section, not an error. The helpers hand their bitmaps over to Write, which disposes them once
 * they are drawn.
 */
using System.IO.Compression;
using System.Text.RegularExpressions;
using Koiyomi.ContentGen.Paint;
using SkiaSharp;

namespace Koiyomi.ContentGen;

/// <summary>
/// One big picture of everything in a generated content folder, read back from the files and bundles the way
/// the game reads them (faces cut from the sheet by their pattern and laid on the body), for looking over.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// The width is fixed and only the height grows with the content; with the padding, tiles wrap
    /// at x = 2384.
    /// </summary>
    private const int SheetWidth = 2400;
    private const int Pad = 16;

    public static void Write(string dir, string output)
    {
        // tileH is the tallest a picture of that section is drawn, and also the height of each of
        // its rows.
        var sections = new List<(string title, List<(string label, SKBitmap pic)> items, int tileH)>();
        sections.Add(("Figures (face FAC_NORMAL laid on by its pattern)", Figures(dir, face: 0), 400));
        sections.Add(("Faces of every figure", FaceRows(dir), 150));
        sections.Add(("Backgrounds (bg)", BundlePictures(Path.Combine(dir, "FireBase", "bg")), 320));
        sections.Add(("Stills (stl)", BundlePictures(Path.Combine(dir, "FireBase", "stl")), 320));
        // Thumbnails are narrower than their names: the common prefix goes.
        sections.Add(("Thumbnails (IMG_STL_…)", Files(Path.Combine(dir, "Pictures", "Thumbnails"))
            .Select(t => (t.Item1.Replace("IMG_STL_", ""), t.Item2)).ToList(), 120));
        sections.Add(("Logo, title, icon", Files(Path.Combine(dir, "Pictures", "Logo"))
            .Concat(Files(Path.Combine(dir, "Pictures", "Title"))).Concat(Files(Path.Combine(dir, "Pictures", "Icon"))).ToList(), 360));
        sections.Add(("Avatars", Files(Path.Combine(dir, "Pictures", "Avatars")), 200));
        sections.Add(("Avatar backgrounds", Files(Path.Combine(dir, "Pictures", "AvatarBG")), 280));
        sections.Add(("Event banners", Files(Path.Combine(dir, "Pictures", "Banners")), 150));
        sections.Add(("Profiles", Files(Path.Combine(dir, "Pictures", "Profiles")), 360));
        sections.Add(("Name plates", Files(Path.Combine(dir, "Pictures", "NamePlates")), 110));
        sections.Add(("Opening movie (every 12th frame)", MovieFrames(Path.Combine(dir, "Movie", "opening")), 260));
        sections.Add(("Music and voices (waveforms)", Waves(dir), 90));

        // Lay out rows of tiles scaled to each section's tile height.
        var placed = new List<(SKBitmap pic, SKRect rect, string label)>();
        var titles = new List<(string text, float y)>();
        float y = Pad;
        foreach (var (title, items, tileH) in sections)
        {
            titles.Add((title, y + 30));
            // The title's baseline is 30 below the section's top, so starting the tiles at 46
            // leaves a gap under it.
            y += 46;
            float x = Pad;
            foreach (var (label, pic) in items)
            {
                // Small pictures keep their own size rather than being blown up.
                var h = Math.Min(tileH, pic.Height);
                // The width follows the height to keep the proportions: at tileH 400, an 800 ×
                // 1600 picture becomes 200 × 400, while a 100 × 50 one stays as it is.
                var w = pic.Width * (h / (float)pic.Height);
                // The test x > Pad keeps a picture wider than the sheet on the row it starts;
                // without it, such a picture would first leave an empty row behind.
                if (x + w > SheetWidth - Pad && x > Pad)
                {
                    x = Pad;
                    // The 30 between rows holds the labels, whose baseline is 20 below the tiles.
                    y += tileH + 30;
                }
                // Tiles stand on the bottom of their row, so labels line up even where heights
                // differ.
                placed.Add((pic, new SKRect(x, y + tileH - h, x + w, y + tileH), label));
                x += w + Pad;
            }
            // This runs for an empty section too: at tileH 320 it still takes 46 + 320 + 40 = 406,
            // which shows as a titled gap.
            y += tileH + 40;
        }

        var height = (int)Math.Ceiling(y + Pad);
        using var bmp = Draw.NewBitmap(SheetWidth, height);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(Pastel.Hex("#f4ece6"));
            using var check = Draw.Fill(Pastel.Hex("#e6dcd6"));
            using var paint = new SKPaint { IsAntialias = true };
            var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
            foreach (var (pic, rect, label) in placed)
            {
                // A checker behind transparent pictures.
                c.Save();
                // The squares are always 16 wide and high, so without the clip those at the right
                // and bottom edges would spill over the tile.
                c.ClipRect(rect);
                // Odd rows start 16 further right and squares are 32 apart, which makes the
                // checker.
                for (var cy = rect.Top; cy < rect.Bottom; cy += 16)
                for (var cx = rect.Left + ((int)((cy - rect.Top) / 16) % 2) * 16; cx < rect.Right; cx += 32)
                    c.DrawRect(cx, cy, 16, 16, check);
                c.Restore();
                using var img = SKImage.FromBitmap(pic);
                c.DrawImage(img, rect, sampling, paint);
                Fonts.Centered(c, label, rect.MidX, rect.Bottom + 20, 15, Pastel.Ink);
            }
            foreach (var (text, ty) in titles)
            {
                using var font = Fonts.Font(28, bold: true);
                using var p = Draw.Fill(Pastel.DeepRose);
                c.DrawText(text, Pad, ty, SKTextAlign.Left, font, p);
            }
        }
        // The pictures must live until here, because placed only refers to them and they are drawn
        // after the whole layout is done.
        foreach (var p in placed.Select(p => p.pic).Distinct()) p.Dispose();
        var outDir = Path.GetDirectoryName(Path.GetFullPath(output));
        if (!string.IsNullOrEmpty(outDir)) Directory.CreateDirectory(outDir);
        File.WriteAllBytes(output, Draw.Png(bmp));
    }

    /// <summary>
    /// Reads the faces in the order they stand in the text; callers pick a face by its place in
    /// this list, which is separate from its "index" value.
    /// </summary>
    internal static List<(string name, int posX, int posY, int w, int h, int index, string file)> ReadPattern(string text)
    {
        var list = new List<(string, int, int, int, int, int, string)>();
        // The match is on exact text: key order, line breaks and the lack of indentation all
        // count. An entry laid out otherwise is passed over silently, so a change in how the
        // pattern is written must be made here too. UV_X, UV_Y and time have to be there but are
        // not returned.
        foreach (Match m in Regex.Matches(text, "\"(FAC[^\"]*)\": \\{\n\"fileName\": \"([^\"]*)\",\n\"posX\": (-?\\d+),\n\"posY\": (-?\\d+),\n" +
                                               "\"UV_X\": -?\\d+,\n\"UV_Y\": -?\\d+,\n\"UV_W\": (\\d+),\n\"UV_H\": (\\d+),\n\"index\": (\\d+),\n\"time\": -?\\d+\n\\}"))
        {
            int I(int g) => int.Parse(m.Groups[g].Value);
            list.Add((m.Groups[1].Value, I(3), I(4), I(5), I(6), I(7), m.Groups[2].Value));
        }
        return list;
    }

    /// <summary>The body with one face laid on as the stage does: the cut cell centred at (posX, posY) from the body's centre.</summary>
    internal static SKBitmap? Compose(Dictionary<string, byte[]> bundle, int faceIndex)
    {
        // Without a body or a pattern there is no figure to show, and callers skip the null.
        if (!bundle.TryGetValue("base_image.png", out var bodyBytes) || !bundle.TryGetValue("pattern.json", out var patBytes)) return null;
        var faces = ReadPattern(System.Text.Encoding.UTF8.GetString(patBytes));
        using var body = SKBitmap.Decode(bodyBytes);
        var result = Draw.NewBitmap(body.Width, body.Height);
        using var c = new SKCanvas(result);
        c.Clear(SKColors.Transparent);
        c.DrawBitmap(body, 0, 0);
        // A face past the end of the list, or one whose sheet is not in the bundle, leaves the
        // bare body as the result.
        if (faceIndex < faces.Count && bundle.TryGetValue(faces[faceIndex].file + ".png", out var sheetBytes))
        {
            var f = faces[faceIndex];
            using var sheet = SKBitmap.Decode(sheetBytes);
            // The source cell comes from the face's own index and size, not from faceIndex, which
            // only chose the entry.
            var src = Pictures.FigureFrame.CutSource(f.index, f.w, f.h);
            var dst = Pictures.FigureFrame.CutTarget(body.Width, body.Height, f.posX, f.posY, f.w, f.h);
            c.DrawBitmap(sheet, src, dst);
        }
        return result;
    }

    /// <summary>
    /// One composed picture for each bundle, labelled with its file name; face is a place in the
    /// pattern's list, so 0 is the first one listed.
    /// </summary>
    private static List<(string, SKBitmap)> Figures(string dir, int face)
    {
        var list = new List<(string, SKBitmap)>();
        foreach (var file in BundleFiles(Path.Combine(dir, "FireBase", "face")))
        {
            var b = ReadBundle(file);
            var pic = Compose(b, face);
            if (pic != null) list.Add((Path.GetFileName(file), pic));
        }
        return list;
    }

    /// <summary>
    /// Composes the whole figure anew for every face and cuts out the part around it, so each tile
    /// shows the face in place on the body.
    /// </summary>
    private static List<(string, SKBitmap)> FaceRows(string dir)
    {
        var list = new List<(string, SKBitmap)>();
        foreach (var file in BundleFiles(Path.Combine(dir, "FireBase", "face")))
        {
            var b = ReadBundle(file);
            if (!b.TryGetValue("pattern.json", out var pat)) continue;
            var faces = ReadPattern(System.Text.Encoding.UTF8.GetString(pat));
            for (var i = 0; i < faces.Count; i++)
            {
                using var whole = Compose(b, i);
                if (whole == null) continue;
                var f = faces[i];
                // posX and posY count from the body's centre: on an 800 × 1600 body, (0, -300)
                // gives (400, 500).
                var cx = whole.Width / 2 + f.posX;
                var cy = whole.Height / 2 + f.posY;
                // The crop is 340 × 360 and reaches further up than down from the face's centre;
                // for (400, 500) it runs from (230, 280) to (570, 640).
                var crop = new SKRectI(cx - 170, cy - 220, cx + 170, cy + 140);
                var tile = Draw.NewBitmap(crop.Width, crop.Height);
                whole.ExtractSubset(tile, crop);
                // The subset shares its pixels with whole, which is disposed at the end of this
                // pass, so the tile that is kept must be a copy.
                var copy = tile.Copy();
                tile.Dispose();
                // Only a figure's first face carries the bundle's file name, which marks where the
                // next figure begins in the run of tiles.
                list.Add((f.name.Replace("FAC_", "") + (i == 0 ? " " + Path.GetFileName(file) : ""), copy));
            }
        }
        return list;
    }

    private static IEnumerable<string> BundleFiles(string dir) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal) : Enumerable.Empty<string>();

    /// <summary>
    /// Unpacks every entry into memory, including the one that holds the bundle's name, so callers
    /// pick theirs by name or ending. Of two entries with the same name the later one wins.
    /// </summary>
    internal static Dictionary<string, byte[]> ReadBundle(string path)
    {
        var d = new Dictionary<string, byte[]>();
        using var zip = ZipFile.OpenRead(path);
        foreach (var e in zip.Entries)
        {
            using var s = e.Open();
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            d[e.FullName] = ms.ToArray();
        }
        return d;
    }

    /// <summary>
    /// The path is that of a single bundle file, not of a folder.
    /// </summary>
    private static List<(string, SKBitmap)> BundlePictures(string path)
    {
        var list = new List<(string, SKBitmap)>();
        if (!File.Exists(path)) return list;
        foreach (var (name, data) in ReadBundle(path).OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            if (!name.EndsWith(".jpg") && !name.EndsWith(".png")) continue;
            var bmp = SKBitmap.Decode(data);
            // Data that can't be decoded gives null and is left out, so one bad picture doesn't
            // stop the sheet.
            if (bmp != null) list.Add((Path.GetFileNameWithoutExtension(name), bmp));
        }
        return list;
    }

    private static List<(string, SKBitmap)> Files(string dir)
    {
        var list = new List<(string, SKBitmap)>();
        if (!Directory.Exists(dir)) return list;
        foreach (var f in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
        {
            var bmp = SKBitmap.Decode(f);
            if (bmp != null) list.Add((Path.GetFileNameWithoutExtension(f), bmp));
        }
        return list;
    }

    private static List<(string, SKBitmap)> MovieFrames(string path)
    {
        var list = new List<(string, SKBitmap)>();
        if (!File.Exists(path)) return list;
        var b = ReadBundle(path);
        // Names are compared as text, so this is the playing order only while frame numbers are
        // padded to the same length.
        var frames = b.Keys.Where(k => k.StartsWith("frame_")).OrderBy(k => k, StringComparer.Ordinal).ToList();
        for (var i = 0; i < frames.Count; i += 12)
        {
            var bmp = SKBitmap.Decode(b[frames[i]]);
            if (bmp != null) list.Add((frames[i], bmp));
        }
        return list;
    }

    /// <summary>
    /// Draws all the background music but only a sample of the voices: the first eight loose files
    /// and the first two of each bundle named below.
    /// </summary>
    private static List<(string, SKBitmap)> Waves(string dir)
    {
        var list = new List<(string, SKBitmap)>();
        var files = new List<(string, byte[])>();
        var bgm = Path.Combine(dir, "Sound", "BGM");
        if (Directory.Exists(bgm))
            files.AddRange(Directory.GetFiles(bgm).OrderBy(f => f, StringComparer.Ordinal).Select(f => (Path.GetFileName(f), File.ReadAllBytes(f))));
        var voice = Path.Combine(dir, "Sound", "Voice");
        if (Directory.Exists(voice))
            files.AddRange(Directory.GetFiles(voice).OrderBy(f => f, StringComparer.Ordinal).Take(8).Select(f => (Path.GetFileName(f), File.ReadAllBytes(f))));
        foreach (var code in new[] { "yuz", "zen", "kou", "ren" })
        {
            var p = Path.Combine(dir, "FireBase", "voice", code);
            if (!File.Exists(p)) continue;
            files.AddRange(ReadBundle(p).Where(k => k.Key.EndsWith(".wav")).OrderBy(k => k.Key, StringComparer.Ordinal).Take(2).Select(k => (k.Key, k.Value)));
        }
        foreach (var (name, data) in files)
        {
            var samples = Sound.WavFile.ReadMono(data, out var rate);
            if (samples.Length == 0) continue;
            var bmp = Draw.NewBitmap(400, 90);
            using var c = new SKCanvas(bmp);
            c.Clear(Pastel.Hex("#fffaf6"));
            using var line = Draw.Stroke(Pastel.DeepRose, 1);
            // Samples for each of the 400 columns, rounded down: 44100 samples give 110, so the
            // last 100 are not drawn. A sound shorter than 400 samples gets one a column and
            // leaves the rest without a wave.
            var per = Math.Max(1, samples.Length / 400);
            for (var x = 0; x < 400; x++)
            {
                // Starting both at 0 ties every column to the middle line, even where its samples
                // all lie on one side.
                float lo = 0, hi = 0;
                for (var i = x * per; i < Math.Min(samples.Length, (x + 1) * per); i++)
                {
                    lo = Math.Min(lo, samples[i]);
                    hi = Math.Max(hi, samples[i]);
                }
                // Y grows downwards, so positive samples are subtracted to go up: 1 reaches y = 1
                // and -1 reaches y = 89, just inside the 90 high tile.
                c.DrawLine(x, 45 - hi * 44, x, 45 - lo * 44, line);
            }
            list.Add(($"{name} {samples.Length / (float)rate:0.0}s", bmp));
        }
        return list;
    }
}
