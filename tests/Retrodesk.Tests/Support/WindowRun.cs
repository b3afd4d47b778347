using System.Diagnostics;

namespace Retrodesk.Tests.Support;

/// <summary>
/// Runs the real program in a window under a virtual display (Xvfb) with a script, as a user's machine would,
/// with the test fixture scenes loaded too. Screenshots go wherever the script's "screenshot" lines say.
/// </summary>
public static class WindowRun
{
    public static string ScreenshotDir(string area)
    {
        var dir = Path.Combine(Repo.Root, "tests", "output", "screenshots", area);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Starts the program in its window at a scene, as a user would (no script), and has the probe watch it from
    /// outside under the same display: <c>Retrodesk.Probe ready</c>, then <c>Retrodesk.Probe PROBE-ARGS</c> on its
    /// process. The probe's status and its last line of output (or its errors).
    /// </summary>
    public static (int status, string line) Watch(string scene, params string[] probeArgs)
    {
        if (!Available) throw new InvalidOperationException("Xvfb is not installed: run ./test, which installs it");
        var dir = Repo.TempDir("watch");
        var program = Path.Combine(AppContext.BaseDirectory, "retrodesk.dll");
        var probe = Path.Combine(AppContext.BaseDirectory, "Retrodesk.Probe.dll");
        var run = Path.Combine(dir, "watch.sh");
        File.WriteAllText(run, """
            dotnet "$1" --content "$2" --prefs "$3" --scene "$4" & pid=$!
            shift 4
            probe="$1"; shift
            dotnet "$probe" ready $pid >/dev/null && dotnet "$probe" "$1" $pid "${@:2}"; status=$?
            kill $pid; wait $pid 2>/dev/null
            exit $status
            """);
        using var display = new VirtualDisplay();
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { run, program, Repo.Content, Path.Combine(dir, "prefs.sqlite"), scene, probe })
            psi.ArgumentList.Add(a);
        display.Apply(psi);
        foreach (var a in probeArgs) psi.ArgumentList.Add(a);
        psi.Environment["CI"] = "1";
        Neutral(psi);
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the watched window run did not finish within 3 minutes");
        }
        var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (p.ExitCode, p.ExitCode == 0 && lines.Length > 0 ? lines[^1] : stdout.Result + stderr.Result);
    }

    /// <summary>
    /// The language and time zone the program runs with, whatever the machine's: the stored pictures show times and
    /// numbers as they are written with these. A test that wants another passes --culture (or --now) itself.
    /// </summary>
    public static void Neutral(ProcessStartInfo psi)
    {
        foreach (var name in new[] { "LANG", "LC_ALL", "LC_TIME", "LC_NUMERIC", "LC_MESSAGES", "LANGUAGE" }) psi.Environment.Remove(name);
        psi.Environment["LC_ALL"] = "C.UTF-8";
        psi.Environment["TZ"] = "UTC";
    }

    /// <summary>Whether a virtual display can be started here (scripts/setup test installs it).</summary>
    public static bool Available => File.Exists("/usr/bin/Xvfb");

    public static (int status, string stdout, string stderr) Script(string script, params string[] args) =>
        Script(script, TimeSpan.FromMinutes(3), args);

    public static (int status, string stdout, string stderr) Script(string script, TimeSpan timeout, params string[] args) =>
        ScriptOnDisplay(script, timeout, "1280x720", args);

    /// <summary>
    /// As <see cref="Script(string, TimeSpan, string[])"/> on a virtual display of <paramref name="display"/> pixels
    /// (WxH). A name of its own: as an overload of Script it would take a program option for the display.
    /// </summary>
    public static (int status, string stdout, string stderr) ScriptOnDisplay(string script, TimeSpan timeout, string display, params string[] args)
    {
        if (!Available) throw new InvalidOperationException("Xvfb is not installed: run ./test, which installs it");
        var dir = Repo.TempDir("window");
        var scriptFile = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptFile, script);
        var program = Path.Combine(AppContext.BaseDirectory, "retrodesk.dll");
        using var screen = new VirtualDisplay(display);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        screen.Apply(psi);
        foreach (var a in new[] { program,
                     "--content", Repo.Content, "--extra-scenes", Repo.FixtureScenes,
                     "--prefs", Path.Combine(dir, "prefs.sqlite"), "--log", Path.Combine(dir, "debug.log"), "--script", scriptFile,
                     // Web pages off unless the test turns them on (a later --web wins).
                     "--web", "none" })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The clock of the window runs in real time from a fixed start, so that pictures of it can be held to stored ones.
        if (!args.Contains("--now")) foreach (var a in new[] { "--now", "2026-03-14T09:26:00" }) psi.ArgumentList.Add(a);
        psi.Environment["CI"] = "1";
        Neutral(psi);
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the window run did not finish within {timeout}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
