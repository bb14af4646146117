using System.Collections;
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>WINDOW_VIEW: hides the message window at once, or brings it in by a fade or a slide over 0.5 second.</summary>
public sealed class ComWINDOWCtrl : StageCommand
{
    /// <summary>
    /// The member names are the words the "type" key accepts and the numbers are what m_Type holds,
    /// so renaming a member changes the command's syntax.
    /// </summary>
    public enum Types { alpha = 0, slide = 1 }

    public Node? m_TalkWindow;
    /// <summary>The window's pictures.</summary>
    public Node[] m_images = Array.Empty<Node>();
    /// <summary>The window's texts: name and talk.</summary>
    public Node[] m_texts = Array.Empty<Node>();
    public Classes.WINDOW m_Data = new();

    public const double Duration = 0.5;
    /// <summary>The window's pictures at rest, from its first frame and after a fade in: the one place the window's opacity is set.</summary>
    public const float PictureAlpha = 0.9f;
    public const float SlideFrom = -640f;

    // The window's own colours and resting place, taken when it is wired: the fade and the slide bring it
    // back to how the scene built it, only the opacity and the X offset animate.
    private Color[] _imageColours = Array.Empty<Color>();
    private Color[] _textColours = Array.Empty<Color>();
    private Vector3 _home;

    protected override string CommandName => "WINDOW_VIEW";

    public override void JoinStage(Stage stage, StageWindow window)
    {
        Wire(window.Window, window.Images, window.Texts);
    }

    public void Wire(Node window, Node[] images, Node[] texts)
    {
        m_TalkWindow = window;
        m_images = images;
        m_texts = texts;
        _home = window.LocalPosition;
        _imageColours = images.Select(i => StageWidgets.ColourOf(i)?.Color ?? Color.White).ToArray();
        _textColours = texts.Select(t => StageWidgets.ColourOf(t)?.Color ?? Color.White).ToArray();
        // The window looks the same before the story first brings it in as after a fade.
        SetPictures(ShownAlpha(Types.alpha));
    }

    /// <summary>The pictures' opacity once the window has come in: a slide brings it in opaque.</summary>
    private static float ShownAlpha(Types how) => how == Types.slide ? 1f : PictureAlpha;

    private void SetPictures(float alpha)
    {
        for (var i = 0; i < m_images.Length; i++) StageWidgets.SetColor(m_images[i], Base(_imageColours, i).WithAlpha(alpha));
    }

    private void SetTexts(float alpha)
    {
        for (var i = 0; i < m_texts.Length; i++) StageWidgets.SetColor(m_texts[i], Base(_textColours, i).WithAlpha(alpha));
    }

    /// <summary>Whether the story has said, by a WINDOW_VIEW, whether the window shows.</summary>
    public bool m_isSetByStory;

    public override void CommandON(string CommandLine)
    {
        m_isSetByStory = true;
        Launch(CommandLine, false, ie_commandON());
    }

    /// <summary>
    /// The window waits hidden for the story: an empty window over the opening black would only flash. A story
    /// that never says brings it in with its first name or line.
    /// </summary>
    public void ShowForTalk()
    {
        if (m_isSetByStory || m_TalkWindow is not { ActiveSelf: false } window) return;
        window.SetActive(true);
    }

    /// <summary>
    /// White stands in when there are more nodes than recorded colours, as when m_images is set
    /// without Wire.
    /// </summary>
    private Color Base(Color[] colours, int i) => i < colours.Length ? colours[i] : Color.White;

    private IEnumerator ie_commandON()
    {
        CommandArgs.Apply(CommandName, m_Lines, m_Data, CommandKeys.WINDOW);
        var window = m_TalkWindow;

        if (m_Data.m_Hidden)
        {
            window?.SetActive(false);
            StoryEvents.Raise(new WindowChanged("hidden"));
            m_isFinish = true;
            yield break;
        }

        if (m_Data.m_Type == (int)Types.alpha)
        {
            StoryEvents.Raise(new WindowChanged(nameof(Types.alpha)));
            SetPictures(0);
            SetTexts(0);
            window?.SetActive(true);
            foreach (var img in m_images)
                if (StageWidgets.ColourOf(img) is { } c) Tweens.Fade(c, ShownAlpha(Types.alpha), Duration);
            foreach (var t in m_texts)
            {
                StageWidgets.SetText(t, "");
                if (StageWidgets.ColourOf(t) is { } c) Tweens.Fade(c, 1f, Duration);
            }
        }
        else if (m_Data.m_Type == (int)Types.slide)
        {
            StoryEvents.Raise(new WindowChanged(nameof(Types.slide)));
            if (window != null)
            {
                window.SetActive(false);
                window.LocalPosition = _home with { X = _home.X + SlideFrom };
            }
            SetPictures(ShownAlpha(Types.slide));
            SetTexts(1);
            if (window != null)
            {
                window.SetActive(true);
                Tweens.MoveLocalX(window, _home.X, Duration);
            }
        }

        yield return new WaitForSeconds(Duration);
        m_isFinish = true;
    }
}
