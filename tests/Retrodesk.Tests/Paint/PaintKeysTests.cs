using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Paint;

/// <summary>
/// Paint by the keyboard alone: the ribbon's row, each group of tools, the tools' choices and the colours are one stop
/// of Tab each; the arrows move inside a group; Enter does what a click there does.
/// </summary>
public class PaintKeysTests
{
    // desktop, then the keys pressed one by one from a fresh window, each with the part that has the focus after it
    // ("" for a control of the window's own, "-" where the part is not checked); then the tool and colour chosen.
    public static TheoryData<string, string, string, string> Walks => new()
    {
        { "desktopXP", "Tab tool:select|Down tool:fill|Right tool:picker|Down tool:brush|Enter tool:brush|Tab option:1|Down option:2"
            + "|Enter option:2|Tab colors|Right color:0|Right color:1|Down color:15|Enter color:15|Shift+Tab option:2|Shift+Tab tool:brush",
            "brush", "#C0C0C0" },
        { "desktop7", "Tab |Right |Tab command:Paste|Right command:Copy|Tab tool:select|Right command:SelectAll|Up command:Resize"
            + "|Tab tool:pencil|Right tool:fill|Down tool:picker|Enter tool:picker|Tab tool:line|Tab colors|Right colors2|Right color:10"
            + "|Up color:0|Right color:1|Enter color:1", "picker", "#7F7F7F" },
        { "desktop10", "Tab |Tab command:Paste|Tab tool:select|Tab tool:pencil|Right tool:fill|Right tool:text|Right tool:text|Left tool:fill"
            + "|Enter tool:fill|Shift+Tab tool:select|Tab tool:fill", "fill", "#000000" },
        { "desktopLinux", "Tab tool:select|Down tool:eraser|Down tool:fill|Up tool:eraser|Enter tool:eraser|Tab option:1|Down option:2"
            + "|Tab colors|Right color:0|Down color:10|Enter color:10", "eraser", "#FFFFFF" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Tab_reaches_each_group_and_the_arrows_move_inside_it(string scene, string walk, string tool, string primary)
    {
        using var host = new TestHost(scene);
        host.Run("frames 3\nopen paint\nframes 2");
        foreach (var step in walk.Split('|'))
        {
            var (key, part) = (step[..step.IndexOf(' ')], step[(step.IndexOf(' ') + 1)..]);
            host.Run($"key {key}");
            if (part != "-") Assert.True(part == (string)host.Eval("@paint.focusedPart")!, $"after {key} of \"{walk}\": {host.Eval("@paint.focusedPart")}");
        }
        host.Run($"expect @paint.tool == \"{tool}\"\nexpect @paint.primary == \"{primary}\"");
    }

    [Fact]
    public void The_ribbon_s_row_is_one_stop_whose_arrows_reach_its_tabs()
    {
        using var host = new TestHost("desktop10");
        host.Run("""
            frames 3
            open paint
            frames 2
            key Tab
            expect @paint.focusedPart == ""
            key Right
            key Right
            key Enter
            frames 1
            expect @paint.tab == "view"
            key Tab
            expect @paint.focusedPart == "command:ZoomIn"
            key Right
            key Enter
            expect @paint.zoom == 50
            """);
    }
}

/// <summary>The focus on a tool of Paint in the real window, drawn as each system drew it: dotted on XP, solid on 10,
/// a ring on the Linux desktop (tests/reference/paint-focus-*.png).</summary>
[Trait("Category", "Window")]
public class PaintFocusScreenshotTests
{
    [Theory]
    [InlineData("desktopXP", "Tab\nkey Down\nkey Right")]
    [InlineData("desktop10", "Tab\nkey Tab\nkey Tab\nkey Tab\nkey Right")]
    [InlineData("desktopLinux", "Tab\nkey Down")]
    public void The_focus_on_a_tool(string scene, string keys)
    {
        var dir = WindowRun.ScreenshotDir("paint");
        var shot = Path.Combine(dir, $"{scene}-focus.png");
        File.Delete(shot);
        var (status, stdout, stderr) = WindowRun.Script($"""
            frames 5
            open paint
            frames 3
            key {keys}
            frames 3
            screenshot "{shot}"
            """, "--scene", scene, "--now", "2026-03-04T21:07:05", "--network", "local");
        Assert.True(status == 0, $"exit {status}\n{stderr}\n{stdout}");
        Reference.AssertPartMatches(shot, $"paint-focus-{scene}", new Reference.Area(330, 60, 820, 240));
    }
}
