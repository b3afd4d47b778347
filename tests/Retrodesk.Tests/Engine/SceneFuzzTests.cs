/*
 * Damages copies of the content's scene, prefab and theme files at random and checks that the
 * engine survives them. Mutate makes the damaged text from a seeded Random; the test deals the
 * cases out to parallel lanes, each with a content folder of its own, and runs each case in a
 * TestHost against a time limit. Each run becomes an Outcome, and the outcomes are judged together
 * once the lanes have ended. A lane puts a mutated prefab or theme back before its next case,
 * which reads the same folder.
 */
using System.Diagnostics;
using Retrodesk.Engine;
using Retrodesk.Tests.Support;
using Xunit.Abstractions;

namespace Retrodesk.Tests.Engine;

/// <summary>
/// Mutates the real scene files at random (a fixed seed, so a failure repeats) and runs each through the check
/// and a headless load: nothing may throw, nothing may hang, and every problem must name its place.
/// </summary>
public class SceneFuzzTests(ITestOutputHelper output)
{
    // FUZZ_CASES asks for a longer run by hand; the suite runs a few hundred.
    private static readonly int Cases = int.TryParse(Environment.GetEnvironmentVariable("FUZZ_CASES"), out var n) && n > 0 ? n : 400;
    /// <summary>
    /// Case i draws from Seed + i, so another value here changes what every case number stands for.
    /// </summary>
    private const int Seed = 20261224;
    private static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Pieces of YAML syntax and awkward characters that Mutate drops into the middle of a line.
    /// </summary>
    private static readonly string[] Tokens =
    {
        "[", "]", "{", "}", ":", "- ", ", ", "&a ", "*a", "*nope", "!!binary ", "!tag ", "\t", "\0", "\uFFFF", "\"", "'", "#", "|", ">",
        "? ", "%YAML 1.2\n", "---\n", "...\n", "\r", "\u2028", "<<: *a", "@", "`", "\\", "\u00e9", "\ud83d\ude00",
    };

    /// <summary>
    /// Replacements for what follows the first ": " of a line: wrong types, out-of-range numbers,
    /// names that lead nowhere, an overlong string.
    /// </summary>
    private static readonly string[] Values =
    {
        "99999999999999999999", "-1e309", "NaN", ".inf", "-0", "~", "null", "\"\"", "[]", "{}", "[1, 2]", "[1, 2, 3, 4, 5]",
        "\"#nope\"", "\"#\"", "$colors.nope", "$pictures.nope", "$$x", "../../etc/passwd", "/dev/zero", "true", "maybe",
        "scenemanager.LoadScene", "nosuch.Op", "\"" + new string('w', 5000) + "\"", "&x [*x]", "{ type: porcentagem }",
    };

    /// <summary>
    /// Applies one to three mutations in a row, each to the result of the last. The text depends on
    /// the order of the draws from r, so an added or moved draw changes the cases.
    /// </summary>
    private static string Mutate(string text, Random r)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n').ToList();
        int count = r.Next(1, 4);
        // Removing lines can empty the list, and lines[at] would then fail, hence the check on
        // Count.
        for (int m = 0; m < count && lines.Count > 0; m++)
        {
            int at = r.Next(lines.Count);
            switch (r.Next(10))
            {
                case 0: lines.RemoveRange(at, Math.Min(r.Next(1, 6), lines.Count - at)); break;
                // ToList copies the block first, because the query reads the very list that
                // InsertRange changes.
                case 1: lines.InsertRange(at, lines.Skip(at).Take(r.Next(1, 8)).ToList()); break;
                case 2: { int b = r.Next(lines.Count); (lines[at], lines[b]) = (lines[b], lines[at]); break; }
                case 3: { var l = lines[at]; int p = r.Next(l.Length + 1); lines[at] = l[..p] + Tokens[r.Next(Tokens.Length)] + l[p..]; break; }
                case 4: lines[at] = r.Next(2) == 0 ? new string(' ', r.Next(1, 4)) + lines[at] : lines[at].TrimStart(); break;
                case 5:
                {
                    var l = lines[at];
                    int colon = l.IndexOf(": ", StringComparison.Ordinal);
                    // Keeps the key and its ": ", so "pos: [4, 5]" may become "pos: NaN". A line
                    // without ": " stays as it is.
                    if (colon > 0) lines[at] = l[..(colon + 2)] + Values[r.Next(Values.Length)];
                    break;
                }
                // Cuts the text at any character, even in the middle of a line. A cut at 0 still
                // leaves one empty line.
                case 6: { var all = string.Join("\n", lines); lines = all[..r.Next(all.Length + 1)].Split('\n').ToList(); break; }
                case 7:
                {
                    var l = lines[at];
                    // The new character lies between 1 and 127, so it may be a control character
                    // or a line break.
                    if (l.Length > 0) { var chars = l.ToCharArray(); chars[r.Next(chars.Length)] = (char)r.Next(1, 128); lines[at] = new string(chars); }
                    break;
                }
                case 8:
                {
                    // A block repeated many times, as a copy-and-paste slip would.
                    var block = lines.Skip(at).Take(r.Next(2, 12)).ToList();
                    for (int k = 0; k < 40; k++) lines.InsertRange(at, block);
                    break;
                }
                case 9:
                {
                    var l = lines[at];
                    int dash = l.IndexOf("- ", StringComparison.Ordinal);
                    // Marks a list item as anchor a, then adds an alias to it at a random line,
                    // which may come before the anchor. With no dash the alias goes in alone, at
                    // the left edge.
                    if (dash >= 0) lines[at] = l[..(dash + 2)] + "&a " + l[(dash + 2)..];
                    lines.Insert(r.Next(lines.Count + 1), new string(' ', Math.Max(0, dash)) + "- *a");
                    break;
                }
            }
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Found is null exactly when Failure is set. Text is what was mutated: the scene, or the
    /// prefab or theme in the cases that damage one of those.
    /// </summary>
    private sealed record Outcome(int Case, string Text, List<Diagnostic>? Found, bool Loaded, string? Failure);

    [Fact]
    public async Task Mutated_scene_files_never_crash_or_hang_and_every_error_has_a_place()
    {
        // Sorted by ordinal, because a case picks its file by index and must pick the same one
        // wherever the test runs.
        var originals = Directory.GetFiles(Path.Combine(Repo.Content, "scenes"), "*.yaml").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();
        var dir = Repo.TempDir("fuzz");
        var shared = Directory.GetFiles(Path.Combine(Repo.Content, "prefabs"), "*.yaml", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(Repo.Content, "themes"), "*.yaml"))
            .Select(f => Path.GetRelativePath(Repo.Content, f)).Order(StringComparer.Ordinal).ToArray();
        // Scenes that both include a prefab and name a theme, so that a damaged shared file has a
        // chance of being used.
        var desktops = originals.Where(t => t.Contains("include: prefabs/", StringComparison.Ordinal) && t.Contains("theme:", StringComparison.Ordinal))
                                .ToArray();
        // Lane n takes cases n, n + 4, n + 8 and so on. With four lanes, the cases that damage a
        // shared file (i % 4 == 3) all fall to lane 3.
        const int lanes = 4;
        var results = await Task.WhenAll(Enumerable.Range(0, lanes).Select(lane => Task.Run(async () =>
        {
            // A content folder of hard links to the real one (so every path inside it is real), without its scenes.
            var root = Path.Combine(dir, $"lane{lane}", "content");
            // Makes just the parent: if root existed already, cp would put the copy inside it
            // instead of at it.
            Directory.CreateDirectory(Path.GetDirectoryName(root)!);
            using (var cp = Process.Start("cp", ["-al", Repo.Content, root])!) await cp.WaitForExitAsync();
            // Removes the links, not the real scenes. The mutated file is then the one scene in
            // the folder, which is why the first key of Files is enough below.
            foreach (var f in Directory.GetFiles(Path.Combine(root, "scenes"))) File.Delete(f);
            var target = Path.Combine(root, "scenes", "fuzz.yaml");
            var outcomes = new List<Outcome>();
            for (int i = lane; i < Cases; i += lanes)
            {
                // Each case has a seed of its own, so it repeats alone.
                var random = new Random(Seed + i);
                // Most cases mutate a scene; every fourth mutates a prefab or a theme under a real desktop scene.
                string? other = i % 4 == 3 ? shared[random.Next(shared.Length)] : null;
                var text = other == null ? Mutate(originals[random.Next(originals.Length)], random) : desktops[random.Next(desktops.Length)];
                File.Delete(target);
                File.WriteAllText(target, text);
                string? otherOriginal = null;
                if (other != null)
                {
                    var path = Path.Combine(root, other);
                    otherOriginal = File.ReadAllText(path);
                    text = Mutate(otherOriginal, random);
                    File.Delete(path); // a hard link: the real file stays as it is
                    File.WriteAllText(path, text);
                }
                // The work runs as a task of its own so that the delay can win against it.
                var run = Task.Run(() =>
                {
                    using var host = new TestHost(contentRoot: root, extraScenes: Array.Empty<string>());
                    var library = host.Session.Library;
                    // The whole check (prefabs and themes too) now and then; the scene's own part every time.
                    var found = i % 20 == 0 ? library.CheckAll(host.Session.Services, complete: true) : library.IndexErrors.ToList();
                    var name = library.Files.Keys.FirstOrDefault();
                    if (name != null)
                    {
                        var built = library.Build(name, host.Session.Services);
                        found.AddRange(built.Errors.Concat(built.Warnings));
                        host.Session.Start(name);
                        host.Frames(5);
                    }
                    return (found, name != null);
                });
                // True for a run that threw as well; its exception comes out at the await below.
                var done = await Task.WhenAny(run, Task.Delay(HangAfter)) == run;
                // Restores the shared file for later cases, but not while a run that hangs may
                // still be using the folder.
                if (other != null && done)
                {
                    File.Delete(Path.Combine(root, other));
                    File.WriteAllText(Path.Combine(root, other), otherOriginal);
                }
                // The hanging task cannot be stopped and still holds this folder, so the lane ends
                // here and its remaining cases have no outcome.
                if (!done) { outcomes.Add(new(i, text, null, false, $"ran past {HangAfter.TotalSeconds} s")); break; }
                try
                {
                    var (found, loaded) = await run;
                    outcomes.Add(new(i, text, found, loaded, null));
                }
                catch (Exception ex) { outcomes.Add(new(i, text, null, false, ex.ToString())); }
            }
            return outcomes;
        })));

        var all = results.SelectMany(r => r).OrderBy(o => o.Case).ToList();
        int hangs = all.Count(o => o.Failure?.StartsWith("ran past") == true);
        int crashes = all.Count(o => o.Failure != null) - hangs;
        var failures = new List<string>();
        foreach (var o in all)
        {
            // A case without a failure is still bad if a diagnostic has an empty file name or a
            // line or column below 1.
            var bad = o.Failure
                      ?? string.Join("; ", o.Found!.Where(d => d.File.Length == 0 || d.Line < 1 || d.Column < 1).Select(d => $"no place for \"{d}\""));
            if (bad.Length == 0) continue;
            var save = Path.Combine(dir, $"case-{o.Case}.yaml");
            File.WriteAllText(save, o.Text);
            failures.Add($"case {o.Case} ({save}): {bad}");
        }
        output.WriteLine($"{all.Count} cases, {all.Count(o => o.Loaded)} loaded headless, {all.Sum(o => o.Found?.Count ?? 0)} diagnostics, " +
                         $"{crashes} crashes, {hangs} hangs, {failures.Count - crashes - hangs} with an error that has no place");
        // A lane cut short by a hang fails here, before the list of failures is shown: with 400
        // cases, a hang in case 7 leaves lane 3 with 2 outcomes instead of 100. The summary above
        // has the hang count, and the case is already saved.
        Assert.Equal(Cases, all.Count);
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }
}
