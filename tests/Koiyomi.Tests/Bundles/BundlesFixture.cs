using System.IO.Compression;
using System.Text;
using Koiyomi.Engine;
using SkiaSharp;

namespace Koiyomi.Tests.Bundles;

/// <summary>One face pattern as the pattern file writes it.</summary>
public sealed record Pattern(string Name, string Sheet = "eyemou", int PosX = 10, int PosY = 120, int W = 50, int H = 40, int Index = 0, int Time = 0);

/// <summary>
/// A content folder of its own with the FireBase/ layout, a headless host in virtual time, and one scene
/// ("Talk") holding the bundle keeper, a talk manager, a voice manager and a (resting) command manager.
/// </summary>
public sealed class BundlesHost : IDisposable
{
    private readonly string _savedRoot = ContentLocation.Root;

    public BundlesHost()
    {
        Log.Memory.Clear();
        // Pictures that earlier tests let go of are forgotten once collected.
        BundleTextureCache.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        BundleTextureCache.Clear();
        Root = Path.Combine(Path.GetTempPath(), "koiyomi-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "tables"));
        // The sound keeper wants its tables; empty ones keep its log quiet.
        File.WriteAllText(Path.Combine(Root, "tables", "music.tsv"), "");
        File.WriteAllText(Path.Combine(Root, "tables", "voices.tsv"), "");
        ContentLocation.Root = Root;
        Host = new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput());
        Host.Scenes.Register("Talk", BuildTalk);
        Host.Scenes.Register("Other", scene => AddKeeper(scene));
    }

    public string Root { get; }
    public GameHost Host { get; }

    public static AssetBundleManager AddKeeper(Scene scene) =>
        scene.AddRoot(new Node("AssetBundleManager") { Tag = "AssetBundleManager" }).AddComponent<AssetBundleManager>();

    private static void BuildTalk(Scene scene)
    {
        AddKeeper(scene);
        scene.CreateRoot("TalkManager").AddComponent<TalkManager>();
        scene.AddRoot(new Node("SoundManager") { Tag = "SoundManager" }).AddComponent<SoundManager>();
        scene.CreateRoot("VoiceManager").AddComponent<VoiceManager>();
        // Only its list of ended loads is wanted here, not its scenario loading.
        scene.CreateRoot("CommandManager").AddComponent(new CommandManager { Enabled = false });
    }

    public AssetBundleManager Keeper => AssetBundleManager.Instance!;
    public TalkManager Talk => TalkManager.Instance!;
    public VoiceManager Voices => VoiceManager.Instance!;
    public CommandManager Commands => CommandManager.Instance!;

    /// <summary>Loads the talk scene and waits for the start-up opening to finish.</summary>
    public void StartTalk()
    {
        Host.Scenes.LoadNow("Talk");
        Assert.True(StepUntil(() => Log.Memory.Contains(AssetBundleManager.FinishLine)));
    }

    /// <summary>Steps frames until the condition holds, sleeping a little between frames; false after 10 real seconds.</summary>
    public bool StepUntil(Func<bool> condition, Action? eachFrame = null)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Host.Step();
            eachFrame?.Invoke();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Loads a figure and waits until its load has ended.</summary>
    public void LoadFigure(string name)
    {
        Talk.SetCHARAData(name);
        Assert.True(StepUntil(() => !Talk.m_isUsing));
    }

    public string[] Errors => Log.Memory.Texts(LogLevel.Error);

    // --- content ----------------------------------------------------------------------------------

    /// <summary>Writes a bundle file below the content folder ("FireBase/bg") recording <paramref name="name"/>.</summary>
    public string WriteBundle(string file, string? name, params (string entry, byte[] data)[] entries) =>
        WriteBundleAt(Path.Combine(Root, file), name, entries);

    /// <summary>Writes a bundle file at a path, recording <paramref name="name"/> when it is given.</summary>
    public static string WriteBundleAt(string path, string? name, params (string entry, byte[] data)[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        using var zip = new ZipArchive(fs, ZipArchiveMode.Create);
        if (name != null) Put(zip, AssetBundle.NameEntry, Encoding.UTF8.GetBytes(name));
        foreach (var (entry, data) in entries) Put(zip, entry, data);
        return path;
    }

    private static void Put(ZipArchive zip, string name, byte[] data)
    {
        using var s = zip.CreateEntry(name).Open();
        s.Write(data);
    }

    /// <summary>The six start-up bundles with a few entries each.</summary>
    public void WriteStartupBundles(params string[] leaveOut)
    {
        var all = new Dictionary<string, (string, byte[])[]>
        {
            ["bg"] = new[] { ("IMG_BG_001_b.jpg", Jpg(64, 32)), ("IMG_BG_002_m.jpg", Jpg(64, 32)) },
            ["stl"] = new[] { ("IMG_STL_ZEN_001.jpg", Jpg(32, 64)) },
            ["voice/yuz"] = new[] { ("a0001.wav", Wav()) },
            ["voice/zen"] = new[] { ("b0001.wav", Wav()) },
            ["voice/kou"] = new[] { ("c0001.wav", Wav()) },
            ["voice/ren"] = new[] { ("d0001.wav", Wav()) },
        };
        foreach (var (name, entries) in all)
            if (!leaveOut.Contains(name)) WriteBundle("FireBase/" + name, name, entries);
    }

    /// <summary>A face bundle: a body, sheets of 4 × 2 cells of the patterns' size, and the pattern file.</summary>
    public void WriteFigure(string figure, Pattern[] patterns, string[]? sheets = null, bool body = true, bool patternFile = true)
    {
        var w = patterns.Length > 0 ? patterns[0].W : 50;
        var h = patterns.Length > 0 ? patterns[0].H : 40;
        var entries = new List<(string, byte[])>();
        if (body) entries.Add(("base_image.png", Png(200, 300)));
        foreach (var s in sheets ?? new[] { "eyemou" }) entries.Add((s + ".png", Png(4 * w, 2 * h)));
        if (patternFile) entries.Add(("pattern.json", Encoding.UTF8.GetBytes(PatternText(patterns))));
        var lower = figure.ToLowerInvariant();
        WriteBundle("FireBase/face/" + lower, "face/" + lower, entries.ToArray());
    }

    /// <summary>The pattern file's layout: one line per field, blocks closed by "}," and the last by "}".</summary>
    public static string PatternText(IReadOnlyList<Pattern> patterns, string lineEnd = "\n")
    {
        var sb = new StringBuilder("{" + lineEnd);
        for (var i = 0; i < patterns.Count; i++)
        {
            var p = patterns[i];
            sb.Append($"  \"{p.Name}\": {{{lineEnd}");
            sb.Append($"    \"fileName\": \"{p.Sheet}\",{lineEnd}");
            sb.Append($"    \"posX\": {p.PosX},{lineEnd}    \"posY\": {p.PosY},{lineEnd}");
            sb.Append($"    \"UV_X\": 0,{lineEnd}    \"UV_Y\": 0,{lineEnd}");
            sb.Append($"    \"UV_W\": {p.W},{lineEnd}    \"UV_H\": {p.H},{lineEnd}");
            sb.Append($"    \"index\": {p.Index},{lineEnd}    \"time\": {p.Time}{lineEnd}");
            sb.Append(i == patterns.Count - 1 ? "  }" + lineEnd : "  }," + lineEnd);
        }
        sb.Append('}');
        return sb.ToString();
    }

    public static byte[] Png(int w, int h) => Encode(w, h, SKEncodedImageFormat.Png);
    public static byte[] Jpg(int w, int h) => Encode(w, h, SKEncodedImageFormat.Jpeg);

    private static byte[] Encode(int w, int h, SKEncodedImageFormat format)
    {
        using var bmp = new SKBitmap(w, h);
        bmp.Erase(SKColors.Peru);
        using var data = bmp.Encode(format, 90);
        return data.ToArray();
    }

    public static byte[] Wav(int samples = 400)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + samples * 2); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)(i * 37));
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        foreach (var keeper in Host.Scenes.FindObjectsOfType<AssetBundleManager>().ToArray())
            foreach (var b in keeper.m_ABList) b.Unload();
        Host.Dispose();
        ContentLocation.Root = _savedRoot;
        BundleTextureCache.Clear();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
