using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Stage;

/// <summary>Pictures made on the spot: every name has a picture except those listed as missing.</summary>
internal sealed class FakePictures : IStagePictures
{
    public readonly HashSet<string> Missing = new();
    public Vector3 FacePos = new(8, 350, 0);
    public Vector2 FaceSize = new(160, 128);

    /// <summary>Every picture handed out, each with a texture of its own.</summary>
    public readonly List<Sprite> Given = new();

    private Sprite? Make(string name, float w, float h)
    {
        if (Missing.Contains(name) || name == "") return null;
        // One texture pixel per 8 picture pixels keeps the fakes small at the pictures' drawn size.
        int tw = (int)MathF.Ceiling(w / 8), th = (int)MathF.Ceiling(h / 8);
        var px = Enumerable.Repeat((byte)255, tw * th * 4).ToArray();
        var s = new Sprite(new Texture(tw, th, px, name), new RectF(0, 0, tw, th), new Vector2(0.5f, 0.5f), 100f / 8, name);
        Given.Add(s);
        return s;
    }

    public Sprite? GetBGSprite(string fileName) => Make(fileName, 720, 1280);
    public Sprite? GetStillSprite(string fileName) => Make(fileName, 720, 1280);
    public Sprite? GetBodySprite(string filename, string face) => Make(filename, 1024, 1280);
    public Sprite? GetFacePattern(string filename, string face) => Missing.Contains(filename) ? null : Make(face, 160, 125);
    public Vector3 GetFacePos(string filename) => Missing.Contains(filename) ? Vector3.Zero : FacePos;
    public Vector2 GetFaceSize(string filename) => Missing.Contains(filename) ? Vector2.Zero : FaceSize;
}

internal sealed class FakeSound : IStageSound
{
    public readonly List<string> Calls = new();
    public readonly HashSet<string> Registered = new();
    public void PlayBGMFadeIN(string name, float time) => Calls.Add($"in {name} {time}");
    public void BGMFadeOut(string name, float time) => Calls.Add($"out {name} {time}");
    public bool PlayVoice(string name, float vol) { Calls.Add($"voice {name} {vol}"); return Registered.Contains(name); }
}

/// <summary>A headless host in virtual time with a stage built as the talk scene builds it.</summary>
internal sealed class StageFixture : IDisposable
{
    public readonly GameHost Host;
    public readonly Koiyomi.Stage Stage;
    public readonly FakePictures Pictures = new();
    public readonly FakeSound Sound = new();
    public readonly Node?[] Slots = new Node?[CommandManager.ControllerSlots];
    public readonly Node Window;
    public readonly Node WindowImage;
    public readonly Node NameText;
    public readonly Node TalkText;
    public readonly List<string> Trace = new();
    private readonly Action<StoryEvent> _listener;

    public StageFixture()
    {
        Host = new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput());
        Log.Memory.Clear();
        Koiyomi.Stage? stage = null;
        Node? window = null;
        Host.Scenes.Register("StageTest", scene =>
        {
            var root = scene.CreateRoot("Root").Stretch();
            var stageRoot = new Node("Stage");
            stageRoot.SetParent(root);
            stageRoot.Stretch();
            stage = Koiyomi.Stage.Build(stageRoot, Pictures, Sound);
            window = new Node("TalkWindow");
            window.SetParent(root);
            window.Stretch();
        });
        Host.Scenes.LoadNow("StageTest");
        Stage = stage!;
        Window = window!;
        WindowImage = new Node("Frame"); WindowImage.SetParent(Window);
        WindowImage.AddComponent<Image>().Color = new Color(1f, 0.95f, 0.9f, 1f);
        NameText = WindowText("Name");
        TalkText = WindowText("Talk");
        Stage.CreateFadeCover(Window.Parent!);
        var holder = new Node("Commands");
        holder.SetParent(Window.Parent!);
        Stage.CreateControllers(Slots, holder, new StageWindow { Window = Window, Images = new[] { WindowImage }, Texts = new[] { NameText, TalkText } });
        _listener = e => Trace.Add(e.ToString());
        StoryEvents.Raised += _listener;
        Host.Step();
    }

    private Node WindowText(string name)
    {
        var n = new Node(name);
        n.SetParent(Window);
        var t = n.AddComponent<Text>();
        t.Color = new Color(0.2f, 0.1f, 0.1f, 1);
        t.text = "old text";
        return n;
    }

    public double Now => Game.Time;

    /// <summary>Starts a command and steps frames until it reports finished; gives the seconds it took.</summary>
    public double Run(IF_Command c, string args, double max = 30)
    {
        var t0 = Now;
        c.CommandON(args);
        Assert.True(Host.RunUntil(c.isFinish, max), $"{c.GetType().Name}({args}) did not finish");
        return Now - t0;
    }

    /// <summary>Steps frames until the given seconds have passed since <paramref name="t0"/>.</summary>
    public void RunTo(double t0, double seconds) => Host.RunFor(t0 + seconds - Now);

    public static float Alpha(Node n) => n.GetComponent<IHasColor>()!.Color.A;

    public const double Frame = 1.0 / 60;

    /// <summary>A duration of the given seconds plus at most a few frames (frame times add up with rounding).</summary>
    public static void Took(double took, double seconds, double extraFrames) =>
        Assert.InRange(took, seconds - 1e-6, seconds + extraFrames * Frame + 1e-6);

    public void Dispose()
    {
        StoryEvents.Raised -= _listener;
        Host.Dispose();
    }
}
