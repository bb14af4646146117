using Koiyomi.Engine;

namespace Koiyomi.Tests.Home;

/// <summary>The common menu's last entry ends the game the way closing the window does, saving first.</summary>
public class MenuQuitTests
{
    [Theory]
    [InlineData("a click")]
    [InlineData("Tab and Enter")]
    public void Quitting_from_the_menu_saves_the_progress_and_ends_the_game(string how)
    {
        using var rig = new HomeRig(6);
        rig.Open("MyPageScene");
        rig.RunFor(0.6);
        rig.Data.m_AvaterNo = 4; // chosen since the last save
        var commits = rig.H.Store.Commits;
        rig.Tap("Canvas/btn_Menu");
        rig.RunFor(0.3);

        if (how == "a click") rig.Tap("Canvas/L_Menu/Window/btn_Quit");
        else
        {
            for (var i = 0; i < 10 && rig.Ui.Focus.Focused?.Node.Name != "btn_Quit"; i++) rig.Key(Key.Tab);
            Assert.Equal("btn_Quit", rig.Ui.Focus.Focused?.Node.Name);
            rig.Key(Key.Enter);
        }

        Assert.True(rig.H.Host.QuitRequested, $"{how} on the quit entry did not end the game");
        Assert.Equal(commits + 1, rig.H.Store.Commits);
        Assert.Equal(4, rig.H.Store.GetInt("AVATERNO"));
    }
}
