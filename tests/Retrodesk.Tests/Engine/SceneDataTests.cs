/*
 * Checks how scene, prefab and theme references in YAML files are read, and how faults in them are
 * told. Most tests write small files into a temporary content folder, then either run the
 * library's check over the whole folder or open a scene in a test host and query it with
 * expressions. The last two work on the real content folder: its files must load without errors,
 * and its schema file must match what the component registry generates.
 */
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

public class SceneDataTests
{
    /// <summary>A content folder of its own with the given files (paths under content/).</summary>
    private static string Content(params (string path, string text)[] files)
    {
        var root = Path.Combine(Repo.TempDir("content"), "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Line ends are made the same so that the text does not depend on how the source was
            // checked out.
            File.WriteAllText(full, text.Replace("\r\n", "\n"));
        }
        // Pictures for the asset checks come from the real content folder.
        Directory.CreateDirectory(Path.Combine(root, "icons"));
        File.Copy(Path.Combine(Repo.Content, "icons", "computer.png"), Path.Combine(root, "icons", "computer.png"));
        return root;
    }

    /// <summary>
    /// The check covers every file in the folder and also warns about scenes the program itself
    /// opens but the folder lacks. Tests therefore search the list for their message and do not
    /// expect it to be otherwise empty.
    /// </summary>
    private static List<Diagnostic> Check(string root)
    {
        using var host = new TestHost(contentRoot: root, extraScenes: Array.Empty<string>());
        return host.Session.Library.CheckAll(host.Session.Services);
    }

    public static TheoryData<string, int, string> BrokenScenes => new()
    {
        { "elements:\n  - id: a\n    components:\n      - type: porcentagemm\n", 4, "unknown component \"porcentagemm\"" },
        { "elements:\n  - id: a\n    components:\n      - { type: scenemanager, foo: 1 }\n", 4, "unknown field \"foo\" on scenemanager" },
        { "elements:\n  - id: a\n    components:\n      - type: orientationScreen\n        ispotrait: maybe\n", 5, "expected true or false, not \"maybe\"" },
        { "elements:\n  - id: a\n    components:\n      - type: probe\n        target: \"#nope\"\n", 5, "probe.target: no element \"#nope\" in this scene" },
        { "elements:\n  - id: a\n    components: [ { type: scenemanager } ]\n    on:\n      click: scenemanager.Teleport\n", 5,
            "scenemanager has no operation \"Teleport\"" },
        { "elements:\n  - id: a\n    components: [ { type: scenemanager } ]\n    on:\n      click: { call: scenemanager.LoadScene }\n", 5,
            "scenemanager.LoadScene takes a text argument" },
        { "elements:\n  - id: a\n    colour: \"#FFFFFF\"\n", 3, "unknown field \"colour\" for a panel element" },
        { "elements:\n  - id: a\n  - id: a\n", 3, "the id \"a\" is used twice" },
        { "elements:\n  - id: a\n    pos: [1, 2\n", 4, "not valid YAML" },
        { "elements:\n  - id: a\n    kind: label\n    fontSize: big\n", 4, "expected a number, not \"big\"" },
        { "elements:\n  - id: a\n    kind: lable\n", 3, "unknown element kind \"lable\"" },
        { "elements:\n  - id: a\n    kind: label\n    glow: 40\n", 4, "glow is a radius of 0 to 16 pixels, not 40" },
        { "elements:\n  - id: a\n    color: $colors.accent\n", 3, "refers to a theme, but the scene names none" },
        { "theme: nosuch\nelements: []\n", 1, "no theme \"nosuch\"" },
        { "minScale: 0\nelements: []\n", 1, "minScale is a number of screen pixels per reference pixel above 0" },
        { "elements:\n  - include: prefabs/missing\n    id: p\n", 2, "no prefab \"prefabs/missing\"" },
        { "elements:\n  - include: \"prefabs/a\\0b\"\n    id: p\n", 2, "include \"prefabs/a\\u0000b\" holds a control character" },
        { "theme: \"win10\\0\"\nelements: []\n", 1, "no theme \"win10" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void Check_names_file_line_and_what_is_wrong(string body, int line, string message)
    {
        var root = Content(("scenes/broken.yaml", "scene: broken\n" + body));
        var diagnostics = Check(root);
        var hit = diagnostics.FirstOrDefault(d => d.Message.Contains(message, StringComparison.Ordinal));
        Assert.True(hit.Message != null, $"no \"{message}\" in:\n{string.Join("\n", diagnostics)}");
        Assert.Equal(Severity.Error, hit.Severity);
        Assert.EndsWith(Path.Combine("content", "scenes", "broken.yaml"), hit.File);
        Assert.Equal(line + 1, hit.Line);
        // The printed form starts with path, line and column.
        Assert.Matches(@"^.+broken\.yaml:\d+:\d+: ", hit.ToString());
    }

    [Fact]
    public void Prefabs_scope_their_ids_take_overrides_and_refuse_cycles()
    {
        // In the second include, the key "caption" under with names an element by its id inside
        // the prefab, and the empty key names the prefab's own top element, whose probe is then
        // picked by its type. The two loop prefabs include each other, so expanding either without
        // a cycle check would not end.
        var root = Content(
            ("prefabs/box.yaml", """
                prefab: box
                element:
                  anchor: center
                  size: [200, 100]
                  components:
                    - { type: probe, name: box, target: "#caption" }
                  children:
                    - id: caption
                      kind: label
                      text: "plain"
                """),
            ("prefabs/loop-a.yaml", "prefab: a\nelement:\n  children:\n    - include: prefabs/loop-b\n      id: b\n"),
            ("prefabs/loop-b.yaml", "prefab: b\nelement:\n  children:\n    - include: prefabs/loop-a\n      id: a\n"),
            ("scenes/boxes.yaml", """
                scene: boxes
                elements:
                  - include: prefabs/box
                    id: one
                  - include: prefabs/box
                    id: two
                    pos: [0, 150]
                    with:
                      caption: { text: "changed" }
                      "": { components: { probe: { name: two } } }
                  - id: caption
                    kind: label
                    text: "the scene's own"
                    components:
                      - { type: probe, name: scene, target: "#caption" }
                """),
            // A prefab's ids stay inside it: the scene cannot reach them without the include's id.
            ("scenes/leak.yaml", """
                scene: leak
                elements:
                  - include: prefabs/box
                    id: one
                  - id: outside
                    components:
                      - { type: probe, target: "#caption" }
                """),
            ("scenes/loop.yaml", "scene: loop\nelements:\n  - include: prefabs/loop-a\n    id: x\n"));
        using (var host = new TestHost("boxes", contentRoot: root, extraScenes: Array.Empty<string>()))
        {
            host.Frames(1);
            Assert.Equal("plain", host.Eval("#one/caption.text"));
            Assert.Equal("changed", host.Eval("#two/caption.text"));
            // Probes are numbered in scene order: 0 is in box one, 1 in box two and 2 on the
            // scene's own caption. All three write the same "#caption", and each must find the one
            // in its own scope.
            Assert.Same(host.Eval("#two/caption"), host.Eval("@probe[1].target"));
            Assert.Equal("two", host.Eval("@probe[1].name"));
            // Each copy's reference is its own copy, and the scene's element of the same id is the scene's.
            Assert.Same(host.Eval("#one/caption"), host.Eval("@probe[0].target"));
            Assert.Same(host.Eval("#caption"), host.Eval("@probe[2].target"));
            Assert.Equal("the scene's own", host.Eval("@probe[2].target.text"));
            // Both boxes share the prefab's centre anchor and size, so only the include's pos sets
            // them apart, by 150.
            Assert.Equal(150f, ((System.Numerics.Vector3)host.Eval("#two.position")!).Y - ((System.Numerics.Vector3)host.Eval("#one.position")!).Y);
        }
        var found = Check(root);
        Assert.Contains(found, d => d.Message.Contains("include cycle"));
        Assert.Contains(found, d => d.File.EndsWith("leak.yaml", StringComparison.Ordinal) && d.Line == 7 && d.Message.Contains("no element \"#caption\""));
    }

    [Fact]
    public void Bad_scene_data_shows_its_errors_instead_of_the_scene()
    {
        // The good scene is needed to start from: the bad one is then loaded by a call, as a
        // running program would do it.
        var root = Content(
            ("scenes/good.yaml", "scene: good\nelements:\n  - id: go\n    components: [ { type: scenemanager } ]\n"),
            ("scenes/bad.yaml", "scene: bad\nelements:\n  - id: x\n    components: [ { type: nosuchthing } ]\n"));
        using var host = new TestHost("good", contentRoot: root, extraScenes: Array.Empty<string>());
        var (status, stdout, stderr) = host.Script("""
            frames 1
            call @scenemanager LoadScene "bad"
            scene
            """);
        // The error scene is reported as such: its name, the failure, status 1.
        Assert.Equal(1, status);
        // The scene command still prints the name that was asked for, although the error scene
        // stands in its place.
        Assert.Equal("\"bad\"", stdout.Trim());
        Assert.Contains("the scene \"bad\" could not be built", stderr);
        Assert.Contains("unknown component \"nosuchthing\"", stderr);
        Assert.Equal("bad", host.Runtime.ActiveSceneName);
        var text = (string)host.Eval("#error-text.text")!;
        Assert.Contains("bad.yaml:4:", text);
        Assert.Contains("unknown component \"nosuchthing\"", text);
        // The error scene must also go on running for some frames without throwing.
        host.Frames(10);
    }

    [Fact]
    public void A_missing_clip_is_a_warning_and_its_player_ends_at_once()
    {
        var root = Content(("scenes/clip.yaml", """
            scene: clip
            elements:
              - id: screen
                kind: video
                clip: clips/gone
                components:
                  - { type: LoadSceneAfterVideoEnd, videoPlayer: "#screen", screnBot: "#screen", menu: "#menu" }
              - id: menu
                active: false
            """));
        var d = Assert.Single(Check(root), x => x.Message.Contains("clips/gone"));
        Assert.Equal(Severity.Warning, d.Severity);
        Assert.Equal(5, d.Line);
        using var host = new TestHost("clip", contentRoot: root, extraScenes: Array.Empty<string>());
        // The menu starts inactive. It can be shown within three frames only if the component
        // takes a player without a clip as ended, so a missing file does not leave the user at a
        // blank screen.
        host.Frames(3);
        Assert.Equal(true, host.Eval("#menu.shown"));
    }

    [Fact]
    public void Check_warns_about_scene_names_that_no_file_defines()
    {
        var root = Content(("scenes/a.yaml", """
            scene: a
            elements:
              - id: go
                components: [ { type: scenemanager } ]
                on:
                  click: { call: scenemanager.LoadScene, arg: "nowhere" }
            """));
        // The folder holds only scene a, so the warnings about scenes the program itself opens are
        // left out before the single one is expected.
        var d = Assert.Single(Check(root), x => !x.Message.EndsWith("which the program itself opens", StringComparison.Ordinal));
        Assert.Equal(Severity.Warning, d.Severity);
        Assert.Contains("no scene file defines the scene \"nowhere\"", d.Message);
    }

    [Fact]
    public void Every_file_under_content_loads_without_errors()
    {
        using var host = new TestHost();
        // A missing file is only a warning elsewhere, but here it counts as a failure: the real
        // content must have each file it names.
        var errors = host.Session.Library.CheckAll(host.Session.Services)
            .Where(d => d.Severity == Severity.Error || d.Message.StartsWith("no file at", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Guards against passing because no files were found at all.
        Assert.Contains("start", host.Session.Library.Files.Keys);
    }

    [Fact]
    public void The_published_schema_is_current()
    {
        var path = Path.Combine(Repo.Content, "scene.schema.json");
        var current = SceneSchema.Generate(ComponentRegistry.Default);
        // With UPDATE_SCHEMA=1, or when the file is missing, the test writes the schema and the
        // comparison below then passes. Run it that way after changing a component's fields or
        // operations, and keep the rewritten file. Trimming both sides leaves the added line end
        // out of the comparison.
        if (!File.Exists(path) || Environment.GetEnvironmentVariable("UPDATE_SCHEMA") == "1") File.WriteAllText(path, current + "\n");
        Assert.Equal(current.Trim(), File.ReadAllText(path).Trim());
    }
}
