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
        return ctrl;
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
        var (w, h, px) = AppIcon.Heart(128);
        return Sprite.Whole(new Texture(w, h, px, "heart"));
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

    /// <summary>The common menu along the bottom edge; the entry of the screen it stands on is marked.</summary>
    public static Node CommonMenu(Node parent)
    {
        var bar = Panel(parent, "L_Menu", 0, -510, 620, 104, Palette.Card, 40);
        var menu = bar.AddComponent<btnsMenuCtrl_com>();
        (string label, Enums.Scenes scene, Action tap)[] entries =
        {
            ("マイページ", Enums.Scenes.MyPageScene, menu.TapBtnMyPage), ("キャラ", Enums.Scenes.CharacterScene, menu.TapBtnCharacter),
            ("コレクション", Enums.Scenes.CollectionScene, menu.TapBtnCollection), ("設定", Enums.Scenes.SupportScene, menu.TapBtnConfig),
        };
        var here = parent.Scene?.Name;
        for (var i = 0; i < entries.Length; i++)
        {
            var current = entries[i].scene.ToString() == here;
            PillButton(bar, $"btn_Menu{i}", entries[i].label, -228 + i * 152, 0, 144, 68, current ? Palette.DeepRose : Palette.Rose, entries[i].tap, 22);
        }
        return bar;
    }
}
