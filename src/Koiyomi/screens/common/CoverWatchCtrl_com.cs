using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// A way out of a screen that never uncovers (its content failed to load): once the fade layer has stayed black
/// for longer than any screen waits and fades before it shows, Escape or Backspace leads back to the my page.
/// </summary>
public sealed class CoverWatchCtrl_com : Component
{
    /// <summary>The longest a screen stays covered on purpose: the story's loading second and the fade after it.</summary>
    public const double LongestCoverSeconds = 1.0 + DataManager.SceneFadeSeconds;

    public FadeLayerCtrl_com? m_Layer;
    private double _openedAt;
    private bool _lifted;

    protected override void Start() => _openedAt = Game.Time;

    protected override void Update()
    {
        if (_lifted || m_Layer == null) return;
        if (!m_Layer.IsCovered)
        {
            _lifted = true;
            return;
        }
        var covered = Game.Time - _openedAt;
        if (covered < LongestCoverSeconds) return;
        if (!Game.Input.KeyWentDown(Key.Escape) && !Game.Input.KeyWentDown(Key.Backspace)) return;
        if (DataManager.Instance is not { } dm) return;
        _lifted = true;
        Log.Warning($"{Node.Scene?.Name ?? "The screen"} is still covered {covered:0.0} s after it opened; going back to the my page.");
        dm.ChangeScene(Enums.Scenes.MyPageScene);
    }
}
