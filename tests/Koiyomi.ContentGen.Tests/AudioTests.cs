/*
 * Measures the generated sounds by their samples instead of comparing them with stored files.
 * Voices are checked for format, length, loudness, quiet ends and order of pitch; music for
 * format, level, a smooth loop and being distinct. Each test takes its bytes from the shared
 * generated content, either out of a bundle or from a loose file, and decodes them with WavFile
 * before the helpers compute their figures.
 */
using Koiyomi.ContentGen.Sound;

namespace Koiyomi.ContentGen.Tests;

[Collection("content")]
public sealed class AudioTests(GeneratedContent content)
{
    private static double Rms(float[] s) => Math.Sqrt(s.Select(x => (double)x * x).Average());
    /// <summary>
    /// Decibels against a full scale of 1.0: a peak of 0.5 gives about -6 dB, and pure silence
    /// gives minus infinity, which fails a range check.
    /// </summary>
    private static double PeakDb(float[] s) => 20 * Math.Log10(s.Max(x => Math.Abs((double)x)));

    public static TheoryData<string> VoiceBundles => new() { "FireBase/voice/yuz", "FireBase/voice/zen", "FireBase/voice/kou", "FireBase/voice/ren" };

    [Theory]
    [MemberData(nameof(VoiceBundles))]
    public void Voices_are_short_mono_phrases_that_can_be_heard(string bundle)
    {
        foreach (var (name, data) in content.Bundle(bundle).Where(e => e.Key.EndsWith(".wav")))
        {
            var f = WavFile.ReadFormat(data);
            // The data size must be the whole file less a 44-byte header, so no extra chunks may
            // be present.
            Assert.Equal(new WavFile.Format(1, 22050, 16, data.Length - 44), f);
            var s = WavFile.ReadMono(data, out _);
            // At 22050 samples a second this allows 17640 to 55125 samples.
            Assert.InRange(s.Length / 22050.0, 0.8, 2.5);
            Assert.True(Rms(s) > 0.03, $"{bundle}/{name} is nearly silent");
            // Soft attack and release: the ends are quiet.
            Assert.True(Math.Abs(s[0]) < 0.01 && Math.Abs(s[^1]) < 0.01, $"{bundle}/{name} starts or ends with a click");
        }
    }

    [Fact]
    public void Each_person_speaks_at_their_own_pitch()
    {
        double Pitch(string bundle)
        {
            // Average rate of upward zero crossings of the low band: good enough to order voices by pitch.
            var all = content.Bundle(bundle).Where(e => e.Key.EndsWith(".wav")).Take(6).Select(e => WavFile.ReadMono(e.Value, out _));
            return all.Average(s =>
            {
                var lp = 0f;
                var crossings = 0;
                var prev = 0f;
                foreach (var x in s)
                {
                    // A one-pole low-pass filter: each step moves 8% of the way to the new sample,
                    // which damps what lies well above roughly 280 Hz, so overtones and noise add
                    // fewer crossings.
                    lp += (x - lp) * 0.08f;
                    // One upward crossing is one cycle, so crossings divided by seconds is a rate
                    // in Hz. The strict test on prev keeps the starting zero from counting.
                    if (prev < 0 && lp >= 0) crossings++;
                    prev = lp;
                }
                return crossings / (s.Length / 22050.0);
            });
        }
        var yuzu = Pitch("FireBase/voice/yuz");
        var kouki = Pitch("FireBase/voice/kou");
        var rensuke = Pitch("FireBase/voice/ren");
        var zenji = Pitch("FireBase/voice/zen");
        Assert.True(yuzu > kouki && kouki > rensuke && rensuke > zenji, $"yuzu {yuzu:0} kouki {kouki:0} rensuke {rensuke:0} zenji {zenji:0}");
    }

    private static readonly string[] Pieces = { "bgm01", "bgm02", "bgm03", "bgm04", "bgm05", "bgm06", "bgm07", "bgm08" };

    public static TheoryData<string> Music => new(Pieces);

    [Theory]
    [MemberData(nameof(Music))]
    public void Music_loops_seamlessly_at_a_comfortable_level(string name)
    {
        var data = File.ReadAllBytes(content.PathOf($"Sound/BGM/{name}.wav"));
        var f = WavFile.ReadFormat(data)!.Value;
        Assert.Equal((2, 44100, 16), (f.Channels, f.SampleRate, f.BitsPerSample));
        var s = WavFile.ReadMono(data, out _);
        Assert.InRange(s.Length / 44100.0, 30, 60);
        // In amplitude this is a peak between about 0.5 and 0.75 of full scale.
        Assert.InRange(PeakDb(s), -6, -2.5);
        Assert.True(Rms(s) > 0.05, $"{name} is too quiet");
        // The step from the last sample back to the first is no bigger than the steps inside the piece.
        var steps = new List<float>();
        for (var i = 1; i < s.Length; i++) steps.Add(Math.Abs(s[i] - s[i - 1]));
        steps.Sort();
        var wrap = Math.Abs(s[0] - s[^1]);
        // The limit is the step at the 99.9th percentile, not the largest, so a few sharp attacks
        // inside the piece can't excuse a click at the seam.
        Assert.True(wrap <= steps[(int)(steps.Count * 0.999)], $"{name}: loop seam step {wrap}");
    }

    [Fact]
    public void Pieces_differ_from_one_another()
    {
        var loudness = Pieces.Select(m => Math.Round(Rms(WavFile.ReadMono(File.ReadAllBytes(content.PathOf($"Sound/BGM/{m}.wav")), out _)), 3)).ToList();
        var lengths = Pieces.Select(m => new FileInfo(content.PathOf($"Sound/BGM/{m}.wav")).Length).ToList();
        // Two pieces may share a file length or a rounded loudness, but not both.
        Assert.Equal(Pieces.Length, lengths.Zip(loudness).Distinct().Count());
    }

    [Fact]
    public void Sample_and_fixed_voices_are_valid()
    {
        foreach (var file in Directory.GetFiles(content.PathOf("Sound/Voice")))
        {
            var data = File.ReadAllBytes(file);
            Assert.Equal((1, 22050, 16), (WavFile.ReadFormat(data)!.Value.Channels, WavFile.ReadFormat(data)!.Value.SampleRate, WavFile.ReadFormat(data)!.Value.BitsPerSample));
            Assert.True(Rms(WavFile.ReadMono(data, out _)) > 0.03, file);
        }
    }
}
