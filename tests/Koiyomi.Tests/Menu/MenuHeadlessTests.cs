/*
 * Tests the --menu option of the headless player, first its parsing and then whole runs. A run
 * plays a generated story and yields a log of tab-separated lines, and the tests judge the order
 * of those lines: which block came before the menu action and what followed it.
 */
using Koiyomi.Tests.Scenario;

namespace Koiyomi.Tests.Menu;

/// <summary>`koiyomi play --menu ACTION@BLOCK`: the menu opened and the action tapped at a block's start.</summary>
public sealed class MenuHeadlessTests
{
    [Theory]
    [InlineData("auto@3", true)]
    [InlineData("stop@0", true)]
    [InlineData("setting@12", true)]
    [InlineData("auto", false)]
    [InlineData("fly@2", false)]
    [InlineData("Auto@2", false)]
    [InlineData("auto@-1", false)]
    [InlineData("auto@x", false)]
    [InlineData("@2", false)]
    [InlineData("3@2", false)]
    public void Menu_steps_are_an_action_name_and_a_block_number(string step, bool valid)
    {
        var (options, error) = HeadlessPlayer.Parse(new[] { "story.txt", "--menu", step });
        Assert.Equal(valid, options != null);
        // A refused step gives no options, and its error has to name the option at fault.
        if (!valid) Assert.Contains("--menu", error);
    }

    /// <summary>
    /// Keeps four kinds of log line, so that neighbours in the array are neighbours in the story
    /// and can be checked by index.
    /// </summary>
    private static string[] Story(HeadlessRun run) => run.Story("block", "menu", "tap", "scene").ToArray();

    [Fact]
    public void Auto_from_the_menu_reads_the_rest_without_a_tap()
    {
        var run = HeadlessRun.Play(MenuPanelTests.Story(8), "--menu", "auto@3");
        Assert.Equal(HeadlessPlayer.Finished, run.ExitCode);
        var story = Story(run);
        var menu = Array.IndexOf(story, "menu\tauto");
        Assert.Equal("block\t3", story[menu - 1]);
        Assert.DoesNotContain("tap", story[menu..]);
        Assert.Contains("block\t7", story[menu..]);
    }

    [Fact]
    public void Stop_from_the_menu_leaves_the_story_at_once()
    {
        var run = HeadlessRun.Play(MenuPanelTests.Story(8), "--menu", "stop@2");
        Assert.Equal(HeadlessPlayer.Finished, run.ExitCode);
        var story = Story(run);
        // The last three lines leave no room for another block or a tap between the stop and the
        // change of scene.
        Assert.Equal(new[] { "block\t2", "menu\tstop", "scene\tMyPageScene" }, story[^3..]);
    }

    [Fact]
    public void Several_steps_run_in_block_order_and_an_opened_backlog_is_closed_again()
    {
        // The steps are given in reverse, skip at block 4 before log at block 1, so passing shows
        // that the block number decides the order. Reaching the skip also shows that the opened
        // backlog did not hold up the story.
        var run = HeadlessRun.Play(MenuPanelTests.Story(8), "--menu", "skip@4", "--menu", "log@1");
        Assert.Equal(HeadlessPlayer.Finished, run.ExitCode);
        var story = Story(run);
        Assert.True(Array.IndexOf(story, "menu\tlog") < Array.IndexOf(story, "menu\tskip"));
        Assert.Equal("block\t1", story[Array.IndexOf(story, "menu\tlog") - 1]);
        // Skip reads on by itself: no tap after it.
        Assert.DoesNotContain("tap", story[Array.IndexOf(story, "menu\tskip")..]);
        Assert.Equal("scene\tMyPageScene", story[^1]);
    }
}
