using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Opening the story screen directly: the selection and the scene it is entered from.</summary>
public static class StoryLaunch
{
    /// <summary>Call after the story scene was built and before its first frame.</summary>
    public static void Prepare(Enums.Scenes? from, Enums.Character chara, Enums.Event story)
    {
        if (!DataManager.Exists)
        {
            Log.Error("The story screen can't be prepared: there is no DataManager.");
            return;
        }
        var dm = DataManager.Instance!;
        dm.m_SelectChara = chara;
        dm.m_SelectEvent = story;
        if (from != null) dm.m_OldScene = from.Value;
    }
}
