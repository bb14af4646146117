using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Koiyomi.Engine;

/// <summary>
/// The key-value store in one SQLite file. <see cref="KeyValueStoreBase.Save"/> commits a batch in one
/// transaction, so a crash at any moment leaves the old or the new data.
/// Only a file that SQLite itself finds corrupt, or not a database, is moved aside (never deleted) for a fresh
/// one. A file that is busy, read-only or on a full disk is read as it is and left alone, and <see cref="Health"/>
/// says why saving does not work; another program's database is not touched at all.
/// </summary>
public sealed class SqliteKeyValueStore : KeyValueStoreBase
{
    /// <summary>Marks the file as this store's (SQLite's application id: "Koiy").</summary>
    public const int ApplicationId = 0x4B6F6979;
    public static readonly TimeSpan DefaultBusyWait = TimeSpan.FromSeconds(5);

    private SqliteConnection? _db;
    private string? _whyNotWritable;

    /// <param name="busyWait">How long to wait for another program that holds the file before reading it only.</param>
    public SqliteKeyValueStore(string path, TimeSpan? busyWait = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        var wait = busyWait ?? DefaultBusyWait;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unusable(StoreHealth.ReadOnly, $"its folder couldn't be made ({e.Message})");
            return;
        }
        if (SafeFile.WhyNotOwn(Path) is { } notOurs)
        {
            // SQLite would follow a link to another file, and wait for ever on a pipe.
            Unusable(StoreHealth.Unavailable, notOurs);
            Log.Error($"The saved data {Path} can't be used: {notOurs}. It was left as it is and this run keeps its progress in memory only.");
            return;
        }
        try { SetAsideForeignJournals(); }
        catch (JournalInTheWayException) { return; }
        if (_uncheckedJournal is { } unchecked_)
        {
            // Not knowing whose the journal is, the store neither merges it nor moves it: it reads the file alone.
            OpenForReading(StoreHealth.Unavailable, $"the journal beside it couldn't be checked ({unchecked_})", withJournal: false);
            return;
        }
        Open(wait);
    }

    public string Path { get; }
    /// <summary>Where a damaged file was put, or none.</summary>
    public string? MovedAsideTo { get; private set; }
    /// <summary>The keys of rows that couldn't be read and were skipped (they stay in the file).</summary>
    public override IReadOnlyCollection<string> UnreadableKeys => _skipped;
    private readonly List<string> _skipped = new();
    // The rows behind them (key, or none for a keyless row) not yet copied aside; a save that would replace or
    // delete one copies it to the table of unreadable rows first, so a later version still finds its value.
    private readonly Dictionary<long, string?> _unreadRows = new();

    /// <summary>Where rows this version couldn't read are kept once a save replaces or deletes them in "kv".</summary>
    public const string UnreadableTable = "kv_unreadable";

    protected override string? WhyNotWritable => _whyNotWritable;

    private void Open(TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                _db = OpenWritable();
                if (SQLitePCL.raw.sqlite3_db_readonly(_db.Handle, "main") == 1)
                {
                    // SQLite opens a write-protected file for reading without a word; the player is told.
                    _whyNotWritable = "the file is read-only";
                    Health = StoreHealth.ReadOnly;
                    Log.Error($"The saved data in {Path} was read, but progress can't be saved: {_whyNotWritable}.");
                }
                else WarnWhenDiskFull();
                return;
            }
            catch (SqliteException e) when (IsBusy(e))
            {
                if (DateTime.UtcNow < until) { Thread.Sleep(100); continue; }
                OpenForReading(StoreHealth.InUse, "another program holds it");
                return;
            }
            catch (SqliteException e) when (IsDamaged(e))
            {
                Damaged(Reason(e));
                return;
            }
            catch (DamagedStoreException e)
            {
                Damaged(e.Message);
                return;
            }
            catch (ForeignStoreException e)
            {
                Unusable(StoreHealth.NotOurs, "the file is another program's database");
                Log.Error($"{Path} is not Koiyomi's saved data ({e.Message}); it was left as it is and this run keeps its progress in memory only.");
                return;
            }
            catch (SqliteException e)
            {
                // Read-only file, folder or file system, a full disk, or an I/O fault: the file is kept as it is.
                var full = IsFull(e) || DiskFull();
                OpenForReading(full ? StoreHealth.DiskFull : StoreHealth.ReadOnly, full ? "the disk is full" : $"it can't be written ({Reason(e)})");
                return;
            }
        }
    }

    // --- opening -------------------------------------------------------------------------------

    private SqliteConnection Connect(SqliteOpenMode mode, bool immutable = false)
    {
        // The URI form lets a file in a read-only folder be read without the journal files SQLite would make there.
        var source = immutable ? new Uri(Path).AbsoluteUri + "?immutable=1" : Path;
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = mode,
            Pooling = false,
            // A busy file is retried by Open's own bounded loop, not for the driver's default 30 s at each step.
            DefaultTimeout = 1,
        }.ToString());
        db.Open();
        return db;
    }

    private SqliteConnection OpenWritable()
    {
        var exists = File.Exists(Path);
        var db = Connect(exists ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate);
        try
        {
            // Whose file it is and whether it is whole come first: nothing is written to another program's
            // database, and a damaged one is moved aside exactly as it was found.
            var fresh = CheckOwner(db);
            if (!fresh) Check(db);
            if (Scalar(db, "PRAGMA journal_mode") is not "wal") Exec(db, "PRAGMA journal_mode=WAL");
            Exec(db, "PRAGMA synchronous=FULL");
            if (fresh)
            {
                Exec(db, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL)");
            }
            if (Convert.ToInt64(Scalar(db, "PRAGMA application_id"), CultureInfo.InvariantCulture) != ApplicationId)
                Exec(db, $"PRAGMA application_id={ApplicationId}");
            // The store's own number tells its journal from one another database left beside it.
            if (Convert.ToInt64(Scalar(db, "PRAGMA user_version"), CultureInfo.InvariantCulture) == 0)
                Exec(db, $"PRAGMA user_version={Random.Shared.Next(1, int.MaxValue)}");
            Read(db);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>After a failed writable open: reads what the file holds and keeps it as it is.</summary>
    private void OpenForReading(StoreHealth health, string why, bool withJournal = true)
    {
        // Opened immutable, SQLite reads the file alone and leaves any journal beside it unread.
        foreach (var immutable in withJournal ? new[] { false, true } : new[] { true })
        {
            SqliteConnection? db = null;
            try
            {
                db = Connect(SqliteOpenMode.ReadOnly, immutable);
                // A new, empty store has nothing to read.
                if (!CheckOwner(db)) { Check(db); Read(db); }
                _db = db;
                _whyNotWritable = why;
                Health = health;
                Log.Error($"The saved data in {Path} was read, but progress can't be saved: {why}.");
                return;
            }
            catch (SqliteException) when (!immutable)
            {
                db?.Dispose();
            }
            catch (Exception e) when (e is SqliteException or DamagedStoreException or ForeignStoreException)
            {
                db?.Dispose();
                Unusable(health, $"{why}; reading it failed too ({(e is SqliteException s ? Reason(s) : e.Message)})");
                Log.Error($"The saved data in {Path} couldn't be read: {_whyNotWritable}. It was left as it is and this run keeps its progress in memory only.");
                return;
            }
        }
    }

    private void Unusable(StoreHealth health, string why)
    {
        _db?.Dispose();
        _db = null;
        _whyNotWritable = why;
        Health = health;
    }

    /// <summary>SQLite found the file corrupt: it is moved aside, kept, and a fresh store is started.</summary>
    private void Damaged(string why)
    {
        try
        {
            MovedAsideTo = MoveAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unusable(StoreHealth.Unavailable, $"it is damaged ({why}) and couldn't be moved aside ({e.Message})");
            Log.Error($"The saved data in {Path} is damaged ({why}) and couldn't be moved aside; it was left as it is and this run keeps its progress in memory only.");
            return;
        }
        Log.Error($"The saved data in {Path} is damaged ({why}); it was moved to {MovedAsideTo} and a fresh store is used.");
        try
        {
            _db = OpenWritable();
        }
        catch (Exception e) when (e is SqliteException or DamagedStoreException or ForeignStoreException)
        {
            Unusable(StoreHealth.Unavailable, $"a fresh store couldn't be started ({e.Message})");
        }
    }

    /// <summary>True when the database is new and empty; throws when it is not this store's.</summary>
    private static bool CheckOwner(SqliteConnection db)
    {
        var id = Convert.ToInt64(Scalar(db, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var tables = new List<string>();
        using (var c = db.CreateCommand())
        {
            c.CommandText = "SELECT name FROM sqlite_master WHERE type IN ('table', 'view') AND name NOT LIKE 'sqlite_%'";
            using var r = c.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (id == ApplicationId) return !tables.Contains("kv");
        if (id != 0) throw new ForeignStoreException($"its application id is 0x{id:X8}");
        if (tables.Count == 0) return true;
        // Stores of earlier versions carry no mark: they are known by their one table.
        var columns = new List<string>();
        using (var c = db.CreateCommand())
        {
            c.CommandText = "SELECT name FROM pragma_table_info('kv')";
            using var r = c.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (tables is ["kv"] && columns.Take(3).SequenceEqual(new[] { "key", "kind", "value" })) return false;
        throw new ForeignStoreException($"it holds the tables {LogText.OneLine(string.Join(", ", tables), 120)}");
    }

    private static void Check(SqliteConnection db)
    {
        var lines = new List<string>();
        using (var c = db.CreateCommand())
        {
            c.CommandText = "PRAGMA quick_check";
            using var r = c.ExecuteReader();
            while (r.Read()) lines.Add(r.IsDBNull(0) ? "" : r.GetString(0));
        }
        if (lines is ["ok"]) return;
        // The report may run to thousands of lines; one is enough to say what is wrong.
        var first = LogText.OneLine(lines.FirstOrDefault() ?? "no verdict", 160);
        throw new DamagedStoreException(lines.Count > 1 ? $"integrity check: {first}, and {lines.Count - 1} more problems" : $"integrity check: {first}");
    }

    /// <summary>Reads every row it can; a row it cannot read is skipped with one line naming its key, and stays in the file.</summary>
    private void Read(SqliteConnection db)
    {
        var values = new List<KeyValuePair<string, StoredValue>>();
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT rowid, key, kind, value FROM kv";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                var key = r.IsDBNull(1) ? null : r.GetValue(1) as string;
                var name = key ?? $"row {r.GetInt64(0)}";
                var value = default(StoredValue);
                var problem = key == null ? "it has no key" : RowProblem(r.GetValue(2), r.GetValue(3), out value);
                if (problem != null)
                {
                    _skipped.Add(name);
                    _unreadRows[r.GetInt64(0)] = key;
                    Log.Error($"The saved value '{LogText.OneLine(name, 80)}' couldn't be read ({problem}); it was skipped and is kept in the file.");
                    continue;
                }
                values.Add(new(key!, value));
            }
        }
        LoadCommitted(values);
    }

    private static string? RowProblem(object kind, object raw, out StoredValue value)
    {
        value = default;
        if (kind is not long k || k is < 0 or > int.MaxValue || !Enum.IsDefined(typeof(StoredKind), (int)k))
            return $"its kind {LogText.OneLine(Convert.ToString(kind, CultureInfo.InvariantCulture) ?? "NULL", 40)} is unknown";
        var text = raw switch
        {
            string s => s,
            long l => l.ToString(CultureInfo.InvariantCulture),
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            _ => null,
        };
        if (text == null) return raw is DBNull ? "it has no value" : "its value is not text";
        var kindOf = (StoredKind)(int)k;
        if (kindOf == StoredKind.Int && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return $"\"{LogText.OneLine(text, 40)}\" is not a 32-bit number";
        if (kindOf == StoredKind.Float && !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            return $"\"{LogText.OneLine(text, 40)}\" is not a number";
        value = new StoredValue(kindOf, text);
        return null;
    }

    private void WarnWhenDiskFull()
    {
        if (!DiskFull()) return;
        Health = StoreHealth.DiskFull;
        Log.Error($"The disk of {Path} is full: the saved data was read, but saving will fail until there is room.");
    }

    // Below a few pages nothing can be committed; the first save would fail.
    private bool DiskFull()
    {
        try { return new DriveInfo(System.IO.Path.GetDirectoryName(Path)!).AvailableFreeSpace < 64 * 1024; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    private static bool IsBusy(SqliteException e) => (e.SqliteErrorCode & 0xff) is 5 or 6;
    private static bool IsFull(SqliteException e) => (e.SqliteErrorCode & 0xff) == 13;

    protected override StoreHealth WhySaveFailed(Exception e) => e switch
    {
        SqliteException s when IsBusy(s) => StoreHealth.Busy,
        SqliteException s when IsFull(s) => StoreHealth.DiskFull,
        // A full disk can also surface as a plain I/O fault.
        _ when DiskFull() => StoreHealth.DiskFull,
        _ => StoreHealth.SaveFailing,
    };
    private static bool IsDamaged(SqliteException e) => (e.SqliteErrorCode & 0xff) is 11 or 26;
    private static string Reason(SqliteException e) => LogText.OneLine(e.Message, 200);

    private sealed class DamagedStoreException(string message) : Exception(message);
    private sealed class ForeignStoreException(string message) : Exception(message);

    private string MoveAside()
    {
        SqliteConnection.ClearAllPools();
        var target = FreeName(Path, "damaged");
        File.Move(Path, target);
        // The journal files belong to the damaged file; left in place they would be replayed into the fresh one.
        foreach (var suffix in JournalSuffixes.Append("-shm"))
            if (SafeFile.KindOf(Path + suffix) != SafeFile.Kind.Missing) File.Move(Path + suffix, target + suffix);
        return target;
    }

    /// <summary>A name beside <paramref name="path"/> that nothing has yet: path.why-stamp, with a number when needed.</summary>
    private static string FreeName(string path, string why)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.{why}-{stamp}";
        for (var n = 2; SafeFile.KindOf(target) != SafeFile.Kind.Missing; n++) target = $"{path}.{why}-{stamp}-{n}";
        return target;
    }

    // --- journals ------------------------------------------------------------------------------

    private static readonly string[] JournalSuffixes = { "-wal", "-journal" };

    /// <summary>Where journals that were not this store's were put, if any.</summary>
    public IReadOnlyList<string> JournalsSetAside => _journalsSetAside;
    private readonly List<string> _journalsSetAside = new();

    /// <summary>
    /// A journal beside the file is replayed into it by SQLite at the first open. One that is not this store's
    /// (another database's, left after a restore from a backup; a link; a pipe) is moved aside, never merged.
    /// </summary>
    private void SetAsideForeignJournals()
    {
        foreach (var suffix in JournalSuffixes)
        {
            var journal = Path + suffix;
            if (SafeFile.KindOf(journal) == SafeFile.Kind.Missing) continue;
            string? why;
            try { why = WhyNotOwnJournal(journal, suffix); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _uncheckedJournal = LogText.OneLine(e.Message, 160);
                return;
            }
            if (why == null) continue;
            try
            {
                var aside = FreeName(journal, "foreign");
                File.Move(journal, aside);
                // The shared-memory index goes with its journal; it describes that journal's pages.
                if (suffix == "-wal" && SafeFile.KindOf(Path + "-shm") != SafeFile.Kind.Missing) File.Move(Path + "-shm", aside + "-shm");
                _journalsSetAside.Add(aside);
                Log.Error($"{journal} is not the journal of the saved data ({why}); it was moved to {aside} and not used.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Unusable(StoreHealth.Unavailable, $"a journal beside it is not its own ({why}) and couldn't be moved aside ({e.Message})");
                Log.Error($"{journal} is not the journal of the saved data ({why}) and couldn't be moved aside; the saved data was left as it is and this run keeps its progress in memory only.");
                throw new JournalInTheWayException();
            }
        }
    }

    private sealed class JournalInTheWayException : Exception;

    // Why a journal beside the file couldn't be looked at (no room for the copy it is tried on, say), or none.
    private string? _uncheckedJournal;

    /// <summary>None when the journal belongs to this store's file; else why not.</summary>
    private string? WhyNotOwnJournal(string journal, string suffix)
    {
        if (SafeFile.WhyNotOwn(journal) is { } notFile) return notFile;
        var length = new FileInfo(journal).Length;
        // SQLite leaves an empty journal behind at times; there is nothing in it to replay.
        if (length == 0) return null;
        var header = ReadHeader(Path, 100);
        if (suffix == "-wal")
        {
            var wal = ReadHeader(journal, 32);
            // A log shorter than its header is one being begun, with nothing in it SQLite would replay.
            if (wal.Length < 32) return null;
            if ((BinaryPrimitives.ReadUInt32BigEndian(wal) & ~1u) != 0x377F0682) return "it is not a write-ahead log";
            var walPage = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8));
            if (header.Length >= 100 && walPage != PageSize(header)) return $"its pages are {walPage} bytes, the file's {PageSize(header)}";
        }
        // This store keeps its journal in WAL; a rollback journal beside a file in WAL mode is someone else's.
        else if (header.Length >= 100 && header[18] == 2) return "the saved data keeps no journal of that kind";
        return WhyReplayIsNotOurs(journal, suffix, header);
    }

    /// <summary>Replays the journal into a copy of the file and sees whether the result is still this store, whole.</summary>
    private string? WhyReplayIsNotOurs(string journal, string suffix, byte[] header)
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-journal-");
        try
        {
            var copy = System.IO.Path.Combine(dir.FullName, "save.db");
            CopyOwn(Path, copy);
            CopyOwn(journal, copy + suffix);
            string problem;
            try
            {
                using var db = OpenCopy(copy);
                var id = Convert.ToInt64(Scalar(db, "PRAGMA application_id"), CultureInfo.InvariantCulture);
                var number = Convert.ToInt64(Scalar(db, "PRAGMA user_version"), CultureInfo.InvariantCulture);
                var (fileId, fileNumber) = header.Length >= 100
                    ? (BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(68)), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(60)))
                    : (0, 0);
                // An unmarked store (a new one, or one of an earlier version) gets its marks in the journal itself.
                var marking = fileId == 0 && fileNumber == 0 && id == ApplicationId;
                if (!marking && (id != fileId || number != fileNumber))
                    return id != ApplicationId ? $"it holds another database (application id 0x{id:X8})" : "it holds another Koiyomi store";
                CheckOwner(db);
                Check(db);
                return null;
            }
            catch (Exception e) when (e is DamagedStoreException or ForeignStoreException) { problem = $"the file with it replayed is not whole ({e.Message})"; }
            catch (SqliteException e) when (!IsNoRoom(e)) { problem = $"the file with it replayed can't be read ({Reason(e)})"; }
            // The journal is to blame only when the file is whole without it. A file damaged by itself (or copied in
            // the middle of another run's write) keeps its journal: a damaged store is moved aside with it, whole.
            return IsWholeAlone(copy + "-alone") ? problem : null;
        }
        // No room or no way to make the copy says nothing about the journal itself.
        catch (SqliteException e) when (IsNoRoom(e)) { throw new IOException(Reason(e), e); }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static bool IsNoRoom(SqliteException e) => (e.SqliteErrorCode & 0xff) is 10 or 13 or 14;

    private static SqliteConnection OpenCopy(string copy)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    private bool IsWholeAlone(string copy)
    {
        CopyOwn(Path, copy);
        try
        {
            using var db = OpenCopy(copy);
            CheckOwner(db);
            Check(db);
            return true;
        }
        catch (Exception e) when (e is DamagedStoreException or ForeignStoreException or SqliteException) { return false; }
    }

    private static void CopyOwn(string from, string to)
    {
        var bytes = SafeFile.ReadBytes(from, SafeFile.BinaryLimit, out var why) ?? throw new IOException($"{from} couldn't be read: {why}");
        SafeFile.WriteBytes(to, bytes);
    }

    private static byte[] ReadHeader(string path, int length)
    {
        if (SafeFile.KindOf(path) != SafeFile.Kind.Regular) return Array.Empty<byte>();
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[length];
        var got = 0;
        int n;
        while (got < length && (n = f.Read(bytes, got, length - got)) > 0) got += n;
        return bytes[..got];
    }

    // The header's page size: a big-endian 16-bit number, 1 meaning 65536.
    private static uint PageSize(byte[] header)
    {
        var size = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(16));
        return size == 1 ? 65536u : size;
    }

    private static object? Scalar(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    protected override void Commit(StoreChanges changes)
    {
        var db = _db ?? throw new InvalidOperationException("the store has no file");
        using var tx = db.BeginTransaction();
        var keptAside = KeepUnreadableRows(db, tx, changes);
        if (changes.ClearAll)
        {
            using var clear = db.CreateCommand();
            clear.Transaction = tx;
            clear.CommandText = "DELETE FROM kv";
            clear.ExecuteNonQuery();
        }
        using var upsert = db.CreateCommand();
        upsert.Transaction = tx;
        upsert.CommandText = "INSERT INTO kv (key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        var pk = upsert.Parameters.Add("$k", SqliteType.Text);
        var pt = upsert.Parameters.Add("$t", SqliteType.Integer);
        var pv = upsert.Parameters.Add("$v", SqliteType.Text);
        using var delete = db.CreateCommand();
        delete.Transaction = tx;
        delete.CommandText = "DELETE FROM kv WHERE key = $k";
        var dk = delete.Parameters.Add("$k", SqliteType.Text);
        foreach (var (key, value) in changes.Writes)
        {
            if (value is { } v)
            {
                pk.Value = key; pt.Value = (int)v.Kind; pv.Value = v.Text;
                upsert.ExecuteNonQuery();
            }
            else
            {
                dk.Value = key;
                delete.ExecuteNonQuery();
            }
        }
        tx.Commit();
        foreach (var row in keptAside) _unreadRows.Remove(row);
    }

    /// <summary>Copies the unreadable rows this batch would replace or delete to their own table, inside the batch's transaction.</summary>
    private List<long> KeepUnreadableRows(SqliteConnection db, SqliteTransaction tx, StoreChanges changes)
    {
        var rows = _unreadRows.Where(r => changes.ClearAll || (r.Value != null && changes.Writes.ContainsKey(r.Value))).Select(r => r.Key).ToList();
        if (rows.Count == 0) return rows;
        using var create = db.CreateCommand();
        create.Transaction = tx;
        // Columns without types keep whatever the row held (NULL, a blob, a number too big for its kind).
        create.CommandText = $"CREATE TABLE IF NOT EXISTS {UnreadableTable} (key, kind, value)";
        create.ExecuteNonQuery();
        using var copy = db.CreateCommand();
        copy.Transaction = tx;
        copy.CommandText = $"INSERT INTO {UnreadableTable} (key, kind, value) SELECT key, kind, value FROM kv WHERE rowid = $r";
        var pr = copy.Parameters.Add("$r", SqliteType.Integer);
        foreach (var row in rows)
        {
            pr.Value = row;
            copy.ExecuteNonQuery();
        }
        return rows;
    }

    public override void Dispose()
    {
        // What the writer thread had not yet committed is committed before the file closes.
        base.Dispose();
        lock (CommitGate)
        {
            try { _db?.Dispose(); }
            catch (SqliteException e) { Log.Error($"The saved data couldn't be closed cleanly: {Reason(e)}"); }
            _db = null;
        }
    }
}
