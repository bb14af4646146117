/*
 * Holds the player's progress, a CharaData per love interest with a StoryData per story, beside
 * the configured EventData records. DataManager looks records up by their number, taking the last
 * match, and writes only the progress to the store. The lower-case properties are second names for
 * the m_ fields and check nothing.
 */
using Koiyomi.Engine;

namespace Koiyomi;

// The player's progress per love interest and story, and the configured story records.
public static partial class Classes
{
    /// <summary>Progress of one love interest.</summary>
    public sealed class CharaData
    {
        public string m_Name = "";
        public Enums.Character m_Num;
        /// <summary>
        /// Loading clamps a saved number beyond 32 bits to the nearest int.
        /// </summary>
        public int m_Point;
        public bool m_isComplete;
        /// <summary>
        /// DataManager.CheckEventStatusOpen finds a story here by position, the other lookups by
        /// its number, so reordering affects the former.
        /// </summary>
        public StoryData[] m_StoryDatas = Array.Empty<StoryData>();

        public string name { get => m_Name; set => m_Name = value; }
        public Enums.Character num { get => m_Num; set => m_Num = value; }
        public int point { get => m_Point; set => m_Point = value; }
        public bool isComplete { get => m_isComplete; set => m_isComplete = value; }
        public StoryData[] storyDatas { get => m_StoryDatas; set => m_StoryDatas = value; }
    }

    /// <summary>Progress of one story of one character: entry n-1 is the status of episode n.</summary>
    public sealed class StoryData
    {
        public Enums.Event m_NumEvent;
        /// <summary>
        /// Enums.Status values as ints, edited in place through the live list that lookups return.
        /// Its length before loading decides how many statuses are read: 27 entries need 28 saved
        /// items, the story number first. Fewer stop the load, extra ones are ignored.
        /// </summary>
        public List<int> m_StatusList = new();

        public Enums.Event numEvent { get => m_NumEvent; set => m_NumEvent = value; }
        public List<int> statusList { get => m_StatusList; set => m_StatusList = value; }
    }

    /// <summary>One story as the screens present it; configured content.</summary>
    public sealed class EventData
    {
        public string m_Name = "";
        public Enums.Event m_Num = Enums.Event.None;
        public Sprite? m_Banner;
        public string m_Summary = "";
        public StillFlags[] m_StillFlags = Array.Empty<StillFlags>();

        public string name { get => m_Name; set => m_Name = value; }
        public Enums.Event num { get => m_Num; set => m_Num = value; }
        public Sprite? banner { get => m_Banner; set => m_Banner = value; }
        public string summary { get => m_Summary; set => m_Summary = value; }
        public StillFlags[] stillFlags { get => m_StillFlags; set => m_StillFlags = value; }
    }

    public sealed class StillFlags
    {
        public Enums.Character m_CharaNum;
        public string m_FlagString = "";

        public Enums.Character charaNum { get => m_CharaNum; set => m_CharaNum = value; }
        public string flagString { get => m_FlagString; set => m_FlagString = value; }
    }
}
