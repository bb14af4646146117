namespace Koiyomi.Engine;

/// <summary>
/// Plays one clip at a time on its node: play, stop, loop, volume and mute. Volume and mute take effect
/// from the next audio buffer while the clip plays; mute keeps the clip running, silently.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioVoice _voice = new();
    private AudioMixer? _mixer;
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _mute;

    /// <summary>The clip to play. Putting in another clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _voice.Loop;
        set => _voice.Loop = value;
    }

    /// <summary>0 to 1; values beyond are held to that range.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); ApplyGain(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyGain(); }
    }

    public bool IsPlaying => _mixer != null && _mixer.IsPlaying(_voice);

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => _clip == null || _mixer == null ? 0 : (float)(_mixer.PositionOf(_voice) / _clip.SampleRate);
        set { if (_clip != null && _mixer != null) _mixer.Seek(_voice, value * (double)_clip.SampleRate); }
    }

    /// <summary>Plays the clip from its start (again, if it was playing). Without a clip it does nothing.</summary>
    public void Play()
    {
        if (_clip == null) return;
        var service = AudioService.Current;
        if (service == null) return;
        // A clip still in its file is read here, on the game's thread, never on the audio device's; silent play needs
        // only its length, and a streamed clip is read a block at a time as it plays.
        if (!service.IsSilent && !_clip.IsStreamed) _clip.EnsureLoaded();
        if (_mixer != null && _mixer != service.Mixer) _mixer.Stop(_voice);
        _mixer = service.Mixer;
        ApplyGain();
        _mixer.Start(_voice, _clip, Game.Time);
    }

    public void Stop() => _mixer?.Stop(_voice);

    private void ApplyGain()
    {
        var was = _voice.Gain;
        _voice.Gain = _mute ? 0f : _volume;
        // A device resting while every voice is silent wakes when this one can be heard again.
        if (was == 0 && _voice.Gain > 0) _mixer?.Wake();
    }

    protected internal override void OnDestroy() => Stop();

    protected internal override void OnCloned(Component original)
    {
        // A copy gets its own playback state and starts stopped.
        var loop = _voice.Loop;
        _voice = new AudioVoice { Loop = loop };
        _mixer = null;
        ApplyGain();
    }
}
