using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Retrodesk.Host.Headless;
using Retrodesk.Platform;

namespace Retrodesk.Host.Window;

/// <summary>The window's pointer and keyboard, read once per frame.</summary>
public sealed partial class RaylibInput : IInput, IDisposable
{
    private readonly QuickClicks _quick = new();
    private readonly XKeys _keys = new();
    private readonly Queue<KeyStroke> _strokes = new();
    private bool _releaseNext;
    // The releases of the quick clicks waiting their turn, by when the user made them.
    private readonly Queue<double> _pendingUps = new();
    private double _nextUp;
    private double? _early;
    private int _carriedPress;
    private Vector2? _pendingAt;
    private const int MaxPendingClicks = 3;
    private static readonly (Key key, KeyboardKey a, KeyboardKey b)[] Map = BuildMap();
    private static readonly Key[] ByCode = BuildByCode();
    private static readonly Key[] Modifiers = { Key.Shift, Key.Control, Key.Alt, Key.Super };

    private static Key[] BuildByCode()
    {
        var byCode = new Key[512];
        foreach (var (key, a, b) in Map)
        {
            if ((int)a > 0 && (int)a < byCode.Length) byCode[(int)a] = key;
            if ((int)b > 0 && (int)b < byCode.Length) byCode[(int)b] = key;
        }
        return byCode;
    }
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _repeat = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly System.Text.StringBuilder _typedBuilder = new();
    private string _typed = "";

    public Vector2 PointerPosition { get; private set; }
    public bool PrimaryWentDown { get; private set; }
    public bool PrimaryWentUp { get; private set; }
    public bool PrimaryHeld { get; private set; }
    public double PrimaryUpTime { get; private set; }
    public bool SecondaryWentDown { get; private set; }
    public float Wheel { get; private set; }
    public string TypedText => _typed;
    /// <summary>The user's swapped buttons: the right button is then the primary one, the left the secondary.</summary>
    public bool Swapped { get; set; }

    // The secondary and middle buttons (the primary one has its own properties, with its quick clicks).
    private readonly bool[] _buttonDown = new bool[3], _buttonUp = new bool[3], _buttonHeld = new bool[3];

    public bool ButtonWentDown(PointerButton button) => button == PointerButton.Primary ? PrimaryWentDown : _buttonDown[(int)button];
    public bool ButtonWentUp(PointerButton button) => button == PointerButton.Primary ? PrimaryWentUp : _buttonUp[(int)button];
    public bool ButtonHeld(PointerButton button) => button == PointerButton.Primary ? PrimaryHeld : _buttonHeld[(int)button];

    public bool KeyWentDown(Key key, bool repeat = false) => _down[(int)key] || (repeat && _repeat[(int)key]);
    public bool KeyHeld(Key key) => _held[(int)key];

    private static (Key, KeyboardKey, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null), (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
            (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null), (Key.Delete, KeyboardKey.Delete, KeyboardKey.Null),
            (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null), (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
            (Key.Right, KeyboardKey.Right, KeyboardKey.Null), (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
            (Key.Down, KeyboardKey.Down, KeyboardKey.Null), (Key.Home, KeyboardKey.Home, KeyboardKey.Null),
            (Key.End, KeyboardKey.End, KeyboardKey.Null), (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
            (Key.Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift), (Key.Control, KeyboardKey.LeftControl, KeyboardKey.RightControl),
            (Key.Alt, KeyboardKey.LeftAlt, KeyboardKey.RightAlt),
            (Key.Plus, KeyboardKey.KpAdd, KeyboardKey.Null), (Key.Minus, KeyboardKey.Minus, KeyboardKey.KpSubtract),
            (Key.Multiply, KeyboardKey.KpMultiply, KeyboardKey.Null), (Key.Divide, KeyboardKey.Slash, KeyboardKey.KpDivide),
            (Key.Period, KeyboardKey.Period, KeyboardKey.KpDecimal), (Key.Comma, KeyboardKey.Comma, KeyboardKey.Null),
            (Key.Equals, KeyboardKey.Equal, KeyboardKey.KpEqual),
            (Key.PageUp, KeyboardKey.PageUp, KeyboardKey.Null), (Key.PageDown, KeyboardKey.PageDown, KeyboardKey.Null),
            (Key.Super, KeyboardKey.LeftSuper, KeyboardKey.RightSuper),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i, KeyboardKey.Null));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i, KeyboardKey.Null));
        return list.ToArray();
    }

    /// <summary>Waits up to <paramref name="milliseconds"/> for the user's input; whether some came.</summary>
    public bool WaitForInput(int milliseconds) => _quick.WaitForInput(milliseconds);

    /// <summary>Reads this frame's input; y is flipped so that it grows upwards. <paramref name="now"/> is the frame's time.</summary>
    public void Poll(int screenHeight, double now)
    {
        var m = Raylib.GetMousePosition();
        PointerPosition = new Vector2(m.X, screenHeight - m.Y);
        // The physical buttons become the logical ones here, and only here.
        var primary = Swapped ? MouseButton.Right : MouseButton.Left;
        var secondary = Swapped ? MouseButton.Left : MouseButton.Right;
        PrimaryWentDown = Raylib.IsMouseButtonPressed(primary);
        PrimaryWentUp = Raylib.IsMouseButtonReleased(primary);
        PrimaryHeld = Raylib.IsMouseButtonDown(primary);
        SecondaryWentDown = Raylib.IsMouseButtonPressed(secondary);
        ReadButton(PointerButton.Secondary, secondary);
        ReadButton(PointerButton.Middle, MouseButton.Middle);
        // A click that began and ended between two frames: press it now, release it on the next frame. The quick
        // clicks counted are of the left button, the primary one unless the user swapped them.
        // Such clicks wait their turn: a second one that came in the same frame, or in the frame that releases the
        // first, is pressed after it (a double click on a slow frame), each a frame down and a frame up.
        var (presses, releases, came) = _quick.Take(Swapped ? 3 : 1, now);
        presses += _carriedPress;
        _carriedPress = 0;
        var ups = _quick.Releases;
        // A release the window saw is the first the display reports this frame, or one it reported a frame early;
        // without either it happened by now.
        if (PrimaryWentUp) { PrimaryUpTime = ups.Count > 0 ? ups[0] : _early ?? now; _early = null; }
        else _early = ups.Count > 0 && PrimaryHeld ? ups[^1] : null;
        bool seen = PrimaryWentDown || PrimaryWentUp || PrimaryHeld;
        // Whole clicks the window's state missed: all of them where it saw nothing; after a release it saw, those
        // that followed that release (a double click's second click on a slow frame).
        int missed = !seen ? Math.Min(presses, releases) : PrimaryWentUp && !PrimaryWentDown ? Math.Min(presses, releases - 1) : 0;
        // A press whose release the display has not told yet, the window having seen neither: the release may come
        // with the next frame's events, and the two are one click.
        if (!seen && presses > releases) _carriedPress = 1;
        if (missed > 0)
        {
            // The missed clicks are the last ones of the frame.
            for (int i = ups.Count - missed; i < ups.Count && _pendingUps.Count < MaxPendingClicks; i++) _pendingUps.Enqueue(ups[i]);
            _pendingAt = came;
        }
        var at = _pendingAt;
        if (_releaseNext)
        {
            _releaseNext = false;
            if (!PrimaryHeld) { PrimaryWentUp = true; PrimaryUpTime = _nextUp; }
        }
        else if (PrimaryWentDown || PrimaryHeld || !Raylib.IsWindowFocused()) _pendingUps.Clear();
        // A release the window saw this frame goes first; the clicks after it wait a frame.
        else if (_pendingUps.Count > 0 && !PrimaryWentUp)
        {
            _nextUp = _pendingUps.Dequeue();
            // The click lands where the pointer is now, which may be past the last move the window has read (a
            // move and a click sent together): what is under that position gets the press.
            if (at is { } screen)
            {
                var origin = Raylib.GetWindowPosition();
                var p = screen - origin;
                if (p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < screenHeight) PointerPosition = new Vector2(p.X, screenHeight - p.Y);
                else at = null;
            }
            if (at != null || Raylib.IsCursorOnScreen())
            {
                PrimaryWentDown = true;
                PrimaryHeld = true;
                _releaseNext = true;
            }
        }
        Wheel = Raylib.GetMouseWheelMove();
        _keys.Attach();
        if (_keys.Live) { _keys.Read(_strokes); TakeStrokes(); return; }
        foreach (var (key, a, b) in Map)
        {
            int k = (int)key;
            _down[k] = Raylib.IsKeyPressed(a) || (b != KeyboardKey.Null && Raylib.IsKeyPressed(b));
            _repeat[k] = Raylib.IsKeyPressedRepeat(a) || (b != KeyboardKey.Null && Raylib.IsKeyPressedRepeat(b));
            _held[k] = Raylib.IsKeyDown(a) || (b != KeyboardKey.Null && Raylib.IsKeyDown(b));
        }
        // A key pressed and released between two frames shows only in the queue of presses.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (code > 0 && code < ByCode.Length && ByCode[code] != Key.None) _down[(int)ByCode[code]] = true;
        // A modifier let go since the last frame still modifies the keys pressed with it (a quick Alt+F4 arrives
        // as Alt in one frame and F4 in the next, Alt already up).
        foreach (var mod in Modifiers)
            if (_down[(int)mod] || IsReleased(mod)) _held[(int)mod] = true;
        // Shifted "=" is "+" and shifted "8" is "*" on most layouts; typed text carries the exact characters.
        int ch = Raylib.GetCharPressed();
        if (ch == 0) { if (_typed.Length > 0) _typed = ""; return; }
        _typedBuilder.Clear();
        while (ch != 0)
        {
            if (ch >= 0x20 && ch != 0x7F) _typedBuilder.Append(char.ConvertFromUtf32(ch));
            ch = Raylib.GetCharPressed();
        }
        _typed = _typedBuilder.ToString();
        if (_typed.Contains('+')) _down[(int)Key.Plus] = true;
        if (_typed.Contains('*')) _down[(int)Key.Multiply] = true;
    }

    private void ReadButton(PointerButton button, MouseButton physical)
    {
        _buttonDown[(int)button] = Raylib.IsMouseButtonPressed(physical);
        _buttonUp[(int)button] = Raylib.IsMouseButtonReleased(physical);
        _buttonHeld[(int)button] = Raylib.IsMouseButtonDown(physical);
    }

    private static bool IsReleased(Key key)
    {
        foreach (var (k, a, b) in Map)
            if (k == key) return Raylib.IsKeyReleased(a) || (b != KeyboardKey.Null && Raylib.IsKeyReleased(b));
        return false;
    }

    public void Dispose()
    {
        _quick.Dispose();
        _keys.Dispose();
    }
}

public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
    // Pictures are copied and pasted inside the program only.
    private PixelPicture? _picture;
    public PixelPicture? GetPicture() => _picture;
    public void SetPicture(PixelPicture picture) => _picture = picture;
}

/// <summary>The window as the program's screen: its size, orientation, never-sleep and quit.</summary>
public sealed class RaylibScreen(int width, int height) : IScreen
{
    private readonly int _landscapeW = Math.Max(width, height), _landscapeH = Math.Min(width, height);
    private IntPtr _display;
    private double _lastReset = double.NegativeInfinity;

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public ScreenOrientation Orientation { get; private set; } = ScreenOrientation.Landscape;
    public bool NeverSleep { get; private set; }
    public bool QuitRequested { get; private set; }

    public void SetOrientation(ScreenOrientation orientation)
    {
        if (orientation == Orientation) return;
        Orientation = orientation;
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor), mw = Raylib.GetMonitorWidth(monitor);
        if (orientation == ScreenOrientation.Portrait)
        {
            // A tall shape fitted to the monitor: 9:16 at most 90 % of its height.
            int h = mh > 0 ? (int)(mh * 0.9) : _landscapeW;
            int w = (int)(h * 9.0 / 16);
            if (mw > 0 && w > mw) { w = (int)(mw * 0.9); h = (int)(w * 16.0 / 9); }
            Raylib.SetWindowSize(w, h);
        }
        else Raylib.SetWindowSize(_landscapeW, _landscapeH);
        if (mw > 0 && mh > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - Raylib.GetScreenWidth()) / 2), Math.Max(0, (mh - Raylib.GetScreenHeight()) / 2));
    }

    public void SetNeverSleep() => NeverSleep = true;
    public void Quit() => QuitRequested = true;

    public PointerShape PointerShape { get; private set; }

    public void SetPointerShape(PointerShape shape)
    {
        if (shape == PointerShape) return;
        PointerShape = shape;
        Raylib.SetMouseCursor(shape switch
        {
            PointerShape.ResizeHorizontal => MouseCursor.ResizeEw,
            PointerShape.ResizeVertical => MouseCursor.ResizeNs,
            PointerShape.ResizeDiagonalNwSe => MouseCursor.ResizeNwse,
            PointerShape.ResizeDiagonalNeSw => MouseCursor.ResizeNesw,
            PointerShape.Move => MouseCursor.ResizeAll,
            PointerShape.Hand => MouseCursor.PointingHand,
            _ => MouseCursor.Default,
        });
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XResetScreenSaver(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    /// <summary>While never-sleep is on, tells the display server every half minute that the user is present.</summary>
    public void KeepAwake(double now)
    {
        if (!NeverSleep || now - _lastReset < 30) return;
        _lastReset = now;
        try
        {
            if (_display == IntPtr.Zero && Environment.GetEnvironmentVariable("DISPLAY") != null) _display = XOpenDisplay(IntPtr.Zero);
            if (_display == IntPtr.Zero) return;
            XResetScreenSaver(_display);
            XFlush(_display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { NeverSleep = false; }
    }

    public void Close()
    {
        if (_display != IntPtr.Zero) { XCloseDisplay(_display); _display = IntPtr.Zero; }
    }
}

/// <summary>Sounds through the window's audio device.</summary>
public sealed class RaylibAudio : IAudioService, IDisposable
{
    private readonly List<RaylibSound> _sounds = new();
    private bool _ready;

    public ISound? Load(string file)
    {
        if (!_ready) { Raylib.InitAudioDevice(); _ready = Raylib.IsAudioDeviceReady(); if (!_ready) return null; }
        if (Host.Platform.FileCheck.Refusal(file, Engine.FileLimits.SoundBytes) != null) return null;
        var s = Raylib.LoadSound(file);
        if (s.FrameCount == 0) return null;
        var sound = new RaylibSound(s);
        _sounds.Add(sound);
        return sound;
    }

    /// <summary>Whether this machine has somewhere to send sound.</summary>
    public static bool DeviceAvailable()
    {
        if (Environment.GetEnvironmentVariable("CI") != null) return false;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (run != null && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")))) return true;
        return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any();
    }

    public void Dispose()
    {
        foreach (var s in _sounds) s.Dispose();
        if (_ready) Raylib.CloseAudioDevice();
    }
}

public sealed class RaylibSound(Sound sound) : ISound
{
    private float _volume = 1;
    private bool _disposed;
    public void Play() { if (!_disposed) Raylib.PlaySound(sound); }
    public void Stop() { if (!_disposed) Raylib.StopSound(sound); }
    public bool Playing => !_disposed && Raylib.IsSoundPlaying(sound);
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0, 1); if (!_disposed) Raylib.SetSoundVolume(sound, _volume); }
    }
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadSound(sound);
    }
}
