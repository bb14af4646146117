using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Story;

/// <summary>
/// The app's real scenes on a headless host in virtual time with pointer routing, and a scenario folder of small
/// fixture stories: only the files a test writes exist, so every other episode is one not written yet.
/// </summary>
public sealed class StoryRig : IDisposable
{
    public readonly ScriptedInput Input = new();
    public readonly GameHost Host;
    public readonly string Folder;

    /// <param name="withSoundDevice">Real time and the real audio device, for a test that records what is heard.</param>
    public StoryRig(bool withSoundDevice = false)
    {
        Log.Memory.Clear();
        KeyValueStore.Current = new MemoryKeyValueStore();
        Folder = Path.Combine(Path.GetTempPath(), "koiyomi-story-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        CommandManager.SinarioFolder = Folder + "/";
        Host = new GameHost(withSoundDevice ? new RealClock() : new VirtualClock(), new NullRenderer(), Input);
        Host.AddService(new UiEventSystem(Host) { Hover = false });
        Sound = AudioService.Install(Host, useDevice: withSoundDevice);
        SceneRegistry.RegisterAll(Host.Scenes);
        Host.Scenes.LoadNow("MyPageScene");
        Host.Step();
    }

    public AudioService Sound { get; }
    public DataManager Data => DataManager.Instance!;
    public string Active => Host.Scenes.ActiveScene!.Name;

    /// <summary>A story of two taps that grants <paramref name="points"/> on its first reading.</summary>
    public void WriteStory(string file, int points = 0) =>
        File.WriteAllText(Path.Combine(Folder, file),
            $"/テスト\n*:NUMBER(value={points})\n【柚】\nはじめの行\n\n【柚】\nおわりの行\n");

    /// <summary>Sets a status list: the first entries as given, the rest locked.</summary>
    public void SetStatus(Enums.Character c, Enums.Event e, params Enums.Status[] first)
    {
        var list = Data.GetCharaEventDataFromNo(c, e);
        for (var i = 0; i < list.Count; i++) list[i] = i < first.Length ? (int)first[i] : (int)Enums.Status.Lock;
    }

    /// <summary>Enters the story screen the way a scene change does, coming from <paramref name="from"/>.</summary>
    public void EnterStory(Enums.Scenes from, Enums.Character chara, Enums.Event story)
    {
        Data.m_OldScene = from;
        Data.m_SelectChara = chara;
        Data.m_SelectEvent = story;
        Data.ChangeScene(Enums.Scenes.StoryScene);
        Assert.True(Host.RunUntil(() => Active == "StoryScene", 2));
        Host.RunFor(0.6);
    }

    /// <summary>Presses a button of the my page, through its click, and waits for the story screen to be uncovered.</summary>
    public void TapOnMyPage<T>(Func<T, bool> which) where T : Component
    {
        Assert.Equal("MyPageScene", Active);
        var button = Host.Scenes.FindObjectsOfType<T>().First(which).GetComponent<Button>()!;
        button.Click();
        Assert.True(Host.RunUntil(() => Active == "StoryScene", 2));
        Host.RunFor(0.6);
    }

    public Node Layer(string name) => Host.Scenes.FindIncludingInactive(name)!;
    public Node Row(string layer, int episode) => Layer(layer).DescendantsAndSelf().First(n => n.Name == $"Episode{episode:00}");

    public static string Marks(Node row) =>
        Shown(row, EpisodeButton_story.LockName) ? "lock" : Shown(row, EpisodeButton_story.NewName) ? "new"
        : Shown(row, EpisodeButton_story.ReadName) ? "read" : "none";

    private static bool Shown(Node row, string child) => row.FindChild(child)!.ActiveSelf;

    public static string Label(Node row) => row.Find($"{EpisodeButton_story.ButtonName}/{EpisodeButton_story.LabelName}")!.GetComponent<Text>()!.text;

    public string Text(string name) => Host.Scenes.FindIncludingInactive(name)!.GetComponent<Text>()!.text;

    public void Click(Node n)
    {
        Input.Click(n.WorldPosition);
        Host.Step(); Host.Step(); Host.Step();
    }

    /// <summary>A drag with the left button, one step a frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Input.Queue(i => { i.PointerCanvas = from; i.SetDown(MouseButton.Left, true); });
        Host.Step();
        for (var k = 1; k <= steps; k++)
        {
            var p = Vector2.Lerp(from, to, k / (float)steps);
            Input.Queue(i => i.PointerCanvas = p);
            Host.Step();
        }
        Input.Queue(i => i.SetDown(MouseButton.Left, false));
        Host.Step(); Host.Step();
    }

    /// <summary>Taps through the talk scene like a patient reader until another scene is active.</summary>
    public void ReadToEnd(double maxSeconds = 30)
    {
        Assert.True(Host.RunUntil(() => Active == "TalkScene", 2), "the talk scene did not open");
        var end = Host.Time + maxSeconds;
        while (Active == "TalkScene" && Host.Time < end)
        {
            Input.Click(Vector2.Zero);
            Host.RunFor(0.3);
        }
        Assert.NotEqual("TalkScene", Active);
        Host.RunFor(0.6);
    }

    public void Dispose()
    {
        Host.Dispose();
        CommandManager.SinarioFolder = null;
        KeyValueStore.Current = new MemoryKeyValueStore();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
