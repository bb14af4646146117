/*
 * Throws generated text at the scenario parsers: ScenarioText for blocks, lines and names,
 * PreloadScan for the files to open ahead, and CommandArgs for argument items and their values.
 * Each generated test draws its inputs lazily from Generated with its own fixed seed. Where a
 * parser cuts text, joining the pieces again must give the input back; elsewhere a smaller promise
 * is checked, or only that nothing throws. A separate theory feeds very long broken lines.
 */
using System.Text;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Scenario;

/// <summary>
/// Every text parser of the story player meets 100,000 generated inputs, half random, half mutated from real
/// scenario lines, and must neither throw nor break its basic promises.
/// </summary>
public class ParserPropertyTests
{
    private const int Inputs = 100_000;

    private static readonly string[] RealLines =
    {
        "*:FADE_OUT(color={(0,0,0)},time=200)", "*:WINDOW_VIEW(hidden=true,type=alpha,time=100)", "*:BG(filename=IMG_BG_026_d)",
        "*:BGM(name=bgm01,filename=SND_BGM_01,fadeTime=100)", "*:FADE_IN(time=200)", "【<familyName><firstName>】", "【柚】",
        "*:CHARA(name=yuzu,filename=FGR_YUZ_A_001,face=FAC_SMILE,space=center,alpha=0,endAlpha=1,time=400)",
        "*:SELECT_ADD(name=sel_praise,event=praise,text=すごいね、と素直に言う)", "*:SELECT_START()", "$:praise",
        "*:NUMBER(value=30)", "*:CHECK_NUM_INT(value=30,event=still)", "*:GO_TO(event=walk,filename=SCR_ZEN_002.txt)",
        "*:STILL(filename=IMG_STL_ZEN_001,alpha=0,endAlpha=1,time=800)", "*:VOICE(filename=a0001)", "*:QUAKE(type=bg,time=0)",
        "*:BG_DELETE(name=IMG_BG_001_b)", "*:FADE_OUT(time=300,color={(255,255,255)})", "/ コメント",
        "おはよう！　今日から二年生だね。<br>クラス替え、どきどきするなあ。", "*:BGM_STOP(name=bgm03,fadeTime=500)", "*:END()",
    };

    /// <summary>
    /// Mostly characters that mean something to the parsers, so that random text often comes close
    /// to real syntax. A character listed twice is drawn twice as often.
    /// </summary>
    private const string Alphabet = "*:()=,{}【】$/<>\n\r\t -_.0123456789abcxyzABCFGRIMG_BGSTLあいう漢字、。!?\\\"'";

    /// <summary>Random texts and mutations of real lines (and of the demo's own files when they are there).</summary>
    private static IEnumerable<string> Generated(int seed)
    {
        // All choices for a run come from this one generator, so adding or reordering a draw
        // anywhere below changes the inputs that follow.
        var rnd = new Random(seed);
        // The mutated half depends on whether the demo files are present, so the same seed can
        // give other inputs on another machine.
        var seeds = RealLines.Concat(DemoLines()).ToArray();
        for (var i = 0; i < Inputs; i++)
            yield return i % 2 == 0 ? RandomText(rnd) : Mutate(rnd, seeds[rnd.Next(seeds.Length)]);
    }

    private static IEnumerable<string> DemoLines()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Sinario");
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        // Take stops the lazy chain after 2000 lines, so later files are not even read.
        return Directory.EnumerateFiles(dir, "*.txt").SelectMany(File.ReadAllLines).Where(l => l.Length > 0).Take(2000);
    }

    private static string RandomText(Random rnd)
    {
        // Length 0 to 59, so the empty text is among the inputs.
        var n = rnd.Next(0, 60);
        var sb = new StringBuilder(n);
        // About one character in twenty is any UTF-16 unit up to 0xFFFE, which includes control
        // characters and lone surrogates.
        for (var i = 0; i < n; i++)
            sb.Append(rnd.Next(20) == 0 ? (char)rnd.Next(0, 0xFFFF) : Alphabet[rnd.Next(Alphabet.Length)]);
        return sb.ToString();
    }

    private static string Mutate(Random rnd, string line)
    {
        // Makes one to four edits in a row, each on the result of the one before, so a line can
        // shrink to nothing and grow again. The guards on an empty builder keep Remove and the
        // indexer from throwing.
        var sb = new StringBuilder(line);
        var edits = rnd.Next(1, 5);
        for (var e = 0; e < edits; e++)
        {
            var at = sb.Length == 0 ? 0 : rnd.Next(sb.Length);
            switch (rnd.Next(6))
            {
                case 0: sb.Insert(at, Alphabet[rnd.Next(Alphabet.Length)]); break;
                case 1: if (sb.Length > 0) sb.Remove(at, 1); break;
                case 2: if (sb.Length > 0) sb[at] = Alphabet[rnd.Next(Alphabet.Length)]; break;
                case 3: sb.Length = at; break;
                // Copies from the start of the line, not from the position. With 10 characters,
                // position 7 and a draw of 9, the first 3 characters are inserted at 7.
                case 4: sb.Insert(at, sb.ToString(0, Math.Min(sb.Length - at, rnd.Next(1, 12)))); break;
                default: sb.Insert(at, RealLines[rnd.Next(RealLines.Length)]); break;
            }
        }
        return sb.ToString();
    }

    [Fact]
    public void Cutting_and_line_kinds()
    {
        foreach (var text in Generated(1))
        {
            var blocks = ScenarioText.CutBlocks(text);
            // Holds only if empty blocks are kept and nothing is trimmed, since any lost character
            // would show in the joined text.
            Assert.Equal(text, string.Join("\n\n", blocks));
            foreach (var block in blocks)
            {
                var lines = ScenarioText.CutLines(block);
                Assert.Equal(block, string.Join("\n", lines));
                foreach (var line in lines)
                {
                    var kind = ScenarioText.KindOf(line);
                    // Checks both directions: an empty line has no kind, and any other line,
                    // however broken, has one.
                    Assert.Equal(line.Length == 0, kind == LineKind.None);
                }
            }
        }
    }

    [Fact]
    public void Dispatcher_name_and_argument_patterns()
    {
        foreach (var line in Generated(2))
        {
            var name = ScenarioText.CommandName(line);
            var args = ScenarioText.ArgumentText(line);
            // An empty name is the answer for a line that is no command. Any other name must stand
            // in the line exactly between a colon and an opening bracket.
            if (name.Length > 0) Assert.True(line.Contains(":" + name + "(", StringComparison.Ordinal), line);
            // At least one character is taken, so only the first may be a ")" (as in "())").
            Assert.DoesNotContain(')', args.Length > 0 ? args[1..] : args);
            Assert.DoesNotContain('\n', name);
        }
    }

    [Fact]
    public void Name_lines_and_the_preload_scan()
    {
        // One set of lists serves all inputs, so a file name that comes up again in a later line
        // must not be added twice.
        var lists = new PreloadLists();
        foreach (var line in Generated(3))
        {
            ScenarioText.SpeakerName(line);
            // The callback answers by the parity of the length, so the scan meets both answers.
            PreloadScan.ScanLine(line, lists, n => n.Length % 2 == 0);
        }
        Assert.Equal(lists.FileNames.Count, lists.FileNames.Distinct().Count());
    }

    [Theory]
    [InlineData(":")]
    [InlineData("filename=")]
    [InlineData("【")]
    [InlineData("(")]
    public void Very_long_broken_lines_are_read_to_their_end(string piece)
    {
        // About 200,000 characters whatever the piece: "filename=" is repeated 22,222 times, for
        // 199,998. A parser whose work grows with the square of the length would be very slow
        // here.
        var line = "*" + string.Concat(Enumerable.Repeat(piece, 200_000 / piece.Length));
        Assert.Equal("", ScenarioText.CommandName(line));
        Assert.Equal("", ScenarioText.SpeakerName(line));
        PreloadScan.ScanLine(line, new PreloadLists(), _ => false);
        // For "(" the line has 200,001 characters. The argument text leaves out the "*" and the
        // first bracket, so 199,999 remain; the other pieces contain no opening bracket and give
        // an empty text.
        Assert.Equal(piece == "(" ? line.Length - 2 : 0, ScenarioText.ArgumentText(line + ")").Length);
    }

    [Fact]
    public void Argument_items_and_conversions()
    {
        foreach (var text in Generated(4))
        {
            var items = CommandArgs.Cut(text);
            Assert.Equal(text, string.Join(",", items));
            foreach (var item in items)
            {
                var (key, value) = CommandArgs.Item(item);
                Assert.DoesNotContain('=', key);
                CommandArgs.TryInt(value, out _);
                CommandArgs.TryDecimal(value, out _);
                CommandArgs.TryBool(value, out _);
            }
            // The same items go to every command, so each one also meets keys and values that
            // belong to others. Each call gets a new target object, so no result carries over.
            CommandArgs.Apply("BG", items, new Classes.BG(), CommandKeys.BG);
            CommandArgs.Apply("STILL", items, new Classes.STILL(), CommandKeys.STILL);
            CommandArgs.Apply("WINDOW_VIEW", items, new Classes.WINDOW(), CommandKeys.WINDOW);
            CommandArgs.Apply("QUAKE", items, new Classes.QUAKE(), CommandKeys.QUAKE);
            CommandArgs.Apply("BGM", items, new Classes.BGM(), CommandKeys.BGM);
            CommandArgs.Apply("SELECT_ADD", items, new Classes.SELECT(), CommandKeys.SELECT);
            CommandArgs.Apply("GO_TO", items, new Classes.GOTO(), CommandKeys.GOTO);
        }
        Log.Memory.Clear();
    }

    [Fact]
    public void The_fade_out_colour()
    {
        foreach (var line in Generated(5))
        {
            // A colour such as {(0,0,0)} contains commas itself, so this cut is told which keys
            // hold colours. A colour that can be read must come out with alpha 0.
            foreach (var item in CommandArgs.CutWithColours(line, "FADE_OUT", CommandKeys.FADEOUT.ColourKeys))
                if (CommandArgs.TryColour(CommandArgs.Item(item).value, out var c)) Assert.Equal(0, c.A);
        }
        Log.Memory.Clear();
    }
}
