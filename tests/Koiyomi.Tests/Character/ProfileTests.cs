/*
 * Drives the profile layer of the character scene through CharacterRig, which builds its own
 * content folder and a headless host. Tests either open the scene with nobody chosen and call
 * ShowLSelectOne, which shows the person in the manager's m_SelectChara, or open it with a love
 * interest, whose profile then appears by itself. Clicks and key presses go through the rig to the
 * real nodes, and results are read from the profile component, the voice sources and DataManager.
 * Each test has a fresh rig, because xUnit creates the class anew for every test.
 */
using System.Numerics;
using Koiyomi.Engine;
using static Koiyomi.CharacterManager;

namespace Koiyomi.Tests.Character;

/// <summary>The profile layer: its picture, voice buttons and read button, the sample voices and the way into the story.</summary>
[Collection(ProcessWide.Name)]
public sealed class ProfileTests : IDisposable
{
    private readonly CharacterRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private Node VoiceButton(int n) => _rig.Profile.m_SampleVoiceBtnGroup!.FindChild($"btnVoice{n}")!;

    private string[] Playing() => _rig.Voices.VoiceSources.Where(s => s.IsPlaying).Select(s => s.Clip!.Name).ToArray();

    /// <summary>
    /// Yuzu, person 3, is no love interest: m_SelectChar becomes -1 and the read button is hidden.
    /// Picture widths identify the person, for example 20 + 2 = 22 for Rensuke.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 220, true)]
    [InlineData(1, 1, -220, true)]
    [InlineData(2, 2, 220, true)]
    [InlineData(3, -1, 220, false)]
    public void Each_person_s_profile_has_its_picture_its_voice_buttons_side_and_a_read_button_for_love_interests_only(
        int person, int selectChar, float voicesX, bool read)
    {
        _rig.Open(Enums.Character.None);
        _rig.Manager.m_SelectChara = (Chara)person;
        _rig.Manager.ShowLSelectOne();
        var p = _rig.Profile;
        Assert.Equal(selectChar, p.m_SelectChar);
        Assert.Equal(new Vector3(voicesX, -110, 0), p.m_SampleVoiceBtnGroup!.LocalPosition);
        Assert.Equal(CharacterRig.ProfileWidth(person), p.m_imgProfile!.Sprite!.Rect.W);
        Assert.Equal(read, p.m_btnRead!.ActiveSelf);
        Assert.Equal($"名前{person}", p.m_txtName!.text);
    }

    /// <summary>
    /// The rig's voice table also lists "yuzu", which must not turn up here. Both sides are sorted,
    /// so the order of loading is not checked.
    /// </summary>
    [Fact]
    public void The_scene_s_voice_player_holds_the_sample_voices_only()
    {
        _rig.Open(Enums.Character.None);
        var names = _rig.Voices.m_Voice.Select(v => v.m_AudioName).ToArray();
        Assert.Equal(CharacterRig.Members.SelectMany(m => Enumerable.Range(1, CharacterSceneBuilder.SampleVoices).Select(n => $"{m}_{n}")).OrderBy(n => n),
            names.OrderBy(n => n));
    }

    [Fact]
    public void A_voice_button_stops_the_voice_playing_and_plays_the_front_person_s_sample_and_going_back_stops_it()
    {
        _rig.Open(Enums.Character.None);
        // No person is set here, so the profile is that of Yuzu, who starts in front.
        _rig.Manager.ShowLSelectOne();
        _rig.App.Step();
        _rig.Click(VoiceButton(2));
        Assert.Equal(new[] { "Yuzu_2" }, Playing());
        _rig.Click(VoiceButton(3));
        // Comparing the whole list also proves that Yuzu_2 has stopped.
        Assert.Equal(new[] { "Yuzu_3" }, Playing());

        _rig.Click(_rig.Manager.m_LSelectOne!.FindChild("btnClose")!);
        Assert.False(_rig.Manager.m_LSelectOne.ActiveSelf);
        Assert.Empty(Playing());
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    public void Escape_and_backspace_close_the_profile_and_stay_on_the_screen(Key key)
    {
        _rig.Open(Enums.Character.Rensuke);
        Assert.True(_rig.Manager.m_LSelectOne!.ActiveSelf);
        _rig.App.Press(key);
        Assert.False(_rig.Manager.m_LSelectOne.ActiveSelf);
        // The extra run gives a scene change time to happen, so a key press that also left the
        // screen would be noticed.
        _rig.App.RunFor(1.2);
        Assert.Equal(nameof(Enums.Scenes.CharacterScene), _rig.App.Host.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void The_read_button_opens_the_person_s_main_story_once()
    {
        _rig.Open(Enums.Character.None);
        // Works is set beforehand so that the Normal expected below can only come from the read
        // button.
        _rig.Data.m_SelectEvent = Enums.Event.Works;
        _rig.Manager.m_SelectChara = Chara.Rensuke;
        _rig.Manager.ShowLSelectOne();
        _rig.App.Step();
        _rig.Click(_rig.Profile.m_btnRead!);
        // The second click falls while the change of scene is under way and must not disturb what
        // the first one stored.
        _rig.Click(_rig.Profile.m_btnRead!);
        Assert.Equal((Enums.Scenes.CharacterScene, Enums.Character.Rensuke, Enums.Event.Normal),
            (_rig.Data.m_OldScene, _rig.Data.m_SelectChara, _rig.Data.m_SelectEvent));
        Assert.True(_rig.App.Host.RunUntil(() => _rig.App.Host.Scenes.ActiveScene?.Name == nameof(Enums.Scenes.StoryScene), 2));
        // The story screen opens on that person's main story.
        _rig.App.Step(2);
        Assert.True(StoryManager.Instance!.m_LCharMain!.ActiveSelf);
        Assert.Equal(Enums.Character.Rensuke, _rig.Data.m_SelectChara);
    }
}
