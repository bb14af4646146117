namespace Koiyomi.Engine;

/// <summary>
/// The content folder (the game's packaged data folder): authored files such as Resources/ and tables/,
/// and the generated ones such as FireBase/ bundles.
/// </summary>
public static class ContentLocation
{
    /// <summary>The running host's content folder; by default the one beside the program.</summary>
    public static string Root
    {
        get => Game.State.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        set => Game.State.ContentRoot = Path.GetFullPath(value);
    }

    public static string PathOf(string relative) => Path.Combine(Root, relative.TrimStart('/', '\\'));
}
