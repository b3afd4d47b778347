/*
 * Checks the script language and the command line by exit status, printed output and messages.
 * Most tests run script text inside a TestHost, where the scene, the frame count and the log can
 * be examined as well. Tests of the options and of the check command go through Program, which
 * starts retrodesk.dll as a separate process and returns its exit code and both streams.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Automation;

public class ScriptTests
{
    public static TheoryData<string, int, string> Outcomes => new()
    {
        { "frames 1\nscene", 0, "" },
        { "frames 1\nbogus 3", 2, "line 2: unknown command \"bogus\"" },
        { "get #nope.text", 2, "line 1: no element \"#nope\"" },
        { "get toB.text", 2, "line 1: bad selector" },
        { "get @nosuch", 2, "line 1: no component \"nosuch\"" },
        { "get #toB.text.more", 2, "line 1:" },
        { "frames x", 2, "line 1: \"x\" is not a whole number" },
        { "call @scenemanager LoadScene", 2, "takes a text argument" },
        { "type \"unclosed", 2, "line 1: a text is not closed" },
        { "frames 1\nexpect #toB.text == \"to Z\"\nexpect #toB.text == \"to B\"", 1, "line 2: expect #toB.text == \"to Z\", but it is \"to B\"" },
        { "until #toB.text == \"never\" 0.2", 1, "line 1: until #toB.text == \"never\" did not hold within 0.2 s; it is \"to B\"" },
        { "screenshot out.png", 2, "screenshot needs the window" },
        { "key +\nkey Ctrl++\nkey Shift+Left\nkey Hyper+A", 2, "line 4: unknown modifier \"Hyper\"" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Exit_status_and_messages_follow_the_contract(string script, int status, string message)
    {
        using var host = new TestHost("nav A");
        var (got, _, stderr) = host.Script(script);
        Assert.Equal(status, got);
        Assert.Contains(message, stderr);
    }

    [Fact]
    public void Commands_print_values_as_json_lines()
    {
        using var host = new TestHost("nav A");
        var output = host.Run("""
            # comments and blank lines are skipped

            frames 2
            scene
            get #toB.text
            get #toB.shown
            get #toB.position
            get #toB.scale
            get #toB.tint
            get @backScene.SceneToBack
            pref set-text "Nome" "José \"Zé\" 😀"
            pref text Nome
            pref has Nome
            pref set-int backw10 -42
            pref int backw10
            pref clear
            pref has Nome
            pref int backw10
            wait 0.5
            expect #toB.position == [640, 360, 0]
            expect #toB.tint == [1, 1, 1, 1]
            expect @backScene.SceneToBack == ""
            """).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Twelve commands print, one line each; frames, wait, expect and the commands that set or
        // clear preferences print nothing. After the clear, a missing preference reads as false
        // for has and 0 for int.
        Assert.Equal(new[]
        {
            "\"nav A\"", "\"to B\"", "true", "[640,360,0]", "[1,1,1]", "[1,1,1,1]", "\"\"",
            "\"José \\\"Zé\\\" 😀\"", "true", "-42", "false", "0",
        }, output);
        Assert.Equal(32L, host.Runtime.Frame);   // 2 frames, then 0.5 s (30 frames at 60 a second)
    }

    [Fact]
    public void Dump_and_log_print_json()
    {
        using var host = new TestHost("nav A");
        var output = host.Run("frames 1\ndump #root\nkey Escape\nlog");
        // The dump spans several lines and its nested braces are indented, so the first brace at
        // the start of a line closes the whole tree. Adding 2 takes in the line break and the
        // brace; what follows is the log, one JSON string a line.
        var jsonEnd = output.IndexOf("\n}", StringComparison.Ordinal) + 2;
        var tree = JsonNode.Parse(output[..jsonEnd])!;
        Assert.Equal("/#root", (string?)tree["path"]);
        Assert.Equal("[\"scenemanager\",\"backScene\"]", tree["components"]!.ToJsonString());
        var button = tree["children"]![0]!;
        Assert.Equal("button", (string?)button["kind"]);
        Assert.Equal("/#root/#toB", (string?)button["path"]);
        var logLines = output[jsonEnd..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(logLines, l => JsonNode.Parse(l)!.GetValue<string>().Contains("no scene named \"\""));
    }

    [Fact]
    public void Expressions_reach_through_element_fields_and_select_by_index()
    {
        using var host = new TestHost("engine lifecycle");
        host.Run("""
            frames 1
            expect @probe[2].target.active == false
            expect @probe[2].target.shown == false
            expect @waiter[1].seconds == 0.5
            expect @waiter[1].name == "half"
            """);
        var (status, _, stderr) = host.Script("get @probe[9]");
        Assert.Equal(2, status);
        Assert.Contains("only 3 elements carry \"probe\"", stderr);
    }

    /// <summary>
    /// Starts the program with the given arguments and returns exit code, standard output and
    /// standard error, in that order. State and data directories are temporary ones, apart from the
    /// user's own.
    /// </summary>
    private static (int, string, string) Program(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true,
            UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "retrodesk.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_STATE_HOME"] = Repo.TempDir("state");
        psi.Environment["XDG_DATA_HOME"] = Repo.TempDir("data");
        using var p = Process.Start(psi)!;
        // Closing the input at once gives \"--script -\" an immediate end of input, where it would
        // otherwise wait for lines.
        p.StandardInput.Close();
        // Both reads start before the wait, since a program blocked on a full pipe would not exit
        // within the minute allowed.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000));
        return (p.ExitCode, o.Result, e.Result);
    }

    [Theory]
    [InlineData(2, "unknown option \"--bogus\"", "--bogus")]
    [InlineData(2, "--network takes none, mobile or local", "--headless", "--network", "wifi")]
    [InlineData(2, "--size takes WxH", "--headless", "--size", "big")]
    [InlineData(2, "--now takes an ISO-8601", "--headless", "--now", "yesterday")]
    [InlineData(2, "no scene named \"nowhere\"", "--headless", "--scene", "nowhere", "--script", "-")]
    [InlineData(2, "--script: no file", "--headless", "--script", "/nonexistent/script.txt")]
    [InlineData(0, "--headless", "--help")]
    public void The_command_line_refuses_what_it_cannot_use(int status, string message, params string[] args)
    {
        // The row's own arguments stay in front; the content and a temporary preferences file are
        // added behind them for each row.
        var (code, stdout, stderr) = Program(args.Append("--content").Append(Repo.Content).Append("--prefs").Append(Path.Combine(Repo.TempDir("cli"),
            "p.sqlite")).ToArray());
        Assert.Equal(status, code);
        // The streams are joined because the rows cover both refusals and the help text, and this
        // test leaves open which stream carries the message.
        Assert.Contains(message, stdout + stderr);
    }

    [Fact]
    public void Check_prints_file_line_column_and_fails_on_errors()
    {
        // The last folder has to be called content, because the expected message shows the path
        // from that folder on.
        var root = Path.Combine(Repo.TempDir("check"), "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // The faulty word is on the fourth line after four spaces and \"kind: \", ten characters
        // in all, hence 4:11 below.
        File.WriteAllText(Path.Combine(root, "scenes", "x.yaml"), "scene: x\nelements:\n  - id: a\n    kind: nope\n");
        var (code, stdout, _) = Program("check", "--content", root);
        Assert.Equal(1, code);
        Assert.Matches(@"content/scenes/x\.yaml:4:11: unknown element kind ""nope""", stdout);

        // The repository's own content must pass the same check; if it does not, the printed
        // findings become the failure message.
        var (ok, good, _) = Program("check", "--content", Repo.Content);
        Assert.True(ok == 0, good);
    }
}
