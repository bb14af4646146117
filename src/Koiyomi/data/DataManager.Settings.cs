namespace Koiyomi;

// The remembered settings, each declared once; saving and loading walk this list.
public partial class DataManager
{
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
    };
}
