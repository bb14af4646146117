using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>
/// Plays a movie bundle: "movie.txt" ("fps=24", "frames=N"), frames "frame_0000.jpg" … and an optional
/// "sound.wav" played through an <see cref="AudioSource"/> on the same node. Frames are decoded on a worker a
/// few ahead of the one shown and let go once passed, so a long movie never sits decoded in memory.
/// The clock is the loop's time: a frame that is not ready when its time comes is skipped, not waited for.
/// Draws the current frame filling its node's rectangle, or hands each frame to <see cref="FrameChanged"/>
/// for an image to show.
/// </summary>
public sealed class MoviePlayer : Component, IDrawable
{
    public const string InfoEntry = "movie.txt";
    public const string SoundEntry = "sound.wav";

    private readonly ConcurrentDictionary<int, Texture?> _ready = new();
    private readonly HashSet<int> _asked = new();
    private AudioClip? _sound;
    private double _startTime;
    private int _shownIndex = -1;
    private Texture? _shownTexture;
    private int _generation;
    private bool _ownsBundle;

    public AssetBundle? Bundle { get; private set; }
    public float Fps { get; private set; }
    public int FrameTotal { get; private set; }
    /// <summary>How many frames beyond the shown one are decoded in advance.</summary>
    public int Lookahead { get; set; } = 4;
    public Color Tint { get; set; } = Color.White;
    public bool IsPlaying { get; private set; }
    public float Duration => Fps > 0 ? FrameTotal / Fps : 0;
    /// <summary>The frame on screen, or none.</summary>
    public Sprite? CurrentFrame { get; private set; }
    public int CurrentIndex => _shownIndex;
    /// <summary>Frames decoded and not yet let go (the shown one included).</summary>
    public int DecodedCount => _ready.Count(kv => kv.Value != null) + (_shownTexture != null ? 1 : 0);

    /// <summary>Raised on the main loop with each new frame (none after a stop).</summary>
    public event Action<Sprite?>? FrameChanged;
    /// <summary>Raised when the last frame's time has passed (not on a stop).</summary>
    public event Action? Finished;

    public static string FrameEntry(int index) => $"frame_{index:0000}.jpg";

    /// <summary>
    /// Opens the movie bundle file (only its index is read; frames come later) and takes it; the player closes
    /// it again when it is destroyed or opens another. False, with one log line, when it is not a movie.
    /// </summary>
    public bool Open(string path)
    {
        var bundle = AssetBundle.Open(path);
        if (bundle == null) return false;
        if (!Open(bundle)) { bundle.Unload(); return false; }
        _ownsBundle = true;
        return true;
    }

    /// <summary>Takes a movie bundle. False, with one log line, when its description is missing or wrong.</summary>
    public bool Open(AssetBundle bundle)
    {
        Stop();
        ReleaseBundle();
        Fps = 0; FrameTotal = 0; _sound = null;
        var info = bundle.LoadText(InfoEntry);
        if (info == null) { Log.Error($"Movie {bundle.Name}: it has no {InfoEntry}."); return false; }
        float fps = 0; int frames = -1;
        foreach (var raw in info.Split('\n'))
        {
            var line = raw.Trim();
            var eq = line.IndexOf('=');
            if (eq < 0) continue;
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            if (key == "fps") float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out fps);
            else if (key == "frames") int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out frames);
        }
        if (!(fps > 0 && fps <= 240) || frames < 1)
        {
            Log.Error($"Movie {bundle.Name}: {InfoEntry} needs fps (1 to 240) and frames (at least 1).");
            return false;
        }
        Bundle = bundle; Fps = fps; FrameTotal = frames;
        if (bundle.Contains(SoundEntry)) _sound = bundle.LoadAudioClip(SoundEntry);
        return true;
    }

    /// <summary>Plays from the first frame (again, when it was playing).</summary>
    public void Play()
    {
        if (Bundle == null) { Log.Error("Movie: nothing to play; open a movie first."); return; }
        Stop();
        IsPlaying = true;
        _startTime = Game.Time;
        if (_sound != null)
        {
            var source = Node.GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();
            source.Loop = false;
            source.Clip = _sound;
            source.Play();
        }
        RequestAhead(0);
        Advance();
    }

    /// <summary>Stops, lets every decoded frame go and shows nothing.</summary>
    public void Stop()
    {
        var wasShowing = CurrentFrame != null;
        IsPlaying = false;
        _generation++;
        if (_sound != null) Node?.GetComponent<AudioSource>()?.Stop();
        ReleaseFrames(keepShown: false);
        if (wasShowing) FrameChanged?.Invoke(null);
        Game.MarkDirty();
    }

    protected internal override void Update()
    {
        if (IsPlaying) Advance();
    }

    protected internal override void OnDestroy()
    {
        Stop();
        ReleaseBundle();
    }

    private void ReleaseBundle()
    {
        if (_ownsBundle) Bundle?.Unload();
        _ownsBundle = false;
        Bundle = null;
    }

    private void Advance()
    {
        var index = (int)Math.Floor((Game.Time - _startTime) * Fps + 1e-6);
        if (index >= FrameTotal)
        {
            // The last frame stays on screen until a stop.
            IsPlaying = false;
            _generation++;
            ReleaseFrames(keepShown: true);
            Finished?.Invoke();
            return;
        }
        RequestAhead(index);
        for (var i = index; i > _shownIndex; i--)
        {
            if (_ready.TryGetValue(i, out var t) && t != null && _ready.TryRemove(i, out _)) { Show(i, t); break; }
        }
        foreach (var key in _ready.Keys)
        {
            if (key >= index) continue;
            if (_ready.TryRemove(key, out var passed)) passed?.Dispose();
        }
        _asked.RemoveWhere(k => k < index);
    }

    private void Show(int index, Texture t)
    {
        _shownTexture?.Dispose();
        _shownTexture = t;
        _shownIndex = index;
        CurrentFrame = Sprite.Whole(t, Bundle?.Name ?? "movie");
        Game.MarkDirty();
        FrameChanged?.Invoke(CurrentFrame);
    }

    private void RequestAhead(int index)
    {
        var bundle = Bundle;
        if (bundle == null) return;
        var generation = _generation;
        for (var i = index; i <= index + Lookahead; i++)
        {
            var frame = i;
            if (frame >= FrameTotal) break;
            if (frame == _shownIndex || _ready.ContainsKey(frame) || !_asked.Add(frame)) continue;
            Task.Run(() =>
            {
                bool Stale() => generation != Volatile.Read(ref _generation);
                if (Stale()) return;
                var entry = FrameEntry(frame);
                Texture? t = null;
                if (bundle.Contains(entry)) t = bundle.DecodeTexture(entry);
                else if (bundle.IsLoaded) Log.Error($"Movie {bundle.Name}: {entry} is missing.");
                // A stop or restart while decoding makes this frame stale; it may come just after the add.
                if (Stale() || !_ready.TryAdd(frame, t)) { t?.Dispose(); return; }
                if (Stale() && _ready.TryRemove(frame, out var late)) late?.Dispose();
            });
        }
    }

    private void ReleaseFrames(bool keepShown)
    {
        foreach (var key in _ready.Keys)
            if (_ready.TryRemove(key, out var t)) t?.Dispose();
        _asked.Clear();
        if (keepShown) return;
        _shownTexture?.Dispose();
        _shownTexture = null;
        _shownIndex = -1;
        CurrentFrame = null;
    }

    public void Draw(DrawContext ctx)
    {
        var frame = CurrentFrame;
        if (frame == null || frame.Texture.IsDisposed) return;
        var c = Node.WorldCorners();
        var tint = Tint with { A = ctx.Opacity(Tint.A) };
        ctx.Renderer.DrawQuad(frame.Texture, frame.TopLeftRect, c[0], c[1], c[2], c[3], tint);
    }
}
