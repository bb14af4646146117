namespace Koiyomi.Engine.Tests.Window;

/// <summary>
/// A resting window is read only a few times a second, yet hears every click and every wheel notch, however short
/// or quick: a tap on a touchpad goes down and up within a millisecond. Needs a display and xdotool.
/// </summary>
[Collection(WindowTests.Name)]
public class RestingMouseTests
{
    private sealed class WheelSum : Component
    {
        public float Total;
        protected internal override void Update() => Total += Game.Input.WheelDelta;
    }

    public static TheoryData<string, string[], int, float> Sent => new()
    {
        // Five clicks back to back: each goes down and up before the window is read again.
        { "five clicks held 0 ms", new[] { "click", "--window", "{id}", "--repeat", "5", "--delay", "0", "1" }, 5, 0f },
        { "a click held 20 ms", new[] { "mousedown", "--window", "{id}", "1", "sleep", "0.02", "mouseup", "--window", "{id}", "1" }, 1, 0f },
        { "ten wheel notches 10 ms apart", new[] { "click", "--window", "{id}", "--repeat", "10", "--delay", "10", "5" }, 0, -10f },
    };

    [SkippableTheory, MemberData(nameof(Sent))]
    public void What_is_sent_while_the_window_rests_all_arrives(string what, string[] xdotool, int clicks, float wheel)
    {
        Needs.Display();
        Needs.Program("xdotool", "xdotool");

        var title = $"Koiyomi mouse {Guid.NewGuid():N}";
        using var win = new GameWindow(new WindowOptions { Title = title, Width = 320, Height = 568 });
        using var host = win.CreateHost();
        host.AddService(new UiEventSystem(host));
        var root = Game.Scenes.Persistent.AddRoot(new Node("root")).Stretch();
        // The button fills the window's middle, where the pointer is put.
        var button = root.AddChild(new Node("button").Place(0, 0, 600, 600)).AddComponent<Button>();
        button.Node.AddComponent<Image>();
        var clicked = 0;
        button.AddListener(() => clicked++);
        var sum = root.AddComponent<WheelSum>();

        win.Run(host, 0.3);
        var id = XdoTool.WindowNamed(title);
        XdoTool.Run("mousemove", "--window", id, "160", "284");
        // A quiet second and more: the window now rests.
        win.Run(host, 1.3);
        sum.Total = 0;

        using (var sender = XdoTool.Start(xdotool.Select(a => a == "{id}" ? id : a).ToArray()))
            while (!sender.HasExited) win.Run(host, 0.02);
        // A busy machine may draw slowly: each click takes two frames.
        for (var waited = 0.0; waited < 3 && (clicked < clicks || sum.Total != wheel); waited += 0.1) win.Run(host, 0.1);
        win.Run(host, 0.2);

        Assert.True(clicks == clicked, $"{what}: {clicked} of {clicks} clicks arrived");
        Assert.True(wheel == sum.Total, $"{what}: the wheel moved {sum.Total}, not {wheel}");
    }
}
