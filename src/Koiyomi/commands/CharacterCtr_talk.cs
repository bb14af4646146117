using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// One figure on stage: a body picture that fills the figure's rectangle and a face picture laid over the
/// body's blank face, at the face area's position (pixels from the body's centre, y up).
/// </summary>
public sealed class CharacterCtr_talk : Component
{
    /// <summary>The face area: its size and local position place the face.</summary>
    public Node? m_Face_;
    /// <summary>The face picture (also the shape of its own mask).</summary>
    public Node? m_Face;
    public Node? m_Body;
    public Classes.CHARA? m_Data;

    /// <summary>The body's centre in the figure: the figure's rectangle origin is the body's bottom-left corner.</summary>
    public static readonly Vector2 BodyAnchor = new(512, 640);

    public void SetSize(Vector2 faceSize)
    {
        if (m_Face_ != null) m_Face_.Size = faceSize;
        // One hundred pixels per unit: the face is drawn at its pixel size in figure units.
        if (m_Face != null) m_Face.Size = faceSize;
    }

    public void SetCharacter(Sprite? body, Sprite? face, Vector3 facepos)
    {
        if (m_Body != null)
        {
            StageWidgets.SetPicture(m_Body, body);
            m_Body.AnchoredPosition = BodyAnchor;
        }
        if (m_Face != null)
        {
            if (face != null)
            {
                m_Face.SetActive(true);
                StageWidgets.SetPicture(m_Face, face);
            }
            else
            {
                m_Face.SetActive(false);
            }
        }
        if (m_Face_ != null) m_Face_.LocalPosition = facepos;
    }

    public bool FaceShown => m_Face != null && m_Face.ActiveSelf;

    public void SetAlpha(float value)
    {
        StageWidgets.SetColor(m_Body, Color.White.WithAlpha(value));
        StageWidgets.SetColor(m_Face, Color.White.WithAlpha(value));
    }

    public void Fade(float value, double w_t)
    {
        if (StageWidgets.ColourOf(m_Body) is { } b) Tweens.Fade(b, value, w_t);
        if (StageWidgets.ColourOf(m_Face) is { } f) Tweens.Fade(f, value, w_t);
    }

    public void SetData(Classes.CHARA setData) => m_Data = setData;
    public Classes.CHARA? GetData() => m_Data;
    public void SetFace(string face) { if (m_Data != null) m_Data.m_Face = face; }
}
