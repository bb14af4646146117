/*
 * Compares fixed lists of names with the generated content, so that a renamed or dropped picture,
 * sound or frame is noticed here. Bundles are opened and their entries looked up, while loose
 * files are only tested for existence. The face bundles and the movie are held to more: the first
 * must have an exact set of entries, the second a description that agrees with its frames.
 */
namespace Koiyomi.ContentGen.Tests;

/// <summary>The names that scenarios, screens and tables use are all there.</summary>
[Collection("content")]
public sealed class NamesTests(GeneratedContent content)
{
    /// <summary>
    /// Numbers are padded with zeros, so the first voice of yuz is a0001.wav and the last
    /// a0060.wav. For the movie only two frames are named here; The_movie_describes_its_frames
    /// covers the rest.
    /// </summary>
    public static TheoryData<string, string[]> BundleEntries => new()
    {
        { "FireBase/bg", new[] { "IMG_BG_001_b", "IMG_BG_002_b", "IMG_BG_003_b", "IMG_BG_004_b", "IMG_BG_005_e", "IMG_BG_006_n", "IMG_BG_007_b", "IMG_BG_008_b",
            "IMG_BG_009_e", "IMG_BG_010_n", "IMG_BG_011_b", "IMG_BG_012_b", "IMG_BG_013_e", "IMG_BG_014_e", "IMG_BG_015_n", "IMG_BG_016_e",
            "IMG_BG_017_e", "IMG_BG_018_e", "IMG_BG_019_b", "IMG_BG_020_b", "IMG_BG_021_e", "IMG_BG_022_n", "IMG_BG_023_e", "IMG_BG_024_n", "IMG_BG_025_e", "IMG_BG_026_n",
            "IMG_mem_001", "IMG_Night_001", "IMG_nami_001", "IMG_Town_001" }.Select(n => n + ".jpg").ToArray() },
        { "FireBase/stl", new[] { "ZEN", "KOU", "REN" }.SelectMany(p => Enumerable.Range(1, 8).Select(i => $"IMG_STL_{p}_{i:000}.jpg")).ToArray() },
        { "FireBase/voice/yuz", Enumerable.Range(1, 60).Select(i => $"a{i:0000}.wav").ToArray() },
        { "FireBase/voice/zen", Enumerable.Range(1, 60).Select(i => $"b{i:0000}.wav").ToArray() },
        { "FireBase/voice/kou", Enumerable.Range(1, 60).Select(i => $"c{i:0000}.wav").ToArray() },
        { "FireBase/voice/ren", Enumerable.Range(1, 60).Select(i => $"d{i:0000}.wav").ToArray() },
        { "Movie/opening", new[] { "movie.txt", "frame_0000.jpg", "frame_0119.jpg" } },
    };

    [Theory]
    [MemberData(nameof(BundleEntries))]
    public void Bundles_hold_the_entries_the_stories_name(string bundle, string[] entries)
    {
        var b = content.Bundle(bundle);
        // Only missing names fail; a bundle may hold more entries than the list.
        Assert.All(entries, e => Assert.True(b.ContainsKey(e), $"{bundle} lacks {e}"));
    }

    [Theory]
    [InlineData("FGR_YUZ_A_001")]
    [InlineData("FGR_YUZ_B_001")]
    [InlineData("FGR_ZEN_A_001")]
    [InlineData("FGR_ZEN_B_001")]
    [InlineData("FGR_KOU_A_001")]
    [InlineData("FGR_KOU_B_001")]
    [InlineData("FGR_REN_A_001")]
    [InlineData("FGR_REN_B_001")]
    public void Every_figure_has_its_face_bundle(string figure)
    {
        // The figure is named in capitals but its bundle is stored in lower case, which matters
        // where file names are case-sensitive.
        var b = content.Bundle("FireBase/face/" + figure.ToLowerInvariant());
        // The whole set must match, so an extra entry fails too. In ordinal order the underscore
        // sorts before lower-case letters, which puts the name entry first.
        Assert.Equal(new[] { "__bundle__", "base_image.png", "eyemou.png", "pattern.json" }, b.Keys.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Gives 80 paths: 6 pieces of music, 6 files for each of 4 people, 3 single pictures, 8
    /// avatars, 10 avatar backgrounds, 5 banners and 24 thumbnails.
    /// </summary>
    public static TheoryData<string> Files()
    {
        var d = new TheoryData<string>();
        foreach (var n in Enumerable.Range(1, 6)) d.Add($"Sound/BGM/bgm{n:00}.wav");
        foreach (var p in new[] { "Zenji", "Kouki", "Rensuke", "Yuzu" })
        {
            // The sound without a number is in lower case while the numbered ones keep the
            // capital, as in yuzu.wav and Yuzu_1.wav.
            d.Add($"Sound/Voice/{p.ToLowerInvariant()}.wav");
            foreach (var k in Enumerable.Range(1, 3)) d.Add($"Sound/Voice/{p}_{k}.wav");
            d.Add($"Pictures/Profiles/profile_{p.ToLowerInvariant()}.png");
            d.Add($"Pictures/NamePlates/name_{p.ToLowerInvariant()}.png");
        }
        d.Add("Pictures/Logo/logo.png");
        d.Add("Pictures/Title/title.png");
        d.Add("Pictures/Icon/icon.png");
        foreach (var n in Enumerable.Range(1, 8)) d.Add($"Pictures/Avatars/avatar_{n:00}.png");
        foreach (var n in Enumerable.Range(1, 10)) d.Add($"Pictures/AvatarBG/bg_{n:00}.png");
        foreach (var n in Enumerable.Range(1, 5)) d.Add($"Pictures/Banners/event_{n:00}.png");
        // Thumbnails carry the same names as the entries of FireBase/stl, but as .png files.
        foreach (var p in new[] { "ZEN", "KOU", "REN" })
        foreach (var n in Enumerable.Range(1, 8)) d.Add($"Pictures/Thumbnails/IMG_STL_{p}_{n:000}.png");
        return d;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Files_the_screens_name_exist(string file) => Assert.True(File.Exists(content.PathOf(file)), file);

    [Fact]
    public void The_movie_describes_its_frames()
    {
        var b = content.Bundle("Movie/opening");
        // Each line is key=number. A repeated key or a value that is not a whole number throws and
        // so fails the test.
        var info = System.Text.Encoding.UTF8.GetString(b["movie.txt"]).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
        Assert.Equal(24, info["fps"]);
        var frames = b.Keys.Count(k => k.StartsWith("frame_"));
        Assert.Equal(info["frames"], frames);
        // At 24 frames a second this allows 96 to 144 frames.
        Assert.InRange(frames / 24.0, 4, 6);
        // Together with the count above, this means the frames run from 0000 without gaps or
        // extras.
        Assert.All(Enumerable.Range(0, frames), i => Assert.True(b.ContainsKey($"frame_{i:0000}.jpg")));
    }
}
