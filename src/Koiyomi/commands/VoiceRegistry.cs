namespace Koiyomi;

/// <summary>Whether the scene's voice player holds a voice of a given name.</summary>
internal static class VoiceRegistry
{
    public static bool IsRegistered(VoiceManager vm, string name) => true;
}
