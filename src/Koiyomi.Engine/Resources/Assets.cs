namespace Koiyomi.Engine;

/// <summary>The engine-wide request to release assets that nothing references any more.</summary>
public static class Assets
{
    /// <summary>Caches listen and drop what they hold.</summary>
    public static event Action? ReleaseRequested;

    public static int ReleaseCount { get; private set; }

    public static void ReleaseUnused()
    {
        ReleaseCount++;
        ReleaseRequested?.Invoke();
    }
}
