using Koiyomi.Engine;

namespace Koiyomi;

// The line the my page's avatar says now: whose lines, which time of day, which one.
public partial class DataManager
{
    /// <summary>The local time the avatar's line goes by; a shot or a test may give another clock.</summary>
    public Func<DateTime> LocalTime { get; set; } = () => DateTime.Now;

    /// <summary>Whose lines an avatar says: 2, 3 and 4 are the three love interests', every other number the heroine's.</summary>
    public static Enums.Character TalkCharacter(int i_no) => i_no switch
    {
        2 => Enums.Character.Zenji,
        3 => Enums.Character.Kouki,
        4 => Enums.Character.Rensuke,
        _ => Enums.Character.Yuzu,
    };

    /// <summary>Morning from 5, afternoon from 12, evening from 19, night from midnight.</summary>
    public static int TimeSlot(int hour) => hour switch
    {
        >= 5 and < 12 => 0,
        >= 12 and < 19 => 1,
        >= 19 => 2,
        _ => 3,
    };

    /// <summary>A line picked at random from the avatar's character's lines of this time of day; none when the content has none.</summary>
    public string? GetTalkAvater(int i_no)
    {
        var chara = TalkCharacter(i_no);
        var set = m_AvaterTalks.LastOrDefault(t => t.m_CharaNum == chara);
        var slot = TimeSlot(LocalTime().Hour);
        if (set == null || slot >= set.m_TalkData.Count || set.m_TalkData[slot].m_Talks.Count == 0)
        {
            Log.Error($"AvaterTalk has no lines of {chara} for time slot {slot}.");
            return null;
        }
        var lines = set.m_TalkData[slot].m_Talks;
        return lines[Random.Shared.Next(lines.Count)];
    }
}
