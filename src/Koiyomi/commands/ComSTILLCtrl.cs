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

    protected override string CommandName => "STILL";

    public override void CommandON(string CommandLine) => Launch(CommandLine, false, ie_commandON());

    /// <summary>Hides the frame; the record keeps the last state.</summary>
    public void STILL_DELETE()
    {
        if (m_Still == null) return;
        var shown = m_Still.ActiveSelf;
        m_Still.SetActive(false);
        if (shown) StageTrace.Emit("still-off");
    }

    private IEnumerator ie_commandON()
    {
        var d = m_Data;
        var w = 0.0;
        // Only a "time" named by this command makes the changes take time.
        CommandArgs.Apply(CommandName, m_Lines, d, CommandKeys.STILL, key =>
        {
            if (key == "time") w = d.m_Time * 0.01 * 0.1;
        });

        var still = m_Still;
        if (still != null)
        {
            still.SetActive(true);
            still.LocalPosition = new Vector3(d.m_PosX, d.m_PosY, 0);
            if (d.m_EndX != d.m_PosX) { Tweens.MoveLocalX(still, d.m_EndX, w); d.m_PosX = d.m_EndX; }
            if (d.m_EndY != d.m_PosY) { Tweens.MoveLocalY(still, d.m_EndY, w); d.m_PosY = d.m_EndY; }

            var picture = m_Pictures.GetStillSprite(d.m_FileName);
            StageWidgets.SetPicture(still, picture);
            StageTrace.Emit("still", picture == null ? "none" : d.m_FileName);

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
            StageTrace.Emit("still-off");
        }
        m_isFinish = true;
    }
}
