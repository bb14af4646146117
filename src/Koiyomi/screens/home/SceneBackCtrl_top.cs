using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The title scene: the opening movie with the title music after it has begun, a blinking start prompt, and a
/// tap anywhere that blinks it fast and goes to the my page. A tap on the playing movie skips it with a voice.
/// When the movie ends by itself the title is called by one of the four voices, as the skip does.
/// </summary>
public sealed class SceneBackCtrl_top : Component
{
    public FadeLayerCtrl_com? m_LFade;
    public Node? m_PushStart;
    public bool m_isPushed;
    public MoviePlayer? m_player;
    public Node? m_btnMovie;
    public RoutineHandle? do_blink;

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
        do_blink = StartRoutine(ie_blink());
        DataManager.Instance?.FadeOUT(0, DataManager.SceneFadeSeconds);
        // The movie button only stands over a playing movie, so a click before it starts or after it ends starts the game.
        m_btnMovie?.SetActive(false);
        if (m_player != null) m_player.Finished += MovieEnded;
        _startMovie = StartRoutine(ie_StartMovie());
    }

    protected override void Update()
    {
        // Space and Enter do what a tap does (Alt+Enter is the full-screen key).
        var input = Game.Input;
        var alt = input.KeyIsDown(Key.AltLeft) || input.KeyIsDown(Key.AltRight);
        if (input.KeyWentDown(Key.Space) || (input.KeyWentDown(Key.Enter) && !alt)) TapArea();
    }

    public void Blink() => do_blink = StartRoutine(ie_blink());

    public IEnumerator ie_StartMovie()
    {
        yield return new WaitForSeconds(MovieDelaySeconds);
        if (m_player is { Bundle: not null } player)
        {
            player.Play();
            yield return new WaitUntil(() => player.IsPlaying || player.IsDestroyed);
            m_btnMovie?.SetActive(true);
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
        m_btnMovie?.SetActive(false);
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
        m_btnMovie?.SetActive(false);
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
