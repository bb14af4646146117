/*
 * Picks a content folder, then times bundle opening, figure loading and face cutting on it and
 * weighs the open bundles, printing each result as it goes. The first section opens bundles
 * directly; the later ones share one host, whose Talk scene supplies the keeper and the talk
 * manager. That host, the keeper's open bundles and BundleTextureCache carry state from section to
 * section, so each measurement first unloads or clears what it needs cold. The memory section
 * comes last because it empties both the keeper and the cache. Fixture writes replacement content
 * when no usable folder is found.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Koiyomi;
using Koiyomi.ContentGen;
using Koiyomi.Engine;
using SkiaSharp;

// Figures for the bundle keeper and the figure loads:
//   opening each start-up bundle; a figure load with its face bundle open and with it still to open;
//   one face cut; the memory that open bundles hold against their index sizes and their decoded size.
// Usage: Koiyomi.Bench.Bundles [--content DIR] [--fixture]
//   Without options the generated demo content is used (generated into a temporary folder when needed);
//   with --fixture, or when generation is not possible, a small made-up content folder is used instead.

var args_ = args.ToList();
string? content = null;
// A trailing --content with no folder after it is ignored, so the run goes on as if the option had
// not been given.
var ci = args_.IndexOf("--content");
if (ci >= 0 && ci + 1 < args_.Count) content = args_[ci + 1];
var forceFixture = args_.Contains("--fixture");

// Errors go to standard error, which keeps them out of the figures on standard output.
Log.AddSink(new CallbackLogSink(l => { if (l.Level == LogLevel.Error) Console.Error.WriteLine("  [log] " + l.Text); }));

var source = "given folder";
if (content == null && !forceFixture) (content, source) = GeneratedContent();
// A folder given by --content but lacking FireBase is replaced by the fixture too, so the printed
// Content line tells what was really measured.
if (content == null || !Directory.Exists(Path.Combine(content, "FireBase")))
{
    content = Fixture.Write(Path.Combine(Path.GetTempPath(), "koiyomi-bench-fixture"));
    source = "fixture";
}
// Must be set before the first PathOf call below, which resolves the bundle paths.
ContentLocation.Root = content;
Console.WriteLine($"Content: {content} ({source})");
// Upper case is the form handed to SetCHARAData; bundle names are made from it by lowering it
// again. Ordinal sorting keeps figures[0], used for warming up and for the face cut, the same from
// run to run.
var figures = Directory.Exists(Path.Combine(content, "FireBase", "face"))
    ? Directory.GetFiles(Path.Combine(content, "FireBase", "face")).Select(f => Path.GetFileName(f).ToUpperInvariant()).OrderBy(f => f, StringComparer.Ordinal).ToArray()
    : Array.Empty<string>();
Console.WriteLine($"Figures: {figures.Length}");
Console.WriteLine();

// --- opening each start-up bundle ------------------------------------------------------------------
Console.WriteLine("Opening the start-up bundles (synchronous open, median of 15):");
Console.WriteLine($"  {"bundle",-12} {"file",10} {"entries",8} {"index",10} {"open ms",9}");
foreach (var rel in AssetBundleManager.StartupBundles)
{
    var path = ContentLocation.PathOf(rel);
    if (!File.Exists(path)) { Console.WriteLine($"  {rel,-12} missing"); continue; }
    var times = new List<double>();
    AssetBundle? last = null;
    for (var i = 0; i < 15; i++)
    {
        var sw = Stopwatch.StartNew();
        var b = AssetBundle.Open(path);
        // The time is taken before the previous copy is unloaded, so unloading never counts as
        // opening. The last copy stays open for the name, entry count and index size printed
        // below.
        times.Add(sw.Elapsed.TotalMilliseconds);
        last?.Unload();
        last = b;
    }
    Console.WriteLine($"  {last!.Name,-12} {Kb(new FileInfo(path).Length),10} {last.EntryNames.Count,8} {Kb(last.IndexBytes),10} {Median(times),9:0.000}");
    last.Unload();
}
Console.WriteLine();

// --- a running game: figure loads -------------------------------------------------------------------
// Real time, as in the window: a host on virtual time waits for every open at the next frame instead.
using var host = new GameHost(new RealClock(), new NullRenderer(), new ScriptedInput());
host.Scenes.Register("Talk", scene =>
{
    scene.AddRoot(new Node("AssetBundleManager") { Tag = "AssetBundleManager" }).AddComponent<AssetBundleManager>();
    scene.CreateRoot("TalkManager").AddComponent<TalkManager>();
});
// Timed from before the scene loads until the keeper's finish line shows up in the log. After 30 s
// the loop gives up, and the printed time is then that limit and not a finished start-up.
var startAsync = Stopwatch.StartNew();
host.Scenes.LoadNow("Talk");
while (!Log.Memory.Contains(AssetBundleManager.FinishLine) && startAsync.Elapsed.TotalSeconds < 30) host.Step();
Console.WriteLine($"Start-up opening of all six through the main loop: {startAsync.Elapsed.TotalMilliseconds:0.0} ms");
host.Step();
var keeper = AssetBundleManager.Instance!;
var talk = TalkManager.Instance!;

// Ends the whole run, so the memory section is skipped as well.
if (figures.Length == 0) { Console.WriteLine("No face bundles: figure figures skipped."); return 0; }

// Frames back to back show the work; frames paced at 1/60 s, as the window runs them, show the wait.
double LoadMs(string figure, bool paced = false)
{
    // Starts a figure load and steps the host until m_isUsing drops, returning the elapsed
    // milliseconds. A load that never ends returns about 10000 ms and enters the lists like any
    // other. With pacing, the sleeps between frames are part of the result.
    var sw = Stopwatch.StartNew();
    talk.SetCHARAData(figure);
    while (talk.m_isUsing && sw.Elapsed.TotalSeconds < 10)
    {
        var frameStart = sw.Elapsed.TotalMilliseconds;
        host.Step();
        if (!talk.m_isUsing) break;
        // Sleeps only what the frame left over: a frame of 4 ms rests about 12.7 ms, one longer
        // than 16.7 ms not at all. The break above keeps a rest after the finishing frame out of
        // the time.
        if (paced) { var rest = 1000 / 60.0 - (sw.Elapsed.TotalMilliseconds - frameStart); if (rest > 0) Thread.Sleep(TimeSpan.FromMilliseconds(rest)); }
    }
    return sw.Elapsed.TotalMilliseconds;
}

// Warm the code paths once so that the first figure does not carry the JIT's cost.
LoadMs(figures[0]);
keeper.UnLoadAssetBundle("face/" + figures[0].ToLowerInvariant());

var toOpen = new List<double>();
var open = new List<double>();
var paced = new List<double>();
for (var round = 0; round < 5; round++)
    foreach (var f in figures)
    {
        // The order makes the two cases: after the unload the first load has to open the bundle,
        // and the second finds it open. Four figures over five rounds give 20 samples of each.
        keeper.UnLoadAssetBundle("face/" + f.ToLowerInvariant());
        toOpen.Add(LoadMs(f));
        open.Add(LoadMs(f));
    }
foreach (var f in figures)
{
    keeper.UnLoadAssetBundle("face/" + f.ToLowerInvariant());
    paced.Add(LoadMs(f, paced: true));
}
// As the talk scene's loading does: the bundles are opened ahead while it waits its second.
var ahead = new List<double>();
foreach (var f in figures)
{
    keeper.UnLoadAssetBundle("face/" + f.ToLowerInvariant());
    // The opening and the one step after it stay outside the timing, so LoadMs sees only what is
    // left once the bundle has been opened ahead.
    keeper.Prepare("/FireBase/face/" + f.ToLowerInvariant());
    while (AssetBundle.OpensInFlight > 0) Thread.Sleep(1);
    host.Step();
    ahead.Add(LoadMs(f, paced: true));
}
Console.WriteLine($"SetCHARAData, face bundle already open  ({open.Count} loads): median {Median(open):0.000} ms, worst {open.Max():0.000} ms (target 10 ms)");
Console.WriteLine($"SetCHARAData, face bundle still to open ({toOpen.Count} loads): median {Median(toOpen):0.000} ms, worst {toOpen.Max():0.000} ms of work");
Console.WriteLine($"  the same with frames paced at 60 fps ({paced.Count} loads): median {Median(paced):0.0} ms, worst {paced.Max():0.0} ms (target 50 ms)");
Console.WriteLine($"  the same opened ahead, paced at 60 fps ({ahead.Count} loads): median {Median(ahead):0.000} ms, worst {ahead.Max():0.000} ms");

// --- one face cut ------------------------------------------------------------------------------------
var fig = figures[0];
// Loading a figure repeatedly can leave several entries of one name, so the last one is taken.
// FAC_01 is the first face the fixture writes.
var face = talk.m_CharacterData.Last(c => c.m_Name == fig).m_Faces.FirstOrDefault()?.m_Name ?? "FAC_01";
void Forget()
{
    // Let background decodes land, then drop every picture so that the next request really decodes.
    for (var i = 0; i < 12; i++) { host.Step(); Thread.Sleep(16); }
    BundleTextureCache.Clear();
    Settled();
    BundleTextureCache.Clear();
}
Forget();
var cut = Stopwatch.StartNew();
// Has to be the first request after Forget, or the decoding of the sheet would be missing from it.
// Its time is saved at once because the loop below restarts the same stopwatch.
var firstCut = talk.GetFacePattern(fig, face);
var firstMs = cut.Elapsed.TotalMilliseconds;
var again = new List<double>();
for (var i = 0; i < 200; i++)
{
    cut.Restart();
    talk.GetFacePattern(fig, face);
    again.Add(cut.Elapsed.TotalMilliseconds);
}
// Takes the last entry of each figure name and asks for each of its faces; a null result counts as
// a face without a picture.
var cuts = talk.m_CharacterData.GroupBy(c => c.m_Name).Select(g => g.Last())
    .SelectMany(c => c.m_Faces.Select(f => talk.GetFacePattern(c.m_Name, f.m_Name))).ToList();
Console.WriteLine($"Faces of all figures that cut to a picture: {cuts.Count(c => c != null)} of {cuts.Count}");
Console.WriteLine($"GetFacePattern {fig} {face}: first (decodes the sheet) {firstMs:0.000} ms, then median {Median(again):0.0000} ms" + (firstCut == null ? " (no picture!)" : ""));
// As in a story: the figure is loaded during the preload, and its pictures decode in the background meanwhile.
Forget();
keeper.UnLoadAssetBundle("face/" + fig.ToLowerInvariant());
LoadMs(fig);
// Twelve sleeps of 16 ms make 192 ms, the 0.2 s named in the output, during which background
// decoding can finish.
for (var i = 0; i < 12; i++) { host.Step(); Thread.Sleep(16); }
cut.Restart();
talk.GetFacePattern(fig, face);
Console.WriteLine($"GetFacePattern {fig} {face}: first after its figure load, 0.2 s later: {cut.Elapsed.TotalMilliseconds:0.000} ms");
Console.WriteLine();

// --- memory held by the open bundles -------------------------------------------------------------------
BundleTextureCache.Clear();
// Emptied so that nothing the keeper holds is part of the baseline. The copy lets the keeper's
// list change while the loop runs.
foreach (var b in keeper.m_ABList.ToArray()) keeper.UnLoadAssetBundle(b.Name);
var before = Settled();
var bundles = new List<AssetBundle>();
// Opened directly and held in the list, so the growth from before to after is what these bundles
// hold. Files that do not open as bundles are left out.
foreach (var file in Directory.GetFiles(Path.Combine(content, "FireBase"), "*", SearchOption.AllDirectories))
    if (AssetBundle.Open(file) is { } b) bundles.Add(b);
var after = Settled();
long decoded = 0, files = 0;
foreach (var b in bundles)
{
    files += new FileInfo(b.Path).Length;
    foreach (var e in b.EntryNames)
    {
        if (e.EndsWith(".png") || e.EndsWith(".jpg"))
        {
            var bytes = b.ReadBytes(e);
            using var codec = bytes == null ? null : SKCodec.Create(new MemoryStream(bytes));
            // Four bytes a pixel, from the size in the picture's header and without decoding it:
            // 640 x 1136 counts as 2,908,160 bytes. Entries that are not pictures count at their
            // byte length.
            if (codec != null) decoded += 4L * codec.Info.Width * codec.Info.Height;
        }
        else decoded += b.ReadBytes(e)?.Length ?? 0;
    }
}
GC.KeepAlive(bundles);
Console.WriteLine($"Open bundles: {bundles.Count}, files {Kb(files)}");
Console.WriteLine($"  managed memory they hold: {Kb(after - before)}");
Console.WriteLine($"  their index sizes:        {Kb(bundles.Sum(b => b.IndexBytes))}");
Console.WriteLine($"  their decoded contents:   {Kb(decoded)}");
foreach (var b in bundles) b.Unload();
return 0;

// The second collection frees objects whose finalizers the first one only made ready to run.
// Native memory, such as Skia's pixels, is not in this number.
static long Settled()
{
    GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
    return GC.GetTotalMemory(true);
}

// Takes the upper of the two middle values for an even count: of 20 samples, the 11th smallest.
// The list must not be empty.
static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }

// Switches to MB only from 10 MB on, so 2 MB prints as 2048.0 KB.
static string Kb(long bytes) => bytes >= 10L * 1024 * 1024 ? $"{bytes / (1024.0 * 1024):0.0} MB" : $"{bytes / 1024.0:0.0} KB";

// A null folder, for missing recipes or a failed generation, sends the caller to the fixture. The
// folder is left in place, so a later run can report it as generated earlier.
static (string?, string) GeneratedContent()
{
    var dir = Path.Combine(Path.GetTempPath(), "koiyomi-bench-content");
    var recipes = ContentGenerator.FindRecipes(dir);
    if (recipes == null) return (null, "");
    try
    {
        var sw = Stopwatch.StartNew();
        var made = ContentGenerator.EnsureGenerated(dir, recipes);
        return (dir, made ? $"generated now in {sw.Elapsed.TotalSeconds:0.0} s" : "generated earlier");
    }
    catch (Exception e)
    {
        Console.Error.WriteLine($"Content generation failed ({e.Message}); using the fixture.");
        return (null, "");
    }
}

/// <summary>A made-up content folder: the six start-up bundles and a few figures.</summary>
static class Fixture
{
    public static string Write(string root)
    {
        // The fixed seed repeats the same random draws each run. The entry sequences are lazy and
        // draw while Bundle writes them, so adding or moving a bundle changes the contents of
        // those after it.
        var rng = new Random(7);
        Bundle(root, "bg", Enumerable.Range(1, 12).Select(i => ($"IMG_BG_{i:000}_b.jpg", Picture(640, 1136, rng, SKEncodedImageFormat.Jpeg))));
        Bundle(root, "stl", Enumerable.Range(1, 24).Select(i => ($"IMG_STL_ZEN_{i:000}.jpg", Picture(640, 1136, rng, SKEncodedImageFormat.Jpeg))));
        foreach (var (code, letter) in new[] { ("yuz", 'a'), ("zen", 'b'), ("kou", 'c'), ("ren", 'd') })
            Bundle(root, "voice/" + code, Enumerable.Range(1, 20).Select(i => ($"{letter}{i:0000}.wav", Wav(16000, rng))));
        foreach (var fig in new[] { "fgr_zen_a_001", "fgr_kou_a_001", "fgr_ren_a_001", "fgr_yuz_a_001" })
            Bundle(root, "face/" + fig, new[]
            {
                ("base_image.png", Picture(600, 1100, rng, SKEncodedImageFormat.Png)),
                ("eyemou.png", Picture(4 * 160, 2 * 120, rng, SKEncodedImageFormat.Png)),
                ("pattern.json", Encoding.UTF8.GetBytes(Pattern(8, 160, 120))),
            });
        return root;
    }

    /// <summary>
    /// Writes one uncompressed zip, its name entry first, replacing any file already there. The
    /// archive is disposed before the stream, which lets it write its directory at the end.
    /// </summary>
    private static void Bundle(string root, string name, IEnumerable<(string, byte[])> entries)
    {
        var path = Path.Combine(root, "FireBase", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        using var zip = new ZipArchive(fs, ZipArchiveMode.Create);
        void Put(string n, byte[] d) { using var s = zip.CreateEntry(n, CompressionLevel.NoCompression).Open(); s.Write(d); }
        Put(AssetBundle.NameEntry, Encoding.UTF8.GetBytes(name));
        foreach (var (n, d) in entries) Put(n, d);
    }

    /// <summary>
    /// Random translucent circles keep the encoded picture from shrinking to a flat colour's size.
    /// The width must be at least 30, or the radius range would be invalid.
    /// </summary>
    private static byte[] Picture(int w, int h, Random rng, SKEncodedImageFormat format)
    {
        using var bmp = new SKBitmap(w, h);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(new SKColor((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256)));
            using var p = new SKPaint { IsAntialias = true };
            for (var i = 0; i < 30; i++)
            {
                p.Color = new SKColor((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 160);
                c.DrawCircle(rng.Next(w), rng.Next(h), rng.Next(10, w / 3), p);
            }
        }
        using var data = bmp.Encode(format, 85);
        return data.ToArray();
    }

    /// <summary>
    /// Noise as 16-bit mono at 22050 Hz, so 44100 bytes a second. The 16000 samples asked for make
    /// 32000 data bytes, about 0.73 s.
    /// </summary>
    private static byte[] Wav(int samples, Random rng)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(22050); w.Write(44100); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)rng.Next(-3000, 3000));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Each face gets the same rectangle and its own index, 0 to 7 for eight faces, matching the 4
    /// by 2 cells of the sheet made in Write. The last face goes without a comma to keep the JSON
    /// valid.
    /// </summary>
    private static string Pattern(int faces, int w, int h)
    {
        var sb = new StringBuilder("{\n");
        for (var n = 0; n < faces; n++)
        {
            sb.Append($"\"FAC_{n + 1:00}\": {{\n\"fileName\": \"eyemou\",\n\"posX\": 0,\n\"posY\": 300,\n");
            sb.Append($"\"UV_X\": 0,\n\"UV_Y\": 0,\n\"UV_W\": {w},\n\"UV_H\": {h},\n\"index\": {n},\n\"time\": 0\n");
            sb.Append(n == faces - 1 ? "}\n" : "},\n");
        }
        return sb.Append('}').ToString();
    }
}
