using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// Music, effect and fixed-voice channels with the user's volumes. The first one made lives for the whole
/// run; one that a later scene brings along removes itself.
/// </summary>
public partial class SoundManager : SoundPlayer<SoundManager>
{
    public const string ManagerTag = "SoundManager";
    public const int SESourceCount = 16;
    public const int VoiceSourceCount = 16;

    public SoundVolume volume = new();
    public AudioSource BGMsource = null!;
    public AudioSource[] SEsources = Array.Empty<AudioSource>();
    public AudioSource[] VoiceSources = Array.Empty<AudioSource>();
    public AudioClip?[] BGM = Array.Empty<AudioClip?>();
    public AudioClip?[] SE = Array.Empty<AudioClip?>();
    public AudioClip?[] Voice = Array.Empty<AudioClip?>();
    public AudioData[] m_SE = Array.Empty<AudioData>();
    public AudioData[] m_BGM = Array.Empty<AudioData>();
    public List<AudioData> m_Voice = new();

    /// <summary>Set when this object found an older SoundManager and removed itself.</summary>
    public bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        Node.Tag = ManagerTag;
        if (Game.Scenes.FindAllWithTag(ManagerTag).Length > 1)
        {
            IsDuplicate = true;
            Node.Destroy();
            return;
        }
        Game.Scenes.DontDestroyOnLoad(Node);

        BGMsource = AddSources(1, loop: true)[0];
        SEsources = AddSources(SESourceCount);
        VoiceSources = AddSources(VoiceSourceCount);
        LoadTables(ContentLocation.Root);
    }

    /// <summary>Reads the shipped music and voice tables from a content folder, replacing the current ones.</summary>
    public void LoadTables(string contentRoot)
    {
        static AudioData Entry(SoundTables.Row r) => new() { m_ID = r.Id, m_AudioName = r.Name, m_Volume = r.Volume, m_Audio = r.Clip };
        m_BGM = SoundTables.ReadMusic(contentRoot).Select(Entry).ToArray();
        m_Voice = SoundTables.ReadVoices(contentRoot).Select(Entry).ToList();
        BGM = m_BGM.Select(e => e.m_Audio).ToArray();
        Voice = m_Voice.Select(e => e.m_Audio).ToArray();
    }

    protected override void Update()
    {
        BGMsource.Mute = volume.Mute;
        SetMute(SEsources, volume.Mute);
        SetMute(VoiceSources, volume.Mute);
    }

    // --- music -----------------------------------------------------------------------------------

    /// <summary>
    /// Starts the music of that id; music that already plays that clip plays on untouched, unless a story has
    /// faded it out: silent music counts as ended, so the next screen that asks for it is heard again.
    /// </summary>
    public void PlayBGM(int i_ID, float vol)
    {
        var e = LastWithId(m_BGM, i_ID);
        if (e == null) return;
        if (ReferenceEquals(BGMsource.Clip, e.m_Audio) && !_musicFadedOut) return;
        _musicFadedOut = false;
        _musicRun++;
        BGMsource.Stop();
        BGMsource.Clip = e.m_Audio;
        _musicLevel = e.m_Volume * vol;
        _musicFade = 1;
        ApplyMusicVolume();
        BGMsource.Play();
    }

    /// <summary>The playing piece's own level (its entry's volume times the level asked for).</summary>
    private float _musicLevel = 1;
    /// <summary>Where the story's fades have left the music, 0 (faded out) to 1.</summary>
    private float _musicFade = 1;
    /// <summary>Set from the moment a fade-out starts until another piece, or the same again, is started.</summary>
    private bool _musicFadedOut;
    /// <summary>Counts the pieces <see cref="PlayBGM"/> started, so that a fade-out still running lets a restarted piece be.</summary>
    private int _musicRun;

    /// <summary>The music source's volume: the piece's level, the fade and the user's music volume.</summary>
    private void ApplyMusicVolume() => BGMsource.Volume = _musicLevel * _musicFade * volume.BGM;

    public void StopBGM()
    {
        BGMsource.Stop();
        BGMsource.Clip = null;
    }

    public void PlayBGMFadeIN(string name, float time) => StartRoutine(ie_BGMFadein(name, time));

    public void BGMFadeOut(string name, float time) => StartRoutine(ie_BGMFadeOut(name, time));

    /// <summary>
    /// Follows the music volume setting. The piece keeps its own level, and music a story faded out stays silent.
    /// </summary>
    public void VolumeChangeBGM() => ApplyMusicVolume();

    /// <summary>Stops the music and ramps the named piece up from silence over <paramref name="time"/>, then waits as long again.</summary>
    public IEnumerator ie_BGMFadein(string name, float time)
    {
        var e = LastNamed(m_BGM, name);
        if (e == null)
        {
            Log.Debug(name);
            e = new AudioData();
        }
        StopBGM();
        _musicFadedOut = false;
        BGMsource.Clip = e.m_Audio;
        _musicLevel = e.m_Volume;
        _musicFade = 0;
        ApplyMusicVolume();
        BGMsource.Play();
        yield return Ramp(time, t => { _musicFade = t; ApplyMusicVolume(); });
    }

    /// <summary>Ramps the music down to silence; it keeps playing its clip at volume 0. The name is not used.</summary>
    public IEnumerator ie_BGMFadeOut(string name, float time)
    {
        var from = _musicFade;
        var run = _musicRun;
        _musicFadedOut = true;
        yield return Ramp(time, t =>
        {
            if (run != _musicRun) return;
            _musicFade = from * (1 - t);
            ApplyMusicVolume();
        });
    }

    /// <summary>
    /// Applies the ramp position, held within 0..1, in this frame and each following one; after the first frame
    /// in which the ramp is past its end, waits as long as the ramp took again.
    /// </summary>
    private static IEnumerator Ramp(float time, Action<float> apply)
    {
        var start = Game.Time;
        while (true)
        {
            var t = RampPosition(start, time);
            apply(Math.Clamp(t, 0f, 1f));
            if (t > 1) break;
            yield return null;
        }
        yield return new WaitForSeconds(time);
    }

    /// <summary>Fraction of a ramp done; a ramp of no length is over at once.</summary>
    private static float RampPosition(double start, float time) =>
        time > 0 ? (float)((Game.Time - start) / time) : float.PositiveInfinity;

    /// <summary>Plays the shipped music clip at that index unless the music already holds it; the volume stays.</summary>
    public void PlayBGM_(int index)
    {
        if (index < 0 || index >= BGM.Length || ReferenceEquals(BGMsource.Clip, BGM[index])) return;
        BGMsource.Stop();
        BGMsource.Clip = BGM[index];
        BGMsource.Play();
    }

    // --- effects -----------------------------------------------------------------------------------

    public void PlaySE(int i_ID, float vol) => PlayEntry(LastWithId(m_SE, i_ID), SEsources, vol, volume.SE);

    public void StopSE(int i_ID) => StopEntries(m_SE, e => e.m_ID == i_ID, takeClipOut: true);

    // --- fixed voices ------------------------------------------------------------------------------

    public void AddVoice(string name, AudioClip? clip) => AppendEntry(m_Voice, name, clip);

    public void PlayVoice(string str_Name, float vol) => PlayEntry(LastNamed(m_Voice, str_Name), VoiceSources, vol, volume.Voice);

    public void StopVoice() => StopEntries(m_Voice, _ => true, takeClipOut: false);

    public void StopVoice(int i_ID) => StopEntries(m_Voice, e => e.m_ID == i_ID, takeClipOut: true);

    /// <summary>Plays the shipped voice clip at that index on a free voice source; nothing when all are busy.</summary>
    public void PlayVoice_(int index)
    {
        if (index < 0 || index >= Voice.Length) return;
        var free = Array.Find(VoiceSources, s => !s.IsPlaying);
        if (free == null) return;
        free.Clip = Voice[index];
        free.Play();
    }

    public void StopVoice_()
    {
        foreach (var s in VoiceSources)
        {
            s.Stop();
            s.Clip = null;
        }
    }
}
