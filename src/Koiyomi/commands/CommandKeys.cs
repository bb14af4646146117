/*
 * Ties the key names of each command to the conversions and record fields that CommandArgs.Apply
 * uses. The tables are static and built once in the order they are written, so the word lists and
 * Picture must stay above the tables that use them. Picture writes through IPictureArgs, which
 * lets several record types share one set of keys. Controllers pass their table to Apply
 * themselves, while ParseSelect and ParseGoto do the whole parse and return a new record.
 */
namespace Koiyomi;

/// <summary>The twelve picture keys that backgrounds, stills, overlay images and figures share.</summary>
public interface IPictureArgs
{
    string name { get; set; }
    string filename { get; set; }
    int posX { get; set; }
    int posY { get; set; }
    int endX { get; set; }
    int endY { get; set; }
    float scale { get; set; }
    float endScale { get; set; }
    float alpha { get; set; }
    float endAlpha { get; set; }
    int time { get; set; }
    int wait { get; set; }
}

/// <summary>The keys each command accepts. Keys match exactly, case included; others are ignored.</summary>
public static class CommandKeys
{
    // The words of a key that takes one are its controller's enum member names, so the two can't drift apart.
    public static readonly IReadOnlyDictionary<string, int> SpaceWords = WordsOf<ComCHARACtrl.Space>();
    public static readonly IReadOnlyDictionary<string, int> WindowTypeWords = WordsOf<ComWINDOWCtrl.Types>();
    public static readonly IReadOnlyDictionary<string, int> QuakeTypeWords = WordsOf<ComQUAKECtrl.Types>();

    /// <summary>
    /// QuakeTypeWords comes out as all=0, bg=1, window=2. Matching is ordinal, so "type=BG" leaves
    /// the field unchanged, and renaming an enum member changes the word scenarios must use. Two
    /// members with the same value would give the same name twice and make ToDictionary throw.
    /// </summary>
    private static IReadOnlyDictionary<string, int> WordsOf<T>() where T : struct, Enum =>
        Enum.GetValues<T>().ToDictionary(v => v.ToString(), v => Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture), StringComparer.Ordinal);

    /// <summary>
    /// Positions and times take whole numbers, scales and opacities decimals: "scale=1.5" is
    /// stored, but "posX=1.5" is logged and leaves posX as it was.
    /// </summary>
    public static readonly KeyTable<IPictureArgs> Picture = new KeyTable<IPictureArgs>()
        .Text("name", (r, v) => r.name = v)
        .Text("filename", (r, v) => r.filename = v)
        .Int("posX", (r, v) => r.posX = v)
        .Int("posY", (r, v) => r.posY = v)
        .Int("endX", (r, v) => r.endX = v)
        .Int("endY", (r, v) => r.endY = v)
        .Decimal("scale", (r, v) => r.scale = v)
        .Decimal("endScale", (r, v) => r.endScale = v)
        .Decimal("alpha", (r, v) => r.alpha = v)
        .Decimal("endAlpha", (r, v) => r.endAlpha = v)
        .Int("time", (r, v) => r.time = v)
        .Int("wait", (r, v) => r.wait = v);

    /// <summary>
    /// Include throws if the record type does not implement IPictureArgs, and here that would fail
    /// the initialization of the whole class.
    /// </summary>
    public static readonly KeyTable<Classes.BG> BG = new KeyTable<Classes.BG>().Include(Picture);
    public static readonly KeyTable<Classes.STILL> STILL = new KeyTable<Classes.STILL>().Include(Picture);

    // Both place keys set m_Space: the later one wins.
    public static readonly KeyTable<Classes.CHARA> CHARA = new KeyTable<Classes.CHARA>()
        .Include(Picture)
        .Text("face", (r, v) => r.m_Face = v)
        .Word("space", SpaceWords, (r, v) => r.m_Space = v)
        .Word("endSpace", SpaceWords, (r, v) => r.m_Space = v);

    public static readonly KeyTable<Classes.WINDOW> WINDOW = new KeyTable<Classes.WINDOW>()
        .Bool("hidden", (r, v) => r.m_Hidden = v)
        .Word("type", WindowTypeWords, (r, v) => r.m_Type = v)
        .Int("time", (r, v) => r.m_Time = v)
        .Int("wait", (r, v) => r.m_Wait = v);

    public static readonly KeyTable<Classes.FADEIN> FADEIN = new KeyTable<Classes.FADEIN>()
        .Int("time", (r, v) => r.m_Time = v)
        .Int("wait", (r, v) => r.m_Wait = v);

    /// <summary>
    /// Colour also lists "color" in ColourKeys, which FADE_OUT hands to Launch. Cut at plain
    /// commas, "color={(1,0,0)}" would fall into "color={(1", "0" and "0)}".
    /// </summary>
    public static readonly KeyTable<Classes.FADEOUT> FADEOUT = new KeyTable<Classes.FADEOUT>()
        .Colour("color", (r, v) => r.m_Color = v)
        .Int("time", (r, v) => r.m_Time = v)
        .Int("wait", (r, v) => r.m_Wait = v);

    /// <summary>
    /// The controller acts on type and on whether time was stored: "time=0" counts, "time=abc" does
    /// not convert and so does not.
    /// </summary>
    public static readonly KeyTable<Classes.QUAKE> QUAKE = new KeyTable<Classes.QUAKE>()
        .Int("time", (r, v) => r.m_Time = v)
        .Int("count", (r, v) => r.m_Count = v)
        .Int("wait", (r, v) => r.m_Wait = v)
        .Int("shakeX", (r, v) => r.m_ShakeX = v)
        .Int("shakeY", (r, v) => r.m_ShakeY = v)
        .Int("stepX", (r, v) => r.m_StepX = v)
        .Int("stepY", (r, v) => r.m_StepY = v)
        .Word("type", QuakeTypeWords, (r, v) => r.m_Type = v);

    public static readonly KeyTable<Classes.BGM> BGM = new KeyTable<Classes.BGM>()
        .Text("name", (r, v) => r.m_Name = v)
        .Text("filename", (r, v) => r.m_FileName = v)
        .Int("fadeTime", (r, v) => r.m_FadeTime = v);

    /// <summary>BGM_STOP reads a name and a fade time into a scratch record that nothing keeps.</summary>
    public static readonly KeyTable<Classes.BGM> BGM_STOP = new KeyTable<Classes.BGM>()
        .Text("name", (r, v) => r.m_Name = v)
        .Int("fadeTime", (r, v) => r.m_FadeTime = v);

    /// <summary>
    /// Values cannot hold "," or "=": "text=Yes, please" stores "Yes" and drops " please" as an
    /// unknown key, and "text=a=b" stores "a".
    /// </summary>
    public static readonly KeyTable<Classes.SELECT> SELECT = new KeyTable<Classes.SELECT>()
        .Text("name", (r, v) => r.m_Name = v)
        .Text("event", (r, v) => r.m_Event = v)
        .Text("effect", (r, v) => r.m_Effect = v)
        .Text("text", (r, v) => r.m_Text = v)
        .Text("savekey", (r, v) => r.m_SaveKey = v);

    public static readonly KeyTable<Classes.GOTO> GOTO = new KeyTable<Classes.GOTO>()
        .Text("event", (r, v) => r.m_Event = v)
        .Text("filename", (r, v) => r.m_FileName = v);

    /// <summary>A new choice record from a SELECT_ADD argument text.</summary>
    public static Classes.SELECT ParseSelect(string? argumentText)
    {
        var r = new Classes.SELECT();
        // A null or empty text gives one empty item that matches no key, so the record comes back
        // with its defaults. When a key is repeated, the later value wins.
        CommandArgs.Apply("SELECT_ADD", CommandArgs.Cut(argumentText), r, SELECT);
        return r;
    }

    /// <summary>A new jump record from a GO_TO argument text.</summary>
    public static Classes.GOTO ParseGoto(string? argumentText)
    {
        // The result does not tell whether an event or a filename was named; a key that is absent
        // just leaves its field at the default.
        var r = new Classes.GOTO();
        CommandArgs.Apply("GO_TO", CommandArgs.Cut(argumentText), r, GOTO);
        return r;
    }
}
