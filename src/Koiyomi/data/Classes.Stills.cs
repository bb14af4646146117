using Koiyomi.Engine;

namespace Koiyomi;

// The stills of the collection, one table per love interest.
public static partial class Classes
{
    public sealed class STLData
    {
        /// <summary>The story that shows the still.</summary>
        public Enums.Event m_EventNum = Enums.Event.Normal;
        public string m_Name = "";
        /// <summary>Still number within the character's stills; selects the full-size picture.</summary>
        public int m_No;
        /// <summary>Episode (1 and up) of that story that shows the still.</summary>
        public int m_StoryNo;
        public Sprite? m_Thumbnail;

        /// <summary>The thumbnail's file in the content folder, decoded once per run.</summary>
        internal string ThumbnailFile = "";
        internal bool ThumbnailTried;

        public Enums.Event eventNum { get => m_EventNum; set => m_EventNum = value; }
        public string name { get => m_Name; set => m_Name = value; }
        public int no { get => m_No; set => m_No = value; }
        public int storyNo { get => m_StoryNo; set => m_StoryNo = value; }
        public Sprite? thumbnail { get => m_Thumbnail; set => m_Thumbnail = value; }
    }
}
