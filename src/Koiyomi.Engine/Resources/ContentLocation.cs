namespace Koiyomi.Engine;

/// <summary>
/// The content folder (the game's packaged data folder): authored files such as Resources/ and tables/,
/// and the generated ones such as FireBase/ bundles.
/// </summary>
public static class ContentLocation
{
    private static string? _root;

    public static string Root
    {
        get => _root ?? Path.Combine(AppContext.BaseDirectory, "content");
        set => _root = Path.GetFullPath(value);
    }

    public static string PathOf(string relative) => Path.Combine(Root, relative.TrimStart('/', '\\'));
}
