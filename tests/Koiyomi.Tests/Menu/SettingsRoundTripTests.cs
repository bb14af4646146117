using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Menu;

/// <summary>
/// Settings made on the support screen, the app sent to the background, then a new run on the same store file:
/// the settings come back when the tutorial was finished, and only then (the saved data's own rule).
/// </summary>
public sealed class SettingsRoundTripTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("koiyomi-settings-").FullName;
    private string StoreFile => Path.Combine(_dir, "save.db");

    public void Dispose() => Directory.Delete(_dir, true);

    private static void Slide(MenuRig rig, Slider slider, float to)
    {
        var c = slider.Node.WorldCorners();
        float left = c.Min(p => p.X), right = c.Max(p => p.X), y = c.Average(p => p.Y);
        rig.Click(new Vector2(left + (right - left) * to, y));
    }

    private static T Find<T>(MenuRig rig) where T : class => Game.Scenes.FindObjectOfType<T>()!;

    [Theory]
    [InlineData(6, true)]
    [InlineData(5, false)]
    public void Settings_survive_a_restart_once_the_tutorial_is_done(int tutorialStep, bool kept)
    {
        using (var store = new SqliteKeyValueStore(StoreFile))
        using (var rig = new MenuRig(store))
        {
            rig.Data.m_TutrialNo = tutorialStep;
            var back = rig.Support(Enums.Menu.Config);
            var rows = back.m_LConfig!.DescendantsAndSelf().SelectMany(n => n.Components.OfType<BgmConfigCtrl_support>()).ToArray();
            Slide(rig, rows.Single(r => r.m_Volume == BgmConfigCtrl_support.Vol.bgm).m_slideVolume!, 0.25f);
            Slide(rig, rows.Single(r => r.m_Volume == BgmConfigCtrl_support.Vol.voice).m_slideVolume!, 0.75f);
            Slide(rig, Find<FeedConfigCtrl_support>(rig).m_Slide!, 0.9f);
            rig.Click(MenuRig.CentreOf(Find<VibeConfigCtrl_support>(rig).Node));
            Assert.Equal(0.25f, rig.Sound.volume.BGM, 2);
            Assert.Equal(0.75f, rig.Sound.volume.Voice, 2);
            Assert.Equal(0.9f, rig.Data.m_FeedSpeed, 2);
            Assert.False(rig.Data.m_isVibe);

            // The window loses focus: the app goes to the background.
            rig.Input.HasFocus = false;
            rig.Step(2);
        }

        using (var store = new SqliteKeyValueStore(StoreFile))
        using (var rig = new MenuRig(store))
        {
            rig.Step();
            Assert.Equal(kept ? 0.25f : 1f, rig.Sound.volume.BGM, 2);
            Assert.Equal(kept ? 0.75f : 1f, rig.Sound.volume.Voice, 2);
            Assert.Equal(kept ? 0.9f : 0.5f, rig.Data.m_FeedSpeed, 2);
            Assert.Equal(!kept, rig.Data.m_isVibe);

            // The config panel of the new run shows what was kept.
            rig.Support(Enums.Menu.Config);
            Assert.Equal(rig.Data.m_FeedSpeed, Find<FeedConfigCtrl_support>(rig).m_Slide!.Value);
            Assert.Equal(rig.Data.m_isVibe, Find<VibeConfigCtrl_support>(rig).m_ON!.ActiveSelf);
        }
    }

    [Fact]
    public void A_story_opened_straight_from_the_command_line_plays_voices_at_the_saved_volume()
    {
        var store = new MemoryKeyValueStore();
        using (var first = new MenuRig(store))
        {
            first.Sound.volume.Voice = 0.3f;
            first.Sound.volume.BGM = 0.6f;
            first.Data.m_FeedSpeed = 0.8f;
            first.Data.SaveData();
        }
        using var rig = new MenuRig(store, boot: false);
        File.WriteAllText(Path.Combine(rig.Folder, "SCR_TEST.txt"), "一\n");
        // As `--scene TalkScene --scenario NAME` does: the talk scene is the first scene and brings the managers.
        rig.Host.Scenes.LoadNow(nameof(Enums.Scenes.TalkScene));
        Assert.True(TalkLaunch.Prepare("SCR_TEST"));
        rig.Step();
        Assert.Equal(0.3f, VoiceManager.Instance!.volume.Voice, 3);
        Assert.Equal(0.6f, rig.Sound.volume.BGM, 3);
        Assert.Equal(0.8f, rig.Data.m_FeedSpeed, 3);
    }
}
