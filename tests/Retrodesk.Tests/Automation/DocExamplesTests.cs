using System.Diagnostics;
using System.Text;
using Retrodesk.Host;
using Retrodesk.Tests.Support;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Tests.Automation;

/// <summary>
/// Every example of README.md and docs/ runs, so that the documents cannot drift from the program. A fenced block
/// says what it is after its opening fence:
/// <list type="bullet">
/// <item><c>sh</c>: command lines; each <c>./run ...</c> line is a command line the program takes.</item>
/// <item><c>script</c>: a script, run by the program from the project's folder with the options of its
/// <c># ./run ...</c> line (its <c>--script FILE</c> reads the block); it must end with status 0, and an
/// <c>output</c> block right after it is what it prints. Files that earlier blocks name in their first line
/// (<c># sky.yaml</c>) lie beside it, and <c>http://127.0.0.1:8000/</c> is a server of the test's own that
/// answers every <c>.png</c> with a picture.</item>
/// <item><c>yaml</c>: content data. Its first line names the file (<c># content/...</c>): a file that exists holds
/// what the block shows (the same keys and values, in its own place); one that does not is shown whole and
/// loads without errors. A bare file name is a file beside the scripts.</item>
/// <item><c>text</c>: a diagram or other text that is no example.</item>
/// </list>
/// </summary>
public class DocExamplesTests
{
    private sealed record Block(string File, int Line, string Kind, string Text);

    private static readonly string[] Documents =
        new[] { Path.Combine(Repo.Root, "README.md") }.Concat(Directory.GetFiles(Path.Combine(Repo.Root, "docs"), "*.md").Order()).ToArray();

    private static List<Block> BlocksOf(string file)
    {
        var blocks = new List<Block>();
        var lines = File.ReadAllLines(file);
        for (int i = 0; i < lines.Length; i++)
        {
            if (!lines[i].StartsWith("```", StringComparison.Ordinal)) continue;
            int start = i;
            var body = new StringBuilder();
            for (i++; i < lines.Length && !lines[i].StartsWith("```", StringComparison.Ordinal); i++) body.Append(lines[i]).Append('\n');
            blocks.Add(new Block(Path.GetRelativePath(Repo.Root, file), start + 1, lines[start][3..].Trim(), body.ToString()));
        }
        return blocks;
    }

    private static readonly List<Block> All = Documents.SelectMany(BlocksOf).ToList();

    public static TheoryData<string, int> Examples()
    {
        var rows = new TheoryData<string, int>();
        foreach (var b in All.Where(b => b.Kind is not ("text" or "output"))) rows.Add(b.File, b.Line);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void The_example_runs(string file, int line)
    {
        var block = All.Single(b => b.File == file && b.Line == line);
        switch (block.Kind)
        {
            case "sh": CommandLines(block); break;
            case "script": Script(block); break;
            case "yaml": Data(block); break;
            default: Assert.Fail($"{file}:{line}: a fenced block says what it is: sh, script, yaml or text (not \"{block.Kind}\")"); break;
        }
    }

    /// <summary>Commands written in the text (<c>`./run check`</c>) are command lines the program, or ./run itself, takes.</summary>
    [Fact]
    public void Commands_in_the_text_are_command_lines_the_program_takes()
    {
        // The words ./run answers itself, from the cases of its script.
        var run = File.ReadAllText(Path.Combine(Repo.Root, "run"));
        var ownWords = System.Text.RegularExpressions.Regex.Matches(run, @"^\s+([\w|]+)\)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .SelectMany(m => m.Groups[1].Value.Split('|')).ToHashSet();
        Assert.Contains("install", ownWords);
        int seen = 0;
        foreach (var file in Documents)
            foreach (var m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), @"`\./run( [^`]*)?`").AsEnumerable())
            {
                seen++;
                var words = Words(m.Value.Trim('`'));
                if (words.Count > 1 && ownWords.Contains(words[1])) continue;
                var args = words.Skip(1).TakeWhile(w => w is not ("<" or "|" or ">")).ToArray();
                var ex = Record.Exception(() => Options.Parse(args));
                Assert.True(ex == null, $"{Path.GetRelativePath(Repo.Root, file)}: {m.Value}: {ex?.Message}");
            }
        Assert.NotEqual(0, seen);
    }

    [Fact]
    public void The_documents_hold_examples_of_every_kind()
    {
        Assert.Equal(["output", "script", "sh", "text", "yaml"], All.Select(b => b.Kind).Distinct().Order());
    }

    // ---------- command lines ----------

    private static void CommandLines(Block block)
    {
        foreach (var raw in block.Text.Split('\n'))
        {
            var words = Words(raw);
            if (words.Count == 0 || words[0] != "./run") continue;
            var args = words.Skip(1).TakeWhile(w => w is not ("<" or "|" or ">")).ToArray();
            var ex = Record.Exception(() => Options.Parse(args));
            Assert.True(ex == null, $"{block.File}:{block.Line}: \"{raw.Trim()}\": {ex?.Message}");
        }
    }

    /// <summary>A line's words as a shell splits them (quotes, and a # comment after a blank).</summary>
    private static List<string> Words(string line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool any = false;
        char quote = '\0';
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quote != '\0') { if (c == quote) quote = '\0'; else word.Append(c); continue; }
            if (c is '"' or '\'') { quote = c; any = true; continue; }
            if (c == '#' && !any) break;
            if (char.IsWhiteSpace(c))
            {
                if (any) { words.Add(word.ToString()); word.Clear(); any = false; }
                continue;
            }
            word.Append(c);
            any = true;
        }
        if (any) words.Add(word.ToString());
        return words;
    }

    // ---------- scripts ----------

    private static void Script(Block block)
    {
        var dir = Repo.TempDir("doc");
        // The examples run from the project's folder: its tests/ and content/ are there.
        Directory.CreateSymbolicLink(Path.Combine(dir, "tests"), Path.Combine(Repo.Root, "tests"));
        Directory.CreateSymbolicLink(Path.Combine(dir, "content"), Repo.Content);
        using var server = new LoopbackServer();
        string Local(string text) => text.Replace("http://127.0.0.1:8000/", server.Url("/"), StringComparison.Ordinal);
        foreach (var earlier in All.Where(b => b.File == block.File && b.Line < block.Line && b.Kind == "yaml"))
            if (FirstLineName(earlier) is { } name && !name.Contains('/'))
                File.WriteAllText(Path.Combine(dir, name), Local(earlier.Text));
        foreach (var path in PicturePaths(block.Text + string.Concat(All.Where(b => b.File == block.File).Select(b => b.Text))))
            server.Reply(path, LoopbackServer.Png(64, 48));

        var command = block.Text.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("# ./run ", StringComparison.Ordinal));
        Assert.True(command != null, $"{block.File}:{block.Line}: a script example says how it runs in a line \"# ./run ... --script FILE\"");
        var args = Words(command![2..]).Skip(1).ToList();
        int script = args.IndexOf("--script");
        Assert.True(script >= 0 && script + 1 < args.Count, $"{block.File}:{block.Line}: its ./run line has --script FILE");
        args[script + 1] = "-";

        var psi = Cli.Start(args);
        psi.WorkingDirectory = dir;
        using var p = Process.Start(psi)!;
        p.StandardInput.Write(Local(block.Text));
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail($"{block.File}:{block.Line}: the example ran past two minutes"); }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{block.File}:{block.Line}: exit {p.ExitCode}\n{stderr.Result}\n{stdout.Result}");
        var output = All.FirstOrDefault(b => b.File == block.File && b.Line > block.Line);
        if (output?.Kind == "output") Assert.Equal(Local(output.Text).TrimEnd(), stdout.Result.TrimEnd());
    }

    private static IEnumerable<string> PicturePaths(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"http://127\.0\.0\.1:8000(/[\w./-]*\.png)").Select(m => m.Groups[1].Value).Distinct();

    private static string? FirstLineName(Block block)
    {
        var first = block.Text.Split('\n')[0].Trim();
        if (!first.StartsWith("# ", StringComparison.Ordinal)) return null;
        var name = first[2..].Split(' ', 2)[0].TrimEnd(':', ',', ';');
        return name.EndsWith(".yaml", StringComparison.Ordinal) ? name : null;
    }

    // ---------- content data ----------

    private static void Data(Block block)
    {
        var name = FirstLineName(block);
        Assert.True(name != null, $"{block.File}:{block.Line}: a yaml example names its file in its first line (# content/...)");
        var fragment = Parse(Dedent(block.Text), $"{block.File}:{block.Line}");
        if (!name!.Contains('/')) return; // a file beside the scripts, which they read
        var path = Path.Combine(Repo.Root, name);
        if (File.Exists(path))
        {
            var whole = Parse(File.ReadAllText(path), name);
            Assert.True(Nodes(whole).Any(n => Holds(n, fragment)),
                $"{block.File}:{block.Line}: {name} does not hold what the example shows (keys and values as in the file)");
            return;
        }
        // A file the example makes: it loads as the program would load it.
        Assert.True(fragment is YamlMappingNode m && m.Children.ContainsKey("scene"),
            $"{block.File}:{block.Line}: {name} is not in the project, so the example shows a whole scene file");
        var folder = Repo.TempDir("doc-scene");
        File.WriteAllText(Path.Combine(folder, Path.GetFileName(name)), block.Text);
        using var host = new TestHost(extraScenes: [folder]);
        var scene = ((YamlScalarNode)((YamlMappingNode)fragment)["scene"]).Value!;
        var built = host.Session.Library.Build(scene, host.Session.Services);
        Assert.True(built.Errors.Count == 0, $"{block.File}:{block.Line}:\n{string.Join("\n", built.Errors)}");
    }

    private static YamlNode Parse(string text, string where)
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(text)); }
        catch (YamlDotNet.Core.YamlException ex) { Assert.Fail($"{where}: not YAML: {ex.Message}"); }
        return stream.Documents[0].RootNode;
    }

    /// <summary>An indented fragment (lines cut from deep in a file) with its common indent taken off.</summary>
    private static string Dedent(string text)
    {
        var lines = text.Split('\n');
        int indent = lines.Where(l => l.Trim().Length > 0 && !l.TrimStart().StartsWith('#'))
            .Select(l => l.Length - l.TrimStart().Length).DefaultIfEmpty(0).Min();
        return string.Join('\n', lines.Select(l => l.Length >= indent && l[..indent].Trim().Length == 0 ? l[indent..] : l.TrimStart()));
    }

    private static IEnumerable<YamlNode> Nodes(YamlNode n)
    {
        yield return n;
        var children = n switch
        {
            YamlMappingNode m => m.Children.Values,
            YamlSequenceNode s => s.Children,
            _ => (IEnumerable<YamlNode>)Array.Empty<YamlNode>(),
        };
        foreach (var c in children) foreach (var d in Nodes(c)) yield return d;
    }

    /// <summary>Whether the file's node holds the example's: every key with a value it holds, every item in some item.</summary>
    private static bool Holds(YamlNode file, YamlNode example) => (file, example) switch
    {
        (YamlScalarNode f, YamlScalarNode e) => f.Value == e.Value,
        (YamlMappingNode f, YamlMappingNode e) => e.Children.All(kv => f.Children.TryGetValue(kv.Key, out var v) && Holds(v, kv.Value)),
        (YamlSequenceNode f, YamlSequenceNode e) => e.Children.All(item => f.Children.Any(fi => Holds(fi, item))),
        _ => false,
    };
}
