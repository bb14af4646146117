using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Engine.Tests.Rendering;

/// <summary>GPU handles belong to one renderer's context and are freed only between frames.</summary>
public class GpuTextureLifetimeTests
{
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
