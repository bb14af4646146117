using Koiyomi.ContentGen.Paint;

namespace Koiyomi.ContentGen.Pictures;

/// <summary>The "stl" bundle (one JPEG per still) and a thumbnail of each under Pictures/Thumbnails.</summary>
internal static class StillJobs
{
    public static IEnumerable<ContentGenerator.Job> Make(Recipes recipes, Output output, Func<string, FigureArt> art) =>
        recipes.Stills.Select(r => new ContentGenerator.Job("still " + r.Name, () =>
        {
            var partner = r.Scene == "closeup" ? PartnerFigure(recipes, r.Person) : null;
            using var bmp = StillPainter.Paint(r, partner == null ? null : art(partner));
            output.Entry("stl", r.Name + ".jpg", Draw.Jpeg(bmp));
            using var thumb = StillPainter.Thumbnail(bmp);
            output.File($"Pictures/Thumbnails/{r.Name}.png", Draw.Png(thumb));
        }));

    /// <summary>Close-ups show the partner in casual clothes when there are some, else in uniform.</summary>
    private static string? PartnerFigure(Recipes recipes, string person) =>
        recipes.Figures.Where(f => f.Look.Person == person).OrderByDescending(f => f.Outfit).Select(f => f.Name).FirstOrDefault();
}
