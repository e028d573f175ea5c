namespace Ky.Engine.UI;

/// <summary>
/// Where lines of text without spaces may break. Chinese, Japanese and Korean are written without spaces
/// between words, so a line may break between any two of their characters, except before closing
/// punctuation and small kana, or after opening punctuation, which would be left alone at a line's edge.
/// </summary>
internal static class LineBreakRules
{
    const string NoBreakBefore =
        "!%),.:;?]}¢°’”‰′″℃、。〃〆〉》」』】〕〗〙〛〜〞〟ぁぃぅぇぉっゃゅょゎゕゖ゛゜ゝゞァィゥェォッャュョヮヵヶ・ーヽヾ"
        + "ㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ々〻‥…！＂％＇），．：；？］｝～｠｡｣､･ｧｨｩｪｫｬｭｮｯｰﾞﾟ";

    const string NoBreakAfter = "$([{£¥‘“〈《「『【〔〖〘〚〝（［｛｟｢￡￥＄";

    /// <summary>True for the characters of scripts written without spaces between words, and their punctuation.</summary>
    internal static bool IsIdeographic(int codePoint) => codePoint switch
    {
        >= 0x1100 and <= 0x11FF => true, // Hangul jamo
        >= 0x2E80 and <= 0x2FDF => true, // CJK radicals
        >= 0x2FF0 and <= 0x30FF => true, // CJK symbols and punctuation, hiragana, katakana
        >= 0x3100 and <= 0x31FF => true, // bopomofo, Hangul compatibility jamo, kanbun, CJK strokes
        >= 0x3200 and <= 0x4DBF => true, // enclosed CJK, compatibility, extension A
        >= 0x4E00 and <= 0x9FFF => true, // CJK unified ideographs
        >= 0xA960 and <= 0xA97F => true, // Hangul jamo extended
        >= 0xAC00 and <= 0xD7FF => true, // Hangul syllables
        >= 0xF900 and <= 0xFAFF => true, // CJK compatibility ideographs
        >= 0xFE30 and <= 0xFE4F => true, // CJK compatibility forms
        >= 0xFF00 and <= 0xFFEF => true, // half-width and full-width forms
        >= 0x20000 and <= 0x3FFFF => true, // the supplementary ideographic planes
        _ => false,
    };

    /// <summary>Whether a line may break between two neighbouring characters that are not spaces.</summary>
    internal static bool MayBreakBetween(int previous, int next) =>
        (IsIdeographic(previous) || IsIdeographic(next)) && MayStartLine(next) && MayEndLine(previous);

    static bool MayStartLine(int codePoint) => codePoint > 0xFFFF || !NoBreakBefore.Contains((char)codePoint);

    static bool MayEndLine(int codePoint) => codePoint > 0xFFFF || !NoBreakAfter.Contains((char)codePoint);
}
