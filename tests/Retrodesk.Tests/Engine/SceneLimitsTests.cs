using System.Diagnostics;
using System.Text;
using Retrodesk.Engine;
using Retrodesk.Host.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

/// <summary>Hostile or broken scene data can neither crash, hang nor flood the program; each fault has its place.</summary>
public class SceneLimitsTests
{
    private static string Content(params (string path, string text)[] files)
    {
        var root = Path.Combine(Repo.TempDir("limits"), "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        Directory.CreateDirectory(Path.Combine(root, "icons"));
        File.Copy(Path.Combine(Repo.Content, "icons", "computer.png"), Path.Combine(root, "icons", "computer.png"));
        return root;
    }

    private static List<Diagnostic> Check(string root, bool complete = false)
    {
        using var host = new TestHost(contentRoot: root, extraScenes: Array.Empty<string>());
        return host.Session.Library.CheckAll(host.Session.Services, complete).Where(d
            => !d.Message.EndsWith("which the program itself opens", StringComparison.Ordinal)).ToList();
    }

    private static string Nested(int levels)
    {
        var sb = new StringBuilder("scene: deep\nelements:\n");
        for (int i = 0; i < levels; i++) sb.Append(' ', i * 2 + 2).Append("- children:\n");
        sb.Append(' ', levels * 2 + 2).Append("- id: leaf\n");
        return sb.ToString();
    }

    private static string Laughs()
    {
        var sb = new StringBuilder("scene: laughs\nl0: &l0 [a, a, a, a, a, a, a, a, a, a]\n");
        for (int i = 1; i < 10; i++) sb.Append($"l{i}: &l{i} [{string.Join(", ", Enumerable.Repeat($"*l{i - 1}", 10))}]\n");
        sb.Append("elements: []\n");
        return sb.ToString();
    }

    public static TheoryData<string, string, string> Hostile => new()
    {
        { "deep children", "scene: deep\nelements: " + string.Concat(Enumerable.Repeat("[{children: ", 15_000)) + "[]"
            + string.Concat(Enumerable.Repeat("}]", 15_000)) + "\n", "nested more than" },
        { "deep block children", Nested(300), "nested more than" },
        { "deep lists", "scene: lists\nelements:\n  - id: a\n    pos: " + new string('[', 50_000) + new string(']', 50_000) + "\n", "nested more than" },
        { "alias bomb", Laughs(), "expands to more than" },
        { "alias loop", "scene: loop\nelements: &e\n  - children: *e\n", "refers to no complete anchor" },
        { "flow bytes", "scene: flow\nelements: [ { id: a, kind: @x, ` } ]\n", "not valid YAML" },
        { "flow unclosed", "scene: flow\nelements: [ { id: a, kind: label\n", "not valid YAML" },
        { "elements 60", "scene: deep\nelements:\n"
            + string.Concat(Enumerable.Range(0, 70).Select(i => new string(' ', i * 4 + 2) + "- id: e" + i + "\n" + new string(' ', i * 4 + 4)
            + "children:\n")) + new string(' ', 70 * 4 + 2) + "- id: leaf\n", "elements are nested more than 64 levels deep" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_scene_data_is_an_error_with_its_place(string what, string text, string message)
    {
        var root = Content(("scenes/x.yaml", text));
        var clock = Stopwatch.StartNew();
        var d = Check(root);
        var hit = d.FirstOrDefault(x => x.Message.Contains(message, StringComparison.Ordinal));
        Assert.True(hit.Message != null, $"{what}: no \"{message}\" in:\n{string.Join("\n", d)}");
        Assert.Equal(Severity.Error, hit.Severity);
        Assert.EndsWith("x.yaml", hit.File);
        Assert.True(hit.Line >= 1 && hit.Column >= 1);

        // The program itself, run on it, shows the error scene and carries on.
        var name = text.Split('\n')[0]["scene: ".Length..];
        using var host = new TestHost(name, contentRoot: root, extraScenes: Array.Empty<string>());
        host.Frames(2);
        Assert.NotNull(host.Scene.Errors);
        Assert.True(clock.Elapsed.TotalSeconds < 60, what);
    }

    [Fact]
    public void Prefabs_that_include_each_other_many_times_stop_at_the_element_budget()
    {
        var files = new List<(string, string)> { ("scenes/fan.yaml", "scene: fan\nelements:\n  - include: prefabs/p0\n    id: root\n") };
        for (int i = 0; i < 8; i++)
        {
            var children = i == 7 ? "[]" : "\n" + string.Concat(Enumerable.Range(0, 8).Select(k => $"      - {{ include: prefabs/p{i + 1}, id: c{k} }}\n"));
            files.Add(($"prefabs/p{i}.yaml", $"prefab: p{i}\nelement:\n  kind: panel\n  children: {children}"));
        }
        var root = Content(files.ToArray());
        var d = Check(root);
        Assert.Contains(d, x => x.Severity == Severity.Error && x.Message.Contains($"more than {SceneLoader.MaxElements} elements") && x.File.Contains("p"));
        using var host = new TestHost("fan", contentRoot: root, extraScenes: Array.Empty<string>());
        Assert.NotNull(host.Scene.Errors);
    }

    [Fact]
    public void An_include_whose_id_repeats_another_is_a_diagnostic()
    {
        var root = Content(
            ("scenes/x.yaml", "scene: x\nelements:\n  - id: a\n  - { include: prefabs/p, id: a }\n"),
            ("prefabs/p.yaml", "prefab: p\nelement:\n  kind: panel\n"));
        var d = Assert.Single(Check(root), x => x.Severity == Severity.Error);
        Assert.Contains("the id \"a\" is used twice", d.Message);
        Assert.Equal(4, d.Line);
    }

    [Fact]
    public void Pipes_devices_huge_files_and_links_out_of_content_are_never_read()
    {
        var root = Content(("scenes/ok.yaml",
            "scene: ok\nelements:\n  - { id: a, kind: image, picture: linked/computer }\n  - { include: prefabs/out, id: b }\n"));
        var outside = Path.Combine(Path.GetDirectoryName(root)!, "outside");
        Directory.CreateDirectory(outside);
        File.Copy(Path.Combine(Repo.Content, "icons", "computer.png"), Path.Combine(outside, "computer.png"));
        File.WriteAllText(Path.Combine(outside, "out.yaml"), "prefab: out\nelement:\n  kind: label\n  text: a secret from outside\n");
        File.WriteAllText(Path.Combine(outside, "stray.yaml"), "scene: stray\nelements: []\n");
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.CreateSymbolicLink(Path.Combine(root, "prefabs", "out.yaml"), Path.Combine(outside, "out.yaml"));
        Directory.CreateSymbolicLink(Path.Combine(root, "linked"), outside);
        File.CreateSymbolicLink(Path.Combine(root, "scenes", "stray.yaml"), Path.Combine(outside, "stray.yaml"));
        Process.Start("mkfifo", [Path.Combine(root, "scenes", "pipe.yaml")])!.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(root, "scenes", "zero.yaml"), "/dev/zero");
        File.WriteAllText(Path.Combine(root, "scenes", "huge.yaml"), "scene: huge\n" + new string('#', (int)DataFile.MaxBytes));

        var d = Check(root);
        Assert.Contains(d, x => x.File.EndsWith("pipe.yaml") && x.Message.Contains("not a regular file"));
        Assert.Contains(d, x => x.File.EndsWith("zero.yaml"));
        Assert.Contains(d, x => x.File.EndsWith("huge.yaml") && x.Message.Contains("larger than"));
        Assert.Contains(d, x => x.File.EndsWith("ok.yaml") && x.Line == 4 && x.Message.Contains("outside the content folder"));
        Assert.Contains(d, x => x.File.EndsWith("ok.yaml") && x.Line == 3 && x.Message.Contains("no picture at \"linked/computer\""));
        Assert.Null(new ContentAssets(root).LoadPicture("linked/computer"));

        using var host = new TestHost("ok", contentRoot: root, extraScenes: Array.Empty<string>());
        Assert.False(host.Session.Library.Contains("stray"));
        Assert.DoesNotContain(host.Scene.Elements(), e => e is Label l && l.Text.Contains("secret"));
    }

    [Theory]
    [InlineData("icons/nothing-here")]
    [InlineData("../../etc/passwd")]
    [InlineData("icons/broken")]
    public void A_picture_that_cannot_be_read_is_a_warning_and_shows_the_missing_mark(string path)
    {
        var root = Content(("scenes/w.yaml",
            $"scene: w\nelements:\n  - {{ id: wall, kind: image, picture: \"{path}\" }}\n  - {{ id: ok, kind: image, picture: icons/computer }}\n"));
        File.WriteAllBytes(Path.Combine(root, "icons", "broken.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        var d = Assert.Single(Check(root));
        Assert.Equal((Severity.Warning, 3), (d.Severity, d.Line));
        Assert.Contains($"no picture at \"{path}\"", d.Message);

        using var host = new TestHost("w", contentRoot: root, extraScenes: Array.Empty<string>());
        host.Frames(2);
        Assert.Null(host.Scene.Errors);
        var wall = host.Scene.FindById("wall")!;
        Assert.True(wall.Picture!.Missing);
        Assert.False(host.Scene.FindById("ok")!.Picture!.Missing);
    }

    [Fact]
    public void A_scene_name_defined_nowhere_fails_the_check_of_a_content_folder_but_only_warns_for_fixtures()
    {
        const string go = "scene: {0}\nelements:\n  - id: go\n    components: [ {{ type: scenemanager }} ]\n    on:\n      click: {{ call: " +
            "scenemanager.LoadScene, arg: \"nowhere\" }}\n";
        var root = Content(("scenes/a.yaml", string.Format(go, "a")));
        var fixtures = Path.Combine(Path.GetDirectoryName(root)!, "fixtures");
        Directory.CreateDirectory(fixtures);
        File.WriteAllText(Path.Combine(fixtures, "f.yaml"), string.Format(go, "f"));
        using var host = new TestHost(contentRoot: root, extraScenes: [fixtures]);
        var d = host.Session.Library.CheckAll(host.Session.Services, complete: true).Where(x => x.Message.Contains("\"nowhere\"")).ToList();
        Assert.Equal(Severity.Error, Assert.Single(d, x => x.File.EndsWith("a.yaml")).Severity);
        Assert.Equal(Severity.Warning, Assert.Single(d, x => x.File.EndsWith("f.yaml")).Severity);

        var (status, stdout, _) = Cli.Run(["check", "--content", root]);
        Assert.Equal(1, status);
        Assert.Contains("a.yaml:6:", stdout);
    }
}
