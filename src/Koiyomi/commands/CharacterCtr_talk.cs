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
    /// <summary>The face picture; the same picture is the shape of <see cref="m_FaceMask"/>.</summary>
    public SpriteRenderer? m_Face;
    public SpriteMask? m_FaceMask;
    public SpriteRenderer? m_Body;
    public Classes.CHARA? m_Data;

    /// <summary>The body's centre in the figure: the figure's rectangle origin is the body's bottom-left corner.</summary>
    public static readonly Vector2 BodyAnchor = new(512, 640);

    /// <summary>The face area takes the face cell's size; the face picture is drawn at its own pixel size.</summary>
    public void SetSize(Vector2 faceSize)
    {
        if (m_Face_ != null) m_Face_.Size = faceSize;
    }

    public void SetCharacter(Sprite? body, Sprite? face, Vector3 facepos)
    {
        if (m_Body != null)
        {
            m_Body.Sprite = SpriteTrim.Trim(body);
            m_Body.Node.AnchoredPosition = BodyAnchor;
        }
        if (m_Face != null)
        {
            m_Face.Node.SetActive(face != null);
            m_Face.Sprite = face;
            if (m_FaceMask != null) m_FaceMask.Sprite = face;
        }
        if (m_Face_ != null) m_Face_.LocalPosition = facepos;
    }

    public bool FaceShown => m_Face != null && m_Face.Node.ActiveSelf && m_Face.Sprite != null;

    public void SetAlpha(float value)
    {
        if (m_Body != null) m_Body.Color = Color.White.WithAlpha(value);
        if (m_Face != null) m_Face.Color = Color.White.WithAlpha(value);
    }

    public void Fade(float value, double w_t)
    {
        if (m_Body != null) Tweens.Fade(m_Body, value, w_t);
        if (m_Face != null) Tweens.Fade(m_Face, value, w_t);
    }

    public void SetData(Classes.CHARA setData) => m_Data = setData;
    public Classes.CHARA? GetData() => m_Data;
    public void SetFace(string face) { if (m_Data != null) m_Data.m_Face = face; }
}
