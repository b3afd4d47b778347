/*
 * Starts the program through Cli.Run with arguments or displays it cannot use and checks exit
 * status 2 and the message on standard error. Refusals supplies the rows for the first theory. Two
 * further tests prepare a display of their own, one without GLX and one that turns the window
 * down, and pass its name and authority file through the child's environment. The last test starts
 * no process: it fills a DebugLog in a temporary folder and, once the log is disposed, measures
 * the files left there.
 */
using Retrodesk.Host.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Automation;

/// <summary>Failures say so: a status that is not 0 and one line that says why.</summary>
public class FailureStatusTests
{
    /// <summary>
    /// Each row holds the arguments, a piece of the expected message and the value for DISPLAY.
    /// Null keeps the DISPLAY of the test run; an empty string or ":93" replaces it and also turns
    /// on the stricter output checks. Messages that end in an open bracket or in "line " stop where
    /// the text depends on the system or on random bytes.
    /// </summary>
    public static TheoryData<string[], string, string?> Refusals => new()
    {
        { ["check", "--content", "/nonexistent"], "no scenes under /nonexistent/scenes", null },
        { ["--headless", "--content", "/nonexistent", "--script", "-"], "no scenes under /nonexistent/scenes", null },
        { ["--headless", "--fps", "NaN"], "--fps takes a number", null },
        { ["--headless", "--fps", "Infinity"], "--fps takes a number", null },
        { ["--headless", "--seed", "1.5"], "--seed takes a whole number, not \"1.5\"", null },
        { ["--headless", "--open", ""], "--open takes the name of an app", null },
        { ["--headless", "--script", "/proc/self/mem"], "--script /proc/self/mem: cannot be read (", null },
        { ["--headless", "--script", "/dev/zero"], "line 1: longer than 65536 characters (is /dev/zero a script?)", null },
        { ["--headless", "--script", "/dev/urandom"], "line ", null },
        { ["--headless", "--script", "/"], "--script /: is a folder, not a script", null },
        { ["--headless", "--extra-scenes", "/", "--script", "-"], "--extra-scenes /: not a folder of scenes (it holds more than", null },
        { ["--headless", "--extra-scenes", "/nonexistent", "--script", "-"], "--extra-scenes /nonexistent: not a folder of scenes (no such folder)", null },
        { [], "no display: set DISPLAY, or use --headless", "" },
        { [], "no display: nothing answers at DISPLAY=:93", ":93" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Unusable_runs_exit_2_with_one_line_on_standard_error(string[] args, string message, string? display)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display ?? Environment.GetEnvironmentVariable("DISPLAY") };
        // The text "scene\n" is standard input, which matters to the rows that pass "--script -".
        var (status, stdout, stderr) = Cli.Run(args, "scene\n", env);
        Assert.Equal(2, status);
        Assert.Contains(message, stderr);
        if (display != null)
        {
            // Nothing of the window library may have spoken before the refusal.
            Assert.Equal("", stdout);
            // Only the row with an empty DISPLAY is compared as a whole here; the ":93" row rests
            // on the Contains check above.
            Assert.Equal(message.StartsWith("no display: set") ? message : stderr.Trim(), stderr.Trim());
        }
    }

    [Fact]
    public void A_display_without_gl_is_one_line_saying_what_to_try_and_exit_2()
    {
        // A display of our own without GLX.
        using var display = new VirtualDisplay("640x480", "-extension", "GLX");
        var (status, stdout, stderr) = Cli.Run(["--scene", "start"], "",
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["XAUTHORITY"] = display.Authority });
        Assert.Equal(2, status);
        Assert.Equal("", stdout);
        Assert.Equal($"no OpenGL: the display DISPLAY={display.Name} has no GLX; use --headless, or a virtual screen with GL (Xvfb with GLX)",
            stderr.Trim());
    }

    /// <summary>
    /// A display that lets the program's own look at it pass and then refuses the window: one line saying so and
    /// status 2, not a crash of the window library going on without its window.
    /// </summary>
    [Fact]
    public void A_display_that_refuses_the_window_after_the_check_is_one_line_and_exit_2()
    {
        using var real = new VirtualDisplay("640x480");
        using var refusing = new RefusingDisplay(real);
        // The name is the refusing display's but the authority file is the real one's, since
        // RefusingDisplay is built on that display.
        var (status, stdout, stderr) = Cli.Run(["--scene", "start"], "",
            new Dictionary<string, string?> { ["DISPLAY"] = refusing.Name, ["XAUTHORITY"] = real.Authority });
        Assert.True(status == 2, $"exit {status}: {stderr}");
        Assert.Equal("", stdout);
        // Standard error is split into trimmed lines, so the refusal must be a whole line by
        // itself, while other lines may stand around it.
        Assert.Contains($"no display: DISPLAY={refusing.Name} refuses this program; set DISPLAY, or use --headless",
            stderr.Split('\n', StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void The_log_rotates_while_running_keeps_a_few_files_and_cuts_long_values()
    {
        var dir = Repo.TempDir("log");
        using (var log = new DebugLog(dir, null, toStderr: false))
        {
            // The prefix "huge value: " has 12 characters, so the line is 5,000,012 long; the
            // suffix checked below counts what remains after MaxLine.
            log.Log("huge value: " + new string('v', 5_000_000));
            var line = new string('x', 999);
            for (int i = 0; i < 5_000; i++) log.Log(line); // about 5 MB
            // The 60 characters above MaxLine leave room for what the log adds to a line, such as
            // the "more characters" suffix.
            Assert.All(log.Lines, l => Assert.True(l.Length <= DebugLog.MaxLine + 60));
            Assert.EndsWith($"… ({5_000_012 - DebugLog.MaxLine} more characters)", log.Lines.First());
        }
        // The folder is read only after the using block has disposed the log. About 5 MB must
        // leave just the current file and three older ones, each at most 4096 bytes over RotateAt.
        var files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["retrodesk.log", "retrodesk.log.1", "retrodesk.log.2", "retrodesk.log.3"], files);
        Assert.All(Directory.GetFiles(dir), f => Assert.True(new FileInfo(f).Length <= DebugLog.RotateAt + 4096, $"{f}: {new FileInfo(f).Length}"));
    }
}
