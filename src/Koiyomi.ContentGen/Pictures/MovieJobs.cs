/*
 * Renders the opening movie as one text entry holding frame rate and count, plus numbered JPEG
 * frames in jobs of twelve. Make yields the jobs, which share a title backdrop painted when one
 * first needs it. Frame works out each picture from that backdrop and the frame number alone, so
 * the jobs can run in any order.
 */
using System.Text;
using Koiyomi.ContentGen.Paint;
using SkiaSharp;

namespace Koiyomi.ContentGen.Pictures;

/// <summary>The opening movie: petals falling over the title art while the title fades in.</summary>
internal static class MovieJobs
{
    public const string Bundle = "movie/opening";
    public const int Fps = 24;
    public const int Frames = 120;
    public const int W = 360, H = 640;

    public static IEnumerable<ContentGenerator.Job> Make(Recipes recipes, Output output, Func<string, FigureArt> art)
    {
        // This mode lets one thread paint the backdrop while other frame jobs wait for the same
        // bitmap.
        var backdrop = new Lazy<SKBitmap>(() => UiPainter.TitleArt(art, W, H), LazyThreadSafetyMode.ExecutionAndPublication);
        yield return new("movie info", () => output.Entry(Bundle, "movie.txt", Encoding.UTF8.GetBytes($"fps={Fps}\nframes={Frames}\n")));
        for (var start = 0; start < Frames; start += 12)
        {
            // The job runs later, when the shared loop variable has moved on, so it needs its own
            // copy.
            var first = start;
            yield return new($"movie frames {first}", () =>
            {
                for (var f = first; f < Math.Min(first + 12, Frames); f++)
                {
                    using var frame = Frame(backdrop.Value, f);
                    output.Entry(Bundle, $"frame_{f:0000}.jpg", Draw.Jpeg(frame, 85));
                }
            });
        }
    }

    public static SKBitmap Frame(SKBitmap backdrop, int f)
    {
        var t = f / (float)Fps;
        var bmp = Draw.NewBitmap(W, H);
        using var c = new SKCanvas(bmp);
        // A slow push in on the art.
        var zoom = 1.08f - 0.08f * (f / (float)(Frames - 1));
        var sw = W / zoom;
        var sh = H / zoom;
        using (var img = SKImage.FromBitmap(backdrop))
            c.DrawImage(img, new SKRect((W - sw) / 2, (H - sh) / 2, (W + sw) / 2, (H + sh) / 2), new SKRect(0, 0, W, H), new SKSamplingOptions(SKFilterMode.Linear), null);
        // Petals: each has its own fall speed, drift and spin, all from its index.
        for (var i = 0; i < 46; i++)
        {
            // Reseeding by petal index gives a petal the same values in every frame; adding or
            // reordering draws below changes its path.
            var rng = new Random(9000 + i);
            var x0 = (float)rng.NextDouble() * W;
            var speed = 50 + (float)rng.NextDouble() * 70;
            var phase = (float)rng.NextDouble() * MathF.PI * 2;
            var y = ((float)rng.NextDouble() * (H + 80) + speed * t) % (H + 80) - 40;
            var x = x0 + 26 * MathF.Sin(t * 1.3f + phase) + 20 * t;
            // C#'s % keeps the sign, so a petal swayed left past zero is lifted first: x = -26
            // becomes 374, then 354. The result stays within -20 to W + 20.
            x = ((x % (W + 40)) + W + 40) % (W + 40) - 20;
            var r = 4 + (float)rng.NextDouble() * 6;
            Draw.Petal(c, x, y, r, (phase * 57 + t * 90 * (i % 2 == 0 ? 1 : -1)) % 360, Pastel.Alpha(Pastel.Hex("#f9bfd0"), 0.9f));
        }
        // A milky white at the start clears, then the title fades in.
        var lettering = Math.Clamp((t - 1.5f) / 2f, 0, 1);
        UiPainter.TitleLettering(c, VoiceSmooth(lettering), W);
        // The white runs from 0.85 to nothing at 1.2 seconds, before the lettering starts at 1.5;
        // that is complete at 3.5, frame 84.
        var cover = 0.85f * (1 - Math.Clamp(t / 1.2f, 0, 1));
        if (cover > 0)
        {
            using var white = Draw.Fill(Pastel.Alpha(Pastel.Hex("#fff8f4"), cover));
            c.DrawRect(0, 0, W, H, white);
        }
        return bmp;
    }

    private static float VoiceSmooth(float x) => x * x * (3 - 2 * x);
}
