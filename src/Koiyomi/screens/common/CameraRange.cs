using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Marks the range a scene's camera shows; it has no behaviour of its own.</summary>
public sealed class CameraRange : Component
{
}
