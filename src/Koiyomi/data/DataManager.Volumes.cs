namespace Koiyomi;

// The user's volumes live in the sound manager; the saved data reads and writes them there.
public partial class DataManager
{
    // TEMP until SoundManager.volume lands: no record, so volumes are neither saved nor loaded.
    private sealed class VolumeRecord { public float BGM = 0.5f, Voice = 0.5f; }
    private static VolumeRecord? SoundVolumes() => null;
}
