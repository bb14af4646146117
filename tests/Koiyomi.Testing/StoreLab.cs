using System.Diagnostics;
using System.Security.Cryptography;
using Koiyomi.Engine;
using Microsoft.Data.Sqlite;

namespace Koiyomi.Testing;

/// <summary>
/// A folder holding a store, and the ways a player's machine can treat it: write-protected files and folders,
/// a read-only or full file system (small tmpfs mounts, as root), another program holding the file.
/// </summary>
public sealed class StoreLab : IDisposable
{
    private readonly List<Action> _undo = new();

    public StoreLab(bool ownFileSystem = false)
    {
        Dir = Directory.CreateTempSubdirectory("koiyomi-store-").FullName;
        if (ownFileSystem) Run("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", Dir);
        Mounted = ownFileSystem;
    }

    public string Dir { get; }
    public string DbPath => Path.Combine(Dir, "save.db");
    public bool Mounted { get; }

    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>Why the lab can't mount file systems here, or none.</summary>
    public static string? WhyNoMounts => IsRoot ? null : "mounting a small file system needs root";

    /// <summary>Writes the player's saved state: the numbers the checks look for afterwards.</summary>
    public void Seed(int progress = 7)
    {
        using var s = new SqliteKeyValueStore(DbPath);
        s.SetInt("N", progress);
        s.SetString("TEXT", "chapter " + progress);
        s.SetFloat("F", 0.25f);
        Assert.True(s.Save());
    }

    public void Sql(string sql, bool create = true)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, Mode = create ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>The file's hash just before the store under test opened it.</summary>
    public string HashBefore { get; set; } = "";

    public long Count(string sql)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        return (long)c.ExecuteScalar()!;
    }

    // A pipe or a link in the file's place is named, not read: reading a pipe would wait for ever.
    public string Hash(string path) => SafeFile.KindOf(path) switch
    {
        SafeFile.Kind.Regular => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))),
        SafeFile.Kind.Missing => "none",
        SafeFile.Kind.Link => "link to " + Hash(Path.GetFullPath(File.ResolveLinkTarget(path, false)!.FullName)),
        var kind => kind.ToString(),
    };

    /// <summary>Another database beside the store, in the middle of its work: its write-ahead log, not yet merged.</summary>
    public byte[] ForeignWal(string sql)
    {
        var other = Path.Combine(Dir, "other.db");
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = other, Pooling = false }.ToString());
        db.Open();
        using (var c = db.CreateCommand())
        {
            c.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; " + sql;
            c.ExecuteNonQuery();
        }
        // Read while the database is open: closing would merge the log into its file and remove it.
        using var f = new FileStream(other + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[f.Length];
        f.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>A store of an earlier version (no mark, a rollback journal) whose table's page is damaged.</summary>
    public void SeedDamagedEarlierStore()
    {
        var rows = string.Join(", ", Enumerable.Range(0, 200).Select(i => $"('K{i}', 0, '{new string('x', 60)}')"));
        Sql($"CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL); INSERT INTO kv VALUES {rows};");
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(DbPath);
        var page = BitConverter.IsLittleEndian ? (bytes[16] << 8) | bytes[17] : 4096;
        // Page 3 is one of the table's pages: its header turned to nonsense.
        bytes.AsSpan(2 * page, 12).Fill(0xEE);
        File.WriteAllBytes(DbPath, bytes);
    }

    /// <summary>The file can't be written (root ignores file modes, so it is made immutable then).</summary>
    public void ProtectFile() => Protect(DbPath, "444", "644");

    /// <summary>Nothing can be made in the folder (no journal, no new file).</summary>
    public void ProtectFolder() => Protect(Dir, "555", "755");

    private void Protect(string path, string mode, string back)
    {
        if (IsRoot)
        {
            Run("chattr", "+i", path);
            _undo.Add(() => Run("chattr", "-i", path));
        }
        else
        {
            Run("chmod", mode, path);
            _undo.Add(() => Run("chmod", back, path));
        }
    }

    public void RemountReadOnly()
    {
        Run("mount", "-o", "remount,ro", Dir);
        _undo.Add(() => Run("mount", "-o", "remount,rw", Dir));
    }

    /// <summary>Fills the lab's file system to the last byte.</summary>
    public void FillDisk()
    {
        var filler = Path.Combine(Dir, "filler");
        try
        {
            using var f = new FileStream(filler, FileMode.Create);
            var block = new byte[4096];
            while (true) { f.Write(block); f.Flush(); }
        }
        catch (IOException) { }
        _undo.Add(FreeDisk);
    }

    public void FreeDisk()
    {
        var filler = Path.Combine(Dir, "filler");
        if (File.Exists(filler)) File.Delete(filler);
    }

    /// <summary>Another program takes the file's exclusive lock (and keeps it until released or the lab ends).</summary>
    public IDisposable HoldLock() => Hold("PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE;");

    /// <summary>Another program writes to the file and keeps its write lock until released.</summary>
    public IDisposable HoldWriteLock() => Hold("BEGIN IMMEDIATE;");

    private IDisposable Hold(string begin)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        db.Open();
        using (var c = db.CreateCommand())
        {
            c.CommandText = begin + " INSERT OR REPLACE INTO kv (key, kind, value) VALUES ('OTHER', 0, 'x');";
            c.ExecuteNonQuery();
        }
        var held = new Held(db);
        _undo.Add(held.Dispose);
        return held;
    }

    private sealed class Held(SqliteConnection db) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            using (var c = db.CreateCommand()) { c.CommandText = "ROLLBACK"; c.ExecuteNonQuery(); }
            db.Dispose();
        }
    }

    /// <summary>Undoes every protection the lab put on (last first), so the folder can be removed.</summary>
    public void Restore()
    {
        for (var i = _undo.Count - 1; i >= 0; i--)
        {
            try { _undo[i](); } catch (Exception) { /* the next undo still runs */ }
        }
        _undo.Clear();
    }

    public void Dispose()
    {
        Restore();
        SqliteConnection.ClearAllPools();
        if (Mounted) Run("umount", "-l", Dir);
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }

    private static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)}: {err.Trim()}");
    }
}
