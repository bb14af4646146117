using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The tutorial's layer over the my page: a blocker, the panel about the prologue, the mask around the prologue
/// button with its highlight, the dark cover and the speech bubble, and the full-screen button that advances it.
/// </summary>
public static class TutorialLayerBuilder
{
    // Narrow enough that the bubbles at the upper right stay on the canvas, with their border.
    public const float BubbleW = 400, BubbleH = 210, BubbleTail = 34, BubbleTextSize = 23;
    /// <summary>The "next" hint inside the bubble, at its lower right (above the tail's side when it hangs down).</summary>
    public const float HintY = -BubbleH / 2 + BubbleTail + 16, HintW = 270, HintH = 24;
    public const float InfoY = 60, InfoW = 560, InfoH = 470, InfoRadius = 40;
    /// <summary>
    /// The highlight reaches 9 units past the button and the hole 16, which leaves a gap of 7
    /// between the ring's box and the dark pieces.
    /// </summary>
    public const float HoleMargin = 16, HighlightMargin = 9, HighlightRadius = 40;

    /// <summary>
    /// These arguments mirror the ones Build passes to BubblePicture.Make; keep them in step, so
    /// that the picture prepared is the one used.
    /// </summary>
    public static void PrepareAhead() => BubblePicture.Prepare((int)BubbleW, (int)BubbleH, (int)BubbleTail, 0.5f, Palette.Cream, Palette.Rose);

    public static TutrialManager Build(Scene scene, ScrollView scroll, Node content)
    {
        var layer = scene.CreateRoot("L_Tutrial").Stretch();
        var noTouch = layer.AddChild(new Node("NoTouch")).Stretch();
        noTouch.AddComponent<GraphicCaster>();

        var (mask, lit) = Mask(layer);
        var manager = new TutrialManager
        {
            m_LTutrial = layer, m_NoTouch = noTouch, m_MaskBtnPrologue = mask, m_tutrial_1 = lit,
            m_Content = content, m_Scroll = scroll,
        };

        var black = layer.AddChild(new Node("FukiBlack")).Stretch();
        black.AddComponent(new Image { Color = Palette.Shade, RaycastTarget = false });
        manager.m_FukiBlack = black;

        var bubble = layer.AddChild(new Node("Fukidashi")).Place(0, 0, BubbleW, BubbleH);
        var picture = bubble.AddChild(new Node("img_Fukidashi")).Stretch();
        picture.AddComponent(new Image { Sprite = BubblePicture.Make((int)BubbleW, (int)BubbleH, (int)BubbleTail, 0.5f, Palette.Cream, Palette.Rose), RaycastTarget = false });
        // The text and the hint keep to the band the body covers whichever way the tail points, so the hint
        // reads on the bubble's own cream and never lies over the page or past the canvas's edge.
        var band = BubbleH / 2 - BubbleTail;
        var text = bubble.AddChild(new Node("txt_Fukidashi")).Stretch(26, BubbleH / 2 + HintY + HintH / 2 + 2, 26, BubbleH / 2 - band + 6);
        manager.m_txtFukidashi = text.AddComponent(new Text { FontSize = (int)BubbleTextSize, Color = Palette.Cocoa, Wrap = true, Alignment = TextAnchor.MiddleCenter, LineSpacing = 1.2f, Bold = true });
        var next = SceneText.Label(bubble, "txt_Next", "クリック・Enter でつぎへ ▼", 17, Palette.DeepRose.WithAlpha(0.8f), bold: false)
            .Place(BubbleW / 2 - 30 - HintW / 2, HintY, HintW, HintH);
        next.GetComponent<Text>()!.Alignment = TextAnchor.MiddleRight;
        manager.m_Fukidashi = bubble;

        var touch = layer.AddChild(new Node("btn_Touch")).Stretch();
        touch.AddComponent<GraphicCaster>();
        var advance = touch.AddComponent(new Button { Focusable = false });
        touch.AddComponent(new KeyShortcut(Key.Enter, Key.Space));
        advance.AddListener(manager.TapBtnFukidashi);
        manager.m_BtnTouch = touch;

        manager.m_InfoPrologue = InfoPanel(layer, manager);
        layer.AddComponent(manager);
        return manager;
    }

    /// <summary>Dark pieces around the prologue button catch every click but the button's; the highlight is the first child.</summary>
    private static (Node mask, Image[] lit) Mask(Node layer)
    {
        var mask = layer.AddChild(new Node("MaskBtnPrologue")).Stretch();
        var button = MyPageLayout.PrologueRect;
        // The button's rectangle grown by the margin on all sides: a button of 300 by 100 gets a
        // hole of 332 by 132.
        var hole = new RectF(button.X - HoleMargin, button.Y - HoleMargin, button.W + 2 * HoleMargin, button.H + 2 * HoleMargin);

        // Must stay the first child, since the manager finds the highlight by index 0.
        var highlight = mask.AddChild(new Node("Highlight")).Place(button.Centre.X, button.Centre.Y, button.W + 2 * HighlightMargin, button.H + 2 * HighlightMargin);
        var ring = highlight.AddComponent(new Image { Color = Palette.Butter, CornerRadius = HighlightRadius, OutlineOnly = true });

        // The canvas origin is its centre and y grows upwards. Top and Bottom span the whole
        // width, Left and Right only the hole's height, so the four pieces meet without
        // overlapping.
        float left = -Canvas.Width / 2, right = Canvas.Width / 2, bottom = -Canvas.Height / 2, top = Canvas.Height / 2;
        (string name, RectF r)[] pieces =
        {
            ("Top", new RectF(left, hole.Top, Canvas.Width, top - hole.Top)),
            ("Bottom", new RectF(left, bottom, Canvas.Width, hole.Y - bottom)),
            ("Left", new RectF(left, hole.Y, hole.X - left, hole.H)),
            ("Right", new RectF(hole.Right, hole.Y, right - hole.Right, hole.H)),
        };
        foreach (var (name, r) in pieces)
        {
            var piece = mask.AddChild(new Node(name)).Place(r.Centre.X, r.Centre.Y, r.W, r.H);
            piece.AddComponent(new Image { Color = Palette.Shade });
        }

        var hint = mask.AddChild(new Node("Hint")).Place(0, hole.Top + 56, 420, 64);
        var pill = hint.AddComponent(new Image { Color = Palette.Cream, CornerRadius = 32 });
        SceneText.Label(hint, "Label", "ここをクリックして読もう！", 26, Palette.DeepRose).Stretch();
        // The manager stops both images from taking clicks; the ring lies over the prologue button
        // and could otherwise catch its click.
        return (mask, new[] { ring, pill });
    }

    private static Node InfoPanel(Node layer, TutrialManager manager)
    {
        var panel = SceneKit.Panel(layer, "InfoPrologue", 0, InfoY, InfoW, InfoH, Palette.Cream, InfoRadius);
        // With InfoH at 470 the rows run from 129 to 201 (heart), 71 to 127 (title), -136 to 64
        // (body) and -209 to -137 (button). The body's y is fixed while the others follow InfoH,
        // so a lower panel would push the button into the text.
        var heart = panel.AddChild(new Node("Heart")).Place(0, InfoH / 2 - 70, 72, 72);
        heart.AddComponent(new Image { Sprite = SceneKit.HeartSprite(), RaycastTarget = false });
        SceneText.Label(panel, "Title", "ようこそ『恋詠み』へ", 34, Palette.DeepRose).Place(0, InfoH / 2 - 136, InfoW, 56);
        var body = SceneText.Label(panel, "Body",
            "春、桜の舞う高校で、\n柚と三人の物語がはじまります。\n\nまずは「プロローグ」を読んで、\nみんなに会いに行きましょう。", 23, Palette.Cocoa, bold: false)
            .Place(0, -36, InfoW - 60, 200);
        body.GetComponent<Text>()!.Wrap = true;
        var ok = SceneKit.PillButton(panel, "btn_Close", "OK", 0, -InfoH / 2 + 62, 240, 72, Palette.Rose, manager.TapBtnCloseInfo, 30);
        ok.Node.AddComponent(new KeyShortcut(Key.Enter, Key.Space, Key.Escape));
        return panel;
    }
}
