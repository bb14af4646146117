using System.Collections;
using System.Numerics;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// The roulette of four portraits. The arrows (and the arrow keys) turn it; the person in front decides the
/// name plate, and a tap on the front portrait opens the profile.
/// </summary>
public sealed class LSelectBackCtrl_chara : Component
{
    public RollMemberCtrl_chara[] m_Members = Array.Empty<RollMemberCtrl_chara>();
    public Image? m_NamePlate;

    /// <summary>The most turns the start-up takes to bring the last chosen person to the front.</summary>
    public const int MaxInitTurns = 4;

    protected override void Start() => Initialize();

    /// <summary>Turns the roulette, without animation, until the person chosen last time is in front.</summary>
    public void Initialize()
    {
        if (CharacterManager.Instance is not { } cm || DataManager.Instance is not { } dm) return;
        if (dm.m_SelectChara == Enums.Character.None) return;
        for (var turn = 0; turn < MaxInitTurns; turn++)
        {
            foreach (var m in m_Members) m.InitMove();
            if ((int)cm.m_SelectChara == (int)dm.m_SelectChara) return;
        }
    }

    public void TapRight()
    {
        foreach (var m in m_Members) m.MoveRight();
    }

    public void TapLeft()
    {
        foreach (var m in m_Members) m.MoveLeft();
    }

    public void ChangeNamePlate(CharacterManager.Chara selectChara)
    {
        if (CharacterManager.Instance is not { } cm) return;
        if (m_NamePlate != null && cm.GetNamePlate((int)selectChara) is { } plate) Tools.SpriteResize(m_NamePlate.Node, plate);
        cm.m_SelectChara = selectChara;
    }

    public void TapProfile() => CharacterManager.Instance?.ShowLSelectOne();

    // The arrow keys turn the roulette as its arrows do; not under the profile.
    protected override void Update()
    {
        if (Game.Current == null || CharacterManager.Instance?.m_LSelectOne is { ActiveSelf: true }) return;
        var input = Game.Input;
        if (input.KeyWentDown(Key.Right)) TapRight();
        else if (input.KeyWentDown(Key.Left)) TapLeft();
    }
}

/// <summary>One portrait of the roulette: its seat (1 front, 2 left, 3 back, 4 right) and the person it shows.</summary>
public sealed class RollMemberCtrl_chara : Component
{
    public int m_No = 1;
    public CharacterManager.Chara m_Character;

    public readonly record struct Seat(Vector3 Position, float Scale, int Order);

    /// <summary>The four seats by number (index 0 is seat 1); the larger order is drawn on top.</summary>
    public static readonly Seat[] Seats =
    {
        new(new Vector3(0, -275, 0), 1f, 3),
        new(new Vector3(-250, 0, 0), 0.5f, 2),
        new(new Vector3(0, 200, 0), 0.5f, 0),
        new(new Vector3(250, 0, 0), 0.5f, 1),
    };

    public const float MoveSeconds = 0.3f;

    public Node rect => Node;

    public static Seat SeatOf(int no) => Seats[Math.Clamp(no, 1, Seats.Length) - 1];

    public static int SeatDown(int no) => no == 1 ? Seats.Length : no - 1;
    public static int SeatUp(int no) => no == Seats.Length ? 1 : no + 1;

    /// <summary>Puts the portrait on its seat at once (the scene's own order), without a turn.</summary>
    public void Place()
    {
        var seat = SeatOf(m_No);
        Tools.setLocalPosition(Node, seat.Position);
        Tools.setLocalScale(Node, new Vector3(seat.Scale, seat.Scale, 1));
        SetOrder(seat.Order);
    }

    public void InitMove()
    {
        m_No = SeatDown(m_No);
        Tweens.Kill(Node);
        Place();
        if (m_No == 1) CharacterManager.Instance?.ChangeNamePlate(m_Character);
    }

    public void MoveRight()
    {
        m_No = SeatDown(m_No);
        StartRoutine(ie_move(true));
    }

    public void MoveLeft()
    {
        m_No = SeatUp(m_No);
        StartRoutine(ie_move(false));
    }

    public IEnumerator ie_move(bool isRight)
    {
        yield return null;
        var seat = SeatOf(m_No);
        // A turn started during another ends where the later one says.
        Tweens.Kill(Node);
        Tweens.MoveLocal(Node, seat.Position, MoveSeconds);
        Tweens.Scale(Node, new Vector3(seat.Scale, seat.Scale, 1), MoveSeconds);
        if (!isRight) SetOrder(SeatOf(m_No).Order);
        yield return new WaitForSeconds(MoveSeconds / 2);
        yield return new WaitForSeconds(MoveSeconds / 2);
        if (isRight) SetOrder(SeatOf(m_No).Order);
        if (m_No == 1) CharacterManager.Instance?.ChangeNamePlate(m_Character);
    }

    /// <summary>The portrait's drawing order among the four; the roulette sorts its portraits by depth, nearer first.</summary>
    public int Order => -(int)Node.Depth;

    private void SetOrder(int order) => Node.Depth = -order;

    /// <summary>A tap on a portrait: the front one opens the profile, a side one turns the roulette toward itself.</summary>
    public void TapButton()
    {
        var roulette = Node.Parent?.GetComponent<LSelectBackCtrl_chara>();
        if (roulette == null) return;
        switch (m_No)
        {
            case 1: roulette.TapProfile(); break;
            case 4: roulette.TapLeft(); break;
            default: roulette.TapRight(); break;
        }
    }
}
