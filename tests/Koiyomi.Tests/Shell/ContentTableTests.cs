/*
 * Checks how DataManager fills its event, avatar and avatar talk lists from text files in a
 * temporary content folder. The constructor points the static ContentLocation.Root there, and
 * Dispose puts the old root back for other tests. A test writes its tables first and calls Start
 * last, because the tables are read while the DataManager comes up with the first scene.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Shell;

public sealed class ContentTableTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tables-").FullName;
    private readonly string _savedRoot = ContentLocation.Root;

    public ContentTableTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "tables"));
        Directory.CreateDirectory(Path.Combine(_root, "Resources"));
        ContentLocation.Root = _root;
    }

    public void Dispose()
    {
        ContentLocation.Root = _savedRoot;
        Directory.Delete(_root, recursive: true);
    }

    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(_root, relative), text);

    private static (ShellHost host, DataManager dm) Start()
    {
        var h = new ShellHost();
        h.RegisterPlainScene("S");
        h.Host.Scenes.LoadNow("S");
        return (h, DataManager.Instance!);
    }

    [Fact]
    public void The_tables_are_read_from_the_content_files()
    {
        // The summary holds a backslash and an n in the file, and loading turns them into a line
        // break.
        Write("tables/events.tsv", "# num\tname\tbanner\tsummary\n1\t放課後\tPictures/Banners/none.png\t一行目\\n二行目\n5\t吸血鬼\t\t夜の話\n");
        Write("tables/avatars.tsv", "# number\tpicture\tcharacter\tevent\n1\tnone.png\t3\t-1\n2\tnone.png\t0\t5\n");
        Write("Resources/Avater.txt", "1_制服の柚_4\n2_夜の善治_10");
        // The blank line parts the two records, while the single line break inside the first stays
        // in its field. The space before the 3 does no harm.
        Write("Resources/AvaterTalk.txt", "0_おはよう,朝だ_\nこんにちは_こんばんは_おやすみ\n\n 3_a_b_c_d");
        var (host, dm) = Start();
        using var _ = host;
        Assert.Equal(new[] { Enums.Event.Phantom, Enums.Event.Vampire }, dm.m_EventDatas.Select(e => e.num));
        Assert.Equal("一行目\n二行目", dm.GetEventDataFromNum(Enums.Event.Phantom).summary);
        Assert.Equal(new[] { (1, "制服の柚", Enums.BG_Avater.Room, Enums.Character.Yuzu), (2, "夜の善治", Enums.BG_Avater.Vampire, Enums.Character.Zenji) },
            dm.m_AvaterDatas.Select(a => (a.no, a.name, a.numBG, a.charaNum)));
        Assert.Equal(new[] { Enums.Character.Zenji, Enums.Character.Yuzu }, dm.m_AvaterTalks.Select(t => t.charaNum));
        Assert.Equal(new[] { "おはよう", "朝だ" }, dm.m_AvaterTalks[0].talkData[0].talks);
        Assert.Equal("\nこんにちは", dm.m_AvaterTalks[0].talkData[1].talks[0]); // a field is taken as written
        Assert.Equal(4, dm.m_AvaterTalks[1].talkData.Count);
    }

    [Fact]
    public void Missing_tables_leave_them_empty_with_one_line_each()
    {
        var (host, dm) = Start();
        using var _ = host;
        Assert.Empty(dm.m_EventDatas);
        Assert.Empty(dm.m_AvaterDatas);
        Assert.Empty(dm.m_AvaterTalks);
        var lines = Log.Memory.Texts();
        Assert.Single(lines, l => l == "The table tables/events.tsv is missing.");
        Assert.Single(lines, l => l == "The text resource AvaterTalk is missing.");
        // A lookup without a match answers with an entry numbered None, not with null.
        Assert.Equal(Enums.Event.None, dm.GetEventDataFromNum(1).num);
    }

    [Fact]
    public void A_bad_avatar_line_ends_the_refresh_and_the_records_before_it_keep_their_values()
    {
        Write("tables/avatars.tsv", "1\ta.png\t3\t-1\n2\tb.png\t0\t-1\n3\tc.png\t1\t-1\n");
        Write("Resources/Avater.txt", "1_一_4\n2_二\n3_三_5");
        var (host, dm) = Start();
        using var _ = host;
        Assert.Equal(new[] { "一", "", "" }, dm.m_AvaterDatas.Select(a => a.name));
        Assert.Contains(Log.Memory.Texts(), l => l.StartsWith("Avater: line 2"));
    }
}
