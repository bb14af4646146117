/*
 * Ties each scene value except None to a builder and registers it under the enum member's own
 * name. RegisterAll walks All and asks BuilderFor for each value, which falls back to a titled
 * placeholder.
 */
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Registers every scene of the game under its name, each with its builder.</summary>
public static class SceneRegistry
{
    /// <summary>The Japanese title of each scene, as its placeholder shows it.</summary>
    public static readonly IReadOnlyDictionary<Enums.Scenes, string> Titles = new Dictionary<Enums.Scenes, string>
    {
        [Enums.Scenes.LogoScene] = "ロゴ",
        [Enums.Scenes.TopScene] = "タイトル",
        [Enums.Scenes.MyPageScene] = "マイページ",
        [Enums.Scenes.CharacterScene] = "キャラクター",
        [Enums.Scenes.CollectionScene] = "コレクション",
        [Enums.Scenes.StoryScene] = "ストーリー",
        [Enums.Scenes.SupportScene] = "サポート・設定",
        [Enums.Scenes.TalkScene] = "トーク",
    };

    /// <summary>
    /// None is left out because it has neither a builder nor a title, so BuilderFor would throw on
    /// it.
    /// </summary>
    public static IEnumerable<Enums.Scenes> All => Enum.GetValues<Enums.Scenes>().Where(s => s != Enums.Scenes.None);

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var s in All) scenes.Register(s.ToString(), BuilderFor(s));
    }

    /// <summary>
    /// A value without its own arm needs an entry in Titles, or the lookup throws while RegisterAll
    /// runs. The talk scene gets its managers before its own builder runs.
    /// </summary>
    public static Action<Scene> BuilderFor(Enums.Scenes s) => s switch
    {
        Enums.Scenes.LogoScene => LogoSceneBuilder.Build,
        Enums.Scenes.TopScene => TopSceneBuilder.Build,
        Enums.Scenes.MyPageScene => MyPageSceneBuilder.Build,
        Enums.Scenes.TalkScene => scene => { SceneKit.AddManagers(scene); TalkSceneBuilder.Build(scene); },
        Enums.Scenes.SupportScene => SupportSceneBuilder.Build,
        Enums.Scenes.StoryScene => StorySceneBuilder.Build,
        Enums.Scenes.CollectionScene => CollectionSceneBuilder.Build,
        Enums.Scenes.CharacterScene => CharacterSceneBuilder.Build,
        _ => PlaceholderSceneBuilder.For(s, Titles[s]),
    };
}
