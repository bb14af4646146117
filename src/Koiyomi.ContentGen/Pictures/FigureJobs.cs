/*
 * Turns each figure recipe into a deferred job: the pictures are fetched and encoded only when the
 * job's action runs, then stored as entries of that figure's bundle.
 */
using System.Text;
using Koiyomi.ContentGen.Paint;

namespace Koiyomi.ContentGen.Pictures;

/// <summary>One face bundle per figure: base_image.png, eyemou.png and pattern.json.</summary>
internal static class FigureJobs
{
    public static string BundleName(string figure) => "face/" + figure.ToLowerInvariant();

    public static IEnumerable<ContentGenerator.Job> Make(Recipes recipes, Output output, Func<string, FigureArt> art) =>
        recipes.Figures.Select(f => new ContentGenerator.Job("figure " + f.Name, () =>
        {
            // One fetch serves the three entries, so the body, sheet and pattern belong together.
            var a = art(f.Name);
            var bundle = BundleName(f.Name);
            output.Entry(bundle, "base_image.png", Draw.Png(a.Body));
            output.Entry(bundle, "eyemou.png", Draw.Png(a.Sheet));
            output.Entry(bundle, "pattern.json", Encoding.UTF8.GetBytes(a.Pattern));
        }));
}
