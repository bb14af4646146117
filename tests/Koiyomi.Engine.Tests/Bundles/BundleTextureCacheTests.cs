/*
 * Checks how decoded bundle pictures are shared, kept within a byte budget and let go. The cache
 * is static, so each test starts by clearing it, compares counters with values read beforehand,
 * and Dispose puts the budget back. A picture can be held by the cache, counted in HeldCount and
 * HeldBytes, or merely remembered while something else keeps it alive, counted in KnownCount.
 */
using Koiyomi.Engine;

namespace Koiyomi.Engine.Tests.Bundles;

[Collection(ProcessWide.Name)]
public class BundleTextureCacheTests : IDisposable
{
    private readonly BundleFiles _files = new();
    /// <summary>
    /// Read before the test body runs, because one test lowers the budget for the whole process.
    /// </summary>
    private readonly long _savedBudget = BundleTextureCache.MaxBytes;

    public BundleTextureCacheTests() => BundleTextureCache.Clear();

    public void Dispose()
    {
        BundleTextureCache.MaxBytes = _savedBudget;
        BundleTextureCache.Clear();
        _files.Dispose();
    }

    /// <summary>
    /// Each index gets its own file and recorded name, so the same entry names in different bundles
    /// count as different pictures.
    /// </summary>
    private AssetBundle Face(int i) =>
        AssetBundle.Open(_files.Write($"face/f{i}", $"face/f{i}",
            ("base_image.png", BundleFiles.Png(32, 32)), ("eyemou.png", BundleFiles.Png(32, 32))))!;

    [Fact]
    public void A_picture_asked_for_again_is_not_decoded_again_but_each_sprite_is_new()
    {
        var b = Face(0);
        var decodes = BundleTextureCache.Decodes;

        var first = b.LoadSprite("base_image.png")!;
        var second = b.LoadSprite("base_image.png")!;

        Assert.NotSame(first, second);
        Assert.Same(first.Texture, second.Texture);
        // Two loads cost one decode: the texture is shared, and just the sprite around it is made
        // anew.
        Assert.Equal(decodes + 1, BundleTextureCache.Decodes);
    }

    [Fact]
    public void Many_figure_loads_keep_the_cache_within_its_budget_and_a_release_empties_it()
    {
        // Four bytes a pixel make 4096 bytes a picture, so the budget of 40960 holds ten, against
        // 120 different pictures in the 60 bundles.
        const long onePicture = 32 * 32 * 4;
        BundleTextureCache.MaxBytes = 10 * onePicture;
        var bundles = Enumerable.Range(0, 60).Select(Face).ToList();

        // Later rounds ask again for pictures already pushed out, so the budget is tested on
        // reloads too.
        for (var round = 0; round < 3; round++)
            foreach (var b in bundles)
            {
                b.LoadSprite("base_image.png");
                b.LoadTexture("eyemou.png");
            }

        Assert.True(BundleTextureCache.HeldBytes <= BundleTextureCache.MaxBytes);
        // Exactly ten shows that the cache uses its budget in full and doesn't just stay below it.
        Assert.Equal(10, BundleTextureCache.HeldCount);

        Assets.ReleaseUnused();
        Assert.Equal(0, BundleTextureCache.HeldCount);
        Assert.Equal(0, BundleTextureCache.HeldBytes);

        // Once the collector has run, the weak memories of the dropped pictures are pruned as well.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assets.ReleaseUnused();
        // The limit is loose because the collector may leave a few textures alive, but far below
        // the 120 that were loaded.
        Assert.True(BundleTextureCache.KnownCount < 20, $"{BundleTextureCache.KnownCount} keys remembered");
    }

    [Fact]
    public void A_released_picture_that_is_still_drawn_is_handed_out_again_rather_than_decoded_twice()
    {
        var b = Face(1);
        var onStage = b.LoadSprite("base_image.png")!;
        // The cache gives up its hold here, but the sprite on stage keeps the texture alive, so it
        // can still be found.
        Assets.ReleaseUnused();
        var decodes = BundleTextureCache.Decodes;

        var again = b.LoadSprite("base_image.png")!;

        Assert.Same(onStage.Texture, again.Texture);
        Assert.Equal(decodes, BundleTextureCache.Decodes);
        // Keeps the sprite reachable to the end, so the texture can't be collected partway through
        // the test.
        GC.KeepAlive(onStage);
    }

    [Fact]
    public void A_prefetched_picture_is_not_decoded_again_and_a_request_before_it_lands_keeps_its_own()
    {
        using var host = new BundleHost();
        var b = Face(3);
        var known = BundleTextureCache.KnownCount;

        b.PrefetchTexture("base_image.png");
        // One more known key is the sign that the prefetched picture has landed. The decode count
        // is read after that, so the prefetch's own work isn't counted.
        Assert.True(host.StepUntil(() => BundleTextureCache.KnownCount == known + 1));
        var decodes = BundleTextureCache.Decodes;
        Assert.NotNull(b.LoadTexture("base_image.png"));
        Assert.Equal(decodes, BundleTextureCache.Decodes);

        // Asked for at once: the request decodes it, and the late copy is let go rather than replacing it.
        b.PrefetchTexture("eyemou.png");
        var first = b.LoadTexture("eyemou.png")!;
        // Gives the prefetch both virtual frames and real time to finish, then one more frame in
        // which a late copy could be taken up.
        host.Host.RunFor(0.2);
        Thread.Sleep(100);
        host.Host.Step();
        Assert.Same(first, b.LoadTexture("eyemou.png"));
        Assert.False(first.IsDisposed);
    }

    [Fact]
    public void A_closed_bundle_leaves_the_cache()
    {
        var b = Face(2);
        b.LoadTexture("base_image.png");
        var held = BundleTextureCache.HeldCount;

        b.Unload();

        // One of the bundle's two pictures was loaded, so closing it lowers the count by exactly
        // one.
        Assert.Equal(held - 1, BundleTextureCache.HeldCount);
        Assert.Null(b.LoadTexture("base_image.png"));
    }
}
