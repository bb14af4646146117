using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>The message window as the window controller and the quake see it.</summary>
public sealed class StageWindow
{
    /// <summary>The node shown, hidden, faded and slid in.</summary>
    public required Node Window { get; init; }
    /// <summary>The window's pictures (faded to 0.9).</summary>
    public Node[] Images { get; init; } = Array.Empty<Node>();
    /// <summary>The window's texts: name and talk (emptied and faded in).</summary>
    public Node[] Texts { get; init; } = Array.Empty<Node>();
    /// <summary>What a "window" quake shakes; the window itself when none is given.</summary>
    public Node? Layer { get; init; }
    /// <summary>What an "all" quake shakes; the stage root when none is given.</summary>
    public Node? WholeStage { get; init; }
}

/// <summary>
/// The talk scene's stage: from back to front the background layer, the character layer and the still frame,
/// under a root the scene gives. The scene then puts the message window above it, asks for the fade cover
/// above both, and asks for the controllers that go into the command slots.
/// </summary>
public sealed class Stage
{
    private Stage(Node root) { Root = root; }

    public Node Root { get; }
    public Node BgLayer { get; private set; } = null!;
    public Node StillFrame { get; private set; } = null!;
    public Node CharaLayer { get; private set; } = null!;
    /// <summary>Hidden holder of the background and figure templates, outside the layers that get cleared.</summary>
    public Node Templates { get; private set; } = null!;
    public Node BgTemplate { get; private set; } = null!;
    public Node CharaTemplate { get; private set; } = null!;
    public Node? FadeCover { get; private set; }

    public IStagePictures Pictures { get; private set; } = TalkManagerPictures.Shared;
    public IStageSound Sound { get; private set; } = ManagerSound.Shared;

    private readonly Dictionary<CommandManager.COM_NAME, StageCommand> _controllers = new();

    /// <summary>The stage's controller of a command, once <see cref="CreateControllers"/> has made it.</summary>
    public T? Controller<T>(CommandManager.COM_NAME name) where T : StageCommand => _controllers.GetValueOrDefault(name) as T;

    public ComBGCtrl? BG => Controller<ComBGCtrl>(CommandManager.COM_NAME.BG);
    public ComCHARACtrl? CHARA => Controller<ComCHARACtrl>(CommandManager.COM_NAME.CHARA);
    public ComSTILLCtrl? STILL => Controller<ComSTILLCtrl>(CommandManager.COM_NAME.STILL);
    public ComIMAGECtrl? IMAGE => Controller<ComIMAGECtrl>(CommandManager.COM_NAME.IMAGE);
    public ComSECtrl? SE => Controller<ComSECtrl>(CommandManager.COM_NAME.SE);
    public ComBGMCtrl? BGM => Controller<ComBGMCtrl>(CommandManager.COM_NAME.BGM);
    public ComFADEINCtrl? FADE_IN => Controller<ComFADEINCtrl>(CommandManager.COM_NAME.FADE_IN);
    public ComFADEOUTCtrl? FADE_OUT => Controller<ComFADEOUTCtrl>(CommandManager.COM_NAME.FADE_OUT);
    public ComWINDOWCtrl? WINDOW_VIEW => Controller<ComWINDOWCtrl>(CommandManager.COM_NAME.WINDOW_VIEW);
    public ComQUAKECtrl? QUAKE => Controller<ComQUAKECtrl>(CommandManager.COM_NAME.QUAKE);
    public ComVoiceCtrl? VOICE => Controller<ComVoiceCtrl>(CommandManager.COM_NAME.VOICE);

    /// <summary>Builds the layers under <paramref name="root"/>, which should fill the canvas.</summary>
    public static Stage Build(Node root, IStagePictures? pictures = null, IStageSound? sound = null)
    {
        var ledger = new StagePictureLedger(pictures ?? TalkManagerPictures.Shared);
        var s = new Stage(root)
        {
            Pictures = ledger,
            Sound = sound ?? ManagerSound.Shared,
        };
        ledger.Stage = root;
        root.AddComponent<StagePictureRelease>();

        s.BgLayer = Child(root, "BGLayer").Stretch();
        s.BgLayer.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        s.CharaLayer = Child(root, "CharaLayer");
        s.CharaLayer.Place(StageLayout.CharaLayerPosition.X, StageLayout.CharaLayerPosition.Y, Canvas.Width, Canvas.Height);
        s.CharaLayer.LocalScale = new Vector3(StageLayout.CharaLayerScale, StageLayout.CharaLayerScale, 1);
        s.CharaLayer.SortChildrenByDepth = true;

        // A still is the key picture of its scene: it covers the figures on stage, under the message window.
        s.StillFrame = Child(root, "Still");
        s.StillFrame.Place(0, 0, StageLayout.PictureSize.X, StageLayout.PictureSize.Y);
        StageImage(s.StillFrame);
        s.StillFrame.SetActive(false);

        s.Templates = Child(root, "StageTemplates");
        s.Templates.SetActive(false);

        s.BgTemplate = Child(s.Templates, "BGTemplate");
        s.BgTemplate.Place(0, 0, StageLayout.PictureSize.X, StageLayout.PictureSize.Y);
        StageImage(s.BgTemplate);

        s.CharaTemplate = BuildFigureTemplate(s.Templates);
        return s;
    }

    /// <summary>
    /// The figure: its rectangle is the body picture. Inside it a frame of the same rectangle holds the pictures
    /// at the figure scale: the body fills the frame (its centre at (512, 640) from the bottom-left corner) and
    /// the face area sits at the face position from the body's centre, one pixel per frame unit.
    /// </summary>
    private static Node BuildFigureTemplate(Node parent)
    {
        var fig = Child(parent, "CharaTemplate");
        fig.Tag = "CHARA";
        fig.Place(0, 0, StageLayout.FigureSize.X, StageLayout.FigureSize.Y);

        var frame = Child(fig, "Frame");
        frame.Place(0, 0, StageLayout.FigureSize.X, StageLayout.FigureSize.Y);
        frame.LocalScale = new Vector3(StageLayout.FigurePictureScale, StageLayout.FigurePictureScale, 1);

        var body = Child(frame, "Body");
        body.AnchorMin = body.AnchorMax = Vector2.Zero;
        body.Pivot = new Vector2(0.5f, 0.5f);
        body.SizeDelta = StageLayout.FigureSize;
        body.AnchoredPosition = CharacterCtr_talk.BodyAnchor;

        var area = Child(frame, "FaceArea");
        area.Place(0, 0, 0, 0);

        var face = Child(area, "Face");
        face.Place(0, 0, 0, 0);

        var ctr = fig.AddComponent<CharacterCtr_talk>();
        ctr.m_Body = body.AddComponent<SpriteRenderer>();
        ctr.m_Face_ = area;
        // The mask comes first so that it also clips the face's own drawing.
        ctr.m_FaceMask = face.AddComponent<SpriteMask>();
        ctr.m_Face = face.AddComponent<SpriteRenderer>();
        // Body and face fade together: drawn as one picture, a half-faded figure does not show its face as a
        // lighter patch over its body.
        fig.AddComponent(new FlatGroup { OpacityOf = ctr.m_Body });
        return fig;
    }

    /// <summary>The full-screen cover that FADE_OUT and FADE_IN drive, hidden until the first fade.</summary>
    public Node CreateFadeCover(Node parent)
    {
        var cover = Child(parent, "FadeCover").Stretch();
        var img = cover.AddComponent<Image>();
        img.Color = Color.Black.WithAlpha(0);
        img.RaycastTarget = false;
        cover.SetActive(false);
        FadeCover = cover;
        return cover;
    }

    /// <summary>
    /// Makes the stage's controllers under <paramref name="holder"/> and puts their objects into their commands'
    /// slots. Call after <see cref="CreateFadeCover"/>.
    /// </summary>
    public void CreateControllers(Node?[] slots, Node holder, StageWindow window)
    {
        if (slots.Length < CommandManager.ControllerSlots)
            throw new ArgumentException($"the command slots must hold at least {CommandManager.ControllerSlots} entries", nameof(slots));

        foreach (var command in ScenarioCommands.All)
        {
            if (command.StageController is not { } make) continue;
            var controller = make();
            var n = Child(holder, controller.GetType().Name);
            n.AddComponent(controller);
            controller.JoinStage(this, window);
            slots[(int)command.Name] = n;
            _controllers[command.Name] = controller;
        }
    }

    private static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent);
        return n;
    }

    private static Image StageImage(Node n)
    {
        var img = n.AddComponent<Image>();
        // The stage shows; the tap area above it takes the touches.
        img.RaycastTarget = false;
        return img;
    }
}
