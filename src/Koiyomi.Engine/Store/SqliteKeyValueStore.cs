using Microsoft.Data.Sqlite;

namespace Koiyomi.Engine;

/// <summary>
/// The key-value store in one SQLite file. <see cref="KeyValueStoreBase.Save"/> commits a batch in one
/// transaction, so a crash at any moment leaves the old or the new data. A file that is not a readable store
/// is moved aside (never deleted) and a fresh one is started, with one log line.
/// </summary>
public sealed class SqliteKeyValueStore : KeyValueStoreBase
{
    private SqliteConnection _db;

    public SqliteKeyValueStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        try
        {
            _db = OpenAndRead();
        }
        catch (Exception e) when (e is SqliteException or FormatException or InvalidCastException)
        {
            MovedAsideTo = MoveAside();
            Log.Error($"The saved data in {Path} is damaged ({Reason(e)}); it was moved to {MovedAsideTo} and a fresh store is used.");
            _db = OpenAndRead();
        }
    }

    public string Path { get; }
    /// <summary>Where a damaged file was put, or none.</summary>
    public string? MovedAsideTo { get; }

    private SqliteConnection OpenAndRead()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            db.Open();
            Exec(db, "PRAGMA journal_mode=WAL");
            Exec(db, "PRAGMA synchronous=FULL");
            Exec(db, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL)");
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok") throw new FormatException(verdict ?? "integrity check failed");
            }
            var values = new List<KeyValuePair<string, StoredValue>>();
            using (var read = db.CreateCommand())
            {
                read.CommandText = "SELECT key, kind, value FROM kv";
                using var r = read.ExecuteReader();
                while (r.Read())
                {
                    var kind = r.GetInt32(1);
                    if (!Enum.IsDefined(typeof(StoredKind), kind)) throw new FormatException($"unknown value kind {kind} under '{r.GetString(0)}'");
                    values.Add(new(r.GetString(0), new StoredValue((StoredKind)kind, r.GetString(2))));
                }
            }
            LoadCommitted(values);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static string Reason(Exception e) => e is SqliteException s ? $"SQLite error {s.SqliteErrorCode}: {s.Message}" : e.Message;

    private string MoveAside()
    {
        SqliteConnection.ClearAllPools();
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss");
        var target = $"{Path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{Path}.damaged-{stamp}-{n}";
        File.Move(Path, target);
        // The journal files belong to the damaged file; left in place they would be replayed into the fresh one.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(Path + suffix)) File.Move(Path + suffix, target + suffix);
        return target;
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    protected override void Commit(StoreChanges changes)
    {
        using var tx = _db.BeginTransaction();
        if (changes.ClearAll)
        {
            using var clear = _db.CreateCommand();
            clear.Transaction = tx;
            clear.CommandText = "DELETE FROM kv";
            clear.ExecuteNonQuery();
        }
        using var upsert = _db.CreateCommand();
        upsert.Transaction = tx;
        upsert.CommandText = "INSERT INTO kv (key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        var pk = upsert.Parameters.Add("$k", SqliteType.Text);
        var pt = upsert.Parameters.Add("$t", SqliteType.Integer);
        var pv = upsert.Parameters.Add("$v", SqliteType.Text);
        using var delete = _db.CreateCommand();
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
    }

    public override void Dispose()
    {
        _db.Dispose();
    }
}
