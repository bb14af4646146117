/*
 * Gives the interface tests a host with scripted input, a recording renderer and pointer routing,
 * all without a window. The constructor builds the host first, because the root is added through
 * the static Game.Scenes. Tests add nodes under Root, queue input through Click or Drag, which
 * also step the host, and then read logs or component state. Disposing the fixture disposes the
 * host.
 */
using System.Numerics;

namespace Koiyomi.Engine.Tests.Window;

/// <summary>A headless host with pointer routing, and small builders for touch-catching nodes.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Input = new ScriptedInput();
        Renderer = new RecordingRenderer();
        Host = new GameHost(new VirtualClock(), Renderer, Input);
        Events = Host.AddService(new UiEventSystem(Host));
        Host.Step();
        // The persistent scene keeps this root when a test loads other scenes.
        Root = Game.Scenes.Persistent.AddRoot(new Node("root"));
        Root.Stretch();
    }

    public GameHost Host { get; }
    public ScriptedInput Input { get; }
    public RecordingRenderer Renderer { get; }
    public UiEventSystem Events { get; }
    public Node Root { get; }

    public static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var n = new Node(name).Place(x, y, w, h);
        parent.AddChild(n);
        return n;
    }

    /// <summary>A node with an image and a handler that records what reached it.</summary>
    public static (Node node, List<string> log) Touchable(Node parent, string name, float x, float y, float w, float h)
    {
        var n = Box(parent, name, x, y, w, h);
        n.AddComponent<Image>();
        // The same list is returned and written to by the handlers, so callers see later events in
        // it without asking again.
        var log = new List<string>();
        var ph = n.AddComponent<PointerHandler>();
        ph.Down = _ => log.Add("down");
        ph.Up = _ => log.Add("up");
        ph.Click = _ => log.Add("click");
        return (n, log);
    }

    public void Click(Vector2 p) { Input.Click(p); Host.Step(); Host.Step(); }

    /// <summary>Press at from, move in steps to to, release there; one frame per step.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6, bool release = true)
    {
        Input.Queue(i => { i.PointerCanvas = from; i.SetDown(MouseButton.Left, true); });
        for (var s = 1; s <= steps; s++)
        {
            // Starts at step 1 because the press is already at the first point. From -100 to 100
            // in 4 steps the moves go to -50, 0, 50 and 100. The cast avoids integer division,
            // which would give 0 until the last step.
            var p = Vector2.Lerp(from, to, s / (float)steps);
            Input.Queue(i => i.PointerCanvas = p);
        }
        if (release) Input.Queue(i => i.SetDown(MouseButton.Left, false));
        // One frame for the press, one for each move and one for the release. Without a release
        // the last frame passes with the button still held.
        for (var s = 0; s < steps + 2; s++) Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the quads and clips a frame draws.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public readonly record struct Quad(Texture? Texture, RectF Src, Vector2 BL, Vector2 BR, Vector2 TR, Vector2 TL, Color Tint);

    public List<Quad> Quads { get; } = new();
    public List<RectF> Clips { get; } = new();
    public bool IsHeadless => true;
    /// <summary>
    /// No texture is made; quads are recorded with the engine's own texture object instead.
    /// </summary>
    public IGpuTexture? Upload(int width, int height, byte[] rgba) => null;
    public void Update(IGpuTexture texture, int x, int y, int width, int height, byte[] rgba) { }
    /// <summary>
    /// Clearing here means the lists hold the latest frame only.
    /// </summary>
    public void BeginFrame(Color clear) { Quads.Clear(); Clips.Clear(); }
    public void DrawQuad(Texture? texture, RectF src, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color tint) =>
        Quads.Add(new Quad(texture, src, bl, br, tr, tl, tint));
    /// <summary>
    /// Only pushes are recorded, in order; the list does not show where a clip ended.
    /// </summary>
    public void PushClip(RectF canvasRect) => Clips.Add(canvasRect);
    public void PopClip() { }
    public void EndFrame() { }
    /// <summary>
    /// There are no pixels to hand out, only the recorded calls.
    /// </summary>
    public (int width, int height, byte[] rgba)? Capture() => null;
    public void Dispose() { }
}
