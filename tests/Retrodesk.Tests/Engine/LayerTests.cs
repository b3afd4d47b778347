using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

/// <summary>
/// Layers, counted rather than timed: moving a window draws no layer's content again, a blinking caret draws its
/// field alone, and a key in a long document lays out a few lines, not the document.
/// </summary>
public class LayerTests
{
    /// <summary>Keeps layers as a real renderer would, and notes which were drawn afresh and where each was laid.</summary>
    private sealed class LayerRecorder : IRenderer, ILayerRenderer, IGlassRenderer
    {
        /// <summary>Each glass drawn: its rectangle, and whether the blur behind it could be kept.</summary>
        public readonly List<(ScreenRect rect, bool asBefore)> Glass = new();
        public void BeginGlass(ScreenRect rect, bool backdropAsBefore) => Glass.Add((rect, backdropAsBefore));
        public void EndGlass() { }

        private readonly Dictionary<(object, int), (int w, int h)> _held = new();
        private readonly HashSet<(object, int)> _laid = new();
        public readonly List<object> Drawn = new();
        public readonly Dictionary<object, (int x, int y)> LaidAt = new();

        public bool HasLayer(object owner, int part, int width, int height) => _held.TryGetValue((owner, part), out var s) && s == (width, height);
        public void BeginLayer(object owner, int part, int width, int height) { _held[(owner, part)] = (width, height); Drawn.Add(owner); }
        /// <summary>Each layer drawn again in an area only: the area, in the layer's own pixels.</summary>
        public readonly List<ScreenRect> Areas = new();
        public void BeginLayerArea(object owner, int part, int width, int height, ScreenRect area)
        {
            Areas.Add(area);
            BeginLayer(owner, part, width, height);
        }

        public void EndLayer() { }
        public void DrawLayer(object owner, int part, int x, int y)
        {
            _laid.Add((owner, part));
            if (part == 0) LaidAt[owner] = (x, y);
            var (w, h) = _held[(owner, part)];
            var shown = new ScreenRect(x, y, w, h);
            foreach (var c in _clipStack) shown = shown.Intersect(c);
            PixelsLaid += (long)(shown.Width * shown.Height);
        }

        /// <summary>What each frame redrew of the screen's picture (null: all of it).</summary>
        public readonly List<ScreenRect?> Damages = new();
        /// <summary>Whether each frame's picture of the screen was kept (false: laid straight onto the screen).</summary>
        public readonly List<bool> Kept = new();
        public bool HoldsScreen { get; private set; }
        public void BeginComposite(ScreenRect? damage, bool kept)
        {
            Kept.Add(kept);
            HoldsScreen = kept;
            BeginComposite(damage);
        }

        public void BeginComposite(ScreenRect? damage)
        {
            Damages.Add(damage);
            _clipStack.Clear();
            if (damage is { } d) _clipStack.Add(d);
        }

        /// <summary>Pixels of layers laid on the screen's picture, inside the damage and the clips they were laid under.</summary>
        public long PixelsLaid;
        private readonly List<ScreenRect> _clipStack = new();

        public void EndLayers()
        {
            foreach (var key in _held.Keys.Where(k => !_laid.Contains(k)).ToList()) _held.Remove(key);
            _laid.Clear();
        }

        public void FillRect(ScreenRect rect, Rgba color) { }
        public void DrawPicture(Picture picture, ScreenRect rect, Rgba tint, Vector4 slice, bool preserveAspect) { }
        public void DrawText(string text, ScreenRect rect, in TextStyle style) { }
        public void DrawFrame(object frame, int width, int height, ScreenRect rect, Rgba tint) { }
        public void PushClip(ScreenRect rect) => _clipStack.Add(rect);
        public void PopClip() { if (_clipStack.Count > 0) _clipStack.RemoveAt(_clipStack.Count - 1); }
        public float MeasureWidth(ReadOnlySpan<char> text, FontAsset? font, float size) => text.Length * size / 2;
        public float LineHeight(FontAsset? font, float size) => size;
    }

    private static (TestHost host, LayerRecorder layers) Open(string script, string scene = "apps test win10")
    {
        var host = new TestHost(scene);
        var layers = new LayerRecorder();
        host.Runtime.Renderer = layers;
        host.Run(script);
        host.Frames(120);
        return (host, layers);
    }

    [Fact]
    public void Dragging_a_window_over_three_others_draws_no_layer_again()
    {
        var (host, layers) = Open("click #open-calculator\nclick #open-explorer\nclick #open-photos\nclick #open-notepad\nframes 2");
        using var _ = host;
        var window = host.Scene.FindById("apps/notepad")!;
        var title = host.Scene.FindById("apps/notepad/titlebar")!.Rect;
        var start = new Vector2(title.X + 20, title.Y + 10);
        host.Input.PointerPosition = start;
        host.Frames(2);
        host.Input.PressPrimary();
        host.Frames(1);
        host.Input.PointerPosition = start + new Vector2(10, 0);
        host.Frames(2);
        var from = layers.LaidAt[window];
        long drawn = host.Runtime.LayerDraws, presented = host.Runtime.PresentedFrames;
        layers.Damages.Clear();
        for (int i = 1; i <= 60; i++)
        {
            host.Input.PointerPosition = start + new Vector2(10 + 3 * i, -i);
            host.Frames(1);
        }
        // Each step redraws where the window was and where it is: about its own size, not the screen.
        var size = window.Rect;
        Assert.Equal(60, layers.Damages.Count);
        Assert.All(layers.Damages, d =>
        {
            Assert.NotNull(d);
            Assert.InRange(d!.Value.Width * d.Value.Height, 1, (size.Width + 40) * (size.Height + 40));
        });
        Assert.Equal(60, host.Runtime.PresentedFrames - presented);
        Assert.True(host.Runtime.LayerDraws == drawn,
            $"the drag drew {host.Runtime.LayerDraws - drawn} layers again: {string.Join(", ", layers.Drawn.TakeLast(5))}");
        Assert.Equal((from.x + 180, from.y - 60), layers.LaidAt[window]);
        host.Input.ReleasePrimary();
        host.Frames(2);
    }

    [Fact]
    public void Dragging_a_window_over_others_lays_those_under_it_only_where_they_show()
    {
        var (host, layers) = Open("click #open-explorer\nclick #open-photos\nclick #open-notepad\nclick #open-calculator\nframes 2");
        using var _ = host;
        var title = host.Scene.FindById("apps/calculator/titlebar")!.Rect;
        var start = new Vector2(title.X + 20, title.Y + 10);
        host.Input.PointerPosition = start;
        host.Frames(2);
        host.Input.PressPrimary();
        host.Frames(1);
        host.Input.PointerPosition = start + new Vector2(10, 0);
        host.Frames(2);
        layers.Damages.Clear();
        long laid = layers.PixelsLaid;
        for (int i = 1; i <= 30; i++)
        {
            host.Input.PointerPosition = start + new Vector2(10 + 4 * i, -2 * i);
            host.Frames(1);
        }
        // Under the opaque body of a window nothing below it is laid again: each step lays the background, the
        // dragged window and the strip it uncovers (laid whole, the three windows under it would make about four).
        Assert.Equal(30, layers.Damages.Count);
        double damaged = layers.Damages.Sum(d => (double)d!.Value.Width * d.Value.Height);
        double perDamage = (layers.PixelsLaid - laid) / damaged;
        Assert.True(perDamage < 3, $"each step laid {perDamage:F2} times its damage");
        host.Input.ReleasePrimary();
        host.Frames(2);
    }

    [Fact]
    public void Dragging_a_window_made_while_the_desktop_runs_draws_no_layer_again()
    {
        var (host, layers) = Open("frames 3\nopen explorer\nopen explorer\nopen editor\nopen editor\nopen editor\nframes 2", "desktop10");
        using var _ = host;
        var window = host.Scene.FindById("apps/notepad-3")!;
        Assert.True(window.Layer);
        var title = host.Scene.FindById("apps/notepad-3/titlebar")!.Rect;
        var start = new Vector2(title.X + 40, title.Y + 10);
        host.Input.PointerPosition = start;
        host.Frames(2);
        host.Input.PressPrimary();
        host.Frames(1);
        host.Input.PointerPosition = start + new Vector2(10, 0);
        host.Frames(2);
        var from = layers.LaidAt[window];
        long drawn = host.Runtime.LayerDraws;
        for (int i = 1; i <= 30; i++)
        {
            host.Input.PointerPosition = start + new Vector2(10 - 3 * i, -i);
            host.Frames(1);
        }
        Assert.True(host.Runtime.LayerDraws == drawn,
            $"the drag drew {host.Runtime.LayerDraws - drawn} layers again: {string.Join(", ", layers.Drawn.TakeLast(5))}");
        Assert.Equal((from.x - 90, from.y - 30), layers.LaidAt[window]);
        host.Input.ReleasePrimary();
        host.Frames(2);
    }

    [Fact]
    public void Dragging_a_glass_window_keeps_the_blur_behind_it_and_draws_no_layer_again()
    {
        var (host, layers) = Open("call @appLayer Open explorer\ncall @appLayer Open calculator\nframes 2", "desktop7");
        using var _ = host;
        var window = host.Scene.FindById("apps/calculator")!;
        var title = host.Scene.FindById("apps/calculator/titlebar")!.Rect;
        var start = new Vector2(title.X + 40, title.Y + title.Height / 2);
        host.Input.PointerPosition = start;
        host.Frames(2);
        host.Input.PressPrimary();
        host.Frames(1);
        host.Input.PointerPosition = start + new Vector2(10, 0);
        host.Frames(2);
        long drawn = host.Runtime.LayerDraws;
        layers.Glass.Clear();
        for (int i = 1; i <= 30; i++)
        {
            host.Input.PointerPosition = start + new Vector2(10 + 2 * i, -i);
            host.Frames(1);
        }
        Assert.Equal(drawn, host.Runtime.LayerDraws);
        // The calculator's frame is the front glass: what lies behind it (the desktop, the explorer) stood still.
        var frames = layers.Glass.Where(g => g.rect.Width == window.Rect.Width && g.rect.Height == window.Rect.Height).ToList();
        Assert.Equal(30, frames.Count);
        Assert.All(frames, g => Assert.True(g.asBefore));
        host.Input.ReleasePrimary();
        host.Frames(2);
    }

    [Fact]
    public void A_blinking_caret_draws_no_layer_and_lays_again_only_the_caret()
    {
        var (host, layers) = Open("click #open-explorer\nclick #open-notepad\nclick #apps/notepad/text\ntype \"Dear diary\"");
        using var _ = host;
        var field = host.Scene.FindById("apps/notepad/text")!;
        long presented = host.Runtime.PresentedFrames, drawn = host.Runtime.LayerDraws;
        layers.Damages.Clear();
        host.Frames(150);
        long blinks = host.Runtime.PresentedFrames - presented;
        Assert.True(blinks >= 4, $"{blinks} frames presented while the caret blinked");
        Assert.Equal(drawn, host.Runtime.LayerDraws);
        // A caret's width of the field, its line's height.
        var r = field.Rect;
        Assert.All(layers.Damages, d =>
        {
            Assert.NotNull(d);
            var x = d!.Value;
            Assert.True(x.X >= r.X - 2 && x.Right <= r.Right + 2 && x.Width <= 6 && x.Height <= 40, $"{x} redrawn for a caret in {r}");
        });
        // Typing still draws the field afresh.
        host.Run("type \"!\"\nframes 1");
        Assert.True(host.Runtime.LayerDraws > drawn);
    }

    [Fact]
    public void A_window_brought_forward_redraws_the_screen_and_a_frame_shown_again_redraws_nothing()
    {
        var (host, layers) = Open("click #open-calculator\nclick #open-notepad\nframes 2");
        using var _ = host;
        layers.Damages.Clear();
        // What covers what changed: the whole picture is drawn again.
        host.Run("click #apps/calculator/titlebar\nframes 2");
        Assert.Contains(layers.Damages, d => d == null);
        layers.Damages.Clear();
        host.Runtime.Present();
        Assert.Equal(new ScreenRect?[] { new ScreenRect(0, 0, 0, 0) }, layers.Damages);
    }

    [Fact]
    public void Whole_frames_in_a_row_keep_no_picture_and_the_frame_after_them_is_drawn_whole_again()
    {
        var (host, layers) = Open("click #open-calculator\nclick #open-notepad\nclick #apps/notepad/text\nframes 2");
        using var _ = host;
        layers.Damages.Clear();
        layers.Kept.Clear();
        // The editor maximised, then restored: most of the screen drawn again twice in a row.
        host.Run("call #apps/notepad.appWindow Maximize\nframes 1\ncall #apps/notepad.appWindow Restore\nframes 1");
        Assert.Equal(2, layers.Damages.Count);
        Assert.Equal(new[] { true, false }, layers.Kept);
        Assert.Null(layers.Damages[1]);
        // The caret blinks: with no picture held, its frame is drawn whole and kept; the next blink redraws the caret.
        int before = layers.Damages.Count;
        host.Frames(150);
        Assert.True(layers.Damages.Count >= before + 2, $"{layers.Damages.Count - before} frames while the caret blinked");
        Assert.Null(layers.Damages[before]);
        Assert.True(layers.Kept[before]);
        Assert.NotNull(layers.Damages[before + 1]);
    }

    private static readonly string Paragraph = string.Join(' ', Enumerable.Range(0, 60).Select(i => $"word{i % 7}{new string('x', i % 5)}"));

    public static TheoryData<string, string> Edits => new()
    {
        // key, where the caret goes first: a visual line's start (by its number), or a key
        { "type \"a\"", "line 2" },
        { "type \" \"", "line 3" },
        { "key Backspace", "line 2" },
        { "key Enter", "line 3" },
        { "type \"a long inserted run of several words, more than a line holds in this narrow field\"", "line 1" },
        // at the start of the second paragraph: joins it to the first
        { "key Backspace", "paragraph 2" },
        { "type \"z\"", "key Ctrl+End" },
        { "key Delete", "key Ctrl+Home" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_key_in_a_long_document_lays_out_the_lines_it_touched_and_the_same_lines_as_a_whole_layout(string key, string where)
    {
        var (host, _) = Open("click #open-notepad\nclick #apps/notepad/text");
        using var __ = host;
        var input = (TextInput)host.Scene.FindById("apps/notepad/text")!;
        input.Wrap = true;
        // Ten thousand characters and more: paragraphs of many wrapped lines.
        input.Text = string.Join('\n', Enumerable.Repeat(Paragraph, 10_000 / Paragraph.Length + 1));
        host.Frames(2);
        int paragraphLines = input.VisualLines.Count(l => l.start <= Paragraph.Length);
        int line = where.StartsWith("line ", StringComparison.Ordinal) ? int.Parse(where[5..]) : where == "paragraph 2" ? paragraphLines : -1;
        if (line < 0) host.Run(where);
        else
        {
            host.Run("key Ctrl+Home\n" + string.Concat(Enumerable.Repeat("key Down\n", line)));
            Assert.Equal(input.VisualLines[line].start, input.Caret);
        }
        host.Frames(1);
        long before = input.LinesLaidOut;
        host.Run(key + "\nframes 1");
        long laid = input.LinesLaidOut - before;
        // A wrapped paragraph may flow anew to its end; the rest of the document is not laid out again.
        Assert.True(laid > 0 && laid <= paragraphLines + 2, $"{key} laid out {laid} of {input.VisualLines.Count} lines ({paragraphLines} a paragraph)");
        var kept = input.VisualLines.ToArray();
        // The same text laid out whole gives the same lines.
        input.Text = new string(input.Text.AsSpan());
        host.Frames(1);
        Assert.Equal(kept, input.VisualLines.ToArray());
    }

    public static TheoryData<string, string, bool> LineEdits => new()
    {
        // key, where the caret goes first, whether only the line it touched is drawn again
        { "type \"a\"", "key Down\nkey Down\nkey End", true },
        { "key Backspace", "key Down\nkey Down\nkey Down\nkey End", true },
        { "type \"hello\"", "key Ctrl+End", true },
        // A new line moves every line after it: the field is drawn again whole.
        { "key Enter", "key Down", false },
    };

    [Theory]
    [MemberData(nameof(LineEdits))]
    public void A_key_draws_again_only_the_lines_it_changed_in_the_fields_layer(string key, string where, bool lineOnly)
    {
        var (host, layers) = Open("click #open-notepad\nclick #apps/notepad/text");
        using var __ = host;
        var input = (TextInput)host.Scene.FindById("apps/notepad/text")!;
        input.Text = string.Join('\n', Enumerable.Range(1, 12).Select(i => $"line {i} of the letter"));
        host.Run("key Ctrl+Home\n" + where + "\nframes 2");
        layers.Areas.Clear();
        layers.Damages.Clear();
        long drawn = host.Runtime.LayerDraws;
        host.Run(key + "\nframes 1");
        var field = input.Rect;
        Assert.True(host.Runtime.LayerDraws > drawn, "the key drew no layer");
        var damage = Assert.Single(layers.Damages, d => d is not { Width: 0 });
        Assert.NotNull(damage);
        var d = damage!.Value;
        if (lineOnly)
        {
            var area = Assert.Single(layers.Areas);
            // A line's height (and a pixel round), inside the field: not the field.
            Assert.True(field.Height > 200, $"a field of {field}");
            Assert.InRange(area.Height, 1, 40);
            Assert.True(d.Height <= 40 && d.X >= field.X - 2 && d.Right <= field.Right + 2, $"{d} redrawn for a key in {field}");
        }
        else
        {
            Assert.Empty(layers.Areas);
            Assert.True(d.Height >= field.Height * 0.5f, $"{d} redrawn for a new line in {field}");
        }
    }
}
