using Raylib_cs;
using Retrodesk.Host.Window;

namespace Retrodesk.Host.Web;

/// <summary>Where a page's decoded frames go on the main thread: a texture in the window, nothing headless.</summary>
public interface IFrameUpload : IDisposable
{
    /// <summary>What the renderer draws (null before the first frame).</summary>
    object? Frame { get; }
    /// <summary>Puts the frame's pixels where <see cref="Frame"/> shows them.</summary>
    void Upload(PixelFrame frame);
}

/// <summary>A page's frames in a texture of the frame's size, in the same format as the decoded pixels.</summary>
public sealed class FrameTexture : IFrameUpload
{
    private GpuFrame? _gpu;

    public object? Frame => _gpu;

    public unsafe void Upload(PixelFrame f)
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
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            _gpu = new GpuFrame { Texture = texture, Width = f.Width, Height = f.Height };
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
