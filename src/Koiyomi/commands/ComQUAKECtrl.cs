/*
 * Shakes one of three wired nodes and brings it back to a remembered resting place. JoinStage
 * passes the nodes to Wire, which has to run before a command can find a target. CommandON then
 * starts the coroutine, which parses the items, starts the shake and waits it out. The positions
 * in _home serve both the shake's completion callback and QUAKE_STOP.
 */
using System.Collections;
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>QUAKE: shakes the whole stage, the background layer or the message window; the scenario runs on.</summary>
public sealed class ComQUAKECtrl : StageCommand
{
    public enum Types { all = 0, bg = 1, window = 2 }

    public Classes.QUAKE m_Data = new();
    public Node? m_RootLayer;
    public Node? m_BGLayer;
    public Node? m_TALKLayer;

    public const double ShakeSeconds = 0.3;
    public const float Strength = 20f;
    public const int Vibrato = 20;
    public const float Randomness = 90f;

    // Where each layer rests, so that it goes back there even when shakes overlap.
    private readonly Dictionary<Node, Vector2> _home = new();

    protected override string CommandName => "QUAKE";

    public override void JoinStage(Stage stage, StageWindow window)
    {
        Wire(window.WholeStage ?? stage.Root, stage.BgLayer, window.Layer ?? window.Window);
    }

    public void Wire(Node root, Node bgLayer, Node talkLayer)
    {
        m_RootLayer = root; m_BGLayer = bgLayer; m_TALKLayer = talkLayer;
        // The nodes must be at rest here, since their current positions become the ones every
        // later shake returns to.
        _home.Clear();
        foreach (var n in new[] { root, bgLayer, talkLayer }) _home[n] = n.AnchoredPosition;
    }

    public override void CommandON(string CommandLine) => Launch(CommandLine, true, ie_commandON());

    private Node? Target(int type) => type switch
    {
        (int)Types.all => m_RootLayer,
        (int)Types.bg => m_BGLayer,
        (int)Types.window => m_TALKLayer,
        _ => null,
    };

    private IEnumerator ie_commandON()
    {
        // A fresh record per command, so nothing carries over from an earlier QUAKE.
        m_Data = new Classes.QUAKE();
        var d = m_Data;
        var seconds = 0.0;
        // Stays null unless a known type word is stored, so a line without one shakes nothing.
        // "type=bg,time=5" shakes the background for 0.3 second; "type=bg" alone gives 0 seconds.
        Node? target = null;
        var targetName = "none";
        CommandArgs.Apply(CommandName, m_Lines, d, CommandKeys.QUAKE, key =>
        {
            // Only the presence of "time" counts, not its value.
            if (key == "time") seconds = ShakeSeconds;
            else if (key == "type") { target = Target(d.m_Type); targetName = ((Types)d.m_Type).ToString(); }
        });
        if (d.m_Time != 0) d.m_Count = -1;
        if (d.m_StepX == 0) d.m_StepX = 10;

        if (target == null) targetName = "none";
        StoryEvents.Raise(new Quaked(targetName, seconds));
        if (target != null && !target.IsDestroyed)
        {
            // TryAdd keeps the position taken by Wire; reading it again during a running shake
            // would record a displaced one.
            _home.TryAdd(target, target.AnchoredPosition);
            var home = _home[target];
            var t = Tweens.ShakeAnchor(target, seconds, Strength, Vibrato, Randomness, fadeOut: true);
            t.OnComplete = () =>
            {
                // While another tween still runs on the target, the position is left to that one.
                if (!target.IsDestroyed && !Game.TweenRunner.IsTweening(target)) target.AnchoredPosition = home;
            };
        }
        yield return new WaitForSeconds(seconds);
        yield return null;
        m_isFinish = true;
    }

    /// <summary>Stops every shake where it stands and puts the three layers back at rest.</summary>
    public void QUAKE_STOP()
    {
        foreach (var n in new[] { m_TALKLayer, m_RootLayer, m_BGLayer })
        {
            if (n == null || n.IsDestroyed) continue;
            // Killed before the move, or the tween would go on writing the position.
            Tweens.Kill(n);
            n.AnchoredPosition = _home.TryGetValue(n, out var h) ? h : Vector2.Zero;
        }
    }
}
