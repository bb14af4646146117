/*
 * Gives the text tests their font faces and builds a font collection from the two bundled files.
 * MakeCollection reads the regular and the bold file, has Pack join them and writes the result
 * into the caller's folder. Pack needs no font library: it copies each file whole and rewrites
 * only the offsets that depend on its position.
 */
namespace Koiyomi.Engine.Tests.Text;

/// <summary>The faces the build restored into the output's fonts/ folder.</summary>
internal static class TestFonts
{
    public static string RegularPath => Path.Combine(FontLibrary.BundledFolder, FontLibrary.BundledRegular);
    public static string BoldPath => Path.Combine(FontLibrary.BundledFolder, FontLibrary.BundledBold);

    /// <summary>
    /// Opens the face on each read and fails with an explanation when the file cannot be opened, so
    /// tests do not trip over a null later.
    /// </summary>
    public static FontFace Regular => FontFace.Open(RegularPath)
        ?? throw new InvalidOperationException($"{RegularPath} is missing: the build did not restore the font package (npm install in fonts/)");

    /// <summary>A font collection made of the regular and the bold face, in that order.</summary>
    public static string MakeCollection(string dir)
    {
        // The name is fixed, so a second call with the same folder overwrites the first file.
        var path = Path.Combine(dir, "pair.ttc");
        File.WriteAllBytes(path, TrueTypeCollection.Pack(File.ReadAllBytes(RegularPath), File.ReadAllBytes(BoldPath)));
        return path;
    }
}

/// <summary>Packs single-font files into a TTC: a header of font offsets, then each font with its table offsets moved.</summary>
internal static class TrueTypeCollection
{
    /// <summary>
    /// Numbers in font files are big-endian, so they are written and read byte by byte here.
    /// </summary>
    public static byte[] Pack(params byte[][] fonts)
    {
        // Twelve fixed bytes and one 4-byte offset for each font: two fonts give 20, which is
        // already aligned, so the first font starts there.
        var header = 12 + 4 * fonts.Length;
        var bases = new int[fonts.Length];
        var at = Align(header);
        // Each font starts on a multiple of four. One of 101 bytes placed at 20 ends at 121, and
        // the next starts at 124.
        for (var i = 0; i < fonts.Length; i++) { bases[i] = at; at = Align(at + fonts[i].Length); }
        var file = new byte[at];
        "ttcf"u8.CopyTo(file);
        Put16(file, 4, 1); Put16(file, 6, 0);
        Put32(file, 8, (uint)fonts.Length);
        for (var i = 0; i < fonts.Length; i++)
        {
            Put32(file, 12 + 4 * i, (uint)bases[i]);
            fonts[i].CopyTo(file, bases[i]);
            // The table count is the 16-bit number at byte 4 of the font's own header.
            var tables = (file[bases[i] + 4] << 8) | file[bases[i] + 5];
            for (var t = 0; t < tables; t++)
            {
                // Table records follow the 12-byte font header, 16 bytes each, with the offset at
                // byte 8 after tag and checksum.
                var record = bases[i] + 12 + 16 * t + 8;
                var offset = ((uint)file[record] << 24) | ((uint)file[record + 1] << 16) | ((uint)file[record + 2] << 8) | file[record + 3];
                // Offsets in a collection count from the start of the whole file. A table at 300
                // in a font placed at 20 has to say 320.
                Put32(file, record, offset + (uint)bases[i]);
            }
        }
        return file;
    }

    /// <summary>
    /// Rounds up to a multiple of four: 121 becomes 124 and 124 stays.
    /// </summary>
    private static int Align(int n) => (n + 3) & ~3;
    private static void Put16(byte[] b, int at, ushort v) { b[at] = (byte)(v >> 8); b[at + 1] = (byte)v; }
    private static void Put32(byte[] b, int at, uint v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }
}
