using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Retrodesk.Host.Window;

/// <summary>Whether an X display can be reached, asked before the window library is loaded.</summary>
public static unsafe class DisplayCheck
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
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return $"no display: DISPLAY=\"{display}\" is not a display name; set DISPLAY, or use " +
            $"--headless";
        foreach (var path in new[] { $"/tmp/.X11-unix/X{number}", $"\0/tmp/.X11-unix/X{number}" })
        {
            try
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint(path));
                return NoGl(display);
            }
            catch (SocketException) { }
        }
        return $"no display: nothing answers at DISPLAY={display}; set DISPLAY, or use --headless";
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] private static extern int XDisplayHeight(IntPtr display, int screen);

    /// <summary>The size of the display's screen (on one monitor, the monitor's), or null when it cannot be asked.</summary>
    public static (int Width, int Height)? ScreenSize()
    {
        try
        {
            var x = XOpenDisplay(IntPtr.Zero);
            if (x == IntPtr.Zero) return null;
            try
            {
                int screen = XDefaultScreen(x);
                return (XDisplayWidth(x, screen), XDisplayHeight(x, screen));
            }
            finally { XCloseDisplay(x); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent,
        out int firstError);

    /// <summary>
    /// A display without GL (no GLX extension) would crash the window library inside its start; say so instead.
    /// Without the X library the question is left to the window library.
    /// </summary>
    private static string? NoGl(string display)
    {
        try
        {
            var x = XOpenDisplay(IntPtr.Zero);
            if (x == IntPtr.Zero) return Refused(display);
            try
            {
                if (XQueryExtension(x, "GLX", out _, out _, out _) != 0) return null;
            }
            finally { XCloseDisplay(x); }
            return $"no OpenGL: the display DISPLAY={display} has no GLX; use --headless, or a virtual screen with GL (Xvfb with GLX)";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    private static string Refused(string? display) => $"no display: DISPLAY={display} refuses this program; set DISPLAY, or use --headless";

    // What the window library said while the window opens (its messages reach a function, not an object).
    private static List<string>? _heard;
    private static string _lastError = "";

    /// <summary>
    /// Opens the window through <paramref name="open"/> while listening to the window library. A display may refuse
    /// the program after <see cref="Problem"/> let it by (it went away, or another took its number): the library then
    /// cannot start or make its window, and would go on without one and crash. The program says so in one line and
    /// ends with status 2 instead. What the library says otherwise is printed once the window is open.
    /// </summary>
    public static void Opening(Action open)
    {
        _heard = new List<string>();
        _lastError = "";
        Raylib.SetTraceLogCallback(&Heard);
        try { open(); }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            foreach (var line in _heard) Console.WriteLine(line);
            _heard = null;
        }
    }

    [DllImport("libc")] private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Heard(int level, sbyte* format, sbyte* args)
    {
        var text = Format(format, args);
        var fatal = Marshal.PtrToStringUTF8((IntPtr)format) switch
        {
            "GLFW: Failed to initialize GLFW" => Refused(Environment.GetEnvironmentVariable("DISPLAY")),
            "GLFW: Failed to initialize Window" => $"cannot open a window ({_lastError}); use --headless, or a display with OpenGL",
            _ => null,
        };
        if (fatal != null)
        {
            Console.Error.WriteLine(fatal);
            Console.Error.Flush();
            Environment.Exit(2);
        }
        if (text.StartsWith("GLFW: Error: ", StringComparison.Ordinal)) _lastError = text["GLFW: Error: ".Length..];
        var line = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => "WARNING: ",
            TraceLogLevel.Error => "ERROR: ",
            TraceLogLevel.Fatal => "FATAL: ",
            _ => "INFO: ",
        } + text;
        if (_heard != null) _heard.Add(line); else Console.WriteLine(line);
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        const int Size = 1024;
        byte* buffer = stackalloc byte[Size];
        int n = vsnprintf(buffer, Size, format, args);
        return n < 0 ? Marshal.PtrToStringUTF8((IntPtr)format) ?? "" : Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, Size - 1));
    }
}
