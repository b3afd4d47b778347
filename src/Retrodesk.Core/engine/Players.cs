using System.Numerics;
using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>
/// A surface that plays a clip. It plays by itself when its scene opens (when <see cref="Autoplay"/> is set) and
/// raises <see cref="EndReached"/> on the main thread at every end of the clip.
/// </summary>
public sealed class VideoSurface : Element, IPolled, IShowAware, IDisposable
{
    public override string Kind => "video";
    /// <summary>Asset path of the clip, without extension.</summary>
    public string Clip = "";
    public bool Autoplay = true;
    public bool Loop;
    public float Volume = 1;
    private IVideoStream? _stream;
    private int _ends;
    private bool _started;
    private bool _fresh;

    /// <summary>End-of-clip event: raised once for every end (each loop counts), on the main thread.</summary>
    public event Action<VideoSurface>? EndReached;

    public bool Playing => _stream?.Playing ?? false;
    public int EndCount => _ends;
    internal IVideoStream? Stream => _stream;

    public void Play()
    {
        if (_stream == null) Open();
        _stream?.Play();
    }

    public void Stop() => _stream?.Stop();

    private void Open()
    {
        var services = Scene!.Services;
        var file = services.Assets.ResolveFile(Clip, ".webm", ".mp4", ".mkv", ".ogv");
        float scale = ComputedScale <= 0 ? 1 : ComputedScale;
        int w = Math.Max(16, (int)MathF.Round(ComputedRect.Width > 0 ? ComputedRect.Width : Size.X * scale));
        int h = Math.Max(16, (int)MathF.Round(ComputedRect.Height > 0 ? ComputedRect.Height : Size.Y * scale));
        if (file == null) services.Log.Log($"video {this}: no clip at \"{Clip}\"");
        _stream = services.Video.Open(file ?? Clip, Loop, w, h, Volume);
        _fresh = true;
    }

    void IPolled.Poll(Runtime rt)
    {
        if (!_started)
        {
            _started = true;
            if (Autoplay && Shown) Play();
        }
        if (_stream == null) return;
        _stream.Update(rt.Time);
        // Ends seen at a clip's first reading are raised at the next, once the load handlers of the frame in
        // which it opened (its scene's first frame, or the frame its element was shown) have subscribed:
        // a clip that cannot be played ends as soon as it is read.
        if (_fresh) { _fresh = false; return; }
        while (_ends < _stream.EndCount)
        {
            _ends++;
            rt.Services.Log.Log($"video {this}: end of clip ({_stream.EndReason})");
            try { EndReached?.Invoke(this); }
            catch (Exception ex) { rt.Services.Log.Log($"end-of-clip handler failed: {ex.Message}"); }
        }
    }

    // A clip hidden when its scene opened starts the first time it is shown.
    void IShowAware.OnShown() { if (_started && Autoplay) Play(); }
    void IShowAware.OnHidden() { }

    internal override void Draw(IRenderer r, ScreenRect rect, Rgba tint)
    {
        base.Draw(r, rect, tint);
        var frame = _stream?.Frame;
        if (frame != null) r.DrawFrame(frame, _stream!.FrameWidth, _stream.FrameHeight, rect, Tint);
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}

/// <summary>A sound that can be played from its start and whose volume runs from 0 to 1.</summary>
public sealed class SoundElement : Element, IDisposable
{
    public override string Kind => "sound";
    public string Clip = "";
    public bool PlayOnLoad;
    private float _volume = 1;
    private ISound? _sound;
    private bool _loaded;

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1); if (_sound != null) _sound.Volume = _volume; }
    }

    public bool Playing => _sound?.Playing ?? false;

    internal override bool TakesPointerByDefault => false;

    private ISound? Sound()
    {
        if (_loaded) return _sound;
        _loaded = true;
        var services = Scene!.Services;
        var file = services.Assets.ResolveFile(Clip, ".wav", ".ogg", ".mp3");
        if (file == null) { services.Log.Log($"sound {this}: no clip at \"{Clip}\""); return null; }
        _sound = services.Audio.Load(file);
        if (_sound != null) _sound.Volume = _volume;
        return _sound;
    }

    /// <summary>Plays the sound from its start.</summary>
    public void Play() => Sound()?.Play();
    public void Stop() => _sound?.Stop();

    public void Dispose()
    {
        _sound?.Dispose();
        _sound = null;
    }
}

/// <summary>
/// The surface an embedded web view is drawn on; the view itself is created by a component. It lies inside the
/// view's margins (scaled with the screen like the rest of the scene), passes the pointer, wheel and keyboard to
/// the page while it has them (a press in it gives it the keyboard), and tells the view its size in pixels.
/// </summary>
public sealed class WebViewSurface : Element, IDisposable, IPolled, IFocusable, ITakesTab
{
    private static readonly Key[] Forwarded =
    {
        Key.Enter, Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down, Key.Home, Key.End, Key.PageUp, Key.PageDown, Key.Tab,
    };
    /// <summary>The editing keys that go to the page with Control held: select all, copy, paste, cut.</summary>
    private static readonly Key[] WithControl = { Key.A, Key.C, Key.V, Key.X };
    private IWebView? _view;
    private (int, int, int, int) _margins = (-1, -1, -1, -1);
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private int _placedW, _placedH;

    public override string Kind => "webview";
    public IWebView? View
    {
        get => _view;
        set { _view = value; _margins = (-1, -1, -1, -1); }
    }

    internal override bool TakesPointerByDefault => _view is { Visible: true } || NoticeShows;

    internal override bool Handles(PointerEvent kind) =>
        kind is PointerEvent.Down or PointerEvent.Up or PointerEvent.Drag || base.Handles(kind);

    /// <summary>Follows the view's margins: the element covers its parent inside them.</summary>
    private void FitMargins()
    {
        if (_view == null) return;
        var m = _view.Margins;
        if (m == _margins) return;
        _margins = m;
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Vector2.Zero;
        Offset = new Vector2(m.Left, m.Bottom);
        Size = new Vector2(-(m.Left + m.Right), -(m.Top + m.Bottom));
    }

    void IPolled.Poll(Runtime rt)
    {
        FitMargins();
        if (_view == null) return;
        var r = ComputedRect;
        int w = Math.Max(1, (int)MathF.Round(r.Width)), h = Math.Max(1, (int)MathF.Round(r.Height));
        if (w != _placedW || h != _placedH)
        {
            _placedW = w;
            _placedH = h;
            _view.Place(w, h);
        }
        if (!_view.Visible || !Shown) return;
        _view.TakeFrame();
        var input = rt.Services.Input;
        var p = input.PointerPosition;
        bool over = rt.Pointer.IsHovered(this) || rt.Pointer.IsPressed(this);
        if (!over) return;
        var (x, y) = Local(p);
        if (p != _lastPointer) { _lastPointer = p; _view.SendPointer(WebPointer.Move, x, y, 0); }
        if (input.Wheel != 0) _view.SendPointer(WebPointer.Wheel, x, y, input.Wheel);
    }

    private (float x, float y) Local(Vector2 p) => (p.X - ComputedRect.X, ComputedRect.Top - p.Y);

    internal override bool OnPointer(PointerEvent kind, Runtime rt)
    {
        if (_view != null && NoticeShows)
        {
            // A notice takes the pointer in the page's place; its buttons act on a click.
            if (kind == PointerEvent.Up && _view.NoticeOffersActions)
            {
                var (reload, back) = NoticeButtons(ComputedRect);
                var p = rt.Services.Input.PointerPosition;
                if (reload.Contains(p)) _view.Reload();
                else if (back.Contains(p)) _view.GoBack();
            }
            return kind is PointerEvent.Down or PointerEvent.Up;
        }
        if (_view is not { Visible: true }) return false;
        var (x, y) = Local(rt.Services.Input.PointerPosition);
        if (kind == PointerEvent.Down) _view.SendPointer(WebPointer.Down, x, y, 0);
        else if (kind == PointerEvent.Up) _view.SendPointer(WebPointer.Up, x, y, 0);
        return kind is PointerEvent.Down or PointerEvent.Up;
    }

    void IFocusable.OnFocus(Runtime rt) { }
    void IFocusable.OnBlur() { }

    void IFocusable.OnKeys(Runtime rt)
    {
        if (_view is not { Visible: true }) return;
        var input = rt.Services.Input;
        bool shift = input.KeyHeld(Key.Shift), control = input.KeyHeld(Key.Control);
        foreach (var k in Forwarded) if (input.KeyWentDown(k, repeat: true)) _view.SendKey(k, shift, control);
        if (control) foreach (var k in WithControl) if (input.KeyWentDown(k, repeat: true)) _view.SendKey(k, shift, control);
        var typed = input.TypedText;
        if (typed.Length > 0) _view.SendText(typed);
    }

    /// <summary>What a failed page's notice offers, on the buttons of that name.</summary>
    public const string ReloadText = "Reload", BackText = "Back";

    private bool NoticeShows => _view is { } v && v.Notice.Length > 0 && v.NoticeShown;

    /// <summary>The notice's two buttons below its text: Reload, then Back.</summary>
    private (ScreenRect reload, ScreenRect back) NoticeButtons(ScreenRect r)
    {
        float s = ComputedScale <= 0 ? 1 : ComputedScale;
        float w = 120 * s, h = 36 * s, gap = 16 * s;
        float cx = r.X + r.Width / 2, y = r.Y + r.Height / 2 - 80 * s;
        return (new ScreenRect(cx - gap / 2 - w, y, w, h), new ScreenRect(cx + gap / 2, y, w, h));
    }

    internal override void Draw(IRenderer r, ScreenRect rect, Rgba tint)
    {
        base.Draw(r, rect, tint);
        if (_view is not { } view) return;
        if (NoticeShows)
        {
            var white = Rgba.White.Multiply(tint);
            r.FillRect(rect, new Rgba(0.16f, 0.16f, 0.18f, 1).Multiply(tint));
            r.DrawText(view.Notice, rect,
                new TextStyle(null, 18 * ComputedScale, white, TextAlign.Center, TextVAlign.Middle, true, TextOverflow.Clip));
            if (!view.NoticeOffersActions) return;
            var (reload, back) = NoticeButtons(rect);
            var style = new TextStyle(null, 16 * ComputedScale, white, TextAlign.Center, TextVAlign.Middle, false, TextOverflow.Clip);
            foreach (var (b, text) in new[] { (reload, ReloadText), (back, BackText) })
            {
                r.FillRect(b, new Rgba(0.30f, 0.30f, 0.34f, 1).Multiply(tint));
                r.DrawText(text, b, style);
            }
        }
        else if (view.Visible && view.Frame is { } frame)
        {
            r.DrawFrame(frame, 0, 0, rect, Tint);
            if (view.Note.Length > 0) DrawNote(r, rect, view.Note, tint);
        }
    }

    /// <summary>The note over the foot of the page, in a bar of the theme's own message look.</summary>
    private void DrawNote(IRenderer r, ScreenRect rect, string note, Rgba tint)
    {
        float s = ComputedScale <= 0 ? 1 : ComputedScale;
        var bar = new ScreenRect(rect.X, rect.Y, rect.Width, MathF.Min(rect.Height, 32 * s));
        r.FillRect(bar, new Rgba(0.96f, 0.96f, 0.94f, 0.96f).Multiply(tint));
        r.FillRect(new ScreenRect(bar.X, bar.Top - 1, bar.Width, 1), new Rgba(0.55f, 0.55f, 0.55f, 1).Multiply(tint));
        var inner = new ScreenRect(bar.X + 12 * s, bar.Y, MathF.Max(0, bar.Width - 24 * s), bar.Height);
        r.DrawText(note, inner, new TextStyle(null, 14 * s, new Rgba(0.1f, 0.1f, 0.1f, 1).Multiply(tint), TextAlign.Left, TextVAlign.Middle, false,
            TextOverflow.Clip));
    }

    public void Dispose()
    {
        _view?.Dispose();
        _view = null;
    }
}

/// <summary>The picture of a playing track of the media player (the player hands it the track).</summary>
public sealed class MediaSurface : Element
{
    public override string Kind => "media";
    public IMediaTrack? Track { get; set; }

    internal override bool TakesPointerByDefault => false;

    internal override void Draw(IRenderer r, ScreenRect rect, Rgba tint)
    {
        base.Draw(r, rect, tint);
        if (Track is not { Frame: { } frame } t) return;
        // The picture keeps its shape, centred, with bars where the surface is wider or taller.
        var fit = rect;
        if (t.Aspect > 0 && rect.Width > 0 && rect.Height > 0)
        {
            float w = rect.Width, h = rect.Height;
            if (w / h > t.Aspect) w = (float)(h * t.Aspect); else h = (float)(w / t.Aspect);
            fit = new ScreenRect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        r.DrawFrame(frame, t.FrameWidth, t.FrameHeight, fit, Tint);
    }
}
