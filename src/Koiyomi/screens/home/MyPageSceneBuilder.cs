/*
 * Lays out the home page from one set of canvas-unit constants and wires its buttons to their
 * controls. Build makes the scroller first, because the avatar, prologue, story and event areas
 * all go into its content node; the header is added to the root instead, so it stays put while the
 * content moves. OnContent turns the constants' canvas heights into content coordinates. The
 * tutorial uses the same constants through PrologueRect, so its mask follows the button.
 * PrepareAhead runs before the page is built, called by the title scene.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The my page's layout numbers. Positions are canvas units (y up, centre origin) as they lie with the page
/// scrolled to its top; the page scrolls under a fixed header.
/// </summary>
public static class MyPageLayout
{
    public const float HeaderH = 128, HeaderTitleSize = 34;
    /// <summary>
    /// The scroll view fills the canvas below the header, so its top edge lies HeaderH under the
    /// canvas's top. OnContent measures from this edge.
    /// </summary>
    public const float ViewTop = Canvas.Height / 2 - HeaderH, ViewH = Canvas.Height - HeaderH;
    /// <summary>Tall enough that the event area can be scrolled to the top (the tutorial moves the page by 940).</summary>
    public const float ContentH = 2140;

    /// <summary>
    /// AvaterY is the area's centre. The heights of the avatar, bubble and change button below are
    /// canvas heights too, not offsets inside the area; AvaterArea subtracts AvaterY from them.
    /// </summary>
    public const float AvaterY = 222, AvaterW = 600, AvaterH = 430, AvaterInset = 8, AvaterRadius = 34;
    public const float AvatarX = -150, AvatarY = 150, AvatarSize = 250;
    public const float TalkX = 108, TalkY = 322, TalkW = 348, TalkH = 184, TalkTail = 30, TalkTailX = 0.2f, TalkSize = 21;
    public const float ChangeX = -150, ChangeY = 34, ChangeW = 200, ChangeH = 54, ChangeSize = 20;

    /// <summary>
    /// PrologueRect is derived from these three: centre -62 and height 100 give a rectangle from
    /// -112 to -12. Moving the button here moves the tutorial's hole and highlight with it.
    /// </summary>
    public const float PrologueY = -62, PrologueW = 580, PrologueH = 100;

    public const float MainHeadY = -138, HeadW = 320, HeadH = 46, HeadSize = 24;
    /// <summary>
    /// A step of 200 with cards 188 wide leaves gaps of 12. The cards reach from -182 down to -482,
    /// which keeps them clear of the event heading at -536.
    /// </summary>
    public const float CardY = -332, CardW = 188, CardH = 300, CardStep = 200, CardRadius = 26;
    public const float PlateH = 50, NewW = 74, NewH = 34;

    /// <summary>
    /// Five banners at this step have their centres from -672 to -1472, with gaps of 13. The last
    /// one ends at -1565.5, above the footer; a sixth would run over it.
    /// </summary>
    public const float EventHeadY = -536, FirstBannerY = -672, BannerStep = 200, BannerW = 560, BannerH = 187;
    public const float FooterY = -1620;

    /// <summary>The prologue button's rectangle on the canvas, for the tutorial's mask.</summary>
    public static RectF PrologueRect => new(-PrologueW / 2, PrologueY - PrologueH / 2, PrologueW, PrologueH);
}

/// <summary>
/// The home screen: the chosen avatar on its background with its line for the time of day, the main prologue,
/// a card per love interest for their main story, a banner per event story below the first screen, the menu,
/// and over it all the first run's tutorial.
/// </summary>
public static class MyPageSceneBuilder
{
    /// <summary>
    /// The order is the cards' order from left to right. The name becomes the card's node name, and
    /// the code completes the file names of its portrait and name plate.
    /// </summary>
    private static readonly (Enums.Character chara, string name, string code, Color tone)[] Loves =
    {
        (Enums.Character.Zenji, "btn_Zenji", "zenji", Palette.Hex("#C9D3EE")),
        (Enums.Character.Kouki, "btn_Kouki", "kouki", Palette.Hex("#FFD9B0")),
        (Enums.Character.Rensuke, "btn_Rensuke", "rensuke", Palette.Hex("#DCD0F2")),
    };

    public static void Build(Scene scene)
    {
        SceneKit.AddManagers(scene);
        var root = scene.CreateRoot("Canvas").Stretch();
        SceneKit.Background(root, Palette.Cream, Palette.Blush);
        SceneKit.Bubbles(root, seed: (int)Enums.Scenes.MyPageScene + 10);

        // Created before it has a node, because the prologue button's listener needs it while the
        // content is being built. It joins the root further down.
        var page = new SceneBackCtrl_mypage();
        var (scroll, content) = Scroller(root);
        var avater = AvaterArea(content);
        var prologue = PrologueArea(content, page);
        MainStoryArea(content);
        EventArea(content);
        SceneText.Label(content, "Footer", "© Hoshizora Works", 18, Palette.Rose, bold: false).Place(0, OnContent(MyPageLayout.FooterY), 600, 30);

        Header(root);
        ContinueCard_mypage.Build(root);
        var menu = SceneKit.CommonMenu(root);
        root.AddComponent(page);
        scene.CreateRoot("MyPageManager").AddComponent(new MyPageManager { m_AvaterArea = avater });

        // Built after the page's own nodes because it lies over them. It receives the scroller and
        // the content so that it can move the page.
        var tutorial = TutorialLayerBuilder.Build(scene, scroll, content);
        // A second listener beside the page's own TapBtnPrologue. The tutorial number is read at
        // the click, not while building, so the tutorial hears of the tap only while that number
        // is 0.
        prologue.AddListener(() => { if (DataManager.Instance is { m_TutrialNo: 0 }) tutorial.TapBtnTutrial(); });
        // Must be set before the page's Start runs: Start activates this layer and hands it to the
        // DataManager ahead of the fade, and skips both steps if it is null.
        page.m_LFade = SceneKit.AddFadeLayer(scene);
        _ = menu;
    }

    /// <summary>
    /// Asks the DataManager first and loads the file directly when there is no manager or it
    /// returns null. The result can still be null, so callers must accept an image without a
    /// sprite.
    /// </summary>
    private static Sprite? Picture(string file) => DataManager.Optional?.ScreenPicture(file) ?? ContentPicture.Load(file);

    /// <summary>Starts drawing the page's speech bubbles on a worker, so that its first visit only uploads them.</summary>
    public static void PrepareAhead()
    {
        // These arguments repeat the ones AvaterArea passes to BubblePicture.Make. Change both
        // together, or the bubble prepared here is not the one the page asks for.
        BubblePicture.Prepare((int)MyPageLayout.TalkW, (int)MyPageLayout.TalkH, (int)MyPageLayout.TalkTail, MyPageLayout.TalkTailX, TalkFill, Palette.Blush);
        TutorialLayerBuilder.PrepareAhead();
    }

    private static readonly Color TalkFill = Color.White.WithAlpha(0.96f);

    /// <summary>Content coordinates of a canvas height on the page scrolled to its top.</summary>
    private static float OnContent(float canvasY) => canvasY - (MyPageLayout.ViewTop - MyPageLayout.ContentH / 2);

    /// <summary>
    /// Content coordinates start at the content's centre. A canvas height equal to ViewTop becomes
    /// ContentH / 2 = 1070, the content's top edge, and each unit lower on the canvas is one unit
    /// lower here.
    /// </summary>
    private static (ScrollView scroll, Node content) Scroller(Node root)
    {
        var view = root.AddChild(new Node("Scroll")).Stretch(top: MyPageLayout.HeaderH);
        // Clear, but it catches the wheel and the drags between the buttons.
        view.AddComponent(new Image { Color = Color.White.WithAlpha(0) });
        var scroll = view.AddComponent<ScrollView>();
        // Anchored and pivoted at the view's top edge, so a Y of 0 means scrolled to the top and a
        // positive Y is the distance scrolled down. ScrollMemory_mypage stores that Y as its
        // offset and relies on this.
        var content = view.AddChild(new Node("Content")
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, MyPageLayout.ContentH),
        });
        scroll.Content = content;
        view.AddComponent(new ScrollMemory_mypage { m_Scroll = scroll, m_Content = content });
        return (scroll, content);
    }

    private static void Header(Node root)
    {
        var bar = root.AddChild(new Node("Header")).Place(0, Canvas.Height / 2 - MyPageLayout.HeaderH / 2, Canvas.Width, MyPageLayout.HeaderH);
        bar.AddComponent(new Image { Color = Palette.Card });
        var heart = bar.AddChild(new Node("Heart")).Place(-266, -4, 44, 44);
        heart.AddComponent(new Image { Sprite = SceneKit.HeartSprite(), RaycastTarget = false });
        var title = SceneText.Label(bar, "Title", "マイページ", MyPageLayout.HeaderTitleSize, Palette.DeepRose).Place(-110, -4, 260, 60);
        title.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
    }

    private static AvaterAreaBackCtrl_mypage AvaterArea(Node content)
    {
        var area = content.AddChild(new Node("AvaterArea")).Place(0, OnContent(MyPageLayout.AvaterY), MyPageLayout.AvaterW, MyPageLayout.AvaterH);
        area.AddComponent(new Image { Color = Color.White, CornerRadius = MyPageLayout.AvaterRadius, RaycastTarget = false });
        // The inset of 8 on each side leaves the white area behind it visible as a frame.
        var bg = area.AddChild(new Node("img_BG")).Stretch(MyPageLayout.AvaterInset, MyPageLayout.AvaterInset, MyPageLayout.AvaterInset, MyPageLayout.AvaterInset);
        var imgBG = bg.AddComponent(new Image { CropToFill = true, RaycastTarget = false, PictureOnly = true });

        // Children are placed from the area's centre, so its canvas height is taken off theirs:
        // the avatar lands at 150 - 222 = -72 and the bubble at 322 - 222 = 100. X needs no shift
        // because the area is centred.
        var local = new Vector2(0, MyPageLayout.AvaterY);
        var avatar = area.AddChild(new Node("img_Avater")).Place(MyPageLayout.AvatarX, MyPageLayout.AvatarY - local.Y, MyPageLayout.AvatarSize, MyPageLayout.AvatarSize);
        var imgAvater = avatar.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false, PictureOnly = true });

        // The bubble's picture is the bubble itself; its first child is its text.
        var talk = area.AddChild(new Node("TalkBack")).Place(MyPageLayout.TalkX, MyPageLayout.TalkY - local.Y, MyPageLayout.TalkW, MyPageLayout.TalkH);
        talk.AddComponent(new Image
        {
            Sprite = BubblePicture.Make((int)MyPageLayout.TalkW, (int)MyPageLayout.TalkH, (int)MyPageLayout.TalkTail, MyPageLayout.TalkTailX, TalkFill, Palette.Blush),
            RaycastTarget = false,
        });
        // The second inset is the bottom one: 30 for the tail plus 12 of air keeps the text inside
        // the bubble's body, in a box of 312 by 128.
        var text = talk.AddChild(new Node("txt_Talk")).Stretch(18, MyPageLayout.TalkTail + 12, 18, 14);
        text.AddComponent(new Text { FontSize = (int)MyPageLayout.TalkSize, Color = Palette.Cocoa, Wrap = true, Alignment = TextAnchor.MiddleCenter, LineSpacing = 1.15f });

        // The button starts with an empty action because its real one belongs to a component that
        // can only be added once the button's node exists. The listeners are then cleared and
        // TapButton takes their place.
        var change = SceneKit.PillButton(area, "btn_Avater", "アバター変更", MyPageLayout.ChangeX, MyPageLayout.ChangeY - local.Y,
            MyPageLayout.ChangeW, MyPageLayout.ChangeH, Palette.Rose, () => { }, MyPageLayout.ChangeSize);
        var go = change.Node.AddComponent(new btnSceneChangeCtrl_com { m_NowScene = Enums.Scenes.MyPageScene, m_Change = Enums.Scenes.CollectionScene });
        change.RemoveAllListeners();
        change.AddListener(go.TapButton);

        return area.AddComponent(new AvaterAreaBackCtrl_mypage { m_imgAvater = imgAvater, m_imgBG = imgBG, m_TalkBack = talk });
    }

    private static Button PrologueArea(Node content, SceneBackCtrl_mypage page)
    {
        // Takes exactly the size and place of PrologueRect, and the button fills it. An offset
        // given to the button alone would leave the tutorial's hole beside it.
        var area = content.AddChild(new Node("EpilogueArea")).Place(0, OnContent(MyPageLayout.PrologueY), MyPageLayout.PrologueW, MyPageLayout.PrologueH);
        area.AddComponent<EpilogueAreaBackCtrl_mypage>();
        var btn = area.AddChild(new Node("btn_Prologue")).Stretch();
        btn.AddComponent(new Image { Sprite = SceneKit.Gradient(Palette.Hex("#F4A7B9"), Palette.Rose), CornerRadius = MyPageLayout.PrologueH / 2 });
        var b = btn.AddComponent<Button>();
        b.AddListener(page.TapBtnPrologue);
        var heart = btn.AddChild(new Node("Heart")).Place(-MyPageLayout.PrologueW / 2 + 58, 0, 56, 56);
        heart.AddComponent(new Image { Sprite = SceneKit.HeartSprite(), RaycastTarget = false, Color = Palette.Cream });
        SceneText.Label(btn, "Label", "プロローグ", 34, Color.White).Place(-20, 14, 400, 50);
        SceneText.Label(btn, "Sub", "すべてはここから。はじまりの物語", 18, Palette.Cream, bold: false).Place(-20, -24, 400, 30);
        SceneText.Label(btn, "Go", "読む ›", 24, Color.White).Place(MyPageLayout.PrologueW / 2 - 70, 0, 110, 40);
        return b;
    }

    private static Node Heading(Node parent, string name, string text, float canvasY)
    {
        // Subtracting the parent's Y keeps the heading at the given canvas height even if its area
        // is moved away from the content's centre.
        var head = parent.AddChild(new Node(name)).Place(0, OnContent(canvasY) - parent.AnchoredPosition.Y, MyPageLayout.HeadW, MyPageLayout.HeadH);
        head.AddComponent(new Image { Color = Palette.DeepRose, CornerRadius = MyPageLayout.HeadH / 2, RaycastTarget = false });
        SceneText.Label(head, "Label", text, MyPageLayout.HeadSize, Color.White).Stretch();
        return head;
    }

    private static void MainStoryArea(Node content)
    {
        // Only groups the cards. It sits at the content's origin, so OnContent heights hold for
        // its children unchanged; at another Y the cards would shift while the heading stayed.
        var area = content.AddChild(new Node("MainStoryArea")).Place(0, 0, MyPageLayout.AvaterW, 10);
        area.AddComponent<MainStoryAreaBackCtrl_mypage>();
        Heading(area, "Heading", "メインストーリー", MyPageLayout.MainHeadY);
        for (var i = 0; i < Loves.Length; i++)
        {
            var (chara, name, code, tone) = Loves[i];
            // i - 1 centres exactly three cards, at -200, 0 and 200. Another entry in Loves would
            // land at 400, so the formula has to change with the count.
            var card = area.AddChild(new Node(name)).Place((i - 1) * MyPageLayout.CardStep, OnContent(MyPageLayout.CardY), MyPageLayout.CardW, MyPageLayout.CardH);
            card.AddComponent(new Image { Color = tone, CornerRadius = MyPageLayout.CardRadius });
            var b = card.AddComponent<Button>();
            // The bottom inset of 46 leaves room for the name plate. The plate's top edge reaches
            // 8 units over the portrait, so it is added afterwards to lie in front.
            var portrait = card.AddChild(new Node("img_Chara")).Stretch(6, MyPageLayout.PlateH - 4, 6, 6);
            portrait.AddComponent(new Image { Sprite = Picture($"Pictures/Profiles/profile_{code}.png"), CropToFill = true, RaycastTarget = false, PictureOnly = true });
            var plate = card.AddChild(new Node("img_Name")).Place(0, -MyPageLayout.CardH / 2 + MyPageLayout.PlateH / 2 + 4, MyPageLayout.CardW - 4, MyPageLayout.PlateH);
            plate.AddComponent(new Image { Sprite = Picture($"Pictures/NamePlates/name_{code}.png"), PreserveAspect = true, RaycastTarget = false, PictureOnly = true });
            // Measured inwards from the card's upper right corner: the centre at (51, 125) puts
            // the badge's right edge 6 and its top edge 8 units inside the card.
            var badge = card.AddChild(new Node("icon_New")).Place(MyPageLayout.CardW / 2 - MyPageLayout.NewW / 2 - 6, MyPageLayout.CardH / 2 - MyPageLayout.NewH / 2 - 8, MyPageLayout.NewW, MyPageLayout.NewH);
            badge.AddComponent(new Image { Color = Palette.Hex("#FF6F91"), CornerRadius = MyPageLayout.NewH / 2, RaycastTarget = false });
            SceneText.Label(badge, "Label", "NEW", 18, Color.White).Stretch();
            // The control gets the badge along with its character, so it can show or hide it.
            var ctrl = card.AddComponent(new btnStoryCharaCtrl_mypage { m_SelectChara = chara, m_IconRelease = badge });
            b.AddListener(ctrl.TapButton);
        }
    }

    private static void EventArea(Node content)
    {
        var area = content.AddChild(new Node("EventArea")).Place(0, 0, MyPageLayout.AvaterW, 10);
        area.AddComponent<EventAreaBackCtrl_mypage>();
        Heading(area, "Heading", "イベントストーリー", MyPageLayout.EventHeadY);
        // The order here is the banners' order from top to bottom, and the node names count from
        // 1, so the first entry becomes btn_Event1.
        var events = new[] { Enums.Event.Phantom, Enums.Event.Works, Enums.Event.Switch, Enums.Event.Animal, Enums.Event.Vampire };
        for (var i = 0; i < events.Length; i++)
        {
            var btn = area.AddChild(new Node($"btn_Event{i + 1}")).Place(0, OnContent(MyPageLayout.FirstBannerY - i * MyPageLayout.BannerStep), MyPageLayout.BannerW, MyPageLayout.BannerH);
            // The frame catches the click; the banner picture lies in its child "btn_Event".
            btn.AddComponent(new Image { Color = Color.White, CornerRadius = 28 });
            var b = btn.AddComponent<Button>();
            // The node's name comes from the control's own constant, so the two can't drift apart.
            // Its image gets no sprite here.
            var banner = btn.AddChild(new Node(btnEventCtrl_mypage.BannerChild)).Stretch(5, 5, 5, 5);
            banner.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false, PictureOnly = true });
            var ctrl = btn.AddComponent(new btnEventCtrl_mypage { m_BtnEvent = events[i] });
            b.AddListener(ctrl.TapButton);
        }
    }
}
