/*
 * Draws a bold name in a span colour and an outlined, wrapped body of Japanese text in a real
 * window, then judges the captured picture by counting pixels. The picture is saved before the
 * colour checks, so it can be looked at when one of them fails. The counts are loose lower bounds,
 * since the exact number depends on how glyph edges are smoothed.
 */
namespace Koiyomi.Engine.Tests.Text;

[Collection(WindowTests.Name)]
public class TextWindowTests
{
    public static string ShotPath => Path.Combine(ShotFolder.Of("text"), "text-window.png");

    [SkippableFact]
    public void Japanese_text_is_drawn_in_a_window()
    {
        Needs.Display();
        using var window = new GameWindow(new WindowOptions { Width = 360, Height = 640, Title = "Koiyomi text" });
        using var host = window.CreateHost();
        host.Step();
        var root = Game.Scenes.Persistent.AddRoot(new Node("root"));
        root.Stretch();
        root.AddComponent<Image>().Color = new Color(0.12f, 0.1f, 0.2f);

        var name = new Node("name").Place(0, 300, 560, 60);
        root.AddChild(name);
        var nameText = name.AddComponent<Engine.Text>();
        nameText.FontSize = 36;
        nameText.Bold = true;
        nameText.Alignment = TextAnchor.MiddleLeft;
        nameText.text = "<color=#FF00EDFF>みずの はるひこ</color>";

        var body = new Node("body").Place(0, 0, 560, 500);
        root.AddChild(body);
        var bodyText = body.AddComponent<Engine.Text>();
        bodyText.FontSize = 30;
        bodyText.LineSpacing = 1.3f;
        bodyText.Outline = new TextOutline(new Color(0, 0, 0, 0.8f), 1.5f);
        bodyText.text = "「ねえ、今日はいっしょに帰らない？」\n夕焼けの坂道で、彼女はそう言って少しだけ笑った。恋の季節は、いつも突然やってくる。";

        // A step with nothing changed draws nothing, so the host is marked dirty to make sure of a
        // frame before the capture.
        host.Dirty = true;
        host.Step();
        host.Step();
        var shot = Screenshot.Take(window.Renderer);
        Assert.NotNull(shot);
        Assert.True(shot!.SavePng(ShotPath));

        // The body's block has white ink; the pink name shows its span colour; the empty corner stays background.
        var bright = 0; var pink = 0;
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                var c = shot.Pixel(x, y);
                // The two counts cannot overlap: white needs green above 0.9, pink needs it below
                // 0.3. The name's FF00ED is about (1, 0, 0.93) and counts as pink; the background
                // (0.12, 0.1, 0.2) counts as neither, and blended edge pixels mostly drop out.
                if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) bright++;
                if (c.R > 0.8f && c.G < 0.3f && c.B > 0.7f) pink++;
            }
        Assert.True(bright > 3000, $"only {bright} white pixels");
        Assert.True(pink > 300, $"only {pink} pink pixels");
        // The canvas's lower left corner, x -320 to -220 and y -568 to -468. The body ends at x
        // -280 and y -250, so only the background's red of 0.12 should be found.
        Assert.True(shot.MeanColour(new RectF(-320, -568, 100, 100)).R < 0.2f);
        Assert.False(shot.IsOneColour());
    }
}
