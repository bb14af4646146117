using Koiyomi.Engine;
using Koiyomi.Tests.Bundles;
using Koiyomi.Tests.Collection;
using Koiyomi.Tests.Menu;

namespace Koiyomi.Tests.Character;

/// <summary>
/// A small content folder of its own (the person table with pictures whose widths tell them apart, the sample
/// voices) and the character scene on a headless host.
/// </summary>
public sealed class CharacterRig : IDisposable
{
    private readonly ContentFolder _content = new();
    public readonly MenuRig App;

    public static readonly string[] Members = { "Zenji", "Kouki", "Rensuke", "Yuzu" };

    public CharacterRig()
    {
        _content.Write("tables/music.tsv", "");
        var persons = new List<string> { "# num\tcode\tname\treading\tcolour\tprofile\tprofile_picture\tname_plate" };
        var voices = new List<string> { "name\tvolume\tfile" };
        for (var i = 0; i < Members.Length; i++)
        {
            persons.Add($"{i}\tP{i}\t名前{i}\tよみ{i}\t#f09ab0\t紹介{i}\tPictures/Profiles/p{i}.png\tPictures/NamePlates/n{i}.png");
            _content.Write($"Pictures/Profiles/p{i}.png", BundlesHost.Png(ProfileWidth(i), 30));
            _content.Write($"Pictures/NamePlates/n{i}.png", BundlesHost.Png(PlateWidth(i), 11));
            for (var n = 1; n <= CharacterSceneBuilder.SampleVoices; n++)
            {
                voices.Add($"{Members[i]}_{n}\t1.0\tSound/{Members[i]}_{n}.wav");
                _content.Write($"Sound/{Members[i]}_{n}.wav", BundlesHost.Wav(8000));
            }
        }
        // A voice of the fixed table that is not a sample stays out of the scene.
        voices.Add("yuzu\t1.0\tSound/yuzu.wav");
        _content.Write("Sound/yuzu.wav", BundlesHost.Wav(400));
        _content.Write("tables/persons.tsv", string.Join("\n", persons));
        _content.Write("tables/voices.tsv", string.Join("\n", voices));
        _content.Use();
        App = new MenuRig();
    }

    public static int ProfileWidth(int person) => 20 + person;
    public static int PlateWidth(int person) => 40 + person;

    public DataManager Data => App.Data;
    public CharacterManager Manager => CharacterManager.Instance!;
    public LSelectBackCtrl_chara Roulette => Manager.m_LSelect!.GetComponent<LSelectBackCtrl_chara>()!;
    public LSelectOneBackCtrl_chara Profile => Manager.m_LSelectOne!.GetComponent<LSelectOneBackCtrl_chara>()!;
    public VoiceManager Voices => VoiceManager.Instance!;

    /// <summary>The seat of each person's portrait, by person.</summary>
    public Dictionary<CharacterManager.Chara, int> Seats() => Roulette.m_Members.ToDictionary(m => m.m_Character, m => m.m_No);

    public RollMemberCtrl_chara Member(CharacterManager.Chara who) => Roulette.m_Members.Single(m => m.m_Character == who);

    /// <summary>Opens the character scene with a person selected and runs until it is uncovered.</summary>
    public void Open(Enums.Character selected)
    {
        Data.m_SelectChara = selected;
        App.Host.Scenes.LoadNow(nameof(Enums.Scenes.CharacterScene));
        App.RunFor(DataManager.SceneFadeSeconds + 0.1);
    }

    public void Click(Node n) => App.Click(MenuRig.CentreOf(n));

    public void Dispose()
    {
        App.Dispose();
        _content.Dispose();
    }
}
