namespace Retrodesk.Host;

/// <summary>Where the program keeps its files, by the XDG rules.</summary>
public static class Paths
{
    private static string Xdg(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }

    public static string DataDir => Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), "retrodesk");
    public static string StateDir => Path.Combine(Xdg("XDG_STATE_HOME", ".local/state"), "retrodesk");
    public static string DefaultPrefs => Path.Combine(DataDir, "prefs.sqlite");
    public static string DefaultFiles => Path.Combine(DataDir, "files");

    /// <summary>The content folder: given, or content/ found upwards from the program or the working folder.</summary>
    public static string FindContent(string? given)
    {
        if (given != null) return Path.GetFullPath(given);
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "scenes"))) return c;
            }
        }
        return Path.GetFullPath("content");
    }
}
