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
        // The persistent scene starts after this one, so the saved progress is read before the lists are filled.
        if (dm.Store.HasKey(DataManager.Keys.AvaterNo)) dm.LoadData();
        dm.m_SelectChara = chara;
        dm.m_SelectEvent = story;
        if (from != null) dm.m_OldScene = from.Value;
    }
}
