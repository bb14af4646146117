using Koiyomi.Engine;
using static Koiyomi.SceneLayout;

namespace Koiyomi;

/// <summary>
/// The title: the title picture, the opening movie over it with a button that skips it, a blinking start prompt,
/// and a click anywhere to begin.
/// </summary>
public static class TopSceneBuilder
{
    public const string MovieFile = "Movie/opening";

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

        // The prompt and the maker's line belong to the finished title, under the movie. A pill behind the prompt
        // keeps it readable over the title picture; the two blink together.
        var prompt = SceneKit.Panel(root, "PushStart", 0, PushStartY, PushStartW, PushStartH, Palette.Card, PushStartH / 2);
        SceneText.Label(prompt, "Label", "クリックしてスタート", PushStartSize, Palette.DeepRose).Place(0, 12, PushStartW, 50);
        SceneText.Label(prompt, "Keys", "Enter・Space キーでもはじめられます", PushStartKeysSize, Palette.Rose, bold: false).Place(0, -24, PushStartW, 30);
        SceneText.Label(root, "Copyright", "© Hoshizora Works", CopyrightSize, Palette.Card, bold: false).Place(0, CopyrightY, 600, 30);

        var still = root.AddChild(new Node("MovieStill")).Stretch();
        var movie = root.AddChild(new Node("Movie")).Stretch();
        var player = movie.AddComponent<MoviePlayer>();
        // Only the index and the first frame are read now; the other frames are decoded while the movie plays.
        var moviePath = ContentLocation.PathOf(MovieFile);
        if (File.Exists(moviePath)) player.Open(moviePath);
        else Log.Debug($"The opening movie {MovieFile} is missing; the title starts without it.");
        still.AddComponent(new Image { Sprite = player.Bundle?.LoadSprite(MoviePlayer.FrameEntry(0)), RaycastTarget = false, PictureOnly = true });

        var tapArea = root.AddChild(new Node("TapArea")).Stretch();
        tapArea.AddComponent<GraphicCaster>();

        var btnMovie = root.AddChild(new Node("btn_Movie")).Stretch();
        btnMovie.AddComponent<GraphicCaster>();
        var skip = new Button { Focusable = false };
        btnMovie.AddComponent(skip);

        var ctrl = new SceneBackCtrl_top { m_PushStart = prompt, m_player = player, m_btnMovie = btnMovie, m_MovieStill = still };
        root.AddComponent(ctrl);
        tapArea.AddComponent(new PointerHandler { Down = _ => ctrl.TapArea() });
        skip.AddListener(ctrl.TapMovie);

        ctrl.m_LFade = SceneKit.AddFadeLayer(scene);
        // The title opens on the movie's first frame fading in: a click then already skips the movie, so the
        // cover lets it through. Leaving is guarded by the start button's own once-only rule.
        ctrl.m_LFade.m_FadeBlack!.GetComponent<Image>()!.RaycastTarget = false;
        // The my page follows the title: its bubbles are drawn meanwhile.
        MyPageSceneBuilder.PrepareAhead();
    }
}
