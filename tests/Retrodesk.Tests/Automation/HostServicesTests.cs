using System.Diagnostics;
using Retrodesk.Host.Platform;
using Retrodesk.State;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Automation;

/// <summary>
/// The services that reach outside the program, driven from headless scripts: downloads against a server on the
/// loopback address, the system browser, real-time sleeping and the screen roots.
/// </summary>
public class HostServicesTests
{
    /// <summary>
    /// Builds a fresh server per test, with one path for each kind of answer. The garbage bytes
    /// come from a formula and start 0, 221, 187, so they are the same in each run. The picture
    /// sizes separate two reasons for refusal: 9000x16 is only 144,000 pixels but has a long side,
    /// while 7000x7000 has shorter sides and 49 million pixels. The declared size is 41,943,040
    /// bytes and the streamed one 34,603,008. A path not listed, such as /missing.png, gives a 404.
    /// </summary>
    private static LoopbackServer Server() => new LoopbackServer()
        .Reply("/fast.png", LoopbackServer.Png(6, 4))
        .Reply("/slow.png", LoopbackServer.Png(8, 8), delay: TimeSpan.FromSeconds(0.4))
        .Reply("/garbage.png", Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 >> 3)).ToArray())
        .Reply("/empty.png", Array.Empty<byte>())
        .Reply("/wide.png", LoopbackServer.PngHeaderOnly(9000, 9000))
        .Reply("/many.png", LoopbackServer.PngHeaderOnly(7000, 7000))
        .Reply("/wide.gif", LoopbackServer.GifHeaderOnly(9000, 16), "image/gif")
        .Reply("/many.gif", LoopbackServer.GifHeaderOnly(7000, 7000), "image/gif")
        .Declare("/declared-huge.png", 40L << 20)
        .Stream("/streamed-huge.png", 33L << 20)
        .Never("/never.png");

    /// <summary>
    /// Each row pairs a path with a fragment of the reason. The fragment must appear both in the
    /// fetcher's error and in a log line that begins with "download" and the address, so a reason
    /// that reaches only one of the two fails the test.
    /// </summary>
    [Theory]
    [InlineData("/garbage.png", "not a picture")]
    [InlineData("/empty.png", "no bytes")]
    [InlineData("/wide.png", "9000x9000")]
    [InlineData("/many.png", "7000x7000")]
    [InlineData("/wide.gif", "9000x16")]
    [InlineData("/many.gif", "7000x7000")]
    [InlineData("/missing.png", "404")]
    [InlineData("/declared-huge.png", "bytes")]
    [InlineData("/streamed-huge.png", "bytes allowed")]
    public void A_download_that_yields_no_picture_says_why_and_puts_none_up(string path, string why)
    {
        // The server is declared before the host, so it is disposed after it and still stands
        // while the host shuts down.
        using var server = Server();
        using var host = new TestHost("host fetch");
        var url = server.Url(path);
        host.Run($"""
            call @fetcher fetch "{url}"
            until @fetcher.state == "no picture" 60
            expect #wall.picture == null
            """);
        var error = (string)host.Eval("@fetcher.error")!;
        Assert.Contains(why, error);
        Assert.Contains(host.LogLines, l => l.StartsWith($"download {url}", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void A_picture_arrives_decoded_and_the_last_download_to_finish_stays_shown()
    {
        using var server = Server();
        using var host = new TestHost("host fetch");
        // The later reply waits until the test lets it go: which download ends last does not hang on the machine's load.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The reply to /later.png is tied to release.Task. With RunContinuationsAsynchronously,
        // SetResult below does not run the server's waiting code on the test's own thread.
        server.Reply("/later.png", LoopbackServer.Png(8, 8), after: release.Task);
        var fast = server.Url("/fast.png");
        var later = server.Url("/later.png");
        // The finished counter gives the order: the first fast download makes it 1, the second
        // makes it 2 while the later one is still held. At 2 the wall must therefore still show
        // the fast picture, although the later one was asked for before it.
        host.Run($"""
            call @fetcher fetch "{fast}"
            until @fetcher.state == "picture" 60
            expect #wall.picture == "{fast}"
            expect @fetcher.error == ""
            call @fetcher fetch "{later}"
            call @fetcher fetch "{fast}"
            until @fetcher.finished == 2 60
            expect #wall.picture == "{fast}"
            """);
        release.SetResult();
        host.Run($"""
            until @fetcher.finished == 3 60
            expect #wall.picture == "{later}"
            """);
        // The fast picture is 6x4 and the later one 8x8, so the size proves that the decoded
        // picture was replaced and not just its address.
        var picture = ((Retrodesk.Engine.Element)host.Eval("#wall")!).Picture!;
        Assert.Equal((8, 8), (picture.Width, picture.Height));
    }

    [Fact]
    public async Task A_server_that_never_answers_holds_nothing_and_leaving_the_scene_drops_it()
    {
        using var server = Server();
        var never = server.Url("/never.png");
        // Frames go on while the download waits: were a frame to wait for the network, the long limit would run
        // out first and the state would no longer be "loading".
        using (var waiting = new TestHost("host fetch", downloadTimeout: TimeSpan.FromMinutes(10)))
            waiting.Run($"""
                call @fetcher fetch "{never}"
                frames 120
                expect @fetcher.state == "loading"
                """);
        // With a limit of one second the same request must now end by itself, and the error names
        // the limit that was set.
        using var host = new TestHost("host fetch", downloadTimeout: TimeSpan.FromSeconds(1));
        host.Run($"""
            call @fetcher fetch "{never}"
            until @fetcher.state == "no picture" 60
            """);
        Assert.Contains("no answer within 1 s", (string)host.Eval("@fetcher.error")!);

        // Leaving the scene while a download waits drops the connection.
        using var other = new LoopbackServer().Never("/never.png");
        using var leaving = new TestHost("host fetch");
        leaving.Run($"""
            call @fetcher fetch "{other.Url("/never.png")}"
            frames 5
            """);
        // Polling also steps the host one frame at a time, and the scene is left only after the
        // server has seen the request; otherwise there might be no connection to drop.
        Assert.True(await Eventually.HoldsAsync(() => { leaving.Frames(1); return !other.Requests.IsEmpty; }), "the request never reached the server");
        leaving.Runtime.LoadScene("nav A");
        leaving.Frames(2);
        Assert.Equal("nav A", leaving.Runtime.ActiveSceneName);
        // The host is still alive at this point, so a drop comes from the scene change and not
        // from disposal. The delay bounds the wait, and comparing the winning task tells a drop
        // from a timeout.
        var first = await Task.WhenAny(other.Dropped.Task, Task.Delay(TimeSpan.FromSeconds(Eventually.Limit)));
        Assert.True(first == other.Dropped.Task, "the connection was kept after the scene ended");
    }

    private sealed class Lines : Retrodesk.Platform.IDebugLog
    {
        /// <summary>
        /// A concurrent queue lets the downloader add lines from another thread while the test
        /// reads them.
        /// </summary>
        public readonly System.Collections.Concurrent.ConcurrentQueue<string> All = new();
        public void Log(string line) => All.Enqueue(line);
    }

    /// <summary>
    /// Disposing the downloader and running out of time both end a request early, and this test
    /// keeps them apart. The limit of 30 seconds is far off when Dispose is called, so the error
    /// must be "cancelled" and the log must hold no "no answer" line.
    /// </summary>
    [Fact]
    public async Task A_download_dropped_by_the_program_ending_is_cancelled_not_out_of_time()
    {
        using var server = new LoopbackServer().Never("/never.png");
        var log = new Lines();
        var downloader = new Retrodesk.Host.Platform.HttpDownloader(log, TimeSpan.FromSeconds(30));
        using var download = downloader.Get(server.Url("/never.png"));
        Assert.True(await Eventually.HoldsAsync(() => !server.Requests.IsEmpty), "the request never reached the server");
        downloader.Dispose();
        Assert.True(await Eventually.HoldsAsync(() => download.IsDone), "the dropped download never ended");
        Assert.Equal("cancelled", download.Error);
        Assert.DoesNotContain(log.All, l => l.Contains("no answer", StringComparison.Ordinal));
    }

    /// <summary>
    /// The frame counts are half a second at each rate: 0.5 x 60 = 30 and 0.5 x 30 = 15.
    /// </summary>
    [Theory]
    [InlineData(60, 30)]
    [InlineData(30, 15)]
    public void Sleep_runs_frames_in_real_time_and_downloads_go_on_meanwhile(double fps, int frames)
    {
        using var server = Server();
        using var host = new TestHost("host fetch", fps: fps);
        var before = host.Runtime.Frame;
        var clock = Stopwatch.StartNew();
        host.Run("sleep 0.5");
        // Only the lower bound is checked, because a busy machine may take longer; the number of
        // frames must still be exact.
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.5), $"slept {clock.Elapsed}");
        Assert.Equal(frames, host.Runtime.Frame - before);
        Assert.Equal(frames / fps, host.Session.FrameTime, 6);

        host.Run($"""
            call @fetcher fetch "{server.Url("/slow.png")}"
            expect @fetcher.state == "loading"
            """);
        // No frames run here but those of "sleep": the picture coming at all shows the download went on meanwhile.
        bool came = Enumerable.Range(0, 120).Any(_ => { host.Run("sleep 0.5"); return host.Eval("@fetcher.state") is "picture"; });
        // Any stops at the first sleep that ends with the picture there, so a good run is short; a
        // failing one sleeps 120 times half a second, about a minute.
        Assert.True(came, $"the download is still {host.Eval("@fetcher.state")}");
        var (status, _, stderr) = host.Script("sleep soon");
        Assert.Equal(2, status);
        Assert.Contains("line 1", stderr);
    }

    [Fact]
    public void The_browser_takes_only_http_and_https_addresses_and_a_script_reads_them_back()
    {
        using var host = new TestHost("host fetch");
        host.Run($"""
            expect browser.opened == []
            call @opener open "https://a.test/a page?q=1"
            call @opener open "file:///etc/passwd"
            call @opener open "javascript:alert(1)"
            call @opener open "--help"
            call @opener open "/relative/path"
            call @opener open ""
            call @opener open "HTTP://B.test"
            call @opener openSetting "social.follow"
            expect browser.opened == ["https://a.test/a%20page?q=1", "http://b.test/", "{SettingKeys.Default("social.follow")}"]
            """);
        Assert.Equal(5, host.LogLines.Count(l => l.StartsWith("browser: refusing", StringComparison.Ordinal)));
        var (status, _, stderr) = host.Script("get browser.closed");
        Assert.Equal(2, status);
        Assert.Contains("unknown root", stderr);
    }

    [Fact]
    public void The_window_browser_hands_the_address_to_xdg_open_as_one_argument()
    {
        var dir = Repo.TempDir("browser");
        var record = Path.Combine(dir, "args");
        var tool = Path.Combine(dir, "xdg-open");
        File.WriteAllText(tool, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\necho \"$#\" > '{record}.count'\n");
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var log = new DebugLog(null, null, false);
        var browser = new SystemBrowser(log, launch: true, program: tool);
        // The address carries a space, a semicolon, a command substitution and backticks. If a
        // shell read it, it would be split or run; here it must arrive as one argument, with only
        // the space and the backticks escaped.
        browser.Open("https://a.test/x y;$(touch /tmp/no)&b=`id`");
        browser.Open("mailto:someone@a.test");
        Assert.True(Eventually.Holds(() => File.Exists(record + ".count")), "xdg-open was not started");
        Assert.Equal("1", File.ReadAllText(record + ".count").Trim());
        Assert.Equal("https://a.test/x%20y;$(touch%20/tmp/no)&b=%60id%60", File.ReadAllText(record).Trim());
        Assert.Single(browser.Opened);
        Assert.Contains(log.Lines, l => l.Contains("refusing to open \"mailto:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_program_run_headless_puts_a_served_picture_on_the_remote_wallpaper_and_records_the_browser()
    {
        using var server = Server();
        var dir = Repo.TempDir("headless-net");
        var settings = Path.Combine(dir, "settings.yaml");
        // Four wallpaper addresses give four outcomes: a picture at once, bytes that are no
        // picture, a picture after a delay, and no answer.
        File.WriteAllText(settings, $"""
            wallpaper.remote: "{server.Url("/fast.png")}"
            wallpaper.remote.1: "{server.Url("/garbage.png")}"
            wallpaper.remote.2: "{server.Url("/slow.png")}"
            wallpaper.remote.3: "{server.Url("/never.png")}"
            social.follow: "{server.Url("/follow")}"
            """);
        var script = Path.Combine(dir, "script.txt");
        // The tint tells the states apart: red while a download is under way, white once it has
        // ended, whether with a picture or with the "no-picture" one. The fourth download is still
        // waiting when the click leaves the scene, so the run must also end properly with a
        // request open. The "scene" command prints the only line expected on standard output.
        File.WriteAllText(script, $"""
            until #surface.picture == "{server.Url("/fast.png")}" 60
            expect #surface.tint == [1, 1, 1, 1]
            call @Loadwall set1
            until #surface.tint == [1, 1, 1, 1] 60
            expect #surface.picture == "wallpapers/no-picture"
            call @Loadwall set2
            expect #surface.tint == [1, 0, 0, 1]
            until #surface.picture == "{server.Url("/slow.png")}" 60
            call @Loadwall set3
            frames 30
            expect #surface.tint == [1, 0, 0, 1]
            click #away
            scene
            call @followsocial follow
            expect browser.opened == ["{server.Url("/follow")}"]
            """);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "retrodesk.dll"), "--headless", "--content", Repo.Content,
                     "--extra-scenes", Repo.FixtureScenes, "--prefs", Path.Combine(dir, "prefs.sqlite"), "--settings", settings,
                     "--scene", "shell test remote", "--script", script })
            psi.ArgumentList.Add(a);
        // State files go to the test's folder, as do the preferences above, so a run neither reads
        // nor changes those of the user.
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        using var p = Process.Start(psi)!;
        // Both streams are read from the start; if the test waited for the exit first, a full pipe
        // would block the program and neither side would go on.
        var stdoutTask = p.StandardOutput.ReadToEndAsync();
        var stderrTask = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the headless program did not finish within 3 minutes");
        }
        var (stdout, stderr) = (await stdoutTask, await stderrTask);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stdout}\n{stderr}");
        Assert.Equal("\"shell test widgets\"", stdout.Trim());
        Assert.Contains("no picture: not a picture in a known format", stderr);
    }

    [Fact]
    public void The_window_shows_each_downloaded_picture_however_many_come()
    {
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        uint[] colours = { 0xFFC83228, 0xFF28C832, 0xFF3228C8, 0xFFC8C828, 0xFF28C8C8, 0xFFC828C8, 0xFF808080, 0xFFE08020, 0xFF20A0E0 };
        // Cycle answers successive requests for one address with successive colours, so the same
        // address brings a different picture each time.
        using var server = new LoopbackServer().Cycle("/next.png", colours.Select(c => LoopbackServer.Png(64, 48, c)).ToArray());
        var dir = Repo.TempDir("window-net");
        var settings = Path.Combine(dir, "settings.yaml");
        File.WriteAllText(settings, $"wallpaper.remote: \"{server.Url("/next.png")}\"\nwallpaper.remote.1: \"{server.Url("/next.png")}\"\n");
        var shots = WindowRun.ScreenshotDir("downloads");
        var script = new System.Text.StringBuilder("until #surface.tint == [1, 1, 1, 1] 60\n");
        // The loop starts at 1 because the scene loads the first picture itself. With nine colours
        // that makes eight calls and nine requests, the number checked below; a picture reused
        // from an earlier download would leave the count short.
        for (int i = 1; i < colours.Length; i++)
            script.Append("call @Loadwall set1\nuntil #surface.tint == [1, 1, 1, 1] 60\nframes 2\n");
        script.Append($"screenshot \"{shots}/last.png\"\n");
        var (status, stdout, stderr) = WindowRun.Script(script.ToString(), "--scene", "shell test remote", "--settings", settings);
        Assert.True(status == 0, stdout + stderr);
        Assert.Equal(colours.Length, server.Requests.Count);
        using var shot = SkiaSharp.SKBitmap.Decode(Path.Combine(shots, "last.png"));
        // The pixel is the middle of a 1280x720 screen, and the last colour has to be there. The
        // three channel differences together must stay below 12, which allows for small rounding
        // in drawing but not for another colour of the list.
        var seen = shot.GetPixel(640, 360);
        var want = new SkiaSharp.SKColor(colours[^1]);
        Assert.True(Math.Abs(seen.Red - want.Red) + Math.Abs(seen.Green - want.Green) + Math.Abs(seen.Blue - want.Blue) < 12,
            $"the surface shows {seen}, not {want}");
    }

    /// <summary>
    /// The two scenes give the same pair of numbers in opposite order, 1280x720 and 720x1280, so
    /// size and orientation must change together.
    /// </summary>
    [Fact]
    public void Screen_roots_follow_the_orientation()
    {
        using var host = new TestHost("host fetch");
        host.Run("""
            expect screen.orientation == "landscape"
            expect screen.size == [1280, 720]
            """);
        using var portrait = new TestHost("nav portrait");
        portrait.Run("""
            frames 1
            expect screen.orientation == "portrait"
            expect screen.size == [720, 1280]
            """);
    }
}
