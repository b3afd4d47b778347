/*
 * Runs scenes with a web view in a real headless browser and checks what reaches the scene, the
 * page and the log. Most tests serve pages from a loopback server and open a WebRun on a scene
 * that points there. They then mix Run, whose script lines act on the scene and state
 * expectations, with Until, which waits for a condition, mostly on the log. Pages answer through
 * retrodesk.call, which the log shows as CallFromJS[...], and the view's own callbacks show as
 * CallOn... lines. Servers are declared before the runs that use them, so a run is disposed while
 * its server still answers.
 */
using System.Diagnostics;
using Retrodesk.Tests.Support;
using Retrodesk.Web;

namespace Retrodesk.Tests.Web;

/// <summary>The hosts over the real browser engine, headless, against pages served on loopback.</summary>
[Collection("browser")]
public class BrowserTests
{
    /// <summary>
    /// The name is only the dictionary's key. A run starts by the id given to WebScenes.Host, such
    /// as "websample", while the key stays "s".
    /// </summary>
    private static Dictionary<string, string> One(string name, string text) => new() { [name] = text };

    [Fact]
    public void A_page_loads_reports_its_address_gets_the_bridge_and_takes_clicks_and_typing()
    {
        using var server = new PageServer().Page("/a.html", WebScenes.Reporting);
        using var run = new WebRun("sample", One("s", WebScenes.Host("websample", "SampleWebView", server.Base + "/a.html", locker: false)),
            start: "websample");
        // The loading notice and the hidden view are checked after one frame, ahead of the wait,
        // because both have flipped by the time the address is reported.
        run.Run($$"""
            frames 1
            expect #loading.shown == true
            expect @SampleWebView.webView.visible == false
            until @SampleWebView.webView.url == "{{server.Base}}/a.html" 60
            expect @SampleWebView.webView.visible == true
            expect @SampleWebView.webView.loading == false
            expect @SampleWebView.webView.margins == [0, 100, 0, 0]
            expect #loading.shown == false
            expect @SampleWebView.UrlLocker == "{{server.Base}}/a.html"
            """);
        // The page sends its size by itself, apart from the address the script waited for, so the
        // message needs a wait of its own.
        run.Until(() => run.Log.Any(l => l.StartsWith("CallFromJS[size=")), "the page's size message");
        // The top 100 pixels stay the scene's: the page is the screen less them.
        Assert.Contains("CallFromJS[size=1280x620]", run.Log);
        // Single throws unless exactly one such line exists, so a page that reported twice would
        // fail here too.
        var ua = run.Log.Single(l => l.StartsWith("CallFromJS[ua="));
        Assert.DoesNotContain("Headless", ua);
        // The whole list is compared: an error callback, a second load or the two in the other
        // order would all fail.
        Assert.Equal(new[] { $"CallOnStarted[{server.Base}/a.html]", $"CallOnLoaded[{server.Base}/a.html]" },
            run.Log.Where(l => l.StartsWith("CallOn")).ToArray());

        // A press at page pixel (20, 30): the screen's y grows upwards from the bottom, the page's from its top.
        run.Run("""
            pointer 20 590
            down
            up
            type "héllo wörld 😀"
            key Enter
            """);
        // The press was made before the typing, so once this line is in the log the one for the
        // press is due as well and is asserted without a wait.
        run.Until(() => run.Log.Contains("CallFromJS[typed=héllo wörld 😀]"), "the typed text");
        // The screen is 720 high (the page's 620 and the margin's 100), so y 590 is 720 - 590 =
        // 130 from the top and 30 down the page.
        Assert.Contains("CallFromJS[down=20,30]", run.Log);
    }

    /// <summary>
    /// The lock is on here, as the scene is built without locker: false. The page moves itself to
    /// /b.html, and the view has to come back without any script line asking for it.
    /// </summary>
    [Fact]
    public void The_lock_undoes_pages_that_leave_the_first_and_history_steps_go_nowhere_at_the_ends()
    {
        // The mark in sessionStorage outlives the trip to /b.html, so /a.html leaves only on its
        // first load. Without it the page and the lock would send each other back and forth
        // without end.
        using var server = new PageServer()
            .Page("/a.html", "<html><body>A<script>onload=function(){ if (!sessionStorage.left) { sessionStorage.left = 1; setTimeout(function(){ " +
                "location.href = '/b.html'; }, 50); } };</script></body></html>")
            .Page("/b.html", "<html><body>B</body></html>");
        using var run = new WebRun("lock", One("s", WebScenes.Host("weblock", "SampleWebView", server.Base + "/a.html")), start: "weblock");
        // The first load of /a.html counts one and the return counts two, so a count of 2 means
        // the lock has done its work.
        run.Until(() => run.Log.Count(l => l == $"CallOnLoaded[{server.Base}/a.html]") == 2, "the way back to the first page");
        Assert.Contains($"CallOnLoaded[{server.Base}/b.html]", run.Log);
        // With the view back on its first page, a step back must change nothing. The 30 frames
        // give a wrong step time to show before the address is checked again.
        run.Run($"""
            expect @SampleWebView.webView.url == "{server.Base}/a.html"
            call @SampleWebView voltar
            frames 30
            expect @SampleWebView.webView.url == "{server.Base}/a.html"
            """);
        // Forward goes to the page the lock left, which the lock then undoes again.
        int before = run.Log.Count(l => l.StartsWith("CallOnLoaded["));
        // The count is taken before this call, since the wait below looks for two loads more than
        // that: /b.html by the step forward, then /a.html by the lock.
        run.Run("call @SampleWebView frente");
        run.Until(() => run.Log.Count(l => l.StartsWith("CallOnLoaded[")) >= before + 2, "forward and the lock's step back");
        run.Run($"""until @SampleWebView.webView.url == "{server.Base}/a.html" 10""");
    }

    [Fact]
    public void With_no_network_the_notice_shows_and_the_view_still_shows_the_page()
    {
        // The loopback server still answers while the run is told there is no network, so the
        // notice and the page can both be seen in one run.
        using var server = new PageServer().Page("/a.html", "<html><body>offline</body></html>");
        using var run = new WebRun("offline", One("s", WebScenes.Host("weboff", "SampleWebView", server.Base + "/a.html")), network: "none", start: "weboff");
        run.Run($"""
            until #offline.shown == true 60
            expect @SampleWebView.webView.visible == true
            expect #loading.shown == false
            """);
    }

    [Fact]
    public async Task A_page_that_never_finishes_holds_nothing_and_leaving_the_scene_closes_its_page()
    {
        using var server = new PageServer().Page("/ok.html", "<html><body>ok</body></html>");
        // A request for this path is recorded but its load never completes, which keeps the view
        // in its loading state.
        server.Hanging.Add("/never.html");
        var scenes = new Dictionary<string, string>
        {
            ["hang"] = WebScenes.Host("webhang", "SampleWebView", server.Base + "/never.html"),
            ["plain"] = "scene: plain\nelements:\n  - id: x\n    kind: label\n    text: \"plain\"\n",
        };
        using var run = new WebRun("hang", scenes, start: "webhang");
        // The frames are counted only after the request has arrived. Otherwise loading could be
        // true merely because nothing had been asked for yet.
        run.Until(() => server.Requests.Contains("/never.html"), "the request");
        run.Run("""
            frames 60
            expect @SampleWebView.webView.loading == true
            expect #loading.shown == true
            """);
        Assert.Equal(1, await run.Browser.PageCount());
        // Nothing closes the page explicitly: leaving the scene that owns the view has to be
        // enough.
        run.Session.Runtime.LoadScene("plain");
        run.Run("""
            frames 2
            scene
            """);
        // The browser closes the page in its own time, so the count is asked for up to 100 times,
        // 50 ms apart, which bounds the wait at about 5 s.
        for (int i = 0; i < 100 && await run.Browser.PageCount() > 0; i++) await Task.Delay(50);
        Assert.Equal(0, await run.Browser.PageCount());
        Assert.Contains(run.Log, l => l.StartsWith("web: closing page"));
    }

    [Fact]
    public void A_killed_browser_leaves_the_program_running_and_the_next_page_starts_a_new_one()
    {
        using var server = new PageServer()
            .Page("/notes.html", "<html><body>notes</body></html>")
            .Page("/maps.html", "<html><body>maps</body></html>");
        var scenes = One("s", WebScenes.Host("webkill", "weblinux", server.Base + "/notes.html"));
        // The weblinux view takes its addresses from settings: calling maps below has to lead to
        // the value of web.maps, on this server and not on a public one.
        var settings = new Dictionary<string, string> { ["web.notes"] = server.Base + "/notes.html", ["web.maps"] = server.Base + "/maps.html" };
        using var run = new WebRun("kill", scenes, settings, start: "webkill");
        run.Run($"""until @weblinux.webView.url == "{server.Base}/notes.html" 15""");
        int pid = run.Browser.BrowserProcessId ?? throw new Xunit.Sdk.XunitException("no browser process");
        // The process is ended from outside, so the program learns of it only by losing its
        // browser.
        Process.GetProcessById(pid).Kill();
        run.Until(() => run.Log.Any(l => l.StartsWith("web: the browser stopped")), "the log line of the stopped browser");
        run.Until(() => run.Log.Any(l => l.StartsWith("CallOnError[")), "the error callback");
        // Frames still run with the browser gone, which shows that the program did not go down
        // with it.
        run.Run("frames 10");
        // No browser is running at this point, so the wait covers the launch of a new one as well
        // as the load.
        run.Run($"""
            call @weblinux maps
            until @weblinux.webView.url == "{server.Base}/maps.html" 60
            expect @weblinux.Locker == true
            expect @weblinux.UrlInitial == "{server.Base}/maps.html"
            """);
        // One launch for the notes and one for the maps. A third would mean that the loss of the
        // browser or the new page started one too many.
        Assert.Equal(2, run.Browser.Launches);
    }

    [Fact]
    public void Killing_the_program_leaves_no_browser_behind()
    {
        Isolation.Require();
        using var server = new PageServer().Page("/a.html", "<html><body>a</body></html>");
        var dir = Repo.TempDir("web-orphan");
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "scenes", "s.yaml"), WebScenes.Host("weborphan", "SampleWebView", server.Base + "/a.html"));
        // The first line waits for the page. The second waits for an address that never comes,
        // which keeps the program running long enough to be killed from here.
        File.WriteAllText(Path.Combine(dir, "script.txt"),
            $"until @SampleWebView.webView.url == \"{server.Base}/a.html\" 60\nuntil @SampleWebView.Url == \"never\" 60\n");
        var program = Path.Combine(AppContext.BaseDirectory, "retrodesk.dll");
        // The shell has to stay out of it: redirected streams and the environment set below both
        // need UseShellExecute to be false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { program, "--headless", "--content", Repo.Content, "--extra-scenes", Path.Combine(dir, "scenes"),
                     "--scene", "weborphan", "--prefs", Path.Combine(dir, "prefs.sqlite"), "--script", Path.Combine(dir, "script.txt") })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        // The user's other folders, to see that nothing lands there even when the program is killed.
        var others = new[] { ("HOME", "home"), ("XDG_CONFIG_HOME", "config"), ("XDG_CACHE_HOME", "cache") };
        // The folders are created empty, so anything found in them at the end was put there by the
        // program or its browser.
        foreach (var (name, folder) in others) { psi.Environment[name] = Path.Combine(dir, folder); Directory.CreateDirectory(Path.Combine(dir, folder)); }
        using var p = Process.Start(psi)!;
        int? browser = null;
        var lines = new List<string>();
        var end = DateTime.UtcNow.AddSeconds(120);
        // Both facts are needed, in whichever order their lines come: the browser's process
        // number, and a finished load, so that the kill hits a browser in full use.
        while (browser == null || !lines.Any(l => l.StartsWith("CallOnLoaded[")))
        {
            Assert.True(DateTime.UtcNow < end, "the program did not load its page:\n" + string.Join("\n", lines));
            // The log comes on the error stream. A null line means that stream has closed, so
            // there is nothing more to wait for, and the check after the loop fails if no browser
            // was named.
            var line = p.StandardError.ReadLine();
            if (line == null) break;
            lines.Add(line);
            // A line holding "browser started (process 4242" gives 4242.
            var m = System.Text.RegularExpressions.Regex.Match(line, @"browser started \(process (\d+)");
            if (m.Success) browser = int.Parse(m.Groups[1].Value);
        }
        Assert.NotNull(browser);
        // The process has to exist before the kill, or its absence afterwards would prove nothing.
        Assert.True(Directory.Exists($"/proc/{browser}"));
        p.Kill();   // SIGKILL: the program gets no chance to close anything
        p.WaitForExit();
        // The browser goes a moment after the program, not in the same instant, so the check is
        // repeated for a while.
        Assert.True(Eventually.Holds(() => !Alive(browser.Value)), "the browser outlived the program");
        // None of its helpers (renderers, crash handlers) outlives it either.
        var profile = Host.Web.PipeTransport.RunningAsRoot ? "/var/tmp/retrodesk-browser-nobody" : Path.Combine(dir, "data", "retrodesk", "browser");
        // The log names only the main browser process, so the helpers are found by the profile
        // folder in their command lines. The search is made afresh on each try, and a zombie does
        // not count as left.
        Assert.True(Eventually.Holds(() => !Naming(profile).Any(Alive)),
            "browser processes left: " + string.Join(", ", Naming(profile).Where(Alive)));
        // Files and folders at any depth count, hidden ones included.
        foreach (var (_, folder) in others)
            Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(dir, folder), "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Lists the processes whose command line contains the folder. Entries of /proc that are not
    /// numbers, such as "self", become 0 and are dropped. A process may end between the listing and
    /// the read, or may not be readable; it then counts as no match.
    /// </summary>
    private static int[] Naming(string folder) => Directory.EnumerateDirectories("/proc")
        .Select(d => int.TryParse(Path.GetFileName(d), out var n) ? n : 0).Where(n => n > 0)
        .Where(n => { try { return File.ReadAllText($"/proc/{n}/cmdline").Contains(folder); } catch (Exception) { return false; } })
        .ToArray();

    /// <summary>
    /// A killed process keeps its /proc entry as a zombie until its parent collects it, so the
    /// existence of the entry is not enough and the state letter decides. An entry that is gone
    /// raises an IOException and means not alive.
    /// </summary>
    private static bool Alive(int pid)
    {
        try
        {
            // The name stands in parentheses and may itself hold spaces or a ")", so the state is
            // looked for after the last one. "812 (a) b) Z 1" leaves "Z 1", a zombie.
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return !stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z');
        }
        catch (IOException) { return false; }
    }

    [Fact]
    public void A_sign_in_kept_by_the_page_survives_a_restart_of_the_program()
    {
        // The old cookie is looked for before the new one is set, so the first run says "signed in
        // now" and a later one "still signed in". The max-age makes the cookie outlast the browser
        // session; without it the browser could drop it on closing. The page tries again every 20
        // ms until the bridge is there.
        using var server = new PageServer().Page("/in.html", """
            <html><body><script>
            onload = function () {
              var had = document.cookie.indexOf('signed=yes') >= 0;
              document.cookie = 'signed=yes; max-age=86400; path=/';
              (function say(t) { if (window.retrodesk) retrodesk.call(t); else setTimeout(function () { say(t); }, 20); })(had ? 'still signed in' : 'signed in now');
            };
            </script></body></html>
            """);
        var profile = Path.Combine(Repo.TempDir("web-profile"), "profile");
        var scenes = One("s", WebScenes.Host("websign", "SampleWebView", server.Base + "/in.html"));
        // The block ends the first run completely before the second opens the same profile, as two
        // programs at once could not share it.
        using (var first = new WebRun("sign1", scenes, start: "websign", profile: profile))
            first.Until(() => first.Log.Contains("CallFromJS[signed in now]"), "the first sign-in");
        using var second = new WebRun("sign2", scenes, start: "websign", profile: profile);
        second.Until(() => second.Log.Contains("CallFromJS[still signed in]"), "the kept sign-in");
    }

    [Fact]
    public void A_link_to_a_new_window_and_a_dialog_stay_in_the_view()
    {
        // The link fills 400 by 300 pixels from the page's corner, so the press below, at page
        // pixel (100, 120), falls well inside it.
        using var server = new PageServer()
            .Page("/a.html", "<html><body style='margin:0'><a href='/b.html' target='_blank' style='display:block;width:400px;height:300px'>new " +
                "window</a></body></html>")
            .Page("/b.html", "<html><body><script>onload=function(){ var r = confirm('really?'); alert('hi'); (function say(t) { if (window.retrodesk) " +
                "retrodesk.call(t); else setTimeout(function () { say(t); }, 20); })('after dialogs ' + r); };</script></body></html>");
        // The lock is off, since it would undo the move to /b.html that this test waits for.
        using var run = new WebRun("popup", One("s", WebScenes.Host("webpop", "SampleWebView", server.Base + "/a.html", locker: false)), start: "webpop");
        run.Run($"""
            until @SampleWebView.webView.url == "{server.Base}/a.html" 60
            pointer 100 500
            down
            up
            until @SampleWebView.webView.url == "{server.Base}/b.html" 60
            """);
        // The message is sent only after both dialogs have returned, so one left open would hold
        // it back. The false is the answer confirm got: the dialog was declined, not accepted.
        run.Until(() => run.Log.Contains("CallFromJS[after dialogs false]"), "the page going on past its dialogs");
    }

    [Fact]
    public void A_second_program_on_the_same_profile_still_shows_its_pages()
    {
        using var server = new PageServer().Page("/a.html", "<html><body>a</body></html>");
        var profile = Path.Combine(Repo.TempDir("web-busy"), "profile");
        var scenes = One("s", WebScenes.Host("webbusy", "SampleWebView", server.Base + "/a.html"));
        using var first = new WebRun("busy1", scenes, start: "webbusy", profile: profile);
        // The first page has to be up before the second run starts, so that the profile is
        // certainly in use by then.
        first.Run($"""until @SampleWebView.webView.url == "{server.Base}/a.html" 15""");
        // Declared outside the block, because the folder is checked again after the second run has
        // been disposed.
        string? spare;
        using (var second = new WebRun("busy2", scenes, start: "webbusy", profile: profile))
        {
            second.Run($"""until @SampleWebView.webView.url == "{server.Base}/a.html" 20""");
            Assert.Contains(second.Log, l => l.StartsWith("web: the browser profile") && l.Contains("is in use"));
            spare = second.Browser.SpareProfile;
            Assert.True(spare != null && Directory.Exists(spare), "no profile of the run's own");
        }
        // The run's own profile goes with the program.
        Assert.False(Directory.Exists(spare), $"{spare} was left behind");
    }

    [Fact]
    public void Addresses_of_other_schemes_are_refused_with_the_error_callback()
    {
        // No server is needed: the address has to be turned down before anything is loaded.
        using var run = new WebRun("refuse", One("s", WebScenes.Host("webrefuse", "SampleWebView", "file:///etc/passwd")), start: "webrefuse");
        run.Until(() => run.Log.Any(l => l.StartsWith("CallOnError[refused address: file:///etc/passwd")), "the refusal");
        Assert.DoesNotContain(run.Log, l => l.StartsWith("CallOnLoaded["));
    }

    /// <summary>A server on loopback that resets the first connection and serves a page on the next.</summary>
    private sealed class ResetOnce : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free one. Base can name it only once the listener has
        /// started, which the constructor sees to.
        /// </summary>
        private readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Connections;
        public string Base => $"http://127.0.0.1:{((System.Net.IPEndPoint)_listener.LocalEndpoint).Port}";

        public ResetOnce()
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (true)
                {
                    System.Net.Sockets.Socket s;
                    // Stopping the listener makes the pending accept throw, and that is how the
                    // loop ends.
                    try { s = await _listener.AcceptSocketAsync(); } catch (Exception) { return; }
                    // Lingering for zero seconds makes Close send a reset instead of an orderly
                    // end, so the browser sees a broken connection. The first connection counts 1
                    // and is reset; the second counts 2 and gets the page.
                    if (Interlocked.Increment(ref Connections) == 1) { s.LingerState = new System.Net.Sockets.LingerOption(true, 0); s.Close(); continue; }
                    // Answered on a task of its own, so a connection that sends nothing does not
                    // keep the next one from being accepted.
                    _ = Task.Run(async () =>
                    {
                        var buffer = new byte[4096];
                        try
                        {
                            // One read is enough, as the request is not looked at: whatever the
                            // path, the answer is the same page.
                            await s.ReceiveAsync(buffer);
                            var body = "<html><body>back again</body></html>";
                            // The text is plain ASCII, so its length in characters is also its
                            // length in bytes, as Content-Length requires.
                            await s.SendAsync(System.Text.Encoding.ASCII.GetBytes(
                                $"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}"));
                        }
                        catch (Exception) { }
                        s.Close();
                    });
                }
            });
        }

        public void Dispose() => _listener.Stop();
    }

    [Fact]
    public void A_refused_or_reset_page_says_what_happened_ends_loading_and_reload_brings_it()
    {
        // A port bound and not listening refuses every connection, and no other test can take it meanwhile.
        using var closed = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream,
            System.Net.Sockets.ProtocolType.Tcp);
        closed.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int port = ((System.Net.IPEndPoint)closed.LocalEndPoint!).Port;
        using var reset = new ResetOnce();
        using var run = new WebRun("fail", One("s", WebScenes.Host("webfail", "SampleWebView", $"http://127.0.0.1:{port}/a.html", locker: false)),
            start: "webfail");
        // In a raw string the \n stays two characters, so it is the script that reads them as a
        // line break.
        run.Run($$"""
            until @SampleWebView.webView.notice == "The page could not be loaded: the connection was refused.\nhttp://127.0.0.1:{{port}}/a.html" 60
            expect @SampleWebView.webView.loading == false
            """);
        // The error page counts as a load of its own, which is what ends the loading state after a
        // failure.
        run.Until(() => run.Log.Any(l => l.StartsWith("CallOnLoaded[")), "the error page");
        Assert.Single(run.Log, l => l.StartsWith("CallOnError["));
        // The load is posted to the runtime and not made from the test, and the script below waits
        // for its outcome. Elements without the component give null and are passed over.
        run.Session.Runtime.Post(()
            => run.Session.Runtime.Scene!.Elements().Select(e => e.GetComponent<SampleWebView>()).First(c => c != null)!.webView!.Load(reset.Base + "/b.html"));
        // The first connection is reset and gives the notice. The press, at page pixel (572, 372),
        // is the only act before the page arrives, so it has to hit the reload control; the next
        // connection is then served and the notice goes empty.
        run.Run($$"""
            until @SampleWebView.webView.notice == "The page could not be loaded: the connection was reset.\n{{reset.Base}}/b.html" 60
            expect @SampleWebView.webView.loading == false
            pointer 572 248
            down
            up
            until @SampleWebView.webView.url == "{{reset.Base}}/b.html" 60
            expect @SampleWebView.webView.notice == ""
            """);
    }

    [Fact]
    public void Keys_reach_the_page_as_typed_tab_moves_within_it_editing_keys_work_and_the_wheel_scrolls()
    {
        // Each field reports when it gets the focus, and its value on Enter, so the log tells
        // where the keys went. The body is 4000 pixels high to leave room to scroll, and told
        // keeps the scroll message to one.
        using var server = new PageServer().Page("/k.html", """
            <!doctype html><html><body style="margin:0;height:4000px">
            <input id="a" style="position:absolute;left:10px;top:10px;width:300px;height:40px">
            <input id="b" style="position:absolute;left:10px;top:80px;width:300px;height:40px">
            <script>
            function say(t){ if (window.retrodesk) retrodesk.call(t); else setTimeout(function(){ say(t); }, 20); }
            ['a','b'].forEach(function(id){ var e = document.getElementById(id);
              e.addEventListener('focus', function(){ say('focus=' + id); });
              e.addEventListener('keydown', function(ev){ if (ev.key === 'Enter') say(id + '=' + e.value); }); });
            var told = 0; addEventListener('scroll', function(){ if (!told && scrollY > 0) { told = 1; say('scrolled'); } });
            </script></body></html>
            """);
        using var run = new WebRun("keys", One("s", WebScenes.Host("webkeys", "SampleWebView", server.Base + "/k.html", locker: false)), start: "webkeys");
        // Screen y 590 is 30 down the page, inside the first field, which spans 10 to 50.
        run.Run($$"""
            until @SampleWebView.webView.url == "{{server.Base}}/k.html" 60
            pointer 100 590
            down
            up
            """);
        run.Until(() => run.Log.Contains("CallFromJS[focus=a]"), "the first field's focus");
        run.Run("""
            type "Grüße, 日本語 😀"
            key Tab
            """);
        run.Until(() => run.Log.Contains("CallFromJS[focus=b]"), "Tab moving to the second field inside the page");
        run.Run("key Shift+Tab");
        // The first focus line is still in the log, so the wait is for a second one; a mere search
        // for the text would succeed at once.
        run.Until(() => run.Log.Count(l => l == "CallFromJS[focus=a]") == 2, "Shift+Tab moving back");
        // The first field has the focus again here. Its text is selected and copied, Tab moves on,
        // and Enter makes the second field report what was pasted.
        run.Run("""
            key Ctrl+A
            key Ctrl+C
            key Tab
            key Ctrl+V
            key Enter
            """);
        run.Until(() => run.Log.Contains("CallFromJS[b=Grüße, 日本語 😀]"), "the text copied and pasted within the page");
        // Back in the first field, Enter shows that its text is still whole: copying did not
        // remove it and the shortcuts typed no letters into it.
        run.Run("key Shift+Tab\nkey Enter");
        run.Until(() => run.Log.Contains("CallFromJS[a=Grüße, 日本語 😀]"), "the text typed whole");
        run.Run("wheel -3");
        run.Until(() => run.Log.Contains("CallFromJS[scrolled]"), "the wheel scrolling the page");
    }

    [Fact]
    public void A_page_that_allocates_without_end_is_stopped_at_its_cap_and_says_so_while_the_desktop_goes_on()
    {
        // A round keeps 200 arrays of 100,000 numbers, 20 million entries, and the timer lets the
        // page handle other work between rounds.
        using var server = new PageServer().Page("/hog.html", """
            <html><body>hog<script>
            var kept = []; (function more(){ for (var i = 0; i < 200; i++) kept.push(new Array(100000).fill(i)); setTimeout(more, 0); })();
            </script></body></html>
            """);
        using var run = new WebRun("hog", One("s", WebScenes.Host("webhog", "SampleWebView", server.Base + "/hog.html", locker: false)),
            settings: new Dictionary<string, string> { ["web.pageMemoryMB"] = "64" }, start: "webhog");
        // A setting of 64 MB leads to a notice of 192 MB, three times as much.
        run.Run("""
            until @SampleWebView.webView.notice == "The page took more memory than it may (192 MB) and was stopped." 60
            frames 10
            """);
        // Only the page is stopped: its scene stays the active one and goes on drawing frames.
        Assert.Equal("webhog", run.Session.Runtime.ActiveSceneName);
    }

    [Fact]
    public void A_page_whose_buffers_grow_without_end_is_stopped_at_the_whole_page_cap_with_a_notice()
    {
        // Buffers lie outside what the script's own heap counts: the page as a whole is watched.
        using var server = new PageServer().Page("/buffers.html", """
            <html><body>buffers<script>
            var kept = []; (function more(){ kept.push(new Uint8Array(16 << 20).fill(7)); setTimeout(more, 5); })();
            </script></body></html>
            """);
        // The same setting as for the script's heap gives the same 192 MB here. At 16 MB a buffer,
        // that is reached after about twelve, filled with a value so that their memory is really
        // used.
        using var run = new WebRun("buffers", One("s", WebScenes.Host("webbuf", "SampleWebView", server.Base + "/buffers.html", locker: false)),
            settings: new Dictionary<string, string> { ["web.pageMemoryMB"] = "64" }, start: "webbuf");
        run.Run("""
            until @SampleWebView.webView.notice == "The page took more memory than it may (192 MB) and was stopped." 90
            frames 10
            """);
        Assert.Equal("webbuf", run.Session.Runtime.ActiveSceneName);
        // The log has to name a renderer process as the one stopped, which tells this end apart
        // from a loss of the whole browser.
        Assert.Contains(run.Log, l => l.StartsWith("web: a page's renderer (process ", StringComparison.Ordinal)
            && l.EndsWith("and was stopped", StringComparison.Ordinal));
        // The browser itself stays: the next page loads in it.
        Assert.NotNull(run.Browser.BrowserProcessId);
    }

    [Fact]
    public void Back_goes_back_one_page_at_a_time()
    {
        // Builds a page that moves on to the next one once, 50 ms after loading. The mark under
        // its own name keeps it still when Back returns to it; otherwise it would run forward
        // again at once.
        static string Onward(string name, string next) =>
            $"<html><body>{name}<script>onload=function(){{ if (!sessionStorage['{name}']) {{ sessionStorage['{name}'] = 1; setTimeout(function(){{ " +
                $"location.href = '/{next}.html'; }}, 50); }} }};</script></body></html>";
        using var server = new PageServer().Page("/a.html", Onward("a", "b")).Page("/b.html", Onward("b", "c")).Page("/c.html", "<html><body>c</body></html>");
        // The lock is off, as it would bring the view back from /b.html before the chain reached
        // its end.
        using var run = new WebRun("back", One("s", WebScenes.Host("webback", "SampleWebView", server.Base + "/a.html", locker: false)), start: "webback");
        // The pages build up the history a, b, c. One step back has to stop at b, and the 30
        // frames would show a second step on to a. The next step reaches a, and the step forward
        // returns to b.
        run.Run($$"""
            until @SampleWebView.webView.url == "{{server.Base}}/c.html" 60
            call @SampleWebView voltar
            until @SampleWebView.webView.url == "{{server.Base}}/b.html" 60
            frames 30
            expect @SampleWebView.webView.url == "{{server.Base}}/b.html"
            call @SampleWebView voltar
            until @SampleWebView.webView.url == "{{server.Base}}/a.html" 60
            call @SampleWebView frente
            until @SampleWebView.webView.url == "{{server.Base}}/b.html" 60
            """);
    }
}
