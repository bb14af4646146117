/*
 * Supplies an empty sequence, so movies add nothing to the job list.
 */
namespace Koiyomi.ContentGen.Pictures;

internal static class MovieJobs
{
    public static IEnumerable<ContentGenerator.Job> Make(Recipes recipes, Output output, Func<string, FigureArt>? art = null) => Array.Empty<ContentGenerator.Job>();
}
