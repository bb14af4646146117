using Koiyomi.ContentGen;
using Koiyomi.Engine;

namespace Koiyomi.Bench;

/// <summary>The game's scenes in a real window on the wall clock, with the demo content in place and the progress in memory.</summary>
internal static class WindowedGame
{
    /// <summary>False, after saying so, when there is no display to open a window on.</summary>
    public static bool HasDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        Console.WriteLine("no DISPLAY: these figures are taken in a window; none measured");
        return false;
    }

    /// <summary>The window is small unless a size is given: 640 × 1136 shows the canvas at scale 1.</summary>
    public static (GameWindow window, GameHost host) Open(string title, bool audioDevice = false, int width = 360, int height = 640)
    {
        var content = ContentLocation.Root;
        if (ContentGenerator.EnsureGenerated(content, ContentGenerator.FindRecipes(content) ?? Path.Combine(content, "recipes")))
            Console.WriteLine("(content generated in this run: its memory stays in the figures; run again for the game's own)");
        KeyValueStore.Current = new MemoryKeyValueStore();
        var window = new GameWindow(new WindowOptions { Title = title, Width = width, Height = height });
        var host = new GameHost(new RealClock(), window.Renderer, window.Input);
        host.AddService(new UiEventSystem(host));
        AudioService.Install(host, useDevice: audioDevice);
        SceneRegistry.RegisterAll(host.Scenes);
        return (window, host);
    }
}
