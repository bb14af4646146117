/*
 * Builds the story scene's node tree from the canvas-unit numbers in StoryLayout. Build makes
 * StoryManager first, then has one builder per layer create the nodes, attach the controller and
 * fill its fields, and stores the returned layer in the manager. The list layers start hidden;
 * SceneBackCtrl_story, added at the end, asks StoryManager to show one of them when it starts.
 * Texts that depend on the selection are left empty for the controllers, and PictureSlot_story
 * components fetch pictures that are not decoded yet.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The story screen's layout numbers (canvas units, y up, centre origin).</summary>
public static class StoryLayout
{
    public const int MainEpisodes = ScenarioNames.MainEpisodes, EventEpisodes = ScenarioNames.EventEpisodes;
    // The title stands under the back and menu buttons of the top edge.
    public const float TitleY = 436, TitleX = 0, TitleSize = 38;

    // The list rows, shared by both lists.
    public const float RowW = 540, RowH = 92, RowStep = 106, RowRadius = 24, ListPad = 10;
    /// <summary>
    /// The state mark spans 154 to 246 from the row's centre (200 ± 46), inside the row's half
    /// width of 270. The label's right inset of MarkW + 40 ends it at 138, which leaves 16 units
    /// between them.
    /// </summary>
    public const float LabelX = 34, LabelSize = 25, MarkW = 92, MarkH = 40, MarkX = 200;
    public const float ListW = 580, ListRadius = 36;

    // The main list: the header card, then the list down to the bottom edge.
    public const float HeaderY = 266, HeaderH = 236, HeaderW = 580;
    /// <summary>
    /// With its 12 units of frame the picture reaches from -287 to -105 in a card of half width
    /// 290, and the name plate starts at -94. Widening either one needs the other moved.
    /// </summary>
    public const float PictureX = -196, PictureW = 170, PictureH = 216;
    public const float PlateX = 86, PlateY = 74, PlateW = 360, PlateH = 94;
    public const float ValueX = 62;
    /// <summary>
    /// The two ending rows are centred at -58 and -98. With a height of 34 the lower one ends at
    /// -115, just inside the card's lower edge at -118, so a third row would not fit.
    /// </summary>
    public const float PointsX = 86, PointY = -8, EndY = -58, EndStep = 40;
    /// <summary>
    /// The header card ends at 266 - 118 = 148, so the main list starts 16 units below it.
    /// </summary>
    public const float MainListTop = 132, ListBottom = -548;

    // The event overview.
    public const float BannerY = 296, BannerW = 560, BannerH = 187;
    public const float SummaryY = 90, SummaryW = 560, SummaryH = 190, SummarySize = 23;
    public const float PrologueY = -66, PrologueW = 400, PrologueH = 80;
    /// <summary>
    /// Three cards of 176 at a step of 192 leave gaps of 16 and span 560 together, the same width
    /// as the summary card.
    /// </summary>
    public const float CharaY = -320, CharaW = 176, CharaH = 250, CharaStep = 192;

    // A character's event list: the event's name, its banner with the name plate over its lower edge, the summary.
    public const float EventBannerY = 304, EventBannerW = 510, EventBannerH = 170;
    /// <summary>
    /// The plate reaches from 181 to 247 and the banner's lower edge is at 219, so 28 units of the
    /// plate lie on the banner.
    /// </summary>
    public const float EventPlateX = -140, EventPlateY = 214, EventPlateW = 250, EventPlateH = 66;
    public const float EventSummaryY = 146, EventSummaryW = 560, EventSummaryH = 84, EventSummarySize = 18;
    /// <summary>
    /// The summary box ends at 146 - 42 = 104, which leaves 10 units above the list.
    /// </summary>
    public const float EventListTop = 94;

    // A locked row lies under a pale veil with a padlock; the lock's cut-outs take the veiled row's colour.
    public static readonly Color LockVeil = Palette.Hex("#E9DEDCC8");
    /// <summary>
    /// Derived by laying LockVeil over a white row: at alpha C8 (200/255) red becomes 255 - 22 ×
    /// 0.78, about 238 or EE, and green and blue come to about E5 and E4. If the row's white or the
    /// veil changes, work this out again, or the padlock's holes will show as patches.
    /// </summary>
    public static readonly Color LockHole = Palette.Hex("#EEE6E4");

    public const float CompleteW = 580, CompleteH = 820, CompleteSize = 22;
    public const float NoticeY = -440, NoticeW = 560, NoticeH = 96;
}

/// <summary>
/// The story scene: the event overview, a character's event list and main-story list, the completion
/// message and the notice line, with the back button and the common menu.
/// </summary>
public static class StorySceneBuilder
{
    /// <summary>
    /// The order of the calls matters: the button group holder comes before the lists that fill it,
    /// and the notice and completion message are added to the canvas after the lists they have to
    /// cover.
    /// </summary>
    public static void Build(Scene scene)
    {
        SceneKit.AddManagers(scene);
        var manager = scene.CreateRoot("StoryManager").AddComponent<StoryManager>();
        manager.Titles = EpisodeTitles.Load();
        var root = scene.CreateRoot("Canvas").Stretch();
        SceneKit.Background(root, Palette.Cream, Palette.Blush);
        SceneKit.Bubbles(root, seed: (int)Enums.Scenes.StoryScene + 10);

        // The long-lived data manager keeps the people's pictures; the lists show them by reference.
        var dm = DataManager.Instance;
        // The picture slots keep these array objects, so a picture put into an entry later is
        // still found, while a new array assigned to the data manager would not be. Without a data
        // manager the arrays are empty.
        var plates = dm?.m_NamePlates ?? new Sprite?[0];
        var profiles = dm?.m_Profiles ?? new Sprite?[0];
        // The two list builders store their content nodes here: the event list in m_EventBtns_01,
        // the main list in m_NormalBtns.
        var buttons = root.AddChild(new Node("EpisodeBtns")).AddComponent<EpisodeBtnsCtrl_story>();
        manager.m_LEvent = BuildEventOverview(root, profiles);
        manager.m_LCharEvent = BuildCharEvent(root, plates, buttons);
        manager.m_LCharMain = BuildCharMain(root, plates, profiles, buttons);

        var back = SceneKit.BackButton(root).GetComponent<btnBackCtrl_com>()!;
        // StepBack returns true when it has dealt with the step itself, for instance by going from
        // a character's event list to the overview; on false the button's usual way back applies.
        back.m_StepBack = SceneBackCtrl_story.StepBack;
        SceneKit.CommonMenu(root);

        manager.m_Notice = BuildNotice(root);
        manager.m_LComplete = BuildComplete(root);

        var fade = SceneKit.AddFadeLayer(scene);
        // The fade layer is set in the initializer so that it is there when Start runs, which
        // registers it with the data manager, opens the list and begins the fade.
        scene.CreateRoot("SceneBack").AddComponent(new SceneBackCtrl_story { m_LFade = fade });
    }

    // --- the event overview -----------------------------------------------------------------------

    private static Node BuildEventOverview(Node root, Sprite?[] profiles)
    {
        var layer = SceneKit.HiddenLayer(root, "L_Event");
        var ctrl = layer.AddComponent<LEventCtrl_story>();
        Title(layer, "イベントストーリー");

        var frame = SceneKit.Panel(layer, "BannerFrame", 0, StoryLayout.BannerY, StoryLayout.BannerW + 16, StoryLayout.BannerH + 16, Palette.Card, 28);
        ctrl.m_Banner = Picture(frame, "img_Banner", 0, 0, StoryLayout.BannerW, StoryLayout.BannerH);
        // The event is looked up when the slot asks, not while building, so a selection made after
        // Build still counts. The slot fills only an empty image: once a banner is set, a later
        // change of m_SelectEvent does not reach it through here.
        Slot(ctrl.m_Banner, () => DataManager.Instance is { } dm ? dm.GetEventDataFromNum(dm.m_SelectEvent).m_Banner : null);

        var summary = SceneKit.Panel(layer, "SummaryCard", 0, StoryLayout.SummaryY, StoryLayout.SummaryW, StoryLayout.SummaryH, Palette.Card, 28);
        ctrl.m_Summary = Body(summary, "txt_Summary", StoryLayout.SummarySize, 28, 20);

        SceneKit.PillButton(layer, "btn_Prologue", "プロローグを読む", 0, StoryLayout.PrologueY, StoryLayout.PrologueW, StoryLayout.PrologueH,
            Palette.DeepRose, ctrl.TapBtnPrologue, 28);
        SceneText.Label(layer, "txt_Choose", "だれの物語を読む？", 24, Palette.DeepRose).Place(0, StoryLayout.PrologueY - 90, 400, 40);

        var cast = ScenarioNames.LoveInterests;
        for (var i = 0; i < cast.Length; i++)
        {
            // A copy for each turn, because the picture lambda below runs later. A for variable is
            // shared by all turns, so capturing i would make each card read the index after the
            // last.
            var c = cast[i];
            // i - 1 centres exactly three cards, at -192, 0 and 192; a cast of another size needs
            // a different offset.
            var card = layer.AddChild(new Node($"btn_Chara{i}")).Place((i - 1) * StoryLayout.CharaStep, StoryLayout.CharaY, StoryLayout.CharaW, StoryLayout.CharaH);
            card.AddComponent(new Image { Color = Color.White, CornerRadius = 26 });
            var chara = card.AddComponent(new btnCharaCtrl_story { m_CharaNum = c });
            card.AddComponent<Button>().AddListener(chara.TapBtnON);
            // The face covers -68 to 112 of a card that reaches from -125 to 125, and the name
            // below it ends at -79.
            var face = Picture(card, "img_Face", 0, 22, StoryLayout.CharaW - 20, StoryLayout.CharaH - 70);
            Slot(face, () => StoryPictures.Face(StoryLists.Entry(profiles, c)));
            SceneText.Label(card, "txt_Name", ShortName(c), 24, Palette.Cocoa).Place(0, -StoryLayout.CharaH / 2 + 28, StoryLayout.CharaW, 36);
        }
        return layer;
    }

    // --- a character's event list ------------------------------------------------------------------

    private static Node BuildCharEvent(Node root, Sprite?[] plates, EpisodeBtnsCtrl_story groups)
    {
        var layer = SceneKit.HiddenLayer(root, "L_CharEvent");
        var ctrl = layer.AddComponent<LCharEventBackCtrl_story>();
        ctrl.m_Names = plates;
        ctrl.m_txtTitle = SceneText.Label(layer, "txt_Title", "", StoryLayout.TitleSize - 6, Palette.DeepRose)
            .Place(StoryLayout.TitleX, StoryLayout.TitleY, 560, 64).GetComponent<Text>();
        var frame = SceneKit.Panel(layer, "BannerFrame", 0, StoryLayout.EventBannerY, StoryLayout.EventBannerW + 14, StoryLayout.EventBannerH + 14, Palette.Card, 24);
        ctrl.m_Banner = Picture(frame, "img_Banner", 0, 0, StoryLayout.EventBannerW, StoryLayout.EventBannerH);
        // This banner comes from the event data StoryManager holds, whereas the overview's slot
        // looks the event up by m_SelectEvent. The Exists check lets the slot go on asking instead
        // of failing when there is no manager.
        Slot(ctrl.m_Banner, () => StoryManager.Exists ? StoryManager.Instance!.m_EventData.m_Banner : null);
        ctrl.m_NamePlate = Picture(layer, "img_NamePlate", StoryLayout.EventPlateX, StoryLayout.EventPlateY, StoryLayout.EventPlateW, StoryLayout.EventPlateH);
        ctrl.m_NamePlate.PreserveAspect = true;
        Slot(ctrl.m_NamePlate, () => StoryLists.Entry(plates, DataManager.Instance?.m_SelectChara ?? Enums.Character.None));
        var summary = layer.AddChild(new Node("txt_Summary")).Place(0, StoryLayout.EventSummaryY, StoryLayout.EventSummaryW, StoryLayout.EventSummaryH);
        ctrl.m_txtSummary = summary.AddComponent(new Text
        {
            FontSize = (int)StoryLayout.EventSummarySize, Color = Palette.Cocoa, Alignment = TextAnchor.MiddleCenter, Wrap = true, LineSpacing = 1.3f,
        });
        var (scroll, content) = List(layer, StoryLayout.EventListTop, StoryLayout.EventEpisodes);
        ctrl.m_Scroll = scroll;
        ctrl.m_Btns = Rows<btnEpisodeCtrl_story>(content, StoryLayout.EventEpisodes);
        groups.m_EventBtns_01 = content;
        return layer;
    }

    // --- a character's main-story list --------------------------------------------------------------

    private static Node BuildCharMain(Node root, Sprite?[] plates, Sprite?[] profiles, EpisodeBtnsCtrl_story groups)
    {
        var layer = SceneKit.HiddenLayer(root, "L_CharMain");
        var ctrl = layer.AddComponent<LCharMainBackCtrl_story>();
        ctrl.m_Headers = plates;
        ctrl.m_Characters = profiles;
        Title(layer, "メインストーリー");

        var card = SceneKit.Panel(layer, "HeaderCard", 0, StoryLayout.HeaderY, StoryLayout.HeaderW, StoryLayout.HeaderH, Palette.Card, 32);
        SceneKit.Panel(card, "PictureFrame", StoryLayout.PictureX, 0, StoryLayout.PictureW + 12, StoryLayout.PictureH + 12, Palette.Blush, 20);
        ctrl.m_imgCharacter = Picture(card, "img_Character", StoryLayout.PictureX, 0, StoryLayout.PictureW, StoryLayout.PictureH);
        ctrl.m_imgCharacter.PreserveAspect = true;
        // Bust cuts out the middle 60% of the width and half the height, starting 4% below the
        // top. It returns null while the profile is missing, so the slot tries again on the next
        // frame. m_SelectMem is read at that moment, after the controller may have changed it.
        Slot(ctrl.m_imgCharacter, () => StoryPictures.Bust(StoryLists.Entry(profiles, ctrl.m_SelectMem)));
        ctrl.m_Header = Picture(card, "img_Header", StoryLayout.PlateX, StoryLayout.PlateY, StoryLayout.PlateW, StoryLayout.PlateH);
        ctrl.m_Header.PreserveAspect = true;
        Slot(ctrl.m_Header, () => StoryLists.Entry(plates, ctrl.m_SelectMem));

        var points = card.AddChild(new Node("Points")).Place(StoryLayout.PointsX, StoryLayout.PointY, StoryLayout.PlateW, 44);
        Caption(points, "txt_PointCaption", "親密度", -78, 22);
        ctrl.m_txtPoint = Value(points, "txt_Point", StoryLayout.ValueX, 34, Palette.DeepRose);
        (string caption, string name)[] ends = { ("スウィートエンドまで", "txt_SEnd"), ("プレミアムエンドまで", "txt_PEnd") };
        for (var i = 0; i < ends.Length; i++)
        {
            var row = card.AddChild(new Node($"End{i}")).Place(StoryLayout.PointsX, StoryLayout.EndY - i * StoryLayout.EndStep, StoryLayout.PlateW, 36);
            SceneKit.Panel(row, "Back", 0, 0, StoryLayout.PlateW, 34, Palette.Blush.WithAlpha(0.45f), 17);
            Caption(row, "txt_Caption", ends[i].caption, -78, 19);
            var value = Value(row, ends[i].name, StoryLayout.ValueX, 22, Palette.Cocoa);
            // The position in ends decides the field: the first row feeds m_txtSEnd, the second
            // m_txtPEnd. Reordering the captions alone would put the numbers under the wrong
            // ending.
            if (i == 0) ctrl.m_txtSEnd = value; else ctrl.m_txtPEnd = value;
        }

        var (scroll, content) = List(layer, StoryLayout.MainListTop, StoryLayout.MainEpisodes);
        ctrl.m_Scroll = scroll;
        ctrl.m_EpisodeBtns = Rows<btnMainEpisodeCtrl_story>(content, StoryLayout.MainEpisodes);
        groups.m_NormalBtns = content;
        return layer;
    }

    // --- the list and its rows -------------------------------------------------------------------------

    /// <summary>A scrolling list from <paramref name="top"/> down to the common menu, tall enough for its rows.</summary>
    private static (ScrollView scroll, Node content) List(Node layer, float top, int rows)
    {
        // For the main list this is 132 + 548 = 680, and the card's centre lies at 132 - 340 =
        // -208. Moving the top thus changes the height and keeps the lower edge in place.
        var height = top - StoryLayout.ListBottom;
        var card = SceneKit.Panel(layer, "ListCard", 0, top - height / 2, StoryLayout.ListW, height, Palette.Card.WithAlpha(0.55f), StoryLayout.ListRadius);
        var view = card.AddChild(new Node("ListView")).Stretch(0, 8, 0, 8);
        // The gaps between rows still catch a drag.
        view.AddComponent(new Blocker());
        var scroll = view.AddComponent(new ScrollView());
        var content = view.AddChild(new Node("ListContent"));
        // Anchors and pivot on the upper edge make position zero mean that the first row is in
        // view, and let the content grow downwards. As the anchors span the view's width, a
        // SizeDelta of 0 in x means exactly that width.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Each row brings a full step, so the gap after the last one is taken off again. Three
        // rows give 318 + 20 - 14 = 324, which is 10 + 3 × 92 + 2 × 14 + 10.
        content.SizeDelta = new Vector2(0, rows * StoryLayout.RowStep + 2 * StoryLayout.ListPad - (StoryLayout.RowStep - StoryLayout.RowH));
        content.AnchoredPosition = Vector2.Zero;
        // Rows out of sight cost nothing to draw.
        content.AddComponent<CullOutsideClip>();
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>
    /// Returns the buttons from top to bottom, so index i is the row i steps down, while the node
    /// names count from 1 (index 0 is Episode01).
    /// </summary>
    private static T[] Rows<T>(Node content, int count) where T : EpisodeButton_story, new()
    {
        var rows = new T[count];
        for (var i = 0; i < count; i++)
        {
            var row = content.AddChild(new Node($"Episode{i + 1:00}"));
            row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 1);
            row.Pivot = new Vector2(0.5f, 1);
            row.SizeDelta = new Vector2(StoryLayout.RowW, StoryLayout.RowH);
            // Measured down from the content's upper edge: row 0 starts at -10 and row 2 at -222.
            // That third row ends at -314, which leaves the lower padding of 10 in a content of
            // 324.
            row.AnchoredPosition = new Vector2(0, -StoryLayout.ListPad - i * StoryLayout.RowStep);
            // The children have to exist before the component that finds them by name is added,
            // and before the FindChild below, whose result is used without a null check.
            EpisodeRow(row);
            rows[i] = row.AddComponent(new T());
            var ctrl = rows[i];
            row.FindChild(EpisodeButton_story.ButtonName)!.GetComponent<Button>()!.AddListener(ctrl.TapBtnEpisode);
        }
        return rows;
    }

    /// <summary>The children an episode button finds by name: the button with its label, the new and read marks, the lock cover.</summary>
    private static void EpisodeRow(Node row)
    {
        var btn = row.AddChild(new Node(EpisodeButton_story.ButtonName)).Stretch();
        btn.AddComponent(new Image { Color = Color.White, CornerRadius = StoryLayout.RowRadius });
        btn.AddComponent<Button>();
        // The accent strip ends at -254 and the label starts at -236, both measured from the row's
        // centre.
        SceneKit.Panel(btn, "Accent", -StoryLayout.RowW / 2 + 12, 0, 8, StoryLayout.RowH - 36, Palette.Rose, 4);
        var label = btn.AddChild(new Node(EpisodeButton_story.LabelName)).Stretch(StoryLayout.LabelX, 0, StoryLayout.MarkW + 40, 0);
        label.AddComponent(new Text { FontSize = (int)StoryLayout.LabelSize, Color = Palette.Cocoa, Alignment = TextAnchor.MiddleLeft, Bold = true });

        // The new and read marks take the same place, so showing both at once would lay one over
        // the other.
        var fresh = SceneKit.Panel(row, EpisodeButton_story.NewName, StoryLayout.MarkX, 0, StoryLayout.MarkW, StoryLayout.MarkH, Palette.Rose, StoryLayout.MarkH / 2);
        SceneText.Label(fresh, "Label", "NEW", 20, Color.White).Stretch();
        var read = SceneKit.Panel(row, EpisodeButton_story.ReadName, StoryLayout.MarkX, 0, StoryLayout.MarkW, StoryLayout.MarkH, Palette.Butter, StoryLayout.MarkH / 2);
        SceneText.Label(read, "Label", "既読", 19, Palette.Cocoa.WithAlpha(0.8f)).Stretch();

        // The cover is a sibling of the button and the last child of the row, so it lies over the
        // label and both marks; it has to stay after them.
        var cover = row.AddChild(new Node(EpisodeButton_story.LockName)).Stretch();
        // The cover catches the touch, so a locked episode can't be started.
        cover.AddComponent(new Image { Color = StoryLayout.LockVeil, CornerRadius = StoryLayout.RowRadius });
        LockIcon(cover, StoryLayout.MarkX, 8);
        SceneText.Label(cover, "txt_Lock", "未開放", 15, Palette.Cocoa.WithAlpha(0.75f), bold: false).Place(StoryLayout.MarkX, -28, 120, 24);
        // Hidden at first, so a row without a state yet looks like an ordinary one with no mark.
        foreach (var n in new[] { fresh, read, cover }) n.SetActive(false);
    }

    /// <summary>A padlock of rounded shapes: the shackle as a ring (an outline left by an inner cut-out), the body below.</summary>
    private static void LockIcon(Node parent, float x, float y)
    {
        var icon = parent.AddChild(new Node("Lock")).Place(x, y, 34, 40);
        // The order of the four panels makes the shape. The hole (12 × 20) leaves 5 units of the
        // shackle at the sides and top, and the body, reaching up to 4, then covers the hole's
        // lower end, which starts at -4.
        SceneKit.Panel(icon, "Shackle", 0, 8, 22, 26, Palette.Cocoa, 11);
        SceneKit.Panel(icon, "ShackleHole", 0, 6, 12, 20, StoryLayout.LockHole, 6);
        SceneKit.Panel(icon, "Body", 0, -7, 30, 22, Palette.Cocoa, 6);
        SceneKit.Panel(icon, "KeyHole", 0, -7, 5, 10, StoryLayout.LockHole, 2.5f);
    }

    // --- the completion message and the notice line ---------------------------------------------------

    private static Node BuildComplete(Node root)
    {
        var layer = SceneKit.HiddenLayer(root, "L_Complete");
        // The tint fills the whole layer, dims the list behind the card and gives the button below
        // its full touch area.
        layer.AddComponent(new Image { Color = Palette.Cocoa.WithAlpha(0.55f) });
        var ctrl = layer.AddComponent<LCompleteBackCtrl_story>();
        // A tap anywhere on the layer closes it.
        layer.AddComponent<Button>().AddListener(ctrl.TapClose);
        // The shortcut works through the button, so it belongs on the same node.
        layer.AddComponent(new KeyShortcut(Key.Escape));
        var card = SceneKit.Panel(layer, "Card", 0, 20, StoryLayout.CompleteW, StoryLayout.CompleteH, Palette.Cream, 44);
        SceneText.Label(card, "txt_Title", "COMPLETE", 52, Palette.Rose).Place(0, StoryLayout.CompleteH / 2 - 70, 500, 70);
        SceneKit.Panel(card, "Rule", 0, StoryLayout.CompleteH / 2 - 116, 140, 4, Palette.Rose, 2);
        // The title and rule take the upper 118 units of the card and the closing hint the lower
        // 61; the vertical insets keep the message clear of both.
        var body = card.AddChild(new Node("txt_Complete")).Stretch(36, 96, 36, 150);
        ctrl.m_txtComplete = body.AddComponent(new Text
        {
            FontSize = (int)StoryLayout.CompleteSize, Color = Palette.Cocoa, Alignment = TextAnchor.MiddleCenter, Wrap = true, LineSpacing = 1.4f,
        });
        SceneText.Label(card, "txt_Close", "タップでとじる", 20, Palette.Rose, bold: false).Place(0, -StoryLayout.CompleteH / 2 + 44, 300, 34);
        return layer;
    }

    private static StoryNotice_story BuildNotice(Node root)
    {
        var n = SceneKit.Panel(root, "Notice", 0, StoryLayout.NoticeY, StoryLayout.NoticeW, StoryLayout.NoticeH, Palette.DeepRose.WithAlpha(0.92f), StoryLayout.NoticeH / 2);
        // The notice covers -488 to -392, where list rows or character cards lie, so it lets
        // touches through to them. The group also fades the panel and its text as one.
        var group = n.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var text = n.AddChild(new Node("txt_Notice")).Stretch(30, 0, 30, 0);
        var notice = n.AddComponent(new StoryNotice_story
        {
            m_Group = group,
            m_Text = text.AddComponent(new Text { FontSize = 22, Color = Color.White, Alignment = TextAnchor.MiddleCenter, Wrap = true, Bold = true }),
        });
        // Switched off only after the fields are filled; Show switches it on again.
        n.SetActive(false);
        return notice;
    }

    // --- small pieces ------------------------------------------------------------------------------------

    private static void Title(Node layer, string text) =>
        SceneText.Label(layer, "txt_Title", text, StoryLayout.TitleSize, Palette.DeepRose).Place(StoryLayout.TitleX, StoryLayout.TitleY, 560, 64);

    /// <summary>
    /// Pictures don't take touches, so a tap on a face reaches the card's button behind it.
    /// </summary>
    private static Image Picture(Node parent, string name, float x, float y, float w, float h)
    {
        var n = parent.AddChild(new Node(name)).Place(x, y, w, h);
        return n.AddComponent(new Image { Color = Color.White, RaycastTarget = false, PictureOnly = true });
    }

    /// <summary>
    /// The size is cut to a whole number, so a fraction in a layout constant is lost.
    /// </summary>
    private static Text Body(Node card, string name, float size, float side, float vertical, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var n = card.AddChild(new Node(name)).Stretch(side, vertical, side, vertical);
        return n.AddComponent(new Text { FontSize = (int)size, Color = Palette.Cocoa, Alignment = align, Wrap = true, LineSpacing = 1.45f });
    }

    /// <summary>
    /// Centred at -78, the 200-wide box starts at -178, just inside a plate 360 wide. The ten
    /// full-width characters of the ending captions need about 190 units at size 19, so a longer
    /// caption or larger type would outgrow it.
    /// </summary>
    private static void Caption(Node parent, string name, string text, float x, float size)
    {
        var n = parent.AddChild(new Node(name)).Place(x, 0, 200, size * 1.6f);
        n.AddComponent(new Text { text = text, FontSize = (int)size, Color = Palette.Cocoa, Alignment = TextAnchor.MiddleLeft, Bold = true });
    }

    /// <summary>
    /// The counterpart of Caption: the two boxes overlap in the middle, and it is the right
    /// alignment here against the left one there that keeps the texts apart. A long value can run
    /// into its caption.
    /// </summary>
    private static Text Value(Node parent, string name, float x, float size, Color color)
    {
        var n = parent.AddChild(new Node(name)).Place(x, 0, 200, size * 1.6f);
        return n.AddComponent(new Text { FontSize = (int)size, Color = color, Alignment = TextAnchor.MiddleRight, Bold = true });
    }

    /// <summary>
    /// A character without a case gets an empty label instead of an exception.
    /// </summary>
    private static string ShortName(Enums.Character c) => c switch
    {
        Enums.Character.Zenji => "善治",
        Enums.Character.Kouki => "光輝",
        Enums.Character.Rensuke => "蓮介",
        _ => "",
    };

    /// <summary>
    /// The source is called each frame until it returns a picture, so it must return null, not
    /// throw, while its data is missing. It should also stay cheap, as the crops make a new sprite
    /// on each successful call.
    /// </summary>
    private static void Slot(Image image, Func<Sprite?> source) =>
        image.Node.AddComponent(new PictureSlot_story { m_Image = image, m_Source = source });
}
