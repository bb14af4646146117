/*
 * Pairs each background recipe with a job whose delegate paints the scene, encodes it and hands
 * the bytes to the output, so painting waits until the delegate is invoked.
 */
using Koiyomi.ContentGen.Paint;

namespace Koiyomi.ContentGen.Pictures;

/// <summary>The "bg" bundle: one JPEG per background.</summary>
internal static class BackgroundJobs
{
    public static IEnumerable<ContentGenerator.Job> Make(Recipes recipes, Output output) =>
        recipes.Backgrounds.Select(b => new ContentGenerator.Job("background " + b.Name, () =>
        {
            using var bmp = BackgroundPainter.Paint(b.Scene, b.Time, b.Seed);
            output.Entry("bg", b.Name + ".jpg", Draw.Jpeg(bmp));
        }));
}
