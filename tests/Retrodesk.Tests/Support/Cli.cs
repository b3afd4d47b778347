using System.Diagnostics;

namespace Retrodesk.Tests.Support;

/// <summary>Runs the program as a separate process, as a user would from the command line.</summary>
public static class Cli
{
    public static ProcessStartInfo Start(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true,
            UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "retrodesk.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_STATE_HOME"] = Repo.TempDir("state");
        psi.Environment["XDG_DATA_HOME"] = Repo.TempDir("data");
        WindowRun.Neutral(psi);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return psi;
    }

    /// <summary>Runs to the end with <paramref name="stdin"/> as input; the status with what was printed.</summary>
    public static (int status, string stdout, string stderr) Run(string[] args, string stdin = "", IDictionary<string, string?>? env = null,
        int timeoutMs = 180_000)
    {
        using var p = Process.Start(Start(args, env))!;
        p.StandardInput.Write(stdin);
        p.StandardInput.Close();
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException($"{string.Join(' ', args)} ran past {timeoutMs} ms"); }
        p.WaitForExit();
        return (p.ExitCode, o.Result, e.Result);
    }
}
