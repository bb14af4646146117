using System.Globalization;
using System.Numerics;
using System.Text;
using Koiyomi.Engine;

namespace Koiyomi;

// The saved data: writing it to the store, reading it back, the default set, maintenance and lookups.
public partial class DataManager
{
    /// <summary>The stories of every character, in their fixed order, with their episode counts.</summary>
    public static readonly (Enums.Event story, int episodes)[] StoryOrder =
    {
        (Enums.Event.Normal, 27), (Enums.Event.Vampire, 14), (Enums.Event.Phantom, 14),
        (Enums.Event.Works, 14), (Enums.Event.Switch, 14), (Enums.Event.Animal, 14),
    };

    private static readonly Enums.Character[] LoveInterests = { Enums.Character.Zenji, Enums.Character.Kouki, Enums.Character.Rensuke };

    /// <summary>The progress of a new player: episode 1 of every story is New, every other episode Lock.</summary>
    public static List<Classes.CharaData> DefaultCharaData() =>
        LoveInterests.Select(c => new Classes.CharaData
        {
            m_Name = c.ToString(),
            m_Num = c,
            m_Point = 0,
            m_isComplete = false,
            m_StoryDatas = StoryOrder.Select(s => new Classes.StoryData
            {
                m_NumEvent = s.story,
                m_StatusList = Enumerable.Range(0, s.episodes).Select(i => i == 0 ? (int)Enums.Status.New : (int)Enums.Status.Lock).ToList(),
            }).ToArray(),
        }).ToList();

    public void InitCharaData()
    {
        m_CharacterDatas = DefaultCharaData();
        m_KeptProgress = new KeptProgress();
    }

    // --- the "CHARADATA" text ------------------------------------------------------------------

    /// <summary>The progress records as one text: records joined by "\n", fields by "_", stories by ".", numbers by ",".</summary>
    public static string BuildCharaDataText(IEnumerable<Classes.CharaData> records) => BuildCharaDataText(records, KeptProgress.None);

    /// <summary>As above, with what the load kept without knowing it: its stories go to their record, its records last.</summary>
    public static string BuildCharaDataText(IEnumerable<Classes.CharaData> records, KeptProgress kept)
    {
        var sb = new StringBuilder();
        foreach (var c in records)
        {
            sb.Append(((int)c.m_Num).ToString(CultureInfo.InvariantCulture)).Append('_');
            sb.Append(c.m_Point.ToString(CultureInfo.InvariantCulture)).Append('_');
            sb.Append(SwitchSetting.Text(c.m_isComplete)).Append('_');
            foreach (var s in c.m_StoryDatas)
            {
                sb.Append(((int)s.m_NumEvent).ToString(CultureInfo.InvariantCulture)).Append(',');
                foreach (var status in s.m_StatusList) sb.Append(status.ToString(CultureInfo.InvariantCulture)).Append(',');
                sb[^1] = '.';
            }
            foreach (var group in kept.StoriesOf(c.m_Num)) sb.Append(group).Append('.');
            // The record's last separator ("." after its last story, or "_" when it has none) becomes the line break.
            sb[^1] = '\n';
        }
        foreach (var record in kept.Records) sb.Append(record).Append('\n');
        if (sb.Length > 0) sb.Length--;
        return sb.ToString();
    }

    /// <summary>
    /// What the saved progress held that this version doesn't know (a record for a character it has no progress
    /// for, a story a character lacks), kept as it stands so that the next save writes it back unchanged.
    /// </summary>
    public sealed class KeptProgress
    {
        public static readonly KeptProgress None = new();
        public List<string> Records { get; } = new();
        public Dictionary<Enums.Character, List<string>> Stories { get; } = new();

        public IEnumerable<string> StoriesOf(Enums.Character c) => Stories.TryGetValue(c, out var groups) ? groups : Enumerable.Empty<string>();

        public void AddStory(Enums.Character c, string group)
        {
            if (!Stories.TryGetValue(c, out var groups)) Stories[c] = groups = new List<string>();
            groups.Add(group);
        }
    }

    /// <summary>The unknown parts of the last load, written back with the progress.</summary>
    public KeptProgress m_KeptProgress = new();

    // --- saving and loading --------------------------------------------------------------------

    /// <summary>
    /// A store in memory that holds the given "CHARADATA" text as saved progress with first-run settings, so that
    /// a run can start from a file of progress without touching the player's own saved data.
    /// </summary>
    public static MemoryKeyValueStore StoreWithProgress(string charaData, int tutrialNo = 0)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(Keys.CharaData, charaData.TrimEnd('\n', '\r'));
        foreach (var setting in Settings) setting.SaveDefault(store);
        store.SetInt(Keys.TutrialNo, tutrialNo);
        store.Save();
        return store;
    }

    public void SaveData()
    {
        Store.SetString(Keys.CharaData, BuildCharaDataText(m_CharacterDatas, m_KeptProgress));
        foreach (var setting in Settings)
        {
            // A stored value that couldn't be read is left as it is until the player sets that setting.
            if (m_UnreadSettings.TryGetValue(setting.Key, out var held) && held == setting.HeldText(this)) continue;
            m_UnreadSettings.Remove(setting.Key);
            setting.Save(this, Store);
        }
        m_SaveWith?.Invoke(Store);
        Store.Save();
    }

    /// <summary>Further settings kept with these (the window's place, set by the shell), written before the save.</summary>
    public Action<IKeyValueStore>? m_SaveWith;

    /// <summary>
    /// Reads the saved data back. Each setting and each character's record is read on its own: an item that can't
    /// be used is skipped with one log line and keeps the value it has, and everything else loads.
    /// </summary>
    public void LoadData()
    {
        LoadCharaData(Store.GetString(Keys.CharaData));
        m_UnreadSettings.Clear();
        foreach (var setting in Settings)
            if (!setting.Load(this, Store) && Store.HasKey(setting.Key)) m_UnreadSettings[setting.Key] = setting.HeldText(this);
    }

    /// <summary>The settings whose stored value couldn't be read, with the value the game held instead at the load.</summary>
    private readonly Dictionary<string, string> m_UnreadSettings = new();

    /// <summary>Points that don't fit 32 bits load as the nearest that does.</summary>
    private static bool TryPoints(string s, out int points)
    {
        points = 0;
        if (!BigInteger.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return false;
        points = (int)BigInteger.Clamp(v, int.MinValue, int.MaxValue);
        if (points != v) Log.Debug($"The points {LogText.OneLine(s.Trim(), 40)} load as {points}.");
        return true;
    }

    /// <summary>Adds points without wrapping: a sum beyond 32 bits stays at the largest (or smallest) value.</summary>
    public static int AddPoints(int points, int more) => (int)Math.Clamp((long)points + more, int.MinValue, int.MaxValue);

    private void LoadCharaData(string text)
    {
        m_KeptProgress = new KeptProgress();
        if (!Store.HasKey(Keys.CharaData)) { Log.Debug($"The saved data has no {Keys.CharaData}; the progress keeps its values."); return; }
        var records = text.Split('\n');
        for (var r = 0; r < records.Length; r++)
        {
            var record = records[r];
            if (record.Trim().Length == 0)
            {
                Log.Warning($"Record {r + 1} of the saved progress is empty; it was skipped.");
                continue;
            }
            LoadRecord(record, $"record {r + 1} of the saved progress");
        }
    }

    private static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>One character's record; every field and story on its own, so one bad item costs that item only.</summary>
    private void LoadRecord(string record, string where)
    {
        var fields = record.Split('_');
        if (!TryInt(fields[0], out var num) || GetCharaDataFromNo(num) is not { } chara)
        {
            // A character of a later version, or a record this one can't place: kept as it stands.
            m_KeptProgress.Records.Add(record);
            Log.Warning($"{Capital(where)} is for a character this game has no progress for (\"{LogText.OneLine(fields[0], 40)}\"); it is kept as it is.");
            return;
        }
        var bad = new List<string>();
        if (fields.Length < 4) bad.Add($"it has {fields.Length} fields, not 4");
        if (fields.Length > 1)
        {
            if (TryPoints(fields[1], out var points)) chara.m_Point = points;
            else bad.Add($"the points \"{LogText.OneLine(fields[1], 40)}\" are not a number");
        }
        if (fields.Length > 2)
        {
            if (bool.TryParse(fields[2], out var complete)) chara.m_isComplete = complete;
            else bad.Add($"the completion flag \"{LogText.OneLine(fields[2], 40)}\" is not True or False");
        }
        // A record split by a stray "_" keeps its stories together.
        if (fields.Length > 3)
            foreach (var group in string.Join("_", fields.Skip(3)).Split('.'))
                LoadStory(chara, group, bad);
        if (bad.Count > 0)
            Log.Warning($"In {where} (character {num}) {bad[0]}{(bad.Count > 1 ? $", and {bad.Count - 1} more items can't be read" : "")}; those items keep their values, the rest loaded.");
    }

    private void LoadStory(Classes.CharaData chara, string group, List<string> bad)
    {
        var items = group.Split(',');
        var story = TryInt(items[0], out var n) ? chara.m_StoryDatas.LastOrDefault(s => (int)s.m_NumEvent == n) : null;
        if (story == null)
        {
            // A story this character lacks (perhaps of a later version): written back as it stands.
            if (group.Trim().Length > 0) m_KeptProgress.AddStory(chara.m_Num, group);
            else bad.Add("a story is empty");
            return;
        }
        var list = story.m_StatusList;
        if (items.Length - 1 < list.Count) bad.Add($"story {n} has {items.Length - 1} statuses, not {list.Count}");
        for (var i = 0; i < list.Count && i + 1 < items.Length; i++)
        {
            if (TryInt(items[i + 1], out var status)) list[i] = status;
            else bad.Add($"status {i + 1} of story {n} \"{LogText.OneLine(items[i + 1], 40)}\" is not a number");
        }
    }

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    // --- maintenance ---------------------------------------------------------------------------

    /// <summary>Deletes every stored key; the state in memory stays as it is.</summary>
    public void StoredDataDelete()
    {
        Store.DeleteAll();
        Store.Save();
    }

    /// <summary>Forgets everything and starts again at the logo.</summary>
    public void TestAllDateReset()
    {
        StoredDataDelete();
        InitCharaData();
        ReadAvaterTalk();
        foreach (var a in m_AvaterDatas)
        {
            if (a.m_EventNum != Enums.Event.None) continue;
            a.m_CharaNum = Enums.Character.None;
            a.m_EventNum = Enums.Event.None;
        }
        m_EpisodeNo = 0;
        m_SelectChara = Enums.Character.None;
        m_SelectEvent = Enums.Event.Normal;
        m_TutrialNo = 0;
        m_OldScene = Enums.Scenes.None;
        m_SinarioName = "";
        if (SoundVolumes() is { } volume) { volume.BGM = 0.5f; volume.Voice = 0.5f; }
        m_NowScene = Enums.Scenes.LogoScene;
        StartRoutine(ie_ChangeScene(Enums.Scenes.LogoScene));
    }

    /// <summary>Development aid: every episode read, nothing stored.</summary>
    public void TestAllDataOpen()
    {
        ReadAvaterTalk();
        TestDataMake();
        StoredDataDelete();
    }

    /// <summary>Development aid: every episode of every story read.</summary>
    public void TestDataMake()
    {
        foreach (var c in m_CharacterDatas)
            foreach (var s in c.m_StoryDatas)
                for (var i = 0; i < s.m_StatusList.Count; i++) s.m_StatusList[i] = (int)Enums.Status.Open;
    }

    // --- lookups -------------------------------------------------------------------------------

    public Classes.CharaData? GetCharaDataFromNo(int no) => m_CharacterDatas.LastOrDefault(c => (int)c.m_Num == no);
    public Classes.CharaData? GetCharaDataFromNo(Enums.Character c) => GetCharaDataFromNo((int)c);

    /// <summary>The live status list of a character's story, or a new empty list.</summary>
    public List<int> GetCharaEventDataFromNo(int charaNo, int eventNo) =>
        GetCharaDataFromNo(charaNo)?.m_StoryDatas.LastOrDefault(s => (int)s.m_NumEvent == eventNo)?.m_StatusList ?? new List<int>();

    public List<int> GetCharaEventDataFromNo(Enums.Character c, Enums.Event e) => GetCharaEventDataFromNo((int)c, (int)e);

    /// <summary>The status of episode 1 of a character's story (Lock when there is no such story).</summary>
    public int GetStatusEventFromChara(int charaNo, int eventNo)
    {
        var list = GetCharaEventDataFromNo(charaNo, eventNo);
        return list.Count > 0 ? list[0] : (int)Enums.Status.Lock;
    }

    /// <summary>By positions in the lists, not by numbers.</summary>
    public bool CheckEventStatusOpen(int charaPos, int storyPos) =>
        m_CharacterDatas[charaPos].m_StoryDatas[storyPos].m_StatusList[0] != (int)Enums.Status.Lock;

    public Classes.EventData GetEventDataFromNum(int num) => m_EventDatas.LastOrDefault(e => (int)e.m_Num == num) ?? new Classes.EventData();
    public Classes.EventData GetEventDataFromNum(Enums.Event e) => GetEventDataFromNum((int)e);
}
