/*
 * Checks which line an avatar speaks and how the avatar area shows it. The constructor loads a
 * plain scene headless, takes the DataManager that comes up with it and replaces its talk sets
 * with short known strings, so an expected line can be read straight from the test. At() then sets
 * the clock and asks for a line. The last test leaves At() aside and drives a hand-built
 * AvaterAreaBackCtrl_mypage over the same data.
 */
using Koiyomi.Engine;
using Koiyomi.Tests.Shell;

namespace Koiyomi.Tests.Home;

public sealed class AvatarTalkTests : IDisposable
{
    private readonly ShellHost _h = new();
    private readonly DataManager _dm;

    public AvatarTalkTests()
    {
        _h.RegisterPlainScene("S");
        _h.Host.Scenes.LoadNow("S");
        _h.Step();
        _dm = DataManager.Instance!;
        // The order matters: the short Zenji set comes before the full one to test which of them
        // wins, and Yuzu stands last because a test below reaches her set as [^1]. The slots run
        // morning, day, evening, night, as indexes 0 to 3.
        _dm.m_AvaterTalks = new List<Classes.AvaterTalk>
        {
            Set(Enums.Character.Zenji, "old zenji"),
            Set(Enums.Character.Zenji, "zenji morning", "zenji day", "zenji evening", "zenji night"),
            Set(Enums.Character.Kouki, "kouki morning", "kouki day", "kouki evening", "kouki night"),
            Set(Enums.Character.Rensuke, "rensuke morning", "rensuke day", "rensuke evening", "rensuke night"),
            Set(Enums.Character.Yuzu, "yuzu morning", "yuzu day", "yuzu evening", "yuzu night"),
        };
    }

    public void Dispose() => _h.Dispose();

    private static Classes.AvaterTalk Set(Enums.Character c, params string[] slots) => new()
    {
        m_CharaNum = c,
        m_TalkData = slots.Select(s => new Classes.TimeTalk { m_Talks = new List<string> { s } }).ToList(),
    };

    /// <summary>
    /// Replaces the manager's clock before asking, so the answer does not hang on the real time of
    /// the test run.
    /// </summary>
    private string? At(int avatar, int hour, int minute = 0)
    {
        _dm.LocalTime = () => new DateTime(2026, 4, 1, hour, minute, 0);
        return _dm.GetTalkAvater(avatar);
    }

    /// <summary>
    /// The times sit on both sides of the slot borders at 5, 12 and 19 o'clock and at midnight:
    /// 23:59 is still evening, 0:00 is night.
    /// </summary>
    [Theory]
    [InlineData(4, 59, "night")]
    [InlineData(5, 0, "morning")]
    [InlineData(11, 59, "morning")]
    [InlineData(12, 0, "day")]
    [InlineData(18, 59, "day")]
    [InlineData(19, 0, "evening")]
    [InlineData(23, 59, "evening")]
    [InlineData(0, 0, "night")]
    public void The_line_follows_the_time_of_day(int hour, int minute, string slot) =>
        Assert.Equal("yuzu " + slot, At(1, hour, minute));

    /// <summary>
    /// Asked at 13:00, which is slot 1. The older Zenji set has just slot 0, so it could not supply
    /// "zenji day". Numbers 0 and 5 get Yuzu's lines as 1 does.
    /// </summary>
    [Theory]
    [InlineData(1, "yuzu")]
    [InlineData(2, "zenji")] // the last set of a character wins over an older one
    [InlineData(3, "kouki")]
    [InlineData(4, "rensuke")]
    [InlineData(5, "yuzu")]
    [InlineData(0, "yuzu")]
    public void Each_avatar_number_speaks_the_lines_of_its_character(int avatar, string who) =>
        Assert.Equal(who + " day", At(avatar, 13));

    [Fact]
    public void Every_line_of_a_slot_comes_up()
    {
        _dm.m_AvaterTalks[^1].m_TalkData[0].m_Talks = new List<string> { "a", "b", "c" };
        // Hour 8 falls in slot 0, the one replaced above. With an even draw, the chance that 200
        // draws miss one of three lines is about 3 x (2/3)^200, too small to matter.
        var seen = Enumerable.Range(0, 200).Select(_ => At(1, 8)).ToHashSet();
        Assert.Equal(new HashSet<string?> { "a", "b", "c" }, seen);
    }

    [Fact]
    public void A_character_without_lines_for_now_gives_none_and_says_so()
    {
        _dm.m_AvaterTalks.RemoveAll(t => t.m_CharaNum == Enums.Character.Kouki);
        // Index 0 is the older Zenji set; emptying it must not disturb avatar 2, whose line comes
        // from the later set.
        _dm.m_AvaterTalks[0].m_TalkData.Clear();
        Assert.Null(At(3, 9));
        Assert.Equal("zenji morning", At(2, 9));
        Assert.Contains("AvaterTalk has no lines of Kouki for time slot 0.", Log.Memory.Texts());
    }

    public enum Avatar { Known, Unknown, NoLine }

    [Theory]
    [InlineData(Avatar.Known, true, "yuzu morning")]
    [InlineData(Avatar.Unknown, false, "before")]
    [InlineData(Avatar.NoLine, true, "before")]
    public void The_avatar_area_shows_the_chosen_avatar_hides_an_unknown_one_and_keeps_itself_without_a_line(Avatar which, bool shown, string bubble)
    {
        _dm.m_AvaterDatas = new List<Classes.AvaterData> { new() { m_No = 1, m_NumBG = Enums.BG_Avater.Room } };
        _dm.LocalTime = () => new DateTime(2026, 4, 1, 8, 0, 0);
        var root = _h.Host.Scenes.ActiveScene!.CreateRoot("Area");
        Node Part(string name) => root.AddChild(new Node(name));
        var avatar = Part("img_Avater").AddComponent(new Image());
        var bg = Part("img_BG").AddComponent(new Image());
        var talk = Part("TalkBack");
        var text = talk.AddChild(new Node("txt")).AddComponent(new Text { text = "before" });
        var area = root.AddComponent(new AvaterAreaBackCtrl_mypage { m_imgAvater = avatar, m_imgBG = bg, m_TalkBack = talk });
        Assert.False(talk.ActiveSelf); // its start-up hides its parts before anyone shows the avatar

        // Start-up has hidden the parts, so they are switched on by hand; otherwise "left as it
        // was" and "hidden" would look the same.
        if (which == Avatar.NoLine) { _dm.m_AvaterTalks.Clear(); avatar.Node.SetActive(true); bg.Node.SetActive(true); talk.SetActive(true); }
        // Number 9 has no entry in m_AvaterDatas, which holds number 1 alone.
        _dm.m_AvaterNo = which == Avatar.Unknown ? 9 : 1;
        area.SetAvater();

        Assert.Equal(new[] { shown, shown, shown }, new[] { avatar.Node.ActiveSelf, bg.Node.ActiveSelf, talk.ActiveSelf });
        Assert.Equal(bubble, text.text);
    }
}
