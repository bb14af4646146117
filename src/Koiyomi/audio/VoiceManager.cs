using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The voices of one scene: registered at run time (talk scene) or supplied by the scene (character screen).
/// Ends with its scene.
/// </summary>
public partial class VoiceManager : SoundPlayer<VoiceManager>
{
    public const int VoiceSourceCount = 15;

    public SoundVolume volume = new();
    public AudioSource[] VoiceSources = Array.Empty<AudioSource>();
    public List<AudioData> m_Voice = new();

    protected override void Awake()
    {
        VoiceSources = AddSources(VoiceSourceCount);
    }

    protected override void Start() => ChangeVolumeVoice();

    protected override void Update() => SetMute(VoiceSources, volume.Mute);

    /// <summary>Appends a voice; ids count up from 1 after the entries already there.</summary>
    public void AddVoice(string name, AudioClip? clip) => AppendEntry(m_Voice, name, clip);

    /// <summary>Copies entries of the fixed voice table (name, volume, clip) into this scene's table, in table order.</summary>
    public void SupplyFixedVoices(Func<string, bool> which)
    {
        var sm = SoundManager.Instance;
        if (sm == null) return;
        foreach (var e in sm.m_Voice.Where(e => which(e.m_AudioName)))
            AppendEntry(m_Voice, e.m_AudioName, e.m_Audio).m_Volume = e.m_Volume;
    }

    public void PlayVoice(string str_Name, float vol) => PlayEntry(LastNamed(m_Voice, str_Name), VoiceSources, vol, volume.Voice);

    public void StopVoice() => StopEntries(m_Voice, _ => true, takeClipOut: false);

    public void StopVoice(string str_Name) => StopEntries(m_Voice, e => e.m_AudioName == str_Name, takeClipOut: false);

    public void StopVoice(int i_ID) => StopEntries(m_Voice, e => e.m_ID == i_ID, takeClipOut: true);

    /// <summary>Takes the voice volume setting from the sound manager.</summary>
    public void ChangeVolumeVoice()
    {
        var sm = SoundManager.Instance;
        if (sm != null) volume.Voice = sm.volume.Voice;
    }
}
