using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// Remembers every picture the stage was given during one talk scene and frees them when the scene ends.
/// A picture on the GPU is not freed by the collector, so without this each scene would leave its
/// backgrounds, stills and figures behind; a later request decodes a fresh copy.
/// </summary>
public sealed class StagePictureLedger : IStagePictures
{
    private readonly IStagePictures _inner;
    private readonly HashSet<Texture> _textures = new(ReferenceEqualityComparer.Instance);

    public StagePictureLedger(IStagePictures inner) { _inner = inner; }

    public int Count => _textures.Count;

    private Sprite? Keep(Sprite? s)
    {
        if (s != null) _textures.Add(s.Texture);
        return s;
    }

    public Sprite? GetBGSprite(string fileName) => Keep(_inner.GetBGSprite(fileName));
    public Sprite? GetStillSprite(string fileName) => Keep(_inner.GetStillSprite(fileName));
    public Sprite? GetBodySprite(string filename, string face) => Keep(_inner.GetBodySprite(filename, face));
    public Sprite? GetFacePattern(string filename, string face) => Keep(_inner.GetFacePattern(filename, face));
    public Vector3 GetFacePos(string filename) => _inner.GetFacePos(filename);
    public Vector2 GetFaceSize(string filename) => _inner.GetFaceSize(filename);

    public void ReleaseAll()
    {
        foreach (var t in _textures) t.Dispose();
        _textures.Clear();
    }
}

/// <summary>Frees the stage's pictures when the stage goes with its scene.</summary>
public sealed class StagePictureRelease : Component
{
    public StagePictureLedger? m_Ledger;

    protected override void OnDestroy() => m_Ledger?.ReleaseAll();
}
