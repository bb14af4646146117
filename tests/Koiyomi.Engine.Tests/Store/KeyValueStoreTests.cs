/*
 * Checks the key-value stores against real files in a temporary folder, with the cases on plain
 * reading and deleting run on the in-memory store too. Most SQLite tests write through one store,
 * dispose it and open another on the same path, because only the second shows what reached the
 * file. Others damage the file, add rows by raw SQL or plant a journal before opening. Sql and
 * Rows go round the store with connections of their own, to write what it would not and to see
 * what it does not report.
 */
using Koiyomi.Engine;

namespace Koiyomi.Engine.Tests.Store;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kv-").FullName;
    private string DbPath => Path.Combine(_dir, "save.db");

    /// <summary>
    /// Runs after the test's using blocks have closed their stores; recursive, since journals,
    /// moved files and subfolders lie beside the database.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    private IKeyValueStore Open(string kind) => kind == "memory" ? new MemoryKeyValueStore() : new SqliteKeyValueStore(DbPath);

    [Theory, MemberData(nameof(Kinds))]
    public void Values_read_back_by_kind_and_a_read_of_another_kind_gets_the_default(string kind)
    {
        using var s = Open(kind);
        s.SetString("t", "恋 _,.\n");
        s.SetInt("i", -42);
        s.SetFloat("f", 0.1f);
        Assert.Equal("恋 _,.\n", s.GetString("t"));
        Assert.Equal(-42, s.GetInt("i"));
        Assert.Equal(0.1f, s.GetFloat("f"));
        // "t" holds a string, so an integer read gives the caller's default, 7, and does not try
        // to convert or throw.
        Assert.Equal(7, s.GetInt("t", 7));
        Assert.Equal("none", s.GetString("i", "none"));
        Assert.Equal(0f, s.GetFloat("missing"));
        Assert.False(s.HasKey("missing"));
        s.SetInt("t", 3); // a key may change kind
        Assert.Equal(3, s.GetInt("t"));
        // The integer replaced the string under the same key, so the string read falls back to its
        // default.
        Assert.Equal("", s.GetString("t"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Delete_key_and_delete_all_hide_values_at_once(string kind)
    {
        using var s = Open(kind);
        s.SetInt("a", 1); s.SetInt("b", 2); s.Save();
        // Nothing is saved between this and the checks: reads must take pending deletions into
        // account.
        s.DeleteKey("a");
        Assert.False(s.HasKey("a"));
        Assert.True(s.HasKey("b"));
        s.DeleteAll();
        Assert.False(s.HasKey("b"));
        s.SetInt("c", 3); // written after the delete-all, so it survives it
        // The save has to apply the delete-all before the later write of "c"; the other way round
        // "c" would be lost.
        Assert.True(s.Save());
        Assert.False(s.HasKey("b"));
        Assert.Equal(3, s.GetInt("c"));
    }

    [Fact]
    public void Writes_reach_the_file_only_when_saved()
    {
        using (var s = new SqliteKeyValueStore(DbPath))
        {
            // A third has no short decimal form, so the exact comparison after reopening fails if
            // storing the float loses any digit.
            s.SetString("kept", "yes"); s.SetFloat("f", 1f / 3f);
            s.Save();
            s.SetString("lost", "never saved");
            // Left unsaved on purpose: closing must drop this deletion along with "lost", so
            // "kept" is there on reopening.
            s.DeleteKey("kept");
        }
        using (var s = new SqliteKeyValueStore(DbPath))
        {
            Assert.Equal("yes", s.GetString("kept"));
            Assert.Equal(1f / 3f, s.GetFloat("f"));
            Assert.False(s.HasKey("lost"));
            s.DeleteAll(); s.Save();
        }
        using (var s = new SqliteKeyValueStore(DbPath))
            Assert.False(s.HasKey("kept"));
    }

    // Steps: "bg k=v" sets and saves in the background, "set k=v" and "del k" only change the pending writes,
    // "save" saves at once; "*N" before a step repeats it N times with the values 0..N-1, to race the writer thread.
    public static TheoryData<string, string?> BackgroundSaves => new()
    {
        { "bg k=1", "1" },
        { "*200 bg k=", "199" },
        { "bg k=1|del k|save", null },
        { "*200 bg k=|del k|save", null },
        { "bg k=1|set k=2|save", "2" },
        { "*200 bg k=|set k=last|save", "last" },
        { "save|bg k=1|set k=2", "1" },
    };

    [Theory, MemberData(nameof(BackgroundSaves))]
    public void A_background_save_reads_back_at_once_and_the_file_ends_with_the_newest_value(string steps, string? expected)
    {
        // Declared outside the using block because it is compared after the store has closed and
        // the file has been read again.
        string? seen = null;
        using (var s = new SqliteKeyValueStore(DbPath))
        {
            foreach (var step in steps.Split('|'))
            {
                // For "*200 bg k=" this parses the characters between the star and the first
                // space, giving 200; a step without a star runs once.
                var times = step.StartsWith('*') ? int.Parse(step[1..step.IndexOf(' ')]) : 1;
                var words = (times > 1 ? step[(step.IndexOf(' ') + 1)..] : step).Split(' ');
                for (var n = 0; n < times; n++)
                {
                    // A repeated step appends its counter to what follows "=", so "*200 bg k="
                    // writes "0" to "199". A step without "=", such as "del k" or "save", gets
                    // null, which its branch does not use.
                    var value = times > 1 ? words[^1].Split('=')[1] + n : words[^1].Split('=').ElementAtOrDefault(1);
                    switch (words[0])
                    {
                        // No wait follows the background save, so the next step can run while the
                        // writer is still busy with this one.
                        case "bg": s.SetString("k", value!); s.SaveInBackground(); break;
                        case "set": s.SetString("k", value!); break;
                        case "del": s.DeleteKey("k"); break;
                        case "save": Assert.True(s.Save()); break;
                    }
                }
            }
            // Read while the store is open, so it includes pending writes: "save|bg k=1|set k=2"
            // sees "2" here, though the file ends with "1".
            seen = s.HasKey("k") ? s.GetString("k") : null;
        }
        using var reopened = new SqliteKeyValueStore(DbPath);
        Assert.Equal(expected, reopened.HasKey("k") ? reopened.GetString("k") : null);
        // What the store showed before closing is what it closed with, unless a write was left unsaved.
        if (!steps.EndsWith("set k=2")) Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData("not a database at all, just some text that happens to be here")]
    [InlineData("SQLite format 3\0 followed by garbage where the header and pages should be ........................................................................................................")]
    public void A_damaged_file_is_moved_aside_with_one_log_line_and_a_fresh_store_is_used(string content)
    {
        File.WriteAllText(DbPath, content);
        // The log is shared by the whole process, so older lines must go before the single error
        // line is counted.
        Log.Memory.Clear();
        using var s = new SqliteKeyValueStore(DbPath);
        var lines = Log.Memory.Texts(LogLevel.Error);
        Assert.Single(lines);
        Assert.Contains("damaged", lines[0]);
        Assert.NotNull(s.MovedAsideTo);
        Assert.Equal(content, File.ReadAllText(s.MovedAsideTo!));
        Assert.False(s.HasKey("anything"));
        s.SetInt("n", 5);
        Assert.True(s.Save());
        // The first store is still open here, so this reads the saved value through a second store
        // on the same file.
        using var again = new SqliteKeyValueStore(DbPath + "");
        Assert.Equal(5, again.GetInt("n"));
    }

    [Fact]
    public void A_row_it_cannot_read_is_kept_in_the_file_when_a_save_replaces_or_clears_it()
    {
        // Creates the file and its kv table, which the raw INSERT below needs.
        using (var s = new SqliteKeyValueStore(DbPath)) { s.SetInt("N", 1); s.Save(); }
        Sql("INSERT INTO kv (key, kind, value) VALUES ('VIBE', 7, 'a later kind'), ('LATER', 0, x'00ff')");
        // quote() writes a blob as hex text, so x'00ff' comes back as X'00FF' and rows of any type
        // compare as strings. Ordering by rowid gives the order in which rows were set aside.
        string[] Kept() => Rows($"SELECT key || ' ' || kind || ' ' || quote(value) FROM {SqliteKeyValueStore.UnreadableTable} ORDER BY rowid");

        using (var s = new SqliteKeyValueStore(DbPath))
        {
            Assert.False(s.HasKey("VIBE"));
            s.SetString("VIBE", "True");
            Assert.True(s.Save());
            s.SetString("VIBE", "False");   // the row is aside by now: a second save copies nothing more
            Assert.True(s.Save());
        }
        // LATER is missing because no save has touched it yet: only a row about to be replaced is
        // copied.
        Assert.Equal(new[] { "VIBE 7 'a later kind'" }, Kept());
        using (var s = new SqliteKeyValueStore(DbPath))
        {
            Assert.Equal("False", s.GetString("VIBE"));
            s.DeleteAll();
            Assert.True(s.Save());
        }
        // Delete-all puts LATER aside too, and VIBE is still there once, since what it cleared
        // under that key was a readable value.
        Assert.Equal(new[] { "VIBE 7 'a later kind'", "LATER 0 X'00FF'" }, Kept());
        Assert.Empty(Rows("SELECT key FROM kv"));
    }

    // what lies beside the store as its journal, whether it is the store's own (and replayed)
    public static TheoryData<string, bool> Journals => new()
    {
        { "its own log, left by a crash", true },
        { "a log of nonsense", false },
        { "a rollback journal", false },
        { "a pipe", false },
        { "a link to another file", false },
    };

    [Theory, MemberData(nameof(Journals))]
    public async Task Only_the_stores_own_journal_is_replayed(string what, bool own)
    {
        var crashed = Path.Combine(_dir, "crashed");
        Directory.CreateDirectory(crashed);
        var db = Path.Combine(crashed, "save.db");
        // Closed before the next store opens, so the value 1 is in the main file itself and can be
        // read without a log.
        using (var s = new SqliteKeyValueStore(DbPath)) { s.SetInt("N", 1); s.Save(); }
        using (var s = new SqliteKeyValueStore(DbPath))
        {
            s.SetInt("N", 2); s.Save();
            // The file and its log as a kill would leave them: the second save is in the log only.
            File.Copy(DbPath, db);
            // Copied while the store is open: SQLite folds the log into the file and deletes it
            // when the last connection closes.
            File.Copy(DbPath + "-wal", db + "-wal");
        }
        var outside = Path.Combine(_dir, "outside");
        File.WriteAllText(outside, "someone else's");
        // Without its own log the copy holds only the first save, which is why N is expected to be
        // 1 in the other cases.
        if (what != "its own log, left by a crash") File.Delete(db + "-wal");
        switch (what)
        {
            case "a log of nonsense": File.WriteAllBytes(db + "-wal", new byte[4096]); break;
            case "a rollback journal": File.WriteAllBytes(db + "-journal", new byte[4096]); break;
            case "a pipe": HostileFiles.Fifo(db + "-wal"); break;
            case "a link to another file": File.CreateSymbolicLink(db + "-wal", outside); break;
        }
        Log.Memory.Clear();
        // Opening a pipe can block for ever, so the store opens on another thread and the test
        // gives up after ten seconds.
        var open = Task.Run(() => new SqliteKeyValueStore(db));
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, "the store did not open");
        using var store = await open;
        Assert.Equal(StoreHealth.Saving, store.Health);
        Assert.Equal(own ? 0 : 1, store.JournalsSetAside.Count);
        Assert.Equal(own ? 0 : 1, Log.Memory.Texts(LogLevel.Error).Length);
        Assert.Equal(own ? 2 : 1, store.GetInt("N"));
        // A store that wrote or replayed through the link would have changed this file.
        Assert.Equal("someone else's", File.ReadAllText(outside));
    }

    /// <summary>
    /// Pooling is off so that disposing really closes the file and no idle connection keeps it open
    /// for the next store.
    /// </summary>
    private void Sql(string sql)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column only, read as text, so queries join what they need into one string;
    /// a NULL there would throw.
    /// </summary>
    private string[] Rows(string sql)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False;Mode=ReadOnly");
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        using var r = c.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add(r.GetString(0));
        return rows.ToArray();
    }
}
