using Koiyomi.Engine;
using static Koiyomi.SceneLayout;

namespace Koiyomi;

/// <summary>The title: the game's title picture, a blinking start prompt, a tap anywhere to begin.</summary>
public static class TopSceneBuilder
{
    public static void Build(Scene scene)
    {
        SceneKit.AddManagers(scene);
        var root = scene.CreateRoot("Canvas").Stretch();
        SceneKit.Background(root, Palette.Blush, Palette.Cream);
        SceneKit.Bubbles(root, seed: 1);
        if (ContentPicture.Load("Pictures/Title/title.png") is { } title)
        {
            var n = root.AddChild(new Node("Title")).Stretch();
            n.AddComponent(new Image { Sprite = title, PreserveAspect = true, RaycastTarget = false });
        }
        else
        {
            SceneText.Label(root, "TitleText", "恋詠み", 110, Palette.DeepRose).Place(0, TitleLogoY, 600, 160);
            SceneText.Label(root, "TitleSub", "Koiyomi", 40, Palette.Rose).Place(0, TitleLogoY - 110, 600, 60);
        }
        // A pill behind the prompt keeps it readable over the title picture; the two blink together.
        var prompt = SceneKit.Panel(root, "PushStart", 0, PushStartY, PushStartW, PushStartH, Palette.Card, PushStartH / 2);
        SceneText.Label(prompt, "Label", "タップしてスタート", PushStartSize, Palette.DeepRose).Stretch();

        var tapArea = root.AddChild(new Node("TapArea")).Stretch();
        tapArea.AddComponent<GraphicCaster>();
        var ctrl = new SceneBackCtrl_top { m_PushStart = prompt };
        root.AddComponent(ctrl);
        tapArea.AddComponent(new PointerHandler { Down = _ => ctrl.TapArea() });

        ctrl.m_LFade = SceneKit.AddFadeLayer(scene);
    }
}
