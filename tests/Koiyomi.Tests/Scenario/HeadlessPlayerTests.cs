/*
 * Runs the headless player on small scenarios and checks what it prints and the exit code it
 * returns. HeadlessRun.Play takes the scenario text and options and gives back the output split
 * into timed events, each a word with fields; Story leaves the log lines out. Exit code 0 means
 * the story reached its end, 2 that the arguments or a file were refused, and 3 that the time
 * limit struck. Times are game time in frames of 1/60 second, so they can be compared closely.
 * Escaping, option parsing and refused input are tested by calling the player's own methods
 * directly.
 */
namespace Koiyomi.Tests.Scenario;

public class HeadlessPlayerTests
{
    /// <summary>
    /// Choice 2 leads to the label "y" in block 3, so block 2 never appears. A block without a name
    /// line prints name-off, and one without talk prints talk-off too. The closing "end" line
    /// carries the progress and is checked on its own.
    /// </summary>
    [Fact]
    public void A_small_story_prints_its_events_in_order_and_ends_with_the_progress()
    {
        var run = HeadlessRun.Play("【ゆず】\nこんにちは\n\n*:SELECT_ADD(name=a,event=x,text=はい)\n*:SELECT_ADD(name=b,event=y,text=いいえ)\n*:SELECT_START()\n\n$:x\nはいの道\n\n$:y\nいいえの道",
            "--speed", "1", "--choose", "2");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(new[]
        {
            "scene\tTalkScene",
            "block\t0", "name\tゆず", "talk\tこんにちは",
            "tap", "block\t1", "choices\tはい\tいいえ", "name-off", "talk-off",
            "choose\t2", "block\t3", "name-off", "talk\tいいえの道",
            "tap", "scene\tMyPageScene",
        }, run.Story().SkipLast(1));
        Assert.Equal("end", run.Events[^1].Word);
        Assert.StartsWith("0_0_False_0,1,0", run.Events[^1].Fields[0]);
        Assert.Contains(run.Events, e => e.Word == "log" && e.Fields[0] == "TAP.");
        Assert.Contains(run.Events, e => e.Word == "log" && e.Fields[0] == "Load Finish:01");
    }

    [Fact]
    public void Taps_come_in_the_frame_the_engine_accepts_them_and_choices_one_frame_after_they_show()
    {
        var run = HeadlessRun.Play("一\n\n*:SELECT_ADD(name=a,event=x,text=はい)\n*:SELECT_START()\n\n$:x\n二", "--speed", "1");
        // One frame of game time; the comparisons below round to 3 decimals, which is finer than a
        // frame, so being one frame off would fail.
        var frame = 1.0 / 60;
        // A block's text ends, the player sees it a frame later and waits one more: the tap follows at once.
        Assert.Equal(run.TimeOf("talk") + 2 * frame, run.TimeOf("tap"), 3);
        Assert.Equal(run.TimeOf("choices") + frame, run.TimeOf("choose"), 3);
    }

    /// <summary>
    /// The scenario's &lt;br&gt; becomes a line feed in the talk, which must print as a backslash
    /// and "n"; a raw one would split the event over two lines, and a raw tab would add a field.
    /// </summary>
    [Fact]
    public void Fields_escape_line_feeds_tabs_and_backslashes()
    {
        var run = HeadlessRun.Play("a\tb\\c<br>d", "--speed", "1");
        Assert.Contains("\ttalk\ta\\tb\\\\c\\nd\n", run.Output);
    }

    /// <summary>
    /// The fourth row is the reason backslashes are doubled: a backslash followed by "n" in the
    /// text must print differently from a real line feed.
    /// </summary>
    [Theory]
    [InlineData("a\\b", "a\\\\b")]
    [InlineData("x\ny", "x\\ny")]
    [InlineData("\t", "\\t")]
    [InlineData("\\n", "\\\\n")]
    [InlineData("普通", "普通")]
    public void Escape(string field, string printed) => Assert.Equal(printed, TraceWriter.Escape(field));

    [Fact]
    public void With_skip_the_skip_routine_taps_and_the_run_makes_no_tap_of_its_own()
    {
        var run = HeadlessRun.Play(string.Join("\n\n", Enumerable.Range(1, 30).Select(i => "文章その" + i)), "--skip");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(30, run.Story("block").Count());
        Assert.Empty(run.Story("tap"));
        // Thirty blocks with text end within three seconds of the first block, which the normal
        // feed speed and pauses would not allow.
        Assert.True(run.TimeOf("scene", "MyPageScene") - run.TimeOf("block") < 3.0);
    }

    /// <summary>
    /// The choice switches skip off inside the engine. The player has to notice this and tap for
    /// itself, or the run would stay in block 2 until the time limit.
    /// </summary>
    [Fact]
    public void A_choice_stops_skip_so_the_run_taps_again_after_it()
    {
        var run = HeadlessRun.Play("一\n\n*:SELECT_ADD(name=a,event=x,text=はい)\n*:SELECT_START()\n\n$:x\n二\n\n三", "--skip");
        Assert.Equal(new[] { "choose\t1", "block\t2", "tap", "block\t3", "tap", "scene\tMyPageScene" },
            run.Story("choose", "block", "tap", "scene").SkipWhile(l => !l.StartsWith("choose")));
    }

    [Fact]
    public void Saved_progress_is_read_and_the_end_of_the_episode_recorded()
    {
        // A progress line holds the character number, the points and, after the second underscore
        // group, the 27 main statuses followed by the event stories. Here the character has 100
        // points and only episode 1 is New (1).
        var zenji = "0_100_False_0," + string.Join(",", new[] { 1 }.Concat(Enumerable.Repeat(0, 26))) + Rest(5);
        var data = string.Join("\n", zenji, "1_0_False_0," + string.Join(",", new[] { 1 }.Concat(Enumerable.Repeat(0, 26))) + Rest(5),
            "2_0_False_0," + string.Join(",", new[] { 1 }.Concat(Enumerable.Repeat(0, 26))) + Rest(5));
        var run = HeadlessRun.PlayWith("*:NUMBER(value=30)\nよろしく", data, "--chara", "zenji", "--episode", "1", "--speed", "1");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("scene\tStoryScene", run.Story("scene").Last());
        // The "end" line prints the progress as one escaped field, so the characters are separated
        // by a backslash and "n" and not by real line feeds.
        var end = run.Events[^1].Fields[0].Split("\\n");
        // 100 + 30 gives 130 points; episode 1 goes from 1 (New) to 2 (Open) and episode 2 from 0
        // (Lock) to 1. The next line checks that another character is unchanged.
        Assert.StartsWith("0_130_False_0,2,1,0,", end[0]);
        Assert.StartsWith("1_0_False_0,1,0,", end[1]);

        // Adds the event stories, each as a dot, its number and 14 statuses with only the first
        // episode New. The numbers are written in the order 5, 1, 2, 3, 4.
        static string Rest(int stories) => string.Concat(new[] { 5, 1, 2, 3, 4 }.Take(stories)
            .Select(s => "." + s + "," + string.Join(",", new[] { 1 }.Concat(Enumerable.Repeat(0, 13)))));
    }

    // Two figures and a voice of the demo content: loading opens the figures' bundles and registers the voice.
    private const string FigureStory =
        "*:CHARA(name=yuzu,filename=FGR_YUZ_A_001,face=FAC_SMILE,space=center)\n" +
        "*:CHARA(name=zen,filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=left)\n*:VOICE(filename=a0002)\n【柚】\nおはよう\n\nまたね";

    /// <summary>
    /// Both figure bundles must be logged before "Load Finish:01", and opening them must not delay
    /// the first block compared with a story that has no figures.
    /// </summary>
    [Fact]
    public void Figures_opened_ahead_during_the_loading_wait_add_no_frame_and_the_voice_is_registered()
    {
        ShotKit.EnsureContent();
        var run = HeadlessRun.Play(FigureStory, "--speed", "1");
        var figures = run.Events.Where(e => e.Word == "log" && e.Fields[0].StartsWith("/FireBase/face/")).ToArray();
        Assert.Equal(new[] { "/FireBase/face/fgr_yuz_a_001", "/FireBase/face/fgr_zen_a_001" }, figures.Select(e => e.Fields[0]));
        Assert.True(run.TimeOf("log", "Load Finish:01") > figures[1].Time);
        Assert.Contains(run.Events, e => e.Word == "voice" && e.Fields.SequenceEqual(new[] { "a0002", "played" }));

        // Their bundles open while the loading waits its second, so the story starts as soon as one without figures.
        var plain = HeadlessRun.Play("おはよう", "--speed", "1");
        // Measured from the moment TalkScene appears, so only the loading time is compared between
        // the two runs.
        static double FirstBlock(HeadlessRun r) => r.TimeOf("block") - r.TimeOf("scene", "TalkScene");
        Assert.Equal(FirstBlock(plain), FirstBlock(run), 3);
    }

    [Fact]
    public void Printed_times_do_not_depend_on_how_fast_workers_open_bundles()
    {
        ShotKit.EnsureContent();
        HeadlessRun.Play(FigureStory, "--speed", "1");   // once-a-process lines (the font chosen) come out here
        var calm = HeadlessRun.Play(FigureStory, "--speed", "1");
        // Makes sure the figures really appear; without them the comparison below would say
        // nothing about opening bundles.
        Assert.Contains(calm.Events, e => e.Word == "chara");

        // Every pool thread kept busy: bundle opens queue behind sleeping work and end late in wall time.
        using var stop = new CancellationTokenSource();
        // Each call holds a pool thread for 15 ms and then queues itself again, so a chain goes on
        // until the token is cancelled. Two chains per processor keep other pool work waiting.
        void Hog()
        {
            if (stop.IsCancellationRequested) return;
            Thread.Sleep(15);
            Task.Run(Hog);
        }
        for (var i = 0; i < Environment.ProcessorCount * 2; i++) Task.Run(Hog);
        var slowed = HeadlessRun.Play(FigureStory, "--speed", "1");
        // Cancelled before the comparison, so the chains end even when the assertion fails.
        stop.Cancel();
        // The whole output is compared as text, times included, so a bundle that moved an event by
        // one frame would show.
        Assert.Equal(calm.Output, slowed.Output);
    }

    /// <summary>
    /// Half a second is over before loading has ended, so no block starts, yet the last line is
    /// still the progress.
    /// </summary>
    [Fact]
    public void The_time_limit_ends_the_run_with_code_3_and_still_prints_the_progress()
    {
        var run = HeadlessRun.Play("一\n\n二", "--max-seconds", "0.5");
        Assert.Equal(3, run.ExitCode);
        Assert.Equal("end", run.Events[^1].Word);
        Assert.DoesNotContain(run.Events, e => e.Word == "block");
    }

    /// <summary>
    /// The empty row splits into no arguments at all, so it stands for a missing file name. Choices
    /// count from 1, which makes the 0 in "1,0" invalid, and an option without its value is refused
    /// like one with a bad value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a.txt b.txt")]
    [InlineData("a.txt --chara bob")]
    [InlineData("a.txt --event Normal")]
    [InlineData("a.txt --episode -1")]
    [InlineData("a.txt --episode")]
    [InlineData("a.txt --speed fast")]
    [InlineData("a.txt --choose 1,0")]
    [InlineData("a.txt --max-seconds 0")]
    [InlineData("a.txt --content /no/such/folder")]
    [InlineData("a.txt --loud")]
    public void Bad_arguments_exit_with_2(string args) =>
        Assert.Equal(2, HeadlessPlayer.Main(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));

    [Fact]
    public void An_unreadable_file_exits_with_2()
    {
        Assert.Equal(2, HeadlessPlayer.Main(new[] { Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid() + ".txt") }));
        // A folder exists but cannot be read as a scenario, so it must give the same code as a
        // missing file.
        Assert.Equal(2, HeadlessPlayer.Main(new[] { Path.GetTempPath() }));
    }

    [Fact]
    public async Task A_pipe_a_device_or_a_file_far_beyond_a_scenario_exits_with_2_at_once()
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-play-").FullName;
        try
        {
            var pipe = Path.Combine(dir, "pipe.txt");
            using (var mk = System.Diagnostics.Process.Start("mkfifo", new[] { pipe })!) mk.WaitForExit();
            var huge = Path.Combine(dir, "huge.txt");
            // SetLength makes a file one byte over the limit without writing its content.
            using (var f = File.Create(huge)) f.SetLength(Koiyomi.Engine.SafeFile.TextLimit + 1);
            var scenario = Path.Combine(dir, "ok.txt");
            File.WriteAllText(scenario, "はじめ");
            // The last two rows pass a good scenario, so the refusal must come from the check on
            // the --data file.
            foreach (var args in new[] { new[] { pipe }, new[] { "/dev/zero" }, new[] { huge }, new[] { scenario, "--data", pipe }, new[] { scenario, "--data", huge } })
            {
                // A pipe that were opened would wait for a writer for ever.
                var run = Task.Run(() => HeadlessPlayer.Main(args));
                // WhenAny returns whichever task ends first, so a player that hangs fails after
                // five seconds instead of blocking the test run.
                Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(5))) == run, string.Join(' ', args) + " did not end");
                Assert.Equal(2, await run);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Options_are_read()
    {
        var (o, _) = HeadlessPlayer.Parse(new[] { "f.txt", "--chara", "rensuke", "--event", "vampire", "--episode", "14",
            "--speed", "0.25", "--skip", "--choose", "2,1,3", "--max-seconds", "90" });
        Assert.NotNull(o);
        Assert.Equal(("f.txt", Enums.Character.Rensuke, Enums.Event.Vampire, 14, 0.25f, true, 90.0),
            (o!.File, o.Chara, o.Event, o.Episode, o.Speed, o.Skip, o.MaxSeconds));
        Assert.Equal(new[] { 2, 1, 3 }, o.Choose);
        // With only a file name the defaults show: no character, Normal, episode 0, speed 0.5, no
        // skip and a limit of 3600 seconds.
        var (d, _) = HeadlessPlayer.Parse(new[] { "f.txt" });
        Assert.Equal((Enums.Character.None, Enums.Event.Normal, 0, 0.5f, false, 3600.0), (d!.Chara, d.Event, d.Episode, d.Speed, d.Skip, d.MaxSeconds));
    }
}
