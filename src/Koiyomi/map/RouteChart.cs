using SkiaSharp;

namespace Koiyomi;

/// <summary>
/// A love interest's whole main story in one picture: for each chapter, the points its choices grant; the total
/// each of the three ways of choosing (tables/routes.tsv) gathers chapter by chapter; the lowest and highest total
/// any reader can reach; and the thresholds of the premium and sweet endings. A chapter whose buttons lie far apart
/// is one that decides.
/// </summary>
public sealed class RouteChart
{
    public const string RoutesTable = "tables/routes.tsv";

    /// <summary>One chapter: its file, the buttons of the choice that sets its points, the totals it can end with.</summary>
    public sealed record Chapter(int Episode, string File, IReadOnlyList<StoryMap.Edge> Buttons, int Least, int Most,
        IReadOnlyDictionary<string, int> ByRoute);

    public Enums.Character Chara { get; }
    public IReadOnlyList<Chapter> Chapters { get; }
    public static readonly string[] Routes = { "premium", "sweet", "bitter" };

    private RouteChart(Enums.Character chara, List<Chapter> chapters)
    {
        Chara = chara;
        Chapters = chapters;
    }

    /// <summary>Reads the chapters of <paramref name="chara"/>'s story from <paramref name="content"/>; a missing file is left out.</summary>
    public static RouteChart Read(string content, Enums.Character chara)
    {
        var code = DataManager.CharaCode(chara);
        var routes = new Dictionary<(string route, int episode), List<int>>();
        foreach (var cells in LintContent.Rows(content, RoutesTable))
        {
            if (cells.Length < 4 || cells[0].Trim() != code || !int.TryParse(cells[2], out var ep)) continue;
            var buttons = cells[3].Trim() == "-" ? new List<int>()
                : cells[3].Split(',').Select(x => int.TryParse(x, out var n) ? n : 1).ToList();
            routes[(cells[1].Trim(), ep)] = buttons;
        }

        var chapters = new List<Chapter>();
        for (var ep = 1; ep <= ScenarioNames.LastChapter; ep++)
        {
            var file = ScenarioNames.Main(chara, ep);
            var path = Path.Combine(content, "Resources", "Sinario", file);
            if (!File.Exists(path)) continue;
            var map = StoryMap.Build(file, File.ReadAllText(path));
            var ends = map.Ways().Select(map.Walk).ToList();
            var byRoute = Routes.Where(r => routes.ContainsKey((r, ep))).ToDictionary(r => r, r => map.Walk(routes[(r, ep)]));
            // The choice that sets the points: the last whose buttons give some (a chapter may ask something first).
            var choices = map.Edges.Where(e => e.Kind == StoryMap.Way.Choice).GroupBy(e => e.From).OrderBy(g => g.Key).ToList();
            var scoring = choices.LastOrDefault(g => g.Any(e => e.Points != null)) ?? choices.FirstOrDefault();
            chapters.Add(new Chapter(ep, file, scoring?.ToList() ?? new List<StoryMap.Edge>(), ends.Min(), ends.Max(), byRoute));
        }
        return new RouteChart(chara, chapters);
    }

    /// <summary>The total a way of choosing has gathered after each chapter.</summary>
    public IReadOnlyList<int> Totals(Func<Chapter, int> points)
    {
        var totals = new List<int>();
        var sum = 0;
        foreach (var c in Chapters) totals.Add(sum += points(c));
        return totals;
    }

    public const float Left = 70, Top = 90, ChartHeight = 420, Column = 64, TableRow = 19;

    public void Write(string path)
    {
        var width = Left + Math.Max(1, Chapters.Count) * Column + 110;
        var height = Top + ChartHeight + 28 + TableRow * 5 + 30;
        MapPicture.Write(path, width, height, Draw);
    }

    private static readonly Dictionary<string, SKColor> RouteColour = new()
    {
        ["premium"] = MapPicture.Rose, ["sweet"] = MapPicture.Butter, ["bitter"] = MapPicture.Sky,
    };

    private void Draw(MapPicture pic)
    {
        pic.Text($"{DataManager.CharaCode(Chara)}: the points of every way through the main story", Left, 36, 20, MapPicture.DeepRose, bold: true);
        pic.Text("band: the least and the most a reader can gather; lines: the three ways of choosing; dashed: where the endings begin",
            Left, 60, 12, MapPicture.Cocoa);
        var most = Math.Max((int)Enums.Ending.Premium + 200, Totals(c => c.Most).LastOrDefault() + 100);
        float X(int i) => Left + i * Column + Column / 2;
        float Y(int total) => Top + ChartHeight - ChartHeight * total / most;

        // The axes and the thresholds.
        pic.Line(new SKPoint(Left, Top), new SKPoint(Left, Top + ChartHeight), MapPicture.Muted);
        pic.Line(new SKPoint(Left, Top + ChartHeight), new SKPoint(Left + Chapters.Count * Column, Top + ChartHeight), MapPicture.Muted);
        for (var v = 0; v <= most; v += 200)
            pic.Text(v.ToString(System.Globalization.CultureInfo.InvariantCulture), Left - 8, Y(v) + 4, 11, MapPicture.Muted, align: SKTextAlign.Right);
        foreach (var (name, value) in new[] { ("premium", (int)Enums.Ending.Premium), ("sweet", (int)Enums.Ending.Sweet) })
        {
            pic.Line(new SKPoint(Left, Y(value)), new SKPoint(Left + Chapters.Count * Column, Y(value)), RouteColour[name], 1.2f, dashed: true);
            pic.Text($"{name} from {value}", Left + 8, Y(value) - 5, 11, RouteColour[name], bold: true);
        }

        // The band between the least and the most.
        var least = Totals(c => c.Least);
        var highest = Totals(c => c.Most);
        using (var band = new SKPath())
        {
            for (var i = 0; i < Chapters.Count; i++)
                if (i == 0) band.MoveTo(X(i), Y(highest[i])); else band.LineTo(X(i), Y(highest[i]));
            for (var i = Chapters.Count - 1; i >= 0; i--) band.LineTo(X(i), Y(least[i]));
            band.Close();
            using var fill = new SKPaint { Color = MapPicture.Blush.WithAlpha(110), IsAntialias = true, Style = SKPaintStyle.Fill };
            if (Chapters.Count > 0) pic.Canvas.DrawPath(band, fill);
        }

        foreach (var route in Routes)
        {
            if (Chapters.Any(c => !c.ByRoute.ContainsKey(route))) continue;
            var totals = Totals(c => c.ByRoute[route]);
            for (var i = 1; i < totals.Count; i++)
                pic.Line(new SKPoint(X(i - 1), Y(totals[i - 1])), new SKPoint(X(i), Y(totals[i])), RouteColour[route], 2.4f);
            if (totals.Count > 0)
                pic.Text($"{route} {totals[^1]}", X(totals.Count - 1) + 8, Y(totals[^1]) - 6, 12, RouteColour[route], bold: true);
        }

        // Under each chapter: its file and its buttons' points, the widest spread marked as the chapters that decide.
        var tableTop = Top + ChartHeight + 28;
        pic.Text("buttons", Left - 8, tableTop + TableRow, 11, MapPicture.Muted, align: SKTextAlign.Right);
        pic.Text("spread", Left - 8, tableTop + TableRow * 5, 11, MapPicture.Muted, align: SKTextAlign.Right);
        for (var i = 0; i < Chapters.Count; i++)
        {
            var c = Chapters[i];
            var spread = c.Most - c.Least;
            var name = c.File.Replace("SCR_", "").Replace(".txt", "");
            pic.Text(name, X(i), tableTop, 11, MapPicture.DeepRose, Column - 4, bold: true, align: SKTextAlign.Center);
            var y = tableTop + TableRow;
            foreach (var b in c.Buttons)
            {
                pic.Text($"{b.Button}: {(b.Points is { } p ? p.ToString(System.Globalization.CultureInfo.InvariantCulture) : "?")}", X(i), y, 11, MapPicture.Cocoa,
                    Column - 4, align: SKTextAlign.Center);
                y += TableRow;
            }
            pic.Text(spread.ToString(System.Globalization.CultureInfo.InvariantCulture), X(i), tableTop + TableRow * 5, 11, spread >= 60 ? MapPicture.Rose : MapPicture.Muted, Column - 4,
                bold: spread >= 60, align: SKTextAlign.Center);
        }
    }
}
