/*
 * Tests how AudioClip turns WAV and Ogg bytes into 16-bit samples, and how it answers bytes it
 * can't use. WavFixture builds WAV data from a short list of known values, so decoded samples can
 * be set against their source. Failures must give null and one "Audio:" log line, which is why
 * those tests clear the shared in-memory log just before the call they watch. The loading tests
 * use temporary files, deleted in finally blocks.
 */
using System.Diagnostics;
using Koiyomi.Engine;

namespace Koiyomi.Engine.Tests.Audio;

public class AudioClipTests
{
    // Other parts of the engine may log from their worker threads meanwhile; only audio's lines count here.
    private static string[] AudioLines() => Log.Memory.Texts().Where(l => l.StartsWith("Audio:")).ToArray();

    /// <summary>
    /// Covers silence, both signs and the negative end of the range. 0.99 stands near the top
    /// because 16-bit samples stop at 32767 / 32768, just short of 1.
    /// </summary>
    private static readonly float[] Values = { 0f, 0.5f, -0.5f, 0.25f, -1f, 0.99f };

    public static TheoryData<string, int, int, bool> WavFormats => new()
    {
        // name, format (1 = integer PCM, 3 = float), bits, extensible header
        { "u8", 1, 8, false },
        { "s16", 1, 16, false },
        { "s24", 1, 24, false },
        { "s32", 1, 32, false },
        { "f32", 3, 32, false },
        { "f64", 3, 64, false },
        { "s16 extensible", 1, 16, true },
        { "f32 extensible", 3, 32, true },
    };

    [Theory]
    [MemberData(nameof(WavFormats))]
    public void Wav_formats_decode_to_the_same_samples(string what, int format, int bits, bool extensible)
    {
        foreach (var channels in new[] { 1, 2 })
        {
            // The second channel mirrors the first, so swapped or merged channels would show. Here
            // -1 becomes +1, which a 16-bit sample misses by 1 / 32768, within the tolerance
            // below.
            var interleaved = channels == 1 ? Values : Values.SelectMany(v => new[] { v, -v }).ToArray();
            var clip = AudioClip.FromWav(WavFixture.Write(interleaved, 22050, channels, format, bits, extensible), what);

            Assert.NotNull(clip);
            Assert.Equal(channels, clip!.Channels);
            Assert.Equal(22050, clip.SampleRate);
            Assert.Equal(Values.Length, clip.Frames);
            Assert.Equal(Values.Length / 22050f, clip.Length, 6);
            // 8-bit keeps only 1/128 of precision; the rest keep at least 16 bits.
            var tolerance = bits == 8 ? 1.0 / 100 : 1.0 / 16000;
            for (var i = 0; i < interleaved.Length; i++)
                Assert.InRange(clip.Samples[i] / 32768.0, interleaved[i] - tolerance, interleaved[i] + tolerance);
        }
    }

    [Fact]
    public void Wav_skips_odd_sized_chunks_and_reads_a_data_chunk_that_claims_more_than_is_there()
    {
        // RIFF pads a chunk of odd size to an even one, so a reader that steps 3 bytes instead of
        // 4 would miss the format chunk. The stated data size far exceeds the file, so the frame
        // count has to come from the bytes present.
        var bytes = WavFixture.Write(Values, 8000, 1, 1, 16, chunkBeforeFmt: new byte[] { 1, 2, 3 }, statedDataSize: 0xFFFFFFFF);
        var clip = AudioClip.Decode(bytes, "stream");
        Assert.NotNull(clip);
        Assert.Equal(Values.Length, clip!.Frames);
        // 0.5 of 32768 is 16384; the range leaves room for rounding.
        Assert.InRange(clip.Samples[1], (short)16380, (short)16390);
    }

    [Fact]
    public void ToWav_reads_back_as_the_same_clip()
    {
        var clip = AudioClip.FromSamples(Values.SelectMany(v => new[] { v, v / 2 }).ToArray(), 44100, 2, "x")!;
        var back = AudioClip.Decode(clip.ToWav())!;
        // The clip already holds 16-bit samples, so a round trip must not round again and the
        // comparison is exact.
        Assert.Equal(clip.Samples.ToArray(), back.Samples.ToArray());
        Assert.Equal((44100, 2), (back.SampleRate, back.Channels));
    }

    public static TheoryData<string, byte[]> BadData()
    {
        // The cases below change or cut this file by byte offset: "WAVE" at 8, the format body
        // from 20 to 36 with its code at 20, channels at 22, sample rate at 24 and bits at 34.
        // Cutting at 24 leaves 4 of the 16 format bytes; cutting at 36 ends the file before the
        // data chunk.
        var good = WavFixture.Write(Values, 8000, 1, 1, 16);
        // Works on a clone, so one case's change does not leak into the next.
        byte[] With(Action<byte[]> change) { var b = (byte[])good.Clone(); change(b); return b; }
        return new()
        {
            { "empty", Array.Empty<byte>() },
            { "text", "hello, not a sound"u8.ToArray() },
            { "riff but not wave", With(b => "AVI "u8.ToArray().CopyTo(b, 8)) },
            { "cut inside the format chunk", good[..24] },
            { "no data chunk", good[..36] },
            { "three channels", With(b => b[22] = 3) },
            { "adpcm", With(b => b[20] = 2) },
            { "12-bit integers", With(b => b[34] = 12) },
            { "sample rate 0", With(b => Array.Clear(b, 24, 4)) },
            { "ogg page of noise", "OggS"u8.ToArray().Concat(Enumerable.Range(0, 200).Select(i => (byte)(i * 37))).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_data_gives_no_clip_and_one_log_line(string what, byte[] bytes)
    {
        Log.Memory.Clear();
        Assert.Null(AudioClip.Decode(bytes, what));
        var lines = AudioLines();
        Assert.Single(lines);
        // The line must carry the name passed to Decode, so that the log tells which sound failed.
        Assert.Contains(what, lines[0]);
    }

    [Fact]
    public void A_clip_loaded_on_first_use_knows_its_length_at_once_and_reads_its_samples_later()
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-clip-");
        try
        {
            var wav = Path.Combine(dir.FullName, "a.wav");
            var interleaved = Values.SelectMany(v => new[] { v, -v }).ToArray();
            // The 5-byte chunk in front makes the header reader of the lazy path skip an odd-sized
            // chunk too.
            File.WriteAllBytes(wav, WavFixture.Write(interleaved, 11025, 2, 1, 24, chunkBeforeFmt: new byte[5]));
            var eager = AudioClip.Load(wav)!;

            var lazy = AudioClip.LoadOnFirstUse(wav)!;
            Assert.False(lazy.IsLoaded);
            // Compared before Samples is touched, since reading Samples is what loads the data on
            // the next line.
            Assert.Equal((eager.Frames, eager.Channels, eager.SampleRate, eager.Length), (lazy.Frames, lazy.Channels, lazy.SampleRate, lazy.Length));
            Assert.Equal(eager.Samples.ToArray(), lazy.Samples.ToArray());
            Assert.True(lazy.IsLoaded);

            // A file cut short after its header was read keeps the known length, padded with silence, and says so.
            var cut = Path.Combine(dir.FullName, "cut.wav");
            File.WriteAllBytes(cut, WavFixture.Write(interleaved, 11025, 2, 1, 16));
            var later = AudioClip.LoadOnFirstUse(cut)!;
            // Eight bytes are two frames of 16-bit stereo. The cut must come after LoadOnFirstUse,
            // which has by then taken the full length from the header.
            File.WriteAllBytes(cut, File.ReadAllBytes(cut)[..^8]);
            Log.Memory.Clear();
            Assert.Equal(later.Frames * 2, later.Samples.Length);
            // The uncut file ends in -0.99, so a zero here can only be padding.
            Assert.Equal(0, later.Samples[^1]);
            // Samples was read twice above, yet the shortfall is logged once.
            Assert.Single(AudioLines());

            var broken = Path.Combine(dir.FullName, "broken.wav");
            var adpcm = WavFixture.Write(Values, 8000, 1, 1, 16);
            adpcm[20] = 2;
            File.WriteAllBytes(broken, adpcm);
            Log.Memory.Clear();
            // An unsupported format is refused when the header is read, not at first use.
            Assert.Null(AudioClip.LoadOnFirstUse(broken));
            Assert.Single(AudioLines());
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void Missing_file_gives_no_clip_and_one_log_line()
    {
        Log.Memory.Clear();
        Assert.Null(AudioClip.Load(Path.Combine(Path.GetTempPath(), "koiyomi-no-such-sound.wav")));
        Assert.Single(AudioLines());
    }

    [SkippableFact]
    public void Ogg_made_by_sox_decodes()
    {
        Needs.Program("sox", "sox");
        // The process id keeps test runs going on at the same time off each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"koiyomi-tone-{Environment.ProcessId}.ogg");
        try
        {
            Needs.That(Run("sox", $"-n -r 22050 -c 2 {path} synth 0.5 sine 440 gain -6"), "sox can't write Vorbis (Debian package libsox-fmt-base)");
            var clip = AudioClip.Decode(File.ReadAllBytes(path), "tone");
            Assert.NotNull(clip);
            Assert.Equal((22050, 2), (clip!.SampleRate, clip.Channels));
            // The tone lasts 0.5 s; 10 ms either way is allowed.
            Assert.InRange(clip.Length, 0.49f, 0.51f);
            // A sine at -6 dB has an RMS of about 0.5 / sqrt 2.
            var rms = Math.Sqrt(clip.Samples.ToArray().Average(s => (s / 32768.0) * (s / 32768.0)));
            // 0.5 / 1.414 is about 0.354, inside this range.
            Assert.InRange(rms, 0.3, 0.42);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// True only if the program started, ended within 20 seconds and returned 0. A program that
    /// can't be started raises Win32Exception, which counts as false.
    /// </summary>
    private static bool Run(string exe, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(exe, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit(20_000);
            // WaitForExit may return with the process still running, and ExitCode throws in that
            // case, so HasExited is asked first.
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
