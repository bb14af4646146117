/*
 * Builds a waiting screen with a heading, a progress bar and a count. Register captures the
 * progress source and the title callback in the scene's builder, Build lays the nodes out once,
 * and the ProgressView attached to the root then polls both on each update, so whoever does the
 * work never has to call this screen.
 */
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Shown in the window while a first run generates the demo content.</summary>
public static class PreparingSceneBuilder
{
    public const string Name = "PreparingScene";
    public const string ContentTitle = "デモの素材を準備しています";

    /// <param name="title">What is being waited for, asked every frame.</param>
    public static void Register(SceneManager scenes, ConsoleProgress progress, Func<string> title) => scenes.Register(Name, s => Build(s, progress, title));

    private static void Build(Scene scene, ConsoleProgress progress, Func<string> title)
    {
        var root = scene.CreateRoot("Canvas").Stretch();
        SceneKit.Background(root, Palette.Cream, Palette.Peach);
        var heading = SceneText.Label(root, "Title", title(), 34, Palette.DeepRose).Place(0, 60, 600, 60);
        var track = SceneKit.Panel(root, "Track", 0, -20, 440, 24, Palette.Card, 12);
        var fill = SceneKit.Panel(root, "Fill", 0, -20, 440, 24, Palette.Rose, 12);
        var count = SceneText.Label(root, "Count", "", 24, Palette.Cocoa, bold: false).Place(0, -70, 600, 40);
        root.AddComponent(new ProgressView { Progress = progress, Track = track, Fill = fill, Count = count.GetComponent<Text>()!, Title = title, Heading = heading.GetComponent<Text>()! });
    }

    private sealed class ProgressView : Component
    {
        public ConsoleProgress Progress = null!;
        public Node Track = null!;
        public Node Fill = null!;
        public Text Count = null!;
        public Func<string> Title = null!;
        public Text Heading = null!;
        /// <summary>
        /// Starts at -1 so that a first count of 0 still differs from it and gets drawn.
        /// </summary>
        private int _shown = -1;

        protected override void Update()
        {
            // Compared ahead of the early return below, so the heading can change while the count
            // stands still.
            if (Title() is var t && t != Heading.text) Heading.text = t;
            var (done, total, _) = Progress.Latest;
            if (done == _shown) return;
            _shown = done;
            // Nothing to count (only the saved data is waited for): no bar.
            Track.SetActive(total > 0);
            Fill.SetActive(total > 0);
            // A total of 0 gives 0 instead of a division by zero, and a count above the total
            // stays at a full bar. With 10 of 40 this is 0.25: the fill is 110 wide, centred at
            // -165, so its left edge stays at -220.
            var frac = total > 0 ? Math.Clamp(done / (float)total, 0f, 1f) : 0f;
            // Grows from the left edge of the track.
            Fill.Place(-220 + 220 * frac, -20, 440 * frac, 24);
            Count.text = total > 0 ? $"{done} / {total}" : "";
        }
    }
}
