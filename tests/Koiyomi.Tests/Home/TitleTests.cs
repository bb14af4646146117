/*
 * Checks how the title scene gets from its opening movie to the title picture, and what a click or
 * key does at each stage. xunit builds a new instance for each test and each theory row, so the
 * constructor opens TopScene on a fresh HomeRig and Dispose gives it up. Times count from that
 * opening: the movie is due at 0.5 s and the music, if nobody skips, at 0.5 + 0.45 + 1.21 = 2.16
 * s.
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
    /// TitleMusic counts from 1 and the BGM list from 0, hence the - 1. The source must also be
    /// playing, not merely hold the clip.
    /// </summary>
    private bool MusicIsTitle => Sound.BGMsource.IsPlaying && Sound.BGMsource.Clip == Sound.BGM[SceneBackCtrl_top.TitleMusic - 1];
    private string[] VoicesPlaying => Sound.VoiceSources.Where(s => s.IsPlaying).Select(s => s.Clip!.Name).ToArray();

    [Fact]
    public void The_movie_starts_after_half_a_second_under_its_skip_button_and_the_music_follows_it()
    {
        Assert.True(File.Exists(ContentLocation.PathOf(TopSceneBuilder.MovieFile)), "the generated opening movie");
        _rig.RunFor(0.45);
        Assert.False(Title.m_player!.IsPlaying);
        // Until the movie shows, its first frame stands over the title and its button takes the clicks.
        Assert.True(_rig.IsShown("Canvas/btn_Movie"));
        Assert.True(_rig.IsShown("Canvas/MovieStill"));
        Assert.False(_rig.IsShown("Canvas/PushStart"));
        _rig.RunFor(0.1);
        Assert.True(Title.m_player.IsPlaying);
        Assert.True(_rig.IsShown("Canvas/btn_Movie"));
        // This brings the clock to 0.45 + 0.1 + 1.56 = 2.11 s, 0.05 s short of the music; the 0.15
        // s that follow lead to 2.26 s.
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

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(0.2, false)]
    [InlineData(0.2, true)]
    [InlineData(1.0, false)]
    public void A_click_or_key_before_or_during_the_movie_skips_to_the_title_and_never_starts_the_game(double after, bool byKey)
    {
        _rig.RunFor(after);
        if (byKey) _rig.Key(Key.Space);
        else _rig.Tap("Canvas/btn_Movie");
        Assert.False(Title.m_isPushed);
        // Three seconds pass both the movie's start at 0.5 s and the music's time at 2.16 s, so a
        // start left pending by the skip would show here.
        _rig.RunFor(3);
        Assert.False(Title.m_player!.IsPlaying);
        Assert.False(_rig.IsShown("Canvas/btn_Movie"));
        Assert.False(_rig.IsShown("Canvas/MovieStill"));
        Assert.True(MusicIsTitle);
        Assert.False(Title.m_isPushed);
        Assert.Equal("TopScene", _rig.Active);
    }

    [Fact]
    public void The_first_frame_that_stands_before_the_movie_is_the_movies_own()
    {
        var still = _rig.Shown("Canvas/MovieStill").GetComponent<Image>()!.Sprite!;
        Assert.Equal(MoviePlayer.FrameEntry(0), still.Name + ".jpg");
    }

    [Fact]
    public void The_prompt_stays_off_the_movie_and_blinks_once_the_title_shows()
    {
        var seen = false;
        var ends = 0.5 + Title.m_player!.Duration;
        while (_rig.H.Time < ends - 0.05)
        {
            // Looking after each single step catches a prompt that shows for one frame only; the
            // loop ends 0.05 s early to stay clear of the movie's last moment.
            _rig.H.Step();
            seen |= _rig.IsShown("Canvas/PushStart");
        }
        Assert.False(seen);
        // A blinking prompt may be dark at any given moment, so this waits up to 1 s for it.
        Assert.True(_rig.H.Host.RunUntil(() => _rig.IsShown("Canvas/PushStart"), 1));
    }

    [Fact]
    public void When_the_movie_ends_by_itself_one_of_the_four_calls_the_title()
    {
        var ends = 0.5 + Title.m_player!.Duration;
        _rig.RunFor(ends + 0.1);
        Assert.Null(Title.m_player.CurrentFrame); // the title picture shows again
        // The voice is still waiting out VoiceDelaySeconds; running that whole delay next lands
        // 0.1 s past its moment.
        Assert.Empty(VoicesPlaying);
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
        _rig.Key(Key.Enter);
        Assert.True(Title.m_isPushed);
        Assert.True(_rig.H.Host.RunUntil(() => _rig.Active == "MyPageScene", 2));
    }
}
