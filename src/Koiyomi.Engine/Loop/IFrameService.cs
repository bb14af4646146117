namespace Koiyomi.Engine;

/// <summary>A part of the engine that works once per frame (input routing, audio, bundle take-up).</summary>
public interface IFrameService
{
    /// <summary>After input is polled, before the components' Update.</summary>
    void BeforeUpdate() { }
    /// <summary>After routines and tweens.</summary>
    void AfterUpdate() { }
    /// <summary>True while the service needs frames drawn (something it shows is moving).</summary>
    bool Animating => false;
}
