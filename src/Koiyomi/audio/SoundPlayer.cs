using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// What the sound and voice players share: the entry and volume records (one pair per player, same shape)
/// and the rules for playing an entry on a pool of sources and for stopping entries.
/// </summary>
public abstract class SoundPlayer<T> : SceneSingleton<T> where T : SoundPlayer<T>
{
    /// <summary>One sound of a table: asked for by name or id, with its own volume and the source that last played it.</summary>
    public sealed class AudioData
    {
        public string m_AudioName = "";
        /// <summary>0 means no such entry.</summary>
        public int m_ID;
        public float m_Volume;
        public AudioClip? m_Audio;
        public AudioSource? m_Source;

        public string name { get => m_AudioName; set => m_AudioName = value; }
        public int id { get => m_ID; set => m_ID = value; }
        public float volume { get => m_Volume; set => m_Volume = value; }
        public AudioClip? audio { get => m_Audio; set => m_Audio = value; }
        public AudioSource? source { get => m_Source; set => m_Source = value; }

        public override string ToString() => $"AudioData({m_ID}, {m_AudioName}, {m_Volume})";
    }

    /// <summary>The user's volumes, each 0 to 1.</summary>
    public sealed class SoundVolume
    {
        public float BGM = 1f;
        public float Voice = 1f;
        public float SE = 1f;
        public bool Mute;

        public void Init()
        {
            BGM = 1f; Voice = 1f; SE = 1f; Mute = false;
        }
    }

    protected AudioSource[] AddSources(int count, bool loop = false)
    {
        var sources = new AudioSource[count];
        for (var i = 0; i < count; i++)
        {
            sources[i] = Node.AddComponent<AudioSource>();
            sources[i].Loop = loop;
        }
        return sources;
    }

    /// <summary>Appends an entry numbered after those already in the table (1, 2, 3 …), at full volume.</summary>
    protected static AudioData AppendEntry(List<AudioData> table, string name, AudioClip? clip)
    {
        var e = new AudioData { m_AudioName = name, m_Volume = 1f, m_ID = table.Count + 1, m_Audio = clip };
        table.Add(e);
        return e;
    }

    /// <summary>
    /// Plays an entry on the first source that is not playing. When every source is busy, the entry's last
    /// source is started again as it is (it may hold another sound by now); an entry that never played is dropped.
    /// </summary>
    protected static void PlayEntry(AudioData? entry, AudioSource[] sources, float vol, float channelVolume)
    {
        if (entry == null) return;
        var free = Array.Find(sources, s => !s.IsPlaying);
        AudioSource source;
        if (free != null)
        {
            free.Clip = entry.m_Audio;
            entry.m_Source = free;
            source = free;
        }
        else if (entry.m_Source != null) source = entry.m_Source;
        else return;
        source.Volume = entry.m_Volume * vol * channelVolume;
        source.Play();
    }

    /// <summary>Stops the sources of the matching entries and forgets them; optionally takes their clips out.</summary>
    protected static void StopEntries(IEnumerable<AudioData> table, Func<AudioData, bool> match, bool takeClipOut)
    {
        foreach (var e in table)
        {
            if (e.m_Source == null || !match(e)) continue;
            e.m_Source.Stop();
            if (takeClipOut) e.m_Source.Clip = null;
            e.m_Source = null;
        }
    }

    protected static AudioData? LastNamed(IReadOnlyList<AudioData> table, string name)
    {
        for (var i = table.Count - 1; i >= 0; i--) if (table[i].m_AudioName == name) return table[i];
        return null;
    }

    protected static AudioData? LastWithId(IReadOnlyList<AudioData> table, int id)
    {
        if (id == 0) return null;
        for (var i = table.Count - 1; i >= 0; i--) if (table[i].m_ID == id) return table[i];
        return null;
    }

    protected static void SetMute(AudioSource[] sources, bool mute)
    {
        foreach (var s in sources) s.Mute = mute;
    }
}
