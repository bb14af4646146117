namespace Koiyomi;

/// <summary>The layout numbers of the app's own screens (canvas units, y up, origin at the centre).</summary>
public static class SceneLayout
{
    public const float TitleY = 140, TitleSize = 60;
    public const float CardY = 80, CardW = 540, CardH = 420, CardRadius = 44;
    public const float CaptionY = 30, CaptionSize = 26;
    public const float NoteY = -60, NoteSize = 24;
    public const float LogoW = 520, LogoH = 300;
    public const float PushStartY = -440, PushStartSize = 34, PushStartKeysSize = 20, PushStartW = 420, PushStartH = 100;
    public const float CopyrightY = -540, CopyrightSize = 18;
    public const float HeadingY = 420, HeadingSize = 52, HeadingSubY = 374, HeadingSubSize = 20;
    public const float TitleLogoY = 170, TitleLogoW = 600, TitleLogoH = 460;
}
