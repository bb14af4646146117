using System.Text;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Koiyomi.ContentGen.Tests;

[Collection("content")]
public sealed class FaceTests(GeneratedContent content)
{
    private static readonly string[] Faces = { "FAC_NORMAL", "FAC_SMILE", "FAC_LAUGH", "FAC_SURPRISE", "FAC_ANGRY", "FAC_SAD", "FAC_BLUSH", "FAC_CLOSED" };

    public static TheoryData<string> Figures => new()
    {
        "fgr_yuz_a_001", "fgr_yuz_b_001", "fgr_zen_a_001", "fgr_zen_b_001", "fgr_kou_a_001", "fgr_kou_b_001", "fgr_ren_a_001", "fgr_ren_b_001",
    };

    private string Pattern(string figure) => Encoding.UTF8.GetString(content.Bundle("FireBase/face/" + figure)["pattern.json"]);

    [Theory]
    [MemberData(nameof(Figures))]
    public void Pattern_file_keeps_the_line_layout_the_reader_relies_on(string figure)
    {
        var text = Pattern(figure);
        Assert.DoesNotContain('\r', text);
        var lines = text.Split('\n');
        Assert.Equal("{", lines[0]);
        Assert.Equal("}", lines[^1]);
        var shapes = new[]
        {
            "^\"fileName\": \"eyemou\",$", "^\"posX\": -?\\d+,$", "^\"posY\": -?\\d+,$", "^\"UV_X\": \\d+,$", "^\"UV_Y\": \\d+,$",
            "^\"UV_W\": \\d+,$", "^\"UV_H\": \\d+,$", "^\"index\": \\d+,$", "^\"time\": \\d+$",
        };
        var block = 1 + shapes.Length + 1;
        Assert.Equal(2 + Faces.Length * block, lines.Length);
        for (var n = 0; n < Faces.Length; n++)
        {
            var at = 1 + n * block;
            Assert.Equal($"\"{Faces[n]}\": {{", lines[at]);
            for (var k = 0; k < shapes.Length; k++) Assert.Matches(shapes[k], lines[at + 1 + k]);
            Assert.Equal($"\"index\": {n},", lines[at + 8]);
            Assert.Equal(n == Faces.Length - 1 ? "}" : "},", lines[at + block - 1]);
        }
        // Cutting at "}," plus line feed gives one piece per face, each naming it first.
        var pieces = text.Split("},\n");
        Assert.Equal(Faces, pieces.Select(p => Regex.Match(p, "\"(FAC[^\"]*)\"").Groups[1].Value));
    }

    [Theory]
    [MemberData(nameof(Figures))]
    public void All_faces_of_a_figure_share_size_and_place(string figure)
    {
        var faces = ContactSheet.ReadPattern(Pattern(figure));
        Assert.Equal(Faces, faces.Select(f => f.name));
        Assert.Single(faces.Select(f => (f.posX, f.posY, f.w, f.h)).Distinct());
        using var body = SKBitmap.Decode(content.Bundle("FireBase/face/" + figure)["base_image.png"]);
        using var sheet = SKBitmap.Decode(content.Bundle("FireBase/face/" + figure)["eyemou.png"]);
        Assert.Equal((1024, 1280), (body.Width, body.Height));
        Assert.Equal((faces[0].w * 4, faces[0].h * 2), (sheet.Width, sheet.Height));
        // The face sits in the upper part of the picture.
        Assert.InRange(faces[0].posY, -500, -150);
    }

    /// <summary>
    /// Every pixel a face cell paints, once the cut cell is laid at (posX, posY), covers skin of the body:
    /// a face that drifted onto the hair, the outline or the background would show here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Figures))]
    public void Face_cells_paint_only_over_the_blank_face(string figure)
    {
        var bundle = content.Bundle("FireBase/face/" + figure);
        var faces = ContactSheet.ReadPattern(Encoding.UTF8.GetString(bundle["pattern.json"]));
        using var body = SKBitmap.Decode(bundle["base_image.png"]);
        using var sheet = SKBitmap.Decode(bundle["eyemou.png"]);
        var code = figure.Substring(4, 3).ToUpperInvariant();
        var skin = Recipes.Load(GeneratedContent.Recipes).LookOf(code).Skin;
        var cells = new List<uint[]>();
        foreach (var f in faces)
        {
            var col = f.index % 4;
            var row = f.index / 4;
            var painted = 0;
            var pixels = new List<uint>();
            // The shown part of the cell: from its third row to its second-last.
            for (var y = 2; y < f.h - 1; y++)
            for (var x = 0; x < f.w; x++)
            {
                var cell = sheet.GetPixel(col * f.w + x, row * f.h + y);
                pixels.Add((uint)cell);
                if (cell.Alpha < 16) continue;
                painted++;
                var bx = 512 + f.posX - f.w / 2 + x;
                var by = 640 + f.posY - f.h / 2 + y;
                var under = body.GetPixel(bx, by);
                Assert.True(under.Alpha == 255, $"{figure} {f.name}: cell pixel ({x},{y}) over a transparent body pixel");
                var distance = Math.Abs(under.Red - skin.Red) + Math.Abs(under.Green - skin.Green) + Math.Abs(under.Blue - skin.Blue);
                Assert.True(distance < 60, $"{figure} {f.name}: cell pixel ({x},{y}) over {under}, not skin {skin}");
            }
            Assert.True(painted > f.w * f.h / 10, $"{figure} {f.name} paints almost nothing");
            for (var x = 0; x < f.w; x++)
            {
                // The rows the cut leaves out stay empty.
                Assert.Equal(0, sheet.GetPixel(col * f.w + x, row * f.h).Alpha);
                Assert.Equal(0, sheet.GetPixel(col * f.w + x, row * f.h + f.h - 1).Alpha);
            }
            cells.Add(pixels.ToArray());
        }
        // Eight different expressions, not one face eight times.
        for (var a = 0; a < cells.Count; a++)
        for (var b = a + 1; b < cells.Count; b++)
            Assert.False(cells[a].SequenceEqual(cells[b]), $"{figure}: {faces[a].name} and {faces[b].name} are the same");
    }

    [Fact]
    public void The_body_has_no_face_of_its_own()
    {
        // Where the cell goes, the bare body is plain skin: no eyes or mouth drawn underneath.
        var bundle = content.Bundle("FireBase/face/fgr_yuz_a_001");
        var f = ContactSheet.ReadPattern(Encoding.UTF8.GetString(bundle["pattern.json"]))[0];
        using var body = SKBitmap.Decode(bundle["base_image.png"]);
        var skin = Recipes.Load(GeneratedContent.Recipes).LookOf("YUZ").Skin;
        var cx = 512 + f.posX;
        var cy = 640 + f.posY;
        // From the brows' line down past the mouth, and between the eyes' outer halves.
        for (var y = cy - 30; y <= cy + 50; y++)
        for (var x = cx - 60; x <= cx + 60; x++)
        {
            var p = body.GetPixel(x, y);
            Assert.True(Math.Abs(p.Red - skin.Red) + Math.Abs(p.Green - skin.Green) + Math.Abs(p.Blue - skin.Blue) < 60, $"({x},{y}) is {p}");
        }
    }
}
