using System.Globalization;
using System.Numerics;
using System.Text;
using Koiyomi.Engine;

namespace Koiyomi;

// The saved data: writing it to the store, reading it back, the default set, maintenance and lookups.
public partial class DataManager
{
    /// <summary>The keys of the saved data, in the order they are written.</summary>
    public static class Keys
    {
        public const string CharaData = "CHARADATA";
        public const string AvaterNo = "AVATERNO";
        public const string VolVoice = "VOL_VOICE";
        public const string VolBgm = "VOL_BGM";
        public const string Vibe = "VIBE";
        public const string Feed = "FEED";
        public const string TutrialNo = "TUTRIALNO";
    }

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

    public void InitCharaData() => m_CharacterDatas = DefaultCharaData();

    // --- the "CHARADATA" text ------------------------------------------------------------------

    /// <summary>The progress records as one text: records joined by "\n", fields by "_", stories by ".", numbers by ",".</summary>
    public static string BuildCharaDataText(IEnumerable<Classes.CharaData> records)
    {
        var sb = new StringBuilder();
        foreach (var c in records)
        {
            sb.Append(((int)c.m_Num).ToString(CultureInfo.InvariantCulture)).Append('_');
            sb.Append(c.m_Point.ToString(CultureInfo.InvariantCulture)).Append('_');
            sb.Append(c.m_isComplete ? "True" : "False").Append('_');
            foreach (var s in c.m_StoryDatas)
            {
                sb.Append(((int)s.m_NumEvent).ToString(CultureInfo.InvariantCulture)).Append(',');
                foreach (var status in s.m_StatusList) sb.Append(status.ToString(CultureInfo.InvariantCulture)).Append(',');
                sb[^1] = '.';
            }
            // The record's last separator ("." after its last story, or "_" when it has none) becomes the line break.
            sb[^1] = '\n';
        }
        if (sb.Length > 0) sb.Length--;
        return sb.ToString();
    }

    // --- saving and loading --------------------------------------------------------------------

    /// <summary>
    /// A store in memory that holds the given "CHARADATA" text as saved progress with first-run settings, so that
    /// a run can start from a file of progress without touching the player's own saved data.
    /// </summary>
    public static MemoryKeyValueStore StoreWithProgress(string charaData, int tutrialNo = 0)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(Keys.CharaData, charaData.TrimEnd('\n', '\r'));
        store.SetInt(Keys.AvaterNo, 1);
        store.SetFloat(Keys.VolVoice, 0.5f);
        store.SetFloat(Keys.VolBgm, 0.5f);
        store.SetString(Keys.Vibe, "True");
        store.SetFloat(Keys.Feed, 0.5f);
        store.SetInt(Keys.TutrialNo, tutrialNo);
        store.Save();
        return store;
    }

    public void SaveData()
    {
        // Without a sound manager the volumes it would start with are saved.
        var volume = SoundVolumes() ?? new SoundManager.SoundVolume();
        Store.SetString(Keys.CharaData, BuildCharaDataText(m_CharacterDatas));
        Store.SetInt(Keys.AvaterNo, m_AvaterNo);
        Store.SetFloat(Keys.VolVoice, volume.Voice);
        Store.SetFloat(Keys.VolBgm, volume.BGM);
        Store.SetString(Keys.Vibe, m_isVibe ? "True" : "False");
        Store.SetFloat(Keys.Feed, m_FeedSpeed);
        Store.SetInt(Keys.TutrialNo, m_TutrialNo);
        m_SaveWith?.Invoke(Store);
        Store.Save();
    }

    /// <summary>Further settings kept with these (the window's place, set by the shell), written before the save.</summary>
    public Action<IKeyValueStore>? m_SaveWith;

    /// <summary>Thrown inside <see cref="LoadData"/> at the first item that cannot be used.</summary>
    private sealed class BadItem(string message) : Exception(message);

    /// <summary>
    /// Reads the saved data back. Stops at the first item that cannot be used: what was read before it stays,
    /// everything after it keeps its value, and one line goes to the log.
    /// </summary>
    public void LoadData()
    {
        try
        {
            LoadCharaData(Store.GetString(Keys.CharaData));
            // A key the store couldn't read keeps what the player has now, so one bad row costs that value only.
            m_AvaterNo = Store.GetInt(Keys.AvaterNo, m_AvaterNo);
            var volume = SoundVolumes();
            var voice = Unit(Store.GetFloat(Keys.VolVoice, volume?.Voice ?? 1f), Keys.VolVoice);
            var bgm = Unit(Store.GetFloat(Keys.VolBgm, volume?.BGM ?? 1f), Keys.VolBgm);
            if (volume != null) { volume.Voice = voice; volume.BGM = bgm; }
            m_isVibe = ParseBool(Store.GetString(Keys.Vibe), Keys.Vibe);
            m_FeedSpeed = Unit(Store.GetFloat(Keys.Feed, m_FeedSpeed), Keys.Feed);
            m_TutrialNo = Store.GetInt(Keys.TutrialNo, m_TutrialNo);
        }
        catch (BadItem e)
        {
            Log.Debug($"LoadData stopped: {e.Message}");
        }
    }

    /// <summary>Volumes and the text speed run from 0 to 1; anything else (NaN, infinities, negatives) loads as the nearest of those.</summary>
    private static float Unit(float v, string key)
    {
        var fixedValue = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        if (fixedValue != v) Log.Debug($"{key} was {v.ToString(CultureInfo.InvariantCulture)}; it loads as {fixedValue.ToString(CultureInfo.InvariantCulture)}.");
        return fixedValue;
    }

    /// <summary>Points that don't fit 32 bits load as the nearest that does.</summary>
    private static int Points(string s, int chara)
    {
        if (!BigInteger.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new BadItem($"the points of character {chara} is not a number: \"{s}\"");
        var p = (int)BigInteger.Clamp(v, int.MinValue, int.MaxValue);
        if (p != v) Log.Debug($"The points of character {chara} were {LogText.OneLine(s.Trim(), 40)}; they load as {p}.");
        return p;
    }

    /// <summary>Adds points without wrapping: a sum beyond 32 bits stays at the largest (or smallest) value.</summary>
    public static int AddPoints(int points, int more) => (int)Math.Clamp((long)points + more, int.MinValue, int.MaxValue);

    private void LoadCharaData(string text)
    {
        var records = text.Split('\n');
        for (var r = 0; r < records.Length; r++)
        {
            var fields = records[r].Split('_');
            string Field(int i) => i < fields.Length ? fields[i] : throw new BadItem($"record {r + 1} of {Keys.CharaData} has {fields.Length} fields, not 4");
            var num = ParseInt(Field(0), $"the character number of record {r + 1}");
            var chara = GetCharaDataFromNo(num) ?? throw new BadItem($"record {r + 1} of {Keys.CharaData} is for character {num}, which has no progress");
            chara.m_Point = Points(Field(1), num);
            chara.m_isComplete = ParseBool(Field(2), $"the completion flag of character {num}");
            foreach (var group in Field(3).Split('.'))
            {
                var items = group.Split(',');
                var story = ParseInt(items[0], $"a story number of character {num}");
                var list = GetCharaEventDataFromNo(num, story);
                for (var i = 0; i < list.Count; i++)
                {
                    if (i + 1 >= items.Length)
                        throw new BadItem($"story {story} of character {num} has {items.Length - 1} statuses, not {list.Count}");
                    list[i] = ParseInt(items[i + 1], $"status {i + 1} of story {story} of character {num}");
                }
            }
        }
    }

    private static int ParseInt(string s, string what) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new BadItem($"{what} is not a number: \"{s}\"");

    // bool.TryParse takes "True"/"False" in any letter case, with surrounding white space.
    private static bool ParseBool(string s, string what) =>
        bool.TryParse(s, out var v) ? v : throw new BadItem($"{what} is not True or False: \"{s}\"");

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
