/*
 * Builds the character scene as a tree of nodes in one pass and wires its controllers together by
 * reference. Build creates the managers first, because Roulette takes its pictures from
 * CharacterManager while it builds, and then stores the roulette ring and the profile layer in
 * that manager. From there the controllers find the layers through CharacterManager.Instance: a
 * tap on the front portrait or name plate leads to ShowLSelectOne, which activates and fills the
 * hidden profile layer. The layout constants depend on the seat positions in RollMemberCtrl_chara,
 * so change the two together.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The character screen's layout numbers (canvas units, y up, centre origin).</summary>
public static class CharacterLayout
{
    /// <summary>
    /// Portrait size at scale 1, the front seat; the other seats scale by 0.5, giving 135 by 225.
    /// </summary>
    public const float RouletteY = 50, PortraitW = 270, PortraitH = 450;
    /// <summary>
    /// The front portrait's centre is at 50 - 275 = -225, so its lower edge is -450; a plate 110
    /// high at -395 ends at the same edge.
    /// </summary>
    public const float NamePlateY = -395;
    /// <summary>
    /// 275 is the front seat's drop below the ring's centre, so the arrows sit level with the
    /// middle of the front portrait.
    /// </summary>
    public const float ArrowX = 250, ArrowY = RouletteY - 275, ArrowSize = 96, ArrowLabelSize = 48;

    public const float ProfileY = 100, ProfileW = 384, ProfileH = 640;
    public const float VoiceStep = 115, VoiceSize = 96, VoiceLabelSize = 26;
    public const float CardY = -350, CardW = 580, CardH = 140, CardRadius = 32;
    /// <summary>
    /// The card ends at -350 - 70 = -420 and this button starts at -472 + 38 = -434, leaving 14
    /// units between them.
    /// </summary>
    public const float ReadY = -472, ReadW = 360, ReadH = 76;

    public static readonly Color Ink = Palette.Cocoa;
}

/// <summary>
/// The character screen: a roulette of the four persons' portraits with arrows and the front person's name
/// plate, and the profile layer over it with the large picture, three sample voices and the way into the story.
/// </summary>
public static class CharacterSceneBuilder
{
    /// <summary>The scene's own order: the heroine in front, the love interests around her.</summary>
    private static readonly (int seat, CharacterManager.Chara person)[] Portraits =
    {
        (1, CharacterManager.Chara.Yuzu), (2, CharacterManager.Chara.Zenji),
        (3, CharacterManager.Chara.Kouki), (4, CharacterManager.Chara.Rensuke),
    };

    /// <summary>
    /// The column's height and the (2 - i) row formula in ProfileLayer assume three buttons, so
    /// they must change along with this count.
    /// </summary>
    public const int SampleVoices = 3;

    public static void Build(Scene scene)
    {
        SceneKit.AddManagers(scene);
        // CharacterManager.Start hands its voice filter to VoiceManager.Instance and silently
        // skips that when there is none, so the scene needs this node.
        scene.CreateRoot("VoiceManager").AddComponent<VoiceManager>();
        var cm = scene.CreateRoot("CharacterManager").AddComponent<CharacterManager>();
        var root = scene.CreateRoot("Canvas").Stretch();
        SceneKit.Background(root, Palette.Cream, Palette.Peach);
        SceneKit.Bubbles(root, seed: (int)Enums.Scenes.CharacterScene + 10);
        SceneKit.Heading(root, "キャラクター", "CHARACTER");

        cm.m_LSelect = Roulette(root, cm);
        SceneKit.BackButton(root);
        SceneKit.CommonMenu(root);
        cm.m_LSelectOne = ProfileLayer(root);

        // Its Start uses m_LFade and may open the profile through the manager's m_LSelectOne, so
        // both have to be set during the build.
        var back = root.AddChild(new Node("SceneBack")).AddComponent<SceneBackCtrl_chara>();
        back.m_LFade = SceneKit.AddFadeLayer(scene);
    }

    /// <summary>
    /// Attaches a component whose fields the caller has already set, and returns it in its own type
    /// so that it can be wired further.
    /// </summary>
    private static T Add<T>(Node n, T c) where T : Component
    {
        n.AddComponent(c);
        return c;
    }

    private static Node Roulette(Node root, CharacterManager cm)
    {
        var layer = root.AddChild(new Node("L_Select")).Stretch();
        // Left and right turn the roulette rather than move the focus ring.
        layer.AddComponent<ArrowKeysOwner>();
        var ring = layer.AddChild(new Node("Roulette")).Place(0, CharacterLayout.RouletteY, 0, 0);
        // Each portrait stores its seat's order as a negative depth, so a turn changes which one
        // overlaps the others without reordering the children.
        ring.SortChildrenByDepth = true;
        var roulette = Add(ring, new LSelectBackCtrl_chara());
        roulette.m_Members = Portraits.Select(p =>
        {
            var n = ring.AddChild(new Node($"Member{p.person}")).Place(0, 0, CharacterLayout.PortraitW, CharacterLayout.PortraitH);
            var image = Add(n, new Image { Sprite = cm.GetProfile((int)p.person), PreserveAspect = true, PictureOnly = true });
            var member = Add(n, new RollMemberCtrl_chara { m_No = p.seat, m_Character = p.person });
            // Applies position, scale and depth from m_No, so it needs both the number and the
            // node; seat 2, for example, lands at (-250, 0) at half size.
            member.Place();
            Add(n, new Button { Target = image }).AddListener(member.TapButton);
            return member;
        }).ToArray();

        var plate = layer.AddChild(new Node("NamePlate")).Place(0, CharacterLayout.NamePlateY, 420, 110);
        roulette.m_NamePlate = Add(plate, new Image { PictureOnly = true });
        Add(plate, new Button()).AddListener(roulette.TapProfile);
        Add(plate, new KeyShortcut(Key.Enter));
        // ChangeNamePlate runs only when a turn brings someone to seat 1, so the plate and the
        // selected person for the opening arrangement are set here by hand.
        var front = Portraits.First(p => p.seat == 1).person;
        if (cm.GetNamePlate((int)front) is { } picture) Tools.SpriteResize(plate, picture);
        cm.m_SelectChara = front;

        // TapLeft raises every seat number: the front portrait goes from 1 to 2, on the left, and
        // the right one wraps from 4 to 1.
        SceneKit.PillButton(layer, "btnLeft", "‹", -CharacterLayout.ArrowX, CharacterLayout.ArrowY, CharacterLayout.ArrowSize, CharacterLayout.ArrowSize,
            Palette.Rose, roulette.TapLeft, CharacterLayout.ArrowLabelSize);
        // TapRight lowers every seat number: the left portrait goes from 2 to 1, and the front one
        // wraps to 4, on the right.
        SceneKit.PillButton(layer, "btnRight", "›", CharacterLayout.ArrowX, CharacterLayout.ArrowY, CharacterLayout.ArrowSize, CharacterLayout.ArrowSize,
            Palette.Rose, roulette.TapRight, CharacterLayout.ArrowLabelSize);
        // The roulette node holds the layer's controller too, so the manager's layer is the ring.
        return ring;
    }

    /// <summary>
    /// Builds the layer with empty texts and no picture; LSelectOneBackCtrl_chara.ShowSelectOne
    /// fills them each time a person is shown.
    /// </summary>
    private static Node ProfileLayer(Node root)
    {
        var layer = root.AddChild(new Node("L_SelectOne")).Stretch();
        var backImage = Add(layer, new Image { Sprite = SceneKit.Gradient(Palette.Cream, Palette.Blush) });
        SceneKit.Bubbles(layer, seed: 77, count: 6);

        var picture = layer.AddChild(new Node("imgProfile")).Place(0, CharacterLayout.ProfileY, CharacterLayout.ProfileW, CharacterLayout.ProfileH);
        var profile = Add(picture, new Image { PreserveAspect = true, RaycastTarget = false, PictureOnly = true });

        // This position is provisional: ShowSelectOne moves the group to x -220 or 220 and shifts
        // the picture 80 units the other way.
        var voices = layer.AddChild(new Node("SampleVoices")).Place(0, 0, CharacterLayout.VoiceSize, 3 * CharacterLayout.VoiceStep);
        SceneText.Label(voices, "Caption", "ボイス", 20, Palette.DeepRose).Place(0, CharacterLayout.VoiceStep + 78, 160, 30);
        for (var i = 1; i <= SampleVoices; i++)
        {
            // Buttons 1, 2 and 3 land at y 115, 0 and -115. The empty action is a placeholder,
            // since the sample controller needs the button's node first.
            var b = SceneKit.PillButton(voices, $"btnVoice{i}", $"♪{i}", 0, (2 - i) * CharacterLayout.VoiceStep,
                CharacterLayout.VoiceSize, CharacterLayout.VoiceSize, Palette.Rose, () => { }, CharacterLayout.VoiceLabelSize);
            var sample = Add(b.Node, new btnSampleVoiceCtrl_chara { m_No = i });
            b.RemoveAllListeners();
            b.AddListener(sample.TapButton);
        }

        var card = SceneKit.Panel(layer, "Card", 0, CharacterLayout.CardY, CharacterLayout.CardW, CharacterLayout.CardH, Palette.Card, CharacterLayout.CardRadius);
        var name = SceneText.Label(card, "txtName", "", 32, Palette.DeepRose).Place(-70, 38, 400, 46);
        name.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
        var reading = SceneText.Label(card, "txtReading", "", 18, Palette.Rose, bold: false).Place(160, 38, 200, 30);
        reading.GetComponent<Text>()!.Alignment = TextAnchor.MiddleRight;
        var body = card.AddChild(new Node("txtProfile")).Stretch(30, 14, 30, 62);
        var bodyText = Add(body, new Text { FontSize = 20, Color = CharacterLayout.Ink, Alignment = TextAnchor.UpperLeft, Wrap = true, LineSpacing = 1.35f });

        var read = SceneKit.PillButton(layer, "btnRead", "ストーリーを読む", 0, CharacterLayout.ReadY, CharacterLayout.ReadW, CharacterLayout.ReadH,
            Palette.DeepRose, () => { }, 30);

        // The controller needs the read button's node and the button needs the controller's
        // method, so its listener is added only afterwards. ShowSelectOne hides the button when
        // the person has no story number (0 to 2).
        var ctrl = Add(layer, new LSelectOneBackCtrl_chara
        {
            m_imgProfile = profile, m_btnRead = read.Node, m_SampleVoiceBtnGroup = voices, m_imgBack = backImage,
            m_txtName = name.GetComponent<Text>(), m_txtReading = reading.GetComponent<Text>(), m_txtProfile = bodyText,
        });
        read.AddListener(ctrl.TapBtnRead);

        var close = SceneKit.PillButton(layer, "btnClose", "‹ もどる", -200, 500, 190, 72, Palette.Rose, () => { });
        var closer = Add(close.Node, new btnCloseCtrl_com { m_Layer = layer });
        // Stops a sample voice that may still be playing; the closer, which holds the layer, gets
        // the tap after it.
        close.AddListener(ctrl.TapBtnBack);
        close.AddListener(closer.TapButton);
        Add(close.Node, new KeyShortcut(Key.Escape, Key.Backspace));
        // Has to start hidden: the roulette ignores the arrow keys for as long as this layer is
        // active.
        layer.SetActive(false);
        return layer;
    }
}
