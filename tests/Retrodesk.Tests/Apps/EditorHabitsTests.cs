using Retrodesk.Platform;
using Retrodesk.Engine;
using Retrodesk.State;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>The text editor as people use it: wrapping, scrolling, moving by lines and pages, selecting, undo,
/// the keyboard kept after a menu pick, and the text kept across closing and restarting.</summary>
public class EditorHabitsTests
{
    /// <summary>
    /// A missing element fails here with its id, instead of as a null reference somewhere later in
    /// the test.
    /// </summary>
    private static Element E(TestHost host, string id) => host.Scene.FindById(id) ?? throw new Xunit.Sdk.XunitException($"no #{id}");
    private static TextInput Text(TestHost host) => (TextInput)E(host, "apps/notepad/text");

    /// <summary>
    /// Hosts given the same preferences path see the same saved text. The caller owns the returned
    /// host and must dispose it before another one opens that path.
    /// </summary>
    private static TestHost Editor(string? prefs = null)
    {
        var host = new TestHost("desktop10", prefsPath: prefs);
        host.Run("frames 2\ncall @appLayer Open notepad\nclick #apps/notepad/text\nframes 1");
        return host;
    }

    /// <summary>
    /// It holds no line break, so extra visual lines can come only from wrapping, and its ending
    /// "hills." is what the test looks for after typing one more character.
    /// </summary>
    private const string Long = "The quick brown fox jumps over the lazy dog and keeps on running along the river bank until the sun goes down behind the " +
        "hills.";

    [Fact]
    public void Long_lines_wrap_from_the_menu_and_the_caret_stays_in_view()
    {
        using var host = Editor();
        host.Run($"type {System.Text.Json.JsonSerializer.Serialize(Long)}\nframes 1");
        var t = Text(host);
        Assert.Single(t.VisualLines);
        Assert.False(E(host, "apps/notepad/wrapCheck").Shown);
        host.Run("click #apps/notepad/wrapToggle\nframes 1");
        Assert.True(t.Wrap);
        Assert.True(E(host, "apps/notepad/wrapCheck").Shown);
        Assert.True(t.VisualLines.Count >= 2, "the long line does not wrap");
        // Wrapped lines break between words and keep every character.
        Assert.Equal(Long, string.Concat(t.VisualLines.Select(l => Long[l.start..l.end])));
        // A break falls just after a space, so the space belongs to the line before it. The last
        // line is left out because it ends with the text itself, on a full stop.
        foreach (var (s, e) in t.VisualLines.SkipLast(1)) Assert.Equal(' ', Long[e - 1]);
        // The text kept the keyboard through the menu pick.
        Assert.True(t.IsFocused);
        host.Run("type \"!\"\nframes 1");
        Assert.EndsWith("hills.!", t.Text);
    }

    [Fact]
    public void Up_Down_and_the_pages_move_by_lines_and_the_view_follows()
    {
        using var host = Editor();
        var lines = string.Join("\n", Enumerable.Range(1, 60).Select(i => $"line {i}"));
        // Serializing puts the text in quotes and turns its line breaks into \n escapes, so sixty
        // lines still fit in one line of script.
        host.Run($"type {System.Text.Json.JsonSerializer.Serialize(lines)}\nframes 1");
        var t = Text(host);
        Assert.Equal(lines.Length, t.Caret);
        Assert.True(t.ScrollLine > 30, "the view did not follow the caret down");
        host.Run("key Ctrl+Home\nframes 1");
        Assert.Equal(0, t.Caret);
        Assert.Equal(0, t.ScrollLine);
        host.Run("key Right\nkey Right\nkey Down\nkey Down\nframes 1");
        Assert.Equal(lines.IndexOf("line 3", StringComparison.Ordinal) + 2, t.Caret);
        host.Run("key Up\nframes 1");
        Assert.Equal(lines.IndexOf("line 2", StringComparison.Ordinal) + 2, t.Caret);
        host.Run("key PageDown\nframes 1");
        // Counting the line breaks before the caret gives its line, starting from zero. The range
        // accepts different page heights, so a small change in the window's size doesn't break the
        // test.
        int line = t.Text[..t.Caret].Count(c => c == '\n');
        Assert.InRange(line, 10, 30);
        Assert.True(t.ScrollLine > 0);
        host.Run("key Shift+Down\nkey Shift+Down\nkey Ctrl+C\nframes 1");
        // Two steps down with Shift take in two line breaks, and copying must leave the selection
        // standing.
        Assert.Equal(2, t.Text.Substring(t.SelectionStart, t.SelectionLength).Count(c => c == '\n'));
        // The wheel scrolls without moving the caret.
        int caret = t.Caret;
        var r = t.Rect;
        // The pointer rests over the middle of the text so that the wheel turns there.
        host.Input.PointerPosition = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        host.Input.Wheel = -2;
        host.Frames(1);
        Assert.Equal(caret, t.Caret);
        // The caret stood on line index 1 before it moved down one page and two lines, so four
        // pages up are more than enough to reach the top.
        host.Run("key PageUp\nkey PageUp\nkey PageUp\nkey PageUp\nframes 1");
        Assert.Equal(0, t.ScrollLine);
    }

    [Fact]
    public void The_scroll_bar_drags_the_view()
    {
        using var host = Editor();
        host.Run($"type {System.Text.Json.JsonSerializer.Serialize(string.Join("\n", Enumerable.Range(1, 80).Select(i => $"row {i}")))}\nkey " +
            $"Ctrl+Home\nframes 1");
        var t = Text(host);
        var r = t.Rect;
        float x = r.Right - 6;
        // The drag runs along the bar, 6 units inside the right edge. Y grows upwards here, so it
        // starts just under Top and ends just above Y, the lower edge, which scrolls towards the
        // last row.
        host.Run($"pointer {x} {r.Top - 4}\ndown\npointer {x} {r.Y + r.Height / 2}\npointer {x} {r.Y + 2}\nup\nframes 1");
        Assert.True(t.ScrollLine > 40, $"scrolled to {t.ScrollLine}");
        Assert.Equal(0, t.Caret);
    }

    [Fact]
    public void Undo_takes_back_edits_and_a_run_of_typing_goes_at_once()
    {
        using var host = Editor();
        host.Run("type \"a\"\ntype \"b\"\ntype \"c\"\ntype \" \"\ntype \"d\"\nkey Backspace\nkey Ctrl+A\nkey Ctrl+X\nframes 1");
        var t = Text(host);
        Assert.Equal("", t.Text);
        // The undo steps run backwards through the script: the cut text "abc " returns first, then
        // the d that Backspace removed.
        host.Run("key Ctrl+Z\nframes 1");
        Assert.Equal("abc ", t.Text);
        host.Run("key Ctrl+Z\nframes 1");
        Assert.Equal("abc d", t.Text);
        // A word goes back with the space before it, then the run of letters before that.
        host.Run("key Ctrl+Z\nframes 1");
        Assert.Equal("abc", t.Text);
        host.Run("key Ctrl+Z\nframes 1");
        Assert.Equal("", t.Text);
        // With nothing left to undo, another Ctrl+Z must change nothing.
        host.Run("key Ctrl+Z\nframes 1");
        Assert.Equal("", t.Text);
        // Undo leaves the clipboard alone, so it still holds the "abc " that Ctrl+X took.
        host.Run("key Ctrl+V\nframes 1");
        Assert.Equal("abc ", t.Text);
    }

    [Fact]
    public void After_a_font_pick_the_text_keeps_the_keyboard()
    {
        using var host = Editor();
        // The text is not clicked again after the pick, so " there" arrives only if the focus has
        // come back by itself.
        host.Run("type \"Hi\"\nclick #apps/notepad/fontBox\nclick #apps/notepad/font-courier\ntype \" there\"\nframes 1");
        Assert.Equal("Hi there", Text(host).Text);
        Assert.Equal("editor-courier", Text(host).Font?.Name);
    }

    [Fact]
    public void The_text_survives_closing_the_window_and_restarting_and_Reset_clears_it()
    {
        var dir = Repo.TempDir("editor");
        var prefs = Path.Combine(dir, "prefs.sqlite");
        using (var host = Editor(prefs))
        {
            host.Run("type \"Dear diary\"\nwait 1\nclick #apps/notepad/close\ncall @appLayer Open notepad\nframes 1");
            Assert.Equal("Dear diary", Text(host).Text);
            // The window stays open this time and the host ends two frames after the typing, so
            // saving must not depend on closing the window.
            host.Run("click #apps/notepad/text\ntype \", again\"\nframes 2");
        }
        using (var host = Editor(prefs))
        {
            Assert.Equal("Dear diary, again", Text(host).Text);
            Assert.Equal("Dear diary, again", host.Prefs.GetString(PrefKeys.EditorTextOf("win10")));
            // The editor is still open with its text when the preferences are wiped. The last host
            // must start empty, so shutting down may not write the old text back.
            host.Prefs.DeleteAll();
        }
        using (var host = Editor(prefs)) Assert.Equal("", Text(host).Text);
    }
}

/// <summary>The calculator's display shows all of what it holds; Backspace takes back a character.</summary>
public class CalculatorDisplayTests
{
    private static Label Display(TestHost host) => (Label)host.Scene.FindById("apps/calculator/display")!;

    [Theory]
    [InlineData("desktop10")]
    [InlineData("desktopXP")]
    [InlineData("desktopLinux")]
    public void Long_numbers_shrink_to_fit_then_show_their_end_and_messages_fit_on_two_lines(string scene)
    {
        using var host = new TestHost(scene);
        host.Run("frames 2\ncall @appLayer Open calculator\nframes 1");
        var d = Display(host);
        var m = host.Session.Services.Text;
        // Measures the text at the size it has on the canvas. It reads the label on every call, so
        // it follows each change of text and font size.
        float Width() => m.MeasureWidth(d.Text, d.Font, d.FontSize * host.Runtime.CanvasScale);
        host.Run("type \"123456789012\"\nframes 2");
        Assert.False(d.Wrap);
        Assert.True(Width() <= d.Rect.Width, "twelve digits do not fit");
        float twelve = d.FontSize;
        // Eleven more digits make 23, enough to force a smaller font or, at the least size of 13,
        // an overflow. Right alignment then keeps the last digits in view.
        host.Run("type \"34567890123\"\nframes 2");
        Assert.Equal(23, d.Text.Length);
        Assert.False(d.Wrap);
        Assert.True(d.FontSize < twelve || Width() <= d.Rect.Width);
        Assert.True(Width() <= d.Rect.Width || d.FontSize == 13, "a long number neither fits nor reached the least size");
        Assert.Equal(TextAlign.Right, d.Align);
        // A message: whole, on one or two lines.
        host.Run("key Delete\ntype \"10/0=\"\nframes 2");
        Assert.Equal("La divicion por 0 no es posible", d.Text);
        float lh = m.LineHeight(d.Font, d.FontSize * host.Runtime.CanvasScale);
        // A message may use two lines if both fit the height. Its width must stay under 1.8 lines
        // rather than 2, because a break between words leaves part of the first line empty.
        Assert.True(Width() <= d.Rect.Width || (d.Wrap && 2 * lh <= d.Rect.Height && Width() <= 1.8f * d.Rect.Width), "the message does not fit");
        // Backspace takes back the last character; Delete clears.
        host.Run("key Delete\ntype \"12\"\nkey Backspace\nframes 1");
        Assert.Equal("1", d.Text);
        host.Run("key Delete\nframes 1");
        Assert.Equal("", d.Text);
    }
}

/// <summary>The photo viewer's zoom buttons and keys step the slider; the arrows step the pictures.</summary>
public class PhotoViewerHabitsTests
{
    [Theory]
    [InlineData("desktop10")]
    [InlineData("desktopLinux")]
    public void Minus_and_plus_zoom_by_a_step_and_the_arrows_step_pictures(string scene)
    {
        using var host = new TestHost(scene);
        host.Run("frames 2\ncall @appLayer Open photos\nclick #apps/photos/thumb1\nframes 2");
        var zoom = (Slider)host.Scene.FindById("apps/photos/zoom")!;
        var image = host.Scene.FindById("apps/photos/viewerImage")!;
        // The starting value is read instead of assumed, so the later checks depend only on the
        // step of 0.1.
        float v = zoom.Value;
        host.Run("click #apps/photos/zoomIn\nframes 1");
        Assert.Equal(v + 0.1f, zoom.Value, 4);
        // The picture's scale must follow the slider at 0.55 of its value, so moving the slider
        // alone is not enough.
        Assert.Equal(0.55f * zoom.Value, image.LocalScale.X, 4);
        host.Run("click #apps/photos/zoomOut\nclick #apps/photos/zoomOut\nframes 1");
        Assert.Equal(v - 0.1f, zoom.Value, 4);
        Assert.Equal(0.55f * zoom.Value, image.LocalScale.X, 4);
        host.Run("key +\nframes 1");
        // One step in and two steps out left the slider at v - 0.1, and the plus key brings it
        // back to v.
        Assert.Equal(v, zoom.Value, 4);
        Assert.Equal("photos/photo1", image.Picture?.Path);
        host.Run("key Right\nframes 2");
        Assert.Equal("photos/photo2", image.Picture?.Path);
        // From photo2 the first Left gives photo1 and the second wraps round to photo7.
        host.Run("key Left\nkey Left\nframes 2");
        Assert.Equal("photos/photo7", image.Picture?.Path);
        // At the end of its range the slider stays.
        for (int i = 0; i < 40; i++) host.Run("click #apps/photos/zoomIn");
        // Forty clicks ask for 4.0 in all, and the slider must stop at its maximum.
        Assert.Equal(zoom.Max, zoom.Value, 4);
    }
}
