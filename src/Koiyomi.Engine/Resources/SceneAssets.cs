namespace Koiyomi.Engine;

/// <summary>
/// What one scene holds, in the manner of a content manager: the pictures its parts asked for, each counted for the
/// scene as often as it was asked, and all let go when the scene ends. A picture two scenes hold is counted once for
/// each, and freed when the last of them lets go; a picture no scene holds is nobody's to free here.
/// </summary>
public sealed class SceneAssets
{
    private readonly Scene _scene;
    private readonly Dictionary<Texture, int> _held = new(ReferenceEqualityComparer.Instance);

    internal SceneAssets(Scene scene) { _scene = scene; }

    /// <summary>Pictures the scene holds now.</summary>
    public int Count => _held.Count;

    public bool Holds(Texture texture) => _held.ContainsKey(texture);

    /// <summary>Counts the picture for this scene once more and gives it back; none stays none.</summary>
    public Texture? Hold(Texture? texture)
    {
        if (texture == null || texture.IsDisposed) return texture;
        if (_held.TryGetValue(texture, out var n)) _held[texture] = n + 1;
        else
        {
            _held[texture] = 1;
            texture.AddHolder();
        }
        return texture;
    }

    /// <summary>One hold less; the scene lets go of the picture with its last hold.</summary>
    public void LetGo(Texture texture)
    {
        if (!_held.TryGetValue(texture, out var n)) return;
        if (n > 1) { _held[texture] = n - 1; return; }
        _held.Remove(texture);
        texture.DropHolder();
    }

    /// <summary>
    /// Lets go of every picture that no picture, sprite or mask of the scene shows, shown or hidden (a picture made
    /// from one, a cut say, shows its source too). Call it between
    /// steps of the scene's work: a picture asked for and not yet put on anything would go too.
    /// </summary>
    public void LetGoUnshown()
    {
        if (_held.Count == 0) return;
        var shown = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (var n in _scene.AllNodes())
        {
            if (n.IsDestroyed) continue;
            foreach (var c in n.Components)
            {
                var sprite = c switch { Image i => i.Sprite, SpriteRenderer r => r.Sprite, SpriteMask m => m.Sprite, _ => null };
                if (sprite == null) continue;
                shown.Add(sprite.Texture);
                if (sprite.Texture.Source is { } source) shown.Add(source);
            }
        }
        foreach (var t in _held.Keys.Where(t => !shown.Contains(t)).ToArray())
        {
            _held.Remove(t);
            t.DropHolder();
        }
    }

    /// <summary>The scene ends: every picture it holds is let go.</summary>
    internal void LetGoAll()
    {
        var held = _held.Keys.ToArray();
        _held.Clear();
        foreach (var t in held) t.DropHolder();
    }
}
