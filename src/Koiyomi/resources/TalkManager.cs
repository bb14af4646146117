using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The talk scene's resource keeper and bookkeeper; lives as long as the talk scene.
/// Partial: figures and faces, resource lookup, cloud fetches and end-of-episode bookkeeping have their own files.
/// </summary>
public partial class TalkManager : SceneSingleton<TalkManager>
{
    /// <summary>True while a figure load runs (and, with the opposite sense, for cloud fetches).</summary>
    public bool m_isUsing;
}
