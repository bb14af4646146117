using Raylib_cs;

namespace Koiyomi.Engine;

/// <summary>
/// Fades of one piece over a picture that stays as it is (a background crossing into the next, a window fading in).
/// Everything else drawn over and under the piece is affine in its opacity, so the frame at opacity a is the mix of
/// the frame without the piece and the frame with it at full opacity, by a. Those two are drawn once when the fade
/// starts, and every frame of the fade is one pass that mixes them straight into the window, instead of every layer
/// drawn again and then the canvas shown.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private const string MixVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        uniform mat4 mvp;
        void main() { fragTexCoord = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string MixFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform float amount;
        out vec4 finalColor;
        void main() { finalColor = vec4(mix(texture(texture0, fragTexCoord).rgb, texture(texture1, fragTexCoord).rgb, amount), 1.0); }
        """;

    private RenderTexture2D? _without, _with;
    private Shader? _mix;
    private bool _mixRefused;
    private int _mixWith = -1, _mixAmount = -1;
    /// <summary>The piece whose fade the two pictures are for, while consecutive frames fade it; -1 otherwise.</summary>
    private int _fadePiece = -1;
    /// <summary>The frame last given: the canvas is drawn from it when a capture asks while a fade went straight to the window.</summary>
    private DrawList? _lastFrame;
    private bool _canvasBehind;

    /// <summary>Frames shown by mixing the two pictures of a fade, since the window opened.</summary>
    public int FramesMixed { get; private set; }

    /// <summary>Whether fades of one piece are mixed from two pictures; off, they are drawn as any change is.</summary>
    public bool MixFades { get; set; } = true;

    /// <summary>Shows a frame that fades one piece; false when it cannot be shown that way.</summary>
    private bool ShowFade(DrawList frame, int piece, DamageRegion damage)
    {
        if (!MixFades || !_windowKept || !MixReady()) return false;
        if (_fadePiece != piece)
        {
            // The first frame of this fade: the two pictures it mixes.
            _without ??= NewTarget();
            _with ??= NewTarget();
            if (_without is not { Id: > 0 } || _with is not { Id: > 0 }) return false;
            DrawInto(_without.Value, frame, new[] { PixelRect.Canvas }, piece, 0f);
            DrawInto(_with.Value, frame, new[] { PixelRect.Canvas }, piece, 1f);
            _fadePiece = piece;
        }
        // The canvas is not drawn meanwhile: it is brought up to date when the fade ends or a capture asks.
        _canvasKept = false;
        _canvasBehind = true;
        FramesMixed++;
        var amount = frame.OpacityOf(piece);
        ShowInWindow(PartsCanBeShown() ? damage.Boxes : null, lb =>
        {
            var mix = _mix!.Value;
            FilterFor(_with!.Value.Texture, lb);
            Raylib.BeginShaderMode(mix);
            Raylib.SetShaderValueTexture(mix, _mixWith, _with!.Value.Texture);
            Raylib.SetShaderValue(mix, _mixAmount, amount, ShaderUniformDataType.Float);
            DrawCanvasSized(_without!.Value.Texture, lb);
            Raylib.EndShaderMode();
        });
        return true;
    }

    /// <summary>Any other frame ends a fade: the pictures it mixed are of no more use, and are let go (6 MiB).</summary>
    private void EndFade()
    {
        _fadePiece = -1;
        ReleaseFadePictures();
    }

    private void ReleaseFadePictures()
    {
        if (_without == null && _with == null) return;
        foreach (var picture in new[] { _without, _with })
            if (picture is { } p) UnloadTarget(p);
        _without = _with = null;
    }

    /// <summary>Draws the canvas from the last frame when a fade left it behind.</summary>
    private void CatchUpCanvas()
    {
        if (!_canvasBehind || _lastFrame == null) return;
        _canvasBehind = false;
        DrawInto(_target, _lastFrame, new[] { PixelRect.Canvas });
        _canvasKept = true;
        // The next frame is compared with the last one as usual; the fade's own pictures were only valid for it.
        EndFade();
    }

    private bool MixReady()
    {
        if (_mix != null) return true;
        if (_mixRefused) return false;
        var shader = Raylib.LoadShaderFromMemory(MixVertex, MixFragment);
        if (shader.Id == 0 || !Raylib.IsShaderValid(shader))
        {
            _mixRefused = true;
            Log.Warning("fades are drawn layer by layer: the mixing shader could not be made");
            return false;
        }
        _mixWith = Raylib.GetShaderLocation(shader, "texture1");
        _mixAmount = Raylib.GetShaderLocation(shader, "amount");
        _mix = shader;
        return true;
    }

    private void DisposeFade()
    {
        ReleaseFadePictures();
        if (_mix is { } m) Raylib.UnloadShader(m);
    }
}
