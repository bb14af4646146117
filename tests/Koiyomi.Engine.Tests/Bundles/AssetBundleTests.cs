/*
 * Checks opening asset bundles, reading their entries and unloading them, with small zip files
 * that BundleFiles writes for the test. Bundles are opened directly or through OpenAsync, whose
 * result appears when the BundleHost steps a frame. Failures are expected as a null result plus
 * one line in the error log, unless the caller asked for a quiet open. Log and texture cache are
 * shared by the process, so the host clears the log when it is built and Dispose empties the
 * cache.
 */
using System.Numerics;
using System.Text;
using Koiyomi.Engine;

namespace Koiyomi.Engine.Tests.Bundles;

/// <summary>
/// Keeps these tests from running beside others of the same collection, since the error counts are
/// read from the process-wide log.
/// </summary>
[Collection(ProcessWide.Name)]
public class AssetBundleTests : IDisposable
{
    private readonly BundleFiles _files = new();
    private readonly BundleHost _host = new();

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards. The texture cache is
    /// static and would outlive the instance, so it is emptied by hand.
    /// </summary>
    public void Dispose() { _host.Dispose(); _files.Dispose(); BundleTextureCache.Clear(); }

    [Fact]
    public void The_name_comes_from_inside_the_file_and_entries_read_by_kind()
    {
        // Text behind a UTF-8 byte order mark, which LoadText must drop for the comparison below
        // to hold.
        var bom = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes("ほん")).ToArray();
        var path = _files.Write("somewhere/else.bin", "face/fgr_zen_a_001",
            ("base_image.png", BundleFiles.Png(40, 60)), ("pattern.json", bom), ("a0001.wav", BundleFiles.Wav()));

        var b = AssetBundle.Open(path)!;

        Assert.Equal("face/fgr_zen_a_001", b.Name);
        Assert.Equal(new[] { "a0001.wav", "base_image.png", "pattern.json" }, b.EntryNames.OrderBy(n => n, StringComparer.Ordinal));
        // The entry that holds the bundle's name is kept out of the listing and of Contains.
        Assert.False(b.Contains(AssetBundle.NameEntry));
        Assert.Equal("ほん", b.LoadText("pattern.json"));
        var sprite = b.LoadSprite("base_image.png")!;
        Assert.Equal(new RectF(0, 0, 40, 60), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.Equal(800, b.LoadAudioClip("a0001.wav")!.Frames);
        // Asking for an entry that does not exist gives null and, as the last assertion shows, is
        // not logged as an error.
        Assert.Null(b.LoadSprite("missing.png"));
        Assert.Null(b.ReadBytes("missing.png"));
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Functions rather than paths, because the files must be made in the folder of the running
    /// test. Cutting a zip in half loses the directory at its end, so that file cannot be listed at
    /// all.
    /// </summary>
    public static TheoryData<string, Func<BundleFiles, string>> BadFiles => new()
    {
        { "missing", f => Path.Combine(f.Folder, "nothing-here") },
        { "truncated", f => { var p = f.Write("t", "bg", ("a.jpg", BundleFiles.Jpg(16, 16))); var all = File.ReadAllBytes(p); File.WriteAllBytes(p, all[..(all.Length / 2)]); return p; } },
        { "not a zip", f => { var p = Path.Combine(f.Folder, "junk"); File.WriteAllBytes(p, Encoding.ASCII.GetBytes("this is not an archive at all, just text")); return p; } },
        { "empty file", f => { var p = Path.Combine(f.Folder, "empty"); File.WriteAllBytes(p, Array.Empty<byte>()); return p; } },
        { "no recorded name", f => f.Write("nameless", null, ("a.jpg", BundleFiles.Jpg(8, 8))) },
        { "blank recorded name", f => f.Write("blank", "  ", ("a.jpg", BundleFiles.Jpg(8, 8))) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_no_bundle_gives_none_and_one_error_line(string why, Func<BundleFiles, string> make)
    {
        var path = make(_files);

        Assert.Null(AssetBundle.Open(path));
        Assert.Single(_host.Errors);

        // Clears the line left by the direct open, so that Single counts the asynchronous one
        // alone.
        Log.Memory.Clear();
        var request = AssetBundle.OpenAsync(path);
        Assert.True(_host.StepUntil(() => request.IsDone), why);
        Assert.Null(request.Result);
        Assert.Single(_host.Errors);
    }

    [Fact]
    public void An_asynchronous_open_is_taken_up_on_the_main_loop()
    {
        var path = _files.Write("bg", "bg", ("IMG_BG_001_b.jpg", BundleFiles.Jpg(16, 16)));
        var request = AssetBundle.OpenAsync(path);
        AssetBundle? seen = null;
        request.Completed += r => seen = r.Result;

        // Even when the worker is long done, nothing changes until the loop runs a frame.
        Thread.Sleep(200);
        Assert.False(request.IsDone);

        Assert.True(_host.StepUntil(() => request.IsDone));
        Assert.Equal("bg", request.Result!.Name);
        Assert.Same(request.Result, seen);
    }

    [Fact]
    public async Task On_virtual_time_an_open_ends_at_the_next_frame_however_late_its_worker_runs()
    {
        var path = _files.Write("bg", "bg", ("IMG_BG_001_b.jpg", BundleFiles.Jpg(16, 16)));
        // Every pool thread held for a while, so the worker starts well after the frame would otherwise pass.
        using var release = new ManualResetEventSlim();
        // Twice as many blocked tasks as processors, so the open's worker has to queue behind
        // them.
        var hogs = Enumerable.Range(0, Environment.ProcessorCount * 2).Select(_ => Task.Run(() => release.Wait())).ToArray();
        // A thread of its own, since a pool task would wait behind the very tasks it should
        // release.
        new Thread(() => { Thread.Sleep(300); release.Set(); }) { IsBackground = true }.Start();

        var frame = _host.Host.FrameCount;
        var request = AssetBundle.OpenAsync(path);
        // One step has to be enough: on virtual time the frame waits for the worker instead of
        // passing without it.
        _host.Host.Step();

        Assert.True(request.IsDone);
        Assert.Equal(frame + 1, _host.Host.FrameCount);
        Assert.Equal("bg", request.Result!.Name);
        // The blocked tasks still use the event, which is disposed when the method ends, so they
        // are awaited first.
        await Task.WhenAll(hogs);
    }

    /// <summary>
    /// With logFailure off the reason is still in Error, and the log stays empty.
    /// </summary>
    [Fact]
    public void A_quiet_open_keeps_its_failure_line_for_the_caller()
    {
        var request = AssetBundle.OpenAsync(Path.Combine(_files.Folder, "nowhere"), logFailure: false);
        Assert.True(_host.StepUntil(() => request.IsDone));

        Assert.Null(request.Result);
        Assert.Contains("does not exist", request.Error);
        Assert.Empty(_host.Errors);
    }

    public static TheoryData<string, Func<AssetBundle, object?>> Loaders => new()
    {
        { "texture", b => b.LoadTexture("bad.png") },
        { "sprite", b => b.LoadSprite("bad.png") },
        { "clip", b => b.LoadAudioClip("bad.wav") },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void An_entry_that_does_not_decode_gives_none_and_one_error_line(string kind, Func<AssetBundle, object?> load)
    {
        var junk = Encoding.ASCII.GetBytes("definitely not a picture nor a sound");
        var b = AssetBundle.Open(_files.Write("b", "b", ("bad.png", junk), ("bad.wav", junk)))!;

        Assert.Null(load(b));
        Assert.Single(_host.Errors);
        // A failed decode does not remove the entry from the bundle.
        Assert.True(b.Contains(kind == "clip" ? "bad.wav" : "bad.png"));
    }

    [Fact]
    public void A_damaged_entry_is_caught_by_its_checksum()
    {
        var picture = BundleFiles.Png(8, 8);
        var path = _files.Write("d", "d", ("x.png", picture));
        var bytes = File.ReadAllBytes(path);
        // The entry is stored as it is, so its bytes can be found in the file and one of them spoiled.
        var at = IndexOf(bytes, picture) + picture.Length / 2;
        // XOR with a nonzero value is certain to change the byte. It lies in the middle of the
        // picture's data, so the zip's directory stays whole and the bundle still opens.
        bytes[at] ^= 0x5A;
        File.WriteAllBytes(path, bytes);

        var b = AssetBundle.Open(path)!;
        Assert.Null(b.ReadBytes("x.png"));
        Assert.Contains("checksum", Assert.Single(_host.Errors));
    }

    /// <summary>
    /// Unload ends access to the entries but does not dispose textures already handed out, so a
    /// sprite on screen survives its bundle.
    /// </summary>
    [Fact]
    public void Unloading_closes_the_bundle_but_what_was_read_stays_usable()
    {
        var b = AssetBundle.Open(_files.Write("s", "stl", ("IMG_STL_ZEN_001.jpg", BundleFiles.Jpg(20, 10))))!;
        var sprite = b.LoadSprite("IMG_STL_ZEN_001.jpg")!;

        b.Unload();

        Assert.False(b.IsLoaded);
        Assert.False(b.Contains("IMG_STL_ZEN_001.jpg"));
        Assert.Null(b.LoadSprite("IMG_STL_ZEN_001.jpg"));
        Assert.False(sprite.Texture.IsDisposed);
        Assert.Equal(20, sprite.Texture.Width);
        Assert.NotNull(sprite.Texture.Pixels);
        b.Unload(); // twice is harmless
    }

    /// <summary>
    /// Finds the first match. The bound is inclusive so that a match at the very end is seen; a
    /// needle longer than the array skips the loop and throws.
    /// </summary>
    private static int IndexOf(byte[] hay, byte[] needle)
    {
        for (var i = 0; i <= hay.Length - needle.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException("not found");
    }
}
