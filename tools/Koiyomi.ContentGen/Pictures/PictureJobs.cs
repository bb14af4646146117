/*
 * Yields no jobs whatever the recipes hold; callers can still enumerate it.
 */
namespace Koiyomi.ContentGen.Pictures;

internal static class PictureJobs
{
    public static IEnumerable<ContentGenerator.Job> Make(Recipes recipes, Output output, Func<string, FigureArt>? art = null) => Array.Empty<ContentGenerator.Job>();
}
