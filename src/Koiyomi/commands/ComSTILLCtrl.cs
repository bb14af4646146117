using System.Collections;
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// STILL: shows the one still frame with an optional pan, zoom and fade. The end state of each command becomes
/// the start of the next, so a run of STILL commands reads as one continuing camera.
/// </summary>
public sealed class ComSTILLCtrl : StageCommand
{
    /// <summary>The still frame: a full-screen image, hidden while no still is shown.</summary>
    public Node? m_Still;
    public Classes.STILL m_Data = new();
    public IStagePictures m_Pictures = TalkManagerPictures.Shared;
    /// <summary>The background layer's group: backgrounds are not drawn while an opaque still covers the canvas.</summary>
    public CanvasGroup? m_BgLayerGroup;

    /// <summary>How far a quake may move the still; it must cover the canvas even then.</summary>
    private const float ShakeMargin = 20f;

    protected override string CommandName => "STILL";

    public override void JoinStage(Stage stage, StageWindow window)
    {
        m_Still = stage.StillFrame;
        m_Pictures = stage.Pictures;
        m_BgLayerGroup = stage.BgLayer.GetComponent<CanvasGroup>();
    }

    public override void CommandON(string CommandLine) => Launch(CommandLine, false, ie_commandON());

    /// <summary>Hides the frame; the record keeps the last state.</summary>
    public void STILL_DELETE()
    {
        if (m_Still == null) return;
        ShowBackgrounds(true);
        var shown = m_Still.ActiveSelf;
        m_Still.SetActive(false);
        if (shown) StoryEvents.Raise(new StillHidden());
    }

    private IEnumerator ie_commandON()
    {
        FreeUnshownPictures(m_Pictures);
        var d = m_Data;
        var w = 0.0;
        // Only a "time" named by this command makes the changes take time.
        CommandArgs.Apply(CommandName, m_Lines, d, CommandKeys.STILL, key =>
        {
            if (key == "time") w = d.m_Time * 0.01 * 0.1;
        });

        var still = m_Still;
        // Whatever this command does, the backgrounds may show through while it runs.
        ShowBackgrounds(true);
        if (still != null)
        {
            still.SetActive(true);
            still.LocalPosition = new Vector3(d.m_PosX, d.m_PosY, 0);
            if (d.m_EndX != d.m_PosX) { Tweens.MoveLocalX(still, d.m_EndX, w); d.m_PosX = d.m_EndX; }
            if (d.m_EndY != d.m_PosY) { Tweens.MoveLocalY(still, d.m_EndY, w); d.m_PosY = d.m_EndY; }

            var picture = m_Pictures.GetStillSprite(d.m_FileName);
            StageWidgets.SetPicture(still, picture);
            StoryEvents.Raise(new StillShown(picture == null ? null : d.m_FileName));

            still.LocalScale = new Vector3(d.m_Scale);
            if (d.m_EndScale != d.m_Scale) { Tweens.Scale(still, new Vector3(d.m_EndScale), w); d.m_Scale = d.m_EndScale; }

            StageWidgets.SetColor(still, Color.White.WithAlpha(d.m_Alpha));
            if (d.m_EndAlpha != d.m_Alpha)
            {
                if (StageWidgets.ColourOf(still) is { } img) Tweens.Fade(img, d.m_EndAlpha, w);
                d.m_Alpha = d.m_EndAlpha;
            }
        }
        d.m_Wait = d.m_Time;

        yield return null;
        yield return new WaitForSeconds(w);

        if (d.m_Alpha == 0 && still != null && still.ActiveSelf)
        {
            still.SetActive(false);
            StoryEvents.Raise(new StillHidden());
        }
        ShowBackgrounds(!CoversCanvas(still));
        m_isFinish = true;
    }

    private void ShowBackgrounds(bool show)
    {
        if (m_BgLayerGroup != null) m_BgLayerGroup.Alpha = show ? 1f : 0f;
    }

    /// <summary>An opaque still picture, at rest, that covers the whole canvas with room for a shake.</summary>
    private static bool CoversCanvas(Node? still)
    {
        if (still is not { ActiveSelf: true } || still.GetComponent<Image>() is not { Sprite: not null } img) return false;
        if (img.Color.A < 1f || Game.TweenRunner.IsTweening(still) || Game.TweenRunner.IsTweening(img)) return false;
        var p = still.LocalPosition;
        var half = still.Size / 2 * new Vector2(still.LocalScale.X, still.LocalScale.Y);
        return half.X - MathF.Abs(p.X) >= Canvas.Width / 2 + ShakeMargin
            && half.Y - MathF.Abs(p.Y) >= Canvas.Height / 2 + ShakeMargin;
    }
}
