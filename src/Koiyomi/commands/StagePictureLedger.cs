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
    public void ReleaseUnshown()
    {
        var held = Game.State.Part<HeldBack>();
        if (held.Depth > 0) held.Ledgers.Add(this);
        else Holder?.LetGoUnshown();
    }

    private sealed class HeldBack
    {
        public int Depth;
        public readonly HashSet<StagePictureLedger> Ledgers = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>
    /// Holds back the letting go between commands until the returned scope ends, then lets go once: a run of
    /// commands carried out at once would otherwise walk the whole scene after each of them.
    /// </summary>
    public static IDisposable HoldBackRelease()
    {
        Game.State.Part<HeldBack>().Depth++;
        return new ReleaseAtEnd();
    }

    private sealed class ReleaseAtEnd : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            var held = Game.State.Part<HeldBack>();
            if (--held.Depth > 0) return;
            var ledgers = held.Ledgers.ToArray();
            held.Ledgers.Clear();
            foreach (var ledger in ledgers) ledger.ReleaseUnshown();
        }
    }
}

/// <summary>When the stage goes before its scene, the scene lets go of the pictures only the stage showed.</summary>
public sealed class StagePictureRelease : Component
{
    protected override void OnDestroy() => Node.Scene?.Assets.LetGoUnshown();
}
