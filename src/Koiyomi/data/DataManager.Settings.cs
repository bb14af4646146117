namespace Koiyomi;

// The remembered settings, each declared once beside its field; saving and loading walk this list.
public partial class DataManager
{
    /// <summary>The keys of the saved data, in the order they are written (the settings are declared in <see cref="Settings"/>).</summary>
    public static class Keys
    {
        public const string CharaData = "CHARADATA";
        public const string AvaterNo = "AVATERNO";
        public const string VolVoice = "VOL_VOICE";
        public const string VolBgm = "VOL_BGM";
        public const string Vibe = "VIBE";
        public const string Feed = "FEED";
        public const string TutrialNo = "TUTRIALNO";
        public const string SkipRead = "SKIP_READ";
    }

    public bool m_isVibe = true;
    public float m_FeedSpeed = 0.5f;
    /// <summary>Skip stops at the first block not read before (「既読のみ」); off, it skips everything (「すべて」).</summary>
    public bool m_SkipReadOnly;

    /// <summary>The saved settings in the order they are written, after the progress ("CHARADATA").</summary>
    public static readonly IReadOnlyList<SavedSetting> Settings = new SavedSetting[]
    {
        // "AVATERNO" stands for the whole saved set: when it is there, everything is read.
        new WholeSetting(Keys.AvaterNo, 1, 0, int.MaxValue, d => d.m_AvaterNo, (d, v) => d.m_AvaterNo = v),
        new FractionSetting(Keys.VolVoice, new SoundManager.SoundVolume().Voice, _ => SoundVolumes()?.Voice, (_, v) => { if (SoundVolumes() is { } s) s.Voice = v; }),
        new FractionSetting(Keys.VolBgm, new SoundManager.SoundVolume().BGM, _ => SoundVolumes()?.BGM, (_, v) => { if (SoundVolumes() is { } s) s.BGM = v; }),
        new SwitchSetting(Keys.Vibe, true, d => d.m_isVibe, (d, v) => d.m_isVibe = v),
        new FractionSetting(Keys.Feed, 0.5f, d => d.m_FeedSpeed, (d, v) => d.m_FeedSpeed = v),
        new WholeSetting(Keys.TutrialNo, 0, 0, int.MaxValue, d => d.m_TutrialNo, (d, v) => d.m_TutrialNo = v),
        new SwitchSetting(Keys.SkipRead, false, d => d.m_SkipReadOnly, (d, v) => d.m_SkipReadOnly = v),
    };
}
