namespace Koiyomi.Engine;

public enum Ease
{
    Linear,
    OutQuart,
    /// <summary>Gives the end value from the first step.</summary>
    Immediate,
}

public static class Easing
{
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.OutQuart => 1f - MathF.Pow(1f - t, 4),
        Ease.Immediate => 1f,
        _ => t,
    };
}
