/*
 * Runs the same voice rules against SoundManager and VoiceManager, and a few that concern
 * VoiceManager alone. Open wraps either player in four operations, so a shared test need not know
 * which one it has. A voice entry remembers the source it last played on, and most checks compare
 * that memory with what the sources are really doing. Ids count from 1 in the order the voices
 * were added.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Audio;

/// <summary>The voice rules that SoundManager (16 sources, fixed table) and VoiceManager (15 sources) share.</summary>
public class VoicePlayerTests
{
    /// <summary>
    /// Both tables hold only their header, so the first voice a test adds gets id 1.
    /// </summary>
    private static SoundFixture NewFixture() => new("id\tname\tvolume\tfile\n", "name\tvolume\tfile\n");

    public static TheoryData<string> Players => new() { "SoundManager", "VoiceManager" };

    /// <summary>Either player, seen through the same few operations.</summary>
    private static (Action<string, AudioClip> add, Action<string> play, AudioSource[] sources, Func<string, AudioSource?> sourceOf) Open(SoundFixture f, string which)
    {
        if (which == "SoundManager")
        {
            var sm = f.Sound;
            return (sm.AddVoice, n => sm.PlayVoice(n, 1), sm.VoiceSources, n => sm.m_Voice.Last(e => e.name == n).source);
        }
        var vm = f.AddVoiceManager();
        return (vm.AddVoice, n => vm.PlayVoice(n, 1), vm.VoiceSources, n => vm.m_Voice.Last(e => e.name == n).source);
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void When_every_source_is_busy_a_new_voice_is_dropped_and_an_old_one_restarts_its_last_source(string which)
    {
        using var f = NewFixture();
        var (add, play, sources, sourceOf) = Open(f, which);
        Assert.Equal(which == "SoundManager" ? 16 : 15, sources.Length);
        // Clips of 5 s outlast the whole test, so no source becomes free by itself.
        var clip = SoundFixture.Tone(300, 5, 8000);
        // One voice more than there are sources, v0 to v16 for 16 sources, so that one is left to
        // be refused.
        for (var i = 0; i <= sources.Length; i++) add($"v{i}", clip);

        play("v0");
        f.Host.RunFor(0.3);
        play("v0");
        Assert.NotSame(sourceOf("v0"), sources[0]);
        // v0 is now on two sources; the first still plays. Fill the rest.
        for (var i = 1; i < sources.Length - 1; i++) play($"v{i}");
        Assert.All(sources, s => Assert.True(s.IsPlaying));

        play($"v{sources.Length}");
        Assert.Null(sourceOf($"v{sources.Length}"));

        f.Host.RunFor(0.5);
        var last = sourceOf("v3")!;
        play("v3");
        Assert.Same(last, sourceOf("v3"));
        // With nothing free, v3 starts over on the source it already had, while source 0 runs on
        // undisturbed at 0.3 + 0.5 = 0.8 s.
        Assert.InRange(last.Time, 0f, 0.02f);
        Assert.InRange(sources[0].Time, 0.75f, 0.85f);
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void Stopping_forgets_sources_and_stop_by_id_takes_the_clip_out(string which)
    {
        using var f = NewFixture();
        var (add, play, sources, sourceOf) = Open(f, which);
        var clip = SoundFixture.Tone(300, 5, 8000);
        add("a", clip); add("b", clip);
        play("a"); play("b");
        var a = sourceOf("a")!;
        var b = sourceOf("b")!;

        // Id 2 is b, the second voice added. Stopping by id also empties the source, whereas
        // StopVoice without arguments, further down, leaves the clip in it.
        if (which == "SoundManager") f.Sound.StopVoice(2);
        else VoiceManager.Instance!.StopVoice(2);
        Assert.Null(sourceOf("b"));
        Assert.False(b.IsPlaying);
        Assert.Null(b.Clip);
        Assert.True(a.IsPlaying);

        if (which == "SoundManager") f.Sound.StopVoice();
        else VoiceManager.Instance!.StopVoice();
        Assert.Null(sourceOf("a"));
        Assert.False(a.IsPlaying);
        Assert.Same(clip, a.Clip);
    }

    [Fact]
    public void AddVoice_numbers_1_2_3_after_the_entries_already_there()
    {
        using var f = new SoundFixture("id\tname\tvolume\tfile\n", "name\tvolume\tfile\nZenji_1\t0.5\tSound/Voice/z.wav\nyuzu\t1\tSound/Voice/y.wav\n",
            new[] { ("Sound/Voice/z.wav", 0.2), ("Sound/Voice/y.wav", 0.2) });
        var vm = f.AddVoiceManager();
        var clip = SoundFixture.Tone(300, 0.1, 8000);
        // The manager does not take over the table's voices by itself, so these three are numbered
        // from 1.
        foreach (var n in new[] { "a0001", "a0002", "a0003" }) vm.AddVoice(n, clip);
        Assert.Equal(new[] { 1, 2, 3 }, vm.m_Voice.Select(e => e.id));
        Assert.All(vm.m_Voice, e => Assert.Equal(1f, e.volume));

        var supplied = f.AddVoiceManager();
        // The filter lets Zenji_1 in, with its table volume of 0.5, and keeps yuzu out. The next
        // added voice therefore gets id 2 and the default volume of 1.
        supplied.SupplyFixedVoices(n => n.Contains('_'));
        supplied.AddVoice("b0001", clip);
        Assert.Equal(new[] { ("Zenji_1", 1, 0.5f), ("b0001", 2, 1f) }, supplied.m_Voice.Select(e => (e.name, e.id, e.volume)));
    }

    [Fact]
    public void VoiceManager_takes_the_voice_volume_when_it_starts_and_mutes_every_frame()
    {
        using var f = NewFixture();
        f.Sound.volume.Voice = 0.4f;
        var vm = f.AddVoiceManager();
        Assert.Equal(0.4f, vm.volume.Voice);
        // The volume is copied at start-up, so a later change reaches this manager only through
        // ChangeVolumeVoice.
        f.Sound.volume.Voice = 0.9f;
        Assert.Equal(0.4f, vm.volume.Voice);
        vm.ChangeVolumeVoice();
        Assert.Equal(0.9f, vm.volume.Voice);

        vm.AddVoice("a", SoundFixture.Tone(300, 1, 8000));
        vm.m_Voice[0].volume = 0.5f;
        vm.PlayVoice("a", 0.5f);
        // Entry 0.5, argument 0.5 and channel 0.9 give 0.225.
        Assert.Equal(0.5f * 0.5f * 0.9f, vm.m_Voice[0].source!.Volume, 5);
        // An unknown name takes no source; the one still playing is a's.
        vm.PlayVoice("nobody", 1);
        Assert.Single(vm.VoiceSources, s => s.IsPlaying);

        vm.volume.Mute = true;
        f.Host.Step();
        Assert.All(vm.VoiceSources, s => Assert.True(s.Mute));
        vm.VoiceSources[3].Mute = false;
        f.Host.Step();
        Assert.True(vm.VoiceSources[3].Mute);
    }

    [Fact]
    public void StopVoice_by_name_stops_only_that_name()
    {
        using var f = NewFixture();
        var vm = f.AddVoiceManager();
        var clip = SoundFixture.Tone(300, 1, 8000);
        vm.AddVoice("a", clip); vm.AddVoice("b", clip);
        vm.PlayVoice("a", 1); vm.PlayVoice("b", 1);
        var b = vm.m_Voice[1].source!;
        vm.StopVoice("a");
        Assert.Null(vm.m_Voice[0].source);
        Assert.True(b.IsPlaying);
        Assert.Same(clip, b.Clip);
    }
}
