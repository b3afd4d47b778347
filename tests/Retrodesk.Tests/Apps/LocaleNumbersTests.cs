/*
 * Checks LocaleNumbers, which reads and writes the calculator's numbers, against tables of texts
 * and values for several cultures. Each reading or writing is done twice, once by the framework
 * and once by LocaleNumbers, and both results are held to the row, so the tables also pin down the
 * framework's own behaviour. The last test joins the two directions: what WriteFloat writes,
 * TryReadFloat must read, and writing the result again must give the same text.
 */
using System.Globalization;
using Retrodesk.Apps;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// Reading and writing the calculator's numbers in a culture. Each row names the framework call that a quick
/// implementation would use and what it gives, next to what the calculator must give, so a row shows where the
/// two part ways (and fails if the framework starts to agree or to disagree elsewhere).
/// </summary>
public class LocaleNumbersTests
{
    /// <summary>
    /// Stands in the tables for a failed parse. No number is written with parentheses here, so it
    /// cannot be mistaken for a result such as NaN.
    /// </summary>
    private const string Fails = "(fails)";
    /// <summary>
    /// Written as escapes because on screen they are hard to tell from a plain space or hyphen.
    /// They are constants so that attribute arguments, such as the sv-SE row of InlineData, can use
    /// them.
    /// </summary>
    private const string Nbsp = "\u00A0", NarrowNbsp = "\u202F", Minus = "\u2212";

    /// <summary>
    /// GetCultureInfo gives the culture's read-only data without the user's own regional settings,
    /// so the rows do not depend on how the machine is set up.
    /// </summary>
    private static CultureInfo C(string name) => CultureInfo.GetCultureInfo(name);

    /// <summary>
    /// The result is shown in the invariant culture whatever culture was read, so 1.000,5 read in
    /// de-DE appears as 1000.5 and ∞ as Infinity. The R format keeps enough digits to tell
    /// neighbouring doubles apart, which the rows at the largest double rely on.
    /// </summary>
    private static string Show(bool ok, double v) => ok ? v.ToString("R", CultureInfo.InvariantCulture) : Fails;

    // culture, text, double.TryParse(text, culture) gives, the calculator reads
    public static TheoryData<string, string, string, string> FloatReadings => new()
    {
        // Where the two agree.
        { "en-US", "1,000.5", "1000.5", "1000.5" },
        { "pt-BR", "1.000,5", "1000.5", "1000.5" },
        { "de-DE", "1.000,5", "1000.5", "1000.5" },
        { "en-US", "0.333333333333333", "0.333333333333333", "0.333333333333333" },
        { "pt-BR", "0,333333333333333", "0.333333333333333", "0.333333333333333" },
        { "de-DE", "0,333333333333333", "0.333333333333333", "0.333333333333333" },
        // The decimal point of another culture is a group separator here.
        { "pt-BR", "0.5", "5", "5" },
        { "de-DE", "1.5", "15", "15" },
        { "en-US", "1,5", "15", "15" },
        { "en-US", " 07 ", "7", "7" },
        { "en-US", "-7", "-7", "-7" },
        { "en-US", "+7", "7", "7" },
        { "en-US", "1E+15", "1000000000000000", "1000000000000000" },
        { "de-DE", "1,5E-05", "1.5E-05", "1.5E-05" },
        { "en-US", "2e3", "2000", "2000" },
        { "en-US", "∞", "Infinity", "Infinity" },
        { "en-US", "-∞", "-Infinity", "-Infinity" },
        { "de-DE", "NaN", "NaN", "NaN" },
        { "en-US", " ∞ ", "Infinity", "Infinity" },
        { "en-US", "", Fails, Fails },
        { "en-US", "√9", Fails, Fails },
        { "en-US", "sen(30)", Fails, Fails },
        { "en-US", "La divicion por 0 no es posible", Fails, Fails },
        { "en-US", "1e", Fails, Fails },
        { "pt-BR", "1,000.5", Fails, Fails },
        { "en-US", "Infinity", Fails, Fails },
        // Where they part: only the culture's own texts, exactly; no trailing NULs; no overflow to infinity.
        { "en-US", "nan", "NaN", Fails },
        { "en-US", "NAN", "NaN", Fails },
        { "en-US", "-NaN", "NaN", Fails },
        { "en-US", "+∞", "Infinity", Fails },
        { "en-US", "5\0", "5", Fails },
        { "en-US", "1e400", "Infinity", Fails },
        { "de-DE", "-1e400", "-Infinity", Fails },
        // The largest doubles, written with fifteen digits, read back as the largest double; past that, nothing.
        { "en-US", "1.79769313486232E+308", "Infinity", "1.7976931348623157E+308" },
        { "de-DE", "-1,79769313486232E+308", "-Infinity", "-1.7976931348623157E+308" },
        { "en-US", "1.79769313486233E+308", "Infinity", Fails },
        { "en-US", "179769313486232" + new string('0', 294), "Infinity", "1.7976931348623157E+308" },
        { "en-US", "179769313486232" + new string('0', 293) + "1", "Infinity", Fails },
        // Only the culture's own sign and group separator.
        { "fr-FR", "1" + NarrowNbsp + "000", "1000", "1000" },
        { "fr-FR", "1 000", "1000", Fails },
        { "sv-SE", Minus + "5", "-5", "-5" },
        { "sv-SE", "-5", "-5", Fails },
        { "sv-SE", "1" + Nbsp + "000,25", "1000.25", "1000.25" },
    };

    /// <summary>
    /// The rows at the limit show the finest difference: 1.79769313486232E+308 is slightly above
    /// the largest double, so the framework gives Infinity, while the calculator must give the
    /// largest double. One more in the last digit, 1.79769313486233E+308, must be refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(FloatReadings))]
    public void Floats_read_by_the_cultures_own_rules(string culture, string text, string framework, string ours)
    {
        var c = C(culture);
        // These are the styles double.TryParse uses when none are given. They skip group
        // separators without checking their places, which is why 0.5 in pt-BR reads as 05, that is
        // 5, and 1,5 in en-US as 15.
        Assert.Equal(framework, Show(double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, c, out var f), f));
        // The calculator agrees on misplaced separators but not on signs: sv-SE writes its minus
        // as U+2212, and a plain hyphen is refused here although the framework takes it.
        Assert.Equal(ours, Show(LocaleNumbers.TryReadFloat(text, c, out var v), v));
    }

    // culture, text, int.TryParse(text, culture) gives, the calculator reads
    public static TheoryData<string, string, string, string> WholeReadings => new()
    {
        { "en-US", " 12 ", "12", "12" },
        { "en-US", "-5", "-5", "-5" },
        { "en-US", "+5", "5", "5" },
        { "en-US", "1111111111", "1111111111", "1111111111" },
        { "en-US", "11111111111", Fails, Fails },
        { "en-US", "2147483647", "2147483647", "2147483647" },
        { "en-US", "2147483648", Fails, Fails },
        { "en-US", "-2147483648", "-2147483648", "-2147483648" },
        { "en-US", "1.0", Fails, Fails },
        { "de-DE", "1,0", Fails, Fails },
        { "de-DE", "1.000", Fails, Fails },
        { "en-US", "1e3", Fails, Fails },
        { "en-US", "", Fails, Fails },
        { "en-US", "A Bin(5)", Fails, Fails },
        { "en-US", "12\0", "12", Fails },
        { "sv-SE", Minus + "7", "-7", "-7" },
        { "sv-SE", "-7", "-7", Fails },
    };

    /// <summary>
    /// Whole numbers take no group separator, so 1.000 in de-DE fails here although the float
    /// reader accepts such groups.
    /// </summary>
    [Theory]
    [MemberData(nameof(WholeReadings))]
    public void Whole_numbers_read_by_the_cultures_own_rules(string culture, string text, string framework, string ours)
    {
        var c = C(culture);
        // NumberStyles.Integer allows spaces around the number and a leading sign, nothing more. A
        // value outside int makes TryParse return false and does not wrap: 2147483647 is read,
        // 2147483648 is not.
        Assert.Equal(framework, int.TryParse(text, NumberStyles.Integer, c, out var f) ? f.ToString(CultureInfo.InvariantCulture) : Fails);
        // The calculator parts from the framework in two rows: the trailing NUL after 12 and the
        // plain hyphen in sv-SE, both refused.
        Assert.Equal(ours, LocaleNumbers.TryReadWhole(text, c, out var v) ? v.ToString(CultureInfo.InvariantCulture) : Fails);
    }

    // culture, value, ToString() gives, ToString("G15") gives, the calculator writes
    public static TheoryData<string, double, string, string, string> FloatWritings => new()
    {
        { "en-US", 1.0 / 3, "0.3333333333333333", "0.333333333333333", "0.333333333333333" },
        { "pt-BR", 1.0 / 3, "0,3333333333333333", "0,333333333333333", "0,333333333333333" },
        { "de-DE", 1.0 / 3, "0,3333333333333333", "0,333333333333333", "0,333333333333333" },
        { "en-US", 1 + 1.0 / 3, "1.3333333333333333", "1.33333333333333", "1.33333333333333" },
        { "en-US", Math.Sin(30), "-0.9880316240928618", "-0.988031624092862", "-0.988031624092862" },
        { "de-DE", Math.Sin(30), "-0,9880316240928618", "-0,988031624092862", "-0,988031624092862" },
        { "en-US", 1024, "1024", "1024", "1024" },
        { "en-US", 0.0001, "0.0001", "0.0001", "0.0001" },
        { "en-US", 1.5e-5, "1.5E-05", "1.5E-05", "1.5E-05" },
        { "pt-BR", 1.5e-5, "1,5E-05", "1,5E-05", "1,5E-05" },
        { "en-US", 1e15, "1000000000000000", "1E+15", "1E+15" },
        { "en-US", 111111111111111, "111111111111111", "111111111111111", "111111111111111" },
        { "en-US", 1111111111111111, "1111111111111111", "1.11111111111111E+15", "1.11111111111111E+15" },
        { "en-US", 999999999999999.9, "999999999999999.9", "1E+15", "1E+15" },
        { "en-US", 123456789012345678, "1.2345678901234568E+17", "1.23456789012346E+17", "1.23456789012346E+17" },
        { "en-US", -1e-7, "-1E-07", "-1E-07", "-1E-07" },
        { "de-DE", 1234567.5, "1234567,5", "1234567,5", "1234567,5" },
        // Zero of either sign is 0; the general format keeps the sign of negative zero.
        { "en-US", -0.0, "-0", "-0", "0" },
        { "en-US", 0.0, "0", "0", "0" },
        { "en-US", double.NaN, "NaN", "NaN", "NaN" },
        { "en-US", double.PositiveInfinity, "∞", "∞", "∞" },
        { "de-DE", double.NegativeInfinity, "-∞", "-∞", "-∞" },
        { "sv-SE", -7, Minus + "7", Minus + "7", Minus + "7" },
        { "sv-SE", -1.5e-5, Minus + "1,5E" + Minus + "05", Minus + "1,5E" + Minus + "05", Minus + "1,5E" + Minus + "05" },
        { "fr-FR", 1234567.25, "1234567,25", "1234567,25", "1234567,25" },
    };

    /// <summary>
    /// The three texts part where a value needs more than fifteen digits: 1111111111111111 has
    /// sixteen, so the shortest form prints them all, while fifteen digits give
    /// 1.11111111111111E+15.
    /// </summary>
    [Theory]
    [MemberData(nameof(FloatWritings))]
    public void Floats_written_with_fifteen_digits(string culture, double value, string shortest, string general15, string ours)
    {
        var c = C(culture);
        // Without a format the framework writes the shortest text that reads back as the same
        // double, which can take up to seventeen digits.
        Assert.Equal(shortest, value.ToString(c));
        // G15 rounds first and then picks the notation: 999999999999999.9 becomes 1E+15, and the
        // exponent form is used because the exponent has reached the fifteen digits of precision.
        Assert.Equal(general15, value.ToString("G15", c));
        // In these rows the calculator's text equals G15 except for negative zero, which G15
        // writes as -0 and the calculator as 0.
        Assert.Equal(ours, LocaleNumbers.WriteFloat(value, c));
    }

    /// <summary>
    /// int.MinValue is here because its positive counterpart does not fit in an int, so a writer
    /// that drops the sign by negating would go wrong on it.
    /// </summary>
    [Theory]
    [InlineData("en-US", 5, "5")]
    [InlineData("en-US", -5, "-5")]
    [InlineData("en-US", 1023, "1023")]
    [InlineData("de-DE", 123456, "123456")]
    [InlineData("sv-SE", -5, Minus + "5")]
    [InlineData("en-US", int.MinValue, "-2147483648")]
    public void Whole_numbers_written_without_groups(string culture, int value, string expected)
    {
        Assert.Equal(expected, LocaleNumbers.WriteWhole(value, C(culture)));
        // For whole numbers the framework's plain ToString must give the same text, so a single
        // expected column serves both.
        Assert.Equal(expected, value.ToString(C(culture)));
    }

    /// <summary>
    /// Pairs every culture with every value, 7 times 13, which makes 91 cases.
    /// </summary>
    public static IEnumerable<object[]> RoundTrips()
    {
        // Besides ordinary fractions these take in the ends of the range: the largest double, the
        // smallest one above zero (4.9e-324), both infinities and NaN.
        double[] values = { 1.0 / 3, -2.0 / 3, 1e15, 1.5e-5, -1e-300, 1.7976931348623157e308, 4.9e-324, 123456.789, double.NaN,
                            double.PositiveInfinity, double.NegativeInfinity, Math.PI * 1e20, -Math.E };
        // ar-SA and fa-IR appear only here, so their signs and separators are checked by reading
        // back what was written and not against a fixed text.
        foreach (var c in new[] { "en-US", "pt-BR", "de-DE", "fr-FR", "sv-SE", "ar-SA", "fa-IR" })
            foreach (var v in values) yield return new object[] { c, v };
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Every_written_float_reads_back(string culture, double value)
    {
        var c = C(culture);
        // Texts are compared and not values, because fifteen digits may lose the last bits: 1/3 is
        // written 0.333333333333333, which reads back as a slightly smaller double but is written
        // the same again. The largest double is written as 1.79769313486232E+308, above the range,
        // and passes only because the reader brings it back to the largest double.
        var text = LocaleNumbers.WriteFloat(value, c);
        Assert.True(LocaleNumbers.TryReadFloat(text, c, out var back), $"\"{text}\" does not read back in {culture}");
        // NaN gets a check of its own because it is not equal to itself, so comparing it with ==
        // would not recognise it.
        if (double.IsNaN(value)) Assert.True(double.IsNaN(back));
        else if (value == 1.7976931348623157e308) Assert.Equal(text, LocaleNumbers.WriteFloat(back, c)); // rounds to the last digit
        else Assert.Equal(LocaleNumbers.WriteFloat(value, c), LocaleNumbers.WriteFloat(back, c));
    }
}
