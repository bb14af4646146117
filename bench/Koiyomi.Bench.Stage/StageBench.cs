using Koiyomi;
using Koiyomi.Engine;

/// <summary>The stage bench's scenarios.</summary>
internal static class StageBench
{
    /// <summary>A background, a still, three figures, the window and a long text to feed.</summary>
    public const string Scenario =
        "*:BG(filename=IMG_BG_001_b)\n" +
        "*:STILL(filename=IMG_STL_KOU_002,alpha=1,endAlpha=1)\n" +
        "*:CHARA(name=a,filename=FGR_YUZ_A_001,face=FAC_SMILE,space=left)\n" +
        "*:CHARA(name=b,filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=center)\n" +
        "*:CHARA(name=c,filename=FGR_KOU_A_001,face=FAC_LAUGH,space=right)\n" +
        "*:WINDOW_VIEW(hidden=false,type=alpha)\n" +
        "【柚】\n" +
        "放課後の教室には、まだ少しだけ春の光が残っていた。<br>窓の外では、運動部の声が遠くに聞こえる。<br>" +
        "黒板の端に書かれた日付を見て、今日が始業式だったことを思い出した。<br>新しい一年は、きっと今までとは違う。" +
        "そんな予感が、胸の奥で小さく鳴っていた。\n\n" +
        "【善治】\nそろそろ帰るぞ。\n";

    /// <summary>Three figures fading in together over six seconds while the text feeds: each is composed as one picture.</summary>
    public const string FadeScenario =
        "*:BG(filename=IMG_BG_001_b)\n" +
        "*:WINDOW_VIEW(hidden=false,type=alpha)\n" +
        "【柚】\n放課後の教室には、まだ少しだけ春の光が残っていた。\n\n" +
        "*:CHARA(name=a,filename=FGR_YUZ_A_001,face=FAC_SMILE,space=left,alpha=0,endAlpha=1,time=6000,wait=0)\n" +
        "*:CHARA(name=b,filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=center,alpha=0,endAlpha=1,time=6000,wait=0)\n" +
        "*:CHARA(name=c,filename=FGR_KOU_A_001,face=FAC_LAUGH,space=right,alpha=0,endAlpha=1,time=6000,wait=0)\n" +
        "【柚】\n窓の外では、運動部の声が遠くに聞こえる。黒板の端に書かれた日付を見て、今日が始業式だったことを思い出した。\n";

    /// <summary>Some figure on stage is partly faded.</summary>
    public static bool FiguresFading() =>
        Game.Scenes.FindObjectsOfType<CharacterCtr_talk>().Any(c => c.m_Body is { } b && b.Color.A is > 0f and < 1f);
}
