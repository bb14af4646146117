using Koiyomi.Engine;
using static Koiyomi.SceneLayout;

namespace Koiyomi;

/// <summary>
/// A screen that is not built yet: its Japanese title, its scene name, a back button and the common menu,
/// with the fade layer and start-up every scene has.
/// </summary>
public static class PlaceholderSceneBuilder
{
    public static Action<Scene> For(Enums.Scenes which, string title) => scene => Build(scene, which, title);

    public static void Build(Scene scene, Enums.Scenes which, string title)
    {
        SceneKit.AddManagers(scene);
        var root = scene.CreateRoot("Canvas").Stretch();
        SceneKit.Background(root, Palette.Cream, Palette.Blush);
        SceneKit.Bubbles(root, seed: (int)which + 10);
        var card = SceneKit.Panel(root, "Card", 0, CardY, CardW, CardH, Palette.Card, CardRadius);
        SceneText.Label(card, "Title", title, TitleSize, Palette.DeepRose).Place(0, 90, CardW, 90);
        SceneText.Label(card, "SceneName", which.ToString(), CaptionSize, Palette.Rose).Place(0, CaptionY - 20, CardW, 44);
        SceneText.Label(card, "Note", "この画面はただいま準備中です", NoteSize, Palette.Cocoa).Place(0, NoteY - 40, CardW, 40);
        SceneKit.BackButton(root);
        SceneKit.CommonMenu(root);
        SceneKit.AddFadeLayerWithStart(scene);
    }
}
