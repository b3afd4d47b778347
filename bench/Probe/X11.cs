using System.Runtime.InteropServices;

namespace Retrodesk.Probe;

/// <summary>
/// The few X calls that watch a program from outside: the screen's pixels, the window that a process owns, and the
/// damage reported on that window (each buffer swap of a program is one report once the last one was taken).
/// </summary>
public sealed unsafe partial class XDisplay : IDisposable
{
    private const string X = "libX11.so.6", Damage = "libXdamage.so.1";
    private readonly IntPtr _dpy;
    private readonly int _damageEvent;
    private static readonly XErrorHandler Ignore = (_, _) => 0;

    private delegate int XErrorHandler(IntPtr display, IntPtr error);

    [LibraryImport(X)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X)] private static partial int XCloseDisplay(IntPtr dpy);
    [LibraryImport(X)] private static partial ulong XDefaultRootWindow(IntPtr dpy);
    [LibraryImport(X)] private static partial IntPtr XGetImage(IntPtr dpy, ulong drawable, int x, int y, uint w, uint h, ulong planes, int format);
    [LibraryImport(X)] private static partial int XFree(IntPtr data);
    [LibraryImport(X)] private static partial IntPtr XSetErrorHandler(IntPtr handler);
    [LibraryImport(X)] private static partial int XSync(IntPtr dpy, int discard);
    [LibraryImport(X)] private static partial int XPending(IntPtr dpy);
    [LibraryImport(X)] private static partial int XNextEvent(IntPtr dpy, byte* ev);
    [LibraryImport(X)] private static partial int XQueryTree(IntPtr dpy, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint n);
    [LibraryImport(X, StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XInternAtom(IntPtr dpy, string name, int onlyIfExists);
    [LibraryImport(X)]
    private static partial int XGetWindowProperty(IntPtr dpy, ulong w, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong after, out IntPtr data);
    [LibraryImport(X)] private static partial int XConnectionNumber(IntPtr dpy);
    [LibraryImport(Damage)] private static partial int XDamageQueryExtension(IntPtr dpy, out int eventBase, out int errorBase);
    [LibraryImport(Damage)] private static partial ulong XDamageCreate(IntPtr dpy, ulong drawable, int level);
    [LibraryImport(Damage)] private static partial void XDamageSubtract(IntPtr dpy, ulong damage, ulong repair, ulong parts);
    [LibraryImport(Damage)] private static partial void XDamageDestroy(IntPtr dpy, ulong damage);

    public XDisplay()
    {
        _dpy = XOpenDisplay(IntPtr.Zero);
        if (_dpy == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display (is DISPLAY set?)");
        // A window that goes away between two calls is no reason to end this process.
        XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(Ignore));
        if (XDamageQueryExtension(_dpy, out _damageEvent, out _) == 0) throw new InvalidOperationException("the X server has no DAMAGE extension");
        Root = XDefaultRootWindow(_dpy);
    }

    public ulong Root { get; }

    /// <summary>Whether any pixel of the screen's given area is other than black.</summary>
    public bool AnyNonBlack(int width, int height)
    {
        var image = XGetImage(_dpy, Root, 0, 0, (uint)width, (uint)height, ulong.MaxValue, 2);
        if (image == IntPtr.Zero) return false;
        try
        {
            var data = *(byte**)(image + 16);
            int stride = *(int*)(image + 44), bpp = *(int*)(image + 48);
            if (bpp != 32) throw new InvalidOperationException($"expected a 32-bit screen, not {bpp} bits a pixel");
            for (int y = 0; y < height; y++)
            {
                var row = new ReadOnlySpan<uint>(data + (long)y * stride, width);
                foreach (var p in row) if ((p & 0xFFFFFF) != 0) return true;
            }
            return false;
        }
        finally
        {
            XFree(*(IntPtr*)(image + 16));
            XFree(image);
        }
    }

    /// <summary>The top-level window of the process, by the process id its window library writes on it; 0 if none yet.</summary>
    public ulong WindowOf(int pid)
    {
        var atom = XInternAtom(_dpy, "_NET_WM_PID", 0);
        if (XQueryTree(_dpy, Root, out _, out _, out var children, out uint n) == 0) return 0;
        try
        {
            for (int i = 0; i < n; i++)
            {
                ulong w = ((ulong*)children)[i];
                if (XGetWindowProperty(_dpy, w, atom, 0, 1, 0, 6 /* CARDINAL */, out _, out int format, out ulong items, out _, out var data) != 0) continue;
                if (data == IntPtr.Zero) continue;
                long value = format == 32 && items > 0 ? *(long*)data : -1;
                XFree(data);
                if (value == pid) return w;
            }
            return 0;
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
    }

    /// <summary>Starts counting the window's presented frames: each report of new damage, taken back at once.</summary>
    public ulong WatchDamage(ulong window)
    {
        var damage = XDamageCreate(_dpy, window, 3 /* XDamageReportNonEmpty */);
        XSync(_dpy, 0);
        return damage;
    }

    /// <summary>Reports of damage that came in since the last call, each taken back so that the next swap reports again.</summary>
    public int TakeDamage(ulong damage)
    {
        int count = 0;
        var ev = stackalloc byte[192];
        while (XPending(_dpy) > 0)
        {
            XNextEvent(_dpy, ev);
            if (*(int*)ev == _damageEvent) { count++; XDamageSubtract(_dpy, damage, 0, 0); }
        }
        XSync(_dpy, 0);
        return count;
    }

    public void StopDamage(ulong damage)
    {
        XDamageDestroy(_dpy, damage);
        XSync(_dpy, 0);
    }

    /// <summary>The connection's file descriptor, to wait on for events.</summary>
    public int Connection => XConnectionNumber(_dpy);

    public void Dispose() => XCloseDisplay(_dpy);
}
