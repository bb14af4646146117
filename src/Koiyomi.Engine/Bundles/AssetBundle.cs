using System.IO.Compression;
using System.Text;

namespace Koiyomi.Engine;

/// <summary>
/// An open bundle: a zip archive of flat entries that records its own name in the entry "__bundle__".
/// Only the archive's index stays in memory; entries are read from the file when asked for, and pictures
/// go through a shared texture cache so that repeated requests do not decode again.
/// Bad data never throws: a missing entry or one that does not decode gives none (with one log line for
/// data that is there but broken).
/// </summary>
public sealed class AssetBundle
{
    public const string NameEntry = "__bundle__";

    /// <summary>
    /// Entries that inflate to more than this are refused rather than read into memory: a few kilobytes of a
    /// zip archive can unpack to gigabytes. It is far above any picture or voice a bundle holds.
    /// </summary>
    public const long MaxEntryBytes = 32L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly Dictionary<string, ZipArchiveEntry> _entries;
    private ZipArchive? _zip;
    private Stream? _file;

    private AssetBundle(string name, string path, ZipArchive zip, Stream file, Dictionary<string, ZipArchiveEntry> entries)
    {
        Name = name; Path = path; _zip = zip; _file = file; _entries = entries;
    }

    /// <summary>The name the bundle records for itself.</summary>
    public string Name { get; }
    /// <summary>The file it was opened from.</summary>
    public string Path { get; }
    /// <summary>False once <see cref="Unload"/> has closed it.</summary>
    public bool IsLoaded { get { lock (_gate) return _zip != null; } }

    public IReadOnlyCollection<string> EntryNames { get { lock (_gate) return _entries.Keys.ToArray(); } }

    public bool Contains(string entry) { lock (_gate) return _zip != null && _entries.ContainsKey(entry); }

    /// <summary>Roughly what the index costs: entry names and per-entry bookkeeping.</summary>
    public long IndexBytes
    {
        get { lock (_gate) return _entries.Keys.Sum(k => 2L * k.Length + 160); }
    }

    // --- opening ----------------------------------------------------------------------------------

    /// <summary>
    /// Opens on a worker thread; the request completes on the main loop (or at once without a host). A failure
    /// writes its one log line when the request completes, unless <paramref name="logFailure"/> is false: the
    /// caller then finds the line in <see cref="AssetBundleRequest.Error"/> and writes it when it takes the
    /// request up.
    /// A host on virtual time takes the result up at the start of the next frame, waiting for the worker there
    /// if it must, so that an open always costs exactly one frame whatever the machine's speed.
    /// </summary>
    public static AssetBundleRequest OpenAsync(string path, bool logFailure = true)
    {
        var request = new AssetBundleRequest(path);
        var host = Game.Current;
        var atFrameBoundary = host?.Clock is VirtualClock;
        Interlocked.Increment(ref _opensInFlight);
        var work = Task.Run(() =>
        {
            AssetBundle? bundle = null;
            string? error = null;
            try
            {
                // Whatever happens on the worker, the request must still end, or its caller waits for ever.
                try { bundle = TryOpen(path, out error); }
                catch (Exception e) { error = $"AssetBundle: {path} could not be opened ({e.GetType().Name}: {e.Message})."; }
                if (!atFrameBoundary)
                {
                    if (host != null) host.Post(() => request.Complete(bundle, error, logFailure));
                    else request.Complete(bundle, error, logFailure);
                }
                return (bundle, error);
            }
            // Counted until the result is on its way to the main loop, so no count means the next frame takes it up.
            finally { Interlocked.Decrement(ref _opensInFlight); }
        });
        if (atFrameBoundary)
            host!.Post(() =>
            {
                var (bundle, error) = work.GetAwaiter().GetResult();
                request.Complete(bundle, error, logFailure);
            });
        return request;
    }

    private static int _opensInFlight;

    /// <summary>Opens begun with <see cref="OpenAsync"/> whose result has not been handed to the main loop yet.</summary>
    public static int OpensInFlight => Volatile.Read(ref _opensInFlight);

    /// <summary>Opens at once on the calling thread; none (and one log line) when the file is no bundle.</summary>
    public static AssetBundle? Open(string path)
    {
        var bundle = TryOpen(path, out var error);
        if (bundle == null) Log.Error(error!);
        return bundle;
    }

    private static AssetBundle? TryOpen(string path, out string? error)
    {
        error = null;
        Stream? file = null;
        ZipArchive? zip = null;
        try
        {
            if (SafeFile.WhyNot(path, SafeFile.BinaryLimit) is { } notFile) { error = $"AssetBundle: {path} can't be opened: {notFile}."; return null; }
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
            zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false, Encoding.UTF8);
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var e in zip.Entries) entries[e.FullName] = e;
            if (!entries.Remove(NameEntry, out var nameEntry))
            {
                error = $"AssetBundle: {path} is not a bundle (it records no bundle name).";
                zip.Dispose();
                return null;
            }
            var nameBytes = ReadEntry(nameEntry, path, out var why);
            var name = nameBytes == null ? "" : Encoding.UTF8.GetString(nameBytes).Trim();
            if (name.Length == 0)
            {
                error = $"AssetBundle: {path} is damaged ({why ?? "its bundle name is empty"}).";
                zip.Dispose();
                return null;
            }
            return new AssetBundle(name, path, zip, file, entries);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"AssetBundle: {path} could not be opened ({e.GetType().Name}: {e.Message}).";
            if (zip != null) zip.Dispose(); else file?.Dispose();
            return null;
        }
    }

    // --- reading ----------------------------------------------------------------------------------

    /// <summary>The entry's bytes; none when it is missing, or (with one log line) when it is damaged.</summary>
    public byte[]? ReadBytes(string entry)
    {
        lock (_gate)
        {
            if (_zip == null || !_entries.TryGetValue(entry, out var e)) return null;
            var bytes = ReadEntry(e, Path, out var why);
            if (bytes == null) Log.Error($"AssetBundle {Name}: {entry} is damaged ({why}).");
            return bytes;
        }
    }

    /// <summary>The entry as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string? LoadText(string entry)
    {
        var bytes = ReadBytes(entry);
        if (bytes == null) return null;
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>The entry as a texture, from the shared cache when it was decoded before.</summary>
    public Texture? LoadTexture(string entry) => BundleTextureCache.Get(this, entry);

    /// <summary>Starts decoding a picture entry in the background so that a later request finds it cached.</summary>
    public void PrefetchTexture(string entry) => BundleTextureCache.Prefetch(this, entry);

    /// <summary>A new picture of the whole texture, pivot at the centre, 100 pixels per unit.</summary>
    public Sprite? LoadSprite(string entry)
    {
        var t = LoadTexture(entry);
        return t == null ? null : Sprite.Whole(t, System.IO.Path.GetFileNameWithoutExtension(entry));
    }

    public AudioClip? LoadAudioClip(string entry)
    {
        var bytes = ReadBytes(entry);
        return bytes == null ? null : AudioClip.Decode(bytes, System.IO.Path.GetFileNameWithoutExtension(entry));
    }

    /// <summary>Decodes a picture entry without the cache (the cache and streaming readers use it).</summary>
    internal Texture? DecodeTexture(string entry)
    {
        var bytes = ReadBytes(entry);
        if (bytes == null) return null;
        var t = Texture.DecodeOnDemand(bytes, System.IO.Path.GetFileNameWithoutExtension(entry), out var why);
        if (t == null) Log.Error($"AssetBundle {Name}: {entry} is not shown: {why}.");
        return t;
    }

    /// <summary>Closes the file. Pictures and clips already read stay usable.</summary>
    public void Unload()
    {
        lock (_gate)
        {
            if (_zip == null) return;
            _zip.Dispose();
            _zip = null;
            _file = null;
        }
        BundleTextureCache.Forget(this);
    }

    public override string ToString() => $"AssetBundle({Name})";

    private static byte[]? ReadEntry(ZipArchiveEntry e, string path, out string? why)
    {
        why = null;
        try
        {
            if (e.Length > MaxEntryBytes) { why = $"{e.Length} bytes is more than a bundle entry may hold"; return null; }
            var bytes = new byte[e.Length];
            using (var s = e.Open())
            {
                var read = 0;
                while (read < bytes.Length)
                {
                    var n = s.Read(bytes, read, bytes.Length - read);
                    if (n == 0) break;
                    read += n;
                }
                if (read != bytes.Length) { why = "it ends early"; return null; }
            }
            if (Crc32.Of(bytes) != e.Crc32) { why = "its checksum does not match"; return null; }
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or NotSupportedException or ObjectDisposedException)
        {
            why = ex.Message;
            return null;
        }
    }
}

/// <summary>An open in progress; poll <see cref="IsDone"/> once per frame or listen to <see cref="Completed"/>.</summary>
public sealed class AssetBundleRequest
{
    internal AssetBundleRequest(string path) { Path = path; }

    public string Path { get; }
    public bool IsDone { get; private set; }
    /// <summary>The bundle, or none when the file could not be opened.</summary>
    public AssetBundle? Result { get; private set; }
    /// <summary>Why the open failed (the log line); none when it succeeded or has not finished.</summary>
    public string? Error { get; private set; }

    private Action<AssetBundleRequest>? _completed;

    /// <summary>Raised on the main loop when the open has finished (at once for a late listener).</summary>
    public event Action<AssetBundleRequest>? Completed
    {
        add { if (IsDone) value?.Invoke(this); else _completed += value; }
        remove => _completed -= value;
    }

    internal void Complete(AssetBundle? bundle, string? error, bool logFailure)
    {
        if (bundle == null)
        {
            Error = error ?? $"AssetBundle: {Path} could not be opened.";
            if (logFailure) Log.Error(Error);
        }
        Result = bundle;
        IsDone = true;
        _completed?.Invoke(this);
        _completed = null;
    }
}
