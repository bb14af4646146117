/*
 * Plays a short written episode through the real audio device, records this process's own stream,
 * and checks the sound level on the two screens that follow. One recorder runs across the whole
 * path from talk scene to list to my page, so positions noted in recorded seconds while the scenes
 * run can later pick out the matching stretch of levels. Host time drives the scenes, while the
 * recorder's own length marks the measuring points.
 */
using Koiyomi.Engine;
using Koiyomi.Tests.Scenario;
using Koiyomi.Tests.Story;

namespace Koiyomi.Tests.Audio;

/// <summary>
/// An episode whose last block fades out the piece that the list and the my page also play, read through the
/// real audio device into the null sink: the screens after it must be heard.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class MusicAfterAStoryTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const string Story =
        "/テスト\n*:BGM(name=bgm05,filename=SND_BGM_05,fadeTime=100)\n【柚】\nはじめの行\n\n" +
        "*:BGM_STOP(name=bgm05,fadeTime=500)\n【柚】\nおわりの行\n";

    [SkippableFact]
    public void After_an_episode_that_fades_out_their_music_the_list_and_the_my_page_are_heard()
    {
        SinkRecorder.NeedSoundServer();
        ShotKit.EnsureContent();
        using var rig = new StoryRig(withSoundDevice: true);
        Assert.False(rig.Sound.IsSilent, "the audio device could not be opened although a sound server runs");
        File.WriteAllText(Path.Combine(rig.Folder, "SCR_ZEN_002.txt"), Story);
        rig.SetStatus(Enums.Character.Zenji, Enums.Event.Normal, Enums.Status.Open, Enums.Status.New);

        var rec = SinkRecorder.OfThisProcess();
        double listFrom, myPageFrom, end;
        try
        {
            rig.Data.m_OldScene = Enums.Scenes.MyPageScene;
            rig.Data.m_SelectChara = Enums.Character.Zenji;
            rig.Data.m_SelectEvent = Enums.Event.Normal;
            rig.Data.SetCharSinarioName(2);
            rig.Data.ChangeScene(Enums.Scenes.TalkScene);
            RunUntil(rig, () => rig.Active == "TalkScene", 3);
            var until = rig.Host.Time + 20;
            // A click every 0.4 s moves the episode on. Running out of the 20 s only ends the
            // loop; the scene check after it is what fails the test.
            while (rig.Active == "TalkScene" && rig.Host.Time < until)
            {
                rig.Input.Click(System.Numerics.Vector2.Zero);
                SinkRecorder.RunRealTime(rig.Host, 0.4);
            }
            Assert.Equal("StoryScene", rig.Active);
            // The 0.6 s margin keeps the scene change and the start of the music out of the
            // measured stretch.
            listFrom = rec.RecordedSeconds + 0.6;
            SinkRecorder.RunRealTime(rig.Host, 2);

            rig.Host.Scenes.FindObjectOfType<btnBackCtrl_com>()!.TapButton();
            RunUntil(rig, () => rig.Active == "MyPageScene", 3);
            myPageFrom = rec.RecordedSeconds + 0.6;
            SinkRecorder.RunRealTime(rig.Host, 2);
            end = rec.RecordedSeconds;
        }
        finally { rec.Dispose(); }

        // Stop still returns the samples after Dispose, because the recorded bytes outlive the
        // recording process.
        var windows = SinkRecorder.Rms(rec.Stop(), 0.1);
        // Windows last 0.1 s, so seconds times ten give an index: 6.25 to 7.25 skips 62 windows
        // and averages the next 10.
        double Level(double from, double to) => windows.Skip((int)(from * 10)).Take(Math.Max(1, (int)((to - from) * 10))).Average();
        output.WriteLine($"levels per 0.1 s: {string.Join(" ", windows.Select(r => r.ToString("0.000")))}");
        output.WriteLine($"list from {listFrom:0.0} s, my page from {myPageFrom:0.0} s");
        Assert.True(Level(listFrom, listFrom + 1) > 0.01, $"the list's music is heard, level {Level(listFrom, listFrom + 1):0.000}");
        Assert.True(Level(myPageFrom, end) > 0.01, $"the my page's music is heard, level {Level(myPageFrom, end):0.000}");
    }

    private static void RunUntil(StoryRig rig, Func<bool> condition, double seconds)
    {
        var until = rig.Host.Time + seconds;
        while (!condition() && rig.Host.Time < until) SinkRecorder.RunRealTime(rig.Host, 0.05);
        Assert.True(condition(), "the scene did not change in time");
    }
}
