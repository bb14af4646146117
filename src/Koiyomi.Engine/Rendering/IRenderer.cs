using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>A texture living in the renderer (GPU for the window, nothing for headless runs).</summary>
public interface IGpuTexture : IDisposable { }

/// <summary>
/// What the scene drawer needs from a backend. Coordinates are canvas units (640 × 1136, y up, origin at the centre).
/// </summary>
public interface IRenderer : IDisposable
{
    bool IsHeadless { get; }
    IGpuTexture? Upload(int width, int height, byte[] rgba);
    void Update(IGpuTexture texture, int x, int y, int width, int height, byte[] rgba);
    void BeginFrame(Color clear);
    /// <summary>Draws a textured quad; src is in texture pixels with the origin at the top-left.</summary>
    void DrawQuad(Texture? texture, RectF src, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color tint);
    void PushClip(RectF canvasRect);
    void PopClip();
    void EndFrame();
    /// <summary>The last presented canvas as RGBA rows from the top, or none.</summary>
    (int width, int height, byte[] rgba)? Capture();
}

/// <summary>Draws nothing; headless runs and tests.</summary>
public sealed class NullRenderer : IRenderer
{
    public bool IsHeadless => true;
    public int Frames { get; private set; }
    public int Quads { get; private set; }
    public IGpuTexture? Upload(int width, int height, byte[] rgba) => null;
    public void Update(IGpuTexture texture, int x, int y, int width, int height, byte[] rgba) { }
    public void BeginFrame(Color clear) { Quads = 0; }
    public void DrawQuad(Texture? texture, RectF src, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color tint) => Quads++;
    public void PushClip(RectF canvasRect) { }
    public void PopClip() { }
    public void EndFrame() => Frames++;
    public (int width, int height, byte[] rgba)? Capture() => null;
    public void Dispose() { }
}

/// <summary>Anything that draws itself when its node is shown.</summary>
public interface IDrawable
{
    void Draw(DrawContext ctx);
}

/// <summary>Passed down the tree while drawing: the renderer and the opacity of enclosing groups.</summary>
public sealed class DrawContext
{
    public DrawContext(IRenderer renderer) { Renderer = renderer; }
    public IRenderer Renderer { get; }
    public float GroupAlpha { get; set; } = 1f;
    /// <summary>
    /// Inside a composed group, its opacity: the parts are drawn divided by it, so that a part as opaque as the group
    /// is drawn at exactly full strength, frame after frame of a fade, and the group's layer does not change.
    /// </summary>
    public float LayerOpacity { get; set; } = 1f;

    /// <summary>A drawable's own opacity as it is drawn here.</summary>
    public float Opacity(float alpha) => alpha * GroupAlpha / LayerOpacity;
    /// <summary>The canvas rectangles drawing is clipped to, innermost on top.</summary>
    public Stack<RectF> Clips { get; } = new();
}

/// <summary>
/// A renderer that keeps its canvas from frame to frame, so that a frame written down as a <see cref="DrawList"/>
/// need only be drawn again where it changed.
/// </summary>
public interface IRetainedRenderer
{
    /// <summary>Whether the canvas still holds the last frame given (false at first, or when drawing whole is asked for).</summary>
    bool KeepsCanvas { get; }
    bool LayersAvailable { get; }
    /// <summary>
    /// Draws the frame within the changed region (all of it when the canvas is not kept) and shows it;
    /// <paramref name="fadingPiece"/> names the one piece whose opacity alone changed, if so (else -1).
    /// </summary>
    void DrawFrame(DrawList frame, DamageRegion damage, int fadingPiece);
}
