/*
 * Tests the calculator at two levels: clicks on the keys of its window, and direct calls to
 * calculadora.Compute and calculadora.Power. For the first, Clicks turns a sequence of words into
 * a script, a TestHost of the wanted culture runs it, and Display reads the result label.
 * Sequences holds the cases for that path and Operations those for the arithmetic on its own. The
 * remaining window tests look behind the display at the labels and fields that hold the operands
 * and the operator code, since these decide what a later equals computes.
 */
using System.Globalization;
using System.Text;
using Retrodesk.Apps;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>The calculator, driven through the real window's keys on a desktop of each culture.</summary>
public class CalculatorTests
{
    /// <summary>
    /// Both messages are compared letter by letter with the display, so a change of spelling in the
    /// calculator breaks these tests.
    /// </summary>
    private const string DivByZero = "La divicion por 0 no es posible";
    private const string NotBinary = "El numero no es binario";
    /// <summary>
    /// This is the minus sign that sv-SE writes and reads, which is a different character from the
    /// ASCII hyphen: in Operations, "-1" cannot be read under sv-SE, while this sign followed by 1
    /// can.
    /// </summary>
    private const string Minus = "\u2212";

    /// <summary>
    /// Turns a word of a sequence into the last part of a key's element id. Words that are not
    /// listed, such as the digits, are used as they are, so "7" clicks key-7.
    /// </summary>
    private static readonly Dictionary<string, string> KeyIds = new()
    {
        ["+"] = "plus", ["-"] = "minus", ["*"] = "times", ["/"] = "divide", ["="] = "equals", ["C"] = "clear",
        ["pox"] = "power", ["mod"] = "mod", ["po2"] = "square", ["raiz"] = "root", ["sen"] = "sen", ["cos"] = "cos",
        ["tan"] = "tan", ["log"] = "log", ["bin"] = "bin", ["dec"] = "dec", ["."] = "point",
    };

    /// <summary>A script that opens the calculator from its launcher and clicks one key per word of the sequence.</summary>
    public static string Clicks(string sequence)
    {
        // Every script clicks the launcher again, even for a calculator that is already open. That
        // keeps its state, so a test may split one calculation over two calls, such as "1 2 +" and
        // then "3 =".
        var sb = new StringBuilder("frames 1\nclick #open-calculator\n");
        foreach (var word in sequence.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            sb.Append("click #apps/calculator/key-").Append(KeyIds.GetValueOrDefault(word, word)).Append('\n');
        return sb.ToString();
    }

    private static string Display(TestHost host) => (string)host.Eval("@calculadora.resultado.text")!;

    // culture, keys pressed, the display afterwards
    public static TheoryData<string, string, string> Sequences => new()
    {
        // Keypad: digits append to whatever the display shows.
        { "en-US", "0", "0" },
        { "en-US", "0 7", "07" },
        { "en-US", "0 7 + 1 =", "8" },
        { "en-US", "1 2 + 3 = 3", "153" },
        { "en-US", "1 2 dec 1", NotBinary + "1" },
        { "en-US", "9 raiz 5", "√95" },
        { "en-US", "1 0 / 0 = 1", DivByZero + "1" },
        { "en-US", "1 0 / 0 = C 4", "4" },
        // Equals: nothing pending, repeated, after another operator.
        { "en-US", "5 =", "" },
        { "en-US", "1 2 + 3 =", "15" },
        { "en-US", "1 2 + 3 = =", "27" },
        { "en-US", "1 2 + 3 = = =", "39" },
        { "en-US", "5 + * 3 =", "8" },
        { "en-US", "5 + 3 * 2 =", "6" },
        // Division by the text "0" and by zeros typed twice.
        { "en-US", "1 0 / 0 =", DivByZero },
        { "pt-BR", "1 0 / 0 0 =", "∞" },
        { "de-DE", "1 0 / 0 0 =", "∞" },
        { "en-US", "0 / 0 0 =", "NaN" },
        { "en-US", "2 - 9 = / 0 0 =", "-∞" },
        // One-operand functions: decorated until equals, computed from the first operand.
        { "en-US", "3 0 sen", "sen(30)" },
        { "en-US", "3 0 sen =", "-0.988031624092862" },
        { "pt-BR", "3 0 sen =", "-0,988031624092862" },
        { "de-DE", "3 0 sen =", "-0,988031624092862" },
        { "en-US", "3 cos", "cos(3)" },
        { "en-US", "3 cos =", "-0.989992496600445" },
        { "de-DE", "1 tan =", "1,5574077246549" },
        { "en-US", "1 0 0 0 log =", "3" },
        { "en-US", "0 log =", "-∞" },
        { "en-US", "2 - 9 = log =", "NaN" },
        { "en-US", "9 raiz", "√9" },
        { "en-US", "9 raiz =", "3" },
        { "en-US", "9 raiz 5 =", "3" },
        { "en-US", "2 raiz =", "1.4142135623731" },
        { "pt-BR", "2 raiz =", "1,4142135623731" },
        { "en-US", "2 - 9 = raiz =", "NaN" },
        { "en-US", "5 po2", "5^2" },
        { "en-US", "5 po2 =", "25" },
        { "en-US", "5 po2 = =", "25" },
        { "en-US", "2 pox 1 0 =", "1024" },
        { "en-US", "2 pox 5 0 =", "1.12589990684262E+15" },
        { "de-DE", "2 pox 5 0 =", "1,12589990684262E+15" },
        { "en-US", "1 / 3 =", "0.333333333333333" },
        { "pt-BR", "1 / 3 =", "0,333333333333333" },
        { "de-DE", "1 / 3 =", "0,333333333333333" },
        { "en-US", "1 / 3 = + 1 =", "1.33333333333333" },
        { "de-DE", "1 / 3 = + 1 =", "1,33333333333333" },
        { "en-US", "1 / 3 = / 1 0 0 0 0 =", "3.33333333333333E-05" },
        { "pt-BR", "1 / 3 = / 1 0 0 0 0 =", "3,33333333333333E-05" },
        { "en-US", "2 / 3 = * 3 =", "2" },
        // Remainder with the sign of the first operand.
        { "en-US", "7 mod 3 =", "1" },
        { "en-US", "2 - 9 = mod 3 =", "-1" },
        { "en-US", "7 mod 0 =", "NaN" },
        { "de-DE", "1 / 4 = mod 1 =", "0,25" },
        // Binary and back.
        { "en-US", "5 bin", "A Bin(5)" },
        { "en-US", "5 bin =", "101" },
        { "en-US", "3 2 7 6 7 bin =", "111111111111111" },
        { "en-US", "3 2 7 6 8 bin =", "1E+15" },
        { "en-US", "2 - 7 = bin =", "-101" },
        { "en-US", "0 bin =", "0" },
        { "en-US", "1 0 1 dec", "A Dec(101)" },
        { "en-US", "1 0 1 dec =", "5" },
        { "en-US", "1 1 1 1 1 1 1 1 1 1 dec =", "1023" },
        { "en-US", "1 2 dec", NotBinary },
        { "en-US", "0 dec =", "0" },
        { "en-US", "0 0 dec =", "0" },
        { "en-US", "2 - 9 = dec", NotBinary },
        { "en-US", "1 1 1 1 1 1 1 1 1 1 1 dec", "11111111111" },
        // A reading that fails leaves the display as it was.
        { "en-US", "5 bin bin", "A Bin(A Bin(5))" },
        { "en-US", "5 bin bin =", "A Bin(A Bin(5))" },
        { "en-US", "1 / 2 = bin =", "A Bin(0.5)" },
        { "de-DE", "1 / 2 = dec", "0,5" },
        { "en-US", "9 raiz + ", "" },
        { "en-US", "9 raiz + 3 =", "3" },
        { "en-US", "1 0 / 0 = + 1 =", "1" },
        // Other cultures' signs and separators.
        { "sv-SE", "2 - 9 =", Minus + "7" },
        { "sv-SE", "2 - 9 = mod 3 =", Minus + "1" },
        { "sv-SE", "2 - 9 = dec", NotBinary },
        { "sv-SE", "2 - 7 = bin =", Minus + "101" },
        { "sv-SE", "1 / 3 = / 1 0 0 0 0 =", "3,33333333333333E" + Minus + "05" },
        { "fr-FR", "1 / 8 =", "0,125" },
        { "fr-FR", "1 0 0 0 0 0 0 / 8 =", "125000" },
        // The decimal point, in the culture's notation; one to a number; a result in scientific form gives way.
        { "en-US", "1 . 5 + 1 =", "2.5" },
        { "en-US", ". 5", "0.5" },
        { "en-US", "1 . . 5", "1.5" },
        { "en-US", "0 . 1 + 0 . 2 =", "0.3" },
        { "en-US", "1 / 3 = .", "0.333333333333333" },
        { "de-DE", "1 . 5 + 1 =", "2,5" },
        { "pt-BR", "2 . 2 5 * 4 =", "9" },
        { "en-US", "3 2 7 6 8 bin = 5", "5" },
        { "en-US", "3 2 7 6 8 bin = .", "0." },
        { "de-DE", "2 pox 5 0 = 7", "7" },
        { "en-US", "1 2 dec .", NotBinary + "." },
    };

    /// <summary>
    /// Equals takes the display as its second operand and keeps the first, so 12 + 3 = = = gives
    /// 15, 27 and 39. A new operator key replaces a pending one without computing: 5 + 3 * 2 =
    /// stores 5, then 3, and gives 6. Division by zero shows its message only when the second text
    /// is exactly "0"; "00" goes through floating-point division and gives ∞, or NaN for 0 / 00.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Keys_of_the_window_give_the_display(string culture, string keys, string expected)
    {
        // The culture decides both how results are written and how the display is read back, so a
        // chained sequence such as 1 / 3 = + 1 = under de-DE tests the two directions together.
        using var host = new TestHost("apps test win10", culture: culture);
        // A function key stores the display as the first operand and only decorates what is shown,
        // so digits typed after it don't count: 9 raiz 5 = shows √95 and then 3. Angles are in
        // radians, hence -0.988 for sen(30), and log is to base 10, hence 3 for 1000.
        host.Run(Clicks(keys));
        // Results carry at most 15 significant digits, without trailing zeros: the root of 2 is
        // 1.41421356237310 at that length and shows as 1.4142135623731. The binary form of a
        // number is formatted in the same way, so 32767 shows fifteen ones, but 32768 needs
        // sixteen digits and shows 1E+15. The next digit replaces a result in that form instead of
        // joining it.
        Assert.Equal(expected, Display(host));
    }

    [Fact]
    public void Operands_and_codes_live_in_the_labels()
    {
        using var host = new TestHost("apps test win10");
        // Plus moves the 12 from the display to lblTempo and leaves the display empty for the
        // second operand. The same labels are then reached by their element ids, which must lead
        // to the same texts.
        host.Run(Clicks("1 2 +") + """
            expect @calculadora.lblTempo.text == "12"
            expect @calculadora.operacion.text == "+"
            expect @calculadora.resultado.text == ""
            expect #apps/calculator/firstOperand.text == "12"
            expect #apps/calculator/operator.text == "+"
            """);
        host.Run(Clicks("3 ="));
        // The last calculation's operands stay in the engine's own fields; the labels keep theirs.
        Assert.Equal("12", host.Eval("@calculadora.valor1"));
        Assert.Equal("3", host.Eval("@calculadora.valor2"));
        Assert.Equal("+", host.Eval("@calculadora.operacionActual"));
        Assert.Equal("12", host.Eval("@calculadora.lblTempo.text"));
        // The display still holds the result 15, so the 5 joins it as 155, and bin takes that
        // whole text as its first operand.
        host.Run(Clicks("5 bin"));
        Assert.Equal("155", host.Eval("@calculadora.lblTempo.text"));
        Assert.Equal("bin", host.Eval("@calculadora.operacion.text"));
        Assert.Equal("A Bin(155)", Display(host));
        host.Run(Clicks("C"));
        Assert.Equal(new object?[] { "", "", "" },
            new[] { host.Eval("@calculadora.resultado.text"), host.Eval("@calculadora.lblTempo.text"), host.Eval("@calculadora.operacion.text") });
        // C empties the three labels only. The operand of the last calculation and the last digit
        // clicked stay in their fields.
        Assert.Equal("12", host.Eval("@calculadora.valor1"));
        Assert.Equal("5", host.Eval("@escribirNumeros.textoimprimir"));
    }

    [Fact]
    public void A_number_that_is_not_binary_keeps_the_pending_operation()
    {
        using var host = new TestHost("apps test win10");
        // The dec key checks the display before it stores anything. Because 2 is not a binary
        // digit, it shows the message and leaves 7 and plus waiting.
        host.Run(Clicks("7 + 2 dec"));
        Assert.Equal(NotBinary, Display(host));
        Assert.Equal("+", host.Eval("@calculadora.operacion.text"));
        Assert.Equal("7", host.Eval("@calculadora.lblTempo.text"));
        // Equals then reads the message as its second operand and fails: nothing changes.
        host.Run(Clicks("="));
        Assert.Equal(NotBinary, Display(host));
        // The display looks the same whether equals failed or did nothing, so the log line is what
        // proves that it tried to read the message as a number.
        Assert.Contains(host.LogLines, l => l.Contains("\"El numero no es binario\" is not a number"));
    }

    [Fact]
    public void A_failed_reading_records_the_operands_before_it_ends()
    {
        using var host = new TestHost("apps test win10");
        // The first raiz stores 9 and shows √9; the second stores √9 and shows √√9. Equals copies
        // both texts and the code into the fields and only then fails to read √9, which is why the
        // fields change and the display doesn't.
        host.Run(Clicks("9 raiz raiz ="));
        Assert.Equal("√√9", Display(host));
        Assert.Equal("√9", host.Eval("@calculadora.valor1"));
        Assert.Equal("√√9", host.Eval("@calculadora.valor2"));
        Assert.Equal("raiz", host.Eval("@calculadora.operacionActual"));
    }

    [Fact]
    public void Any_number_of_keys_can_be_pressed()
    {
        using var host = new TestHost("apps test win10");
        // The display is text while digits are typed, so sixty sevens must come back unrounded and
        // uncut.
        host.Run(Clicks(string.Join(' ', Enumerable.Repeat("7", 60))));
        Assert.Equal(new string('7', 60), Display(host));
    }

    // n1, n2, code, culture, result (null: a reading failed)
    public static TheoryData<string, string, string, string, string?> Operations => new()
    {
        { "1", "2", "", "en-US", "" },
        { "x", "y", "nope", "en-US", "" },
        { "1", "2", "SUMA", "en-US", "" },
        { "1", "2", "+ ", "en-US", "" },
        { "7", "0", "/", "en-US", DivByZero },
        { "x", "0", "/", "en-US", DivByZero },
        { "7", " 0", "/", "en-US", "∞" },
        { "-7", "0,0", "/", "de-DE", "-∞" },
        { "4", "x", "+", "en-US", null },
        { "x", "4", "*", "en-US", null },
        { "2,5", "2", "*", "pt-BR", "5" },
        { "2.5", "2", "*", "pt-BR", "50" },
        { "1E+15", "1", "+", "en-US", "1E+15" },
        { "∞", "1", "-", "en-US", "∞" },
        { "∞", "∞", "-", "en-US", "NaN" },
        { "NaN", "0", "pox", "en-US", "NaN" },
        { "1", "NaN", "pox", "en-US", "NaN" },
        { "-8", "0,5", "pox", "de-DE", "NaN" },
        { "-2", "3", "pox", "en-US", "-8" },
        { "0", "-1", "pox", "en-US", "∞" },
        { "-7", "3", "mod", "en-US", "-1" },
        { "7", "-3", "mod", "en-US", "1" },
        { "5,5", "2", "mod", "de-DE", "1,5" },
        { "∞", "2", "mod", "en-US", "NaN" },
        { "9", "junk", "raiz", "en-US", "3" },
        { "NaN", "", "po2", "en-US", "NaN" },
        { "-0", "", "log", "en-US", "-∞" },
        { "21", "", "dec", "en-US", "5" },
        { "-101", "", "dec", "en-US", "-5" },
        { "1111111111", "", "dec", "en-US", "1023" },
        { "2147483647", "", "dec", "en-US", "2559" },
        { "1.0", "", "dec", "en-US", null },
        { "-2147483648", "", "bin", "en-US", "-1E+31" },
        { "2147483647", "", "bin", "en-US", "1.11111111111111E+30" },
        { "1", "", "bin", "en-US", "1" },
        { Minus + "1", "", "bin", "sv-SE", Minus + "1" },
        { "-1", "", "bin", "sv-SE", null },
        { "5", "", "bin", "de-DE", "101" },
    };

    /// <summary>
    /// The order of the checks shows in the rows. An unknown code gives an empty text before any
    /// operand is read, and "x" / "0" gives the division message before "x" can fail. One-operand
    /// codes ignore the second text, so "junk" does no harm to raiz. Under pt-BR the point is a
    /// group separator, so "2.5" times 2 is 25 times 2, or 50.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Operaciones_computes_from_its_three_texts(string n1, string n2, string code, string culture, string? expected)
    {
        // For dec, Compute weighs each decimal digit by a power of two without asking whether it
        // is 0 or 1: "21" gives 2*2+1 = 5. The refusal of such numbers belongs to the dec key, as
        // "1 2 dec" in Sequences shows.
        Assert.Equal(expected, calculadora.Compute(n1, n2, code, CultureInfo.GetCultureInfo(culture), out var unreadable));
        // A null result means that an operand could not be read, and then the out argument must
        // say something about it; an empty result is not a failure.
        if (expected == null) Assert.NotNull(unreadable);
    }

    /// <summary>
    /// The second row is the one a plain pow would miss, since the IEEE function gives 1 for 1
    /// raised to NaN. A negative base with a fractional exponent is also NaN, while 0 to the power
    /// 0 is 1.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 0, double.NaN)]
    [InlineData(1, double.NaN, double.NaN)]
    [InlineData(-8, 1.0 / 3, double.NaN)]
    [InlineData(-8, double.PositiveInfinity, double.PositiveInfinity)]
    [InlineData(-2, 2, 4)]
    [InlineData(0, 0, 1)]
    [InlineData(10, 15, 1e15)]
    public void Power_is_not_a_number_for_any_not_a_number_operand(double x, double y, double expected)
    {
        // This comparison treats NaN as equal to NaN, unlike the == operator, so the NaN rows can
        // be checked here too.
        Assert.Equal(expected, calculadora.Power(x, y));
    }
}
