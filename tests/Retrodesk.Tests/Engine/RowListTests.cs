/*
 * Checks that scene data can write an element once and repeat it for a list of rows. The main test
 * builds one scene twice, from rows and from the same elements written out by hand, and compares
 * the two snapshots as text. The others feed in broken or oversized lists and look for the error
 * and its place. Content makes a temporary content folder for each case, and Build turns a scene
 * in it into a snapshot and a list of errors.
 */
using Retrodesk.Engine;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

/// <summary>Elements written once for a list of rows (each: [...], element: ...), as scene data takes them.</summary>
public class RowListTests
{
    private static string Content(params (string path, string text)[] files)
    {
        var root = Path.Combine(Repo.TempDir("rows"), "content");
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Raw string literals take their line ends from the source file, so these are made the
            // same whatever the checkout uses.
            File.WriteAllText(full, text.Replace("\r\n", "\n"));
        }
        Directory.CreateDirectory(Path.Combine(root, "icons"));
        // The scenes and the prefab name icons/computer as a picture, so it has to exist in this
        // folder too.
        File.Copy(Path.Combine(Repo.Content, "icons", "computer.png"), Path.Combine(root, "icons", "computer.png"));
        return root;
    }

    /// <summary>
    /// Builds the scene through the library without opening it in the host. The snapshot is text
    /// and the errors are copied to a list, so both can be used after the host is disposed on
    /// return.
    /// </summary>
    private static (string snapshot, List<Diagnostic> errors) Build(string root, string name)
    {
        using var host = new TestHost(contentRoot: root, extraScenes: Array.Empty<string>());
        var built = host.Session.Library.Build(name, host.Session.Services);
        return (SceneSnapshot.Of(built.Scene), built.Errors.ToList());
    }

    /// <summary>
    /// A name inside a longer text is filled in as text: "task-{app}" gives task-calc. A name that
    /// is the whole text, as in "{pos}", hands over the row's value as it is, here a list of two
    /// numbers. The same filling reaches the call's target and the ids of the children.
    /// </summary>
    private const string Prefab = """
        prefab: strip
        element:
          id: strip
          children:
            - each:
                - { app: calc, pos: [0, 0] }
                - { app: notes, pos: [48, 0] }
              element:
                id: "task-{app}"
                kind: button
                pos: "{pos}"
                components: [ { type: probe } ]
                on: { click: { call: probe.hideSelf, target: "#task-{app}" } }
                children:
                  - { id: "task-{app}-icon", kind: image, picture: icons/computer }
        """;

    /// <summary>
    /// Prefab with its two rows expanded by hand. Change both together, or the snapshots differ.
    /// </summary>
    private const string PrefabWritten = """
        prefab: strip
        element:
          id: strip
          children:
            - id: task-calc
              kind: button
              pos: [0, 0]
              components: [ { type: probe } ]
              on: { click: { call: probe.hideSelf, target: "#task-calc" } }
              children:
                - { id: task-calc-icon, kind: image, picture: icons/computer }
            - id: task-notes
              kind: button
              pos: [48, 0]
              components: [ { type: probe } ]
              on: { click: { call: probe.hideSelf, target: "#task-notes" } }
              children:
                - { id: task-notes-icon, kind: image, picture: icons/computer }
        """;

    [Fact]
    public void A_list_of_rows_builds_exactly_as_the_same_elements_written_out()
    {
        // Row one gives open as a single call and row two as a list of two. "{open}" stands as an
        // item in the click list, and a list put there is spliced in, not nested: entry-two ends
        // up with 2 + 1 = 3 calls. The inner list uses its own {dot} as well as the outer {name},
        // so two rows times two dots give four pictures, entry-one-a to entry-two-b.
        const string rows = """
            scene: rows
            elements:
              - id: holder
                components: [ { type: probe } ]
                children:
                  - each:
                      - { name: one, pos: [10, -20], label: "First one", open: { call: probe.hideSelf, target: "#holder" } }
                      - name: two
                        pos: [10, -60]
                        label: "Second"
                        open: [ { call: probe.hideSelf, target: "#holder" }, { call: probe.hideSelf, target: "#entry-one" } ]
                    element:
                      id: "entry-{name}"
                      kind: button
                      pos: "{pos}"
                      components: [ { type: probe } ]
                      on:
                        click: [ "{open}", { call: probe.hideSelf } ]
                      children:
                        - { id: "entry-{name}-label", kind: label, text: "{label} ({name})" }
                        - each:
                            - { dot: a }
                            - { dot: b }
                          element: { id: "entry-{name}-{dot}", kind: image, picture: icons/computer }
                  - include: prefabs/strip
                    id: bar
                    with:
                      task-notes-icon: { active: false }
            """;
        // The expected result by hand, in the order the rows stand in. The include is the same in
        // both texts, so the difference there lies in the prefab file alone.
        const string written = """
            scene: rows
            elements:
              - id: holder
                components: [ { type: probe } ]
                children:
                  - id: entry-one
                    kind: button
                    pos: [10, -20]
                    components: [ { type: probe } ]
                    on:
                      click: [ { call: probe.hideSelf, target: "#holder" }, { call: probe.hideSelf } ]
                    children:
                      - { id: entry-one-label, kind: label, text: "First one (one)" }
                      - { id: entry-one-a, kind: image, picture: icons/computer }
                      - { id: entry-one-b, kind: image, picture: icons/computer }
                  - id: entry-two
                    kind: button
                    pos: [10, -60]
                    components: [ { type: probe } ]
                    on:
                      click: [ { call: probe.hideSelf, target: "#holder" }, { call: probe.hideSelf, target: "#entry-one" }, { call: probe.hideSelf } ]
                    children:
                      - { id: entry-two-label, kind: label, text: "Second (two)" }
                      - { id: entry-two-a, kind: image, picture: icons/computer }
                      - { id: entry-two-b, kind: image, picture: icons/computer }
                  - include: prefabs/strip
                    id: bar
                    with:
                      task-notes-icon: { active: false }
            """;
        // Each version gets a content folder of its own, because both use the same scene name and
        // file paths. Errors are checked before the snapshots, so two builds that fail alike
        // cannot pass as equal.
        var root = Content(("scenes/rows.yaml", rows), ("prefabs/strip.yaml", Prefab));
        var (fromRows, errors) = Build(root, "rows");
        Assert.Empty(errors);
        var (fromText, writtenErrors) = Build(Content(("scenes/rows.yaml", written), ("prefabs/strip.yaml", PrefabWritten)), "rows");
        Assert.Empty(writtenErrors);
        Assert.Equal(fromText, fromRows);
        // Equal snapshots could both lack something, so two results are looked for by name. This
        // one shows that an include's override reaches an element that a row inside the prefab
        // made.
        Assert.Contains("bar/task-notes-icon active=False", fromRows);
        Assert.Contains("Text = \"Second (two)\"", fromRows);
    }

    public static TheoryData<string, int, string> BrokenLists => new()
    {
        { "  - each:\n      - { a: x }\n      - { b: y }\n    element: { id: \"e{a}\" }\n", 3, "the row gives no \"a\" (the element uses it at line 6)" },
        { "  - each:\n      - { a: x, b: y }\n    element: { id: \"e{a}\" }\n", 2, "the row gives \"b\", which the element does not use (it uses a)" },
        { "  - each: [ { a: x } ]\n    element: { id: e }\n", 1, "the row gives \"a\", but the element uses no names" },
        { "  - each:\n      - just text\n    element: { id: \"e{a}\" }\n", 2, "a row is a mapping of names to values" },
        { "  - each:\n      - { a: [1, 2] }\n    element: { id: \"e{a}\" }\n", 2, "\"a\" is a list or a mapping: it can stand only alone in a text" },
        { "  - each: { a: x }\n    element: { id: \"e{a}\" }\n", 1, "each is a list of rows" },
        { "  - each: [ { a: x } ]\n", 1, "a generated list needs an element" },
        { "  - each: [ { a: x } ]\n    element: { id: \"e{a}\" }\n    rows: 2\n", 3, "unknown key \"rows\" of a generated list (expected each, element)" },
        { "  - each: [ { a: x }, { a: x } ]\n    element: { id: \"e{a}\" }\n", 2, "the id \"ex\" is used twice" },
        // A value a row gives whole is told at the row, a fault of the element at the element.
        { "  - each:\n      - { a: x, p: [1] }\n    element: { id: \"e{a}\", pos: \"{p}\" }\n", 2, "expected a list of 2 numbers" },
        { "  - each:\n      - { a: x }\n    element: { id: \"e{a}\", colour: red }\n", 3, "unknown field \"colour\" for a panel element" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_broken_list_is_told_with_its_place(string elements, int line, string message)
    {
        var root = Content(("scenes/broken.yaml", "scene: broken\nelements:\n" + elements));
        var (_, errors) = Build(root, "broken");
        // When nothing matches, hit is a default value with a null Message, and the next check
        // fails with the list of what was reported.
        var hit = errors.FirstOrDefault(d => d.Message.Contains(message, StringComparison.Ordinal));
        Assert.True(hit.Message != null, $"no \"{message}\" in:\n{string.Join("\n", errors)}");
        Assert.EndsWith(Path.Combine("content", "scenes", "broken.yaml"), hit.File);
        // The lines "scene: broken" and "elements:" stand above the case's text, hence the 2.
        Assert.Equal(line + 2, hit.Line);
    }

    [Fact]
    public void Lists_that_expand_past_the_limit_stop_with_an_error()
    {
        // Well under the file limit, but rows times the element's values pass what any scene needs.
        var rows = string.Concat(Enumerable.Range(0, 12_000).Select(i => $"      - {{ a: {i} }}\n"));
        // Every row makes an element with 13 single values (id, kind, text and ten numbers), so
        // 12,000 rows come to 156,000.
        var scene = "scene: big\nelements:\n  - each:\n" + rows +
                    "    element: { id: \"e{a}\", kind: label, text: \"{a}\", pos: [1, 2], size: [3, 4], anchor: [0, 0, 1, 1], pivot: [0, 0] }\n";
        var root = Content(("scenes/big.yaml", scene));
        var (_, errors) = Build(root, "big");
        // The expected text follows RowLists.MaxValues, but a limit raised beyond what these rows
        // expand to needs more rows here.
        Assert.Contains(errors, e => e.Message.Contains($"expand to more than {RowLists.MaxValues} values", StringComparison.Ordinal));
    }
}
