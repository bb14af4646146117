/*
 * Checks how DataManager.LoadSTL fills the still list from a cloud store when only part of it can
 * be had. Of three listed names, one downloads, one is missing from the store and one has metadata
 * but a failing download. The loader works across frames while the loopback store answers in real
 * time, so the test keeps stepping the app until the expected signs appear.
 */
using System.Numerics;
using Koiyomi.Engine;
using Koiyomi.Tests.Bundles;

namespace Koiyomi.Tests.Collection;

/// <summary>The data manager's loader of the still list from the cloud store, against a loopback store.</summary>
[Collection(ProcessWide.Name)]
public sealed class CloudStillsTests : IDisposable
{
    private readonly CollectionRig _rig = new("IMG_STL_ZEN_001\nIMG_STL_ZEN_404\nIMG_STL_KOU_002");
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "koiyomi-cloud-" + Guid.NewGuid().ToString("N"));
    private readonly LoopbackStore _store;
    private readonly CloudStorage _client;

    public CloudStillsTests()
    {
        Write("MOREL/STILL/IMG_STL_ZEN_001.jpg", BundlesHost.Jpg(30, 60));
        Write("MOREL/STILL/IMG_STL_KOU_002.jpg", BundlesHost.Jpg(44, 20));
        // The store reads the folder once, in its constructor, so the files must be written before
        // this.
        _store = new LoopbackStore(_folder);
        _store.FailingDownloads.Add("MOREL/STILL/IMG_STL_KOU_002.jpg");
        _client = _store.Client();
        _rig.Data.Cloud = _client;
    }

    private void Write(string name, byte[] data)
    {
        var path = Path.Combine(_folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    public void Dispose()
    {
        _client.Dispose();
        _store.Dispose();
        _rig.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Steps frames against a real clock, with a short sleep so that the store's thread can answer.
    /// Returns false after ten seconds instead of hanging.
    /// </summary>
    private bool RunUntil(Func<bool> done)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > end) return false;
            _rig.App.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    [Fact]
    public void Each_listed_still_is_asked_for_and_what_arrives_is_kept_whole_named_after_itself()
    {
        // A leftover entry, to show that a new load empties the list at once.
        _rig.Data.m_STILLData.Add(Sprite.Whole(new Texture(1, 1, new byte[4]), "old"));
        var before = Log.Memory.Lines.Length;
        _rig.Data.LoadSTL();
        Assert.Empty(_rig.Data.m_STILLData);
        Assert.False(_rig.Data.m_isStlLoad);
        // Waits for the failed download too, not just the loaded flag.
        Assert.True(RunUntil(() => _rig.Data.m_isStlLoad && _store.Asked.Contains("MOREL/STILL/IMG_STL_KOU_002.jpg")
            && Log.Memory.Lines.Skip(before).Any(l => l.Level == LogLevel.Error)));
        RunUntil(() => Log.Memory.Lines.Skip(before).Count(l => l.Text == "NOTHING.") == 1);

        // Neither failure may leave an entry behind or keep the good still from arriving.
        var still = Assert.Single(_rig.Data.m_STILLData);
        Assert.Equal(("IMG_STL_ZEN_001", new RectF(0, 0, 30, 60), Vector2.Zero), (still.Name, still.Rect, still.Pivot));
        var lines = Log.Memory.Lines.Skip(before).ToArray();
        Assert.Single(lines, l => l.Text == "NOTHING.");
        Assert.Contains(lines, l => l.Level == LogLevel.Debug && double.TryParse(l.Text, System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out _));
    }
}
