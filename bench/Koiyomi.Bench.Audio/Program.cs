using System.Buffers.Binary;
using System.Diagnostics;
using Koiyomi.Bench;
using Koiyomi.Engine;

// Audio figures. "cpu [seconds]": what a waiting window costs with the audio device open and nothing playing, with
// music playing and with music faded out to volume 0, for Raylib's device and the PulseAudio one (whole process,
// all threads). "memory": what a long
// music piece costs, streamed from its file against decoded whole, and what mixing it costs per second of sound.
var mode = args.Length > 0 ? args[0] : "all";
var seconds = args.Length > 1 && double.TryParse(args[1], out var s) ? s : 5.0;
var dir = Directory.CreateTempSubdirectory("koiyomi-bench-audio-");
try
{
    var piece = Path.Combine(dir.FullName, "long-piece.wav");
    WriteLongPiece(piece, minutes: 10);
    if (mode is "all" or "memory") Memory(piece);
    if (mode is "all" or "cpu") Cpu(piece, seconds);
}
finally { dir.Delete(recursive: true); }
return 0;

static void Cpu(string piece, double seconds)
{
    if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
    {
        Console.WriteLine("no DISPLAY: the CPU figures are taken in a window; none measured");
        return;
    }
    using var window = new GameWindow(new WindowOptions { Title = "Koiyomi audio bench", Width = 360, Height = 640 });
    // Raylib's device goes last: it cannot be opened again in one process once closed.
    foreach (var (name, open) in new (string, Func<AudioMixer, IAudioDevice?>)[]
             { ("no device", _ => null), ("PulseAudio", m => PulseAudioDevice.TryOpen(m)), ("Raylib", RaylibAudioDevice.TryOpen) })
    {
        using var host = window.CreateHost();
        host.Drawer.ClearColor = new Color(0.98f, 0.94f, 0.9f);
        var audio = AudioService.Install(host, useDevice: true, open);
        if (name != "no device" && audio.IsSilent) { Console.WriteLine($"{name,-10} could not be opened; not measured"); continue; }
        window.Run(host, 1.0);
        Measure($"{name,-10} nothing playing", () => window.Run(host, seconds));
        if (audio.IsSilent) continue;
        var music = host.Scenes.Persistent.AddRoot(new Node("music")).AddComponent<AudioSource>();
        music.Clip = AudioClip.StreamFromFile(piece);
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();
        window.Run(host, 1.0);
        Measure($"{name,-10} music playing  ", () => window.Run(host, seconds));
        // A story's fade-out leaves the piece playing on at volume 0.
        music.Volume = 0;
        window.Run(host, 0.5);
        Measure($"{name,-10} music faded out", () => window.Run(host, seconds));
        music.Stop();
    }
}

static void Measure(string what, Action run)
{
    var span = CpuSpan.Start();
    run();
    var f = span.Stop();
    var busiest = string.Join(", ", f.ByKind.Take(4).Select(k => $"{k.kind} {k.cpu / f.Wall * 100:0.00} %"));
    Console.WriteLine($"{what}: {f.Percent,5:0.00} % of one core over {f.Wall.TotalSeconds:0.0} s ({busiest})");
}

static void Memory(string piece)
{
    Console.WriteLine($"a {new FileInfo(piece).Length / 1048576.0:0} MiB music piece (10 min, 44.1 kHz stereo):");
    var (baseRss, baseHeap) = Footprint();
    foreach (var streamed in new[] { true, false })
    {
        using var host = new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput());
        host.Step();
        var mixer = AudioService.Install(host, useDevice: false).Mixer;
        var clip = streamed ? AudioClip.StreamFromFile(piece)! : AudioClip.LoadOnFirstUse(piece)!;
        // A device plays what it holds; a clip not streamed is read whole on its first play.
        if (!streamed) clip.EnsureLoaded();
        var source = host.Scenes.Persistent.AddRoot(new Node("music")).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        var chunk = new float[2 * PulseAudioDevice.ChunkFrames];
        const int soundSeconds = 60;
        var chunks = soundSeconds * PulseAudioDevice.OutputRate / PulseAudioDevice.ChunkFrames;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < chunks; i++)
        {
            Array.Clear(chunk);
            mixer.Render(chunk, PulseAudioDevice.OutputRate);
        }
        var mixing = clock.Elapsed.TotalMilliseconds / soundSeconds;
        var (rss, heap) = Footprint();
        Console.WriteLine($"  {(streamed ? "streamed" : "decoded whole"),-13}: resident +{rss - baseRss,6:0.0} MiB, managed heap +{heap - baseHeap,6:0.0} MiB; " +
            $"mixing {mixing:0.00} ms per second of sound ({mixing / 10:0.000} % of one core)");
        GC.KeepAlive(clip);
        source.Stop();
    }
}

static (double rss, double heap) Footprint()
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    var rss = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:")).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
    return (long.Parse(rss) / 1024.0, GC.GetTotalMemory(true) / 1048576.0);
}

// A quiet chord written a second at a time, so that making it costs this process nothing it would then count.
static void WriteLongPiece(string path, int minutes)
{
    const int rate = 44100;
    var frames = minutes * 60 * rate;
    using var f = File.Create(path);
    var header = new byte[44];
    "RIFF"u8.CopyTo(header);
    BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + frames * 4);
    "WAVEfmt "u8.CopyTo(header.AsSpan(8));
    BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
    BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
    BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), 2);
    BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), rate);
    BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), rate * 4);
    BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), 4);
    BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
    "data"u8.CopyTo(header.AsSpan(36));
    BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), frames * 4);
    f.Write(header);
    var second = new byte[rate * 4];
    for (var at = 0; at < frames; at += rate)
    {
        for (var i = 0; i < rate; i++)
        {
            var t = (at + i) / (double)rate;
            var v = (short)(6000 * (Math.Sin(2 * Math.PI * 220 * t) + Math.Sin(2 * Math.PI * 277.2 * t) + Math.Sin(2 * Math.PI * 329.6 * t)) / 3);
            BinaryPrimitives.WriteInt16LittleEndian(second.AsSpan(4 * i), v);
            BinaryPrimitives.WriteInt16LittleEndian(second.AsSpan(4 * i + 2), v);
        }
        f.Write(second, 0, Math.Min(second.Length, (frames - at) * 4));
    }
}
