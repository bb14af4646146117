using Koiyomi.Engine;

namespace Koiyomi;

// The parameter records of the scenario commands. Plain data: the controllers fill them from the argument
// items and act on them. Each m_ field has an accessor named after its key.
public static partial class Classes
{
    /// <summary>
    /// The picture, position, scale, opacity and timing that backgrounds, figures, stills and overlay images
    /// share; each command's record adds its own name field and what else it needs.
    /// </summary>
    public abstract class PictureRecord : IPictureArgs
    {
        public string m_FileName = "";
        public int m_PosX;
        public int m_PosY;
        public int m_EndX;
        public int m_EndY;
        public float m_Scale = 1f;
        public float m_EndScale = 1f;
        public float m_Alpha = 1f;
        public float m_EndAlpha = 1f;
        public int m_Time;
        public int m_Wait;

        public abstract string name { get; set; }
        public string filename { get => m_FileName; set => m_FileName = value; }
        public int posX { get => m_PosX; set => m_PosX = value; }
        public int posY { get => m_PosY; set => m_PosY = value; }
        public int endX { get => m_EndX; set => m_EndX = value; }
        public int endY { get => m_EndY; set => m_EndY = value; }
        public float scale { get => m_Scale; set => m_Scale = value; }
        public float endScale { get => m_EndScale; set => m_EndScale = value; }
        public float alpha { get => m_Alpha; set => m_Alpha = value; }
        public float endAlpha { get => m_EndAlpha; set => m_EndAlpha = value; }
        public int time { get => m_Time; set => m_Time = value; }
        public int wait { get => m_Wait; set => m_Wait = value; }
    }

    /// <summary>A background: picture, position, scale and opacity from start to end over m_Wait seconds.</summary>
    public sealed class BG : PictureRecord
    {
        public string m_Name = "";
        public override string name { get => m_Name; set => m_Name = value; }
    }

    /// <summary>A character figure on stage; shared with the figure it describes.</summary>
    public sealed class CHARA : PictureRecord
    {
        public string m_Name = "";
        public string m_Face = "";
        public int m_Space = -1;
        public int m_EndSpace = -1;

        public override string name { get => m_Name; set => m_Name = value; }
        public string face { get => m_Face; set => m_Face = value; }
        public int space { get => m_Space; set => m_Space = value; }
        public int endSpace { get => m_EndSpace; set => m_EndSpace = value; }
    }

    /// <summary>The full-screen still.</summary>
    public sealed class STILL : PictureRecord
    {
        public string m_Name = "";
        public override string name { get => m_Name; set => m_Name = value; }
    }

    /// <summary>The message window: hidden, or brought in by a fade (alpha 0) or a slide (1).</summary>
    public sealed class WINDOW
    {
        public bool m_Hidden;
        public int m_Type;
        public int m_Time = 1000;
        public int m_Wait = 1000;

        public bool hidden { get => m_Hidden; set => m_Hidden = value; }
        public int type { get => m_Type; set => m_Type = value; }
        public int time { get => m_Time; set => m_Time = value; }
        public int wait { get => m_Wait; set => m_Wait = value; }
    }

    /// <summary>The colour of the fade cover (r, g, b on the 0..1 scale, opacity 0 until it fades).</summary>
    public sealed class FADEOUT
    {
        public Color m_Color = new(0, 0, 0, 0);
        public int m_Time;
        public int m_Wait;

        public Color color { get => m_Color; set => m_Color = value; }
        public int time { get => m_Time; set => m_Time = value; }
        public int wait { get => m_Wait; set => m_Wait = value; }
    }

    public sealed class FADEIN
    {
        public int m_Time;
        public int m_Wait;

        public int time { get => m_Time; set => m_Time = value; }
        public int wait { get => m_Wait; set => m_Wait = value; }
    }

    /// <summary>One shake; only the presence of "time" and the target shape it.</summary>
    public sealed class QUAKE
    {
        public int m_Time;
        public int m_Count;
        public int m_Wait;
        public int m_ShakeX;
        public int m_ShakeY;
        public int m_StepX;
        public int m_StepY;
        public int m_Type;

        public int time { get => m_Time; set => m_Time = value; }
        public int count { get => m_Count; set => m_Count = value; }
        public int wait { get => m_Wait; set => m_Wait = value; }
        public int shakeX { get => m_ShakeX; set => m_ShakeX = value; }
        public int shakeY { get => m_ShakeY; set => m_ShakeY = value; }
        public int stepX { get => m_StepX; set => m_StepX = value; }
        public int stepY { get => m_StepY; set => m_StepY = value; }
        public int type { get => m_Type; set => m_Type = value; }
    }

    /// <summary>Music: chosen by name; the file name and fade time are kept but do not steer anything.</summary>
    public sealed class BGM
    {
        public string? m_Name;
        public string? m_FileName;
        public int m_FadeTime;

        public string? name { get => m_Name; set => m_Name = value; }
        public string? filename { get => m_FileName; set => m_FileName = value; }
        public int fadeTime { get => m_FadeTime; set => m_FadeTime = value; }
    }

    /// <summary>One choice button: its caption and the label it jumps to.</summary>
    public sealed class SELECT
    {
        public string? m_Name;
        public string? m_Text;
        public string? m_Event;
        public string? m_Effect;
        public int m_Value;
        public string? m_SaveKey;

        public string? name { get => m_Name; set => m_Name = value; }
        public string? text { get => m_Text; set => m_Text = value; }
        public string? evet { get => m_Event; set => m_Event = value; }
        public string? effect { get => m_Effect; set => m_Effect = value; }
        public int value { get => m_Value; set => m_Value = value; }
        public string? saveKey { get => m_SaveKey; set => m_SaveKey = value; }
    }

    /// <summary>A jump: the label; the file name is kept and never followed.</summary>
    public sealed class GOTO
    {
        public string? m_Event;
        public string? m_FileName;

        public string? evet { get => m_Event; set => m_Event = value; }
        public string? filename { get => m_FileName; set => m_FileName = value; }
    }

    /// <summary>Unused: the counter reads its own "value" key.</summary>
    public sealed class NUMBER
    {
        public string? m_Name;
    }
}
