using System.Diagnostics;

namespace Koiyomi.Engine;

/// <summary>Where frame time comes from.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started, read once at the start of each frame.</summary>
    double Now { get; }
    /// <summary>Moves to the next frame and returns the new time.</summary>
    double NextFrame();
}

/// <summary>Wall-clock time for the window.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _sw = Stopwatch.StartNew();
    public double Now { get; private set; }
    public double NextFrame() => Now = _sw.Elapsed.TotalSeconds;
}

/// <summary>Frame-stepped time for headless runs: each frame advances by a fixed step.</summary>
public sealed class VirtualClock : IClock
{
    public VirtualClock(double step = 1.0 / 60.0) { Step = step; }
    public double Step { get; }
    public double Now { get; private set; }
    public double NextFrame() => Now += Step;
    public void Advance(double seconds) => Now += seconds;
}
