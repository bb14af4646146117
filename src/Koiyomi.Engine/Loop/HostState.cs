using System.Collections.Concurrent;
using System.Diagnostics;

namespace Koiyomi.Engine;

/// <summary>
/// What one run of the game keeps beside its scenes: its store, its content folder, its log, its cloud store, its
/// browser opener and the game's own per-run parts. Each host owns one and code reaches
/// it through the host that runs it (<see cref="Game.State"/>; <see cref="KeyValueStore.Current"/>,
/// <see cref="ContentLocation.Root"/>, <see cref="Log"/> and the others read it there), so two hosts side by side,
/// two tests at once or a headless play inside a longer process, don't see each other's.
/// What is set before a host exists (the store the app opens, the folder of the command line) is kept for the host
/// that the same flow of work creates; hosts made one after another in one flow share it, as one run does.
/// </summary>
/// <remarks>
/// What stays process-wide, because the process has only one of it: <see cref="Game"/>'s pointer to the current
/// host (one per flow of work), the managers' singleton accessor's cache (<c>SceneSingleton</c>, checked against the
/// current host on every read), the native window and audio device of Raylib with what hangs on them (the glyph
/// atlases of <see cref="FontLibrary"/>, the rounded-corner texture, the picture decode thread and the decoded
/// bundle pictures of <see cref="BundleTextureCache"/> with its memory budget), the display probe's connection and
/// the app's log file (<see cref="AppLog"/>). The request to release unused assets (<see cref="Assets"/>) reaches those
/// process-wide caches whichever run asks, which is safe: they drop only what nothing uses.
/// </remarks>
public sealed class HostState
{
    private IKeyValueStore _store = new MemoryKeyValueStore();
    private readonly List<ILogSink> _sinks = new();
    private readonly ConcurrentDictionary<Type, object> _parts = new();
    private CloudStorage? _cloud;

    public HostState() => _sinks.Add(LogMemory);

    /// <summary>The store the run reads and writes; an in-memory one until the app opens its real store.</summary>
    public IKeyValueStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The content folder, a full path; none for the one beside the program.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Every line this run logged, for tests and the headless player to read.</summary>
    public MemoryLogSink LogMemory { get; } = new();

    internal ILogSink[] LogSinks { get { lock (_sinks) return _sinks.ToArray(); } }
    public void AddLogSink(ILogSink sink) { lock (_sinks) _sinks.Add(sink); }
    public void RemoveLogSink(ILogSink sink) { lock (_sinks) _sinks.Remove(sink); }

    /// <summary>The cloud store the game uses unless one is set; made from the content's settings.</summary>
    public CloudStorage Cloud
    {
        get { lock (_parts) return _cloud ??= new CloudStorage(CloudStorageSettings.FromContent()); }
        set { lock (_parts) _cloud = value; }
    }

    /// <summary>Starts the browser; replaced in tests so that nothing is launched.</summary>
    public Func<ProcessStartInfo, bool> BrowserLaunch { get; set; } = BrowserOpener.DefaultLaunch;

    /// <summary>The game's own per-run part of this type (its scenario folder, its clock, its trace), made on first use.</summary>
    public T Part<T>() where T : class, new() => (T)_parts.GetOrAdd(typeof(T), _ => new T());
}
