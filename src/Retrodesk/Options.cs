/*
 * Turns the program's argument array into one Options object and supplies the text for help and
 * usage messages. Parse walks the arguments once, left to right: options write straight into
 * public fields, whose initial values serve as defaults, and anything else goes to Word, which
 * picks the command or collects the command's own words. The first unusable argument throws
 * UsageException, so a caller gets either a complete object or none. Paths and scene or app names
 * are stored as typed; nothing here opens or looks them up.
 */
using System.Globalization;

namespace Retrodesk.Host;

/// <summary>The command line, as the automation contract fixes it.</summary>
public sealed class Options
{
    public bool Headless;
    public string? Script;
    /// <summary>A window-mode script takes the window's real input beside its own commands (<c>--input real</c>).</summary>
    public bool RealInput;
    /// <summary>
    /// Null here, as in the other nullable fields, means that the option was not given, so the
    /// reader of the field must supply the default.
    /// </summary>
    public string? Prefs;
    public string? Files;
    public string? Scene;
    /// <summary>
    /// When set, its Kind is Local, whatever form the argument had.
    /// </summary>
    public DateTime? Now;
    public string? Culture;
    public string? Network;
    public string? Settings;
    /// <summary>"browser" (the default) or "none": web pages off, no browser started.</summary>
    public string Web = "browser";
    /// <summary>
    /// Parse lets each side be 64 to 16384, both ends included.
    /// </summary>
    public int Width = 1280, Height = 720;
    public string? Log;
    /// <summary>
    /// Greater than 0 and at most 1000 after parsing, so dividing by it is defined.
    /// </summary>
    public double Fps = 60;
    /// <summary>
    /// Null means unseeded, which differs from 0: "--seed 0" is a seed like any other.
    /// </summary>
    public int? Seed;
    /// <summary>Apps to open once the first scene is up, in order (<c>--open</c>, which may be given again).</summary>
    public List<string> Open = new();
    /// <summary>
    /// Null when no command was named; otherwise "check" or "schema" from a word, or "help" or
    /// "version" from an option.
    /// </summary>
    public string? Command;
    public string? Content;
    public List<string> ExtraScenes = new();
    /// <summary>
    /// Fills only while Command is "check" or "schema": "check a b" leaves a and b here, in that
    /// order.
    /// </summary>
    public List<string> Rest = new();

    /// <summary>
    /// HelpText replaces each "./run" in this text and UsageLine takes its first line, so keep that
    /// spelling and keep a usage line at the top.
    /// </summary>
    public const string Help = """
        Usage: ./run [OPTIONS]
               ./run check
               ./run schema

          (none)                   open the window and start at the start scene
          --headless               no window, no sound device, no real-time pacing: frames advance only as the
                                   script says, at a fixed frame time of 1/60 s
          --fps N                  frame rate of the headless clock (default 60)
          --script FILE            run the script FILE ("-" for standard input), then exit with its status;
                                   without --headless the script drives the real window in real time
          --input script|real      in a window-mode script, only the script's input (the default), or also the
                                   real mouse and keyboard of the window beside the script's own commands
          --prefs PATH             the preference store file (default: the user's data directory)
          --files PATH             the folder of the user's own files (default: retrodesk/files in the user's
                                   data directory); Desktop, Documents, Pictures, Music, Videos and Downloads
          --scene NAME             start in scene NAME instead of the start scene
          --now ISO-8601           the local clock starts at this date and time
          --culture NAME           the device culture (number and date formats), e.g. de-DE
          --network none|mobile|local   the reachability that the platform reports
          --settings PATH          the settings file (web addresses and the like)
          --web browser|none       web pages in the system's Chromium (the default), or off: no browser
                                   starts and every web view says that web pages are off
          --size WxH               window size in pixels (default 1280x720)
          --log PATH               also write the debug log to PATH
          --content PATH           the content folder (default: content/ beside the program's project)
          --extra-scenes DIR       also load the scene files of DIR (test fixtures)
          --open APP               open the app APP on the first scene as its own menu would: calculator,
                                   explorer, photos, editor, ..., or web:IDENT for a catalog entry (may be repeated)
          --seed N                 every random choice comes from a generator seeded with N (a whole number),
                                   so that a run repeats exactly; without it, choices differ from run to run
          check                    validate every scene, prefab and theme under content/ and print each error
                                   as file:line:column: message; exit 1 if any
          schema                   print the JSON schema of scene files
          --version                print the version and exit
          --help                   this text

        Scripts: one command a line (docs/automation.md): frames, wait, until, click, key, type, get, expect, scene,
        focus (the path of the element that has the keyboard focus, as dump prints it, or null), session, dump, ...

        Exit status: 0 when the script ran to its end and every expect held; 1 when an expect or until failed;
        2 when the script or the command line cannot be used.
        """;

    /// <summary>Parses the arguments; throws <see cref="UsageException"/> for anything unusable.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        bool ended = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // "--" ends the options: what follows is words only. "--opt=value" is "--opt value".
            if (!ended && a == "--") { ended = true; continue; }
            // Holds the part after "=" until Next takes it; if it is still set after the switch,
            // the option had no use for a value.
            string? inline = null;
            // Only the first "=" splits, so "--prefs=a=b" gives "--prefs" and "a=b". The index
            // must exceed 2 so that at least one character of a name follows the dashes: "--=x"
            // stays whole and ends as an unknown option.
            if (!ended && a.StartsWith("--", StringComparison.Ordinal) && a.IndexOf('=') is > 2 and var eq) { inline = a[(eq + 1)..]; a = a[..eq]; }
            string Next()
            {
                // An inline value wins over the next argument and is cleared once taken, which
                // keeps the check after the switch from rejecting it.
                if (inline != null) { var v = inline; inline = null; return v; }
                if (i + 1 >= args.Length) throw new UsageException($"{a} needs a value");
                // Advances the loop's own index, so the value is not read again as an option. It
                // is taken whatever it looks like: "--seed -5" gives -5, and "--script --headless"
                // names a script "--headless".
                return args[++i];
            }
            // After "--" even "--headless" or a second "--" is a word.
            if (ended) { o.Word(a); continue; }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--script": o.Script = Next(); break;
                case "--input":
                    var input = Next();
                    if (input is not ("script" or "real")) throw new UsageException($"--input takes script or real, not \"{input}\"");
                    o.RealInput = input == "real";
                    break;
                case "--prefs": o.Prefs = Next(); break;
                case "--files": o.Files = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--now":
                    var now = Next();
                    if (!DateTime.TryParse(now, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var dt))
                        throw new UsageException($"--now takes an ISO-8601 date and time, not \"{now}\"");
                    // A time ending in Z is converted to local time. One with an offset such as
                    // +02:00 has already been converted by the parser, and one with neither keeps
                    // its digits and is merely marked as local.
                    o.Now = dt.Kind == DateTimeKind.Utc ? dt.ToLocalTime() : DateTime.SpecifyKind(dt, DateTimeKind.Local);
                    break;
                case "--culture":
                    o.Culture = Next();
                    // Looked up only for the exception. Without predefinedOnly, some platforms
                    // accept a well-formed name that no culture has.
                    try { _ = CultureInfo.GetCultureInfo(o.Culture, predefinedOnly: true); }
                    catch (CultureNotFoundException) { throw new UsageException($"--culture: no culture \"{o.Culture}\""); }
                    break;
                case "--network":
                    o.Network = Next();
                    if (o.Network is not ("none" or "mobile" or "local")) throw new UsageException($"--network takes none, mobile or local, not " +
                        $"\"{o.Network}\"");
                    break;
                case "--settings": o.Settings = Next(); break;
                case "--web":
                    o.Web = Next();
                    if (o.Web is not ("none" or "browser")) throw new UsageException($"--web takes browser or none, not \"{o.Web}\"");
                    break;
                case "--size":
                    var size = Next();
                    var parts = size.Split('x');
                    // The separator is a lower-case x, so "800X600" stays one part and is refused.
                    // TryParse writes into the fields even when it fails, which does no harm
                    // because the throw discards the object.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out o.Width) || !int.TryParse(parts[1], out o.Height) || o.Width < 64 || o.Height < 64
                        || o.Width > 16384 || o.Height > 16384)
                        throw new UsageException($"--size takes WxH in pixels, such as 1280x720, not \"{size}\"");
                    break;
                case "--log": o.Log = Next(); break;
                case "--content": o.Content = Next(); break;
                case "--extra-scenes": o.ExtraScenes.Add(Next()); break;
                case "--fps":
                    var fps = Next();
                    // The invariant culture makes "59.94" read alike on every machine. IsFinite is
                    // what stops NaN, since both range comparisons are false for it.
                    if (!double.TryParse(fps, NumberStyles.Float, CultureInfo.InvariantCulture, out o.Fps) || !double.IsFinite(o.Fps) || o.Fps <= 0
                        || o.Fps > 1000)
                        throw new UsageException($"--fps takes a number of frames per second, not \"{fps}\"");
                    break;
                case "--seed":
                    var seed = Next();
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seedValue))
                        throw new UsageException($"--seed takes a whole number, not \"{seed}\"");
                    o.Seed = seedValue;
                    break;
                case "--open":
                    var app = Next();
                    // An empty name can arrive as "--open=".
                    if (app.Length == 0) throw new UsageException("--open takes the name of an app, such as calculator or web:chess");
                    o.Open.Add(app);
                    break;
                // Help overrides a command already chosen, while --version only fills an empty
                // one: "check --help" gives help, "check --version" stays check.
                case "--help": case "-h": o.Command = "help"; break;
                case "--version": o.Command ??= "version"; break;
                default:
                    // A lone "-" counts as a word, not an option.
                    if (!a.StartsWith('-') || a == "-") { o.Word(a); break; }
                    throw new UsageException($"unknown option \"{a}\" (see --help)");
            }
            // Catches "--headless=1".
            if (inline != null) throw new UsageException($"{a} takes no value");
        }
        // Checked after the loop because the two options may come in either order.
        if (o.RealInput && o.Headless) throw new UsageException("--input real needs the window: it cannot go with --headless");
        return o;
    }

    private static readonly string[] Commands = ["check", "schema"];

    /// <summary>A word that is no option: the command, or a word of the command's own.</summary>
    private void Word(string word)
    {
        // Only the first such word becomes the command: "schema check" runs schema with "check" in
        // Rest. A word after --help or --version is refused.
        if (Command == null && Commands.Contains(word)) Command = word;
        else if (Command != null && Command is not ("help" or "version")) Rest.Add(word);
        else throw new UsageException($"unknown word \"{word}\" (see --help)");
    }

    /// <summary>The name the program was started by, for its usage lines: ./run sets it; installed, "retrodesk".</summary>
    public static string ProgramName
    {
        get
        {
            var given = Environment.GetEnvironmentVariable("RETRODESK_NAME");
            if (!string.IsNullOrWhiteSpace(given)) return given;
            var self = Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "");
            // Under the dotnet host the process is named "dotnet", which would mislead in a usage
            // line.
            return self is "" or "dotnet" ? "retrodesk" : self;
        }
    }

    /// <summary>The help text with the program's own name in its usage lines.</summary>
    public static string HelpText => Help.Replace("./run", ProgramName, StringComparison.Ordinal);

    /// <summary>
    /// Trim also drops the carriage return left by Split if the text has CRLF line ends.
    /// </summary>
    public static string UsageLine => HelpText.Split('\n')[0].Trim();
}

/// <summary>
/// The message is a complete sentence for the user, quoting the option or word at fault.
/// </summary>
public sealed class UsageException(string message) : Exception(message);
