using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The title scene: the opening movie with the title music after it has begun, then the title with a blinking
/// start prompt, and a tap anywhere that blinks it fast and goes to the my page. The movie's first frame stands
/// from the first moment, so the finished title never shows before the movie; a tap or key while it stands, or
/// while the movie plays, skips to the title with a voice. When the movie ends by itself the title is called by
/// one of the four voices, as the skip does.
/// </summary>
public sealed class SceneBackCtrl_top : Component
{
    public FadeLayerCtrl_com? m_LFade;
    public Node? m_PushStart;
    public bool m_isPushed;
    public MoviePlayer? m_player;
    public Node? m_btnMovie;
    public RoutineHandle? do_blink;
    /// <summary>The movie's first frame, over the title until the movie has played or been skipped.</summary>
    public Node? m_MovieStill;

    public const float BlinkSeconds = 0.3f, FastBlinkSeconds = 0.05f;
    public const float MovieDelaySeconds = 0.5f, MusicDelaySeconds = 0.45f, MusicDelayMoreSeconds = 1.21f, VoiceDelaySeconds = 0.5f;
    public const int TitleMusic = 1;
    /// <summary>The voices of the title call, by the random index 0 to 3.</summary>
    public static readonly string[] TitleVoices = { "yuzu", "zenji", "kouki", "rensuke" };

    private RoutineHandle? _startMovie;

    protected override void Start()
    {
        if (DataManager.Instance is { } dm && m_LFade != null)
        {
            dm.SetActiveFadeL(m_LFade.rect);
            m_LFade.Node.SetActive(true);
        }
        DataManager.Instance?.FadeOUT(0, DataManager.SceneFadeSeconds);
        // While the movie is to come or plays, its button takes the clicks and keys: they skip it. The prompt
        // belongs to the title and comes with it.
        var movie = m_player is { Bundle: not null };
        m_btnMovie?.SetActive(movie);
        m_MovieStill?.SetActive(movie);
        if (movie) m_PushStart?.SetActive(false);
        else ShowTitle();
        if (m_player != null) m_player.Finished += MovieEnded;
        _startMovie = StartRoutine(ie_StartMovie());
    }

    private bool MovieToSkip => m_btnMovie is { ActiveSelf: true };

    /// <summary>The movie is over: the title shows with its blinking prompt.</summary>
    private void ShowTitle()
    {
        m_btnMovie?.SetActive(false);
        m_MovieStill?.SetActive(false);
        if (!m_isPushed && do_blink == null) do_blink = StartRoutine(ie_blink());
    }

    protected override void Update()
    {
        // Space and Enter do what a tap does (Alt+Enter is the full-screen key): skip the movie while it is to
        // come or plays (Escape too), else start.
        var input = Game.Input;
        var alt = input.KeyIsDown(Key.AltLeft) || input.KeyIsDown(Key.AltRight);
        var tap = input.KeyWentDown(Key.Space) || (input.KeyWentDown(Key.Enter) && !alt);
        if (MovieToSkip) { if (tap || input.KeyWentDown(Key.Escape)) TapMovie(); }
        else if (tap) TapArea();
    }

    public void Blink() => do_blink = StartRoutine(ie_blink());

    public IEnumerator ie_StartMovie()
    {
        yield return new WaitForSeconds(MovieDelaySeconds);
        if (m_player is { Bundle: not null } player)
        {
            player.Play();
            yield return new WaitUntil(() => player.IsPlaying || player.IsDestroyed);
        }
        yield return new WaitForSeconds(MusicDelaySeconds);
        yield return new WaitForSeconds(MusicDelayMoreSeconds);
        SoundManager.Instance?.PlayBGM(TitleMusic, 1);
    }

    /// <summary>Skips the movie: a voice calls the title and its music starts at once.</summary>
    public void TapMovie()
    {
        // The start routine would otherwise start the movie or its music again after the skip.
        StopRoutine(_startMovie);
        _startMovie = null;
        m_player?.Stop();
        var sm = SoundManager.Instance;
        sm?.StopBGM();
        sm?.PlayVoice(TitleVoices[Random.Shared.Next(TitleVoices.Length)], 1);
        sm?.PlayBGM(TitleMusic, 1);
        ShowTitle();
    }

    public void RandomVoice() => StartRoutine(ie_randomVoice());

    public IEnumerator ie_randomVoice()
    {
        yield return new WaitForSeconds(VoiceDelaySeconds);
        SoundManager.Instance?.PlayVoice(TitleVoices[Random.Shared.Next(TitleVoices.Length)], 1);
    }

    private void MovieEnded()
    {
        m_player?.Stop();
        ShowTitle();
        RandomVoice();
    }

    public void TapArea()
    {
        if (m_isPushed) return;
        m_isPushed = true;
        StartRoutine(ie_tapArea());
    }

    public IEnumerator ie_blink()
    {
        while (true)
        {
            m_PushStart?.SetActive(false);
            yield return new WaitForSeconds(BlinkSeconds);
            m_PushStart?.SetActive(true);
            yield return new WaitForSeconds(BlinkSeconds);
        }
    }

    public IEnumerator ie_tapArea()
    {
        StopRoutine(do_blink);
        do_blink = null;
        m_PushStart?.SetActive(true);
        for (var i = 0; i < 4; i++)
        {
            m_PushStart?.SetActive(false);
            yield return new WaitForSeconds(FastBlinkSeconds);
            m_PushStart?.SetActive(true);
            yield return new WaitForSeconds(FastBlinkSeconds);
        }
        if (DataManager.Instance is not { } dm) yield break;
        dm.m_NowScene = Enums.Scenes.MyPageScene;
        dm.StartRoutine(dm.ie_ChangeScene(Enums.Scenes.MyPageScene));
    }
}
