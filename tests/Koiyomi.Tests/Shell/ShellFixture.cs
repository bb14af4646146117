using Koiyomi.Engine;

namespace Koiyomi.Tests.Shell;

/// <summary>A colour target standing in for the black image: tests need only its opacity.</summary>
public sealed class Swatch : Component, IHasColor
{
    public Koiyomi.Engine.Color Color { get; set; } = Koiyomi.Engine.Color.Black;
}

/// <summary>A headless host in virtual time with a fresh in-memory store.</summary>
public sealed class ShellHost : IDisposable
{
    public ShellHost()
    {
        Log.Memory.Clear();
        Store = new MemoryKeyValueStore();
        KeyValueStore.Current = Store;
        Host = new GameHost(new VirtualClock(), new NullRenderer(), Input);
    }

    public GameHost Host { get; }
    public ScriptedInput Input { get; } = new();
    public MemoryKeyValueStore Store { get; }
    public double Time => Host.Time;

    /// <summary>A test scene: a data manager (kept alive) and a fade layer named "L_Fade".</summary>
    public void RegisterPlainScene(string name, Action<Scene>? extra = null) =>
        Host.Scenes.Register(name, scene =>
        {
            scene.CreateRoot("DataManager").AddComponent<DataManager>();
            extra?.Invoke(scene);
            AddFadeLayer(scene);
        });

    public static FadeLayerCtrl_com AddFadeLayer(Scene scene, string name = "L_Fade")
    {
        var layer = scene.CreateRoot(name);
        var black = layer.AddChild(new Node("FadeBlack"));
        black.AddComponent<Swatch>();
        var noTouch = layer.AddChild(new Node("NoTouch"));
        var ctrl = new FadeLayerCtrl_com { m_FadeBlack = black, m_NoTouch = noTouch };
        layer.AddComponent(ctrl);
        return ctrl;
    }

    public void Step(int frames = 1) { for (var i = 0; i < frames; i++) Host.Step(); }
    public void RunFor(double seconds) => Host.RunFor(seconds);

    public void Dispose()
    {
        Host.Dispose();
        KeyValueStore.Current = new MemoryKeyValueStore();
    }
}
