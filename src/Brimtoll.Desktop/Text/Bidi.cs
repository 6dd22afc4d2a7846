using System.Globalization;
using System.Text;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// The bidirectional levels of a paragraph by the Unicode algorithm's rules that card texts need: the paragraph's
/// direction from its first strong letter, weak types (marks, European and Arabic digits, separators) resolved
/// against their neighbours, neutrals between two letters of one direction taking it, trailing spaces at the
/// paragraph's level. Explicit embeddings and isolates are not honoured (a deck has no use for them); the
/// characters' classes come from their script's ranges, which covers the right-to-left scripts a deck can carry.
/// </summary>
public static class Bidi
{
    private enum Kind : byte { L, R, AL, EN, AN, ES, ET, CS, NSM, WS, ON }

    /// <summary>
    /// Fills <paramref name="levels"/> (one per UTF-16 unit of <paramref name="text"/>, which holds no line breaks)
    /// with even levels for left-to-right and odd ones for right-to-left, and returns the paragraph's level.
    /// </summary>
    public static byte Resolve(ReadOnlySpan<char> text, Span<byte> levels, Span<byte> scratch)
    {
        var kinds = scratch[..text.Length];
        byte paragraph = 0;
        bool any = false;
        for (int i = 0; i < text.Length;)
        {
            int used = Decode(text, i, out int cp);
            var k = KindOf(cp);
            if (!any && k is Kind.L or Kind.R or Kind.AL)
            {
                paragraph = k == Kind.L ? (byte)0 : (byte)1;
                any = true;
            }
            for (int u = 0; u < used; u++)
                kinds[i + u] = (byte)k;
            i += used;
        }
        if (!HasRightToLeft(kinds))
        {
            levels[..text.Length].Fill(0);
            return 0;
        }
        var sos = paragraph == 1 ? Kind.R : Kind.L;
        // W1: a mark takes the type of what it follows.
        var prev = sos;
        for (int i = 0; i < kinds.Length; i++)
        {
            if ((Kind)kinds[i] == Kind.NSM)
                kinds[i] = (byte)(prev is Kind.WS or Kind.ON ? Kind.ON : prev);
            prev = (Kind)kinds[i];
        }
        // W2: European digits after Arabic letters are Arabic digits; W3: Arabic letters are right-to-left.
        var strong = sos;
        for (int i = 0; i < kinds.Length; i++)
        {
            var k = (Kind)kinds[i];
            if (k is Kind.L or Kind.R or Kind.AL)
                strong = k;
            else if (k == Kind.EN && strong == Kind.AL)
                kinds[i] = (byte)Kind.AN;
        }
        for (int i = 0; i < kinds.Length; i++)
        {
            if ((Kind)kinds[i] == Kind.AL)
                kinds[i] = (byte)Kind.R;
        }
        // W4: a single separator between two digits of one kind joins them; W5: terminators next to European digits are digits.
        for (int i = 1; i + 1 < kinds.Length; i++)
        {
            var (a, k, b) = ((Kind)kinds[i - 1], (Kind)kinds[i], (Kind)kinds[i + 1]);
            if (k == Kind.ES && a == Kind.EN && b == Kind.EN)
                kinds[i] = (byte)Kind.EN;
            else if (k == Kind.CS && a == b && a is Kind.EN or Kind.AN)
                kinds[i] = (byte)a;
        }
        for (int i = 0; i < kinds.Length; i++)
        {
            if ((Kind)kinds[i] != Kind.ET)
                continue;
            int end = i;
            while (end < kinds.Length && (Kind)kinds[end] == Kind.ET)
                end++;
            bool nextToDigit = (i > 0 && (Kind)kinds[i - 1] == Kind.EN) || (end < kinds.Length && (Kind)kinds[end] == Kind.EN);
            for (int j = i; j < end; j++)
                kinds[j] = (byte)(nextToDigit ? Kind.EN : Kind.ON);
            i = end - 1;
        }
        // W6: separators left over are neutral; W7: European digits after left-to-right letters are left-to-right.
        strong = sos;
        for (int i = 0; i < kinds.Length; i++)
        {
            var k = (Kind)kinds[i];
            if (k is Kind.ES or Kind.CS)
                kinds[i] = (byte)Kind.ON;
            else if (k is Kind.L or Kind.R)
                strong = k;
            else if (k == Kind.EN && strong == Kind.L)
                kinds[i] = (byte)Kind.L;
        }
        // N1, N2: a stretch of neutrals between two strong types of one direction takes it, else the paragraph's.
        for (int i = 0; i < kinds.Length; i++)
        {
            if (!IsNeutral((Kind)kinds[i]))
                continue;
            int end = i;
            while (end < kinds.Length && IsNeutral((Kind)kinds[end]))
                end++;
            var before = i == 0 ? sos : Direction((Kind)kinds[i - 1]);
            var after = end == kinds.Length ? sos : Direction((Kind)kinds[end]);
            var resolved = before == after ? before : sos;
            for (int j = i; j < end; j++)
                kinds[j] = (byte)resolved;
            i = end - 1;
        }
        // I1, I2: the levels.
        for (int i = 0; i < kinds.Length; i++)
        {
            var k = (Kind)kinds[i];
            levels[i] = (byte)(paragraph == 0
                ? k switch { Kind.R => 1, Kind.AN or Kind.EN => 2, _ => 0 }
                : k switch { Kind.L or Kind.EN or Kind.AN => 2, _ => 1 });
        }
        // L1: spaces at the end go back to the paragraph's level.
        for (int i = text.Length - 1; i >= 0 && char.IsWhiteSpace(text[i]); i--)
            levels[i] = paragraph;
        return paragraph;
    }

    private static bool HasRightToLeft(Span<byte> kinds)
    {
        foreach (var k in kinds)
        {
            if ((Kind)k is Kind.R or Kind.AL or Kind.AN)
                return true;
        }
        return false;
    }

    private static bool IsNeutral(Kind k) => k is Kind.WS or Kind.ON;

    // Digits count as right-to-left for the neutrals between them and right-to-left letters (N1).
    private static Kind Direction(Kind k) => k == Kind.L ? Kind.L : Kind.R;

    private static int Decode(ReadOnlySpan<char> text, int i, out int cp)
    {
        if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done)
        {
            cp = '?';
            return Math.Max(1, used);
        }
        cp = rune.Value;
        return used;
    }

    private static Kind KindOf(int cp)
    {
        if (cp is >= '0' and <= '9' or >= 0x06F0 and <= 0x06F9)
            return Kind.EN;
        if (cp is >= 0x0660 and <= 0x0669 or 0x066B or 0x066C)
            return Kind.AN;
        if (cp is '+' or '-' or 0x2212)
            return Kind.ES;
        if (cp is '#' or '$' or '%' or 0xB0 or 0x20AC or 0xA3 or 0xA5 or 0x066A)
            return Kind.ET;
        if (cp is ',' or '.' or ':' or '/' or 0xA0 or 0x060C)
            return Kind.CS;
        if (cp is 0x200F)
            return Kind.R;
        if (cp is 0x200E)
            return Kind.L;
        if (cp is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x085F or >= 0xFB1D and <= 0xFB4F or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF)
            return IsMark(cp) ? Kind.NSM : Kind.R;
        if (cp is >= 0x0600 and <= 0x07BF or >= 0x0860 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF)
            return IsMark(cp) ? Kind.NSM : Kind.AL;
        if (IsMark(cp))
            return Kind.NSM;
        if (cp is ' ' or '\t' or 0x3000 || (cp is >= 0x2000 and <= 0x200A))
            return Kind.WS;
        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.LetterNumber or UnicodeCategory.DecimalDigitNumber => Kind.L,
            UnicodeCategory.Format => Kind.NSM,
            _ => Kind.ON,
        };
    }

    private static bool IsMark(int cp) => CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
}
