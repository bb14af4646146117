using Koiyomi.Engine;
using SkiaSharp;

namespace Koiyomi;

/// <summary>
/// While the window opens (about a tenth of a second spent in the window and graphics libraries), a second thread
/// reads the local time zone and starts the picture library (whose start reads the folders of system fonts) by
/// decoding a small picture, so that the log's first line and the first screen's pictures do not wait for that on
/// the main thread (there the picture library made the first scene take about 70 ms instead of 20).
/// </summary>
internal static class StartupWarmUp
{
    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "warm-up" };
        // The caller's context does not flow: nothing here belongs to the game's host or its log.
        thread.UnsafeStart();
    }

    private static void Run()
    {
        try
        {
            _ = DateTime.Now;
            using var pixel = new SKBitmap(1, 1);
            using var png = pixel.Encode(SKEncodedImageFormat.Png, 100);
            _ = Texture.Decode(png.ToArray())?.Pixels;
        }
        catch (Exception)
        {
            // Only a head start: whatever fails here fails again, and is told, where the game uses it.
        }
    }
}
