/*
 * Builds the talk scene's menu and backlog as nodes under the scene root, with their measures kept
 * together in MenuLayout. BuildMenu lays a dimming sheet, puts the sliding panel over it, binds
 * the menu button, fills the backlog and settings layers and ends with the keyboard controllers.
 * Those come last because they are handed the buttons made on the way. BuildPanel and BuildLog
 * each create a controller, give it the nodes it works on and attach it, so a node must exist
 * before its controller is filled in.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The layout numbers of the talk scene's menu panel and backlog (canvas units, y up, centre origin).</summary>
public static class MenuLayout
{
    /// <summary>The panel hangs from the canvas top; closed, it is pushed up out of sight.</summary>
    public const float PanelH = 480;
    /// <summary>The card reaches above the canvas top, so that it seems to come down from beyond the screen.</summary>
    public const float CardOverTop = 40, CardSide = 20, CardRadius = 36, CardBorder = 4;
    /// <summary>
    /// Heights inside the panel count from its centre, so with PanelH 480 they run from 240 at the
    /// top to -240 at the bottom.
    /// </summary>
    public const float TitleY = 178;
    /// <summary>The reading's keys, named under the title.</summary>
    public const string KeysHint = "PageUp 戻る ・ PageDown 進む ・ Ctrl+C 文をコピー ・ F5 読み直す";
    public const float KeysHintY = 140, KeysHintSize = 17;
    /// <summary>Where a refused reload says why: high over the story, clear of the menu button.</summary>
    public const float NoticeY = 460;
    /// <summary>
    /// TileGapX runs from centre to centre: 195 less the width of 180 leaves 15 between tiles, and
    /// a row of three spans 570.
    /// </summary>
    public const float TileW = 180, TileH = 124, TileRadius = 30, TileGapX = 195;
    /// <summary>
    /// With tiles 124 high, the first row covers 114 to -10 and the second -30 to -154, which
    /// leaves 20 between them. Changing TileH means moving both rows and the close button.
    /// </summary>
    public const float Row1Y = 52, Row2Y = -92;
    public const int TileLabelSize = 28, TileSubSize = 15;
    /// <summary>
    /// The button covers -166 to -226: 12 under the second row and 14 above the panel's lower edge.
    /// </summary>
    public const float CloseY = -196, CloseW = 220, CloseH = 60;

    /// <summary>
    /// The header is centred at 508, while the list below it covers 436 down to -508 (LogViewY -36,
    /// half of LogViewH 472). The close button's lower edge at 477 and the rule at 468 both stay
    /// clear of the list.
    /// </summary>
    public const float LogHeaderY = 508, LogTitleSize = 36;
    /// <summary>
    /// The right edge comes to 222 + 75 = 297, just inside the list's right edge at 300.
    /// </summary>
    public const float LogCloseX = 222, LogCloseW = 150, LogCloseH = 62;
    public const float LogViewY = -36, LogViewW = 600, LogViewH = 944;
    public const float LogBarW = 6, LogBarGap = 8;
    public const float LogSpacing = 14, LogPadTop = 10, LogPadBottom = 24;
    public const int LogFontSize = 26;
    public const float LogLineSpacing = 1.4f, LogItemPadding = 20, LogItemRadius = 24;
    /// <summary>The row under a backlog card's text for its buttons (ここから読む, 声を聞く).</summary>
    public const float LogButtonRow = 44, LogButtonH = 38, LogReadFromW = 150, LogButtonGap = 12, LogButtonFont = 19;

    public static readonly Color PanelBackdrop = new(0.24f, 0.12f, 0.15f, 0.35f);
    /// <summary>Opaque: the story's text and an open choice must not show between the cards.</summary>
    public static readonly Color LogBackdrop = new(0.2f, 0.11f, 0.13f, 1f);
    public static readonly Color LogItemFill = Palette.Cream.WithAlpha(0.97f);
}

public static partial class TalkSceneBuilder
{
    static partial void BuildMenu(Parts parts)
    {
        var root = parts.Root;
        var cm = parts.Commands;

        root.AddChild(new Node("SceneBack")).AddComponent<SceneBackCtrl_talk>();

        // Added before the panel, so it lies under it: a tap on the card stays with the card, and
        // one beside it reaches this sheet.
        var back = root.AddChild(new Node("MenuBack")).Stretch();
        back.AddComponent(new Image { Color = MenuLayout.PanelBackdrop });
        var panelNode = root.AddChild(new Node("MenuPanel"));
        // Anchored along the whole top edge with the pivot there too: a width delta of 0 means as
        // wide as the parent, y 0 hangs the panel flush with the top, and raising it by PanelH
        // hides it entirely.
        panelNode.AnchorMin = new Vector2(0, 1);
        panelNode.AnchorMax = new Vector2(1, 1);
        panelNode.Pivot = new Vector2(0.5f, 1);
        panelNode.SizeDelta = new Vector2(0, MenuLayout.PanelH);
        var (menu, close) = BuildPanel(panelNode, parts.MenuButton, back);
        // Bound only now because the menu controller comes out of BuildPanel, which itself needs
        // this sheet.
        back.AddComponent(new PointerHandler { Click = _ => menu.TapOutside() });
        cm.m_Overlays.Add(back);

        var openButton = parts.MenuButton.GetComponent<Button>()!;
        // Drops whatever the button was bound to before, so that a tap runs the menu's handler
        // alone.
        openButton.RemoveAllListeners();
        openButton.AddListener(menu.TapBtnMenu);

        BuildLog(parts.LogLayer, out var logClose);
        var config = ConfigPanelBuilder.Build(parts.ConfigLayer, musicSample: false);
        // The layers lie over everything the story shows, the block counter too.
        parts.LogLayer.SetAsLastSibling();
        // Moved after the backlog, so where the two share a parent the settings come out on top.
        parts.ConfigLayer.SetAsLastSibling();

        var notice = SceneText.Label(root, "ReloadNotice", "", MenuLayout.KeysHintSize, Palette.DeepRose, bold: false);
        notice.Place(0, MenuLayout.NoticeY, 620, 60);
        // Starts empty and hidden; ReadingKeysCtrl_talk holds the node.
        notice.SetActive(false);
        root.AddChild(new Node("ReadingKeys")).AddComponent(new ReadingKeysCtrl_talk { m_Notice = notice });

        root.AddChild(new Node("MenuKeys")).AddComponent(new MenuKeysCtrl_talk
        {
            m_Menu = menu, m_btnMenu = openButton, m_btnClose = close, m_btnLogClose = logClose, m_btnConfigClose = config.Close,
        });
    }

    private static (MenuBtnsCtrl_talk menu, Button close) BuildPanel(Node panel, Node openButton, Node back)
    {
        // Insets go left, bottom, right, top; the negative top one stretches the card 40 above the
        // panel.
        var edge = panel.AddChild(new Node("Card")).Stretch(MenuLayout.CardSide, 0, MenuLayout.CardSide, -MenuLayout.CardOverTop);
        edge.AddComponent(new Image { Color = TalkLayout.WindowEdge, CornerRadius = MenuLayout.CardRadius });
        var b = MenuLayout.CardBorder;
        // Inset by the border width, so a rim of 4 of the edge colour stays visible. The radius
        // shrinks by the same 4 to 32, which keeps both curves parallel, and taps are left to the
        // edge image behind.
        edge.AddChild(new Node("Fill")).Stretch(b, b, b, b)
            .AddComponent(new Image { Color = TalkLayout.WindowFill, CornerRadius = MenuLayout.CardRadius - b, RaycastTarget = false });

        SceneText.Label(panel, "Title", "メニュー", 34, Palette.DeepRose).Place(0, MenuLayout.TitleY, 400, 50);
        SceneText.Label(panel, "Keys", MenuLayout.KeysHint, MenuLayout.KeysHintSize, Palette.Cocoa, bold: false)
            .Place(0, MenuLayout.KeysHintY, 600, 28);

        // Created before the tiles because their tap actions are bound to this very instance; it
        // joins the panel only once its fields are filled.
        var menu = new MenuBtnsCtrl_talk();
        (string label, string sub, Action tap, float x, float y, Color color)[] tiles =
        {
            ("オート", "AUTO", menu.TapBtnAuto, -MenuLayout.TileGapX, MenuLayout.Row1Y, Palette.Rose),
            ("スキップ", "SKIP", menu.TapBtnSkip, 0, MenuLayout.Row1Y, Palette.Rose),
            ("バックログ", "LOG", menu.TapBtnLog, MenuLayout.TileGapX, MenuLayout.Row1Y, Palette.Rose),
            ("設定", "CONFIG", menu.TapBtnSetting, -MenuLayout.TileGapX / 2, MenuLayout.Row2Y, Palette.Rose),
            ("やめる", "STOP", menu.TapBtnStop, MenuLayout.TileGapX / 2, MenuLayout.Row2Y, Palette.DeepRose.WithAlpha(0.9f)),
        };
        // ToArray builds each tile once, here and in table order. Left as a lazy query, every
        // later enumeration would add another set of tiles to the panel.
        var buttons = tiles.Select(t => Tile(panel, t.label, t.sub, t.x, t.y, t.color, t.tap)).ToArray();

        var close = SceneKit.PillButton(panel, "btnClose", "とじる", 0, MenuLayout.CloseY, MenuLayout.CloseW, MenuLayout.CloseH,
            Palette.Cocoa.WithAlpha(0.75f), menu.TapBtnClose, 24);

        // Over the whole panel while it slides, so that nothing on it is pressed twice.
        var noTouch = panel.AddChild(new Node("NoTouch")).Stretch(0, 0, 0, -MenuLayout.CardOverTop);
        noTouch.AddComponent<GraphicCaster>();

        menu.m_NoTouch = noTouch;
        menu.m_btnClose = close.Node;
        menu.m_btnMenu = openButton;
        menu.m_Back = back;
        // The indices follow the order of the tile table, where 2 is the backlog tile, which is
        // not kept. Reordering the table means changing these too.
        menu.m_btnAuto = buttons[0];
        menu.m_btnSkip = buttons[1];
        menu.m_btnSetting = buttons[3];
        menu.m_btnStop = buttons[4];
        panel.AddComponent(menu);
        return (menu, close);
    }

    private static Button Tile(Node panel, string label, string sub, float x, float y, Color color, Action tap)
    {
        // The node is named after the Latin caption, as in "btnAUTO".
        var n = panel.AddChild(new Node("btn" + sub)).Place(x, y, MenuLayout.TileW, MenuLayout.TileH);
        n.AddComponent(new Image { Color = color, CornerRadius = MenuLayout.TileRadius });
        var button = n.AddComponent<Button>();
        button.AddListener(tap);
        SceneText.Label(n, "Label", label, MenuLayout.TileLabelSize, Color.White).Place(0, 14, MenuLayout.TileW, 44);
        SceneText.Label(n, "Sub", sub, MenuLayout.TileSubSize, Color.White.WithAlpha(0.85f), bold: false).Place(0, -30, MenuLayout.TileW, 24);
        return button;
    }

    /// <summary>A small button at the bottom right of a backlog card, this far from its right edge.</summary>
    private static Button EntryButton(Node item, string name, string label, float fromRight, Color color)
    {
        var b = SceneKit.PillButton(item, name, label, 0, 0, MenuLayout.LogReadFromW, MenuLayout.LogButtonH, color, () => { }, MenuLayout.LogButtonFont);
        // Replaces the placement at 0, 0 given above: anchors and pivot all go to the card's lower
        // right corner, so offsets count from there and hold whatever height the card takes.
        b.Node.AnchorMin = b.Node.AnchorMax = b.Node.Pivot = new Vector2(1, 0);
        // With fromRight 0 the right edge lies 20 inside the card. The voice button passes 150 +
        // 12 = 162 and so ends 12 left of its neighbour.
        b.Node.AnchoredPosition = new Vector2(-MenuLayout.LogItemPadding - fromRight, MenuLayout.LogItemPadding / 2);
        return b;
    }

    /// <summary>The backlog: a dimmed sheet over the story with a scrolling list of soft cards, newest at the bottom.</summary>
    private static LogLayerCtrl_talk BuildLog(Node layer, out Button close)
    {
        layer.AddComponent(new Image { Color = MenuLayout.LogBackdrop });

        SceneText.Label(layer, "Title", "バックログ", MenuLayout.LogTitleSize, Palette.Cream).Place(0, MenuLayout.LogHeaderY, 360, 56);
        SceneKit.Panel(layer, "Rule", 0, MenuLayout.LogHeaderY - 40, 120, 4, Palette.Rose, 2);
        // The click action is empty because the backlog's controller doesn't exist yet; its
        // handler is added at the end of this method.
        close = SceneKit.PillButton(layer, "btnClose", "とじる", MenuLayout.LogCloseX, MenuLayout.LogHeaderY,
            MenuLayout.LogCloseW, MenuLayout.LogCloseH, Palette.Rose, () => { }, 24);
        close.Node.AddComponent<btnCloseCtrl_talk>();

        var view = layer.AddChild(new Node("LogView")).Place(0, MenuLayout.LogViewY, MenuLayout.LogViewW, MenuLayout.LogViewH);
        view.AddComponent(new Blocker());
        var scroll = new ScrollView();
        view.AddComponent(scroll);

        // Card width: 600 less the bar's 6 and a gap of 8 on either side gives 578.
        var inner = MenuLayout.LogViewW - MenuLayout.LogBarW - 2 * MenuLayout.LogBarGap;
        var group = view.AddChild(new Node("LogGroup"));
        // Pinned to the view's top left corner, so the list grows downward. Its height starts at 0
        // and is left to the layout's FitHeight.
        group.AnchorMin = new Vector2(0, 1);
        group.AnchorMax = new Vector2(0, 1);
        group.Pivot = new Vector2(0, 1);
        group.SizeDelta = new Vector2(inner, 0);
        group.AnchoredPosition = Vector2.Zero;
        group.AddComponent(new VerticalLayout
        {
            Spacing = MenuLayout.LogSpacing, PaddingTop = MenuLayout.LogPadTop, PaddingBottom = MenuLayout.LogPadBottom, FitHeight = true,
        });
        scroll.Content = group;

        // The centre falls at 300 - 4 - 3 = 293, so the track covers 290 to 296, clear of the
        // cards, which end at 278.
        var track = view.AddChild(new Node("ScrollTrack"))
            .Place(MenuLayout.LogViewW / 2 - MenuLayout.LogBarGap / 2 - MenuLayout.LogBarW / 2, 0, MenuLayout.LogBarW, MenuLayout.LogViewH - 24);
        track.AddComponent(new Image { Color = Color.White.WithAlpha(0.12f), CornerRadius = MenuLayout.LogBarW / 2, RaycastTarget = false });
        var bar = track.AddChild(new Node("ScrollBar")).Place(0, 0, MenuLayout.LogBarW, 80);
        bar.AddComponent(new Image { Color = Palette.Blush.WithAlpha(0.85f), CornerRadius = MenuLayout.LogBarW / 2, RaycastTarget = false });

        var empty = SceneText.Label(layer, "Empty", "まだ会話はありません", 26, Palette.Cream.WithAlpha(0.8f), bold: false);
        empty.Place(0, 0, 500, 40);
        empty.SetActive(false);

        // The card handed to the controller as m_LogItem. It hangs on the layer, outside LogGroup,
        // and is switched off below, so it takes no room in the list itself.
        var item = layer.AddChild(new Node("LogItem"));
        item.AnchorMin = item.AnchorMax = new Vector2(0, 1);
        item.SizeDelta = new Vector2(inner, 100);
        item.AddComponent(new Image { Color = MenuLayout.LogItemFill, CornerRadius = MenuLayout.LogItemRadius });
        item.AddComponent(new LayoutElement());
        var p = MenuLayout.LogItemPadding;
        // The bottom inset is 20 + 44 = 64. The buttons reach from 10 to 48 above the card's lower
        // edge, so the text ends 16 over them.
        var text = item.AddChild(new Node("txtLog")).Stretch(p, p + MenuLayout.LogButtonRow, p, p);
        text.AddComponent(new Text
        {
            FontSize = MenuLayout.LogFontSize, Color = TalkLayout.TalkColor, Alignment = TextAnchor.UpperLeft, Wrap = true,
            LineSpacing = MenuLayout.LogLineSpacing,
        });
        var readFrom = EntryButton(item, "btnReadFrom", "ここから読む", 0, Palette.Rose);
        var voice = EntryButton(item, "btnVoice", "声を聞く", MenuLayout.LogReadFromW + MenuLayout.LogButtonGap, Palette.Cocoa.WithAlpha(0.8f));
        item.AddComponent(new LogItemCtrl_talk
        {
            m_log = text, m_Padding = p, m_ButtonRow = MenuLayout.LogButtonRow, m_btnReadFrom = readFrom, m_btnVoice = voice,
        });
        item.SetActive(false);

        var ctrl = new LogLayerCtrl_talk { m_LogGroup = group, m_LogItem = item, m_Scroll = scroll, m_ScrollBar = bar, m_Empty = empty };
        layer.AddComponent(ctrl);
        // The backlog scrolls with Up and Down, so the focus ring leaves them to it while it is open.
        layer.AddComponent<ArrowKeysOwner>();
        close.AddListener(ctrl.tapBtnClose);
        return ctrl;
    }
}
