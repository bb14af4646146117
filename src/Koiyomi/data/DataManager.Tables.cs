using System.Collections;
using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi;

// The content tables the screens read: the events, the avatars, their talk and their backgrounds.
// They are content files; a missing or broken one costs one log line and leaves its table empty.
public partial class DataManager
{
    public const string EventsTable = "tables/events.tsv";
    public const string AvatarsTable = "tables/avatars.tsv";
    public const string PersonsTable = "tables/persons.tsv";

    /// <summary>Each person's profile picture and name plate, by character number (Yuzu's last).</summary>
    public Sprite?[] m_Profiles = new Sprite?[4];
    public Sprite?[] m_NamePlates = new Sprite?[4];

    private readonly List<(string file, string folder, Action<Sprite> set)> _pictures = new();

    private void ReadContentTables()
    {
        _pictures.Clear();
        _decodedAhead.Clear();
        // The people first: the story lists show them on the first screen that needs any of these pictures.
        ReadPersons();
        ReadEvents();
        ReadAvatars();
        ReadAvaterTalk();
        ReadStillTables();
        for (var i = 0; i < m_AvaterBGs.Length; i++)
        {
            var index = i;
            _pictures.Add((AvaterBGFile(i), AvaterBGFolder, s => m_AvaterBGs[index] = s));
        }
        foreach (var file in ScreenPictureFiles) _pictures.Add((file, "", s => _screenPictures[file] = s));
        // Pictures are decoded after the first frame, one a frame, so that start-up shows the logo at once;
        // the first screen that needs them opens seconds later.
        StartRoutine(LoadPicturesRoutine());
    }

    private IEnumerator LoadPicturesRoutine()
    {
        foreach (var (file, folder, set) in _pictures.ToArray())
        {
            yield return null;
            if (_decodedAhead.Contains((file, folder))) continue;
            if (ContentPicture.Load(file, folder) is { } sprite) set(sprite);
        }
    }

    /// <summary>Pictures the my page shows on every visit: the love interests' portraits and name plates.</summary>
    public static readonly string[] ScreenPictureFiles = new[] { "zenji", "kouki", "rensuke" }
        .SelectMany(c => new[] { $"Pictures/Profiles/profile_{c}.png", $"Pictures/NamePlates/name_{c}.png" }).ToArray();

    private readonly Dictionary<string, Sprite?> _screenPictures = new();

    /// <summary>
    /// A picture of the content folder that a screen shows again and again: decoded and uploaded once, then
    /// kept while this manager lives. Those of <see cref="ScreenPictureFiles"/> are decoded ahead after start-up.
    /// </summary>
    public Sprite? ScreenPicture(string file)
    {
        if (!_screenPictures.TryGetValue(file, out var sprite)) _screenPictures[file] = sprite = ContentPicture.Load(file);
        return sprite;
    }

    /// <summary>The rows of a tab-separated content table; header and comment lines (first cell not a number) are skipped.</summary>
    internal static List<string[]> ReadRows(string relative)
    {
        var rows = new List<string[]>();
        var path = ContentLocation.PathOf(relative);
        if (!File.Exists(path)) { Log.Debug($"The table {relative} is missing."); return rows; }
        var lines = SafeFile.ReadLines(path, out var why);
        if (lines == null) { Log.Debug($"The table {relative} couldn't be read: {why}."); return rows; }
        for (var i = 0; i < lines.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            var cells = lines[i].Split('\t');
            if (!int.TryParse(cells[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) continue;
            rows.Add(cells);
        }
        return rows;
    }

    internal static int Int(string[] row, int i, int fallback) =>
        i < row.Length && int.TryParse(row[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    internal static string Cell(string[] row, int i) => i < row.Length ? row[i].Replace("\\n", "\n") : "";

    private void ReadEvents()
    {
        m_EventDatas = new List<Classes.EventData>();
        foreach (var row in ReadRows(EventsTable))
        {
            var e = new Classes.EventData { m_Num = (Enums.Event)Int(row, 0, -1), m_Name = Cell(row, 1), m_Summary = Cell(row, 3) };
            m_EventDatas.Add(e);
            _pictures.Add((Cell(row, 2), "Pictures/Banners", s => e.m_Banner = s));
        }
    }

    private void ReadPersons()
    {
        foreach (var row in ReadRows(PersonsTable))
        {
            var n = Int(row, 0, -1);
            if (n < 0 || n >= m_Profiles.Length) { Log.Debug($"The table {PersonsTable} names a person {row[0]} the game doesn't have."); continue; }
            _pictures.Add((Cell(row, 6), "Pictures/Profiles", s => m_Profiles[n] = s));
            _pictures.Add((Cell(row, 7), "Pictures/NamePlates", s => m_NamePlates[n] = s));
        }
    }

    private void ReadAvatars()
    {
        m_AvaterDatas = new List<Classes.AvaterData>();
        foreach (var row in ReadRows(AvatarsTable))
        {
            var a = new Classes.AvaterData
            {
                m_No = Int(row, 0, 0),
                m_CharaNum = (Enums.Character)Int(row, 2, -1),
                m_EventNum = (Enums.Event)Int(row, 3, -1),
            };
            m_AvaterDatas.Add(a);
            _pictures.Add((Cell(row, 1), "Pictures/Avatars", s => a.m_Avater = s));
        }
        // Without the picture table the name list alone still gives the records.
        if (m_AvaterDatas.Count == 0 && TextResources.Load("Avater") is { } text)
            foreach (var _ in text.Split('\n').Where(l => l.Trim().Length > 0)) m_AvaterDatas.Add(new Classes.AvaterData());
        ReadAvaterData();
    }

    /// <summary>The last avatar record with that number, or a new empty record (number 0).</summary>
    public Classes.AvaterData GetAvaterData(int i_no) => m_AvaterDatas.LastOrDefault(a => a.m_No == i_no) ?? new Classes.AvaterData();

    private const string AvaterBGFolder = "Pictures/AvatarBG";
    private static string AvaterBGFile(int index) => $"bg_{index + 1:00}.png";
    /// <summary>Pictures a screen asked for before their turn came; the decoding in turn passes them by.</summary>
    private readonly HashSet<(string file, string folder)> _decodedAhead = new();

    /// <summary>
    /// The background picture of an avatar background number (1 to 10); none outside them. One not decoded in
    /// turn yet is decoded now, so that the my page's room is there with its first frame.
    /// </summary>
    public Sprite? GetAvaterBGFromNum(Enums.BG_Avater numBG)
    {
        var i = (int)numBG - 1;
        if (i < 0 || i >= m_AvaterBGs.Length) return null;
        if (m_AvaterBGs[i] == null && _decodedAhead.Add((AvaterBGFile(i), AvaterBGFolder)))
            m_AvaterBGs[i] = ContentPicture.Load(AvaterBGFile(i), AvaterBGFolder);
        return m_AvaterBGs[i];
    }

    /// <summary>Refreshes number, name and background of each avatar record from the "Avater" text, line by line.</summary>
    public void ReadAvaterData()
    {
        var text = TextResources.Load("Avater");
        if (text == null) { Log.Debug("The text resource Avater is missing."); return; }
        var lines = text.Split('\n');
        for (var i = 0; i < m_AvaterDatas.Count; i++)
        {
            var f = i < lines.Length ? lines[i].Split('_') : Array.Empty<string>();
            if (f.Length < 3
                || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var no)
                || !int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var bg))
            {
                Log.Debug($"Avater: line {i + 1} is not \"number_name_background\"; the refresh stops there.");
                return;
            }
            m_AvaterDatas[i].m_No = no;
            m_AvaterDatas[i].m_Name = f[1];
            m_AvaterDatas[i].m_NumBG = (Enums.BG_Avater)bg;
        }
    }

    /// <summary>Rebuilds the talk table from the "AvaterTalk" text: a block per character, a field per time slot.</summary>
    public void ReadAvaterTalk()
    {
        m_AvaterTalks = new List<Classes.AvaterTalk>();
        var text = TextResources.Load("AvaterTalk");
        if (text == null) { Log.Debug("The text resource AvaterTalk is missing."); return; }
        foreach (var block in text.Split("\n\n"))
        {
            var fields = block.Split('_');
            if (!int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var chara))
            {
                Log.Debug($"AvaterTalk: a block does not start with a character number: \"{fields[0].Trim()}\"");
                continue;
            }
            m_AvaterTalks.Add(new Classes.AvaterTalk
            {
                m_CharaNum = (Enums.Character)chara,
                m_TalkData = fields.Skip(1).Select(f => new Classes.TimeTalk { m_Talks = f.Split(',').ToList() }).ToList(),
            });
        }
    }
}
