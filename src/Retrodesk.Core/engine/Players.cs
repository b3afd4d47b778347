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

    public float volume { get => Volume; set => Volume = value; }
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

/// <summary>The surface an embedded web view is drawn on; the view itself is created by a component.</summary>
public sealed class WebViewSurface : Element, IDisposable
{
    public override string Kind => "webview";
    public IWebView? View { get; set; }

    internal override void Draw(IRenderer r, ScreenRect rect, Rgba tint)
    {
        base.Draw(r, rect, tint);
        if (View is { Visible: true, Frame: { } frame }) r.DrawFrame(frame, 0, 0, rect, Tint);
    }

    public void Dispose()
    {
        View?.Dispose();
        View = null;
    }
}
