/*
 * Checks how the music and voice tables are read: which rows are kept, what is logged for the
 * others, and what a missing table gives. The first two tests use a fixture without a manager,
 * prepare bad files, clear the log and only then add a SoundManager, whose start-up does the
 * reading. The last one reads the repository's own tables directly through SoundTables and
 * compares their ids and names with the expected ones.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Audio;

public class SoundTablesTests
{
    [Fact]
    public void Bad_rows_are_skipped_with_one_line_each_and_a_missing_file_plays_silence()
    {
        // Line numbers in the log count the header, comments and blank lines: the header is 1,
        // bgm01 is on 3, the row with id x on 4 and bgm10 on 13.
        var music =
            "id\tname\tvolume\tfile\n" +
            "# a comment\n" +
            "1\tbgm01\t0.8\tSound/BGM/bgm01.wav\n" +
            "x\tbgm02\t0.8\tSound/BGM/bgm01.wav\n" +       // id not a number
            "0\tbgm03\t0.8\tSound/BGM/bgm01.wav\n" +       // id 0 means no entry
            "4\tbgm04\tloud\tSound/BGM/bgm01.wav\n" +      // volume not a number
            "5\tbgm05\t1.5\tSound/BGM/bgm01.wav\n" +       // volume above 1
            "6\tbgm06\t0.8\n" +                            // too few columns
            "7\t\t0.8\tSound/BGM/bgm01.wav\n" +            // no name
            "8\tbgm08\t0.8\t../outside.wav\n" +            // leaves the content folder
            "9\tbgm09\t0.8\t/etc/passwd\n" +               // absolute path
            "\n" +
            "10\tbgm10\t0.8\tSound/BGM/missing.wav\n" +    // missing file: kept, without a clip
            "11\tbgm11\t0.8\tSound/BGM/broken.wav\n";      // not a sound: kept, without a clip
        using var f = new SoundFixture(music, "name\tvolume\tfile\n", new[] { ("Sound/BGM/bgm01.wav", 0.2) }, withManager: false);
        File.WriteAllText(Path.Combine(f.Dir, "Sound/BGM/broken.wav"), "not a sound");
        Log.Memory.Clear();

        // Adding the component reads the tables at once, so the results can be checked without
        // stepping a frame.
        var sm = f.Host.Scenes.Persistent.CreateRoot("SoundManager").AddComponent<SoundManager>();

        Assert.Equal(new[] { (1, "bgm01", true), (10, "bgm10", false), (11, "bgm11", false) },
            sm.m_BGM.Select(e => (e.id, e.name, e.audio != null)));
        var lines = Log.Memory.Texts(LogLevel.Error);
        Assert.Equal(10, lines.Length);
        // The space or colon after the number keeps a short line number from matching inside a
        // longer one.
        foreach (var line in new[] { 4, 5, 6, 7, 8, 9, 10, 11, 13 })
            Assert.Single(lines, l => l.Contains($"music.tsv line {line} ") || l.Contains($"music.tsv line {line}:"));
        Assert.Single(lines, l => l.Contains("bgm11"));

        // Playing the entry without a clip is silence, not a failure.
        sm.PlayBGM(10, 1);
        Assert.False(sm.BGMsource.IsPlaying);
    }

    [Fact]
    public void A_missing_table_is_one_line_and_an_empty_table()
    {
        // An empty music table, without even a header, gives no entries, just like the deleted
        // voice table.
        using var f = new SoundFixture("", "", withManager: false);
        File.Delete(Path.Combine(f.Dir, "tables", "voices.tsv"));
        Log.Memory.Clear();
        var sm = f.Host.Scenes.Persistent.CreateRoot("SoundManager").AddComponent<SoundManager>();
        Assert.Empty(sm.m_Voice);
        Assert.Empty(sm.m_BGM);
        Assert.Single(Log.Memory.Texts(LogLevel.Error), l => l.Contains("voices.tsv"));
    }

    [Fact]
    public void Shipped_tables_name_the_menu_music_and_the_fixed_voices()
    {
        var content = RepoContent();
        Log.Memory.Clear();
        var music = SoundTables.ReadMusic(content);
        var voices = SoundTables.ReadVoices(content);
        // Sound files are generated, so only the table rows are checked here, not the clips.
        Assert.DoesNotContain(Log.Memory.Texts(LogLevel.Error), l => l.Contains("is skipped"));

        // Compared in order, so the rows must run from id 1, bgm01, to id 8, bgm08.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => (i, $"bgm0{i}")), music.Select(r => (r.Id, r.Name)));
        var names = voices.Select(r => r.Name).ToArray();
        // Four fixed voices plus three for each Character except None, named with the endings _1
        // to _3. Adding a character therefore calls for three more rows.
        var expected = new[] { "yuzu", "zenji", "kouki", "rensuke" }
            .Concat(Enum.GetNames<Enums.Character>().Where(c => c != "None").SelectMany(c => new[] { 1, 2, 3 }.Select(i => $"{c}_{i}")));
        // Row order is free here, but a missing, extra or repeated name makes the sorted lists
        // differ.
        Assert.Equal(expected.OrderBy(x => x), names.OrderBy(x => x));
    }

    private static string RepoContent() => Repository.PathOf("content");
}
