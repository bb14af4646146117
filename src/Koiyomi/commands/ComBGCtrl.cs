using System.Collections;
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>BG: puts a background on the background layer with an optional fade, move and zoom.</summary>
public sealed class ComBGCtrl : StageCommand
{
    public Classes.BG m_Data = new();
    /// <summary>The background template (a full-screen image anchored at the layer's centre).</summary>
    public Node? m_Bg;
    public Node? m_BgLayer;
    public IStagePictures m_Pictures = TalkManagerPictures.Shared;

    protected override string CommandName => "BG";

    public override void JoinStage(Stage stage, StageWindow window)
    {
        m_Bg = stage.BgTemplate;
        m_BgLayer = stage.BgLayer;
        m_Pictures = stage.Pictures;
    }

    public override void CommandON(string CommandLine) => Launch(CommandLine, false, ie_commandON());

    private IEnumerator ie_commandON()
    {
        FreeUnshownPictures(m_Pictures);
        CommandArgs.Apply(CommandName, m_Lines, m_Data, CommandKeys.BG);
        if (m_Data.m_Wait == 0) m_Data.m_Wait = m_Data.m_Time;

        var bg = ChooseObject();
        var w = (double)m_Data.m_Wait;
        if (bg != null)
        {
            StageWidgets.SetColor(bg, Color.White.WithAlpha(m_Data.m_Alpha));
            if (m_Data.m_Alpha != m_Data.m_EndAlpha && StageWidgets.ColourOf(bg) is { } img)
                Tweens.Fade(img, m_Data.m_EndAlpha, w);

            var picture = m_Pictures.GetBGSprite(m_Data.m_FileName);
            StageWidgets.SetPicture(bg, picture);
            StoryEvents.Raise(new BackgroundShown(bg.Name, picture == null ? null : m_Data.m_FileName));

            bg.AnchoredPosition = new Vector2(m_Data.m_PosX, m_Data.m_PosY);
            if (m_Data.m_PosX != m_Data.m_EndX || m_Data.m_PosY != m_Data.m_EndY)
                Tweens.MoveLocal(bg, new Vector3(m_Data.m_EndX, m_Data.m_EndY, 0), w);

            bg.LocalScale = new Vector3(m_Data.m_Scale);
            if (m_Data.m_Scale != m_Data.m_EndScale)
                Tweens.Scale(bg, new Vector3(m_Data.m_EndScale), w);
        }

        yield return new WaitForSeconds(w);
        yield return null;
        m_isFinish = true;
    }

    /// <summary>
    /// With a "name" that names an object on stage, the background to change is the one named after the picture;
    /// otherwise (or when there is none of that name) a new copy of the template goes on top.
    /// </summary>
    private Node? ChooseObject()
    {
        if (m_Bg == null || m_BgLayer == null || m_BgLayer.IsDestroyed) return null;
        if (m_Data.m_Name != "" && Game.Scenes.Find(m_Data.m_Name) != null)
        {
            var existing = m_BgLayer.Children.LastOrDefault(c => c.Name == m_Data.m_FileName && !c.IsDestroyed);
            if (existing != null) return existing;
        }
        return StageWidgets.CopyAtRest(m_Bg, m_BgLayer, m_Data.m_FileName);
    }
}
