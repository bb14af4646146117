/*
 * Assembles the support screen: background and headings, the list of entries, the back button and
 * menu, then four hidden layers and the fade. One SceneBackCtrl_support links it all: the entry
 * buttons call its methods, which open the layers or a web link. It is created early so that the
 * buttons can bind to it, and given its layers, link card and close buttons at the end, once they
 * exist. The cards come from ConfigPanelBuilder.Card, so they look and close like the settings
 * panel.
 */
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The support screen's layout numbers (canvas units, y up, centre origin).</summary>
public static class SupportLayout
{
    public const float TitleY = 420, TitleSize = 52, SubtitleY = 372;
    public const float ListY = 40, ListW = 560, ListH = 640, ListRadius = 44;
    /// <summary>
    /// Entry centres count from the middle of the list panel: 232, 120, 8, -104 and -216. The last
    /// one ends at -260, inside the panel's lower edge at -320, so a sixth entry at -328 would not
    /// fit.
    /// </summary>
    public const float EntryW = 480, EntryH = 88, EntryStep = 112, FirstEntryY = 232;
    public const int EntrySize = 28;
    public const float InfoCardH = 880, KeysCardH = 1010;
    public const int InfoTextSize = 23, KeysTextSize = 19;
    public const float LinkCardH = 560, LinkMessageY = 96, LinkAddressY = 10, LinkAddressH = 64, LinkHintY = -50;
    public const float LinkCopyY = -122, LinkCopyW = 280, LinkCopyH = 60;
}

/// <summary>
/// The support screen: the entries to the config, tutorial and copyright panels and the two web pages, with
/// the back button and the common menu; the panels lie over it, closed, until an entry opens one.
/// </summary>
public static class SupportSceneBuilder
{
    public const string TutorialText =
        "【物語を読む】\n" +
        "クリック・Space・Enter：つぎへ進む\n" +
        "Esc・右クリック：メニュー\n" +
        "ホイールを上へ：会話を読み返す\n" +
        "PageUp・PageDown：前の場面へもどる・進む\n" +
        "H・中クリック：メッセージを隠す\n" +
        "Ctrl：押しているあいだスキップ\n" +
        "Tab：スキップの入・切\n" +
        "1〜9・↑↓ と Enter：選択肢をえらぶ\n\n" +
        "【どの画面でも】\n" +
        "Tab・Shift+Tab：押せるボタンをえらぶ\n" +
        "↑↓←→：となりのボタンへ\n" +
        "Enter・Space：えらんだボタンを押す\n" +
        "Backspace：もどる\n" +
        "Esc：ひらいたパネルをとじる\n" +
        "F11・Alt+Enter：全画面にきりかえる\n\n" +
        "【タイトル・コレクション・キャラクター】\n" +
        "クリック・Space・Enter：ムービーをスキップ\n" +
        "←→：アバター・キャラクターをめくる\n" +
        "Enter：プロフィールをひらく";

    public const string CopyrightText =
        "恋詠み（Koiyomi）\n" +
        "© 2026 Hoshizora Works（ほしぞらワークス）\n\n" +
        "この作品に登場する人物・団体・できごとは、すべて架空のものです。\n" +
        "背景・人物・音楽・物語は、このアプリのためにつくられました。\n\n" +
        "フォント: Zen Maru Gothic\n" +
        "(SIL Open Font License 1.1)";

    public static void Build(Scene scene)
    {
        SceneKit.AddManagers(scene);
        var root = scene.CreateRoot("Canvas").Stretch();
        SceneKit.Background(root, Palette.Cream, Palette.Blush);
        SceneKit.Bubbles(root, seed: (int)Enums.Scenes.SupportScene + 10);

        SceneText.Label(root, "Title", "サポート", SupportLayout.TitleSize, Palette.DeepRose).Place(0, SupportLayout.TitleY, 560, 72);
        SceneText.Label(root, "Subtitle", "SUPPORT", ConfigLayout.SmallSize + 2, Palette.Rose, bold: false).Place(0, SupportLayout.SubtitleY, 300, 30);

        // Its layer fields are still null here. That does no harm to the entries below, because
        // their methods read the fields only when pressed.
        var back = root.AddChild(new Node("SceneBack")).AddComponent<SceneBackCtrl_support>();
        var list = SceneKit.Panel(root, "Entries", 0, SupportLayout.ListY, SupportLayout.ListW, SupportLayout.ListH, Palette.Card, SupportLayout.ListRadius);
        (string label, Action tap, Color color)[] entries =
        {
            ("設定", back.TapBtnConfig, Palette.Rose),
            ("遊び方", back.TapBtnTutrial, Palette.Rose),
            ("権利表記", back.TapBtnCopyRight, Palette.Rose),
            (SceneBackCtrl_support.PrivacyPolicyTitle, back.TapBtnPrivacyPolicy, Palette.DeepRose.WithAlpha(0.85f)),
            (SceneBackCtrl_support.HomePageTitle, back.TapBtnQuillo, Palette.DeepRose.WithAlpha(0.85f)),
        };
        for (var i = 0; i < entries.Length; i++)
        {
            SceneKit.PillButton(list, $"btnEntry{i}", entries[i].label, 0,
                SupportLayout.FirstEntryY - i * SupportLayout.EntryStep,
                SupportLayout.EntryW, SupportLayout.EntryH, entries[i].color, entries[i].tap, SupportLayout.EntrySize);
        }

        SceneKit.BackButton(root);
        SceneKit.CommonMenu(root);

        // The layers are added after the entries and the menu so that an opened panel lies over
        // them.
        var tutorial = SceneKit.HiddenLayer(root, "L_Tutrial");
        var (tutorialCard, tutorialClose) = ConfigPanelBuilder.Card(tutorial, "Tutrial", "遊び方", "HOW TO PLAY", SupportLayout.KeysCardH);
        InfoText(tutorialCard, TutorialText, size: SupportLayout.KeysTextSize, lineSpacing: 1.25f);

        var config = SceneKit.HiddenLayer(root, "L_Config");
        // No story is playing on this screen, so the button that restarts the title music may be
        // offered.
        var configPanel = ConfigPanelBuilder.Build(config, musicSample: true);

        var copyright = SceneKit.HiddenLayer(root, "L_Copyright");
        var (copyrightCard, copyrightClose) = ConfigPanelBuilder.Card(copyright, "Copyright", "権利表記", "COPYRIGHT", SupportLayout.InfoCardH);
        InfoText(copyrightCard, CopyrightText, TextAnchor.MiddleCenter);

        var (linkCard, linkClose) = LinkCard(root);

        var fade = SceneKit.AddFadeLayer(scene);
        back.m_LinkCard = linkCard;
        back.m_LTutrial = tutorial;
        back.m_LConfig = config;
        back.m_LCopyright = copyright;
        // SceneBackCtrl_support.Start activates this layer and passes it to the data manager
        // before it begins the fade.
        back.m_LFade = fade.Node;
        // The order must match the panels array in SceneBackCtrl_support.Update, which pairs panel
        // and button by index. With two entries swapped, Escape would press the button of a closed
        // panel and leave the open one standing.
        back.m_Closers = new Button?[] { tutorialClose, configPanel.Close, copyrightClose, linkClose };
    }

    /// <summary>The small card that shows a link's address when no browser opens it.</summary>
    private static (LinkCard_support card, Button close) LinkCard(Node root)
    {
        var layer = SceneKit.HiddenLayer(root, "L_Link");
        // The title is left empty because OpenOrShow fills it with the name of the link that
        // failed, as it does the address.
        var (card, close) = ConfigPanelBuilder.Card(layer, "Link", "", "LINK", SupportLayout.LinkCardH);
        var message = SceneText.Label(card, "txtMessage", LinkCard_support.CannotOpen, 22, ConfigLayout.Ink, bold: false);
        message.Place(0, SupportLayout.LinkMessageY, ConfigLayout.CardW - 80, 72);
        message.GetComponent<Text>()!.LineSpacing = 1.4f;
        var field = SceneKit.Panel(card, "Address", 0, SupportLayout.LinkAddressY, ConfigLayout.CardW - 80, SupportLayout.LinkAddressH, Palette.Hex("#FBEAE6"), 18);
        var address = SceneText.Label(field, "txtAddress", "", 22, Palette.DeepRose).Stretch(16, 0, 16, 0);
        var hint = SceneText.Label(card, "txtHint", LinkCard_support.CopyHint, 18, ConfigLayout.Ink.WithAlpha(0.75f), bold: false);
        hint.Place(0, SupportLayout.LinkHintY, ConfigLayout.CardW - 80, 28);

        // The title label is made inside Card, so it is looked up by its node name; renaming
        // "Title" there would break this line.
        var ctrl = layer.AddComponent(new LinkCard_support
        {
            m_Layer = layer, m_txtTitle = card.FindChild("Title")!.GetComponent<Text>(),
            m_txtAddress = address.GetComponent<Text>(), m_txtHint = hint.GetComponent<Text>(),
        });
        // Made after the controller because it needs its TapBtnCopy, the same method that Ctrl+C
        // runs.
        SceneKit.PillButton(card, "btnCopy", "アドレスをコピー", 0, SupportLayout.LinkCopyY, SupportLayout.LinkCopyW, SupportLayout.LinkCopyH,
            Palette.DeepRose.WithAlpha(0.85f), ctrl.TapBtnCopy, 24);
        return (ctrl, close);
    }

    private static void InfoText(Node card, string body, TextAnchor align = TextAnchor.UpperLeft, int size = SupportLayout.InfoTextSize,
        float lineSpacing = 1.5f)
    {
        // The insets of 120 and 140 at the two ends keep the text clear of the heading, which
        // reaches 120 down from the top edge, and of the close button, which reaches 90 up from
        // the bottom. An 880-high card leaves 620 for text, a 1010-high one 750.
        var text = card.AddChild(new Node("txtBody")).Stretch(40, 120, 40, 140);
        text.AddComponent(new Text
        {
            text = body, FontSize = size, Color = ConfigLayout.Ink, Alignment = align, Wrap = true, LineSpacing = lineSpacing,
        });
    }
}
