namespace Koiyomi;

/// <summary>Whether the scene's voice player holds a playable voice of a given name.</summary>
internal static class VoiceRegistry
{
    public static bool IsRegistered(VoiceManager vm, string name) =>
        vm.m_Voice.Any(e => e.m_AudioName == name && e.m_Audio != null);
}
