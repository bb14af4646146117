using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>One volume row of the config panel: music or voices, a slider and its fill bar.</summary>
public sealed class BgmConfigCtrl_support : Component
{
    public enum Vol { bgm = 0, voice = 1 }

    public Image? m_imgInnerBar;
    public Slider? m_slideVolume;
    public Vol m_Volume;

    /// <summary>The voice of the sample button and the music it restarts.</summary>
    public const string SampleVoice = "yuzu";
    public const int SampleMusic = 1;

    private static SoundManager? Sound => SoundManager.Optional;

    protected override void Start()
    {
        if (m_slideVolume == null) return;
        if (m_imgInnerBar != null) m_imgInnerBar.FillAmount = m_slideVolume.Value;
        if (Sound is { } sound)
            m_slideVolume.Value = m_Volume == Vol.bgm ? sound.volume.BGM : sound.volume.Voice;
        ValueChanged();
    }

    /// <summary>The slider moved: the bar and the volume follow, and playing music takes it at once.</summary>
    public void ValueChanged()
    {
        if (m_slideVolume == null) return;
        var v = m_slideVolume.Value;
        if (m_imgInnerBar != null) m_imgInnerBar.FillAmount = v;
        if (Sound is not { } sound) return;
        if (m_Volume == Vol.voice)
        {
            sound.volume.Voice = v;
        }
        else
        {
            sound.volume.BGM = v;
            sound.VolumeChangeBGM();
        }
    }

    public void TapBtnSample()
    {
        if (Sound is not { } sound) return;
        if (m_Volume == Vol.voice)
        {
            sound.PlayVoice(SampleVoice, 1.0f);
            return;
        }
        sound.VolumeChangeBGM();
        sound.StopBGM();
        sound.PlayBGM(SampleMusic, 1.0f);
    }
}
