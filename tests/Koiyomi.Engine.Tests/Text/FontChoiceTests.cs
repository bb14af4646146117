/*
 * Checks which font file texts end up using and what the log says about it. One test runs
 * FontResolver over combinations of a font setting, a bundled folder and a system font; the others
 * switch the font of a live text through FontLibrary, open single faces of a collection and look
 * up Japanese glyphs. Font files are made or copied into a temporary folder that Dispose removes.
 * The log and the FontLibrary configuration are static, which is why the class joins the
 * process-wide collection.
 */
namespace Koiyomi.Engine.Tests.Text;

[Collection(ProcessWide.Name)]
public sealed class FontChoiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for every case, so each case has a folder of its own and the
    /// fixed file names below cannot collide.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("koiyomi-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The two Ttc settings use the same two-face file and differ only in the index asked for: 1
    /// exists, 5 does not.
    /// </summary>
    public enum Setting { None, MissingFile, NotAFont, BundledMedium, TtcSecondFace, TtcFaceOutOfRange }
    public enum Expect { Bundled, Setting, System, SkiaDefault }

    /// <summary>
    /// A setting that opens wins even over the bundled font. One that fails is logged as an error
    /// and the search goes on to the bundled font, then the system font, then Skia's default.
    /// Missing bundled fonts are an error even when nothing was set.
    /// </summary>
    [Theory]
    [InlineData(Setting.None, true, true, Expect.Bundled, LogLevel.Debug)]
    [InlineData(Setting.MissingFile, true, true, Expect.Bundled, LogLevel.Error)]
    [InlineData(Setting.NotAFont, true, true, Expect.Bundled, LogLevel.Error)]
    [InlineData(Setting.TtcFaceOutOfRange, true, true, Expect.Bundled, LogLevel.Error)]
    [InlineData(Setting.BundledMedium, true, true, Expect.Setting, LogLevel.Debug)]
    [InlineData(Setting.TtcSecondFace, false, true, Expect.Setting, LogLevel.Debug)]
    [InlineData(Setting.MissingFile, false, true, Expect.System, LogLevel.Error)]
    [InlineData(Setting.None, false, true, Expect.System, LogLevel.Error)]
    [InlineData(Setting.None, false, false, Expect.SkiaDefault, LogLevel.Error)]
    public void Each_choice_is_logged_once_with_its_reason(Setting setting, bool bundled, bool systemFont, Expect expect, LogLevel level)
    {
        // The last arm covers both Ttc settings, which part ways only in the face index chosen
        // below.
        var settingPath = setting switch
        {
            Setting.None => null,
            Setting.MissingFile => Path.Combine(_dir, "gone.ttf"),
            Setting.NotAFont => Write("broken.otf", "not a font"u8.ToArray()),
            Setting.BundledMedium => Path.Combine(FontLibrary.BundledFolder, FontLibrary.BundledMedium),
            _ => TestFonts.MakeCollection(_dir),
        };
        var face = setting switch { Setting.TtcSecondFace => 1, Setting.TtcFaceOutOfRange => 5, _ => 0 };
        // The "empty" folder is not created, so the bundled fonts cannot be found there.
        var bundledFolder = bundled ? FontLibrary.BundledFolder : Path.Combine(_dir, "empty");
        var systemPath = Path.Combine(_dir, "system.ttf");
        if (systemFont) File.Copy(TestFonts.RegularPath, systemPath);
        var marker = $"test-{Guid.NewGuid():N}";
        // The log is shared and keeps lines from earlier tests, so only those added after this
        // count are examined.
        var before = Log.Memory.Lines.Length;

        var set = new FontResolver(bundledFolder, settingPath, face, marker,
            () => systemFont ? new SystemFont(systemPath, 0, "a test") : null).Resolve();

        var lines = Log.Memory.Lines.Skip(before).Where(l => l.Text.StartsWith("Font:")).ToArray();
        Assert.Single(lines);
        Assert.Equal(level, lines[0].Level);
        // A setting that was passed over must be named in the line, or the reader could not tell
        // which file to correct.
        if (settingPath != null && expect != Expect.Setting) Assert.Contains(settingPath, lines[0].Text);
        switch (expect)
        {
            case Expect.Bundled:
                Assert.Equal(TestFonts.RegularPath, set.Regular.Path);
                // This has to come before the next assertion, because reading set.Bold is what
                // opens the bold face.
                Assert.False(set.IsBoldOpen, "the bold face was opened before any text asked for it");
                Assert.EndsWith(FontLibrary.BundledBold, set.Bold.Path);
                Assert.False(set.Bold.Embolden);
                break;
            case Expect.Setting:
                Assert.Equal(settingPath, set.Regular.Path);
                Assert.Equal(face, set.Regular.FaceIndex);
                // A setting names one face only, so bold is expected to be made by emboldening
                // rather than from a second file.
                Assert.True(set.Bold.Embolden);
                break;
            case Expect.System:
                Assert.Equal(systemPath, set.Regular.Path);
                Assert.Contains("did not restore", lines[0].Text);
                break;
            case Expect.SkiaDefault:
                Assert.Equal("", set.Regular.Path);
                break;
        }
    }

    [Fact]
    public void The_font_setting_changes_what_texts_are_set_in()
    {
        var ttc = TestFonts.MakeCollection(_dir);
        var node = new Node("t").Place(0, 0, 400, 100);
        var text = node.AddComponent<Engine.Text>();
        text.text = "恋";
        try
        {
            FontLibrary.Configure(ttc, 1);
            Assert.Equal((ttc, 1), (text.Face.Path, text.Face.FaceIndex));
            // Taken while face 1, the bold one, is configured. The text itself is not touched
            // afterwards, so a different layout object later shows that the font change alone
            // discarded the cached one.
            var boldLayout = text.Layout;
            FontLibrary.Configure(null);
            Assert.Equal(TestFonts.RegularPath, text.Face.Path);
            Assert.NotSame(boldLayout, text.Layout);
        }
        finally
        {
            // Runs even when an assertion fails. Otherwise later tests would inherit a setting
            // that points into the folder Dispose deletes.
            FontLibrary.Configure(null);
        }
    }

    [Fact]
    public void A_collection_opens_the_face_its_index_names()
    {
        var ttc = TestFonts.MakeCollection(_dir);
        var regular = FontFace.Open(ttc, 0);
        var bold = FontFace.Open(ttc, 1);
        Assert.NotNull(regular);
        Assert.NotNull(bold);
        Assert.True(regular!.HasGlyph('恋'));
        Assert.Equal(400, regular.Typeface.FontStyle.Weight);
        Assert.Equal(700, bold!.Typeface.FontStyle.Weight);
        // The collection holds two faces, so index 2 is the first one out of range and gives null
        // instead of an exception.
        Assert.Null(FontFace.Open(ttc, 2));
    }

    [Fact]
    public void The_bundled_font_shows_Japanese()
    {
        var face = TestFonts.Regular;
        foreach (var c in "恋読み、ひらがなカタカナ。「」ー")
            Assert.True(face.HasGlyph(c), $"no glyph for {c}");
    }

    private string Write(string name, byte[] bytes)
    {
        var p = Path.Combine(_dir, name);
        File.WriteAllBytes(p, bytes);
        return p;
    }
}
