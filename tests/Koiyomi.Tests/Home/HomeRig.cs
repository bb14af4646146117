using Koiyomi.Engine;
using Koiyomi.Tests.Shell;

namespace Koiyomi.Tests.Home;

/// <summary>The game's real scenes headless in virtual time, with touch routing, the focus ring and silent audio.</summary>
public sealed class HomeRig : IDisposable
{
    public HomeRig(int tutorialStep = 6)
    {
        H = new ShellHost();
        Ui = H.Host.AddService(new UiEventSystem(H.Host));
        AudioService.Install(H.Host, useDevice: false);
        SceneRegistry.RegisterAll(H.Host.Scenes);
        TutorialStep = tutorialStep;
    }

    public ShellHost H { get; }
    public UiEventSystem Ui { get; }
    public int TutorialStep { get; }
    public DataManager Data => DataManager.Instance!;
    public string Active => H.Host.Scenes.ActiveScene!.Name;

    /// <summary>Loads a scene as the first one of a run, with the tutorial at the rig's step.</summary>
    public void Open(string scene)
    {
        H.Host.Scenes.LoadNow(scene);
        Data.m_TutrialNo = TutorialStep;
        H.Step();
    }

    public Node Shown(string path) => UiTree.FindShown(H.Host.Scenes, path) ?? throw new Xunit.Sdk.XunitException($"no shown node at {path}");
    public bool IsShown(string path) => UiTree.FindShown(H.Host.Scenes, path) != null;

    /// <summary>A click at the centre of the node of that path, as a player's would land (covers take it).</summary>
    public void Tap(string path)
    {
        Ui.Tap(Shown(path).CanvasBounds().Centre);
        H.Step();
    }

    public void Key(Key k)
    {
        H.Input.Press(k);
        H.Step();
        H.Step();
    }

    public void RunFor(double s) => H.RunFor(s);

    public void Dispose() => H.Dispose();
}
