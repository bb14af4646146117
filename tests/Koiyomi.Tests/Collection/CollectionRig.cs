using Koiyomi.Engine;
using Koiyomi.Tests.Bundles;
using Koiyomi.Tests.Menu;

namespace Koiyomi.Tests.Collection;

/// <summary>
/// A small content folder of its own (three stills per love interest, five avatars, the "stl" bundle with a
/// picture per still of a size that tells them apart) and the app's real scenes on a headless host.
/// </summary>
public sealed class CollectionRig : IDisposable
{
    private readonly ContentFolder _content = new();
    public readonly MenuRig App;

    /// <summary>The stills of each love interest: (event, name, number, episode).</summary>
    public static readonly (Enums.Character chara, string code, (int ev, string name, int no, int episode)[] rows)[] Stills =
    {
        (Enums.Character.Zenji, "zen", new[] { (0, "図書室", 1, 1), (0, "屋上", 2, 4), (1, "花火", 3, 2) }),
        (Enums.Character.Kouki, "kou", new[] { (0, "グラウンド", 1, 1), (0, "夕焼け", 2, 2), (0, "雨宿り", 7, 5) }),
        (Enums.Character.Rensuke, "ren", new[] { (0, "温室", 1, 1), (0, "紅茶", 2, 2), (0, "花束", 3, 3) }),
    };

    public const int AvatarCount = 5;

    /// <summary>The only line of a person's talk set in this content.</summary>
    public static string TalkLine(int chara) => $"セリフ{chara}";

    /// <param name="stillList">The "StlData" text; every still of the tables when none is given, none at all when empty.</param>
    public CollectionRig(string? stillList = null)
    {
        BundleTextureCache.Clear();
        _content.Write("tables/music.tsv", "");
        _content.Write("tables/voices.tsv", "");
        var entries = new List<(string, byte[])>();
        var names = new List<string>();
        foreach (var (chara, code, rows) in Stills)
        {
            var lines = new List<string> { "# event\tname\tnumber\tepisode\tthumbnail" };
            foreach (var (ev, name, no, episode) in rows)
            {
                var full = CollectionManager.FullSizeName(chara, no);
                lines.Add($"{ev}\t{name}\t{no}\t{episode}\tPictures/Thumbnails/{full}.png");
                _content.Write($"Pictures/Thumbnails/{full}.png", BundlesHost.Png(24, 24));
                entries.Add((full + ".jpg", BundlesHost.Jpg(PictureWidth(chara, no), 32)));
                names.Add(full);
            }
            _content.Write($"tables/stills_{code}.tsv", string.Join("\n", lines));
        }
        BundlesHost.WriteBundleAt(Path.Combine(_content.Root, "FireBase/stl"), "stl", entries.ToArray());
        if (stillList != "") _content.Write("Resources/StlData.txt", stillList ?? string.Join("\n", names));

        var avatars = new List<string> { "# number\tpicture\tcharacter\tevent" };
        var avaterText = new List<string>();
        for (var no = 1; no <= AvatarCount; no++)
        {
            avatars.Add($"{no}\tPictures/Avatars/avatar_{no:00}.png\t{(no - 1) % 4}\t-1");
            avaterText.Add($"{no}_アバター{no}_{no}");
            _content.Write($"Pictures/Avatars/avatar_{no:00}.png", BundlesHost.Png(10 + no, 10 + no));
            _content.Write($"Pictures/AvatarBG/bg_{no:00}.png", BundlesHost.Png(20 + no, 20));
        }
        _content.Write("tables/avatars.tsv", string.Join("\n", avatars));
        _content.Write("Resources/Avater.txt", string.Join("\n", avaterText));
        // One line for all four time slots of each person, so that the line tells whose set speaks.
        _content.Write("Resources/AvaterTalk.txt", string.Join("\n\n", Enumerable.Range(0, 4).Select(c => $"{c}" + string.Concat(Enumerable.Repeat("_" + TalkLine(c), 4)))));
        _content.Use();
        App = new MenuRig();
        // The avatar pictures are read a frame at a time after start-up.
        App.Step(40);
    }

    /// <summary>Each still's full-size picture is as wide as its number and person make it, so the picture shown names itself.</summary>
    public static int PictureWidth(Enums.Character chara, int no) => 8 + (int)chara * 40 + no;

    public DataManager Data => App.Data;
    public CollectionManager Manager => CollectionManager.Instance!;
    public FadeLayerCtrl_com Fade => Game.Scenes.FindObjectOfType<SceneBackCtrl_cllc>()!.m_LFade!;

    /// <summary>Opens the collection scene and runs until its grid has been filled and the fade has cleared.</summary>
    public void Open(Enums.Scenes from = Enums.Scenes.TopScene, Enums.Menu menu = Enums.Menu.Collection)
    {
        Data.m_OldScene = from;
        Data.m_SelectMenu = menu;
        App.Host.Scenes.LoadNow(nameof(Enums.Scenes.CollectionScene));
        Assert.True(App.Host.RunUntil(() => Manager.m_isLoadEND, 10), "the stills never finished loading");
        App.RunFor(DataManager.SceneFadeSeconds + 0.1);
    }

    public btnStillMinCtrl_cllc[] Grid => Manager.m_LStill!.GetComponent<LStillBackCtrl_cllc>()!.m_Btns;

    public void Click(Node n) => App.Click(MenuRig.CentreOf(n));

    public void Dispose()
    {
        foreach (var keeper in App.Host.Scenes.FindObjectsOfType<AssetBundleManager>().ToArray())
            foreach (var b in keeper.m_ABList) b.Unload();
        App.Dispose();
        _content.Dispose();
        BundleTextureCache.Clear();
    }
}
