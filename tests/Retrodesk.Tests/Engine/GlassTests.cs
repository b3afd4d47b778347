using System.Numerics;
using System.Text.Json;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

/// <summary>
/// Glass: the start menus, taskbars and window frames of Vista and 7 are drawn over a blur of what lies behind
/// them. Their themes mark the pictures; the blur is made again only when what lies behind changed.
/// </summary>
public class GlassTests
{
    private const string ToVista = "until #apps.shown == true 60";

    [Theory]
    [InlineData("vista", ToVista, true)]
    [InlineData("desktop7", "", true)]
    [InlineData("desktop10", "", false)]
    [InlineData("desktopXP", "", false)]
    public void Vista_and_7_mark_their_start_menu_taskbar_and_frames_as_glass(string scene, string toDesktop, bool glass)
    {
        using var host = new TestHost(scene);
        var (status, stdout, stderr) = host.Script($"""
            frames 2
            {toDesktop}
            call @appLayer Open calculator
            frames 1
            get #startMenu.glass
            get #taskbar.glass
            get #apps/calculator.glass
            get #startButton.glass
            dump #startMenu
            """);
        Assert.True(status == 0, stdout + stderr);
        var lines = stdout.Split('\n');
        Assert.Equal(new[] { glass, glass, glass, false }, lines.Take(4).Select(l => JsonSerializer.Deserialize<bool>(l)));
        var dump = JsonDocument.Parse(string.Join('\n', lines.Skip(4))).RootElement;
        Assert.Equal(glass, dump.TryGetProperty("glass", out var g) && g.GetBoolean());
        // Its entries are not glass themselves: they are drawn on it.
        Assert.DoesNotContain(dump.GetProperty("children").EnumerateArray(), c => c.TryGetProperty("glass", out _));
    }

    [Fact]
    public void A_glass_picture_in_a_theme_takes_true_or_false()
    {
        var root = Path.Combine(Repo.TempDir("content"), "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "themes"));
        File.WriteAllText(Path.Combine(root, "themes", "t.yaml"), "theme: t\npictures:\n  frame: { path: icons/computer, glass: maybe }\n");
        File.WriteAllText(Path.Combine(root, "scenes", "s.yaml"), "scene: s\ntheme: t\nelements: []\n");
        using var host = new TestHost(contentRoot: root, extraScenes: Array.Empty<string>());
        var diagnostics = host.Session.Library.CheckAll(host.Session.Services);
        Assert.Contains(diagnostics, d => d.Line == 3 && d.Message.Contains("glass (true or false)"));
    }

    /// <summary>Records, for each presented frame, each glass drawn: its rectangle and whether its backdrop held.</summary>
    private sealed class GlassRecorder : IRenderer, IGlassRenderer
    {
        public readonly List<(ScreenRect rect, bool asBefore)> Glass = new();
        public void BeginGlass(ScreenRect rect, bool backdropAsBefore) => Glass.Add((rect, backdropAsBefore));
        public void EndGlass() { }
        public void FillRect(ScreenRect rect, Rgba color) { }
        public void DrawPicture(Picture picture, ScreenRect rect, Rgba tint, Vector4 slice, bool preserveAspect) { }
        public void DrawText(string text, ScreenRect rect, in TextStyle style) { }
        public void DrawFrame(object frame, int width, int height, ScreenRect rect, Rgba tint) { }
        public void PushClip(ScreenRect rect) { }
        public void PopClip() { }
        public float MeasureWidth(ReadOnlySpan<char> text, FontAsset? font, float size) => text.Length * size / 2;
        public float LineHeight(FontAsset? font, float size) => size;
    }

    [Fact]
    public void The_blur_behind_a_glass_is_kept_until_what_lies_behind_it_changes()
    {
        using var host = new TestHost("desktop7");
        var recorder = new GlassRecorder();
        host.Runtime.Renderer = recorder;
        host.Run("frames 2\ncall @appLayer Open calculator\nframes 2\nclick #startButton\nframes 2");
        // (The menu's search box has the keyboard: its caret stops blinking after five seconds.)
        host.Frames(360);
        var menu = host.Scene.FindById("startMenu")!;
        Assert.True(menu.Shown);

        // Idle: nothing is presented, so no glass is drawn at all.
        long presented = host.Runtime.PresentedFrames;
        recorder.Glass.Clear();
        host.Frames(300);
        Assert.True(host.Runtime.PresentedFrames - presented <= 2, $"{host.Runtime.PresentedFrames - presented} idle frames presented");
        Assert.True(recorder.Glass.Count <= 2 * 8, $"{recorder.Glass.Count} glass draws while idle");

        // The pointer goes from one entry to the next: that changes only what is drawn on the glass, and its blur
        // holds. (Leaving the start button changed the taskbar, under the menu.)
        static Vector2 Middle(ScreenRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
        host.Input.PointerPosition = Middle(host.Scene.FindById("startCalculator")!.Rect);
        host.Frames(2);
        recorder.Glass.Clear();
        host.Input.PointerPosition = Middle(host.Scene.FindById("startExplorer")!.Rect);
        host.Frames(2);
        var onMenu = recorder.Glass.Where(g => g.rect == menu.Rect).ToList();
        Assert.NotEmpty(onMenu);
        Assert.All(onMenu, g => Assert.True(g.asBefore));

        // The calculator moves under the menu: the blur is made again.
        recorder.Glass.Clear();
        var calculator = host.Scene.FindById("apps/calculator")!;
        calculator.Position += new Vector3(30, 0, 0);
        host.Frames(1);
        onMenu = recorder.Glass.Where(g => g.rect == menu.Rect).ToList();
        Assert.NotEmpty(onMenu);
        Assert.False(onMenu[0].asBefore);
    }

    [Theory]
    [InlineData("desktop7", "")]
    [InlineData("vista", ToVista)]
    public void In_the_window_a_start_menu_blurs_the_window_behind_it(string scene, string toDesktop)
    {
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        var shots = WindowRun.ScreenshotDir("glass");
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 3
            {toDesktop}
            call @appLayer Open explorer
            frames 3
            call @appLayer Open calculator
            frames 3
            get #apps/calculator/key-log.rect
            screenshot "{shots}/{scene}-closed.png"
            click #startButton
            frames 3
            expect #startMenu.shown == true
            get #startMenu.rect
            screenshot "{shots}/{scene}-start-menu.png"
            """, "--scene", scene);
        Assert.True(status == 0, stdout + stderr);
        var rects = stdout.Split('\n').Where(l => l.StartsWith('[')).Select(l => JsonSerializer.Deserialize<float[]>(l)!).ToList();
        var key = rects[0];
        var menuRect = rects[1];
        Assert.InRange(key[0], menuRect[0] + 20, menuRect[0] + menuRect[2] - 20);

        // Along the left edge of the calculator's "log" key, which the menu's see-through column covers: a sharp step
        // in the window, hardly any step through the glass.
        float Step(string file)
        {
            using var shot = SkiaSharp.SKBitmap.Decode(Path.Combine(shots, file));
            int x = (int)MathF.Round(key[0]);
            var steps = new List<int>();
            for (int y = (int)key[1] + 4; y < (int)(key[1] + key[3]) - 4; y++)
            {
                int row = shot.Height - 1 - y;
                SkiaSharp.SKColor a = shot.GetPixel(x - 1, row), b = shot.GetPixel(x, row);
                steps.Add(Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue));
            }
            steps.Sort();
            return steps[steps.Count / 2];
        }
        float sharp = Step($"{scene}-closed.png"), through = Step($"{scene}-start-menu.png");
        Assert.True(sharp >= 40, $"the key's edge steps by {sharp} in the window");
        Assert.True(through <= sharp / 4, $"the key's edge steps by {through} through the glass (by {sharp} without it)");
    }
}
