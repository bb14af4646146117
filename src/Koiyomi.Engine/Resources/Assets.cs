namespace Koiyomi.Engine;

/// <summary>The request to let go of what nothing shows any more.</summary>
public static class Assets
{
    /// <summary>Caches listen and drop what they keep only for a later request; they free nothing themselves.</summary>
    public static event Action? ReleaseRequested;

    public static int ReleaseCount { get; private set; }

    /// <summary>
    /// Each live scene of the running host lets go of the pictures none of its parts shows (the last holder frees a
    /// picture), and the caches drop their spare holds. Call it between steps of work, as with
    /// <see cref="SceneAssets.LetGoUnshown"/>.
    /// </summary>
    public static void ReleaseUnused()
    {
        ReleaseCount++;
        if (Game.Current is { } host)
            foreach (var scene in host.Scenes.LiveScenes()) scene.Assets.LetGoUnshown();
        ReleaseRequested?.Invoke();
    }
}
