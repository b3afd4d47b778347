/*
 * Reads an automation script line by line and plays it against a running program through
 * IScriptDriver. Run splits each line into tokens, and Execute picks the command, which typically
 * changes input or posts an operation and then runs frames so that the program takes it in.
 * Expressions are evaluated by Eval against the scene on show at that moment. A failed check is
 * counted in Failures and gives status 1 at the end, while a ScriptError stops the script at once
 * with status 2. Commands that wait also watch the driver's Quit, so a program that ends itself
 * ends the script too.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Retrodesk.Engine;
using Retrodesk.Host.Headless;
using Retrodesk.Platform;

namespace Retrodesk.Host.Automation;

/// <summary>What a script drives: the headless host on its manual clock, or the real window in real time.</summary>
public interface IScriptDriver
{
    HostSession Session { get; }
    /// <summary>
    /// The runner changes this state first and calls Frame afterwards; a change without a frame
    /// waits for the next one.
    /// </summary>
    ManualInput Input { get; }
    /// <summary>Runs one frame.</summary>
    void Frame();
    /// <summary>Frame time in seconds.</summary>
    double Time { get; }
    /// <summary>Whether there is a window to take screenshots of.</summary>
    bool HasWindow { get; }
    /// <summary>Saves a PNG of the window at <paramref name="path"/>: null when it was written, else the reason it was not.</summary>
    string? Screenshot(string path);
    /// <summary>Whether the program asked to quit.</summary>
    bool Quit { get; }
}

/// <summary>Runs an automation script line by line. Exit status: 0 all held, 1 an expect or until failed, 2 unusable script.</summary>
public sealed partial class ScriptRunner(IScriptDriver driver, TextWriter stdout, TextWriter stderr)
{
    /// <summary>
    /// Raised by a failed expect or until, by an error scene found by the scene command and by a
    /// screenshot that was not written. Run does not reset it, so a second Run on the same runner
    /// starts from the earlier count.
    /// </summary>
    public int Failures { get; private set; }

    private Runtime Rt => driver.Session.Runtime;
    /// <summary>
    /// Looked up again at each use, because a frame may have replaced the scene since the last
    /// line.
    /// </summary>
    private Scene Scene => Rt.Scene ?? throw new ScriptError("no scene is loaded");

    public int Run(string script) => Run(ScriptSource.FromText(script));

    /// <summary>
    /// Ends in one of three ways: no more lines or a quit gives 0 or 1 by Failures, a command that
    /// returns false gives 1 at once, and an unusable line gives 2 even when failures were counted
    /// before it.
    /// </summary>
    public int Run(ScriptSource script)
    {
        for (int lineNo = 1; ; lineNo++)
        {
            string? line;
            // A script read ahead keeps the program's frames going while its next line is awaited.
            try { line = script.ReadLine(lineNo, () => { if (driver.Quit) return false; driver.Frame(); return true; }); }
            catch (ScriptReadException ex) { stderr.WriteLine(ex.Message); return 2; }
            if (line == null) break;
            List<Token> words;
            try { words = Tokenize(line); }
            catch (ScriptError ex) { stderr.WriteLine($"line {lineNo}: {ex.Message}"); return 2; }
            // Blank and comment lines give no words, but they still count in the line number that
            // messages show.
            if (words.Count == 0) continue;
            try
            {
                if (!Execute(words, lineNo)) return 1;
            }
            catch (ScriptError ex)
            {
                stderr.WriteLine($"line {lineNo}: {ex.Message}");
                return 2;
            }
            if (driver.Quit) break;
        }
        return Failures > 0 ? 1 : 0;
    }

    /// <summary>A word of a line: <see cref="Text"/> is a quoted text without its quotes and escapes,
    /// <see cref="Raw"/> the word as written (what a selector is read from).</summary>
    private readonly record struct Token(string Text, bool Quoted, string Raw);

    /// <summary>
    /// Splits a line into quoted texts, quoted selectors with steps, and plain words. For example,
    /// expect "Recycle Bin".shown == true gives four tokens, the second being "Recycle Bin".shown
    /// with its quotes kept.
    /// </summary>
    private static List<Token> Tokenize(string line)
    {
        var tokens = new List<Token>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // A # starts a comment as the first thing on a line or when a blank or the line's end
            // follows it. In "click #ok" it belongs to the word, and so it does in "frames 5
            // #note", which then fails as having too many words.
            if (c == '#' && (tokens.Count == 0 || !IsSelectorPosition(tokens, line, i))) break;
            if (c == '"')
            {
                int j = i + 1;
                var raw = new StringBuilder("\"");
                while (j < line.Length && line[j] != '"')
                {
                    // A backslash takes the next character with it, so an escaped quote does not
                    // close the text. Both are copied unchanged, as the JSON reader decodes them
                    // below.
                    if (line[j] == '\\' && j + 1 < line.Length) { raw.Append(line[j]).Append(line[j + 1]); j += 2; continue; }
                    raw.Append(line[j++]);
                }
                if (j >= line.Length) throw new ScriptError("a text is not closed with \"");
                raw.Append('"');
                string text;
                try { text = JsonSerializer.Deserialize(raw.ToString(), ScriptJson.Default.String)!; }
                catch (JsonException) { throw new ScriptError($"bad text {raw} (JSON escapes only)"); }
                i = j + 1;
                if (i < line.Length && line[i] == '.')
                {
                    // A text selector with steps: "Recycle Bin".shown is one expression.
                    int from = i;
                    while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                    // The quotes stay in the expression so that the selector reader can tell the
                    // text from its steps. The steps end at the first blank.
                    var expr = raw + line[from..i];
                    tokens.Add(new Token(expr, false, expr));
                    continue;
                }
                tokens.Add(new Token(text, true, raw.ToString()));
                continue;
            }
            int start = i;
            // A JSON value after == is taken whole, up to a blank outside brackets.
            int depth = 0;
            // In [1, {"a": 2}] the depth goes 1, 2, 1, 0, so the blanks inside do not end the
            // word.
            while (i < line.Length && (depth > 0 || !char.IsWhiteSpace(line[i])))
            {
                if (line[i] is '[' or '{') depth++;
                else if (line[i] is ']' or '}') depth--;
                else if (line[i] == '"')
                {
                    i++;
                    // Brackets and blanks inside a JSON string must not count, so the string is
                    // skipped whole, with each escaped character. The step after the branch passes
                    // the closing quote.
                    while (i < line.Length && line[i] != '"') { if (line[i] == '\\') i++; i++; }
                }
                i++;
            }
            // An unclosed string leaves i one or more past the end: for the three characters ["a
            // it stops at 4. The limit keeps the slice within the line.
            var word = line[start..Math.Min(i, line.Length)];
            tokens.Add(new Token(word, false, word));
        }
        return tokens;
    }

    /// <summary>
    /// Looks only at the character after the #; at the end of the line there is none and the answer
    /// is false.
    /// </summary>
    private static bool IsSelectorPosition(List<Token> tokens, string line, int i) =>
        i + 1 < line.Length && !char.IsWhiteSpace(line[i + 1]);

    /// <summary>
    /// Returns true to go on with the next line and false to stop the run with status 1, which an
    /// until that ran out and an unwritten screenshot do. Commands that cannot be carried out as
    /// written throw instead.
    /// </summary>
    private bool Execute(List<Token> w, int lineNo)
    {
        string cmd = w[0].Text;
        switch (cmd)
        {
            case "frames":
                Need(w, 2, "frames N");
                int n = Int(w[1]);
                for (int k = 0; k < n && !driver.Quit; k++) driver.Frame();
                return true;
            case "wait":
                Need(w, 2, "wait SECONDS");
                double secs = Num(w[1]);
                double until = driver.Time + secs;
                // Counts on the driver's clock and runs at least one frame, even for 0 seconds.
                // The small tolerance absorbs rounding: sixty steps of 1/60 may add up to just
                // under 1, which would otherwise cost an extra frame.
                do driver.Frame(); while (driver.Time < until - 1e-9 && !driver.Quit);
                return true;
            case "sleep":
                Need(w, 2, "sleep SECONDS");
                double real = Num(w[1]);
                // Num accepts a minus sign, so negative times are turned down here.
                if (real < 0) throw new ScriptError($"\"{w[1].Text}\" is not a number of seconds");
                Sleep(real);
                return true;
            case "until": return Until(w, lineNo);
            case "click" or "doubleclick" or "rightclick" or "pointer" or "down" or "up" or "wheel" or "drag":
                return Pointer(w);
            case "key":
            {
                Need(w, 2, "key NAME");
                var (key, mods) = KeyOf(w[1].Text);
                // Modifiers go down before the key and come up after it, so the key is never down
                // without them. The releases follow the frame and are therefore left for the next
                // frame that a later line runs.
                foreach (var m in mods) driver.Input.PressKey(m);
                driver.Input.PressKey(key);
                driver.Frame();
                driver.Input.ReleaseKey(key);
                foreach (var m in mods) driver.Input.ReleaseKey(m);
                return true;
            }
            case "hold":
            {
                Need(w, 2, "hold KEY");
                var (key, mods) = KeyOf(w[1].Text);
                foreach (var m in mods) driver.Input.PressKey(m);
                // Nothing is released here; a release line with the same name lets go of the key
                // and its modifiers.
                driver.Input.PressKey(key);
                driver.Frame();
                return true;
            }
            case "release":
            {
                Need(w, 2, "release KEY");
                var (key, mods) = KeyOf(w[1].Text);
                driver.Input.ReleaseKey(key);
                // The named modifiers come up too, so releasing Ctrl+C also ends a Ctrl held by
                // another line.
                foreach (var m in mods) driver.Input.ReleaseKey(m);
                driver.Frame();
                return true;
            }
            case "type":
                Need(w, 2, "type TEXT");
                // Text is the decoded form, so quotes around the words are not typed; they are
                // needed only for a text with blanks.
                driver.Input.Type(w[1].Text);
                driver.Frame();
                return true;
            case "call": return Call(w);
            case "get":
                Need(w, 2, "get EXPR");
                // Raw is passed rather than Text, because a quoted selector must keep its quotes.
                stdout.WriteLine(Expressions.Format(Expressions.ToJson(Eval(w[1].Raw))));
                return true;
            case "expect":
            {
                if (w.Count != 4 || w[2].Text != "==") throw new ScriptError("expect EXPR == JSON");
                // The expected value is parsed before the expression is evaluated, so bad JSON
                // makes the script unusable whatever the program shows.
                var expected = ParseJson(w[3]);
                var actual = Expressions.ToJson(Eval(w[1].Raw));
                if (!Expressions.JsonEquals(actual, expected))
                {
                    // Only counted: the script goes on, so one run can report several failed
                    // expects before it ends with status 1.
                    Failures++;
                    stderr.WriteLine($"line {lineNo}: expect {w[1].Raw} == {Expressions.Format(expected)}, but it is {Expressions.Format(actual)}");
                }
                return true;
            }
            case "scene":
                stdout.WriteLine(Expressions.Format(JsonValue.Create(Rt.ActiveSceneName)));
                if (Rt.Scene?.Errors is { } failed)
                {
                    // The scene on show stands in for one that could not be built: that is a failure of the run.
                    Failures++;
                    stderr.WriteLine($"line {lineNo}: the scene \"{Rt.ActiveSceneName}\" could not be built; the error scene is shown instead");
                    foreach (var d in failed.Take(10)) stderr.WriteLine($"  {d}");
                }
                return true;
            case "focus":
                Need(w, 1, "focus");
                // An element that has the focus but belongs to a scene no longer on show is
                // printed as null.
                stdout.WriteLine(Rt.Focused is { } focused && focused.Scene == Rt.Scene
                    ? Expressions.Format(JsonValue.Create(Expressions.PathOf(focused))) : "null");
                return true;
            case "session":
                Need(w, 1, "session");
                PrintSession();
                return true;
            case "dump":
            {
                var root = w.Count > 1 ? Expressions.ElementOf(Scene, w[1].Raw) : Scene.Root;
                var indented = new JsonSerializerOptions
                {
                    WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
                };
                stdout.WriteLine(Expressions.Unescape(Expressions.Dump(root).ToJsonString(indented)));
                return true;
            }
            case "log":
                foreach (var line in driver.Session.Log.Lines) stdout.WriteLine(Expressions.Format(JsonValue.Create(line)));
                return true;
            case "pref": return Pref(w);
            case "drop":
            {
                // As files dropped from outside at the pointer: copied into the folder shown there.
                if (w.Count < 2) throw new ScriptError("usage: drop PATH...");
                var sources = w.Skip(1).Select(t => Path.GetFullPath(t.Text)).ToList();
                // Every path is checked before anything is delivered, so one missing path means
                // that none is dropped.
                foreach (var source in sources)
                    if (!File.Exists(source) && !Directory.Exists(source)) throw new ScriptError($"drop: no file or folder \"{source}\"");
                Retrodesk.Apps.FileDrop.Deliver(Scene, Scene.Services.Input.PointerPosition, sources);
                driver.Frame();
                return true;
            }
            case "open":
                Need(w, 2, "open APP");
                Open(w[1].Text);
                return true;
            case "seed":
                Need(w, 2, "seed N");
                // A leading sign is allowed, unlike in Int, so -5 is a valid seed; 3000000000 does
                // not fit in 32 bits and is refused.
                if (!int.TryParse(w[1].Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    throw new ScriptError($"\"{w[1].Text}\" is not a whole number (a seed is a 32-bit integer)");
                driver.Session.Random.Reseed(seed);
                return true;
            case "screenshot":
                Need(w, 2, "screenshot PATH");
                // A missing window is a script that cannot run here (status 2); a picture that
                // could not be written, below, is a failure of the run (status 1).
                if (!driver.HasWindow) throw new ScriptError("screenshot needs the window (run without --headless)");
                if (driver.Screenshot(w[1].Text) is { } problem)
                {
                    // A picture that is not there is a failure, and what follows may count on it: the script stops.
                    Failures++;
                    stderr.WriteLine($"line {lineNo}: screenshot {w[1].Text}: could not be written: {problem}");
                    return false;
                }
                return true;
        }
        throw new ScriptError($"unknown command \"{cmd}\"");
    }

    /// <summary>An expression's value: a root of the program's surroundings, or a selector in the active scene.</summary>
    private object? Eval(string expr) =>
        Roots.Names(expr) ? Roots.Evaluate(driver.Session, expr) : Expressions.Evaluate(Scene, expr);

    /// <summary>
    /// Runs frames for the given real time, one each frame period (1/60 s unless --fps says otherwise). Headless,
    /// the frame clock therefore keeps pace with real time; in the window, frames are paced by the display anyway.
    /// </summary>
    private void Sleep(double seconds)
    {
        double period = 1 / driver.Session.Config.Fps;
        var clock = Stopwatch.StartNew();
        for (long k = 1; !driver.Quit; k++)
        {
            // Each due time is counted from the start, so delays do not add up, and after a slow
            // frame the overdue ones follow without a wait. At 60 frames a second, sleep 0.05 runs
            // three frames.
            double due = k * period;
            if (due > seconds + 1e-9) break;
            SleepUntil(clock, due);
            driver.Frame();
        }
        // Waits out the rest that is shorter than a period: sleep 0.04 at 60 frames a second runs
        // two frames and then waits about 0.0067 s more.
        if (!driver.Quit) SleepUntil(clock, seconds);
    }

    private static void SleepUntil(Stopwatch clock, double seconds)
    {
        while (true)
        {
            double ahead = seconds - clock.Elapsed.TotalSeconds;
            if (ahead <= 0) return;
            // Rounded up to whole milliseconds, so 4.2 ms asks for 5. The clock is read again
            // after each sleep, and the method returns only once the time has come.
            Thread.Sleep(Math.Max(1, (int)Math.Ceiling(ahead * 1000)));
        }
    }

    /// <summary>
    /// Checks before it runs the first frame, so a condition that already holds costs none. The
    /// limit is real time, not frame time, and a failure stops the script because later lines may
    /// rely on the condition.
    /// </summary>
    private bool Until(List<Token> w, int lineNo)
    {
        if (w.Count is < 4 or > 5 || w[2].Text != "==") throw new ScriptError("until EXPR == JSON [SECONDS]");
        var expected = ParseJson(w[3]);
        // Ten seconds unless the line gives a limit; with 0 the condition is checked once.
        double limit = w.Count == 5 ? Num(w[4]) : 10;
        var clock = Stopwatch.StartNew();
        JsonNode? actual = null;
        while (true)
        {
            // Within the limit a ScriptError counts as "not yet", since the element or scene may
            // still be on its way. Once the limit has passed, the error goes on to Run and gives
            // status 2 instead of 1.
            try { actual = Expressions.ToJson(Eval(w[1].Raw)); }
            catch (ScriptError) when (clock.Elapsed.TotalSeconds < limit) { actual = null; }
            if (Expressions.JsonEquals(actual, expected)) return true;
            if (clock.Elapsed.TotalSeconds >= limit || driver.Quit)
            {
                Failures++;
                stderr.WriteLine($"line {lineNo}: until {w[1].Raw} == {Expressions.Format(expected)} did not hold within "
                    + $"{limit.ToString(CultureInfo.InvariantCulture)} s; it is {Expressions.Format(actual)}");
                return false;
            }
            driver.Frame();
        }
    }

    private bool Call(List<Token> w)
    {
        if (w.Count is < 3 or > 4) throw new ScriptError("call SELECTOR OPERATION [TEXT]");
        var value = Eval(w[1].Raw);
        var component = value as Component ?? throw new ScriptError($"\"{w[1].Raw}\" is not a component (use @TYPE)");
        // A method found on the component's type comes first; a named operation is asked for only
        // when there is none, and it takes no argument.
        var method = Binding.FindOperation(ComponentRegistry.TypeOf(component), w[2].Text);
        var named = method == null && component is INamedOperations n ? n.NamedOperation(w[2].Text) : null;
        if (method == null && named == null) throw new ScriptError($"{component.TypeName} has no operation \"{w[2].Text}\"");
        bool takes = method != null && Binding.TakesArgument(method);
        // The two checks make the word count match the operation, so w[3] exists whenever it is
        // read below.
        if (takes && w.Count != 4) throw new ScriptError($"{component.TypeName}.{w[2].Text} takes a text argument");
        if (!takes && w.Count == 4) throw new ScriptError($"{component.TypeName}.{w[2].Text} takes no argument");
        var binding = method != null ? new Binding(component, method, takes ? w[3].Text : null) : new Binding(component, w[2].Text, named!);
        // The operation runs inside the next frame, as a bound control's would; a scene it loads replaces
        // the current one at the end of that frame.
        Rt.Post(() => binding.Invoke(Rt));
        driver.Frame();
        return true;
    }

    /// <summary>
    /// Reads and writes the session's preferences directly, without running a frame. Texts are
    /// printed as JSON, numbers and has as bare words.
    /// </summary>
    private bool Pref(List<Token> w)
    {
        if (w.Count < 2) throw new ScriptError("pref has|text|int|set-text|set-int|clear ...");
        var prefs = driver.Session.Prefs;
        switch (w[1].Text)
        {
            case "has": Need(w, 3, "pref has KEY"); stdout.WriteLine(prefs.HasKey(w[2].Text) ? "true" : "false"); return true;
            case "text": Need(w, 3, "pref text KEY"); stdout.WriteLine(Expressions.Format(JsonValue.Create(prefs.GetString(w[2].Text)))); return true;
            case "int": Need(w, 3, "pref int KEY"); stdout.WriteLine(prefs.GetInt(w[2].Text).ToString(CultureInfo.InvariantCulture)); return true;
            case "set-text": Need(w, 4, "pref set-text KEY TEXT"); prefs.SetString(w[2].Text, w[3].Text); return true;
            case "set-int":
                Need(w, 4, "pref set-int KEY N");
                if (!int.TryParse(w[3].Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                    throw new ScriptError($"\"{w[3].Text}\" is not a 32-bit integer");
                prefs.SetInt(w[2].Text, v);
                return true;
            case "clear": prefs.DeleteAll(); return true;
        }
        throw new ScriptError($"unknown pref command \"{w[1].Text}\"");
    }

    /// <summary>
    /// The count is exact and includes the command word, so "frames N" needs 2; extra words are
    /// refused as well as missing ones.
    /// </summary>
    private static void Need(List<Token> w, int count, string usage)
    {
        if (w.Count != count) throw new ScriptError($"usage: {usage}");
    }

    /// <summary>
    /// Digits only: a sign, a blank or a separator is refused, and so is a number above 2147483647.
    /// </summary>
    private static int Int(Token t) =>
        int.TryParse(t.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw new ScriptError($"\"{t.Text}\" is not a whole number");

    /// <summary>
    /// Accepts a sign, a decimal point and an exponent, so 1e3 is 1000, whatever the system's
    /// language. NaN and infinity are refused; an infinite wait would go on until the program
    /// quits.
    /// </summary>
    private static double Num(Token t) =>
        double.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
            ? d : throw new ScriptError($"\"{t.Text}\" is not a number");

    private static JsonNode? ParseJson(Token t)
    {
        // A quoted token is already decoded and is taken as a text, so "5" in quotes is a string
        // and a bare 5 a number. A bare null comes back as a C# null.
        if (t.Quoted) return JsonValue.Create(t.Text);
        try { return JsonNode.Parse(t.Text); }
        catch (JsonException) { throw new ScriptError($"\"{t.Text}\" is not a JSON value"); }
    }

    /// <summary>
    /// Maps the names a script may write to keys, without regard to case.
    /// </summary>
    private static readonly Dictionary<string, Key> Keys = BuildKeys();

    private static Dictionary<string, Key> BuildKeys()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        // Enum names go in first and the short names after them; assigning by index replaces an
        // equal name instead of throwing.
        foreach (var k in Enum.GetValues<Key>()) d[k.ToString()] = k;
        // Relies on D0 to D9 having consecutive values: "7" becomes D0 + 7.
        for (int i = 0; i <= 9; i++) d[i.ToString(CultureInfo.InvariantCulture)] = Key.D0 + i;
        d["Win"] = Key.Super; d["Esc"] = Key.Escape; d["Return"] = Key.Enter; d["Ctrl"] = Key.Control; d["Del"] = Key.Delete;
        d["+"] = Key.Plus; d["-"] = Key.Minus; d["*"] = Key.Multiply; d["/"] = Key.Divide; d["="] = Key.Equals;
        d["."] = Key.Period; d[","] = Key.Comma;
        // Taken out after the enum loop, so that "key None" is reported as an unknown key.
        d.Remove("None");
        return d;
    }

    /// <summary>A key name, optionally with modifiers: "Escape", "A", "Ctrl+V", "Shift+Left".</summary>
    private static (Key, List<Key>) KeyOf(string name)
    {
        // "+" is a key of its own, so "Ctrl++" is Ctrl with the plus key.
        string[] parts = name == "+" ? new[] { "+" }
            : name.EndsWith("++", StringComparison.Ordinal) ? name[..^2].Split('+').Append("+").ToArray()
            : name.Split('+');
        var mods = new List<Key>();
        // Everything before the last part must be a modifier, so "A+B" is refused. A lone "Ctrl"
        // has just one part and counts as the key itself, which lets a script hold it.
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (!Keys.TryGetValue(parts[i], out var m) || m is not (Key.Control or Key.Shift or Key.Alt or Key.Super))
                throw new ScriptError($"unknown modifier \"{parts[i]}\" (Ctrl, Shift, Alt, Win)");
            mods.Add(m);
        }
        // "Ctrl+" leaves an empty last part and ends here as an unknown key.
        if (!Keys.TryGetValue(parts[^1], out var key)) throw new ScriptError($"unknown key \"{parts[^1]}\"");
        return (key, mods);
    }
}
