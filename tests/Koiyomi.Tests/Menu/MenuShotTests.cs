using Koiyomi.Engine;
using Koiyomi.Tests.Scenario;
using Xunit.Abstractions;
using static Koiyomi.Tests.Scenario.ShotKit;

namespace Koiyomi.Tests.Menu;

/// <summary>
/// The open menu, a backlog of a dozen entries and the support screen's config panel in a real window, over the
/// demo's own pictures, each checked for what must show.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class MenuShotTests(ITestOutputHelper output)
{
    public static string ShotDir => ShotFolder.Of("menu");

    private static bool IsNameColour(Color c) => c.R > 0.75f && c.G < 0.45f && c.B > 0.6f;

    /// <summary>
    /// All three in one window: glyph atlases are shared by the whole process, and their textures belong to the
    /// window that first drew them.
    /// </summary>
    [SkippableFact]
    public void Open_menu_backlog_and_config_panel_show_what_they_must()
    {
        Needs.Display();
        using var w = new ShotKit.Window("Koiyomi menu shots", ShotDir);
        Backlog(w);
        Config(w);
    }

    private void Backlog(ShotKit.Window w)
    {
        w.Host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
        Assert.True(TalkLaunch.Prepare("SCR_PRO"));

        // Read like a player until a dozen blocks are in the backlog and the newest three have speakers, so that
        // names are in view whatever narration the prologue opens with.
        var end = 240.0;
        while (Game.Time < end)
        {
            w.Host.Step();
            var c = CommandManager.Instance!;
            if (c.m_LogLines.Count >= 12 && c.m_okTap && c.m_LogLines.TakeLast(3).All(l => l.StartsWith("<color="))) break;
            if (c.IsChoiceOpen && c.m_okTap) { c.ChoiceButtons()[0].TapButton(); continue; }
            if (c.m_okTap && !c.IsOver) c.m_TapArea!.GetComponent<TapAreaCtrl_talk>()!.Tap();
        }
        var cm = CommandManager.Instance!;
        Assert.True(cm.m_LogLines.Count >= 12, $"only {cm.m_LogLines.Count} backlog entries");

        var menu = Game.Scenes.FindObjectOfType<MenuBtnsCtrl_talk>()!;
        menu.TapBtnMenu();
        w.Host.RunFor(MenuBtnsCtrl_talk.SlideSeconds + 0.1);
        var open = w.Shot("menu");
        var card = new RectF(-260, Canvas.Height / 2 - 120, 520, 60);
        var below = new RectF(-300, -200, 600, 200);
        output.WriteLine($"menu card luma {Luma(open.MeanColour(card)):0.00}, story below {Luma(open.MeanColour(below)):0.00}");
        Assert.True(Luma(open.MeanColour(card)) > 0.8f, "the menu card should be light");
        var tiles = new RectF(-280, Canvas.Height / 2 - MenuLayout.PanelH / 2 + MenuLayout.Row1Y - 40, 560, 80);
        Assert.True(Share(open, tiles, c => c.R > c.B + 0.12f && c.R > 0.7f) > 0.3f, "the action tiles should be rose");
        Assert.True(Share(open, tiles, c => Luma(c) > 0.95f) > 0.02f, "the tile captions should be drawn");
        // Rose tiles with white captions: anything bluish is a piece of some other picture drawn for a glyph.
        Assert.True(Share(open, tiles, c => c.B > c.R + 0.1f) < 0.002f, "the tile captions should be glyphs");

        menu.TapBtnLog();
        w.Host.RunFor(MenuBtnsCtrl_talk.SlideSeconds + 0.1);
        var log = Game.Scenes.FindObjectOfType<LogLayerCtrl_talk>()!;
        var shot = w.Shot("backlog");
        var items = log.Items.ToArray();
        Assert.Equal(cm.m_LogLines.Count, items.Length);

        var view = log.m_Scroll!.ClipRect();
        var last = items[^1].Node.WorldCorners();
        Assert.True(last.Min(p => p.Y) >= view.Y - 1 && last.Max(p => p.Y) <= view.Top + 1, "the newest entry should be in view");
        // A talk longer than the card's width breaks into more lines than it has line marks.
        Assert.Contains(items, i =>
        {
            var t = i.m_log!.GetComponent<Text>()!;
            return t.Layout.Lines.Count > t.PlainText.Split('\n').Length;
        });
        var nameShare = Share(shot, view, IsNameColour);
        var backdrop = new RectF(-300, view.Top + 4, 140, 20);
        output.WriteLine($"name colour share {nameShare:0.0000}, item luma {Luma(shot.MeanColour(new RectF(-280, view.Y + 10, 520, 30))):0.00}");
        Assert.True(nameShare > 0.001f, "the speakers' names should show in their colour");
        Assert.True(Luma(shot.MeanColour(backdrop)) < 0.35f, "the story behind the backlog should be dimmed");
        // Beside the title lies the story's block counter: the sheet covers it whole.
        var counter = new RectF(TalkLayout.Counter.X - 50, TalkLayout.Counter.Y - 14, 100, 28);
        var sheet = MenuLayout.LogBackdrop;
        Assert.True(Share(shot, counter, c => Math.Abs(c.R - sheet.R) + Math.Abs(c.G - sheet.G) + Math.Abs(c.B - sheet.B) < 0.02f) > 0.99f,
            "what lies behind the backlog should not show through it");
        Assert.True(Share(shot, view, c => Luma(c) < 0.45f && !IsNameColour(c)) > 0.01f, "the talk text should be drawn dark on the cards");

        // The settings layer of the story: the same light panel as the support screen's, over the dimmed story.
        log.tapBtnClose();
        menu.TapBtnMenu();
        w.Host.RunFor(MenuBtnsCtrl_talk.SlideSeconds + 0.1);
        menu.TapBtnSetting();
        w.Host.RunFor(MenuBtnsCtrl_talk.SlideSeconds + 0.1);
        Assert.True(cm.m_LConfig!.ActiveInHierarchy);
        var settings = w.Shot("talk-settings");
        AssertConfigCard(settings);
        cm.m_LConfig.SetActive(false);
    }

    private static void AssertConfigCard(Screenshot shot)
    {
        var card = new RectF(-ConfigLayout.CardW / 2 + 20, -ConfigLayout.CardH / 2 + 120, ConfigLayout.CardW - 40, ConfigLayout.CardH - 240);
        Assert.True(Luma(shot.MeanColour(card)) > 0.75f, "the config card should be light");
        // Half-way sliders: a rose fill up to the knob and a pale track after it.
        var bar = new RectF(ConfigLayout.RowLeft + 10, ConfigLayout.MusicY - 4, ConfigLayout.SliderW / 2 - 40, 8);
        Assert.True(Share(shot, bar, c => c.R > c.B + 0.15f && Luma(c) < 0.8f) > 0.5f, "the music bar should be filled");
    }

    /// <summary>The support screen entered from the menu's config entry opens on its config panel.</summary>
    private void Config(ShotKit.Window w)
    {
        DataManager.Instance!.m_SelectMenu = Enums.Menu.Config;
        w.Host.Scenes.LoadScene(nameof(Enums.Scenes.SupportScene));
        w.Host.RunFor(1.5);
        var back = Game.Scenes.FindObjectOfType<SceneBackCtrl_support>()!;
        Assert.True(back.m_LConfig!.ActiveInHierarchy);
        var shot = w.Shot("support-config");

        AssertConfigCard(shot);
        var text = new RectF(-ConfigLayout.PreviewW / 2 + 20, ConfigLayout.PreviewY - 40, ConfigLayout.PreviewW - 40, 80);
        Assert.True(Share(shot, text, c => Luma(c) < 0.5f) > 0.01f, "the speed preview should be typing");

        back.m_Closers[1]!.Click();
        w.Host.Step();
        var menu = w.Shot("support");
        Assert.False(back.m_LConfig.ActiveInHierarchy);
        Assert.True(Luma(menu.MeanColour(new RectF(-200, 200, 400, 60))) < 0.85f, "the entry buttons should show");

        // The two reading panels: dark text on the light card.
        var body = new RectF(-ConfigLayout.CardW / 2 + 50, -100, ConfigLayout.CardW - 100, 300);
        foreach (var (open, name) in new (Action, string)[] { (back.TapBtnTutrial, "support-tutorial"), (back.TapBtnCopyRight, "support-copyright") })
        {
            open();
            var panel = w.Shot(name);
            Assert.InRange(Share(panel, body, c => Luma(c) < 0.5f), 0.01f, 0.3f);
            w.Host.Scenes.ActiveScene!.AllNodes().Where(n => n.Name.StartsWith("L_") && n.Name != "L_Fade" && n.Name != "L_Menu").ToList().ForEach(n => n.SetActive(false));
        }
    }
}
