using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

// The still tables of the collection, and the loader that takes the full-size stills from the cloud store.
public partial class DataManager
{
    /// <summary>The still table of each love interest, by character number.</summary>
    public static readonly IReadOnlyDictionary<Enums.Character, string> StillTables = new Dictionary<Enums.Character, string>
    {
        [Enums.Character.Zenji] = "tables/stills_zen.tsv",
        [Enums.Character.Kouki] = "tables/stills_kou.tsv",
        [Enums.Character.Rensuke] = "tables/stills_ren.tsv",
    };

    private readonly Dictionary<Enums.Character, List<Classes.STLData>> _stills = new();

    /// <summary>The stills of a love interest in table order; an empty list for anyone else.</summary>
    public List<Classes.STLData> GetStillTable(Enums.Character c) => _stills.TryGetValue(c, out var list) ? list : new List<Classes.STLData>();

    private void ReadStillTables()
    {
        _stills.Clear();
        foreach (var (chara, table) in StillTables)
        {
            var list = new List<Classes.STLData>();
            foreach (var row in ReadRows(table))
            {
                var still = new Classes.STLData
                {
                    m_EventNum = (Enums.Event)Int(row, 0, (int)Enums.Event.Normal),
                    m_Name = Cell(row, 1),
                    m_No = Int(row, 2, 0),
                    m_StoryNo = Int(row, 3, 0),
                    ThumbnailFile = Cell(row, 4),
                };
                list.Add(still);
                _pictures.Add((still.ThumbnailFile, "Pictures/Thumbnails", _ => Thumbnail(still)));
            }
            _stills[chara] = list;
        }
    }

    /// <summary>
    /// The still's thumbnail, decoded the first time it is asked for (the start-up routine asks for every one,
    /// a picture a frame); a missing file is tried once.
    /// </summary>
    public static Sprite? Thumbnail(Classes.STLData still)
    {
        if (still.m_Thumbnail != null || still.ThumbnailTried) return still.m_Thumbnail;
        still.ThumbnailTried = true;
        return still.m_Thumbnail = ContentPicture.Load(still.ThumbnailFile, "Pictures/Thumbnails");
    }

    // --- the full-size stills from the cloud store ---------------------------------------------

    private CloudStorage? _cloud;

    /// <summary>The cloud store <see cref="LoadSTL"/> asks; the engine's default unless one is set.</summary>
    public CloudStorage Cloud
    {
        get => _cloud ?? CloudStorage.Default;
        set => _cloud = value;
    }

    /// <summary>Takes every still of "StlData" from the cloud store into <see cref="m_STILLData"/>, a request a frame.</summary>
    public void LoadSTL() => StartRoutine(LoadSTLRoutine());

    private IEnumerator LoadSTLRoutine()
    {
        m_OldTime = DateTime.Now;
        m_STILLData = new List<Sprite>();
        var text = TextResources.Load("StlData");
        if (text == null) { Log.Debug("The text resource StlData is missing."); yield break; }
        foreach (var name in text.Split('\n'))
        {
            m_isStlLoad = false;
            var still = name;
            Cloud.GetReference("MOREL/STILL/" + still + ".jpg").GetDownloadUrlAsync().Completed += r =>
            {
                if (IsDestroyed) return;
                if (r.State != CloudRequestState.Completed) { Log.Debug("NOTHING."); return; }
                StartRoutine(DownloadStillRoutine(still, r.Url!));
            };
            yield return null;
        }
        Log.Debug((DateTime.Now - m_OldTime.Value).TotalSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
    }

    private IEnumerator DownloadStillRoutine(string name, string url)
    {
        var download = Cloud.Download(url);
        while (!download.IsDone) yield return null;
        if (download.Error != null) Log.Error(download.Error);
        else if (ContentPicture.Decode(download.Bytes!, name) is { } sprite) m_STILLData.Add(sprite);
        download.Dispose();
        GC.Collect();
        yield return null;
        Assets.ReleaseUnused();
        yield return null;
        m_isStlLoad = true;
    }
}
