using System.Numerics;
using System.Runtime.InteropServices;

namespace Retrodesk.Host.Window;

/// <summary>
/// Sees button presses that begin and end between two frames (a touchpad tap, a quick click), which the
/// window library's per-frame button state misses. It listens, on a display connection of its own, to the
/// raw button events of the X input extension and counts left presses and releases since the last frame.
/// Where there is no X display or no such extension it counts nothing. The same connection wakes a window that
/// waits for input (<see cref="WaitForInput"/>).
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

    /// <summary>
    /// Left-button presses and releases since the last call, and where the pointer is on the screen now (y
    /// downwards) when there were any. This connection may read a click before the window library has read the move
    /// that came just before it: the position is then newer than the library's, and it is the one the click belongs to.
    /// </summary>
    public (int presses, int releases, Vector2? at) Take()
    {
        int presses = 0, releases = 0;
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
            // The raw event: detail (the button) at 56.
            var data = *(byte**)(ev + 48);
            int button = data == null ? 0 : *(int*)(data + 56);
            XFreeEventData(_display, ev);
            if (button != 1) continue;
            if (kind == RawButtonPress) presses++; else releases++;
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

    public void Dispose()
    {
        if (_display != IntPtr.Zero) { XCloseDisplay(_display); _display = IntPtr.Zero; }
    }
}
