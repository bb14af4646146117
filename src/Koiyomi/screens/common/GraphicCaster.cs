using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Draws nothing but catches touches: an invisible touch blocker or hit area.</summary>
public sealed class GraphicCaster : Blocker
{
}
