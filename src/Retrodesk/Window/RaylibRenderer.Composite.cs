using System.Numerics;
using Raylib_cs;
using Retrodesk.Platform;

namespace Retrodesk.Host.Window;

/// <summary>
/// The picture of the screen: a render texture the size of the window into which each frame lays its layers, only
/// inside the frame's damage, then copied whole onto the back buffer (whose content is lost at every swap). A frame
/// where a caret blinks costs the caret's field and one copy, not every layer of the screen. A frame drawn whole
/// right after another (a page or a clip on most of the screen) is laid straight onto the back buffer instead, in
/// one pass; the picture is then not held, and the next frame that changes less is drawn whole into it again.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private RenderTexture2D _screenPicture;
    private bool _screenPictureHeld, _compositing, _damaged, _direct;

    /// <summary>Frames laid whole straight onto the back buffer, with no picture of the screen kept (one pass, not two).</summary>
    public long DirectFrames { get; private set; }

    /// <summary>How many pixels the frames' composites redrew, in all (a whole frame counts the window's).</summary>
    public long PixelsComposited { get; private set; }

    public void BeginComposite(ScreenRect? damage) => BeginComposite(damage, true);

    public bool HoldsScreen => _screenPictureHeld && _screenPicture.Texture.Width == Math.Max(1, _width) && _screenPicture.Texture.Height == Math.Max(1, _height);

    public void BeginComposite(ScreenRect? damage, bool kept)
    {
        int w = Math.Max(1, _width), h = Math.Max(1, _height);
        Rlgl.DrawRenderBatchActive();
        _compositing = true;
        if (damage == null && !kept)
        {
            // Straight onto the back buffer, which the window's frame has cleared: the screen's picture is left behind.
            _direct = true;
            _damaged = false;
            _screenPictureHeld = false;
            PixelsComposited += (long)w * h;
            DirectFrames++;
            Rlgl.ColorMask(true, true, true, false);
            return;
        }
        _direct = false;
        if (_screenPicture.Id == 0 || _screenPicture.Texture.Width != w || _screenPicture.Texture.Height != h)
        {
            if (_screenPicture.Id != 0) Raylib.UnloadRenderTexture(_screenPicture);
            _screenPicture = ColorTarget.Load(w, h);
            _screenPictureHeld = false;
        }
        if (!_screenPictureHeld) damage = null;
        Raylib.BeginTextureMode(_screenPicture);
        _damaged = damage != null;
        if (damage is { } d)
        {
            // Whole pixels, inside the window.
            float x0 = MathF.Max(0, MathF.Floor(d.X)), y0 = MathF.Max(0, MathF.Floor(d.Y));
            float x1 = MathF.Min(w, MathF.Ceiling(d.Right)), y1 = MathF.Min(h, MathF.Ceiling(d.Top));
            var area = new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
            PushClip(area);
            PixelsComposited += (long)(area.Width * area.Height);
        }
        else PixelsComposited += (long)w * h;
        Raylib.ClearBackground(Color.Black);
        // The screen's picture stays opaque, as the back buffer is: blending into it changes its colours alone.
        Rlgl.ColorMask(true, true, true, false);
    }

    public void EndComposite()
    {
        if (!_compositing) return;
        if (_damaged) PopClip();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        _compositing = false;
        if (_direct)
        {
            _direct = false;
            return;
        }
        Raylib.EndTextureMode();
        _screenPictureHeld = true;
        int w = _screenPicture.Texture.Width, h = _screenPicture.Texture.Height;
        // Copied as a texture drawn without blending, not with a framebuffer blit: both copy every pixel as it is, but
        // under the software renderer the first blit of a run makes its own shaders, a good part of the first frame.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_screenPicture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Whether a layer laid at (x, y) from the bottom-left, w by h, would touch no pixel of the damage (or of the clip inside it).</summary>
    private bool OutsideDamage(int x, int y, int w, int h)
    {
        // The damage is the clip under every other while a frame is laid.
        if (!_compositing || _clips.Count == 0) return false;
        var r = _clips.Peek();
        if (r.Width <= 0 || r.Height <= 0) return true;
        float top = _height - y - h;
        return x >= r.X + r.Width || x + w <= r.X || top >= r.Y + r.Height || top + h <= r.Y;
    }

    /// <summary>The framebuffer that drawing goes to now: the screen's picture while a frame is laid, else the back buffer.</summary>
    private uint DrawingTarget => _compositing && !_direct ? _screenPicture.Id : 0;

    /// <summary>Goes back to laying the frame after work in other targets (a blur).</summary>
    private void ResumeComposite()
    {
        if (_compositing && !_direct) Raylib.BeginTextureMode(_screenPicture);
    }

    private void DisposeComposite()
    {
        if (_screenPicture.Id != 0) Raylib.UnloadRenderTexture(_screenPicture);
        _screenPicture = default;
    }
}
