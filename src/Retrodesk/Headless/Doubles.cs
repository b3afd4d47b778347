using System.Numerics;
using Retrodesk.Platform;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Host.Headless;

/// <summary>
/// Input that a script or test sets frame by frame. Its buttons are the logical ones. A release is timed by
/// <paramref name="clock"/> (the time of the frame that will see it) unless the caller says when it happened.
/// </summary>
public sealed class ManualInput(Func<double> clock) : IInput
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _repeat = new();
    private readonly bool[] _buttonHeld = new bool[3], _buttonDown = new bool[3], _buttonUp = new bool[3];
    private string _typed = "";

    public Vector2 PointerPosition { get; set; }
    public bool PrimaryWentDown => _buttonDown[(int)PointerButton.Primary];
    public bool PrimaryWentUp => _buttonUp[(int)PointerButton.Primary];
    public bool PrimaryHeld => _buttonHeld[(int)PointerButton.Primary];
    public double PrimaryUpTime { get; private set; }
    public bool SecondaryWentDown => _buttonDown[(int)PointerButton.Secondary];
    public float Wheel { get; set; }
    public string TypedText => _typed;

    public bool ButtonWentDown(PointerButton button) => _buttonDown[(int)button];
    public bool ButtonWentUp(PointerButton button) => _buttonUp[(int)button];
    public bool ButtonHeld(PointerButton button) => _buttonHeld[(int)button];

    public bool KeyWentDown(Key key, bool repeat = false) => _down.Contains(key) || (repeat && _repeat.Contains(key));
    public bool KeyHeld(Key key) => _held.Contains(key);

    /// <summary>Presses a button (nothing happens while it is already down).</summary>
    public void Press(PointerButton button)
    {
        if (_buttonHeld[(int)button]) return;
        _buttonHeld[(int)button] = true;
        _buttonDown[(int)button] = true;
    }

    /// <summary>
    /// Lets a button go (nothing happens while it is up); <paramref name="at"/> is when the user let it go, on the
    /// frame clock's scale, when that was before the frame that sees it.
    /// </summary>
    public void Release(PointerButton button, double? at = null)
    {
        if (!_buttonHeld[(int)button]) return;
        _buttonHeld[(int)button] = false;
        _buttonUp[(int)button] = true;
        if (button == PointerButton.Primary) PrimaryUpTime = at ?? clock();
    }

    public void PressPrimary() => Press(PointerButton.Primary);
    public void ReleasePrimary(double? at = null) => Release(PointerButton.Primary, at);
    /// <summary>A tap of the secondary button: it goes down this frame and is not held.</summary>
    public void PressSecondary() => _buttonDown[(int)PointerButton.Secondary] = true;
    public void PressKey(Key key) { if (_held.Add(key)) _down.Add(key); else _repeat.Add(key); }
    public void ReleaseKey(Key key) => _held.Remove(key);
    public void Type(string text) => _typed += text;

    /// <summary>Clears what happened "this frame" once the frame has run.</summary>
    public void EndFrame()
    {
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        _down.Clear();
        _repeat.Clear();
        _typed = "";
        Wheel = 0;
    }
}

public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
    private PixelPicture? _picture;
    public PixelPicture? GetPicture() => _picture;
    public void SetPicture(PixelPicture picture) => _picture = picture;
}

public sealed class HeadlessScreen(int width, int height) : IScreen
{
    private readonly int _landscapeW = width, _landscapeH = height;
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    public ScreenOrientation Orientation { get; private set; }
    public bool NeverSleep { get; private set; }
    public bool QuitRequested { get; private set; }

    public void SetOrientation(ScreenOrientation orientation)
    {
        Orientation = orientation;
        // As the window does: portrait is a tall shape, landscape gives back the size the program was started with
        // (which may itself be tall).
        (Width, Height) = orientation == ScreenOrientation.Portrait
            ? (Math.Min(_landscapeW, _landscapeH), Math.Max(_landscapeW, _landscapeH))
            : (_landscapeW, _landscapeH);
    }

    public void SetNeverSleep() => NeverSleep = true;
    public void Quit() => QuitRequested = true;
    public PointerShape PointerShape { get; private set; }
    public void SetPointerShape(PointerShape shape) => PointerShape = shape;
}

/// <summary>
/// Clips on the manual clock: a clip plays for its frame count at its frame rate, from content/clips/index.yaml
/// (5 s when the clip is not listed), and ends exactly on schedule. A missing file ends at once with an error;
/// a clip listed as broken ends with no frame, as a real decoder does.
/// </summary>
public sealed class HeadlessVideo : IVideoService
{
    private readonly Dictionary<string, (int frames, double fps, bool broken)> _index = new(StringComparer.Ordinal);

    public HeadlessVideo(string contentRoot)
    {
        var file = Path.Combine(contentRoot, "clips", "index.yaml");
        if (!File.Exists(file)) return;
        try
        {
            // Read within the data-file limits; a clip table that cannot be used leaves every clip at its default.
            var errors = new List<Engine.Diagnostic>();
            var text = Engine.DataFile.ReadText(file, file, errors);
            if (text == null || Engine.DataFile.Parse(text, file, errors) is not YamlMappingNode map) return;
            foreach (var (k, v) in map.Children)
            {
                if (k is not YamlScalarNode ks || v is not YamlMappingNode m) continue;
                int frames = 150; double fps = 30; bool broken = false;
                foreach (var (fk, fv) in m.Children)
                {
                    var val = (fv as YamlScalarNode)?.Value;
                    switch ((fk as YamlScalarNode)?.Value)
                    {
                        case "frames": int.TryParse(val, out frames); break;
                        case "fps":
                            double.TryParse(val, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out fps);
                            break;
                        case "broken": broken = val == "true"; break;
                    }
                }
                _index[ks.Value ?? ""] = (frames, fps <= 0 ? 30 : fps, broken);
            }
        }
        catch (YamlDotNet.Core.YamlException) { }
    }

    public List<HeadlessVideoStream> Opened { get; } = new();

    public IVideoStream Open(string file, bool loop, int width, int height, float volume)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var (frames, fps, broken) = _index.TryGetValue(name, out var e) ? e : (150, 30.0, false);
        var s = new HeadlessVideoStream(Platform.FileCheck.Refusal(file, Engine.FileLimits.ClipBytes) == null, broken, frames / fps, loop, width, height);
        Opened.Add(s);
        return s;
    }
}

public sealed class HeadlessVideoStream(bool exists, bool broken, double duration, bool loop, int width, int height) : IVideoStream
{
    private double? _startedAt;
    private bool _playing;
    private int _ends;
    private string _reason = "";

    public bool Playing => _playing;
    public int EndCount => _ends;
    public string EndReason => _reason;
    public object? Frame => null;
    public int FrameWidth => width;
    public int FrameHeight => height;

    public void Play() { if (!_playing) { _playing = true; _startedAt = null; } }
    public void Stop() { _playing = false; _startedAt = null; }

    public void Update(double time)
    {
        if (!_playing) return;
        if (_startedAt == null) _startedAt = time;
        if (!exists) { End("error: no such file"); return; }
        if (broken) { End("ended with no frame"); return; }
        if (time - _startedAt.Value >= duration)
        {
            if (loop) { _ends++; _reason = "finished (looping)"; _startedAt += duration; }
            else End("finished");
        }
    }

    private void End(string reason)
    {
        _ends++;
        _reason = reason;
        _playing = false;
    }

    public void Dispose() => _playing = false;
}

public sealed class HeadlessAudio : IAudioService
{
    public List<HeadlessSound> Loaded { get; } = new();
    public ISound? Load(string file)
    {
        if (!File.Exists(file)) return null;
        var s = new HeadlessSound(file);
        Loaded.Add(s);
        return s;
    }
}

public sealed class HeadlessSound(string file) : ISound
{
    public string File { get; } = file;
    public int Plays { get; private set; }
    public bool Playing { get; private set; }
    public float Volume { get; set; } = 1;
    public void Play() { Plays++; Playing = true; }
    public void Stop() => Playing = false;
    public void Dispose() => Playing = false;
}

public sealed class HeadlessAds : IAdvertising
{
    public string? AccountId { get; private set; }
    public bool TestMode { get; private set; }
    public int Shown { get; private set; }
    public bool IsReady => AccountId != null;
    public void Initialize(string accountId, bool testMode) { AccountId = accountId; TestMode = testMode; }
    public void Show() { if (IsReady) Shown++; }
}
