using System.Globalization;
using System.Numerics;

namespace Retrodesk.Platform;

/// <summary>The preference store: text and 32-bit integer values kept apart per key, durable when a set returns.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    /// <summary>The stored text, or the empty text when the key holds no text.</summary>
    string GetString(string key);
    void SetString(string key, string value);
    /// <summary>The stored integer, or 0 when the key holds no integer.</summary>
    int GetInt(string key);
    void SetInt(string key, int value);
    void DeleteAll();
}

/// <summary>Scene management: the active scene's name and loading a scene by name after the current frame.</summary>
public interface ISceneManager
{
    string ActiveSceneName { get; }
    void LoadScene(string name);
}

/// <summary>The host's frame clock: real time in a window, exact steps in the headless host.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the program's first frame, at the start of the current frame.</summary>
    double Time { get; }
    /// <summary>Seconds between the previous frame and this one.</summary>
    float DeltaTime { get; }
    long Frame { get; }
}

public enum Key
{
    None = 0,
    Escape, Enter, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End, Space,
    Shift, Control, Alt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Plus, Minus, Multiply, Divide, Period, Comma, Equals,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PageUp, PageDown,
    /// <summary>The system key beside Alt (the start-menu key).</summary>
    Super,
}

/// <summary>
/// A pointer button as the program means it: the primary one selects and clicks, the secondary one opens context
/// menus. Which physical button is which is the input's business (a user may swap them).
/// </summary>
public enum PointerButton { Primary, Secondary, Middle }

/// <summary>What the user did during the current frame. Positions are screen pixels, x to the right, y upwards.</summary>
public interface IInput
{
    Vector2 PointerPosition { get; }
    bool PrimaryWentDown { get; }
    bool PrimaryWentUp { get; }
    bool PrimaryHeld { get; }
    /// <summary>
    /// When the user let the primary button go, in seconds on the frame clock's scale: the moment of the release,
    /// which may lie frames before the frame that reports it. Read it when <see cref="PrimaryWentUp"/>; clicks are
    /// timed by it (a double click is two clicks close together in this time, however slow the frames between).
    /// </summary>
    double PrimaryUpTime { get; }
    /// <summary>The secondary button (a right click, or a long press) went down this frame.</summary>
    bool SecondaryWentDown { get; }
    float Wheel { get; }
    /// <summary>The logical button went down this frame.</summary>
    bool ButtonWentDown(PointerButton button) => button switch
    {
        PointerButton.Primary => PrimaryWentDown,
        PointerButton.Secondary => SecondaryWentDown,
        _ => false,
    };
    /// <summary>The logical button went up this frame.</summary>
    bool ButtonWentUp(PointerButton button) => button == PointerButton.Primary && PrimaryWentUp;
    /// <summary>The logical button is down.</summary>
    bool ButtonHeld(PointerButton button) => button == PointerButton.Primary && PrimaryHeld;
    /// <summary>The key went down this frame (auto-repeat included when <paramref name="repeat"/> is set).</summary>
    bool KeyWentDown(Key key, bool repeat = false);
    bool KeyHeld(Key key);
    /// <summary>Characters typed this frame, in order.</summary>
    string TypedText { get; }
    /// <summary>The device's Back key (escape, key code 27) went down this frame.</summary>
    bool BackWentDown => KeyWentDown(Key.Escape);
}

public interface IClipboard
{
    string GetText();
    void SetText(string text);
    /// <summary>The picture last copied inside the program, or null.</summary>
    PixelPicture? GetPicture();
    void SetPicture(PixelPicture picture);
}

public enum ScreenOrientation { Landscape, Portrait }

/// <summary>The pointer's look over the screen: the arrow, or a sizing arrow along an edge or a diagonal.</summary>
public enum PointerShape { Arrow, ResizeHorizontal, ResizeVertical, ResizeDiagonalNwSe, ResizeDiagonalNeSw, Move, Hand }

public interface IScreen
{
    int Width { get; }
    int Height { get; }
    ScreenOrientation Orientation { get; }
    void SetOrientation(ScreenOrientation orientation);
    bool NeverSleep { get; }
    void SetNeverSleep();
    void Quit();
    bool QuitRequested { get; }
    /// <summary>The pointer's look as last asked for.</summary>
    PointerShape PointerShape { get; }
    /// <summary>Asks for a look of the pointer; it lasts until another is asked for.</summary>
    void SetPointerShape(PointerShape shape);
}

public enum Reachability { NotReachable, ViaMobileData, ViaLocalNetwork }

public interface INetwork
{
    Reachability Reachability { get; }
}

/// <summary>
/// The program's one source of random choices (mine fields, card deals, shuffles). The host seeds it: with a seed a
/// run repeats exactly, without one its choices differ from run to run.
/// </summary>
public interface IRandom
{
    /// <summary>A whole number from 0 up to, not including, <paramref name="maxExclusive"/> (which is above 0).</summary>
    int Next(int maxExclusive);
    /// <summary>A whole number from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    int Next(int minInclusive, int maxExclusive);
    /// <summary>A number from 0 up to, not including, 1.</summary>
    double NextDouble();
    /// <summary>Puts the items in a random order, in place.</summary>
    void Shuffle<T>(IList<T> items);
}

/// <summary>The device's local date and time and culture.</summary>
public interface ILocalClock
{
    DateTime Now { get; }
    CultureInfo Culture { get; }
}

public interface IDebugLog
{
    void Log(string line);
}

/// <summary>Hands results of background work to the main thread; the engine drains it once per frame.</summary>
public interface IMainThread
{
    void Post(Action action);
}

/// <summary>A picture asset; the host attaches its own texture to it.</summary>
public sealed class Picture(string path, int width, int height)
{
    public string Path { get; } = path;
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>Host-side data (a texture). Never touched by components.</summary>
    internal object? Native { get; set; }
    /// <summary>Pixels in RGBA order for pictures made at run time (downloads), null for files.</summary>
    internal byte[]? Pixels { get; init; }
    /// <summary>True for the mark that stands in for a picture that could not be read.</summary>
    public bool Missing { get; init; }

    /// <summary>
    /// How far in from every edge, in the picture's pixels, all of it is opaque (0: the whole picture), or -1 when that
    /// is not known (its pixels not read yet, or too large to look at) or no such middle exists. Set by the host.
    /// </summary>
    public int OpaqueInset { get; internal set; } = -1;

    /// <summary>
    /// The <see cref="OpaqueInset"/> of RGBA pixels, row by row: every pixel short of opaque needs the inset past it.
    /// </summary>
    public static int OpaqueInsetOf(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return -1;
        int inset = 0, most = (Math.Min(width, height) + 1) / 2;
        for (int y = 0; y < height; y++)
        {
            // Rows within the inset already found cannot raise it.
            int fromEdge = Math.Min(y, height - 1 - y);
            if (fromEdge < inset) continue;
            var row = rgba.Slice(y * width * 4, width * 4);
            for (int x = inset; x < width - inset; x++)
            {
                if (row[x * 4 + 3] == 255) continue;
                inset = Math.Max(inset, Math.Min(fromEdge, Math.Min(x, width - 1 - x)) + 1);
                if (inset >= most) return -1;
            }
        }
        return inset;
    }

    public override string ToString() => Path;
}

public sealed class FontAsset(string path)
{
    public string Path { get; } = path;
    /// <summary>The font's name as data and scripts see it (file name without extension, or an alias).</summary>
    public string Name { get; init; } = System.IO.Path.GetFileNameWithoutExtension(path);
    public override string ToString() => Name;
}

/// <summary>Assets under content/, looked up by path without leaving it.</summary>
public interface IAssets
{
    string ContentRoot { get; }
    /// <summary>The picture at an asset path such as "wallpapers/sky" (PNG or JPEG), or null.</summary>
    Picture? LoadPicture(string path);
    /// <summary>A picture from encoded bytes (a download), decoded safely; null when undecodable.</summary>
    Picture? DecodePicture(string name, ReadOnlySpan<byte> encoded);
    FontAsset? LoadFont(string path);
    /// <summary>The full path of a content file with one of the given extensions, or null.</summary>
    string? ResolveFile(string path, params string[] extensions);
}

public interface IVideoService
{
    /// <summary>Opens a clip from a file; <paramref name="width"/> and <paramref name="height"/> are the surface size in pixels.</summary>
    IVideoStream Open(string file, bool loop, int width, int height, float volume);

    /// <summary>A scene that plays clips was built: a player made only when needed may start getting ready now.</summary>
    void Expect() { }
}

/// <summary>A playing clip. Events from the decoder only set state here; the engine polls it on the main thread.</summary>
public interface IVideoStream : IDisposable
{
    bool Playing { get; }
    /// <summary>Counts the ends of the clip so far (each loop counts); the engine raises end-of-clip when it grows.</summary>
    int EndCount { get; }
    /// <summary>Why the last end happened ("finished", "error", "no frame"...), for the log.</summary>
    string EndReason { get; }
    /// <summary>The newest frame (host texture) or null.</summary>
    object? Frame { get; }
    int FrameWidth { get; }
    int FrameHeight { get; }
    void Update(double time);
    void Play();
    void Stop();
}

public interface IAudioService
{
    ISound? Load(string file);
}

public interface ISound : IDisposable
{
    void Play();
    void Stop();
    bool Playing { get; }
    float Volume { get; set; }
}

public interface IDownload : IDisposable
{
    bool IsDone { get; }
    string? Error { get; }
    byte[]? Data { get; }
    /// <summary>
    /// The download decoded as a picture off the main thread, within the host's size limits; null until done,
    /// and when the bytes are not a picture that may be shown (undecodable, or too large to decode).
    /// </summary>
    Picture? Picture => null;
}

public interface IDownloader
{
    IDownload Get(string url);
}

public interface ISystemBrowser
{
    void Open(string url);
}

public readonly record struct WebViewCallbacks(
    Action<string> OnMessage, Action<string> OnError, Action<string> OnLoaded, Action<string> OnStarted);

/// <summary>What the pointer did over a web view.</summary>
public enum WebPointer { Move, Down, Up, Wheel }

/// <summary>
/// An embedded web page. Every call returns at once: loading and scripts go on inside the platform, and the
/// callbacks come back on the main thread.
/// </summary>
public interface IWebView : IDisposable
{
    /// <summary>Distances from the screen's edges in pixels of the scene's reference screen.</summary>
    void SetMargins(int left, int top, int right, int bottom);
    bool Visible { get; set; }
    void Load(string url);
    void EvaluateJs(string script);
    void GoBack();
    void GoForward();
    /// <summary>The address of the page now shown, as the view reports it; empty before the first.</summary>
    string Url { get; }
    /// <summary>The title of the page now shown, as the view reports it (its address while it names none); empty before the first.</summary>
    string Title => "";
    /// <summary>The newest frame taken (host texture) or null; reading it changes nothing.</summary>
    object? Frame { get; }
    /// <summary>Main thread, once for each frame drawn while the view shows: takes the newest frame the page sent, if any.</summary>
    void TakeFrame() { }
    (int Left, int Top, int Right, int Bottom) Margins => (0, 0, 0, 0);
    /// <summary>True while a page is loading.</summary>
    bool Loading => false;
    /// <summary>Counts the frames the page has sent so far; a new value means something to draw.</summary>
    long FrameSerial => 0;
    /// <summary>A message to show in place of the page (the browser stopped); empty while the page shows.</summary>
    string Notice => "";
    /// <summary>A line to show over the foot of the page while it shows (how a download goes); empty for none.</summary>
    string Note => "";
    /// <summary>Web pages are off for this run: no page will ever load, and the view shows its notice whatever its visibility.</summary>
    bool PagesOff => false;
    /// <summary>Whether the notice shows now: while the view shows, and where no page could ever show (the browser did not start).</summary>
    bool NoticeShown => Visible || PagesOff;
    /// <summary>Whether the notice offers to load the page again and to go back (a page that failed), rather than only telling.</summary>
    bool NoticeOffersActions => false;
    /// <summary>Loads the page now shown, or the one that failed, again.</summary>
    void Reload() { }
    /// <summary>The size in window pixels of the area the page is drawn in.</summary>
    void Place(int width, int height) { }
    /// <summary>Pointer input at (x, y) pixels from the view's top-left corner; wheel in lines, positive upwards.</summary>
    void SendPointer(WebPointer kind, float x, float y, float wheel) { }
    /// <summary>A key that types nothing (Enter, Backspace, arrows...) went down.</summary>
    void SendKey(Key key) { }
    /// <summary>A key went down with Shift or Control held (Shift+Tab, Ctrl+C...).</summary>
    void SendKey(Key key, bool shift, bool control) => SendKey(key);
    /// <summary>Characters typed, in order.</summary>
    void SendText(string text) { }
    /// <summary>Whether the page's dialogs wait for the host to answer them (<see cref="Dialog"/>); otherwise the view answers
    /// them itself at once.</summary>
    bool HoldDialogs { get => false; set { } }
    /// <summary>The page's dialog waiting for an answer, or null.</summary>
    WebDialog? Dialog => null;
    /// <summary>Answers the waiting dialog: OK (or Leave) or Cancel, with a prompt's text.</summary>
    void AnswerDialog(bool accept, string text) { }
}

/// <summary>A page's dialog: "alert", "confirm", "prompt" or "beforeunload", its text, a prompt's default answer, and the
/// address of the page that opened it.</summary>
public sealed record WebDialog(string Kind, string Message, string DefaultText, string Page);

/// <summary>What the bridge between a page and its host is called.</summary>
public static class WebBridge
{
    /// <summary>The native message handler the platform registers on every page's global object.</summary>
    public const string NativeHandler = "retrodeskNative";
    /// <summary>The address scheme of the frame fallback, for engines without native handlers.</summary>
    public const string Scheme = "retrodesk-bridge:";
}

public interface IWebViewService
{
    IWebView Create(WebViewCallbacks callbacks);
}

public interface IAdvertising
{
    void Initialize(string accountId, bool testMode);
    bool IsReady { get; }
    void Show();
}

/// <summary>Settings the user or packager chooses: web addresses, account identifiers.</summary>
public interface ISettings
{
    string Get(string key, string fallback = "");
}
