using System.Diagnostics;
using Koiyomi.Bench;
using Koiyomi.Bench.Window;
using Koiyomi.Engine;

// Window figures: "shot <file.png>" saves the demo scene; "idle [seconds]" measures what a waiting
// screen costs, and what a screen that animates every frame costs, in share of one CPU core;
// "resize <w> <h> [seconds] [full]" shows the letterboxed window for a look from outside; "input" counts what a
// resting window hears of synthetic clicks and wheel notches (needs xdotool).
var mode = args.Length > 0 ? args[0] : "idle";
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
{
    Console.Error.WriteLine("no DISPLAY: start Xvfb (Xvfb :99 -screen 0 1280x1200x24 &) and export DISPLAY=:99");
    return 2;
}

const string title = "Koiyomi window bench";
using var window = new GameWindow(new WindowOptions { Title = title });
using var host = window.CreateHost();
host.AddService(new UiEventSystem(host));
host.Drawer.ClearColor = DemoScene.Cream;
var root = host.Scenes.Persistent.AddRoot(new Node("root")).Stretch();
var demo = DemoScene.Build(root);

if (mode == "shot")
{
    var path = args.Length > 1 ? args[1] : "window-demo.png";
    window.Run(host, 0.3);
    demo.List.NormalizedPosition = 0.4f;
    demo.Buttons[1].GetComponent<Image>()!.StateTint = demo.Buttons[1].PressedTint;
    window.Run(host, 0.2);
    return Screenshot.Save(host.Renderer, path) ? 0 : 1;
}

if (mode == "input") return InputFigures.Run(window, host, title);

if (mode == "resize")
{
    // For looking at the bars from outside (import -window root): "resize 1000 700 5".
    int w = int.Parse(args[1]), h = int.Parse(args[2]);
    Raylib_cs.Raylib.SetWindowSize(w, h);
    foreach (var b in demo.Buttons) { var name = b.Node.Name; b.AddListener(() => Console.WriteLine($"clicked {name}")); }
    if (args.Length > 4 && args[4] == "full") window.ToggleFullScreen();
    window.Run(host, args.Length > 3 ? double.Parse(args[3]) : 5);
    return 0;
}

var seconds = args.Length > 1 && double.TryParse(args[1], out var s) ? s : 5.0;
window.Run(host, 1.0); // settle: first uploads and layout
Console.WriteLine($"window {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, canvas 640x1136, target {host.TargetFrameRate} fps");

Measure("waiting screen", () => { });
// A tween that never ends keeps every frame drawn.
var pulse = demo.Buttons[0].GetComponent<Image>()!;
Measure("animating screen", () => Tweens.Fade(pulse, 0.2f, 1e6));
return 0;

void Measure(string what, Action setup)
{
    setup();
    var (drawn0, idle0) = (window.FramesDrawn, window.FramesIdle);
    var span = CpuSpan.Start();
    window.Run(host, seconds);
    var cpu = span.Stop();
    var wall = cpu.Wall.TotalSeconds;
    var drawn = window.FramesDrawn - drawn0; var idle = window.FramesIdle - idle0;
    Console.WriteLine($"{what,-17} {cpu.Percent,6:0.00} % of one core (all threads) over {wall:0.0} s; {drawn + idle} frames ({(drawn + idle) / wall:0.0}/s), {drawn} drawn, {idle} idle; by thread: {cpu.Busiest()}");
}
