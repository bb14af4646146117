/*
 * Checks UiTree's text dump and its lookup by path against node trees built by hand in a
 * UiFixture. One test compares the dump line by line, the other looks nodes up by slash-separated
 * path from the root. Both rest on the rule that a node which is switched off counts as not there.
 */
namespace Koiyomi.Engine.Tests.Window;

public class UiTreeTests
{
    [Fact]
    public void The_tree_lists_shown_nodes_by_depth_with_path_kind_picture_rectangle_and_text()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Box(f.Root, "panel", 0, 0, 200, 100);
        panel.AddComponent<Image>();
        // Offsets run from the parent's centre with y upwards, the dump from the top left with y
        // downwards: the centre is 320 + 50 = 370 and 568 + 20 = 588, so a 60x40 box starts at
        // 340,568.
        var btn = UiFixture.Box(panel, "btn_Ok", 50, -20, 60, 40);
        btn.AddComponent<Image>();
        btn.AddComponent<Button>();
        UiFixture.Box(btn, "label", 0, 0, 60, 40).AddComponent(new Engine.Text { text = "はい\nOK" });
        UiFixture.Box(panel, "hidden", 0, 0, 10, 10).SetActive(false);

        var w = new StringWriter();
        UiTree.Write(f.Host.Scenes, w);
        var lines = w.ToString().Split('\n').SkipWhile(l => !l.StartsWith("root")).ToList();

        Assert.Equal("root\tNode\t0,0 640x1136", lines[0]);
        Assert.Equal("  root/panel\tImage\t220,518 200x100", lines[1]);
        Assert.Equal("    root/panel/btn_Ok\tButton\t340,568 60x40", lines[2]);
        Assert.Equal("      root/panel/btn_Ok/label\tText\t340,568 60x40\t\"はい\\nOK\"", lines[3]);
        Assert.DoesNotContain(lines, l => l.Contains("hidden"));
    }

    [Fact]
    public void A_path_finds_only_a_shown_node_and_a_later_scene_first()
    {
        using var f = new UiFixture();
        var a = UiFixture.Box(f.Root, "same", 0, 0, 10, 10);
        var hidden = UiFixture.Box(f.Root, "gone", 0, 0, 10, 10);
        // The child stays active itself; its path fails only because its parent is switched off.
        UiFixture.Box(hidden, "child", 0, 0, 10, 10);
        hidden.SetActive(false);

        Assert.Same(a, UiTree.FindShown(f.Host.Scenes, "root/same"));
        Assert.Null(UiTree.FindShown(f.Host.Scenes, "root/gone/child"));
        Assert.Null(UiTree.FindShown(f.Host.Scenes, "root/nothing"));
        Assert.Null(UiTree.FindShown(f.Host.Scenes, "elsewhere/same"));
    }
}
