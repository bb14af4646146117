using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The my page's manager: its frame rate and the avatar it shows.</summary>
public sealed class MyPageManager : SceneSingleton<MyPageManager>
{
    public AvaterAreaBackCtrl_mypage? m_AvaterArea;

    public const int FrameRate = 60;

    protected override void Start()
    {
        if (Game.Current != null) Game.Current.TargetFrameRate = FrameRate;
        if (DataManager.Instance is { m_AvaterNo: not 0 }) SetAvater();
    }

    public void SetAvater() => m_AvaterArea?.SetAvater();
}
