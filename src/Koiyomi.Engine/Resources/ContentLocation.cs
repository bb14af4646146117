namespace Koiyomi.Engine;

/// <summary>
/// The content folder (the game's packaged data folder): authored files such as Resources/ and tables/,
/// and the generated ones such as FireBase/ bundles.
/// </summary>
public static class ContentLocation
{
    /// <summary>The content folder of hosts that were given none: the one beside the program, unless the program moved it.</summary>
    public static string DefaultRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The running host's content folder; by default <see cref="DefaultRoot"/>.</summary>
    public static string Root
    {
        get => Game.State.ContentRoot ?? DefaultRoot;
        set => Game.State.ContentRoot = Path.GetFullPath(value);
    }

    public static string PathOf(string relative) => Path.Combine(Root, relative.TrimStart('/', '\\'));
}
