/*
 * Builds damaged variants of a valid sample text and checks how three readers cope: FileSettings,
 * ScriptRunner and DataFile. Each test passes its sample with a freshly seeded Random to Input,
 * then runs the reader inside Allocated to learn how many bytes it cost. A case depends on its
 * index alone for its text, so case i can be rebuilt without replaying the ones before it. Valid
 * text can come through too, so the assertions accept success as well as a clean refusal.
 */
using System.Text;
using Retrodesk.Engine;
using Retrodesk.Host.Automation;
using Retrodesk.Host.Platform;
using Retrodesk.State;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Automation;

/// <summary>
/// Feeds the settings, script and data-file readers with nested, truncated, binary and oversized inputs (a fixed
/// seed, so a failure repeats): each one ends in a clean message of the reader's own, and none takes more memory
/// than a bounded amount.
/// </summary>
public class InputFuzzTests
{
    private const int Seed = 20261225;
    private const int Cases = 120;
    /// <summary>Far above what one bounded read needs, far below what reading an input whole would take.</summary>
    private const long MemoryPerCase = 48L << 20;

    private const string Specials = "[]{}:\"'\0\t\n&*!|>-#";

    /// <summary>
    /// Next(6) gives 0 to 5, and 5 falls to the default. The order of the draws is part of the test
    /// data: one draw more or less changes what the seed produces.
    /// </summary>
    private static string Input(Random r, string valid)
    {
        switch (r.Next(6))
        {
            // The opener is picked once and then repeated without a closing partner, so the
            // nesting goes up to 39,999 levels deep.
            case 0: return string.Concat(Enumerable.Repeat(r.Next(2) == 0 ? "[" : "{a: ", r.Next(100, 40_000)));
            // The upper bound of Next is exclusive; the + 1 lets the whole text through, and a
            // draw of 0 gives an empty input.
            case 1: return valid[..r.Next(valid.Length + 1)];
            case 2:
            {
                var bytes = new byte[r.Next(1, 20_000)];
                r.NextBytes(bytes);
                // Latin-1 turns each byte into one character, so no value is lost or replaced on
                // the way into the string.
                return Encoding.Latin1.GetString(bytes);
            }
            case 3: return valid + new string((char)r.Next(1, 128), r.Next(70_000, 300_000));
            case 4:
            {
                var chars = valid.ToCharArray();
                // Replaces one to seven characters, possibly the same one twice. The length check
                // keeps an empty sample from being indexed.
                for (int k = r.Next(1, 8); k > 0 && chars.Length > 0; k--) chars[r.Next(chars.Length)] = Specials[r.Next(Specials.Length)];
                return new string(chars);
            }
            default: return string.Concat(Enumerable.Repeat(valid, r.Next(1, 400)));
        }
    }

    private static long Allocated(Action run)
    {
        // The counter only grows and covers this thread alone: memory that is collected during the
        // run still counts, work on other threads does not.
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Settings_files_of_every_shape_end_in_one_line_naming_the_file_or_in_values()
    {
        var dir = Repo.TempDir("fuzz-settings");
        var valid = File.ReadAllText(Path.Combine(Repo.Content, "settings.yaml"));
        for (int i = 0; i < Cases; i++)
        {
            var r = new Random(Seed + i);
            var path = Path.Combine(dir, $"case{i}.yaml");
            File.WriteAllText(path, Input(r, valid));
            var log = new List<string>();
            FileSettings? settings = null;
            long used = Allocated(() => settings = new FileSettings(path, log.Add));
            Assert.True(used < MemoryPerCase, $"case {i}: {used} bytes");
            Assert.All(log, l => Assert.StartsWith($"settings {path}", l));
            Assert.True(log.Count <= 1, $"case {i}: {string.Join(" | ", log)}");
            Assert.DoesNotContain(log, l => l.Contains("While ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
            // Holds for refused files too: the settings object must still answer with a value.
            Assert.NotNull(settings!.Get(SettingKeys.WebMaps));
        }
    }

    [Fact]
    public void Scripts_of_every_shape_end_with_a_status_and_a_line_number()
    {
        var valid = "scene\nframes 2\nexpect @relogio == null\nget screen.size\ntype \"abc\"\n";
        // One host serves all the cases, so a script starts with whatever state the earlier ones
        // left.
        using var host = new TestHost("host fetch");
        for (int i = 0; i < Cases; i++)
        {
            var r = new Random(Seed + i);
            var text = Input(r, valid);
            var stderr = new StringWriter();
            int status = -1;
            long used = Allocated(() =>
            {
                using var source = new ScriptSource(new StringReader(text), "the case");
                status = new ScriptRunner(host.Driver, TextWriter.Null, stderr).Run(source);
            });
            // The input itself is already in memory here; only what reading it adds counts.
            Assert.True(used < MemoryPerCase + 4L * text.Length, $"case {i}: {used} bytes");
            Assert.InRange(status, 0, 2);
            var said = stderr.ToString();
            if (status == 2) Assert.Matches(@"^line \d+: ", said);
            Assert.DoesNotContain("Exception", said);
        }
    }

    [Fact]
    public void Data_files_of_every_shape_end_in_diagnostics_with_a_place()
    {
        var dir = Repo.TempDir("fuzz-data");
        // Ordinal order makes the choice of sample independent of how the file system lists the
        // folder.
        var valid = File.ReadAllText(Directory.GetFiles(Path.Combine(Repo.Content, "scenes"), "*.yaml").Order(StringComparer.Ordinal).First());
        for (int i = 0; i < Cases; i++)
        {
            var r = new Random(Seed + i);
            var path = Path.Combine(dir, $"case{i}.yaml");
            File.WriteAllText(path, Input(r, valid));
            var errors = new List<Diagnostic>();
            long used = Allocated(() =>
            {
                // A null text means there is nothing to parse; both steps report into the same
                // list.
                if (DataFile.ReadText(path, "case.yaml", errors) is { } text) DataFile.Parse(text, "case.yaml", errors);
            });
            Assert.True(used < 4 * MemoryPerCase, $"case {i}: {used} bytes");
            Assert.All(errors, e => Assert.True(e.File == "case.yaml" && e.Line >= 1 && e.Column >= 1, e.ToString()));
            Assert.DoesNotContain(errors, e => e.Message.Contains("While ", StringComparison.Ordinal));
        }
    }
}
