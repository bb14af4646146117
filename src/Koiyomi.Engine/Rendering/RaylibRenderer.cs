using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Koiyomi.Engine;

/// <summary>
/// Draws the canvas into a render texture of the canvas's own size, then shows it letterboxed in the
/// window; captures read that texture, so shots do not depend on the window's size. Textures hold
/// straight (not premultiplied) RGBA and are blended as such. The canvas is kept between frames: a frame
/// given as a <see cref="DrawList"/> is drawn again only where it changed, and only those parts of the
/// window are shown anew.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, ILayerRenderer, IRetainedRenderer
{
    private const int Quads = 0x0007;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly RenderTexture2D _target;
    /// <summary>What is drawn into now: the canvas, or one of the pictures a fade is made of.</summary>
    private RenderTexture2D _drawTarget;
    /// <summary>The offscreen layer of <see cref="FlatGroup"/>s; made when first needed.</summary>
    private RenderTexture2D? _layer;
    private bool _inLayer;
    private RectF _layerArea;
    private readonly Stack<RectF> _clips = new();
    /// <summary>What drawing is limited to besides the clips: the whole canvas, or the changed box being drawn again.</summary>
    private PixelRect _bound = PixelRect.Canvas;
    /// <summary>The scissor box last set (canvas or window pixels), none while scissoring is off.</summary>
    private PixelRect? _scissor;
    /// <summary>The canvas holds the last frame; false until one is drawn whole.</summary>
    private bool _canvasKept;
    /// <summary>The window shows the canvas as it is now; false after a resize or a loss, and at first.</summary>
    private bool _windowKept;
    private bool _presented;
    private bool _disposed;

    public RaylibRenderer()
    {
        _target = NewTarget() ?? default;
        _drawTarget = _target;
    }

    /// <summary>
    /// A canvas-sized picture to draw into, or none when the driver refuses one. It has colour alone: flat pictures
    /// are never depth-tested, and the depth buffer a render texture usually comes with would cost as much again.
    /// </summary>
    private static RenderTexture2D? NewTarget()
    {
        int w = (int)Canvas.Width, h = (int)Canvas.Height;
        // Made in the middle of a frame too (the first group to compose): what is queued belongs to the target bound now.
        Rlgl.DrawRenderBatchActive();
        var id = Rlgl.LoadFramebuffer();
        if (id == 0) return null;
        Rlgl.EnableFramebuffer(id);
        var colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = colour != 0 && Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            return null;
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    public bool IsHeadless => false;
    /// <summary>The colour of the bars around the canvas.</summary>
    public Color BarColor { get; set; } = Color.Black;
    public Letterbox Letterbox => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    public int QuadsThisFrame { get; private set; }

    private sealed class GpuTexture : IGpuTexture
    {
        public GpuTexture(Texture2D t) { Handle = t; }
        public Texture2D Handle { get; }
        private bool _gone;
        public void Dispose()
        {
            if (_gone) return;
            _gone = true;
            if (Raylib.IsWindowReady()) Raylib.UnloadTexture(Handle);
        }
    }

    public IGpuTexture? Upload(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return null;
        uint id;
        fixed (byte* p = rgba) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) { Log.Error($"texture upload failed ({width}x{height})"); return null; }
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Repeating would blend the opposite edge into a picture's border.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return new GpuTexture(tex);
    }

    public void Update(IGpuTexture texture, int x, int y, int width, int height, byte[] rgba)
    {
        if (texture is not GpuTexture g || rgba.Length < width * height * 4) return;
        fixed (byte* p = rgba) Rlgl.UpdateTexture(g.Handle.Id, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void BeginFrame(Color clear)
    {
        GpuRelease.Drain(this);
        _clips.Clear();
        _bound = PixelRect.Canvas;
        QuadsThisFrame = 0;
        _inLayer = false;
        _drawTarget = _target;
        Raylib.BeginTextureMode(_target);
        Scissor(null);
        Raylib.ClearBackground(ToRl(clear));
        // Mirrored sprites flip the winding, so nothing may be culled.
        Rlgl.DisableBackfaceCulling();
        StraightBlend();
    }

    /// <summary>
    /// Colour blends as straight alpha; the target's own alpha accumulates, so the canvas stays opaque and a
    /// layer cleared to nothing ends up holding its colours premultiplied by their coverage.
    /// </summary>
    private static void StraightBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private bool _layerRefused;

    /// <summary>Whether groups can be composed offscreen: true until the driver has refused a layer.</summary>
    public bool LayersAvailable => _layer != null || !_layerRefused;

    /// <summary>The layer, made when a group is first composed (a figure fading) and kept until the screen rests.</summary>
    private bool LayerReady()
    {
        if (_layer != null) return true;
        if (_layerRefused) return false;
        if (NewTarget() is not { } layer)
        {
            _layerRefused = true;
            Log.Error("no offscreen layer could be made; groups are drawn part by part");
            return false;
        }
        _layer = layer;
        return true;
    }

    /// <summary>
    /// Lets the layer go (a canvas's worth of memory) while nothing is composed; the next group to compose makes it
    /// again. A still screen composes nothing: its figures are drawn once into the canvas.
    /// </summary>
    public void ReleaseLayer()
    {
        if (_inLayer || _layer is not { } layer) return;
        UnloadTarget(layer);
        _layer = null;
    }

    /// <summary>Frees a target made by <see cref="NewTarget"/>; its texture's name may be given to the next one, so the filter set for it is forgotten.</summary>
    private void UnloadTarget(RenderTexture2D target)
    {
        _filters.Remove(target.Texture.Id);
        Raylib.UnloadRenderTexture(target);
    }

    public bool BeginLayer(RectF area)
    {
        if (_inLayer || area.W <= 0 || area.H <= 0 || !LayerReady()) return false;
        _inLayer = true;
        _layerArea = area;
        Raylib.EndBlendMode();
        // Both targets are the canvas's size: the scissor box means the same in either.
        Raylib.BeginTextureMode(_layer!.Value);
        // Only the area is cleared and laid on: a figure costs its own size, not the canvas's. The clear reaches a
        // little further, so that filtering at the area's edge never picks up what an earlier group left.
        PushClip(new RectF(area.X - 2, area.Y - 2, area.W + 4, area.H + 4));
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        PopClip();
        Rlgl.DisableBackfaceCulling();
        StraightBlend();
        ApplyClip();
        return true;
    }

    public void EndLayer(float opacity)
    {
        if (!_inLayer || _layer is not { } layer) return;
        _inLayer = false;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(_drawTarget);
        Rlgl.DisableBackfaceCulling();
        // The layer holds premultiplied colour: laid on with its opacity as a premultiplied picture.
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        ApplyClip();
        var o = (byte)MathF.Round(Math.Clamp(opacity, 0f, 1f) * 255);
        QuadsThisFrame++;
        Rlgl.SetTexture(layer.Texture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(o, o, o, o);
        // Render textures are stored bottom-up: the canvas's top is the texture's last row.
        var a = _layerArea;
        float U(float x) => (x + Canvas.Width / 2f) / Canvas.Width;
        float V(float y) => (y + Canvas.Height / 2f) / Canvas.Height;
        Vertex(new Vector2(a.X, a.Top), U(a.X), V(a.Top));
        Vertex(new Vector2(a.X, a.Y), U(a.X), V(a.Y));
        Vertex(new Vector2(a.Right, a.Y), U(a.Right), V(a.Y));
        Vertex(new Vector2(a.Right, a.Top), U(a.Right), V(a.Top));
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        StraightBlend();
    }

    public void DrawQuad(Texture? texture, RectF src, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color tint)
    {
        uint id;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (texture != null && texture.GetGpu(this) is GpuTexture g)
        {
            id = g.Handle.Id;
            u0 = src.X / texture.Width; u1 = src.Right / texture.Width;
            v0 = src.Y / texture.Height; v1 = src.Top / texture.Height;
        }
        else if (texture != null) return; // a picture that could not be uploaded draws nothing, not a white box
        else id = Rlgl.GetTextureIdDefault();

        var c = ToRl(tint);
        QuadsThisFrame++;
        Rlgl.SetTexture(id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(tl, u0, v0);
        Vertex(bl, u0, v1);
        Vertex(br, u1, v1);
        Vertex(tr, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 canvas, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(canvas.X + Canvas.Width / 2f, Canvas.Height / 2f - canvas.Y);
    }

    public void PushClip(RectF canvasRect)
    {
        var r = _clips.Count > 0 ? Intersect(_clips.Peek(), canvasRect) : canvasRect;
        _clips.Push(r);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        ApplyClip();
    }

    internal static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.X, b.X); var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.Right, b.Right); var y1 = MathF.Min(a.Top, b.Top);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void ApplyClip()
    {
        var box = _bound;
        if (_clips.Count > 0) box = box.Within(PixelRect.Around(_clips.Peek()));
        Scissor(box == PixelRect.Canvas ? null : box);
    }

    /// <summary>Sets the scissor box; setting it ends the batch drawn so far, so an unchanged box is left alone.</summary>
    private void Scissor(PixelRect? box)
    {
        if (box == _scissor) return;
        _scissor = box;
        if (box is { } b) Raylib.BeginScissorMode(b.X, b.Y, b.W, b.H);
        else Raylib.EndScissorMode();
    }

    public void EndFrame()
    {
        FinishCanvas();
        _canvasKept = true;
        ShowWindow(null);
    }

    private void FinishCanvas()
    {
        if (_inLayer) EndLayer(1f);
        _clips.Clear();
        _bound = PixelRect.Canvas;
        Scissor(null);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _presented = true;
    }

    /// <summary>The window no longer shows the canvas (resized, uncovered): the next frame shows it whole.</summary>
    public void InvalidateWindow() => _windowKept = false;

    /// <summary>Seconds between whole windows shown while frames change only parts of it.</summary>
    public const double WholeWindowEvery = 2.0;
    private double _wholeShownAt;

    /// <summary>Whether changed parts of the window may be shown on their own; off, every frame shows the whole window.</summary>
    public bool ShowChangedPartsOnly { get; set; } = true;

    /// <summary>Whether the canvas is drawn again only where a frame changed; off, every frame is drawn whole.</summary>
    public bool DrawChangedPartsOnly { get; set; } = true;

    /// <summary>Frames may be given as changes to the last one: the canvas holds it, or a fade can bring it up to date.</summary>
    public bool KeepsCanvas => (_canvasKept || _canvasBehind) && DrawChangedPartsOnly;

    public void DrawFrame(DrawList frame, DamageRegion damage, int fadingPiece = -1)
    {
        GpuRelease.Drain(this);
        QuadsThisFrame = 0;
        _lastFrame = frame;
        if (DrawChangedPartsOnly && fadingPiece >= 0 && ShowFade(frame, fadingPiece, damage)) return;
        EndFade();
        _canvasBehind = false;
        if (!(_canvasKept && DrawChangedPartsOnly) && !damage.IsWhole) { damage = new DamageRegion(); damage.AddWholeCanvas(); }
        if (!damage.IsEmpty)
        {
            DrawInto(_target, frame, damage.Boxes);
            _canvasKept = true;
        }
        ShowWindow(damage);
    }

    /// <summary>Draws a frame into a canvas-sized target within the given boxes (see <see cref="Redraw"/>).</summary>
    private void DrawInto(RenderTexture2D target, DrawList frame, IEnumerable<PixelRect> boxes, int piece = -1, float pieceOpacity = 0f)
    {
        _inLayer = false;
        _clips.Clear();
        _drawTarget = target;
        Raylib.BeginTextureMode(target);
        Scissor(null);
        Rlgl.DisableBackfaceCulling();
        StraightBlend();
        foreach (var box in boxes) Redraw(frame, box, piece, pieceOpacity);
        FinishCanvas();
        _drawTarget = _target;
    }

    /// <summary>Draws the frame again within one box of the canvas: cleared, then every piece that reaches into it, in order.</summary>
    /// <param name="piece">A piece drawn with another opacity (none when that is 0); -1 for none.</param>
    private void Redraw(DrawList frame, PixelRect box, int piece = -1, float pieceOpacity = 0f)
    {
        _bound = box;
        _clips.Clear();
        ApplyClip();
        var items = frame.Items;
        // Under an opaque background that fills the box, clearing it first would only be painted over.
        var first = FirstPieceIn(frame, box);
        if (first < 0 || first == piece || !items[first].Covers(box)) Raylib.ClearBackground(ToRl(frame.ClearColor));
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (i == piece)
            {
                if (pieceOpacity <= 0f) { i += Math.Max(1, item.Span) - 1; continue; }
                if (item.Kind == DrawItemKind.Quad) item = item with { Tint = item.Tint with { A = pieceOpacity } };
            }
            if (!item.Box.Overlaps(box))
            {
                if (item.Kind == DrawItemKind.BeginLayer) i += item.Span - 1;
                continue;
            }
            _clips.Clear();
            if (item.Clip != DrawItem.WholeCanvas) _clips.Push(item.Clip);
            switch (item.Kind)
            {
                case DrawItemKind.Quad:
                    ApplyClip();
                    DrawQuad(item.Texture, item.Src, item.BL, item.BR, item.TR, item.TL, item.Tint);
                    break;
                case DrawItemKind.BeginLayer:
                    if (!BeginLayer(item.Src)) i += item.Span - 2; // no layer after all: its parts are drawn directly
                    break;
                case DrawItemKind.EndLayer:
                    EndLayer(piece >= 0 && i == piece + items[piece].Span - 1 ? pieceOpacity : item.Tint.A);
                    break;
            }
        }
        _clips.Clear();
        _bound = PixelRect.Canvas;
    }

    private static int FirstPieceIn(DrawList frame, PixelRect box)
    {
        foreach (var i in frame.Pieces)
            if (frame.Items[i].Box.Overlaps(box)) return i;
        return -1;
    }

    /// <summary>
    /// Shows the canvas in the window: the changed boxes only where the window already shows the rest, else the
    /// whole canvas letterboxed between its bars.
    /// </summary>
    private void ShowWindow(DamageRegion? changed)
    {
        // Without a compositor, a window that was covered for a moment loses those pixels and the window library
        // does not say so: the whole window is shown now and then, so that such a loss heals while frames go on.
        var healDue = Raylib.GetTime() - _wholeShownAt > WholeWindowEvery;
        var partsOnly = PartsCanBeShown() && changed is { IsWhole: false } && !(healDue && !changed.IsEmpty);
        if (partsOnly && changed!.IsEmpty) { Raylib.PollInputEvents(); return; }
        ShowInWindow(partsOnly ? changed!.Boxes : null, lb => DrawCanvasSized(_target.Texture, lb));
    }

    /// <summary>Whether the window shows the canvas as it was and can be sent parts of it on their own now.</summary>
    private bool PartsCanBeShown() =>
        _windowKept && ShowChangedPartsOnly && WindowCopy.Available && WindowCopy.Fits(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>
    /// Draws into the window and shows it: within the given canvas boxes only, each sent on its own while the back
    /// buffer keeps the rest; or, with no boxes, the whole window between its bars, swapped in as the window library
    /// does it (what the back buffer holds afterwards does not matter, since a later frame draws there only the parts
    /// it shows).
    /// </summary>
    private void ShowInWindow(IReadOnlyList<PixelRect>? boxes, Action<Letterbox> draw)
    {
        var (winW, winH) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var lb = Letterbox;
        Raylib.BeginDrawing();
        Scissor(null);
        if (boxes == null)
        {
            Raylib.ClearBackground(ToRl(BarColor));
            draw(lb);
            Raylib.EndDrawing();
            _windowKept = true;
            _wholeShownAt = Raylib.GetTime();
            return;
        }
        var shown = new List<PixelRect>(boxes.Count);
        foreach (var box in boxes)
        {
            var w = WindowPixels(lb, box);
            if (w.IsEmpty) continue;
            Scissor(w);
            draw(lb);
            shown.Add(w);
        }
        Scissor(null);
        Rlgl.DrawRenderBatchActive();
        foreach (var w in shown) WindowCopy.Show(w, winW, winH);
        Raylib.PollInputEvents();
    }

    /// <summary>Draws a canvas-sized render texture over the canvas's place in the window.</summary>
    private void DrawCanvasSized(Texture2D texture, Letterbox lb)
    {
        if (!_presented) return;
        FilterFor(texture, lb);
        // Render textures are stored bottom-up: a negative source height turns them upright.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, Canvas.Width, -Canvas.Height),
            new Rectangle(lb.OffsetX, lb.OffsetY, lb.Width, lb.Height), Vector2.Zero, 0f, RlColor.White);
    }

    private readonly Dictionary<uint, TextureFilter> _filters = new();

    /// <summary>
    /// A canvas-sized picture shown in the window at one window pixel a canvas pixel is sampled at its pixels' centres:
    /// the nearest pixel is then exactly what filtering would give, at a fraction of the cost in a software rasteriser.
    /// </summary>
    private void FilterFor(Texture2D t, Letterbox lb)
    {
        var wanted = lb.Scale == 1f && lb.OffsetX == MathF.Floor(lb.OffsetX) && lb.OffsetY == MathF.Floor(lb.OffsetY)
            ? TextureFilter.Point : TextureFilter.Bilinear;
        if (_filters.TryGetValue(t.Id, out var f) && f == wanted) return;
        Raylib.SetTextureFilter(t, wanted);
        _filters[t.Id] = wanted;
    }

    /// <summary>The window pixels that show a box of the canvas, with a pixel more on each side for the filtering.</summary>
    private static PixelRect WindowPixels(Letterbox lb, PixelRect box)
    {
        var canvasArea = PixelRect.FromEdges((int)MathF.Floor(lb.OffsetX), (int)MathF.Floor(lb.OffsetY),
            (int)MathF.Ceiling(lb.OffsetX + lb.Width), (int)MathF.Ceiling(lb.OffsetY + lb.Height));
        return PixelRect.FromEdges(
            (int)MathF.Floor(lb.OffsetX + box.X * lb.Scale) - 1, (int)MathF.Floor(lb.OffsetY + box.Y * lb.Scale) - 1,
            (int)MathF.Ceiling(lb.OffsetX + box.Right * lb.Scale) + 1, (int)MathF.Ceiling(lb.OffsetY + box.Bottom * lb.Scale) + 1)
            .Within(canvasArea);
    }

    public (int width, int height, byte[] rgba)? Capture()
    {
        if (!_presented || _disposed) return null;
        CatchUpCanvas();
        var img = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(ref img);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return (img.Width, img.Height, bytes);
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static RlColor ToRl(Color c) =>
        new((byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255), (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255),
            (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255), (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        GpuRelease.Drain(this);
        GpuRelease.Forget(this);
        if (!Raylib.IsWindowReady()) return;
        UnloadTarget(_target);
        if (_layer is { } layer) UnloadTarget(layer);
        DisposeFade();
    }
}
