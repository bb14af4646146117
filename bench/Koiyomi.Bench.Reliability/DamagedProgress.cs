/*
 * Damages one item of a finished player's progress per run, sends it through the data manager's
 * load and save, and counts what did not survive. Run takes the damages in turn and applies each
 * to the same undamaged progress; LoadAndSave puts the result into a new host's store and reads
 * back what the save wrote. The comparison is against the undamaged progress, so a damage must
 * note the record or key it spoils, or that item counts as lost. One seeded Random makes the
 * choices repeatable.
 */
using Koiyomi.Engine;
using Koiyomi.Tests.Shell;

namespace Koiyomi.Bench.Reliability;

/// <summary>
/// Saved progress with one item damaged, loaded and saved again by the game's data manager: whatever was well-formed
/// must come back and be written back as it was. Each run damages one item of a finished player's progress.
/// </summary>
public static class DamagedProgress
{
    public sealed record Outcome(int Runs, int Crashes, int Lost, int Hangs, IReadOnlyList<string> Losses);

    private sealed record Damage(string Name, Func<Random, Saved, Saved> Apply, string? DamagedKey = null);

    /// <summary>What the store holds: the character records one a line, and the settings.</summary>
    /// <param name="Unknown">A record the game does not know, which must be written back as it stands.</param>
    private sealed record Saved(string[] Records, Dictionary<string, object> Settings, int? DamagedRecord = null, string? DamagedKey = null, string? Unknown = null)
    {
        public string CharaData => string.Join("\n", Records);
    }

    /// <summary>
    /// The blank line and the added record leave DamagedRecord null because they spoil none of the
    /// original records, which must then all come back. The cut keeps between 1 and Length - 2
    /// characters. The changed character is printable ASCII, 33 to 126, and may happen to equal the
    /// one it replaces.
    /// </summary>
    private static readonly Damage[] Damages =
    {
        new("a bad status in one record", (r, s) => Change(r, s, (rec, i) => ReplaceStatus(rec, r, "7"))),
        new("a status that is no number", (r, s) => Change(r, s, (rec, i) => ReplaceStatus(rec, r, "x"))),
        new("a record cut short", (r, s) => Change(r, s, (rec, i) => rec[..r.Next(1, rec.Length - 1)])),
        new("one character of a record changed", (r, s) => Change(r, s, (rec, i) => { var at = r.Next(rec.Length); return rec[..at] + (char)r.Next(33, 127) + rec[(at + 1)..]; })),
        new("a blank line between records", (r, s) => { var at = r.Next(1, s.Records.Length); return s with { Records = s.Records[..at].Append("").Concat(s.Records[at..]).ToArray() }; }),
        new("a record for a fourth character", (r, s) => s with { Records = s.Records.Append("3" + s.Records[0][1..]).ToArray(), Unknown = "3" + s.Records[0][1..] }),
        new("vibration that is no boolean", (r, s) => Set(s, DataManager.Keys.Vibe, "perhaps")),
        new("a text speed that is text", (r, s) => Set(s, DataManager.Keys.Feed, "fast")),
        new("an avatar number that is text", (r, s) => Set(s, DataManager.Keys.AvaterNo, "three")),
        new("a tutorial step that is text", (r, s) => Set(s, DataManager.Keys.TutrialNo, "done")),
    };

    /// <summary>
    /// In a record that starts "0_40_True_" the third underscore is at 9, so the search starts at
    /// 10 and cannot pick the points. At least one digit must stand before a comma, a full stop or
    /// the end, or there is nothing to index.
    /// </summary>
    private static string ReplaceStatus(string record, Random r, string by)
    {
        // Statuses are the single digits after the third "_".
        var body = record.IndexOf('_', record.IndexOf('_', record.IndexOf('_') + 1) + 1) + 1;
        var digits = Enumerable.Range(body, record.Length - body).Where(i => char.IsDigit(record[i]) && (i + 1 == record.Length || record[i + 1] is ',' or '.')).ToArray();
        var at = digits[r.Next(digits.Length)];
        return record[..at] + by + record[(at + 1)..];
    }

    private static Saved Change(Random r, Saved s, Func<string, int, string> change)
    {
        var i = r.Next(s.Records.Length);
        // Copied because all runs start from the same Saved; a change in place would carry over
        // into later runs.
        var records = s.Records.ToArray();
        records[i] = change(records[i], i);
        return s with { Records = records, DamagedRecord = i };
    }

    /// <summary>
    /// The value may be of another type than the key normally holds, and LoadAndSave chooses the
    /// store's setter by that type.
    /// </summary>
    private static Saved Set(Saved s, string key, object value) =>
        s with { Settings = new Dictionary<string, object>(s.Settings) { [key] = value }, DamagedKey = key };

    /// <summary>A finished player's progress: points, read stories and settings that all differ from the defaults.</summary>
    private static Saved Finished()
    {
        // Splitting into at most four parts keeps underscores inside the statuses. The first
        // record then begins "0_40_True_", the second "1_80_True_".
        var records = DataManager.BuildCharaDataText(DataManager.DefaultCharaData()).Split('\n')
            .Select((rec, i) => $"{i}_{(i + 1) * 40}_True_" + rec.Split('_', 4)[3].Replace(",1,0,0", ",2,2,1")).ToArray();
        return new(records, new Dictionary<string, object>
        {
            [DataManager.Keys.AvaterNo] = 3,
            [DataManager.Keys.Vibe] = "False",
            [DataManager.Keys.Feed] = 0.8f,
            [DataManager.Keys.TutrialNo] = 6,
        });
    }

    public static Outcome Run(int runs, int seed = 25)
    {
        var random = new Random(seed);
        var original = Finished();
        int crashes = 0, lost = 0, hangs = 0;
        var losses = new List<string>();
        for (var run = 0; run < runs; run++)
        {
            // With ten damages, run 13 applies the one at index 3, a changed character; fewer than
            // ten runs leave the last ones untried.
            var damage = Damages[run % Damages.Length];
            var saved = damage.Apply(random, original);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                var after = LoadAndSave(saved);
                // The time is read once the call has returned, so a hang here means a slow run,
                // and the same run can also count as lost.
                if (clock.Elapsed.TotalSeconds > 5) hangs++;
                var missing = new List<string>();
                // Whole lines are compared wherever they stand, so added lines or another order
                // lose nothing.
                for (var i = 0; i < original.Records.Length; i++)
                    if (i != saved.DamagedRecord && !after.CharaData.Split('\n').Contains(original.Records[i])) missing.Add($"record {i}");
                if (saved.Unknown != null && !after.CharaData.Split('\n').Contains(saved.Unknown)) missing.Add("the unknown record");
                // Equals on boxed values needs the same type as well as the same value, so 0.8f
                // must come back as exactly that float.
                foreach (var (key, value) in original.Settings)
                    if (key != saved.DamagedKey && !Equals(after.Settings[key], value)) missing.Add($"{key} ({after.Settings[key]})");
                if (missing.Count > 0)
                {
                    // Counts runs, not items: a run that loses two settings adds one. The list of
                    // examples is shared with the crashes and stops at five.
                    lost++;
                    if (losses.Count < 5) losses.Add($"{damage.Name}: lost {string.Join(", ", missing)}");
                }
            }
            catch (Exception e)
            {
                crashes++;
                if (losses.Count < 5) losses.Add($"{damage.Name}: {e.GetType().Name}: {e.Message}");
            }
        }
        return new(runs, crashes, lost, hangs, losses);
    }

    private static Saved LoadAndSave(Saved saved)
    {
        using var h = new ShellHost();
        h.RegisterPlainScene("LogoScene");
        h.Host.Scenes.LoadNow("LogoScene");
        var dm = DataManager.Instance!;
        // Written after the scene has loaded, so the explicit LoadData below is what brings the
        // damaged values into the manager.
        h.Store.SetString(DataManager.Keys.CharaData, saved.CharaData);
        foreach (var (key, value) in saved.Settings)
            switch (value)
            {
                case int i: h.Store.SetInt(key, i); break;
                case float f: h.Store.SetFloat(key, f); break;
                default: h.Store.SetString(key, (string)value); break;
            }
        h.Store.Save();
        dm.LoadData();
        dm.SaveData();
        // Read from the store rather than from the manager, so that the save is tested too; the
        // getters match the types set in Finished.
        return new(h.Store.GetString(DataManager.Keys.CharaData).Split('\n'), new Dictionary<string, object>
        {
            [DataManager.Keys.AvaterNo] = h.Store.GetInt(DataManager.Keys.AvaterNo),
            [DataManager.Keys.Vibe] = h.Store.GetString(DataManager.Keys.Vibe),
            [DataManager.Keys.Feed] = h.Store.GetFloat(DataManager.Keys.Feed),
            [DataManager.Keys.TutrialNo] = h.Store.GetInt(DataManager.Keys.TutrialNo),
        });
    }
}
