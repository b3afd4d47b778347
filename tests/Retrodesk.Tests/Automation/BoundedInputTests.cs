/*
 * Checks how the program behaves at its edges: unusable settings files, endless scripts,
 * unwritable logs, signals, a missing home folder and the forms its options take. Some tests build
 * the settings, script or log class directly; the others start the program through Cli, feed it a
 * script on standard input and judge it by exit status, output and the files it leaves. The tests
 * share no state, and those that write files do so in a folder from Repo.TempDir. Several need a
 * Unix system, as they use /dev/zero, /dev/full, perl and kill.
 */
using System.Diagnostics;
using Retrodesk.Host.Automation;
using Retrodesk.Host.Platform;
using Retrodesk.State;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Automation;

/// <summary>Every file the program reads is read within bounds, and what cannot be used is one line that names it.</summary>
public class BoundedInputTests
{
    /// <summary>
    /// The first value picks the case in the test's switch and must match its labels, since any
    /// other text lands in the default branch. The second is the part of the logged line that tells
    /// the cases apart.
    /// </summary>
    public static TheoryData<string, string> UnusableSettings => new()
    {
        { "/dev/zero", "not a regular file" },
        { "folder", "is a folder, not a file" },
        { "large", "larger than 64 KB" },
        { "nested [", "nested more than 200 levels deep" },
        { "nested {a:", "nested more than 200 levels deep" },
    };

    [Theory]
    [MemberData(nameof(UnusableSettings))]
    public void A_settings_file_that_cannot_be_used_is_one_line_naming_it_and_the_defaults_hold(string kind, string reason)
    {
        var dir = Repo.TempDir("settings");
        var path = Path.Combine(dir, "settings.yaml");
        switch (kind)
        {
            // The device itself is the path here. It never reaches an end, so reading it to the
            // end would not return.
            case "/dev/zero": path = kind; break;
            case "folder": Directory.CreateDirectory(path); break;
            // The key, quotes and line end add 13 bytes to MaxBytes characters, so the file is
            // only just over the limit.
            case "large": File.WriteAllText(path, "web.maps: \"" + new string('x', (int)FileSettings.MaxBytes) + "\"\n"); break;
            // Deep enough to overflow a parser that recurses, small enough to pass the size limit.
            case "nested [": File.WriteAllText(path, "web.maps: " + new string('[', 50_000)); break;
            // 15,000 times 4 characters plus the 10 of the key is 60,010 bytes, under 64 KB, so
            // the depth limit and not the size limit must refuse it.
            default: File.WriteAllText(path, "web.maps: " + string.Concat(Enumerable.Repeat("{a: ", 15_000))); break;
        }
        var log = new List<string>();
        var settings = new FileSettings(path, log.Add);
        // Checked before any Get, so the one line has to come from the constructor.
        var line = Assert.Single(log);
        Assert.StartsWith($"settings {path}", line);
        Assert.Contains(reason, line);
        Assert.Equal(SettingKeys.Default(SettingKeys.WebMaps), settings.Get(SettingKeys.WebMaps));
    }

    /// <summary>An endless stream of one character, counting what was taken from it.</summary>
    private sealed class Endless(byte fill) : Stream
    {
        public long Taken { get; private set; }
        /// <summary>
        /// Fills the whole request and so never signals an end. Stream's span and async reads fall
        /// back on this override, so Taken counts them too.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            Array.Fill(buffer, fill, offset, count);
            Taken += count;
            return count;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Taken; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Neither byte ends a line, and each decodes to one character, so bytes taken can be compared
    /// with MaxLine, which counts characters.
    /// </summary>
    [Theory]
    [InlineData((byte)0)]
    [InlineData((byte)'a')]
    public void A_script_without_line_ends_is_refused_at_its_first_line_having_read_only_that_line(byte fill)
    {
        var endless = new Endless(fill);
        using var host = new TestHost("host fetch");
        var stderr = new StringWriter();
        using var source = new ScriptSource(new StreamReader(endless), "the stream");
        int status = new ScriptRunner(host.Driver, new StringWriter(), stderr).Run(source);
        Assert.Equal(2, status);
        Assert.Equal($"line 1: longer than {ScriptSource.MaxLine} characters (is the stream a script?)", stderr.ToString().Trim());
        // One line's worth and the reader's buffer, never the stream.
        Assert.InRange(endless.Taken, ScriptSource.MaxLine, 4L * ScriptSource.MaxLine);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_said_once_and_the_run_goes_on()
    {
        // /dev/full can be opened, but writes to it fail as on a full disk. The second scene
        // command shows that the script goes on after the failure.
        var (status, stdout, stderr) = Cli.Run(["--headless", "--log", "/dev/full", "--script", "-"], "scene\nframes 2\nscene\n");
        Assert.Equal(0, status);
        Assert.Equal("\"start\"\n\"start\"\n", stdout.Replace("\r\n", "\n"));
        var said = stderr.Split('\n').Where(l => l.Contains("/dev/full", StringComparison.Ordinal)).ToList();
        // The first 48 characters run up to and including the opening bracket; the reason after it
        // is left unchecked.
        Assert.Equal("retrodesk: the log /dev/full cannot be written (", Assert.Single(said)[..48]);
    }

    [Fact]
    public void The_log_files_lines_start_with_the_time_they_were_written()
    {
        var dir = Repo.TempDir("log");
        var extra = Path.Combine(dir, "extra.log");
        // The clock is fixed, with an offset of one hour, so the expected stamp shows local time
        // with its offset, not UTC. Disposal at the end of this statement closes the log before
        // the files are read.
        using (var log = new DebugLog(dir, extra, toStderr: false, now: () => new DateTimeOffset(2026, 3, 14, 9, 26, 53, 120, TimeSpan.FromHours(1))))
            log.Log("CallOnLoaded[x]");
        foreach (var file in new[] { Path.Combine(dir, "retrodesk.log"), extra })
            Assert.Equal(["2026-03-14T09:26:53.120+01:00 CallOnLoaded[x]"], File.ReadAllLines(file));
    }

    /// <summary>
    /// The expected status is 128 plus the signal's number: 15 for TERM gives 143, 2 for INT gives
    /// 130, 1 for HUP gives 129.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    public async Task A_signal_ends_the_run_cleanly_with_the_value_set_before_it_in_the_store_itself(string signal, int status)
    {
        var dir = Repo.TempDir("signal");
        var prefs = Path.Combine(dir, "prefs.sqlite");
        var psi = Cli.Start(["--headless", "--prefs", prefs, "--script", "-"]);
        // A program started with a signal ignored (a job in the background of a shell) rightly keeps it ignored;
        // as a user's terminal starts it, every signal has its default action.
        psi.ArgumentList.Insert(0, psi.FileName);
        // Each insert goes to the front, so the words are added in reverse to end up as -e, the
        // perl code, --, the program, its arguments. Because exec replaces perl within the same
        // process, p.Id is the program's own id and the signal reaches it directly.
        foreach (var a in new[] { "-e", "$SIG{$_} = 'DEFAULT' for qw(INT HUP TERM); exec @ARGV or die \"exec: $!\"", "--" }.Reverse())
            psi.ArgumentList.Insert(0, a);
        psi.FileName = "perl";
        using var p = Process.Start(psi)!;
        // The sleep keeps the run alive after the input closes, so that the signal ends it and not
        // the end of the script.
        p.StandardInput.Write("pref set-text Nome \"kept\"\nscene\nsleep 600\n");
        p.StandardInput.Close();
        // Reading starts before the blocking read of standard output, so the child cannot stall on
        // a full error pipe.
        var stderr = p.StandardError.ReadToEndAsync();
        // The scene line comes after the value was set: the signal then finds it in the store.
        Assert.Equal("\"start\"", p.StandardOutput.ReadLine());
        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!) kill.WaitForExit();
        Assert.True(p.WaitForExit(60_000), "still running a minute after the signal");
        Assert.True(status == p.ExitCode, $"exit {p.ExitCode}: {await stderr}");
        // Written out: nothing is left in a journal beside the store.
        Assert.False(File.Exists(prefs + "-wal") && new FileInfo(prefs + "-wal").Length > 0, "the store's journal still holds data");
        // Opened only after the journal check, because opening the store could itself change the
        // journal.
        using var store = SqlitePreferenceStore.Open(prefs, _ => { }, DateTime.Now);
        Assert.Equal("kept", store.GetString("Nome"));
    }

    [Fact]
    public async Task Without_a_usable_home_folder_the_run_says_where_it_keeps_its_files_and_writes_nothing_where_it_stands()
    {
        var here = Repo.TempDir("nohome");
        var psi = Cli.Start(["--headless", "--script", "-"]);
        // Any of these left set could name a usable folder and HOME would not be put to the test.
        foreach (var v in new[] { "XDG_STATE_HOME", "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME" }) psi.Environment.Remove(v);
        psi.Environment["HOME"] = "/nonexistent/home";
        // Starting in an empty folder lets the last assertion catch any file written to a relative
        // path.
        psi.WorkingDirectory = here;
        using var p = Process.Start(psi)!;
        p.StandardInput.Write("pref set-text Nome \"x\"\nscene\n");
        p.StandardInput.Close();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.Equal("\"start\"", p.StandardOutput.ReadToEnd().Trim());
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        Assert.Contains($"no usable home folder; this run keeps its files under {Path.Combine(Path.GetTempPath(), "retrodesk-")}", await stderr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(here));
    }
}

/// <summary>The command line as people type it.</summary>
public class CommandLineFormTests
{
    /// <summary>
    /// The printed screen size shows whether --size was taken: 800x600 gives [800,600], no option
    /// gives [1280,720]. After a bare --, even --script counts as a word and is refused.
    /// </summary>
    public static TheoryData<string[], int, string, string> Forms => new()
    {
        // arguments, status, what standard output holds, what standard error holds
        { ["--headless", "--size=800x600", "--script", "-"], 0, "[800,600]", "" },
        { ["--headless", "--size", "800x600", "--script=-"], 0, "[800,600]", "" },
        { ["--headless", "--script", "-", "--"], 0, "[1280,720]", "" },
        { ["--headless", "--", "--script", "-"], 2, "", "retrodesk: unknown word \"--script\" (see --help)\nUsage: retrodesk [OPTIONS]" },
        { ["--headless", "stray", "--script", "-"], 2, "", "retrodesk: unknown word \"stray\" (see --help)\nUsage: retrodesk [OPTIONS]" },
        { ["--headless=yes", "--script", "-"], 2, "", "retrodesk: --headless takes no value\nUsage: retrodesk [OPTIONS]" },
        { ["--bogus=1"], 2, "", "retrodesk: unknown option \"--bogus\" (see --help)\nUsage: retrodesk [OPTIONS]" },
        { ["--help"], 0, "Usage: retrodesk [OPTIONS]\n       retrodesk check", "" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Options_take_their_value_after_a_space_or_an_equals_sign_and_stray_words_are_refused(string[] args, int status, string stdout, string stderr)
    {
        // The expected texts say "retrodesk", so RETRODESK_NAME, which changes the name in the
        // usage, must not carry another value into the run.
        var (code, o, e) = Cli.Run(args, "get screen.size\n", new Dictionary<string, string?> { ["RETRODESK_NAME"] = null });
        Assert.True(status == code, $"exit {code}: {e}");
        Assert.StartsWith(stdout, o.Replace("\r\n", "\n"));
        // A refusal must match in full, usage line included. For an accepted form only the
        // program's own "retrodesk:" messages are ruled out.
        if (stderr.Length > 0) Assert.Equal(stderr, e.Replace("\r\n", "\n").Trim());
        else Assert.DoesNotContain("retrodesk:", e);
    }

    [Fact]
    public void The_usage_names_the_program_as_it_was_started()
    {
        // The name must replace "retrodesk" on both usage lines, not just the first.
        var (code, o, _) = Cli.Run(["--help"], "", new Dictionary<string, string?> { ["RETRODESK_NAME"] = "./run" });
        Assert.Equal(0, code);
        Assert.StartsWith("Usage: ./run [OPTIONS]\n       ./run check", o.Replace("\r\n", "\n"));
    }
}
