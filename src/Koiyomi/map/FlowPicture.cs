/*
 * Lays a story map out on a grid and paints it into a picture file. Write has Place give each
 * block a lane and row, sizes the canvas from the largest of each, then hands Draw to
 * MapPicture.Write as the callback that paints. Place and Draw share no state but that dictionary,
 * and BoxOf alone turns its cells into pixels, so boxes and arrow ends agree. Arrows are painted
 * before boxes, which therefore cover any line running behind them.
 */
using SkiaSharp;

namespace Koiyomi;

/// <summary>
/// Draws one file's <see cref="StoryMap"/>: a box per block from top to bottom in reading order, the ways of a
/// choice side by side in lanes of their own until they meet again, arrows for the next block, jumps and buttons.
/// </summary>
public static class FlowPicture
{
    public const float BoxWidth = 300, BoxHeight = 58, LaneGap = 84, RowGap = 34, Margin = 32, Header = 70;

    /// <summary>Each shown block's lane (column) and row, as the picture places them.</summary>
    public static Dictionary<int, (int lane, int row)> Place(StoryMap map)
    {
        // Counts the ways into each block, those from further down included, so a block that is
        // also jumped back to counts as a meeting point.
        var into = new Dictionary<int, int>();
        foreach (var e in map.Edges) into[e.To] = into.GetValueOrDefault(e.To) + 1;
        var lane = new Dictionary<int, int>();
        var row = new Dictionary<int, int>();
        var laneBottom = new Dictionary<int, int>();
        // Relies on Blocks being in rising index order: a block's row needs the rows of the
        // earlier blocks leading to it.
        foreach (var b in map.Blocks)
        {
            var l = lane.GetValueOrDefault(b.Index);
            // A block below every way that leads into it from above, and below what its lane already holds.
            var r = laneBottom.TryGetValue(l, out var bottom) ? bottom + 1 : 0;
            foreach (var e in map.Edges)
                if (e.To == b.Index && e.From < b.Index && row.TryGetValue(e.From, out var fr)) r = Math.Max(r, fr + 1);
            row[b.Index] = r;
            lane[b.Index] = l;
            laneBottom[l] = r;
            // The first earlier block to reach a target fixes its lane; later ways leave it alone.
            foreach (var e in map.Edges.Where(e => e.From == b.Index && e.To > b.Index && !lane.ContainsKey(e.To)))
            {
                var single = into.GetValueOrDefault(e.To) == 1;
                // Meeting points return to lane 0. Buttons 1 and 2 leading to blocks 4 and 6, each
                // with one way in, give lanes 0 and 1; a block 8 that both reach goes to lane 0,
                // below the lower of them.
                lane[e.To] = !single ? 0 : e.Kind == StoryMap.Way.Choice ? e.Button - 1 : l;
            }
        }
        // Only shown blocks are returned, so a way past the last block has no place here and Draw
        // sends it to the end mark.
        return map.Blocks.ToDictionary(b => b.Index, b => (lane[b.Index], row[b.Index]));
    }

    public static void Write(StoryMap map, string title, string path)
    {
        var place = Place(map);
        // Max throws on an empty sequence, so a map without blocks is sized as one lane and one
        // row.
        var lanes = place.Count == 0 ? 1 : place.Values.Max(p => p.lane) + 1;
        var rows = place.Count == 0 ? 1 : place.Values.Max(p => p.row) + 1;
        // The extra 120 holds the arrows running back up: with one lane the width is 484 and they
        // turn at x = 416.
        var width = Margin * 2 + lanes * BoxWidth + (lanes - 1) * LaneGap + 120;
        var height = Header + Margin * 2 + rows * (BoxHeight + RowGap);
        MapPicture.Write(path, width, height, pic => Draw(pic, map, title, place));
    }

    /// <summary>
    /// Lanes repeat every 384 and rows every 92, so lane 1, row 2 starts at x = 416, y = 286.
    /// </summary>
    private static SKRect BoxOf((int lane, int row) p) =>
        SKRect.Create(Margin + p.lane * (BoxWidth + LaneGap), Header + Margin + p.row * (BoxHeight + RowGap), BoxWidth, BoxHeight);

    private static void Draw(MapPicture pic, StoryMap map, string title, Dictionary<int, (int lane, int row)> place)
    {
        pic.Text(map.Name, Margin, 38, 22, MapPicture.DeepRose, bold: true);
        pic.Text(title, Margin, 60, 14, MapPicture.Cocoa);
        var endY = Header + Margin + (place.Count == 0 ? 0 : place.Values.Max(p => p.row) + 1) * (BoxHeight + RowGap);

        foreach (var e in map.Edges)
        {
            if (!place.TryGetValue(e.From, out var from)) continue;
            var a = BoxOf(from);
            var start = new SKPoint(a.MidX, a.Bottom);
            SKPoint end;
            if (place.TryGetValue(e.To, out var to)) end = new SKPoint(BoxOf(to).MidX, BoxOf(to).Top);
            else end = new SKPoint(Margin + BoxWidth / 2, endY - 8);
            var colour = e.Kind switch
            {
                StoryMap.Way.Choice => MapPicture.Rose,
                StoryMap.Way.Jump or StoryMap.Way.Check => MapPicture.Sky,
                _ => MapPicture.Muted,
            };
            // Place puts each later block at least one row below its source, so only ways to the
            // same or an earlier block fail this test.
            if (end.Y > start.Y)
            {
                // Both control points lie at half height, so the curve leaves and arrives
                // vertically.
                var dy = (end.Y - start.Y) / 2;
                pic.Arrow(start, new SKPoint(start.X, start.Y + dy), new SKPoint(end.X, end.Y - dy), end, colour, e.Kind == StoryMap.Way.Check);
            }
            else
            {
                // A way back up the file runs round the right side of the boxes.
                var side = Margin + (place.Values.Max(p => p.lane) + 1) * (BoxWidth + LaneGap);
                pic.Arrow(new SKPoint(a.Right, a.MidY), new SKPoint(side, a.MidY), new SKPoint(side, end.Y - 20),
                    new SKPoint(end.X + BoxWidth / 2, end.Y + 6), colour, true);
            }
            var label = e.Kind switch
            {
                StoryMap.Way.Choice => $"{e.Button}. {e.Text}" + (e.Points is { } p ? $" +{p}" : ""),
                StoryMap.Way.Jump => "→ " + e.Text,
                StoryMap.Way.Check => "points " + e.Text,
                _ => "",
            };
            if (label.Length > 0)
            {
                // A choice's ways all start at one point, so their labels sit above the target
                // boxes instead.
                var at = e.Kind == StoryMap.Way.Choice ? new SKPoint(end.X - BoxWidth / 2 + 4, end.Y - 6) : new SKPoint(start.X + 6, start.Y + 14);
                pic.Text(label, at.X, at.Y, 12, e.Kind == StoryMap.Way.Choice ? MapPicture.DeepRose : MapPicture.Sky, BoxWidth - 8, bold: e.Kind == StoryMap.Way.Choice);
            }
        }

        foreach (var b in map.Blocks)
        {
            var r = BoxOf(place[b.Index]);
            var isChoice = map.Edges.Any(e => e.From == b.Index && e.Kind == StoryMap.Way.Choice);
            pic.Box(r, MapPicture.Card, isChoice ? MapPicture.Rose : MapPicture.Blush, strokeWidth: isChoice ? 2.2f : 1.5f);
            var words = b.Speaker.Length > 0 ? $"【{b.Speaker}】{b.Words}" : b.Words;
            pic.Text(words, r.Left + 10, r.Top + 22, 14, MapPicture.Cocoa, BoxWidth - 46);
            pic.Text($"{b.Line}", r.Right - 8, r.Top + 18, 10, MapPicture.Muted, align: SKTextAlign.Right);
            if (b.Labels.Count > 0) pic.Text("$" + string.Join(" $", b.Labels), r.Right + 6, r.Top + 16, 12, MapPicture.Sky, LaneGap - 8, bold: true);
            if (b.StageChanged) pic.Text(b.Stage, r.Left + 10, r.Top + 44, 11, MapPicture.Muted, BoxWidth - 20);
            // A number of 0 is still drawn as +0; only null is left out.
            if (b.Number is { } n) pic.Text($"+{n}", r.Right - 8, r.Bottom - 8, 13, MapPicture.Butter, bold: true, align: SKTextAlign.Right);
        }
        pic.Text("おわり", Margin + BoxWidth / 2, endY + 8, 13, MapPicture.DeepRose, bold: true, align: SKTextAlign.Center);
    }
}
