/*
 * Builds the node tree of the collection scene in one pass and wires it to the components that run
 * it. Build creates the CollectionManager first, then the canvas with its layers from back to
 * front, because later siblings lie over earlier ones. Each helper returns its layer's node, and
 * Build hands these to the manager, which the other components reach through
 * CollectionManager.Instance. SceneBackCtrl_cllc then waits for the manager's load flag, lifts the
 * fade and picks the first layer. Positions come from the shared layout numbers, so changing one
 * of those can shift neighbours that rely on the same sums.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The collection screen's layout numbers (canvas units, y up, centre origin).</summary>
public static class CollectionLayout
{
    public const float TypeY = 300, TypeW = 250, TypeH = 60, TypeX = 132, TypeLabelSize = 26;
    /// <summary>
    /// TabStep is TabW plus a gap of 10, so three tabs span 560 units, from -280 to 280, and stay
    /// within GridW.
    /// </summary>
    public const float TabY = 222, TabW = 180, TabH = 58, TabStep = 190, TabLabelSize = 24;

    /// <summary>
    /// The card reaches from y 166 down to -438. Its top edge lies 27 below the bottom of the tabs,
    /// at 193.
    /// </summary>
    public const float GridY = -136, GridW = 584, GridH = 604, GridRadius = 36;
    public const int GridColumns = 3;
    /// <summary>
    /// Three columns take 3 * 168 + 2 * 14 = 532 of GridW, and three rows take 3 * 184 + 2 * 12 =
    /// 576 of GridH. The card does not scroll, so a fourth row (772) would run past its edges.
    /// </summary>
    public const float CellW = 168, CellH = 184, CellGapX = 14, CellGapY = 12;
    public const float ThumbSize = 148, ThumbFrame = 6, ThumbRadius = 18, CaptionSize = 17;

    public const float ListY = -96, ListW = 600, ListH = 710;
    /// <summary>
    /// A list row has room for two cards at most: two take 552 of ListW, three would need 828.
    /// </summary>
    public static readonly Vector2 AvatarCard = new(276, 368);
    public const float AvatarPicture = 210, AvatarNameH = 58, AvatarNameSize = 22;
    /// <summary>
    /// These numbers put the button inside the list's lower right corner, so it must be added after
    /// the list to lie over it.
    /// </summary>
    public const float ToTopSize = 80, ToTopX = 242, ToTopY = -384;

    public const float HeaderH = 112, HeaderNameSize = 28, HeaderCloseW = 150, HeaderCloseH = 60;

    public const float ChoiceCardW = 580, ChoiceCardH = 960, ChoiceBgW = 420, ChoiceBgH = 560, ChoiceBgY = 60;
    public const float ChoiceAvatar = 330, ChoiceNameY = -262, ChoiceNameSize = 34;
    /// <summary>
    /// The arrows reach from 194 to 278 on each side, so they overlap the picture's edge (210) by
    /// 16 and still end inside the card's edge (290).
    /// </summary>
    public const float ArrowX = 236, ArrowSize = 84, DecideY = -346, DecideW = 320, DecideH = 76, CloseY = -430;

    public static readonly Color Ink = Palette.Cocoa;
    public static readonly Color Cover = Palette.Hex("#F3D6DCFF");
    public static readonly Color Shade = new(0.24f, 0.12f, 0.14f, 0.62f);
}

/// <summary>
/// The collection screen: the stills of the three love interests (a tab each, a grid of thumbnails with lock
/// covers, a full-size view) and the avatars (a scrolling list of cards and the choice view). The screen
/// stays covered until the full-size stills have loaded.
/// </summary>
public static class CollectionSceneBuilder
{
    /// <summary>
    /// The order here is the order of the tabs from left to right. StillLayer centres them with (i
    /// - 1), which holds for exactly three entries.
    /// </summary>
    private static readonly (Enums.Character chara, string label)[] Tabs =
    {
        (Enums.Character.Zenji, "善治"), (Enums.Character.Kouki, "光輝"), (Enums.Character.Rensuke, "蓮介"),
    };

    public static void Build(Scene scene)
    {
        SceneKit.AddManagers(scene);
        // Before the screen: its loading then runs first in each frame, and the start-up that waits for it sees
        // the end in the same frame.
        var cm = scene.CreateRoot("CollectionManager").AddComponent<CollectionManager>();
        var root = scene.CreateRoot("Canvas").Stretch();
        SceneKit.Background(root, Palette.Cream, Palette.Blush);
        SceneKit.Bubbles(root, seed: (int)Enums.Scenes.CollectionScene + 10);
        SceneKit.Heading(root, "コレクション", "COLLECTION");

        // From here the order of the calls is the stacking order. The back button and menu come
        // after the two layers and so stay reachable over them, while the zoom and choice views
        // come last and cover everything before them.
        var types = TypeButtons(root);
        var still = StillLayer(root, cm);
        var avatars = AvatarLayer(root);
        SceneKit.BackButton(root);
        SceneKit.CommonMenu(root);
        var zoom = ZoomLayer(root);
        var choice = ChoiceLayer(root);

        cm.m_TypeBtns = types;
        // The order must follow Category, since SceneBackCtrl_cllc passes the category's number to
        // ShowLayer.
        cm.m_Layers = new[] { still, avatars };
        cm.m_LStill = still;
        cm.m_LZoomStl = zoom;
        cm.m_LSelectAva = choice;

        // The fade layer is assigned during the build because the component's Start reads it. With
        // none set, the start-up would skip covering the screen and only wait for the load.
        var back = root.AddChild(new Node("SceneBack")).AddComponent<SceneBackCtrl_cllc>();
        back.m_LFade = SceneKit.AddFadeLayer(scene);
        // The condition is a lambda so that the flag is read anew at each check; a plain value
        // would be frozen at its state during the build.
        SceneKit.LoadingSign(scene, back.m_LFade, () => !cm.m_isLoadEND);
    }

    /// <summary>
    /// Both buttons share the same two pictures and begin with the off one. The selected look comes
    /// after loading, when SceneBackCtrl_cllc calls TypeBtnSet.
    /// </summary>
    private static Node TypeButtons(Node root)
    {
        var group = root.AddChild(new Node("TypeBtns")).Place(0, CollectionLayout.TypeY, 2 * CollectionLayout.TypeW + 20, CollectionLayout.TypeH);
        var types = group.AddComponent<btnTypesCtrl_cllc>();
        int w = (int)CollectionLayout.TypeW, h = (int)CollectionLayout.TypeH;
        var on = CollectionPictures.Pill(w, h, Palette.Rose, Palette.DeepRose.WithAlpha(0.35f));
        var off = CollectionPictures.Pill(w, h, Color.White.WithAlpha(0.92f), Palette.Blush);
        (CollectionManager.Category type, string label, float x)[] entries =
        {
            (CollectionManager.Category.Still_0, "スチル", -CollectionLayout.TypeX),
            (CollectionManager.Category.Avater_1, "アバター", CollectionLayout.TypeX),
        };
        // ToArray is what runs the lambda, once per entry. Select alone is lazy: no button would
        // exist until something enumerated it, and each further enumeration would add another set
        // of nodes.
        types.m_Btns = entries.Select(e =>
        {
            var n = group.AddChild(new Node($"btnType{(int)e.type}")).Place(e.x, 0, w, h);
            n.AddComponent(new Image { Sprite = off });
            var label = SceneText.Label(n, "Label", e.label, CollectionLayout.TypeLabelSize, Palette.DeepRose).Stretch();
            var ctrl = Add(n, new btnTypeCtrl_cllc
            {
                m_Type = e.type, m_Btns = types, m_Btn = n, m_ON = on, m_OF = off, m_Label = label.GetComponent<Text>(),
            });
            n.AddComponent<Button>().AddListener(ctrl.TapButton);
            return ctrl;
        }).ToArray();
        return group;
    }

    /// <summary>
    /// Attaches a component built with an object initialiser and returns it with its own type. The
    /// initialiser runs before AddComponent, so the fields are already filled when the component
    /// joins the node.
    /// </summary>
    private static T Add<T>(Node n, T c) where T : Component
    {
        n.AddComponent(c);
        return c;
    }

    // --- stills --------------------------------------------------------------------------------

    private static Node StillLayer(Node root, CollectionManager cm)
    {
        var layer = SceneKit.HiddenLayer(root, "L_Still");
        var grid = layer.AddComponent<LStillBackCtrl_cllc>();

        var tabs = new List<Node>();
        for (var i = 0; i < Tabs.Length; i++)
        {
            var (chara, label) = Tabs[i];
            // For i = 0, 1, 2 the centres fall at -190, 0 and 190.
            var n = layer.AddChild(new Node($"btnChar{(int)chara}"))
                .Place((i - 1) * CollectionLayout.TabStep, CollectionLayout.TabY, CollectionLayout.TabW, CollectionLayout.TabH);
            // The clear image draws nothing but gives the tab one touch area that stays the same
            // whichever of the two looks is active.
            n.AddComponent(new Image { Color = Color.Clear });
            var onLook = SceneKit.Panel(n, "ON", 0, 0, CollectionLayout.TabW, CollectionLayout.TabH, Palette.DeepRose, CollectionLayout.TabH / 2);
            SceneText.Label(onLook, "Label", label, CollectionLayout.TabLabelSize, Color.White).Stretch();
            var offLook = SceneKit.Panel(n, "OFF", 0, 0, CollectionLayout.TabW, CollectionLayout.TabH, Color.White.WithAlpha(0.8f), CollectionLayout.TabH / 2);
            SceneText.Label(offLook, "Label", label, CollectionLayout.TabLabelSize, Palette.DeepRose).Stretch();
            // Sets only the starting look. Afterwards the tab's TapButton turns its own look on,
            // and BtnOFF turns it off.
            var selected = chara == Enums.Character.Zenji;
            onLook.SetActive(selected);
            offLook.SetActive(!selected);
            var tab = Add(n, new btnCharStillCtrl_cllc { m_CharaNum = chara, m_BtnON = onLook, m_BtnOFF = offLook });
            n.AddComponent<Button>().AddListener(tab.TapButton);
            tabs.Add(n);
        }
        cm.m_TabBtns = tabs.ToArray();

        var card = SceneKit.Panel(layer, "Grid", 0, CollectionLayout.GridY, CollectionLayout.GridW, CollectionLayout.GridH, Palette.Card, CollectionLayout.GridRadius);
        // The tabs share one set of buttons, so it is as long as the longest table: tables of 5, 8
        // and 7 stills give 8 buttons, and SetBtns hides those the selected character does not
        // need. The count is fixed here, so the tables must be in place before Build; without a
        // DataManager the grid is empty.
        var most = Enum.GetValues<Enums.Character>().Max(c => DataManager.Optional?.GetStillTable(c).Count ?? 0);
        var padlock = CollectionPictures.Padlock();
        var buttons = new List<btnStillMinCtrl_cllc>();
        // Integer division rounded up: 7 stills in 3 columns give (7 + 2) / 3 = 3 rows.
        var rows = (most + CollectionLayout.GridColumns - 1) / CollectionLayout.GridColumns;
        // The centre of the first row, with the whole block centred on the card. Three rows give
        // 576 / 2 - 92 = 196, so the rows lie at 196, 0 and -196.
        var top = (rows * CollectionLayout.CellH + (rows - 1) * CollectionLayout.CellGapY) / 2 - CollectionLayout.CellH / 2;
        for (var i = 0; i < most; i++)
        {
            var col = i % CollectionLayout.GridColumns;
            var row = i / CollectionLayout.GridColumns;
            // Dividing by 2f keeps the columns centred for an even count too; integer division
            // would shift them by half a step. With three columns the centres are -182, 0 and 182.
            var x = (col - (CollectionLayout.GridColumns - 1) / 2f) * (CollectionLayout.CellW + CollectionLayout.CellGapX);
            var y = top - row * (CollectionLayout.CellH + CollectionLayout.CellGapY);
            buttons.Add(StillButton(card, i, x, y, padlock));
        }
        grid.m_Btns = buttons.ToArray();
        return layer;
    }

    private static btnStillMinCtrl_cllc StillButton(Node card, int i, float x, float y, Sprite padlock)
    {
        var cell = card.AddChild(new Node($"Still{i + 1}")).Place(x, y, CollectionLayout.CellW, CollectionLayout.CellH);
        // The result, (184 - 148) / 2 - 6 = 12, sets the 160-unit frame flush with the cell's top
        // edge and leaves the strip below it for the caption.
        var thumbY = (CollectionLayout.CellH - CollectionLayout.ThumbSize) / 2 - CollectionLayout.ThumbFrame;
        var frameSize = CollectionLayout.ThumbSize + 2 * CollectionLayout.ThumbFrame;
        var button = SceneKit.Panel(cell, "btnStill", 0, thumbY, frameSize, frameSize, Color.White, CollectionLayout.ThumbRadius);
        // The frame takes the touch for the whole thumbnail, as the picture inside it has its own
        // RaycastTarget off.
        button.GetComponent<Image>()!.RaycastTarget = true;
        var picture = button.AddChild(new Node("imgStill")).Place(0, 0, CollectionLayout.ThumbSize, CollectionLayout.ThumbSize);
        var image = Add(picture, new Image { RaycastTarget = false, PictureOnly = true });

        var caption = SceneText.Label(cell, "txtName", btnStillMinCtrl_cllc.LockedName, CollectionLayout.CaptionSize, CollectionLayout.Ink);
        caption.Place(0, -CollectionLayout.CellH / 2 + 12, CollectionLayout.CellW + 8, 26);

        // The cover lies over the button, beside it rather than inside it, and catches the touch itself:
        // a covered still cannot be opened.
        var cover = cell.AddChild(new Node("Lock")).Place(0, thumbY, frameSize, frameSize);
        cover.AddComponent(new Image { Color = CollectionLayout.Cover, CornerRadius = CollectionLayout.ThumbRadius });
        var lockMark = cover.AddChild(new Node("Padlock")).Place(0, 8, 60, 60);
        lockMark.AddComponent(new Image { Sprite = padlock, Color = Palette.Rose.WithAlpha(0.9f), RaycastTarget = false });
        SceneText.Label(cover, "Hint", "未入手", 16, Palette.DeepRose.WithAlpha(0.8f), bold: false).Place(0, -46, 140, 24);

        var ctrl = Add(cell, new btnStillMinCtrl_cllc
        {
            m_Btn = image, m_Lock = cover, m_txtName = caption.GetComponent<Text>(),
        });
        Add(button, new Button { Target = image }).AddListener(ctrl.TapButton);
        return ctrl;
    }

    private static Node ZoomLayer(Node root)
    {
        var layer = SceneKit.HiddenLayer(root, "L_ZoomStl");
        layer.AddComponent<StillZoomBackCtrl_cllc>();
        var black = layer.AddChild(new Node("Backdrop")).Stretch();
        // Opaque, so the screen beneath stays hidden even when ShowZoom finds no picture and makes
        // the still clear.
        black.AddComponent(new Image { Color = Color.Black });

        var header = layer.AddChild(new Node("Header"));
        // Anchored to both upper corners with the pivot on the top edge: a width delta of 0 means
        // the full width of the layer, and the height hangs down from the top.
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(0, CollectionLayout.HeaderH);
        header.AnchoredPosition = Vector2.Zero;

        var still = layer.AddChild(new Node("imgZoom")).Stretch();
        var image = Add(still, new Image { PictureOnly = true });
        var toggle = Add(still, new imgZoomCtrl_cllc { m_Header = header });
        // The still fills the layer and was added after the header, so it would cover the close
        // button and take its touches. Moving the header to the end puts it back on top.
        header.SetAsLastSibling();

        header.AddComponent(new Image { Sprite = SceneKit.Gradient(Palette.Cocoa.WithAlpha(0.85f), Palette.Cocoa.WithAlpha(0.55f)) });
        var name = SceneText.Label(header, "txtName", "", CollectionLayout.HeaderNameSize, Color.White);
        name.Place(-70, 0, 420, 50);
        name.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
        // The centre comes to 320 - 24 - 75 = 221, so the button starts at 146, just right of the
        // name, which ends at 140.
        var close = SceneKit.PillButton(header, "btnClose", "とじる", 320 - 24 - CollectionLayout.HeaderCloseW / 2, 0,
            CollectionLayout.HeaderCloseW, CollectionLayout.HeaderCloseH, Palette.Rose, () => { }, 24);
        // The button starts with an empty action because the closer sits on the button's own node,
        // which exists only once PillButton has returned.
        var closer = Add(close.Node, new btnCloseCtrl_com { m_Layer = layer });
        close.AddListener(closer.TapButton);
        // Over the whole screen the back button lies covered: Backspace closes the view, as Escape does.
        Add(close.Node, new KeyShortcut(Key.Escape, Key.Backspace));

        layer.AddComponent(new L_StlZoomCtrl_cllc { m_imgStill = image, m_Header = header, m_txtName = name.GetComponent<Text>() });
        _ = toggle;
        return layer;
    }

    // --- avatars -------------------------------------------------------------------------------

    private static Node AvatarLayer(Node root)
    {
        var layer = SceneKit.HiddenLayer(root, "L_Avater");
        var view = layer.AddChild(new Node("Scroll")).Place(0, CollectionLayout.ListY, CollectionLayout.ListW, CollectionLayout.ListH);
        view.AddComponent(new Blocker());
        var content = view.AddChild(new Node("Content"));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        // With the pivot on the top edge, added height extends downwards and the first row keeps
        // its place.
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        content.AddComponent(new CardGrid_cllc { Cell = CollectionLayout.AvatarCard });
        var scroll = Add(view, new ScrollView { Content = content });

        // The template hangs on the layer rather than in the content, so it takes no place in the
        // list, and it is switched off so that it is not shown itself.
        var template = AvatarCard(layer);
        template.SetActive(false);
        layer.AddComponent(new LAvaterBackCtrl_cllc { m_Btn = template, m_BtnsGroup = content });

        var toTop = SceneKit.PillButton(layer, "btnToTop", "▲", CollectionLayout.ToTopX, CollectionLayout.ToTopY,
            CollectionLayout.ToTopSize, CollectionLayout.ToTopSize, Palette.DeepRose.WithAlpha(0.9f), () => { }, 30);
        var ctrl = Add(toTop.Node, new btnAvaterToTopCtrl_cllc { m_Scroll = scroll });
        toTop.AddListener(ctrl.TapButton);
        return layer;
    }

    /// <summary>The card the list copies for each avatar: its background, the avatar over it, its name on a ribbon.</summary>
    private static Node AvatarCard(Node parent)
    {
        var size = CollectionLayout.AvatarCard;
        var card = parent.AddChild(new Node("btnAvater")).Place(0, 0, size.X, size.Y);
        card.AddComponent(new Image { Color = Color.White, CornerRadius = 24 });
        var bg = card.AddChild(new Node("imgBG")).Stretch(6, 6, 6, 6);
        var bgImage = Add(bg, new Image { RaycastTarget = false, Color = Color.White, PictureOnly = true });
        var avatar = card.AddChild(new Node("imgAvater")).Place(0, 26, CollectionLayout.AvatarPicture, CollectionLayout.AvatarPicture);
        var avatarImage = Add(avatar, new Image { RaycastTarget = false, PreserveAspect = true, PictureOnly = true });
        // The centre, -184 + 6 + 29 = -149, rests the ribbon on the lower edge of the background,
        // which is inset by the same 6 units.
        var ribbon = SceneKit.Panel(card, "Ribbon", 0, -size.Y / 2 + 6 + CollectionLayout.AvatarNameH / 2, size.X - 12, CollectionLayout.AvatarNameH,
            Color.White.WithAlpha(0.88f), 0);
        var name = SceneText.Label(ribbon, "txtName", "", CollectionLayout.AvatarNameSize, Palette.DeepRose).Stretch();
        var ctrl = Add(card, new btnAvaterCtrl_cllc { m_BG = bgImage, m_Btn = avatarImage, m_txtName = name.GetComponent<Text>() });
        card.AddComponent<Button>().AddListener(ctrl.TapButton);
        return card;
    }

    private static Node ChoiceLayer(Node root)
    {
        var layer = SceneKit.HiddenLayer(root, "L_SelectAva");
        var shade = layer.AddChild(new Node("Backdrop")).Stretch();
        shade.AddComponent(new Image { Color = CollectionLayout.Shade });
        var card = SceneKit.Panel(layer, "Card", 0, 0, CollectionLayout.ChoiceCardW, CollectionLayout.ChoiceCardH, Palette.Cream, 40);
        // Touches on the card's empty areas stop here instead of reaching what lies behind it.
        card.GetComponent<Image>()!.RaycastTarget = true;
        SceneText.Label(card, "Title", "アバターをえらぶ", 34, Palette.DeepRose).Place(0, CollectionLayout.ChoiceCardH / 2 - 56, 500, 50);

        // Being 12 larger than the picture and added before it, the panel shows as a white border
        // 6 wide.
        var frame = SceneKit.Panel(card, "Frame", 0, CollectionLayout.ChoiceBgY, CollectionLayout.ChoiceBgW + 12, CollectionLayout.ChoiceBgH + 12, Color.White, 28);
        var bg = card.AddChild(new Node("imgAvatarBG")).Place(0, CollectionLayout.ChoiceBgY, CollectionLayout.ChoiceBgW, CollectionLayout.ChoiceBgH);
        var bgImage = Add(bg, new Image { RaycastTarget = false, PictureOnly = true });
        var avatar = card.AddChild(new Node("imgAvatar")).Place(0, CollectionLayout.ChoiceBgY, CollectionLayout.ChoiceAvatar, CollectionLayout.ChoiceAvatar);
        var avatarImage = Add(avatar, new Image { RaycastTarget = false, PreserveAspect = true, PictureOnly = true });
        _ = frame;

        var current = SceneKit.Panel(card, "Current", 0, CollectionLayout.ChoiceBgY + CollectionLayout.ChoiceBgH / 2 - 30, 150, 40, Palette.DeepRose.WithAlpha(0.9f), 20);
        SceneText.Label(current, "Label", "設定中", 20, Color.White).Stretch();
        var name = SceneText.Label(card, "txtName", "", CollectionLayout.ChoiceNameSize, Palette.Cocoa).Place(0, CollectionLayout.ChoiceNameY, 520, 52);

        // Created before the buttons so that its methods can be passed to them directly.
        var ctrl = Add(layer, new L_SelectCtrl_cllc
        {
            m_imgAvatar = avatarImage, m_imgAvatarBG = bgImage, m_txtName = name.GetComponent<Text>(), m_Current = current,
        });
        // Left and right browse the avatars here, so the focus ring leaves them to the view while it is open.
        layer.AddComponent<ArrowKeysOwner>();
        SceneKit.PillButton(card, "btnLeft", "‹", -CollectionLayout.ArrowX, CollectionLayout.ChoiceBgY, CollectionLayout.ArrowSize, CollectionLayout.ArrowSize,
            Palette.Rose, ctrl.TapBtnLeft, 44);
        SceneKit.PillButton(card, "btnRight", "›", CollectionLayout.ArrowX, CollectionLayout.ChoiceBgY, CollectionLayout.ArrowSize, CollectionLayout.ArrowSize,
            Palette.Rose, ctrl.TapBtnRight, 44);
        SceneKit.PillButton(card, "btnDecision", "このアバターにする", 0, CollectionLayout.DecideY, CollectionLayout.DecideW, CollectionLayout.DecideH,
            Palette.DeepRose, ctrl.TapDecision, 28);
        var close = SceneKit.PillButton(card, "btnClose", "とじる", 0, CollectionLayout.CloseY, 200, 60, Palette.Rose, () => { }, 24);
        var closer = Add(close.Node, new btnCloseCtrl_com { m_Layer = layer });
        close.AddListener(closer.TapButton);
        Add(close.Node, new KeyShortcut(Key.Escape, Key.Backspace));
        return layer;
    }
}
