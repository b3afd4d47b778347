/*
 * Checks how the styles of a theme reach the elements of a scene, and what the check reports when
 * a style is wrong. Most tests write a small content folder with Content, open a TestHost on it,
 * then build a scene or run CheckAll over the library and look at the elements or diagnostics.
 * They share the Theme text, whose line numbers and values the expected results repeat, so a
 * change to it must be carried through to them. The last two tests that open a host use the real
 * content instead, for the window prefabs and for the building of its scenes.
 */
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

/// <summary>Styles of a theme and its window section, as scene data takes them.</summary>
public class StyleTests
{
    private const string Theme = """
        theme: t
        fonts:
          ui: fonts/mono.ttf
        colors:
          ink: "#102030"
          paper: "#F0F0F0"
        pictures:
          key: { path: icons/computer, slice: [3, 3, 3, 3] }
          key-hover: icons/computer
        styles:
          key:
            picture: $pictures.key
            hoverPicture: $pictures.key-hover
            font: $fonts.ui
            fontSize: 15
            textColor: $colors.ink
            focusable: false
            size: [62, 40]
          key-digit: { base: key, fontSize: 17 }
          key-tall: { base: key-digit, size: [62, 86], textColor: "#FF0000" }
          entry: { anchor: top-left, pivot: [0, 1], color: $colors.paper, on: { click: { call: probe.hideSelf, target: "#holder" } } }
          spot: { pos: [4, 5], size: [10, 20] }
          fill: { base: spot, insets: [1, 31, 7, 3] }
          refill: { base: fill, pos: [9, 9] }
        window:
          body: { insets: [7, 30, 7, 7] }
          title: { pos: [34, 0], size: [-183, 0], fontSize: 12 }
          frame: { grow: [14, 37] }
        """;

    /// <summary>A content folder of its own: the theme above, a font and a picture, and the given files.</summary>
    private static string Content(params (string path, string text)[] files)
    {
        // The last folder must be named "content", since expected messages and file endings
        // contain "content/themes" or "content/scenes". The theme is written after the given
        // files, so a themes/t.yaml among those would be replaced by it.
        var root = Path.Combine(Repo.TempDir("styles"), "content");
        foreach (var (path, text) in files.Append(("themes/t.yaml", Theme)))
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Raw strings carry the line breaks of the source file, so they are brought to "\n"
            // here, the same on each machine.
            File.WriteAllText(full, text.Replace("\r\n", "\n"));
        }
        foreach (var asset in new[] { "icons/computer.png", "fonts/mono.ttf" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, asset))!);
            File.Copy(Path.Combine(Repo.Content, asset), Path.Combine(root, asset));
        }
        return root;
    }

    private static string Scene(string name, string elements) => elements.Length == 0 ? $"scene: {name}\ntheme: t\nelements: []\n" :
        $"scene: {name}\ntheme: t\nelements:\n  - id: holder\n    components: [ {{ type: probe }} ]\n    anchor: stretch\n    children:\n" +
        string.Join("\n", elements.Replace("\r\n", "\n").Split('\n').Select(l => "      " + l)) + "\n";

    /// <summary>
    /// Takes the snapshot while the host is still open and returns the errors beside it, leaving
    /// the caller to judge them.
    /// </summary>
    private static (string snapshot, List<Diagnostic> errors) Build(string root, string name)
    {
        using var host = new TestHost(contentRoot: root, extraScenes: Array.Empty<string>());
        var built = host.Session.Library.Build(name, host.Session.Services);
        return (SceneSnapshot.Of(built.Scene), built.Errors.ToList());
    }

    /// <summary>
    /// Builds two scenes, one with styles and one with each field spelled out, and compares their
    /// snapshots as text. The rows pair up by id and order; a new row in one needs its partner in
    /// the other.
    /// </summary>
    [Fact]
    public void A_styled_scene_builds_exactly_as_the_same_scene_written_out()
    {
        // Own fields win over the style, a style over its base, down a chain of three; insets stand for pos and size;
        // grow adds to the size given (or to the default one).
        var styled = """
            - { id: seven, kind: button, style: key-digit, pos: [10, -184], text: "7" }
            - { id: plus, kind: button, style: key-tall, pos: [278, -276], text: "+", fontSize: 20 }
            - { id: clear, kind: button, style: key, text: "C", focusable: true, slice: [1, 1, 1, 1] }
            - { id: item, kind: label, style: entry, text: "Open", size: [200, 30] }
            - { id: body, anchor: stretch, style: window.body }
            - { id: title, kind: label, anchor: stretch, pivot: [0, 0.5], style: window.title, text: "Calculator" }
            - { id: filled, anchor: stretch, pivot: [0, 1], style: fill }
            - { id: placed, anchor: stretch, style: refill }
            - { id: own-place, anchor: stretch, style: fill, size: [-4, -4] }
            - { id: own-insets, anchor: stretch, style: spot, insets: [2, 2, 2, 2] }
            - { id: window, style: window.frame, size: [350, 384] }
            - { id: grown, style: window.frame }
            """;
        // Insets are left, top, right, bottom. For "body", [7, 30, 7, 7] gives the size [-(7 + 7),
        // -(30 + 7)] = [-14, -37] and, about the middle, the y position (7 - 30) / 2 = -11.5.
        // "filled" has the pivot [0, 1], so [1, 31, 7, 3] gives the position [1, -31]. For
        // "window", grow turns [350, 384] into [364, 421]; "grown" names no size, so the default
        // 100 by 100 becomes [114, 137].
        var longhand = """
            - { id: seven, kind: button, pos: [10, -184], text: "7", picture: $pictures.key, hoverPicture: $pictures.key-hover, font: $fonts.ui, fontSize: 17, textColor: $colors.ink, focusable: false, size: [62, 40] }
            - { id: plus, kind: button, pos: [278, -276], text: "+", fontSize: 20, picture: $pictures.key, hoverPicture: $pictures.key-hover, font: $fonts.ui, textColor: "#FF0000", focusable: false, size: [62, 86] }
            - { id: clear, kind: button, text: "C", focusable: true, slice: [1, 1, 1, 1], picture: $pictures.key, hoverPicture: $pictures.key-hover, font: $fonts.ui, fontSize: 15, textColor: $colors.ink, size: [62, 40] }
            - { id: item, kind: label, text: "Open", size: [200, 30], anchor: top-left, pivot: [0, 1], color: $colors.paper, on: { click: { call: probe.hideSelf, target: "#holder" } } }
            - { id: body, anchor: stretch, pos: [0, -11.5], size: [-14, -37] }
            - { id: title, kind: label, anchor: stretch, pivot: [0, 0.5], text: "Calculator", pos: [34, 0], size: [-183, 0], fontSize: 12 }
            - { id: filled, anchor: stretch, pivot: [0, 1], pos: [1, -31], size: [-8, -34] }
            - { id: placed, anchor: stretch, pos: [9, 9] }
            - { id: own-place, anchor: stretch, pos: [4, 5], size: [-4, -4] }
            - { id: own-insets, anchor: stretch, pos: [0, 0], size: [-4, -4] }
            - { id: window, size: [364, 421] }
            - { id: grown, size: [114, 137] }
            """;
        var root = Content(("scenes/a.yaml", Scene("a", styled)), ("scenes/b.yaml", Scene("b", longhand)));
        var (a, aErrors) = Build(root, "a");
        var (b, bErrors) = Build(root, "b");
        // Errors come first: two scenes that failed in the same way could have equal snapshots.
        Assert.True(aErrors.Count == 0, string.Join("\n", aErrors));
        Assert.True(bErrors.Count == 0, string.Join("\n", bErrors));
        Assert.Equal(b, a);
        // Shows that the snapshot really holds the elements, so that the equality above is not one
        // between two empty texts.
        Assert.Contains("Text = \"+\"", a);
    }

    /// <summary>
    /// The prefab names theme t, the scene names u, and the two differ in the position of
    /// window.title: 34 in t, 28 in u. An offset of 28 therefore proves that the scene's theme
    /// decides.
    /// </summary>
    [Fact]
    public void A_prefab_takes_the_styles_of_the_theme_of_the_scene_that_includes_it()
    {
        // Plain text replacement: if the Theme text changes so that a pattern no longer matches, u
        // silently stays like t and the test loses its point.
        var other = Theme.Replace("theme: t", "theme: u").Replace("pos: [34, 0]", "pos: [28, 0]");
        var root = Content(
            ("themes/u.yaml", other),
            ("prefabs/w.yaml", "prefab: w\ntheme: t\nelement:\n  anchor: stretch\n  children:\n    - { id: title, kind: label, anchor: stretch, pivot: [0, " +
                "0.5], style: window.title }\n"),
            ("scenes/a.yaml", "scene: a\ntheme: u\nelements:\n  - { include: prefabs/w, id: w, with: { title: { text: \"Hi\" } } }\n"));
        using var host = new TestHost(contentRoot: root, extraScenes: Array.Empty<string>());
        var built = host.Session.Library.Build("a", host.Session.Services);
        Assert.True(built.Errors.Count == 0, string.Join("\n", built.Errors));
        // An element from an include has the include's id before its own, hence "w/title".
        var title = Find(built.Scene.Root, "w/title")!;
        Assert.Equal(new System.Numerics.Vector2(28, 0), title.Offset);
        Assert.Equal("Hi", ((Label)title).Text);
        // Looks at errors alone, so a warning does not fail the test.
        Assert.DoesNotContain(host.Session.Library.CheckAll(host.Session.Services), d => d.Severity == Severity.Error);
    }

    /// <summary>
    /// Theme u extends t and redefines key-digit, whose own base "key" exists in t alone. Themes v
    /// and w extend each other and x extends a theme that does not exist; scene a uses none of
    /// these three, so it builds without errors and CheckAll is what reports them.
    /// </summary>
    [Fact]
    public void A_theme_takes_the_styles_of_its_base_and_its_own_win()
    {
        var root = Content(
            ("themes/u.yaml", "theme: u\nfonts: { ui: fonts/mono.ttf }\ncolors: { ink: \"#00FF00\", paper: \"#000000\" }\npictures: { key: icons/computer, " +
                "key-hover: icons/computer }\nbase: t\nstyles:\n  key-digit: { base: key, fontSize: 30 }\n"),
            ("themes/v.yaml", "theme: v\nbase: w\n"),
            ("themes/w.yaml", "theme: w\nbase: v\n"),
            ("themes/x.yaml", "theme: x\nbase: nowhere\n"),
            ("scenes/a.yaml", "scene: a\ntheme: u\nelements:\n  - { id: seven, kind: button, style: key-digit, text: \"7\" }\n  - { id: c, kind: button, " +
                "style: key, text: \"C\" }\n"));
        using var host = new TestHost(contentRoot: root, extraScenes: Array.Empty<string>());
        var built = host.Session.Library.Build("a", host.Session.Services);
        Assert.True(built.Errors.Count == 0, string.Join("\n", built.Errors));
        var seven = (Button)Find(built.Scene.Root, "seven")!;
        // The button's text is drawn by a Label child, so the font size and colour of the style
        // are read there.
        var label = seven.Children.OfType<Label>().Single();
        Assert.Equal(30, label.FontSize);                                   // u's own key-digit
        Assert.Equal(new System.Numerics.Vector2(62, 40), seven.Size);       // from t's key, its base
        // The "key" style comes from t, but its $colors.ink is looked up in u: "#00FF00" has full
        // green, where t's "#102030" would give about 0.13.
        Assert.Equal(1f, label.TextColor.G);                                // $colors.ink is u's, the scene's theme
        Assert.False(seven.Focusable);
        var diagnostics = host.Session.Library.CheckAll(host.Session.Services);
        // The cycle is reported at the "base:" line of v, and the chain in the message starts with
        // w.
        Assert.Contains(diagnostics, d => d.File.EndsWith("v.yaml", StringComparison.Ordinal) && d.Line == 2
            && d.Message.Contains("theme base cycle: w -> v -> w", StringComparison.Ordinal));
        Assert.Contains(diagnostics, d => d.File.EndsWith("x.yaml", StringComparison.Ordinal) && d.Line == 2
            && d.Message.Contains("no base theme \"nowhere\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Searches depth first and compares whole ids, prefix included; null if no element matches.
    /// The query is lazy, so the search stops at the first hit.
    /// </summary>
    private static Element? Find(Element e, string id) =>
        e.Id == id ? e : e.Children.Select(c => Find(c, id)).FirstOrDefault(x => x != null);

    // where: "scene" or "theme"; the line (from 1) of that file the message points at
    public static TheoryData<string, string, string, int, string> Broken => new()
    {
        { "unknown style", "- { id: x, kind: button, style: kee }", "scene", 8, "theme \"t\" has no style \"kee\"" },
        { "field the kind does not take", "- { id: x, kind: label, style: key }", "scene", 8,
            "style \"key\" sets \"focusable\", which a label element does not take (content/themes/t.yaml:" },
        { "style of a scene without theme", "", "plain", 3, "style \"key\": the scene names no theme" },
        { "insets on an element that does not stretch", "- { id: x, style: fill }", "theme", 23, "insets are for an element stretched both ways" },
        { "bad value in a style", "- { id: x, kind: button, style: bad-size }", "theme", 25, "expected a number, not \"big\"" },
        { "cycle", "", "theme", 27, "style cycle: loop-a -> loop-b -> loop-a" },
        { "unknown base", "", "theme", 28, "style \"orphan\": no style \"nobody\" to extend" },
        { "field no kind takes", "", "theme", 29, "style \"typo\": unknown field \"fontSise\"" },
        { "id in a style", "", "theme", 30, "style \"named\" cannot set \"id\"" },
        { "a style used in a cycle", "- { id: x, style: loop-a }", "scene", 8, "style cycle: loop-a -> loop-b -> loop-a" },
    };

    /// <summary>
    /// Each case runs against the same broken theme, so the diagnostics hold the faults of the
    /// other rows too and the right one is picked by message and file. Rows with no elements need
    /// none: the check finds cycles, unknown bases and unknown fields in the theme itself, or the
    /// fault lies in the "plain" scene. For a fault inside a style, the place is in the theme even
    /// when an element brings it to light.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void Check_tells_what_is_wrong_with_a_style_and_where(string what, string elements, string file, int line, string message)
    {
        var theme = Theme.Replace("\r\n", "\n").Replace("window:\n", """
              bad-size: { size: [big, 4] }
              loop-a: { base: loop-b }
              loop-b: { base: loop-a }
              orphan: { base: nobody }
              typo: { fontSise: 12 }
              named: { id: x }

            """.Replace("\r\n", "\n") + "window:\n");
        var root = Content(
            ("scenes/a.yaml", Scene("a", elements)),
            ("scenes/plain.yaml", "scene: plain\nelements:\n  - { id: x, style: key }\n"));
        // Replaces the good theme that Content wrote. This has to happen before the host opens the
        // folder.
        File.WriteAllText(Path.Combine(root, "themes", "t.yaml"), theme);
        using var host = new TestHost(contentRoot: root, extraScenes: Array.Empty<string>());
        var diagnostics = host.Session.Library.CheckAll(host.Session.Services);
        // Includes the folder names in the ending, so that a file of the same name elsewhere
        // cannot match.
        var where = Path.Combine("content", file == "theme" ? "themes" : "scenes", (file == "theme" ? "t" : file == "plain" ? "plain" : "a") + ".yaml");
        var hit = diagnostics.FirstOrDefault(d => d.Message.Contains(message, StringComparison.Ordinal) && d.File.EndsWith(where, StringComparison.Ordinal));
        // With no match, FirstOrDefault gives an empty diagnostic whose Message is null; the test
        // then lists everything that was found.
        Assert.True(hit.Message != null, $"{what}: no \"{message}\" in {where} among:\n{string.Join("\n", diagnostics)}");
        Assert.Equal(Severity.Error, hit.Severity);
        Assert.Equal(line, hit.Line);
        // The expected faults all sit inside an indented line, so column 1 would mean that the
        // place was not worked out.
        Assert.True(hit.Column > 1, $"{what}: no column in {hit}");
    }

    /// <summary>
    /// Parsing proves that the generated schema is valid JSON; the two lookups then show that
    /// "style" is a string and that "insets" asks for at least four numbers.
    /// </summary>
    [Fact]
    public void The_schema_knows_style_and_insets()
    {
        var schema = System.Text.Json.Nodes.JsonNode.Parse(SceneSchema.Generate(ComponentRegistry.Default))!;
        var props = schema["$defs"]!["element"]!["properties"]!;
        Assert.Equal("string", (string?)props["style"]!["type"]);
        Assert.Equal(4, (int?)props["insets"]!["minItems"]);
    }

    /// <summary>
    /// Runs once for each desktop listed in WindowHabitsTests, using its script to get from the
    /// scene's start to the desktop.
    /// </summary>
    [Theory]
    [MemberData(nameof(Apps.WindowHabitsTests.Desktops), MemberType = typeof(Apps.WindowHabitsTests))]
    public void The_shared_window_prefabs_take_each_system_s_chrome_around_one_body(string system, string scene, string toDesktop, string _)
    {
        // The body of each window is the same on every desktop; the chrome around it is the theme's.
        var bodies = new Dictionary<string,
            (float w, float h)> { ["calculator"] = (350, 384), ["explorer"] = (1090, 560), ["photos"] = (720, 500), ["notepad"] = (640, 420) };
        using var host = new TestHost(scene);
        host.Run("frames 3\n" + toDesktop + "\nframes 1");
        foreach (var (window, (w, h)) in bodies)
        {
            // The frames after the call let the window open and be laid out before its rectangles
            // are read. Earlier windows stay open, which does no harm because each has its own id.
            host.Run($"call @appLayer Open {window}\nframes 2");
            var frame = host.Scene.FindById($"apps/{window}")!.Rect;
            var body = host.Scene.FindById($"apps/{window}/body")!.Rect;
            var bar = host.Scene.FindById($"apps/{window}/titlebar")!.Rect;
            // The body size must match exactly on each system, whatever the frame around it
            // measures.
            Assert.Equal((w, h), (body.Width, body.Height));
            Assert.True(body.X >= frame.X && body.X + body.Width <= frame.X + frame.Width && body.Y >= frame.Y
                && body.Y + body.Height <= frame.Y + frame.Height, $"{system} {window}: the body leaves the frame");
            // Y grows upwards here: the top edge of a rectangle is Y + Height. The title bar
            // shares its top edge with the frame, and the body must end at or below the bar's
            // lower edge. The 0.01 allows for rounding in the layout.
            Assert.Equal(frame.Y + frame.Height, bar.Y + bar.Height);
            Assert.True(body.Y + body.Height <= bar.Y + 0.01f, $"{system} {window}: the body runs under the title bar");
            foreach (var button in new[] { "minimize", "maximize", "close" })
            {
                var b = host.Scene.FindById($"apps/{window}/{button}")!.Rect;
                // A button may touch the edges of the title bar but not cross them, with the same
                // small allowance in height.
                Assert.True(b.X >= bar.X && b.X + b.Width <= bar.X + bar.Width && b.Y >= bar.Y - 0.01f
                    && b.Y + b.Height <= bar.Y + bar.Height + 0.01f, $"{system} {window}: {button} leaves the title bar");
            }
        }
    }

    [Fact]
    public void Every_content_scene_builds_and_its_snapshot_is_written_for_comparison()
    {
        // The snapshots under tests/output/snapshots let a change to the content be compared with the one before.
        using var host = new TestHost(extraScenes: Array.Empty<string>());
        var folder = Path.Combine(Repo.Root, "tests", "output", "snapshots");
        // Written before the assertions, so the snapshots are there to look at even if a scene
        // then turns out to have errors. The test itself compares them with nothing; it fails on
        // build errors, for which each scene is built once more below.
        SceneSnapshot.WriteAll(host.Session.Library, host.Session.Services, folder);
        foreach (var name in host.Session.Library.Files.Keys)
            Assert.Empty(host.Session.Library.Build(name, host.Session.Services).Errors);
    }
}
