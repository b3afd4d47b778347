using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Retrodesk.Platform;

namespace Retrodesk.Host.Window;

/// <summary>One key going down or up, as the display delivered it, with the text it typed (empty for none).</summary>
internal readonly record struct KeyStroke(Key Key, bool Press, bool Repeat, uint Modifiers, string Text)
{
    /// <summary>Every key let go at once: the window lost the keyboard.</summary>
    public static readonly KeyStroke LetGoAll = new(Key.None, false, false, 0, "");
}

/// <summary>
/// The window's keys and typed text in the order they were typed, read from the window's own key events on a
/// display connection of its own (the window library keeps keys and characters in two queues that carry no common
/// order). Text goes through the display's input method, so that composed and non-Latin characters arrive whole.
/// A thread of its own reads the connection as the events come, so that each key is read with the keyboard's
/// mapping of its moment (a typing tool, or a person switching layouts, may change the mapping between two keys).
/// Where there is no X display, or the window cannot be found on it, <see cref="Live"/> stays false and the
/// window library's queues serve instead.
/// </summary>
internal sealed unsafe class XKeys : IDisposable
{
    private const int KeyPress = 2, KeyRelease = 3, FocusOut = 10, MappingNotify = 34;
    private const long KeyPressMask = 1, KeyReleaseMask = 2, FocusChangeMask = 1 << 21;
    private const uint ShiftMask = 1, ControlMask = 4, Mod1Mask = 8, Mod4Mask = 0x40;
    private const int XLookupChars = 2, XLookupBoth = 4;
    private const int EventBytes = 192;
    // The key event's fields (64-bit layout): window at 32, state at 80, keycode at 84.
    private const int WindowAt = 32, StateAt = 80, KeycodeAt = 84;

    private IntPtr _display, _window, _im, _ic;
    private bool _tried;
    private readonly HashSet<uint> _down = new();
    private readonly ConcurrentQueue<KeyStroke> _read = new();
    private Thread? _reader;
    private volatile bool _stop;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd { public int Fd; public short Events, Returned; }

    [DllImport("libc", SetLastError = true)] private static extern int poll(PollFd* fds, ulong count, int timeout);
    [DllImport("libX11.so.6")] private static extern int XConnectionNumber(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XRefreshKeyboardMapping(byte* ev);

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSelectInput(IntPtr display, IntPtr window, long mask);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr* children, out uint count);
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, int delete,
                                                 IntPtr type, out IntPtr actualType, out int format, out ulong items, out ulong after, out IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XkbSetDetectableAutoRepeat(IntPtr display, int detectable, out int supported);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetLocaleModifiers(string modifiers);
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenIM(IntPtr display, IntPtr db, IntPtr name, IntPtr className);
    [DllImport("libX11.so.6")] private static extern int XCloseIM(IntPtr im);
    [DllImport("libX11.so.6")]
    private static extern IntPtr XCreateIC(IntPtr im, string styleName, long style, string clientName, IntPtr client, string focusName,
                                           IntPtr focus, IntPtr end);
    [DllImport("libX11.so.6")] private static extern void XDestroyIC(IntPtr ic);
    [DllImport("libX11.so.6")] private static extern void XSetICFocus(IntPtr ic);
    [DllImport("libX11.so.6")] private static extern int XFilterEvent(byte* ev, IntPtr window);
    [DllImport("libX11.so.6")] private static extern int Xutf8LookupString(IntPtr ic, byte* ev, byte* buffer, int size, out IntPtr keysym, out int status);
    [DllImport("libX11.so.6")] private static extern int XLookupString(byte* ev, byte* buffer, int size, out IntPtr keysym, IntPtr compose);
    [DllImport("libX11.so.6")] private static extern IntPtr XLookupKeysym(byte* ev, int index);

    /// <summary>Whether the keys come from here.</summary>
    public bool Live => _window != IntPtr.Zero;

    /// <summary>Whether an input method composes the text (otherwise each key's own character is its text).</summary>
    public bool Composes => _ic != IntPtr.Zero;

    /// <summary>Finds the window of this process on the display and starts listening to its keys; once.</summary>
    public void Attach()
    {
        if (_tried) return;
        _tried = true;
        try
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") == null) return;
            _display = XOpenDisplay(IntPtr.Zero);
            if (_display == IntPtr.Zero) return;
            var window = FindOwnWindow();
            if (window == IntPtr.Zero) { Dispose(); return; }
            // Held keys repeat as presses alone, without the release that would come between them.
            XkbSetDetectableAutoRepeat(_display, 1, out _);
            XSelectInput(_display, window, KeyPressMask | KeyReleaseMask | FocusChangeMask);
            OpenInputMethod(window);
            XFlush(_display);
            _window = window;
            // From here on only the reader uses the connection.
            _reader = new Thread(ReadLoop) { Name = "window keys", IsBackground = true };
            _reader.Start();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _display = IntPtr.Zero; _window = IntPtr.Zero; }
    }

    private void OpenInputMethod(IntPtr window)
    {
        XSetLocaleModifiers("");
        _im = XOpenIM(_display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        if (_im == IntPtr.Zero)
        {
            XSetLocaleModifiers("@im=none");
            _im = XOpenIM(_display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        }
        if (_im == IntPtr.Zero) return;
        const long PreeditNothing = 0x0008, StatusNothing = 0x0400;
        _ic = XCreateIC(_im, "inputStyle", PreeditNothing | StatusNothing, "clientWindow", window, "focusWindow", window, IntPtr.Zero);
        if (_ic != IntPtr.Zero) XSetICFocus(_ic);
    }

    /// <summary>The top-level window whose owner is this process (the window library names its process on it).</summary>
    private IntPtr FindOwnWindow()
    {
        var pidAtom = XInternAtom(_display, "_NET_WM_PID", 1);
        if (pidAtom == IntPtr.Zero) return IntPtr.Zero;
        int pid = Environment.ProcessId;
        var queue = new Queue<(IntPtr w, int depth)>();
        queue.Enqueue((XDefaultRootWindow(_display), 0));
        while (queue.Count > 0)
        {
            var (w, depth) = queue.Dequeue();
            if (depth > 0 && PidOf(w, pidAtom) == pid) return w;
            if (depth >= 3 || XQueryTree(_display, w, out _, out _, out var children, out uint n) == 0) continue;
            for (uint i = 0; i < n; i++) queue.Enqueue((children[i], depth + 1));
            if (children != null) XFree((IntPtr)children);
        }
        return IntPtr.Zero;
    }

    private int PidOf(IntPtr window, IntPtr atom)
    {
        const int Cardinal = 6;
        if (XGetWindowProperty(_display, window, atom, 0, 1, 0, Cardinal, out _, out int format, out ulong items, out _, out var data) != 0)
            return -1;
        int pid = format == 32 && items == 1 && data != IntPtr.Zero ? (int)*(long*)data : -1;
        if (data != IntPtr.Zero) XFree(data);
        return pid;
    }

    /// <summary>Adds the keys delivered since the last call, in their order.</summary>
    public void Read(Queue<KeyStroke> into)
    {
        while (_read.TryDequeue(out var s)) into.Enqueue(s);
    }

    private void ReadLoop()
    {
        var fd = new PollFd { Fd = XConnectionNumber(_display), Events = 1 };
        byte* ev = stackalloc byte[EventBytes];
        byte* text = stackalloc byte[64];
        while (!_stop)
        {
            if (XPending(_display) == 0) { poll(&fd, 1, 100); continue; }
            XNextEvent(_display, ev);
            if (Take(ev, text) is { } stroke) _read.Enqueue(stroke);
        }
    }

    private KeyStroke? Take(byte* ev, byte* text)
    {
        int type = *(int*)ev;
        if (type == MappingNotify) { XRefreshKeyboardMapping(ev); return null; }
        if (type == FocusOut) { _down.Clear(); return KeyStroke.LetGoAll; }
        // The input method takes what it composes from (a dead key, say) and hands it back as text later.
        if (XFilterEvent(ev, IntPtr.Zero) != 0) return null;
        if (type != KeyPress && type != KeyRelease) return null;
        if (*(IntPtr*)(ev + WindowAt) != _window) return null;
        uint state = *(uint*)(ev + StateAt), code = *(uint*)(ev + KeycodeAt);
        long first = (long)XLookupKeysym(ev, 0);
        if (type == KeyRelease)
        {
            _down.Remove(code);
            return new KeyStroke(KeyOf(first, first), false, false, state, "");
        }
        int length;
        IntPtr sym;
        if (_ic != IntPtr.Zero)
        {
            length = Xutf8LookupString(_ic, ev, text, 63, out sym, out int status);
            if (status != XLookupChars && status != XLookupBoth) length = 0;
        }
        else length = XLookupString(ev, text, 63, out sym, IntPtr.Zero);
        string typed = length > 0 ? Printable(Encoding.UTF8.GetString(text, Math.Min(length, 63))) : "";
        if (typed.Length == 0) typed = FromKeysym((long)sym);
        bool repeat = !_down.Add(code);
        return new KeyStroke(KeyOf((long)sym, first), true, repeat, state, typed);
    }

    private static string Printable(string s)
    {
        foreach (var ch in s) if (ch < 0x20 || ch == 0x7F) return RemoveControls(s);
        return s;
    }

    private static string RemoveControls(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s) if (ch >= 0x20 && ch != 0x7F) sb.Append(ch);
        return sb.ToString();
    }

    /// <summary>A key's own character where no input method turns it into text: Latin-1, the currency signs and the
    /// Unicode keysyms.</summary>
    private static string FromKeysym(long sym)
    {
        if (sym is >= 0x20 and < 0x7F or >= 0xA0 and <= 0xFF) return ((char)sym).ToString();
        if (sym is >= 0x20A0 and <= 0x20AC) return ((char)sym).ToString();
        if ((sym & 0xFF000000) == 0x01000000 && (sym & 0xFFFFFF) is var cp and >= 0xA0 and <= 0x10FFFF) return char.ConvertFromUtf32((int)cp);
        return "";
    }

    /// <summary>Whether a key with these modifiers is a shortcut rather than text (Control, Alt or the system key held).</summary>
    public static bool Commands(uint modifiers) => (modifiers & (ControlMask | Mod1Mask | Mod4Mask)) != 0;

    /// <summary>The program's key for a key's symbol: as it types now (the keypad with its number lock), else its first symbol.</summary>
    private static Key KeyOf(long sym, long first) => Map(sym) is var k and not Key.None ? k : Map(first);

    private static Key Map(long sym) => sym switch
    {
        >= 'a' and <= 'z' => Key.A + (int)(sym - 'a'),
        >= 'A' and <= 'Z' => Key.A + (int)(sym - 'A'),
        >= '0' and <= '9' => Key.D0 + (int)(sym - '0'),
        >= 0xFFB0 and <= 0xFFB9 => Key.D0 + (int)(sym - 0xFFB0),
        >= 0xFFBE and <= 0xFFC9 => Key.F1 + (int)(sym - 0xFFBE),
        0xFF1B => Key.Escape, 0xFF0D or 0xFF8D => Key.Enter, 0xFF08 => Key.Backspace, 0xFFFF or 0xFF9F => Key.Delete,
        0xFF09 or 0xFE20 => Key.Tab, 0xFF51 or 0xFF96 => Key.Left, 0xFF53 or 0xFF98 => Key.Right, 0xFF52 or 0xFF97 => Key.Up,
        0xFF54 or 0xFF99 => Key.Down, 0xFF50 or 0xFF95 => Key.Home, 0xFF57 or 0xFF9C => Key.End, 0x20 => Key.Space,
        0xFF55 or 0xFF9A => Key.PageUp, 0xFF56 or 0xFF9B => Key.PageDown,
        0xFFE1 or 0xFFE2 => Key.Shift, 0xFFE3 or 0xFFE4 => Key.Control, 0xFFE9 or 0xFFEA or 0xFFE7 or 0xFFE8 => Key.Alt,
        0xFFEB or 0xFFEC => Key.Super,
        0xFFAB => Key.Plus, '-' or 0xFFAD => Key.Minus, 0xFFAA => Key.Multiply, '/' or 0xFFAF => Key.Divide,
        '.' or 0xFFAE => Key.Period, ',' or 0xFFAC => Key.Comma, '=' or 0xFFBD => Key.Equals,
        _ => Key.None,
    };

    public void Dispose()
    {
        _stop = true;
        _reader?.Join();
        _reader = null;
        if (_ic != IntPtr.Zero) { XDestroyIC(_ic); _ic = IntPtr.Zero; }
        if (_im != IntPtr.Zero) { XCloseIM(_im); _im = IntPtr.Zero; }
        if (_display != IntPtr.Zero) { XCloseDisplay(_display); _display = IntPtr.Zero; }
        _window = IntPtr.Zero;
    }
}
