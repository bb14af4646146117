using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Koiyomi.Engine;

namespace Koiyomi;

// Figures: loading a figure's face bundle and pattern file, and cutting its face pictures.
public partial class TalkManager
{
    public const string BodyEntry = "base_image.png";
    public const string PatternEntry = "pattern.json";
    private static readonly string[] SheetNames = { "eyemou", "eyemou_2", "eyemou_3", "eyemou_4" };
    /// <summary>How many of a scene's figures, in load order, have their pictures decoded while the scene loads.</summary>
    public const int PrefetchedFigures = 2;

    /// <summary>The figures loaded in this talk scene, in load order; only ever appended to.</summary>
    public List<Classes.Character> m_CharacterData = new();

    /// <summary>Starts loading a figure; <see cref="m_isUsing"/> stays true until it is in <see cref="m_CharacterData"/>.</summary>
    public void SetCHARAData(string FileName)
    {
        m_isUsing = true;
        StartRoutine(SetCharaDataRoutine(FileName));
    }

    private IEnumerator SetCharaDataRoutine(string FileName)
    {
        var manager = AssetBundleManager.Instance;
        if (manager != null)
        {
            manager.SetAssetBundleWithName(FaceBundleName(FileName), FaceBundlePath(FileName));
            while (manager.m_isUsing) yield return null;
        }
        var bundle = manager?.GetAssetBundleFromName(FaceBundleName(FileName));

        var chara = new Classes.Character { m_Name = FileName };
        if (bundle != null)
        {
            for (var i = 0; i < SheetNames.Length; i++)
            {
                if (!bundle.Contains(SheetNames[i] + ".png")) continue;
                var eye = new Classes.Eyemou { m_Name = SheetNames[i] };
                switch (i)
                {
                    case 0: chara.m_Eye_1 = eye; break;
                    case 1: chara.m_Eye_2 = eye; break;
                    case 2: chara.m_Eye_3 = eye; break;
                    default: chara.m_Eye_4 = eye; break;
                }
            }
        }
        var pattern = bundle?.LoadText(PatternEntry);
        if (pattern != null) chara.m_Faces = ReadPatterns(pattern, FileName);
        else Log.Debug(FileName + " " + PatternEntry + " is NOTHING.");

        // The first face and body shown would otherwise wait for their pictures to decode. Only the figures that a
        // scene brings on first: a picture decoded ahead is held whole (a body is 5 MiB) until it is first drawn,
        // and a figure that comes on later decodes in the frame it appears.
        if (bundle != null && m_CharacterData.Count < PrefetchedFigures)
        {
            bundle.PrefetchTexture(BodyEntry);
            foreach (var sheet in SheetNames) bundle.PrefetchTexture(sheet + ".png");
        }

        m_CharacterData.Add(chara);
        m_isUsing = false;
    }

    public bool CheckCharaExist(string name) => m_CharacterData.Exists(c => c.m_Name == name);

    /// <summary>
    /// Starts opening the face bundles of the figures a scenario will load, so that their loads find them
    /// open instead of waiting for the disk.
    /// </summary>
    public void PrepareFigures(IEnumerable<string> figures)
    {
        var manager = AssetBundleManager.Optional;
        if (manager == null) return;
        foreach (var figure in figures) manager.Prepare(FaceBundlePath(figure));
    }

    /// <summary>The figure's base picture, read from its face bundle; <paramref name="face"/> plays no part.</summary>
    public Sprite? GetBodySprite(string filename, string face) => FaceBundle(filename)?.LoadSprite(BodyEntry);

    /// <summary>
    /// A new picture of the face cell of the pattern named <paramref name="face"/>; none when the figure, the
    /// pattern or its sheet is missing. The sheet's texture comes from the bundle cache; only the picture is new.
    /// </summary>
    public Sprite? GetFacePattern(string filename, string face)
    {
        var bundle = FaceBundle(filename);
        var chara = LastFigure(filename);
        if (bundle == null || chara == null) return null;

        Texture? sheet = null;
        Classes.FACE? chosen = null;
        foreach (var f in chara.m_Faces)
        {
            if (f.m_Name != face) continue;
            // A later pattern of the same name wins; its sheet is only replaced when the bundle has one.
            if (bundle.Contains(f.m_FileName + ".png")) sheet = bundle.LoadTexture(f.m_FileName + ".png");
            chosen = f;
        }
        if (chosen == null || sheet == null) return null;

        var rect = FaceCut(chosen.m_UV_W, chosen.m_UV_H, chosen.m_Index, sheet.Height);
        if (rect.W <= 0 || rect.H <= 0 || rect.X < 0 || rect.Y < 0 || rect.Right > sheet.Width || rect.Top > sheet.Height)
        {
            Log.Error($"{filename} {face}: the face cell {rect} lies outside its sheet ({sheet.Width} x {sheet.Height}).");
            return null;
        }
        return new Sprite(sheet, rect, new Vector2(0.5f, 0.5f), 100f, face);
    }

    /// <summary>
    /// Cell n of a sheet of cells W × H, 4 to a row from the top, in pixels from the bottom-left corner:
    /// the cell's full width, without its two top rows and its bottom row.
    /// </summary>
    public static RectF FaceCut(int W, int H, int n, int SH) =>
        new(W * (n % 4), SH + 1 - H * (n / 4 + 1), W, H - 3);

    /// <summary>(posX, −posY, 0) of the figure's first pattern; zero when it has none.</summary>
    public Vector3 GetFacePos(string filename)
    {
        var first = LastFigure(filename)?.m_Faces.FirstOrDefault();
        return first == null ? Vector3.Zero : new Vector3(first.m_PosX, -first.m_PosY, 0);
    }

    /// <summary>The cell size of the figure's first pattern; zero when it has none.</summary>
    public Vector2 GetFaceSize(string filename)
    {
        var first = LastFigure(filename)?.m_Faces.FirstOrDefault();
        return first == null ? Vector2.Zero : new Vector2(first.m_UV_W, first.m_UV_H);
    }

    private static string FaceBundleName(string figure) => "face/" + figure.ToLowerInvariant();

    private static string FaceBundlePath(string figure) => "/FireBase/" + FaceBundleName(figure);

    private static AssetBundle? FaceBundle(string figure) => OpenBundle(FaceBundleName(figure));

    private Classes.Character? LastFigure(string name) => m_CharacterData.FindLast(c => c.m_Name == name);

    // --- the pattern file ------------------------------------------------------------------------

    private static readonly string[] NumberKeys = { "posX", "posY", "UV_X", "UV_Y", "UV_W", "UV_H", "index" };
    private static readonly Regex QuotedBeforeComma = new("^[^\"]*\"(.*?)\",", RegexOptions.CultureInvariant);

    /// <summary>
    /// Reads a pattern file by its fixed line layout (it is not parsed as general structured text): blocks end
    /// at "}," + line feed, every line is "key": value, numbers carry one trailing comma except "time".
    /// A number that does not read leaves 0 and writes one log line; the rest of the file still reads.
    /// </summary>
    public static List<Classes.FACE> ReadPatterns(string text, string figure = "")
    {
        var faces = new List<Classes.FACE>();
        foreach (var rawPiece in text.Split("},\n"))
        {
            var face = new Classes.FACE();
            foreach (var line in rawPiece.Trim().Split('\n'))
            {
                var open = line.IndexOf('"');
                var close = open < 0 ? -1 : line.IndexOf('"', open + 1);
                if (close <= open + 1) continue;
                var key = line.Substring(open + 1, close - open - 1);
                var parts = line.Split(':');
                var value = parts.Length > 1 ? parts[1].Trim() : "";

                if (key == "fileName")
                {
                    var m = QuotedBeforeComma.Match(value);
                    face.m_FileName = m.Success ? m.Groups[1].Value : "";
                }
                else if (Array.IndexOf(NumberKeys, key) >= 0)
                {
                    var digits = value.Length > 0 ? value[..^1] : "";
                    SetNumber(face, key, ReadNumber(digits, key, figure));
                }
                else if (key == "time")
                {
                    face.m_Time = ReadNumber(value, key, figure);
                }
                else if (key.Length >= 3 && key.StartsWith("FAC", StringComparison.Ordinal))
                {
                    face.m_Name = key;
                }
            }
            faces.Add(face);
        }
        return faces;
    }

    private static int ReadNumber(string text, string key, string figure)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        Log.Error($"{(figure.Length > 0 ? figure + " " : "")}{PatternEntry}: \"{key}\" has no number (\"{text}\"); 0 is used.");
        return 0;
    }

    private static void SetNumber(Classes.FACE f, string key, int n)
    {
        switch (key)
        {
            case "posX": f.m_PosX = n; break;
            case "posY": f.m_PosY = n; break;
            case "UV_X": f.m_UV_X = n; break;
            case "UV_Y": f.m_UV_Y = n; break;
            case "UV_W": f.m_UV_W = n; break;
            case "UV_H": f.m_UV_H = n; break;
            case "index": f.m_Index = n; break;
        }
    }
}
