/*
 * Checks one command line at a time and reports what would go wrong in play. CheckCommand settles
 * the line's form, its name and its items, stopping at the first fault that leaves the rest
 * unreadable; VOICE and the deletes then go to checks of their own, and the other commands that
 * read items go to CheckMeaning, which compares their values with the content. The sets and the
 * map below carry what earlier lines did, so lines must be passed in file order. Jumps are also
 * recorded in _targets, and label lines already covered by a report in _explained.
 */
namespace Koiyomi;

// Command lines: the name, the items and their values, and the content they name.
public sealed partial class ScenarioLint
{
    /// <summary>One argument item with the column (from 1) where it starts.</summary>
    private readonly record struct Item(string Text, string Key, string? Value, int Column);

    // What earlier lines (in file order) put on the stage, to know which figure a later line means.
    private readonly Dictionary<string, string> _figureOf = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by BG lines whose filename= the content has, and asked by CheckDelete when a
    /// BG_DELETE names its target.
    /// </summary>
    private readonly HashSet<string> _backgroundsShown = new(StringComparer.Ordinal);
    /// <summary>
    /// Figure names, so that a figure used on many lines is reported as unprepared at the first of
    /// them only.
    /// </summary>
    private readonly HashSet<string> _unpreparedReported = new(StringComparer.Ordinal);
    /// <summary>Label lines a jump's report already speaks of, so they are not reported again as never reached.</summary>
    private readonly HashSet<int> _explained = new();
    /// <summary>Figure lines already reported for a figure that no earlier line brings on.</summary>
    private readonly HashSet<int> _stageReported = new();

    /// <summary>
    /// Expects a line of kind Command: for other kinds CommandName is empty, and the line would be
    /// reported as malformed.
    /// </summary>
    private void CheckCommand(ScenarioLines.Line line)
    {
        var text = line.Text;
        var name = line.CommandName;
        if (name.Length == 0)
        {
            Error(line.Number, 1, $"'{text}' is not a command: write *:NAME(items)");
            return;
        }
        // Column of the name's first letter: one step past the colon and one more because columns
        // count from 1. In '*:BG(filename=x)' the colon is at index 1, so the name is at column 3.
        var nameColumn = text.LastIndexOf(':', text.LastIndexOf('(')) + 2;
        if (!CommandRule.All.TryGetValue(name, out var rule))
        {
            Error(line.Number, nameColumn, $"unknown command '{name}'{DidYouMean(name, CommandRule.All.Keys)}");
            return;
        }
        // Index from 0 of the '(' that opens the items. The first item therefore starts at column
        // open + 2, which is also where the reports about absent keys point.
        var open = text.IndexOf('(');
        if (text.IndexOf(')', open) < 0)
        {
            Error(line.Number, text.Length, $"'{text}' has no closing ')': its items are not read");
            return;
        }
        if (rule.NoEffect)
        {
            Warning(line.Number, nameColumn, $"{name} does nothing in this game");
            return;
        }
        // A colour such as {(0,0,0)} has commas of its own, so commands with colour keys are cut
        // by their own method.
        var items = rule.ColourKeys.Count > 0 ? ColourItems(line, name, rule.ColourKeys, open) : Items(text, open);
        if (rule.NoItems)
        {
            if (items.Count > 0) Warning(line.Number, items[0].Column, $"{name} reads no items: '{ScenarioText.ArgumentText(text)}' is ignored");
            return;
        }
        // Here the key does not matter, so the checks of key names below would report lines that
        // work.
        if (rule.AnyKey)
        {
            if (name == "VOICE") CheckVoice(line, items, open);
            else CheckDelete(line, name, open);
            return;
        }

        // values holds the items that converted; given holds each known key written with a value,
        // converted or not. The difference prevents a second report: CHECK_NUM_INT(value=abc) is
        // told that abc is the wrong kind, and not also that value= is absent.
        var values = new Dictionary<string, Item>(StringComparer.Ordinal);
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            // Must come before the key test, which would otherwise report an unknown key with an
            // empty name.
            if (item.Text.Length == 0)
            {
                Warning(line.Number, item.Column, "an empty item: a stray ','");
                continue;
            }
            if (!rule.Has(item.Key))
            {
                Error(line.Number, item.Column, $"{name} has no key '{item.Key}' in '{item.Text}'{DidYouMean(item.Key, rule.Keys)}");
                continue;
            }
            if (item.Value == null)
            {
                Error(line.Number, item.Column, $"'{item.Text}' has no value: write {item.Key}=…");
                continue;
            }
            given.Add(item.Key);
            // The conversion is the command's own declared one, so the lint accepts just the
            // values it stores.
            var outcome = rule.Try(item.Key, item.Value);
            if (outcome != ArgOutcome.Stored)
            {
                Error(line.Number, item.Column, $"'{item.Text}': '{item.Value}' is not {rule.KindOf(item.Key)}");
                continue;
            }
            // A channel such as 2 converts without trouble, so Try does not catch it. The item
            // still goes into values, as it does set a colour.
            if (rule.ColourKeys.Contains(item.Key) && CommandArgs.TryColour(item.Value, out var colour) && OutsideZeroToOne(colour) is { } channel)
                Error(line.Number, item.Column, $"'{item.Text}': a channel is from 0 to 1 ({{(1,1,1)}} is white), not {channel}");
            // Compares with converted items only: after a first value that failed to convert, a
            // good second one brings no warning.
            if (values.ContainsKey(item.Key)) Warning(line.Number, item.Column, $"'{item.Key}' is given twice: the later '{item.Text}' counts");
            values[item.Key] = item;
        }
        CheckMeaning(line, name, values, given, open);
    }

    /// <summary>What the named values mean: content that must exist, keys a command cannot do without.</summary>
    private void CheckMeaning(ScenarioLines.Line line, string name, Dictionary<string, Item> values, HashSet<string> given, int open)
    {
        var n = line.Number;
        // When the key is absent, file is a default Item whose Value is null; the guards on BG and
        // STILL rest on that.
        values.TryGetValue("filename", out var file);
        switch (name)
        {
            case "BG" when file.Value != null:
                if (_content.Backgrounds.Contains(file.Value)) _backgroundsShown.Add(file.Value);
                else Error(n, file.Column, $"no background named '{file.Value}'{(_content.Stills.Contains(file.Value) ? ": it is a still, shown by STILL" : DidYouMean(file.Value, _content.Backgrounds))}");
                break;
            case "STILL" when file.Value != null:
                if (!_content.Stills.Contains(file.Value))
                    Error(n, file.Column, $"no still named '{file.Value}'{(_content.Backgrounds.Contains(file.Value) ? ": it is a background, shown by BG" : DidYouMean(file.Value, _content.Stills))}");
                break;
            case "CHARA":
                CheckFigure(line, values, open);
                break;
            case "BGM":
                if (!values.TryGetValue("name", out var music)) Error(n, open + 2, "BGM without name=: the music is chosen by its name, so none plays");
                else if (!_content.Music.Contains(music.Value!)) Error(n, music.Column, $"no music named '{music.Value}'{DidYouMean(music.Value!, _content.Music)}");
                break;
            case "SELECT_ADD":
                if (!values.ContainsKey("text")) Error(n, open + 2, "a choice button without text=: it shows no caption");
                Target(line, values, open, "a choice button without event=: it plays the next block whatever is chosen");
                break;
            case "GO_TO":
                Target(line, values, open, "GO_TO without event=: it jumps nowhere");
                break;
            case "CHECK_NUM_INT":
                // Asks given rather than values, because a value that failed to convert has its
                // report already.
                if (!given.Contains("value")) Error(n, open + 2, "CHECK_NUM_INT without value=: it never matches");
                Target(line, values, open, "CHECK_NUM_INT without event=: it jumps nowhere");
                break;
            case "NUMBER":
                if (!given.Contains("value")) Error(n, open + 2, "NUMBER without value=: it sets nothing");
                break;
            case "QUAKE":
                if (!values.ContainsKey("type")) Warning(n, open + 2, "QUAKE without type=: nothing shakes");
                break;
        }
    }

    /// <summary>
    /// Checks the event= of a jump or choice and records it in _targets with the block it lands on,
    /// or null. For a line in block 3 with the label in blocks 2, 5 and 8, the matches are 5 and 8:
    /// block 8 is recorded, and the warning lists the lines of both.
    /// </summary>
    private void Target(ScenarioLines.Line line, Dictionary<string, Item> values, int open, string missing)
    {
        if (!values.TryGetValue("event", out var ev))
        {
            Error(line.Number, open + 2, missing);
            return;
        }
        // Points at the label itself: an item at column 9 has its value at column 15.
        var column = ev.Column + "event=".Length;
        var label = ev.Value!;
        // The search starts in the next block, so a label in the line's own block is no match.
        // Matches come in ascending order, which makes the last entry the block that is played.
        var matches = _s.Matches(label, line.Block + 1).ToList();
        _targets.Add((line, column, label, matches.Count > 0 ? matches[^1] : null));
        if (matches.Count == 0)
        {
            var earlier = _s.All.FirstOrDefault(l => l.Block <= line.Block && l.Text.Contains("$:" + label, StringComparison.Ordinal));
            if (earlier != null)
            {
                _explained.Add(earlier.Number);
                Error(line.Number, column, $"no later block has '$:{label}': labels are searched forward only, and '{earlier.Text}' is at line {earlier.Number}");
                return;
            }
            // DidYouMean returns only text, so the label it suggests is found again by building
            // the same text. The wording in the next statement must stay equal to what DidYouMean
            // writes, or the suggested label is not marked as explained.
            var near = DidYouMean(label, LabelLines().Select(l => l.Text[2..]));
            foreach (var l in LabelLines().Where(l => near == $" (did you mean {l.Text[2..]}?)")) _explained.Add(l.Number);
            Error(line.Number, column, $"no block has '$:{label}'{near}");
        }
        else if (matches.Count > 1)
        {
            var at = matches.Select(b => LabelLineOf(b, label)).ToList();
            foreach (var l in at.SkipLast(1)) _explained.Add(l);
            Warning(line.Number, column, $"'$:{label}' is found in {matches.Count} later blocks (lines {string.Join(", ", at)}): the last one is played");
        }
    }

    /// <summary>
    /// The test for "$:" guarantees the two characters that callers cut off with Text[2..].
    /// </summary>
    private IEnumerable<ScenarioLines.Line> LabelLines() =>
        _s.All.Where(l => l.Kind == LineKind.Label && l.Text.StartsWith("$:", StringComparison.Ordinal));

    /// <summary>
    /// Falls back to the block's first line when no single line holds the label.
    /// </summary>
    private int LabelLineOf(int block, string label) =>
        _s.LinesOf[block].FirstOrDefault(l => l.Text.Contains("$:" + label, StringComparison.Ordinal))?.Number ?? _s.LinesOf[block][0].Number;

    /// <summary>
    /// With filename= the line names its figure directly; with name= alone the figure is the one an
    /// earlier line bound to that name. After CHARA(filename=A,name=zen), a CHARA(name=zen,face=F)
    /// is checked against the faces of A. A line with neither is reported and left.
    /// </summary>
    private void CheckFigure(ScenarioLines.Line line, Dictionary<string, Item> values, int open)
    {
        var n = line.Number;
        values.TryGetValue("name", out var nameItem);
        var stageName = nameItem.Value;
        string? figure = null;
        if (values.TryGetValue("filename", out var file))
        {
            figure = file.Value!;
            // Leaves before the name is bound, so _figureOf holds only figures that the content
            // has.
            if (_content.FacesOf(figure) == null)
            {
                Error(n, file.Column, $"no figure named '{figure}'{DidYouMean(figure, _content.Figures.Keys.Select(k => k["face/".Length..].ToUpperInvariant()))}");
                return;
            }
            // Add runs only for an unprepared figure and returns false from the second time on.
            // The line is still checked further, since its name and face can be judged.
            if (!_preload.FACENames.Contains(figure) && _unpreparedReported.Add(figure))
                Error(n, file.Column, $"'{figure}' is not prepared before the story: the scan prepares a figure whose filename= is followed by another item; put face= after it");
            if (stageName != null) _figureOf[stageName] = figure;
            if (stageName == null) Warning(n, open + 2, "CHARA without name=: later lines cannot change or remove this figure");
        }
        else if (stageName != null && !_figureOf.TryGetValue(stageName, out figure))
        {
            Error(n, nameItem.Column, $"'{stageName}' is not on the stage and no filename= says which figure it is: the line does nothing");
            _stageReported.Add(n);
            return;
        }
        else if (stageName == null)
        {
            Error(n, open + 2, "CHARA without name= or filename=: the line does nothing");
            return;
        }
        // Reached with the figure from this line or from _figureOf, so a face is checked in both
        // cases.
        if (values.TryGetValue("face", out var face) && figure != null && _content.FacesOf(figure) is { } faces && !faces.Contains(face.Value!))
            Error(n, face.Column, $"figure '{figure}' has no face '{face.Value}'{DidYouMean(face.Value!, faces)}");
    }

    private void CheckVoice(ScenarioLines.Line line, List<Item> items, int open)
    {
        // The last item that has a value names the voice, whatever its key; with none, the default
        // Item has a null Value.
        var voice = items.LastOrDefault(i => i.Value != null);
        if (voice.Value == null)
        {
            Error(line.Number, open + 2, "VOICE names no voice: write VOICE(filename=NAME)");
            return;
        }
        if (!_content.HasVoice(voice.Value))
            Error(line.Number, voice.Column, $"no voice named '{voice.Value}'{DidYouMean(voice.Value, _content.Voices.Values.SelectMany(v => v))}");
        else if (!_preload.VOICENames.Contains(voice.Value))
            Error(line.Number, voice.Column, $"'{voice.Value}' is not prepared before the story, so it stays silent: write it as the last item, filename={voice.Value}");
    }

    private void CheckDelete(ScenarioLines.Line line, string name, int open)
    {
        // The object is the text between the first and second '=', and the key before it is not
        // looked at: 'name=zen' gives 'zen'.
        var pieces = ScenarioText.ArgumentText(line.Text).TrimEnd().Split('=');
        if (pieces.Length < 2)
        {
            Error(line.Number, open + 2, $"{name} names nothing: write {name}(name=OBJECT)");
            return;
        }
        var target = pieces[1];
        // Backgrounds are known by their filename=, figures by the name= they were given on stage.
        // Other deletes count as known and bring no warning.
        var known = name switch
        {
            "BG_DELETE" => _backgroundsShown.Contains(target),
            "CHARA_DELETE" => _figureOf.ContainsKey(target),
            _ => true,
        };
        if (!known)
            Warning(line.Number, open + 2 + pieces[0].Length + 1, $"no line before this one puts '{target}' on the stage, so {name} removes nothing");
    }

    // --- items with their columns ------------------------------------------------------------------

    private static List<Item> Items(string text, int open)
    {
        var list = new List<Item>();
        var args = ScenarioText.ArgumentText(text);
        if (args.Length == 0) return list;
        // Each piece moves the column by its length and one comma: in '*:BG(a=1,b=2)' the items
        // are at columns 6 and 10. This holds only while Cut returns the pieces untrimmed.
        var column = open + 2;
        foreach (var piece in CommandArgs.Cut(args))
        {
            var (key, value) = CommandArgs.Item(piece);
            list.Add(new Item(piece, key, value, column));
            column += piece.Length + 1;
        }
        return list;
    }

    /// <summary>
    /// The items of a command whose keys take colours, as its controller reads them from the whole line; a line
    /// without its colour is reported.
    /// </summary>
    private List<Item> ColourItems(ScenarioLines.Line line, string name, IReadOnlyList<string> colourKeys, int open)
    {
        var pieces = CommandArgs.CutWithColours(line.Text, name, colourKeys);
        foreach (var key in colourKeys)
            if (!pieces.Any(p => CommandArgs.Item(p).key == key))
                Error(line.Number, open + 2, $"{name} without a colour in '{line.Text}': write {key}={{(r,g,b)}}, for black {key}={{(0,0,0)}}");
        var list = new List<Item>();
        // Where the search for the next plain item starts; moving it past each one found gives two
        // equal items their own columns.
        var from = open;
        foreach (var piece in pieces)
        {
            // A single empty piece means that there are no items, not a stray comma.
            if (piece.Length == 0 && pieces.Length == 1) break;
            var (key, value) = CommandArgs.Item(piece);
            // The colour items come first wherever they stand; the others follow in their order on the line.
            var colour = colourKeys.Contains(key) && piece.EndsWith(")}", StringComparison.Ordinal);
            // Colours are searched from the bracket and do not move from. In
            // 'time=1,color={(0,0,0)}' the colour is handled first though it stands second; moving
            // from past it would leave time=1 unfound.
            var at = line.Text.IndexOf(piece, colour ? open : from, StringComparison.Ordinal);
            // A piece that is not found word for word is placed at the opening bracket.
            list.Add(new Item(piece, key, value, (at < 0 ? open : at) + 1));
            if (at >= 0 && !colour) from = at + piece.Length;
        }
        return list;
    }

    /// <summary>The first channel outside 0..1 (which draws as its nearest end), as written; none when all are inside.</summary>
    private static string? OutsideZeroToOne(Koiyomi.Engine.Color c) =>
        new[] { c.R, c.G, c.B }.FirstOrDefault(v => v < 0 || v > 1, float.NaN) is var v && float.IsNaN(v)
            ? null : v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
