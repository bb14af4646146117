namespace Koiyomi.Engine;

/// <summary>A value animated over time. Created through <see cref="Tweens"/>.</summary>
public sealed class Tween
{
    internal Tween(object target, Node? owner, double duration, Ease ease, Action<float> apply)
    {
        Target = target; Owner = owner; Duration = duration; Ease = ease; Apply = apply;
        StartTime = Game.Time;
    }

    public object Target { get; }
    internal Node? Owner { get; }
    public double Duration { get; }
    public Ease Ease { get; }
    internal Action<float> Apply { get; }
    internal double StartTime { get; }
    public bool IsActive { get; internal set; } = true;
    public Action? OnComplete { get; set; }

    /// <summary>Advances to the loop's time; returns false once complete.</summary>
    internal bool Tick(double now)
    {
        var t = Duration <= 0 ? 1f : (float)Math.Clamp((now - StartTime) / Duration, 0, 1);
        Apply(Easing.Apply(Ease, t));
        return t < 1f;
    }
}
