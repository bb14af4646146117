using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The talk scene's layout numbers, in canvas units (640 × 1136, y up, origin at the centre).</summary>
public static class TalkLayout
{
    public const float WindowWidth = 608;
    public const float WindowHeight = 262;
    /// <summary>Centre of the message window: its bottom edge sits 16 units above the canvas bottom.</summary>
    public const float WindowY = -Canvas.Height / 2 + 16 + WindowHeight / 2;
    public const float WindowRadius = 30;
    public const float WindowBorder = 4;
    /// <summary>The talk text: at least 22 full-width characters to a line at a size that reads easily.</summary>
    public const float TextPadding = 26;
    public const float TextTopPadding = 40;
    public const float TextBottomPadding = TextPadding * 0.6f;
    /// <summary>The talk text's area: the lines beyond its height are not seen.</summary>
    public const float TalkTextWidth = WindowWidth - 2 * TextPadding;
    public const float TalkTextHeight = WindowHeight - TextTopPadding - TextBottomPadding;
    public const int TalkFontSize = 25;
    public const float TalkLineSpacing = 1.35f;

    public const float PlateWidth = 250;
    public const float PlateHeight = 58;
    public const float PlateX = -WindowWidth / 2 + 24 + PlateWidth / 2;
    /// <summary>The plate overlaps the window's top edge by a third of its height.</summary>
    public const float PlateY = WindowY + WindowHeight / 2 + PlateHeight / 6;
    public const int NameFontSize = 28;

    public const float ChoiceWidth = 580;
    public const float ChoiceHeight = 92;
    public const float ChoiceSpacing = 26;
    public const int ChoiceFontSize = 26;
    public const float ChoiceBadgeSize = 44;
    /// <summary>From the button's left edge to the badge's centre.</summary>
    public const float ChoiceBadgeInset = 44;

    public static readonly Vector2 MenuButton = new(230, 520);
    public static readonly Vector2 MenuButtonSize = new(140, 64);
    public static readonly Vector2 AutoMark = new(230, 452);
    /// <summary>Below the auto mark, so that both show when both modes are on.</summary>
    public static readonly Vector2 SkipMark = new(230, 396);
    /// <summary>The page indicator: a small tab in the window's colours, its figures big enough for a small window.</summary>
    public static readonly Vector2 Counter = new(-238, 520);
    public static readonly Vector2 CounterSize = new(136, 46);
    public const int CounterFontSize = 26;
    public const float CounterBorder = 3;
    public static readonly Vector2 LoadingMark = new(180, -500);
    public const int SmallFontSize = 20;

    public static readonly Color WindowFill = Palette.Cream.WithAlpha(0.93f);
    public static readonly Color WindowEdge = Palette.Blush;
    public static readonly Color TalkColor = Palette.Cocoa;
    public static readonly Color PlateFill = Palette.Rose;
    public static readonly Color ChoiceFill = Palette.Cream.WithAlpha(0.96f);
    public static readonly Color ChoiceFocus = Palette.DeepRose;
    public const float ChoiceFocusWidth = 6;
    public static readonly Color ChoiceBackdrop = new(0.25f, 0.12f, 0.15f, 0.35f);
}

/// <summary>
/// Builds the talk scene from back to front: stage (background, still, figures), message window, fade cover,
/// tap area, choices, menu button, black cover, loading mark, block counter, scene fade layer.
/// The long-lived managers come from the scene registry.
/// </summary>
public static partial class TalkSceneBuilder
{
    /// <summary>The nodes a later part of the scene (the menu, the backlog) hooks into.</summary>
    public sealed class Parts
    {
        public required Scene Scene { get; init; }
        public required Node Root { get; init; }
        public required CommandManager Commands { get; init; }
        public required Stage Stage { get; init; }
        public required Node Window { get; init; }
        public required Node MenuButton { get; init; }
        public required Node LogLayer { get; init; }
        public required Node ConfigLayer { get; init; }
    }

    public static void Build(Scene scene)
    {
        var root = scene.CreateRoot("TalkRoot").Stretch();

        var managers = root.AddChild(new Node("Managers"));
        managers.AddChild(new Node("TalkManager") { Tag = TalkManager.ObjectTag }).AddComponent<TalkManager>();
        managers.AddChild(new Node("VoiceManager")).AddComponent<VoiceManager>();
        var cm = managers.AddChild(new Node("CommandManager")).AddComponent<CommandManager>();

        var stage = Stage.Build(root.AddChild(new Node("Stage")).Stretch());

        var window = BuildWindow(root, out var plate, out var nameText, out var talkText);
        // Hidden until the story brings it in or first speaks (see ComWINDOWCtrl.ShowForTalk).
        window.SetActive(false);
        stage.CreateFadeCover(root);

        var tapArea = root.AddChild(new Node("TapArea")).Stretch();
        tapArea.AddComponent<TapAreaCtrl_talk>();

        var templates = root.AddChild(new Node("Templates"));
        templates.SetActive(false);
        var selects = BuildChoices(root, templates, out var oneSelect);

        var menu = SceneKit.PillButton(root, "btn_Menu", "メニュー", TalkLayout.MenuButton.X, TalkLayout.MenuButton.Y,
            TalkLayout.MenuButtonSize.X, TalkLayout.MenuButtonSize.Y, Palette.Rose.WithAlpha(0.9f), () => { }, 24).Node;
        var autoMark = SceneKit.PillButton(root, "ing_Auto", "AUTO", TalkLayout.AutoMark.X, TalkLayout.AutoMark.Y, 110, 44,
            Palette.DeepRose.WithAlpha(0.8f), () => { }, 20).Node;
        autoMark.GetComponent<Image>()!.RaycastTarget = false;
        autoMark.SetActive(false);
        var skipMark = SceneKit.PillButton(root, "ing_Skip", "SKIP", TalkLayout.SkipMark.X, TalkLayout.SkipMark.Y, 110, 44,
            Palette.DeepRose.WithAlpha(0.8f), () => { }, 20).Node;
        skipMark.GetComponent<Image>()!.RaycastTarget = false;
        skipMark.SetActive(false);

        var logLayer = root.AddChild(new Node("L_Log")).Stretch();
        logLayer.SetActive(false);
        var configLayer = root.AddChild(new Node("L_Config")).Stretch();
        configLayer.SetActive(false);

        // A cream tab edged like the message window keeps the page readable over any sky; it lies behind the
        // black cover, so that no empty tab shows while loading.
        var counterBack = SceneKit.Panel(root, "CounterBack", TalkLayout.Counter.X, TalkLayout.Counter.Y,
            TalkLayout.CounterSize.X, TalkLayout.CounterSize.Y, TalkLayout.WindowEdge, TalkLayout.CounterSize.Y / 2);
        var b = TalkLayout.CounterBorder;
        counterBack.AddChild(new Node("Fill")).Stretch(b, b, b, b)
            .AddComponent(new Image { Color = TalkLayout.WindowFill, CornerRadius = TalkLayout.CounterSize.Y / 2 - b, RaycastTarget = false });

        var black = root.AddChild(new Node("FirstBlack")).Stretch();
        black.AddComponent(new Image { Color = Color.Black, RaycastTarget = false });

        var loading = SceneText.Label(root, "ing_Load", "よみこみ中…", TalkLayout.SmallFontSize + 4, Palette.Peach, bold: false);
        loading.Place(TalkLayout.LoadingMark.X, TalkLayout.LoadingMark.Y, 240, 40);

        var counter = SceneText.Label(root, "Counter", "", TalkLayout.CounterFontSize, TalkLayout.TalkColor.WithAlpha(0.85f), bold: false);
        counter.Place(TalkLayout.Counter.X, TalkLayout.Counter.Y, TalkLayout.CounterSize.X, TalkLayout.CounterSize.Y);

        var fileLabel = SceneText.Label(root, "txtTestFileName", "", 14, Color.White.WithAlpha(0.5f), bold: false);
        fileLabel.Place(0, 550, 600, 24);
        fileLabel.SetActive(false);
        managers.FindChild("TalkManager")!.GetComponent<TalkManager>()!.m_txtTestFileName = fileLabel;

        cm.m_ingAuto = autoMark;
        cm.m_ingSkip = skipMark;
        cm.m_Counter = counter;
        cm.m_LConfig = configLayer;
        cm.m_LogLayer = logLayer;
        cm.m_Selects = selects;
        cm.m_TapArea = tapArea;
        cm.m_FirstBlack = black;
        cm.m_ingLoad = loading;

        var holder = root.AddChild(new Node("Commands"));
        stage.CreateControllers(cm.m_Commands, holder, new StageWindow
        {
            Window = window,
            Images = new[] { window, window.FindChild("Fill")!, plate },
            Texts = new[] { nameText, talkText },
        });
        Slot<ComSELECTCtrl>(cm, CommandManager.COM_NAME.SELECT_ADD, holder, c => { c.m_Selects = selects; c.m_OneSelect = oneSelect; });
        Slot<ComGOTOCtrl>(cm, CommandManager.COM_NAME.GO_TO, holder, _ => { });
        Slot<ComALBUMCtrl>(cm, CommandManager.COM_NAME.ALBUM_FLAG, holder, _ => { });
        Slot<ComNAMECtrl>(cm, CommandManager.COM_NAME.NAME, holder, c => { c.m_NameBack = plate; c.m_txtName = nameText; });
        Slot<ComTALKCtrl>(cm, CommandManager.COM_NAME.TALK, holder, c => c.m_txtTalk = talkText);

        BuildMenu(new Parts
        {
            Scene = scene, Root = root, Commands = cm, Stage = stage, Window = window,
            MenuButton = menu, LogLayer = logLayer, ConfigLayer = configLayer,
        });
        BuildDesktopKeys(root, cm, new[] { window, selects, menu, autoMark, skipMark, counterBack, counter });

        // Clear until the end of loading, which turns it black and uncovers the stage: meanwhile the stage's own
        // black cover hides the stage and the loading mark in front of it can be seen.
        SceneKit.AddFadeLayer(scene).m_FadeBlack?.SetActive(false);
    }

    /// <summary>
    /// The keys desktop readers expect: choices by number and arrows, H or a middle click to hide what lies over
    /// the picture, Ctrl held or Tab for skip. The catcher of the hidden state lies over everything of the scene.
    /// </summary>
    private static void BuildDesktopKeys(Node root, CommandManager cm, Node[] overPicture)
    {
        cm.m_Selects?.AddComponent<ChoiceKeysCtrl_talk>();
        // While choices are shown the arrows move their focus, not the focus ring's.
        cm.m_Selects?.AddComponent<ArrowKeysOwner>();
        var skipKeys = root.AddChild(new Node("SkipKeys"));
        skipKeys.AddComponent(new SkipKeysCtrl_talk { m_TabOwner = (TabKeyOwner)skipKeys.AddComponent(new TabKeyOwner()) });
        var catcher = root.AddChild(new Node("HideCatcher")).Stretch();
        catcher.AddComponent<GraphicCaster>();
        var hide = new HideWindowCtrl_talk { m_Hidden = overPicture, m_Catcher = catcher };
        root.AddChild(new Node("HideWindow")).AddComponent(hide);
        cm.m_HideWindow = hide;
    }

    /// <summary>The in-scene menu, backlog and settings, built by their own part of the scene.</summary>
    static partial void BuildMenu(Parts parts);

    private static void Slot<T>(CommandManager cm, CommandManager.COM_NAME slot, Node holder, Action<T> wire) where T : Component, new()
    {
        var n = holder.AddChild(new Node(typeof(T).Name));
        wire(n.AddComponent<T>());
        cm.m_Commands[(int)slot] = n;
    }

    /// <summary>The message window: a soft edged cream panel with the name plate over its top-left corner.</summary>
    private static Node BuildWindow(Node root, out Node plate, out Node nameText, out Node talkText)
    {
        var window = root.AddChild(new Node("MessageWindow"))
            .Place(0, TalkLayout.WindowY, TalkLayout.WindowWidth, TalkLayout.WindowHeight);
        window.AddComponent(new Image { Color = TalkLayout.WindowEdge, CornerRadius = TalkLayout.WindowRadius, RaycastTarget = false });
        var fill = window.AddChild(new Node("Fill")).Stretch(TalkLayout.WindowBorder, TalkLayout.WindowBorder, TalkLayout.WindowBorder, TalkLayout.WindowBorder);
        // Opaque here: the window's opacity is laid on by its WINDOW_VIEW controller.
        fill.AddComponent(new Image { Color = Palette.Cream, CornerRadius = TalkLayout.WindowRadius - TalkLayout.WindowBorder, RaycastTarget = false });

        talkText = window.AddChild(new Node("txtTalk"))
            .Stretch(TalkLayout.TextPadding, TalkLayout.TextBottomPadding, TalkLayout.TextPadding, TalkLayout.TextTopPadding);
        talkText.AddComponent(new Text
        {
            FontSize = TalkLayout.TalkFontSize,
            Color = TalkLayout.TalkColor,
            Alignment = TextAnchor.UpperLeft,
            Wrap = true,
            LineSpacing = TalkLayout.TalkLineSpacing,
        });

        var markHolder = window.AddChild(new Node("WaitMark"))
            .Place(TalkLayout.WindowWidth / 2 - 34, -TalkLayout.WindowHeight / 2 + 26, 30, 30);
        markHolder.AddComponent<WaitMarkCtrl_talk>();
        var mark = markHolder.AddChild(new Node("Mark")).Stretch();
        mark.AddComponent(new Text { text = "▼", FontSize = 20, Color = Palette.Rose, Alignment = TextAnchor.MiddleCenter, Wrap = false });
        mark.SetActive(false);

        // The plate is a child of the window so that it fades and slides with it.
        plate = window.AddChild(new Node("NameBack"))
            .Place(TalkLayout.PlateX, TalkLayout.PlateY - TalkLayout.WindowY, TalkLayout.PlateWidth, TalkLayout.PlateHeight);
        plate.AddComponent(new Image { Color = TalkLayout.PlateFill, CornerRadius = TalkLayout.PlateHeight / 2, RaycastTarget = false });
        nameText = plate.AddChild(new Node("txtName")).Stretch(12, 0, 12, 0);
        nameText.AddComponent(new Text
        {
            FontSize = TalkLayout.NameFontSize,
            Color = Color.White,
            Alignment = TextAnchor.MiddleCenter,
            Bold = true,
            Wrap = false,
        });
        plate.SetActive(false);
        return window;
    }

    /// <summary>The choice container covers the story area while shown, so a tap beside a button changes nothing.</summary>
    private static Node BuildChoices(Node root, Node templates, out Node oneSelect)
    {
        var selects = root.AddChild(new Node("Selects")).Stretch();
        selects.AddComponent(new Image { Color = TalkLayout.ChoiceBackdrop });
        selects.AddComponent(new ChoiceStack { Spacing = TalkLayout.ChoiceSpacing });
        selects.SetActive(false);

        oneSelect = templates.AddChild(new Node("OneSelect")).Place(0, 0, TalkLayout.ChoiceWidth, TalkLayout.ChoiceHeight);
        oneSelect.AddComponent(new Image { Color = TalkLayout.WindowEdge, CornerRadius = TalkLayout.ChoiceHeight / 2 });
        // Drawn over the button's edge and under its face: a deeper, wider rim while the keyboard's focus is on it.
        var ring = oneSelect.AddChild(new Node("FocusRing")).Stretch(-TalkLayout.ChoiceFocusWidth, -TalkLayout.ChoiceFocusWidth,
            -TalkLayout.ChoiceFocusWidth, -TalkLayout.ChoiceFocusWidth);
        ring.AddComponent(new Image { Color = TalkLayout.ChoiceFocus, CornerRadius = TalkLayout.ChoiceHeight / 2 + TalkLayout.ChoiceFocusWidth, RaycastTarget = false });
        ring.SetActive(false);
        var face = oneSelect.AddChild(new Node("Fill")).Stretch(3, 3, 3, 3);
        face.AddComponent(new Image { Color = TalkLayout.ChoiceFill, CornerRadius = TalkLayout.ChoiceHeight / 2 - 3, RaycastTarget = false });
        // The number key that takes the choice, in a small round badge at the button's left.
        var badge = oneSelect.AddChild(new Node("KeyNumber"))
            .Place(-TalkLayout.ChoiceWidth / 2 + TalkLayout.ChoiceBadgeInset, 0, TalkLayout.ChoiceBadgeSize, TalkLayout.ChoiceBadgeSize);
        badge.AddComponent(new Image { Color = TalkLayout.PlateFill, CornerRadius = TalkLayout.ChoiceBadgeSize / 2, RaycastTarget = false });
        var digit = badge.AddChild(new Node("txtKey")).Stretch();
        digit.AddComponent(new Text { FontSize = TalkLayout.ChoiceFontSize - 2, Color = Color.White, Alignment = TextAnchor.MiddleCenter, Bold = true, Wrap = false });
        badge.SetActive(false);
        // Kept clear of the badge on both sides, so the caption stays centred.
        var pad = TalkLayout.ChoiceBadgeInset + TalkLayout.ChoiceBadgeSize / 2 + 8;
        var answer = oneSelect.AddChild(new Node("txtAnswer")).Stretch(pad, 0, pad, 0);
        answer.AddComponent(new Text
        {
            FontSize = TalkLayout.ChoiceFontSize,
            Color = TalkLayout.TalkColor,
            Alignment = TextAnchor.MiddleCenter,
            Bold = true,
        });
        var ctrl = oneSelect.AddComponent<SelectCtrl_talk>();
        ctrl.m_answer = answer;
        ctrl.m_FocusRing = ring;
        ctrl.m_KeyNumber = badge;
        ctrl.m_txtKey = digit;
        return selects;
    }
}
