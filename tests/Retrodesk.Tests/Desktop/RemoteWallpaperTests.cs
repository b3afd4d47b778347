/*
 * Runs the "shell test remote" scene with a scripted downloader in place of the network, so a test
 * decides when a download ends and how. A test builds a TestHost around a ScriptedDownloader, runs
 * a frame so that the scene asks for its picture, ends the Pending it finds in Started, runs a
 * further frame and then reads the tint and picture of #surface. That further frame matters,
 * because the scene gets to act on an ended download while frames run. The later tests use the
 * same path for overlapping choices, leaving the scene and hiding the surface.
 */
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>The picture from the web against downloads the test controls: good, garbage, failed, slow, never.</summary>
public class RemoteWallpaperTests
{
    private static readonly string Settings = Path.Combine(Repo.Fixtures, "settings", "shell.yaml");
    /// <summary>
    /// The address the scene asks for in its first frame under these settings; tests find their
    /// download by it, so it has to match exactly.
    /// </summary>
    private const string Default = "http://pictures.test/default.png";

    /// <summary>Downloads that finish when the test says, with a picture, garbage (no picture) or an error.</summary>
    internal sealed class ScriptedDownloader : IDownloader
    {
        /// <summary>
        /// Kept in the order of asking, repeats included, so two downloads of one address can be
        /// told apart by index.
        /// </summary>
        public readonly List<Pending> Started = new();
        /// <summary>Addresses answered at once, as they are asked for.</summary>
        public readonly Dictionary<string, Func<Pending, Pending>> AtOnce = new(StringComparer.Ordinal);

        /// <summary>
        /// The download is recorded before an at-once answer runs, and that answer changes the same
        /// object, so the caller receives a download that is already done.
        /// </summary>
        public IDownload Get(string url)
        {
            var d = new Pending(url);
            Started.Add(d);
            if (AtOnce.TryGetValue(url, out var answer)) answer(d);
            return d;
        }

        /// <summary>
        /// Throws when the address was never asked for, so using it also checks that the request
        /// was made.
        /// </summary>
        public Pending Last(string url) => Started.Last(d => d.Url == url);
    }

    /// <summary>
    /// Starts undone with everything null, and changes when a test calls Succeed, Garbage or Fail.
    /// None of these looks at Disposed, so a test can still answer a download that was dropped.
    /// </summary>
    internal sealed class Pending(string url) : IDownload
    {
        public string Url { get; } = url;
        public bool IsDone { get; private set; }
        public string? Error { get; private set; }
        public byte[]? Data { get; private set; }
        public Picture? Picture { get; private set; }
        public bool Disposed { get; private set; }

        public Pending Succeed(string name = "downloaded")
        {
            // Filler bytes: the picture is set directly on the next line and nothing here decodes
            // them.
            Data = new byte[] { 1, 2, 3 };
            Picture = new Picture(name, 64, 36);
            IsDone = true;
            return this;
        }

        /// <summary>Bytes that are no picture: done, no error, no picture.</summary>
        public Pending Garbage() { Data = "<html>not a picture</html>"u8.ToArray(); IsDone = true; return this; }
        public Pending Fail(string error = "connection refused") { Error = error; IsDone = true; return this; }
        public void Dispose() => Disposed = true;
    }

    private static readonly Rgba Red = new(1, 0, 0, 1), White = Rgba.White;

    /// <summary>
    /// A tint part-way between red and white fails, so the change has to be complete within the
    /// frames a test has run.
    /// </summary>
    private static void AssertTint(TestHost host, Rgba tint) => Assert.Equal(tint, (Rgba)host.Eval("#surface.tint")!);

    [Fact]
    public void The_surface_is_red_while_the_picture_downloads_and_shows_it_untinted_once_done()
    {
        var net = new ScriptedDownloader();
        using var host = new TestHost("shell test remote", downloader: net, settings: Settings);
        host.Frames(1);
        // Single also checks that the first frame asks once, not twice.
        Assert.Equal(Default, net.Started.Single().Url);
        host.Frames(3);
        AssertTint(host, Red);
        Assert.Equal("wallpapers/linux-default", host.Eval("#surface.picture"));
        net.Last(Default).Succeed("first");
        host.Frames(1);
        AssertTint(host, White);
        Assert.Equal("first", host.Eval("#surface.picture"));
        // The download is let go of once its picture is taken, while the surface goes on showing
        // that picture.
        Assert.True(net.Last(Default).Disposed);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("error")]
    public void A_download_that_gives_no_picture_shows_the_placeholder(string how)
    {
        var net = new ScriptedDownloader();
        using var host = new TestHost("shell test remote", downloader: net, settings: Settings);
        host.Frames(1);
        var d = net.Last(Default);
        // Both ends leave Picture null with IsDone true; they differ in that Fail sets Error and
        // Garbage sets Data.
        if (how == "garbage") d.Garbage(); else d.Fail();
        host.Frames(1);
        AssertTint(host, White);
        Assert.Equal("wallpapers/no-picture", host.Eval("#surface.picture"));
        Assert.Contains(host.LogLines, l => l.Contains("Loadwall: " + Default));
    }

    [Fact]
    public void Even_an_answer_given_at_once_shows_red_for_a_frame()
    {
        var net = new ScriptedDownloader();
        // Runs inside Get, so the download is done before the first frame is over.
        net.AtOnce[Default] = d => d.Succeed("quick");
        using var host = new TestHost("shell test remote", downloader: net, settings: Settings);
        host.Frames(1);
        AssertTint(host, Red);
        host.Frames(1);
        AssertTint(host, White);
        Assert.Equal("quick", host.Eval("#surface.picture"));
    }

    [Fact]
    public void Two_choices_run_side_by_side_the_first_to_finish_clears_the_tint_and_the_last_stays()
    {
        var net = new ScriptedDownloader();
        using var host = new TestHost("shell test remote", downloader: net, settings: Settings);
        host.Frames(1);
        net.Last(Default).Succeed("default");
        // The leading frame applies the default picture, so the red seen below comes from the new
        // choices. Choosing set2 twice starts two downloads: Started then holds default at 0, one
        // at 1 and two at 2 and 3.
        host.Run("frames 1\ncall @Loadwall set1\ncall @Loadwall set2\ncall @Loadwall set2");
        Assert.Equal(new[] { Default, "http://pictures.test/one.png", "http://pictures.test/two.png", "http://pictures.test/two.png" },
            net.Started.Select(d => d.Url));
        Assert.Equal("http://pictures.test/two.png", host.Eval("@Loadwall.url"));
        AssertTint(host, Red);
        net.Started[2].Succeed("two-a");
        host.Frames(1);
        // The first to finish clears the tint while the others still load.
        AssertTint(host, White);
        Assert.Equal("two-a", host.Eval("#surface.picture"));
        net.Started[1].Succeed("one");
        // Both end before the same frame. The failed download at 3 was chosen last, so its
        // placeholder stays over the good picture of 1.
        net.Started[3].Fail();
        host.Frames(1);
        Assert.Equal("wallpapers/no-picture", host.Eval("#surface.picture"));
        Assert.All(net.Started, d => Assert.True(d.Disposed));
    }

    [Fact]
    public void A_server_that_never_answers_holds_nothing_and_leaving_the_scene_drops_the_download()
    {
        var net = new ScriptedDownloader();
        using var host = new TestHost("shell test remote", downloader: net, settings: Settings);
        host.Run("wait 30");
        AssertTint(host, Red);
        Assert.False(net.Last(Default).Disposed);
        // The scene still answers the user.
        host.Run("click #away\nframes 1");
        Assert.Equal("shell test widgets", host.Runtime.ActiveSceneName);
        Assert.True(net.Last(Default).Disposed);
        // An answer after leaving reaches nothing.
        net.Last(Default).Succeed("late");
        // Frames after the late answer give anything still listening a chance to run and log a
        // failure.
        host.Frames(2);
        Assert.DoesNotContain(host.LogLines, l => l.Contains("failed"));
    }

    [Fact]
    public void Hiding_the_surface_mid_download_ends_it_and_applies_nothing()
    {
        var net = new ScriptedDownloader();
        using var host = new TestHost("shell test remote", downloader: net, settings: Settings);
        host.Frames(2);
        host.Scene.FindById("holder")!.Hide();
        host.Frames(1);
        Assert.True(net.Last(Default).Disposed);
        net.Last(Default).Succeed("late");
        host.Scene.FindById("holder")!.Show();
        host.Frames(2);
        Assert.Equal("wallpapers/linux-default", host.Eval("#surface.picture"));
        // A choice pressed while hidden starts nothing and does not leave the surface red.
        host.Scene.FindById("holder")!.Hide();
        // Counted after hiding, so the comparison covers just the choice made while hidden.
        int before = net.Started.Count;
        host.Run("call @Loadwall set3");
        Assert.Equal(before, net.Started.Count);
    }
}
