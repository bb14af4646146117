/*
 * Checks the SoundManager through a whole SoundFixture: start-up, music by id, fades by name,
 * mute, voices and survival across scene changes. Each test makes its own fixture and moves
 * virtual time with Step or RunFor, so positions and volumes can be compared within about a frame.
 * Expected music volumes are a product of the table entry's level, the player's setting in
 * sm.volume and, for PlayBGM, the volume passed in. Fades are started either through the public
 * calls or as routines, the latter where the test must see when the routine ends.
 */
using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Audio;

public class SoundManagerTests
{
    /// <summary>
    /// The two levels differ, so a volume worked out from the wrong entry shows up in the result.
    /// </summary>
    private const string Music =
        "id\tname\tvolume\tfile\n" +
        "1\tbgm01\t0.8\tSound/BGM/bgm01.wav\n" +
        "2\tbgm02\t0.5\tSound/BGM/bgm02.wav\n";

    /// <summary>
    /// Both tones last 3 seconds: long enough to read a position after a second, short enough for a
    /// 4 second run to pass the end.
    /// </summary>
    private static SoundFixture NewFixture(string voices = "name\tvolume\tfile\n") =>
        new(Music, voices, new[] { ("Sound/BGM/bgm01.wav", 3.0), ("Sound/BGM/bgm02.wav", 3.0) });

    [Fact]
    public void Start_up_builds_the_channels_and_reads_the_tables()
    {
        using var f = NewFixture();
        var sm = f.Sound;
        Assert.True(sm.BGMsource.Loop);
        Assert.Equal(16, sm.SEsources.Length);
        Assert.Equal(16, sm.VoiceSources.Length);
        Assert.Equal(new[] { (1, "bgm01", 0.8f), (2, "bgm02", 0.5f) }, sm.m_BGM.Select(e => (e.id, e.name, e.volume)));
        Assert.All(sm.m_BGM, e => Assert.NotNull(e.audio));
        // BGM holds the same clips in table order but counts from 0, while the ids count from 1.
        Assert.Equal(sm.m_BGM.Select(e => e.audio), sm.BGM);
        Assert.Equal(Game.Scenes.Persistent, sm.Node.Scene);
    }

    [Fact]
    public void Survives_scene_changes_and_a_duplicate_removes_itself()
    {
        using var f = NewFixture();
        var first = f.Sound;
        first.PlayBGM(1, 1);
        f.Host.Scenes.LoadNow("Other");
        // Coming back to the test scene adds a second SoundManager. One frame later only the first
        // may be left, with its music still playing.
        f.Host.Scenes.LoadNow(SoundFixture.TestScene);
        f.Host.Step();

        var all = Game.Scenes.FindObjectsOfType<SoundManager>().ToArray();
        Assert.Same(first, Assert.Single(all));
        Assert.True(first.BGMsource.IsPlaying);
    }

    [Fact]
    public void PlayBGM_with_an_unknown_id_or_0_changes_nothing()
    {
        using var f = NewFixture();
        var sm = f.Sound;
        sm.PlayBGM(2, 1);
        // Half a second in, a restart would show as a position near 0 in the checks below.
        f.Host.RunFor(0.5);
        var clip = sm.BGMsource.Clip;
        foreach (var id in new[] { 0, 9, -1 })
        {
            sm.PlayBGM(id, 1);
            Assert.Same(clip, sm.BGMsource.Clip);
            Assert.True(sm.BGMsource.IsPlaying);
            Assert.InRange(sm.BGMsource.Time, 0.49f, 0.52f);
        }
    }

    [Fact]
    public void PlayBGM_sets_the_volume_and_the_same_id_again_does_not_restart()
    {
        using var f = NewFixture();
        var sm = f.Sound;
        sm.volume.BGM = 0.5f;
        sm.PlayBGM(1, 0.5f);
        // Entry 0.8 × setting 0.5 × argument 0.5 gives 0.2.
        Assert.Equal(0.8f * 0.5f * 0.5f, sm.BGMsource.Volume, 5);
        f.Host.RunFor(1);
        sm.PlayBGM(1, 1);
        Assert.InRange(sm.BGMsource.Time, 0.99f, 1.02f);
        // Asking for the playing id again ignores the new argument too: applying the 1 would have
        // given 0.4.
        Assert.Equal(0.2f, sm.BGMsource.Volume, 5);

        // Another id stops the first and starts from the beginning; music loops past its end.
        sm.PlayBGM(2, 1);
        Assert.Same(sm.m_BGM[1].audio, sm.BGMsource.Clip);
        f.Host.RunFor(4);
        Assert.True(sm.BGMsource.IsPlaying);
    }

    [Fact]
    public void A_volume_change_keeps_the_pieces_own_level_and_leaves_faded_out_music_silent()
    {
        using var f = NewFixture();
        var sm = f.Sound;
        sm.volume.BGM = 0.5f;
        sm.PlayBGMFadeIN("bgm02", 0.5f);
        // The ramp takes 0.5 seconds and the routine ends about a second after its start, so 1.1
        // seconds covers both.
        f.Host.RunFor(1.1);
        Assert.Equal(0.5f * 0.5f, sm.BGMsource.Volume, 4);
        sm.volume.BGM = 1f;
        sm.VolumeChangeBGM();
        Assert.Equal(0.5f, sm.BGMsource.Volume, 4);   // the entry's 0.5, not the channel's 1

        sm.BGMFadeOut("bgm02", 0.5f);
        f.Host.RunFor(1.1);
        Assert.Equal(0f, sm.BGMsource.Volume);
        sm.volume.BGM = 0.8f;
        sm.VolumeChangeBGM();
        Assert.Equal(0f, sm.BGMsource.Volume);        // faded out stays faded out
        Assert.True(sm.BGMsource.IsPlaying);

        sm.PlayBGMFadeIN("bgm01", 0.5f);
        f.Host.RunFor(1.1);
        // A new fade-in lifts the silence and uses the setting changed meanwhile: entry 0.8 ×
        // setting 0.8 = 0.64.
        Assert.Equal(0.8f * 0.8f, sm.BGMsource.Volume, 4);
    }

    [Fact]
    public void Fade_in_ramps_from_0_to_the_target_and_ends_about_a_second_after_it_started()
    {
        using var f = NewFixture();
        var sm = f.Sound;
        sm.volume.BGM = 0.5f;
        // Other music is playing at 0.25 beforehand, so the first sample of 0 proves that the fade
        // itself drops the volume and swaps the clip.
        sm.PlayBGM(2, 1);
        var start = Game.Time;
        var fade = Game.StartRoutine(sm.ie_BGMFadein("bgm01", 0.5f), sm.Node);
        // This sample is taken before any frame runs, so the routine must have done its first part
        // inside StartRoutine.
        var volumes = new List<(double t, float v)> { (0, sm.BGMsource.Volume) };
        // The 3 second limit turns a fade that never ends into a failed check instead of an
        // endless loop.
        while (fade.IsRunning && Game.Time - start < 3)
        {
            f.Host.Step();
            volumes.Add((Game.Time - start, sm.BGMsource.Volume));
        }
        var ended = Game.Time - start;

        Assert.Same(sm.m_BGM[0].audio, sm.BGMsource.Clip);
        Assert.True(sm.BGMsource.IsPlaying);
        Assert.Equal(0f, volumes[0].v);
        // The target is entry 0.8 × setting 0.5 = 0.4, and the maximum checked next rules out
        // overshooting it.
        Assert.Equal(0.4f, volumes[^1].v, 5);
        Assert.Equal(0.4f, volumes.Max(x => x.v), 5);
        for (var i = 1; i < volumes.Count; i++) Assert.True(volumes[i].v >= volumes[i - 1].v);
        // The ramp is a straight line: 0.25 seconds in, half the fade, the volume should be 0.2.
        foreach (var (t, v) in volumes.Where(x => x.t <= 0.5))
            Assert.Equal(0.4f * (float)(t / 0.5), v, 3);
        Assert.InRange(volumes.First(x => x.v >= 0.4f - 1e-6f).t, 0.49, 0.52);
        // The volume is full at 0.5 seconds but the routine runs on to about 1, so whoever waits
        // for it waits longer than the ramp.
        Assert.InRange(ended, 0.99, 1.05);
    }

    [Fact]
    public void Fade_in_of_an_unknown_name_stops_the_music_and_logs_the_name()
    {
        using var f = NewFixture();
        var sm = f.Sound;
        sm.PlayBGM(1, 1);
        Log.Memory.Clear();
        // The unknown name is not ignored as an unknown id is in PlayBGM: the music that was
        // playing stops and its clip is let go.
        sm.PlayBGMFadeIN("nosuchmusic", 0.5f);
        f.Host.RunFor(1.2);
        Assert.Null(sm.BGMsource.Clip);
        Assert.False(sm.BGMsource.IsPlaying);
        Assert.Equal(new[] { "nosuchmusic" }, Log.Memory.Texts(LogLevel.Debug));
    }

    [Fact]
    public void Fade_of_no_length_ends_at_once_at_full_volume()
    {
        using var f = NewFixture();
        var sm = f.Sound;
        var fade = Game.StartRoutine(sm.ie_BGMFadein("bgm02", 0), sm.Node);
        // With a length of 0 the full 0.5 must be there before any frame has run, and the single
        // step afterwards must end the routine.
        Assert.Equal(0.5f, sm.BGMsource.Volume, 5);
        f.Host.Step();
        Assert.False(fade.IsRunning);
    }

    [Fact]
    public void Fade_out_keeps_playing_at_0_with_its_clip_whatever_the_volume_setting_does()
    {
        using var f = NewFixture();
        var sm = f.Sound;
        sm.PlayBGM(1, 1);
        var clip = sm.BGMsource.Clip;
        // The empty name still fades whatever is playing, here bgm01 from 0.8.
        var fade = Game.StartRoutine(sm.ie_BGMFadeOut("", 0.5f), sm.Node);
        f.Host.RunFor(0.25);
        // Half of the ramp is over, so 0.8 has come down to about 0.4; the range allows for frame
        // steps.
        Assert.InRange(sm.BGMsource.Volume, 0.35f, 0.45f);
        f.Host.RunFor(0.3);
        Assert.Equal(0f, sm.BGMsource.Volume);
        // Silence is reached after 0.5 seconds, but as with the fade-in the routine stays alive
        // until about a second has passed.
        Assert.True(fade.IsRunning);
        f.Host.RunFor(0.5);
        Assert.False(fade.IsRunning);

        Assert.True(sm.BGMsource.IsPlaying);
        Assert.Same(clip, sm.BGMsource.Clip);
        // VolumeChangeBGM works the volume out anew, which must not bring music back that was
        // faded out.
        sm.volume.BGM = 0.7f;
        sm.VolumeChangeBGM();
        Assert.Equal(0f, sm.BGMsource.Volume);
    }

    [Theory]
    [InlineData(1.1)]   // the fade-out and its wait are over
    [InlineData(0.25)]  // asked for again while the fade-out still ramps down
    public void Music_faded_out_counts_as_ended_and_asking_for_it_again_plays_it_at_the_players_volume(double after)
    {
        using var f = NewFixture();
        var sm = f.Sound;
        sm.volume.BGM = 0.5f;
        sm.PlayBGM(1, 1);
        f.Host.RunFor(1);
        sm.BGMFadeOut("", 0.5f);
        f.Host.RunFor(after);

        sm.PlayBGM(1, 1);
        Assert.Same(sm.m_BGM[0].audio, sm.BGMsource.Clip);
        // A position near 0 shows a restart, where the same id without the fade-out would have
        // played on from beyond one second.
        Assert.InRange(sm.BGMsource.Time, 0f, 0.02f);
        // Long enough for a fade-out still ramping down to finish, so the 0.4 below proves that it
        // no longer touches the volume.
        f.Host.RunFor(1.5);
        Assert.Equal(0.8f * 0.5f, sm.BGMsource.Volume, 5);
        Assert.True(sm.BGMsource.IsPlaying);

        // Heard again, it is one piece that plays on: the same id once more does not restart it.
        sm.PlayBGM(1, 1);
        Assert.InRange(sm.BGMsource.Time, 1.49f, 1.52f);
    }

    [Fact]
    public void Mute_is_set_on_all_33_sources_every_frame()
    {
        using var f = NewFixture();
        var sm = f.Sound;
        var all = sm.SEsources.Concat(sm.VoiceSources).Append(sm.BGMsource).ToArray();
        Assert.Equal(33, all.Length);
        sm.volume.Mute = true;
        f.Host.Step();
        Assert.All(all, s => Assert.True(s.Mute));
        // Place 5 is a sound effect source. Unmuted by hand, it must be muted again by the next
        // frame, not only when the setting changes.
        all[5].Mute = false;
        f.Host.Step();
        Assert.True(all[5].Mute);
        sm.volume.Mute = false;
        f.Host.Step();
        Assert.All(all, s => Assert.False(s.Mute));
    }

    [Fact]
    public void Shipped_music_indexes_and_fixed_voices()
    {
        using var f = NewFixture("name\tvolume\tfile\nyuzu\t0.6\tSound/BGM/bgm01.wav\n");
        var sm = f.Sound;
        sm.volume.Voice = 0.5f;
        sm.PlayVoice("yuzu", 1);
        var src = Assert.Single(sm.VoiceSources, s => s.IsPlaying);
        // Entry 0.6 × setting 0.5 × argument 1 gives 0.3.
        Assert.Equal(0.3f, src.Volume, 5);
        sm.StopVoice_();
        Assert.All(sm.VoiceSources, s => Assert.Null(s.Clip));

        sm.PlayBGM(1, 0.5f);
        var vol = sm.BGMsource.Volume;
        // PlayBGM_ takes an index into BGM, so 1 means bgm02 where PlayBGM(1) means bgm01. It
        // leaves the volume at bgm01's 0.4 instead of working out one for bgm02.
        sm.PlayBGM_(1);
        Assert.Same(sm.BGM[1], sm.BGMsource.Clip);
        Assert.Equal(vol, sm.BGMsource.Volume);
        // Index 2 is just past the two entries and must leave the clip as it is.
        sm.PlayBGM_(2);
        Assert.Same(sm.BGM[1], sm.BGMsource.Clip);

        sm.PlayVoice_(0);
        Assert.Same(sm.Voice[0], sm.VoiceSources[0].Clip);
        Assert.True(sm.VoiceSources[0].IsPlaying);
    }
}
