/*
 * Covers the turning of the four portraits: which seat each person holds, when the drawing order,
 * selected person and name plate change, and how taps and keys start a turn. Seat 1 is the front;
 * the other three are 2, 3 and 4. A turn is started by a tap, button or key and then takes
 * RollMemberCtrl_chara.MoveSeconds of host time, so tests must run the host before they read the
 * final state. The name plate is recognised by its width, since the rig gives every person's plate
 * a different one.
 */
using Koiyomi.Engine;
using static Koiyomi.CharacterManager;

namespace Koiyomi.Tests.Character;

/// <summary>The roulette: its start-up turn to the last chosen person, the animated turns and the name plate.</summary>
[Collection(ProcessWide.Name)]
public sealed class RouletteTests : IDisposable
{
    private readonly CharacterRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The seats before any turn. The tests that open the scene with nobody chosen start from here,
    /// and the expected arrivals follow from it: a right turn brings seat 2 to the front, a left
    /// turn seat 4.
    /// </summary>
    private static readonly Dictionary<Chara, int> OwnOrder = new()
    {
        [Chara.Yuzu] = 1, [Chara.Zenji] = 2, [Chara.Kouki] = 3, [Chara.Rensuke] = 4,
    };

    private float PlateWidth => _rig.Roulette.m_NamePlate!.Node.Size.X;

    /// <summary>
    /// Kouki starts on seat 3 and needs two turns, Zenji on seat 2 needs one, and Yuzu is in front
    /// already. Only the first two are love interests, so only they get a profile.
    /// </summary>
    [Theory]
    [InlineData(Enums.Character.Kouki, true)]
    [InlineData(Enums.Character.Zenji, true)]
    [InlineData(Enums.Character.Yuzu, false)]
    public void The_start_up_turns_until_the_last_chosen_person_is_in_front_and_opens_a_love_interest_s_profile(Enums.Character who, bool profile)
    {
        _rig.Open(who);
        // The cast relies on Enums.Character and CharacterManager.Chara numbering these persons
        // alike.
        var front = (Chara)(int)who;
        Assert.Equal(1, _rig.Seats()[front]);
        Assert.Equal(front, _rig.Manager.m_SelectChara);
        Assert.Equal(CharacterRig.PlateWidth((int)front), PlateWidth);
        Assert.Equal(profile, _rig.Manager.m_LSelectOne!.ActiveSelf);
        // Landed at once on the seats, without a turn to watch.
        foreach (var m in _rig.Roulette.m_Members)
        {
            var seat = RollMemberCtrl_chara.SeatOf(m.m_No);
            Assert.Equal((seat.Position, seat.Scale, seat.Order), (m.Node.LocalPosition, m.Node.LocalScale.X, m.Order));
        }
        // Opening must not use up the stored choice.
        Assert.False(_rig.Data.m_SelectChara == Enums.Character.None);
    }

    [Fact]
    public void Without_a_chosen_person_the_roulette_keeps_the_scene_s_own_order_and_no_profile_opens()
    {
        _rig.Open(Enums.Character.None);
        Assert.Equal(OwnOrder, _rig.Seats());
        Assert.False(_rig.Manager.m_LSelectOne!.ActiveSelf);
        Assert.Equal(CharacterRig.PlateWidth((int)Chara.Yuzu), PlateWidth);
    }

    [Fact]
    public void Entering_with_the_second_love_interest_shows_his_profile_with_the_voices_on_the_left()
    {
        _rig.Open(Enums.Character.Kouki);
        Assert.Equal(LSelectOneBackCtrl_chara.VoicesLeft, _rig.Profile.m_SampleVoiceBtnGroup!.LocalPosition);
        Assert.Equal(1, _rig.Profile.m_SelectChar);
        Assert.True(_rig.Profile.m_btnRead!.ActiveSelf);
    }

    /// <summary>
    /// There are four seats and each turn moves a portrait by one, so the fourth turn closes the
    /// circle. Positions are compared exactly, which means a turn must end on the seat itself, not
    /// merely near it.
    /// </summary>
    [Fact]
    public void Four_turns_to_the_right_bring_every_portrait_back_to_its_seat_and_each_lands_on_its_seat()
    {
        _rig.Open(Enums.Character.None);
        for (var i = 0; i < 4; i++)
        {
            _rig.Click(_rig.Manager.m_LSelect!.Parent!.FindChild("btnRight")!);
            // The small margin carries the run past the end of the turn, so the next click does
            // not meet a turn still in progress.
            _rig.App.RunFor(RollMemberCtrl_chara.MoveSeconds + 0.05);
            foreach (var m in _rig.Roulette.m_Members)
                Assert.Equal(RollMemberCtrl_chara.SeatOf(m.m_No).Position, m.Node.LocalPosition);
        }
        Assert.Equal(OwnOrder, _rig.Seats());
    }

    /// <summary>Yuzu in front, Zenji on the left, Kouki behind, Rensuke on the right.</summary>
    [Theory]
    [InlineData(true, Chara.Zenji, Chara.Yuzu)]
    [InlineData(false, Chara.Rensuke, Chara.Yuzu)]
    public void The_drawing_order_changes_at_the_start_of_a_turn_to_the_left_and_at_its_end_to_the_right(
        bool right, Chara arriving, Chara leaving)
    {
        _rig.Open(Enums.Character.None);
        var front = _rig.Member(arriving);
        var before = front.Order;
        if (right) _rig.Roulette.TapRight(); else _rig.Roulette.TapLeft();
        // Three steps put the roulette inside the turn. Selection and plate still belong to the
        // person leaving, so the plate is 43 wide for Yuzu.
        _rig.App.Step(3);
        // A portrait turning left has its new order at once; one turning right keeps its old one for now.
        Assert.Equal(right ? before : 3, front.Order);
        Assert.Equal(leaving, _rig.Manager.m_SelectChara);
        Assert.Equal(CharacterRig.PlateWidth((int)leaving), PlateWidth);

        _rig.App.RunFor(RollMemberCtrl_chara.MoveSeconds);
        // Order 3 is that of the front seat. Once the turn is over, person and plate follow: 40
        // wide for Zenji, 42 for Rensuke.
        Assert.Equal(3, front.Order);
        Assert.Equal(arriving, _rig.Manager.m_SelectChara);
        Assert.Equal(CharacterRig.PlateWidth((int)arriving), PlateWidth);
    }

    [Theory]
    [InlineData(Key.Right, Chara.Zenji)]
    [InlineData(Key.Left, Chara.Rensuke)]
    public void The_arrow_keys_turn_the_roulette(Key key, Chara comesToFront)
    {
        _rig.Open(Enums.Character.None);
        _rig.App.Press(key);
        _rig.App.RunFor(RollMemberCtrl_chara.MoveSeconds + 0.05);
        Assert.Equal(1, _rig.Seats()[comesToFront]);
        // Enter acts on whoever is in front, so it also proves that the selection followed the
        // turn.
        _rig.App.Press(Key.Enter);
        Assert.True(_rig.Manager.m_LSelectOne!.ActiveSelf);
        Assert.Equal((int)comesToFront, _rig.Profile.m_SelectChar);
    }

    [Fact]
    public void A_tap_on_the_front_portrait_opens_its_profile_and_one_on_a_side_portrait_turns_it_to_the_front()
    {
        _rig.Open(Enums.Character.None);
        // Rensuke sits on seat 4, so this first tap only turns him to the front; the same tap on
        // seat 1 opens the profile.
        _rig.Click(_rig.Member(Chara.Rensuke).Node);
        _rig.App.RunFor(RollMemberCtrl_chara.MoveSeconds + 0.05);
        Assert.Equal(1, _rig.Seats()[Chara.Rensuke]);
        Assert.False(_rig.Manager.m_LSelectOne!.ActiveSelf);
        _rig.Click(_rig.Member(Chara.Rensuke).Node);
        Assert.True(_rig.Manager.m_LSelectOne.ActiveSelf);
        Assert.Equal((int)Chara.Rensuke, _rig.Profile.m_SelectChar);
    }
}
