using SkiaSharp;

namespace Koiyomi.Engine;

/// <summary>A captured canvas: RGBA rows from the top, with the measurements tests and tools ask of it.</summary>
public sealed class Screenshot
{
    public Screenshot(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("pixel data does not match the size");
        Width = width; Height = height; Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>The renderer's last presented canvas, or none (headless runs draw nothing).</summary>
    public static Screenshot? Take(IRenderer renderer) =>
        renderer.Capture() is { } c ? new Screenshot(c.width, c.height, c.rgba) : null;

    /// <summary>Captures and writes a PNG; false (with a log line) when there is nothing to capture or the file can't be written.</summary>
    public static bool Save(IRenderer renderer, string path)
    {
        var shot = Take(renderer);
        if (shot == null) { Log.Error($"screenshot {path}: nothing to capture"); return false; }
        return shot.SavePng(path);
    }

    public byte[] EncodePng()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var img = SKImage.FromPixelCopy(info, Rgba, Width * 4);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public bool SavePng(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            SafeFile.WriteBytes(path, EncodePng());
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"screenshot {path} could not be written: {e.Message}");
            return false;
        }
    }

    public Color Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Every pixel within the tolerance (0..255 per channel) of the first one: a blank or one-colour shot.</summary>
    public bool IsOneColour(int tolerance = 2)
    {
        for (var i = 4; i < Width * Height * 4; i += 4)
            for (var ch = 0; ch < 4; ch++)
                if (Math.Abs(Rgba[i + ch] - Rgba[ch]) > tolerance) return false;
        return true;
    }

    /// <summary>The mean colour of a pixel rectangle (top-left origin), clipped to the picture.</summary>
    public Color MeanColour(int x, int y, int width, int height)
    {
        int x0 = Math.Clamp(x, 0, Width), y0 = Math.Clamp(y, 0, Height);
        int x1 = Math.Clamp(x + width, 0, Width), y1 = Math.Clamp(y + height, 0, Height);
        double r = 0, g = 0, b = 0, a = 0; long n = 0;
        for (var yy = y0; yy < y1; yy++)
        for (var xx = x0; xx < x1; xx++)
        {
            var i = (yy * Width + xx) * 4;
            r += Rgba[i]; g += Rgba[i + 1]; b += Rgba[i + 2]; a += Rgba[i + 3]; n++;
        }
        if (n == 0) return Color.Clear;
        return new Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255), (float)(a / n / 255));
    }

    /// <summary>The mean colour of a canvas rectangle (canvas units, y up, centre origin) on a canvas-sized shot.</summary>
    public Color MeanColour(RectF canvasRect)
    {
        var sx = Width / Canvas.Width; var sy = Height / Canvas.Height;
        var x = (int)MathF.Round((canvasRect.X + Canvas.Width / 2) * sx);
        var y = (int)MathF.Round((Canvas.Height / 2 - canvasRect.Top) * sy);
        return MeanColour(x, y, (int)MathF.Round(canvasRect.W * sx), (int)MathF.Round(canvasRect.H * sy));
    }
}
