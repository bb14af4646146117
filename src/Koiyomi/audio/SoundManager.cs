using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Music, effect and fixed-voice channels with the user's volumes; lives for the whole run.</summary>
public partial class SoundManager : SceneSingleton<SoundManager>
{
    // Scaffold: the audio work fills in the sources, tables and fades.
    public void PlayBGM(int i_ID, float vol) => throw new NotImplementedException();
    public void StopBGM() => throw new NotImplementedException();
    public void PlayBGMFadeIN(string name, float time) => throw new NotImplementedException();
    public void BGMFadeOut(string name, float time) => throw new NotImplementedException();
    public void VolumeChangeBGM() => throw new NotImplementedException();
    public void PlayVoice(string str_Name, float vol) => throw new NotImplementedException();
}
