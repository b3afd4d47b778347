using System.Runtime.InteropServices;

namespace Retrodesk.Host.Web;

/// <summary>
/// The unprivileged user the browser runs as when this program runs as root: a browser cannot sandbox its pages
/// as root, so it is started as that user instead, with its sandbox on, and its profile belongs to that user.
/// </summary>
public sealed record BrowserUser(string Name, uint Uid, uint Gid)
{
    public const string DefaultName = "nobody";
    public const string Switcher = "/usr/bin/setpriv";

    [DllImport("libc", EntryPoint = "lchown", SetLastError = true)]
    private static extern int LChown(string path, uint owner, uint group);

    /// <summary>The user of that name in the system's user table, or null.</summary>
    public static BrowserUser? Find(string name, string passwd = "/etc/passwd")
    {
        try
        {
            foreach (var line in File.ReadLines(passwd))
            {
                var f = line.Split(':');
                if (f.Length >= 4 && f[0] == name && uint.TryParse(f[2], out var uid) && uint.TryParse(f[3], out var gid))
                    return uid == 0 ? null : new BrowserUser(name, uid, gid);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The profile this user's browser keeps across runs, where the user can reach it (not under root's home).</summary>
    public string SharedProfile => $"/var/tmp/retrodesk-browser-{Name}";

    /// <summary>Gives the folder and everything in it to the user (links are given, not followed).</summary>
    public void Own(string folder)
    {
        LChown(folder, Uid, Gid);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 };
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, "*", options)) LChown(entry, Uid, Gid);
    }

    /// <summary>The program and arguments that start the browser as this user, with no other groups.</summary>
    public (string program, List<string> args) Wrap(string browser, IEnumerable<string> args)
    {
        var all = new List<string> { $"--reuid={Uid}", $"--regid={Gid}", "--clear-groups", "--", browser };
        all.AddRange(args);
        return (Switcher, all);
    }
}
