using Raylib_cs;

namespace Retrodesk.Host.Window;

/// <summary>Gives the window the program's own icon at every size the art has, so taskbars and switchers pick the best.</summary>
public static unsafe class WindowIcon
{
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>Sets the icons found under content/icons/app; returns how many were set.</summary>
    public static int Set(string contentRoot, Action<string> log)
    {
        var images = new List<Image>();
        foreach (var size in Sizes)
        {
            var file = Path.Combine(contentRoot, "icons", "app", $"retrodesk-{size}.png");
            if (Host.Platform.FileCheck.Refusal(file, Engine.FileLimits.PictureBytes) != null) continue;
            var image = Raylib.LoadImage(file);
            if (image.Width == 0) continue;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        if (images.Count == 0)
        {
            log("window icon: no pictures under icons/app");
            return 0;
        }
        var array = images.ToArray();
        fixed (Image* p = array) Raylib.SetWindowIcons(p, array.Length);
        foreach (var image in array) Raylib.UnloadImage(image);
        return array.Length;
    }
}
