using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The profile of the front person: a large picture, sample-voice buttons and, for the three love interests,
/// the way into that person's main story.
/// </summary>
public sealed class LSelectOneBackCtrl_chara : Component
{
    public int m_SelectChar = -1;
    public Image? m_imgProfile;
    public Node? m_btnRead;
    public Node? m_SampleVoiceBtnGroup;
    /// <summary>The person's name, its reading and the lines about them.</summary>
    public Text? m_txtName;
    public Text? m_txtReading;
    public Text? m_txtProfile;
    /// <summary>The layer's background, tinted with the person's colour.</summary>
    public Image? m_imgBack;

    public static readonly Vector3 VoicesLeft = new(-220, -110, 0);
    public static readonly Vector3 VoicesRight = new(220, -110, 0);
    /// <summary>The picture stands on the side the voice buttons leave free.</summary>
    public const float ProfileShift = 80;

    private bool m_isTaped;

    public void ShowSelectOne(int selectone)
    {
        m_SelectChar = selectone is >= 0 and <= 2 ? selectone : -1;
        var voices = selectone == 1 ? VoicesLeft : VoicesRight;
        if (m_SampleVoiceBtnGroup != null) Tools.setLocalPosition(m_SampleVoiceBtnGroup, voices);
        var cm = CharacterManager.Instance;
        if (m_imgProfile != null)
        {
            m_imgProfile.Sprite = cm?.GetProfile(selectone);
            var p = m_imgProfile.Node.LocalPosition;
            m_imgProfile.Node.LocalPosition = p with { X = voices.X < 0 ? ProfileShift : -ProfileShift };
        }
        m_btnRead?.SetActive(m_SelectChar != -1);
        if (cm?.GetPerson(selectone) is not { } person) return;
        if (m_txtName != null) m_txtName.text = person.Name;
        if (m_txtReading != null) m_txtReading.text = person.Reading;
        if (m_txtProfile != null) m_txtProfile.text = person.Profile;
        if (m_imgBack != null) m_imgBack.Sprite = SceneKit.Gradient(Palette.Cream, Palette.Mix(Palette.Cream, person.Colour.WithAlpha(1), 0.45f));
    }

    public void TapBtnRead()
    {
        if (m_isTaped || DataManager.Instance is not { } dm) return;
        m_isTaped = true;
        dm.m_OldScene = Enums.Scenes.CharacterScene;
        dm.m_SelectChara = (Enums.Character)m_SelectChar;
        dm.m_SelectEvent = Enums.Event.Normal;
        dm.ChangeScene(Enums.Scenes.StoryScene);
    }

    public void TapBtnBack() => VoiceManager.Instance?.StopVoice();
}

/// <summary>A sample-voice button: plays "{person}_{number}" of the person in front.</summary>
public sealed class btnSampleVoiceCtrl_chara : Component
{
    public int m_No;

    public static string VoiceName(CharacterManager.Chara person, int no) => string.Format("{0}_{1}", person, no);

    public void TapButton()
    {
        if (VoiceManager.Instance is not { } vm || CharacterManager.Instance is not { } cm) return;
        vm.StopVoice();
        vm.PlayVoice(VoiceName(cm.m_SelectChara, m_No), 1f);
    }
}

/// <summary>The character scene's start-up: opens on the profile when a love interest is selected.</summary>
public sealed class SceneBackCtrl_chara : Component
{
    public FadeLayerCtrl_com? m_LFade;

    protected override void Start()
    {
        if (DataManager.Instance is not { } dm) return;
        if (m_LFade != null)
        {
            dm.SetActiveFadeL(m_LFade.Node);
            m_LFade.Node.SetActive(true);
        }
        if (dm.m_SelectChara is Enums.Character.Zenji or Enums.Character.Kouki or Enums.Character.Rensuke
            && CharacterManager.Instance is { } cm)
        {
            cm.ToCharaEnum();
            cm.ShowLSelectOne();
        }
        dm.FadeOUT(0, DataManager.SceneFadeSeconds);
    }
}
