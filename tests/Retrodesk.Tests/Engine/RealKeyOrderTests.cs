using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

/// <summary>
/// Keys and typed characters reach the program in the order they were typed, also when a burst of them arrives
/// between two frames, and text outside ASCII arrives whole: through the real window and a real (virtual) keyboard.
/// </summary>
[Trait("Category", "Window")]
public class RealKeyOrderTests
{
    [Fact]
    public void A_burst_of_letters_and_keys_keeps_its_order_in_the_editor()
    {
        using var window = new LiveWindow("--scene", "desktop10", "--open", "editor");
        window.Until("#apps/notepad.shown", "true");
        window.MoveAndClick("#apps/notepad/text");
        // The first letter shows that the field has the keyboard.
        window.Xdo("type", "q");
        window.Until("#apps/notepad/text.text", "\"q\"");
        window.Xdo("key", "BackSpace");
        window.Until("#apps/notepad/text.text", "\"\"");
        // One xdotool command with no delay: every event reaches the display within a frame.
        // One xdotool command with no delay between keys: the whole burst reaches the display within a frame.
        window.Xdo("key", "--delay", "0", "a", "b", "Return", "c", "BackSpace", "BackSpace", "x", "y", "Left", "z", "shift+Return", "W");
        window.Until("#apps/notepad/text.text", "\"abxz\\nWy\"");
        Assert.Equal(0, window.Finish());
    }

    [Fact]
    public void Accented_and_non_Latin_text_arrives_whole()
    {
        using var window = new LiveWindow("--scene", "desktop10", "--open", "editor");
        window.Until("#apps/notepad.shown", "true");
        window.MoveAndClick("#apps/notepad/text");
        // The first letter shows that the field has the keyboard.
        window.Xdo("type", "q");
        window.Until("#apps/notepad/text.text", "\"q\"");
        window.Xdo("key", "BackSpace");
        window.Until("#apps/notepad/text.text", "\"\"");
        window.Xdo("type", "--delay", "30", "café €5 жук 日本");
        window.Until("#apps/notepad/text.text", "\"café €5 жук 日本\"");
        Assert.Equal(0, window.Finish());
    }
}
