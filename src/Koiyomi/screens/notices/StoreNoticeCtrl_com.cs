using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// A small card at the top of every screen that tells the player when their progress is not being saved
/// (a read-only or busy store, a full disk, a file that can't be written, another program's file). It shows when that starts, stays a few
/// seconds, and a click puts it away sooner; it comes back if the store's state changes again.
/// </summary>
public sealed class StoreNoticeCtrl_com : Component
{
    public const double ShownSeconds = 7;
    public Node m_Card = null!;
    public CanvasGroup m_Group = null!;
    public Text m_Title = null!;
    public Text m_Detail = null!;

    private StoreHealth _shown = StoreHealth.Saving;
    private double _hideAt = double.MaxValue;
    private bool _fading;

    /// <summary>The store whose state is shown; the game's current one unless a test gives its own.</summary>
    public Func<IKeyValueStore> StoreOf { get; set; } = () => KeyValueStore.Current;

    /// <summary>The words for each state, or none when saving works.</summary>
    public static (string title, string detail)? Words(StoreHealth h) => h switch
    {
        StoreHealth.ReadOnly => ("進行状況を保存できません", "読み取り専用のため、遊んだ分は保存されません"),
        StoreHealth.InUse => ("セーブデータは使用中です", "ほかのアプリが使用中のため、読み込みのみです"),
        StoreHealth.SaveFailing => ("保存に失敗しています", "セーブデータに書き込めません"),
        StoreHealth.DiskFull => ("保存に失敗しています", "ディスクの空きが足りません"),
        StoreHealth.Busy => ("保存に失敗しています", "ほかのアプリがセーブデータを使用中です"),
        StoreHealth.NotOurs => ("進行状況を保存できません", "保存先のファイルはこのゲームのものではありません"),
        StoreHealth.Unavailable => ("進行状況を保存できません", "セーブデータを開けませんでした"),
        _ => null,
    };

    public bool IsShown => m_Card.ActiveSelf;

    protected override void Awake() => m_Card.SetActive(false);

    protected override void Update()
    {
        var health = StoreOf().Health;
        if (health != _shown)
        {
            _shown = health;
            if (Words(health) is { } w) Show(w.title, w.detail);
            else Hide();
        }
        if (IsShown && !_fading && Game.Time >= _hideAt) FadeAway();
    }

    private void Show(string title, string detail)
    {
        Tweens.Kill(m_Group);
        m_Title.text = title;
        m_Detail.text = detail;
        m_Group.Alpha = 0;
        m_Card.SetActive(true);
        Tweens.Fade(m_Group, 1, 0.3, Ease.OutQuart);
        _hideAt = Game.Time + ShownSeconds;
        _fading = false;
    }

    private void FadeAway()
    {
        _fading = true;
        Tweens.Fade(m_Group, 0, 0.5).OnComplete = Hide;
    }

    /// <summary>The card's own click: put away at once.</summary>
    public void TapNotice() => Hide();

    private void Hide()
    {
        Tweens.Kill(m_Group);
        _fading = false;
        _hideAt = double.MaxValue;
        m_Card.SetActive(false);
    }

    /// <summary>
    /// Builds the card in a root of its own that lives across scene changes, drawn above every scene; it sits
    /// under the back button's row so that the button stays in reach.
    /// </summary>
    public static StoreNoticeCtrl_com Create(SceneManager scenes)
    {
        var root = scenes.Persistent.CreateRoot("L_StoreNotice").Stretch();
        var card = root.AddChild(new Node("StoreNotice")).Place(0, 392, 560, 124);
        var group = card.AddComponent<CanvasGroup>();
        // A soft shadow under a cream card with a rose edge, like the screens' own panels.
        card.AddChild(new Node("Shadow")).Place(0, -4, 560, 124).AddComponent(new Image { Color = Palette.Cocoa.WithAlpha(0.18f), CornerRadius = 30, RaycastTarget = false });
        card.AddChild(new Node("Edge")).Place(0, 0, 560, 124).AddComponent(new Image { Color = Palette.Blush, CornerRadius = 30 });
        var face = card.AddChild(new Node("Face")).Place(0, 0, 552, 116);
        face.AddComponent(new Image { Color = Palette.Cream, CornerRadius = 26, RaycastTarget = false });
        SceneKit.Panel(face, "Mark", -226, 0, 56, 56, Palette.Rose, 28);
        SceneText.Label(face, "MarkText", "!", 34, Color.White).Place(-226, 2, 56, 56);
        var title = SceneText.Label(face, "Title", "", 26, Palette.DeepRose).Place(36, 24, 440, 40);
        var detail = SceneText.Label(face, "Detail", "", 19, Palette.Cocoa, bold: false).Place(36, -22, 440, 56);
        title.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
        var detailText = detail.GetComponent<Text>()!;
        detailText.Alignment = TextAnchor.MiddleLeft;
        detailText.Wrap = true;
        var ctrl = new StoreNoticeCtrl_com { m_Card = card, m_Group = group, m_Title = title.GetComponent<Text>()!, m_Detail = detailText };
        root.AddComponent(ctrl);
        card.AddComponent<Button>().AddListener(ctrl.TapNotice);
        return ctrl;
    }
}
