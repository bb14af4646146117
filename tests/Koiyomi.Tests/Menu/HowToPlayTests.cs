/*
 * Checks the how-to-play text in two ways: that the text constant mentions each listed key, and
 * that the text, once opened on the support screen, is no taller than the box that holds it.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Menu;

/// <summary>The support screen's how-to-play page: every key the game answers to, all of it on the card.</summary>
public sealed class HowToPlayTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("Space")]
    [InlineData("Enter")]
    [InlineData("Esc")]
    [InlineData("右クリック")]
    [InlineData("ホイール")]
    [InlineData("PageUp")]
    [InlineData("PageDown")]
    [InlineData("H・")]
    [InlineData("中クリック")]
    [InlineData("Ctrl")]
    [InlineData("Tab：")]
    [InlineData("1〜9")]
    [InlineData("↑↓")]
    [InlineData("Shift+Tab")]
    [InlineData("←→")]
    [InlineData("Backspace")]
    [InlineData("F11")]
    [InlineData("Alt+Enter")]
    public void The_page_names_the_key(string key) => Assert.Contains(key, SupportSceneBuilder.TutorialText);

    [Fact]
    public void All_of_it_fits_on_the_card_above_its_close_button()
    {
        var back = _rig.Support(Enums.Menu.Support);
        back.TapBtnTutrial();
        _rig.Step();
        var body = back.m_LTutrial!.DescendantsAndSelf().First(n => n.Name == "txtBody");
        var text = body.GetComponent<Text>()!;
        var rect = body.LocalRect;
        // The height is worked out for the box's own width, since wrapping decides how many lines
        // the text takes.
        Assert.True(text.PreferredHeight(rect.W) <= rect.H, $"the text needs {text.PreferredHeight(rect.W):0} of {rect.H:0}");
    }
}
