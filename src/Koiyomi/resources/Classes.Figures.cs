using Koiyomi.Engine;

namespace Koiyomi;

// The figure records: one per loaded figure, its eye-and-mouth sheets and its face patterns.
public static partial class Classes
{
    /// <summary>One figure loaded in the talk scene.</summary>
    public sealed class Character
    {
        public string m_Name = "";
        /// <summary>Stays none: the base picture is read from the face bundle on each request.</summary>
        public Sprite? m_Body;
        public Eyemou? m_Eye_1;
        public Eyemou? m_Eye_2;
        public Eyemou? m_Eye_3;
        public Eyemou? m_Eye_4;
        public List<FACE> m_Faces = new();

        public string name { get => m_Name; set => m_Name = value; }
        public Sprite? body { get => m_Body; set => m_Body = value; }
        public Eyemou? eye_1 { get => m_Eye_1; set => m_Eye_1 = value; }
        public Eyemou? eye_2 { get => m_Eye_2; set => m_Eye_2 = value; }
        public Eyemou? eye_3 { get => m_Eye_3; set => m_Eye_3 = value; }
        public Eyemou? eye_4 { get => m_Eye_4; set => m_Eye_4 = value; }
        public List<FACE> faces { get => m_Faces; set => m_Faces = value; }
    }

    /// <summary>Marks a sheet ("eyemou", "eyemou_2" …) that the figure's bundle holds.</summary>
    public sealed class Eyemou
    {
        public string m_Name = "";
        /// <summary>Stays none when the figure comes from its bundle.</summary>
        public Sprite? m_Eyemou;

        public string name { get => m_Name; set => m_Name = value; }
        public Sprite? eyemou { get => m_Eyemou; set => m_Eyemou = value; }
    }

    /// <summary>One facial expression: which cell of which sheet, and where it sits on the figure.</summary>
    public sealed class FACE
    {
        public string m_Name = "";
        public string m_FileName = "";
        public int m_PosX;
        /// <summary>Counted downward; the face position turns it upward.</summary>
        public int m_PosY;
        public int m_UV_X;
        public int m_UV_Y;
        public int m_UV_W;
        public int m_UV_H;
        public int m_Index;
        public int m_Time;

        public string name { get => m_Name; set => m_Name = value; }
        public string fileName { get => m_FileName; set => m_FileName = value; }
        public int posX { get => m_PosX; set => m_PosX = value; }
        public int posY { get => m_PosY; set => m_PosY = value; }
        public int UV_X { get => m_UV_X; set => m_UV_X = value; }
        public int UV_Y { get => m_UV_Y; set => m_UV_Y = value; }
        public int UV_W { get => m_UV_W; set => m_UV_W = value; }
        public int UV_H { get => m_UV_H; set => m_UV_H = value; }
        public int index { get => m_Index; set => m_Index = value; }
        public int time { get => m_Time; set => m_Time = value; }
    }
}
