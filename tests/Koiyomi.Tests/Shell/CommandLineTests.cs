/*
 * Checks how command lines become AppOptions, for the game itself and for its shot command, which
 * the second argument of Parse selects. Parse answers with a pair: the options and a null error,
 * or null options and the reason for the refusal. Each test splits a plain line into arguments and
 * looks at one side of that pair. The last test also holds HeadlessPlayer.Parse to the same
 * wording for the options it shares.
 */
namespace Koiyomi.Tests.Shell;

public class CommandLineTests
{
    /// <summary>
    /// A null fullScreen means that neither flag was given. With both flags the later one counts:
    /// --fullscreen --windowed gives false. Without --scene the game starts at LogoScene.
    /// </summary>
    [Theory]
    [InlineData(false, "", "LogoScene", null)]             // as the window was left last time
    [InlineData(false, "--scene MyPageScene --fullscreen", "MyPageScene", true)]
    [InlineData(false, "--fullscreen --windowed --data-dir /tmp/d --content /tmp", "LogoScene", false)]
    [InlineData(true, "--scene TopScene --after 2.5 --out x.png", "TopScene", null)]
    [InlineData(false, "--scene TalkScene --scenario SCR_PRO --chara kouki --event works --episode 3 --verbose", "TalkScene", null)]
    public void Good_command_lines(bool shot, string line, string scene, bool? fullScreen)
    {
        var (o, error) = AppOptions.Parse(Split(line), shot);
        Assert.Null(error);
        Assert.Equal(scene, o!.Scene.ToString());
        Assert.Equal(fullScreen, o.FullScreen);
        Assert.Equal(shot, o.IsShot);
    }

    [Fact]
    public void The_talk_options_carry_the_selection()
    {
        var (o, _) = AppOptions.Parse(Split("--scene TalkScene --scenario SCR_PRO --chara kouki --event works --episode 3"), false);
        Assert.Equal(("SCR_PRO", Enums.Character.Kouki, Enums.Event.Works, 3), (o!.Scenario, o.Chara, o.Event, o.Episode));
    }

    /// <summary>
    /// Each reason is only the beginning of the message. None is a member of the scene enum and
    /// .NET's enum parsing takes digits such as 3, yet both have to be refused as scene names.
    /// --tap and --after are known to shot alone, so the game calls them unknown. A clock time
    /// needs two digits for the minutes and stays below 24:00.
    /// </summary>
    [Theory]
    [InlineData(false, "--scene Nowhere", "no scene named Nowhere")]
    [InlineData(false, "--scene None", "no scene named None")]
    [InlineData(false, "--scene 3", "no scene named 3")]
    [InlineData(false, "--scene", "--scene needs a value")]
    [InlineData(false, "--bogus", "unknown option --bogus")]
    [InlineData(false, "stray", "unknown argument stray")]
    [InlineData(false, "--scenario SCR_PRO", "--scenario goes with --scene TalkScene")]
    [InlineData(false, "--scene TalkScene --chara yuzu", "--chara takes one of")]
    [InlineData(false, "--scene TalkScene --episode -1", "--episode takes a number")]
    [InlineData(true, "--scene TopScene --out x.png", "shot needs")]
    [InlineData(true, "--scene TopScene --after -1 --out x.png", "--after needs a number")]
    [InlineData(true, "--scene TopScene --after soon --out x.png", "--after needs a number")]
    [InlineData(false, "--tap Canvas/btn", "unknown option --tap")]
    [InlineData(true, "--scene TopScene --after 1 --out x.png --tap Canvas//btn", "--tap needs a path")]
    [InlineData(false, "--clock 24:00", "--clock needs a time")]
    [InlineData(false, "--clock 7:5", "--clock needs a time")]
    [InlineData(false, "--clock noon", "--clock needs a time")]
    [InlineData(false, "--after 2", "unknown option --after")]
    public void Bad_command_lines_are_refused_with_a_reason(bool shot, string line, string reason)
    {
        var (o, error) = AppOptions.Parse(Split(line), shot);
        Assert.Null(o);
        Assert.StartsWith(reason, error);
    }

    [Fact]
    public void Shot_takes_its_taps_in_order_with_the_tree_the_progress_file_and_the_clock()
    {
        // --tap may be repeated, and its paths keep their order even with other options between
        // them.
        var (o, error) = AppOptions.Parse(Split("--scene MyPageScene --after 1 --out x.png --tree t.txt --tap Canvas/a --data p.txt --tap Canvas/b --clock 7:05"), true);
        Assert.Null(error);
        Assert.Equal(new[] { "Canvas/a", "Canvas/b" }, o!.Taps);
        Assert.Equal(("t.txt", "p.txt", new TimeSpan(7, 5, 0)), (o.TreeOut, o.DataFile, o.Clock));
        Assert.Equal(new TimeSpan(23, 59, 0), AppOptions.Parse(Split("--clock 23:59"), false).options!.Clock);
    }

    /// <summary>
    /// These reasons are compared whole. Yuzu is a character of the game but not one of the
    /// choices, names are matched by letter case (normal, not Normal), and -1 is taken as the value
    /// of --episode rather than as another option.
    /// </summary>
    [Theory]
    [InlineData("--chara yuzu", "--chara takes one of zenji, kouki, rensuke, none, not \"yuzu\"")]
    [InlineData("--event Normal", "--event takes one of normal, phantom, works, switch, animal, vampire, not \"Normal\"")]
    [InlineData("--episode -1", "--episode takes a number, 0 or more, not \"-1\"")]
    [InlineData("--content /no/such/folder", "no content folder /no/such/folder")]
    [InlineData("--chara", "--chara needs a value")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--loud", "unknown option --loud")]
    public void The_shared_options_are_refused_in_the_same_words_by_every_command(string line, string reason)
    {
        // The tested option follows a line that is complete for its command, so the refusal can
        // only come from that option.
        var (_, game) = AppOptions.Parse(Split("--scene TalkScene " + line), false);
        var (_, shot) = AppOptions.Parse(Split("--scene TalkScene --after 1 --out x.png " + line), true);
        Assert.Equal(reason, game);
        Assert.Equal(reason, shot);
        // The headless player is asked as well, except about --data-dir. Its line begins with a
        // story file.
        if (!line.StartsWith("--data-dir", StringComparison.Ordinal))
        {
            var (_, play) = HeadlessPlayer.Parse(Split("story.txt " + line));
            Assert.Equal(reason, play);
        }
    }

    /// <summary>
    /// Splits at spaces only and knows no quotes, so no argument in these tests can contain a
    /// space. An empty line gives no arguments.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
