using SkiaSharp;

namespace Koiyomi.Engine;

/// <summary>A picture's pixels, uploaded to the renderer on first draw.</summary>
public sealed class Texture : IDisposable
{
    private byte[]? _rgba;
    private IGpuTexture? _gpu;
    private bool _dirty = true;

    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        Width = width; Height = height; _rgba = rgba; Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixel data, RGBA rows from the top (kept for updates, dropped once uploaded when not needed).</summary>
    public byte[]? Pixels => _rgba;
    /// <summary>Keep the CPU copy after upload (glyph atlases that grow).</summary>
    public bool KeepPixels { get; set; }
    public bool IsDisposed { get; private set; }

    public IGpuTexture? GetGpu(IRenderer r)
    {
        if (IsDisposed || r.IsHeadless) return null;
        if (_gpu == null && _rgba != null)
        {
            _gpu = r.Upload(Width, Height, _rgba);
            _dirty = false;
            if (!KeepPixels) _rgba = null;
        }
        else if (_dirty && _gpu != null && _rgba != null)
        {
            r.Update(_gpu, 0, 0, Width, Height, _rgba);
            _dirty = false;
        }
        return _gpu;
    }

    public void MarkDirty() { _dirty = true; Game.MarkDirty(); }

    /// <summary>Decodes PNG or JPEG bytes; none when they do not decode.</summary>
    public static Texture? Decode(byte[] data, string name = "")
    {
        try
        {
            using var bmp = SKBitmap.Decode(data);
            if (bmp == null) return null;
            using var rgba = bmp.ColorType == SKColorType.Rgba8888 && bmp.AlphaType == SKAlphaType.Unpremul
                ? bmp.Copy()
                : ConvertToRgba(bmp);
            return new Texture(rgba.Width, rgba.Height, rgba.Bytes, name);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static SKBitmap ConvertToRgba(SKBitmap src)
    {
        var dst = new SKBitmap(new SKImageInfo(src.Width, src.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(dst);
        canvas.Clear(SKColors.Transparent);
        canvas.DrawBitmap(src, 0, 0);
        return dst;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _gpu?.Dispose();
        _gpu = null;
        _rgba = null;
    }
}
