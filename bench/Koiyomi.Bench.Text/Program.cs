using System.Diagnostics;
using Koiyomi.Engine;

// Prints what text costs: choosing the font, drawing new glyphs into the atlas, laying out and drawing a
// message-window text. Run in Release: dotnet run -c Release --project bench/Koiyomi.Bench.Text
const string Message = "「ねえ、今日はいっしょに帰らない？」夕焼けの坂道で、彼女はそう言って少しだけ笑った。" +
                       "<color=#FF00EDFF>恋の季節</color>は、いつも突然やってくる。明日もきっと、同じ道を歩くのだろう。";

var sw = Stopwatch.StartNew();
var faces = FontLibrary.Faces;
Report("choose and open the fonts", sw.Elapsed.TotalMilliseconds, "ms", faces.Description);

// Every ideograph of the common block in order stands in for a long story's worth of new characters.
var chars = Enumerable.Range(0x4E00, 3000).ToArray();
using (var atlas = new GlyphAtlas(faces.Regular, 28))
{
    sw.Restart();
    foreach (var c in chars) atlas.Get(c);
    var total = sw.Elapsed.TotalMilliseconds;
    Report("rasterize a new glyph at 28 px", total * 1000 / chars.Length, "µs", $"{chars.Length} glyphs, atlas {atlas.Width}x{atlas.Height}");
    sw.Restart();
    for (var r = 0; r < 20; r++) foreach (var c in chars) atlas.Get(c);
    Report("look up a glyph already drawn", sw.Elapsed.TotalMilliseconds * 1000 / (20.0 * chars.Length), "µs", "");
}

// A new character on screen sends only its box of the atlas to the graphics card; the whole sheet goes only
// when the atlas grows or starts over. Needs a display for a real renderer.
if (DisplayProbe.WhyNoDisplay() == null)
{
    using var window = new GameWindow(new WindowOptions { Title = "Koiyomi text bench", Width = 320, Height = 568, Hidden = true });
    using var atlas = new GlyphAtlas(faces.Regular, 28, startSize: 2048);
    foreach (var c in chars) atlas.Get(c);
    atlas.Texture.GetGpu(window.Renderer);
    const int runs = 300;
    var next = chars[^1] + 1;
    sw.Restart();
    for (var i = 0; i < runs; i++) { atlas.Get(next++); atlas.Texture.GetGpu(window.Renderer); }
    Report("new glyph onto the GPU (its box only)", sw.Elapsed.TotalMilliseconds * 1000 / runs, "µs", $"atlas {atlas.Width}x{atlas.Height}");
    sw.Restart();
    for (var i = 0; i < runs; i++) { atlas.Get(next++); atlas.Texture.MarkDirty(); atlas.Texture.GetGpu(window.Renderer); }
    Report("new glyph onto the GPU (whole sheet)", sw.Elapsed.TotalMilliseconds * 1000 / runs, "µs", "what every new glyph used to cost");
}

var metrics = GlyphAtlas.For(faces.Regular, 30);
var styled = Markup.Parse(Message);
Report("message length", styled.Length, "chars", "");
Measure("parse the colour mark-up", 20000, () => Markup.Parse(Message));
Measure("lay out the message at 560 units", 20000, () => TextLayout.Build(styled, metrics, 560, true, 1.3f));

var node = new Node("talk").Place(0, 0, 560, 300);
var text = node.AddComponent<Text>();
text.FontSize = 30;
text.LineSpacing = 1.3f;
text.text = Message;
var renderer = new NullRenderer();
var ctx = new DrawContext(renderer);
renderer.BeginFrame(Color.Black);
text.Draw(ctx);
Report("quads per draw", renderer.Quads, "", $"{text.Layout.Lines.Count} lines");
Measure("draw the laid-out message", 20000, () => text.Draw(ctx));
text.Outline = new TextOutline(Color.Black, 1.5f);
Measure("draw it with an outline", 5000, () => text.Draw(ctx));
text.Outline = null;

// The feed shows one more character each step, so every step is a new text to lay out.
var plain = Markup.Strip(Message);
sw.Restart();
for (var i = 0; i <= plain.Length; i++) { text.text = plain[..i]; text.Draw(ctx); }
Report("one feed step (new text, layout, draw)", sw.Elapsed.TotalMilliseconds * 1000 / (plain.Length + 1), "µs", "");

static void Measure(string what, int runs, Action a)
{
    for (var i = 0; i < runs / 10; i++) a();
    var sw = Stopwatch.StartNew();
    for (var i = 0; i < runs; i++) a();
    Report(what, sw.Elapsed.TotalMilliseconds * 1000 / runs, "µs", "");
}

static void Report(string what, double value, string unit, string note) =>
    Console.WriteLine($"{what,-42} {value,10:0.###} {unit,-5} {note}");
