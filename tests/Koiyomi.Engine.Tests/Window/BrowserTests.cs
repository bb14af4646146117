/*
 * Checks which addresses BrowserOpener hands to the system and how it reports failure, without
 * starting a browser. The constructor swaps the static Launch delegate for one that records the
 * start information and clears the shared log; Dispose puts the saved delegate back.
 */
using System.Diagnostics;

namespace Koiyomi.Engine.Tests.Window;

public class BrowserTests : IDisposable
{
    private readonly List<ProcessStartInfo> _launched = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real launcher and not
    /// the recorder.
    /// </summary>
    private readonly Func<ProcessStartInfo, bool> _saved = BrowserOpener.Launch;

    public BrowserTests()
    {
        BrowserOpener.Launch = psi => { _launched.Add(psi); return true; };
        Log.Memory.Clear();
    }

    public void Dispose() => BrowserOpener.Launch = _saved;

    /// <summary>
    /// Refused are other schemes, a missing scheme or host, white space, and a leading dash, which
    /// a program could read as an option.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("-x")]
    [InlineData("--new-window=http://example.com")]
    [InlineData("javascript:alert(1)")]
    [InlineData("example.com")]
    [InlineData("http://")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--flag")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_a_web_address_is_refused_with_a_log_line(string? address)
    {
        Assert.False(BrowserOpener.Open(address));
        Assert.Empty(_launched);
        Assert.Single(Log.Memory.Texts(LogLevel.Error), t => t.StartsWith("browser: refused"));
    }

    [Theory]
    [InlineData("https://example.com/privacy?lang=ja&x=1")]
    [InlineData("http://example.org/")]
    public void Web_address_goes_to_the_opener_as_one_argument_without_a_shell(string address)
    {
        Assert.True(BrowserOpener.Open(address));
        var psi = Assert.Single(_launched);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { address }, psi.ArgumentList);
        // ArgumentList passes the address on unsplit, with its ? and & intact. Arguments must stay
        // empty, as Process.Start rejects a start that sets both.
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void Opener_that_fails_to_start_is_reported_not_thrown()
    {
        // Replaces the recorder with the exception Process.Start throws when the program cannot be
        // found.
        BrowserOpener.Launch = _ => throw new System.ComponentModel.Win32Exception("no such file");
        Assert.False(BrowserOpener.Open("https://example.com/"));
        Assert.Contains(Log.Memory.Texts(LogLevel.Error), t => t.Contains("could not open https://example.com/"));
    }
}
