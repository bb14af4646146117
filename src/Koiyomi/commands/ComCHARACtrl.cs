using System.Collections;
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// CHARA: brings a figure on stage or changes one that is there, at one of three places, with an optional
/// fade, move and zoom. Each command starts from a fresh record; naming a figure on stage first copies where
/// its last command left it.
/// </summary>
public sealed class ComCHARACtrl : StageCommand
{
    public enum Space { left = 0, center = 1, right = 2 }

    public Classes.CHARA m_Data = new();
    /// <summary>The figure template (tag "CHARA").</summary>
    public Node? m_Chara;
    /// <summary>The character layer; its children are drawn by depth.</summary>
    public Node? m_CharaLayer;
    public IStagePictures m_Pictures = TalkManagerPictures.Shared;

    /// <summary>Anchored positions of the places in the character layer.</summary>
    public static readonly Vector2[] Places = { new(-350, 0), new(-175, 0), new(0, 0) };

    protected override string CommandName => "CHARA";

    public override void JoinStage(Stage stage, StageWindow window)
    {
        m_Chara = stage.CharaTemplate;
        m_CharaLayer = stage.CharaLayer;
        m_Pictures = stage.Pictures;
    }

    public override void CommandON(string CommandLine) => Launch(CommandLine, false, ie_commandON());

    /// <summary>Removes every figure.</summary>
    public void TestEND()
    {
        if (m_CharaLayer == null) return;
        m_CharaLayer.DestroyChildren();
    }

    /// <summary>Starts from where another record left its figure: names, face, place, end opacity and end offsets.</summary>
    public void setData(Classes.CHARA data)
    {
        m_Data.m_Name = data.m_Name;
        m_Data.m_FileName = data.m_FileName;
        m_Data.m_Face = data.m_Face;
        m_Data.m_Space = m_Data.m_EndSpace = data.m_Space;
        m_Data.m_Alpha = m_Data.m_EndAlpha = data.m_EndAlpha;
        m_Data.m_PosX = m_Data.m_EndX = data.m_EndX;
        m_Data.m_PosY = m_Data.m_EndY = data.m_EndY;
    }

    private Node? FindFigure(string name) =>
        m_CharaLayer?.Children.FirstOrDefault(c => c.Name == name && !c.IsDestroyed);

    private IEnumerator ie_commandON()
    {
        FreeUnshownPictures(m_Pictures);
        m_Data = new Classes.CHARA { m_Time = 0, m_Wait = 0 };
        var d = m_Data;
        var w = 0.0;
        Node? figure = null;

        CommandArgs.Apply(CommandName, m_Lines, d, CommandKeys.CHARA, key =>
        {
            if (key == "name")
            {
                figure = FindFigure(d.m_Name);
                var old = figure?.GetComponent<CharacterCtr_talk>()?.m_Data;
                if (old != null) setData(old);
            }
            else if (key == "time")
            {
                w = d.m_Time * 0.01 * 0.1;
            }
        });
        if (d.m_Wait == 0) d.m_Wait = d.m_Time;
        if (d.m_EndSpace == -1) d.m_EndSpace = d.m_Space;

        figure ??= FindFigure(d.m_Name);
        if (figure == null && d.m_FileName == "")
        {
            m_isFinish = true;
            yield break;
        }

        CharacterCtr_talk? ctr;
        if (figure == null)
        {
            figure = NewFigure(d);
            ctr = figure?.GetComponent<CharacterCtr_talk>();
        }
        else
        {
            ctr = figure.GetComponent<CharacterCtr_talk>();
            if (ctr != null) ctr.m_Data = d;
        }

        if (figure != null && ctr != null)
        {
            if (d.m_Space is >= 0 and <= 2) figure.AnchoredPosition = Places[d.m_Space];

            ctr.SetSize(m_Pictures.GetFaceSize(d.m_FileName));
            ctr.SetCharacter(
                m_Pictures.GetBodySprite(d.m_FileName, d.m_Face),
                m_Pictures.GetFacePattern(d.m_FileName, d.m_Face),
                m_Pictures.GetFacePos(d.m_FileName));

            ctr.SetAlpha(d.m_Alpha);
            if (d.m_Alpha != d.m_EndAlpha) ctr.Fade(d.m_EndAlpha, w);

            figure.AnchoredPosition += new Vector2(d.m_PosX, d.m_PosY);
            StoryEvents.Raise(new FigureShown(figure.Name, d.m_FileName, ctr.FaceShown ? d.m_Face : null, figure.AnchoredPosition, figure.Depth));

            if (d.m_PosX != d.m_EndX || d.m_PosY != d.m_EndY)
                Tweens.MoveLocal(figure, new Vector3(d.m_EndX, d.m_EndY, 0), w);

            // The end scale shows at once; only opacity and position animate.
            figure.LocalScale = new Vector3(d.m_Scale != d.m_EndScale ? d.m_EndScale : d.m_Scale);
        }

        yield return new WaitForSeconds(w);
        m_isFinish = true;
    }

    private Node? NewFigure(Classes.CHARA d)
    {
        if (m_Chara == null || m_CharaLayer == null || m_CharaLayer.IsDestroyed) return null;
        var figure = StageWidgets.CopyAtRest(m_Chara, m_CharaLayer, d.m_Name);
        var ctr = figure.GetComponent<CharacterCtr_talk>();
        if (ctr != null) ctr.m_Data = d;
        // Newer figures stand in front: 0, -10, -20 ...
        figure.Depth = 10 - 10 * m_CharaLayer.Children.Count;
        return figure;
    }
}
