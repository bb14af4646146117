using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// Remembers every picture the stage was given and frees those that nothing on stage shows any more, and all
/// of them when the scene ends. A picture on the GPU is not freed by the collector, so without this a long
/// story would pile up its backgrounds and figures; a later request decodes a fresh copy.
/// </summary>
public sealed class StagePictureLedger : IStagePictures
{
    private readonly IStagePictures _inner;
    private readonly HashSet<Texture> _textures = new(ReferenceEqualityComparer.Instance);

    public StagePictureLedger(IStagePictures inner) { _inner = inner; }

    /// <summary>Everything under it that draws a picture counts as showing it, hidden or not.</summary>
    public Node? Stage { get; set; }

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

    /// <summary>
    /// Frees the pictures no object on stage holds. Call it between commands: a picture just looked up and not
    /// yet put on an object would go too.
    /// </summary>
    public void ReleaseUnshown()
    {
        if (Stage == null || _textures.Count == 0) return;
        var shown = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (var n in Stage.DescendantsAndSelf())
        {
            if (n.GetComponent<Image>()?.Sprite is { } a) shown.Add(a.Texture);
            if (n.GetComponent<SpriteRenderer>()?.Sprite is { } b) { shown.Add(b.Texture); if (SpriteTrim.SourceOf(b.Texture) is { } cutFrom) shown.Add(cutFrom); }
            if (n.GetComponent<SpriteMask>()?.Sprite is { } c) shown.Add(c.Texture);
        }
        _textures.RemoveWhere(t =>
        {
            if (shown.Contains(t)) return false;
            t.Dispose();
            SpriteTrim.Release(t);
            return true;
        });
    }

    public void ReleaseAll()
    {
        foreach (var t in _textures) { t.Dispose(); SpriteTrim.Release(t); }
        _textures.Clear();
    }
}

/// <summary>Frees the stage's pictures when the stage goes with its scene.</summary>
public sealed class StagePictureRelease : Component
{
    public StagePictureLedger? m_Ledger;

    protected override void OnDestroy() => m_Ledger?.ReleaseAll();
}
