namespace Koiyomi.Engine;

/// <summary>
/// Where a line may be broken. Japanese breaks between any two characters, except that closing punctuation,
/// the long-vowel mark and small kana never start a line and opening brackets never end one; Latin text breaks
/// after spaces only, so words are not split unless one is wider than the whole line. A run of katakana or of
/// kanji is one word, broken inside only where the line leaves no other place.
/// </summary>
public static class LineBreaking
{
    private const string NoStart =
        "、。，．・：；？！ー」』）】〉》〕］｝〙〗〟’”…‥々ゝゞヽヾ〜～" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ" +
        ",.!?:;)]}%";

    private const string NoEnd = "「『（【〈《〔［｛〘〖〝‘“([{";

    public static bool CannotStartLine(int cp) => cp <= 0xFFFF && NoStart.Contains((char)cp);
    public static bool CannotEndLine(int cp) => cp <= 0xFFFF && NoEnd.Contains((char)cp);

    public static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    /// <summary>Characters set one per cell, between which a line may break without a space.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF      // radicals, CJK symbols and punctuation, kana, ideographs
        || cp is >= 0xAC00 and <= 0xD7AF   // hangul syllables
        || cp is >= 0xF900 and <= 0xFAFF   // compatibility ideographs
        || cp is >= 0xFE30 and <= 0xFE4F   // vertical forms
        || cp is >= 0xFF00 and <= 0xFFEF   // full- and half-width forms
        || cp is 0x2025 or 0x2026           // ‥ …
        || cp >= 0x1F300                    // pictographs
        || cp is >= 0x20000 and <= 0x3FFFF; // supplementary ideographs

    public static bool IsKatakana(int cp) =>
        cp is >= 0x30A1 and <= 0x30FA or 0x30FC      // katakana and the long-vowel mark (not the middle dot)
        || cp is >= 0x31F0 and <= 0x31FF              // small katakana for Ainu
        || cp is >= 0xFF66 and <= 0xFF9F;             // half-width katakana

    public static bool IsKanji(int cp) =>
        cp is >= 0x4E00 and <= 0x9FFF
        || cp is >= 0x3400 and <= 0x4DBF
        || cp is >= 0xF900 and <= 0xFAFF
        || cp is >= 0x20000 and <= 0x3FFFF
        || cp is 0x3005 or 0x3006;                    // 々 〆

    /// <summary>Both characters belong to one katakana or one kanji word, which a line should not split.</summary>
    public static bool InOneWord(int before, int after) =>
        (IsKatakana(before) && IsKatakana(after)) || (IsKanji(before) && IsKanji(after));

    /// <summary>A break that is allowed and falls between words.</summary>
    public static bool IsWordBreak(int before, int after) => CanBreakBetween(before, after) && !InOneWord(before, after);

    /// <summary>Whether a line may end after <paramref name="before"/> and the next start with <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(after)) return false; // spaces stay with the line they follow
        if (CannotStartLine(after) || CannotEndLine(before)) return false;
        if (IsSpace(before)) return true;
        return IsCjk(before) || IsCjk(after);
    }
}
