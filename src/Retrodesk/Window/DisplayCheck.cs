using System.Net.Sockets;

namespace Retrodesk.Host.Window;

/// <summary>Whether an X display can be reached, asked before the window library is loaded.</summary>
public static class DisplayCheck
{
    public const string NoDisplay = "no display: set DISPLAY, or use --headless";

    /// <summary>Null when a display looks reachable, else the one line to print.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return NoDisplay;
        // ":N", ":N.S" and "unix:N" are local sockets that can be tried; other forms (host:N) are left to the library.
        var local = display.StartsWith(':') ? display[1..] : display.StartsWith("unix:", StringComparison.Ordinal) ? display[5..] : null;
        if (local == null) return null;
        var number = local.Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return $"no display: DISPLAY=\"{display}\" is not a display name; set DISPLAY, or use --headless";
        foreach (var path in new[] { $"/tmp/.X11-unix/X{number}", $"\0/tmp/.X11-unix/X{number}" })
        {
            try
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint(path));
                return null;
            }
            catch (SocketException) { }
        }
        return $"no display: nothing answers at DISPLAY={display}; set DISPLAY, or use --headless";
    }
}
