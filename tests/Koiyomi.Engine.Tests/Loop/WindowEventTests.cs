/*
 * Drives a GameHost frame by frame with scripted input and notes the events it raises, in order,
 * in one list. A test sets the focus, the minimised state or the close request, calls Step so that
 * the host can notice it, and then checks the list. Closing can be reached by a close request and
 * by Quit, and must still be heard once.
 */
namespace Koiyomi.Engine.Tests.Loop;

/// <summary>What happens to the window reaches the game as the host's events, whatever the input is, and the game ends in one place.</summary>
public sealed class WindowEventTests : IDisposable
{
    private readonly ScriptedInput _input = new();
    private readonly GameHost _host;
    private readonly List<string> _heard = new();

    public WindowEventTests()
    {
        _host = new GameHost(new VirtualClock(), new NullRenderer(), _input, new HostState());
        _host.FocusLost += () => _heard.Add("focus lost");
        _host.FocusGained += () => _heard.Add("focus gained");
        _host.Minimized += () => _heard.Add("minimised");
        _host.Restored += () => _heard.Add("restored");
        _host.Closing += () => _heard.Add("closing");
        // This frame runs with the listeners attached, so an event raised by it would show up as
        // one too many. The table's rows rely on the window counting as focused and not minimised
        // from here on.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, (bool focus, bool minimised)[], string[]> Changes => new()
    {
        { "nothing", new[] { (true, false), (true, false) }, Array.Empty<string>() },
        { "away and back", new[] { (false, false), (false, false), (true, false) }, new[] { "focus lost", "focus gained" } },
        { "minimised and restored", new[] { (false, true), (false, true), (true, false) }, new[] { "focus lost", "minimised", "focus gained", "restored" } },
        { "away twice", new[] { (false, false), (true, false), (false, false) }, new[] { "focus lost", "focus gained", "focus lost" } },
    };

    [Theory, MemberData(nameof(Changes))]
    public void Each_change_of_the_window_is_told_once(string what, (bool focus, bool minimised)[] frames, string[] expected)
    {
        foreach (var (focus, minimised) in frames)
        {
            _input.HasFocus = focus;
            _input.IsMinimized = minimised;
            _host.Step();
        }
        // Order counts as well as number: the focus is lost before the minimising is told, and
        // gained before the restoring.
        Assert.True(expected.SequenceEqual(_heard), $"{what}: heard {string.Join(", ", _heard)}");
    }

    [Fact]
    public void A_close_reported_on_many_frames_and_a_quit_as_well_end_the_game_once()
    {
        // The request stays set, so both steps see it, and Quit comes on top.
        _input.CloseRequested = true;
        _host.Step(); _host.Step();
        _host.Quit();
        Assert.True(_host.QuitRequested);
        Assert.Equal(new[] { "closing" }, _heard);
    }

    [Fact]
    public void A_listener_that_fails_is_logged_and_the_others_still_hear_the_end()
    {
        var saved = false;
        using var host = new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput(), new HostState());
        // The failing listener is added first: raising the event as one plain delegate call would
        // stop at its exception and not reach the second.
        host.Closing += () => throw new IOException("disk full");
        host.Closing += () => saved = true;
        host.Quit();
        Assert.True(saved);
        Assert.Single(host.State.LogMemory.Texts(), t => t.Contains("closing handler failed: disk full"));
    }
}
