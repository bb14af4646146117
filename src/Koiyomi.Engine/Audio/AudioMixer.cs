using System.Diagnostics;
namespace Koiyomi.Engine;

/// <summary>The playback state of one source: which clip, where in it, how loud.</summary>
internal sealed class AudioVoice
{
    public AudioClip? Clip;
    /// <summary>Position in the clip's sample frames; fractional because output rates differ.</summary>
    public double Position;
    public bool Playing;
    public bool Loop;
    /// <summary>Volume with mute applied; read by the mixing thread every buffer.</summary>
    public float Gain;
    /// <summary>The gain the last mixed buffer ended at; a buffer glides from it to <see cref="Gain"/>, so that
    /// volume changes and fades do not step (zipper noise) at each buffer.</summary>
    public float MixedGain;
    /// <summary>Loop time up to which a silent mixer has advanced this voice.</summary>
    public double AdvancedTo;
    /// <summary>Where this voice is in a streamed clip's file; none for a clip in memory.</summary>
    public AudioClip.ClipReader? Reader;

    /// <summary>Back to the start, stopped, with the file of a streamed clip closed.</summary>
    public void Finish()
    {
        Playing = false;
        Position = 0;
        Reader?.Dispose();
        Reader = null;
    }
}

/// <summary>
/// Keeps the playing voices and moves them forward, either by mixing them into an output buffer
/// (on the audio device's thread) or by loop time alone when nothing is heard. Both share one rule for
/// the end of a clip, so a game sees the same "is playing" either way.
/// </summary>
internal sealed class AudioMixer
{
    /// <summary>5 ms at 48 kHz: how long a sound cut off while it is heard takes to fall silent.</summary>
    public const int FadeFrames = 240;

    private readonly object _gate = new();
    private readonly List<AudioVoice> _active = new();
    /// <summary>Copies of voices stopped or restarted while heard, falling silent over the next buffer: cut off
    /// at once, a sound clicks.</summary>
    private readonly List<AudioVoice> _fading = new();
    /// <summary>Set once a device mixes; a silent mixer has nothing to fade.</summary>
    private bool _heard;

    /// <summary>Voices that still sound, a fading one included, so that a device plays them out before it rests.</summary>
    public int ActiveCount { get { lock (_gate) return _active.Count + _fading.Count; } }

    /// <summary>
    /// Raised on the caller's thread when a voice starts or a silent one is given a volume, so that a device
    /// resting in silence wakes.
    /// </summary>
    public event Action? Woken;

    public void Wake() => Woken?.Invoke();

    /// <summary>
    /// True while a voice can be heard. While every voice is silent (muted, or faded out and playing on at volume 0)
    /// a device may rest and move them on by the clock instead.
    /// </summary>
    public bool Audible
    {
        get
        {
            lock (_gate)
            {
                if (_fading.Count > 0) return true;
                foreach (var v in _active) if (v.Gain > 0 || v.MixedGain > 0) return true;
                return false;
            }
        }
    }

    public void Start(AudioVoice v, AudioClip clip, double now)
    {
        lock (_gate)
        {
            SettleRest();
            FadeOut(v);
            v.Reader?.Dispose();
            v.Reader = clip.IsStreamed ? clip.OpenReader() : null;
            v.Clip = clip;
            v.Position = 0;
            v.MixedGain = v.Gain;
            v.AdvancedTo = now;
            v.Playing = true;
            if (!_active.Contains(v)) _active.Add(v);
        }
        Wake();
    }

    public void Stop(AudioVoice v)
    {
        lock (_gate)
        {
            SettleRest();
            FadeOut(v);
            v.Finish();
            _active.Remove(v);
        }
    }

    /// <summary>Leaves a copy of a voice that is heard to fall silent in the next buffer; the copy takes its file.</summary>
    private void FadeOut(AudioVoice v)
    {
        if (!_heard || !v.Playing || v.MixedGain <= 0 || v.Clip == null) return;
        _fading.Add(new AudioVoice
        {
            Clip = v.Clip, Position = v.Position, Playing = true, Loop = v.Loop, MixedGain = v.MixedGain, Gain = 0, Reader = v.Reader,
        });
        v.Reader = null;
    }

    public bool IsPlaying(AudioVoice v) { lock (_gate) { SettleRest(); return v.Playing; } }

    public double PositionOf(AudioVoice v) { lock (_gate) { SettleRest(); return v.Position; } }

    public void Seek(AudioVoice v, double frame)
    {
        lock (_gate)
        {
            SettleRest();
            var frames = v.Clip?.Frames ?? 0;
            v.Position = Math.Clamp(frame, 0, Math.Max(0, frames - 1));
        }
    }

    /// <summary>Counts loop time from <paramref name="now"/> on, for voices that a device has moved until now.</summary>
    public void RestartClock(double now)
    {
        lock (_gate) foreach (var v in _active) v.AdvancedTo = now;
    }

    /// <summary>Moves every voice to the loop time <paramref name="now"/> without producing sound.</summary>
    public void AdvanceTo(double now)
    {
        lock (_gate)
        {
            foreach (var f in _fading) f.Finish();
            _fading.Clear();
            for (var i = _active.Count - 1; i >= 0; i--)
            {
                var v = _active[i];
                var dt = now - v.AdvancedTo;
                v.AdvancedTo = now;
                if (dt > 0 && !Move(v, dt * v.Clip!.SampleRate)) _active.RemoveAt(i);
            }
        }
    }

    // While a device rests in silence, the voices move on by the clock from this moment (a Stopwatch timestamp; 0
    // while it does not rest). They are brought up to date whenever they are asked about or changed, so a device may
    // sleep for as long as nothing can end.
    private long _restSince;

    /// <summary>A device stops mixing because nothing can be heard: from now on the voices move on by the clock.</summary>
    public void BeginSilentRest()
    {
        lock (_gate) if (_restSince == 0) _restSince = Stopwatch.GetTimestamp();
    }

    /// <summary>The device mixes again: the voices are where the clock has taken them.</summary>
    public void EndSilentRest()
    {
        lock (_gate)
        {
            SettleRest();
            _restSince = 0;
        }
    }

    /// <summary>
    /// How long a resting device may sleep before a silent voice that does not loop reaches its end (and must be
    /// seen to stop); none when every voice loops.
    /// </summary>
    public TimeSpan? UntilAVoiceEnds()
    {
        lock (_gate)
        {
            SettleRest();
            double? least = null;
            foreach (var v in _active)
            {
                if (v.Loop || v.Clip is not { SampleRate: > 0 } clip) continue;
                var left = Math.Max(0, (clip.Frames - v.Position) / clip.SampleRate);
                least = least is { } l ? Math.Min(l, left) : left;
            }
            return least is { } s ? TimeSpan.FromSeconds(s) : null;
        }
    }

    /// <summary>Moves the voices on by the time rested since last asked; called under the lock.</summary>
    private void SettleRest()
    {
        if (_restSince == 0) return;
        var now = Stopwatch.GetTimestamp();
        var seconds = Stopwatch.GetElapsedTime(_restSince, now).TotalSeconds;
        _restSince = now;
        for (var i = _active.Count - 1; i >= 0; i--)
            if (!Move(_active[i], seconds * _active[i].Clip!.SampleRate)) _active.RemoveAt(i);
    }

    /// <summary>Adds every playing voice into an interleaved stereo buffer at the given rate.</summary>
    public void Render(Span<float> stereo, int outputRate)
    {
        lock (_gate)
        {
            _heard = true;
            foreach (var f in _fading)
            {
                RenderVoice(f, stereo[..Math.Min(stereo.Length, 2 * FadeFrames)], outputRate);
                f.Finish();
            }
            _fading.Clear();
            for (var i = _active.Count - 1; i >= 0; i--)
                if (!RenderVoice(_active[i], stereo, outputRate)) _active.RemoveAt(i);
        }
    }

    /// <summary>Steps a voice by some frames; false when a non-looping voice has reached its end.</summary>
    private static bool Move(AudioVoice v, double frames)
    {
        var len = v.Clip!.Frames;
        v.Position += frames;
        if (v.Position < len) return true;
        if (v.Loop && len > 0) { v.Position %= len; return true; }
        if (v.Loop) { v.Position = 0; return true; }
        v.Finish();
        return false;
    }

    private static bool RenderVoice(AudioVoice v, Span<float> stereo, int outputRate)
    {
        var clip = v.Clip!;
        var len = clip.Frames;
        var outFrames = stereo.Length / 2;
        if (len == 0) return Move(v, outFrames);
        var reader = v.Reader;
        // A clip in memory is one block that holds every frame; a streamed one holds a block at a time.
        var s = reader?.Block ?? clip.SampleArray;
        var first = reader?.First ?? 0;
        var count = reader?.Count ?? len;
        var ch = clip.Channels;
        var step = clip.SampleRate / (double)outputRate;
        var target = v.Gain;
        var gain = v.MixedGain * (1f / 32768f);
        var glide = (target - v.MixedGain) * (1f / 32768f) / outFrames;
        v.MixedGain = target;
        var pos = v.Position;
        for (var i = 0; i < outFrames; i++)
        {
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1;
            // Interpolate towards the next frame, which after the last one is the start (looping) or silence.
            var has1 = i1 < len || v.Loop;
            if (i1 >= len) i1 = 0;
            if (reader != null && (i0 < first || i0 >= first + count || i1 > i0 && i1 >= first + count))
            {
                reader.ReadFrom(i0);
                (first, count) = (reader.First, reader.Count);
            }
            var j0 = (i0 - first) * ch;
            float l0 = s[j0], r0 = ch == 2 ? s[j0 + 1] : l0, l1 = 0, r1 = 0;
            if (has1 && i1 >= first && i1 < first + count)
            {
                var j1 = (i1 - first) * ch;
                l1 = s[j1];
                r1 = ch == 2 ? s[j1 + 1] : l1;
            }
            else if (has1)
            {
                l1 = reader!.Head(0);
                r1 = ch == 2 ? reader.Head(1) : l1;
            }
            stereo[2 * i] += (l0 + (l1 - l0) * frac) * gain;
            stereo[2 * i + 1] += (r0 + (r1 - r0) * frac) * gain;
            pos += step;
            gain += glide;
            if (pos >= len)
            {
                if (!v.Loop) { v.Finish(); return false; }
                pos -= len * Math.Floor(pos / len);
            }
        }
        v.Position = pos;
        return true;
    }
}
