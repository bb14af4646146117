/*
 * Returns an empty array, not null, so AddRange accepts it without a check.
 */
namespace Koiyomi.ContentGen.Sound;

internal static class VoiceJobs
{
    public static IEnumerable<ContentGenerator.Job> Make(Recipes recipes, Output output, Func<string, Koiyomi.ContentGen.Pictures.FigureArt>? art = null) => Array.Empty<ContentGenerator.Job>();
}
