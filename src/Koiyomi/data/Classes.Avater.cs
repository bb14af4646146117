/*
 * Holds avatar records and the lines avatars say as plain data, where each lower-case property
 * reads and writes its m_ field, so both names share one value.
 */
using Koiyomi.Engine;

namespace Koiyomi;

// The avatar tables the my page and the collection read.
public static partial class Classes
{
    public sealed class AvaterData
    {
        public string m_Name = "";
        /// <summary>1 and up; 0 marks an empty record.</summary>
        public int m_No;
        public Sprite? m_Avater;
        public Enums.BG_Avater m_NumBG = Enums.BG_Avater.Army;
        public Enums.Character m_CharaNum = Enums.Character.None;
        /// <summary>
        /// While this is None, DataManager.TestAllDateReset sets the character back to None; a
        /// record with another event keeps its character.
        /// </summary>
        public Enums.Event m_EventNum = Enums.Event.None;

        public string name { get => m_Name; set => m_Name = value; }
        public int no { get => m_No; set => m_No = value; }
        public Sprite? avater { get => m_Avater; set => m_Avater = value; }
        public Enums.BG_Avater numBG { get => m_NumBG; set => m_NumBG = value; }
        public Enums.Character charaNum { get => m_CharaNum; set => m_CharaNum = value; }
        public Enums.Event eventNum { get => m_EventNum; set => m_EventNum = value; }
    }

    /// <summary>The lines of one character, one <see cref="TimeTalk"/> per time slot.</summary>
    public sealed class AvaterTalk
    {
        public Enums.Character m_CharaNum;
        /// <summary>
        /// Indexed by DataManager.TimeSlot, so order matters: hour 13 gives slot 1 and reads the
        /// second entry. A list too short for the slot gives no line.
        /// </summary>
        public List<TimeTalk> m_TalkData = new();

        public Enums.Character charaNum { get => m_CharaNum; set => m_CharaNum = value; }
        public List<TimeTalk> talkData { get => m_TalkData; set => m_TalkData = value; }
    }

    public sealed class TimeTalk
    {
        public List<string> m_Talks = new();

        public List<string> talks { get => m_Talks; set => m_Talks = value; }
    }
}
