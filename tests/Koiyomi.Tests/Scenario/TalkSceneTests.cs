/*
 * Checks the talk scene's timing, stage events and click handling in two ways. The first class
 * plays a whole script with HeadlessRun and reads times and event lines from the finished run. The
 * second builds a GameHost on a virtual clock, with a null renderer and scripted input, and steps
 * it frame by frame while collecting StoryEvents. Its setup goes through statics such as
 * CommandManager.SinarioFolder and KeyValueStore.Current, so these must be set before the scene is
 * loaded and its script prepared.
 */
namespace Koiyomi.Tests.Scenario;

/// <summary>The real talk scene with its stage: the durations that are part of the scenario format.</summary>
public class TalkSceneTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// The expected seconds are often not the command's own figure: both fades ask for 5000 and
    /// still take 0.3, and QUAKE with time=300 holds nothing up. Only the wait=2 of BG shows up as
    /// 2.0.
    /// </summary>
    [Theory]
    [InlineData("*:FADE_OUT(color={(0,0,0)},time=5000)", 0.3)]
    [InlineData("*:FADE_IN(time=5000)", 0.3)]
    [InlineData("*:BG(filename=IMG_BG_001_b,wait=2)", 2.0)]
    [InlineData("*:BGM_STOP(name=bgm01,fadeTime=100)", 0.5)]
    [InlineData("*:VOICE(filename=a0001)", 0.0)]
    [InlineData("*:QUAKE(type=all,time=300)", 0.0)]
    public void A_block_takes_as_long_as_its_command(string command, double seconds)
    {
        // The blank line ends the command's block, so the text after it falls in the next block
        // and adds nothing to the measured time.
        var run = HeadlessRun.Play(command + "\n\n次", "--speed", "1");
        Assert.Equal(0, run.ExitCode);
        var took = run.TimeOf("tap") - run.TimeOf("block");
        // Five frames are about 0.083 s, so a fade passes from 0.3 to 0.383 s. Finishing early
        // fails too.
        Assert.InRange(took, seconds, seconds + 5 * Frame);
    }

    [Fact]
    public void Deleting_commands_reach_the_stage()
    {
        var run = HeadlessRun.Play(
            "*:BG(filename=IMG_BG_001_b)\n*:CHARA(name=zen,filename=FGR_ZEN_A_001,face=FAC_SMILE,space=left)\n*:STILL(filename=IMG_STL_ZEN_001)\n\n" +
            "*:STILL_DELETE()\n*:CHARA_DELETE(name=zen)\n*:BG_DELETE(name=IMG_BG_001_b)\n\n*:CHARA(name=yuz,filename=FGR_YUZ_A_001,face=FAC_NORMAL,space=center)\n\n*:END()",
            "--speed", "1");
        Assert.Equal(0, run.ExitCode);
        var kinds = run.Story("still-off", "chara-delete", "bg-delete", "chara-clear").ToArray();
        // The arrays are compared in order and length, so a repeated or misplaced deletion fails.
        // A named target follows its kind after a tab.
        Assert.Equal(new[] { "still-off", "chara-delete\tzen", "bg-delete\tIMG_BG_001_b", "chara-clear" }, kinds);
    }

    [Fact]
    public void The_first_block_comes_one_frame_one_second_and_one_frame_after_the_scene_starts()
    {
        var run = HeadlessRun.Play("一", "--speed", "1");
        // The scene is entered after the 0.5 s change; the loader's Start is its first frame.
        var entered = run.TimeOf("scene", "TalkScene");
        // In numbers, 1.533 to 1.567 s.
        Assert.InRange(run.TimeOf("block") - entered, 0.5 + 1.0 + 2 * Frame, 0.5 + 1.0 + 4 * Frame);
    }
}

/// <summary>Clicks in the real talk scene, routed by the UI event system as in the window.</summary>
public sealed class TalkSceneInputTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "koiyomi-input-" + Guid.NewGuid().ToString("N"));
    private readonly Koiyomi.Engine.ScriptedInput _input = new();
    private readonly Koiyomi.Engine.GameHost _host;
    private readonly List<StoryEvent> _events = new();

    public TalkSceneInputTests()
    {
        Directory.CreateDirectory(_dir);
        // Blank lines split this into blocks 0 to 4: two lines of text, the choice, then the
        // targets $:x (3) and $:y (4). The indexes expected in the tests rest on this order.
        File.WriteAllText(Path.Combine(_dir, "SCR_IN.txt"),
            "一\n\n二\n\n*:SELECT_ADD(name=a,event=x,text=はい)\n*:SELECT_ADD(name=b,event=y,text=いいえ)\n*:SELECT_START()\n\n$:x\nはい\n\n$:y\nいいえ");
        Koiyomi.Engine.KeyValueStore.Current = new Koiyomi.Engine.MemoryKeyValueStore();
        _host = new Koiyomi.Engine.GameHost(new Koiyomi.Engine.VirtualClock(), new Koiyomi.Engine.NullRenderer(), _input);
        _host.AddService(new Koiyomi.Engine.UiEventSystem(_host));
        Koiyomi.Engine.AudioService.Install(_host, useDevice: false);
        SceneRegistry.RegisterAll(_host.Scenes);
        CommandManager.SinarioFolder = _dir + "/";
        // Subscribed before the scene loads, so the list holds the story from its first block.
        StoryEvents.Raised += _events.Add;
        _host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
        TalkLaunch.Prepare("SCR_IN");
        DataManager.Instance!.m_FeedSpeed = 1f;
    }

    private CommandManager Cm => CommandManager.Instance!;

    /// <summary>
    /// Takes the same coordinates as a node's WorldPosition, and runs two frames so that the
    /// click's effect can be checked on return.
    /// </summary>
    private void Click(float x, float y)
    {
        _input.Click(new System.Numerics.Vector2(x, y));
        _host.Step();
        _host.Step();
    }

    /// <summary>
    /// Read afresh from the event list each time, in the order the blocks started.
    /// </summary>
    private int[] Blocks => _events.OfType<BlockStarted>().Select(e => e.Index).ToArray();

    [Fact]
    public void While_loading_the_black_cover_and_its_loading_mark_show_then_the_fade_layer_uncovers_the_stage()
    {
        var fade = Koiyomi.Engine.Game.Scenes.FindObjectOfType<FadeLayerCtrl_com>()!;
        // Held from before loading ends, because the object is destroyed by then and the test asks
        // this reference about it.
        var mark = Cm.m_ingLoad!;
        _host.Step();
        // Nothing lies over the mark: the fade layer is clear until the end of loading.
        Assert.True(Cm.m_FirstBlack!.ActiveInHierarchy);
        Assert.True(mark.ActiveInHierarchy);
        Assert.False(fade.m_FadeBlack!.ActiveInHierarchy);

        Assert.True(_host.RunUntil(() => Blocks.Length > 0, 10));
        Assert.True(mark.IsDestroyed);
        Assert.False(Cm.m_FirstBlack.ActiveInHierarchy);
        Assert.True(fade.m_FadeBlack.ActiveInHierarchy, "the end of loading turns the fade layer black and clears it");
        _host.RunFor(0.55);
        Assert.False(fade.m_FadeBlack.ActiveInHierarchy);
    }

    [Fact]
    public void A_left_click_on_the_story_advances_and_a_choice_keeps_clicks_beside_its_buttons()
    {
        Assert.True(_host.RunUntil(() => Cm.m_okTap, 10));
        _host.RunFor(0.6);                     // the scene's fade layer takes touches while it uncovers
        Click(0, 200);
        Assert.Equal(new[] { 0, 1 }, Blocks);
        Assert.True(_host.RunUntil(() => Cm.m_okTap, 10));
        Click(100, -450);                      // on the message window: still the story area
        Assert.True(_host.RunUntil(() => Cm.IsChoiceOpen && Cm.m_okTap, 10));
        Click(0, 480);                         // beside the buttons
        // Half a second gives a wrongly accepted click time to start another block before the list
        // is checked.
        _host.RunFor(0.5);
        Assert.Equal(new[] { 0, 1, 2 }, Blocks);
        var second = Cm.ChoiceButtons()[1].Node;
        _host.Step();                          // let the buttons take their places
        var at = second.WorldPosition;
        Click(at.X, at.Y);
        _host.Step();
        // The second button carries event=y, so the story jumps from block 2 to block 4 and never
        // starts block 3.
        Assert.Equal(new[] { 0, 1, 2, 4 }, Blocks);
    }

    public void Dispose()
    {
        // The folder setting is static and would otherwise still point at the deleted directory in
        // later tests.
        CommandManager.SinarioFolder = null;
        _host.Scenes.DestroyAll();
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
