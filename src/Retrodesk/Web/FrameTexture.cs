using Raylib_cs;
using Retrodesk.Host.Window;

namespace Retrodesk.Host.Web;

/// <summary>Where a page's decoded frames go on the main thread: a texture in the window, nothing headless.</summary>
public interface IFrameUpload : IDisposable
{
    /// <summary>What the renderer draws (null before the first frame).</summary>
    object? Frame { get; }
    /// <summary>
    /// Puts the frame's pixels where <see cref="Frame"/> shows them; <paramref name="scaled"/> when the frame is not
    /// of the size the view has on screen (so it is drawn larger or smaller than it is).
    /// </summary>
    void Upload(PixelFrame frame, bool scaled);
}

/// <summary>
/// A page's frames in a texture of the frame's size, in the same format as the decoded pixels. A frame of the view's
/// own size is drawn pixel for pixel, sampled at the nearest pixel (the same pixels as filtering, at a fraction of
/// the cost under a software renderer); one drawn scaled is filtered.
/// </summary>
public sealed class FrameTexture : IFrameUpload
{
    private GpuFrame? _gpu;
    private bool _filtered;

    public object? Frame => _gpu;

    public unsafe void Upload(PixelFrame f, bool scaled)
    {
        if (_gpu != null && (_gpu.Width != f.Width || _gpu.Height != f.Height))
        {
            Raylib.UnloadTexture(_gpu.Texture);
            _gpu = null;
        }
        if (_gpu == null)
        {
            var image = Raylib.GenImageColor(f.Width, f.Height, Color.White);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            // Decoded from JPEG: no pixel lets anything under the page show through.
            _gpu = new GpuFrame { Texture = texture, Width = f.Width, Height = f.Height, Opaque = true };
            _filtered = false;
        }
        if (scaled != _filtered)
        {
            _filtered = scaled;
            Raylib.SetTextureFilter(_gpu.Texture, scaled ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        fixed (byte* ptr = f.Pixels) Raylib.UpdateTexture(_gpu.Texture, ptr);
        // New pixels: the window presents the next frame.
        _gpu.Version++;
    }

    public void Dispose()
    {
        if (_gpu != null && _gpu.Texture.Id != 0) Raylib.UnloadTexture(_gpu.Texture);
        _gpu = null;
    }
}
