using System.Diagnostics;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Apps;

/// <summary>
/// The window habits through a real (virtual) mouse and keyboard on the real window of the 10 desktop: a
/// double-click on an icon opens its window, a double-click on the title maximises it, the system key opens the
/// start menu, Alt+F4 closes the window. The screen is read back after each step.
/// </summary>
[Trait("Category", "Window")]
public class RealWindowHabitsTests
{
    [Fact]
    public async Task Double_clicks_and_the_window_keys_work_with_a_real_mouse_and_keyboard()
    {
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing: run ./test, which installs it");
        var dir = Repo.TempDir("real-habits");
        var program = Path.Combine(AppContext.BaseDirectory, "retrodesk.dll");
        string Grab(string name) => $"ffmpeg -loglevel error -y -f x11grab -video_size 1280x720 -i \"$DISPLAY\" -frames:v 1 -f rawvideo -pix_fmt rgb24 \"{Path.Combine(dir, name + ".rgb")}\"";
        // Screen pixels, y downwards: the notepad icon (50, 510); the editor's text (770, 400) and title bar
        // (700, 139) as it opens; the desktop's left column (40, 300); the start menu's list (300, 600).
        // Each step waits until the screen shows its effect (a pixel's grey level), with a generous limit, rather
        // than for a fixed time; the grabs then hold what the checks below read.
        const string Waits = """
            light() { ffmpeg -loglevel error -f x11grab -video_size 2x2 -i "$DISPLAY+$1,$2" -frames:v 1 -f rawvideo -pix_fmt gray - 2>/dev/null | od -An -tu1 -N1 | tr -d ' \n'; }
            until_light() {
              for i in $(seq 1 60); do v="$(light "$1" "$2")"; [ -n "$v" ] && [ "$v" "$3" "$4" ] && return 0; sleep 0.1; done
              echo "the screen at $1,$2 never became $3 $4 (it is $v)" >&2
              kill $pid; wait $pid; exit 1
            }

            """;
        var script = Waits + $"""
            dotnet "{program}" --content "{Repo.Content}" --scene desktop10 --prefs "{Path.Combine(dir, "prefs.sqlite")}" &
            pid=$!
            for i in $(seq 1 100); do xdotool search --name Retrodesk >/dev/null 2>&1 && break; sleep 0.1; done
            until_light 770 400 -gt 5
            {Grab("0-desktop")}
            xdotool mousemove 50 510; sleep 0.2
            # The first double-click after the window maps is now and then not seen (about one run in six here);
            # a second one a few seconds later is, so the step is tried up to three times.
            for try in 1 2 3; do
              xdotool click --repeat 2 --delay 120 1
              for i in $(seq 1 30); do [ "$(light 770 400)" -gt 230 ] && break 2; sleep 0.1; done
            done
            until_light 770 400 -gt 230
            {Grab("1-opened")}
            xdotool mousemove 700 139; sleep 0.2
            xdotool click --repeat 2 --delay 120 1
            until_light 40 300 -gt 230
            {Grab("2-maximised")}
            xdotool key super
            until_light 300 600 -lt 120
            {Grab("3-start")}
            xdotool key super
            until_light 300 600 -gt 230
            xdotool key alt+F4
            until_light 770 400 -lt 200
            {Grab("4-closed")}
            kill $pid; wait $pid 2>/dev/null
            exit 0
            """;
        var file = Path.Combine(dir, "drive.sh");
        File.WriteAllText(file, script);
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24 -nolisten tcp", "bash", file }) psi.ArgumentList.Add(a);
        psi.Environment["CI"] = "1";
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the window run did not finish");
        var errors = await err;
        Assert.DoesNotContain("never became", errors);

        float Light(string shot, int x, int y)
        {
            var bytes = File.ReadAllBytes(Path.Combine(dir, shot + ".rgb"));
            Assert.True(bytes.Length == 1280 * 720 * 3, $"{shot}: no screen grab; {errors}");
            int i = (y * 1280 + x) * 3;
            return (bytes[i] + bytes[i + 1] + bytes[i + 2]) / 3f;
        }
        Assert.True(Light("0-desktop", 770, 400) < 200, "the desktop is bright where the editor will be");
        Assert.True(Light("1-opened", 770, 400) > 230, "a double-click on the icon did not open the editor");
        Assert.True(Light("1-opened", 40, 300) < 200, "the editor covers the icons before it is maximised");
        Assert.True(Light("2-maximised", 40, 300) > 230, "a double-click on the title did not maximise the editor");
        Assert.True(Light("3-start", 300, 600) < 120, "the system key did not open the start menu over the editor");
        Assert.True(Light("4-closed", 770, 400) < 200, "Alt+F4 did not close the editor");
    }
}
