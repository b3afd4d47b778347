using System.Text.Json;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

/// <summary>
/// In the real window, a key draws again only the lines it changed inside the field's layer: the picture after
/// edits made key by key is the picture of the same text drawn whole.
/// </summary>
public class FieldRedrawWindowTests
{
    [Fact]
    public void Text_edited_key_by_key_shows_the_same_pixels_as_the_same_text_drawn_whole()
    {
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        var shots = WindowRun.ScreenshotDir("field-redraw");
        // Typing into lines, inserting in the middle of one, rubbing out the end of another, a wide letter: then all of it
        // cut and pasted back, which draws the field whole, and the caret put back where it was.
        var (status, stdout, stderr) = WindowRun.Script($"""
            click #startButton
            frames 20
            click #startNotepad
            frames 30
            click #apps/notepad/text
            frames 5
            type "first line"
            key Enter
            type "second line here"
            key Enter
            type "third iii"
            key Up
            type " and more WWW"
            key Down
            key Backspace
            key Backspace
            key Backspace
            key Ctrl+Home
            key End
            type "M"
            frames 5
            get #apps/notepad/text.rect
            screenshot "{shots}/by-keys.png"
            key Ctrl+A
            key Ctrl+X
            frames 3
            expect #apps/notepad/text.text == ""
            key Ctrl+V
            key Ctrl+Home
            key End
            frames 5
            screenshot "{shots}/whole.png"
            """, "--scene", "desktop10");
        Assert.True(status == 0, stdout + stderr);
        using var keys = SkiaSharp.SKBitmap.Decode(Path.Combine(shots, "by-keys.png"));
        using var whole = SkiaSharp.SKBitmap.Decode(Path.Combine(shots, "whole.png"));
        Assert.Equal((whole.Width, whole.Height), (keys.Width, keys.Height));
        // The field alone (the clock on the taskbar may turn a minute between the two).
        var field = stdout.Split('\n').Where(l => l.StartsWith('[')).Select(l => JsonSerializer.Deserialize<float[]>(l)!).Single();
        int differ = 0, inked = 0;
        for (int y = (int)field[1]; y < (int)(field[1] + field[3]); y++)
            for (int x = (int)field[0]; x < (int)(field[0] + field[2]); x++)
            {
                int row = keys.Height - 1 - y;
                var k = keys.GetPixel(x, row);
                if (k != whole.GetPixel(x, row)) differ++;
                if (k.Red < 128) inked++;
            }
        Assert.True(inked > 200, $"only {inked} dark pixels in the field: no text shown?");
        Assert.True(differ == 0, $"{differ} pixels differ between the text edited key by key and drawn whole (see {shots})");
    }
}
