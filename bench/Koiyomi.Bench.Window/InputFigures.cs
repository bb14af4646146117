using System.Diagnostics;
using Koiyomi.Engine;

namespace Koiyomi.Bench.Window;

/// <summary>
/// How much of the mouse a resting window hears: short clicks counted, fast wheel notches summed, and how soon the
/// first frame of a press comes after the press was sent. The input is synthetic (xdotool), sent to this window.
/// </summary>
public static class InputFigures
{
    /// <summary>Counts what the frames see of the left button and the wheel.</summary>
    private sealed class Probe : Component
    {
        public int Presses, Releases;
        public float Wheel;
        /// <summary>Stopwatch ticks of the first frame that saw the button held or pressed; 0 until then.</summary>
        public long FirstDownAt;

        protected override void Update()
        {
            var input = Game.Input;
            if (input.WentDown(MouseButton.Left)) Presses++;
            if (input.WentUp(MouseButton.Left)) Releases++;
            Wheel += input.WheelDelta;
            if (FirstDownAt == 0 && (input.IsDown(MouseButton.Left) || input.WentDown(MouseButton.Left))) FirstDownAt = Stopwatch.GetTimestamp();
        }
    }

    public static int Run(GameWindow window, GameHost host, string title)
    {
        var probe = host.Scenes.Persistent.AddRoot(new Node("input probe")).AddComponent<Probe>();
        window.Run(host, 1.0);
        var id = XdoTool(wait: true, "search", "--name", title).Trim().Split('\n')[0];
        if (id.Length == 0) { Console.Error.WriteLine("the bench window was not found by its title"); return 1; }
        // An empty corner of the canvas, so that nothing hovered redraws and the window goes on resting.
        XdoTool(wait: true, "mousemove", "--window", id, "12", "12");

        const int clicks = 8;
        var zero = 0;
        for (var i = 0; i < clicks; i++) zero += FromRest(window, host, probe, "click", "--window", id, "1").presses;
        var held = 0;
        for (var i = 0; i < clicks; i++)
        {
            var ms = 5 + i * 5;
            held += FromRest(window, host, probe, "mousedown", "--window", id, "1", "sleep", (ms / 1000.0).ToString("0.000"), "mouseup", "--window", id, "1").presses;
        }
        Console.WriteLine($"clicks seen while resting: {zero}/{clicks} held 0 ms, {held}/{clicks} held 5-40 ms");

        var fast = FromRest(window, host, probe, "click", "--window", id, "--repeat", "10", "--delay", "10", "5").wheel;
        var slow = FromRest(window, host, probe, "click", "--window", id, "--repeat", "10", "--delay", "150", "5").wheel;
        Console.WriteLine($"wheel: 10 notches 10 ms apart moved {-fast:0.#}, 150 ms apart {-slow:0.#} (notches)");

        var lags = new List<double>();
        for (var i = 0; i < 8; i++)
        {
            Rest(window, host);
            probe.FirstDownAt = 0;
            var sentAt = 0L;
            var press = XdoToolAsync("mousedown", "--window", id, "1");
            var watcher = new Thread(() => { press.WaitForExit(); sentAt = Stopwatch.GetTimestamp(); });
            watcher.Start();
            for (var t = 0; t < 60 && probe.FirstDownAt == 0; t++) window.Run(host, 0.05);
            watcher.Join();
            if (probe.FirstDownAt != 0) lags.Add(Math.Max(0, Stopwatch.GetElapsedTime(sentAt, probe.FirstDownAt).TotalMilliseconds));
            XdoTool(wait: true, "mouseup", "--window", id, "1");
            window.Run(host, 0.1);
        }
        lags.Sort();
        Console.WriteLine(lags.Count == 0
            ? "first frame of a press from rest: never seen"
            : $"first frame of a press from rest: median {lags[lags.Count / 2]:0.0} ms, worst {lags[^1]:0.0} ms over {lags.Count} presses (a frame is {1000.0 / host.TargetFrameRate:0.0} ms)");
        return 0;
    }

    /// <summary>Lets the window settle into its rest, sends the input meanwhile, and says what the frames saw of it.</summary>
    private static (int presses, float wheel) FromRest(GameWindow window, GameHost host, Probe probe, params string[] xdotool)
    {
        Rest(window, host);
        var (p0, w0) = (probe.Presses, probe.Wheel);
        using var sender = XdoToolAsync(xdotool);
        while (!sender.HasExited) window.Run(host, 0.02);
        window.Run(host, 0.4);
        return (probe.Presses - p0, probe.Wheel - w0);
    }

    private static void Rest(GameWindow window, GameHost host) => window.Run(host, 1.0 + 2.0 / host.TargetFrameRate * 3);

    private static Process XdoToolAsync(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static string XdoTool(bool wait, params string[] args)
    {
        using var p = XdoToolAsync(args);
        var text = p.StandardOutput.ReadToEnd();
        if (wait) p.WaitForExit();
        return text;
    }
}
