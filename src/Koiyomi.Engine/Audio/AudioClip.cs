namespace Koiyomi.Engine;

/// <summary>
/// A sound held in memory as interleaved 16-bit samples (mono or stereo). Made from WAV or OGG bytes,
/// or from samples that code generates. Bad data gives none and one log line.
/// </summary>
public sealed partial class AudioClip
{
    private short[]? _samples;
    private Func<short[]>? _load;
    private readonly object _loadGate = new();

    private AudioClip(short[] samples, int sampleRate, int channels, string name)
        : this(null, samples.Length / channels, sampleRate, channels, name)
    {
        _samples = samples;
    }

    /// <summary>A clip whose samples come from <paramref name="load"/> when first needed.</summary>
    private AudioClip(Func<short[]>? load, int frames, int sampleRate, int channels, string name)
    {
        _load = load;
        Frames = frames;
        SampleRate = sampleRate;
        Channels = channels;
        Name = name;
        Length = frames / (float)sampleRate;
    }

    public string Name { get; set; } = "";
    /// <summary>Length in seconds.</summary>
    public float Length { get; internal set; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }
    /// <summary>Interleaved samples, channel by channel within each frame.</summary>
    public ReadOnlySpan<short> Samples => SampleArray;

    /// <summary>False while the samples of a clip loaded on first use are still in their file.</summary>
    public bool IsLoaded => _samples != null;

    internal short[] SampleArray => _samples ?? LoadSamples();

    /// <summary>Reads the samples now, so that playing does not wait for the file later.</summary>
    public void EnsureLoaded() => _ = SampleArray;

    private short[] LoadSamples()
    {
        lock (_loadGate)
        {
            if (_samples != null) return _samples;
            _samples = _load!();
            _load = null;
            return _samples;
        }
    }

    public const int MaxSampleRate = 384_000;

    /// <summary>A clip from interleaved float samples in -1..1 (values beyond are clipped).</summary>
    public static AudioClip? FromSamples(ReadOnlySpan<float> interleaved, int sampleRate, int channels, string name = "")
    {
        if (!ValidFormat(sampleRate, channels, name)) return null;
        var frames = interleaved.Length / channels;
        var s = new short[frames * channels];
        for (var i = 0; i < s.Length; i++) s[i] = ToPcm16(interleaved[i]);
        return new AudioClip(s, sampleRate, channels, name);
    }

    /// <summary>A clip from interleaved 16-bit samples; the array is copied.</summary>
    public static AudioClip? FromPcm16(ReadOnlySpan<short> interleaved, int sampleRate, int channels, string name = "")
    {
        if (!ValidFormat(sampleRate, channels, name)) return null;
        var frames = interleaved.Length / channels;
        return new AudioClip(interleaved[..(frames * channels)].ToArray(), sampleRate, channels, name);
    }

    /// <summary>Reads WAV or OGG bytes, telling them apart by their header.</summary>
    public static AudioClip? Decode(byte[] bytes, string name = "")
    {
        if (bytes.Length >= 12 && Tag(bytes, 0) == "RIFF" && Tag(bytes, 8) == "WAVE") return FromWav(bytes, name);
        if (bytes.Length >= 4 && Tag(bytes, 0) == "OggS") return FromOgg(bytes, name);
        Fail(name, "is neither WAV nor OGG data");
        return null;
    }

    /// <summary>Reads a sound file; a missing or unreadable file gives none and one log line.</summary>
    public static AudioClip? Load(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        var bytes = SafeFile.ReadBytes(path, SafeFile.BinaryLimit, out var why);
        if (bytes == null)
        {
            Log.Error($"Audio: {path} could not be read ({why}).");
            return null;
        }
        return Decode(bytes, name);
    }

    internal static short ToPcm16(float v)
    {
        if (float.IsNaN(v)) return 0;
        var x = v * 32767f;
        if (x >= 32767f) return short.MaxValue;
        if (x <= -32768f) return short.MinValue;
        return (short)MathF.Round(x);
    }

    private static bool ValidFormat(int sampleRate, int channels, string name)
    {
        if (channels is < 1 or > 2) { Fail(name, $"has {channels} channels; only mono and stereo are played"); return false; }
        if (sampleRate is < 1 or > MaxSampleRate) { Fail(name, $"has an unusable sample rate {sampleRate}"); return false; }
        return true;
    }

    private static string Tag(byte[] b, int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);

    private static void Fail(string name, string why) =>
        Log.Error($"Audio: {(name.Length > 0 ? name : "sound")} {why}; it is not loaded.");

    public override string ToString() => $"AudioClip({Name}, {Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}
