using System.Text.Json;

namespace Koiyomi.Engine;

/// <summary>
/// Where the cloud file store lives: a Firebase-Storage-style REST endpoint and a bucket. There is no default
/// address: a client without one asks nothing of the network.
/// </summary>
public sealed record CloudStorageSettings
{
    /// <summary>The content's file that names the store, one "key", tab, "value" per line.</summary>
    public const string ContentFile = "tables/cloud.tsv";

    public string? BaseAddress { get; init; }
    public string Bucket { get; init; } = "";
    /// <summary>The whole of one request, from asking to the last byte of its answer.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Downloads larger than this fail rather than fill memory.</summary>
    public long MaxDownloadBytes { get; init; } = 64L * 1024 * 1024;
    /// <summary>What all running requests of one client may hold together; a request that would pass it fails.</summary>
    public long MaxBytesInFlight { get; init; } = 128L * 1024 * 1024;
    /// <summary>An object's metadata is a small JSON text; an answer larger than this is no metadata.</summary>
    public long MaxMetadataBytes { get; init; } = 1L << 20;
    /// <summary>An answer that brings fewer bytes than this in any <see cref="RateWindow"/> has stalled and fails.</summary>
    public long MinBytesPerWindow { get; init; } = 16 * 1024;
    public TimeSpan RateWindow { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Redirects followed within the store's own address before a request fails.</summary>
    public int MaxRedirects { get; init; } = 5;

    public bool IsConfigured => !string.IsNullOrWhiteSpace(BaseAddress);

    /// <summary>
    /// The store named by the content folder's <see cref="ContentFile"/> ("address" and "bucket"); none configured
    /// when the file or its address is missing. A line that can't be used is skipped with one log line.
    /// </summary>
    public static CloudStorageSettings FromContent() => FromFile(ContentLocation.PathOf(ContentFile));

    public static CloudStorageSettings FromFile(string path)
    {
        var s = new CloudStorageSettings();
        if (!File.Exists(path))
        {
            Log.Debug($"Cloud store: {ContentFile} is missing; no cloud store is asked.");
            return s;
        }
        var lines = SafeFile.ReadLines(path, out var why, limit: 64 * 1024);
        if (lines == null)
        {
            Log.Error($"Cloud store: {ContentFile} couldn't be read ({why}); no cloud store is asked.");
            return s;
        }
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = line.Split('	', 2, StringSplitOptions.TrimEntries);
            var value = cells.Length == 2 ? cells[1] : "";
            switch (cells[0])
            {
                case "address": s = s with { BaseAddress = value }; break;
                case "bucket": s = s with { Bucket = value }; break;
                default: Log.Error($"{ContentFile}:{i + 1}: \"{LogText.OneLine(cells[0], 40)}\" is not a setting of the cloud store (address, bucket); the line is skipped."); break;
            }
        }
        if (!s.IsConfigured) Log.Debug($"Cloud store: {ContentFile} gives no address; no cloud store is asked.");
        return s;
    }
}

/// <summary>
/// The client of the cloud file store: references by object path, download-address requests and plain
/// downloads into memory. Every answer is handed to the main loop; nothing is retried.
/// </summary>
public sealed class CloudStorage : IDisposable
{
    private readonly HttpClient _http;
    private readonly Uri? _base;
    private readonly InFlightBudget _budget;

    public CloudStorage(CloudStorageSettings settings, HttpMessageHandler? handler = null)
    {
        Settings = settings;
        _budget = new InFlightBudget(settings.MaxBytesInFlight);
        // Redirects are followed here, not by the handler, so that none leads away from the store's address.
        _http = handler == null
            ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = settings.Timeout })
            : new HttpClient(handler, disposeHandler: false);
        // Each request keeps its own deadline, which covers reading the answer too.
        _http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        if (!settings.IsConfigured) return;
        if (Uri.TryCreate(settings.BaseAddress!.Trim().TrimEnd('/'), UriKind.Absolute, out var b) && (b.Scheme == Uri.UriSchemeHttp || b.Scheme == Uri.UriSchemeHttps))
            _base = b;
        else
            Log.Error($"Cloud store: \"{settings.BaseAddress}\" is not an http or https address; every request will fail.");
    }

    /// <summary>The running host's store, used unless one is set; made from the content's settings.</summary>
    public static CloudStorage Default
    {
        get => Game.State.Cloud;
        set => Game.State.Cloud = value;
    }

    public CloudStorageSettings Settings { get; }
    internal HttpClient Http => _http;

    /// <summary>Bytes the running requests hold now, and the most they ever held at once.</summary>
    public long BytesInFlight => _budget.Held;
    public long PeakBytesInFlight => _budget.Peak;

    /// <summary>Why no request can go out (no address, or one that is no http or https address); none when one can.</summary>
    public string? WhyUnusable => _base != null ? null : Settings.IsConfigured ? "the cloud store's address is not usable" : "no cloud store is configured";

    /// <summary>A reference to the object at this path below the bucket's root.</summary>
    public StorageReference GetReference(string path) => new(this, path);

    /// <summary>
    /// The object's metadata address. The whole path is escaped as one name, so "/", "../", "?" or "#"
    /// inside it stay part of that name and cannot reach another address.
    /// </summary>
    public string? MetadataUrl(string objectPath)
    {
        if (_base == null || !IsObjectName(objectPath)) return null;
        return $"{_base.AbsoluteUri.TrimEnd('/')}/b/{Uri.EscapeDataString(Settings.Bucket)}/o/{Uri.EscapeDataString(objectPath)}";
    }

    // "." and ".." escape to themselves and would be taken as steps up the address.
    private static bool IsObjectName(string path) => !string.IsNullOrEmpty(path) && path != "." && path != "..";

    /// <summary>Starts downloading an http or https address into memory; poll the request once per frame.</summary>
    public DownloadRequest Download(string url) => new(this, url);

    public void Dispose() => _http.Dispose();

    /// <summary>Runs the action on the main loop of the host that was current, or at once without one.</summary>
    internal static Action<Action> Deliverer()
    {
        var host = Game.Current;
        return host == null ? a => a() : host.Post;
    }

    internal static string Describe(HttpResponseMessage r) => $"HTTP {(int)r.StatusCode} {r.ReasonPhrase}";

    /// <summary>Whether an address lies within the store's base address (same scheme, host, port and path below it).</summary>
    public bool IsWithinStore(Uri uri)
    {
        if (_base == null) return false;
        var basePath = _base.AbsolutePath.TrimEnd('/') + "/";
        return uri.Scheme == _base.Scheme && string.Equals(uri.Host, _base.Host, StringComparison.OrdinalIgnoreCase) && uri.Port == _base.Port
            && (uri.AbsolutePath + "/").StartsWith(basePath, StringComparison.Ordinal);
    }

    /// <summary>
    /// Asks for the address and reads the whole answer within the request's deadline, at most
    /// <paramref name="max"/> bytes, failing when the answer stalls. Redirects are followed only within the store.
    /// </summary>
    internal async Task<(byte[]? body, string? error)> Fetch(Uri uri, long max, CancellationToken token)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(token);
        deadline.CancelAfter(Settings.Timeout);
        try
        {
            for (var hop = 0; ; hop++)
            {
                using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                if ((int)response.StatusCode is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (!IsWithinStore(next))
                    {
                        var why = $"redirected away from the store, to {LogText.OneLine(next.GetLeftPart(UriPartial.Authority), 120)}";
                        Log.Error($"Cloud store: {LogText.OneLine(uri.GetLeftPart(UriPartial.Path), 200)} was {why}; the request failed.");
                        return (null, why);
                    }
                    if (hop >= Settings.MaxRedirects) return (null, "too many redirects");
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode) return (null, Describe(response));
                if (response.Content.Headers.ContentLength > max) return (null, TooLarge(max));
                await using var s = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
                return await ReadBounded(s, max, deadline.Token).ConfigureAwait(false);
            }
        }
        catch (Exception) when (token.IsCancellationRequested) { return (null, "cancelled"); }
        catch (Exception) when (deadline.IsCancellationRequested) { return (null, "timed out"); }
    }

    private static string TooLarge(long max) => $"the answer is larger than {max} bytes";

    private const string Stalled = "the answer stalled";

    /// <summary>
    /// Reads at most <paramref name="max"/> bytes, within the client's budget for bytes in flight; a window of time
    /// that brings too few of them ends it as stalled.
    /// </summary>
    private async Task<(byte[]? body, string? error)> ReadBounded(Stream s, long max, CancellationToken token)
    {
        using var body = new AnswerBody(_budget);
        var buffer = new byte[81920];
        var window = System.Diagnostics.Stopwatch.StartNew();
        long inWindow = 0;
        // One watch for the whole answer, pushed back at each read: once it has fired it stays fired, so whatever
        // the cut-off connection does next (a late read's bytes, a disposed stream) still reads as the stall.
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(token);
        while (true)
        {
            stall.CancelAfter(Settings.RateWindow);
            int n;
            try { n = await s.ReadAsync(buffer, stall.Token).ConfigureAwait(false); }
            catch (Exception) when (stall.IsCancellationRequested && !token.IsCancellationRequested) { return (null, Stalled); }
            // A read that returned as the watch fired has lost its connection to the cancellation all the same.
            if (stall.IsCancellationRequested && !token.IsCancellationRequested) return (null, Stalled);
            if (n == 0) return body.ToArray() is { } all ? (all, null) : (null, OverBudget());
            if (body.Length + n > max) return (null, TooLarge(max));
            if (!body.TryAppend(buffer.AsSpan(0, n))) return (null, OverBudget());
            inWindow += n;
            if (window.Elapsed < Settings.RateWindow) continue;
            if (inWindow < Settings.MinBytesPerWindow) return (null, $"the answer came too slowly ({inWindow} bytes in {Settings.RateWindow.TotalSeconds:0.#} s)");
            window.Restart();
            inWindow = 0;
        }
    }

    private string OverBudget() => $"the downloads in flight would hold more than {_budget.Limit} bytes";

    internal static string? FirstToken(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the metadata is not an object");
        if (!doc.RootElement.TryGetProperty("downloadTokens", out var tokens) || tokens.ValueKind != JsonValueKind.String) return null;
        var first = tokens.GetString()!.Split(',')[0].Trim();
        return first.Length == 0 ? null : first;
    }
}

/// <summary>An object of the store by its path.</summary>
public sealed class StorageReference
{
    private readonly CloudStorage _store;

    internal StorageReference(CloudStorage store, string path) { _store = store; Path = path; }

    public string Path { get; }

    /// <summary>Asks for the object's download address: it ends Completed (with the address), Failed or Cancelled.</summary>
    public DownloadUrlRequest GetDownloadUrlAsync()
    {
        var request = new DownloadUrlRequest(Path);
        var deliver = CloudStorage.Deliverer();
        var url = _store.MetadataUrl(Path);
        if (url == null)
        {
            var why = _store.WhyUnusable ?? $"\"{Path}\" is not an object name.";
            deliver(() => request.Finish(CloudRequestState.Failed, null, why));
            return request;
        }
        var token = request.Token;
        Task.Run(async () =>
        {
            CloudRequestState state; string? address = null; string? error = null;
            try
            {
                var (body, failed) = await _store.Fetch(new Uri(url), _store.Settings.MaxMetadataBytes, token).ConfigureAwait(false);
                if (body == null)
                {
                    state = failed == "cancelled" ? CloudRequestState.Cancelled : CloudRequestState.Failed;
                    error = failed;
                }
                else
                {
                    var json = System.Text.Encoding.UTF8.GetString(body);
                    var first = CloudStorage.FirstToken(json);
                    address = url + "?alt=media" + (first == null ? "" : "&token=" + Uri.EscapeDataString(first));
                    state = CloudRequestState.Completed;
                }
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested) { state = CloudRequestState.Cancelled; error = "cancelled"; }
            catch (OperationCanceledException) { state = CloudRequestState.Failed; error = "timed out"; }
            // Any other failure still ends the request: a caller waits for its end.
            catch (Exception e)
            {
                state = CloudRequestState.Failed;
                error = e.Message;
            }
            deliver(() => request.Finish(state, address, error));
        });
        return request;
    }
}

public enum CloudRequestState { Running, Completed, Failed, Cancelled }

/// <summary>A download-address request; the result arrives on the main loop.</summary>
public sealed class DownloadUrlRequest
{
    private readonly CancellationTokenSource _cts = new();

    internal DownloadUrlRequest(string path) { Path = path; }

    public string Path { get; }
    public CloudRequestState State { get; private set; } = CloudRequestState.Running;
    public bool IsDone => State != CloudRequestState.Running;
    public bool IsFaulted => State == CloudRequestState.Failed;
    public bool IsCanceled => State == CloudRequestState.Cancelled;
    /// <summary>The download address once completed.</summary>
    public string? Url { get; private set; }
    public string? Error { get; private set; }
    internal CancellationToken Token => _cts.Token;

    private Action<DownloadUrlRequest>? _completed;

    /// <summary>Raised once on the main loop when the request ends, whichever way (at once for a late listener).</summary>
    public event Action<DownloadUrlRequest>? Completed
    {
        add { if (IsDone) value?.Invoke(this); else _completed += value; }
        remove => _completed -= value;
    }

    public void Cancel() { if (!IsDone) _cts.Cancel(); }

    internal void Finish(CloudRequestState state, string? url, string? error)
    {
        if (IsDone) return;
        State = state; Url = url; Error = error;
        _cts.Dispose();
        _completed?.Invoke(this);
        _completed = null;
    }
}

/// <summary>A download into memory, polled once per frame: <see cref="IsDone"/>, then <see cref="Error"/> or <see cref="Bytes"/>.</summary>
public sealed class DownloadRequest : IDisposable
{
    private readonly CancellationTokenSource _cts = new();

    internal DownloadRequest(CloudStorage store, string url)
    {
        Url = url;
        var deliver = CloudStorage.Deliverer();
        if (store.WhyUnusable is { } unusable)
        {
            deliver(() => Finish(null, unusable));
            return;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            deliver(() => Finish(null, $"\"{url}\" is not an http or https address."));
            return;
        }
        var token = _cts.Token;
        var max = store.Settings.MaxDownloadBytes;
        Task.Run(async () =>
        {
            byte[]? bytes = null; string? error;
            try { (bytes, error) = await store.Fetch(uri, max, token).ConfigureAwait(false); }
            catch (Exception e) { error = e.Message; }
            deliver(() => Finish(bytes, error));
        });
    }

    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>Why the download failed; none when it succeeded (or has not ended).</summary>
    public string? Error { get; private set; }
    public byte[]? Bytes { get; private set; }

    public void Cancel() { if (!IsDone) _cts.Cancel(); }

    private void Finish(byte[]? bytes, string? error)
    {
        if (IsDone) return;
        Bytes = error == null ? bytes : null;
        Error = error;
        IsDone = true;
    }

    /// <summary>Stops a running download and lets its bytes go.</summary>
    public void Dispose()
    {
        Cancel();
        Bytes = null;
    }
}
