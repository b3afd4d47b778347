using Raylib_cs;

namespace Retrodesk.Host.Window;

/// <summary>A decoded video or page frame in a texture. The renderer swaps red and blue when <see cref="SwapRedBlue"/> is set.</summary>
public sealed class GpuFrame : Retrodesk.Platform.IFrameVersion
{
    /// <summary>Grows with every upload of new pixels into <see cref="Texture"/>.</summary>
    public long Version { get; set; }
    /// <summary>Whether every pixel is opaque (a page's frames are).</summary>
    public bool Opaque { get; set; }
    public Texture2D Texture;
    public bool SwapRedBlue;
    public int Width;
    public int Height;
}
