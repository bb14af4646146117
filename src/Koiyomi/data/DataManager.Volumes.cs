namespace Koiyomi;

// The user's volumes live in the sound manager; the saved data reads and writes them there.
public partial class DataManager
{
    private static SoundManager.SoundVolume? SoundVolumes() => SoundManager.Instance?.volume;
}
