using Koiyomi.Engine;

namespace Koiyomi;

// Lookups: backgrounds, stills and voices by name, from the bundles opened at start-up.
public partial class TalkManager
{
    /// <summary>Whose voice a name is, by its first character (case-sensitive): the bundle code and the store code.</summary>
    private static readonly (char first, string code)[] VoicePersons =
    {
        ('a', "YUZ"), ('b', "ZEN"), ('c', "KOU"), ('d', "REN"),
    };

    /// <summary>The person code of a voice name in upper case ("ZEN"), or empty when it is nobody's.</summary>
    public static string VoiceCode(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        foreach (var (first, code) in VoicePersons)
            if (name[0] == first) return code;
        return "";
    }

    public Sprite? GetBGSprite(string fileName) => OpenBundle("bg")?.LoadSprite(fileName + ".jpg");

    public Sprite? GetStillSprite(string fileName) => OpenBundle("stl")?.LoadSprite(fileName + ".jpg");

    /// <summary>Registers the voice with the voice player when its person's bundle holds it; otherwise nothing.</summary>
    public void SetVoiceData(string name)
    {
        var code = VoiceCode(name);
        if (code.Length == 0) return;
        var bundle = OpenBundle("voice/" + code.ToLowerInvariant());
        if (bundle == null || !bundle.Contains(name + ".wav")) return;
        var clip = bundle.LoadAudioClip(name + ".wav");
        if (clip == null) return;
        VoiceManager.Instance?.AddVoice(name, clip);
    }

    // Lookups before start-up has opened a bundle (or after it failed) find none, without an error line.
    private static AssetBundle? OpenBundle(string name) =>
        AssetBundleManager.Optional?.GetAssetBundleFromName(name);
}
