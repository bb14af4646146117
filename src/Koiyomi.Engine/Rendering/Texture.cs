using SkiaSharp;

namespace Koiyomi.Engine;

/// <summary>A picture's pixels, uploaded to the renderer on first draw.</summary>
public sealed class Texture : IDisposable
{
    private byte[]? _rgba;
    // A white picture kept as its alpha alone (a glyph atlas): a quarter of the memory, made RGBA only to upload.
    private byte[]? _coverage;
    private IGpuTexture? _gpu;
    // The renderer whose context holds _gpu: a handle from a closed window means nothing to the next one.
    private IRenderer? _gpuOwner;
    private bool _dirty = true;
    // The part changed since the last upload; the whole picture when there is no region.
    private (int x0, int y0, int x1, int y1)? _dirtyRegion;
    private byte[] _regionScratch = Array.Empty<byte>();

    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        Width = width; Height = height; _rgba = rgba; Name = name;
    }

    private Texture(int width, int height, string name) { Width = width; Height = height; Name = name; }

    /// <summary>
    /// A white picture whose alpha is given, one byte a pixel, and kept as such: the array is the picture's own, so
    /// changes to it show once marked with <see cref="MarkDirty(int, int, int, int)"/>.
    /// </summary>
    /// <param name="regionsFillNewRoom">See <see cref="RegionsFillNewRoom"/>.</param>
    public static Texture Coverage(int width, int height, byte[] alpha, string name = "", bool regionsFillNewRoom = false) =>
        new(width, height, name) { _coverage = alpha, KeepPixels = true, RegionsFillNewRoom = regionsFillNewRoom };

    private bool HasPixels => _rgba != null || _coverage != null;

    // Encoded picture whose pixels are made on first need: a headless run that never draws or reads a
    // background never pays for decoding it.
    private byte[]? _encoded;
    // Or the file it is read from again then, so that pictures a screen may never show cost no memory meanwhile.
    private string? _encodedFile;
    private readonly object _decodeGate = new();

    private Texture(int width, int height, string name, byte[]? encoded, string? encodedFile = null)
    {
        Width = width; Height = height; Name = name; _encoded = encoded; _encodedFile = encodedFile;
    }

    /// <summary>
    /// A texture of PNG or JPEG bytes whose size is read now and whose pixels are decoded when first drawn or
    /// read; none when the bytes are no picture.
    /// </summary>
    public static Texture? DecodeOnDemand(byte[] data, string name = "") => DecodeOnDemand(data, name, out _);

    /// <inheritdoc cref="DecodeOnDemand(byte[], string)"/>
    /// <param name="why">Why there is no texture: no picture, or one too large to take.</param>
    public static Texture? DecodeOnDemand(byte[] data, string name, out string? why)
    {
        if (Measure(data, out why, out var opaque) is not var (w, h)) return null;
        return new Texture(w, h, name, data) { IsOpaque = opaque };
    }

    /// <summary>
    /// A texture of a picture file whose bytes, <paramref name="data"/>, were just read: its size is taken from them
    /// now, and the file is read again when the pixels are first needed. None when the bytes are no picture.
    /// </summary>
    public static Texture? DecodeFileOnDemand(byte[] data, string path, string name, out string? why)
    {
        if (Measure(data, out why, out var opaque) is not var (w, h)) return null;
        return new Texture(w, h, name, null, path) { IsOpaque = opaque };
    }

    /// <summary>
    /// A picture may have at most this many pixels on a side, and this many in all (32 MB of pixels): several times
    /// what the canvas shows even full screen, and small enough that the few a stage holds at once fit in memory.
    /// </summary>
    public const int MaxSide = 4096;
    public const long MaxPixels = 8L << 20;

    /// <summary>
    /// The picture's size from its header, or none with the reason: no picture, or larger than any canvas
    /// needs. A few bytes can describe a picture of gigabytes, so the size is checked before anything is decoded.
    /// </summary>
    public static (int width, int height)? Measure(byte[] data, out string? why) => Measure(data, out why, out _);

    private static (int width, int height)? Measure(byte[] data, out string? why, out bool opaque)
    {
        using var codec = OpenCodec(data, out why);
        opaque = codec?.Info.AlphaType == SKAlphaType.Opaque;
        return codec == null ? null : (codec.Info.Width, codec.Info.Height);
    }

    /// <summary>A decoder of the bytes once their header names a picture of a size that may be taken; none with the reason.</summary>
    private static SKCodec? OpenCodec(byte[] data, out string? why)
    {
        why = null;
        SKCodec? codec = null;
        try
        {
            codec = SKCodec.Create(new SKMemoryStream(data));
            if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0) why = "it is not a PNG or JPEG picture";
            else if (codec.Info.Width > MaxSide || codec.Info.Height > MaxSide || (long)codec.Info.Width * codec.Info.Height > MaxPixels)
                why = $"it is {codec.Info.Width} × {codec.Info.Height} pixels, larger than a picture may be ({MaxSide} a side, {MaxPixels >> 20} M pixels in all)";
        }
        catch (Exception)
        {
            why = "it is not a PNG or JPEG picture";
        }
        if (why == null) return codec;
        codec?.Dispose();
        return null;
    }

    /// <summary>Every pixel is opaque, as its file says (a JPEG, a PNG without alpha): what lies under it never shows.</summary>
    public bool IsOpaque { get; init; }

    /// <summary>False while the pixels of an on-demand texture have not been made yet.</summary>
    public bool IsDecoded => Volatile.Read(ref _encoded) == null && Volatile.Read(ref _encodedFile) == null;

    private void EnsureDecoded()
    {
        if (IsDecoded) return;
        lock (_decodeGate)
        {
            if (IsDecoded) return;
            var encoded = _encoded ?? SafeFile.ReadBytes(_encodedFile!, SafeFile.BinaryLimit, out _);
            var full = encoded == null ? null : Decode(encoded, Name);
            if (full == null || full.Width != Width || full.Height != Height)
            {
                Log.Error($"Picture {Name}: its data couldn't be {(encoded == null ? "read again" : "decoded")}; it shows as empty.");
                _rgba = new byte[Width * Height * 4];
            }
            else _rgba = full._rgba;
            Volatile.Write(ref _encoded, null);
            Volatile.Write(ref _encodedFile, null);
        }
    }

    /// <summary>
    /// The pixels for reading once, without keeping them: a picture still encoded is decoded into a copy and stays
    /// encoded (a caller that keeps a cut of it needs the rest no more). Null when they can't be made.
    /// </summary>
    public byte[]? ReadPixelsOnce()
    {
        if (IsDecoded) return Pixels;
        var encoded = Volatile.Read(ref _encoded);
        var file = Volatile.Read(ref _encodedFile);
        if (encoded == null && file != null) encoded = SafeFile.ReadBytes(file, SafeFile.BinaryLimit, out _);
        var full = encoded == null ? null : Decode(encoded, Name);
        return full != null && full.Width == Width && full.Height == Height ? full._rgba : Pixels;
    }

    /// <summary>
    /// Lets decoded pixels go for good, when nothing will draw or read the picture whole again (a cut of it is drawn
    /// instead). A picture that keeps its pixels, or has none in memory, is left as it is.
    /// </summary>
    public void ForgetPixels()
    {
        if (KeepPixels || !IsDecoded || _rgba == null) return;
        ProcessMemory.LetGo(_rgba.Length);
        _rgba = null;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixel data, RGBA rows from the top (kept for updates, dropped once uploaded when not needed).</summary>
    /// <remarks>For a <see cref="Coverage"/> picture, an RGBA copy made when asked.</remarks>
    public byte[]? Pixels { get { EnsureDecoded(); return _coverage is { } a ? Expand(a, 0, 0, Width, Height, new byte[Width * Height * 4]) : _rgba; } }
    /// <summary>Keep the CPU copy after upload (glyph atlases that grow).</summary>
    public bool KeepPixels { get; set; }
    public bool IsDisposed { get; private set; }

    public IGpuTexture? GetGpu(IRenderer r)
    {
        if (IsDisposed || r.IsHeadless) return null;
        EnsureDecoded();
        if (_gpu != null && !ReferenceEquals(_gpuOwner, r))
        {
            // Uploaded by a renderer that is gone; its context took the handle with it.
            _gpu = null;
            if (!HasPixels) return null;
        }
        if (_gpu == null && HasPixels)
        {
            WithWholeRgba(rgba => _gpu = r.Upload(Width, Height, rgba));
            _gpuOwner = r;
            if (!KeepPixels && _rgba != null)
            {
                ProcessMemory.LetGo(_rgba.Length);
                _rgba = null;
            }
        }
        else if (_dirty && _gpu != null && HasPixels)
        {
            if (_dirtyRegion is (int x0, int y0, int x1, int y1) && (x1 - x0) * (y1 - y0) < Width * Height)
                r.Update(_gpu, x0, y0, x1 - x0, y1 - y0, CopyRegion(x0, y0, x1 - x0, y1 - y0));
            else
                WithWholeRgba(rgba => r.Update(_gpu, 0, 0, Width, Height, rgba));
        }
        _dirty = false;
        _dirtyRegion = null;
        return _gpu;
    }

    /// <summary>
    /// Changes whenever pixels that may already be on the canvas change, so that what was drawn from the picture is
    /// drawn again.
    /// </summary>
    public int ContentVersion { get; private set; }

    /// <summary>
    /// Changed rectangles only ever fill room nothing has been drawn from yet (a glyph atlas adding characters), so
    /// what is on the canvas stays right.
    /// </summary>
    public bool RegionsFillNewRoom { get; init; }

    /// <summary>The whole picture changed.</summary>
    public void MarkDirty()
    {
        ContentVersion++;
        _dirty = true;
        _dirtyRegion = null;
        Game.MarkDirty();
    }

    /// <summary>
    /// Only a rectangle changed (pixels from the top-left); the next upload sends the box around every rectangle
    /// marked since the last one, so a glyph atlas adding a character does not resend the whole sheet.
    /// </summary>
    public void MarkDirty(int x, int y, int width, int height)
    {
        int x0 = Math.Clamp(x, 0, Width), y0 = Math.Clamp(y, 0, Height);
        int x1 = Math.Clamp(x + width, 0, Width), y1 = Math.Clamp(y + height, 0, Height);
        if (x1 <= x0 || y1 <= y0) return;
        if (!RegionsFillNewRoom) ContentVersion++;
        if (!_dirty) _dirtyRegion = (x0, y0, x1, y1);
        else if (_dirtyRegion is (int a0, int b0, int a1, int b1))
            _dirtyRegion = (Math.Min(a0, x0), Math.Min(b0, y0), Math.Max(a1, x1), Math.Max(b1, y1));
        // else: the whole picture is already due
        _dirty = true;
        Game.MarkDirty();
    }

    /// <summary>
    /// Hands the whole picture as RGBA to an upload; a coverage picture makes a copy for it that is not kept (whole
    /// uploads of an atlas are rare: when it is made, grows or starts over).
    /// </summary>
    private void WithWholeRgba(Action<byte[]> use) =>
        use(_coverage is { } a ? Expand(a, 0, 0, Width, Height, new byte[Width * Height * 4]) : _rgba!);

    /// <summary>A rectangle of a coverage picture as white RGBA rows.</summary>
    private byte[] Expand(byte[] alpha, int x, int y, int w, int h, byte[] into)
    {
        for (var row = 0; row < h; row++)
        {
            var src = (y + row) * Width + x;
            var dst = row * w * 4;
            for (var col = 0; col < w; col++, dst += 4)
            {
                into[dst] = 255; into[dst + 1] = 255; into[dst + 2] = 255;
                into[dst + 3] = alpha[src + col];
            }
        }
        return into;
    }

    private byte[] CopyRegion(int x, int y, int w, int h)
    {
        var size = w * h * 4;
        if (_regionScratch.Length < size) _regionScratch = new byte[size];
        if (_coverage is { } a) return Expand(a, x, y, w, h, _regionScratch);
        for (var row = 0; row < h; row++)
            Buffer.BlockCopy(_rgba!, ((y + row) * Width + x) * 4, _regionScratch, row * w * 4, w * 4);
        return _regionScratch;
    }

    /// <summary>Decodes PNG or JPEG bytes; none when they do not decode.</summary>
    public static Texture? Decode(byte[] data, string name = "") => Decode(data, name, out _);

    /// <inheritdoc cref="Decode(byte[], string)"/>
    /// <param name="why">Why there is no texture: no picture, or one too large to take.</param>
    public static Texture? Decode(byte[] data, string name, out string? why)
    {
        using var codec = OpenCodec(data, out why);
        if (codec == null) return null;
        try
        {
            // Decoded straight into the array the texture keeps, as unpremultiplied RGBA: no native bitmap and no
            // converted copy of it, which left the C heap holding a picture's worth of pages per decode.
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = GC.AllocateUninitializedArray<byte>(info.BytesSize);
            SKCodecResult result;
            unsafe
            {
                fixed (byte* p = pixels) result = codec.GetPixels(info, (IntPtr)p);
            }
            // A cut-off file still shows what it has, the rest left transparent.
            if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) { why = "its data couldn't be decoded"; return null; }
            return new Texture(info.Width, info.Height, pixels, name) { IsOpaque = codec.Info.AlphaType == SKAlphaType.Opaque };
        }
        catch (Exception)
        {
            why = "its data couldn't be decoded";
            return null;
        }
    }

    /// <summary>The picture this one was made from (a cut of it, say), or none: showing this one keeps that one held.</summary>
    public Texture? Source { get; private set; }

    private List<Texture>? _derived;

    /// <summary>Makes <paramref name="made"/> a picture made from this one, freed when this one is.</summary>
    public void Derive(Texture made)
    {
        made.Source = this;
        lock (this) (_derived ??= new()).Add(made);
    }

    // How many scenes hold the picture (see SceneAssets); the last to let go frees it. Hosts on other threads may
    // share a cached picture, so the count is kept atomically.
    private int _holders;

    internal void AddHolder() => Interlocked.Increment(ref _holders);

    internal void DropHolder()
    {
        if (Interlocked.Decrement(ref _holders) == 0) Dispose();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        List<Texture>? derived;
        lock (this) { derived = _derived; _derived = null; }
        if (derived != null) foreach (var d in derived) d.Dispose();
        GpuRelease.Queue(_gpu, _gpuOwner);
        _gpu = null;
        _gpuOwner = null;
        _rgba = null;
        _coverage = null;
        _encoded = null;
        _encodedFile = null;
        GC.SuppressFinalize(this);
    }

    // A picture nobody holds any more still owns GPU memory; hand it to the renderer to free on its own thread.
    ~Texture() => GpuRelease.Queue(_gpu, _gpuOwner);
}
