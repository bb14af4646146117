/*
 * Lays out the settings panel in code and wires each widget to the controller that reads and
 * stores its setting. Build first calls Card for the backdrop, framed card and close button, then
 * adds the rows from top to bottom at the heights in ConfigLayout. VolumeRow and FeedRow share
 * Slider for the bar and knob and ValueLabel for the number beside the label, while VibeSwitch
 * makes its own pill. Widgets come before their controller, which receives them as fields, and the
 * event handlers that call the controller are attached last. Card and Slider are public because
 * other panels can be built from them too.
 */
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The layout numbers and colours of the settings panels (canvas units, y up, centre origin).</summary>
public static class ConfigLayout
{
    public const float CardW = 580, CardH = 960, CardRadius = 40, CardBorder = 4;
    public const float TitleY = 380, TitleSize = 40;
    /// <summary>
    /// The shared left margin: -290 + 44 = -246. Labels, sliders and the preview box all start
    /// here, so changing it shifts them together.
    /// </summary>
    public const float RowLeft = -CardW / 2 + 44;
    public const float LabelSize = 26, ValueSize = 22, SmallSize = 18;
    public const float SliderW = 340, SliderH = 48, TrackH = 14, KnobSize = 40;
    /// <summary>
    /// Positions are centres, so the slider runs from -246 to 94, which leaves the right of the row
    /// free for the sample button.
    /// </summary>
    public const float SliderX = RowLeft + SliderW / 2;
    public const float SampleX = 196, SampleW = 116, SampleH = 56;
    /// <summary>
    /// Heights of the row centres on the card, measured from the card's middle. They were fitted to
    /// CardH of 960: the skip buttons reach down to -378 and the close button begins at -390, so a
    /// further row needs a taller card or tighter steps.
    /// </summary>
    public const float MusicY = 226, VoiceY = 96, FeedY = -34, VibeY = -262, SkipY = -350, SkipChoiceW = 128;
    /// <summary>Label above its slider by this much.</summary>
    public const float LabelRise = 44;
    /// <summary>
    /// With CardW 580 the box is 492 wide, from -246 to 246, which keeps the 44 margin on both
    /// sides.
    /// </summary>
    public const float PreviewY = -152, PreviewW = CardW - 88, PreviewH = 112;
    /// <summary>
    /// The centre is 290 - 44 - 64 = 182, so the switch ends at 246, level with the right edge of
    /// the preview box.
    /// </summary>
    public const float SwitchW = 128, SwitchH = 56, SwitchX = CardW / 2 - 44 - SwitchW / 2;
    public const float CloseY = -CardH / 2 + 56, CloseW = 240, CloseH = 68;

    public static readonly Color Backdrop = new(0.24f, 0.12f, 0.14f, 0.55f);
    public static readonly Color CardFill = Palette.Cream;
    public static readonly Color CardEdge = Palette.Blush;
    public static readonly Color Track = Palette.Hex("#F1DED8");
    public static readonly Color Fill = Palette.Rose;
    public static readonly Color Ink = Palette.Cocoa;
    public static readonly Color SwitchOff = Palette.Hex("#DCCBC6");
}

/// <summary>
/// Builds the config panel (music and voice volume, text speed with its preview, vibration) under a layer.
/// The support screen and the talk scene's settings layer use the same widgets, so a change in either
/// applies at once.
/// </summary>
public static class ConfigPanelBuilder
{
    /// <summary>What a built panel is made of, for the screen that holds it.</summary>
    public sealed class ConfigPanel
    {
        /// <summary>
        /// The bordered outer panel, not its inner fill; everything on the card is a child of this
        /// node.
        /// </summary>
        public required Node Card { get; init; }
        public required BgmConfigCtrl_support Music { get; init; }
        public required BgmConfigCtrl_support Voice { get; init; }
        public required FeedConfigCtrl_support Feed { get; init; }
        public required VibeConfigCtrl_support Vibe { get; init; }
        /// <summary>
        /// Handed out so that the holding screen can press it from code, as the support screen does
        /// for Escape.
        /// </summary>
        public required Button Close { get; init; }
    }

    /// <param name="layer">The layer the close button hides.</param>
    /// <param name="musicSample">
    /// Offer the button that restarts the title music. Not during a story: it would replace the story's music.
    /// </param>
    public static ConfigPanel Build(Node layer, bool musicSample)
    {
        var (card, close) = Card(layer, "Config", "設定", "CONFIG");
        var L = ConfigLayout.RowLeft;

        RowLabel(card, "lblBGM", "BGM の音量", ConfigLayout.MusicY + ConfigLayout.LabelRise);
        // Only the music row follows musicSample; the voice row below offers its sample in both
        // cases.
        var music = VolumeRow(card, "BGMConfig", ConfigLayout.MusicY, BgmConfigCtrl_support.Vol.bgm, musicSample);
        RowLabel(card, "lblVoice", "ボイスの音量", ConfigLayout.VoiceY + ConfigLayout.LabelRise);
        var voice = VolumeRow(card, "VoiceConfig", ConfigLayout.VoiceY, BgmConfigCtrl_support.Vol.voice, true);

        RowLabel(card, "lblFeed", "文字の速さ", ConfigLayout.FeedY + ConfigLayout.LabelRise);
        var feed = FeedRow(card);

        RowLabel(card, "lblVibe", "振動", ConfigLayout.VibeY);
        var vibe = VibeSwitch(card);
        var note = SceneText.Label(card, "lblVibeNote", "対応している端末でふるえます", ConfigLayout.SmallSize, ConfigLayout.Ink.WithAlpha(0.7f), bold: false);
        // 340 wide and centred 170 right of the margin, so the left-aligned note begins exactly
        // under its label.
        note.Place(L + 170, ConfigLayout.VibeY - 40, 340, 28);
        note.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;

        RowLabel(card, "lblSkip", "スキップ", ConfigLayout.SkipY);
        // The controller is attached to the card and stores its own choice, so the returned
        // reference isn't needed in ConfigPanel.
        SkipConfigCtrl_support.Build(card, ConfigLayout.SkipY);

        return new ConfigPanel
        {
            Card = card, Music = music, Voice = voice, Feed = feed, Vibe = vibe, Close = close,
        };
    }

    /// <summary>
    /// A panel of the settings screens: a dimmed backdrop that swallows touches, a soft cream card with a title,
    /// and a close button at its foot that hides the layer.
    /// </summary>
    public static (Node card, Button close) Card(Node layer, string name, string title, string subtitle, float height = ConfigLayout.CardH)
    {
        // Added before the card so that it lies behind it and covers the rest of the layer.
        var back = layer.AddChild(new Node("Backdrop")).Stretch();
        back.AddComponent(new Image { Color = ConfigLayout.Backdrop });

        var edge = SceneKit.Panel(layer, name, 0, 0, ConfigLayout.CardW, height, ConfigLayout.CardEdge, ConfigLayout.CardRadius);
        // The fill below ignores raycasts, so a press on the card's free area lands on this outer
        // panel.
        edge.GetComponent<Image>()!.RaycastTarget = true;
        var b = ConfigLayout.CardBorder;
        var fill = edge.AddChild(new Node("Fill")).Stretch(b, b, b, b);
        // The border is the strip of the outer panel that the inset fill leaves visible. Taking
        // the border width off the radius, 40 - 4 = 36, keeps that strip equally wide round the
        // corners.
        fill.AddComponent(new Image { Color = ConfigLayout.CardFill, CornerRadius = ConfigLayout.CardRadius - b, RaycastTarget = false });

        // The heading hangs from the top edge and the button stands on the bottom one, so both
        // follow the height. At 960, top is 480, the title sits at 422 and the button at -424.
        var top = height / 2;
        SceneText.Label(edge, "Title", title, ConfigLayout.TitleSize, Palette.DeepRose).Place(0, top - 58, ConfigLayout.CardW - 80, 56);
        SceneText.Label(edge, "Subtitle", subtitle, ConfigLayout.SmallSize, Palette.Rose, bold: false).Place(0, top - 96, 300, 26);
        SceneKit.Panel(edge, "Rule", 0, top - 118, 120, 4, Palette.Blush, 2);

        // The button starts with an empty action because its closer must be attached to the
        // button's own node, which doesn't exist until this call returns. The real action is added
        // two steps later.
        var closeButton = SceneKit.PillButton(edge, "btnClose", "とじる", 0, -top + 56, ConfigLayout.CloseW, ConfigLayout.CloseH, Palette.Rose, () => { }, 28);
        var closer = Add(closeButton.Node, new btnCloseCtrl_com { m_Layer = layer });
        closeButton.AddListener(closer.TapButton);
        return (edge, closeButton);
    }

    private static void RowLabel(Node card, string name, string text, float y)
    {
        var label = SceneText.Label(card, name, text, ConfigLayout.LabelSize, ConfigLayout.Ink);
        // 400 wide and centred 200 right of the margin, so the left-aligned text starts at RowLeft
        // whatever its length.
        label.Place(ConfigLayout.RowLeft + 200, y, 400, 40);
        label.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
    }

    private static BgmConfigCtrl_support VolumeRow(Node card, string name, float y, BgmConfigCtrl_support.Vol which, bool withSample)
    {
        // The row is as wide as the card and centred on it, so the ConfigLayout x values hold
        // inside it as well. Heights inside the row count from the row's centre, hence the 0 for
        // the slider.
        var row = card.AddChild(new Node(name)).Place(0, y, ConfigLayout.CardW, ConfigLayout.SliderH);
        var (slider, inner) = Slider(row, "Slide", ConfigLayout.SliderX, 0, ConfigLayout.SliderW);
        var ctrl = Add(row, new BgmConfigCtrl_support { m_imgInnerBar = inner, m_slideVolume = slider, m_Volume = which });
        // The number belongs to the card, not the row, so it needs the full height of the label
        // line.
        ValueLabel(card, name + "Value", slider, y + ConfigLayout.LabelRise);
        slider.ValueChanged += _ => ctrl.ValueChanged();
        if (withSample)
        {
            SceneKit.PillButton(row, "btnSample", "♪ 試聴", ConfigLayout.SampleX, 0, ConfigLayout.SampleW, ConfigLayout.SampleH,
                Palette.DeepRose.WithAlpha(0.85f), ctrl.TapBtnSample, 22);
        }
        return ctrl;
    }

    private static FeedConfigCtrl_support FeedRow(Node card)
    {
        var row = card.AddChild(new Node("FeedConfig")).Place(0, ConfigLayout.FeedY, ConfigLayout.CardW, ConfigLayout.SliderH);
        var (slider, inner) = Slider(row, "Slide", ConfigLayout.SliderX, 0, ConfigLayout.SliderW);
        ValueLabel(card, "FeedValue", slider, ConfigLayout.FeedY + ConfigLayout.LabelRise, percent: false);

        // The two ends of the scale, under the slider's ends.
        var slow = SceneText.Label(row, "lblSlow", "おそい", ConfigLayout.SmallSize, ConfigLayout.Ink.WithAlpha(0.75f), bold: false);
        slow.Place(ConfigLayout.RowLeft + 30, -30, 70, 26);
        var fast = SceneText.Label(row, "lblFast", "はやい", ConfigLayout.SmallSize, ConfigLayout.Ink.WithAlpha(0.75f), bold: false);
        fast.Place(ConfigLayout.RowLeft + ConfigLayout.SliderW - 30, -30, 70, 26);

        // A child of the card rather than of the row, since PreviewY is measured from the card's
        // middle.
        var box = SceneKit.Panel(card, "PreviewBox", 0, ConfigLayout.PreviewY, ConfigLayout.PreviewW, ConfigLayout.PreviewH, Color.White.WithAlpha(0.9f), 20);
        SceneKit.Panel(box, "Accent", -ConfigLayout.PreviewW / 2 + 6, 0, 6, ConfigLayout.PreviewH - 36, Palette.Blush, 3);
        var attention = box.AddChild(new Node("txtAttention")).Stretch(26, 12, 20, 16);
        attention.AddComponent(new Text
        {
            FontSize = 24, Color = ConfigLayout.Ink, Alignment = TextAnchor.UpperLeft, Wrap = true, LineSpacing = 1.3f,
        });
        // This node is only the source of the preview's text: the controller reads it through its
        // Sample property and types it into txtAttention. It is hidden so that the full sentence
        // doesn't show beside the typed one.
        var sample = box.AddChild(new Node("txtSample")).Stretch();
        sample.AddComponent(new Text { text = FeedConfigCtrl_support.SampleText });
        sample.SetActive(false);

        var ctrl = Add(row, new FeedConfigCtrl_support
        {
            m_txtAttention = attention, m_Sample = sample, m_InnnerBar = inner, m_Slide = slider,
        });
        // While the knob moves, this only redraws the bar and stores the speed. A preview already
        // typing keeps the delay it read when it began, so the new speed shows after the restart
        // below.
        slider.ValueChanged += _ => ctrl.ValueChange();
        // A new preview at the new speed once the player lets go of the slider.
        slider.DragEnded += _ => ctrl.TextFeed();
        return ctrl;
    }

    private static VibeConfigCtrl_support VibeSwitch(Node card)
    {
        var sw = card.AddChild(new Node("VibeConfig")).Place(ConfigLayout.SwitchX, ConfigLayout.VibeY, ConfigLayout.SwitchW, ConfigLayout.SwitchH);
        sw.AddComponent(new Image { Color = ConfigLayout.SwitchOff, CornerRadius = ConfigLayout.SwitchH / 2 });
        var off = SceneText.Label(sw, "lblOff", "OFF", ConfigLayout.SmallSize, Color.White, bold: true);
        off.Place(ConfigLayout.SwitchW / 2 - 34, 0, 60, 30);

        // Covers the whole switch and comes after the OFF label, so showing or hiding this one
        // node changes both the colour and the word.
        var on = sw.AddChild(new Node("ON")).Stretch();
        on.AddComponent(new Image { Color = ConfigLayout.Fill, CornerRadius = ConfigLayout.SwitchH / 2, RaycastTarget = false });
        SceneText.Label(on, "lblOn", "ON", ConfigLayout.SmallSize, Color.White, bold: true).Place(-ConfigLayout.SwitchW / 2 + 34, 0, 60, 30);

        // Insetting both ends by half the height leaves a strip 128 - 56 = 72 wide. A 46-wide knob
        // centred on either end of it then stays 5 units inside the pill.
        var slide = sw.AddChild(new Node("Slide")).Stretch(ConfigLayout.SwitchH / 2, 0, ConfigLayout.SwitchH / 2, 0);
        var knob = slide.AddChild(new Node("Knob"));
        knob.SizeDelta = new Vector2(ConfigLayout.SwitchH - 10, ConfigLayout.SwitchH - 10);
        knob.AddComponent(new Image { Color = Color.White, CornerRadius = (ConfigLayout.SwitchH - 10) / 2, RaycastTarget = false });
        // Not interactable, because the slider only places the knob. Presses go to the button on
        // the whole switch, whose TapButton flips the setting and then moves the knob.
        var slider = Add(slide, new Slider { Handle = knob, Interactable = false });

        var ctrl = Add(sw, new VibeConfigCtrl_support { m_Slide = slider, m_ON = on });
        var button = sw.AddComponent<Button>();
        button.AddListener(ctrl.TapButton);
        return ctrl;
    }

    /// <summary>A 0..1 slider: a hit area taller than its thin track, a fill bar by fill amount and a round knob.</summary>
    public static (Slider slider, Image inner) Slider(Node parent, string name, float x, float y, float w)
    {
        var n = parent.AddChild(new Node(name)).Place(x, y, w, ConfigLayout.SliderH);
        // The bar, knob and dot turn their raycasts off, so touches are taken by this node, which
        // is 48 high against the track's 14.
        n.AddComponent(new Blocker());
        SceneKit.Panel(n, "Track", 0, 0, w, ConfigLayout.TrackH, ConfigLayout.Track, ConfigLayout.TrackH / 2);
        var innerNode = n.AddChild(new Node("InnerBar")).Place(0, 0, w, ConfigLayout.TrackH);
        // The image keeps its full width and shows only the share given by FillAmount, so 0.25
        // paints the left quarter of the track.
        var inner = Add(innerNode, new Image
        {
            Color = ConfigLayout.Fill, CornerRadius = ConfigLayout.TrackH / 2, RaycastTarget = false, Fill = FillMethod.Horizontal, FillAmount = 0,
        });
        var handle = n.AddChild(new Node("Handle"));
        handle.SizeDelta = new Vector2(ConfigLayout.KnobSize, ConfigLayout.KnobSize);
        handle.AddComponent(new Image { Color = ConfigLayout.Fill, CornerRadius = ConfigLayout.KnobSize / 2, RaycastTarget = false });
        var dot = handle.AddChild(new Node("Dot")).Stretch(7, 7, 7, 7);
        dot.AddComponent(new Image { Color = Color.White, CornerRadius = ConfigLayout.KnobSize / 2 - 7, RaycastTarget = false });
        var slider = Add(n, new Slider { Handle = handle });
        // The slider component knows its handle but not the bar. The caller's controller must copy
        // the value into FillAmount, as FeedConfigCtrl_support.ValueChange does.
        return (slider, inner);
    }

    /// <summary>The slider's value as a number at the right end of its label line.</summary>
    private static void ValueLabel(Node card, string name, Slider slider, float y, bool percent = true)
    {
        var label = SceneText.Label(card, name, Format(slider.Value, percent), ConfigLayout.ValueSize, Palette.Rose);
        // The centre lies 60 left of the slider's right end and the box is 120 wide, so the
        // right-aligned number ends level with the slider at 94.
        label.Place(ConfigLayout.RowLeft + ConfigLayout.SliderW - 60, y, 120, 34);
        label.GetComponent<Text>()!.Alignment = TextAnchor.MiddleRight;
        // The label follows the slider only through this event; a value set without notifying
        // leaves the old number standing.
        slider.ValueChanged += v => UiText.Set(label, Format(v, percent));
    }

    /// <summary>
    /// Attaches a component whose fields were already set in its initializer and returns it under
    /// its own type, so creating and attaching fit in one expression.
    /// </summary>
    private static T Add<T>(Node n, T c) where T : Component
    {
        n.AddComponent(c);
        return c;
    }

    /// <summary>
    /// Rounds for display only; the slider keeps its exact value. 0.456 gives "46%" or "5 / 10".
    /// MathF.Round takes halves to the even number, so 0.25 reads "2 / 10" and 0.75 reads "8 / 10".
    /// </summary>
    private static string Format(float v, bool percent) =>
        percent ? $"{MathF.Round(v * 100):0}%" : $"{MathF.Round(v * 10):0} / 10";
}
