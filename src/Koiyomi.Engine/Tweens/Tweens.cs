using System.Numerics;

namespace Koiyomi.Engine;

/// <summary>
/// Makes tweens and hands them to the running host's <see cref="TweenRunner"/>. Start values are read when the
/// tween is made; tweens end with their node.
/// Opacity tweens take anything with an alpha (<see cref="IHasColor"/>).
/// </summary>
public static class Tweens
{
    public static Tween Float(object target, Node? owner, float from, float to, double duration, Ease ease, Action<float> set) =>
        Game.TweenRunner.Add(new Tween(target, owner, duration, ease, e => set(from + (to - from) * e)));

    public static Tween Fade(IHasColor target, float to, double duration, Ease ease = Ease.Linear)
    {
        var from = target.Color.A;
        return Float(target, (target as Component)?.Node, from, to, duration, ease,
            a => target.Color = target.Color with { A = a });
    }

    public static Tween MoveLocal(Node n, Vector3 to, double duration, Ease ease = Ease.Linear)
    {
        var from = n.LocalPosition;
        return Game.TweenRunner.Add(new Tween(n, n, duration, ease, e => n.LocalPosition = Vector3.Lerp(from, to, e)));
    }

    public static Tween MoveLocalX(Node n, float to, double duration, Ease ease = Ease.Linear)
    {
        var from = n.LocalPosition.X;
        return Float(n, n, from, to, duration, ease, x => { var p = n.LocalPosition; n.LocalPosition = p with { X = x }; });
    }

    public static Tween MoveLocalY(Node n, float to, double duration, Ease ease = Ease.Linear)
    {
        var from = n.LocalPosition.Y;
        return Float(n, n, from, to, duration, ease, y => { var p = n.LocalPosition; n.LocalPosition = p with { Y = y }; });
    }

    public static Tween Anchor(Node n, Vector2 to, double duration, Ease ease = Ease.Linear)
    {
        var from = n.AnchoredPosition;
        return Game.TweenRunner.Add(new Tween(n, n, duration, ease, e => n.AnchoredPosition = Vector2.Lerp(from, to, e)));
    }

    public static Tween AnchorY(Node n, float to, double duration, Ease ease = Ease.Linear)
    {
        var from = n.AnchoredPosition.Y;
        return Float(n, n, from, to, duration, ease, y => n.AnchoredPosition = n.AnchoredPosition with { Y = y });
    }

    public static Tween Scale(Node n, Vector3 to, double duration, Ease ease = Ease.Linear)
    {
        var from = n.LocalScale;
        return Game.TweenRunner.Add(new Tween(n, n, duration, ease, e => n.LocalScale = Vector3.Lerp(from, to, e)));
    }

    public static Tween Depth(Node n, float to, double duration, Ease ease = Ease.Linear)
    {
        var from = n.Depth;
        return Float(n, n, from, to, duration, ease, d => n.Depth = d);
    }

    /// <summary>
    /// Shakes the anchored position: a new direction <paramref name="vibrato"/> times a second (at least two in all),
    /// each turning at most <paramref name="randomness"/> degrees from the opposite of the last; the amplitude falls
    /// to 0 when <paramref name="fadeOut"/>; the node ends where it started.
    /// </summary>
    public static Tween ShakeAnchor(Node n, double duration, float strength, int vibrato, float randomness, bool fadeOut = true, Random? random = null)
    {
        random ??= Random.Shared;
        var origin = n.AnchoredPosition;
        var steps = Math.Max(2, (int)Math.Round(vibrato * duration));
        var points = new Vector2[steps];
        var angle = (float)(random.NextDouble() * 360);
        for (var i = 0; i < steps - 1; i++)
        {
            var amp = fadeOut ? strength * (1f - (float)i / steps) : strength;
            if (i > 0) angle = angle + 180f + (float)((random.NextDouble() * 2 - 1) * randomness);
            var rad = angle * MathF.PI / 180f;
            points[i] = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * amp;
        }
        points[steps - 1] = Vector2.Zero;
        return Game.TweenRunner.Add(new Tween(n, n, duration, Ease.Linear, e =>
        {
            var f = e * steps;
            var i = Math.Min((int)f, steps - 1);
            var local = f - i;
            var from = i == 0 ? Vector2.Zero : points[i - 1];
            var p = Vector2.Lerp(from, points[i], local);
            if (e >= 1f) p = Vector2.Zero;
            n.AnchoredPosition = origin + p;
        }));
    }

    public static int Kill(object target) => Game.TweenRunner.Kill(target);
}

/// <summary>Anything whose colour (and so opacity) can be tweened.</summary>
public interface IHasColor
{
    Color Color { get; set; }
}
