using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>What every scene is built from: the long-lived managers, the fade layer, and the common pieces.</summary>
public static class SceneKit
{
    /// <summary>
    /// Every scene brings the three long-lived managers, so that whichever scene comes first creates them;
    /// in every later scene the copies find the first ones and remove themselves.
    /// </summary>
    public static void AddManagers(Scene scene)
    {
        // The sound manager first: the saved data, read as the data manager wakes, sets its volumes.
        scene.AddRoot(new Node("SoundManager") { Tag = "SoundManager" }).AddComponent<SoundManager>();
        scene.AddRoot(new Node("DataManager") { Tag = "DataManager" }).AddComponent<DataManager>();
        scene.AddRoot(new Node("AssetBundleManager") { Tag = "AssetBundleManager" }).AddComponent<AssetBundleManager>();
    }

    /// <summary>The scene fade layer, above everything the scene has so far; add it last.</summary>
    public static FadeLayerCtrl_com AddFadeLayer(Scene scene)
    {
        var layer = scene.CreateRoot("L_Fade").Stretch();
        var black = layer.AddChild(new Node("FadeBlack")).Stretch();
        black.AddComponent(new Image { Color = Color.Black });
        var noTouch = layer.AddChild(new Node("NoTouch")).Stretch();
        noTouch.AddComponent<GraphicCaster>();
        var ctrl = new FadeLayerCtrl_com { m_FadeBlack = black, m_NoTouch = noTouch };
        layer.AddComponent(ctrl);
        layer.AddComponent(new CoverWatchCtrl_com { m_Layer = ctrl });
        return ctrl;
    }

    /// <summary>
    /// 「よみこみ中…」 at the lower right over the fade layer (add it after the layer) while the screen is covered and
    /// <paramref name="isLoading"/> says it still loads.
    /// </summary>
    public static LoadingSignCtrl_com LoadingSign(Scene scene, FadeLayerCtrl_com layer, Func<bool> isLoading)
    {
        var root = scene.CreateRoot("L_Loading").Stretch();
        var sign = SceneText.Label(root, "txtLoading", LoadingSignCtrl_com.Label, 24, Palette.Peach, bold: false).Place(180, -500, 240, 40);
        sign.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
        var wayOut = SceneText.Label(root, "txtWayOut", LoadingSignCtrl_com.WayOut, 18, Palette.Peach.WithAlpha(0.8f), bold: false).Place(130, -536, 340, 30);
        wayOut.GetComponent<Text>()!.Alignment = TextAnchor.MiddleRight;
        return root.AddComponent(new LoadingSignCtrl_com
        {
            m_Layer = layer, m_txtSign = sign.GetComponent<Text>(), m_txtWayOut = wayOut.GetComponent<Text>(), m_isLoading = isLoading,
        });
    }

    /// <summary>The fade layer and the start-up that uncovers the scene.</summary>
    public static FadeLayerCtrl_com AddFadeLayerWithStart(Scene scene)
    {
        var fade = AddFadeLayer(scene);
        scene.CreateRoot("SceneStart").AddComponent(new SceneStartCtrl_com { m_LFade = fade });
        return fade;
    }

    /// <summary>A full-screen vertical gradient, top colour to bottom colour.</summary>
    public static Node Background(Node parent, Color top, Color bottom)
    {
        var n = parent.AddChild(new Node("Background")).Stretch();
        n.AddComponent(new Image { Sprite = Gradient(top, bottom), RaycastTarget = false });
        return n;
    }

    public static Sprite Gradient(Color top, Color bottom, int height = 256)
    {
        const int w = 2;
        var px = new byte[w * height * 4];
        for (var y = 0; y < height; y++)
        {
            var t = y / (float)(height - 1);
            var c = new Color(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t, top.A + (bottom.A - top.A) * t);
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = (byte)(c.A * 255);
            }
        }
        return Sprite.Whole(new Texture(w, height, px, "gradient"));
    }

    /// <summary>The heart of the app's icon as a picture.</summary>
    public static Sprite HeartSprite()
    {
        var (w, h, px) = HeartPixels.Value;
        return Sprite.Whole(new Texture(w, h, px, "heart"));
    }

    // Drawn once per process: several screens show the heart, some more than once.
    private static readonly Lazy<(int, int, byte[])> HeartPixels = new(() => AppIcon.Heart(128));

    /// <summary>A full-screen layer, hidden until its screen shows it.</summary>
    public static Node HiddenLayer(Node root, string name)
    {
        var layer = root.AddChild(new Node(name)).Stretch();
        layer.SetActive(false);
        return layer;
    }

    /// <summary>A plain rounded panel.</summary>
    public static Node Panel(Node parent, string name, float x, float y, float w, float h, Color color, float radius = 0)
    {
        var n = parent.AddChild(new Node(name)).Place(x, y, w, h);
        n.AddComponent(new Image { Color = color, CornerRadius = radius, RaycastTarget = false });
        return n;
    }

    /// <summary>Soft round spots scattered over the background, always in the same places for one seed.</summary>
    public static void Bubbles(Node parent, int seed, int count = 9)
    {
        var rnd = new Random(seed);
        Color[] tones = { Palette.Blush, Palette.Butter, Palette.Peach, Palette.Lavender };
        for (var i = 0; i < count; i++)
        {
            var size = 60 + rnd.Next(160);
            var x = rnd.Next(-300, 300);
            var y = rnd.Next(-540, 540);
            Panel(parent, "Bubble", x, y, size, size, tones[i % tones.Length].WithAlpha(0.35f + (float)rnd.NextDouble() * 0.25f), size / 2f);
        }
    }

    /// <summary>A rounded button with a label; the action runs on a click.</summary>
    public static Button PillButton(Node parent, string name, string label, float x, float y, float w, float h, Color color, Action onClick, float fontSize = 28)
    {
        var n = parent.AddChild(new Node(name)).Place(x, y, w, h);
        n.AddComponent(new Image { Color = color, CornerRadius = h / 2 });
        var b = n.AddComponent<Button>();
        b.AddListener(onClick);
        SceneText.Label(n, "Label", label, fontSize, Color.White).Stretch();
        return b;
    }

    /// <summary>A screen's title with its small roman subtitle under it, beside the back button's row.</summary>
    public static void Heading(Node root, string title, string subtitle)
    {
        SceneText.Label(root, "Title", title, SceneLayout.HeadingSize, Palette.DeepRose).Place(0, SceneLayout.HeadingY, 560, 72);
        SceneText.Label(root, "Subtitle", subtitle, SceneLayout.HeadingSubSize, Palette.Rose, bold: false)
            .Place(0, SceneLayout.HeadingSubY, 300, 30);
    }

    /// <summary>The back button at the top left.</summary>
    public static Node BackButton(Node parent)
    {
        var b = PillButton(parent, "btn_Back", "‹ もどる", -200, 500, 190, 72, Palette.Rose, () => { });
        var ctrl = b.Node.AddComponent<btnBackCtrl_com>();
        b.RemoveAllListeners();
        b.AddListener(ctrl.TapButton);
        // Backspace reaches it only while a click could, so a covered back button stays covered.
        b.Node.AddComponent(new KeyShortcut(Key.Backspace));
        return b.Node;
    }

    /// <summary>
    /// The menu button at the top right and the common menu it opens: a window of the screens' entries and the way
    /// out of the game over a shade.
    /// Escape closes it, as a click on the shade does. The entry of the screen it
    /// stands on is marked. Returns the menu button.
    /// </summary>
    public static Node CommonMenu(Node parent)
    {
        var layer = parent.AddChild(new Node("L_Menu")).Stretch();
        var shade = layer.AddChild(new Node("Shade")).Stretch();
        shade.AddComponent(new Image { Color = Palette.Shade });
        var shadeButton = new Button { Focusable = false, HoverTint = Color.White, PressedTint = Color.White };
        shade.AddComponent(shadeButton);

        var window = Panel(layer, "Window", ComMenuLayout.WindowX, ComMenuLayout.WindowY, ComMenuLayout.WindowW, ComMenuLayout.WindowH, Palette.Cream, ComMenuLayout.WindowRadius);
        window.GetComponent<Image>()!.RaycastTarget = true;
        SceneText.Label(window, "Title", "メニュー", ComMenuLayout.TitleSize, Palette.DeepRose).Place(0, ComMenuLayout.WindowH / 2 - 56, ComMenuLayout.WindowW, 60);
        var menu = window.AddComponent<btnsMenuCtrl_com>();
        (string name, string label, Enums.Scenes scene, Action tap)[] entries =
        {
            ("btn_MyPage", "マイページ", Enums.Scenes.MyPageScene, menu.TapBtnMyPage),
            ("btn_Character", "キャラクター", Enums.Scenes.CharacterScene, menu.TapBtnCharacter),
            ("btn_Collection", "コレクション", Enums.Scenes.CollectionScene, menu.TapBtnCollection),
            ("btn_Config", "設定", Enums.Scenes.SupportScene, menu.TapBtnConfig),
            ("btn_Support", "サポート", Enums.Scenes.SupportScene, menu.TapBtnSupport),
            ("btn_Quit", "ゲームを終了", Enums.Scenes.None, menu.TapBtnQuit),
        };
        var here = parent.Scene?.Name;
        for (var i = 0; i < entries.Length; i++)
        {
            var (name, label, scene, tap) = entries[i];
            // Settings and support share a scene; only the settings entry marks it, as the screen opens on its settings.
            var current = scene.ToString() == here && name != "btn_Support";
            PillButton(window, name, label, 0, ComMenuLayout.FirstEntryY - i * ComMenuLayout.EntryStep, ComMenuLayout.EntryW, ComMenuLayout.EntryH,
                current ? Palette.DeepRose : Palette.Rose, tap, ComMenuLayout.EntrySize);
        }
        var close = PillButton(window, "btn_Close", "とじる", 0, -ComMenuLayout.WindowH / 2 + 56, ComMenuLayout.CloseW, ComMenuLayout.CloseH, Palette.Cocoa, () => { }, ComMenuLayout.EntrySize);
        var closer = close.Node.AddComponent(new btnCloseCtrl_com { m_Layer = layer });
        close.RemoveAllListeners();
        close.AddListener(closer.TapButton);
        close.Node.AddComponent(new KeyShortcut(Key.Escape));
        shadeButton.AddListener(closer.TapButton);
        layer.SetActive(false);

        var open = PillButton(parent, "btn_Menu", "メニュー", ComMenuLayout.ButtonX, ComMenuLayout.ButtonY, ComMenuLayout.ButtonW, ComMenuLayout.ButtonH, Palette.Rose, () => { }, ComMenuLayout.ButtonSize);
        open.Node.FindChild("Label")!.Place(22, 0, ComMenuLayout.ButtonW - 44, ComMenuLayout.ButtonH);
        for (var i = 0; i < 3; i++) Panel(open.Node, "Bar", -ComMenuLayout.ButtonW / 2 + 40, 10 - i * 10, 26, 4, Color.White, 2);
        var opener = open.Node.AddComponent(new btnMenuCtrl_com { m_LMenu = layer });
        open.RemoveAllListeners();
        open.AddListener(opener.TapButton);
        // Drawn over the screen, under nothing but the fade: the layer goes last.
        layer.SetAsLastSibling();
        return open.Node;
    }
}

/// <summary>Where the menu button and the common menu's window lie.</summary>
public static class ComMenuLayout
{
    // Across from the back button, the same size.
    public const float ButtonX = 200, ButtonY = 500, ButtonW = 190, ButtonH = 72, ButtonSize = 24;
    // The window's top stays where the menu button leads the eye; it grows downwards by an entry's step.
    public const float WindowX = 120, WindowY = 64, WindowW = 360, WindowH = 812, WindowRadius = 40, TitleSize = 34;
    public const float FirstEntryY = 256, EntryStep = 92, EntryW = 280, EntryH = 72, EntrySize = 26;
    public const float CloseW = 200, CloseH = 64;
}
