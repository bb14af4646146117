using System.Text.RegularExpressions;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The manager of the character scene: the person in front of the roulette, the profile pictures and name
/// plates, and the person table's words for the profile. Ends with its scene.
/// </summary>
public partial class CharacterManager : SceneSingleton<CharacterManager>
{
    /// <summary>The four main persons, numbered as <see cref="Enums.Character"/>.</summary>
    public enum Chara { Zenji = 0, Kouki = 1, Rensuke = 2, Yuzu = 3 }

    public const string PersonsTable = "tables/persons.tsv";

    public Node? m_LSelect;
    public Node? m_LSelectOne;
    public Sprite?[] m_Profiles = new Sprite?[4];
    public Sprite?[] m_NamePlates = new Sprite?[4];
    public Chara m_SelectChara = Chara.Zenji;

    /// <summary>A person's words for the profile: name, reading, a few lines about them, and their colour.</summary>
    public sealed record Person(string Name, string Reading, string Profile, Color Colour);

    /// <summary>The persons by <see cref="Chara"/> value; an empty entry where the table has none.</summary>
    public Person[] m_Persons = Enumerable.Repeat(new Person("", "", "", Palette.Rose), 4).ToArray();

    /// <summary>The sample voices are named after the person and a number ("Yuzu_2").</summary>
    [GeneratedRegex(@"^(Zenji|Kouki|Rensuke|Yuzu)_\d+$", RegexOptions.CultureInvariant)]
    private static partial Regex SampleVoice();

    protected override void Awake() => ReadPersons();

    // The sample voices come with the scene: its voice player takes them from the fixed voice table.
    protected override void Start() => VoiceManager.Instance?.SupplyFixedVoices(SampleVoice().IsMatch);

    private void ReadPersons()
    {
        foreach (var row in DataManager.ReadRows(PersonsTable))
        {
            var i = DataManager.Int(row, 0, -1);
            if (i < 0 || i >= m_Persons.Length) { Log.Debug($"{PersonsTable}: person number {i} is not one of the four."); continue; }
            var colour = Color.TryParseHex(DataManager.Cell(row, 4), out var c) ? c : Palette.Rose;
            m_Persons[i] = new Person(DataManager.Cell(row, 2), DataManager.Cell(row, 3), DataManager.Cell(row, 5), colour);
            m_Profiles[i] = ContentPicture.Load(DataManager.Cell(row, 6));
            m_NamePlates[i] = ContentPicture.Load(DataManager.Cell(row, 7));
        }
    }

    public Sprite? GetProfile(int numChara) => numChara >= 0 && numChara < m_Profiles.Length ? m_Profiles[numChara] : null;

    public Sprite? GetNamePlate(int numChara) => numChara >= 0 && numChara < m_NamePlates.Length ? m_NamePlates[numChara] : null;

    public Person GetPerson(int numChara) => numChara >= 0 && numChara < m_Persons.Length ? m_Persons[numChara] : m_Persons[^1] with { Name = "" };

    public void ShowLSelectOne()
    {
        if (m_LSelectOne == null) return;
        m_LSelectOne.SetActive(true);
        m_LSelectOne.GetComponent<LSelectOneBackCtrl_chara>()?.ShowSelectOne((int)m_SelectChara);
    }

    public void ChangeNamePlate(Chara selectChara) => m_LSelect?.GetComponent<LSelectBackCtrl_chara>()?.ChangeNamePlate(selectChara);

    public void ToCharaEnum()
    {
        if (DataManager.Instance is not { } dm) return;
        m_SelectChara = (Chara)(int)dm.m_SelectChara;
        Log.Debug(m_SelectChara.ToString());
    }

    public void ToEnumsEnum()
    {
        if (DataManager.Instance is { } dm) dm.m_SelectChara = (Enums.Character)(int)m_SelectChara;
    }
}
