using Koiyomi.Engine;

namespace Koiyomi;

// The end of an episode: points to the love interest, the episode read, the next one (or an ending) opened.
public partial class TalkManager
{
    /// <summary>Entries of the main story's status list that the end rule treats specially (entry n - 1 is episode n).</summary>
    public enum Story { PreEnd = 23, Premium = 24, Sweet = 25, Bitter = 26 }

    private static DataManager? Data => DataManager.Optional;

    /// <summary>The live status list of the selected character's selected story, or none.</summary>
    private static List<int>? SelectedStatusList(DataManager data)
    {
        if (data.m_SelectChara == Enums.Character.None) return null;
        return data.GetCharaEventDataFromNo(data.m_SelectChara, data.m_SelectEvent);
    }

    /// <summary>The status of the episode being played; -1 for a prologue or an episode the list lacks.</summary>
    public int CheckStoryStatus()
    {
        var data = Data;
        if (data == null || data.m_EpisodeNo == 0) return -1;
        var list = SelectedStatusList(data);
        var i = data.m_EpisodeNo - 1;
        if (list == null || i < 0 || i >= list.Count) return -1;
        return list[i];
    }

    /// <summary>Records the end of the episode in the player's progress.</summary>
    public void TalkNoUP()
    {
        var data = Data;
        if (data == null || data.m_SelectChara == Enums.Character.None) return;
        var chara = data.GetCharaDataFromNo(data.m_SelectChara);
        if (chara == null) return;
        chara.m_Point = DataManager.AddPoints(chara.m_Point, m_PlusPoint);
        var total = chara.m_Point;

        var e = data.m_EpisodeNo;
        var list = data.GetCharaEventDataFromNo(data.m_SelectChara, data.m_SelectEvent);
        if (e < 1 || e > list.Count)
        {
            // A prologue or a number beyond the list has no status to record.
            Log.Debug($"TalkNoUP: episode {e} is not in the status list of {list.Count}.");
            return;
        }
        list[e - 1] = (int)Enums.Status.Open;

        if (data.m_SelectEvent != Enums.Event.Normal)
        {
            if (e < list.Count && list[e] == (int)Enums.Status.Lock) list[e] = (int)Enums.Status.New;
            return;
        }

        Log.Debug(e + " += " + list.Count);
        switch (e)
        {
            case (int)Story.PreEnd + 1:
                var ending = total >= (int)Enums.Ending.Premium ? Story.Premium
                    : total >= (int)Enums.Ending.Sweet ? Story.Sweet
                    : Story.Bitter;
                OpenIfLocked(list, (int)ending);
                break;
            case (int)Story.Premium + 1:
                OpenIfLocked(list, (int)Story.Bitter, (int)Story.Sweet);
                break;
            case (int)Story.Sweet + 1:
                OpenIfLocked(list, (int)Story.Premium, (int)Story.Bitter);
                break;
            case (int)Story.Bitter + 1:
                OpenIfLocked(list, (int)Story.Premium, (int)Story.Sweet);
                break;
            default:
                Log.Debug("FINISH." + e);
                list[e - 1] = (int)Enums.Status.Open;
                OpenIfLocked(list, e);
                break;
        }
    }

    /// <summary>Locked episodes become New; one already read stays read, so what it unlocked (its still) stays.</summary>
    private static void OpenIfLocked(List<int> list, params int[] entries)
    {
        foreach (var i in entries)
            if (i >= 0 && i < list.Count && list[i] == (int)Enums.Status.Lock) list[i] = (int)Enums.Status.New;
    }
}
