using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Engine.Tests.Rendering;

/// <summary>GPU handles belong to one renderer's context and are freed only between frames.</summary>
public class GpuTextureLifetimeTests
{
    private sealed class Handle : IGpuTexture
    {
        public bool Freed;
        public void Dispose() => Freed = true;
    }

    private sealed class CountingRenderer : IRenderer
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

    private static Texture Picture(bool keepPixels) => new(2, 2, new byte[16]) { KeepPixels = keepPixels };

    [Theory]
    [InlineData(true, 1)]   // pixels kept (a glyph sheet): uploaded again into the new context
    [InlineData(false, 0)]  // pixels dropped after the first upload: drawn nowhere rather than with a dead handle
    public void A_second_renderer_never_gets_the_first_ones_handle(bool keepPixels, int uploadsToSecond)
    {
        var first = new CountingRenderer();
        var second = new CountingRenderer();
        var t = Picture(keepPixels);
        var h1 = t.GetGpu(first);
        first.Dispose();

        var h2 = t.GetGpu(second);

        Assert.Equal(uploadsToSecond, second.Uploaded.Count);
        if (uploadsToSecond == 0) Assert.Null(h2);
        else Assert.NotSame(h1, h2);
    }

    [Fact]
    public void A_texture_disposed_mid_frame_keeps_its_handle_until_its_renderer_starts_the_next_frame()
    {
        var r = new CountingRenderer();
        var other = new CountingRenderer();
        var t = Picture(keepPixels: false);
        t.GetGpu(r);
        var handle = r.Uploaded[0];

        t.Dispose();
        Assert.False(handle.Freed);
        other.BeginFrame(Color.Black);
        Assert.False(handle.Freed);
        r.BeginFrame(Color.Black);
        Assert.True(handle.Freed);
        r.Dispose(); other.Dispose();
    }
}
