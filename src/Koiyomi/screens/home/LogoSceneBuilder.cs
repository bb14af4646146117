/*
 * Puts together the logo scene: a background, then the logo picture or, when it can't be loaded, a
 * heart with a text label, and a black image over them. That image is handed to
 * SceneBackCtrl_logo, which makes it transparent at its start, waits 3 seconds, fades it in over
 * 0.5 seconds and then loads the title.
 */
using Koiyomi.Engine;
using static Koiyomi.SceneLayout;

namespace Koiyomi;

/// <summary>The maker's logo on a soft background; after 3.5 seconds the title follows.</summary>
public static class LogoSceneBuilder
{
    public static void Build(Scene scene)
    {
        SceneKit.AddManagers(scene);
        var root = scene.CreateRoot("Canvas").Stretch();
        SceneKit.Background(root, Palette.Cream, Palette.Peach);
        if (ContentPicture.Load("Pictures/Logo/logo.png") is { } logo)
        {
            var n = root.AddChild(new Node("Logo")).Place(0, 40, LogoW, LogoH);
            n.AddComponent(new Image { Sprite = logo, PreserveAspect = true, RaycastTarget = false });
        }
        else
        {
            // Before the content is generated the maker's name stands in for its logo.
            var heart = root.AddChild(new Node("LogoHeart")).Place(0, 120, 140, 140);
            heart.AddComponent(new Image { Sprite = SceneKit.HeartSprite(), RaycastTarget = false });
            SceneText.Label(root, "LogoName", "Hoshizora Works", 44, Palette.DeepRose).Place(0, -20, 600, 70);
        }
        // Added after the logo so that it darkens it. It is built opaque, and only the
        // controller's Start clears its alpha.
        var black = root.AddChild(new Node("FadeBlack")).Stretch();
        var img = black.AddComponent(new Image { Color = Color.Black, RaycastTarget = false });
        root.AddComponent(new SceneBackCtrl_logo { m_FadeBlack = (Image)img });
        SceneKit.AddFadeLayerWithStart(scene);
    }
}
