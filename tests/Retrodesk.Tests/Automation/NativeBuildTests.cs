/*
 * Runs two builds of the program as child processes, the native one under .cache and the
 * retrodesk.dll beside the tests, and compares what they print. RunScript plays a headless script
 * and returns its filtered standard output, while the second test has a local runner for
 * single-word commands that also returns the exit code. Both tests need the native program to be
 * built beforehand and fail with a hint when it is missing.
 */
using System.Diagnostics;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Automation;

/// <summary>
/// The program that ./run starts (built by scripts/setup, ahead of time to machine code) behaves as the code the
/// tests run: the same headless scripts print the same lines, the log included.
/// </summary>
public class NativeBuildTests
{
    private static string Native => Path.Combine(Repo.Root, ".cache", "app", "retrodesk");

    /// <summary>
    /// The prefix comes before the shared options because dotnet must be given the path of the dll
    /// first; the native program is started with an empty prefix.
    /// </summary>
    private static string RunScript(string program, string[] prefix, string script, string scene)
    {
        // Preferences, log, state and data all go below this directory, so a run does not read or
        // write those of the user who runs the tests.
        var dir = Repo.TempDir("native");
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in prefix) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--headless", "--content", Repo.Content, "--scene", scene, "--prefs", Path.Combine(dir, "prefs.sqlite"),
                     "--log", Path.Combine(dir, "debug.log"), "--script", Path.Combine(Repo.Root, "tests", "scripts", script) })
            psi.ArgumentList.Add(a);
        psi.Environment["CI"] = "1";
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs. If one were left unread, its pipe could
        // fill, and the program would block on a write and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(true); throw new TimeoutException($"{program} did not finish {script}"); }
        Assert.True(p.ExitCode == 0, $"{program} {script}: exit {p.ExitCode}\n{stderr.Result}");
        // The version line names the commit each was built from.
        return string.Join("\n", stdout.Result.Split('\n').Where(l => !l.Contains("retrodesk 1.", StringComparison.Ordinal)
            && !l.Contains("(commit ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("startup-walk.txt", "start")]
    [InlineData("native-desktop.txt", "desktop10")]
    public void The_native_program_prints_what_the_tested_code_prints(string script, string scene)
    {
        Assert.True(File.Exists(Native), $"no {Native}: run ./test or scripts/setup, which build it");
        var tested = RunScript("dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "retrodesk.dll") }, script, scene);
        var native = RunScript(Native, Array.Empty<string>(), script, scene);
        // Two empty outputs would also be equal, so the comparison counts only when the script
        // printed more than five lines.
        Assert.True(tested.Split('\n').Length > 5, "the script printed almost nothing:\n" + tested);
        Assert.Equal(tested, native);
    }

    [Theory]
    [InlineData("schema")]
    [InlineData("check")]
    public void The_native_program_s_commands_answer_as_the_tested_code_does(string command)
    {
        Assert.True(File.Exists(Native), $"no {Native}: run ./test or scripts/setup, which build it");
        (int, string) Run(string program, params string[] prefix)
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in prefix.Concat(new[] { command, "--content", Repo.Content })) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            // The text is not used, but it still has to be drained so that a full error pipe
            // cannot stall the program.
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(1))) { p.Kill(true); throw new TimeoutException($"{program} {command}"); }
            return (p.ExitCode, stdout.Result);
        }
        var tested = Run("dotnet", Path.Combine(AppContext.BaseDirectory, "retrodesk.dll"));
        var native = Run(Native);
        // The tested code has to succeed first. Otherwise two runs that failed alike would pass
        // the comparison of exit code and output below.
        Assert.Equal(0, tested.Item1);
        Assert.Equal(tested, native);
    }
}
