namespace Koiyomi.ContentGen;

/// <summary>Builds the demo's pictures, sounds and bundles into a content folder. (Scaffold.)</summary>
public static class ContentGenerator
{
    /// <summary>Generates when the recipes changed since the last run; returns true when it generated.</summary>
    public static bool EnsureGenerated(string contentDir, string recipesDir, IProgress<(int done, int total, string what)>? progress = null) => false;
}
