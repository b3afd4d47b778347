namespace Retrodesk.Host;

/// <summary>Where the program keeps its files, by the XDG rules.</summary>
public static class Paths
{
    /// <summary>The settings file an administrator may place for every user of the machine.</summary>
    public const string SystemSettings = "/etc/retrodesk/settings.yaml";

    private static readonly Lazy<(string home, bool temporary)> HomeFolder = new(FindHome);

    /// <summary>
    /// The user's home folder: HOME, else the account's home folder; where neither exists and can be written, a
    /// folder of the user's own under the temporary directory (<see cref="HomeIsTemporary"/> then says so), so
    /// that nothing is ever written relative to the working folder.
    /// </summary>
    public static string Home => HomeFolder.Value.home;

    public static bool HomeIsTemporary => HomeFolder.Value.temporary;

    private static (string, bool) FindHome()
    {
        foreach (var candidate in new[] { Environment.GetEnvironmentVariable("HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) })
            if (Usable(candidate)) return (candidate!, false);
        var temp = Path.Combine(Path.GetTempPath(), $"retrodesk-{Environment.UserName}");
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(temp);
            else Directory.CreateDirectory(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return (temp, true);
    }

    /// <summary>An absolute folder that exists and that this user may write into.</summary>
    private static bool Usable(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || !Path.IsPathRooted(folder) || !Directory.Exists(folder)) return false;
        if (Directory.Exists(Path.Combine(folder, ".local"))) return true;
        try
        {
            var probe = Path.Combine(folder, $".retrodesk-probe-{Environment.ProcessId}");
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private static string Xdg(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        return Path.Combine(Home, fallback);
    }

    public static string DataDir => Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), "retrodesk");
    public static string StateDir => Path.Combine(Xdg("XDG_STATE_HOME", ".local/state"), "retrodesk");
    public static string ConfigDir => Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), "retrodesk");
    public static string CacheDir => Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), "retrodesk");
    public static string DefaultPrefs => Path.Combine(DataDir, "prefs.sqlite");
    public static string DefaultFiles => Path.Combine(DataDir, "files");

    /// <summary>
    /// The settings files in the order they apply: the shipped defaults, the machine's, the user's; each present
    /// one overrides the ones before it key by key.
    /// </summary>
    public static List<Platform.SettingsFile> SettingsLayers(string contentRoot) =>
    [
        new(Path.Combine(contentRoot, "settings.yaml"), Optional: false),
        new(SystemSettings, Optional: true),
        new(Path.Combine(ConfigDir, "settings.yaml"), Optional: true),
    ];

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
