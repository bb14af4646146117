/*
 * Plays one generated piece twice, streamed from its file and loaded from the same file, and
 * compares what the mixer puts out. Mix builds a fresh host for each run, so the two start alike,
 * and Speaker puts a playing source into the persistent scene. Speaker reaches that scene through
 * the static Game, so a host is created, stepped and given its audio service first. The last test
 * instead cuts the file under a playing source and follows both the output and the log.
 */
namespace Koiyomi.Engine.Tests.Audio;

/// <summary>
/// A clip streamed from its file sounds the same as the clip decoded whole, across the reader's block boundaries,
/// loop ends, resampling and seeks, without ever being decoded whole.
/// </summary>
[Collection(WindowTests.Name)]
public class StreamingTests
{
    /// <summary>
    /// Reads the shared in-memory log, so a test that counts these lines clears the log at the
    /// point it wants to count from.
    /// </summary>
    private static string[] AudioLines() => Log.Memory.Texts().Where(l => l.StartsWith("Audio:")).ToArray();

    /// <summary>Longer than two of the reader's blocks, and different at every frame so a misplaced block shows;
    /// not silent at its first frame, which a loop's last frame leads into.</summary>
    private static readonly int Frames = AudioClip.ClipReader.BlockFrames * 2 + 1234;

    /// <summary>
    /// The index runs over interleaved samples, not frames, so the two channels of a stereo signal
    /// differ and a swap would show. The first sample is 0.6 * sin(1), about 0.505, and the factor
    /// 0.6 keeps the values well inside -1..1, where the integer formats don't overflow.
    /// </summary>
    private static float[] Signal(int channels) =>
        Enumerable.Range(0, Frames * channels).Select(i => (float)(0.6 * Math.Sin(1 + i * 0.0123) * Math.Cos(i * 0.00071))).ToArray();

    public static TheoryData<string, int, int, int, int, bool, double> Cases => new()
    {
        // case, rate, channels, format (1 = integer PCM, 3 = float), bits, loop, seek to (seconds, or -1)
        { "mono 16-bit at the output rate, ending", 48000, 1, 1, 16, false, -1 },
        { "stereo 16-bit resampled, looping past its end", 44100, 2, 1, 16, true, -1 },
        { "stereo 24-bit slowed, looping", 22050, 2, 1, 24, true, -1 },
        { "mono float sped up, seeking back", 96000, 1, 3, 32, true, 0.1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_streamed_clip_mixes_exactly_like_the_clip_in_memory(string what, int rate, int channels, int format, int bits, bool loop, double seekTo)
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-stream-");
        try
        {
            var path = Path.Combine(dir.FullName, "piece.wav");
            File.WriteAllBytes(path, WavFixture.Write(Signal(channels), rate, channels, format, bits));
            var streamed = AudioClip.StreamFromFile(path)!;
            // Checked before mixing, because a clip that had quietly been loaded whole would match
            // the other one without testing the stream.
            Assert.True(streamed.IsStreamed, what);
            // Enough buffers to cross every block and, for the looping ones, the loop's end twice.
            var buffers = (int)(2.5 * Frames / rate * 48000 / 1920) + 1;
            var (heard, playing) = Mix(streamed, loop, seekTo, buffers);
            var (expected, playingInMemory) = Mix(AudioClip.Load(path)!, loop, seekTo, buffers);

            // The buffers last longer than the clip, so a source that doesn't loop has stopped by
            // now and a looping one still plays.
            Assert.Equal(loop, playing);
            Assert.Equal(playingInMemory, playing);
            // Compares for exact equality, with -1 meaning no difference. The output is
            // interleaved stereo, so index 7 is the right sample of output frame 3, hence the
            // halving in the message.
            var differs = Enumerable.Range(0, heard.Length).FirstOrDefault(i => heard[i] != expected[i], -1);
            Assert.True(differs < 0, $"{what}: output frame {differs / 2} differs");
            // Two silent outputs would also be equal, so some sound is required.
            Assert.Contains(heard, v => v != 0);
            Assert.False(streamed.IsLoaded, "playing the streamed clip decoded it whole");
        }
        finally { dir.Delete(recursive: true); }
    }

    [SkippableFact]
    public void A_streamed_ogg_clip_mixes_like_the_clip_decoded_whole_across_blocks_loops_and_a_seek()
    {
        // The fixture writes WAV but no Vorbis, so this test depends on the sox program to encode
        // the piece.
        Needs.Program("sox", "sox");
        var dir = Directory.CreateTempSubdirectory("koiyomi-stream-");
        try
        {
            var wav = Path.Combine(dir.FullName, "piece.wav");
            var ogg = Path.Combine(dir.FullName, "piece.ogg");
            File.WriteAllBytes(wav, WavFixture.Write(Signal(2), 44100, 2, 1, 16));
            using (var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sox", $"{wav} {ogg}") { RedirectStandardError = true })!)
                p.WaitForExit(20_000);
            // The file's presence decides whether the encoding worked; the exit code isn't
            // consulted.
            Needs.That(File.Exists(ogg), "sox can't write Vorbis (Debian package libsox-fmt-base)");
            var streamed = AudioClip.StreamFromFile(ogg)!;
            Assert.True(streamed.IsStreamed);
            // Takes the length from the opened clip, since the encoder made this file. The count
            // is 2.5 clip lengths in 48000 Hz output, cut into buffers of 1920 frames, plus one
            // for the dropped fraction: a clip of 44100 frames gives 62.5, so 63 buffers.
            var buffers = (int)(2.5 * streamed.Frames / 44100.0 * 48000 / 1920) + 1;
            var (heard, playing) = Mix(streamed, loop: true, seekTo: 0.1, buffers);
            var (expected, _) = Mix(AudioClip.Load(ogg)!, loop: true, seekTo: 0.1, buffers);

            Assert.True(playing);
            // Vorbis decodes to the same samples whether read on or after a seek, but allow its last bit of rounding.
            var worst = Enumerable.Range(0, heard.Length).Max(i => Math.Abs(heard[i] - expected[i]));
            // Uses the same limit as the assertion below, so the reported frame is the first one
            // that breaks it.
            var firstBad = Enumerable.Range(0, heard.Length).FirstOrDefault(i => Math.Abs(heard[i] - expected[i]) >= 1e-3f, -1);
            Assert.True(worst < 1e-3f, $"the streamed Vorbis clip differs from the decoded one by up to {worst} from output frame {firstBad / 2}");
            Assert.Contains(heard, v => Math.Abs(v) > 0.1f);
            Assert.False(streamed.IsLoaded, "playing the streamed clip decoded it whole");
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_file_cut_short_while_it_streams_plays_on_as_silence_with_one_log_line()
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-stream-");
        try
        {
            var path = Path.Combine(dir.FullName, "piece.wav");
            var bytes = WavFixture.Write(Signal(1), 48000, 1, 1, 16);
            File.WriteAllBytes(path, bytes);
            using var host = new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput());
            host.Step();
            var mixer = AudioService.Install(host, useDevice: false).Mixer;
            var s = Speaker(AudioClip.StreamFromFile(path)!, loop: false);
            var buf = new float[2 * 1920];
            // Rendered before the cut, so the file shrinks under a source that is already playing
            // from it.
            mixer.Render(buf, 48000);
            Assert.Contains(buf, v => v != 0);

            // Only the tail is lost: the header stays as it was and still states the full data
            // size, so the clip's stated length now runs past the end of the file.
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            // Drops earlier lines, so the single line expected at the end comes from the cut.
            Log.Memory.Clear();
            var silentFrom = -1;
            for (var n = 0; s.IsPlaying; n++)
            {
                // Cleared first so that samples left from the previous round can't be taken for
                // sound.
                Array.Clear(buf);
                mixer.Render(buf, 48000);
                // Keeps the index of the first wholly silent buffer, counted from the cut and
                // leaving out buffer 0. It stays -1 if silence never comes, which fails the check
                // below.
                if (silentFrom < 0 && n > 0 && buf.All(v => v == 0)) silentFrom = n;
            }
            Assert.True(silentFrom > 0, "the part of the piece still in the file was not played");
            Assert.Single(AudioLines());
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>What a host's mixer makes of the clip over that many buffers, and whether it still plays after them.</summary>
    private static (float[] output, bool playing) Mix(AudioClip clip, bool loop, double seekTo, int buffers)
    {
        using var host = new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput());
        host.Step();
        var mixer = AudioService.Install(host, useDevice: false).Mixer;
        var s = Speaker(clip, loop);
        // Two floats for each of 1920 frames; at 48000 Hz one buffer is 40 ms of sound.
        var output = new float[2 * 1920 * buffers];
        for (var n = 0; n < buffers; n++)
        {
            // Ten buffers are 19200 output frames, or 0.4 s, so both runs seek at the same point
            // between buffers. A negative time means no seek.
            if (n == 10 && seekTo >= 0) s.Time = (float)seekTo;
            mixer.Render(output.AsSpan(2 * 1920 * n, 2 * 1920), 48000);
        }
        return (output, s.IsPlaying);
    }

    private static AudioSource Speaker(AudioClip clip, bool loop)
    {
        var s = Game.Scenes.Persistent.AddRoot(new Node("speaker")).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Play();
        return s;
    }
}
