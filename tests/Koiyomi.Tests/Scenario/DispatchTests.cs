/*
 * Checks how a command line is split into a name and an argument text, which slot of the command
 * manager receives it, and how long its block then waits. TalkRig fills slots with fakes that note
 * the text they are given and last as long as the durations function says. Most tests therefore
 * compare a fake's Received list or the game time between the block's start and its end. The last
 * two look at effects handled without a fake: deleting objects of the scene and the log lines of
 * GO_TO.
 */
using Koiyomi.Engine;
using static Koiyomi.CommandManager;

namespace Koiyomi.Tests.Scenario;

public class DispatchTests
{
    /// <summary>
    /// Each row holds the line, the slot and the text the slot gets. That text is what stands
    /// between the outer brackets, except for FADE_OUT, which receives the whole line, and an empty
    /// pair of brackets still calls the slot with an empty text.
    /// </summary>
    public static TheoryData<string, COM_NAME, string> Handed => new()
    {
        { "*:BG(filename=IMG_BG_026_d)", COM_NAME.BG, "filename=IMG_BG_026_d" },
        { "*:CHARA(name=z,filename=FGR_ZEN_A_001)", COM_NAME.CHARA, "name=z,filename=FGR_ZEN_A_001" },
        { "*:STILL(filename=IMG_STL_ZEN_001)", COM_NAME.STILL, "filename=IMG_STL_ZEN_001" },
        { "*:IMAGE(filename=x)", COM_NAME.IMAGE, "filename=x" },
        { "*:BGM(name=bgm01,filename=SND_BGM_01,fadeTime=100)", COM_NAME.BGM, "name=bgm01,filename=SND_BGM_01,fadeTime=100" },
        { "*:FADE_IN(time=200)", COM_NAME.FADE_IN, "time=200" },
        { "*:FADE_OUT(color={(0,0,0)},time=200)", COM_NAME.FADE_OUT, "*:FADE_OUT(color={(0,0,0)},time=200)" },
        { "*:WINDOW_VIEW(hidden=true,type=alpha,time=100)", COM_NAME.WINDOW_VIEW, "hidden=true,type=alpha,time=100" },
        { "*:QUAKE(type=bg,time=0)", COM_NAME.QUAKE, "type=bg,time=0" },
        { "*:VOICE(filename=a0001)", COM_NAME.VOICE, "filename=a0001" },
        { "*:BG()", COM_NAME.BG, "" },
    };

    [Theory]
    [MemberData(nameof(Handed))]
    public void Each_command_reaches_its_slot_with_its_argument_text(string line, COM_NAME slot, string given)
    {
        using var rig = new TalkRig(line);
        rig.Load();
        rig.UntilIdle();
        Assert.Equal(new[] { given }, rig.Fake(slot).Received);
        // The fakes array has empty places, so those are filtered out before checking that no
        // other slot was called.
        foreach (var f in rig.Fakes.Where(f => f != null && f != rig.Fake(slot))) Assert.Empty(f!.Received);
    }

    [Theory]
    [InlineData("*:SE(name=se01)")]
    [InlineData("*:VIBRATION()")]
    [InlineData("*:QUAKE_STOP()")]
    [InlineData("*:ALBUM_FLAG(name=x)")]
    [InlineData("*:NAME(x=1)")]
    [InlineData("*:TALK(x=1)")]
    [InlineData("*:bg(filename=IMG_BG_001_b)")]  // names are case-sensitive
    [InlineData("*:NOPE(x=1)")]
    [InlineData("*BG(filename=IMG_BG_001_b)")]   // no ":" before "(": no name
    [InlineData("*:0(x=1)")]                     // a number is not a command name
    public void Lines_without_effect_finish_at_once(string line)
    {
        // Every fake would last five seconds, so a line that reached one by mistake would fail the
        // time check as well as the Received check.
        using var rig = new TalkRig(line, durations: _ => 5.0);
        rig.Load();
        var start = rig.TimeOf<BlockStarted>();
        rig.UntilIdle();
        Assert.True(Game.Time - start < 0.1);
        Assert.All(rig.Fakes.Where(f => f != null), f => Assert.Empty(f!.Received));
    }

    [Theory]
    [InlineData("*:BG(filename=IMG_BG_001_b)", COM_NAME.BG, true)]
    [InlineData("*:FADE_OUT(color={(0,0,0)},time=200)", COM_NAME.FADE_OUT, true)]
    public void The_block_waits_for_its_commands(string line, COM_NAME slot, bool waits)
    {
        // Only the slot under test takes time, so the whole second measured belongs to its
        // command. The four extra frames allow for the steps around it.
        using var rig = new TalkRig(line, durations: s => s == slot ? 1.0 : 0);
        rig.Load();
        var start = rig.TimeOf<BlockStarted>();
        rig.UntilIdle();
        if (waits) Assert.InRange(Game.Time - start, 1.0, 1.0 + 4 * TalkRig.Frame);
        else Assert.True(Game.Time - start < 0.1);
    }

    [Fact]
    public void Commands_of_a_block_run_one_after_another()
    {
        // Three commands of half a second add up to 1.5 seconds; if they ran side by side the
        // block would end after about 0.5.
        using var rig = new TalkRig("*:BG(filename=a)\n*:FADE_IN(time=1)\n*:BG(filename=b)", durations: _ => 0.5);
        rig.Load();
        var start = rig.TimeOf<BlockStarted>();
        rig.UntilIdle();
        Assert.InRange(Game.Time - start, 1.5, 1.5 + 8 * TalkRig.Frame);
        Assert.Equal(new[] { "filename=a", "filename=b" }, rig.Fake(COM_NAME.BG).Received);
    }

    /// <summary>
    /// Commands share one finish flag. The name line starts its own work and the background command
    /// starts waiting; when the name plate finishes, the flag is set and that wait ends, although
    /// the background still has most of its 3 seconds left. Giving each command a flag of its own
    /// would change the timing of such blocks and break this test.
    /// </summary>
    [Fact]
    public void A_name_line_before_a_command_ends_that_command_s_wait_early_through_the_shared_flag()
    {
        using var rig = new TalkRig("【ゆず】\n*:BG(filename=IMG_BG_001_b)\nこんにちは", d => d.m_FeedSpeed = 1f,
            durations: s => s == COM_NAME.BG ? 3.0 : 0);
        rig.Load();
        var start = rig.TimeOf<BlockStarted>();
        Assert.True(rig.RunUntil(() => rig.Has<TalkShown>(), 5));
        Assert.True(rig.TimeOf<TalkShown>() - start < 0.5, "the name plate's finish should have released the background's wait");
    }

    /// <summary>
    /// Deleting by name uses the text after "=", whatever the key is called, while ALL_DELETE goes
    /// by the tags IMAGE and CHARA. The root "zen" has neither a usable delete line nor a tag, so
    /// it survives both.
    /// </summary>
    [Fact]
    public void Delete_by_name_and_all_delete_by_tags()
    {
        using var rig = new TalkRig("最初\n\n*:BG_DELETE(name=IMG_BG_001_b )\n*:CHARA_DELETE(zen)\n*:IMAGE_DELETE(x=nobody)\n\n*:ALL_DELETE()");
        rig.Load();
        rig.UntilIdle();
        var scene = Game.Scenes.ActiveScene!;
        // The objects are made after the first block has ended, so they exist before the tap runs
        // the delete commands.
        var bg = scene.CreateRoot("IMG_BG_001_b");
        var zen = scene.CreateRoot("zen");
        var image = scene.CreateRoot("overlay"); image.Tag = "IMAGE";
        var figure = scene.CreateRoot("yuz"); figure.Tag = "CHARA";
        rig.Tap();
        rig.UntilIdle();
        Assert.True(bg.IsDestroyed);           // trailing blanks are removed before the cut at "="
        Assert.False(zen.IsDestroyed);         // no "=": nothing to remove
        Assert.False(image.IsDestroyed);
        rig.Tap();
        rig.UntilIdle();
        Assert.True(image.IsDestroyed);
        Assert.True(figure.IsDestroyed);
        Assert.False(zen.IsDestroyed);
    }

    [Fact]
    public void Go_to_logs_its_name_and_whole_line()
    {
        using var rig = new TalkRig("*:GO_TO(event=x)\n\n$:x");
        rig.Load();
        rig.UntilIdle();
        // The list keeps the order of logging, so the name and the whole line must be neighbours,
        // with the name first.
        var texts = Log.Memory.Texts(LogLevel.Debug);
        var i = Array.IndexOf(texts, "GO_TO");
        Assert.True(i >= 0);
        Assert.Equal("GOTO:::*:GO_TO(event=x)", texts[i + 1]);
    }
}
