/*
 * Checks from outside what the real browser requests, where it writes, which user it runs as and
 * what happens when that user does not exist. The evidence comes from the browser's own network
 * log, the file tree under a temporary home, and /proc, where ProcessesNaming finds the browser's
 * processes by the profile folder in their command lines. Each test therefore uses a profile path
 * that its own browser can be recognised by or that it can inspect afterwards. Results depend on
 * whether the tests run as root, and the last test requires it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Web;

/// <summary>The browser stays inside its box: it reaches nothing the user did not ask for and writes nowhere else.</summary>
[Collection("browser")]
public partial class ConfinementTests
{
    /// <summary>
    /// Captures the value of each JSON field that can name a destination, up to the next quote. It
    /// reads the log as plain text, so it does not depend on how the events are nested.
    /// </summary>
    [GeneratedRegex("\"(?:url|original_url|host|origin)\":\"([^\"]*)\"")]
    private static partial Regex Addresses();

    [Fact]
    public void An_open_page_makes_no_request_but_its_own()
    {
        // The bridge may not exist yet when the script starts, so say tries again every 20 ms
        // until it does. The second message, three seconds later, ends the test's wait.
        using var server = new PageServer().Page("/a.html",
            "<html><body>quiet<script>function say(t){ if (window.retrodesk) retrodesk.call(t); else setTimeout(function(){ say(t); }, 20); }" +
            "say('shown'); setTimeout(function(){ say('three seconds on'); }, 3000);</script></body></html>");
        // Inside the profile, which belongs to whoever the browser runs as.
        var profile = Path.Combine(Repo.TempDir("netlog"), "profile");
        var netLog = Path.Combine(profile, "net.json");
        // The log is read only after this block, because leaving it disposes the run and the
        // browser finishes its log as it closes.
        using (var run = new WebRun("netlog", new Dictionary<string, string> { ["s"] = WebScenes.Host("webquiet", "SampleWebView", server.Base + "/a.html") },
                   start: "webquiet", profile: profile, browserArguments: new[] { "--log-net-log=" + netLog, "--net-log-capture-mode=Everything" }))
        {
            // What a browser does by itself it does within seconds of its start (before these mends: three
            // requests to outside hosts); the page says when three seconds of its own have passed.
            run.Until(() => run.Log.Contains("CallFromJS[three seconds on]"), "the page's message after three seconds", seconds: 30);
        }
        // The log is one JSON object, so a closing brace at the end is the sign that it was
        // written out in full.
        Assert.True(Eventually.Holds(() => File.Exists(netLog) && File.ReadAllText(netLog).TrimEnd().EndsWith("}")),
            "the browser wrote no complete network log");
        var seen = Addresses().Matches(File.ReadAllText(netLog)).Select(m => m.Groups[1].Value).Distinct().ToArray();
        // Keeps what is neither the test server, the loopback address nor an address that needs no
        // network, such as about:, data: and blob:. Empty values are left out too. Anything that
        // remains is named in the failure message.
        var foreign = seen.Where(a => !(a.StartsWith(server.Base) || a == "127.0.0.1" || a == $"127.0.0.1:{server.Port}" || a.StartsWith("about:")
                                        || a.StartsWith("data:") || a.StartsWith("blob:") || a.Length == 0)).ToArray();
        Assert.True(foreign.Length == 0, "the browser reached on its own for: " + string.Join(", ", foreign));
    }

    /// <summary>Every process whose command line names the folder.</summary>
    private static int[] ProcessesNaming(string folder) => Directory.EnumerateDirectories("/proc")
        .Select(d => (id: int.TryParse(Path.GetFileName(d), out var n) ? n : 0, dir: d)).Where(p => p.id > 0)
        .Where(p => { try { return File.ReadAllText(Path.Combine(p.dir, "cmdline")).Contains(folder); } catch (Exception) { return false; } })
        .Select(p => p.id).ToArray();

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_browser_program_itself_runs_and_writes_only_inside_the_program_s_own_folders()
    {
        Isolation.Require();
        using var server = new PageServer().Page("/a.html", "<html><body>kept in</body></html>");
        var root = Repo.TempDir("confined");
        var scenes = Path.Combine(root, "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "s.yaml"), WebScenes.Host("webkept", "SampleWebView", server.Base + "/a.html"));
        var home = Path.Combine(root, "home");
        // The home and all four XDG folders lie under one root, so whatever is written through
        // them can be listed in one walk. They are created beforehand and are themselves excepted
        // from that list.
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"), ["XDG_CACHE_HOME"] = Path.Combine(home, "cache"),
            ["XDG_DATA_HOME"] = Path.Combine(home, "data"), ["XDG_STATE_HOME"] = Path.Combine(home, "state"),
        };
        foreach (var d in env.Values) Directory.CreateDirectory(d!);
        var (status, stdout, stderr) = Cli.Run(new[] { "--headless", "--extra-scenes", scenes, "--scene", "webkept", "--network", "local", "--script", "-" }, $"""
            until @SampleWebView.webView.url == "{server.Base}/a.html" 30
            log
            """, env);
        Assert.True(status == 0, stderr + stdout);
        // As root the browser runs as an unprivileged user, whose profile lies where that user can reach it.
        var profile = Host.Web.PipeTransport.RunningAsRoot ? "/var/tmp/retrodesk-browser-nobody" : Path.Combine(home, "data", "retrodesk", "browser");
        // Waits for the processes to end, since they may outlive the command for a moment.
        // ProcessesNaming passes over a process whose command line cannot be read, so one that
        // exits during the scan causes no failure.
        Assert.True(Eventually.Holds(() => ProcessesNaming(profile).Length == 0),
            "browser processes left: " + string.Join(", ", ProcessesNaming(profile)));

        var launcher = Process.Start(new ProcessStartInfo("sh", "-c \"command -v chromium\"") { RedirectStandardOutput = true })!;
        // Reads to the end before waiting for the exit, so the child cannot block on a full pipe.
        var onPath = launcher.StandardOutput.ReadToEnd().Trim();
        launcher.WaitForExit();
        var line = stdout.Split('\n').Single(l => l.Contains("web: the browser is "));
        // The path found by the shell must not be the program that was started. Where that path is
        // a script, recognised by its leading "#!", the log must also say which script the program
        // stands behind.
        Assert.DoesNotContain($"the browser is {onPath} ", line);
        if (File.ReadAllText(onPath).StartsWith("#!")) Assert.Contains($"(the program behind {onPath})", line);

        // Only the program's own folders hold anything: its data (the profile) and its state (the log).
        var written = Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(home, p))
            .Where(p => !(p.StartsWith("data/retrodesk") || p.StartsWith("state/retrodesk")) && !env.Values.Contains(Path.Combine(home, p)))
            .ToArray();
        // Names at most 20 paths, to keep the failure message readable.
        Assert.True(written.Length == 0, "written outside the program's folders: " + string.Join(", ", written.Take(20)));
        // Read, write and enter for the owner and nothing for anyone else, that is mode 700.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(profile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(profile, "Default")));
    }

    /// <summary>
    /// The Uid line of a process's status is tab-separated and starts with the real user: "Uid:",
    /// 1000, 1000 and so on gives 1000.
    /// </summary>
    private static uint Owner(int pid) =>
        uint.Parse(File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("Uid:")).Split('\t', StringSplitOptions.RemoveEmptyEntries)[1]);

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void As_root_the_browser_runs_as_the_unprivileged_user_with_its_sandbox()
    {
        using var server = new PageServer().Page("/a.html", "<html><body>boxed</body></html>");
        var profile = Path.Combine(Repo.TempDir("sandbox"), "profile");
        using var run = new WebRun("sandbox", new Dictionary<string, string> { ["s"] = WebScenes.Host("webbox", "SampleWebView", server.Base + "/a.html") },
            start: "webbox", profile: profile);
        // The page has to be open before the processes are listed, so that the browser is fully
        // up.
        run.Run($"""until @SampleWebView.webView.url == "{server.Base}/a.html" 20""");
        var browsers = ProcessesNaming(profile);
        // Without this the loop below would pass on an empty list and prove nothing.
        Assert.NotEmpty(browsers);
        // Run as root, the browser must belong to nobody; run as anyone else, it must belong to
        // the same user as the tests.
        uint expected = Host.Web.PipeTransport.RunningAsRoot ? Host.Web.BrowserUser.Find("nobody")!.Uid : Owner(Environment.ProcessId);
        // Every process is checked, not just the first, because the browser splits its work over
        // several and each has its own owner and arguments.
        foreach (var pid in browsers)
        {
            Assert.Equal(expected, Owner(pid));
            Assert.DoesNotContain("--no-sandbox", File.ReadAllText($"/proc/{pid}/cmdline"));
        }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(profile));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_user_to_run_it_as_the_page_says_why_unless_the_risk_is_accepted(bool accepted)
    {
        // Fails outright when not run as root, because the missing user matters only there.
        Assert.True(Host.Web.PipeTransport.RunningAsRoot, "this test is about running as root, as ./test does here");
        using var server = new PageServer().Page("/a.html", "<html><body>boxed</body></html>");
        // A user name that does not exist, so there is no account to hand the browser to. Only the
        // accepted case adds the setting that allows it to start all the same.
        var settings = new Dictionary<string, string> { ["web.browserUser"] = "no-such-user-here" };
        if (accepted) settings["web.allowNoSandbox"] = "true";
        using var run = new WebRun("nouser", new Dictionary<string, string> { ["s"] = WebScenes.Host("webnouser", "SampleWebView", server.Base + "/a.html") },
            settings: settings, start: "webnouser");
        if (accepted)
        {
            run.Run($"""until @SampleWebView.webView.url == "{server.Base}/a.html" 20""");
            // Accepting the risk is not silent: the page opens, and the log records that the
            // sandbox is off. In the other case the page never opens, and the notice has to give
            // the reason and both setting names word for word.
            Assert.Contains(run.Log, l => l.Contains("web: the browser runs as root without its sandbox"));
        }
        else
            run.Run("""
                until @SampleWebView.webView.notice == "The page could not be shown: the browser did not start (it cannot run safely: there is no user \"no-such-user-here\" to run it as (setting web.browserUser); the setting web.allowNoSandbox: \"true\" runs it without its sandbox)." 60
                """);
    }
}
