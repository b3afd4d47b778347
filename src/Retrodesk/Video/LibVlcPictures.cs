using LibVLCSharp.Shared;
using Raylib_cs;
using Retrodesk.Host.Window;
using Retrodesk.Platform;

namespace Retrodesk.Host.Video;

/// <summary>
/// The pictures one libvlc player decodes: asked for in the 32-bit format at a fixed size, which keeps blue in the
/// first byte (so <see cref="GpuFrame.SwapRedBlue"/> is set for the renderer), written by the decoder's threads
/// into a <see cref="FrameExchange"/>, and taken on the main thread into one texture made with the first picture.
/// The decoder's threads only write and publish: no allocation, no waiting.
/// </summary>
internal sealed unsafe class LibVlcPictures : IDisposable
{
    private readonly IDebugLog _log;
    private readonly string _what;
    private FrameExchange? _frames;
    private GpuFrame? _gpu;
    private bool _textureMade;

    /// <param name="what">How the log names the file ("video NAME", "media NAME").</param>
    public LibVlcPictures(MediaPlayer player, int width, int height, IDebugLog log, string what)
    {
        _log = log;
        _what = what;
        Width = width;
        Height = height;
        // Rows are padded to 32 bytes, as the decoder's converters prefer; the padding is never drawn.
        _frames = new FrameExchange(((width + 7) & ~7) * 4, height);
        player.SetVideoFormat("RV32", (uint)width, (uint)height, (uint)_frames.Pitch);
        player.SetVideoCallbacks(Lock, null, Display);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The texture of the newest picture taken, or null before the first.</summary>
    public GpuFrame? Frame => _gpu;
    /// <summary>Pictures the decoder delivered so far.</summary>
    public long Published => _frames?.Published ?? 0;

    private IntPtr Lock(IntPtr opaque, IntPtr planes)
    {
        *(IntPtr*)planes = _frames!.WriteBuffer;
        return IntPtr.Zero;
    }

    private void Display(IntPtr opaque, IntPtr picture) => _frames!.Publish();

    /// <summary>Main thread: takes the newest picture, if a new one came, and with <paramref name="upload"/> puts it into the texture.</summary>
    public bool Take(bool upload)
    {
        if (_frames == null || !_frames.TryTake()) return false;
        if (!upload) return true;
        if (!_textureMade)
        {
            _textureMade = true;
            var image = Raylib.GenImageColor(_frames.Pitch / 4, Height, Color.Black);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            if (texture.Id == 0) { _log.Log($"{_what}: no texture for the pictures"); return true; }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            _gpu = new GpuFrame { Texture = texture, SwapRedBlue = true, Width = Width, Height = Height };
        }
        if (_gpu == null) return true;
        Raylib.UpdateTexture(_gpu.Texture, _frames.ReadBuffer);
        _gpu.Version++;
        return true;
    }

    /// <summary>The colour at a pixel of the picture last taken, in red, green, blue order as it is drawn.</summary>
    public (byte r, byte g, byte b)? PixelAt(int x, int y)
    {
        if (_frames == null || x < 0 || y < 0 || x >= Width || y >= Height) return null;
        byte* p = _frames.ReadBuffer + y * _frames.Pitch + x * 4;
        return (p[2], p[1], p[0]);
    }

    /// <summary>Main thread, once the player is released: only then can no decoder thread write into the buffers.</summary>
    public void Dispose()
    {
        _frames?.Dispose();
        _frames = null;
        if (_gpu != null && _gpu.Texture.Id != 0) Raylib.UnloadTexture(_gpu.Texture);
        _gpu = null;
    }
}
