/*
 * Plays movies stored as bundles, with a movie.txt giving rate and frame count, one JPEG per frame
 * and sometimes a sound. Movie writes such a bundle and NewPlayer puts a player into the shared
 * host's persistent scene; a test then opens, plays and steps frames. Playback follows the host's
 * virtual time while frames are decoded in real time, so the waits leave room for both. The
 * drawing test uses a host of its own with a recording renderer.
 */
using System.Text;
using Koiyomi.Engine;

namespace Koiyomi.Engine.Tests.Bundles;

public class MoviePlayerTests : IDisposable
{
    private readonly BundleFiles _files = new();
    private readonly BundleHost _host = new();

    public void Dispose() { _host.Dispose(); _files.Dispose(); }

    /// <summary>
    /// The text and the number of frames written are separate, so the caller keeps them in step.
    /// Entry names come from MoviePlayer.FrameEntry and so follow the player's own naming. The
    /// sound is 4000 samples at 8000 Hz, half a second.
    /// </summary>
    private AssetBundle Movie(string info, int frames, bool sound = false)
    {
        var entries = new List<(string, byte[])> { ("movie.txt", Encoding.UTF8.GetBytes(info)) };
        for (var i = 0; i < frames; i++) entries.Add((MoviePlayer.FrameEntry(i), BundleFiles.Jpg(16, 8)));
        if (sound) entries.Add(("sound.wav", BundleFiles.Wav(4000)));
        return AssetBundle.Open(_files.Write("Movie/opening", "movie/opening", entries.ToArray()))!;
    }

    private MoviePlayer NewPlayer()
    {
        var scene = _host.Host.Scenes.Persistent;
        var node = scene.AddRoot(new Node("Movie") { SizeDelta = new System.Numerics.Vector2(640, 360) });
        return node.AddComponent<MoviePlayer>();
    }

    [Fact]
    public void A_movie_plays_for_its_length_streaming_a_few_frames_ahead_and_holds_its_last_frame()
    {
        var player = NewPlayer();
        Assert.True(player.Open(Movie("fps=24\nframes=72\n", 72)));
        var shown = new List<int>();
        var finished = 0;
        // The event also fires with null when a frame is taken away, so just real frames are
        // recorded.
        player.FrameChanged += s => { if (s != null) shown.Add(player.CurrentIndex); };
        player.Finished += () => finished++;
        var maxDecoded = 0;

        var start = _host.Host.Time;
        player.Play();
        Assert.True(player.IsPlaying);
        // The peak is sampled after each step, since the count at the end would say nothing about
        // how many frames were held during playback.
        Assert.True(_host.StepUntil(() => !player.IsPlaying, () => maxDecoded = Math.Max(maxDecoded, player.DecodedCount)));

        // 72 frames at 24 a second last 3 s, so the end must fall between 2.98 and 3.05 s. This is
        // virtual time, which slow decoding on the machine doesn't stretch.
        Assert.InRange(_host.Host.Time - start, 72 / 24.0 - 0.02, 72 / 24.0 + 0.05);
        Assert.Equal(1, finished);
        Assert.NotEmpty(shown);
        // The order may have gaps but must never go back.
        Assert.Equal(shown.OrderBy(i => i), shown);
        Assert.True(maxDecoded <= player.Lookahead + 2, $"{maxDecoded} frames were decoded at once");
        Assert.NotNull(player.CurrentFrame);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Stopping_ends_playback_and_the_sound_and_lets_every_frame_go()
    {
        // Installed before playback so that the movie's sound has a mixer to play through, without
        // a real device.
        AudioService.Install(_host.Host, useDevice: false);
        var player = NewPlayer();
        player.Open(Movie("fps=10\nframes=40", 40, sound: true));
        // Starts as a real sprite, so a null at the end can only have come from the event.
        Sprite? last = new Sprite(new Texture(1, 1, new byte[4]), new RectF(0, 0, 1, 1), default);
        player.FrameChanged += s => last = s;

        player.Play();
        var sound = player.Node.GetComponent<AudioSource>()!;
        Assert.True(sound.IsPlaying);
        // Waits for a frame to be showing, so that Stop has something to let go.
        Assert.True(_host.StepUntil(() => player.CurrentFrame != null));

        player.Stop();

        Assert.False(player.IsPlaying);
        Assert.False(sound.IsPlaying);
        Assert.Null(player.CurrentFrame);
        Assert.Null(last);
        Assert.Equal(0, player.DecodedCount);
    }

    /// <summary>Keeps the corners of every quad drawn.</summary>
    private sealed class QuadRecorder : IRenderer
    {
        public List<(Texture? texture, System.Numerics.Vector2 bl, System.Numerics.Vector2 tr)> Quads { get; } = new();
        public bool IsHeadless => true;
        public IGpuTexture? Upload(int width, int height, byte[] rgba) => null;
        public void Update(IGpuTexture texture, int x, int y, int width, int height, byte[] rgba) { }
        /// <summary>
        /// Emptied at the start of each frame, so the list describes the latest frame alone.
        /// </summary>
        public void BeginFrame(Color clear) => Quads.Clear();
        /// <summary>
        /// Two opposite corners are enough to describe an upright rectangle.
        /// </summary>
        public void DrawQuad(Texture? texture, RectF src, System.Numerics.Vector2 bl, System.Numerics.Vector2 br, System.Numerics.Vector2 tr, System.Numerics.Vector2 tl, Color tint) => Quads.Add((texture, bl, tr));
        public void PushClip(RectF canvasRect) { }
        public void PopClip() { }
        public void EndFrame() { }
        public (int width, int height, byte[] rgba)? Capture() => null;
        public void Dispose() { }
    }

    [Fact]
    public void The_frame_on_screen_fills_the_player_s_rectangle()
    {
        var recorder = new QuadRecorder();
        using var host = new GameHost(new VirtualClock(), recorder, new ScriptedInput());
        var node = host.Scenes.Persistent.AddRoot(new Node("Movie") { SizeDelta = new System.Numerics.Vector2(640, 360), AnchoredPosition = new(0, 100) });
        var player = node.AddComponent<MoviePlayer>();
        player.Open(_files.Write("Movie/m", "movie/m", ("movie.txt", "fps=1\nframes=2"u8.ToArray()), (MoviePlayer.FrameEntry(0), BundleFiles.Jpg(16, 8)), (MoviePlayer.FrameEntry(1), BundleFiles.Jpg(16, 8))));

        player.Play();
        var end = DateTime.UtcNow.AddSeconds(10);
        // Repeats the waiting loop of StepUntil, which would step the shared host and not this
        // one.
        while (player.CurrentFrame == null && DateTime.UtcNow < end) { host.Step(); Thread.Sleep(1); }
        // One more full frame, so the recorded quads are from a frame that began with the picture
        // already in place.
        host.Step();

        var quad = Assert.Single(recorder.Quads);
        Assert.Same(player.CurrentFrame!.Texture, quad.texture);
        // A 640 by 360 rectangle centred on (0, 100) reaches 320 to each side and 180 up and down:
        // from (-320, -80) to (320, 280).
        Assert.Equal(new System.Numerics.Vector2(-320, -80), quad.bl);
        Assert.Equal(new System.Numerics.Vector2(320, 280), quad.tr);
    }

    [Theory]
    [InlineData("no description", null)]
    [InlineData("no frame count", "fps=24\n")]
    [InlineData("zero rate", "fps=0\nframes=3\n")]
    [InlineData("rate not a number", "fps=fast\nframes=3\n")]
    public void A_movie_without_a_usable_description_does_not_open(string why, string? info)
    {
        // A valid first frame is always present, so the refusal is due to the description. A null
        // text leaves movie.txt out altogether.
        var entries = new List<(string, byte[])> { (MoviePlayer.FrameEntry(0), BundleFiles.Jpg(4, 4)) };
        if (info != null) entries.Add(("movie.txt", Encoding.UTF8.GetBytes(info)));
        var bundle = AssetBundle.Open(_files.Write("m", "movie/x", entries.ToArray()))!;
        var player = NewPlayer();

        Assert.False(player.Open(bundle), why);
        Assert.Single(_host.Errors);
        // Play after a refused open must leave the player idle.
        player.Play();
        Assert.False(player.IsPlaying);
    }
}
