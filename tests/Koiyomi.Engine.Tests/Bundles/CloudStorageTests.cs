/*
 * Checks the cloud store client without a network: StubHandler answers in place of the server and
 * records which addresses were asked for. Tests start a metadata request or a download, then step
 * the BundleHost until it is done, because results are taken up on the main loop. They cover how
 * object paths become addresses, how answers and failures are reported, cancelling, size and stall
 * limits, and reading the settings file. An empty Asked list proves that a request was refused
 * before anything was sent.
 */
using System.Net;
using System.Text;
using Koiyomi.Engine;

namespace Koiyomi.Engine.Tests.Bundles;

public class CloudStorageTests : IDisposable
{
    private readonly BundleHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Answers every request from a function and remembers the addresses asked for.</summary>
    private sealed class StubHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        public List<Uri> Asked { get; } = new();

        /// <summary>
        /// Requests may be sent from worker threads and List is not safe for concurrent writes,
        /// hence the lock. The address is noted before answering, so failed requests count as asked
        /// too.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            lock (Asked) Asked.Add(request.RequestUri!);
            return answer(request, token);
        }
    }

    private static HttpResponseMessage Json(string json) =>
        new(HttpStatusCode.OK) { Content = new StringContent(json, Encoding.UTF8, "application/json") };

    private static CloudStorage Store(StubHandler h) =>
        new(new CloudStorageSettings { BaseAddress = "http://store.test/v0", Bucket = "koiyomi.appspot.com" }, h);

    /// <summary>
    /// Slashes, question marks and the like inside the path must be escaped, or the server would
    /// read them as further segments, a query or a fragment. Dots stay as they are, which is
    /// harmless while the slashes around them are escaped.
    /// </summary>
    [Theory]
    [InlineData("MOREL/BG/IMG_BG_001_b.jpg", "MOREL%2FBG%2FIMG_BG_001_b.jpg")]
    [InlineData("MOREL/BG/../../secret.jpg", "MOREL%2FBG%2F..%2F..%2Fsecret.jpg")]
    [InlineData("MOREL/BG/a?alt=media&x=1#frag.jpg", "MOREL%2FBG%2Fa%3Falt%3Dmedia%26x%3D1%23frag.jpg")]
    [InlineData("MOREL/VOICE/ZEN/b0002.wav", "MOREL%2FVOICE%2FZEN%2Fb0002.wav")]
    public void The_object_path_is_escaped_as_one_name(string path, string escaped)
    {
        using var store = Store(new StubHandler((_, _) => Task.FromResult(Json("{}"))));
        var url = store.MetadataUrl(path)!;

        Assert.Equal("http://store.test/v0/b/koiyomi.appspot.com/o/" + escaped, url);
        // The address as sent keeps the name in one segment.
        var sent = new Uri(url);
        // The segments are "/", "v0/", "b/", the bucket, "o/" and the object name. A slash left
        // unescaped would raise the count.
        Assert.Equal(6, sent.Segments.Length);
        Assert.Equal(path, Uri.UnescapeDataString(sent.Segments[^1]));
    }

    /// <summary>
    /// Escaping does not change dots, so a name of "." or ".." would be resolved as a path step and
    /// lead to another address; an empty one names no object. These have to fail before the handler
    /// is reached.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    public void A_path_that_would_be_read_as_a_step_fails_without_asking(string path)
    {
        var handler = new StubHandler((_, _) => Task.FromResult(Json("{}")));
        using var store = Store(handler);

        var request = store.GetReference(path).GetDownloadUrlAsync();

        Assert.True(_host.StepUntil(() => request.IsDone));
        Assert.Equal(CloudRequestState.Failed, request.State);
        Assert.Empty(handler.Asked);
    }

    /// <summary>
    /// Each case makes its response in a function, so it is built when the request comes in. Of
    /// several comma-separated tokens the first is used, and an object without a token still gets
    /// an address.
    /// </summary>
    public static TheoryData<string, Func<HttpResponseMessage>, CloudRequestState, string?> Answers => new()
    {
        { "with a token", () => Json("{\"name\":\"x\",\"downloadTokens\":\"tok-1,tok-2\"}"), CloudRequestState.Completed, "?alt=media&token=tok-1" },
        { "without a token", () => Json("{\"name\":\"x\"}"), CloudRequestState.Completed, "?alt=media" },
        { "missing object", () => new HttpResponseMessage(HttpStatusCode.NotFound), CloudRequestState.Failed, null },
        { "server error", () => new HttpResponseMessage(HttpStatusCode.InternalServerError), CloudRequestState.Failed, null },
        { "not json", () => Json("<html>"), CloudRequestState.Failed, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_download_address_request_ends_on_the_main_loop(string why, Func<HttpResponseMessage> answer, CloudRequestState state, string? suffix)
    {
        using var store = Store(new StubHandler((_, _) => Task.FromResult(answer())));
        var request = store.GetReference("MOREL/BG/x.jpg").GetDownloadUrlAsync();
        var calls = 0;
        request.Completed += _ => calls++;

        // The stub answers at once, so after this pause the answer has long been there. The
        // request must still be open because no frame has run.
        Thread.Sleep(100);
        Assert.False(request.IsDone);
        Assert.True(_host.StepUntil(() => request.IsDone), why);

        Assert.Equal(state, request.State);
        // Completed must fire once, for failures as well as successes.
        Assert.Equal(1, calls);
        if (suffix == null) { Assert.Null(request.Url); Assert.NotNull(request.Error); }
        else Assert.Equal(store.MetadataUrl("MOREL/BG/x.jpg") + suffix, request.Url);
    }

    [Fact]
    public void A_cancelled_request_ends_cancelled()
    {
        // The delay ends early through the token that Cancel triggers. Without that, the answer
        // would arrive after 5 s and the state would be Completed.
        using var store = Store(new StubHandler(async (_, token) => { await Task.Delay(5000, token); return Json("{}"); }));
        var request = store.GetReference("MOREL/BG/x.jpg").GetDownloadUrlAsync();

        request.Cancel();

        Assert.True(_host.StepUntil(() => request.IsDone));
        Assert.Equal(CloudRequestState.Cancelled, request.State);
    }

    /// <summary>
    /// The limit is set to 1000 bytes, so 10 pass and 5000 are refused. On any error Bytes stays
    /// null, so no partial body is handed out.
    /// </summary>
    [Theory]
    [InlineData(200, 10, null)]
    [InlineData(404, 10, "HTTP 404")]
    [InlineData(200, 5000, "larger")]
    public void A_download_fills_memory_or_tells_why_not(int status, int size, string? error)
    {
        // The cast keeps the low eight bits, so the pattern repeats after 256 bytes.
        var body = Enumerable.Range(0, size).Select(i => (byte)i).ToArray();
        var settings = new CloudStorageSettings { BaseAddress = "http://store.test/v0", MaxDownloadBytes = 1000 };
        using var store = new CloudStorage(settings, new StubHandler((_, _) =>
            Task.FromResult(new HttpResponseMessage((HttpStatusCode)status) { Content = new ByteArrayContent(body) })));

        using var download = store.Download("http://store.test/v0/b/k/o/x?alt=media");
        Assert.True(_host.StepUntil(() => download.IsDone));

        if (error == null) { Assert.Null(download.Error); Assert.Equal(body, download.Bytes); }
        else { Assert.Contains(error, download.Error); Assert.Null(download.Bytes); }
    }

    /// <summary>
    /// The scheme is checked before sending: a file address ends with an error and the handler is
    /// not asked.
    /// </summary>
    [Fact]
    public void Only_web_addresses_are_downloaded()
    {
        var handler = new StubHandler((_, _) => Task.FromResult(Json("{}")));
        using var store = Store(handler);

        using var download = store.Download("file:///etc/passwd");

        Assert.True(_host.StepUntil(() => download.IsDone));
        Assert.NotNull(download.Error);
        Assert.Empty(handler.Asked);
    }

    /// <summary>
    /// An answer whose connection is cut when the read is cancelled, as the socket handler does, yet whose read still
    /// brings the bytes that came in at that moment; every read after the cut finds the stream disposed.
    /// </summary>
    private sealed class CutAtCancelStream : Stream
    {
        private bool _cut;

        /// <summary>
        /// Holds the read until the token is cancelled, then returns data instead of throwing. A
        /// token already cancelled runs the callback inside Register, so the read goes on at once;
        /// one that cannot be cancelled would leave it waiting for good.
        /// </summary>
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default)
        {
            ObjectDisposedException.ThrowIf(_cut, this);
            var fired = new TaskCompletionSource();
            // The stream is marked as cut before the waiting read is let go, so whoever receives
            // these bytes finds the next read disposed.
            await using (token.Register(() => { _cut = true; fired.TrySetResult(); })) await fired.Task;
            // Enough bytes to pass the rate check of the window that just ended.
            var n = Math.Min(buffer.Length, 4096);
            buffer.Span[..n].Fill((byte)'x');
            return n;
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override bool CanRead => true;
        /// <summary>
        /// As the stream cannot seek, StreamContent cannot work out a length, and the client learns
        /// the size by reading.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Both kinds of request must name the stall as the cause. The late 4096 bytes exceed the 1024
    /// asked for per window, so the byte count alone looks fine, and the next read fails with
    /// ObjectDisposedException, which must not become the reported reason.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_read_cut_off_by_the_stall_fails_as_stalled(bool metadata)
    {
        var settings = new CloudStorageSettings
        {
            BaseAddress = "http://store.test/v0", Bucket = "k",
            RateWindow = TimeSpan.FromMilliseconds(200), MinBytesPerWindow = 1024, Timeout = TimeSpan.FromSeconds(5),
        };
        using var store = new CloudStorage(settings, new StubHandler((_, _) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new CutAtCancelStream()) })));

        string? error;
        if (metadata)
        {
            var request = store.GetReference("MOREL/BG/x.jpg").GetDownloadUrlAsync();
            Assert.True(_host.StepUntil(() => request.IsDone));
            Assert.Equal(CloudRequestState.Failed, request.State);
            error = request.Error;
        }
        else
        {
            using var download = store.Download("http://store.test/v0/b/k/o/x?alt=media");
            Assert.True(_host.StepUntil(() => download.IsDone));
            error = download.Error;
        }
        Assert.Equal("the answer stalled", error);
    }

    /// <summary>
    /// The stub would give a valid answer, so the failures come from the missing setting. Even a
    /// download with a full address of its own is refused, and neither case writes an error line.
    /// </summary>
    [Fact]
    public void A_store_without_an_address_asks_nothing()
    {
        var handler = new StubHandler((_, _) => Task.FromResult(Json("{\"downloadTokens\":\"t\"}")));
        using var store = new CloudStorage(new CloudStorageSettings(), handler);

        var request = store.GetReference("MOREL/BG/x.jpg").GetDownloadUrlAsync();
        using var download = store.Download("http://store.test/v0/b/k/o/x?alt=media");

        Assert.True(_host.StepUntil(() => request.IsDone && download.IsDone));
        Assert.Equal(CloudRequestState.Failed, request.State);
        Assert.Equal("no cloud store is configured", request.Error);
        Assert.Equal("no cloud store is configured", download.Error);
        Assert.Empty(handler.Asked);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// The columns are the case, the file's text (null for no file), the expected address (null for
    /// not configured), the expected bucket and the number of error lines. A misspelt key costs one
    /// line while the keys after it are still read.
    /// </summary>
    public static TheoryData<string, string?, string?, string, int> SettingFiles => new()
    {
        { "no file", null, null, "", 0 },
        { "only notes", "# address\thttps://x.example/v0\n\n", null, "", 0 },
        { "an address and a bucket", "address\thttps://x.example/v0\nbucket\tb1\n", "https://x.example/v0", "b1", 0 },
        { "an unknown key among them", "adress\thttps://typo.example\naddress\thttps://x.example/v0\n", "https://x.example/v0", "", 1 },
        { "an empty address", "address\t\nbucket\tb1\n", null, "b1", 0 },
    };

    [Theory, MemberData(nameof(SettingFiles))]
    public void The_store_is_named_by_the_content(string why, string? file, string? address, string bucket, int errorLines)
    {
        var content = Directory.CreateTempSubdirectory("koiyomi-cloud-").FullName;
        try
        {
            var path = Path.Combine(content, "cloud.tsv");
            if (file != null) File.WriteAllText(path, file);

            var settings = CloudStorageSettings.FromFile(path);

            // The address alone decides: a bucket without an address is not configured, an address
            // without a bucket is.
            Assert.Equal(address != null, settings.IsConfigured);
            if (address != null) Assert.Equal(address, settings.BaseAddress);
            Assert.Equal(bucket, settings.Bucket);
            Assert.True(errorLines == _host.Errors.Length, why);
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
