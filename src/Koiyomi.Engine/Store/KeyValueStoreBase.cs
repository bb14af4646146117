using System.Globalization;

namespace Koiyomi.Engine;

/// <summary>What a stored value is; kept beside the value so that a read of the wrong kind gets the default.</summary>
public enum StoredKind { Text = 0, Int = 1, Float = 2 }

public readonly record struct StoredValue(StoredKind Kind, string Text)
{
    public static StoredValue Of(string s) => new(StoredKind.Text, s);
    public static StoredValue Of(int i) => new(StoredKind.Int, i.ToString(CultureInfo.InvariantCulture));
    // "R" keeps every bit of the float, so a value reads back exactly as it was written.
    public static StoredValue Of(float f) => new(StoredKind.Float, f.ToString("R", CultureInfo.InvariantCulture));
}

/// <summary>One batch of changes handed to storage by <see cref="KeyValueStoreBase.Save"/>.</summary>
public sealed record StoreChanges(bool ClearAll, IReadOnlyDictionary<string, StoredValue?> Writes);

/// <summary>
/// The committed values live in memory (the saved data is small), pending changes on top of them.
/// Subclasses only make a batch durable.
/// </summary>
public abstract class KeyValueStoreBase : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _committed = new();
    // A null value marks a deleted key.
    private readonly Dictionary<string, StoredValue?> _pending = new();
    private bool _pendingClear;

    protected void LoadCommitted(IEnumerable<KeyValuePair<string, StoredValue>> values)
    {
        _committed.Clear();
        foreach (var kv in values) _committed[kv.Key] = kv.Value;
    }

    /// <summary>The number of keys, pending changes included.</summary>
    public int Count => Keys().Count();

    public IEnumerable<string> Keys()
    {
        var keys = new HashSet<string>(_pendingClear ? Enumerable.Empty<string>() : _committed.Keys);
        foreach (var (k, v) in _pending) { if (v == null) keys.Remove(k); else keys.Add(k); }
        return keys;
    }

    private StoredValue? Lookup(string key)
    {
        if (_pending.TryGetValue(key, out var p)) return p;
        if (_pendingClear) return null;
        return _committed.TryGetValue(key, out var c) ? c : null;
    }

    public bool HasKey(string key) => Lookup(key) != null;

    public string GetString(string key, string defaultValue = "") =>
        Lookup(key) is { Kind: StoredKind.Text } v ? v.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => TryGetFloat(key, out var f) ? f : defaultValue;

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        return Lookup(key) is { Kind: StoredKind.Int } v && int.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetFloat(string key, out float value)
    {
        value = 0f;
        return Lookup(key) is { Kind: StoredKind.Float } v && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public void SetString(string key, string value) => _pending[key] = StoredValue.Of(value ?? "");
    public void SetInt(string key, int value) => _pending[key] = StoredValue.Of(value);
    public void SetFloat(string key, float value) => _pending[key] = StoredValue.Of(value);
    public void DeleteKey(string key) => _pending[key] = null;

    public void DeleteAll()
    {
        _pending.Clear();
        _pendingClear = true;
    }

    public StoreHealth Health { get; protected set; } = StoreHealth.Saving;

    public virtual IReadOnlyCollection<string> UnreadableKeys => Array.Empty<string>();

    /// <summary>Why saves cannot work at all in this run, or none; a save then keeps its writes pending.</summary>
    protected virtual string? WhyNotWritable => null;

    public bool Save()
    {
        if (_pending.Count == 0 && !_pendingClear && !HasQueued) return true;
        lock (CommitGate)
        {
            // Writes queued for the writer thread go first, in the same transaction: a later save never lets an
            // older queued value land after a newer one.
            var queued = TakeQueued();
            var writes = new Dictionary<string, StoredValue?>(_pendingClear ? [] : queued);
            foreach (var (k, v) in _pending) writes[k] = v;
            if (!TryCommit(new StoreChanges(_pendingClear, writes)))
            {
                Requeue(queued);
                return false;
            }
        }
        ApplyPending();
        return true;
    }

    private void ApplyPending()
    {
        if (_pendingClear) _committed.Clear();
        foreach (var (k, v) in _pending)
        {
            if (v is { } value) _committed[k] = value; else _committed.Remove(k);
        }
        _pending.Clear();
        _pendingClear = false;
    }

    // Commits in order, whichever thread makes them: Save, the writer thread, and the store's closing.
    protected object CommitGate { get; } = new();

    // Writes handed to the writer thread and not yet durable; a newer value of a key replaces one not yet written.
    private readonly object _queueLock = new();
    private readonly Dictionary<string, StoredValue?> _queued = new();
    private readonly AutoResetEvent _queueSignal = new(false);
    private Thread? _writer;
    private volatile bool _closing;

    private bool HasQueued { get { lock (_queueLock) return _queued.Count > 0; } }

    private Dictionary<string, StoredValue?> TakeQueued()
    {
        lock (_queueLock)
        {
            var taken = new Dictionary<string, StoredValue?>(_queued);
            _queued.Clear();
            return taken;
        }
    }

    // Writes a failed commit took go back for the next try, unless a newer value came meanwhile.
    private void Requeue(Dictionary<string, StoredValue?> writes)
    {
        lock (_queueLock)
            foreach (var (k, v) in writes) _queued.TryAdd(k, v);
    }

    /// <summary>
    /// Makes the pending writes the store's values at once and leaves their commit to a writer thread, so that the
    /// caller never waits for storage. Their order with <see cref="Save"/> and the store's closing is kept: the
    /// closing commits what is still queued. A clearing of all keys is not queued; it waits for <see cref="Save"/>.
    /// </summary>
    public void SaveInBackground()
    {
        if (_pendingClear) { Save(); return; }
        if (_pending.Count == 0) return;
        lock (_queueLock)
            foreach (var (k, v) in _pending) _queued[k] = v;
        ApplyPending();
        if (_closing) { CommitQueued(); return; }
        _writer ??= StartWriter();
        _queueSignal.Set();
    }

    private Thread StartWriter()
    {
        var writer = new Thread(() =>
        {
            while (!_closing)
            {
                _queueSignal.WaitOne();
                CommitQueued();
            }
        }) { IsBackground = true, Name = "store writer" };
        writer.Start();
        return writer;
    }

    /// <summary>Commits what is queued, in one transaction; false when storage refused it (it stays queued).</summary>
    protected bool CommitQueued()
    {
        lock (CommitGate)
        {
            var queued = TakeQueued();
            if (queued.Count == 0) return true;
            if (TryCommit(new StoreChanges(false, queued))) return true;
            Requeue(queued);
            return false;
        }
    }

    private bool TryCommit(StoreChanges batch)
    {
        // The store's opening already said why, in the log and to the player; each refused save needn't again.
        if (WhyNotWritable != null) return false;
        try
        {
            Commit(batch);
        }
        catch (Exception e)
        {
            // One line for a run of failures, not one per try; the writes stay pending for the next save.
            if (!IsSaveFailure(Health)) Log.Error($"The saved data couldn't be written: {LogText.OneLine(e.Message)}");
            Health = WhySaveFailed(e);
            return false;
        }
        if (IsSaveFailure(Health))
        {
            Log.Debug("The saved data is written again.");
            Health = StoreHealth.Saving;
        }
        return true;
    }

    /// <summary>The states in which saves are tried and fail; a save that works again ends them.</summary>
    public static bool IsSaveFailure(StoreHealth h) => h is StoreHealth.SaveFailing or StoreHealth.DiskFull or StoreHealth.Busy;

    /// <summary>What a failed commit says about the store, so that the player is told the true cause.</summary>
    protected virtual StoreHealth WhySaveFailed(Exception e) => StoreHealth.SaveFailing;

    /// <summary>Makes the batch durable, all of it or none of it; throws when it cannot.</summary>
    protected abstract void Commit(StoreChanges changes);

    /// <summary>Stops the writer thread and commits what it had not yet written; storage closes after this.</summary>
    public virtual void Dispose()
    {
        _closing = true;
        _queueSignal.Set();
        _writer?.Join();
        CommitQueued();
    }
}

/// <summary>Keeps everything in memory; for tests and for runs that must leave no trace.</summary>
public sealed class MemoryKeyValueStore : KeyValueStoreBase
{
    public MemoryKeyValueStore() { }

    /// <summary>A stand-in for a store that couldn't be opened: it says so, so that the player is told.</summary>
    public MemoryKeyValueStore(StoreHealth health) => Health = health;

    public int Commits { get; private set; }
    protected override void Commit(StoreChanges changes) => Commits++;
}
