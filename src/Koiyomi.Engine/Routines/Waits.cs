namespace Koiyomi.Engine;

/// <summary>Yield this to resume after the given seconds of loop time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(double seconds) { Seconds = seconds; }
    public double Seconds { get; }
}

/// <summary>Yield this to resume, checking once per frame, when the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>Yield this to resume when the condition no longer holds.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}
