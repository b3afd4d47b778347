using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.State;
using Retrodesk.Tests.Apps;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Desktop;

/// <summary>
/// The Display page's text scale: one choice for every desktop, applied at once and kept across a restart, and at
/// 125 and 150 percent in a 1920×1080 window no text cut on any desktop: every label's text fits its box, on the screen
/// and inside whatever cuts off its children.
/// </summary>
public class TextScaleTests
{
    /// <summary>Each desktop with what brings its desktop up and what opens its start menu (or what stands for it).</summary>
    public static readonly (string name, string scene, string toDesktop, string openMenu)[] Desktops =
    {
        ("xp", "desktopXP", "", "click #startButton"),
        ("vista", "vista", "until #apps.shown == true 60", "click #startButton"),
        ("win7", "desktop7", "", "click #startButton"),
        ("win8", "desktop8", "click #tileDesktop", "click #startButton"),
        ("win10", "desktop10", "", "click #startButton"),
        ("linux", "desktopLinux", "", "click #systemButton"),
    };

    public static TheoryData<string> Names => new(Desktops.Select(d => d.name));

    /// <summary>Each desktop at 125 and 150 percent in a 1920×1080 window, and at 150 in an 800×600 one, which has
    /// room for 112.5 percent only.</summary>
    public static TheoryData<string, int, int, int> NamesAndScales()
    {
        var data = new TheoryData<string, int, int, int>();
        foreach (var d in Desktops)
        {
            data.Add(d.name, 125, 1920, 1080);
            data.Add(d.name, 150, 1920, 1080);
            data.Add(d.name, 150, 800, 600);
        }
        return data;
    }

    private static TestHost Host(string scene, int percent, string? prefs = null, int width = 1920, int height = 1080) =>
        new(scene, prefsPath: prefs, width: width, height: height,
            seed: p => { if (percent != 100) p.SetInt(PrefKeys.DisplayScale, percent); });

    /// <summary>The labels with text on show, each with why its text is cut (null when it is whole).</summary>
    private static Dictionary<string, string?> Labels(TestHost host)
    {
        var screen = new ScreenRect(0, 0, host.Runtime.ScreenWidth, host.Runtime.ScreenHeight);
        var text = host.Session.Text;
        var found = new Dictionary<string, string?>();
        // Drawing order: what comes later in the tree lies in front.
        var order = new Dictionary<Element, int>();
        void Walk(Element e) { order[e] = order.Count; foreach (var c in e.Children) Walk(c); }
        Walk(host.Scene.Root);
        var bars = new[] { "taskbar", "topBar" }.Select(host.Scene.FindById).OfType<Element>().Where(b => b.Shown).ToList();
        foreach (var l in host.Scene.Elements().OfType<Label>())
        {
            if (!l.Shown || l.Text.Trim().Length == 0 || l.Rect.Width <= 0 || l.Rect.Height <= 0) continue;
            var r = l.Rect;
            string? cut = null;
            float size = l.FontSize * l.ComputedScale;
            if (!l.Wrap)
            {
                float widest = l.Text.Split('\n').Max(line => text.MeasureWidth(line, l.Font, size));
                if (widest > r.Width + 1) cut = $"text {widest:0.#} px wide in a box of {r.Width:0.#}";
            }
            if (cut == null && !Inside(screen, r)) cut = $"box {r} leaves the screen";
            for (var p = l.Parent; cut == null && p != null; p = p.Parent)
                if (p.ClipChildren && !Inside(p.Rect, r)) cut = $"box {r} is cut off by {Path(p)} at {p.Rect}";
            for (var p = (Element?)l; cut == null && p != null; p = p.Parent)
                if (p.Floor is { } floor && r.Y < floor - 1) cut = $"box {r} is cut off below {floor:0.#} by the floor of {Path(p)}";
            foreach (var bar in bars)
                if (cut == null && order[l] < order[bar] && r.Intersect(bar.Rect) is { Width: > 1, Height: > 1 })
                    cut = $"box {r} runs under {Path(bar)} at {bar.Rect}";
            found.TryAdd(Path(l) + " \"" + l.Text + "\"", cut);
        }
        return found;
    }

    private static bool Inside(ScreenRect outer, ScreenRect r) =>
        r.X >= outer.X - 1 && r.Y >= outer.Y - 1 && r.Right <= outer.Right + 1 && r.Top <= outer.Top + 1;

    private static string Path(Element e)
    {
        if (e.Id != null) return "#" + e.Id;
        var parent = e.Parent;
        return parent == null ? "root" : Path(parent) + "/" + parent.Children.ToList().IndexOf(e);
    }

    /// <summary>What is on show, and the script that brings it up from the desktop.</summary>
    private static readonly (string state, string script)[] States =
    {
        ("desktop", ""),
        ("menu", ""),
        ("context menu", "rightclick #wallpaper"),
        ("settings", "open settings\nframes 1\nclick #apps/settings/tab-display"),
        ("calculator", "open calculator"),
        ("explorer", "open explorer"),
        ("editor", "open editor"),
        ("save dialog", "open editor\nframes 2\nkey Ctrl+S"),
        ("photos", "open photos"),
        ("paint", "open paint"),
        ("player", "open player"),
        ("mines", "open mines"),
        ("klondike", "open klondike"),
    };

    private static void Reach(TestHost host, (string name, string scene, string toDesktop, string openMenu) d, string state)
    {
        host.Run("frames 3\n" + d.toDesktop + "\nframes 2");
        var script = state == "menu" ? d.openMenu : States.Single(s => s.state == state).script;
        host.Run(script + "\nframes 3");
    }

    /// <summary>A menu that no longer fits scrolls: the labels at each step of the wheel, to the menu's other end.</summary>
    private static Dictionary<string, string?> ScrolledToItsEnd(TestHost host)
    {
        var menu = host.Scene.Components.OfType<Retrodesk.Desktop.popupMenu>().Where(p => p.IsOpen && p.Element.Shown)
            .Select(p => p.Element)
            .Concat(host.Scene.Components.OfType<Retrodesk.Desktop.startTiles>().Where(t => t.Element.Shown).Select(t => t.Element))
            .FirstOrDefault();
        if (menu == null) return Labels(host);
        var r = menu.Rect;
        host.Run($"pointer {r.X + r.Width / 2:0} {r.Y + r.Height / 2:0}");
        var seen = Labels(host);
        for (int i = 0; i < 30; i++)
        {
            host.Run("wheel -1\nframes 1");
            seen = Merge(seen, Labels(host));
        }
        return seen;
    }

    /// <summary>A label is whole when it is whole in either place of the menu.</summary>
    private static Dictionary<string, string?> Merge(Dictionary<string, string?> a, Dictionary<string, string?> b)
    {
        var merged = new Dictionary<string, string?>(a);
        foreach (var (label, cut) in b) merged[label] = merged.TryGetValue(label, out var was) && (was == null || cut == null) ? null : cut;
        return merged;
    }

    [Theory]
    [MemberData(nameof(NamesAndScales))]
    public void At_a_larger_scale_no_text_is_cut(string name, int percent, int width, int height)
    {
        var d = Desktops.Single(x => x.name == name);
        var cuts = new List<string>();
        int seen = 0;
        foreach (var (state, _) in States)
        {
            if (state == "menu" && d.openMenu.Length == 0) continue;
            Dictionary<string, string?> after;
            float scaled;
            using (var host = Host(d.scene, percent, null, width, height))
            {
                Reach(host, d, state);
                after = Labels(host);
                scaled = host.Runtime.CanvasScale;
                if (state == "menu") after = Merge(after, ScrolledToItsEnd(host));
            }
            float atHundred = Runtime.CanvasScaleFor(width, height, new Vector2Ref(1280, 720), 1);
            Assert.Equal(atHundred * (width == 800 ? 1.125f : percent / 100f), scaled, 3);
            seen += after.Count;
            if (after.Values.All(c => c == null)) continue;
            // What was cut already at 100 percent, for the message.
            Dictionary<string, string?> before;
            using (var host = Host(d.scene, 100, null, width, height)) { Reach(host, d, state); before = Labels(host); }
            foreach (var (label, cut) in after)
            {
                if (cut == null) continue;
                var then = before.TryGetValue(label, out var was) && was != null ? " (at 100 %: " + was + ")" : "";
                cuts.Add($"{state}: {label}: {cut}{then}");
            }
        }
        Assert.True(seen > 20, $"only {seen} labels seen");
        Assert.True(cuts.Count == 0, string.Join("\n", cuts));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_chosen_scale_applies_at_once_on_every_desktop_and_after_a_restart(string name)
    {
        var d = Desktops.Single(x => x.name == name);
        var prefs = System.IO.Path.Combine(Repo.TempDir("text-scale"), "prefs.sqlite");
        float before;
        using (var host = Host(d.scene, 100, prefs, 1280, 720))
        {
            host.Run("frames 3\n" + d.toDesktop + "\nframes 2");
            before = host.Runtime.CanvasScale;
            host.Run("open settings\nframes 1\nclick #apps/settings/tab-display\nframes 1");
            Assert.Equal("display", host.Eval("#apps/settings/body.settings.page"));
            Assert.Equal(true, host.Eval("#apps/settings/scale-100-mark.shown"));
            host.Run("click \"150 %\"\nframes 1");
            // At once: the same frame's layout draws everything half as large again, the settings window included.
            Assert.Equal(before * 1.5f, host.Runtime.CanvasScale, 4);
            Assert.Equal(before * 1.5f * 13, Font(host, "apps/settings/scale-150-label"), 3);
            Assert.Equal(true, host.Eval("#apps/settings/scale-150-mark.shown"));
            Assert.Equal(false, host.Eval("#apps/settings/scale-100-mark.shown"));
            // What a script reads: the page's choice and the store.
            var shown = host.Run("get #apps/settings/page-display.textScale.scale\npref int retrodesk.display.scale");
            Assert.Equal("150\n150\n", shown.Replace("\r", ""));
            // A number the page does not offer changes nothing.
            host.Run("call #apps/settings/page-display.textScale Choose \"175\"\nframes 1");
            Assert.Equal(150, host.Prefs.GetInt(PrefKeys.DisplayScale));
        }
        using (var again = new TestHost(d.scene, prefsPath: prefs, width: 1280, height: 720))
        {
            again.Run("frames 3\n" + d.toDesktop + "\nframes 2");
            Assert.Equal(before * 1.5f, again.Runtime.CanvasScale, 4);
            again.Run("open settings\nframes 1\nclick #apps/settings/tab-display\nframes 1");
            Assert.Equal(true, again.Eval("#apps/settings/scale-150-mark.shown"));
            again.Run("click \"100 % (the usual size)\"\nframes 1");
            Assert.Equal(before, again.Runtime.CanvasScale, 4);
            Assert.Equal(100, again.Prefs.GetInt(PrefKeys.DisplayScale));
        }
    }

    private static float Font(TestHost host, string id) =>
        host.Scene.FindById(id) is Label l ? l.FontSize * l.ComputedScale : throw new Xunit.Sdk.XunitException($"no label #{id}");

    [Theory]
    [InlineData("launcher")]
    [InlineData("bot10")]
    [InlineData("name")]
    public void The_screens_that_fit_a_picture_to_the_window_keep_fitting_it_at_150_percent(string scene)
    {
        using var host = Host(scene, 150);
        host.Run("frames 2");
        Assert.Equal(1.5f, host.Runtime.CanvasScale, 4);
    }

    [Fact]
    public void A_window_without_room_for_the_chosen_scale_draws_what_it_has_room_for_and_says_so()
    {
        using var host = Host("desktop10", 150, width: 800, height: 600);
        host.Run("frames 2\nopen settings\nframes 1\nclick #apps/settings/tab-display\nframes 1");
        // 800×600 is 960×720 reference pixels at 100 percent (600 / 720 screen pixels each): room for 1.125 times,
        // the least room a desktop keeps being its 1280×720 at 150 percent.
        Assert.Equal(600 / 720f * 1.125f, host.Runtime.CanvasScale, 4);
        Assert.Equal(150, host.Eval("@textScale.scale"));
        Assert.Equal(113, host.Eval("@textScale.applied"));
        Assert.Equal("This window has room for 113 % at most; a larger one shows 150 %.", host.Eval("#apps/settings/scale-note.text"));
        host.Run("click \"100 % (the usual size)\"\nframes 2");
        Assert.Equal(100, host.Eval("@textScale.applied"));
        Assert.Equal("Every desktop follows this at once, and keeps it after a restart.", host.Eval("#apps/settings/scale-note.text"));
    }

    [Fact]
    public void A_stored_number_outside_the_choices_and_a_reset_draw_at_100_percent()
    {
        using var host = Host("desktop10", 175, width: 1280, height: 720);
        host.Run("frames 2");
        Assert.Equal(1f, host.Runtime.CanvasScale, 4);
        Assert.Equal(100, host.Eval("@textScale.scale"));
        host.Run("pref set-int retrodesk.display.scale 125\nframes 1\ncall #apps/settings/page-display.textScale Choose \"125\"\nframes 1");
        Assert.Equal(1.25f, host.Runtime.CanvasScale, 4);
        // Reset empties the store: the next scene is drawn as made.
        host.Run("pref clear\ncall @scenemanager LoadScene \"desktop10\"\nframes 2");
        Assert.Equal(1f, host.Runtime.CanvasScale, 4);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void In_the_window_each_desktop_at_150_percent_matches_its_stored_picture(string name)
    {
        Assert.True(WindowRun.Available, "Xvfb is not installed: run ./test, which installs it");
        var d = Desktops.Single(x => x.name == name);
        var shot = System.IO.Path.Combine(WindowRun.ScreenshotDir("text-scale"), $"{name}-150.png");
        var (status, stdout, stderr) = WindowRun.ScriptOnDisplay($"""
            frames 3
            {d.toDesktop}
            frames 2
            open settings
            frames 2
            click #apps/settings/tab-display
            click "150 %"
            frames 2
            expect #apps/settings/page-display.textScale.scale == 150
            click #apps/settings/close
            frames 2
            open calculator
            frames 2
            {d.openMenu}
            frames 3
            screenshot "{shot}"
            """, TimeSpan.FromMinutes(3), "1920x1080", "--scene", d.scene, "--size", "1920x1080");
        Assert.True(status == 0, stdout + stderr);
        // The caret in Vista's and 7's search box blinks: whether a frame shows it depends on the machine's pace.
        Reference.Area[] caret = name is "vista" or "win7" ? [new Reference.Area(40, 890, 40, 90)] : [];
        Reference.AssertMatches(shot, $"text-scale-{name}-150", Reference.TitleOverShadow(name), caret);
    }

    /// <summary>What the smaller room moves, and where it must stand again at 100 percent.</summary>
    [Theory]
    [InlineData("desktop10", "", "systemsIcon")]
    [InlineData("desktopXP", "", "systemsIcon")]
    [InlineData("desktop8", "", "tileMines")]
    [InlineData("vista", "until #apps.shown == true 60", "gadgetSystems")]
    public void What_the_larger_scale_moves_or_hides_comes_back_as_the_scene_put_it(string scene, string toDesktop, string id)
    {
        using var host = Host(scene, 100);
        host.Run("frames 3\n" + toDesktop + "\nframes 2");
        var e = host.Scene.FindById(id)!;
        var (offset, rect) = (e.Offset, e.Rect);
        Assert.True(e.Shown);
        host.Run("call #apps/settings/page-display.textScale Choose \"150\"\nframes 2");
        // Moved up into the room (tiles further along the screen, which scrolls sideways), or hidden.
        if (e.Shown)
        {
            Assert.NotEqual(offset, e.Offset);
            Assert.True(e.Rect.Y >= -1 && e.Rect.Top <= 1081, $"#{id} at {e.Rect} runs past the screen's top or bottom");
        }
        host.Run("call #apps/settings/page-display.textScale Choose \"100\"\nframes 2");
        Assert.True(e.Shown);
        Assert.Equal(offset, e.Offset);
        Assert.Equal(rect, e.Rect);
    }

    [Theory]
    [InlineData("desktop10")]
    [InlineData("desktop7")]
    public void At_150_percent_a_start_menu_scrolled_to_its_top_stays_above_the_taskbar(string scene)
    {
        using var host = Host(scene, 150);
        host.Run("frames 3\nclick #startButton\nframes 3");
        var menu = host.Scene.FindById("startMenu")!;
        var bar = host.Scene.FindById("taskbar")!.Rect;
        Assert.True(menu.Shown);
        Assert.True(menu.Rect.Top <= host.Runtime.ScreenHeight + 1, $"the menu's top {menu.Rect.Top} is off the screen");
        Assert.True(menu.Rect.Y < bar.Top, "the menu fits above the taskbar: nothing to check at this size");
        Assert.Equal(bar.Top, menu.Floor);
        // What lies on the taskbar under the menu is the taskbar's, for the pointer as for the eye.
        var under = new System.Numerics.Vector2(menu.Rect.X + menu.Rect.Width / 2, bar.Y + bar.Height / 2);
        var hit = host.Runtime.HitTest(host.Scene, under);
        for (var e = hit; e != null; e = e.Parent) Assert.NotEqual(menu, e);
        // Scrolled to its own place the menu ends at the taskbar, whole, and is cut no more.
        host.Run($"pointer {menu.Rect.X + menu.Rect.Width / 2:0} {menu.Rect.Top - 20:0}");
        for (int i = 0; i < 30; i++) host.Run("wheel -1\nframes 1");
        Assert.True(Math.Abs(menu.Rect.Y - bar.Top) < 1, $"scrolled down, the menu ends at {menu.Rect.Y}, not on the taskbar's top {bar.Top}");
        Assert.Null(menu.Floor);
        host.Run("click #startButton\nframes 2");
        Assert.False(menu.Shown, "the start button under the cut menu did not close it");
    }
}
