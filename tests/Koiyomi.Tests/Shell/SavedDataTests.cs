/*
 * Checks how DataManager's progress and settings travel to a key-value store and back. The manager
 * comes to life when a ShellHost loads LogoScene; tests then fill the host's store, call LoadData
 * or SaveData, and compare the manager's state or the stored text. The progress is one string
 * under CHARADATA, while settings such as AVATERNO, VIBE and FEED have keys of their own. Damaged,
 * unknown and out-of-range input is covered, as are the events that trigger a save and the load at
 * start-up. SettingsRig adds a SoundManager for the tests that involve volumes.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Shell;

public sealed class SavedDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with its own host and
    /// its own manager.
    /// </summary>
    private readonly ShellHost _h = new();
    private readonly DataManager _dm;

    public SavedDataTests()
    {
        // The order matters: the scene must be registered before it can be loaded, and the manager
        // is fetched only once the load has run.
        _h.RegisterPlainScene("LogoScene");
        _h.Host.Scenes.LoadNow("LogoScene");
        _dm = DataManager.Instance!;
    }

    public void Dispose() => _h.Dispose();

    // The record of one character in the default set, written out by hand.
    private static string DefaultRecord(int chara) =>
        $"{chara}_0_False_" +
        "0,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0." +
        "5,1,0,0,0,0,0,0,0,0,0,0,0,0,0." +
        "1,1,0,0,0,0,0,0,0,0,0,0,0,0,0." +
        "2,1,0,0,0,0,0,0,0,0,0,0,0,0,0." +
        "3,1,0,0,0,0,0,0,0,0,0,0,0,0,0." +
        "4,1,0,0,0,0,0,0,0,0,0,0,0,0,0";

    // A main-story group of the right length whose first status is given.
    private static string MainGroup(int first, string sep = ",") => "0" + sep + first + string.Concat(Enumerable.Repeat(",0", 26));

    /// <summary>
    /// Records are joined by a newline, with none after the last. Within a record, underscores part
    /// the character number, points, completion flag and stories; dots part the stories; and each
    /// story is its event number followed by its statuses. So "5,1,0" is event 5 with a first
    /// status of 1 and a second of 0.
    /// </summary>
    private static readonly string DefaultText = DefaultRecord(0) + "\n" + DefaultRecord(1) + "\n" + DefaultRecord(2);

    /// <summary>
    /// The returned list is the manager's own, so tests also write through it to change the
    /// progress.
    /// </summary>
    private List<int> Statuses(Enums.Character c, Enums.Event e) => _dm.GetCharaEventDataFromNo(c, e);

    /// <summary>
    /// Avatar 3, feed 0.8 and tutorial 6 differ from the defaults of 1, 0.5 and 0, so a test that
    /// finds them afterwards knows they were loaded.
    /// </summary>
    private void SaveWith(string charaData, string vibe = "True", int avater = 3)
    {
        _h.Store.SetString("CHARADATA", charaData);
        _h.Store.SetInt("AVATERNO", avater);
        _h.Store.SetString("VIBE", vibe);
        _h.Store.SetFloat("FEED", 0.8f);
        _h.Store.SetInt("TUTRIALNO", 6);
        _h.Store.Save();
    }

    [Fact]
    public void A_first_run_reads_nothing_and_starts_from_the_defaults()
    {
        // Stepping gives a start-up load the chance to run; with an empty store, the defaults must
        // survive it.
        _h.Step(2);
        Assert.Equal(1, _dm.m_AvaterNo);
        Assert.Equal(0, _dm.m_TutrialNo);
        Assert.Equal(0.5f, _dm.m_FeedSpeed);
        Assert.True(_dm.m_isVibe);
        Assert.Equal(new[] { "Zenji", "Kouki", "Rensuke" }, _dm.m_CharacterDatas.Select(c => c.name));
        foreach (var c in _dm.m_CharacterDatas)
        {
            // The stories stand in this order and not by event number: Vampire is 5 yet comes
            // second, which is why the saved text runs 0, 5, 1, 2, 3, 4.
            Assert.Equal(new[] { Enums.Event.Normal, Enums.Event.Vampire, Enums.Event.Phantom, Enums.Event.Works, Enums.Event.Switch, Enums.Event.Animal },
                c.storyDatas.Select(s => s.numEvent));
            foreach (var s in c.storyDatas)
            {
                // The main story has 27 statuses and the others 14. Only the first is New (1); the
                // rest are Lock (0).
                Assert.Equal(s.numEvent == Enums.Event.Normal ? 27 : 14, s.statusList.Count);
                Assert.Equal((int)Enums.Status.New, s.statusList[0]);
                Assert.All(s.statusList.Skip(1), st => Assert.Equal((int)Enums.Status.Lock, st));
            }
        }
    }

    [Fact]
    public void Settings_kept_beside_the_saved_data_are_committed_in_the_same_save()
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-place-").FullName;
        try
        {
            // None of these values matters by itself; the record is compared as a whole after the
            // round trip.
            var place = new WindowPlacement(40, 60, 500, 888, true);
            using (var store = new SqliteKeyValueStore(Path.Combine(dir, "save.db")))
            {
                _dm.Store = store;
                // SaveData calls this hook with the store it is writing to. The test never calls
                // Save itself, so the placement reaches the file only as part of the manager's own
                // save.
                _dm.m_SaveWith = s => WindowPlace.Write(s, place);
                _dm.SaveData();
            }
            // The file is reopened after the first store is closed, so the values come from disk.
            // This store is closed in turn on leaving the try block, before the finally deletes
            // the folder.
            using var again = new SqliteKeyValueStore(Path.Combine(dir, "save.db"));
            Assert.Equal(place, WindowPlace.Read(again));
            Assert.True(again.HasKey(DataManager.Keys.CharaData));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_default_set_is_written_byte_for_byte()
    {
        // Nothing was loaded or changed before this, so the text comes from the set the manager
        // builds for a new game.
        _dm.SaveData();
        Assert.Equal(DefaultText, _h.Store.GetString("CHARADATA"));
    }

    [Fact]
    public void A_changed_set_is_written_byte_for_byte_and_reads_back_unchanged()
    {
        // The changes cover a negative and a four-digit number of points, a completion flag, and
        // the first and last positions of a status list.
        var zen = _dm.GetCharaDataFromNo(Enums.Character.Zenji)!;
        zen.point = -15;
        zen.isComplete = true;
        Statuses(Enums.Character.Zenji, Enums.Event.Normal)[0] = 2;
        Statuses(Enums.Character.Zenji, Enums.Event.Normal)[1] = 1;
        Statuses(Enums.Character.Rensuke, Enums.Event.Animal)[13] = 2;
        _dm.GetCharaDataFromNo(Enums.Character.Kouki)!.point = 1300;
        _dm.SaveData();

        // Written out by hand so that a mistake in the builder can't hide in the expectation.
        // Rensuke's Animal story is the last group of the last record, so its status 13 is the
        // very last character of the text: the final 0 is cut off and a 2 put in its place.
        var expected =
            "0_-15_True_0,2,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0." +
            "5,1,0,0,0,0,0,0,0,0,0,0,0,0,0.1,1,0,0,0,0,0,0,0,0,0,0,0,0,0.2,1,0,0,0,0,0,0,0,0,0,0,0,0,0." +
            "3,1,0,0,0,0,0,0,0,0,0,0,0,0,0.4,1,0,0,0,0,0,0,0,0,0,0,0,0,0\n" +
            DefaultRecord(1).Replace("1_0_False_", "1_1300_False_") + "\n" +
            DefaultRecord(2)[..^1] + "2";
        Assert.Equal(expected, _h.Store.GetString("CHARADATA"));

        var saved = _h.Store.GetString("CHARADATA");
        // Resetting to the defaults first means that the changed values can only come back through
        // the load.
        _dm.InitCharaData();
        _dm.LoadData();
        Assert.Equal(saved, DataManager.BuildCharaDataText(_dm.m_CharacterDatas));
        Assert.Equal(-15, _dm.GetCharaDataFromNo(0)!.point);
    }

    [Fact]
    public void A_record_of_no_stories_ends_at_its_last_field()
    {
        // Kouki is listed before Zenji and stays first, so the builder follows the order of its
        // input and not the character numbers. Without stories the record stops after the flag
        // with no trailing underscore, and a story without statuses is just its event number, here
        // "2" for Works.
        var text = DataManager.BuildCharaDataText(new[]
        {
            new Classes.CharaData { m_Num = Enums.Character.Kouki, m_Point = 7 },
            new Classes.CharaData { m_Num = Enums.Character.Zenji, m_StoryDatas = new[] { new Classes.StoryData { m_NumEvent = Enums.Event.Works } } },
        });
        Assert.Equal("1_7_False\n0_0_False_2", text);
    }

    [Fact]
    public void Records_and_groups_in_another_order_load_to_the_same_state()
    {
        // Field 3 of a record holds the stories. The main one is replaced by statuses 2, 2, 1 and
        // 24 zeros, which keeps its length at 27.
        var zenGroups = DefaultRecord(0).Split('_')[3].Split('.');
        zenGroups[0] = "0,2,2,1" + string.Concat(Enumerable.Repeat(",0", 24));
        var shuffledZen = "0_40_False_" + string.Join(".", zenGroups.Reverse());
        // The records go in as characters 2, 0, 1 and Zenji's stories in reverse, so matching by
        // position instead of by number would put progress in the wrong place.
        SaveWith(DefaultRecord(2) + "\n" + shuffledZen + "\n" + DefaultRecord(1));
        _dm.LoadData();
        Assert.Equal(40, _dm.GetCharaDataFromNo(0)!.point);
        Assert.Equal(new[] { 2, 2, 1, 0 }, Statuses(Enums.Character.Zenji, Enums.Event.Normal).Take(4));
        // Rebuilding the text gives the standard order again: the default text, with only Zenji's
        // points and first three statuses changed.
        Assert.Equal(DefaultText.Replace("0_0_False_0,1,0,0", "0_40_False_0,2,2,1"), DataManager.BuildCharaDataText(_dm.m_CharacterDatas));
        Assert.Equal(3, _dm.m_AvaterNo);
    }

    [Fact]
    public void A_longer_group_loads_its_first_numbers_and_ignores_the_rest()
    {
        // The Animal group becomes 2, twelve zeros and 2, which fills its 14 places, followed by
        // three surplus nines that must be dropped.
        SaveWith(DefaultRecord(0).Replace("4,1" + string.Concat(Enumerable.Repeat(",0", 13)), "4,2" + string.Concat(Enumerable.Repeat(",0", 12)) + ",2,9,9,9"));
        _dm.LoadData();
        var animal = Statuses(Enums.Character.Zenji, Enums.Event.Animal);
        Assert.Equal(14, animal.Count);
        Assert.Equal(2, animal[0]);
        Assert.Equal(2, animal[13]);
        Assert.Equal(6, _dm.m_TutrialNo);
    }

    [Fact]
    public void Vibe_loads_in_any_letter_case_and_surrounding_space_is_accepted()
    {
        // Spaces surround the number, points, flag and several statuses, and the flag itself is in
        // lower case, so both trimming and letter case are tested inside the record as well as in
        // VIBE.
        SaveWith(" 0 _ -3 _ true _" + MainGroup(2, ", ").Replace(",0,0", ", 0 ,0"), vibe: "false");
        _dm.LoadData();
        Assert.False(_dm.m_isVibe);
        Assert.Equal(-3, _dm.GetCharaDataFromNo(0)!.point);
        Assert.True(_dm.GetCharaDataFromNo(0)!.isComplete);
        Assert.Equal(0.8f, _dm.m_FeedSpeed);
    }

    [Fact]
    public void Vibration_switched_off_is_saved_as_False()
    {
        // The switch is stored as text with a capital letter, not as a number.
        _dm.m_isVibe = false;
        _dm.SaveData();
        Assert.Equal("False", _h.Store.GetString("VIBE"));
    }

    /// <summary>
    /// A good record with points, flag and first status all different from the defaults of 0, False
    /// and 1. It has only the main story, so a group appended after a dot becomes its second story.
    /// </summary>
    private static readonly string Zen = $"0_10_True_{MainGroup(2)}";
    /// <summary>
    /// Placed after the damaged item in most cases, so that finding its 30 points proves the load
    /// carried on.
    /// </summary>
    private static readonly string Kou = $"1_30_False_{MainGroup(2)}";

    // Each saved set has one bad item between or inside good ones: the item is skipped, everything else loads.
    public static TheoryData<string, string, string, int, bool> DamagedItems => new()
    {
        // what is wrong, CHARADATA, VIBE, then Zenji's points and completion flag after the load
        { "points not a number", $"0_x_True_{MainGroup(2)}\n{Kou}", "False", 0, true },
        { "bool not True/False", $"0_10_Yes_{MainGroup(2)}\n{Kou}", "False", 10, false },
        { "record with two fields", $"0_10\n{Kou}", "False", 10, false },
        { "status not a number", $"{Zen}.5,x,2\n{Kou}", "False", 10, true },
        { "group shorter than its list", $"{Zen}.5,2\n{Kou}", "False", 10, true },
        { "blank line between records", $"{Zen}\n\n{Kou}", "False", 10, true },
        { "record of a fourth character", $"{Zen}\n3_5_False_{MainGroup(2)}\n{Kou}", "False", 10, true },
        { "record that is no record", $"{Zen}\nhello\n{Kou}", "False", 10, true },
        { "empty last record", $"{Zen}\n{Kou}\n", "False", 10, true },
        { "vibration not a bool", $"{Zen}\n{Kou}", "maybe", 10, true },
    };

    /// <summary>
    /// The first argument doubles as the failure message and as the key to the one case with a
    /// different expected status.
    /// </summary>
    [Theory, MemberData(nameof(DamagedItems))]
    public void A_damaged_item_is_skipped_with_one_line_and_everything_else_loads(string why, string text, string vibe, int zenPoints, bool zenComplete)
    {
        SaveWith(text, vibe, avater: 4);
        // Cleared after the set is written, so the count at the end covers only the warnings of
        // this load.
        Log.Memory.Clear();
        _dm.LoadData();
        var zen = _dm.GetCharaDataFromNo(0)!;
        Assert.True((zen.point, zen.isComplete) == (zenPoints, zenComplete), why);
        // A record cut off after its points has no stories, so Zenji's first status stays at its
        // default of 1. In the other cases it loads as 2.
        Assert.Equal(why == "record with two fields" ? 1 : 2, Statuses(Enums.Character.Zenji, Enums.Event.Normal)[0]);
        // The record after the bad item and the settings after the progress all load.
        Assert.Equal((30, 2), (_dm.GetCharaDataFromNo(1)!.point, Statuses(Enums.Character.Kouki, Enums.Event.Normal)[0]));
        // An unreadable VIBE leaves the switch at its default, which is on; the readable "False"
        // turns it off.
        Assert.Equal((4, 6, 0.8f, vibe == "False" ? false : true), (_dm.m_AvaterNo, _dm.m_TutrialNo, _dm.m_FeedSpeed, _dm.m_isVibe));
        Assert.Single(Log.Memory.Texts(LogLevel.Warning));
    }

    // A setting that can't be read stays as it is in the file through later saves, until the player sets it.
    [Theory]
    [InlineData("VIBE", "maybe")]
    [InlineData("FEED", "fast")]
    [InlineData("AVATERNO", "the third")]
    public void A_setting_that_cant_be_read_is_kept_in_the_file_through_saves_until_the_player_sets_it(string key, string damaged)
    {
        SaveWith(DefaultText);
        // Overwrites one good value after the complete set is in place, so the damaged key is the
        // only one that can't be read.
        _h.Store.SetString(key, damaged);
        _h.Store.Save();
        _dm.LoadData();
        _dm.SaveData();
        // The second save shows that the damaged text is still kept after the first has written it
        // back, and not just once.
        _dm.SaveData();
        Assert.Equal(damaged, _h.Store.GetString(key));

        // Each new value differs from the setting's default, so it counts as a change made by the
        // player and replaces the damaged text at the next save.
        switch (key)
        {
            case "VIBE": _dm.m_isVibe = false; break;
            case "FEED": _dm.m_FeedSpeed = 0.9f; break;
            default: _dm.m_AvaterNo = 2; break;
        }
        _dm.SaveData();
        Assert.NotEqual(damaged, _h.Store.GetString(key));
    }

    [Fact]
    public void Damage_inside_one_record_never_costs_the_other_records_or_the_settings()
    {
        // Three records of distinct progress; each round damages one of them past its character number.
        var progress = DataManager.DefaultCharaData();
        // Points of 100, 200 and 300, and a 2 at status 0, 1 or 2, make the records
        // distinguishable, so progress landing on the wrong character would be noticed.
        for (var c = 0; c < 3; c++)
        {
            progress[c].m_Point = 100 * (c + 1);
            progress[c].m_StoryDatas[0].m_StatusList[c] = 2;
            progress[c].m_StoryDatas[3].m_StatusList[5] = 1;
        }
        var records = DataManager.BuildCharaDataText(progress).Split('\n');
        // The fixed seed repeats the same sequence of damage on each run, so a failing round can
        // be reproduced.
        var rnd = new Random(25);
        // Includes the comma and the dot, so damage can split statuses and stories, but no
        // newline, so it can't split one record into two.
        const string Noise = "x,.9- ";
        for (var round = 0; round < 400; round++)
        {
            var k = rnd.Next(3);
            var damaged = records[k].ToCharArray().ToList();
            // The upper bound of Next is exclusive, so a round makes one to three edits, each
            // replacing, removing or inserting a character.
            for (var n = rnd.Next(1, 4); n > 0; n--)
            {
                // Starting at 2 leaves the character number and its underscore alone. If the
                // number could change, the damaged record might pass for another character's and
                // overwrite good progress.
                var at = rnd.Next(2, damaged.Count);
                switch (rnd.Next(3))
                {
                    case 0: damaged[at] = Noise[rnd.Next(Noise.Length)]; break;
                    case 1: damaged.RemoveAt(at); break;
                    default: damaged.Insert(at, Noise[rnd.Next(Noise.Length)]); break;
                }
            }
            var text = string.Join("\n", records.Select((r, i) => i == k ? new string(damaged.ToArray()) : r));
            SaveWith(text, avater: 4);
            // Without this reset, progress left from the previous round would hide a record that
            // this load had lost.
            _dm.InitCharaData();
            _dm.m_TutrialNo = 0;
            _dm.LoadData();
            for (var c = 0; c < 3; c++)
            {
                // What remains of the damaged record is not checked here; only the two intact ones
                // must come back exactly.
                if (c == k) continue;
                Assert.True(DataManager.BuildCharaDataText(new[] { _dm.m_CharacterDatas[c] }) == records[c], $"round {round}: record {c} was lost to damage in record {k}: {text}");
            }
            Assert.Equal((4, 6), (_dm.m_AvaterNo, _dm.m_TutrialNo));
        }
    }

    [Fact]
    public void A_bad_status_keeps_its_value_and_the_statuses_around_it_load()
    {
        // With the x counted, the group has its full 14 entries: 2, x, 2 and eleven ones. The x
        // stands at status 1, which keeps its default of 0 while later numbers stay in their own
        // positions.
        SaveWith($"0_0_False_5,2,x,2{string.Concat(Enumerable.Repeat(",1", 11))}");
        _dm.LoadData();
        Assert.Equal(new[] { 2, 0, 2, 1 }, Statuses(Enums.Character.Zenji, Enums.Event.Vampire).Take(4));
    }

    [Fact]
    public void What_the_game_does_not_know_is_written_back_as_it_stands()
    {
        // A fourth character's record and a story Zenji lacks, as a later version might write them.
        const string later = "3_120_True_0,2,2,1.7,1,0";
        // The unknown story even holds an x, so it can only come back whole if its text is kept
        // without being parsed. The fourth character stands before Kouki here, to show where it
        // goes when saved.
        SaveWith($"{Zen}.9,2,2,1,x\n{later}\n{Kou}");
        _dm.LoadData();
        _dm.SaveData();
        var written = _h.Store.GetString("CHARADATA").Split('\n');
        // The count is Zenji, Kouki, Rensuke with his defaults, and the unknown record, which
        // moves behind the known ones.
        Assert.Equal(4, written.Length);
        Assert.EndsWith(".9,2,2,1,x", written[0]);
        Assert.Equal(later, written[3]);
        // Only the start is compared, because Kouki's other five stories, absent from the loaded
        // text, are written after the main one.
        Assert.StartsWith(Kou, written[1]);

        // The next load and save keep them again, once each.
        _dm.LoadData();
        // If loading added to the kept items instead of replacing them, this second round would
        // write them twice.
        _dm.SaveData();
        Assert.Equal(written, _h.Store.GetString("CHARADATA").Split('\n'));

        // A reset of the progress forgets them.
        _dm.InitCharaData();
        // InitCharaData clears the kept items along with the progress, so the text is exactly the
        // default set again.
        _dm.SaveData();
        Assert.Equal(DefaultText, _h.Store.GetString("CHARADATA"));
    }

    [Fact]
    public void A_group_shorter_than_its_list_keeps_the_statuses_read_before_the_gap()
    {
        // Three statuses for a list of 14: the first three load and the fourth onwards keep the
        // default of 0.
        SaveWith("0_0_False_5,2,2,2");
        _dm.LoadData();
        Assert.Equal(new[] { 2, 2, 2, 0 }, Statuses(Enums.Character.Zenji, Enums.Event.Vampire).Take(4));
    }

    [Fact]
    public void A_story_the_character_lacks_changes_nothing()
    {
        // The unknown story comes before the main one, so the main story loads only if the reader
        // carries on past it.
        SaveWith("0_0_False_9,2,2,2." + MainGroup(2));
        _dm.LoadData();
        Assert.Equal(2, Statuses(Enums.Character.Zenji, Enums.Event.Normal)[0]);
        Assert.Equal(6, _dm.m_TutrialNo);
    }

    /// <summary>
    /// Tutorial 5 and 6 stand on either side of the point from which leaving the game saves.
    /// </summary>
    public static TheoryData<string, int, bool> BackgroundCases => new()
    {
        { "focus lost", 5, false },
        { "focus lost", 6, true },
        { "minimised", 6, true },
        { "minimised, losing focus with it", 6, true },
        { "closing", 5, false },
        { "closing", 6, true },
    };

    [Theory, MemberData(nameof(BackgroundCases))]
    public void Going_to_the_background_saves_only_after_the_tutorial(string how, int tutorial, bool saves)
    {
        _h.Step(2);
        _dm.m_TutrialNo = tutorial;
        _dm.m_AvaterNo = 4;
        switch (how)
        {
            case "focus lost": _h.Input.HasFocus = false; break;
            case "minimised": _h.Input.IsMinimized = true; break;
            // Both changes arrive before the next step, as one event that must lead to one save.
            case "minimised, losing focus with it": _h.Input.IsMinimized = true; _h.Input.HasFocus = false; break;
            case "closing": _h.Input.CloseRequested = true; break;
        }
        // More steps than the change needs, so a save repeated on each frame in the background
        // would show up in the commit count.
        _h.Step(3);
        Assert.Equal(saves, _h.Store.HasKey("AVATERNO"));
        if (!saves) return;
        // The progress and every declared setting must be there, not only the avatar changed
        // above.
        foreach (var key in DataManager.Settings.Select(s => s.Key).Prepend("CHARADATA"))
            Assert.True(_h.Store.HasKey(key), key);
        Assert.Equal(1, _h.Store.Commits);
        Assert.Equal(4, _h.Store.GetInt("AVATERNO"));
    }

    [Fact]
    public void Coming_back_reads_nothing_and_a_second_loss_of_focus_saves_again()
    {
        _h.Step(2);
        _dm.m_TutrialNo = 6;
        _h.Input.HasFocus = false; _h.Step();
        // At this point the store holds the earlier avatar, 1, so reading it again on return would
        // undo the 7.
        _dm.m_AvaterNo = 7;
        _h.Input.HasFocus = true; _h.Step();
        Assert.Equal(7, _dm.m_AvaterNo);
        _h.Input.HasFocus = false; _h.Step();
        // One commit for each loss of focus, and none for the return between them.
        Assert.Equal(2, _h.Store.Commits);
        Assert.Equal(7, _h.Store.GetInt("AVATERNO"));
    }

    [Fact]
    public void Stored_data_delete_empties_the_store_and_keeps_the_state_in_memory()
    {
        _dm.m_TutrialNo = 6;
        _dm.SaveData();
        // Deleting touches only the store; the manager goes on with its values, so a later save
        // could write them again.
        _dm.StoredDataDelete();
        Assert.False(_h.Store.HasKey("AVATERNO"));
        Assert.Equal(6, _dm.m_TutrialNo);
    }

    [Fact]
    public void Lookups_find_the_last_match_or_give_an_empty_answer()
    {
        // The numbers 3, 9 and 42 match no character, story or event. The answers are null, empty
        // lists and an entry marked None, and none of them throws.
        Assert.Null(_dm.GetCharaDataFromNo(3));
        Assert.Empty(_dm.GetCharaEventDataFromNo(3, 0));
        Assert.Empty(_dm.GetCharaEventDataFromNo(0, 9));
        Assert.Equal(Enums.Event.None, _dm.GetEventDataFromNum(42).num);
        var live = _dm.GetCharaEventDataFromNo(1, 2);
        // The list is live and not a copy: setting an entry changes the progress itself. Event 2
        // is Works, which stands at index 3 of the character's stories.
        live[3] = 2;
        Assert.Equal(2, _dm.m_CharacterDatas[1].storyDatas[3].statusList[3]);
        Assert.True(_dm.CheckEventStatusOpen(0, 0));
        // Status 0 is Lock, so the event that was open at its default of New is now closed.
        _dm.m_CharacterDatas[0].storyDatas[0].statusList[0] = 0;
        Assert.False(_dm.CheckEventStatusOpen(0, 0));
        Assert.Equal(1, _dm.GetStatusEventFromChara(1, 5));
    }
}

/// <summary>
/// AVATERNO marks that a saved set exists. When it is missing, the other keys are ignored at
/// start-up and the game keeps its defaults, even with good progress in the store.
/// </summary>
public class StartUpLoadTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_saved_set_is_read_at_start_up_only_when_AVATERNO_exists(bool withAvaterNo)
    {
        using var h = new ShellHost();
        // The store is filled before the scene is loaded, because the load at start-up has to find
        // the data already there.
        h.Store.SetString("CHARADATA", "0_99_False_0,2" + string.Concat(Enumerable.Repeat(",0", 26)));
        h.Store.SetString("VIBE", "True");
        h.Store.SetInt("TUTRIALNO", 6);
        if (withAvaterNo) h.Store.SetInt("AVATERNO", 2);
        h.Store.Save();
        h.RegisterPlainScene("LogoScene");
        h.Host.Scenes.LoadNow("LogoScene");
        h.Step(2);
        var dm = DataManager.Instance!;
        Assert.Equal(withAvaterNo ? 99 : 0, dm.GetCharaDataFromNo(0)!.point);
        Assert.Equal(withAvaterNo ? 6 : 0, dm.m_TutrialNo);
        Assert.Equal(withAvaterNo ? 2 : 1, dm.m_AvaterNo);
    }
}

/// <summary>A game with its data and sound managers, whose volumes are saved settings too.</summary>
public abstract class SettingsRig : IDisposable
{
    protected readonly ShellHost _h = new();
    protected readonly DataManager _dm;

    protected SettingsRig()
    {
        // The sound manager is added while the scene is being built, so it exists before the tests
        // load any volumes into it.
        _h.RegisterPlainScene("LogoScene", scene => scene.CreateRoot("SoundManager").AddComponent<SoundManager>());
        _h.Host.Scenes.LoadNow("LogoScene");
        _dm = DataManager.Instance!;
    }

    public void Dispose() => _h.Dispose();
}

/// <summary>Saved values outside their range load as the nearest valid value, and sums of points never wrap.</summary>
public sealed class SavedRangeTests : SettingsRig
{
    /// <summary>
    /// Pairs of stored and loaded values. NaN has no nearest end and becomes 0; the infinities go
    /// to the end on their side; 0.75 is in range and stays.
    /// </summary>
    public static TheoryData<float, float> Units => new()
    {
        { float.NaN, 0f }, { float.PositiveInfinity, 1f }, { float.NegativeInfinity, 0f }, { -0.25f, 0f }, { 3f, 1f }, { 0.75f, 0.75f },
    };

    [Theory, MemberData(nameof(Units))]
    public void Volumes_and_text_speed_load_within_0_and_1(float stored, float loaded)
    {
        var sound = SoundManager.Instance!;
        _h.Store.SetString("CHARADATA", DataManager.BuildCharaDataText(DataManager.DefaultCharaData()));
        _h.Store.SetInt("AVATERNO", 2);
        _h.Store.SetFloat("VOL_VOICE", stored);
        _h.Store.SetFloat("VOL_BGM", stored);
        _h.Store.SetString("VIBE", "True");
        _h.Store.SetFloat("FEED", stored);
        _dm.LoadData();
        Assert.Equal((loaded, loaded, loaded), (sound.volume.Voice, sound.volume.BGM, _dm.m_FeedSpeed));
        // Each of the three clamped settings logs one line, and a value in range logs none. NaN
        // never equals anything, so its case also expects three.
        Assert.Equal(loaded == stored ? 0 : 3, Log.Memory.Texts().Count(t => t.Contains("loads as")));
    }

    /// <summary>
    /// The second number doesn't fit in 64 bits either, so parsing into a wider integer and then
    /// clamping would not be enough. The third is the limit itself and loads unchanged.
    /// </summary>
    [Theory]
    [InlineData("99999999999", int.MaxValue)]
    [InlineData("-99999999999999999999999", int.MinValue)]
    [InlineData("2147483647", int.MaxValue)]
    public void Points_beyond_32_bits_load_as_the_nearest_that_fits(string stored, int loaded)
    {
        _h.Store.SetString("CHARADATA", $"0_{stored}_False_0,2");
        _h.Store.SetInt("AVATERNO", 2);
        _dm.LoadData();
        Assert.Equal(loaded, _dm.GetCharaDataFromNo(0)!.point);
        // The load goes on past the points.
        Assert.Equal(2, _dm.GetCharaEventDataFromNo(0, 0)[0]);
    }

    /// <summary>
    /// Plain int addition would wrap the first case to a negative number and the second to a
    /// positive one; instead the sum stops at the limit. Ordinary sums such as 1200 and 150 are
    /// unaffected.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(int.MinValue + 5, -100, int.MinValue)]
    [InlineData(1200, 150, 1350)]
    public void Sums_of_points_saturate(int points, int more, int sum) => Assert.Equal(sum, DataManager.AddPoints(points, more));
}

/// <summary>Every declared setting is saved and loaded through its declaration, and nothing undeclared is saved.</summary>
public sealed class DeclaredSettingsTests : SettingsRig
{
    // A value of the setting's kind that is not its default, and the default, as the store holds them.
    private static (StoredValue other, StoredValue fallback) Values(SavedSetting s) => s switch
    {
        WholeSetting w => (StoredValue.Of(w.Default < w.Max ? w.Default + 1 : w.Default - 1), StoredValue.Of(w.Default)),
        FractionSetting f => (StoredValue.Of(f.Default > 0.5f ? 0.25f : 0.75f), StoredValue.Of(f.Default)),
        SwitchSetting b => (StoredValue.Of(SwitchSetting.Text(!b.Default)), StoredValue.Of(SwitchSetting.Text(b.Default))),
        _ => throw new InvalidOperationException($"no test values for {s.GetType().Name}"),
    };

    /// <summary>
    /// The fallbacks are unlikely values, so a key that was never written shows up as a mismatch
    /// instead of passing for its default.
    /// </summary>
    private static StoredValue Stored(IKeyValueStore store, SavedSetting s) => s switch
    {
        WholeSetting => StoredValue.Of(store.GetInt(s.Key, int.MinValue)),
        FractionSetting => StoredValue.Of(store.GetFloat(s.Key, float.NaN)),
        _ => StoredValue.Of(store.GetString(s.Key, "(none)")),
    };

    /// <summary>
    /// Writes with the setter that matches the value's kind, so the store holds the same type as
    /// the game would save. Floats are parsed with the invariant culture because their text must
    /// not depend on the machine's decimal sign.
    /// </summary>
    private static void Put(IKeyValueStore store, string key, StoredValue v)
    {
        switch (v.Kind)
        {
            case StoredKind.Int: store.SetInt(key, int.Parse(v.Text)); break;
            case StoredKind.Float: store.SetFloat(key, float.Parse(v.Text, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: store.SetString(key, v.Text); break;
        }
    }

    [Fact]
    public void A_new_game_saves_every_declared_default_and_nothing_else()
    {
        _dm.SaveData();
        foreach (var s in DataManager.Settings) Assert.Equal(Values(s).fallback, Stored(_h.Store, s));
        // Both sides are sorted, since only the set of keys counts. An undeclared key, or a
        // declared one left out, makes them differ.
        Assert.Equal(DataManager.Settings.Select(s => s.Key).Prepend("CHARADATA").Order(), _h.Store.Keys().Order());
    }

    [Fact]
    public void Every_declared_setting_loads_and_is_saved_again()
    {
        // Since each value differs from its default, a setting that is skipped on load would later
        // be saved with the wrong value.
        foreach (var s in DataManager.Settings) Put(_h.Store, s.Key, Values(s).other);
        _h.Store.SetString("CHARADATA", DataManager.BuildCharaDataText(DataManager.DefaultCharaData()));
        _h.Store.Save();
        _dm.LoadData();
        // Saving goes to an empty store, so what is found there was written by this save and is
        // not left over from the input.
        var next = new MemoryKeyValueStore();
        _dm.Store = next;
        _dm.SaveData();
        foreach (var s in DataManager.Settings) Assert.True(Values(s).other == Stored(next, s), $"{s.Key} was not carried through a load and a save");
    }

    [Fact]
    public void A_whole_number_beyond_its_range_loads_as_the_nearest_end()
    {
        _h.Store.SetInt("TUTRIALNO", -3);
        _h.Store.SetInt("AVATERNO", 2);
        // Set to 4 beforehand, so the 0 at the end is the clamped -3 and not simply the default
        // left in place.
        _dm.m_TutrialNo = 4;
        _dm.LoadData();
        Assert.Equal((0, 2), (_dm.m_TutrialNo, _dm.m_AvaterNo));
    }
}

public sealed class UnreadableRowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("koiyomi-rows-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void An_unreadable_avatar_row_costs_that_value_only()
    {
        var path = Path.Combine(_dir, "save.db");
        var progress = DataManager.DefaultCharaData();
        progress[0].m_Point = 40;
        progress[0].m_isComplete = true;
        using (var s = new SqliteKeyValueStore(path))
        {
            s.SetString("CHARADATA", DataManager.BuildCharaDataText(progress));
            s.SetInt("AVATERNO", 3);
            s.SetString("VIBE", "False");
            s.SetInt("TUTRIALNO", 6);
            s.Save();
        }
        // SetInt takes an int and can't write such a number, so the row is changed by SQL. With
        // pooling off, the file is released as soon as the connection closes, before the store
        // opens it again.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            db.Open();
            using var c = db.CreateCommand();
            c.CommandText = "UPDATE kv SET value = '99999999999' WHERE key = 'AVATERNO'";
            c.ExecuteNonQuery();
        }
        // Declared before the host and therefore disposed after it, so the store stays open for as
        // long as the host might use it.
        using var store = new SqliteKeyValueStore(path);
        using var h = new ShellHost();
        // The swap has to come before the scene is loaded, since that is when the manager reads
        // the saved set. The AVATERNO key is present though unreadable, which is enough for the
        // load to go ahead.
        KeyValueStore.Current = store;
        h.RegisterPlainScene("LogoScene");
        h.Host.Scenes.LoadNow("LogoScene");
        var dm = DataManager.Instance!;
        // The progress beside the bad row loads; the avatar keeps the number it has.
        Assert.Equal((40, true, false, 6, 1), (dm.GetCharaDataFromNo(0)!.point, dm.GetCharaDataFromNo(0)!.isComplete, dm.m_isVibe, dm.m_TutrialNo, dm.m_AvaterNo));
    }
}

public sealed class WindowPlaceTests
{
    [Fact]
    public void The_window_place_is_written_with_the_other_settings_and_read_back()
    {
        var store = new MemoryKeyValueStore();
        // A store without a placement gives null, so a caller can tell "never saved" from a saved
        // position.
        Assert.Null(WindowPlace.Read(store));
        var place = new WindowPlacement(40, 60, 500, 888, true);
        WindowPlace.Write(store, place);
        Assert.Equal(place, WindowPlace.Read(store));

        store.DeleteKey(WindowPlace.KeyHeight);
        Assert.Null(WindowPlace.Read(store));      // an incomplete place is none
    }
}
