using System.Diagnostics;
using System.Text.Json;
using Retrodesk.Host.Platform;
using Retrodesk.Platform;

namespace Retrodesk.Tests.Support;

/// <summary>
/// The real program in its window under a virtual display, fed its script a line at a time on standard input with
/// <c>--input real</c>, so that a test moves the real (virtual) mouse and keyboard with xdotool and waits with
/// <c>until</c> for what each step brings about: never for a fixed time.
/// </summary>
public sealed class LiveWindow : IDisposable
{
    public const int Width = 1280, Height = 720;
    private readonly Process _process;
    private readonly Task<string> _errors;
    private readonly VirtualDisplay _display;

    public string Dir { get; }
    public string Prefs => Path.Combine(Dir, "prefs.sqlite");

    public LiveWindow(params string[] args) : this(null, args) { }

    /// <summary>The window with <paramref name="seed"/> written to its preference store before the program starts.</summary>
    public LiveWindow(Action<IPreferenceStore>? seed, params string[] args)
    {
        if (!WindowRun.Available) throw new InvalidOperationException("Xvfb is not installed: run ./test, which installs it");
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing: run ./test, which installs it");
        Dir = Repo.TempDir("live");
        if (seed != null)
        {
            using var store = SqlitePreferenceStore.Open(Prefs, _ => { }, new DateTime(2026, 3, 14, 9, 26, 0));
            seed(store);
        }
        _display = new VirtualDisplay($"{Width}x{Height}");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        _display.Apply(psi);
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "retrodesk.dll"), "--content", Repo.Content, "--extra-scenes", Repo.FixtureScenes,
                     "--prefs", Prefs, "--files", Path.Combine(Dir, "files"), "--log", Path.Combine(Dir, "debug.log"),
                     "--web", "none", "--script", "-", "--input", "real" })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["CI"] = "1";
        WindowRun.Neutral(psi);
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(Dir, "state");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Dir, "data");
        try
        {
            _process = Process.Start(psi)!;
        }
        catch
        {
            _display.Dispose();
            throw;
        }
        _errors = _process.StandardError.ReadToEndAsync();
        try
        {
            // The program answers once its first scene is up.
            Scene();
        }
        catch
        {
            // No one disposes a window that never came up: the program and its display end here.
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            _process.Dispose();
            _display.Dispose();
            throw;
        }
    }

    /// <summary>Sends script lines as they stand.</summary>
    public void Send(string lines)
    {
        _process.StandardInput.WriteLine(lines);
        _process.StandardInput.Flush();
    }

    /// <summary>The active scene's name (JSON), once every line sent before has run.</summary>
    public string Scene()
    {
        Send("scene");
        var read = _process.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromMinutes(3)) || read.Result == null) throw new InvalidOperationException($"no answer to \"scene\"; {Errors()}");
        return read.Result;
    }

    /// <summary>The value of an expression, as the script's <c>get</c> prints it (JSON).</summary>
    public string Get(string expr)
    {
        Send("get " + expr);
        var read = _process.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromMinutes(2)) || read.Result == null)
            throw new InvalidOperationException($"no answer to \"get {expr}\"; {Errors()}");
        return read.Result;
    }

    /// <summary>Runs frames until the expression has the value (JSON), for a generous while; fails with what it had.</summary>
    public void Until(string expr, string json, int seconds = 60)
    {
        Send($"until {expr} == {json} {seconds}");
        var now = Get(expr);
        Assert.True(now == json, $"{expr} is {now}, not {json}; {Errors()}");
    }

    /// <summary>Runs xdotool on the window's display with these words.</summary>
    public void Xdo(params string[] words)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var w in words) psi.ArgumentList.Add(w);
        _display.Apply(psi);
        // Typed text is read in the machine's language unless it is pinned: a language without its locale installed reads no accents.
        WindowRun.Neutral(psi);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"xdotool {string.Join(' ', words)} did not finish within a minute");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', words)}: {err.Result}");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] private static extern int kill(int pid, int signal);
    private const int StopSignal = 19, ContinueSignal = 18;

    /// <summary>
    /// Runs <paramref name="meanwhile"/> while the program stands still (stopped by a signal), as on a machine so
    /// busy that no frame comes: what the user does meanwhile reaches the program all at once when it goes on.
    /// </summary>
    public void Stalled(Action meanwhile)
    {
        Assert.True(kill(_process.Id, StopSignal) == 0, "the program could not be stopped");
        try { meanwhile(); }
        finally { kill(_process.Id, ContinueSignal); }
    }

    /// <summary>The centre of an element in screen pixels as xdotool counts them (y downwards).</summary>
    public (int x, int y) Centre(string selector)
    {
        var r = JsonSerializer.Deserialize<float[]>(Get(selector + ".rect"))!;
        return ((int)MathF.Round(r[0] + r[2] / 2), (int)MathF.Round(Height - (r[1] + r[3] / 2)));
    }

    /// <summary>Moves the pointer onto the element and clicks in the same breath, as one xdotool command.</summary>
    public void MoveAndClick(string selector)
    {
        var (x, y) = Centre(selector);
        Xdo("mousemove", x.ToString(), y.ToString(), "click", "1");
    }

    private string Errors() => _errors.IsCompleted ? _errors.Result : "(the program still runs)";

    /// <summary>Ends the script (end of its input); the program then closes its window and exits.</summary>
    public int Finish()
    {
        _process.StandardInput.Close();
        if (!_process.WaitForExit(120_000)) { _process.Kill(entireProcessTree: true); throw new TimeoutException("the window did not close"); }
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.StandardInput.Close(); } catch (IOException) { }
            if (!_process.WaitForExit(60_000)) _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
        _display.Dispose();
    }
}
