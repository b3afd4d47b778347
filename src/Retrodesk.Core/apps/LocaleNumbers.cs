using System.Globalization;

namespace Retrodesk.Apps;

/// <summary>
/// Reading and writing numbers as the calculator shows them, in a given culture: its decimal separator, group
/// separator, signs and texts for infinity and not-a-number. The rules are exact, so they do not follow the
/// framework's default parsing and formatting where those are more lenient or print more digits:
/// <list type="bullet">
/// <item>a float is [white][sign]digits-with-groups[decimal-separator digits][(E|e)[sign]digits][white], or
/// exactly one of the culture's infinity and not-a-number texts (after trimming white space); nothing else, no
/// other case or sign of those texts, no trailing NUL characters, no other sign or group character than the
/// culture's own, and no value beyond the double range;</item>
/// <item>a whole number is [white][sign]digits[white] within the 32-bit range;</item>
/// <item>a float is written with 15 significant digits and no trailing zeros, in scientific form when the decimal
/// exponent is 15 or more or −5 or less, without group separators; zero of either sign is "0".</item>
/// </list>
/// White space is what the framework's number parsing takes for it: tab, line feed, vertical tab, form feed,
/// carriage return and space.
/// </summary>
public static class LocaleNumbers
{
    private const int Significant = 15;

    private static bool IsWhite(char c) => c == ' ' || (c >= '\t' && c <= '\r');
    private static bool IsDigit(char c) => c >= '0' && c <= '9';

    private static ReadOnlySpan<char> TrimWhite(ReadOnlySpan<char> s)
    {
        int a = 0, b = s.Length;
        while (a < b && IsWhite(s[a])) a++;
        while (b > a && IsWhite(s[b - 1])) b--;
        return s[a..b];
    }

    /// <summary>Reads a float in the culture's notation.</summary>
    public static bool TryReadFloat(string? text, CultureInfo culture, out double value)
    {
        value = 0;
        if (text == null) return false;
        var nf = culture.NumberFormat;
        var s = TrimWhite(text);
        if (s.Length == 0) return false;
        if (s.SequenceEqual(nf.PositiveInfinitySymbol)) { value = double.PositiveInfinity; return true; }
        if (s.SequenceEqual(nf.NegativeInfinitySymbol)) { value = double.NegativeInfinity; return true; }
        if (s.SequenceEqual(nf.NaNSymbol)) { value = double.NaN; return true; }

        // Rewritten in invariant notation (ASCII digits, '.', 'E') and handed to the invariant parser.
        Span<char> buffer = s.Length <= 256 ? stackalloc char[s.Length + 4] : new char[s.Length + 4];
        int n = 0, i = 0;
        if (Starts(s, i, nf.NegativeSign)) { buffer[n++] = '-'; i += nf.NegativeSign.Length; }
        else if (Starts(s, i, nf.PositiveSign)) i += nf.PositiveSign.Length;

        int digits = 0;
        string group = nf.NumberGroupSeparator, point = nf.NumberDecimalSeparator;
        while (i < s.Length)
        {
            if (IsDigit(s[i])) { buffer[n++] = s[i++]; digits++; }
            else if (digits > 0 && group.Length > 0 && Starts(s, i, group)) i += group.Length;
            else break;
        }
        if (i < s.Length && point.Length > 0 && Starts(s, i, point))
        {
            i += point.Length;
            buffer[n++] = '.';
            while (i < s.Length && IsDigit(s[i])) { buffer[n++] = s[i++]; digits++; }
        }
        if (digits == 0) return false;
        if (i < s.Length && (s[i] == 'E' || s[i] == 'e'))
        {
            i++;
            buffer[n++] = 'E';
            if (Starts(s, i, nf.NegativeSign)) { buffer[n++] = '-'; i += nf.NegativeSign.Length; }
            else if (Starts(s, i, nf.PositiveSign)) i += nf.PositiveSign.Length;
            int expDigits = 0;
            while (i < s.Length && IsDigit(s[i])) { buffer[n++] = s[i++]; expDigits++; }
            if (expDigits == 0) return false;
        }
        if (i != s.Length) return false;
        var invariant = buffer[..n];
        if (!double.TryParse(invariant, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                             CultureInfo.InvariantCulture, out value)) return false;
        if (double.IsFinite(value)) return true;
        // Beyond the double range is a failure, not an infinity; but the largest doubles, written with fifteen
        // digits, round up past the range, and a written result must serve as an operand again.
        if (!WithinWrittenMaximum(invariant)) return false;
        value = value > 0 ? double.MaxValue : double.MinValue;
        return true;
    }

    /// <summary>Whether an invariant number text is at most the largest double written with fifteen digits.</summary>
    private static bool WithinWrittenMaximum(ReadOnlySpan<char> s)
    {
        const string maxDigits = "179769313486232";
        const int maxExponent = 308;
        if (s.Length > 0 && s[0] == '-') s = s[1..];
        int e = s.IndexOf('E');
        var mantissa = e < 0 ? s : s[..e];
        long exponent = 0;
        if (e >= 0 && !long.TryParse(s[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out exponent)) return false;
        int point = mantissa.IndexOf('.');
        int wholeDigits = point < 0 ? mantissa.Length : point;
        int leading = 0;
        bool any = false;
        foreach (var ch in mantissa)
        {
            if (ch == '.') continue;
            if (ch != '0') { any = true; break; }
            leading++;
        }
        if (!any) return true;
        long decimalExponent = wholeDigits - 1 - leading + exponent;
        if (decimalExponent != maxExponent) return decimalExponent < maxExponent;
        int i = 0, skipped = 0;
        foreach (var ch in mantissa)
        {
            if (ch == '.') continue;
            if (skipped < leading) { skipped++; continue; }
            char m = i < maxDigits.Length ? maxDigits[i] : '0';
            if (ch != m) return ch < m;
            i++;
        }
        return true;
    }

    /// <summary>Reads a whole number in the culture's notation, within the 32-bit signed range.</summary>
    public static bool TryReadWhole(string? text, CultureInfo culture, out int value)
    {
        value = 0;
        if (text == null) return false;
        var nf = culture.NumberFormat;
        var s = TrimWhite(text);
        int i = 0;
        bool negative = false;
        if (Starts(s, i, nf.NegativeSign)) { negative = true; i += nf.NegativeSign.Length; }
        else if (Starts(s, i, nf.PositiveSign)) i += nf.PositiveSign.Length;
        if (i == s.Length) return false;
        long v = 0;
        for (; i < s.Length; i++)
        {
            if (!IsDigit(s[i])) return false;
            v = v * 10 + (s[i] - '0');
            if (v > 2147483648L) return false;
        }
        if (negative) v = -v;
        if (v > int.MaxValue) return false;
        value = (int)v;
        return true;
    }

    /// <summary>Writes a float in the general form with 15 significant digits.</summary>
    public static string WriteFloat(double value, CultureInfo culture)
    {
        var nf = culture.NumberFormat;
        if (double.IsNaN(value)) return nf.NaNSymbol;
        if (double.IsPositiveInfinity(value)) return nf.PositiveInfinitySymbol;
        if (double.IsNegativeInfinity(value)) return nf.NegativeInfinitySymbol;
        if (value == 0) return "0";

        // "d.ddddddddddddddE+ddd": the 15 significant digits, rounded, and the exponent of the rounded value.
        string sci = Math.Abs(value).ToString("E" + (Significant - 1), CultureInfo.InvariantCulture);
        int e = sci.IndexOf('E');
        var digitText = string.Concat(sci.AsSpan(0, 1), sci.AsSpan(2, e - 2)).TrimEnd('0');
        int exponent = int.Parse(sci.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

        var sb = new System.Text.StringBuilder(32);
        if (value < 0) sb.Append(nf.NegativeSign);
        if (exponent >= Significant || exponent <= -5)
        {
            sb.Append(digitText[0]);
            if (digitText.Length > 1) sb.Append(nf.NumberDecimalSeparator).Append(digitText, 1, digitText.Length - 1);
            sb.Append('E').Append(exponent < 0 ? nf.NegativeSign : nf.PositiveSign);
            sb.Append(Math.Abs(exponent).ToString("00", CultureInfo.InvariantCulture));
        }
        else if (exponent >= 0)
        {
            int whole = exponent + 1;
            if (digitText.Length <= whole) sb.Append(digitText).Append('0', whole - digitText.Length);
            else sb.Append(digitText, 0, whole).Append(nf.NumberDecimalSeparator).Append(digitText, whole, digitText.Length - whole);
        }
        else
        {
            sb.Append('0').Append(nf.NumberDecimalSeparator).Append('0', -exponent - 1).Append(digitText);
        }
        return sb.ToString();
    }

    /// <summary>Writes a whole number: decimal digits, the culture's negative sign before a negative one.</summary>
    public static string WriteWhole(int value, CultureInfo culture)
    {
        if (value >= 0) return value.ToString(CultureInfo.InvariantCulture);
        return culture.NumberFormat.NegativeSign + (-(long)value).ToString(CultureInfo.InvariantCulture);
    }

    private static bool Starts(ReadOnlySpan<char> s, int at, string token) =>
        token.Length > 0 && at + token.Length <= s.Length && s.Slice(at, token.Length).SequenceEqual(token);
}
