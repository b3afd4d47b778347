/*
 * Tests the web hosts' rules with a view double in place of a browser. Run writes a scene to a
 * temporary folder, starts a session whose web view service is the double, and draws one frame; a
 * test then plays page callbacks through the double and reads what the host did from the recorded
 * calls, the scene's elements, the preferences and the log. Nothing happens in a page by itself,
 * so the order of callbacks is the order the test plays them in. The last tests cover how labels
 * and identifiers are looked up in the catalog.
 */
using Retrodesk.Engine;
using Retrodesk.Host;
using Retrodesk.Host.Headless;
using Retrodesk.Platform;
using Retrodesk.State;
using Retrodesk.Tests.Support;
using Retrodesk.Web;

namespace Retrodesk.Tests.Web;

/// <summary>A web view double: records what the host asks and lets the test play the page's callbacks.</summary>
public sealed class FakeWebViews : IWebViewService
{
    public List<FakeWebView> Views { get; } = new();
    public IWebView Create(WebViewCallbacks callbacks)
    {
        var v = new FakeWebView(callbacks);
        Views.Add(v);
        return v;
    }
}

/// <summary>
/// Requests are only recorded: Load neither changes Url nor raises a callback, so a page counts as
/// finished only when the test calls Loaded. This lets a test look at the host between asking for a
/// page and getting it.
/// </summary>
public sealed class FakeWebView(WebViewCallbacks callbacks) : IWebView
{
    public WebViewCallbacks Callbacks { get; } = callbacks;
    public List<string> Loads { get; } = new();
    public List<string> Scripts { get; } = new();
    public int Backs { get; private set; }
    public int Forwards { get; private set; }
    public (int Left, int Top, int Right, int Bottom) Margins { get; private set; }
    public bool Visible { get; set; }
    public string Url { get; set; } = "";
    public string Title { get; set; } = "";
    /// <summary>What the view shows (null: no page yet).</summary>
    public object? Frame { get; set; }
    public void SetMargins(int left, int top, int right, int bottom) => Margins = (left, top, right, bottom);
    public void Load(string url) => Loads.Add(url);
    public void EvaluateJs(string script) => Scripts.Add(script);
    public void GoBack() => Backs++;
    public void GoForward() => Forwards++;
    public void Dispose() { }

    /// <summary>A page finished loading: the address, then the host's callback.</summary>
    public void Loaded(string url) { Url = url; Callbacks.OnLoaded(url); }
}

/// <summary>The hosts' own rules, over the double: no browser.</summary>
public class WebHostTests
{
    internal sealed class Run : IDisposable
    {
        public HostSession Session { get; }
        public HeadlessDriver Driver { get; }
        public FakeWebViews Views { get; } = new();
        /// <summary>
        /// Single throws when the scene has made no view or more than one, so each use also checks
        /// that there is exactly one.
        /// </summary>
        public FakeWebView View => Views.Views.Single();
        public Scene Scene => Session.Runtime.Scene!;

        /// <summary>
        /// Builds the session in the order it depends on: scene and data files first, then the
        /// preference, then the start. With no catalog text the catalog path is null, while the
        /// settings path is passed even if no file was written there.
        /// </summary>
        public Run(string sceneText, string start, string network = "local", string? laucher = null, string? catalog = null, string? settings = null)
        {
            var dir = Repo.TempDir("webhost");
            File.WriteAllText(Path.Combine(dir, "s.yaml"), sceneText);
            // Data beside the scenes, not among them (every .yaml file there is taken for a scene).
            var data = Repo.TempDir("webhost-data");
            if (catalog != null) File.WriteAllText(Path.Combine(data, "catalog.yaml"), catalog);
            if (settings != null) File.WriteAllText(Path.Combine(data, "settings.yaml"), settings);
            Session = new HostSession(new HostConfig
            {
                ContentRoot = Repo.Content, MemoryPrefs = true, Network = network, LogToStderr = false, LogToStateDir = false,
                ExtraSceneFolders = new[] { dir }, WebViews = Views, SettingsPath = Path.Combine(data, "settings.yaml"),
                CatalogPath = catalog == null ? null : Path.Combine(data, "catalog.yaml"),
                FilesPath = Path.Combine(dir, "files"),
            });
            // Stored before Start, so the scene finds it from its first step on. A null leaves the
            // key unset, which is a different case from an empty string.
            if (laucher != null) Session.Prefs.SetString(PrefKeys.Laucher, laucher);
            Driver = new HeadlessDriver(Session);
            Session.Start(start);
            Driver.Frame();
        }

        /// <summary>
        /// Takes the first component of the type in the scene's element order, and throws if there
        /// is none.
        /// </summary>
        public T Host<T>() where T : Component => Scene.Elements().Select(e => e.GetComponent<T>()).First(c => c != null)!;
        public Element El(string id) => Scene.FindById(id)!;
        public string[] Log => Session.Log.Lines.ToArray();
        public void Dispose() => Session.Dispose();
    }

    private static string Sample(string url, string type = "SampleWebView") => WebScenes.Host("h", type, url);

    /// <summary>
    /// Stands for a page's picture: the test raises Version to mark a new one, and Opaque says that
    /// nothing under it shows through.
    /// </summary>
    private sealed class PageFrame : IFrameVersion
    {
        public long Version { get; set; }
        public bool Opaque => true;
    }

    /// <summary>Counts the fills that cover the whole screen, and the frames, in the order drawn.</summary>
    private sealed class ScreenFills(ScreenRect screen) : IRenderer
    {
        public int WholeFills, Frames, Calls;
        public void FillRect(ScreenRect rect, Rgba color)
        {
            Calls++;
            // Counts a fill only if it reaches all four edges. For a screen from (0, 0) to (1280,
            // 720), a fill of that size or larger counts, and one starting at y = 1 does not.
            if (rect.X <= screen.X && rect.Y <= screen.Y && rect.Right >= screen.Right && rect.Top >= screen.Top) WholeFills++;
        }
        public void DrawPicture(Picture picture, ScreenRect rect, Rgba tint, System.Numerics.Vector4 slice, bool preserveAspect) => Calls++;
        public void DrawText(string text, ScreenRect rect, in TextStyle style) => Calls++;
        public void DrawFrame(object frame, int width, int height, ScreenRect rect, Rgba tint) { Calls++; Frames++; }
        public void PushClip(ScreenRect rect) => Calls++;
        public void PopClip() => Calls++;
        /// <summary>
        /// Text is measured without a font, so a null font works: each character is half the size
        /// wide, and 10 characters at size 20 give 100.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, FontAsset? font, float size) => text.Length * size / 2;
        public float LineHeight(FontAsset? font, float size) => size;
    }

    [Fact]
    public void A_page_on_the_whole_screen_is_drawn_over_nothing_of_the_scene_under_it()
    {
        using var run = new Run(Sample("about:blank"), "linux maps");
        var screen = run.El("root").Rect;
        var fills = new ScreenFills(screen);
        // Set after the constructor has drawn its frame, so the counts hold only the frames drawn
        // below.
        run.Session.Runtime.Renderer = fills;
        var page = new PageFrame();
        run.View.Loaded("http://127.0.0.1/maps.html");
        run.View.Frame = page;
        for (int i = 0; i < 3; i++) { page.Version++; run.Driver.Frame(); }
        Assert.True(run.View.Visible);
        // Needed beside the next check: if no page were drawn at all, zero whole fills would prove
        // nothing.
        Assert.True(fills.Frames >= 1, $"{fills.Frames} frames drawn");
        // The scene's background lies under the page: only what is over the page (its bar) is drawn with it.
        Assert.Equal(0, fills.WholeFills);
    }

    /// <summary>
    /// A space becomes %20 one for one, so two spaces give %20%20, while a %20 already there is not
    /// encoded again and é stays as it is. Data addresses follow the same rule.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/a b.html", "http://127.0.0.1/a%20b.html")]
    [InlineData("http://127.0.0.1/a%20b c.html?q=x y&r=é", "http://127.0.0.1/a%20b%20c.html?q=x%20y&r=é")]
    [InlineData("data:text/html,<p>two  spaces</p>", "data:text/html,<p>two%20%20spaces</p>")]
    public void The_load_time_step_shows_loading_makes_a_hidden_view_and_loads_with_spaces_as_percent_20(string url, string loaded)
    {
        using var run = new Run(Sample(url), "h");
        Assert.Equal(new[] { loaded }, run.View.Loads);
        // No Loaded has been played yet, so the view is still hidden and the loading label still
        // shown.
        Assert.False(run.View.Visible);
        Assert.True(run.El("loading").Shown);
        Assert.Equal((0, 100, 0, 0), run.View.Margins);
    }

    /// <summary>
    /// Zero backs means the page stays. Case is ignored in the scheme but counts in the path, and a
    /// fragment is ignored; another scheme, another host, a query or a trailing slash makes it
    /// another page, as does an empty address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/A.html", 1)]
    [InlineData("http://127.0.0.1/a.html/", 1)]
    [InlineData("https://127.0.0.1/a.html", 1)]
    [InlineData("http://127.0.0.1/a.html", 0)]
    [InlineData("HTTP://127.0.0.1/a.html", 0)]
    [InlineData("http://LOCALHOST.test/a.html", 1)]
    [InlineData("http://127.0.0.1/a.html#second", 0)]
    [InlineData("http://127.0.0.1/a.html?q=1", 1)]
    [InlineData("", 1)]
    public void With_the_lock_on_only_the_locked_page_stays(string loaded, int backs)
    {
        using var run = new Run(Sample("http://127.0.0.1/start.html", "weblinux"), "h");
        var host = run.Host<weblinux>();
        // Set after the start, so the lock compares with this address and not with the one the
        // scene loaded first.
        host.UrlInitial = "http://127.0.0.1/a.html";
        run.View.Loaded(loaded);
        Assert.Equal(backs, run.View.Backs);
        // The loaded address is kept even when the page was sent back.
        Assert.Equal(loaded, host.UrlLocker);
    }

    /// <summary>
    /// Host case, the fragment, a space against %20 and a missing root slash make no difference,
    /// but path case and the port do. Two empty addresses are not the same page, so an empty lock
    /// matches nothing.
    /// </summary>
    [Theory]
    [InlineData("http://Example.TEST/a b.html#top", "http://example.test/a%20b.html", true)]
    [InlineData("http://example.test/a%20b.html", "http://example.test/a b.html#other", true)]
    [InlineData("http://example.test/", "http://example.test", true)]
    [InlineData("http://example.test/A.html", "http://example.test/a.html", false)]
    [InlineData("http://example.test:8080/a.html", "http://example.test/a.html", false)]
    [InlineData("data:text/html,a", "data:text/html,a", true)]
    [InlineData("", "", false)]
    public void The_lock_reads_an_address_as_a_person_does(string locked, string loaded, bool same) =>
        Assert.Equal(same, WebHost.SamePage(locked, loaded));

    [Fact]
    public void Each_finished_page_logs_hides_loading_runs_the_bridge_and_the_agent_script_and_shows_the_view()
    {
        using var run = new Run(Sample("http://127.0.0.1/a.html"), "h");
        var host = run.Host<SampleWebView>();
        run.View.Callbacks.OnStarted("http://127.0.0.1/a.html");
        run.View.Loaded("http://127.0.0.1/a.html");
        // No address in UrlInitial: the lock sends every page back; the first one stays as there is nothing before it.
        Assert.Equal(1, run.View.Backs);
        Assert.False(run.El("loading").Shown);
        Assert.True(run.View.Visible);
        // The order matters to this check: the bridge script runs before the agent script, once
        // each for the one page loaded so far.
        Assert.Equal(new[] { WebHost.BridgeScript, WebHost.UserAgentScript }, run.View.Scripts);
        host.offWview();
        Assert.False(run.View.Visible);
        run.El("loading").Show();   // nothing in the host shows it again; a later page leaves it as it is
        run.View.Loaded("http://127.0.0.1/b.html");
        Assert.True(run.View.Visible);
        Assert.True(run.El("loading").Shown == false);
        run.View.Callbacks.OnMessage("ua=x");
        run.View.Callbacks.OnError("net::ERR_FAILED");
        Assert.Equal(new[]
        {
            "CallOnStarted[http://127.0.0.1/a.html]", "CallOnLoaded[http://127.0.0.1/a.html]", "CallOnLoaded[http://127.0.0.1/b.html]",
            "CallFromJS[ua=x]", "CallOnError[net::ERR_FAILED]",
        }, run.Log.Where(l => l.StartsWith("Call")).ToArray());
        host.voltar();
        host.frente();
        // Three backs: one from the lock for each of the two loaded pages, and one from voltar.
        Assert.Equal((3, 1), (run.View.Backs, run.View.Forwards));
    }

    /// <summary>
    /// A line break in a page's text would start a log line that reads like the host's own, so
    /// control characters are written as escapes. A backslash is doubled, which keeps a typed \n
    /// apart from a real line break. Messages, errors and loaded addresses all follow this.
    /// </summary>
    [Fact]
    public void What_a_page_says_stays_on_one_line_of_the_log()
    {
        using var run = new Run(Sample("http://127.0.0.1/a.html"), "h");
        run.View.Callbacks.OnMessage("hi\nCallOnLoaded[http://forged.test/]\r\u001b[2J\\n");
        run.View.Callbacks.OnError("bad\nline");
        run.View.Loaded("http://127.0.0.1/a.html#\nCallFromJS[x]");
        Assert.Equal(new[]
        {
            "CallFromJS[hi\\nCallOnLoaded[http://forged.test/]\\r\\u001b[2J\\\\n]",
            "CallOnError[bad\\nline]",
            "CallOnLoaded[http://127.0.0.1/a.html#\\nCallFromJS[x]]",
        }, run.Log.Where(l => l.StartsWith("Call")).ToArray());
    }

    /// <summary>
    /// Being without network does not show the notice when a page loads; the first message from the
    /// page does. A later load neither hides the notice nor keeps the view from showing.
    /// </summary>
    [Fact]
    public void The_offline_notice_shows_on_a_message_without_network_and_a_page_loaded_then_leaves_it()
    {
        using var run = new Run(Sample("http://127.0.0.1/a.html"), "h", network: "none");
        run.View.Loaded("http://127.0.0.1/a.html");
        Assert.False(run.El("offline").Shown);
        run.View.Callbacks.OnMessage("ua=x");
        Assert.True(run.El("offline").Shown);
        run.View.Loaded("http://127.0.0.1/b.html");
        Assert.True(run.El("offline").Shown);
        Assert.True(run.View.Visible);
    }

    /// <summary>
    /// Identifiers must match exactly. ID=parktrainer is built from the label, while the catalog's
    /// identifier is ID=ParkingTrainner; ID=stupidFighters likewise differs from ID=stupiFighters.
    /// </summary>
    [Theory]
    [InlineData("ID=Chess")]
    [InlineData("ID=parktrainer")]
    [InlineData("ID=stupidFighters")]
    [InlineData("")]
    [InlineData(null)]
    public void An_identifier_outside_the_catalog_leaves_the_host_on_its_own_start_page_locked(string? laucher)
    {
        using var run = new Run("scene: other\nelements: []\n", "fliperama", laucher: laucher);
        var host = run.Host<gameonlineview>();
        Assert.Single(run.View.Loads);
        Assert.StartsWith("data:text/html", run.View.Loads[0]);
        Assert.True(host.Locker);
        Assert.Equal((0, 0, 0, 0), run.View.Margins);
        Assert.False(run.El("LayotEdge").Shown);
    }

    /// <summary>
    /// The reverse mistake: ParkingTrainner comes from the identifier, while the label is
    /// parktrainer. The quotes in the scene text keep the space after mine, so that case shows that
    /// labels are not trimmed.
    /// </summary>
    [Theory]
    [InlineData("Chess")]
    [InlineData("ParkingTrainner")]
    [InlineData("stupiFighters")]
    [InlineData("mine ")]
    public void A_label_text_outside_the_catalog_opens_nothing(string label)
    {
        var desk = "scene: desk\nelements:\n  - id: root\n    components:\n      - type: webAppLauncher\n        IdDoGame: \"#game\"\n"
                   + "    children:\n      - { id: game, kind: label, text: \"" + label + "\" }\n";
        using var run = new Run(desk, "desk");
        run.Host<webAppLauncher>().openCatalogEntry();
        // Gives a scene change a frame to take effect, so that still being on desk means
        // something.
        run.Driver.Frame();
        Assert.Equal("desk", run.Session.Runtime.ActiveSceneName);
        Assert.False(run.Session.Prefs.HasKey(PrefKeys.Laucher));
    }

    /// <summary>
    /// Label and identifier are spelled differently in some entries, so neither can be worked out
    /// from the other, and tidying a spelling would break the lookup. Labels are distinct, which
    /// leaves one answer for each.
    /// </summary>
    [Fact]
    public void The_table_maps_labels_to_identifiers_and_operations_exactly()
    {
        Assert.Equal(20, ContentCatalog.Entries.Count);
        Assert.Equal("ID=ParkingTrainner", ContentCatalog.Table.ByLabel("parktrainer")!.Id);
        Assert.Equal("ID=stupiFighters", ContentCatalog.Table.ByLabel("stupidFighters")!.Id);
        Assert.Equal(20, ContentCatalog.Entries.Select(e => e.Label).Distinct().Count());
        // Every entry's address is a setting of its own, but for the two the Linux desktop shares.
        var addresses = ContentCatalog.Entries.Select(e => SettingKeys.Default(e.Setting)).ToArray();
        Assert.All(addresses, a => Assert.StartsWith("https://", a));
        Assert.Equal(20, addresses.Distinct().Count());
    }
}
