using System.Globalization;
using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// The calculator's engine. The whole state of a calculation lives in three labels: the display, the first
/// operand and the pending operator code; every operation reads them back from the labels.
/// </summary>
public sealed class calculadora : Component
{
    public const string DivisionByZero = "La divicion por 0 no es posible";
    public const string NotBinary = "El numero no es binario";

    /// <summary>The display, shared with the keypad.</summary>
    public Label? resultado;
    /// <summary>The first operand: a copy of the display taken by an operator button.</summary>
    public Label? lblTempo;
    /// <summary>The pending operator code, empty when none.</summary>
    public Label? operacion;

    /// <summary>The operands and the operator of the sum being worked out (scripts read them).</summary>
    public string valor1 { get; private set; } = "";
    public string valor2 { get; private set; } = "";
    public string operacionActual { get; private set; } = "";

    private CultureInfo Culture => Services.LocalClock.Culture;

    private static string TextOf(Label? l) => l?.Text ?? "";
    private static void Put(Label? l, string text) { if (l != null) l.Text = text; }

    // ---------- operator buttons ----------

    public void sumas() => TwoOperands("+");
    public void resta() => TwoOperands("-");
    public void multiplicacion() => TwoOperands("*");
    public void division() => TwoOperands("/");
    public void potenciaX() => TwoOperands("pox");
    public void mod() => TwoOperands("mod");

    public void potencia2() => OneOperand("po2", d => d + "^2");
    public void raiz() => OneOperand("raiz", d => "√" + d);
    public void sen() => OneOperand("sen", d => "sen(" + d + ")");
    public void cos() => OneOperand("cos", d => "cos(" + d + ")");
    public void tan() => OneOperand("tan", d => "tan(" + d + ")");
    public void log() => OneOperand("log", d => "log(" + d + ")");
    public void bin() => OneOperand("bin", d => "A Bin(" + d + ")");

    /// <summary>Takes the display for binary digits to turn into a decimal number, if they are binary.</summary>
    public void dec()
    {
        string display = TextOf(resultado);
        if (display.Length == 0) return;
        if (!LocaleNumbers.TryReadWhole(display, Culture, out int n)) { NotANumber(display); return; }
        if (!IsBinary(n)) { Put(resultado, NotBinary); return; }
        Put(operacion, "dec");
        Put(lblTempo, display);
        Put(resultado, "A Dec(" + display + ")");
    }

    /// <summary>Equals: applies the pending operator to the first operand and the display.</summary>
    public void igual()
    {
        string display = TextOf(resultado);
        if (display.Length == 0) return;
        valor2 = display;
        valor1 = TextOf(lblTempo);
        operacionActual = TextOf(operacion);
        var result = Compute(valor1, valor2, operacionActual, Culture, out var unreadable);
        if (result == null) { NotANumber(unreadable); return; }
        Put(resultado, result);
    }

    /// <summary>Clear: empties the display, the first operand and the operator.</summary>
    public void BorrarC()
    {
        Put(resultado, "");
        Put(lblTempo, "");
        Put(operacion, "");
    }

    /// <summary>
    /// The text that a calculation shows, in the device's culture; the empty text for an unknown code.
    /// Null when an operand does not read as a number: the display then keeps its text.
    /// </summary>
    public string? operaciones(string n1, string n2, string opeMath) => Compute(n1, n2, opeMath, Culture, out _);

    private void TwoOperands(string code)
    {
        string display = TextOf(resultado);
        if (display.Length == 0) return;
        Put(operacion, code);
        Put(lblTempo, display);
        Put(resultado, "");
    }

    private void OneOperand(string code, Func<string, string> decorate)
    {
        string display = TextOf(resultado);
        if (display.Length == 0) return;
        Put(operacion, code);
        Put(lblTempo, display);
        Put(resultado, decorate(display));
    }

    private void NotANumber(string? text) => Log.Log($"calculadora: \"{text}\" is not a number here");

    // ---------- arithmetic ----------

    /// <summary>
    /// The result text of one calculation in a culture, or null when an operand fails to read
    /// (<paramref name="unreadable"/> is then the operand text that failed).
    /// </summary>
    public static string? Compute(string n1, string n2, string code, CultureInfo culture, out string? unreadable)
    {
        unreadable = null;
        n1 ??= "";
        n2 ??= "";
        switch (code)
        {
            case "+": case "-": case "*": case "pox": case "mod":
            {
                if (!ReadFloat(n1, culture, ref unreadable, out double a) || !ReadFloat(n2, culture, ref unreadable, out double b)) return null;
                double r = code switch
                {
                    "+" => a + b,
                    "-" => a - b,
                    "*" => a * b,
                    "pox" => Power(a, b),
                    _ => a % b, // truncated quotient, exact: the sign of a, NaN for b = 0
                };
                return LocaleNumbers.WriteFloat(r, culture);
            }
            case "/":
            {
                if (n2 == "0") return calculadora.DivisionByZero;
                if (!ReadFloat(n1, culture, ref unreadable, out double a) || !ReadFloat(n2, culture, ref unreadable, out double b)) return null;
                return LocaleNumbers.WriteFloat(a / b, culture);
            }
            case "po2": case "raiz": case "sen": case "cos": case "tan": case "log":
            {
                if (!ReadFloat(n1, culture, ref unreadable, out double a)) return null;
                double r = code switch
                {
                    "po2" => Power(a, 2),
                    "raiz" => Math.Sqrt(a),
                    "sen" => Math.Sin(a),
                    "cos" => Math.Cos(a),
                    "tan" => Math.Tan(a),
                    _ => Math.Log10(a),
                };
                return LocaleNumbers.WriteFloat(r, culture);
            }
            case "bin":
                if (!LocaleNumbers.TryReadWhole(n1, culture, out int whole)) { unreadable = n1; return null; }
                return ToBinary(whole, culture);
            case "dec":
                if (!LocaleNumbers.TryReadWhole(n1, culture, out int digits)) { unreadable = n1; return null; }
                return FromBinary(digits, culture);
            default:
                return "";
        }
    }

    private static bool ReadFloat(string text, CultureInfo culture, ref string? unreadable, out double value)
    {
        if (LocaleNumbers.TryReadFloat(text, culture, out value)) return true;
        unreadable = text;
        return false;
    }

    /// <summary>
    /// The power function: not-a-number when either operand is not-a-number (also for a zero exponent or a base
    /// of 1) or when a negative base meets an exponent with a fractional part; otherwise the common value.
    /// </summary>
    public static double Power(double x, double y)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x < 0 && double.IsFinite(y) && Math.Truncate(y) != y) return double.NaN;
        return Math.Pow(x, y);
    }

    /// <summary>The binary digits of a whole number, held as a decimal number and written as a float.</summary>
    private static string ToBinary(int n, CultureInfo culture)
    {
        if (n == 0) return "0";
        double sum = 0;
        int k = 0;
        while (true)
        {
            int r = n % 2;
            sum += Power(10, k) * r;
            k++;
            if (n >= -1 && n <= 1) break;
            n /= 2;
        }
        return LocaleNumbers.WriteFloat(sum, culture);
    }

    /// <summary>The decimal value of the digits of a whole number read as binary (the digits are not tested here).</summary>
    private static string FromBinary(int n, CultureInfo culture)
    {
        if (n == 0) return "0";
        int sum = 0, k = 0;
        while (true)
        {
            int d = n % 10;
            sum += d * (int)Power(2, k);
            k++;
            if (n >= -9 && n <= 9) break;
            n /= 10;
        }
        return LocaleNumbers.WriteWhole(sum, culture);
    }

    /// <summary>Zero, or a positive number whose every decimal digit is 0 or 1.</summary>
    private static bool IsBinary(int n)
    {
        if (n == 0) return true;
        while (true)
        {
            int d = n % 10;
            if (d != 0 && d != 1) return false;
            if (n >= -9 && n <= 9) return true;
            n /= 10;
        }
    }
}

/// <summary>The calculator's digit keys: each appends its digit to the display, whatever it shows.</summary>
public sealed class escribirNumeros : Component
{
    /// <summary>The digit pressed last.</summary>
    public string? textoimprimir { get; private set; }

    /// <summary>The display: the very label that the engine holds as its own.</summary>
    public Label? resultado;

    public void colocar0() => Put("0");
    public void colocar1() => Put("1");
    public void colocar2() => Put("2");
    public void colocar3() => Put("3");
    public void colocar4() => Put("4");
    public void colocar5() => Put("5");
    public void colocar6() => Put("6");
    public void colocar7() => Put("7");
    public void colocar8() => Put("8");
    public void colocar9() => Put("9");

    /// <summary>
    /// The decimal point, in the culture's notation: "0" and the separator on an empty display, nothing when the
    /// display already has one; a result in scientific form gives way to a new number.
    /// </summary>
    public void colocarPunto()
    {
        if (resultado == null) return;
        string separator = Services.LocalClock.Culture.NumberFormat.NumberDecimalSeparator;
        string text = IsScientificResult(resultado.Text) ? "" : resultado.Text;
        if (text.Contains(separator, StringComparison.Ordinal)) return;
        resultado.Text = (text.Length == 0 ? "0" : text) + separator;
    }

    private void Put(string digit)
    {
        textoimprimir = digit;
        if (resultado == null) return;
        // Digits after a result such as 1E+15 start a new number: appended they would change its exponent.
        resultado.Text = (IsScientificResult(resultado.Text) ? "" : resultado.Text) + textoimprimir;
    }

    /// <summary>A number with an exponent, which only a result can be: the keys type none.</summary>
    private bool IsScientificResult(string text) =>
        text.Contains('E') && LocaleNumbers.TryReadFloat(text, Services.LocalClock.Culture, out _);
}

/// <summary>
/// The calculator's keyboard, while its window has the focus: digits, + - * /, Enter or = for equals, Delete to
/// clear, Backspace to take back the last character, "." or the culture's decimal separator for the decimal point.
/// Escape is left alone (it is the Back key). Typed characters are used when the platform reports them; otherwise the
/// keys themselves. The point key shows the culture's separator.
/// </summary>
public sealed class calculatorKeys : Component
{
    public calculadora? calculadora;
    public escribirNumeros? teclado;
    /// <summary>The decimal point's button, labelled with the culture's separator.</summary>
    public Button? pointKey;

    private appWindow? _window;
    private bool _searched;

    private appWindow? Window
    {
        get
        {
            if (_searched) return _window;
            _searched = true;
            return _window = Element.GetComponentInParents<appWindow>();
        }
    }

    protected internal override void Frame()
    {
        LabelPointKey();
        var w = Window;
        if (w != null && !w.HasFocus) return;
        if (calculadora == null || teclado == null) return;
        var input = Input;
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            foreach (var ch in typed) Press(ch);
        }
        else
        {
            for (int d = 0; d <= 9; d++) if (input.KeyWentDown(Key.D0 + d, true)) Press((char)('0' + d));
            if (input.KeyWentDown(Key.Plus)) Press('+');
            if (input.KeyWentDown(Key.Minus)) Press('-');
            if (input.KeyWentDown(Key.Multiply)) Press('*');
            if (input.KeyWentDown(Key.Divide)) Press('/');
            if (input.KeyWentDown(Key.Equals)) Press('=');
            if (input.KeyWentDown(Key.Period)) Press('.');
            if (input.KeyWentDown(Key.Comma)) Press(',');
        }
        if (input.KeyWentDown(Key.Enter)) calculadora.igual();
        if (input.KeyWentDown(Key.Delete)) calculadora.BorrarC();
        if (input.KeyWentDown(Key.Backspace, true) && calculadora.resultado is { Text.Length: > 0 } display)
        {
            // The last character goes, a surrogate pair whole.
            int cut = display.Text.Length >= 2 && char.IsLowSurrogate(display.Text[^1]) ? 2 : 1;
            display.Text = display.Text[..^cut];
        }
    }

    private void LabelPointKey()
    {
        if (pointKey == null) return;
        string separator = Services.LocalClock.Culture.NumberFormat.NumberDecimalSeparator;
        foreach (var child in pointKey.Children)
            if (child is Label { Origin: "button-text" } caption && caption.Text != separator) caption.Text = separator;
    }

    private void Press(char ch)
    {
        if (ch == '.' || ch.ToString() == Services.LocalClock.Culture.NumberFormat.NumberDecimalSeparator)
        {
            teclado!.colocarPunto();
            return;
        }
        switch (ch)
        {
            case >= '0' and <= '9': Digit(ch - '0'); break;
            case '+': calculadora!.sumas(); break;
            case '-': calculadora!.resta(); break;
            case '*': case 'x': case 'X': case '×': calculadora!.multiplicacion(); break;
            case '/': case '÷': calculadora!.division(); break;
            case '=': calculadora!.igual(); break;
        }
    }

    private void Digit(int d)
    {
        var k = teclado!;
        switch (d)
        {
            case 0: k.colocar0(); break;
            case 1: k.colocar1(); break;
            case 2: k.colocar2(); break;
            case 3: k.colocar3(); break;
            case 4: k.colocar4(); break;
            case 5: k.colocar5(); break;
            case 6: k.colocar6(); break;
            case 7: k.colocar7(); break;
            case 8: k.colocar8(); break;
            default: k.colocar9(); break;
        }
    }
}

/// <summary>
/// The calculator's display shows its whole text: a long number is drawn smaller until it fits and then shows its
/// end (the digits just typed); a message takes one or two lines at a size that fits.
/// </summary>
public sealed class calculatorDisplay : Component
{
    public Label? display;
    /// <summary>The display's font sizes, from the one it prefers down to the least it takes.</summary>
    public float largest = 26, smallest = 13;

    private string? _fittedText;
    private float _fittedWidth = -1;

    protected internal override void Frame()
    {
        if (display == null) return;
        var r = display.Rect;
        if ((object?)_fittedText == display.Text && _fittedWidth == r.Width) return;
        _fittedText = display.Text;
        _fittedWidth = r.Width;
        Fit(display, r);
    }

    private void Fit(Label d, ScreenRect r)
    {
        var m = Services.Text;
        float scale = d.ComputedScale > 0 ? d.ComputedScale : 1;
        bool words = d.Text.Contains(' ');
        for (float size = largest; size >= smallest; size -= 1)
        {
            float w = m.MeasureWidth(d.Text, d.Font, size * scale);
            if (w <= r.Width) { Apply(d, size, false); return; }
            // A message may take a second line when two fit in the display's height.
            if (words && 2 * m.LineHeight(d.Font, size * scale) <= r.Height && w <= 1.8f * r.Width) { Apply(d, size, true); return; }
        }
        // Still too long: a number shows its end (it is drawn from the right and cut at the left).
        Apply(d, smallest, words);
    }

    private static void Apply(Label d, float size, bool wrap)
    {
        d.FontSize = size;
        d.Wrap = wrap;
        d.Overflow = TextOverflow.Clip;
    }
}
