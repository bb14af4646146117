using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The story area: a press, Space or Enter advances the story and ends auto and skip.</summary>
public sealed class TapAreaCtrl_talk : Component, IPointerDownHandler, IRaycastTarget
{
    public bool RaycastTarget => true;

    public bool HitTest(Vector2 canvasPoint) => Node.ContainsCanvasPoint(canvasPoint);

    public void OnPointerDown(PointerEvent e)
    {
        if (e.Button == MouseButton.Left) Tap();
    }

    /// <summary>The one path of every way to tap the story area.</summary>
    public void Tap()
    {
        if (!CommandManager.Exists) return;
        var cm = CommandManager.Instance!;
        // Under the black cover (loading, leaving) and after the end no tap reaches the story, from any input.
        if (!cm.IsStoryLive) return;
        Log.Debug("TAP.");
        cm.TAP(false);
        cm.AutoTapOFF();
        cm.SkipOFF();
    }

    protected override void Update()
    {
        if (Game.Current == null) return;
        var input = Game.Input;
        if (!input.KeyWentDown(Key.Space) && !input.KeyWentDown(Key.Enter)) return;
        if (CommandManager.Optional?.IsStoryAreaReachable == true) Tap();
    }
}
