using Retrodesk.Platform;

namespace Retrodesk.Host.Automation;

/// <summary>Expression roots that name the program's surroundings rather than an element: screen.*, browser.*.</summary>
public static class Roots
{
    /// <summary>Whether the expression starts with one of these roots (it is then no selector).</summary>
    public static bool Names(string expr) =>
        expr.StartsWith("screen.", StringComparison.Ordinal) || expr.StartsWith("browser.", StringComparison.Ordinal);

    public static object? Evaluate(HostSession session, string expr)
    {
        var screen = session.Services.Screen;
        return expr switch
        {
            "screen.orientation" => screen.Orientation == ScreenOrientation.Portrait ? "portrait" : "landscape",
            "screen.size" => new[] { screen.Width, screen.Height },
            // Pictures sent to the graphics card so far (0 headless): a picture drawn again is not sent again.
            "screen.picturesMade" => (session.Runtime.Renderer as Window.RaylibRenderer)?.PicturesMade ?? 0,
            // Each picture with a texture of its own as [path, width, height] (none headless): the size it is kept at.
            "screen.pictures" => (session.Runtime.Renderer as Window.RaylibRenderer)?.PicturesOnCard.Select(p => new object[] { p.Path, p.Width, p.Height })
                .ToArray() ?? [],
            "browser.opened" => session.Browser.Opened.ToArray(),
            _ => throw new ScriptError(
                $"unknown root \"{expr}\" (screen.orientation, screen.size, screen.picturesMade, screen.pictures, browser.opened)"),
        };
    }
}
