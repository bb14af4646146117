/*
 * Builds a temporary content folder and a headless host on virtual time, so that sound tests can
 * run without a device or real waiting. The order in the constructor matters: the tables and tones
 * are written and the content root is switched before the test scene loads, because its
 * SoundManager reads them when it is added. Dispose undoes this by destroying the nodes, closing
 * the host, putting the old root back and deleting the folder. The root and SoundManager.Instance
 * are static, so two fixtures alive at once would share them.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Audio;

/// <summary>
/// A headless host with a content folder of its own: a music table, a voice table and tone files,
/// and a scene that brings a SoundManager.
/// </summary>
internal sealed class SoundFixture : IDisposable
{
    public const string TestScene = "SoundTestScene";
    /// <summary>
    /// The root in force before this fixture; Dispose writes it back only when it is not null.
    /// </summary>
    private readonly string? _oldRoot;

    public SoundFixture(string music, string voices, IEnumerable<(string file, double seconds)>? tones = null,
        GameHost? host = null, bool withManager = true)
    {
        // Process id plus a fresh GUID keep runs side by side out of each other's folder.
        Dir = Path.Combine(Path.GetTempPath(), $"koiyomi-sound-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(Dir, "tables"));
        File.WriteAllText(Path.Combine(Dir, "tables", "music.tsv"), music);
        File.WriteAllText(Path.Combine(Dir, "tables", "voices.tsv"), voices);
        foreach (var (file, seconds) in tones ?? Array.Empty<(string, double)>())
        {
            var path = Path.Combine(Dir, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Tone(440, seconds, 22050).ToWav());
        }
        _oldRoot = ContentLocation.Root;
        ContentLocation.Root = Dir;

        Host = host ?? new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput());
        AudioService.Install(Host, useDevice: false);
        // Without a manager the scene loads empty, so a test can change files first and add the
        // manager itself.
        Host.Scenes.Register(TestScene, s => { if (withManager) AddManager(s); });
        Host.Scenes.Register("Other", s => s.CreateRoot("Nothing"));
        Host.Scenes.LoadNow(TestScene);
        Host.Step();
    }

    public string Dir { get; }
    public GameHost Host { get; }
    public SoundManager Sound => SoundManager.Instance!;

    public static void AddManager(Scene s)
    {
        var n = s.CreateRoot("SoundManager");
        n.Tag = SoundManager.ManagerTag;
        n.AddComponent<SoundManager>();
    }

    /// <summary>
    /// Samples are interleaved, so frame 10 of a stereo tone fills places 20 and 21. The frame
    /// count is cut to a whole number: 3 seconds at 22050 gives 66150.
    /// </summary>
    public static AudioClip Tone(double hz, double seconds, int rate, float amplitude = 0.5f, int channels = 1)
    {
        var frames = (int)(seconds * rate);
        var s = new float[frames * channels];
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
                s[i * channels + c] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        return AudioClip.FromSamples(s, rate, channels, $"tone{hz}")!;
    }

    public VoiceManager AddVoiceManager()
    {
        var n = Host.Scenes.ActiveScene!.CreateRoot("VoiceManager");
        var vm = n.AddComponent<VoiceManager>();
        Host.Step();
        return vm;
    }

    public void Dispose()
    {
        // Destroyed managers count as none, so the next test's host does not find this one's.
        Host.Scenes.DestroyAll();
        Host.Dispose();
        if (_oldRoot != null) ContentLocation.Root = _oldRoot;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
