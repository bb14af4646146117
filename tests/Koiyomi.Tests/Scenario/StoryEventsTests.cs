/*
 * Checks both ends of the story events: that StoryEvents.Raise reaches each listener even if one
 * throws, and that TraceWriter turns an event into one tab-separated line of time, word and
 * fields, or into nothing.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Scenario;

public class StoryEventsTests
{
    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear_the_event()
    {
        using var host = new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput());
        Log.Memory.Clear();
        var heard = new List<StoryEvent>();
        // Subscribed first, so its exception comes before the second listener's turn.
        StoryEvents.Raised += _ => throw new InvalidOperationException("boom");
        StoryEvents.Raised += heard.Add;

        StoryEvents.Raise(new TalkShown("こんにちは"));

        Assert.Equal(new StoryEvent[] { new TalkShown("こんにちは") }, heard);
        Assert.Single(Log.Memory.Texts(LogLevel.Error), t => t.Contains("talk") && t.Contains("boom"));
    }

    /// <summary>
    /// Shows the format's rules: a tab inside a choice is written as a backslash and "t" so that it
    /// can't split the field, -174.6 is rounded to -175, a null becomes "none", and the fade colour
    /// leaves out its alpha.
    /// </summary>
    public static TheoryData<StoryEvent, string> Printed => new()
    {
        { new BlockStarted(12), "1.500\tblock\t12\n" },
        { new ChoicesOffered(new[] { "はい", "い\tいえ" }), "1.500\tchoices\tはい\tい\\tいえ\n" },
        { new FigureShown("zen", "FGR_ZEN_A_001", null, new System.Numerics.Vector2(-174.6f, 0.4f), -10), "1.500\tchara\tzen\tFGR_ZEN_A_001\tnone\t-175\t0\t-10\n" },
        { new FadedOut(new Color(12, 34, 56, 0)), "1.500\tfade-out\t12\t34\t56\n" },
        { new ObjectDeleted(CommandManager.COM_NAME.CHARA_DELETE, "zen"), "1.500\tchara-delete\tzen\n" },
        // The reader prints its own line for a choice it takes.
        { new ChoiceTaken(2, "いいえ", "no"), "" },
    };

    [Theory]
    [MemberData(nameof(Printed))]
    public void An_event_prints_as_its_word_and_fields_or_not_at_all(StoryEvent e, string line)
    {
        var output = new StringWriter { NewLine = "\n" };
        new TraceWriter(output).Write(1.5, e);
        Assert.Equal(line, output.ToString());
    }
}
