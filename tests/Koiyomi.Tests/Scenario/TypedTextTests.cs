/*
 * Guards against text that shifts or rewraps while it is being typed. The test starts a long line
 * in the talk scene, records where the visible characters sit on every frame until the feed
 * finishes, then compares each record with the start of the finished layout. Places turns a layout
 * into comparable line and x pairs.
 */
using Koiyomi.Engine;
using Koiyomi.Tests.Menu;

namespace Koiyomi.Tests.Scenario;

/// <summary>The talk text as it is typed out in the real message window.</summary>
public sealed class TypedTextTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private const string LongLine =
        "「ここ、なつかしいなあ。」<br>坂の上の古い駅舎は、子どものころに見たときと同じ色のまま、夕日の中に立っていた。" +
        "ホームのベンチに座ると、遠くでメニューを読み上げる屋台の声がした。";

    [Fact]
    public void Every_character_typed_sits_where_it_sits_in_the_finished_text()
    {
        _rig.Talk("はじまり。\n\n【柚】\n" + LongLine + "\n");
        var talk = _rig.Cm.Controller<ComTALKCtrl>(CommandManager.COM_NAME.TALK)!;
        var text = talk.m_txtTalk!.GetComponent<Text>()!;
        var seen = new List<(int shown, (int line, float x)[] places)>();
        _rig.Cm.m_TapArea!.GetComponent<TapAreaCtrl_talk>()!.Tap();
        _rig.Step();
        // The guard turns a feed that never finishes into a failed assertion instead of an endless
        // loop.
        for (var guard = 0; guard < 2000 && !talk.isFinish(); guard++)
        {
            var shown = UiText.Get(talk.m_txtTalk).Length;
            seen.Add((shown, Places(text.Layout, shown)));
            _rig.Step();
        }
        Assert.True(talk.isFinish(), "the feed never ended");
        var final = Places(text.Layout, int.MaxValue);
        Assert.True(final.Select(p => p.line).Distinct().Count() >= 3, "the fixture should wrap over several lines");
        // At least one record must be of partly typed text, or the comparison below would prove
        // nothing.
        Assert.Contains(seen, s => s.shown > 0 && s.shown < final.Length);
        foreach (var (shown, places) in seen)
            Assert.Equal(final[..places.Length], places);
    }

    /// <summary>The line and pen position of each of the first characters drawn.</summary>
    private static (int line, float x)[] Places(TextLayout layout, int count)
    {
        var places = new List<(int, float)>();
        // Line breaks have no drawn place, so they are skipped and do not count towards the limit.
        for (var li = 0; li < layout.Lines.Count; li++)
            for (var i = layout.Lines[li].Start; i < layout.Lines[li].End && places.Count < count; i++)
                if (layout.Text.Codepoints[i] != '\n') places.Add((li, layout.X[i]));
        return places.ToArray();
    }
}
