using Koiyomi.Engine.Tests.Rendering;

namespace Koiyomi.Engine.Tests.Core;

// The tidy's bookkeeping is the process's: other tests allocating meanwhile would make it tidy early.
[Collection(ProcessWide.Name)]
public class ProcessMemoryTests
{
    [Fact]
    public void A_rest_tidies_only_after_much_was_allocated_or_let_go()
    {
        ProcessMemory.Tidy();
        Assert.False(ProcessMemory.TidyIfGrown());

        ProcessMemory.LetGo(ProcessMemory.TidyAfter / 2);
        Assert.False(ProcessMemory.TidyIfGrown());
        ProcessMemory.LetGo(ProcessMemory.TidyAfter / 2);
        Assert.True(ProcessMemory.TidyIfGrown());
        Assert.False(ProcessMemory.TidyIfGrown());

        GC.KeepAlive(new byte[ProcessMemory.TidyAfter]);
        Assert.True(ProcessMemory.TidyIfGrown());
    }

    // Two pictures of 2 MiB: 4 MiB allocated, which alone would not tidy; let go once uploaded, they make 8.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Uploaded_pictures_count_as_let_go_unless_kept(bool keepPixels, bool tidies)
    {
        var renderer = new CountingRenderer();
        ProcessMemory.Tidy();
        for (var i = 0; i < 2; i++) new Texture(1024, 512, new byte[1024 * 512 * 4]) { KeepPixels = keepPixels }.GetGpu(renderer);
        Assert.Equal(tidies, ProcessMemory.TidyIfGrown());
    }
}
