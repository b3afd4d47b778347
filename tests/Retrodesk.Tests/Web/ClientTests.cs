/*
 * Tests the browser client's side of the DevTools protocol with no browser: a RecordedBrowser
 * supplies the view, and its pipe records the commands sent and plays back answers and events.
 * What the view reports to its host is queued and reaches b.Calls when b.Main.Run() is called, so
 * tests play events first and run the queue after. Notices and screencast frames are read from the
 * view directly. Time stands still unless a test moves b.Now, which makes the per-second limits
 * exact.
 */
using System.Text;
using System.Text.Json;
using Retrodesk.Host.Web;
using SkiaSharp;

using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Web;

/// <summary>The browser client against a recorded pipe: what it sends, what it makes of what comes back. No browser.</summary>
public class ClientTests
{
    private const string Url = "http://127.0.0.1:9/a.html";

    /// <summary>
    /// Plays the events of one completed load of the top frame, T1, in order: navigation started,
    /// navigated, load fired. It sends no command, so a test that expects a Page.navigate calls
    /// view.Load itself. The second string has three dollar signs because its JSON ends in two
    /// closing braces, which a two-dollar string would read as its own.
    /// </summary>
    private static void Loads(RecordedPipe pipe, string url)
    {
        pipe.Event("Page.frameStartedNavigating", $$"""{"frameId":"T1","url":"{{url}}"}""");
        pipe.Event("Page.frameNavigated", $$$"""{"frame":{"id":"T1","url":"{{{url}}}"}}""");
        pipe.Event("Page.loadEventFired", """{"timestamp":1}""");
    }

    [Fact]
    public void A_load_goes_to_the_page_s_session_and_its_events_come_back_once_each_on_the_main_thread()
    {
        using var b = new RecordedBrowser();
        var view = b.Open();
        view.Load(Url);
        // Single also proves that one Load sends exactly one navigate command.
        var navigate = b.Pipe.Commands("Page.navigate").Single();
        Assert.Equal(Url, navigate.GetProperty("params").GetProperty("url").GetString());
        // The sessionId beside params, not inside it, addresses the command to the page's own
        // session.
        Assert.Equal("S1", navigate.GetProperty("sessionId").GetString());
        Assert.True(view.Loading);
        Loads(b.Pipe, Url);
        // A frame's own page and another session's events are not this view's.
        b.Pipe.Event("Page.frameNavigated", """{"frame":{"id":"F2","parentId":"T1","url":"http://127.0.0.1:9/ad.html"}}""");
        b.Pipe.Event("Page.loadEventFired", "{}", session: "S2");
        // Nothing may reach the host before the main queue runs, even though the load events have
        // already arrived.
        Assert.Empty(b.Calls);
        b.Main.Run();
        // The whole list is compared, so a repeated event, or one from the child frame or session
        // S2, would fail here.
        Assert.Equal(new[] { $"started {Url}", $"loaded {Url}" }, b.Calls);
        Assert.Equal(Url, view.Url);
        Assert.False(view.Loading);
        // Only the binding named retrodeskNative carries messages. The call from "other" comes
        // second, so the last entry would change if it were let through.
        b.Pipe.Event("Runtime.bindingCalled", """{"name":"retrodeskNative","payload":"ua=x"}""");
        b.Pipe.Event("Runtime.bindingCalled", """{"name":"other","payload":"no"}""");
        b.Main.Run();
        Assert.Equal($"message ua=x", b.Calls.Last());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_load_reports_its_error_once_whichever_comes_first_its_answer_or_its_error_page(bool answerFirst)
    {
        using var b = new RecordedBrowser();
        // Holds back the answer to the navigation, so the test decides whether it comes before or
        // after the error page.
        b.Pipe.Hold("Page.navigate");
        var view = b.Open();
        view.Load(Url);
        void Answer() => b.Pipe.Answer("Page.navigate", """{"frameId":"T1","errorText":"net::ERR_CONNECTION_REFUSED"}""");
        // The browser's error page loads like any other, under its own chrome-error address, with
        // the requested one in unreachableUrl. Both it and the answer tell of the same failure,
        // and the host must hear of it once.
        void ErrorPage()
        {
            b.Pipe.Event("Page.frameNavigated", $$$"""{"frame":{"id":"T1","url":"chrome-error://chromewebdata/","unreachableUrl":"{{{Url}}}"}}""");
            b.Pipe.Event("Page.loadEventFired", "{}");
        }
        if (answerFirst) { Answer(); ErrorPage(); }
        else { ErrorPage(); Answer(); }
        // The queue is run on every try, because calls that arrive between tries would otherwise
        // stay in it.
        Assert.True(Eventually.Holds(() => { b.Main.Run(); return b.Calls.Any(c => c.StartsWith("loaded")) && b.Calls.Any(c => c.StartsWith("error")); }),
            string.Join("\n", b.Calls));
        // Runs the queue once more, so a second error queued late is counted too.
        b.Main.Run();
        Assert.Single(b.Calls, c => c.StartsWith("error"));
        Assert.False(view.Loading);
    }

    [Fact]
    public void The_screencast_is_asked_at_the_size_the_view_has_on_screen_and_follows_it()
    {
        using var b = new RecordedBrowser();
        var view = b.Open();
        // Placing a hidden view starts no cast. Becoming visible starts one at 640 by 360, and the
        // move to 800 by 450 while visible starts another, which gives the two casts expected
        // below.
        view.Place(640, 360);
        view.Visible = true;
        view.Place(800, 450);
        view.Visible = false;
        var casts = b.Pipe.Commands("Page.startScreencast").Select(c => (c.GetProperty("params").GetProperty("maxWidth").GetInt32(),
            c.GetProperty("params").GetProperty("maxHeight").GetInt32())).ToArray();
        Assert.Equal(new[] { (640, 360), (800, 450) }, casts);
        var metrics = b.Pipe.Commands("Emulation.setDeviceMetricsOverride").Select(c => c.GetProperty("params").GetProperty("width").GetInt32()).ToArray();
        // The page's own width follows the view as well; the leading 1280 is sent before any of
        // the Place calls.
        Assert.Equal(new[] { 1280, 640, 800 }, metrics);
        Assert.Equal("Page.stopScreencast", b.Pipe.Methods.Last());
    }

    [Fact]
    public void A_frame_of_the_view_s_size_is_drawn_pixel_for_pixel_and_one_of_another_size_filtered()
    {
        using var b = new RecordedBrowser();
        var view = b.Open();
        view.Place(640, 360);
        view.Visible = true;
        // Looked up anew at each use, so every check also proves that the view still has a single
        // upload target and did not make another for the new size.
        var upload = () => b.Uploads.Single();
        b.Pipe.Play(Frame(new SKColor(0, 90, 0), ack: 1, width: 640, height: 360));
        view.TakeFrame();
        Assert.False(upload().Scaled);
        // Shrunk before the browser casts at the new size: the frames in flight are drawn smaller.
        view.Place(320, 180);
        // A 640 by 360 frame in a view that is now 320 by 180 has to be scaled. When a frame of
        // 320 by 180 arrives, drawing pixel for pixel resumes.
        b.Pipe.Play(Frame(new SKColor(0, 90, 0), ack: 2, width: 640, height: 360));
        view.TakeFrame();
        Assert.True(upload().Scaled);
        b.Pipe.Play(Frame(new SKColor(0, 90, 0), ack: 3, width: 320, height: 180));
        view.TakeFrame();
        Assert.False(upload().Scaled);
        Assert.Equal(3, upload().Uploads);
    }

    [Fact]
    public void Headless_views_ask_for_no_screencast()
    {
        // With draws off, even a visible view must not ask for frames, since nothing would show
        // them.
        using var b = new RecordedBrowser(draws: false);
        var view = b.Open();
        view.Visible = true;
        Assert.DoesNotContain("Page.startScreencast", b.Pipe.Methods);
    }

    /// <summary>A screencast frame as the browser writes it: a JPEG of one colour.</summary>
    private static byte[] Frame(SKColor colour, int ack, int width = 1280, int height = 720)
    {
        // JPEG is lossy, so tests that read a pixel back compare it within a margin and not for
        // equality.
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(colour);
        using var jpeg = bitmap.Encode(SKEncodedImageFormat.Jpeg, 85);
        var data = Convert.ToBase64String(jpeg.ToArray());
        var metadata = $$"""{"offsetTop":0,"pageScaleFactor":1,"deviceWidth":{{width}},"deviceHeight":{{height}},"timestamp":1.5}""";
        // Two different numbers share the name sessionId: the one inside params identifies the
        // frame and must be returned in its acknowledgement, the outer "S1" is the page's session.
        return Encoding.UTF8.GetBytes(
            $$"""{"method":"Page.screencastFrame","params":{"data":"{{data}}","metadata":{{metadata}},"sessionId":{{ack}} },"sessionId":"S1"}""");
    }

    [Fact]
    public void Each_frame_is_acknowledged_at_once_and_uploaded_once_when_taken_never_when_read()
    {
        using var b = new RecordedBrowser();
        var view = b.Open();
        view.Visible = true;
        // Makes the pipe keep the acknowledgement, so its content can be parsed below.
        b.Pipe.KeepAcks = true;
        b.Pipe.Play(Frame(new SKColor(200, 0, 0), ack: 7));
        var ack = JsonDocument.Parse(b.Pipe.LastAck!).RootElement;
        Assert.Equal(7, ack.GetProperty("params").GetProperty("sessionId").GetInt32());
        Assert.Equal("S1", ack.GetProperty("sessionId").GetString());
        b.Pipe.Play(Frame(new SKColor(0, 0, 200), ack: 8));
        // Both frames are acknowledged although none has been taken. The browser holds back
        // further screencast frames while earlier ones are unacknowledged, so waiting for the
        // window would slow the cast.
        Assert.Equal(2, b.Pipe.Acks);
        var upload = b.Uploads.Single();
        // Reading the frame uploads nothing.
        Assert.Null(view.Frame);
        Assert.Equal(0, upload.Uploads);
        view.TakeFrame();
        Assert.Same(upload, view.Frame);
        _ = view.Frame;
        Assert.Equal(1, upload.Uploads);
        // The frame that came while the first waited is the next one shown; then nothing more is.
        view.TakeFrame();
        view.TakeFrame();
        Assert.Equal(2, upload.Uploads);
        Assert.Equal((1280, 720), upload.Size);
        // Blue within JPEG's error: the second frame is on screen, not the red first one.
        Assert.True(upload.FirstPixel.B > 150 && upload.FirstPixel.R < 50, upload.FirstPixel.ToString());
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1, 1 })]
    [InlineData(new[] { 3, 0, 5, 2, 0, 0, 4 })]
    [InlineData(new[] { 8 })]
    public void A_page_faster_than_the_window_costs_one_decode_per_frame_shown_and_its_newest_frame_shows(int[] sentBetweenTakes)
    {
        // Each number is how many frames arrive before the next take. With 3, 0, 5, 2, 0, 0, 4
        // there are 14 frames, the last with red 15 × 14 = 210. Red is a byte, so a row may send
        // at most 17 frames in total.
        using var b = new RecordedBrowser();
        var view = b.Open();
        view.Visible = true;
        // Each frame a colour of its own: red counts the frames sent.
        byte[] Numbered(int n) => Frame(new SKColor((byte)(15 * n), 0, 100), ack: n);
        int sent = 0;
        foreach (int burst in sentBetweenTakes)
        {
            for (int i = 0; i < burst; i++) b.Pipe.Play(Numbered(++sent));
            view.TakeFrame();
            // No frame is decoded that the window will not show: the one decoded and waiting aside.
            Assert.InRange(view.Decoder.Serial, 0, b.Uploads.Single().Uploads + 1);
        }
        // Two takes after the last burst: one may show the frame already decoded and waiting, the
        // other the newest one behind it.
        view.TakeFrame();
        view.TakeFrame();
        var upload = b.Uploads.Single();
        Assert.Equal(sent, b.Pipe.Acks);
        // With nothing left waiting, decodes and uploads must be equal: the skipped frames were
        // acknowledged but never decoded.
        Assert.Equal(upload.Uploads, view.Decoder.Serial);
        // Neighbouring frames are 15 apart in red, so a margin of 6 absorbs the JPEG error without
        // accepting the frame before.
        Assert.InRange(upload.FirstPixel.R, 15 * sent - 6, 15 * sent + 6);
    }

    [Fact]
    public void A_web_frame_allocates_nothing_of_its_size_from_the_pipe_to_the_upload()
    {
        using var b = new RecordedBrowser();
        var view = b.Open();
        view.Visible = true;
        // Both frames are encoded before measuring, so their own large arrays are not counted.
        // They alternate so that consecutive frames differ.
        var frames = new[] { Frame(new SKColor(10, 20, 30), 1), Frame(new SKColor(30, 20, 10), 2) };
        // The first frames make the buffers that every later one reuses.
        for (int i = 0; i < 4; i++) { b.Pipe.Play(frames[i % 2]); view.TakeFrame(); }
        const int n = 20;
        var each = new long[n];
        long total = 0;
        for (int i = 0; i < n; i++)
        {
            // Counts the allocations of this thread alone, which keeps tests running on other
            // threads out of the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            b.Pipe.Play(frames[i % 2]);
            view.TakeFrame();
            each[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            total += each[i];
        }
        // Four warm-up frames and 20 measured ones make 24 uploads, which proves that no measured
        // round was cheap because its frame was skipped.
        Assert.Equal(4 + n, b.Uploads.Single().Uploads);
        // A frame is 3.7 MB of pixels and 60 KB of base64 here. What remains is the decoder library's own handles
        // (a couple of hundred bytes); its table of handles, shared with every other test, may grow during one.
        Array.Sort(each);
        // After sorting, each[10] is the middle of the 20 values, so a single round with a rare
        // larger allocation does not decide the result.
        Assert.True(each[n / 2] < 1024, $"{each[n / 2]} bytes allocated by the median frame");
        // The limit is 368,640 bytes, a tenth of one 1280 by 720 frame at four bytes a pixel, for
        // all 20 frames together. One pixel buffer made per frame would exceed it at once.
        Assert.True(total < 1280 * 720 * 4 / 10, $"{total} bytes allocated by {n} frames");
        Assert.True(view.Decoder.BuffersMade <= 3, $"{view.Decoder.BuffersMade} pixel buffers made");
    }

    [Fact]
    public void A_page_that_floods_the_bridge_is_heard_fifty_times_a_second_and_the_rest_is_counted_once()
    {
        using var b = new RecordedBrowser();
        var view = b.Open();
        view.Load(Url);
        Loads(b.Pipe, Url);
        // The clock does not move during the loop, so all 120 calls fall in one second: m0 to m49
        // are heard and the other 70 are dropped.
        for (int i = 0; i < 120; i++) b.Pipe.Event("Runtime.bindingCalled", $$"""{"name":"retrodeskNative","payload":"m{{i}}"}""");
        // At 70,000 characters this is over the limit of 65,536. It is counted in a log line of
        // its own and does not raise the 70.
        b.Pipe.Event("Runtime.bindingCalled", $$"""{"name":"retrodeskNative","payload":"{{new string('x', 70_000)}}"}""");
        // Moves the clock a full second on, so the next message meets a fresh allowance.
        b.Now += 1000;
        b.Pipe.Event("Runtime.bindingCalled", """{"name":"retrodeskNative","payload":"next second"}""");
        b.Main.Run();
        var heard = b.Calls.Where(c => c.StartsWith("message ")).ToArray();
        Assert.Equal(Enumerable.Range(0, 50).Select(i => $"message m{i}").Append("message next second"), heard);
        Assert.Equal(new[]
        {
            "web: a page called the bridge more than 50 times in a second; 70 calls dropped",
            "web: 1 bridge calls longer than 65536 characters dropped",
        }, b.Log.Lines.Where(l => l.Contains("bridge")));
    }

    /// <summary>
    /// Known error codes get a sentence of their own; the last row shows the fallback, which puts
    /// the code itself in parentheses.
    /// </summary>
    [Theory]
    [InlineData("net::ERR_CONNECTION_REFUSED", "The page could not be loaded: the connection was refused.")]
    [InlineData("net::ERR_CONNECTION_RESET", "The page could not be loaded: the connection was reset.")]
    [InlineData("net::ERR_NAME_NOT_RESOLVED", "The page could not be loaded: its address was not found.")]
    [InlineData("net::ERR_CONNECTION_TIMED_OUT", "The page could not be loaded: it took too long to answer.")]
    [InlineData("net::ERR_BLOCKED_BY_CLIENT", "The page could not be loaded (net::ERR_BLOCKED_BY_CLIENT).")]
    public void A_failed_load_shows_what_happened_with_reload_and_back_and_reload_asks_again(string error, string notice)
    {
        using var b = new RecordedBrowser();
        // Reply sets the answer for the navigations that follow, so it has to be in place before
        // Load and is replaced before Reload.
        b.Pipe.Reply("Page.navigate", $$"""{"frameId":"T1","errorText":"{{error}}"}""");
        var view = b.Open();
        view.Load(Url);
        // The main queue is not run here: the notice appears on the view without waiting for the
        // host to be told.
        Assert.True(Eventually.Holds(() => view.Notice.Length > 0));
        Assert.Equal($"{notice}\n{Url}", view.Notice);
        Assert.True(view.NoticeOffersActions);
        // No page has shown yet, so its host has not shown the view: the notice shows all the same.
        Assert.False(view.Visible);
        Assert.True(view.NoticeShown);
        Assert.False(view.Loading);
        b.Pipe.Reply("Page.navigate", """{"frameId":"T1"}""");
        view.Reload();
        // Reload clears the notice at once, without waiting for the new load to finish.
        Assert.Equal("", view.Notice);
        Assert.Equal(new[] { Url, Url }, b.Pipe.Commands("Page.navigate").Select(c => c.GetProperty("params").GetProperty("url").GetString()));
    }

    [Fact]
    public void A_load_that_another_replaced_shows_no_notice()
    {
        using var b = new RecordedBrowser();
        // ERR_ABORTED is what the browser answers when a navigation was given up for another. The
        // host still hears of the error, but the user is shown nothing, since the newer load is
        // what counts.
        b.Pipe.Reply("Page.navigate", """{"frameId":"T1","errorText":"net::ERR_ABORTED"}""");
        var view = b.Open();
        view.Load(Url);
        Assert.True(Eventually.Holds(() => { b.Main.Run(); return b.Calls.Any(c => c.StartsWith("error")); }));
        Assert.Equal("", view.Notice);
    }

    [Fact]
    public void A_crashed_page_says_so_and_offers_to_load_it_again()
    {
        using var b = new RecordedBrowser();
        var view = b.Open();
        view.Load(Url);
        Loads(b.Pipe, Url);
        b.Main.Run();
        b.Pipe.Event("Inspector.targetCrashed", "{}");
        // Read straight after the event, with no run of the main queue in between.
        Assert.Equal("The page stopped working (its renderer crashed).", view.Notice);
        Assert.True(view.NoticeOffersActions);
        view.Reload();
        // A crashed page is loaded again by a new navigate command, the second after the one from
        // Load.
        Assert.Equal(2, b.Pipe.Commands("Page.navigate").Length);
    }

    [Fact]
    public void A_page_that_opens_dialogs_without_end_is_answered_then_stopped_with_a_notice()
    {
        using var b = new RecordedBrowser();
        var view = b.Open();
        view.Load(Url);
        Loads(b.Pipe, Url);
        b.Main.Run();
        // Fills the second's allowance exactly. Each of these dialogs is accepted and no notice
        // appears yet; the clock stands still, so the next one is over the limit.
        for (int i = 0; i < ChromiumWebView.DialogsPerSecond; i++) b.Pipe.Event("Page.javascriptDialogOpening", """{"type":"alert","message":"again"}""");
        Assert.Equal("", view.Notice);
        b.Pipe.Event("Page.javascriptDialogOpening", """{"type":"confirm","message":"again"}""");
        var answers = b.Pipe.Commands("Page.handleJavaScriptDialog").Select(c => c.GetProperty("params").GetProperty("accept").GetBoolean()).ToArray();
        // The dialog over the limit is answered too, but with a refusal, and the page is then
        // replaced by about:blank. An open dialog blocks its page, so none may be left without an
        // answer.
        Assert.Equal(Enumerable.Repeat(true, ChromiumWebView.DialogsPerSecond).Append(false), answers);
        Assert.Equal("about:blank", b.Pipe.Commands("Page.navigate").Last().GetProperty("params").GetProperty("url").GetString());
        // Taken before the blank page's load events, so any report of that page to the host would
        // raise the count.
        int before = b.Calls.Count;
        Loads(b.Pipe, "about:blank");
        b.Main.Run();
        Assert.Equal("The page kept opening dialogs and was stopped.", view.Notice);
        // The blank page in its place reaches no host (a locked host would go back to the page).
        Assert.Equal(before, b.Calls.Count);
        view.Reload();
        // Reload returns to the address the user asked for, although the view was last sent to
        // about:blank.
        Assert.Equal(Url, b.Pipe.Commands("Page.navigate").Last().GetProperty("params").GetProperty("url").GetString());
    }
}
