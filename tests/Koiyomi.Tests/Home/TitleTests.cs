/*
 * Runs the title screen in virtual time and checks how the opening movie, its skip button, the
 * title music and the voice follow one another. The movie either runs out by itself or is cut
 * short by a click or Enter, and m_isPushed tells a press that skips from one that starts the
 * game. The constructor opens the scene, so the times in the tests count from there.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Home;

public sealed class TitleTests : IDisposable
{
    private readonly HomeRig _rig = new();
    private SceneBackCtrl_top Title => _rig.H.Host.Scenes.FindObjectOfType<SceneBackCtrl_top>()!;
    private SoundManager Sound => SoundManager.Instance!;

    public TitleTests() => _rig.Open("TopScene");

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Compares the clip as well as asking for playback, so other music does not pass. TitleMusic
    /// counts from 1.
    /// </summary>
    private bool MusicIsTitle => Sound.BGMsource.IsPlaying && Sound.BGMsource.Clip == Sound.BGM[SceneBackCtrl_top.TitleMusic - 1];
    private string[] VoicesPlaying => Sound.VoiceSources.Where(s => s.IsPlaying).Select(s => s.Clip!.Name).ToArray();

    [Fact]
    public void The_movie_starts_after_half_a_second_under_its_skip_button_and_the_music_follows_it()
    {
        Assert.True(File.Exists(ContentLocation.PathOf(TopSceneBuilder.MovieFile)), "the generated opening movie");
        _rig.RunFor(0.45);
        Assert.False(Title.m_player!.IsPlaying);
        Assert.False(_rig.IsShown("Canvas/btn_Movie"));
        _rig.RunFor(0.1);
        Assert.True(Title.m_player.IsPlaying);
        Assert.True(_rig.IsShown("Canvas/btn_Movie"));
        // The music is due at 0.5 + 0.45 + 1.21 = 2.16 s. The runs so far add up to 2.11 s, just
        // short of it, and the next 0.15 s reaches 2.26 s.
        _rig.RunFor(0.45 + 1.21 - 0.1);
        Assert.False(MusicIsTitle);
        _rig.RunFor(0.15);
        Assert.True(MusicIsTitle);
    }

    [Fact]
    public void A_click_on_the_movie_skips_it_with_a_title_voice_and_the_music_at_once_and_the_next_click_starts()
    {
        _rig.RunFor(0.8);
        _rig.Tap("Canvas/btn_Movie");
        Assert.False(Title.m_player!.IsPlaying);
        Assert.False(_rig.IsShown("Canvas/btn_Movie"));
        Assert.True(MusicIsTitle);
        var voice = Assert.Single(VoicesPlaying);
        Assert.Contains(voice, SceneBackCtrl_top.TitleVoices);
        Assert.False(Title.m_isPushed);

        _rig.RunFor(2);
        Assert.False(Title.m_player.IsPlaying); // nothing starts the movie again
        _rig.Tap("Canvas/TapArea");
        Assert.True(Title.m_isPushed);
    }

    [Fact]
    public void Skipping_before_the_movie_has_begun_keeps_it_from_beginning_later()
    {
        _rig.RunFor(0.2);
        // Called directly because the skip button is not shown before the movie starts, and Tap
        // throws without a shown node.
        Title.TapMovie();
        _rig.RunFor(3);
        Assert.False(Title.m_player!.IsPlaying);
        Assert.False(_rig.IsShown("Canvas/btn_Movie"));
        Assert.True(MusicIsTitle);
    }

    [Fact]
    public void When_the_movie_ends_by_itself_one_of_the_four_calls_the_title()
    {
        var ends = 0.5 + Title.m_player!.Duration;
        _rig.RunFor(ends + 0.1);
        Assert.Null(Title.m_player.CurrentFrame); // the title picture shows again
        Assert.Empty(VoicesPlaying);
        // The 0.1 s from above carries over, so this lands 0.1 s past the voice's delay, while it
        // still sounds.
        _rig.RunFor(SceneBackCtrl_top.VoiceDelaySeconds);
        Assert.Contains(Assert.Single(VoicesPlaying), SceneBackCtrl_top.TitleVoices);
    }

    [Fact]
    public void Enter_skips_the_playing_movie_and_then_starts_the_game()
    {
        _rig.RunFor(0.8);
        _rig.Key(Key.Enter);
        Assert.False(Title.m_player!.IsPlaying);
        Assert.False(Title.m_isPushed);
        // With the movie gone, the same key now starts the game.
        _rig.Key(Key.Enter);
        Assert.True(Title.m_isPushed);
        Assert.True(_rig.H.Host.RunUntil(() => _rig.Active == "MyPageScene", 2));
    }
}
