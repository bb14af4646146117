using System.Collections;

namespace Koiyomi;

/// <summary>IMAGE: keeps the overlay's parameters and shows nothing; the scenario waits one frame.</summary>
public sealed class ComIMAGECtrl : StageCommand
{
    public sealed class IMAGE : IPictureArgs
    {
        public string m_Name_ = "";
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

        public string name { get => m_Name_; set => m_Name_ = value; }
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

    private static readonly KeyTable<IMAGE> Keys = new KeyTable<IMAGE>().Include(CommandKeys.Picture);

    public IMAGE m_Data = new();

    protected override string CommandName => "IMAGE";

    public override void CommandON(string CommandLine) => Launch(CommandLine, false, ie_commandON());

    private IEnumerator ie_commandON()
    {
        CommandArgs.Apply(CommandName, m_Lines, m_Data, Keys);
        if (m_Data.m_Wait == 0) m_Data.m_Wait = m_Data.m_Time;
        yield return null;
        m_isFinish = true;
    }
}
