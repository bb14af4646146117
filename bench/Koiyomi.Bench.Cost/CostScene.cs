using System.Globalization;
using System.Text;
using Koiyomi.Engine;

namespace Koiyomi.Bench.Cost;

/// <summary>The scene the cost is measured on, and what is measured in it.</summary>
internal static class CostScene
{
    public const int FadeSeconds = 3;
    public const double FeedSeconds = 3.3;
    public const double WaitSeconds = 5;

    /// <summary>The CPU figures, in the order a round takes them, with the most each may cost (% of one core).</summary>
    public static readonly (string Name, string Label, string Target)[] Figures =
    [
        ("fade", "a 3 s background cross-fade", "90"),
        ("feed", "text being fed at the default speed", "6"),
        ("silent", "waiting, nothing playing", "0.5"),
        ("music", "waiting, music playing", "1.5"),
    ];

    private const string First = "IMG_BG_001_b", Second = "IMG_BG_020_b";

    // Four lines, as many as the message window holds: long enough to be still feeding when the measuring ends.
    // Each round has its own, so that every round meets characters it has not drawn yet, as a reader does.
    private static readonly string[] Talks =
    [
        "放課後の図書室は、いつもより静かだった。<br>窓の外では、夕焼けが校庭を染めている。<br>返しそびれた本を棚に戻して、息をつく。<br>……五時に、屋上で。手紙の文字が揺れた。",
        "駅前の商店街に、焼き芋の匂いが漂う。<br>吐く息が白く曇り、マフラーを引き上げた。<br>彼は自販機の前で迷い、温かい缶を買った。<br>「手袋、忘れたんだろう」缶は熱かった。",
        "雨上がりの坂道で、紫陽花が首を傾ける。<br>水たまりに映る空は、嘘のように青い。<br>傘を畳んだ拍子に、鞄の中で携帯が震えた。<br>画面の名前を見て、指先が少しだけ迷う。",
        "文化祭の前夜、体育館に釘の音が響く。<br>舞台の袖で、誰かが台詞を繰り返している。<br>ペンキの缶を抱えて振り向き、目が合った。<br>「そこを動くなよ」なぜか頬が熱くなる。",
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
    public static double ResidentMiB() => Status("VmRSS");

    /// <summary>What the resident memory is made of: "anonymous 150, files 118, managed heap 12 MiB".</summary>
    public static string ResidentParts() =>
        $"anonymous {Status("RssAnon"):0}, files {Status("RssFile"):0}, shared memory {Status("RssShmem"):0}, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0} MiB";

    // A line of /proc/self/status such as "VmRSS:   219000 kB", in MiB.
    private static double Status(string field)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith(field + ":", StringComparison.Ordinal));
        return line == null ? double.NaN : long.Parse(line[(field.Length + 1)..].Replace("kB", "").Trim(), CultureInfo.InvariantCulture) / 1024.0;
    }
}

internal static class Stats
{
    public static double Median(List<double> v) => v.Count == 0 ? double.NaN : v.Order().ElementAt(v.Count / 2);

    public static string Spread(List<double> v, string format) =>
        v.Count == 0 ? "none" : $"{v.Min().ToString(format, CultureInfo.InvariantCulture)}..{v.Max().ToString(format, CultureInfo.InvariantCulture)}";
}
