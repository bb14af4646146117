using Koiyomi.Engine;

namespace Koiyomi;

// Scene changes, the fade layer and the scenario file name. (Scaffold: filled in by the scene-flow work.)
public partial class DataManager
{
    public void ChangeScene(Enums.Scenes scene) => throw new NotImplementedException();
    public void SetOldScene(Enums.Scenes setScene) => throw new NotImplementedException();
    public void BackOldScene() => throw new NotImplementedException();
    public void SetActiveFadeL(Node fadeLayer) => m_ActiveFadeL = fadeLayer;
    public void FadeIN(float interval, float w_t) => throw new NotImplementedException();
    public void FadeOUT(float interval, float w_t) => throw new NotImplementedException();
    public void SetNoTouchActive(bool b_active) => throw new NotImplementedException();
    public void SetEventSinarioName(int i_EpisodeNo) => throw new NotImplementedException();
    public void SetCharSinarioName(int i_Episode) => throw new NotImplementedException();
}
