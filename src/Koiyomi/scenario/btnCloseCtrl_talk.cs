using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Marks a close button of the talk scene; what it closes is wired by the scene.</summary>
public sealed class btnCloseCtrl_talk : Component
{
}
