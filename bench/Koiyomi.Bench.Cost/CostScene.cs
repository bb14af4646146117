using System.Globalization;
using System.Text;
using Koiyomi.Engine;

namespace Koiyomi.Bench.Cost;

/// <summary>The scene the cost is measured on, and what is measured in it.</summary>
internal static class CostScene
{
    public const int FadeSeconds = 3;
    public const double FeedSeconds = 4;
    public const double WaitSeconds = 5;

    /// <summary>The CPU figures, in the order a round takes them, with the most each may cost (% of one core).</summary>
    public static readonly (string Name, string Label, string Target)[] Figures =
    [
        ("fade", "a 3 s background cross-fade", "90"),
        ("feed", "text being fed at the default speed", "6"),
        ("silent", "waiting, nothing playing", "0.5"),
        ("music", "waiting, music playing", "1.5"),
    ];

    private const string First = "IMG_BG_001_b", Second = "IMG_BG_009_e";

    // Each long enough to be still feeding when the measuring ends, and each round its own, so that every round
    // meets characters it has not drawn yet, as a reader does.
    private static readonly string[] Talks =
    [
        "放課後の図書室は、いつもより少しだけ静かだった。<br>窓の外では、夕焼けが校庭の端まで届いている。<br>" +
        "返しそびれた本を棚に戻しながら、あなたは今日の約束を思い出した。<br>――五時に、屋上で。短い手紙の文字は、何度読み返しても同じだった。",
        "駅前の商店街には、焼き芋の甘い匂いが漂っていた。<br>吐く息が白く曇るたび、マフラーを鼻先まで引き上げる。<br>" +
        "彼は自販機の前で迷った末に、温かい缶を二本買った。<br>「ほら、手袋を忘れたんだろう」差し出された缶は、驚くほど熱かった。",
        "雨上がりの坂道で、紫陽花が重たそうに首を傾けている。<br>水たまりに映る空は、さっきまでの嵐が嘘のように青い。<br>" +
        "傘を畳んだ拍子に、鞄の中で携帯が震えた。<br>画面に浮かんだ名前を見て、指先がほんの少しだけ迷った。",
        "文化祭の前夜、体育館には釘を打つ音が響いていた。<br>舞台の袖では、誰かが台詞を小声で繰り返している。<br>" +
        "ペンキの缶を抱えて振り向くと、脚立の上の彼と目が合った。<br>「危ないから、そこを動くなよ」なぜか頬が熱くなった。",
    ];

    /// <summary>
    /// A background, one figure and the message window; then per round a block whose background fades into the
    /// other one before its text feeds, and a block that starts the music. The next round stops the music first.
    /// </summary>
    public static string Scenario(int rounds)
    {
        var s = new StringBuilder();
        s.Append($"*:BG(filename={First})\n");
        s.Append("*:CHARA(name=zenji,filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=center)\n");
        s.Append("*:WINDOW_VIEW(hidden=false,type=alpha)\n【善治】\n……待たせたな。\n");
        for (var r = 0; r < rounds; r++)
        {
            var (from, to) = r % 2 == 0 ? (First, Second) : (Second, First);
            s.Append("\n*:BGM_STOP(name=bgm01,fadeTime=100)\n");
            s.Append(CultureInfo.InvariantCulture, $"*:BG(filename={to},alpha=0,endAlpha=1,time={FadeSeconds})\n");
            s.Append($"*:BG_DELETE(name={from})\n【善治】\n{Talks[r % Talks.Length]}\n");
            s.Append("\n*:BGM(name=bgm01,filename=SND_BGM_01,fadeTime=100)\n【善治】\n……この曲、覚えてるか。\n");
        }
        s.Append("\n【善治】\nまたな。\n");
        return s.ToString();
    }

    /// <summary>The picture of the background on top, or none.</summary>
    public static Image? NewestBackground() =>
        Game.Scenes.FindObjectOfType<ComBGCtrl>()?.m_BgLayer?.Children.LastOrDefault(c => !c.IsDestroyed)?.GetComponent<Image>();

    /// <summary>This process's resident memory (VmRSS), in MiB.</summary>
    public static double ResidentMiB()
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Replace("kB", "").Trim(), CultureInfo.InvariantCulture) / 1024.0;
    }
}

internal static class Stats
{
    public static double Median(List<double> v) => v.Count == 0 ? double.NaN : v.Order().ElementAt(v.Count / 2);

    public static string Spread(List<double> v, string format) =>
        v.Count == 0 ? "none" : $"{v.Min().ToString(format, CultureInfo.InvariantCulture)}..{v.Max().ToString(format, CultureInfo.InvariantCulture)}";
}
