using System.Numerics;
using System.Runtime.InteropServices;

namespace Retrodesk.Host.Window;

/// <summary>
/// Sees button presses that begin and end between two frames (a touchpad tap, a quick click), which the
/// window library's per-frame button state misses. It listens, on a display connection of its own, to the
/// raw button events of the X input extension and counts a button's presses and releases since the last frame.
/// It also keeps when each release happened by the display's own clock, so that a click is timed by the moment the
/// user made it and not by the frame that came to see it. Where there is no X display or no such extension it counts
/// nothing.
/// The same connection wakes a window that waits for input (<see cref="WaitForInput"/>).
/// </summary>
internal sealed unsafe class QuickClicks : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int RawKeyPress = 13;
    private const int RawMotion = 17;
    private const int AllMasterDevices = 1;
    private IntPtr _display;
    private int _opcode;
    private readonly List<double> _releases = new();
    // The display's clock counts milliseconds in 32 bits; its times are unwrapped and set on the frame clock's scale
    // by the offset taken from the first event seen.
    private long _lastMs = -1;
    private double _offset;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XConnectionNumber(IntPtr display);
    [DllImport("libc", SetLastError = true)] private static extern int poll(PollFd* fds, ulong count, int timeout);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd { public int Fd; public short Events, Returned; }
    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY,
                                            out int winX, out int winY, out uint mask);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);

    public QuickClicks()
    {
        try
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") == null) return;
            _display = XOpenDisplay(IntPtr.Zero);
            if (_display == IntPtr.Zero) return;
            if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0) { Dispose(); return; }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            // Keys and moves only wake a window that waits for input (see WaitForInput).
            bits[RawKeyPress >> 3] |= (byte)(1 << (RawKeyPress & 7));
            bits[RawMotion >> 3] |= (byte)(1 << (RawMotion & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(_display, XDefaultRootWindow(_display), &mask, 1);
            XFlush(_display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _display = IntPtr.Zero; }
    }

    /// <summary>Whether the display's button events are read (else nothing is counted or timed).</summary>
    public bool Live => _display != IntPtr.Zero;

    /// <summary>
    /// When each release counted by the last <see cref="Take"/> happened, in order, in seconds on the frame clock's
    /// scale (the display's clock moved to it once, at the first event).
    /// </summary>
    public IReadOnlyList<double> Releases => _releases;

    /// <summary>
    /// Presses and releases of <paramref name="button"/> (1 the left, 3 the right) since the last call, and where
    /// the pointer is on the screen now (y downwards) when there were any. This connection may read a click before the
    /// window library has read the move that came just before it: the position is then newer than the library's, and
    /// it is the one the click belongs to. <paramref name="now"/> is the frame clock's time.
    /// </summary>
    public (int presses, int releases, Vector2? at) Take(int button, double now)
    {
        int presses = 0, releases = 0;
        _releases.Clear();
        if (_display == IntPtr.Zero) return (0, 0, null);
        byte* ev = stackalloc byte[256];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            // The event cookie: type at 0, extension at 32, evtype at 36, data at 48 (64-bit layout).
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            int kind = *(int*)(ev + 36);
            if (kind != RawButtonPress && kind != RawButtonRelease) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            // The raw event: time at 40, detail (the button) at 56.
            var data = *(byte**)(ev + 48);
            int detail = data == null ? 0 : *(int*)(data + 56);
            uint ms = data == null ? 0 : (uint)*(ulong*)(data + 40);
            XFreeEventData(_display, ev);
            if (detail != button || data == null) continue;
            if (kind == RawButtonPress) presses++;
            else { releases++; _releases.Add(Seconds(ms, now)); }
        }
        if (presses == 0 && releases == 0) return (0, 0, null);
        return XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out int x, out int y, out _, out _, out _) != 0
            ? (presses, releases, new Vector2(x, y)) : (presses, releases, null);
    }

    /// <summary>
    /// Waits up to <paramref name="milliseconds"/> for the user's input (a key, a button, a move of the pointer
    /// anywhere): whether some came. Without this connection it only waits.
    /// </summary>
    public bool WaitForInput(int milliseconds)
    {
        if (_display == IntPtr.Zero) { Thread.Sleep(milliseconds); return false; }
        if (XPending(_display) > 0) return true;
        var fd = new PollFd { Fd = XConnectionNumber(_display), Events = 1 /* POLLIN */ };
        return poll(&fd, 1, milliseconds) > 0;
    }

    private double Seconds(uint ms, double now)
    {
        if (_lastMs < 0) { _lastMs = ms; _offset = now - ms / 1000.0; }
        else _lastMs += (int)(ms - (uint)_lastMs);
        return _lastMs / 1000.0 + _offset;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) { XCloseDisplay(_display); _display = IntPtr.Zero; }
    }
}
