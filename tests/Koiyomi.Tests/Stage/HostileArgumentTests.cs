/*
 * Feeds seeded random argument texts to the stage commands and checks that each one finishes
 * within a time limit and logs no error. Texts builds the strings from Keys and Values, and the
 * test runs them through one shared StageFixture, so each command starts from whatever state the
 * earlier ones left behind.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Stage;

public class HostileArgumentTests
{
    /// <summary>
    /// "Name" differs from "name" only in case, and the empty key gives items that start with an
    /// equals sign.
    /// </summary>
    private static readonly string[] Keys =
    {
        "name", "filename", "face", "posX", "posY", "endX", "endY", "scale", "endScale", "alpha", "endAlpha",
        "space", "endSpace", "time", "wait", "hidden", "type", "count", "shakeX", "stepX", "fadeTime", "color", "Name", "",
    };

    private static readonly string[] Values =
    {
        "", "abc", "1.5", "-3", "0", "1", "TRUE", "left", "slide", "bg", "{(255,255", "(0,0,0)}", " 7 ", "99999999999",
        "NaN", "FGR_YUZ_A_001", "FAC_SMILE", "y", "1e3", "=", "名前",
    };

    /// <summary>Argument texts built from the real keys with wrong, odd and missing values, commas and equals signs.</summary>
    private static IEnumerable<string> Texts(int seed, int count)
    {
        var rng = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            // Zero to five items, so an empty text is possible. Of eight draws one gives a bare
            // key, one a key with two values, and six a plain pair. The query is lazy and draws
            // from rng while it is read, so it must be read only once.
            var items = Enumerable.Range(0, rng.Next(0, 6)).Select(_ => rng.Next(8) switch
            {
                0 => Keys[rng.Next(Keys.Length)],
                1 => Keys[rng.Next(Keys.Length)] + "=" + Values[rng.Next(Values.Length)] + "=" + Values[rng.Next(Values.Length)],
                _ => Keys[rng.Next(Keys.Length)] + "=" + Values[rng.Next(Values.Length)],
            });
            yield return string.Join(",", items);
        }
    }

    [Fact]
    public void Every_stage_command_ends_whatever_its_arguments()
    {
        using var f = new StageFixture();
        // FADE_OUT is given the whole command line, the others only the argument text.
        var controllers = new (string name, IF_Command c, Func<string, string> line)[]
        {
            ("BG", f.Stage.BG!, a => a), ("CHARA", f.Stage.CHARA!, a => a), ("STILL", f.Stage.STILL!, a => a),
            ("IMAGE", f.Stage.IMAGE!, a => a), ("BGM", f.Stage.BGM!, a => a), ("FADE_IN", f.Stage.FADE_IN!, a => a),
            ("FADE_OUT", f.Stage.FADE_OUT!, a => "*:FADE_OUT(" + a + ")"), ("WINDOW_VIEW", f.Stage.WINDOW_VIEW!, a => a),
            ("QUAKE", f.Stage.QUAKE!, a => a), ("VOICE", f.Stage.VOICE!, a => a),
        };
        for (var k = 0; k < controllers.Length; k++)
        {
            var (name, c, line) = controllers[k];
            // Seeds run from 1000 to 1009, one per command, so a failing text comes back on the
            // next run.
            foreach (var text in Texts(1000 + k, 150))
            {
                c.CommandON(line(text));
                // "time" and "wait" stay at 7 or less in these texts (whole seconds for a background), so every command is soon over.
                Assert.True(f.Host.RunUntil(c.isFinish, 8), $"{name}({text}) did not end");
                // The log is cleared only when the fixture is built, so this covers every command
                // run so far.
                Assert.DoesNotContain(Log.Memory.Lines, l => l.Level == LogLevel.Error);
            }
        }
        f.Stage.BGM!.BGM_STOP("name=,fadeTime=x,=");
        Assert.True(f.Host.RunUntil(f.Stage.BGM.isFinish, 2));
    }
}
