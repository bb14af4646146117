using System.Numerics;

namespace Koiyomi.Engine.Tests.Rendering;

/// <summary>A GPU handle that only knows whether it was freed.</summary>
internal sealed class Handle : IGpuTexture
{
    public bool Freed;
    public void Dispose() => Freed = true;
}

/// <summary>A renderer that draws nothing and keeps every handle it gave out.</summary>
internal sealed class CountingRenderer : IRenderer
{
    public readonly List<Handle> Uploaded = new();
    public bool IsHeadless => false;
    public IGpuTexture? Upload(int width, int height, byte[] rgba) { var h = new Handle(); Uploaded.Add(h); return h; }
    public void Update(IGpuTexture texture, int x, int y, int width, int height, byte[] rgba) { }
    public void BeginFrame(Color clear) => GpuRelease.Drain(this);
    public void DrawQuad(Texture? texture, RectF src, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color tint) { }
    public void PushClip(RectF canvasRect) { }
    public void PopClip() { }
    public void EndFrame() { }
    public (int width, int height, byte[] rgba)? Capture() => null;
    public void Dispose() => GpuRelease.Forget(this);
}
