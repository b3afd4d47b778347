using System.Text;
using Retrodesk.Host.Web;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Web;

/// <summary>
/// A link that downloads, against pages served on the loopback address: the file lands in the user's Downloads
/// folder under the page's name for it, made a plain name and a new one, never outside it; one past the size cap is
/// not kept; the view says how each went, and nothing stays loading.
/// </summary>
public class DownloadTests
{
    private static Dictionary<string, string> One(string name, string yaml) => new() { [name] = yaml };

    [Fact]
    public void Downloads_land_in_the_Downloads_folder_under_a_safe_new_name_and_the_view_says_so()
    {
        var body = Encoding.UTF8.GetBytes("downloaded words\n");
        using var server = new PageServer()
            .Page("/links.html", """
                <html><body style="margin:0">
                <a href="/notes.txt" style="display:block;height:100px">notes</a>
                <a href="/notes.txt" style="display:block;height:100px">notes again</a>
                <a href="/climb.txt" style="display:block;height:100px">climb</a>
                <a href="/big.bin" style="display:block;height:100px">big</a>
                </body></html>
                """)
            .File("/notes.txt", body, "attachment; filename=\"notes.txt\"")
            .File("/climb.txt", body, "attachment; filename=\"../../../outside.txt\"")
            .File("/big.bin", new byte[3 * 1024 * 1024], "attachment; filename=\"big.bin\"");
        using var run = new WebRun("downloads", One("s", WebScenes.Host("webdl", "SampleWebView", server.Base + "/links.html", locker: false)),
            start: "webdl");
        run.Browser.DownloadMaxBytes = 1024 * 1024;
        var downloads = Path.Combine(run.Dir, "files", "Downloads");
        run.Run("until @SampleWebView.webView.url == \"" + server.Base + "/links.html\" 60\nuntil @SampleWebView.webView.visible == true 30");
        // The page lies below the host's strip of 100 pixels at the top; link i is the i-th band of 100 pixels in it.
        void Press(int i) => run.Run($"pointer 200 {720 - 100 - 50 - 100 * i}\nframes 1\ndown\nframes 1\nup\nframes 1");
        foreach (var (i, file, note) in new[]
                 {
                     (0, "notes.txt", "notes.txt was saved in Downloads."),
                     (1, "notes (2).txt", "notes (2).txt was saved in Downloads."),
                     (2, "_.._.._outside.txt", "_.._.._outside.txt was saved in Downloads."),
                 })
        {
            Press(i);
            run.Until(() => File.Exists(Path.Combine(downloads, file)), $"{file} in Downloads", 60);
            run.Run($"until @SampleWebView.webView.note == \"{note}\" 30\nexpect @SampleWebView.webView.loading == false");
            Assert.Equal(body, File.ReadAllBytes(Path.Combine(downloads, file)));
        }
        // Nothing climbed out of the user's folder.
        Assert.False(File.Exists(Path.Combine(run.Dir, "outside.txt")));
        Assert.False(File.Exists(Path.Combine(run.Dir, "files", "outside.txt")));
        // Past the cap: stopped, said, and not kept.
        Press(3);
        run.Run("until @SampleWebView.webView.note == \"big.bin was not saved: it is larger than 1 MB.\" 30\nexpect @SampleWebView.webView.loading == false");
        Assert.False(File.Exists(Path.Combine(downloads, "big.bin")));
        Assert.Equal(new[] { "_.._.._outside.txt", "notes (2).txt", "notes.txt" }, Directory.GetFiles(downloads).Select(Path.GetFileName).Order());
        // The half-done copies inside the browser's profile are gone too.
        var staged = Path.Combine(run.Dir, "profile", "downloads");
        run.Until(() => Directory.GetFiles(staged).Length == 0, "the half-done copies gone from the profile", 60);
    }

    [Theory]
    [InlineData("notes.txt", "", "notes.txt")]
    [InlineData("../../etc/passwd", "", "passwd")]
    [InlineData("..\\..\\boot.ini", "", "boot.ini")]
    [InlineData("..", "", "download")]
    [InlineData(".hidden", "", "hidden")]
    [InlineData("a\u0007b\nc.txt", "", "abc.txt")]
    [InlineData("", "http://127.0.0.1/files/report%20one.pdf", "report one.pdf")]
    [InlineData("", "http://127.0.0.1/", "download")]
    [InlineData("what?:*.txt", "", "what.txt")]
    public void A_download_s_name_is_a_plain_file_name(string given, string url, string safe) =>
        Assert.Equal(safe, DownloadName.Safe(given, url));
}
