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

    public static (GameWindow window, GameHost host) Open(string title, bool audioDevice = false)
    {
        var content = ContentLocation.Root;
        ContentGenerator.EnsureGenerated(content, ContentGenerator.FindRecipes(content) ?? Path.Combine(content, "recipes"));
        KeyValueStore.Current = new MemoryKeyValueStore();
        var window = new GameWindow(new WindowOptions { Title = title, Width = 360, Height = 640 });
        var host = new GameHost(new RealClock(), window.Renderer, window.Input);
        host.AddService(new UiEventSystem(host));
        AudioService.Install(host, useDevice: audioDevice);
        SceneRegistry.RegisterAll(host.Scenes);
        return (window, host);
    }
}
