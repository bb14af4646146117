/*
 * Checks how the argument text of a script command becomes a typed record. Cut or CutWithColours
 * splits the text into items, Item splits an item into key and value, and Apply converts each
 * value by the kind its KeyTable gives the key and writes it to the record. The first tests take
 * these steps one by one, the later ones run them together. The random test at the end compares
 * Apply with a separate reading of the same rules in IsBad. Logged lines are part of the contract,
 * so tests clear the shared log before counting them.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Stage;

public class ArgumentTests
{
    /// <summary>
    /// An empty text gives one empty piece and not an empty array. Blanks are kept, so " name " is
    /// a different key from "name".
    /// </summary>
    [Theory]
    [InlineData("", new[] { "" })]
    [InlineData("a=1,,b=2", new[] { "a=1", "", "b=2" })]
    [InlineData(" name = x ,", new[] { " name = x ", "" })]
    public void Items_are_cut_at_commas_keeping_empty_pieces_and_blanks(string text, string[] expected) =>
        Assert.Equal(expected, CommandArgs.Cut(text));

    /// <summary>
    /// Anything after a second "=" is dropped: "name=a=b" gives "a". A null value means there was
    /// no "=", which Apply reports as missing, while an empty string is a value and is fine for a
    /// text key.
    /// </summary>
    [Theory]
    [InlineData("name=a=b", "name", "a")]
    [InlineData("name=", "name", "")]
    [InlineData("name", "name", null)]
    [InlineData("=x", "", "x")]
    public void Item_key_is_the_first_piece_and_value_the_second(string item, string key, string? value) =>
        Assert.Equal((key, value), CommandArgs.Item(item));

    /// <summary>
    /// Blanks around the number and a leading sign are accepted. The last row is larger than an int
    /// can hold and is refused, not wrapped round.
    /// </summary>
    [Theory]
    [InlineData(" 12 ", true, 12)]
    [InlineData("+5", true, 5)]
    [InlineData("-300", true, -300)]
    [InlineData("1.5", false, 0)]
    [InlineData("abc", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("99999999999", false, 0)]
    public void Integers(string s, bool ok, int expected)
    {
        Assert.Equal(ok, CommandArgs.TryInt(s, out var v));
        // For refused rows the expected number is only a filler and is not compared.
        if (ok) Assert.Equal(expected, v);
    }

    /// <summary>
    /// The comma is refused whatever the machine's culture, as it already separates items. NaN and
    /// Infinity are refused too, although .NET's own float parsing accepts them, so no such value
    /// gets into a position or an opacity.
    /// </summary>
    [Theory]
    [InlineData("0.5", true, 0.5f)]
    [InlineData("1", true, 1f)]
    [InlineData("-2.25", true, -2.25f)]
    [InlineData("1,5", false, 0f)]
    [InlineData("NaN", false, 0f)]
    [InlineData("Infinity", false, 0f)]
    [InlineData("half", false, 0f)]
    public void Decimals_use_a_point(string s, bool ok, float expected)
    {
        Assert.Equal(ok, CommandArgs.TryDecimal(s, out var v));
        if (ok) Assert.Equal(expected, v);
    }

    [Theory]
    [InlineData("true", true, true)]
    [InlineData("TRUE", true, true)]
    [InlineData("False", true, false)]
    [InlineData("yes", false, false)]
    [InlineData("1", false, false)]
    public void Booleans_in_any_case(string s, bool ok, bool expected)
    {
        Assert.Equal(ok, CommandArgs.TryBool(s, out var v));
        if (ok) Assert.Equal(expected, v);
    }

    [Fact]
    public void A_malformed_value_skips_its_item_with_one_log_line_and_the_rest_is_read()
    {
        Log.Memory.Clear();
        var r = new Classes.BG();
        // Three items are bad and log one line each, in item order. "colour" is no key of this
        // table and is passed over without a line. The bad scale leaves the default of 1, and the
        // good items between the bad ones are still applied.
        CommandArgs.Apply("BG", CommandArgs.Cut("posX=abc,posY=7,posX,alpha=0.5,colour=red,scale=big"), r, CommandKeys.BG);
        Assert.Equal(0, r.m_PosX);
        Assert.Equal(7, r.m_PosY);
        Assert.Equal(0.5f, r.m_Alpha);
        Assert.Equal(1f, r.m_Scale);
        Assert.Equal(new[] { "BG: bad value in 'posX=abc'", "BG: no value in 'posX'", "BG: bad value in 'scale=big'" },
            Log.Memory.Texts(LogLevel.Debug));
    }

    [Fact]
    public void Keys_match_exactly_the_later_of_two_wins_and_unknown_words_change_nothing_silently()
    {
        Log.Memory.Clear();
        var r = new Classes.CHARA();
        // PosY differs from posY only by case and so is unknown. "Left" is no known word, and
        // m_Space keeps its default of -1 without a log line, unlike a number that does not
        // convert. The blank in the name is part of the value.
        CommandArgs.Apply("CHARA", CommandArgs.Cut("posX=10,PosY=5,posX=20,space=Left,name= yuzu"), r, CommandKeys.CHARA);
        Assert.Equal(20, r.m_PosX);
        Assert.Equal(0, r.m_PosY);
        Assert.Equal(-1, r.m_Space);
        Assert.Equal(" yuzu", r.m_Name);
        Assert.Empty(Log.Memory.Texts());

        // Applied to the same record: a known word does replace the -1.
        CommandArgs.Apply("CHARA", CommandArgs.Cut("space=center,endSpace=right"), r, CommandKeys.CHARA);
        Assert.Equal(2, r.m_Space);
    }

    [Fact]
    public void Choice_and_jump_records()
    {
        // The value item is not taken over: the text says 3 and the field stays 0.
        var s = CommandKeys.ParseSelect("name=btn1,text=行く,event=GO_A,effect=x,savekey=k1,value=3");
        Assert.Equal(("btn1", "行く", "GO_A", "x", "k1", 0), (s.name, s.text, s.evet, s.effect, s.saveKey, s.value));
        var g = CommandKeys.ParseGoto("event=END_B,filename=SCR_X");
        Assert.Equal(("END_B", "SCR_X"), (g.evet, g.filename));
        // A missing event leaves null and not an empty string, so callers can tell that none was
        // given.
        Assert.Null(CommandKeys.ParseSelect("").evet);
    }

    /// <summary>
    /// Each row holds a line, the expected colour or null, and the expected items. A colour item
    /// contains commas, so it is lifted out whole first and comes before the rest, wherever it
    /// stood. A fourth number is ignored; with only two the item is kept but does not convert.
    /// Under a wrong key the arguments end at the first ")", so "colr={(1,1,1)},time=300" gives
    /// three pieces and loses the time.
    /// </summary>
    public static TheoryData<string, float[]?, string[]> ColourLines => new()
    {
        { "*:FADE_OUT(color={(0,0,0)},time=200)", new[] { 0f, 0, 0 }, new[] { "color={(0,0,0)}", "time=200" } },
        { "*:FADE_OUT(time=100,color={(255,255,255)})", new[] { 255f, 255, 255 }, new[] { "color={(255,255,255)}", "time=100" } },
        { "*:FADE_OUT(color={(1,1,1,9)},wait=5)", new[] { 1f, 1, 1 }, new[] { "color={(1,1,1,9)}", "wait=5" } },
        { "*:FADE_OUT(color={(0.5,0.25,1)})", new[] { 0.5f, 0.25f, 1 }, new[] { "color={(0.5,0.25,1)}" } },
        { "*:FADE_OUT(time=300)", null, new[] { "time=300" } },
        { "*:FADE_OUT(color={(1,2)},time=300)", null, new[] { "color={(1,2)}", "time=300" } },
        // Only the colour's own key holds a colour: a misspelt one is an item like any other, cut short by its ")".
        { "*:FADE_OUT(colr={(1,1,1)},time=300)", null, new[] { "colr={(1", "1", "1" } },
        { "*:FADE_OUT(time=300,xcolor={(1,1,1)})", null, new[] { "time=300", "xcolor={(1", "1", "1" } },
    };

    [Theory, MemberData(nameof(ColourLines))]
    public void A_colour_item_is_taken_whole_from_the_line_and_only_under_its_own_key(string line, float[]? rgb, string[] items)
    {
        var cut = CommandArgs.CutWithColours(line, "FADE_OUT", CommandKeys.FADEOUT.ColourKeys);
        Assert.Equal(items, cut);
        // No row has a red of -1, so finding it afterwards proves that the colour was not written.
        var colour = new Classes.FADEOUT { m_Color = Color.Clear with { R = -1 } };
        CommandArgs.Apply("FADE_OUT", cut, colour, CommandKeys.FADEOUT);
        Assert.Equal(rgb == null ? -1 : rgb[0], colour.m_Color.R);
        // The numbers are stored as written, so 255 stays 255, and the alpha is 0 even where the
        // line gives a fourth number.
        if (rgb != null) Assert.Equal(new Color(rgb[0], rgb[1], rgb[2], 0), colour.m_Color);
    }

    [Fact]
    public void Hostile_text_throws_nothing_logs_each_bad_item_once_and_leaves_the_other_fields_at_their_defaults()
    {
        // The fixed seed makes a failure repeatable. The alphabet favours separators, brackets,
        // digits and blanks, which are the characters the cutting and converting steps act on.
        var rng = new Random(5);
        const string alphabet = "=,(){}:*abcFADE_OUT0123456789.-+ \t\n名";
        for (var i = 0; i < 20_000; i++)
        {
            var chars = new char[rng.Next(0, 40)];
            for (var j = 0; j < chars.Length; j++) chars[j] = alphabet[rng.Next(alphabet.Length)];
            var s = new string(chars);
            // Raw noise seldom forms a real key, so these calls mainly check that unknown items
            // stay silent.
            CheckHostile(CommandArgs.Cut(s), "CHARA", CommandKeys.CHARA, () => new Classes.CHARA());
            CheckHostile(CommandArgs.Cut(s), "QUAKE", CommandKeys.QUAKE, () => new Classes.QUAKE());
            CheckHostile(CommandArgs.Cut(s), "WINDOW_VIEW", CommandKeys.WINDOW, () => new Classes.WINDOW());
            // The same values behind the real keys, so that every conversion meets them.
            CheckHostile(WithKeys(rng, CommandKeys.CHARA, s), "CHARA", CommandKeys.CHARA, () => new Classes.CHARA());
            CheckHostile(WithKeys(rng, CommandKeys.QUAKE, s), "QUAKE", CommandKeys.QUAKE, () => new Classes.QUAKE());
            CheckHostile(WithKeys(rng, CommandKeys.WINDOW, s), "WINDOW_VIEW", CommandKeys.WINDOW, () => new Classes.WINDOW());

            string[] fade = [];
            // The closing bracket is left off on purpose, so the cut must cope with a line that
            // never ends. The result is assigned inside the lambda so that the next check can use
            // it.
            Assert.Null(Record.Exception(() => fade = CommandArgs.CutWithColours("*:FADE_OUT(" + s, "FADE_OUT", CommandKeys.FADEOUT.ColourKeys)));
            CheckHostile(fade, "FADE_OUT", CommandKeys.FADEOUT, () => new Classes.FADEOUT());
            // Aggregate throws on an empty sequence, but WithKeys returns at least one item,
            // because splitting even an empty text gives one piece.
            var colour = CommandArgs.CutWithColours("*:FADE_OUT(" + WithKeys(rng, CommandKeys.FADEOUT, s).Aggregate((a, b) => a + "," + b) + ")", "FADE_OUT", CommandKeys.FADEOUT.ColourKeys);
            CheckHostile(colour, "FADE_OUT", CommandKeys.FADEOUT, () => new Classes.FADEOUT());
        }
        // The log is shared, so the lines of the last round are not left for the next test.
        Log.Memory.Clear();
    }

    /// <summary>
    /// Reads <paramref name="items"/> into a fresh record: one log line per item of a known key whose value is missing
    /// or does not convert, and the record as if only the good items had been written.
    /// </summary>
    private static void CheckHostile<T>(string[] items, string command, KeyTable<T> keys, Func<T> fresh) where T : class
    {
        var text = string.Join(",", items);
        // Works out the bad items without Apply, so the two readings of the rules check each
        // other.
        var bad = items.Where(item => IsBad(keys, item)).ToArray();

        Log.Memory.Clear();
        var record = fresh();
        Assert.Null(Record.Exception(() => CommandArgs.Apply(command, items, record, keys)));
        // The count is compared before the pairs, because Zip stops at the shorter list and would
        // hide a missing or extra line. After that the nth line must quote the nth bad item.
        Assert.True(bad.Length == Log.Memory.Lines.Length, $"{command}({text}): {bad.Length} bad items, lines: {string.Join(" | ", Log.Memory.Texts())}");
        Assert.All(bad.Zip(Log.Memory.Texts()), p => Assert.Contains($"'{p.First}'", p.Second));

        // A second record gets the bad items filtered out, and equal fields show that they left no
        // trace. This runs after the log checks, so its own lines cannot disturb the count.
        var goodOnly = fresh();
        CommandArgs.Apply(command, items.Except(bad), goodOnly, keys);
        Assert.Equal(Fields(goodOnly), Fields(record));
    }

    /// <summary>Each piece of <paramref name="text"/> behind a key of the table, some with no "=" at all.</summary>
    private static string[] WithKeys<T>(Random rng, KeyTable<T> keys, string text) where T : class
    {
        var names = keys.Keys.ToArray();
        // One item in six, on average, loses its "=" and value to reach the missing-value case.
        // "5,x" may become "posX=5" and "name". ToArray fixes the random picks; without it each
        // pass over the sequence would draw new ones.
        return text.Split(',').Select(v => names[rng.Next(names.Length)] + (rng.Next(6) == 0 ? "" : "=" + v)).ToArray();
    }

    private static bool IsBad<T>(KeyTable<T> keys, string item) where T : class
    {
        var (key, value) = CommandArgs.Item(item);
        if (!keys.Has(key)) return false;
        if (value == null) return true;
        // The texts must match the table's kind names exactly. A kind not listed here counts as
        // accepting any value, so a new kind that can fail needs its own line, or the count in
        // CheckHostile no longer agrees.
        return keys.KindOf(key) switch
        {
            "a whole number" => !CommandArgs.TryInt(value, out _),
            "a number" => !CommandArgs.TryDecimal(value, out _),
            "true or false" => !CommandArgs.TryBool(value, out _),
            CommandArgs.ColourKind => !CommandArgs.TryColour(value, out _),
            _ => false,
        };
    }

    /// <summary>
    /// Reads the public fields by reflection, so a field added to a record is compared without a
    /// change here. The name in each text shows which field differs.
    /// </summary>
    private static string[] Fields(object record) =>
        record.GetType().GetFields().Select(f => $"{f.Name}={f.GetValue(record)}").ToArray();
}
