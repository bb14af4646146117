/*
 * Covers the two halves of a direct start into the story screen. Command-line arguments become
 * either options or an error message, and a prepared selection together with saved progress then
 * has to reach the episode list. The second half depends on order: the store is set before the
 * host exists, and the selection is made after the scene is loaded but before the first step.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Story;

/// <summary>Opening the story screen straight from the command line, as writers and tests do.</summary>
public sealed class StoryLaunchTests
{
    /// <summary>
    /// A null error marks arguments that must be accepted. None is a member of the scene enum but
    /// is still refused as a place to come from.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene", "StoryScene", "--from", "TalkScene", "--chara", "kouki", "--event", "works" }, null)]
    [InlineData(new[] { "--from", "MyPageScene" }, "--from goes with --scene StoryScene")]
    [InlineData(new[] { "--scene", "StoryScene", "--from", "Story" }, "--from takes a scene name")]
    [InlineData(new[] { "--scene", "StoryScene", "--from", "None" }, "--from takes a scene name")]
    public void From_names_a_scene_and_goes_with_the_story_screen(string[] args, string? error)
    {
        var (options, message) = AppOptions.Parse(args, shot: false);
        if (error == null)
        {
            Assert.Equal((Enums.Scenes.TalkScene, Enums.Character.Kouki, Enums.Event.Works), (options!.From, options.Chara, options.Event));
            return;
        }
        Assert.Null(options);
        Assert.StartsWith(error, message);
    }

    [Fact]
    public void A_progress_file_is_read_before_the_first_list_is_filled()
    {
        var records = DataManager.DefaultCharaData();
        var kouki = records.First(c => c.m_Num == Enums.Character.Kouki);
        kouki.m_Point = 650;
        kouki.m_StoryDatas[0].m_StatusList[0] = (int)Enums.Status.Open;
        kouki.m_StoryDatas[0].m_StatusList[1] = (int)Enums.Status.New;
        // Has to be in place before the scenes load, since the list is expected to show these
        // points and marks.
        KeyValueStore.Current = DataManager.StoreWithProgress(DataManager.BuildCharaDataText(records));
        using var host = new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput());
        // The store is static, so it is replaced even when an assertion fails, or later tests
        // would start with this progress.
        try
        {
            SceneRegistry.RegisterAll(host.Scenes);
            host.Scenes.LoadNow(nameof(Enums.Scenes.StoryScene));
            StoryLaunch.Prepare(Enums.Scenes.MyPageScene, Enums.Character.Kouki, Enums.Event.Normal);
            host.Step();
            var main = StoryManager.Instance!.m_LCharMain!.GetComponent<LCharMainBackCtrl_story>()!;
            Assert.Equal("650pt", main.m_txtPoint!.text);
            // Only the first two entries were set above; the third is locked by the default data.
            Assert.Equal(new[] { "read", "new", "lock" }, main.m_EpisodeBtns[..3].Select(b => StoryRig.Marks(b.Node)));
        }
        finally { KeyValueStore.Current = new MemoryKeyValueStore(); }
    }
}
