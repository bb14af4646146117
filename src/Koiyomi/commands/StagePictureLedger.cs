using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// Hands the stage its pictures and has the stage's scene hold each one (<see cref="SceneAssets"/>), so that the
/// scene lets go of them when it ends, and of those nothing shows any more when asked between commands. A picture
/// on the GPU is not freed by the collector, so without this a long story would pile up its backgrounds and figures;
/// a later request decodes a fresh copy. A picture another scene holds too stays until that scene lets go.
/// </summary>
public sealed class StagePictureLedger : IStagePictures
{
    private readonly IStagePictures _inner;

    public StagePictureLedger(IStagePictures inner) { _inner = inner; }

    /// <summary>The stage's root; its scene holds the pictures.</summary>
    public Node? Stage { get; set; }

    private SceneAssets? Holder => Stage is { IsDestroyed: false, Scene: { } scene } ? scene.Assets : null;

    private Sprite? Keep(Sprite? s)
    {
        if (s != null) Holder?.Hold(s.Texture);
        return s;
    }

    public Sprite? GetBGSprite(string fileName) => Keep(_inner.GetBGSprite(fileName));
    public Sprite? GetStillSprite(string fileName) => Keep(_inner.GetStillSprite(fileName));
    public Sprite? GetBodySprite(string filename, string face) => Keep(_inner.GetBodySprite(filename, face));
    public Sprite? GetFacePattern(string filename, string face) => Keep(_inner.GetFacePattern(filename, face));
    public Vector3 GetFacePos(string filename) => _inner.GetFacePos(filename);
    public Vector2 GetFaceSize(string filename) => _inner.GetFaceSize(filename);

    /// <summary>
    /// The scene lets go of the pictures nothing in it shows. Call it between commands: a picture just looked up
    /// and not yet put on an object would go too.
    /// </summary>
    public void ReleaseUnshown() => Holder?.LetGoUnshown();
}

/// <summary>When the stage goes before its scene, the scene lets go of the pictures only the stage showed.</summary>
public sealed class StagePictureRelease : Component
{
    protected override void OnDestroy() => Node.Scene?.Assets.LetGoUnshown();
}
