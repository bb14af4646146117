using Koiyomi.Engine;

namespace Koiyomi;

// The containers of the my page's button areas; they only group what lies in them.

public sealed class MainStoryAreaBackCtrl_mypage : Component { }

public sealed class EventAreaBackCtrl_mypage : Component { }

public sealed class EpilogueAreaBackCtrl_mypage : Component { }
