/*
 * Holds a table of conditions and runs one at a time against a real SQLite store in a fresh
 * StoreLab. Run seeds the file, arranges the condition, hashes the file, opens the store, lets the
 * case check it, disposes it, lifts the condition and looks at the file once more. Checks pass a
 * fault along as text and null means all is well, so they chain with ?? and the first fault is the
 * one reported. The seeded progress is number 7 and the checks save number 8, so the number found
 * later tells which save survived.
 */
namespace Koiyomi.Engine.Tests.Store;

/// <summary>What one condition of the player's machine did to the store: how it opened, what was kept, what went wrong.</summary>
public sealed record StoreOutcome(string Condition, string Keeps, StoreHealth Health, int ErrorLines, double OpenSeconds, string? Fault);

/// <summary>
/// The conditions a store meets on players' machines, each with what the player keeps under it. The tests run
/// every one and fail on a fault; the reliability bench prints the same table.
/// </summary>
public static class StoreConditions
{
    /// <summary>
    /// Health is what the store must report right after opening; Check may then drive it into
    /// another state. Check runs while the store is open, Afterwards once it is closed and the
    /// condition lifted, and both return null or a fault. MaxErrorLines limits what opening logs,
    /// not what Check causes. A null Seed means the lab's standard progress.
    /// </summary>
    public sealed record Case(
        string Name,
        string Keeps,
        StoreHealth Health,
        Action<StoreLab> Arrange,
        Func<StoreLab, SqliteKeyValueStore, string?> Check,
        Func<StoreLab, string?> Afterwards,
        int MaxErrorLines = 1,
        bool NeedsMount = false,
        Action<StoreLab>? Seed = null);

    // Before the table, which reads it while it is built.
    private static readonly string[] OddKeys = { "NULLVALUE", "OVERFLOW", "FUTURE", "HUGEKIND", "BLOB" };

    /// <summary>
    /// Longer than the one-second lock of the first case, so that one is waited out, yet short
    /// enough that a lock held for good soon ends in InUse.
    /// </summary>
    public static readonly TimeSpan BusyWait = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Null only if all three values belong to the same save. 0.25 is exact in binary, so comparing
    /// floats with == holds.
    /// </summary>
    private static string? Progress(IKeyValueStore s, int n) =>
        s.GetInt("N") == n && s.GetString("TEXT") == "chapter " + n && s.GetFloat("F") == 0.25f ? null : $"progress {n} not there (N={s.GetInt("N")})";

    /// <summary>The seeded progress is read, a save is refused, and the file is as it was before the store opened it.</summary>
    private static string? ReadNotSaved(StoreLab lab, SqliteKeyValueStore s)
    {
        if (Progress(s, 7) is { } missing) return missing;
        s.SetInt("N", 8);
        // Here a successful save is the fault: the store must refuse and say so by returning
        // false.
        if (s.Save()) return "a save was reported as done";
        // HashBefore was taken after the condition was arranged and before the store opened, so
        // any write by the store shows up.
        return lab.Hash(lab.DbPath) == lab.HashBefore ? null : "the file changed";
    }

    /// <summary>
    /// Writes progress 8 and returns null once it is saved. Cases in which saving must fail turn
    /// this round and treat null as the fault.
    /// </summary>
    private static string? Saves(SqliteKeyValueStore s)
    {
        s.SetInt("N", 8);
        s.SetString("TEXT", "chapter 8");
        s.SetFloat("F", 0.25f);
        return s.Save() ? null : "the save failed";
    }

    /// <summary>Once the condition is gone, a later run finds progress <paramref name="n"/>: nothing was lost.</summary>
    private static Func<StoreLab, string?> Reopened(int n) => lab =>
    {
        // Runs after the first store is disposed and the lab restored, so it must open as a
        // normal, saving store as well as hold the progress.
        using var again = new SqliteKeyValueStore(lab.DbPath);
        return again.Health == StoreHealth.Saving ? Progress(again, n) : $"a later run is {again.Health}";
    };

    /// <summary>
    /// Names must be unique, since the test finds its case by name with Single. Lambdas here get
    /// the lab, and Check the open store too.
    /// </summary>
    public static IReadOnlyList<Case> All { get; } = new Case[]
    {
        new("locked for 1 s", "everything: the store waits, reads, then saves", StoreHealth.Saving,
            lab =>
            {
                // The lock is let go by a timer while Run goes on to open the store, which must
                // wait without logging an error, as MaxErrorLines is 0.
                var held = lab.HoldLock();
                _ = Task.Delay(1000).ContinueWith(_ => held.Dispose());
            },
            (lab, s) => Progress(s, 7) ?? Saves(s), Reopened(8), MaxErrorLines: 0),

        new("locked for good", "the progress, read only; the file untouched", StoreHealth.InUse,
            lab => lab.HoldLock(), ReadNotSaved, Reopened(7)),

        new("read-only file", "the progress, read only; the file untouched", StoreHealth.ReadOnly,
            lab => lab.ProtectFile(), ReadNotSaved, Reopened(7)),

        new("read-only folder", "the progress, read only; the file untouched", StoreHealth.ReadOnly,
            lab => lab.ProtectFolder(), ReadNotSaved, Reopened(7)),

        new("read-only file system", "the progress, read only; the file untouched", StoreHealth.ReadOnly,
            lab => lab.RemountReadOnly(), ReadNotSaved, Reopened(7), NeedsMount: true),

        new("full disk at start", "the progress; the file untouched; saving fails", StoreHealth.DiskFull,
            lab => lab.FillDisk(), ReadNotSaved, Reopened(7), NeedsMount: true),

        new("full disk at save", "the saved progress; the failed save stays pending and lands once there is room", StoreHealth.Saving,
            lab => { },
            (lab, s) =>
            {
                // The disk fills only after the store has opened well, so the failure comes from
                // the save itself.
                lab.FillDisk();
                if (Saves(s) == null) return "a save on a full disk was reported as done";
                if (s.Health != StoreHealth.DiskFull) return $"after a failed save the store says {s.Health}";
                // Reads through a second store, because the first would answer with its pending
                // values: the file must still hold 7 while 8 waits.
                if (Progress(ReadBack(lab), 7) is { } lost) return "the failed save damaged the file: " + lost;
                lab.FreeDisk();
                // Nothing is set again before this save, so it succeeds with progress 8 only if
                // the failed save kept its writes pending.
                return s.Save() && s.Health == StoreHealth.Saving ? null : "the pending save did not land once there was room";
            },
            Reopened(8), NeedsMount: true),

        new("locked at save", "the saved progress; the save refused while another program writes lands once it lets go", StoreHealth.Saving,
            lab => { },
            (lab, s) =>
            {
                // The lock covers just the first save; leaving the block frees the file, and the
                // second save has to land the same pending values.
                using (lab.HoldWriteLock())
                {
                    if (Saves(s) == null) return "a save into a locked file was reported as done";
                    if (s.Health != StoreHealth.Busy) return $"after a save refused by a lock the store says {s.Health}";
                }
                return s.Save() && s.Health == StoreHealth.Saving ? null : "the pending save did not land once the lock was gone";
            },
            Reopened(8)),

        new("its table gone at save", "what was saved before; the failed save says the file can't be written", StoreHealth.Saving,
            lab => { },
            (lab, s) =>
            {
                // Dropped behind the open store's back, so the save meets a broken file, which
                // must be told apart from a full disk or a lock.
                lab.Sql("DROP TABLE kv", create: false);
                if (Saves(s) == null) return "a save without its table was reported as done";
                return s.Health == StoreHealth.SaveFailing ? null : $"after a save into a broken file the store says {s.Health}";
            },
            lab => null),

        new("another program's database", "the other program's file, byte for byte; progress kept in memory", StoreHealth.NotOurs,
            lab => { },
            (lab, s) =>
            {
                // The store still accepts values in memory, but Save has to report false, and the
                // hash is compared after it has closed.
                s.SetInt("N", 1);
                return s.Save() ? "a save into the other program's file was reported as done" : null;
            },
            lab => lab.Hash(lab.DbPath) == lab.HashBefore && !File.Exists(lab.DbPath + "-wal") ? null : "the other program's file changed",
            Seed: lab => lab.Sql("CREATE TABLE photos (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO photos (name) VALUES ('beach');")),

        new("NULL, overflowing and unknown rows", "every readable row; the others stay in the file through a save", StoreHealth.Saving,
            lab => { },
            (lab, s) =>
            {
                if (Progress(s, 7) is { } missing) return missing;
                // Finds the first odd key the store claims to have; an unreadable row must look
                // missing, not come back as a default value.
                if (OddKeys.FirstOrDefault(s.HasKey) is { } read) return $"{read} was read";
                if (Saves(s) is { } failed) return failed;
                // Counts in the file itself, as the store hides these rows. IN never matches NULL,
                // hence the separate test for the keyless row: five named keys and that one make
                // six.
                return lab.Count($"SELECT count(*) FROM kv WHERE key IN ({string.Join(", ", OddKeys.Select(k => $"'{k}'"))}) OR key IS NULL") == OddKeys.Length + 1
                    ? null : "a row it could not read was lost by the save";
            },
            Reopened(8), MaxErrorLines: OddKeys.Length + 1,
            Seed: lab =>
            {
                // A later version's table: looser, with a column more.
                lab.Sql($"PRAGMA application_id={SqliteKeyValueStore.ApplicationId}; CREATE TABLE kv (key TEXT PRIMARY KEY, kind INTEGER, value TEXT, extra TEXT DEFAULT 'x');");
                // The looser table must exist first, so that the readable progress goes into it
                // beside the odd rows.
                lab.Seed();
                // The odd rows are a missing value, 99999999999, which is more than a 32-bit
                // integer holds, an unknown kind, a kind of 2 to the power 40, a blob, and a NULL
                // key, which SQLite allows in a text primary key. With one error line allowed for
                // each, opening may log six.
                lab.Sql("INSERT INTO kv (key, kind, value) VALUES ('NULLVALUE', 0, NULL), ('OVERFLOW', 1, '99999999999'), ('FUTURE', 7, 'x'), ('HUGEKIND', 1099511627776, '1'), ('BLOB', 0, x'00ff'), (NULL, 0, 'keyless');");
            }),

        new("damaged file", "the damaged file, moved aside byte for byte; a fresh store saves", StoreHealth.Saving,
            lab => { },
            (lab, s) => s.MovedAsideTo is { } aside && lab.Hash(aside) == lab.HashBefore && !s.HasKey("N")
                ? Saves(s) : "the damaged file was not kept aside",
            Reopened(8),
            Seed: lab => File.WriteAllText(lab.DbPath, "SQLite format 3\0" + new string('#', 2000))),

        new("damaged store of an earlier version", "the damaged file, moved aside byte for byte; a fresh store saves", StoreHealth.Saving,
            lab => { },
            (lab, s) => s.MovedAsideTo is { } aside && lab.Hash(aside) == lab.HashBefore ? Saves(s) : "the damaged file was changed before it was moved aside",
            Reopened(8),
            Seed: lab => lab.SeedDamagedEarlierStore()),

        new("a pipe in its place", "nothing read, nothing waited for; the pipe left as it is; progress kept in memory", StoreHealth.Unavailable,
            lab => { },
            (lab, s) => Saves(s) == null ? "a save into a pipe was reported as done" : null,
            lab => lab.Hash(lab.DbPath) == "Other" ? null : "the pipe was replaced",
            Seed: lab => HostileFiles.Fifo(lab.DbPath)),

        new("a link to another file in its place", "the other file, byte for byte; progress kept in memory", StoreHealth.Unavailable,
            lab => { },
            (lab, s) => Saves(s) == null ? "a save through the link was reported as done" : null,
            lab => lab.Hash(lab.DbPath) == lab.HashBefore ? null : "the file behind the link changed",
            Seed: lab =>
            {
                // A genuine store is made first, so that only the link, not the contents behind
                // it, gives a reason to refuse it.
                lab.Seed();
                // The move frees the path, since a link cannot be created where a file still
                // stands.
                File.Move(lab.DbPath, Path.Combine(lab.Dir, "elsewhere.db"));
                File.CreateSymbolicLink(lab.DbPath, Path.Combine(lab.Dir, "elsewhere.db"));
            }),

        new("another program's journal beside it", "the progress; the journal moved aside byte for byte, never merged", StoreHealth.Saving,
            lab => File.WriteAllBytes(lab.DbPath + "-wal", lab.ForeignWal("CREATE TABLE photos (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO photos (name) VALUES ('beach');")),
            (lab, s) => Progress(s, 7) ?? (s.JournalsSetAside is [var aside] && File.Exists(aside) ? Saves(s) : "the journal was not moved aside"),
            Reopened(8)),

        new("another Koiyomi store's journal beside it", "the progress; the journal moved aside, never merged", StoreHealth.Saving,
            lab =>
            {
                // Another player's store, mid-save: its journal carries its own number.
                var other = Path.Combine(lab.Dir, "theirs");
                // A folder of its own lets the other store use the same file name without touching
                // the one under test.
                Directory.CreateDirectory(other);
                using var theirs = new SqliteKeyValueStore(Path.Combine(other, "save.db"));
                theirs.SetInt("N", 99); theirs.SetString("TEXT", "theirs"); theirs.Save();
                // Copied before theirs is disposed at the end of the lambda, since closing would
                // remove the log. If the log were merged, N would read 99 and the progress check
                // would fail.
                File.Copy(Path.Combine(other, "save.db-wal"), lab.DbPath + "-wal");
            },
            (lab, s) => Progress(s, 7) ?? (s.JournalsSetAside.Count == 1 ? Saves(s) : "the journal was not moved aside"),
            Reopened(8)),
    };

    /// <summary>
    /// Zero wait, so a locked file gives an answer at once. It sees what is in the file, not what
    /// another store has pending.
    /// </summary>
    private static SqliteKeyValueStore ReadBack(StoreLab lab) => new(lab.DbPath, TimeSpan.Zero);

    /// <summary>Runs one condition in a lab of its own; the fault says what went wrong, none when the player kept what the case says.</summary>
    public static StoreOutcome Run(Case c)
    {
        // Disposed last, after the outcome has been built, so the lab's files are there for every
        // step below.
        using var lab = new StoreLab(c.NeedsMount);
        (c.Seed ?? (l => l.Seed()))(lab);
        c.Arrange(lab);
        // Taken after seeding and arranging, so their own changes to the file do not count as the
        // store's.
        lab.HashBefore = lab.Hash(lab.DbPath);
        // Drops what seeding and arranging logged, so that only the opening is counted.
        Log.Memory.Clear();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var s = new SqliteKeyValueStore(lab.DbPath, BusyWait);
        var opened = clock.Elapsed.TotalSeconds;
        // Counted before Check runs, because many checks provoke failed saves that may log errors
        // of their own.
        var errors = Log.Memory.Texts(LogLevel.Error).Length;
        string? fault;
        try
        {
            // Check runs only if the store opened in the expected state and within its error
            // limit; otherwise its message would hide the real cause.
            fault = s.Health != c.Health ? $"opened {s.Health}, not {c.Health}"
                : errors > c.MaxErrorLines ? $"{errors} error lines at opening"
                : c.Check(lab, s);
        }
        finally
        {
            // Closed even if Check throws, and before the steps below, which open or hash the file
            // again.
            s.Dispose();
        }
        lab.Restore();
        // Looks at the file only when nothing has gone wrong so far, so an earlier fault is kept.
        fault ??= c.Afterwards(lab);
        // Health is read here, after Check, so it can differ from the state the case expected at
        // opening.
        return new StoreOutcome(c.Name, c.Keeps, s.Health, errors, opened, fault);
    }
}
