using System.Collections;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The manager of the collection scene: loads the full-size stills of "StlData" from the bundle "stl", finds
/// them by name, holds the still tables and the screen's layers. Ends with its scene.
/// </summary>
public class CollectionManager : SceneSingleton<CollectionManager>
{
    public enum Category { Still_0 = 0, Avater_1 = 1 }

    public const string StillList = "StlData";
    public const string StillBundle = "stl";
    public const float LoadWaitSeconds = 0.5f;

    public Node[] m_TabBtns = Array.Empty<Node>();
    public Node? m_TypeBtns;
    public Node[] m_Layers = Array.Empty<Node>();
    public Node? m_LStill;
    public Node? m_LZoomStl;
    public Node? m_LSelectAva;
    /// <summary>The loaded full-size stills in load order, each named after its list entry; none where the bundle lacked it.</summary>
    public List<Sprite?> m_STLList = new();
    public bool m_isLoadEND;
    public List<bool> m_LoadEnd = new();
    public bool m_isStlLoad;
    public List<Classes.STLData> m_KOU_Data = new();
    public List<Classes.STLData> m_ZEN_Data = new();
    public List<Classes.STLData> m_REN_Data = new();
    public Enums.Character m_SelectChara = Enums.Character.Zenji;

    protected override void Awake()
    {
        if (!DataManager.Exists) return;
        var dm = DataManager.Instance!;
        m_ZEN_Data = dm.GetStillTable(Enums.Character.Zenji);
        m_KOU_Data = dm.GetStillTable(Enums.Character.Kouki);
        m_REN_Data = dm.GetStillTable(Enums.Character.Rensuke);
    }

    protected override void Start() => LoadSTL();

    public void LoadSTL() => StartRoutine(ie_loadSTL());

    public IEnumerator ie_loadSTL()
    {
        m_LoadEnd = new List<bool>();
        var text = TextResources.Load(StillList);
        if (text == null)
        {
            // Without the list the screen stays covered: there is nothing it could show.
            Log.Debug($"The text resource {StillList} is missing.");
            yield break;
        }
        var names = text.Split('\n');
        yield return new WaitForSeconds(LoadWaitSeconds);
        foreach (var name in names)
        {
            SetSTLData(name);
            yield return null;
        }
        m_isLoadEND = true;
        m_LStill?.GetComponent<LStillBackCtrl_cllc>()?.SetBtns();
    }

    /// <summary>Appends the bundle's picture of that name, or an empty entry when the bundle has none.</summary>
    public void SetSTLData(string fileName)
    {
        var bundle = AssetBundleManager.Optional?.GetAssetBundleFromName(StillBundle);
        var sprite = bundle != null && bundle.Contains(fileName + ".jpg") ? bundle.LoadSprite(fileName + ".jpg") : null;
        if (sprite != null) sprite.Name = fileName;
        else if (fileName.Length > 0) Log.Debug(fileName + " is NOTHING.");
        m_STLList.Add(sprite);
    }

    /// <summary>The last loaded still of exactly that name, or none.</summary>
    public Sprite? GetSpriteFromName(string fileName) => m_STLList.LastOrDefault(s => s != null && s.Name == fileName);

    /// <summary>The still table of a character number: 0 Zenji, 1 Kouki, 2 Rensuke; empty for anyone else.</summary>
    public List<Classes.STLData> GetStillTable(int chara) => chara switch
    {
        0 => m_ZEN_Data,
        1 => m_KOU_Data,
        2 => m_REN_Data,
        _ => new List<Classes.STLData>(),
    };

    /// <summary>The status of the episode that shows the still, in the selected character's progress; Lock when there is none.</summary>
    public Enums.Status StillStatus(Classes.STLData data)
    {
        if (!DataManager.Exists) return Enums.Status.Lock;
        var list = DataManager.Instance!.GetCharaEventDataFromNo((int)m_SelectChara, (int)data.m_EventNum);
        var i = data.m_StoryNo - 1;
        return i >= 0 && i < list.Count ? (Enums.Status)list[i] : Enums.Status.Lock;
    }

    /// <summary>A still counts as obtained once the episode that shows it has been read.</summary>
    public bool IsObtained(Classes.STLData data) => StillStatus(data) == Enums.Status.Open;

    /// <summary>The full-size picture's name of a still number of the selected character; empty for anyone else.</summary>
    public string FullSizeName(int i_StillNo) => FullSizeName(m_SelectChara, i_StillNo);

    public static string FullSizeName(Enums.Character chara, int i_StillNo)
    {
        var code = DataManager.CharaCode(chara);
        return code.Length == 0 ? "" : string.Format("IMG_STL_{0}_{1:000}", code, i_StillNo);
    }

    // --- the screen ----------------------------------------------------------------------------

    public void ShowLayer(int select_L)
    {
        foreach (var layer in m_Layers) layer.SetActive(false);
        if (select_L >= 0 && select_L < m_Layers.Length) m_Layers[select_L].SetActive(true);
    }

    public void TypeBtnSet(int i_no) => m_TypeBtns?.GetComponent<btnTypesCtrl_cllc>()?.TapButton(i_no);

    public void TapBtnCharTab(btnCharStillCtrl_cllc btn)
    {
        m_LStill?.GetComponent<LStillBackCtrl_cllc>()?.SetBtns();
        foreach (var tab in m_TabBtns)
            if (tab.GetComponent<btnCharStillCtrl_cllc>() is { } other && other != btn) other.BtnOFF();
    }

    public void ShowZoomStill(int i_StillNo)
    {
        if (m_LZoomStl == null) return;
        m_LZoomStl.SetActive(true);
        m_LZoomStl.GetComponent<L_StlZoomCtrl_cllc>()?.ShowZoom(i_StillNo);
    }

    public void ShowSelectAvater(int i_no)
    {
        if (m_LSelectAva == null) return;
        m_LSelectAva.SetActive(true);
        m_LSelectAva.GetComponent<L_SelectCtrl_cllc>()?.SetInformation(i_no);
    }
}
