using System.Text.RegularExpressions;

namespace Retrodesk.Host.Web;

/// <summary>
/// Finds the browser's own program. A distribution often installs a shell script under the browser's name that
/// reads flags from its own folder and sets variables before it starts the program; this program passes the
/// flags it means and no others, so it runs the program the script would have started.
/// </summary>
public static partial class BrowserProgram
{
    private static readonly string[] Names = { "chromium", "chromium-browser" };
    private static readonly string[] Known =
    {
        "/usr/lib/chromium/chromium", "/usr/lib/chromium-browser/chromium-browser", "/usr/lib64/chromium-browser/chromium-browser",
        "/usr/lib/chromium/chrome", "/usr/lib64/chromium/chromium",
    };

    [GeneratedRegex(@"^\s*(?:export\s+)?(APPNAME|LIBDIR)=(\S+)\s*$", RegexOptions.Multiline)]
    private static partial Regex Assignment();

    /// <summary>What runs, and the script that led there (null when the program was found directly).</summary>
    public readonly record struct Found(string Program, string? Through);

    /// <summary>The program of the given browser (a program or a script), or of the first browser on the search path.</summary>
    public static Found? Find(string? given, string? searchPath)
    {
        var start = !string.IsNullOrEmpty(given) ? (File.Exists(given) ? given : null) : OnPath(searchPath);
        if (start == null) return null;
        if (!IsScript(start)) return new Found(start, null);
        var target = Target(start) ?? Known.FirstOrDefault(p => File.Exists(p) && !IsScript(p));
        return target == null ? null : new Found(target, start);
    }

    private static string? OnPath(string? searchPath)
    {
        foreach (var dir in (searchPath ?? "/usr/bin").Split(':'))
            foreach (var name in Names)
            {
                if (dir.Length == 0) continue;
                var p = Path.Combine(dir, name);
                if (File.Exists(p)) return p;
            }
        return null;
    }

    private static bool IsScript(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[2];
            return f.Read(head) == 2 && head[0] == '#' && head[1] == '!';
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The program a launcher script starts: its folder and name as the script assigns them.</summary>
    private static string? Target(string script)
    {
        string text;
        try { text = File.ReadAllText(script); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        string? name = null, dir = null;
        foreach (Match m in Assignment().Matches(text))
        {
            var value = m.Groups[2].Value.Trim('"', '\'');
            if (m.Groups[1].Value == "APPNAME") name ??= value;
            else dir ??= value;
        }
        if (name == null || dir == null) return null;
        var path = Path.Combine(dir.Replace("$APPNAME", name).Replace("${APPNAME}", name), name);
        return File.Exists(path) && !IsScript(path) ? path : null;
    }

    /// <summary>Whether the shared-memory folder is too small for the browser's renderers (they then use the temporary folder).</summary>
    public static bool SmallSharedMemory()
    {
        try { return new DriveInfo("/dev/shm").AvailableFreeSpace < 4_080_218_931; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }
}
