using Koiyomi.Engine;
using Koiyomi.Tests.Audio;
using Koiyomi.Tests.Scenario;

namespace Koiyomi.Tests.Home;

/// <summary>The title played through the real audio device into the null sink.</summary>
[Collection(WindowTests.Name)]
public sealed class TitleSoundTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [SkippableFact]
    public void The_title_music_is_heard_after_the_movie_has_begun_and_not_before()
    {
        SinkRecorder.NeedSoundServer();
        // The opening movie and the title music are generated content; a run of this test alone has none yet.
        ShotKit.EnsureContent();
        Log.Memory.Clear();
        KeyValueStore.Current = new MemoryKeyValueStore();
        using var host = new GameHost(new RealClock(), new NullRenderer(), new ScriptedInput());
        var audio = AudioService.Install(host, useDevice: true);
        Assert.False(audio.IsSilent, "the audio device could not be opened although a sound server runs");
        host.AddService(new UiEventSystem(host));
        SceneRegistry.RegisterAll(host.Scenes);

        // The device's stream is there from the start, so only this game is heard, whatever else plays on the server.
        var rec = SinkRecorder.OfThisProcess();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (rec.RecordedSeconds < 0.2 && DateTime.UtcNow < until) Thread.Sleep(10);
        var lead = rec.RecordedSeconds;
        host.Scenes.LoadNow("TopScene");
        try
        {
            SinkRecorder.RunRealTime(host, 3.4);
            // The recorder hears the sink a little late; let it catch up before it stops.
            var caughtUp = DateTime.UtcNow.AddSeconds(3);
            while (rec.RecordedSeconds < lead + 3.4 && DateTime.UtcNow < caughtUp) { host.Step(); Thread.Sleep(5); }
        }
        finally { rec.Dispose(); }
        var player = host.Scenes.FindObjectOfType<SceneBackCtrl_top>()!.m_player!;
        Assert.True(player.IsPlaying, "the movie plays on while the music starts");

        var windows = SinkRecorder.Rms(rec.Stop(), 0.1);
        output.WriteLine($"levels per 0.1 s from the title's start: {string.Join(" ", windows.Skip((int)(lead * 10)).Select(r => r.ToString("0.000")))}");
        // The music starts 0.5 + 0.45 + 1.21 s after the title; the movie itself is silent.
        double Level(double from, double to) => windows.Skip((int)((lead + from) * 10)).Take((int)((to - from) * 10)).Max();
        Assert.True(Level(0.6, 1.9) < 0.005, $"before the music the title is silent, level {Level(0.6, 1.9):0.000}");
        Assert.True(Level(2.6, 3.3) > 0.02, $"the title music is audible, level {Level(2.6, 3.3):0.000}");
    }
}
