using System.Numerics;
using Raylib_cs;
using Retrodesk.Platform;

namespace Retrodesk.Host.Window;

/// <summary>
/// The picture of the screen: a render texture the size of the window into which each frame lays its layers, only
/// inside the frame's damage, then copied whole onto the back buffer (whose content is lost at every swap). A frame
/// where a caret blinks costs the caret's field and one copy, not every layer of the screen.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private RenderTexture2D _screenPicture;
    private bool _screenPictureHeld, _compositing, _damaged;
    private Rectangle _damageArea;

    /// <summary>How many pixels the frames' composites redrew, in all (a whole frame counts the window's).</summary>
    public long PixelsComposited { get; private set; }

    public void BeginComposite(ScreenRect? damage)
    {
        int w = Math.Max(1, _width), h = Math.Max(1, _height);
        if (_screenPicture.Id == 0 || _screenPicture.Texture.Width != w || _screenPicture.Texture.Height != h)
        {
            if (_screenPicture.Id != 0) Raylib.UnloadRenderTexture(_screenPicture);
            _screenPicture = ColorTarget.Load(w, h);
            _screenPictureHeld = false;
        }
        if (!_screenPictureHeld) damage = null;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_screenPicture);
        _compositing = true;
        _damaged = damage != null;
        if (damage is { } d)
        {
            // Whole pixels, inside the window.
            float x0 = MathF.Max(0, MathF.Floor(d.X)), y0 = MathF.Max(0, MathF.Floor(d.Y));
            float x1 = MathF.Min(w, MathF.Ceiling(d.Right)), y1 = MathF.Min(h, MathF.Ceiling(d.Top));
            var area = new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
            PushClip(area);
            _damageArea = _clips.Peek();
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
        Raylib.EndTextureMode();
        _compositing = false;
        _screenPictureHeld = true;
        int w = _screenPicture.Texture.Width, h = _screenPicture.Texture.Height;
        // Copied as a texture drawn without blending, not with a framebuffer blit: both copy every pixel as it is, but
        // under the software renderer the first blit of a run makes its own shaders, a good part of the first frame.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_screenPicture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Whether a layer laid at (x, y) from the bottom-left, w by h, would touch no pixel of the damage.</summary>
    private bool OutsideDamage(int x, int y, int w, int h)
    {
        if (!_compositing || !_damaged) return false;
        var r = _damageArea;
        float top = _height - y - h;
        return x >= r.X + r.Width || x + w <= r.X || top >= r.Y + r.Height || top + h <= r.Y;
    }

    /// <summary>The framebuffer that drawing goes to now: the screen's picture while a frame is laid, else the back buffer.</summary>
    private uint DrawingTarget => _compositing ? _screenPicture.Id : 0;

    /// <summary>Goes back to laying the frame after work in other targets (a blur).</summary>
    private void ResumeComposite()
    {
        if (_compositing) Raylib.BeginTextureMode(_screenPicture);
    }

    private void DisposeComposite()
    {
        if (_screenPicture.Id != 0) Raylib.UnloadRenderTexture(_screenPicture);
        _screenPicture = default;
    }
}
