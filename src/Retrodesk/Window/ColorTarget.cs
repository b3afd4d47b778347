using Raylib_cs;

namespace Retrodesk.Host.Window;

/// <summary>
/// Render textures with a colour buffer only. Everything drawn into them is flat and drawn in order, so the depth
/// buffer the usual render texture comes with is never read; under the software renderer it would take as much
/// memory as the colour buffer and be cleared with it each time the texture is drawn again.
/// </summary>
internal static unsafe class ColorTarget
{
    /// <summary>A render texture without a depth buffer; let go of it with Raylib.UnloadRenderTexture.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(target.Id, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // A driver that will not draw into a colour buffer alone gets the usual render texture.
            Raylib.UnloadRenderTexture(target);
            return Raylib.LoadRenderTexture(width, height);
        }
        return target;
    }
}
