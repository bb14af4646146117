using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The voices of one scene: registered at run time (talk scene) or supplied (character screen).</summary>
public partial class VoiceManager : SceneSingleton<VoiceManager>
{
    // Scaffold: the audio work fills these in.
    public void AddVoice(string name, AudioClip clip) => throw new NotImplementedException();
    public void PlayVoice(string str_Name, float vol) => throw new NotImplementedException();
    public void StopVoice() => throw new NotImplementedException();
}
